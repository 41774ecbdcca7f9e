using System.Globalization;
using Anvil;
using Zarvek;
using GameState = Zarvek.TypeManager.GameState;

/// <summary>
/// The HUD of a level in play: the level title and coin balance, pause, resume, restart, home, and a
/// skip of the level paid by a rewarded video.
/// </summary>
public sealed class GameplayMenu : Component
{
    /// <summary>Restart's time in the catalogue: this many seconds per completed level, on top of <see cref="RestartBaseSeconds"/>.</summary>
    public const float RestartSecondsPerLevel = 6f;

    public const float RestartBaseSeconds = 120f;

    /// <summary>Skip button: asks for a rewarded video, then skips the level.</summary>
    public Button? btnNext;

    /// <summary>Reset button: restarts the level at once.</summary>
    public Button? btnReset;

    public TextLabel? levelText;

    /// <summary>The scene that <see cref="Home"/> loads.</summary>
    public Scenes NextScene;

    /// <summary>The victory popup, hidden after a skip.</summary>
    public SceneObject? victoryPanel;

    public TextLabel? coinsText;

    // Bound once, so that adding and removing it finds the same delegate.
    private Action? showLevelTitle;
    private Action? onSkip;

    protected override void Start()
    {
        if (SceneValues.Expect(this, btnNext, nameof(btnNext))) btnNext!.OnClick.AddListener(ShowRewardedOnSkip);
        if (SceneValues.Expect(this, btnReset, nameof(btnReset))) btnReset!.OnClick.AddListener(OnReset);
        SceneValues.Expect(this, levelText, nameof(levelText));
        SceneValues.Expect(this, victoryPanel, nameof(victoryPanel));
        SceneValues.Expect(this, coinsText, nameof(coinsText));
    }

    protected override void OnEnable()
    {
        Engine.Time.TimeScale = 1f;
        UpdateCoinsText();
        ShowLevelTitle();
        Zarvek.GameManager.Instance.actionLoadLevel += showLevelTitle ??= ShowLevelTitle;
    }

    protected override void OnDisable()
    {
        if (Zarvek.GameManager.Exists()) Zarvek.GameManager.Instance.actionLoadLevel -= showLevelTitle;
    }

    public void UpdateCoinsText() => CoinsLabel.Show(coinsText);

    /// <summary>Shows "LEVEL n" and reports that the level started.</summary>
    public void ShowLevelTitle()
    {
        var save = SaveData.Instance;
        int mode = save?.Mode ?? 1;
        int number, n;
        if (mode == 1)
        {
            n = DataManager.indexLevel_ZV;
            number = n + 1;
        }
        else
        {
            n = Zarvek.GameManager.HardLevelNumber(save!);
            number = n;
        }
        // The test mode plays its own level, whatever the progress says.
        if (Zarvek.GameManager.Exists() && Zarvek.GameManager.Instance.testing) number = Zarvek.GameManager.Instance.testingLevel;
        if (levelText is not null) levelText.Text = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", number);
        string name = string.Format(CultureInfo.InvariantCulture, "Level_{0}_Mode_{1}", n, mode);
        FirebaseAnalytics.Event(name, name, "started");
    }

    public void ShowRewardedOnSkip() => TPK_AdsManager.ShowRewardedVideo(onSkip ??= OnSkip);

    /// <summary>The reward of the skip video: the progress moves on and the next level starts.</summary>
    public void OnSkip()
    {
        var manager = Zarvek.GameManager.Instance;
        manager.buttonSound?.Play();
        manager.SkipLevel();
        manager.ReloadLevel();
        victoryPanel?.SetActive(false);
    }

    public void OnReset() => Zarvek.GameManager.Instance.ReloadLevel();

    public void GamePause()
    {
        var manager = Zarvek.GameManager.Instance;
        manager.ChangeGameState(GameState.Pause);
        manager.buttonSound?.Play();
        Engine.Time.TimeScale = 0f;
    }

    public void Resume()
    {
        var manager = Zarvek.GameManager.Instance;
        manager.ChangeGameState(GameState.Playing);
        manager.buttonSound?.Play();
        Engine.Time.TimeScale = 1f;
    }

    /// <summary>Starts the level again with more time than a plain reload gives.</summary>
    public void Restart()
    {
        var manager = Zarvek.GameManager.Instance;
        manager.ChangeGameState(GameState.Playing);
        manager.buttonSound?.Play();
        manager.ReloadLevel();
        manager.LevelTime = RestartTime(SaveData.Instance?.Mode ?? 1, DataManager.indexLevel_ZV);
        TimerTexts.Warm(-1, (int)manager.LevelTime + (int)PowerUpsManager.MoreTimeSeconds);
        Engine.Time.TimeScale = 1f;
    }

    /// <summary>The time a restart gives: 6 s per completed catalogue level from 120 s, or the hard series' 245 s.</summary>
    public static float RestartTime(int mode, int catalogueIndex) =>
        mode == 1 ? catalogueIndex * RestartSecondsPerLevel + RestartBaseSeconds : Zarvek.GameManager.HardLevelTime;

    /// <summary>Leaves for <see cref="NextScene"/>; the time scale is left as it is.</summary>
    public void Home()
    {
        Zarvek.GameManager.Instance.buttonSound?.Play();
        Engine.Scenes.Load(NextScene.ToString());
    }

    // Kept for a control that ends the level as won; the HUD wires none to it.
    private void OnNext()
    {
        var manager = Zarvek.GameManager.Instance;
        if (manager.gameState != GameState.Win) manager.ChangeGameState(GameState.Win);
    }
}
