namespace Anvil;

/// <summary>A scale-and-shift map from a UI object's layout space to the screen.</summary>
internal readonly record struct UiAffine(Vector2 Scale, Vector2 Offset)
{
    public static readonly UiAffine Identity = new(Vector2.One, Vector2.Zero);

    public Vector2 Apply(Vector2 p) => p * Scale + Offset;

    public Rect Apply(Rect r)
    {
        var a = Apply(new Vector2(r.X, r.Y));
        var b = Apply(new Vector2(r.XMax, r.YMax));
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>This map after scaling by <paramref name="k"/> about <paramref name="pivot"/>.</summary>
    public UiAffine ScaledAbout(Vector2 pivot, Vector2 k) => new(Scale * k, (pivot * (Vector2.One - k)) * Scale + Offset);
}

/// <summary>
/// What a UI object inherits from the chain above it: its rectangle before scaling, the map to the
/// screen, the group alpha, whether taps may reach and press it, and the turn (z degrees) summed down
/// the chain, which painting applies about each rect's centre and hit testing ignores. Both the painter
/// and the hit test walk the tree top-down carrying this value; <see cref="Resolve"/> rebuilds it for one object.
/// </summary>
internal readonly record struct UiNode(Rect Layout, UiAffine Content, float Alpha, bool Interactable, bool BlocksRaycasts, float Rotation)
{
    public Rect ScreenRect => Content.Apply(Layout);

    public static UiNode Root(Engine engine) =>
        new(new Rect(0, 0, engine.Display.Width, engine.Display.Height), UiAffine.Identity, 1f, true, true, 0f);

    /// <summary>The state of <paramref name="obj"/>, given the state of its parent (with the parent's layout group already applied).</summary>
    public static UiNode Child(in UiNode parent, SceneObject obj, UiRect? rect, UiGroup? group)
    {
        var layout = parent.Layout;
        var content = parent.Content;
        float rotation = parent.Rotation;
        if (rect is not null)
        {
            rotation += obj.Transform.LocalEulerAngles.Z;
            layout = rect.LayoutIn(parent.Layout);
            var s = obj.Transform.LocalScale;
            var pivot = new Vector2(layout.X + rect.Pivot.X * layout.Width, layout.Y + rect.Pivot.Y * layout.Height);
            content = content.ScaledAbout(pivot, new Vector2(s.X, s.Y));
        }
        float alpha = parent.Alpha;
        bool interactable = parent.Interactable, blocks = parent.BlocksRaycasts;
        if (group is not null)
        {
            alpha *= Mathf.Clamp01(group.Alpha);
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }
        return new UiNode(layout, content, alpha, interactable, blocks, rotation);
    }

    /// <summary>The state of one object, rebuilt from its root canvas (or the screen) down.</summary>
    public static UiNode Resolve(SceneObject obj)
    {
        if (IsRootCanvas(obj)) return Root(obj.Engine);
        var parent = Root(obj.Engine);
        if (obj.Transform.Parent is { } p)
        {
            var parentObj = p.SceneObject;
            parent = Resolve(parentObj);
            FindParts(parentObj, out _, out _, out var layoutGroup);
            layoutGroup?.Arrange(parent.Layout);
        }
        FindParts(obj, out var rect, out var group, out _);
        return Child(parent, obj, rect, group);
    }

    private static bool IsRootCanvas(SceneObject obj) => obj.GetComponent<Canvas>() is { } canvas && canvas.IsRootCanvas;

    /// <summary>The layout parts of one object in a single pass over its components; disabled ones count as absent.</summary>
    public static void FindParts(SceneObject obj, out UiRect? rect, out UiGroup? group, out LayoutGroup? layoutGroup)
    {
        rect = null;
        group = null;
        layoutGroup = null;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case UiRect r: rect ??= r; break;
                case UiGroup g when g.Enabled: group ??= g; break;
                case LayoutGroup l when l.Enabled: layoutGroup ??= l; break;
            }
        }
    }
}
