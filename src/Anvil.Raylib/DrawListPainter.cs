using Rl = Raylib_cs.Raylib;

namespace Anvil.Raylib;

/// <summary>
/// Paints a frame's <see cref="DrawList"/> into the window: the camera's background inside the
/// letterboxed reference screen, every command in list order, then the bars around the screen in the same colour.
/// </summary>
public sealed class DrawListPainter : IDisposable
{
    private readonly TextureCache textures;
    private readonly ShapePainter shapes;
    private readonly SpritePainter sprites;
    private readonly TextPainter text = new();
    private readonly PaintedPrefix prefix = new();

    public DrawListPainter(Engine engine, FontLoading font)
    {
        textures = new TextureCache(engine.Assets, engine.Log);
        shapes = new ShapePainter();
        sprites = new SpritePainter(textures);
        text.Load(font, engine.Log);
    }

    /// <summary>Strings converted to UTF-8 so far.</summary>
    public int TextConversions => text.Strings.Conversions;

    /// <summary>Makes sure text is drawn from now on (before a screenshot), waiting for the font if it is still loading.</summary>
    public void WaitForFont() => text.WaitForFont();

    /// <summary>Paints between BeginDrawing and EndDrawing.</summary>
    public void Paint(DrawList list, in ViewMapping view, Color background, int windowWidth, int windowHeight)
    {
        Raylib_cs.Rlgl.DisableBackfaceCulling();
        // The whole window takes the camera's colour; the bars are painted over it at the end.
        var clear = Gl.ToRaylib(background.WithAlpha(1));
        var (vx, vy, vw, vh) = view.Viewport;
        int start = 0;
        switch (prefix.Decide(list, CacheLimit(list), view, background, windowWidth, windowHeight))
        {
            case PaintedPrefix.Use.Kept:
                start = prefix.Count;
                break;
            case PaintedPrefix.Use.Repaint when prefix.Begin(windowWidth, windowHeight):
                PaintRange(list, 0, prefix.Candidate, view, clear);
                prefix.End(view, background);
                start = prefix.Count;
                break;
        }
        PaintRange(list, start, list.Commands.Count, view, clear, start > 0 ? prefix : null);
        Gl.Normal();
        // Bars keep falling objects and wide UI inside the reference screen. They take the camera's colour,
        // the screen's own surround, so a wide window shows the game on one calm field, not as a strip.
        var bar = clear;
        if (vx > 0)
        {
            Rl.DrawRectangleV(Vector2.Zero, new Vector2(vx + 0.5f, windowHeight), bar);
            Rl.DrawRectangleV(new Vector2(vx + vw - 0.5f, 0), new Vector2(windowWidth - vx - vw + 1, windowHeight), bar);
        }
        if (vy > 0)
        {
            Rl.DrawRectangleV(Vector2.Zero, new Vector2(windowWidth, vy + 0.5f), bar);
            Rl.DrawRectangleV(new Vector2(0, vy + vh - 0.5f), new Vector2(windowWidth, windowHeight - vy - vh + 1), bar);
        }
        LastFrameComplete = !text.LeftOut;
        text.EndFrame();
    }

    /// <summary>False when the last frame painted left text out (the font was still loading).</summary>
    public bool LastFrameComplete { get; private set; }

    /// <summary>Commands <paramref name="from"/> to <paramref name="to"/> over the background (or over the kept prefix).</summary>
    private void PaintRange(DrawList list, int from, int to, in ViewMapping view, Raylib_cs.Color background, PaintedPrefix? under = null)
    {
        GlStencil.BeginFrame(background);
        under?.Blit();
        Gl.Normal();
        shapes.BeginFrame();
        var commands = list.Commands;
        for (int i = from; i < to; i++)
        {
            var c = commands[i];
            // Shapes set the stencil test they need; everything else paints wherever it lands.
            if (c.Kind is not (DrawKind.Box or DrawKind.Circle or DrawKind.Polygon)) GlStencil.Pass();
            switch (c.Kind)
            {
                case DrawKind.Box when c.FillMethod != FillMethod.None && c.Fill < 1f:
                    // A plain UI image cut by its fill amount paints like an untextured sprite.
                    GlStencil.Pass();
                    sprites.Paint(c, view);
                    break;
                case DrawKind.Box:
                case DrawKind.Circle:
                case DrawKind.Polygon:
                    shapes.Paint(c, list, view);
                    break;
                case DrawKind.Sprite:
                    sprites.Paint(c, view);
                    break;
                case DrawKind.Line:
                    PaintLine(c, list, view);
                    break;
                case DrawKind.Text:
                    text.Paint(c, list, view);
                    break;
            }
        }
        GlStencil.EndFrame();
    }

    /// <summary>While the font is still loading, text is left out, so nothing from the first text on is kept painted.</summary>
    private int CacheLimit(DrawList list)
    {
        if (text.Ready) return int.MaxValue;
        var commands = list.Commands;
        for (int i = 0; i < commands.Count; i++)
            if (commands[i].Kind == DrawKind.Text) return i;
        return int.MaxValue;
    }

    private static void PaintLine(in DrawCommand c, DrawList list, in ViewMapping view)
    {
        if (c.PointsCount < 2) return;
        float width = MathF.Max(1f, c.OutlineWidth * view.UnitScale(c.Space));
        var color = Gl.ToRaylib(c.Color);
        Gl.Normal();
        var prev = ToPixel(list.Points[c.PointsStart], c.Space, view);
        for (int i = 1; i < c.PointsCount; i++)
        {
            var p = ToPixel(list.Points[c.PointsStart + i], c.Space, view);
            Rl.DrawLineEx(prev, p, width, color);
            if (i < c.PointsCount - 1 && width > 3f) Rl.DrawCircleV(p, width * 0.5f, color);
            prev = p;
        }
    }

    private static Vector2 ToPixel(Vector2 p, DrawSpace space, in ViewMapping view) =>
        space == DrawSpace.World ? view.WorldToPixel(p) : view.ScreenToPixel(p);

    public void Dispose()
    {
        prefix.Dispose();
        text.Dispose();
        textures.Dispose();
    }
}
