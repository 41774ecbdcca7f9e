namespace Anvil;

/// <summary>Marks a button the keyboard focus passes over (an ad's banner): it still takes taps.</summary>
public sealed class FocusSkip : Component
{
}
