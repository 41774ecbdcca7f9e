namespace Anvil;

/// <summary>
/// An object of a scene: a name, a tag, a physics layer, an active flag, a transform and components.
/// A new object joins the active scene of the current engine (or its parent's scene).
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private int layer;

    public SceneObject(string name = "SceneObject", Transform? parent = null)
        : this(Engine.Current ?? throw new InvalidOperationException("No engine is running."), name, parent)
    {
    }

    public SceneObject(Engine engine, string name, Transform? parent = null)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        if (parent is not null)
        {
            Scene = parent.SceneObject.Scene;
            Transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            Scene = engine.Scenes.Active;
            Scene.AddRoot(this);
        }
        ActiveInHierarchy = activeSelf && (parent?.SceneObject.ActiveInHierarchy ?? true);
    }

    public Engine Engine { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 to 31. Colliders of this object pick up a change at the next physics step.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
            if (layer == value) return;
            layer = value;
            Engine.Lifecycle.HierarchyChanged();
            Transform.NotifyPhysics();
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to; the engine's persistent scene once marked to survive loads.</summary>
    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True once destruction has been asked for (it takes effect at the end of the frame).</summary>
    public bool IsDestroyPending { get; private set; }

    /// <summary>
    /// True once destruction has been asked for this object or an ancestor. From then until it is gone at
    /// the end of the frame it still counts as present, but takes no call-ins, routine steps, scheduled
    /// calls, tween steps or taps, and is not drawn, so a closed level cannot act on what replaced it.
    /// </summary>
    public bool IsDestroyPendingInHierarchy
    {
        get
        {
            if (!Engine.Lifecycle.HasPendingObjects) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.SceneObject.IsDestroyPending) return true;
            return false;
        }
    }

    /// <summary>True once the object is gone; it then counts as none.</summary>
    public bool IsDestroyed { get; private set; }

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component.");
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    private Component Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Object '{Name}' is destroyed.");
        c.SceneObject = this;
        components.Add(c);
        // The UI's hit test reads components, and a UI rectangle's scale.
        if (c is UiRect) Transform.ScalesUi = true;
        Engine.Lifecycle.HierarchyChanged();
        Engine.Lifecycle.Register(c);
        if (ActiveInHierarchy) Engine.Lifecycle.Activate(c);
        return c;
    }

    /// <summary>First live component of type T (class or interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every live component of type T to results.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First T on this object or a descendant, depth first; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        Engine.Lifecycle.HierarchyChanged();
        RefreshActive();
    }

    /// <summary>Asks for destruction at the end of the frame (children too).</summary>
    public void Destroy()
    {
        if (IsDestroyPending || IsDestroyed) return;
        IsDestroyPending = true;
        Engine.Lifecycle.HierarchyChanged();
        Engine.Lifecycle.QueueDestroy(this);
    }

    /// <summary>Keeps this root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        if (Transform.Parent is not null)
        {
            Engine.Log.Warning($"DontDestroyOnLoad only works for root objects: '{Name}'.");
            return;
        }
        Engine.Scenes.MoveToPersistent(this);
    }

    public override string ToString() => Name;

    internal void OnParentChanged()
    {
        Engine.Lifecycle.HierarchyChanged();
        var p = Transform.Parent;
        if (p is not null)
        {
            Scene?.RemoveRoot(this);
            SetSceneRecursive(p.SceneObject.Scene);
        }
        else if (Scene is not null && !Scene.HasRoot(this))
        {
            Scene.AddRoot(this);
        }
        RefreshActive();
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetSceneRecursive(scene);
    }

    internal void RefreshActive()
    {
        bool now = activeSelf && !IsDestroyed && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (now)
        {
            // Parents wake before children, components in the order they were added.
            for (int i = 0; i < components.Count; i++) Engine.Lifecycle.Activate(components[i]);
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.RefreshActive();
        }
        else
        {
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.RefreshActive();
            for (int i = 0; i < components.Count; i++) Engine.Lifecycle.Deactivate(components[i]);
        }
    }

    /// <summary>Runs the destruction call-ins now; children first.</summary>
    // Runs in bursts of thousands once per level: compiled optimised at once (see Lifecycle.Deactivate).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).SceneObject.DestroyNow();
        if (ActiveInHierarchy)
        {
            ActiveInHierarchy = false;
            for (int i = 0; i < components.Count; i++) Engine.Lifecycle.Deactivate(components[i]);
        }
        for (int i = 0; i < components.Count; i++) Engine.Lifecycle.DestroyComponentNow(components[i]);
        IsDestroyed = true;
        Engine.Lifecycle.HierarchyChanged();
        if (Transform.Parent is { } parent) parent.DetachChild(Transform);
        else Scene?.RemoveRoot(this);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);
}

/// <summary>Presence tests: a destroyed object or component counts as none.</summary>
public static class PresenceExtensions
{
    public static bool IsAlive(this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool IsAlive(this Component? component) => component is not null && !component.IsDestroyed;

    public static bool IsAlive(this Transform? transform) => transform is not null && !transform.SceneObject.IsDestroyed;
}
