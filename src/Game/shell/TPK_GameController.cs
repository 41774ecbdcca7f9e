/*
 * Carries one level from scene start to result panel, sharing its state with GameManager.Instance,
 * which holds the level and player numbers, the count of open objectives and the win or loss
 * status. Start reads the numbers, resets the scene, writes the objective count back and starts
 * the countdown. From then on the code reacts to one-second ticks and to outside calls of
 * OnLevelCheck, which reads the shared count and status and either moves to the next objective or
 * decides the level. A decision locks out later reports and starts ShowResult, which unlocks,
 * shows a panel and freezes time.
 */
using System.Collections;
using System.Globalization;
using Anvil;

/// <summary>
/// The shell's level runner for modes built from objectives: keeps the chosen level of the scene and
/// destroys the others, places the chosen player and the level's items, shows one objective at a time,
/// runs the countdown, decides win or loss, shows the result panels, unlocks the next level and
/// evaluates the time-bracket rewards. Its object is tagged <see cref="ControllerTag"/>.
/// </summary>
public sealed class TPK_GameController : Component
{
    public const string ControllerTag = "GameController";
    /// <summary>
    /// The limit is inclusive: the tick that brings the countdown from 16 to 15 is the first to
    /// turn the label red.
    /// </summary>
    public const float HurrySeconds = 15f;
    /// <summary>
    /// Counted from the moment the result panel appears: with a GameWinDelay of 1, the panel shows
    /// after 1 second and time stops after 3.
    /// </summary>
    public const float ResultFreezeDelay = 2f;

    private static readonly Color TimerRed = new(1, 0, 0, 1);

    public Scenes PreviousScene;
    public Scenes NextScene;
    public Player_Attributes[] Players = [];
    public Game_Dialogues Game_Elements = new();
    public SFX_Objects SFX_Elements = new();

    /// <summary>Number of the last level; winning it shows the final panel.</summary>
    public int PlayableLevels = 6;

    /// <summary>Level number n is entry n - 1.</summary>
    public Level_Data[] Levels = [];

    /// <summary>
    /// When true, a loss also shows the icon and text of the States entry its reason index selects.
    /// </summary>
    public bool ReasonBased;

    /// <summary>Loss reasons; index = reason index.</summary>
    public GameOver[] States = [];

    public float GameWinDelay;
    public float GameLooseDelay;
    public int SequenceID;

    /// <summary>
    /// The player object shown last, kept so that SwitchPlayer can hide it before showing another.
    /// </summary>
    private SceneObject? PlayerMain;
    private SceneObject? AudioSource_Parent;
    private SceneObject? FX_AudioSource;
    private int minutes, seconds;
    private string? time;
    /// <summary>
    /// Counts from 1, unlike currentPlayer, which is a plain index into Players from 0.
    /// </summary>
    private int currentLevel;
    private int currentPlayer;
    /// <summary>
    /// Serves both as the number of the current objective and as the index of the next one, because
    /// objectives are shown in array order. It is 0 until the first is shown.
    /// </summary>
    private int FinishCount;
    private bool isTimerEnabled;
    private int Rewardamount;

    /// <summary>
    /// Ticks keep arriving while this is set but return at once, so the remaining time holds and
    /// resumes from the same second.
    /// </summary>
    public bool TimerPaused;
    /// <summary>
    /// The number the shell asked for, taken before Start falls back to level 1, so it can differ
    /// from CurrentLevel.
    /// </summary>
    public int StartLevel = 1;
    /// <summary>
    /// A copy of the shell's count, refreshed at start-up and by OnLevelCheck; between those
    /// moments the shell's own value is the current one.
    /// </summary>
    public int ObjectivesLeft;

    /// <summary>Seconds left on the countdown.</summary>
    public float LevelTime;

    private int reward;
    private float TimePerct;

    /// <summary>The unlocked level of the series this scene plays; the save record's level unless the scene sets another series'.</summary>
    public LevelProgress Progress = new SaveDataLevelProgress();

    /// <summary>Raised for each reward entry a won level earns (the controller itself credits nothing).</summary>
    public event Action<Reward_Info>? Rewarded;

    /// <summary>Raised once when the level is won (true) or lost (false).</summary>
    public event Action<bool>? Decided;

    /// <summary>
    /// Set by OnLevelCheck and not cleared here; a retry starts over by reloading the scene.
    /// </summary>
    private bool decided;

    /// <summary>The level is won or lost; later reports are refused.</summary>
    public bool IsDecided => decided;

    /// <summary>The level number being played.</summary>
    public int CurrentLevel => currentLevel;

