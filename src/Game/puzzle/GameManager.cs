using Anvil;

namespace Zarvek;

/// <summary>
/// The game manager of a level in play: starts the level, keeps its state, runs the once-a-second
/// timer, shows the win, fail, pause and tutorial panels, and on a win advances the progress, pays
/// the coins, saves and asks for an interstitial on a fixed cadence.
/// </summary>
public class GameManager : SingletonBehaviour<GameManager>
{
    public const int CoinsPerWin = 50;
    public const float HardLevelTime = 245f;
    public const float TestLevelTime = 1000f;

    private static readonly Color TimerNormal = new(1, 1, 1, 1);
    private static readonly Color TimerHurry = new(1, 0, 0, 1);

    // Scene references, filled by the scene builder.
    public LevelManager? levelController;
    internal SceneObject? popupVictory;
    internal SceneObject? popupFail;
    internal SceneObject? popupPause;
    internal SceneObject? popupTutorial;
    public SceneObject? getMoreTimePanel;
    public SceneObject? powerUpButtons;

    public TypeManager.GameState gameState = TypeManager.GameState.Ready;

    /// <summary>Run after every level load and reload.</summary>
    public Action? actionLoadLevel;

    public AudioSource? buttonSound;
    public AudioSource? bgSound;
    public AudioSource? winSound;
    public AudioSource? tapSound;

    public int testingLevel = 1;
    public bool testing;

    /// <summary>
    /// Set by a scene whose level runs under the objective controller: this manager then only keeps the
    /// play state the board and the input follow, and the controller owns the level, its time and its result.
    /// </summary>
    public bool objectiveDriven;

    internal TextLabel? timerText;
    public bool TimerPaused;
    internal int minutes;
    internal int seconds;
    internal string? time;

    /// <summary>Seconds left on the level timer.</summary>
    public float LevelTime;

    protected override void Start()
    {
        Engine.Time.TargetFrameRate = 60;
        if (objectiveDriven)
        {
            gameState = TypeManager.GameState.Playing;
            return;
        }
        gameState = TypeManager.GameState.Ready;
        PlayChosenLevel();
        LoadLevel();
    }

    /// <summary>The hard level to play: the one chosen in level selection, else the highest unlocked.</summary>
    public static int HardLevelNumber(SaveData save) =>
        global::GameManager.Instance.CurrentLevel > 0 ? global::GameManager.Instance.CurrentLevel : save.Level;

    // A catalogue level chosen in level selection becomes the current one; winning it moves on from there.
    private static void PlayChosenLevel()
    {
        int chosen = global::GameManager.Instance.CurrentLevel;
        if (chosen > 0 && Save.Mode == 1) DataManager.indexLevel_ZV = chosen - 1;
    }

    /// <summary>Loads the level the progress now points to (after a win: the next one).</summary>
    public void ReloadLevel()
    {
        winSound?.Stop();
        bgSound?.Play();
        powerUpButtons?.SetActive(true);
        LoadLevelWithTimer();
        CancelInvoke(nameof(GameTimer));
        InvokeRepeating(GameTimer, 0f, 1f);
        actionLoadLevel?.Invoke();
    }

    /// <summary>Moves to <paramref name="state"/> and runs its actions, unless it is the current state.</summary>
    public void ChangeGameState(TypeManager.GameState state)
    {
        if (state != gameState) SetGameState(state);
    }

    /// <summary>Advances the progress by one level without reward; the caller reloads.</summary>
    public void SkipLevel()
    {
        var save = Save;
        if (save.Mode == 1)
        {
            AdvanceCatalogue();
            return;
        }
        AdvanceHard(save);
        TPK_SaveLoad.SaveProgress();
    }

    private void LoadLevel()
    {
        bgSound?.Play();
        powerUpButtons?.SetActive(true);
        LoadLevelWithTimer();
        InvokeRepeating(GameTimer, 0f, 1f);
        if (Save.Mode == 1 && DataManager.indexLevel_ZV == 0) popupTutorial?.SetActive(true);
        actionLoadLevel?.Invoke();
    }

    private void LoadLevelWithTimer()
    {
        LevelTime = LevelTimeFor(Save.Mode, DataManager.indexLevel_ZV);
        if (testing)
        {
            LevelTime = TestLevelTime;
            levelController?.LoadLevel(testingLevel);
        }
        else
        {
            levelController?.LoadLevel(DataManager.indexLevel_ZV + 1);
        }
        // The countdown's texts, with room for a power-up's extra minute.
        TimerTexts.Warm(-1, (int)LevelTime + 60);
    }

