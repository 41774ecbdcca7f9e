using System.Globalization;
using System.Numerics;
using Anvil;
using Zarvek;

/// <summary>
/// The challenge scene: every shipped challenge as a level entry of the objective controller (the chosen
/// one with its board built by the puzzle's loader), the board's input, the four screwdrivers as the
/// players, the objective markers, the timer and instruction bar, the result and pause panels, and
/// the tutorial in the first challenge.
/// </summary>
public static class ChallengeScene
{
    public const float WinDelay = 1f;
    public const float LooseDelay = 1f;
    public const string FailClip = "Audio/Game/Lose";
    public const string TimeUpReason = "Time is up";

    /// <summary>
    /// The challenges' screwdriver is drawn smaller than the puzzle scene's: full size it is taller than the
    /// room under the largest board, so waiting there it touched the board or left the screen.
    /// </summary>
    public const float ScrewdriverScale = 0.7f;

    public static void Build(Engine engine)
    {
        // Started on its own (tests, --scene Challenge), the scene loads the save file as the shell would.
        GameInitialization.EnsureSaveLoaded();
        ShellServices.EnsureCreated(engine);
        LevelTemplateLoader.Register(engine);
        ItemTemplates.Register(engine);
        var series = LevelSeriesCatalog.Challenges;
        int count = series.CountShipped(engine.Assets);
        int chosen = GameManager.Instance.CurrentLevel;
        // Started on its own (tests, --scene Challenge) or with a number no challenge has: the first one.
        if (chosen < 1 || chosen > count) GameManager.Instance.CurrentLevel = chosen = 1;

        var camera = GamePlayScene.BuildCamera(engine);
        var manager = new SceneObject(engine, "GameManager").AddComponent<Zarvek.GameManager>();
        manager.objectiveDriven = true;
        var input = new SceneObject(engine, "PlayerInput").AddComponent<ScrewPlayerInput>();
        input.mainCamera = camera;
        input.refuseSound = GamePlayScene.Source(input.SceneObject, "RefuseSound", GamePlayItemBar.RefuseClip, loop: false);
        GamePlayScene.BuildPowerUps(engine);
        // The board's parts ask for it; made on first use it would log an error at every challenge's start.
        GamePlayScene.BuildAudioManager(engine);

        var root = new SceneObject(engine, "GameController") { Tag = TPK_GameController.ControllerTag };
        // Scene values go in while the controller is inactive, so it starts with them set.
        root.SetActive(false);
        var controller = root.AddComponent<TPK_GameController>();
        controller.PreviousScene = Scenes.MainMenu;
        controller.NextScene = Scenes.Challenge;
        controller.PlayableLevels = count;
        controller.Progress = series.Progress;
        controller.ReasonBased = true;
        controller.States = [new GameOver { Reason = TimeUpReason }, new GameOver { Reason = "Wrong order" }];
        controller.GameWinDelay = WinDelay;
        controller.GameLooseDelay = LooseDelay;
        controller.Decided += won => manager.ChangeGameState(won ? TypeManager.GameState.Win : TypeManager.GameState.Lose);

        var sfx = new SceneObject(engine, "SFXController");
        var music = GamePlayScene.Source(sfx, "Music", GamePlayScene.MusicClip, loop: true);
        music.PlayOnAwake = true;
        controller.SFX_Elements.BGMusicLoops = [music.SceneObject];
        controller.SFX_Elements.LevelCompleteSFX = engine.Audio.LoadClip(GamePlayScene.WinClip);
        controller.SFX_Elements.LevelFailedSFX = engine.Audio.LoadClip(FailClip);

        controller.Players = Players(engine, camera, input);
        var levels = new Level_Data[count];
        ChallengeTemplate? playing = null;
        LevelInfo? info = null;
        for (int n = 1; n <= count; n++)
        {
            var holder = new SceneObject(engine, "Challenge " + n.ToString(CultureInfo.InvariantCulture));
            var path = series.TemplatePath(n)!;
            var challenge = ChallengeTemplate.Load(engine, path) ?? new ChallengeTemplate();
            if (n == chosen)
            {
                playing = challenge;
                info = engine.Templates.Instantiate(path, holder.Transform)?.GetComponent<LevelInfo>();
            }
            else holder.SetActive(false);
            levels[n - 1] = LevelEntry(engine, holder, challenge, n == chosen ? info : null);
        }
        controller.Levels = levels;

        var ui = ChallengeUi.Build(engine, controller, chosen, playing?.title ?? "");
        if (playing is not null && info?.board is { } board)
        {
            var objectives = root.AddComponent<ChallengeObjectives>();
            objectives.controller = controller;
            objectives.board = board;
            objectives.objectives = playing.objectives;
            objectives.plates.AddRange(board.plates);
            CheckTargets(engine, chosen, playing, board.plates.Count);
            if (playing.tutorial) TutorialPanels.Build(engine, ChallengeUi.TutorialTop, input, null, board, x: -100, width: 840);
        }
        else engine.Log.Error("Challenge " + chosen.ToString(CultureInfo.InvariantCulture) + " has no board; nothing can be played.");

        var coins = root.AddComponent<ChallengeCoins>();
        coins.controller = controller;
        coins.earnedLabels.AddRange(ui.EarnedLabels);
        var keys = root.AddComponent<ChallengeKeys>();
        keys.controller = controller;
        keys.pauseMenu = controller.Game_Elements.PauseMenu;
        ui.PauseButton.OnClick.AddListener(keys.Pause);
        ui.ResumeButton.OnClick.AddListener(keys.Resume);
        root.SetActive(true);

        // A lock met here first is explained here, with the countdown held while the card is read.
        if (info?.board is { } lockBoard)
        {
            var tips = root.AddComponent<LockTips>();
            (tips.card, tips.message) = GamePlayPopups.LockTip(ui.Popups);
            tips.ShowFor(lockBoard);
        }
    }

