namespace Anvil;

public sealed partial class UiSystem
{
    /// <summary>
    /// Adds screen commands for every enabled root canvas, lowest sort order first, each tree painted
    /// parents before children in sibling order. Subtrees whose group alpha is 0 add nothing. Allocates
    /// nothing once the list's buffers have grown.
    /// </summary>
    public void Collect(DrawList list)
    {
        EnsureOrder();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            var obj = canvas.SceneObject;
            var node = CanvasNode(obj, out var layout);
            Paint(list, obj, node, layout);
        }
        focus?.Collect(list);
    }

    private static void Paint(DrawList list, SceneObject obj, in UiNode node, LayoutGroup? layout)
    {
        if (node.Alpha <= 0f) return;
        layout?.Arrange(node.Layout);
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.IsActiveAndEnabled) g.Collect(list, node);

        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveInHierarchy || child.IsDestroyed) continue;
            UiNode.FindParts(child, out var rect, out var group, out var childLayout);
            Paint(list, child, UiNode.Child(node, child, rect, group), childLayout);
        }
    }
}
