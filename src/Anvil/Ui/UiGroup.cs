namespace Anvil;

/// <summary>
/// Settings for a whole UI subtree: <see cref="Alpha"/> multiplies the colours of everything below,
/// <see cref="Interactable"/> false makes its buttons ignore taps, <see cref="BlocksRaycasts"/> false
/// lets taps pass through its elements to whatever lies beneath. Nested groups combine.
/// </summary>
public sealed class UiGroup : Component
{
    private float alpha = 1f;

    /// <summary>Opacity of the subtree, 0..1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>When false, buttons below ignore taps (and show their disabled tint).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, taps pass through every element below.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => UiSystem.SetLayout(this, ref blocksRaycasts, value);
    }

    private bool blocksRaycasts = true;
}
