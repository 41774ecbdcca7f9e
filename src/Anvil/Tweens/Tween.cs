namespace Anvil;

/// <summary>
/// A running tween: a handle to configure with the fluent setters right after it is started (before the
/// next frame's tween update, when it reads its start value) and to query or stop later. A handle
/// belongs to one tween for good; it is never reused, so holding it after the tween ended is safe.
/// </summary>
/// <remarks>
/// Defaults: ease <see cref="Ease.OutQuad"/>, one loop, no delay, scaled time, absolute end value.
/// The start value is read when the tween starts (after its delay), so a tween started while another
/// moves the same property begins from the current value.
/// </remarks>
public abstract class Tween
{
    /// <summary>Progress this close to the end counts as the end, so float frame sums do not add a frame.</summary>
    private const float EndTolerance = 1e-5f;

    private readonly TweenSystem system;
    private Action? onStart;
    private Action? onComplete;
    private float position;
    private float delayLeft;
    private State state = State.Active;
    private bool started;
    private bool paused;

    private enum State { Active, Completed, Killed }

    private protected Tween(TweenSystem system, object? target, float duration)
    {
        this.system = system;
        Target = target;
        Duration = duration;
    }

    /// <summary>The object this tween animates, used by <see cref="TweenSystem.Kill"/>; may be null.</summary>
    public object? Target { get; }

    /// <summary>Seconds per loop. For a speed-based tween this is the speed until the tween starts.</summary>
    public float Duration { get; private set; }

    /// <summary>Seconds of waiting before the tween starts.</summary>
    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops { get; private set; }

    public bool IsSpeedBased { get; private set; }

    /// <summary>True when the tween follows real time and ignores the time scale.</summary>
    public bool IsRealTime { get; private set; }

    public bool IsRelative { get; private set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => state == State.Active;

    /// <summary>True while the tween is active and not paused (also during its delay).</summary>
    public bool IsPlaying => IsActive && !paused;

    /// <summary>True once the delay has passed and the start value has been read.</summary>
    public bool HasStarted => started;

    /// <summary>Sets the easing curve.</summary>
    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 or any negative: forever) in the given way.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = loopType;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; only before the tween starts.</summary>
    public Tween SetDelay(float seconds)
    {
        if (started) return this;
        Delay = system.CheckedSeconds(seconds, "delay");
        delayLeft = Delay;
        return this;
    }

    /// <summary>
    /// Reads the duration argument as a speed (units or degrees per second): when the tween starts its
    /// duration becomes the distance from the current value to the end value divided by that speed.
    /// Only before the tween starts.
    /// </summary>
    public Tween SetSpeedBased(bool speedBased = true)
    {
        if (!started) IsSpeedBased = speedBased;
        return this;
    }

    /// <summary>Follows real time (true: the time scale does not freeze it) or scaled time (false, the default).</summary>
    public Tween SetUpdate(bool realTime)
    {
        IsRealTime = realTime;
        return this;
    }

    /// <summary>Reads the end value as an offset from the start value; only before the tween starts.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (!started) IsRelative = relative;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> when the tween starts, after its delay.</summary>
    public Tween OnStart(Action? action)
    {
        onStart = action;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> once when the last loop ends (not when killed).</summary>
    public Tween OnComplete(Action? action)
    {
        onComplete = action;
        return this;
    }

    /// <summary>Stops advancing until <see cref="Play"/>.</summary>
    public Tween Pause()
    {
        paused = true;
        return this;
    }

    public Tween Play()
    {
        paused = false;
        return this;
    }

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> the target stays where it is and no callback
    /// runs; with it the tween jumps to its end and its completion callback runs.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Complete();
        else Retire(State.Killed);
    }

    /// <summary>
    /// Jumps to the end value and runs the completion callback. A tween that loops forever ends at the
    /// end of its current loop.
    /// </summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (IsTargetGone()) { Retire(State.Killed); return; }
        if (!started && !Start()) return;
        if (ApplySafely(Loops > 0 ? Loops - 1 : CompletedLoops, 1f)) Finish();
    }

    /// <summary>Advances by this frame's delta; called by the system only for active tweens.</summary>
    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (IsTargetGone()) { Retire(State.Killed); return; }
        if (paused) return;
        float dt = IsRealTime ? unscaledDelta : scaledDelta;
        if (!started)
        {
            delayLeft -= dt;
            if (delayLeft > EndTolerance) return;
            dt = -delayLeft;
            if (!Start()) return;
        }
        position += dt;
        while (position >= Duration - EndTolerance)
        {
            CompletedLoops++;
            if (Loops > 0 && CompletedLoops >= Loops)
            {
                if (ApplySafely(Loops - 1, 1f)) Finish();
                return;
            }
            position = Duration > 0 ? MathF.Max(0f, position - Duration) : 0f;
            // A zero-length endless tween plays one loop per frame instead of spinning here forever.
            if (Duration <= 0) break;
        }
        ApplySafely(CompletedLoops, Duration > 0 ? position / Duration : 1f);
    }

    /// <summary>Reads the start value and works out the end; returns the distance to cover.</summary>
    private protected abstract float Begin();

    /// <summary>Writes the value at <paramref name="progress"/> (eased) of a loop, counted from the start value.</summary>
    private protected abstract void Apply(float progress);

    /// <summary>The eased amount of the start-to-end change to apply in loop <paramref name="loop"/> at linear <paramref name="t"/>.</summary>
    private float Progress(int loop, float t)
    {
        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float eased = Easing.Evaluate(Ease, backwards ? 1f - t : t);
        return LoopType == LoopType.Incremental ? loop + eased : eased;
    }

    private bool Start()
    {
        started = true;
        float distance;
        try { distance = Begin(); }
        catch (Exception ex) { return Fail(ex); }
        if (!IsSpeedBased) Duration = system.CheckedSeconds(Duration, "duration");
        else if (Duration > 0f && float.IsFinite(Duration)) Duration = distance / Duration;
        else
        {
            system.Log.Warning($"A speed-based tween of {Describe()} has speed {Duration}; it ends at once.");
            Duration = 0f;
        }
        Invoke(onStart, "start");
        return IsActive;
    }

    private bool ApplySafely(int loop, float t)
    {
        try { Apply(Progress(loop, t)); }
        catch (Exception ex) { return Fail(ex); }
        return true;
    }

    private void Finish()
    {
        Retire(State.Completed);
        Invoke(onComplete, "completion");
    }

    private void Invoke(Action? action, string what)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception ex) { system.Log.Error($"A tween {what} callback of {Describe()} failed: {ex.GetType().Name}: {ex.Message}"); }
    }

    private bool Fail(Exception ex)
    {
        system.Log.Error($"A tween of {Describe()} failed and was stopped: {ex.Message}");
        Retire(State.Killed);
        return false;
    }

    private void Retire(State final)
    {
        if (!IsActive) return;
        state = final;
        system.OnRetired();
    }

    private bool IsTargetGone() => Target switch
    {
        // Waiting for destruction is as good as gone: it would be killed uncompleted at the end of the frame anyway.
        Transform t => t.SceneObject.IsDestroyed || t.SceneObject.IsDestroyPendingInHierarchy,
        SceneObject o => o.IsDestroyed || o.IsDestroyPendingInHierarchy,
        Component c => c.IsDestroyed || c.IsDestroyPending,
        _ => false,
    };

    private string Describe() => Target switch
    {
        Transform t => $"'{t.SceneObject.Name}'",
        null => "no target",
        _ => $"'{Target}'",
    };
}
