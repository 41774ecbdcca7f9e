namespace Anvil;

/// <summary>What an engine starts with.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder for preferences, logs and the game's files; created if missing.</summary>
    public required string DataFolder { get; init; }

    /// <summary>Folder that asset paths are resolved against.</summary>
    public required string AssetsFolder { get; init; }

    /// <summary>Write log.txt into the data folder (the previous run's kept as log.1.txt).</summary>
    public bool LogToFile { get; init; } = true;

    /// <summary>Echo log lines to the console.</summary>
    public bool LogToConsole { get; init; }

    /// <summary>Further sinks, attached before anything is logged (the preferences' load logs while the engine is built).</summary>
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];

    /// <summary>
    /// Current only on the thread that made or runs it: a thread that made no engine never falls back to
    /// this one. For engines working beside the game on threads of their own (a solver's).
    /// </summary>
    public bool ThisThreadOnly { get; init; }
}

/// <summary>
/// One running game: scenes, objects, time, physics, tweens, UI, audio, input, preferences and
/// application services, advanced one frame at a time by a host.
/// </summary>
public sealed class Engine : IDisposable
{
    // Engines made on this thread and not yet disposed, oldest first.
    [ThreadStatic] private static List<Engine>? threadEngines;

    // Every engine of the process not yet disposed, oldest first: for threads that made none (an
    // engine composed on a worker task and then run on the main thread).
    private static readonly List<Engine> processEngines = new();

    // The engine running a frame or building a scene on this thread, if any.
    [ThreadStatic] private static Engine? running;

    private readonly FileLogSink? fileLog;
    private readonly List<Engine> home;
    private bool disposed;

    public Engine(EngineOptions options)
    {
        home = threadEngines ??= new List<Engine>();
        lock (home) home.Add(this);
        if (!options.ThisThreadOnly)
            lock (processEngines) processEngines.Add(this);
        Directory.CreateDirectory(options.DataFolder);
        DataFolder = Path.GetFullPath(options.DataFolder);
        Log = new Logger();
        foreach (var sink in options.LogSinks) Log.AddSink(sink);
        if (options.LogToConsole) Log.AddSink(new ConsoleLogSink());
        if (options.LogToFile)
        {
            try
            {
                fileLog = new FileLogSink(Path.Combine(DataFolder, "log.txt"));
                Log.AddSink(fileLog);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"log.txt could not be opened: {ex.Message}");
            }
        }
        Time = new EngineTime();
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(Time, Log);
        Routines = new RoutineRunner(Time, Log);
        Scenes = new SceneManager(this);
        Assets = new AssetStore(options.AssetsFolder, Log);
        Templates = new TemplateStore(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenSystem(this);
        Input = new InputState { EdgeReported = Lifecycle.WakeOnInput };
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Prefs = new Preferences(Path.Combine(DataFolder, "prefs.json"), Log);
        App = new AppServices(this);
        Suspension = new Suspension(this);
    }

    /// <summary>
    /// The engine new objects join, per thread: the one running a frame or building a scene on this
    /// thread, else the most recently created engine of this thread that is not disposed, else (on a
    /// thread that made none) the most recently created engine of the process that is not disposed.
    /// Engines made on different threads do not see each other.
    /// </summary>
    public static Engine? Current
    {
        get
        {
            if (running is { } r) return r;
            var list = threadEngines;
            if (list is { Count: > 0 }) return list[^1];
            lock (processEngines) return processEngines.Count > 0 ? processEngines[^1] : null;
        }
    }

    /// <summary>
    /// Like <see cref="Current"/>, but only an engine running or made on this thread: never one of another
    /// thread's. For clearing per-engine state without reaching into an engine that another thread plays.
    /// </summary>
    public static Engine? CurrentOnThisThread
    {
        get
        {
            if (running is { } r) return r;
            var list = threadEngines;
            return list is { Count: > 0 } ? list[^1] : null;
        }
    }

