namespace Anvil;

/// <summary>The result of a ray cast: the collider hit (null for none), the world point, the surface normal and the distance from the origin.
/// A ray that starts inside a collider hits it at the origin with distance 0 and a zero normal.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    /// <summary>True when something was hit.</summary>
    public bool Hit => Collider is not null;

    /// <summary>Transform of the collider hit, or null.</summary>
    public Transform? Transform => Collider?.Transform;
}