    /// <summary>Objectives shown so far; the current objective is number <see cref="FinishCount"/> (1-based).</summary>
    public int ObjectivesShown => FinishCount;

    public int CurrentPlayer => currentPlayer;

    /// <summary>The level entry being played, or null before start-up or without levels.</summary>
    public Level_Data? Level => currentLevel >= 1 && currentLevel <= Levels.Length ? Levels[currentLevel - 1] : null;

    /// <summary>
    /// The order matters. PrepareLevel hides the players and finish points before PlacePlayer and
    /// AdvanceObjective show the chosen ones, and ActivateLevel sets the objective count and level
    /// time before the countdown begins to read them.
    /// </summary>
    protected override void Start()
    {
        var shell = GameManager.Instance;
        // The status lives in the shell, so a loss left from the previous attempt would make the
        // first report of this level count as lost.
        shell.GameStatus = null;
        ShellScreen.Begin(Engine);
        currentLevel = shell.CurrentLevel;
        currentPlayer = shell.CurrentPlayer;
        StartLevel = shell.CurrentLevel;
        if (Levels.Length == 0)
        {
            Log.Error("No Levels have been defined in the inspector !");
            // Leaves currentLevel outside the empty array, so Level stays null and OnLevelCheck
            // returns without deciding.
            return;
        }
        if (currentLevel < 1 || currentLevel > Levels.Length)
        {
            // Level selection sets it; a scene started on its own (or a stale number) plays the first level.
            Log.Warning("Level " + currentLevel.ToString(CultureInfo.InvariantCulture) + " does not exist; level 1 is played.");
            currentLevel = 1;
        }
        var level = Levels[currentLevel - 1];
        isTimerEnabled = level.isTimeBased;
        Game_Elements.Timer?.SetActive(isTimerEnabled);
        GameInitialization.InitializeIfNeeded();
        PrepareLevel(level);
        CreateEffectsSource();
        PlacePlayer(level);
        ActivateLevel(level);
        if (level.Objectives.Length > 0) AdvanceObjective();
        // With a start delay of 0 the first tick does not wait a second: a level of 90 seconds
        // goes to 89 on it.
        if (isTimerEnabled) InvokeRepeating(CountdownTick, 0f, 1f);
        TPK_AdsManager.HideBanner();
        SendEvent("gameplay_" + LevelText(shell.CurrentLevel) + "_started");
    }

    private void PrepareLevel(Level_Data level)
    {
        Engine.Time.TimeScale = 1f;
        var ui = Game_Elements;
        foreach (var panel in (ReadOnlySpan<SceneObject?>)[ui.LevelComplete, ui.FinalComplete, ui.LevelFailed, ui.GameExit, ui.LoadingScreen, ui.PauseMenu, ui.HelpScreen])
            panel?.SetActive(false);
        if (Players.Length == 0) Log.Error("No Players have been assigned in the inspector !");
        else
            foreach (var player in Players)
            {
                // Hiding the players here means that an invalid player number, which PlacePlayer
                // refuses, leaves no player from the list on show.
                player.PlayerObject?.SetActive(false);
                SwitchControls(player, false);
            }
        if (level.Objectives.Length > 0)
        {
            for (int k = 0; k < level.Objectives.Length; k++)
            {
                var objective = level.Objectives[k];
                // Finish points start hidden so that AdvanceObjective can reveal them one at a
                // time.
                objective.FinishPoint?.SetActive(false);
                if (objective.Instruction.Length == 0)
                    Log.Warning("Please write insctruction for Level->" + LevelText(currentLevel) + " Objective->" + (k + 1).ToString(CultureInfo.InvariantCulture) + " in the inspector !");
            }
        }
        else Log.Error("No Objectives have been defined in the inspector !");
        foreach (var item in level.Items)
        {
            // An entry lacking its item or its spawn point is skipped, and an item without a spawn
            // point stays where the scene put it.
            if (item.Item is null || item.SpawnPoint is null) continue;
            item.Item.Transform.Position = item.SpawnPoint.Position;
            item.Item.Transform.EulerAngles = item.SpawnPoint.EulerAngles;
        }
        if (level.GiveReward && level.RewardLevels.Length == 0) Log.Error("No Rewards have been defined in the inspector !");
    }