    /// <summary>Makes this engine current on this thread until the scope ends (frames and scene builds).</summary>
    internal CurrentScope MakeCurrent() => new(this);

    internal readonly ref struct CurrentScope
    {
        private readonly Engine? previous;

        internal CurrentScope(Engine engine)
        {
            previous = running;
            running = engine;
        }

        public void Dispose() => running = previous;
    }

    public string DataFolder { get; }

    /// <summary>Why log.txt could not be written, or null while it can (or there is none).</summary>
    public string? LogFileFailure => fileLog?.Failure;

    public Logger Log { get; }

    public EngineTime Time { get; }

    public Lifecycle Lifecycle { get; }

    public Scheduler Scheduler { get; }

    public RoutineRunner Routines { get; }

    public SceneManager Scenes { get; }

    public AssetStore Assets { get; }

    public TemplateStore Templates { get; }

    public PhysicsWorld Physics { get; }

    public TweenSystem Tweens { get; }

    public InputState Input { get; }

    public UiSystem Ui { get; }

    public AudioSystem Audio { get; }

    public Preferences Prefs { get; }

    public AppServices App { get; }

    /// <summary>Holds the game still under a full-screen overlay (see <see cref="Anvil.Suspension"/>).</summary>
    public Suspension Suspension { get; }

    /// <summary>This engine's values of the state that code keeps per game (see <see cref="EngineLocals"/>).</summary>
    public EngineLocals Locals { get; } = new();

    /// <summary>The logical screen and the window behind it.</summary>
    public Display Display { get; } = new();

    /// <summary>World renderers that draw each frame.</summary>
    public DrawingRegistry Drawing { get; } = new();

    /// <summary>Cameras that have woken, in the order they did.</summary>
    public IReadOnlyList<Camera> Cameras => CameraList;

    // The list itself, so the camera's own lookups enumerate it without boxing.
    internal List<Camera> CameraList { get; } = new();

    /// <summary>Frame-phase timings of the last frame, in seconds (for the time demo); zero unless <see cref="MeasureFrames"/>.</summary>
    public FrameTimings LastFrame { get; private set; }

    /// <summary>Time each frame's phases into <see cref="LastFrame"/>: three clock readings a frame, so only hosts that report them turn it on.</summary>
    public bool MeasureFrames { get; set; }

    /// <summary>
    /// Runs everything of one frame up to drawing: starts, fixed steps with physics, input for UI,
    /// updates, scheduled calls, routines, tweens, late updates. While <see cref="Suspension"/> holds the
    /// game, only real time advances and the overlay's updater runs in place of the game's updates.
    /// </summary>
    public void Update(float realDelta)
    {
        using var current = MakeCurrent();
        long t0 = MeasureFrames ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        bool suspended = Suspension.IsSuspended;
        Time.BeginFrame(realDelta, frozen: suspended);
        Scenes.BeginFrame();
        if (!suspended) Lifecycle.RunStarts();

        long p0 = MeasureFrames ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        float step = Time.FixedDeltaTime;
        int stepsLeft = Time.MaxFixedStepsPerFrame;
        Time.InFixedStep = true;
        while (!suspended && step > 0 && Time.Accumulator >= step - 1e-7f)
        {
            if (stepsLeft-- == 0)
            {
                // Time the frame has no steps left for is dropped, so the next frame does not start behind.
                Time.Accumulator = 0f;
                break;
            }
            Time.Accumulator -= step;
            Time.FixedTime += step;
            Lifecycle.RunFixedUpdate();
            Physics.Step(step);
            Routines.ResumeFixed();
            Lifecycle.RunStarts();
        }
        Time.InFixedStep = false;
        long p1 = MeasureFrames ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;

        Ui.ProcessInput();
        Ui.ProcessKeys();
        if (suspended) Suspension.UpdateOverlay(Time.UnscaledDeltaTime);
        else Lifecycle.RunUpdate();
        Scheduler.Run(realTimeOnly: suspended);
        Routines.ResumeUpdate(realTimeOnly: suspended);
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        if (!suspended) Lifecycle.RunLateUpdate();
        Audio.Update();
        if (!MeasureFrames) return;
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        LastFrame = new FrameTimings(
            Seconds(t1 - t0) - Seconds(p1 - p0),
            Seconds(p1 - p0),
            0);
    }

