namespace Anvil;

public sealed partial class UiSystem
{
    /// <summary>
    /// The topmost element under a screen point that takes taps: canvases with a higher sort order
    /// first, later siblings over earlier ones, children over their parents. Inactive objects, disabled
    /// graphics, graphics that are no raycast target and subtrees of a <see cref="UiGroup"/> that does not
    /// block raycasts are passed through. Null when the point is over no UI.
    /// </summary>
    public SceneObject? HitTest(Vector2 screen)
    {
        EnsureOrder();
        var screenSize = new Vector2(engine.Display.Width, engine.Display.Height);
        if (allHits.IsCurrent(layoutVersion, screenSize)) return allHits.Find(screen);
        // Every root canvas's list, topmost canvas first, in one list: a tap then compares rectangles only.
        allHits.Clear();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas) allHits.AddAll(HitsOf(canvas));
        }
        // Kept only when no canvas's walk changed what an earlier one read (a layout group placing its children).
        bool settled = true;
        foreach (var canvas in canvases)
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas && canvas.Hits?.IsCurrent(layoutVersion, screenSize) != true) settled = false;
        if (settled) allHits.Built(layoutVersion, screenSize);
        return allHits.Find(screen);
    }

    // The tap lists of all root canvases, topmost first, as HitTest(Vector2) last joined them.
    private readonly UiHitList allHits = new();

    /// <summary>The topmost element of one root canvas under a screen point that takes taps, or null.</summary>
    public SceneObject? HitTest(Canvas? canvas, Vector2 screen)
    {
        if (canvas is null || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) return null;
        return HitsOf(canvas).Find(screen);
    }

    // Bumped by every change that can move, show, hide or block an element; see LayoutChanged.
    private int layoutVersion;

    /// <summary>
    /// Something the hit test reads has changed: an object's active flag, parent, sibling order or
    /// components; a component's enabled flag; a UI rectangle, a UI object's scale, a group's raycast
    /// blocking, a graphic's raycast target, a layout group's settings; a canvas or its order. Each
    /// canvas walks its tree again at its next hit test.
    /// </summary>
    internal void LayoutChanged() => layoutVersion++;

    /// <summary>
    /// Sets a field of a UI part that the hit test reads, and on a real change (layout groups place
    /// their children again on every paint) tells the part's engine; nothing to tell while the part
    /// is not on an object yet.
    /// </summary>
    internal static void SetLayout<T>(Component part, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (part.SceneObject is { } obj) obj.Engine.Ui.LayoutChanged();
    }

    /// <summary>The canvas's tap list, walked afresh when the UI or the screen size changed since it was made.</summary>
    private UiHitList HitsOf(Canvas canvas)
    {
        var hits = canvas.Hits ??= new UiHitList();
        var screenSize = new Vector2(engine.Display.Width, engine.Display.Height);
        if (hits.IsCurrent(layoutVersion, screenSize)) return hits;
        hits.Clear();
        var obj = canvas.SceneObject;
        var node = CanvasNode(obj, out var layout);
        CollectHits(hits, obj, node, layout);
        // Taken after the walk: layout groups may have placed their children during it.
        hits.Built(layoutVersion, screenSize);
        return hits;
    }

    /// <summary>The elements of a subtree that take taps, topmost first: later siblings over earlier ones, children over their parents.</summary>
    private static void CollectHits(UiHitList hits, SceneObject obj, in UiNode node, LayoutGroup? layout)
    {
        // A group that lets raycasts through lets them through its whole subtree.
        if (!node.BlocksRaycasts) return;
        layout?.Arrange(node.Layout);
        var t = obj.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveInHierarchy || child.IsDestroyed) continue;
            UiNode.FindParts(child, out var rect, out var group, out var childLayout);
            CollectHits(hits, child, UiNode.Child(node, child, rect, group), childLayout);
        }
        if (TakesTaps(obj)) hits.Add(obj, node.ScreenRect);
    }

    /// <summary>An enabled raycast-target graphic, or an enabled button with no graphic at all.</summary>
    private static bool TakesTaps(SceneObject obj)
    {
        bool hasGraphic = false, hasButton = false;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic g when !g.IsDestroyed:
                    hasGraphic = true;
                    if (g.Enabled && g.RaycastTarget) return true;
                    break;
                case Button b when b.Enabled && !b.IsDestroyed:
                    hasButton = true;
                    break;
            }
        }
        return hasButton && !hasGraphic;
    }
}
