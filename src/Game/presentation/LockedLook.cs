using Anvil;

/// <summary>Dims a button's caption while the button cannot be pressed, so a locked level reads as locked.</summary>
public sealed class LockedLook : Component
{
    public Button? button;

    public TextLabel? caption;

    public Color open = Color.White;

    public Color locked = new(1f, 1f, 1f, 0.3f);

    protected override void LateUpdate()
    {
        if (button is null || caption is null) return;
        caption.Color = button.Interactable ? open : locked;
    }
}
