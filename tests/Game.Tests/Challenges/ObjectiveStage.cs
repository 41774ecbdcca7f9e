/*
 * Gives tests a running TPK_GameController without the real scene. Start opens a fresh host,
 * registers Build as the scene's builder, chooses the level, then loads the scene and runs one
 * frame. Build creates the controller on an inactive object, fills in its players, levels and
 * interface, and activates it last. Tests then work through the returned stage, which owns the
 * host and must be disposed.
 */
using Anvil;

namespace Game.Tests.Challenges;

/// <summary>
/// A gameplay scene of the objective controller built by hand: levels of plain objects with numbered
/// objectives and finish points, two players, result panels and labels, in a fresh game.
/// </summary>
public sealed class ObjectiveStage : IDisposable
{
    public const string SceneName = "ObjectiveTest";

    private ObjectiveStage(GameTestHost game) => Game = game;

    public GameTestHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public Engine Engine => Game.Engine;

    /// <summary>
    /// Null until the scene is loaded, because Build assigns it; Start returns only after that.
    /// </summary>
    public TPK_GameController Controller { get; private set; } = null!;

    public GameManager Shell => GameManager.Instance;

    /// <summary>Starts level <paramref name="level"/> of <paramref name="levels"/>, each with <paramref name="objectives"/> objectives and the given time.</summary>
    public static ObjectiveStage Start(int objectives = 3, int minutes = 1, int seconds = 30, int level = 1, int levels = 6,
        Action<TPK_GameController>? configure = null)
    {
        var stage = new ObjectiveStage(new GameTestHost());
        stage.Host.Register(SceneName, _ => stage.Build(objectives, minutes, seconds, levels, configure));
        // Set after the host is created, whose constructor resets the statics, and before the
        // load, so the controller finds the chosen level when it starts.
        GameManager.Instance.CurrentLevel = level;
        stage.Host.LoadScene(SceneName);
        stage.Host.Step();
        return stage;
    }

    private void Build(int objectives, int minutes, int seconds, int levels, Action<TPK_GameController>? configure)
    {
        var engine = Engine;
        var root = new SceneObject(engine, "Controller") { Tag = TPK_GameController.ControllerTag };
        // Stays inactive while everything below is assigned, so the controller does not become
        // active half filled.
        root.SetActive(false);
        var c = root.AddComponent<TPK_GameController>();
        Controller = c;
        c.PlayableLevels = levels;
        c.PreviousScene = Scenes.MainMenu;
        c.NextScene = Scenes.MainMenu;
        c.ReasonBased = true;
        // Two distinct reasons, so a test can tell which one a lost level displays.
        c.States = [new GameOver { Reason = "Time is up" }, new GameOver { Reason = "Wrong order" }];
        c.GameWinDelay = 1f;
        c.GameLooseDelay = 1f;
        new SceneObject(engine, "SFXController");

        c.Players = new Player_Attributes[2];
        for (int i = 0; i < 2; i++)
            c.Players[i] = new Player_Attributes
            {
                PlayerObject = new SceneObject(engine, "Player " + i),
                isSceneObject = true,
                _PlayerControlsObject = new SceneObject(engine, "Controls " + i),
            };

        c.Levels = new Level_Data[levels];
        // Levels count from 1 in object names but sit from 0 in the array: "Level 1" and "Spawn 1"
        // belong to Levels[0].
        for (int n = 1; n <= levels; n++)
        {
            var level = new Level_Data
            {
                LevelObject = new SceneObject(engine, "Level " + n),
                PrimaryPlayer = new PlayerSpawn { SpawnPoint = new SceneObject(engine, "Spawn " + n).Transform },
                isTimeBased = true,
                Minutes = minutes,
                Seconds = seconds,
                GiveReward = true,
                RewardLevels = [Bracket(0, 100, 10)],
                Objectives = new Objectives_Info[objectives],
            };
            // Finish points carry level and objective, both from 1, so "Finish 2.3" is the third
            // objective of level 2 and Find can reach it by name.
            for (int k = 0; k < objectives; k++)
                level.Objectives[k] = new Objectives_Info { Instruction = "Objective " + (k + 1), FinishPoint = new SceneObject(engine, $"Finish {n}.{k + 1}") };
            c.Levels[n - 1] = level;
        }

        var canvas = UiKit.Canvas(engine, "Ui", sortOrder: 0).Transform;
        var ui = c.Game_Elements;
        ui.LevelComplete = new SceneObject(engine, "LevelComplete");
        ui.FinalComplete = new SceneObject(engine, "FinalComplete");
        ui.LevelFailed = new SceneObject(engine, "LevelFailed");
        ui.ReasonObject = new SceneObject(engine, "ReasonObject");
        // Hidden from the outset, unlike the result panels above, which Build leaves active.
        ui.ReasonObject.SetActive(false);
        ui.Timer = new SceneObject(engine, "Timer");
        ui.Timer_txt = UiKit.Label(UiKit.Fill("TimerText", canvas), "", 40, Color.White);
        ui.GameOverText = UiKit.Label(UiKit.Fill("ReasonText", canvas), "", 40, Color.White);
        ui.InstructionText = UiKit.Label(UiKit.Fill("Instruction", canvas), "", 40, Color.White);
        c.SFX_Elements.CountDown = new SceneObject(engine, "CountDown");
        // Runs after the defaults and before activation, so a test can override any of them and
        // the controller starts with the changed values.
        configure?.Invoke(c);
        root.SetActive(true);
    }

    /// <summary>
    /// Makes a reward with a single coin entry for one time range; Build gives each level the range
    /// 0 to 100 worth 10 coins.
    /// </summary>
    public static Reward_Data Bracket(int min, int max, int coins) =>
        new() { MinTime = min, MaxTime = max, RewardInfo = [new Reward_Info { RewardType = RewardTypes.Coins, RewardAmount = coins }] };

    public SceneObject Find(string name) => Game.Find(name);

    /// <summary>
    /// Takes the level number from 1, so Level(1) reads Levels[0]; 0 or a number above the level
    /// count throws.
    /// </summary>
    public Level_Data Level(int n) => Controller.Levels[n - 1];

    /// <summary>The local event log lines of the gameplay events, as "name=value".</summary>
    public List<string> GameplayEvents()
    {
        var events = new List<string>();
        foreach (var line in Host.Log)
        {
            // Only info lines that start with "gameplay" and contain the five-sign separator
            // count; other log lines are skipped.
            int at = line.Text.IndexOf("=====", StringComparison.Ordinal);
            if (line.Level != LogLevel.Info || at < 0 || !line.Text.StartsWith("gameplay", StringComparison.Ordinal)) continue;
            // The name ends at the first separator and the value starts after the last equals
            // sign, so "gameplay_x=====3" becomes "gameplay_x=3". A value containing an equals
            // sign itself would keep only the part after its last one.
            events.Add(line.Text[..at] + "=" + line.Text[(line.Text.LastIndexOf('=') + 1)..]);
        }
        return events;
    }

    public List<string> Lines(LogLevel level) => Game.Lines(level);

    public void Dispose() => Game.Dispose();
}
