namespace Anvil;

/// <summary>
/// Runs every tween of the engine once per frame, after routines and before late updates. Tweens follow
/// scaled time unless <see cref="Tween.SetUpdate"/> asks for real time, so a time scale of 0 freezes
/// them. Tweens advance in the order they were started, so when two tweens drive the same value the
/// newer one has the last word. Callbacks may start and kill tweens freely: tweens started during the
/// update wait for the next frame. A tween whose target object is destroyed stops silently.
/// </summary>
/// <remarks>Start transform tweens with the <see cref="TransformTweens"/> extensions, anything else with <c>To</c>.</remarks>
public sealed class TweenSystem
{
    private readonly Engine engine;
    private readonly List<Tween> tweens = new();
    private int activeCount;

    internal TweenSystem(Engine engine) => this.engine = engine;

    /// <summary>Tweens and delayed calls not yet completed or killed (for tests and leak checks).</summary>
    public int ActiveCount => activeCount;

    internal Logger Log => engine.Log;

    /// <summary>Tweens a float through <paramref name="getter"/> and <paramref name="setter"/> (a fill amount, an alpha).</summary>
    /// <param name="target">The object the value belongs to, for <see cref="Kill"/>; a destroyed scene object, component or transform stops the tween.</param>
    /// <param name="getter">Reads the current value when the tween starts.</param>
    /// <param name="setter">Writes the tweened value every frame.</param>
    /// <param name="end">The value to reach (an offset with <see cref="Tween.SetRelative"/>).</param>
    /// <param name="duration">Seconds, or a speed in units per second with <see cref="Tween.SetSpeedBased"/>.</param>
    public Tween To(object? target, Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new ValueTween<float, FloatMath>(this, target, getter, setter, end, duration));

    /// <summary>Tweens a vector through <paramref name="getter"/> and <paramref name="setter"/>.</summary>
    /// <inheritdoc cref="To(object?, Func{float}, Action{float}, float, float)" path="/param"/>
    public Tween To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new ValueTween<Vector3, Vector3Math>(this, target, getter, setter, end, duration));

    /// <summary>Tweens a colour through <paramref name="getter"/> and <paramref name="setter"/>.</summary>
    /// <inheritdoc cref="To(object?, Func{float}, Action{float}, float, float)" path="/param"/>
    public Tween To(object? target, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new ValueTween<Color, ColorMath>(this, target, getter, setter, end, duration));

    /// <summary>
    /// Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds of scaled time, or of
    /// real time when <paramref name="realTime"/> is set (then it also runs while the time scale is 0).
    /// Killing the returned tween cancels the call; with a <paramref name="target"/>, so do
    /// <see cref="Kill"/> on it and its destruction.
    /// </summary>
    public Tween DelayedCall(float delay, Action callback, bool realTime = false, object? target = null) =>
        Add(new CallbackTween(this, target, delay)).SetUpdate(realTime).OnComplete(callback);

    /// <summary>
    /// Kills every active tween of <paramref name="target"/>. Without <paramref name="complete"/> the target
    /// stays where it is and no callback runs; with it each tween jumps to its end and calls back.
    /// </summary>
    /// <returns>The number of tweens stopped.</returns>
    public int Kill(object target, bool complete = false)
    {
        int stopped = 0;
        // Callbacks of completed tweens may start new ones; those are not part of this kill.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            stopped++;
        }
        return stopped;
    }

    /// <summary>Kills every active tween and delayed call; see <see cref="Kill"/>.</summary>
    public int KillAll(bool complete = false)
    {
        int stopped = 0;
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            if (!tweens[i].IsActive) continue;
            tweens[i].Kill(complete);
            stopped++;
        }
        return stopped;
    }

    /// <summary>True when <paramref name="target"/> has an active tween.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in tweens)
            if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.IsActive) t.Advance(scaledDelta, unscaledDelta);
        }
        RemoveEnded();
    }

    internal void OnRetired() => activeCount--;

    /// <summary>Seconds as given, or 0 with a warning when negative or not a number.</summary>
    internal float CheckedSeconds(float seconds, string what)
    {
        if (seconds >= 0f && float.IsFinite(seconds)) return seconds;
        engine.Log.Warning($"A tween {what} of {seconds} seconds is invalid; 0 is used.");
        return 0f;
    }

    internal Tween Add(Tween tween)
    {
        tweens.Add(tween);
        activeCount++;
        return tween;
    }

    /// <summary>Drops ended tweens in place, keeping the order of the rest.</summary>
    private void RemoveEnded()
    {
        int kept = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive) continue;
            tweens[kept++] = t;
        }
        if (kept < tweens.Count) tweens.RemoveRange(kept, tweens.Count - kept);
    }
}
