using System.Runtime.CompilerServices;
using System.Collections.Concurrent;
using System.Reflection;

namespace Anvil;

/// <summary>
/// Drives the call-ins of every component: wakes and enables them, starts them before their first
/// frame, runs the per-frame and per-step call-ins in creation order, and destroys what was asked
/// for at the end of the frame. Only components that override a call-in, are enabled on an active
/// object and are not <see cref="Component.Idle"/> are visited for it, so a frame costs what has work to do.
/// </summary>
public sealed class Lifecycle
{
    [Flags]
    internal enum CallIns : byte { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4 }

    private static readonly ConcurrentDictionary<Type, CallIns> OverridesByType = new();

    [Flags]
    internal enum Farewells : byte { None = 0, OnDisable = 1, OnDestroy = 2 }

    // Which of the call-ins that end a component's life its type overrides: the others need no call, which
    // a teardown of thousands of components notices.
    private static readonly ConcurrentDictionary<Type, Farewells> FarewellsByType = new();

    private readonly Engine engine;
    // Components that take each call-in now, in creation order; they join and leave as they are
    // enabled, disabled, idled, woken and destroyed.
    private readonly CallInList updaters = new();
    private readonly CallInList fixedUpdaters = new();
    private readonly CallInList lateUpdaters = new();
    // The list a phase is walking and where it is, so components joining or leaving meanwhile keep the walk in step.
    private CallInList? walking;
    private int cursor;
    private long nextSerial;
    // Components woken by every key or pointer edge the host reports.
    private readonly List<Component> inputWakers = new();
    // Components woken by every key edge, and not by the pointer.
    private readonly List<Component> keyWakers = new();
    private readonly List<Component> toStart = new();
    private readonly List<Component> starting = new();
    private readonly List<SceneObject> objectsToDestroy = new();
    private readonly List<Component> componentsToDestroy = new();
    private readonly List<SceneObject> destroying = new();

    internal Lifecycle(Engine engine) => this.engine = engine;

    /// <summary>Live components known to the engine (for leak checks).</summary>
    public int ComponentCount { get; private set; }

    internal void Register(Component c)
    {
        ComponentCount++;
        c.Serial = ++nextSerial;
        c.CallIns = OverridesByType.GetOrAdd(c.GetType(), FindOverrides);
        c.Farewells = FarewellsByType.GetOrAdd(c.GetType(), FindFarewells);
        if (c.WakesOnInput) inputWakers.Add(c);
        if (c.WakesOnKeys) keyWakers.Add(c);
    }

    /// <summary>Puts a component into the call-in lists it belongs to now, or takes it out.</summary>
    internal void Refresh(Component c)
    {
        if (c.Serial == 0) return;
        bool runs = c.EnabledCalled && !c.Idle && !c.IsDestroyed && c.CallIns != CallIns.None;
        if (runs == c.Running) return;
        c.Running = runs;
        if ((c.CallIns & CallIns.Update) != 0) Place(updaters, c, runs);
        if ((c.CallIns & CallIns.FixedUpdate) != 0) Place(fixedUpdaters, c, runs);
        if ((c.CallIns & CallIns.LateUpdate) != 0) Place(lateUpdaters, c, runs);
    }

    private void Place(CallInList list, Component c, bool add)
    {
        // The lists are in creation order: the first with a later serial is where c goes (or is).
        int lo = list.PlaceOf(c);
        if (add) list.Insert(lo, c);
        else if (lo < list.Count && list[lo] == c) list.RemoveAt(lo);
        else return;
        // One joining or leaving at or before the walk's place shifts it, so nothing is skipped or called twice.
        if (list == walking && lo <= cursor) cursor += add ? 1 : -1;
    }

    internal void SetWakesOnInput(Component c, bool wakes) => SetWaker(inputWakers, c, wakes);

    internal void SetWakesOnKeys(Component c, bool wakes) => SetWaker(keyWakers, c, wakes);

    private static void SetWaker(List<Component> wakers, Component c, bool wakes)
    {
        if (c.Serial == 0 || c.IsDestroyed) return;
        if (wakes) wakers.Add(c);
        else wakers.Remove(c);
    }

