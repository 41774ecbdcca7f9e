namespace Anvil;

public sealed partial class UiSystem
{
    private FocusNavigator? focus;

    /// <summary>Keyboard play over the buttons of every screen (the focus ring).</summary>
    public FocusNavigator Focus => focus ??= new FocusNavigator(engine, this);

    /// <summary>Moves and presses the keyboard focus; called by the engine after the taps and before the updates.</summary>
    internal void ProcessKeys() => Focus.Update();
}
