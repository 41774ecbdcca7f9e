namespace Anvil.Raylib;

/// <summary>A 2D affine map (rotation, scale, mirror, translation) from a command's local space to window pixels.</summary>
public readonly struct Affine2
{
    public readonly float M11, M12, M21, M22, Tx, Ty;

    public Affine2(float m11, float m12, float m21, float m22, float tx, float ty)
    {
        M11 = m11; M12 = m12; M21 = m21; M22 = m22; Tx = tx; Ty = ty;
    }

    public Vector2 Apply(Vector2 p) => new(M11 * p.X + M12 * p.Y + Tx, M21 * p.X + M22 * p.Y + Ty);

    public Vector2 Origin => new(Tx, Ty);

    /// <summary>Pixels per local unit (the map is a similarity, so one number says it).</summary>
    public float Scale => MathF.Sqrt(M11 * M11 + M21 * M21);
}
