namespace Anvil;

/// <summary>
/// A unit of behaviour on a scene object. The engine calls, in this order: <see cref="Awake"/> when
/// created on an active object (or when first activated), <see cref="OnEnable"/>, <see cref="Start"/>
/// before its first frame, <see cref="FixedUpdate"/> every physics step, the contact call-ins,
/// <see cref="Update"/> then <see cref="LateUpdate"/> every frame, <see cref="OnDisable"/> and
/// <see cref="OnDestroy"/>.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public Engine Engine => SceneObject.Engine;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>Scaled and unscaled frame time of this component's engine.</summary>
    protected EngineTime Time => SceneObject.Engine.Time;

    /// <summary>The engine log.</summary>
    protected Logger Log => SceneObject.Engine.Log;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed) return;
            enabled = value;
            Engine.Lifecycle.HierarchyChanged();
            if (SceneObject.ActiveInHierarchy)
            {
                if (value) Engine.Lifecycle.Activate(this);
                else Engine.Lifecycle.Deactivate(this);
            }
        }
    }

    /// <summary>Enabled on an active object, and neither destroyed nor waiting for destruction.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject.ActiveInHierarchy && !IsDestroyPending;

    /// <summary>
    /// <see cref="IsActiveAndEnabled"/> for the frame loop, which knows whether any object waits for
    /// destruction (<paramref name="anyPending"/>) without asking the engine once per component.
    /// </summary>
    internal bool RunsNow(bool anyPending) =>
        enabled && !IsDestroyed && SceneObject.ActiveInHierarchy && !DestroyQueued && (!anyPending || !SceneObject.IsDestroyPendingInHierarchy);

    /// <summary>True once this component's destruction, or its object's or an ancestor's, has been asked for.</summary>
    public bool IsDestroyPending => DestroyQueued || SceneObject.IsDestroyPendingInHierarchy;

    public bool IsDestroyed { get; internal set; }

    private bool idle, wakesOnInput, wakesOnKeys;

    /// <summary>
    /// While true the frame loop calls none of this component's <see cref="Update"/>, <see cref="LateUpdate"/>
    /// and <see cref="FixedUpdate"/>, so a component with nothing to do costs a frame nothing. Set it false
    /// on the event that gives it work again: it then runs from the next call-in on (in this very phase when
    /// it comes later in creation order than the one running). Main thread only.
    /// </summary>
    public bool Idle
    {
        get => idle;
        set
        {
            if (idle == value) return;
            idle = value;
            SceneObject?.Engine.Lifecycle.Refresh(this);
        }
    }

    /// <summary>
    /// Stops <see cref="Idle"/> on every key or pointer edge (down or up) the host reports, before the frame
    /// that sees it: for components that act on input and otherwise sleep.
    /// </summary>
    public bool WakesOnInput
    {
        get => wakesOnInput;
        set
        {
            if (wakesOnInput == value) return;
            wakesOnInput = value;
            SceneObject?.Engine.Lifecycle.SetWakesOnInput(this, value);
        }
    }

    /// <summary>
    /// Stops <see cref="Idle"/> on every key edge (down or up) the host reports, before the frame that sees
    /// it, and not on pointer edges: for components that act on keys alone, so a tap leaves them asleep.
    /// </summary>
    public bool WakesOnKeys
    {
        get => wakesOnKeys;
        set
        {
            if (wakesOnKeys == value) return;
            wakesOnKeys = value;
            SceneObject?.Engine.Lifecycle.SetWakesOnKeys(this, value);
        }
    }

    // Creation order, which call-ins the type overrides, and whether it is in their lists now.
    internal long Serial;
    internal Lifecycle.CallIns CallIns;
    internal bool Running;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool DestroyQueued;

    // Set once a scheduled call or a routine was ever started for this component, so that stopping
    // them all (when it is deactivated or destroyed) scans those lists only for components that use them.
    internal bool HasScheduled, HasRoutines;

    internal Lifecycle.Farewells Farewells;
    internal int LifecycleSlot = -1;

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>A collision with a non-trigger collider began.</summary>
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }

    /// <summary>A collision with a non-trigger collider ended.</summary>
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }

    /// <summary>A trigger overlap began (this or the other collider is a trigger).</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }

    /// <summary>A trigger overlap ended.</summary>
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>Asks for this component's destruction at the end of the frame.</summary>
    public void Destroy() => Engine.Lifecycle.QueueDestroy(this);

    // Scheduled calls, keyed by the name of the method behind the action.

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(Action action, float delay) => Engine.Scheduler.Add(this, action, delay, -1f, realTime: false);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> scaled seconds, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float rate)
    {
        if (rate <= 0)
        {
            Log.Error($"InvokeRepeating needs a positive rate: {action.Method.Name} on '{Name}'.");
            return;
        }
        Engine.Scheduler.Add(this, action, delay, rate, realTime: false);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> real seconds, whatever the time scale.</summary>
    public void InvokeRealtime(Action action, float delay) => Engine.Scheduler.Add(this, action, delay, -1f, realTime: true);

    /// <summary>Cancels this component's scheduled calls of the method named <paramref name="methodName"/>.</summary>
    public void CancelInvoke(string methodName) => Engine.Scheduler.Cancel(this, methodName);

    /// <summary>Cancels all of this component's scheduled calls.</summary>
    public void CancelInvoke() => Engine.Scheduler.Cancel(this, null);

    public bool IsInvoking(string methodName) => Engine.Scheduler.IsPending(this, methodName);

    // Routines.

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => Engine.Routines.Stop(routine);

    public void StopAllRoutines() => Engine.Routines.StopAll(this);
}
