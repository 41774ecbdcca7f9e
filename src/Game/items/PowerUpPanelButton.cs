using Anvil;

/// <summary>A power-up button: a click opens its panel through the power-ups' panel protocol.</summary>
public sealed class PowerUpPanelButton : Component
{
    /// <summary>The panel to open; a missing one is logged and the click does nothing else.</summary>
    public SceneObject? panel;

    private Action? open;

    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (SceneValues.Expect(this, button, "Button")) button!.OnClick.AddListener(open ??= Open);
    }

    private void Open() => PowerUpsManager.Instance.OnActivatingPanel(panel);
}