    private void CreateEffectsSource()
    {
        AudioSource_Parent = Engine.Find("SFXController");
        // Without the parent, FX_AudioSource stays null; OnLevelCheck tolerates that and still
        // decides the level, just silently.
        if (AudioSource_Parent is null)
        {
            Log.Warning("The scene has no object named SFXController; the result sounds are not played.");
            return;
        }
        var fx = new SceneObject(Engine, "FX_AudioSource", AudioSource_Parent.Transform);
        fx.Transform.Position = AudioSource_Parent.Transform.Position;
        fx.Transform.EulerAngles = AudioSource_Parent.Transform.EulerAngles;
        fx.AddComponent<AudioSource>();
        FX_AudioSource = Engine.Find("FX_AudioSource");
    }

    private void PlacePlayer(Level_Data level)
    {
        if (Players.Length == 0) return;
        if (currentPlayer >= Players.Length)
        {
            Log.Error("Player->" + currentPlayer.ToString(CultureInfo.InvariantCulture) + " has not been assigned in the inspector !");
            return;
        }
        if (currentPlayer < 0)
        {
            Log.Error(currentPlayer.ToString(CultureInfo.InvariantCulture) + " Index not found");
            return;
        }
        var spawn = level.PrimaryPlayer.SpawnPoint;
        var obj = Players[currentPlayer].PlayerObject;
        // Without a spawn point the player is still switched on below, at the position the scene
        // gave it.
        if (spawn is not null && obj is not null)
        {
            obj.Transform.Position = spawn.Position;
            obj.Transform.EulerAngles = spawn.EulerAngles;
        }
        SwitchPlayer(currentPlayer, true);
    }

    public void SwitchPlayer(int PlayerIndex, bool isActive)
    {
        if (PlayerIndex < 0 || PlayerIndex >= Players.Length)
        {
            Log.Error("Player at index-> " + PlayerIndex.ToString(CultureInfo.InvariantCulture) + " does not exist !");
            return;
        }
        // With isActive false the former player stays visible and loses just its controls.
        // Choosing the player already on show turns it off here and on again in the loop.
        if (PlayerMain.IsAlive() && isActive) PlayerMain!.SetActive(false);
        currentPlayer = PlayerIndex;
        for (int i = 0; i < Players.Length; i++)
        {
            if (i == currentPlayer)
            {
                Players[i].PlayerObject?.SetActive(true);
                SwitchControls(Players[i], true);
            }
            else SwitchControls(Players[i], false);
        }
        PlayerMain = Players[PlayerIndex].PlayerObject;
        PlayerMain?.SetActive(true);
    }

    private static void SwitchControls(Player_Attributes player, bool on)
    {
        // The canvas group flag wins when both flags are set, and a missing group then does
        // nothing rather than falling back to the object. A group is hidden by alpha and input
        // flags, so its object stays active.
        if (player.isCanvasGroup)
        {
            if (player._PlayerControlsGroup is not { } group) return;
            group.Alpha = on ? 1f : 0f;
            group.Interactable = on;
            group.BlocksRaycasts = on;
        }
        else if (player.isSceneObject) player._PlayerControlsObject?.SetActive(on);
    }

    private void ActivateLevel(Level_Data level)
    {
        foreach (var other in Levels)
        {
            // Compares by reference, so the chosen entry keeps its objects. Levels must not share
            // a spawn point or level object, since destroying another entry's would take this
            // level's with it.
            if (ReferenceEquals(other, level)) continue;
            other.PrimaryPlayer.SpawnPoint?.SceneObject.Destroy();
            other.LevelObject?.Destroy();
        }
        level.LevelObject?.SetActive(true);
        GameManager.Instance.Objectives = level.Objectives.Length;
        ObjectivesLeft = level.Objectives.Length;
        LevelTime = level.Minutes * 60 + level.Seconds;
        // The range starts at -1 because the countdown still takes one off at 0 and stops below
        // it.
        Zarvek.TimerTexts.Warm(-1, (int)LevelTime);
        // Shown before the first tick, which a card held open at the start (a lock explained) holds back.
        if (Game_Elements.Timer_txt is { } label) label.Text = Zarvek.TimerTexts.Format((int)LevelTime / 60, (int)LevelTime % 60);
    }

    private void AdvanceObjective()
    {
        var objectives = Levels[currentLevel - 1].Objectives;
        int n = objectives.Length, f = FinishCount;
        // With two objectives, the first call (f = 0) shows entry 0, the second (f = 1) hides
        // entry 0 and shows entry 1, and the call on the win (f = 2) hides entry 1 and returns
        // below.
        if (f > 0 && f <= n) objectives[f - 1].FinishPoint?.SetActive(false);
        if (f >= n) return;
        objectives[f].FinishPoint?.SetActive(true);
        ShowInstruction();
    }