    /// <summary>One screwdriver per style, each drawn at its object (and at the lifted screw), following the player's taps.</summary>
    private static Player_Attributes[] Players(Engine engine, Camera camera, ScrewPlayerInput input)
    {
        var players = new Player_Attributes[ScrewdriverStyle.All.Length];
        for (int i = 0; i < players.Length; i++)
        {
            var obj = new SceneObject(engine, "Player " + (i + 1).ToString(CultureInfo.InvariantCulture));
            var look = obj.AddComponent<LiftedScrewdriverLook>();
            look.input = input;
            look.Style = ScrewdriverStyle.All[i];
            look.RestAt = obj.Transform;
            look.SortingLayer = PuzzleLook.ScrewSortingLayer;
            look.SortingOrder = 20;
            look.Scale = ScrewdriverScale;
            obj.AddComponent<FollowTaps>().viewer = camera;
            players[i] = new Player_Attributes { PlayerObject = obj };
        }
        return players;
    }

    private static Level_Data LevelEntry(Engine engine, SceneObject holder, ChallengeTemplate challenge, LevelInfo? info)
    {
        var spawn = new SceneObject(engine, holder.Name + " PlayerSpawn");
        spawn.Transform.Position = World(challenge.player, null);
        var level = new Level_Data
        {
            LevelObject = holder,
            PrimaryPlayer = new PlayerSpawn { SpawnPoint = spawn.Transform },
            isTimeBased = true,
            Minutes = challenge.minutes,
            Seconds = challenge.seconds,
            GiveReward = true,
        };
        if (challenge.rewards is { } rewards)
        {
            level.RewardLevels = new Reward_Data[rewards.Count];
            for (int b = 0; b < rewards.Count; b++)
                level.RewardLevels[b] = new Reward_Data
                {
                    MinTime = rewards[b].min,
                    MaxTime = rewards[b].max,
                    RewardInfo = [new Reward_Info { RewardType = RewardTypes.Coins, RewardAmount = rewards[b].coins }],
                };
        }
        level.Objectives = new Objectives_Info[challenge.objectives.Count];
        for (int k = 0; k < challenge.objectives.Count; k++)
        {
            var objective = challenge.objectives[k];
            level.Objectives[k] = new Objectives_Info
            {
                Instruction = objective.instruction,
                FinishPoint = info?.board is { } board ? Markers(engine, board, objective, k) : null,
            };
        }
        if (info is not null)
        {
            var items = new List<ItemSpawner>();
            foreach (var item in challenge.items)
            {
                if (item.key < 0 || item.key >= info.keys.Count)
                {
                    engine.Log.Error("Challenge '" + holder.Name + "' places key " + item.key.ToString(CultureInfo.InvariantCulture) + ", which the board does not have.");
                    continue;
                }
                var point = new SceneObject(engine, "ItemSpawn " + items.Count.ToString(CultureInfo.InvariantCulture), holder.Transform);
                point.Transform.Position = World(item.pos, info.board);
                items.Add(new ItemSpawner { Item = info.keys[item.key].SceneObject, SpawnPoint = point.Transform });
            }
            level.Items = items.ToArray();
        }
        return level;
    }

    /// <summary>The objective's finish point: one pulsing ring per target plate, or none for an objective without plates.</summary>
    private static SceneObject? Markers(Engine engine, ScrewBoard board, ChallengeObjective objective, int k)
    {
        if (objective.plates.Count == 0) return null;
        var point = new SceneObject(engine, "FinishPoint " + (k + 1).ToString(CultureInfo.InvariantCulture));
        foreach (int p in objective.plates)
        {
            if (p < 0 || p >= board.plates.Count) continue;
            var ring = new SceneObject(engine, "Marker", point.Transform);
            var marker = ring.AddComponent<ObjectiveMarker>();
            marker.target = board.plates[p].Transform;
            marker.SortingLayer = PuzzleLook.ScrewSortingLayer;
            marker.SortingOrder = 10;
            ring.AddComponent<PulseWhileShown>();
        }
        return point;
    }

    private static void CheckTargets(Engine engine, int level, ChallengeTemplate challenge, int plates)
    {
        for (int k = 0; k < challenge.objectives.Count; k++)
        {
            var objective = challenge.objectives[k];
            foreach (int p in objective.plates)
                if (p < 0 || p >= plates) engine.Log.Error(ChallengeObjectives.MissingTarget(level, k + 1, p));
            if (!objective.clear && !objective.tutorial && objective.plates.Count == 0)
                engine.Log.Error("Challenge " + level.ToString(CultureInfo.InvariantCulture) + " objective " + (k + 1).ToString(CultureInfo.InvariantCulture) + " has no target; it cannot be done.");
        }
    }

    /// <summary>A point of the template: board units through the board's pose, or world units without a board.</summary>
    private static Vector3 World(float[] pos, ScrewBoard? board)
    {
        float x = pos.Length > 0 ? pos[0] : 0f, y = pos.Length > 1 ? pos[1] : 0f;
        if (board is null) return new Vector3(x, y, 0);
        var origin = board.Transform.Position;
        var scale = board.Transform.LossyScale;
        return new Vector3(origin.X + x * scale.X, origin.Y + y * scale.Y, 0);
    }
}
