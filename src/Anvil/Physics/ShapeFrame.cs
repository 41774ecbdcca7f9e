namespace Anvil;

/// <summary>
/// Where a collider's local geometry sits in its body's frame: the collider object's origin and
/// rotation relative to the body, and the object's world scale. Shapes are baked through it.
/// </summary>
internal readonly struct ShapeFrame : IEquatable<ShapeFrame>
{
    /// <summary>Smallest scale magnitude a shape is built with, so a zero scale never makes a degenerate shape.</summary>
    private const float MinScale = 1e-4f;

    public ShapeFrame(Vector2 origin, float angle, Vector2 scale)
    {
        Origin = origin;
        Angle = angle;
        Scale = new Vector2(Clamp(scale.X), Clamp(scale.Y));
        Cos = MathF.Cos(angle);
        Sin = MathF.Sin(angle);
    }

    public Vector2 Origin { get; }

    /// <summary>Rotation relative to the body, radians.</summary>
    public float Angle { get; }

    public Vector2 Scale { get; }

    public float Cos { get; }

    public float Sin { get; }

    /// <summary>True when the scale mirrors the shape, which reverses polygon winding.</summary>
    public bool Mirrored => Scale.X * Scale.Y < 0;

    public float MaxAbsScale => MathF.Max(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));

    /// <summary>Maps a point of the collider's local space into the body's frame.</summary>
    public Vector2 Map(Vector2 local) => Origin + AetherMath.Rotate(local * Scale, Cos, Sin);

    public bool Equals(ShapeFrame other) =>
        AetherMath.Near(Origin, other.Origin, 1e-6f) && MathF.Abs(Angle - other.Angle) <= 1e-6f && AetherMath.Near(Scale, other.Scale, 1e-6f);

    public override bool Equals(object? obj) => obj is ShapeFrame f && Equals(f);

    public override int GetHashCode() => HashCode.Combine(Origin, Angle, Scale);

    private static float Clamp(float s) => MathF.Abs(s) >= MinScale ? s : (s < 0 ? -MinScale : MinScale);
}
