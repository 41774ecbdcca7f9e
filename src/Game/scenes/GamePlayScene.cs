using System.Numerics;
using Anvil;
using Zarvek;

/// <summary>
/// The puzzle scene: camera, game manager with its sounds, timer and panels, level manager, audio
/// manager, board input, power-ups with the bomb drop point and the blast-effect pool, and the HUD
/// with the power-up row and panels.
/// </summary>
public static class GamePlayScene
{
    /// <summary>Half the world height the camera shows: a 6 x 8 board fills the width with room for the HUD.</summary>
    public const float CameraSize = 6f;

    public const string MusicClip = "Audio/Musics/Music";
    public const string ButtonClip = "Audio/Screw/Button";
    public const string WinClip = "Audio/Screw/OnWin";
    public const string TapClip = "Audio/Screw/tap";

    /// <summary>When set (the executable's --test-level N), the game manager plays this level number with 1000 s on the clock.</summary>
    public static int? TestLevel
    {
        get => testLevel.Value;
        set => testLevel.Value = value;
    }

    private static readonly PerEngine<int?> testLevel = new();

    public static void Build(Engine engine)
    {
        // Started on its own (tests, --scene GamePlay), the scene loads the save file as the shell would.
        GameInitialization.EnsureSaveLoaded();
        engine.Time.TimeScale = 1f;
        engine.Audio.Pause = false;
        LevelTemplateLoader.Register(engine);
        ItemTemplates.Register(engine);

        var camera = BuildCamera(engine);
        var levels = new SceneObject(engine, "LevelManager").AddComponent<LevelManager>();

        BuildAudioManager(engine);

        var managerObject = new SceneObject(engine, "GameManager");
        var manager = managerObject.AddComponent<Zarvek.GameManager>();
        manager.levelController = levels;
        if (TestLevel is { } testLevel)
        {
            manager.testing = true;
            manager.testingLevel = testLevel;
        }
        manager.bgSound = Source(managerObject, "BgSound", MusicClip, loop: true);
        manager.buttonSound = Source(managerObject, "ButtonSound", ButtonClip, loop: false);
        manager.winSound = Source(managerObject, "WinSound", WinClip, loop: false);
        manager.tapSound = Source(managerObject, "TapSound", TapClip, loop: false);

        var input = new SceneObject(engine, "PlayerInput").AddComponent<ScrewPlayerInput>();
        input.mainCamera = camera;
        input.refuseSound = Source(input.SceneObject, "RefuseSound", GamePlayItemBar.RefuseClip, loop: false);
        var undo = input.SceneObject.AddComponent<UndoHistory>();
        undo.input = input;
        undo.refuseSound = input.refuseSound;
        input.history = undo;
        BuildBoardFocus(input);
        input.flight = input.SceneObject.AddComponent<ScrewFlight>();
        input.flight.input = input;
        var screwdriver = input.SceneObject.AddComponent<LiftedScrewdriverLook>();
        screwdriver.input = input;
        screwdriver.Style = ScrewdriverStyle.For(GameManager.Instance.CurrentPlayer);
        screwdriver.SortingLayer = PuzzleLook.ScrewSortingLayer;
        screwdriver.SortingOrder = 20;

        TutorialPanels.AddToFirstLevel(engine, input, levels);

        var powerUps = BuildPowerUps(engine);
        GamePlayHud.Build(engine, manager, powerUps);
        RateUsPrompt.Build(engine, MainMenuScene.StoreListingUrl);

        // The first scene the game shows holds the ad manager, which then survives every later load.
        ShellServices.EnsureCreated(engine);
    }

    /// <summary>World height of the point bombs are dropped from: over the board, under the HUD's top bar.</summary>
    public const float BombDropHeight = 4.3f;

    internal static PowerUpsManager BuildPowerUps(Engine engine)
    {
        var powerUps = new SceneObject(engine, "PowerUpsManager").AddComponent<PowerUpsManager>();
        var bombPos = new SceneObject(engine, "BombPos", powerUps.Transform);
        bombPos.Transform.Position = new Vector3(0f, BombDropHeight, 0f);
        powerUps.bombPos = bombPos.Transform;
        powerUps.bombPrefab = ItemTemplates.DroppedBomb;

        new SceneObject(engine, "BombStorage").AddComponent<BombStorage>().bombPref = ItemTemplates.BlastEffect;
        return powerUps;
    }

    /// <summary>Ring radius in world units: round a screw head or a hole with a little room.</summary>
    public const float FocusRingRadius = 0.42f;

    private static void BuildBoardFocus(ScrewPlayerInput input)
    {
        var focus = input.SceneObject.AddComponent<BoardFocus>();
        focus.input = input;
        var ring = new SceneObject(input.Engine, "FocusRing");
        var shape = PuzzleLook.AddShape(ring, ShapeKind.Circle, PuzzleLook.ScrewSortingLayer, 30);
        shape.Radius = FocusRingRadius;
        shape.FillColor = new Color(1f, 0.85f, 0.2f, 0.18f);
        shape.OutlineColor = new Color(1f, 0.85f, 0.2f, 1f);
        shape.OutlineWidth = 0.07f;
        ring.SetActive(false);
        focus.ring = ring;
    }

    internal static Camera BuildCamera(Engine engine)
    {
        var obj = new SceneObject(engine, "Main Camera") { Tag = "MainCamera" };
        obj.Transform.Position = new Vector3(0, 0, -10);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = new Color(0.18f, 0.20f, 0.25f);
        return camera;
    }

    /// <summary>The puzzle's audio manager with its two sources, built with the scene so no part of it has to create one.</summary>
    internal static AudioManager BuildAudioManager(Engine engine)
    {
        var audio = new SceneObject(engine, "AudioManager").AddComponent<AudioManager>();
        audio.musicSource = Source(audio.SceneObject, "MusicSource", null, loop: true);
        audio.soundSource = Source(audio.SceneObject, "SoundSource", null, loop: false);
        return audio;
    }

    internal static AudioSource Source(SceneObject owner, string name, string? clip, bool loop)
    {
        var source = new SceneObject(owner.Engine, name, owner.Transform).AddComponent<AudioSource>();
        if (clip is not null) source.Clip = owner.Engine.Audio.LoadClip(clip);
        source.Loop = loop;
        return source;
    }
}
