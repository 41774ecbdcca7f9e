using Raylib_cs;

namespace Anvil.Raylib;

/// <summary>
/// An off-screen layer the size of the window, holding premultiplied colour: shapes with holes or
/// patterns are built in it (holes erased to transparent) and then composited, so the board shows through.
/// </summary>
internal sealed class LayerTexture : IDisposable
{
    private RenderTexture2D target;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public RenderTexture2D Target => target;

    public void EnsureSize(int width, int height)
    {
        if (width == Width && height == Height && target.Id != 0) return;
        if (target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(target);
        target = Raylib_cs.Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Width = width;
        Height = height;
        Raylib_cs.Raylib.BeginTextureMode(target);
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib_cs.Raylib.EndTextureMode();
    }

    /// <summary>Draws the layer's pixels in <paramref name="area"/> onto the window, moved by <paramref name="offset"/>.</summary>
    public void Composite(Rectangle area, Vector2 offset, Raylib_cs.Color tint)
    {
        var source = new Rectangle(area.X, Height - area.Y - area.Height, area.Width, -area.Height);
        var dest = new Rectangle(area.X + offset.X, area.Y + offset.Y, area.Width, area.Height);
        Raylib_cs.Raylib.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0, tint);
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(target);
        target = default;
    }
}
