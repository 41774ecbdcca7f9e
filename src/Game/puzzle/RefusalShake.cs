using Anvil;

namespace Zarvek;

/// <summary>
/// A short side-to-side shake of an object's local x, dying away: how a refused tap looks (a locked
/// screw, a hole that does not line up). Real time, so it shows the same at any time scale; the object
/// ends where it started.
/// </summary>
public sealed class RefusalShake : Component
{
    public const float Seconds = 0.35f;

    /// <summary>Farthest swing, in the object's local units.</summary>
    public const float Amplitude = 0.08f;

    private float left;
    private float restX;

    /// <summary>True while the shake runs.</summary>
    public bool IsShaking => left > 0f;

    /// <summary>Shakes <paramref name="target"/> (again from the start when it already shakes).</summary>
    public static void Play(Transform target)
    {
        var obj = target.SceneObject;
        var shake = obj.GetComponent<RefusalShake>() ?? obj.AddComponent<RefusalShake>();
        if (!shake.IsShaking) shake.restX = target.LocalPosition.X;
        shake.left = Seconds;
        shake.Idle = false;
    }

    protected override void Update()
    {
        // Only a shake on show gives it work.
        if (left <= 0f)
        {
            Idle = true;
            return;
        }
        left = MathF.Max(0f, left - Time.UnscaledDeltaTime);
        Transform.LocalPosition = Transform.LocalPosition with { X = restX + Offset(left, Seconds, Amplitude) };
    }

    /// <summary>
    /// The swing of a shake of <paramref name="seconds"/> with <paramref name="left"/> still to run:
    /// fast, dying away, and 0 once it ends, so the shaken thing comes back to rest.
    /// </summary>
    public static float Offset(float left, float seconds, float amplitude)
    {
        if (left <= 0f) return 0f;
        return MathF.Sin((seconds - left) * 60f) * amplitude * (left / seconds);
    }
}
