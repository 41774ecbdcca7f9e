namespace Anvil;

/// <summary>
/// The engine's UI: the enabled canvases, taps delivered to the topmost control, and the screen
/// commands that paint every visible canvas. A click is the pointer going down on a button and coming
/// up over the same button; it fires in <see cref="ProcessInput"/>, before the frame's updates.
/// </summary>
public sealed partial class UiSystem
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    private long enableStamp;
    private bool orderDirty;

    internal UiSystem(Engine engine) => this.engine = engine;

    /// <summary>The enabled canvases in painting order (ascending sort order, then the order they were enabled).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            EnsureOrder();
            return canvases;
        }
    }

    /// <summary>The button the held pointer went down on, while it is held.</summary>
    public Button? PressedButton { get; private set; }

    /// <summary>True while the held pointer is over <see cref="PressedButton"/>.</summary>
    public bool PressedButtonIsUnderPointer { get; private set; }

    /// <summary>
    /// True when the pointer went down, was held or came up over a UI element this frame, so world input
    /// can leave that tap alone.
    /// </summary>
    public bool PointerOverUiThisFrame { get; private set; }

    /// <summary>True when a point on the screen lies over an element that takes taps.</summary>
    public bool IsPointerOverUi(Vector2 screen) => HitTest(screen) is not null;

    /// <summary>Delivers this frame's pointer edges to the controls; called by the engine before updates.</summary>
    internal void ProcessInput()
    {
        PointerOverUiThisFrame = false;
        PressedButtonIsUnderPointer = false;
        var input = engine.Input;
        // While suspended the overlay's canvas still takes taps, so read the pointer past the suspension.
        var suspension = engine.Suspension;
        bool live = input.Enabled && (!input.Suspended || suspension.IsSuspended);
        bool down = live && input.PointerDown, held = live && input.PointerHeld, up = live && input.PointerUp;
        if (!down && !held && !up)
        {
            PressedButton = null;
            return;
        }

        var hit = suspension.IsSuspended ? HitTest(suspension.InputCanvas, input.PointerPosition) : HitTest(input.PointerPosition);
        PointerOverUiThisFrame = hit is not null;
        var handler = hit is null ? null : FindButton(hit);
        if (down) PressedButton = handler is not null && handler.IsInteractable() ? handler : null;
        PressedButtonIsUnderPointer = PressedButton is not null && handler == PressedButton;
        if (!up) return;

        var pressed = PressedButton;
        PressedButton = null;
        PressedButtonIsUnderPointer = false;
        if (pressed is not null && pressed == handler && pressed.IsInteractable()) pressed.OnClick.Invoke();
    }

    /// <summary>The nearest enabled button at or above a hit element, within its canvas.</summary>
    internal static Button? FindButton(SceneObject hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<Button>();
            if (b is not null && b.IsActiveAndEnabled) return b;
            if (t.SceneObject.GetComponent<Canvas>() is { } c && c.IsRootCanvas) break;
        }
        return null;
    }

    internal void AddCanvas(Canvas canvas)
    {
        canvas.EnabledSequence = ++enableStamp;
        canvases.Add(canvas);
        orderDirty = true;
        LayoutChanged();
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        canvases.Remove(canvas);
        canvas.EnabledSequence = 0;
        LayoutChanged();
    }

    internal void OnCanvasOrderChanged()
    {
        orderDirty = true;
        LayoutChanged();
    }

    /// <summary>Insertion sort: stable, allocation-free, and the list is short and nearly sorted.</summary>
    private void EnsureOrder()
    {
        if (!orderDirty) return;
        orderDirty = false;
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && PaintsAfter(canvases[j], c))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static bool PaintsAfter(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a.EnabledSequence > b.EnabledSequence;

    /// <summary>The state at a root canvas: the whole screen, with the canvas object's own group applied.</summary>
    private UiNode CanvasNode(SceneObject obj, out LayoutGroup? layout)
    {
        UiNode.FindParts(obj, out _, out var group, out layout);
        return UiNode.Child(UiNode.Root(engine), obj, null, group);
    }
}
