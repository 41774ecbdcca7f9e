namespace Anvil;

/// <summary>
/// The root of a UI tree. Its rectangle is the whole logical screen (<see cref="Display"/>, 1080x1920 by
/// default): screen units, origin top-left, y down. Canvases paint in ascending <see cref="SortOrder"/>
/// (equal orders in the order they were enabled) and take taps in the reverse order. A canvas below
/// another canvas is drawn as an ordinary part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    private int sortOrder;

    /// <summary>Canvases with a higher order paint over and take taps before those with a lower one.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            if (EnabledSequence > 0) Engine.Ui.OnCanvasOrderChanged();
        }
    }

    /// <summary>Stamp of the last enabling; orders canvases of equal <see cref="SortOrder"/>. 0 while disabled.</summary>
    internal long EnabledSequence;

    /// <summary>This canvas's elements that take taps, made at its first hit test.</summary>
    internal UiHitList? Hits;

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    protected internal override void OnEnable() => Engine.Ui.AddCanvas(this);

    protected internal override void OnDisable() => Engine.Ui.RemoveCanvas(this);
}
