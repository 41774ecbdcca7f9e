namespace Anvil;

/// <summary>A loaded scene: a name and its root objects in creation order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject obj)
    {
        obj.Scene = this;
        roots.Add(obj);
    }

    // Searched from the end: a teardown lets go of the roots last first.
    internal void RemoveRoot(SceneObject obj)
    {
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (roots[i] != obj) continue;
            roots.RemoveAt(i);
            return;
        }
    }

    internal bool HasRoot(SceneObject obj) => roots.Contains(obj);

    internal int RootIndex(SceneObject obj) => roots.IndexOf(obj);

    /// <summary>
    /// Destroys every root now. Objects made by the call-ins of the teardown (OnDisable, OnDestroy) join
    /// this scene too, so they are destroyed with it (and named in a warning) rather than left running
    /// where nothing can find them.
    /// </summary>
    internal void DestroyAllNow(Logger log)
    {
        const int MaxPasses = 8;
        for (int pass = 0; roots.Count > 0; pass++)
        {
            if (pass == MaxPasses)
            {
                log.Error($"Scene '{Name}': objects keep being made while it is torn down; {roots.Count} left, starting with '{roots[0].Name}'.");
                break;
            }
            if (pass > 0) log.Warning($"Scene '{Name}': '{roots[0].Name}' and {roots.Count - 1} more were made while it was torn down; they go with it.");
            for (int i = roots.Count - 1; i >= 0; i--)
            {
                if (i >= roots.Count) continue;
                roots[i].DestroyNow();
            }
        }
        roots.Clear();
    }
}

/// <summary>An asynchronous scene load: progress goes from 0 to 1 over a few frames, then the scene is active.</summary>
public sealed class SceneLoadOperation : IRoutineWait
{
    internal SceneLoadOperation(string sceneName, int frames)
    {
        SceneName = sceneName;
        TotalFrames = Math.Max(1, frames);
    }

    public string SceneName { get; }

    /// <summary>0 to 1; 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>When false the load holds at 0.9 until it is set to true.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Called once the new scene is active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal int TotalFrames { get; }

    internal int FramesDone;

    bool IRoutineWait.KeepWaiting => !IsDone;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
