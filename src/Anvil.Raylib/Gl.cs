using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Anvil.Raylib;

/// <summary>Low-level submission of triangles and the blend modes the painters need, on top of rlgl's batch.</summary>
internal static class Gl
{
    private const int Triangles = 0x0004;
    private const int Quads = 0x0007;

    public static RColor ToRaylib(Color c) => new(
        (byte)(Mathf.Clamp01(c.R) * 255f + 0.5f),
        (byte)(Mathf.Clamp01(c.G) * 255f + 0.5f),
        (byte)(Mathf.Clamp01(c.B) * 255f + 0.5f),
        (byte)(Mathf.Clamp01(c.A) * 255f + 0.5f));

    /// <summary>Triangles of a ring (indices into <paramref name="pixels"/>) in one colour.</summary>
    public static void Fill(List<Vector2> pixels, List<int> triangles, RColor color)
    {
        if (triangles.Count == 0 || color.A == 0) return;
        Rlgl.CheckRenderBatchLimit(triangles.Count);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Plain();
        for (int i = 0; i < triangles.Count; i++)
        {
            var p = pixels[triangles[i]];
            Rlgl.Vertex2f(p.X, p.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The band between an outer ring and its inset (same point count) in one colour.</summary>
    public static void Band(List<Vector2> outer, List<Vector2> inner, RColor color)
    {
        int n = outer.Count;
        if (n < 2 || color.A == 0) return;
        Rlgl.CheckRenderBatchLimit(n * 6);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Plain();
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Vertex(outer[i]); Vertex(inner[i]); Vertex(outer[j]);
            Vertex(outer[j]); Vertex(inner[i]); Vertex(inner[j]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A convex polygon (pixels, in order) filled as a fan.</summary>
    public static void ConvexFill(ReadOnlySpan<Vector2> polygon, RColor color)
    {
        int n = polygon.Length;
        if (n < 3 || color.A == 0) return;
        Rlgl.CheckRenderBatchLimit((n - 2) * 3);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Plain();
        for (int i = 1; i < n - 1; i++)
        {
            Vertex(polygon[0]); Vertex(polygon[i]); Vertex(polygon[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A filled quad given by four corners in order.</summary>
    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor color)
    {
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Plain();
        Vertex(a); Vertex(b); Vertex(c);
        Vertex(a); Vertex(c); Vertex(d);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A textured quad: corners top-left, bottom-left, bottom-right, top-right with their texture coordinates.</summary>
    public static void TexturedQuad(uint texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, RColor tint)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < 4; i++)
        {
            Rlgl.TexCoord2f(uvs[i].X, uvs[i].Y);
            Rlgl.Vertex2f(corners[i].X, corners[i].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A textured triangle fan around <paramref name="centre"/> through <paramref name="rim"/> (pixels and texture coordinates).</summary>
    public static void TexturedFan(uint texture, Vector2 centre, Vector2 centreUv, List<Vector2> rim, List<Vector2> rimUv, RColor tint)
    {
        if (rim.Count < 2) return;
        Rlgl.CheckRenderBatchLimit(rim.Count * 3);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i + 1 < rim.Count; i++)
        {
            Rlgl.TexCoord2f(centreUv.X, centreUv.Y); Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.TexCoord2f(rimUv[i].X, rimUv[i].Y); Rlgl.Vertex2f(rim[i].X, rim[i].Y);
            Rlgl.TexCoord2f(rimUv[i + 1].X, rimUv[i + 1].Y); Rlgl.Vertex2f(rim[i + 1].X, rim[i + 1].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // rlgl copies the current texture coordinate into each vertex: untextured shapes set it once.
    private static void Plain() => Rlgl.TexCoord2f(0.5f, 0.5f);

    private static void Vertex(Vector2 p) => Rlgl.Vertex2f(p.X, p.Y);

    // Blend modes. Each change flushes the batch drawn so far under the old mode.

    /// <summary>Ordinary alpha blending onto the window.</summary>
    public static void Normal() => SetBlend(BlendMode.Alpha);

    private static BlendMode current = BlendMode.Alpha;

    private static void SetBlend(BlendMode mode, bool force = false)
    {
        if (mode == current && !force) return;
        Rlgl.DrawRenderBatchActive();
        if (current != BlendMode.Alpha) Raylib_cs.Raylib.EndBlendMode();
        if (mode != BlendMode.Alpha) Raylib_cs.Raylib.BeginBlendMode(mode);
        current = mode;
    }
}
