namespace Anvil;

/// <summary>A tween of one value reached through a getter and a setter.</summary>
internal class ValueTween<T, TMath> : Tween
    where T : struct
    where TMath : ITweenMath<T>
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly T endArgument;
    private T start;
    private T change;

    internal ValueTween(TweenSystem system, object? target, Func<T> getter, Action<T> setter, T end, float duration)
        : base(system, target, duration)
    {
        this.getter = getter;
        this.setter = setter;
        endArgument = end;
    }

    private protected sealed override float Begin()
    {
        start = ReadStart(getter());
        T end = IsRelative ? TMath.Add(start, endArgument) : endArgument;
        change = TMath.Subtract(ResolveEnd(start, end), start);
        return TMath.Length(change);
    }

    private protected sealed override void Apply(float progress) => setter(TMath.Add(start, TMath.Scale(change, progress)));

    /// <summary>The value the tween starts from, given the current one.</summary>
    private protected virtual T ReadStart(T current) => current;

    /// <summary>The value the tween ends at, given its start and the requested end.</summary>
    private protected virtual T ResolveEnd(T start, T end) => end;
}

/// <summary>A tween of Euler angles that honours a <see cref="RotateMode"/>.</summary>
internal sealed class RotationTween : ValueTween<Vector3, Vector3Math>
{
    private readonly RotateMode mode;

    internal RotationTween(TweenSystem system, Transform target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, RotateMode mode)
        : base(system, target, getter, setter, end, duration)
    {
        this.mode = mode;
        if (mode is RotateMode.WorldAxisAdd or RotateMode.LocalAxisAdd) SetRelative();
    }

    private protected override Vector3 ReadStart(Vector3 current) =>
        mode == RotateMode.FastBeyond360 ? new Vector3(Pose(current.X), Pose(current.Y), Pose(current.Z)) : current;

    private protected override Vector3 ResolveEnd(Vector3 start, Vector3 end) =>
        mode == RotateMode.Fast
            ? start + new Vector3(Mathf.WrapAngle(end.X - start.X), Mathf.WrapAngle(end.Y - start.Y), Mathf.WrapAngle(end.Z - start.Z))
            : end;

    /// <summary>An angle as the pose it shows, in [0, 360).</summary>
    private static float Pose(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0f) a += 360f;
        return a >= 360f ? 0f : a;
    }
}

/// <summary>A tween without a value: waits its duration, then completes (delayed calls).</summary>
internal sealed class CallbackTween : Tween
{
    internal CallbackTween(TweenSystem system, object? target, float delay) : base(system, target, delay) { }

    private protected override float Begin() => 0f;

    private protected override void Apply(float progress) { }
}
