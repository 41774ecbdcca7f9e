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
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(canvases[i], screen);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>The topmost element of one root canvas under a screen point that takes taps, or null.</summary>
    public SceneObject? HitTest(Canvas? canvas, Vector2 screen)
    {
        if (canvas is null || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) return null;
        var obj = canvas.SceneObject;
        var node = CanvasNode(obj, out var layout);
        return HitBelow(obj, node, layout, screen);
    }

    private static SceneObject? HitBelow(SceneObject obj, in UiNode node, LayoutGroup? layout, Vector2 screen)
    {
        // A group that lets raycasts through lets them through its whole subtree.
        if (!node.BlocksRaycasts) return null;
        layout?.Arrange(node.Layout);
        var t = obj.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveInHierarchy || child.IsDestroyed) continue;
            UiNode.FindParts(child, out var rect, out var group, out var childLayout);
            var hit = HitBelow(child, UiNode.Child(node, child, rect, group), childLayout, screen);
            if (hit is not null) return hit;
        }
        return node.ScreenRect.Contains(screen) && TakesTaps(obj) ? obj : null;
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
