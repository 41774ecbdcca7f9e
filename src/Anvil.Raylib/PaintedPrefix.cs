using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Anvil.Raylib;

/// <summary>
/// The leading commands of the draw list that stayed the same since the last frame (the board under
/// swinging plates, a whole still frame), kept painted in an off-screen buffer so a frame copies them
/// in one blit and paints only the rest. The buffer is painted by the same code, in the same order,
/// over the same background, so the copy has the very pixels the commands would paint.
/// </summary>
internal sealed class PaintedPrefix : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;

    /// <summary>Fewer stable commands than this are painted directly: a blit costs about a full-window fill.</summary>
    private const int MinimumCommands = 8;

    private readonly DrawList previous = new();
    private RenderTexture2D target;
    private uint colourBuffer, stencilBuffer;
    private bool unavailable;
    private int cachedCount;
    private ViewMapping cachedView;
    private Color cachedBackground;

    /// <summary>Commands the buffer holds painted (0 when it holds none).</summary>
    public int Count => cachedCount;

    /// <summary>Commands to paint into the buffer when <see cref="Decide"/> says <see cref="Use.Repaint"/>.</summary>
    public int Candidate { get; private set; }

    private int lastStable;

    /// <summary>What a frame does with the buffer.</summary>
    public enum Use
    {
        /// <summary>Paint every command directly.</summary>
        None,

        /// <summary>Copy the buffer, then paint from <see cref="Count"/> on.</summary>
        Kept,

        /// <summary>Paint the first <see cref="Candidate"/> commands into the buffer, copy it, paint the rest.</summary>
        Repaint,
    }

    /// <summary>
    /// How this frame uses the buffer. The unchanged prefix is compared with last frame's list (then
    /// remembered): while it still covers what the buffer holds, the buffer is copied; a new prefix is
    /// painted into the buffer only once it has held for two frames, so a change that comes and goes
    /// costs no extra pass.
    /// </summary>
    public Use Decide(DrawList list, int limit, in ViewMapping view, Color background, int width, int height)
    {
        int stable = Stable(list, limit);
        bool settled = stable == lastStable;
        lastStable = stable;
        bool same = cachedView.SameAs(view) && cachedBackground == background && target.Texture.Width == width && target.Texture.Height == height;
        if (cachedCount > 0 && same && stable >= cachedCount && !(settled && stable > cachedCount))
            return Use.Kept;
        cachedCount = 0;
        if (unavailable || !settled || stable < MinimumCommands) return Use.None;
        Candidate = stable;
        return Use.Repaint;
    }

    /// <summary>Leading commands of <paramref name="list"/> equal to last frame's, up to <paramref name="limit"/>; remembers this frame's list.</summary>
    private int Stable(DrawList list, int limit)
    {
        var now = list.Commands;
        var before = previous.Commands;
        int n = Math.Min(Math.Min(now.Count, before.Count), limit);
        int same = 0;
        while (same < n && Same(list, now[same], previous, before[same])) same++;
        Remember(list);
        return same;
    }

    /// <summary>Starts painting into the buffer (sized to the window); false when no buffer can be made here.</summary>
    public bool Begin(int width, int height)
    {
        cachedCount = 0;
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            Release();
            if (!Create(width, height)) return false;
        }
        Rl.BeginTextureMode(target);
        return true;
    }

    /// <summary>Ends painting into the buffer, which now holds the first <see cref="Candidate"/> commands.</summary>
    public void End(in ViewMapping view, Color background)
    {
        Rl.EndTextureMode();
        cachedCount = Candidate;
        cachedView = view;
        cachedBackground = background;
    }

    /// <summary>Copies the buffer over the whole window.</summary>
    public void Blit()
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        GlStencil.CopyColour(w, h);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    private bool Create(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        colourBuffer = GlStencil.CreateColourBuffer(width, height);
        stencilBuffer = GlStencil.CreateStencilBuffer(width, height);
        target = new RenderTexture2D { Id = fbo, Texture = new Texture2D { Width = width, Height = height } };
        if (fbo != 0 && colourBuffer != 0 && stencilBuffer != 0)
        {
            Rlgl.FramebufferAttach(fbo, colourBuffer, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
            Rlgl.FramebufferAttach(fbo, stencilBuffer, FramebufferAttachType.Stencil, FramebufferAttachTextureType.Renderbuffer, 0);
            if (Rlgl.FramebufferComplete(fbo)) return true;
        }
        Release();
        unavailable = true;
        return false;
    }

    private void Release()
    {
        if (target.Id != 0) Rlgl.UnloadFramebuffer(target.Id);
        GlStencil.DeleteRenderbuffer(colourBuffer);
        GlStencil.DeleteRenderbuffer(stencilBuffer);
        colourBuffer = stencilBuffer = 0;
        target = default;
        cachedCount = 0;
    }

    private void Remember(DrawList list)
    {
        previous.Commands.Clear();
        previous.Commands.AddRange(list.Commands);
        previous.Points.Clear();
        previous.Points.AddRange(list.Points);
        previous.Holes.Clear();
        previous.Holes.AddRange(list.Holes);
        previous.Runs.Clear();
        previous.Runs.AddRange(list.Runs);
    }

    /// <summary>Same drawing (the list's insertion number and where its points sit in the list aside).</summary>
    private static bool Same(DrawList a, in DrawCommand x, DrawList b, in DrawCommand y)
    {
        if (x.Kind != y.Kind || x.Space != y.Space || x.Align != y.Align || x.FillMethod != y.FillMethod
            || x.SortingLayer != y.SortingLayer || x.SortingOrder != y.SortingOrder
            || x.Position != y.Position || x.Rotation != y.Rotation || x.Size != y.Size || x.CornerRadius != y.CornerRadius
            || x.Color != y.Color || x.OutlineColor != y.OutlineColor || x.OutlineWidth != y.OutlineWidth
            || x.Fill != y.Fill || x.Pattern != y.Pattern || x.ShadowOffset != y.ShadowOffset || x.FontSize != y.FontSize
            || x.FlipX != y.FlipX || x.FlipY != y.FlipY || !string.Equals(x.Asset, y.Asset, StringComparison.Ordinal)
            || x.PointsCount != y.PointsCount || x.HolesCount != y.HolesCount || x.RunsCount != y.RunsCount)
            return false;
        for (int i = 0; i < x.PointsCount; i++)
            if (a.Points[x.PointsStart + i] != b.Points[y.PointsStart + i]) return false;
        for (int i = 0; i < x.HolesCount; i++)
            if (a.Holes[x.HolesStart + i] != b.Holes[y.HolesStart + i]) return false;
        for (int i = 0; i < x.RunsCount; i++)
        {
            var r = a.Runs[x.RunsStart + i];
            var s = b.Runs[y.RunsStart + i];
            if (r.Color != s.Color || !string.Equals(r.Text, s.Text, StringComparison.Ordinal)) return false;
        }
        return true;
    }

    public void Dispose() => Release();
}
