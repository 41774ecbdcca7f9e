namespace Anvil;

/// <summary>A 2D collider (placeholder).</summary>
public abstract class Collider2D : Component
{
}
