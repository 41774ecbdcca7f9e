using Anvil;
using Anvil.Raylib;

namespace Zarvek.Desktop;

/// <summary>Composes the engine, the game's scenes and a host from the options, runs, and reports.</summary>
public static class DesktopApp
{
    public const string AppName = "Zarvek";

    /// <summary>The scene played when no --scene is given.</summary>
    public static string DefaultScene { get; set; } = ConsentScene.Name;

    /// <summary>
    /// Runs the game; the process exit code: 0 done; 1 no window could be opened, the data folder cannot
    /// be used or is in use by another game, or something could not be written at the end; 2 bad command line.
    /// </summary>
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
        if (options.Version)
        {
            Console.Out.WriteLine($"zarvek {AppServices.ProgramVersion()}");
            return 0;
        }
        // The window's driver loads on a worker while the options, files and folders below are checked.
        if (!options.Headless && RaylibHost.HasDisplay()) GraphicsDriverWarmUp.Begin();
        foreach (var (option, path) in (ReadOnlySpan<(string, string?)>)[("--record", options.Record), ("--dump-state", options.DumpState), ("--screenshot", options.Screenshot)])
        {
            if (path is not null && OutputFile.Problem(path) is { } problem)
            {
                Console.Error.WriteLine($"zarvek: {option}: cannot write {path}: {problem}");
                return 2;
            }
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
        string assetsFolder = GameAssets.Folder();
        if (!Directory.Exists(assetsFolder))
        {
            Console.Error.WriteLine($"zarvek: the game's assets folder is missing: {assetsFolder}; unpack the whole download again.");
            return 1;
        }

        // One game per data folder, for the whole run: a second one would write the same files.
        string dataFolder = Path.GetFullPath(options.DataDir ?? AppServices.DefaultDataFolder(AppName));
        using var folderLock = DataFolderLock.TryAcquire(dataFolder, out var lockError, out bool inUse);
        if (folderLock is null)
        {
            Console.Error.WriteLine(inUse
                ? $"zarvek: another Zarvek is already running on the data folder {dataFolder}; close it first, or give this one its own with --data-dir."
                : $"zarvek: the data folder {dataFolder} cannot be used: {lockError}");
            return 1;
        }
        AtomicFile.RemoveLeftovers(dataFolder);

        var unwritten = new List<string>();
        var engine = StartAndRun(options, dataFolder, assetsFolder, replay, unwritten, out int exitCode);
        engine.Dispose();
        if (engine.LogFileFailure is { } logFailure) unwritten.Add(logFailure);
        if (unwritten.Count > 0)
        {
            foreach (var line in unwritten) Console.Error.WriteLine($"zarvek: not written: {line}");
            if (exitCode == 0) exitCode = 1;
        }
        return exitCode;
    }