    /// <summary>Finishes the frame after drawing: end-of-frame routines, destruction, scene loads, input edges.</summary>
    public void EndFrame(float drawSeconds = 0)
    {
        using var current = MakeCurrent();
        if (MeasureFrames) LastFrame = LastFrame with { Draw = drawSeconds };
        Routines.ResumeEndOfFrame(realTimeOnly: Suspension.IsSuspended);
        Lifecycle.FlushDestroyed();
        Scenes.EndOfFrame();
        Lifecycle.FlushDestroyed();
        Input.EndFrame();
        Input.Suspended = Suspension.IsSuspended;
    }

    /// <summary>One whole frame without drawing.</summary>
    public void Frame(float realDelta)
    {
        Update(realDelta);
        EndFrame();
    }

    // Finding objects: active objects only, in scene order, persistent scene last.

    public SceneObject? Find(string name) =>
        FindIn(Scenes.Active, name, byTag: false) ?? FindIn(Scenes.Persistent, name, byTag: false);

    public SceneObject? FindWithTag(string tag) =>
        FindIn(Scenes.Active, tag, byTag: true) ?? FindIn(Scenes.Persistent, tag, byTag: true);

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        CollectIn(Scenes.Active, tag, results);
        CollectIn(Scenes.Persistent, tag, results);
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var scene in (ReadOnlySpan<Scene>)[Scenes.Active, Scenes.Persistent])
            foreach (var root in scene.Roots)
            {
                var c = root.GetComponentInChildren<T>();
                if (c is not null) return c;
            }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        foreach (var root in Scenes.Active.Roots) root.GetComponentsInChildren(results);
        foreach (var root in Scenes.Persistent.Roots) root.GetComponentsInChildren(results);
    }

    // By name or by tag without a closure, so a lookup allocates nothing.
    private static SceneObject? FindIn(Scene scene, string value, bool byTag)
    {
        foreach (var root in scene.Roots)
        {
            var f = FindBelow(root, value, byTag);
            if (f is not null) return f;
        }
        return null;
    }

    private static SceneObject? FindBelow(SceneObject obj, string value, bool byTag)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        if ((byTag ? obj.Tag : obj.Name) == value) return obj;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            var f = FindBelow(obj.Transform.GetChild(i).SceneObject, value, byTag);
            if (f is not null) return f;
        }
        return null;
    }

    private static void CollectIn(Scene scene, string tag, List<SceneObject> results)
    {
        foreach (var root in scene.Roots) Collect(root, tag, results);
    }

    private static void Collect(SceneObject obj, string tag, List<SceneObject> results)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        if (obj.Tag == tag) results.Add(obj);
        for (int i = 0; i < obj.Transform.ChildCount; i++) Collect(obj.Transform.GetChild(i).SceneObject, tag, results);
    }

    /// <summary>Releases audio, physics and the log file; the engine stops being current, and the one made before it on this thread is current again.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Audio.Dispose();
        Physics.Dispose();
        if (fileLog is not null)
        {
            fileLog.Dispose();
            // A sink that failed while attached was dropped with a warning then; one failing only now says so here.
            if (Log.RemoveSink(fileLog) && fileLog.Failure is { } failure) Log.Warning($"The log could not be written: {failure}");
        }
        Log.Flush();
        lock (home) home.Remove(this);
        lock (processEngines) processEngines.Remove(this);
        if (running == this) running = null;
    }

    private static float Seconds(long ticks) => (float)(ticks / (double)System.Diagnostics.Stopwatch.Frequency);
}

/// <summary>Seconds spent in each phase of a frame.</summary>
public readonly record struct FrameTimings(float Update, float Physics, float Draw);
