using Anvil;

/// <summary>
/// A component base that gives each derived type one instance per engine, found in the loaded
/// scenes or created on first use.
/// </summary>
public abstract class SingletonBehaviour<T> : Component where T : Component, new()
{
    private static readonly PerEngine<T?> cached = new();

    private static T? instance
    {
        get => cached.Value;
        set => cached.Value = value;
    }

    /// <summary>The instance of T: the cached one, else the first active one in the scenes, else a new one.</summary>
    public static T Instance
    {
        get
        {
            // One read of the cell: it is looked up per engine.
            var kept = instance;
            if (kept.IsAlive()) return kept!;
            var engine = Engine.Current ?? throw new InvalidOperationException("No engine is running.");
            instance = engine.FindObjectOfType<T>();
            if (instance is null)
            {
                string name = typeof(T).FullName!;
                engine.Log.Error(name + "is nothing");
                instance = new SceneObject(engine, name).AddComponent<T>();
            }
            return instance;
        }
    }

    /// <summary>True when an instance is cached and alive. Does not search.</summary>
    public static bool Exists() => instance.IsAlive();

    /// <summary>Creation hook: keeps the first instance and removes a later duplicate.</summary>
    protected override void Awake() => CheckInstance();

    /// <summary>True when this is the instance; otherwise destroys this component (not its object).</summary>
    protected bool CheckInstance()
    {
        if (ReferenceEquals(Instance, this)) return true;
        Destroy();
        return false;
    }

    /// <summary>Forgets the cached instance; the next <see cref="Instance"/> looks again.</summary>
    public void Reset() => instance = null;
}
