namespace Anvil;

/// <summary>
/// A UI element that paints into its object's <see cref="UiRect"/> and may take taps. Its colour is
/// multiplied by the alpha of the enclosing <see cref="UiGroup"/>s and by the tint of a
/// <see cref="Button"/> that targets it.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>Base colour of the element.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether taps stop at this element (and go to the button it belongs to).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => UiSystem.SetLayout(this, ref raycastTarget, value);
    }

    private bool raycastTarget = true;

    /// <summary>The button whose state tints this graphic, if any.</summary>
    internal Button? TintedBy;

    /// <summary>Adds this element's screen commands, given its resolved node state.</summary>
    internal abstract void Collect(DrawList list, in UiNode node);

    /// <summary>Colour after button tint and group alpha.</summary>
    private protected Color Effective(Color color, in UiNode node)
    {
        if (TintedBy is { } b && b.IsActiveAndEnabled) color = Multiply(color, b.CurrentTint(node.Interactable));
        return color with { A = color.A * node.Alpha };
    }

    private protected static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
