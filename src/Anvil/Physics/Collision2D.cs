namespace Anvil;

/// <summary>A contact point of a collision: where it is and the surface normal, pointing from the other collider towards this one.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);

/// <summary>
/// What a collision call-in receives. Seen from the receiving object: <see cref="OtherCollider"/> is its
/// own collider and <see cref="Collider"/> the one it met. The instance is reused for the next call-in,
/// so copy what you keep. For an exit the other collider may already be disabled or destroyed.
/// </summary>
public sealed class Collision2D
{
    private ContactPoint2D contact0;
    private ContactPoint2D contact1;

    /// <summary>The collider met.</summary>
    public Collider2D Collider { get; private set; } = null!;

    /// <summary>The receiving object's own collider in this contact.</summary>
    public Collider2D OtherCollider { get; private set; } = null!;

    /// <summary>The rigid body of the collider met, or null when it stands on its own static body.</summary>
    public Rigidbody2D? Rigidbody { get; private set; }

    /// <summary>The receiving side's rigid body, or null.</summary>
    public Rigidbody2D? OtherRigidbody { get; private set; }

    /// <summary>The object met: the one carrying its rigid body, else the one carrying its collider.</summary>
    public SceneObject SceneObject => Rigidbody?.SceneObject ?? Collider.SceneObject;

    /// <summary>Transform of <see cref="SceneObject"/>.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>Velocity of the other body relative to the receiving one at the first contact point, when the contact began.</summary>
    public Vector2 RelativeVelocity { get; private set; }

    /// <summary>Number of contact points (0 to 2; 0 for an exit).</summary>
    public int ContactCount { get; private set; }

    /// <summary>Contact point <paramref name="index"/>, 0 to <see cref="ContactCount"/> - 1.</summary>
    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return index == 0 ? contact0 : contact1;
    }

    internal void Set(Collider2D own, Rigidbody2D? ownBody, Collider2D other, Rigidbody2D? otherBody,
        Vector2 relativeVelocity, int count, ContactPoint2D c0, ContactPoint2D c1)
    {
        OtherCollider = own;
        Collider = other;
        OtherRigidbody = ownBody;
        Rigidbody = otherBody;
        RelativeVelocity = relativeVelocity;
        ContactCount = count;
        contact0 = c0;
        contact1 = c1;
    }
}