    /// <summary>The time a level starts with: 245 s in the hard series, else 3 s more per completed catalogue level from 60 s.</summary>
    public static float LevelTimeFor(int mode, int catalogueIndex) => mode == 2 ? HardLevelTime : 3 * catalogueIndex + 60;

    private void GameTimer()
    {
        if (TimerPaused) return;
        // Relaxed play: the clock stands and is not shown, so it never runs out.
        if (!GameSettings.TimerOn(Engine.Prefs))
        {
            ShowTimeLeft();
            return;
        }
        var label = timerText;
        if (label is not null) label.Color = TimerNormal;
        if (LevelTime >= 0) LevelTime -= 1;
        ShowTimeLeft();
        if (LevelTime > 0 && LevelTime <= 15)
        {
            if (label is not null) label.Color = TimerHurry;
        }
        else if (LevelTime == 0)
        {
            getMoreTimePanel?.SetActive(true);
        }
    }

    /// <summary>Shows <see cref="LevelTime"/> as "mm:ss" on the timer label (also while the tick is paused).</summary>
    internal void ShowTimeLeft()
    {
        // The clock runs a second past zero while the time-up panel is up; it never reads below "00:00".
        int whole = Math.Max(0, (int)LevelTime);
        minutes = whole / 60;
        seconds = whole % 60;
        time = TimerTexts.Format(minutes, seconds);
        if (timerText is not null)
        {
            timerText.Text = time;
            // The label sits on its own box in the top bar: relaxed play hides both.
            timerText.Transform.Parent?.SceneObject.SetActive(GameSettings.TimerOn(Engine.Prefs));
        }
    }

    private void SetGameState(TypeManager.GameState state)
    {
        gameState = state;
        // Under the objective controller a won or lost board only stops the input; panels, coins and progress are the controller's.
        if (objectiveDriven && state is TypeManager.GameState.Win or TypeManager.GameState.Lose) return;
        switch (state)
        {
            case TypeManager.GameState.Playing:
                DeactivatePanels(null);
                powerUpButtons?.SetActive(true);
                bgSound?.Play();
                break;
            case TypeManager.GameState.Win: GameComplete(); break;
            case TypeManager.GameState.Lose: GameFail(); break;
            case TypeManager.GameState.Pause: GamePause(); break;
            case TypeManager.GameState.PowerUps: powerUpButtons?.SetActive(false); break;
        }
    }

    private void DeactivatePanels(SceneObject? activate)
    {
        popupFail?.SetActive(false);
        popupVictory?.SetActive(false);
        popupPause?.SetActive(false);
        activate?.SetActive(true);
    }

    private void GamePause()
    {
        bgSound?.Stop();
        DeactivatePanels(popupPause);
    }

    private void GameFail()
    {
        bgSound?.Stop();
        winSound?.Play();
        DeactivatePanels(popupFail);
    }

    private void GameComplete()
    {
        bgSound?.Stop();
        winSound?.Play();
        DeactivatePanels(popupVictory);
        CancelInvoke(nameof(GameTimer));

        // The coins are saved before the advance (in mode 2 with it, in one write): a crash between the
        // writes can cost the player the advance, so the level is played again, never the coins.
        var save = Save;
        save.Coins += CoinsPerWin;
        if (save.Mode != 1) AdvanceHard(save);
        TPK_SaveLoad.SaveProgress();
        if (save.Mode == 1) AdvanceCatalogue();

        if (Save.Mode == 2 || DataManager.indexLevel_ZV % 3 == 0) TPK_AdsManager.ShowInterstitial();
    }

    private static void AdvanceCatalogue()
    {
        // The high-water mark first: a crash between the two writes leaves it ahead, which it may be.
        int index = DataManager.indexLevel_ZV + 1;
        if (DataManager.levelUnlock_ZV < index) DataManager.levelUnlock_ZV = index;
        DataManager.indexLevel_ZV = index;
        FollowChosenLevel(index + 1);
    }

    // Only a win of the highest unlocked level unlocks the next; a replayed level moves the play on only.
    // The caller saves.
    private static void AdvanceHard(SaveData save)
    {
        int played = HardLevelNumber(save);
        if (played >= save.Level) save.Level = played + 1;
        FollowChosenLevel(played + 1);
    }

    // After a chosen level the next one is played, as if it had been chosen.
    private static void FollowChosenLevel(int next)
    {
        var shell = global::GameManager.Instance;
        if (shell.CurrentLevel > 0) shell.CurrentLevel = next;
    }

    // The shell creates the record before any level starts; a scene started on its own does too.
    private static SaveData Save => SaveData.Instance ??= new SaveData();
}