    /// <summary>Shows the instruction of the next objective and counts it as shown.</summary>
    public void ShowInstruction()
    {
        var objectives = Levels[currentLevel - 1].Objectives;
        if (FinishCount >= objectives.Length) return;
        if (Game_Elements.InstructionText is { } label) label.Text = objectives[FinishCount].Instruction;
        // Raising the count also moves the current objective on, so calling this again shows the
        // following instruction, not the same one.
        FinishCount += 1;
    }

    private void CountdownTick()
    {
        if (TimerPaused) return;
        var shell = GameManager.Instance;
        // Read before the decrement, so one value governs both the step and the zero check; a lost
        // level or one without open objectives no longer loses time.
        bool open = shell.GameStatus != GameManager.Loose && shell.Objectives > 0;
        if (LevelTime >= 0 && open) LevelTime -= 1;
        int s = (int)LevelTime;
        minutes = s / 60;
        seconds = s % 60;
        time = Zarvek.TimerTexts.Format(minutes, seconds);
        var ui = Game_Elements;
        if (ui.Timer_txt is { } label) label.Text = time;
        if (LevelTime > 0 && LevelTime <= HurrySeconds)
        {
            if (ui.Timer_txt is { } red) red.Color = TimerRed;
            SFX_Elements.CountDown?.SetActive(shell.Objectives > 0);
        }
        else if (LevelTime == 0 && open)
        {
            // The loss is reported on the tick that goes from 1 to 0; later ticks find the level
            // closed or the time at -1. LevelTime must stay a whole number for this: from 1.5 the
            // steps are 0.5 and -0.5, which miss 0.
            SFX_Elements.CountDown?.SetActive(false);
            shell.GameLoose(0);
        }
    }

    /// <summary>Checks the level after a report: the next objective, a loss, or the win.</summary>
    public void OnLevelCheck(int reasonIndex)
    {
        var shell = GameManager.Instance;
        if (decided)
        {
            Log.Warning("The level is already decided; the report is ignored.");
            return;
        }
        var level = Level;
        if (level is null) return;
        ObjectivesLeft = shell.Objectives;
        bool lost = shell.GameStatus == GameManager.Loose;
        // Open objectives without a loss mean that the report finished one step, so the level goes
        // on.
        if (shell.Objectives > 0 && !lost)
        {
            if (level.Objectives.Length > 0) AdvanceObjective();
            else Log.Warning("No Objectives have been defined in the inspector !");
            return;
        }
        AudioClip? clip;
        if (shell.Objectives != 0)
        {
            // Reached without a loss when the count is below zero; nothing is decided then.
            if (!lost) return;
            MusicOff();
            if (ReasonBased) ShowReason(reasonIndex);
            clip = SFX_Elements.LevelFailedSFX;
        }
        else
        {
            // No objective is left to show, so this call just hides the last finish point.
            if (level.Objectives.Length > 0) AdvanceObjective();
            else Log.Warning("No Objectives have been defined in the inspector !");
            if (level.GiveReward) EvaluateRewards(level);
            MusicOff();
            clip = SFX_Elements.LevelCompleteSFX;
        }
        // Set before Decided is raised, so a handler that reports again is refused. Rewarded
        // handlers have already run by now, while IsDecided was still false.
        decided = true;
        FX_AudioSource?.GetComponent<AudioSource>()?.PlayOneShot(clip);
        Decided?.Invoke(!lost);
        StartRoutine(ShowResult());
    }

    private void MusicOff()
    {
        foreach (var loop in SFX_Elements.BGMusicLoops) loop?.SetActive(false);
    }

    private void ShowReason(int reasonIndex)
    {
        // A bad index costs just the reason display; the caller goes on to decide the loss.
        if (States.Length == 0 || reasonIndex < 0 || reasonIndex >= States.Length)
        {
            Log.Error("Game over reason for index " + reasonIndex.ToString(CultureInfo.InvariantCulture) + " does not exist !");
            return;
        }
        var ui = Game_Elements;
        ui.ReasonObject?.SetActive(true);
        if (ui.GameOverLogo is { } logo) logo.Sprite = States[reasonIndex].Icon;
        if (ui.GameOverText is { } text) text.Text = States[reasonIndex].Reason;
    }