    /// <summary>Composes and runs the game; returns the engine, for the caller to dispose.</summary>
    private static Engine StartAndRun(DesktopOptions options, string dataFolder, string assetsFolder, InputRecording? replay, List<string> unwritten, out int exitCode)
    {
        // The font is rasterised, and the engine and first scene are built on a worker, while the window
        // opens here: each takes about as long as the others, so start-up costs the longest of them.
        var font = options.Headless ? null : FontLoading.Begin(options.Font);
        var composing = Task.Run(() => Compose(options, dataFolder, assetsFolder));
        bool displayAnswers = options.Headless || RaylibHost.DisplayAnswers();
        bool windowOpen = !options.Headless && displayAnswers && RaylibHost.OpenWindow(AppName, options.WindowWidth, options.WindowHeight, options.Fullscreen);
        var (engine, sceneError) = composing.GetAwaiter().GetResult();
        exitCode = 0;
        if (!displayAnswers)
        {
            exitCode = NoDisplayError();
            return engine;
        }
        string scene = StartScene(options);
        var identity = SessionIdentity.Capture(engine, scene);
        if (sceneError is null && replay?.Identity?.Mismatch(identity) is { } mismatch)
            sceneError = $"zarvek: --replay: {options.Replay}: {mismatch}";
        if (sceneError is not null)
        {
            if (windowOpen) RaylibHost.CloseWindow();
            Console.Error.WriteLine(sceneError);
            exitCode = 2;
            return engine;
        }
        if (!options.Headless && !windowOpen)
        {
            engine.Log.Error("The window could not be opened.");
            exitCode = WindowError();
            return engine;
        }

        var recorder = options.Record is not null ? new InputRecorder() : null;
        if (recorder is not null) recorder.Recording.Identity = identity;
        var timeDemo = options.TimeDemo ? new TimeDemo() : null;
        var input = replay is not null ? new InputReplay(replay) : null;
        int frames = options.Frames > 0 ? options.Frames : input?.Frames ?? 0;
        Action<Engine, int>? observe = recorder is null ? null : recorder.Observe;
        Action<Engine, FrameReport>? measure = timeDemo is null ? null : (_, r) => timeDemo.Add(r);

        if (options.Headless)
        {
            new HeadlessRunner(engine).Run(frames, input, observe, measure, collectDrawing: timeDemo is not null);
            KeepProgress(engine, unwritten);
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
                Shutdown = e => KeepProgress(e, unwritten),
                FirstCompleteFrame = options.PrintFirstFrame ? PrintFirstFrame : null,
            });
            if (!host.Run())
            {
                exitCode = WindowError();
                return engine;
            }
            if (host.ScreenshotError is { } screenshotError) unwritten.Add(screenshotError);
        }

        if (recorder is not null) SaveOutput(engine, unwritten, "Input recording", options.Record!, path =>
        {
            recorder.Recording.Save(path);
            engine.Log.Info($"Input recorded: {path} ({recorder.Recording.Frames} frames, {recorder.Recording.Events.Count} events)");
        });
        if (options.DumpState is not null) SaveOutput(engine, unwritten, "State dump", options.DumpState, path => StateDump.Write(engine, path));
        timeDemo?.Print(Console.Out);
        return engine;
    }

    /// <summary>The line start-up timing reads: the clock is the one every process on the machine shares.</summary>
    private static void PrintFirstFrame(long timestamp) => Console.Out.WriteLine($"first frame at {timestamp}");

    private static void SaveOutput(Engine engine, List<string> unwritten, string what, string path, Action<string> write)
    {
        try
        {
            write(path);
        }
        catch (IOException ex)
        {
            engine.Log.Error($"{what} could not be written: {ex.Message}");
            unwritten.Add($"{what}: {ex.Message}");
        }
    }

    /// <summary>The engine with the starting scene loaded, or the reason the scene cannot be started.</summary>
    private static (Engine Engine, string? SceneError) Compose(DesktopOptions options, string dataFolder, string assetsFolder)
    {
        var engine = new Engine(new EngineOptions
        {
            DataFolder = dataFolder,
            AssetsFolder = assetsFolder,
            LogToFile = true,
            LogToConsole = true,
        });
        RegisterScenes(engine);
        MoveAdvice.AdviseIn(engine);
        string scene = StartScene(options);
        if (!engine.Scenes.IsRegistered(scene))
            return (engine, $"zarvek: --scene: no scene named \"{scene}\"; known scenes: {string.Join(", ", engine.Scenes.RegisteredNames)}");
        GamePlayScene.TestLevel = options.TestLevel;
        // The first picture is the splash screen's for a returning player, not the consent screen's on the way to it.
        engine.Scenes.LoadNow(scene == ConsentScene.Name ? ConsentScene.OpeningScene(engine) : scene);
        // The splash's first frame loads the save file: its reader and digest are readied here, off the window's thread.
        TPK_SaveLoad.Prepare();
        return (engine, null);
    }

    /// <summary>The scene named by --scene; a test level without one is played in the puzzle scene, not behind the splash.</summary>
    private static string StartScene(DesktopOptions options) =>
        options.Scene ?? (options.TestLevel is not null ? nameof(Scenes.GamePlay) : DefaultScene);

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

    /// <summary>Keeps what must survive the run before the engine goes, noting what could not be written.</summary>
    private static void KeepProgress(Engine engine, List<string> unwritten)
    {
        if (!engine.Prefs.Save()) unwritten.Add($"{engine.Prefs.FilePath}: the preferences of this run");
        // Every change saves at once; this last write only covers a change made in the final frame.
        if (SaveData.Instance is not null)
        {
            TPK_SaveLoad.SaveProgress();
            if (TPK_SaveLoad.HasUnsavedProgress) unwritten.Add($"{Path.Combine(engine.DataFolder, TPK_SaveLoad.FileName)}: the progress of this run");
        }
    }

    private static int UsageError(string error)
    {
        Console.Error.WriteLine($"zarvek: {error}");
        Console.Error.WriteLine();
        Console.Error.WriteLine(CommandLine.Usage);
        return 2;
    }
}
