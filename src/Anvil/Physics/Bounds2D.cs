namespace Anvil;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds2D(Vector2 Center, Vector2 Size)
{
    /// <summary>Half the size.</summary>
    public Vector2 Extents => Size * 0.5f;

    /// <summary>Lower-left corner.</summary>
    public Vector2 Min => Center - Extents;

    /// <summary>Upper-right corner.</summary>
    public Vector2 Max => Center + Extents;

    /// <summary>The box between two corners.</summary>
    public static Bounds2D FromMinMax(Vector2 min, Vector2 max) => new((min + max) * 0.5f, max - min);

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;
}
