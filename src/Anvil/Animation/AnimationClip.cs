namespace Anvil;

/// <summary>A property of a transform that an <see cref="AnimationClip"/> can drive.</summary>
public enum AnimatedProperty
{
    /// <summary>Local Euler rotation about z, in degrees.</summary>
    RotationZ = 0,
    /// <summary>Local position x.</summary>
    PositionX = 1,
    /// <summary>Local position y.</summary>
    PositionY = 2,
    /// <summary>Local scale x.</summary>
    ScaleX = 3,
    /// <summary>Local scale y.</summary>
    ScaleY = 4,
}

/// <summary>One key of a curve: the value at a time in seconds from the clip's start.</summary>
public readonly record struct AnimationKey(float Time, float Value);

/// <summary>
/// A named motion of a transform: curves of keys over <see cref="Length"/> seconds, interpolated
/// linearly, played once (holding the last keys) or looped. A value keyed past a full turn (0 to 360)
/// turns that far, so a looping spin is two keys.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<(AnimatedProperty Property, AnimationKey[] Keys)> curves = new();

    /// <summary>A clip named <paramref name="name"/> lasting <paramref name="length"/> seconds (at least one frame's worth).</summary>
    public AnimationClip(string name, float length, bool loop)
    {
        Name = name;
        Length = float.IsFinite(length) && length > 1e-4f ? length : 1e-4f;
        Loop = loop;
    }

    /// <summary>The name the clip is played by.</summary>
    public string Name { get; }

    /// <summary>Seconds from the first key time to the end of one pass.</summary>
    public float Length { get; }

    /// <summary>True to start over at the end; false to stop there holding the last values.</summary>
    public bool Loop { get; }

    /// <summary>Number of curves.</summary>
    public int CurveCount => curves.Count;

    /// <summary>Adds a curve; keys are sorted by time. A curve without keys is ignored.</summary>
    public AnimationClip AddCurve(AnimatedProperty property, params AnimationKey[] keys)
    {
        if (keys.Length == 0) return this;
        var sorted = (AnimationKey[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        curves.Add((property, sorted));
        return this;
    }

    /// <summary>A clip that turns the object about z by <paramref name="degrees"/> every <paramref name="seconds"/>, forever.</summary>
    public static AnimationClip Spin(string name, float seconds, float degrees) =>
        new AnimationClip(name, seconds, loop: true).AddCurve(AnimatedProperty.RotationZ, new(0f, 0f), new(seconds, degrees));

    /// <summary>Sets the clip's values at <paramref name="time"/> seconds into a pass on <paramref name="target"/>.</summary>
    public void Sample(Transform target, float time)
    {
        for (int c = 0; c < curves.Count; c++)
        {
            var (property, keys) = curves[c];
            Apply(target, property, Evaluate(keys, time));
        }
    }

    private static float Evaluate(AnimationKey[] keys, float time)
    {
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (time > b.Time) continue;
            var a = keys[i - 1];
            float span = b.Time - a.Time;
            return span <= 0f ? b.Value : a.Value + (b.Value - a.Value) * ((time - a.Time) / span);
        }
        return keys[^1].Value;
    }

    private static void Apply(Transform target, AnimatedProperty property, float value)
    {
        switch (property)
        {
            case AnimatedProperty.RotationZ:
                target.LocalEulerAngles = target.LocalEulerAngles with { Z = value };
                break;
            case AnimatedProperty.PositionX:
                target.LocalPosition = target.LocalPosition with { X = value };
                break;
            case AnimatedProperty.PositionY:
                target.LocalPosition = target.LocalPosition with { Y = value };
                break;
            case AnimatedProperty.ScaleX:
                target.LocalScale = target.LocalScale with { X = value };
                break;
            case AnimatedProperty.ScaleY:
                target.LocalScale = target.LocalScale with { Y = value };
                break;
        }
    }
}
