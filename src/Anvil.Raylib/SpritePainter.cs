using Rl = Raylib_cs.Raylib;

namespace Anvil.Raylib;

/// <summary>
/// Paints sprites and UI images: a textured (or plain) quad at the command's pose, mirrored on
/// request and cut by its fill amount; a crossed placeholder box when the texture is missing.
/// </summary>
internal sealed class SpritePainter
{
    private readonly TextureCache textures;
    private readonly List<Vector2> rim = new();
    private readonly List<Vector2> rimUv = new();

    public SpritePainter(TextureCache textures) => this.textures = textures;

    public void Paint(in DrawCommand c, in ViewMapping view)
    {
        if (c.Size.X <= 0 || c.Size.Y <= 0 || c.Color.A <= 0) return;
        var pose = view.Pose(c.Space, c.Position, c.Rotation);
        uint texture = Rlgl_DefaultTexture;
        if (!string.IsNullOrEmpty(c.Asset))
        {
            var t = textures.Get(c.Asset);
            if (t.Id == 0)
            {
                Placeholder(c, pose);
                return;
            }
            texture = t.Id;
        }
        Gl.Normal();
        float fill = c.FillMethod == FillMethod.None ? 1f : Mathf.Clamp01(c.Fill);
        if (fill <= 0) return;
        if (c.FillMethod == FillMethod.Radial360 && fill < 1f) Radial(c, pose, texture, fill);
        else Quad(c, pose, texture, fill);
    }

    private static uint Rlgl_DefaultTexture => Raylib_cs.Rlgl.GetTextureIdDefault();

    // Local corners: x right; "top" is +y in the world (y up) and -y on screen (y down).
    private static float Up(in DrawCommand c) => c.Space == DrawSpace.World ? 1f : -1f;

    private static void Quad(in DrawCommand c, in Affine2 pose, uint texture, float fill)
    {
        float hw = c.Size.X * 0.5f, hh = c.Size.Y * 0.5f, up = Up(c);
        float x0 = -hw, x1 = hw, top = hh, bottom = -hh;
        float u1 = 1f, v0 = 0f;
        if (c.FillMethod == FillMethod.Horizontal) { x1 = -hw + c.Size.X * fill; u1 = fill; }
        else if (c.FillMethod == FillMethod.Vertical) { top = -hh + c.Size.Y * fill; v0 = 1f - fill; }
        Span<Vector2> corners = [pose.Apply(new(x0, top * up)), pose.Apply(new(x0, bottom * up)), pose.Apply(new(x1, bottom * up)), pose.Apply(new(x1, top * up))];
        Span<Vector2> uvs = [Uv(c, 0, v0), Uv(c, 0, 1), Uv(c, u1, 1), Uv(c, u1, v0)];
        Gl.TexturedQuad(texture, corners, uvs, Gl.ToRaylib(c.Color));
    }

    private static Vector2 Uv(in DrawCommand c, float u, float v) => new(c.FlipX ? 1 - u : u, c.FlipY ? 1 - v : v);

    /// <summary>A pie cut clockwise from the top, as a fan through the rectangle's edge.</summary>
    private void Radial(in DrawCommand c, in Affine2 pose, uint texture, float fill)
    {
        float hw = c.Size.X * 0.5f, hh = c.Size.Y * 0.5f, up = Up(c);
        rim.Clear();
        rimUv.Clear();
        int steps = Math.Max(2, (int)MathF.Ceiling(64 * fill));
        for (int i = 0; i <= steps; i++)
        {
            float a = fill * MathF.Tau * i / steps;
            // Direction clockwise from the top, in visual terms (x right, y up).
            float dx = MathF.Sin(a), dy = MathF.Cos(a);
            float k = 1f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
            float lx = dx * k, ly = dy * k; // on the unit square's edge
            rim.Add(pose.Apply(new Vector2(lx * hw, ly * hh * up)));
            rimUv.Add(Uv(c, (lx + 1) * 0.5f, (1 - ly) * 0.5f));
        }
        Gl.TexturedFan(texture, pose.Origin, Uv(c, 0.5f, 0.5f), rim, rimUv, Gl.ToRaylib(c.Color));
    }

    private static void Placeholder(in DrawCommand c, in Affine2 pose)
    {
        Gl.Normal();
        float hw = c.Size.X * 0.5f, hh = c.Size.Y * 0.5f;
        Vector2 a = pose.Apply(new(-hw, -hh)), b = pose.Apply(new(-hw, hh)), d = pose.Apply(new(hw, hh)), e = pose.Apply(new(hw, -hh));
        Gl.Quad(a, b, d, e, new Raylib_cs.Color(200, 60, 200, 140));
        var line = new Raylib_cs.Color(255, 255, 255, 200);
        float w = MathF.Max(1.5f, pose.Scale * MathF.Min(hw, hh) * 0.08f);
        Rl.DrawLineEx(a, d, w, line);
        Rl.DrawLineEx(b, e, w, line);
    }
}
