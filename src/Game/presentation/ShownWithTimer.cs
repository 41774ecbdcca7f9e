using Anvil;

/// <summary>
/// Shows a control (the +TIME power-up) only while levels run against the clock: in relaxed play the
/// countdown never runs out, so a video for more time would buy nothing. Follows the setting as it changes.
/// </summary>
public sealed class ShownWithTimer : Component
{
    public SceneObject? target;

    private Action? onPrefs;

    protected override void OnEnable()
    {
        Engine.Prefs.Changed += onPrefs ??= Refresh;
        Refresh();
    }

    protected override void OnDisable() => Engine.Prefs.Changed -= onPrefs;

    private void Refresh()
    {
        bool on = GameSettings.TimerOn(Engine.Prefs);
        if (target is not null && !target.IsDestroyed && target.ActiveSelf != on) target.SetActive(on);
    }
}
