namespace Anvil;

/// <summary>A contact between two colliders (placeholder).</summary>
public sealed class Collision2D
{
}
