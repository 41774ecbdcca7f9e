using System.Numerics;
using Anvil;

/// <summary>
/// The settings' pictures, drawn from the engine's shapes so each row reads without its words: a
/// speaker for music, a bell for effects, a clock for the timer, a striped swatch for plate patterns,
/// four corners for full screen and a bar chart for statistics.
/// </summary>
public static class SettingsIcons
{
    public enum Icon { Speaker, Bell, Clock, Swatch, FullScreen, Chart }

    /// <summary>The icon in a <paramref name="size"/> square whose left edge is <paramref name="x"/> from the left of <paramref name="parent"/>, centred in its height.</summary>
    public static SceneObject Add(Transform parent, Icon icon, float x, float size, Color color)
    {
        var box = UiKit.Rect(icon + "Icon", parent, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(size, size));
        var t = box.Transform;
        switch (icon)
        {
            case Icon.Speaker:
                Polygon(t, color, new(0.08f, 0.36f), new(0.3f, 0.36f), new(0.56f, 0.12f), new(0.56f, 0.88f), new(0.3f, 0.64f), new(0.08f, 0.64f));
                Arc(t, color, new Vector2(0.56f, 0.5f), 0.2f, -50, 50);
                Arc(t, color, new Vector2(0.56f, 0.5f), 0.36f, -50, 50);
                break;
            case Icon.Bell:
                Polygon(t, color, new(0.5f, 0.1f), new(0.66f, 0.18f), new(0.72f, 0.5f), new(0.88f, 0.74f), new(0.12f, 0.74f), new(0.28f, 0.5f), new(0.34f, 0.18f));
                Circle(t, color, new Vector2(0.5f, 0.86f), 0.09f);
                break;
            case Icon.Clock:
                var face = Circle(t, new Color(0, 0, 0, 0), new Vector2(0.5f, 0.5f), 0.42f);
                face.OutlineColor = color;
                face.OutlineWidth = size * 0.08f;
                Line(t, color, new(0.5f, 0.22f), new(0.5f, 0.5f), new(0.7f, 0.62f));
                break;
            case Icon.Swatch:
                // A tinted tile with its stripes, like a patterned plate.
                var swatch = UiKit.Box(UiKit.Fill("Swatch", t), color with { A = color.A * 0.25f }, cornerRadius: size * 0.16f);
                swatch.OutlineColor = color;
                swatch.OutlineWidth = size * 0.08f;
                Line(t, color, new(0.14f, 0.5f), new(0.5f, 0.14f));
                Line(t, color, new(0.14f, 0.86f), new(0.86f, 0.14f));
                Line(t, color, new(0.5f, 0.86f), new(0.86f, 0.5f));
                break;
            case Icon.FullScreen:
                Line(t, color, new(0.1f, 0.38f), new(0.1f, 0.1f), new(0.38f, 0.1f));
                Line(t, color, new(0.62f, 0.1f), new(0.9f, 0.1f), new(0.9f, 0.38f));
                Line(t, color, new(0.9f, 0.62f), new(0.9f, 0.9f), new(0.62f, 0.9f));
                Line(t, color, new(0.38f, 0.9f), new(0.1f, 0.9f), new(0.1f, 0.62f));
                break;
            default:
                Line(t, color, new(0.08f, 0.9f), new(0.92f, 0.9f));
                Polygon(t, color, new(0.16f, 0.84f), new(0.16f, 0.56f), new(0.34f, 0.56f), new(0.34f, 0.84f));
                Polygon(t, color, new(0.41f, 0.84f), new(0.41f, 0.3f), new(0.59f, 0.3f), new(0.59f, 0.84f));
                Polygon(t, color, new(0.66f, 0.84f), new(0.66f, 0.12f), new(0.84f, 0.12f), new(0.84f, 0.84f));
                break;
        }
        return box;
    }

    private static UiShape Shape(Transform box, UiShapeKind kind, Color color)
    {
        var shape = UiKit.Fill(kind.ToString(), box).AddComponent<UiShape>();
        shape.Kind = kind;
        shape.Color = color;
        // Strokes about a tenth of the icon, whatever its size.
        shape.LineWidth = box.SceneObject.GetComponent<UiRect>()!.SizeDelta.X * 0.09f;
        return shape;
    }

    private static void Polygon(Transform box, Color color, params ReadOnlySpan<Vector2> points) => Shape(box, UiShapeKind.Polygon, color).Through(points);

    private static void Line(Transform box, Color color, params ReadOnlySpan<Vector2> points) => Shape(box, UiShapeKind.Line, color).Through(points);

    /// <summary>A circle of <paramref name="radius"/> (a fraction of the icon) about <paramref name="centre"/>.</summary>
    private static UiShape Circle(Transform box, Color color, Vector2 centre, float radius)
    {
        float side = box.SceneObject.GetComponent<UiRect>()!.SizeDelta.X * radius * 2;
        var obj = UiKit.Rect("Circle", box, centre, centre, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(side, side));
        var shape = obj.AddComponent<UiShape>();
        shape.Kind = UiShapeKind.Circle;
        shape.Color = color;
        return shape;
    }

    /// <summary>A sound wave: an arc about <paramref name="centre"/> from <paramref name="from"/> to <paramref name="to"/> degrees (0 points right).</summary>
    private static void Arc(Transform box, Color color, Vector2 centre, float radius, float from, float to)
    {
        const int Steps = 8;
        Span<Vector2> points = stackalloc Vector2[Steps + 1];
        for (int i = 0; i <= Steps; i++)
        {
            float a = (from + (to - from) * i / Steps) * MathF.PI / 180f;
            points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        Line(box, color, points);
    }
}
