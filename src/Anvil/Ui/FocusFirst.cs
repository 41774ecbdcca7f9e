namespace Anvil;

/// <summary>
/// Marks the button the keyboard focus starts on when it comes to a screen or a panel with nothing
/// to go back to (the main action, or the safe answer of a question), in place of the first button
/// in reading order.
/// </summary>
public sealed class FocusFirst : Component
{
}
