using System.Collections;
using System.Globalization;
using Anvil;

/// <summary>
/// Level selection: one button per level, found below <see cref="LevelsPanel"/> and ordered by their
/// names; they unlock by <see cref="Progress"/>, and choosing one loads <see cref="NextScene"/> to play it.
/// </summary>
public sealed class TPK_LevelSelection : Component
{
    public const float LoadingSequenceSeconds = 3f;

    public Scenes PreviousScene;

    public Scenes NextScene;

    /// <summary>Levels unlock by progress (true), or every playable level is open (false).</summary>
    public bool Locked;

    /// <summary>Number of levels that exist; buttons beyond it never unlock.</summary>
    public int PlayableLevels = 6;

    public SceneObject? LoadingScreen;

    public SceneObject? LevelsPanel;

    public Image? FillBar;

    public AudioSource? ButtonClick;

    public int SequenceID;

    /// <summary>Before loading, show an interstitial and wait <see cref="LoadingSequenceSeconds"/>.</summary>
    public bool LoadingSequence;

    public int LoadingSequenceID;

    /// <summary>The progress the locks follow: the save record's level unless the scene sets another series'.</summary>
    public LevelProgress Progress = new SaveDataLevelProgress();

    private List<Button> LevelButtons = new();

    private SceneLoadOperation? async;

    private bool loading;

    /// <summary>The level buttons in level order: position p plays level p + 1.</summary>
    public IReadOnlyList<Button> Buttons => LevelButtons;

    protected override void Start()
    {
        LogEvents.Instance.Event("level_selection_started", "level_selection_started", "started");
        if (FillBar is not null) FillBar.FillAmount = 0f;
        ShellScreen.Begin(Engine);
        LoadingScreen?.SetActive(false);
        GameInitialization.InitializeIfNeeded();
        CollectButtons();
        SetLocks();
        TPK_AdsManager.ShowInterstitial();
    }

    protected override void Update()
    {
        // The desktop's back key is Escape.
        if (!loading && Engine.Input.GetKeyDown(Key.Escape)) ShellScreen.Load(Engine, PreviousScene);
        ShellScreen.ShowProgress(FillBar, async);
    }

    public void PlayLevel(int level)
    {
        // A second tap while the first level loads would start a second load.
        if (loading) return;
        loading = true;
        LogEvents.Instance.Event("level_selection_completed", "level_selection_completed", "completed");
        GameManager.Instance.CurrentLevel = level;
        GameManager.Instance.SessionStatus = 1;
        LoadingScreen?.SetActive(true);
        StartRoutine(LoadLevel());
    }

    public void BackBtn()
    {
        LogEvents.Instance.Event("level_selection_to_player_selection", "level_selection_to_player_selection", "completed");
        ShellScreen.Load(Engine, PreviousScene);
    }

    private IEnumerator LoadLevel()
    {
        if (LoadingSequence)
        {
            TPK_AdsManager.ShowInterstitial();
            yield return new WaitForSeconds(LoadingSequenceSeconds);
        }
        async = ShellScreen.LoadAsync(Engine, NextScene);
        if (async is not null) yield return async;
    }

    /// <summary>Every active button below the panel, ordered by the number its object is named; a button named otherwise is left out.</summary>
    private void CollectButtons()
    {
        LevelButtons.Clear();
        if (LevelsPanel is null)
        {
            Log.Warning($"{nameof(TPK_LevelSelection)} on '{Name}' has no {nameof(LevelsPanel)}; no level can be chosen.");
            return;
        }
        var found = new List<Button>();
        LevelsPanel.GetComponentsInChildren(found);
        var numbers = new List<int>();
        foreach (var button in found)
        {
            if (!int.TryParse(button.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
            {
                Log.Warning($"Level button '{button.Name}' is not named by a level number; it is left out.");
                continue;
            }
            // Insertion keeps buttons of equal numbers in the order they were found.
            int at = numbers.Count;
            while (at > 0 && numbers[at - 1] > number) at--;
            numbers.Insert(at, number);
            LevelButtons.Insert(at, button);
        }
        for (int p = 0; p < LevelButtons.Count; p++)
        {
            int level = p + 1;
            LevelButtons[p].OnClick.AddListener(() => PlayLevel(level));
            LevelButtons[p].OnClick.AddListener(PlayClick);
        }
    }

    private void PlayClick() => ButtonClick?.Play();

    private void SetLocks()
    {
        if (!Locked)
        {
            for (int p = 0; p < LevelButtons.Count; p++) LevelButtons[p].Interactable = p < PlayableLevels;
            return;
        }
        foreach (var button in LevelButtons) button.Interactable = false;
        int unlocked = Progress.Level;
        for (int p = 0; p < LevelButtons.Count; p++) LevelButtons[p].Interactable = p < unlocked && p < PlayableLevels;
        // Keys start on the level to play next.
        int frontier = Math.Min(Math.Min(unlocked, PlayableLevels), LevelButtons.Count) - 1;
        if (frontier >= 0) LevelButtons[frontier].SceneObject.AddComponent<FocusFirst>();
    }
}
