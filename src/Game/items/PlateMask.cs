using Anvil;

/// <summary>
/// Marks a shape drawn over a plate that is part of its picture, not a plate of its own (the teeth of a
/// saw's cut line, a key's ring): it carries no behaviour.
/// </summary>
public sealed class PlateMask : Component
{
}
