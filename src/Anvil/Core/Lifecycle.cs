using System.Collections.Concurrent;
using System.Reflection;

namespace Anvil;

/// <summary>
/// Drives the call-ins of every component: wakes and enables them, starts them before their first
/// frame, runs the per-frame and per-step call-ins in creation order, and destroys what was asked
/// for at the end of the frame. Only components that override a call-in are visited for it.
/// </summary>
public sealed class Lifecycle
{
    [Flags]
    private enum CallIns { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4 }

    private static readonly ConcurrentDictionary<Type, CallIns> OverridesByType = new();

    private readonly Engine engine;
    private readonly List<Component?> updaters = new();
    private readonly List<Component?> fixedUpdaters = new();
    private readonly List<Component?> lateUpdaters = new();
    private readonly List<Component> toStart = new();
    private readonly List<Component> starting = new();
    private readonly List<SceneObject> objectsToDestroy = new();
    private readonly List<Component> componentsToDestroy = new();
    private readonly List<SceneObject> destroying = new();
    private bool needsCompaction;

    internal Lifecycle(Engine engine) => this.engine = engine;

    /// <summary>Live components known to the engine (for leak checks).</summary>
    public int ComponentCount { get; private set; }

    internal void Register(Component c)
    {
        ComponentCount++;
        var callIns = OverridesByType.GetOrAdd(c.GetType(), FindOverrides);
        if ((callIns & CallIns.Update) != 0) updaters.Add(c);
        if ((callIns & CallIns.FixedUpdate) != 0) fixedUpdaters.Add(c);
        if ((callIns & CallIns.LateUpdate) != 0) lateUpdaters.Add(c);
    }

    internal void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, static x => x.Awake(), "Awake");
            // Awake may have deactivated the object or disabled the component.
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.EnabledCalled) return;
        c.EnabledCalled = true;
        Call(c, static x => x.OnEnable(), "OnEnable");
        if (!c.Started && !c.IsDestroyed && c.LifecycleSlot < 0)
        {
            c.LifecycleSlot = 0;
            toStart.Add(c);
        }
    }

    internal void Deactivate(Component c)
    {
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Call(c, static x => x.OnDisable(), "OnDisable");
        }
        // An inactive object runs no routines; a merely disabled component keeps its own.
        if (!c.SceneObject.ActiveInHierarchy) engine.Routines.StopAll(c);
    }

    internal void QueueDestroy(SceneObject obj) => objectsToDestroy.Add(obj);

    /// <summary>Objects wait for destruction: only then is a pending flag worth looking up the chain for.</summary>
    internal bool HasPendingObjects => objectsToDestroy.Count > 0;

    internal void QueueDestroy(Component c)
    {
        if (c.DestroyQueued || c.IsDestroyed) return;
        c.DestroyQueued = true;
        componentsToDestroy.Add(c);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Call(c, static x => x.OnDisable(), "OnDisable");
        }
        if (c.Awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        engine.Ui.LayoutChanged();
        ComponentCount--;
        engine.Scheduler.CancelOwner(c);
        engine.Routines.StopAll(c);
        needsCompaction = true;
    }

    /// <summary>Calls Start on every component that became active since the last call.</summary>
    internal void RunStarts()
    {
        while (toStart.Count > 0)
        {
            starting.Clear();
            starting.AddRange(toStart);
            toStart.Clear();
            foreach (var c in starting)
            {
                c.LifecycleSlot = -1;
                if (c.Started || c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled)
                {
                    // Start waits until the component is next enabled.
                    continue;
                }
                c.Started = true;
                Call(c, static x => x.Start(), "Start");
            }
        }
        starting.Clear();
    }

    internal void RunFixedUpdate() => RunPhase(fixedUpdaters, CallIns.FixedUpdate);

    internal void RunUpdate() => RunPhase(updaters, CallIns.Update);

    internal void RunLateUpdate() => RunPhase(lateUpdaters, CallIns.LateUpdate);

    private void RunPhase(List<Component?> list, CallIns phase)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null || !c.Started || !c.RunsNow(objectsToDestroy.Count > 0)) continue;
            try
            {
                switch (phase)
                {
                    case CallIns.Update: c.Update(); break;
                    case CallIns.FixedUpdate: c.FixedUpdate(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception ex)
            {
                engine.Log.Error($"{phase} of {c.GetType().Name} on '{c.Name}' failed: {ex}");
            }
        }
    }

    /// <summary>Carries out destruction asked for during the frame, then forgets destroyed components.</summary>
    internal void FlushDestroyed()
    {
        if (objectsToDestroy.Count > 0 || componentsToDestroy.Count > 0)
        {
            engine.Physics.BeginTeardown();
            try { DestroyQueued(); }
            finally { engine.Physics.EndTeardown(); }
        }
        if (!needsCompaction) return;
        needsCompaction = false;
        Compact(updaters);
        Compact(fixedUpdaters);
        Compact(lateUpdaters);
    }

    private void DestroyQueued()
    {
        while (objectsToDestroy.Count > 0 || componentsToDestroy.Count > 0)
        {
            destroying.Clear();
            destroying.AddRange(objectsToDestroy);
            objectsToDestroy.Clear();
            foreach (var o in destroying) o.DestroyNow();
            destroying.Clear();

            for (int i = 0; i < componentsToDestroy.Count; i++)
            {
                var c = componentsToDestroy[i];
                DestroyComponentNow(c);
                c.SceneObject.RemoveComponent(c);
            }
            componentsToDestroy.Clear();
        }
    }

    private static void Compact(List<Component?> list) => list.RemoveAll(static c => c is null || c.IsDestroyed);

    private void Call(Component c, Action<Component> callIn, string name)
    {
        try { callIn(c); }
        catch (Exception ex)
        {
            engine.Log.Error($"{name} of {c.GetType().Name} on '{c.Name}' failed: {ex}");
        }
    }

    private static CallIns FindOverrides(Type type)
    {
        var result = CallIns.None;
        if (Overrides(type, nameof(Component.Update))) result |= CallIns.Update;
        if (Overrides(type, nameof(Component.FixedUpdate))) result |= CallIns.FixedUpdate;
        if (Overrides(type, nameof(Component.LateUpdate))) result |= CallIns.LateUpdate;
        return result;
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
