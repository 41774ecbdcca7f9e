using Anvil;
using Anvil.Raylib;

namespace Zarvek.Desktop;

/// <summary>Composes the engine, the game's scenes and a host from the options, runs, and reports.</summary>
public static class DesktopApp
{
    public const string AppName = "Zarvek";

    /// <summary>The scene played when no --scene is given.</summary>
    public static string DefaultScene { get; set; } = nameof(Scenes.SplashScreen);

    /// <summary>Runs the game; the process exit code: 0 done, 1 no window could be opened, 2 bad command line.</summary>
    public static int Run(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null) return UsageError(error!);
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            Console.Out.WriteLine(SceneHelp());
            return 0;
        }
        InputRecording? replay = null;
        if (options.Replay is not null)
        {
            replay = InputRecording.Load(options.Replay, out var reason);
            if (replay is null)
            {
                Console.Error.WriteLine($"zarvek: --replay: {reason}");
                return 2;
            }
        }
        if (!options.Headless && !RaylibHost.HasDisplay()) return NoDisplayError();

        // The font is rasterised, and the engine and first scene are built on a worker, while the window
        // opens here: each takes about as long as the others, so start-up costs the longest of them.
        var font = options.Headless ? null : FontLoading.Begin(options.Font);
        var composing = Task.Run(() => Compose(options));
        bool displayAnswers = options.Headless || RaylibHost.DisplayAnswers();
        bool windowOpen = !options.Headless && displayAnswers && RaylibHost.OpenWindow(AppName, options.WindowWidth, options.WindowHeight, options.Fullscreen);
        var (composed, sceneError) = composing.GetAwaiter().GetResult();
        using var engine = composed;
        if (!displayAnswers) return NoDisplayError();
        if (sceneError is not null)
        {
            if (windowOpen) RaylibHost.CloseWindow();
            Console.Error.WriteLine(sceneError);
            return 2;
        }
        if (!options.Headless && !windowOpen)
        {
            engine.Log.Error("The window could not be opened.");
            return WindowError();
        }

        var recorder = options.Record is not null ? new InputRecorder() : null;
        var timeDemo = options.TimeDemo ? new TimeDemo() : null;
        var input = replay is not null ? new InputReplay(replay) : null;
        int frames = options.Frames > 0 ? options.Frames : input?.Frames ?? 0;
        Action<Engine, int>? observe = recorder is null ? null : recorder.Observe;
        Action<Engine, FrameReport>? measure = timeDemo is null ? null : (_, r) => timeDemo.Add(r);

        if (options.Headless)
        {
            new HeadlessRunner(engine).Run(frames, input, observe, measure, collectDrawing: timeDemo is not null);
            Shutdown(engine);
        }
        else
        {
            var host = new RaylibHost(engine, new RaylibHostOptions
            {
                Title = AppName,
                Width = options.WindowWidth,
                Height = options.WindowHeight,
                Fullscreen = options.Fullscreen,
                Font = font,
                Mute = options.Mute,
                MaxFrames = frames,
                ScreenshotPath = options.Screenshot,
                FixedStep = replay is not null || recorder is not null,
                Input = input,
                InputApplied = observe,
                FrameEnded = measure,
                Shutdown = Shutdown,
            });
            if (!host.Run()) return WindowError();
        }

        if (recorder is not null)
        {
            recorder.Recording.Save(options.Record!);
            engine.Log.Info($"Input recorded: {options.Record} ({recorder.Recording.Frames} frames, {recorder.Recording.Events.Count} events)");
        }
        if (options.DumpState is not null) StateDump.Write(engine, options.DumpState);
        timeDemo?.Print(Console.Out);
        return 0;
    }

    /// <summary>The engine with the starting scene loaded, or the reason the scene cannot be started.</summary>
    private static (Engine Engine, string? SceneError) Compose(DesktopOptions options)
    {
        var engine = new Engine(new EngineOptions
        {
            DataFolder = options.DataDir ?? AppServices.DefaultDataFolder(AppName),
            AssetsFolder = AssetsLocator.Find(),
            LogToFile = true,
            LogToConsole = true,
        });
        RegisterScenes(engine);
        string scene = options.Scene ?? DefaultScene;
        if (!engine.Scenes.IsRegistered(scene))
            return (engine, $"zarvek: --scene: no scene named \"{scene}\"; known scenes: {string.Join(", ", engine.Scenes.RegisteredNames)}");
        GamePlayScene.TestLevel = options.TestLevel;
        engine.Scenes.LoadNow(scene);
        return (engine, null);
    }

    private static int NoDisplayError()
    {
        Console.Error.WriteLine("zarvek: no display to open a window on. Run with --headless for no window, " +
            "or under a virtual display: xvfb-run -a zarvek ...");
        return 1;
    }

    private static int WindowError()
    {
        Console.Error.WriteLine("zarvek: the window could not be opened (is a display and OpenGL available?). Try --headless, or xvfb-run -a zarvek ...");
        return 1;
    }

    /// <summary>The --help lines that name every scene --scene takes.</summary>
    public static string SceneHelp() =>
        $"Scenes for --scene: {string.Join(", ", SceneNames)} (default {DefaultScene}; {DemoScene.Name} and {GalleryScene.Name} show the engine's drawing)";

    /// <summary>The names of every scene the executable can start in.</summary>
    public static string[] SceneNames => [.. GameScenes.Names, DemoScene.Name, GalleryScene.Name];

    /// <summary>Every scene the executable can start in.</summary>
    public static void RegisterScenes(Engine engine)
    {
        GameScenes.RegisterAll(engine);
        DemoScene.Register(engine);
        GalleryScene.Register(engine);
    }

    /// <summary>Keeps what must survive the run before the engine goes.</summary>
    private static void Shutdown(Engine engine)
    {
        engine.Prefs.Save();
        // Every change saves at once; this last write only covers a change made in the final frame.
        if (SaveData.Instance is not null) TPK_SaveLoad.SaveProgress();
    }

    private static int UsageError(string error)
    {
        Console.Error.WriteLine($"zarvek: {error}");
        Console.Error.WriteLine();
        Console.Error.WriteLine(CommandLine.Usage);
        return 2;
    }
}
