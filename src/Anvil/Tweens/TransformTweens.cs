namespace Anvil;

/// <summary>
/// Starts tweens of a transform on its engine's <see cref="TweenSystem"/>; the transform is the tween's
/// target, so <see cref="KillTweens"/> (or <see cref="TweenSystem.Kill"/>) stops them all. Each returns
/// the <see cref="Tween"/> to configure: ease (default <see cref="Ease.OutQuad"/>), loops, delay, speed,
/// real time, relative end, callbacks.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 end, float duration) =>
        Tweens(transform).To(transform, () => transform.Position, v => transform.Position = v, end, duration);

    /// <summary>Moves the local position to <paramref name="end"/>.</summary>
    public static Tween TweenLocalMove(this Transform transform, Vector3 end, float duration) =>
        Tweens(transform).To(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, end, duration);

    /// <summary>Moves the world x only; a tween of another axis may run beside it.</summary>
    public static Tween TweenMoveX(this Transform transform, float end, float duration) =>
        Tweens(transform).To(transform, () => transform.Position.X, x => transform.Position = transform.Position with { X = x }, end, duration);

    /// <summary>Moves the world y only; a tween of another axis may run beside it.</summary>
    public static Tween TweenMoveY(this Transform transform, float end, float duration) =>
        Tweens(transform).To(transform, () => transform.Position.Y, y => transform.Position = transform.Position with { Y = y }, end, duration);

    /// <summary>Moves the local x only; a tween of another axis may run beside it.</summary>
    public static Tween TweenLocalMoveX(this Transform transform, float end, float duration) =>
        Tweens(transform).To(transform, () => transform.LocalPosition.X, x => transform.LocalPosition = transform.LocalPosition with { X = x }, end, duration);

    /// <summary>Moves the local y only; a tween of another axis may run beside it.</summary>
    public static Tween TweenLocalMoveY(this Transform transform, float end, float duration) =>
        Tweens(transform).To(transform, () => transform.LocalPosition.Y, y => transform.LocalPosition = transform.LocalPosition with { Y = y }, end, duration);

    /// <summary>
    /// Turns the world Euler angles (degrees) to <paramref name="end"/>, or by it in the add modes. Speed-based,
    /// the speed is in degrees per second over the length of the angle change.
    /// </summary>
    public static Tween TweenRotate(this Transform transform, Vector3 end, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(transform, () => transform.EulerAngles, v => transform.EulerAngles = v, end, duration, mode);

    /// <summary>Turns the local Euler angles (degrees); see <see cref="TweenRotate"/>.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 end, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(transform, () => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, end, duration, mode);

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 end, float duration) =>
        Tweens(transform).To(transform, () => transform.LocalScale, v => transform.LocalScale = v, end, duration);

    /// <summary>Scales the local scale uniformly to <paramref name="end"/> on every axis.</summary>
    public static Tween TweenScale(this Transform transform, float end, float duration) =>
        transform.TweenScale(new Vector3(end), duration);

    /// <summary>Kills every tween of this transform; see <see cref="TweenSystem.Kill"/>.</summary>
    /// <returns>The number of tweens stopped.</returns>
    public static int KillTweens(this Transform transform, bool complete = false) => Tweens(transform).Kill(transform, complete);

    private static Tween Rotate(Transform transform, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, RotateMode mode)
    {
        var tweens = Tweens(transform);
        return tweens.Add(new RotationTween(tweens, transform, getter, setter, end, duration, mode));
    }

    private static TweenSystem Tweens(Transform transform) => transform.SceneObject.Engine.Tweens;
}
