namespace Anvil;

/// <summary>
/// Scenes registered by name and built by code. A load replaces the active scene at the end of the
/// frame; objects marked to survive loads live on in the persistent scene.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private string? pendingLoad;
    private SceneLoadOperation? pendingAsync;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        Active = new Scene("Untitled");
        Persistent = new Scene("DontDestroyOnLoad");
    }

    /// <summary>The scene new objects join.</summary>
    public Scene Active { get; private set; }

    /// <summary>Objects that survive scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Frames an asynchronous load takes to reach 0.9.</summary>
    public int AsyncLoadFrames { get; set; } = 6;

    /// <summary>Raised after a new scene has been built and made active.</summary>
    public event Action<Scene>? SceneLoaded;

    public IEnumerable<string> RegisteredNames => builders.Keys;

    /// <summary>Registers (or replaces) the code that builds the scene of this name.</summary>
    public void Register(string name, Action<Scene> build) => builders[name] = build;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Loads a scene at the end of this frame. An unknown name is logged and the current scene stays.</summary>
    public void Load(string name)
    {
        if (!Check(name)) return;
        pendingLoad = name;
    }

    /// <summary>Loads a scene over several frames; the operation reports progress and completion.</summary>
    public SceneLoadOperation? LoadAsync(string name)
    {
        if (!Check(name)) return null;
        var op = new SceneLoadOperation(name, AsyncLoadFrames);
        pendingAsync = op;
        return op;
    }

    /// <summary>Loads the active scene again.</summary>
    public void Reload() => Load(Active.Name);

    /// <summary>Builds a scene now (hosts and tests use this to start).</summary>
    public void LoadNow(string name)
    {
        if (!Check(name)) return;
        using var current = engine.MakeCurrent();
        Activate(name);
    }

    internal void MoveToPersistent(SceneObject obj)
    {
        if (obj.Scene == Persistent) return;
        obj.Scene?.RemoveRoot(obj);
        Persistent.AddRoot(obj);
        SetScene(obj, Persistent);
    }

    private static void SetScene(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        for (int i = 0; i < obj.Transform.ChildCount; i++) SetScene(obj.Transform.GetChild(i).SceneObject, scene);
    }

    /// <summary>Start of frame: an asynchronous load moves on, so every frame sees a higher progress.</summary>
    internal void BeginFrame()
    {
        if (pendingAsync is not { } op) return;
        op.FramesDone++;
        // Exactly 0.9 on the last frame: 0.9f * n / n rounds below it, and callers compare with 0.9.
        op.Progress = op.FramesDone >= op.TotalFrames ? 0.9f : 0.9f * op.FramesDone / op.TotalFrames;
    }

    /// <summary>End of frame: activates a finished asynchronous load or carries out a pending load.</summary>
    internal void EndOfFrame()
    {
        if (pendingAsync is { } op)
        {
            if (op.FramesDone >= op.TotalFrames && op.AllowSceneActivation)
            {
                pendingAsync = null;
                pendingLoad = null;
                Activate(op.SceneName);
                op.Complete();
                return;
            }
        }
        if (pendingLoad is { } name)
        {
            pendingLoad = null;
            pendingAsync = null;
            Activate(name);
        }
    }

    private bool Check(string name)
    {
        if (builders.ContainsKey(name)) return true;
        engine.Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered.");
        return false;
    }

    private void Activate(string name)
    {
        var old = Active;
        engine.Physics.BeginTeardown(old.Roots, old);
        try
        {
            old.DestroyAllNow(engine.Log);
            engine.Lifecycle.FlushDestroyed();
        }
        finally { engine.Physics.EndTeardown(); }
        Active = new Scene(name);
        try { builders[name](Active); }
        catch (Exception ex) { engine.Log.Error($"Building scene '{name}' failed: {ex}"); }
        SceneLoaded?.Invoke(Active);
    }
}