    private void EvaluateRewards(Level_Data level)
    {
        if (level.RewardLevels.Length == 0)
        {
            Log.Error("No rewards have been defined in the inspector !");
            return;
        }
        for (int b = 0; b < level.RewardLevels.Length; b++)
        {
            int total = level.Minutes * 60 + level.Seconds;
            // The guard gives a level without a time 0 percent instead of dividing by zero. An
            // untimed level that has a time set keeps it untouched by the countdown and so counts
            // as 100 percent.
            TimePerct = total == 0 ? 0f : LevelTime / total * 100f;
            // Drops the fraction, so whole-number brackets leave no gaps: 45 of 120 seconds is
            // 37.5 percent and is matched as 37.
            int p = (int)TimePerct;
            var bracket = level.RewardLevels[b];
            // Both ends are inclusive and the loop does not stop at a match, so overlapping
            // brackets each give their rewards.
            if (p < bracket.MinTime || p > bracket.MaxTime) continue;
            for (int i = 0; i < bracket.RewardInfo.Length; i++)
            {
                var entry = bracket.RewardInfo[i];
                reward = entry.RewardAmount;
                Rewardamount = reward;
                Log.Info("Reward # " + i.ToString(CultureInfo.InvariantCulture) + "-> " + reward.ToString(CultureInfo.InvariantCulture) + " " + entry.RewardType);
                Rewarded?.Invoke(entry);
            }
        }
    }

    /// <summary>Percent of the level time left at the last reward evaluation.</summary>
    public float TimeLeftPercent => TimePerct;

    private IEnumerator ShowResult()
    {
        // Stops the countdown first, so no tick can change the time or report a loss during the
        // waits below.
        CancelInvoke();
        GameManager.Instance.PauseTimer();
        SFX_Elements.CountDown?.SetActive(false);
        var ui = Game_Elements;
        if (GameManager.Instance.GameStatus == GameManager.Loose)
        {
            yield return new WaitForSeconds(GameLooseDelay);
            ui.LevelFailed?.SetActive(true);
            SendEvent("gameplay_" + LevelText(GameManager.Instance.CurrentLevel) + "_failed");
        }
        else
        {
            // Done before the wait, so leaving the scene during the delay does not cost the player
            // the unlock.
            UnlockNextLevel();
            yield return new WaitForSeconds(GameWinDelay);
            if (currentLevel == PlayableLevels)
            {
                ui.FinalComplete?.SetActive(true);
                SendEvent("gameplay_completed");
            }
            else
            {
                ui.LevelComplete?.SetActive(true);
                SendEvent("gameplay_" + LevelText(GameManager.Instance.CurrentLevel) + "_completed");
            }
        }
        yield return new WaitForSeconds(ResultFreezeDelay);
        // The frozen time carries over to whatever loads next; ShellScreen.Begin sets it back to 1
        // when a shell screen or level starts.
        Engine.Time.TimeScale = 0f;
        TPK_AdsManager.ShowInterstitial();
    }

    // Only a win of the highest unlocked level unlocks the next; a replayed level unlocks nothing.
    private void UnlockNextLevel()
    {
        // With level 3 as the highest unlocked, winning 3 opens 4, while winning 2 again changes
        // nothing.
        if (currentLevel == Progress.Level) Progress.UnlockUpTo(currentLevel + 1);
    }

    public void PauseGame()
    {
        TPK_AdsManager.ShowInterstitial();
        Engine.Time.TimeScale = 0f;
        Engine.Audio.Pause = true;
    }

    public void ResumeGame()
    {
        Engine.Time.TimeScale = 1f;
        Engine.Audio.Pause = false;
    }

    public void RetryLevel()
    {
        SendEvent("gameplay_to_replay_level");
        Game_Elements.LoadingScreen?.SetActive(true);
        // The shell's level number is left alone, so Start in the reloaded scene picks the same
        // level.
        Engine.Scenes.Reload();
    }

    public void NextLevel()
    {
        if (currentLevel == PlayableLevels) return;
        SendEvent("gameplay_to_next_level");
        // Changes the shell's number, not currentLevel: the level being left keeps its own number,
        // and the next Start reads the new one.
        GameManager.Instance.CurrentLevel += 1;
        Game_Elements.LoadingScreen?.SetActive(true);
        ShellScreen.Load(Engine, NextScene);
    }

    public void MainMenu()
    {
        SendEvent("gameplay_to_main_menu");
        Game_Elements.LoadingScreen?.SetActive(true);
        ShellScreen.Load(Engine, PreviousScene);
    }

    private void SendEvent(string name) => LogEvents.Instance.Event(name, name, LevelText(currentLevel));

    /// <summary>
    /// The invariant culture keeps event names and log texts the same under any system language.
    /// </summary>
    private static string LevelText(int level) => level.ToString(CultureInfo.InvariantCulture);
}
