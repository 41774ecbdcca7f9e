namespace Anvil;

/// <summary>
/// A control that runs its <see cref="OnClick"/> listeners when tapped: the pointer goes down on it and
/// comes up again over the same button, while it is interactable. It is hit through a
/// <see cref="Graphic"/> on its object or below (a button with no graphic of its own is hit over its
/// rectangle). A non-interactable button still stops taps; it just does nothing with them.
/// </summary>
public sealed class Button : Component
{
    private Graphic? targetGraphic;
    private Graphic? tinted;

    public Button() => OnClick = new UiEvent(this);

    /// <summary>The listeners run on a click.</summary>
    public UiEvent OnClick { get; }

    /// <summary>When false the button ignores taps and shows <see cref="DisabledTint"/>.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the button's state; the first graphic on its object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            targetGraphic = value;
            if (IsActiveAndEnabled) LinkTint();
        }
    }

    /// <summary>Tint of the target graphic at rest.</summary>
    public Color NormalTint { get; set; } = Color.White;

    /// <summary>Tint while the pointer holds the button down.</summary>
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>Tint while the button (or an enclosing group) is not interactable.</summary>
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while the pointer that went down on this button is held over it.</summary>
    public bool IsPressed => Engine.Ui.PressedButton == this && Engine.Ui.PressedButtonIsUnderPointer;

    /// <summary>Interactable, active, enabled, and no enclosing <see cref="UiGroup"/> forbids it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<UiGroup>();
            if (g is not null && g.Enabled && !g.Interactable) return false;
            if (t.SceneObject.GetComponent<Canvas>() is { } c && c.IsRootCanvas) break;
        }
        return true;
    }

    internal Color CurrentTint(bool groupsInteractable)
    {
        if (!Interactable || !groupsInteractable) return DisabledTint;
        return IsPressed ? PressedTint : NormalTint;
    }

    protected internal override void OnEnable() => LinkTint();

    protected internal override void OnDisable() => Unlink();

    private void LinkTint()
    {
        Unlink();
        tinted = targetGraphic ?? GetComponent<Graphic>();
        if (tinted is not null) tinted.TintedBy = this;
    }

    private void Unlink()
    {
        if (tinted is not null && tinted.TintedBy == this) tinted.TintedBy = null;
        tinted = null;
    }
}
