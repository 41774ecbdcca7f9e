namespace Anvil;

/// <summary>How a rigid body moves.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, forces, contacts and joints.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity or its transform; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Does not move unless its transform is moved.</summary>
    Static,
}

/// <summary>How a force passed to <see cref="Rigidbody2D.AddForce"/> is applied.</summary>
public enum ForceMode2D
{
    /// <summary>A force over the next physics step (newtons).</summary>
    Force,

    /// <summary>An instant change of momentum (newton seconds).</summary>
    Impulse,
}
