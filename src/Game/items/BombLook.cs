/*
 * Draws a bomb as three filled circles: the body on the given object itself, the shine and the
 * fuse on two child objects that move with it. Every offset, width and size is a fraction of the
 * radius, so the look keeps its proportions at any scale. Each call adds new renderers and
 * children, so call it once per object.
 */
using System.Numerics;
using Anvil;

/// <summary>The look of a bomb: a dark round body with a red rim, a shine and a lit fuse.</summary>
public static class BombLook
{
    public static readonly Color Body = new(0.13f, 0.13f, 0.16f);
    public static readonly Color Rim = new(0.90f, 0.30f, 0.20f);
    public static readonly Color Shine = new(1f, 1f, 1f, 0.45f);
    public static readonly Color Fuse = new(1f, 0.78f, 0.25f);

    /// <summary>Draws a bomb of <paramref name="radius"/> (the object's local units) on <paramref name="obj"/>.</summary>
    public static void Add(SceneObject obj, float radius, int sortingLayer, int sortingOrder)
    {
        var body = obj.AddComponent<ShapeRenderer>();
        body.Shape = ShapeKind.Circle;
        body.Radius = radius;
        body.FillColor = Body;
        body.OutlineColor = Rim;
        body.OutlineWidth = radius * 0.15f;
        body.ShadowOffset = new Vector2(radius * 0.15f, -radius * 0.2f);
        body.SortingLayer = sortingLayer;
        body.SortingOrder = sortingOrder;

        // Both dots take the next sorting order, in front of the body. With radius 0.3 the shine
        // sits at (-0.105, 0.105), wholly inside the body.
        Dot(obj, "Shine", new Vector3(-radius * 0.35f, radius * 0.35f, 0), radius * 0.22f, Shine, sortingLayer, sortingOrder + 1);
        // With radius 0.3 the centre is (0.165, 0.255), about 0.304 from the middle, so the fuse
        // straddles the rim.
        Dot(obj, "Fuse", new Vector3(radius * 0.55f, radius * 0.85f, 0), radius * 0.2f, Fuse, sortingLayer, sortingOrder + 1);
    }

    private static void Dot(SceneObject parent, string name, Vector3 at, float radius, Color colour, int sortingLayer, int sortingOrder)
    {
        var obj = new SceneObject(parent.Engine, name, parent.Transform);
        obj.Transform.LocalPosition = at;
        var dot = obj.AddComponent<ShapeRenderer>();
        dot.Shape = ShapeKind.Circle;
        dot.Radius = radius;
        dot.FillColor = colour;
        dot.OutlineWidth = 0;
        dot.SortingLayer = sortingLayer;
        dot.SortingOrder = sortingOrder;
    }
}