    /// <summary>The host reported a key or the pointer going down or up: the components waiting for it wake.</summary>
    internal void WakeOnInput(bool key)
    {
        for (int i = 0; i < inputWakers.Count; i++) inputWakers[i].Idle = false;
        if (key)
            for (int i = 0; i < keyWakers.Count; i++) keyWakers[i].Idle = false;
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
        Refresh(c);
        Call(c, static x => x.OnEnable(), "OnEnable");
        if (!c.Started && !c.IsDestroyed && c.LifecycleSlot < 0)
        {
            c.LifecycleSlot = 0;
            toStart.Add(c);
        }
    }

    // Teardown code runs in bursts of thousands of calls, once per level: it is compiled optimised at once
    // rather than creeping through the slower tiers over the first several levels of a session.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Deactivate(Component c)
    {
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Refresh(c);
            if ((c.Farewells & Farewells.OnDisable) != 0) CallOnDisable(c);
        }
        // An inactive object runs no routines; a merely disabled component keeps its own.
        if (!c.SceneObject.ActiveInHierarchy) engine.Routines.StopAll(c);
    }

    internal void QueueDestroy(SceneObject obj) => objectsToDestroy.Add(obj);

    /// <summary>
    /// A count that moves on every change to which objects and components are active, enabled or
    /// waiting to be destroyed, to an object's layer, and to a parent's children or their order. A
    /// reading of those cached with the count is still good while the count holds.
    /// </summary>
    public int HierarchyVersion { get; private set; }

    // Whatever changes the hierarchy can change what a tap hits too, so the UI's hit lists follow it.
    internal void HierarchyChanged()
    {
        HierarchyVersion++;
        engine.Ui.LayoutChanged();
    }

    /// <summary>Objects wait for destruction: only then is a pending flag worth looking up the chain for.</summary>
    internal bool HasPendingObjects => objectsToDestroy.Count > 0;

    internal void QueueDestroy(Component c)
    {
        if (c.DestroyQueued || c.IsDestroyed) return;
        c.DestroyQueued = true;
        HierarchyChanged();
        componentsToDestroy.Add(c);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Refresh(c);
            if ((c.Farewells & Farewells.OnDisable) != 0) CallOnDisable(c);
        }
        if (c.Awoken && (c.Farewells & Farewells.OnDestroy) != 0) CallOnDestroy(c);
        c.IsDestroyed = true;
        HierarchyChanged();
        Refresh(c);
        if (c.WakesOnInput) inputWakers.Remove(c);
        if (c.WakesOnKeys) keyWakers.Remove(c);
        ComponentCount--;
        engine.Scheduler.CancelOwner(c);
        engine.Routines.StopAll(c);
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

    private void RunPhase(CallInList list, CallIns phase)
    {
        if (list.Count == 0) return;
        var outer = walking;
        int outerCursor = cursor;
        walking = list;
        // Components that join during the phase and come later in the order run in it, as before they left;
        // those made meanwhile have not started and wait for the next frame.
        for (cursor = 0; cursor < list.Count; cursor++)
        {
            var c = list[cursor];
            if (!c.Started || !c.RunsNow(objectsToDestroy.Count > 0)) continue;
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
        walking = outer;
        cursor = outerCursor;
    }

    /// <summary>Carries out destruction asked for during the frame.</summary>
    internal void FlushDestroyed()
    {
        if (objectsToDestroy.Count == 0 && componentsToDestroy.Count == 0) return;
        engine.Physics.BeginTeardown(objectsToDestroy);
        try { DestroyQueued(); }
        finally { engine.Physics.EndTeardown(); }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DestroyQueued()
    {
        while (objectsToDestroy.Count > 0 || componentsToDestroy.Count > 0)
        {
            destroying.Clear();
            destroying.AddRange(objectsToDestroy);
            objectsToDestroy.Clear();
            HierarchyChanged();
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

    // Called directly, not through a delegate as the rarer call-ins are: a teardown makes thousands.
    private void CallOnDisable(Component c)
    {
        try { c.OnDisable(); }
        catch (Exception ex)
        {
            engine.Log.Error($"OnDisable of {c.GetType().Name} on '{c.Name}' failed: {ex}");
        }
    }

    private void CallOnDestroy(Component c)
    {
        try { c.OnDestroy(); }
        catch (Exception ex)
        {
            engine.Log.Error($"OnDestroy of {c.GetType().Name} on '{c.Name}' failed: {ex}");
        }
    }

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

    private static Farewells FindFarewells(Type type)
    {
        var result = Farewells.None;
        if (Overrides(type, nameof(Component.OnDisable))) result |= Farewells.OnDisable;
        if (Overrides(type, nameof(Component.OnDestroy))) result |= Farewells.OnDestroy;
        return result;
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
