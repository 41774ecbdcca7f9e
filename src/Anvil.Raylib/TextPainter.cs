using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Anvil.Raylib;

/// <summary>
/// Paints text runs in the loaded TTF (or the built-in font): lines split at '\n', each aligned in
/// the command's box and the block centred vertically, turned with the command.
/// </summary>
internal sealed unsafe class TextPainter : IDisposable
{
    private readonly Utf8Cache utf8 = new();
    private readonly byte[] scratch = new byte[4096];
    private Font font;
    private bool ownsFont;

    private struct Segment
    {
        public byte[] Bytes;
        public int Start, Length;
        public Color Color;
        public float Width;
    }

    private Segment[] segments = new Segment[32];
    private readonly List<(int First, int Count, float Width)> lines = new();

    public Utf8Cache Strings => utf8;

    private FontLoading? loading;
    private Logger? log;

    /// <summary>
    /// Uses the font being got ready in the background. Until it is, text is left out rather than the
    /// first frames waiting for it (a screenshot waits, see <see cref="WaitForFont"/>).
    /// </summary>
    public void Load(FontLoading loading, Logger log)
    {
        this.loading = loading;
        this.log = log;
    }

    /// <summary>Takes the font now, waiting for it if need be.</summary>
    public void WaitForFont()
    {
        if (loading is null) return;
        font = loading.Finish(log!, out ownsFont);
        loading = null;
    }

    /// <summary>True once text is drawn (the font is ready and taken).</summary>
    public bool Ready => FontReady();

    private bool FontReady()
    {
        if (loading is null) return true;
        if (!loading.IsReady) return false;
        WaitForFont();
        return true;
    }

    /// <summary>True when text was left out of the frame being painted because the font was not ready yet.</summary>
    public bool LeftOut { get; private set; }

    public void Paint(in DrawCommand c, DrawList list, in ViewMapping view)
    {
        if (c.RunsCount == 0 || c.FontSize <= 0) return;
        if (!FontReady())
        {
            LeftOut = true;
            return;
        }
        var pose = view.Pose(c.Space, c.Position, c.Rotation);
        float size = view.TextPixels(c.Space, c.FontSize);
        float spacing = size * 0.02f;
        Split(c, list, size, spacing);

        float lineHeight = size * 1.15f;
        float boxW = c.Size.X * pose.Scale, boxH = c.Size.Y * pose.Scale;
        float blockH = lines.Count * lineHeight - (lineHeight - size);
        float up = c.Space == DrawSpace.World ? 1f : -1f;
        var topLeft = pose.Apply(new Vector2(-c.Size.X * 0.5f, c.Size.Y * 0.5f * up));
        float rotation = -c.Rotation;
        Gl.Normal();
        float y = (boxH - blockH) * 0.5f;
        foreach (var (first, count, width) in lines)
        {
            float x = c.Align switch
            {
                TextAlign.Left => 0,
                TextAlign.Right => boxW - width,
                _ => (boxW - width) * 0.5f,
            };
            for (int i = first; i < first + count; i++)
            {
                ref var s = ref segments[i];
                if (s.Length > 0 && s.Color.A > 0)
                    Draw(s, topLeft, new Vector2(-x, -y), rotation, size, spacing);
                x += s.Width + spacing;
            }
            y += lineHeight;
        }
    }

    /// <summary>Cuts the runs into per-line segments and measures them.</summary>
    private void Split(in DrawCommand c, DrawList list, float size, float spacing)
    {
        lines.Clear();
        int n = 0, lineFirst = 0;
        float lineWidth = 0;
        for (int r = 0; r < c.RunsCount; r++)
        {
            var run = list.Runs[c.RunsStart + r];
            if (string.IsNullOrEmpty(run.Text)) continue;
            var bytes = utf8.Get(run.Text, out int length);
            int start = 0;
            for (int i = 0; i <= length; i++)
            {
                bool end = i == length;
                if (!end && bytes[i] != (byte)'\n') continue;
                if (n == segments.Length) Array.Resize(ref segments, n * 2);
                float w = Measure(bytes, start, i - start, size, spacing);
                segments[n++] = new Segment { Bytes = bytes, Start = start, Length = i - start, Color = run.Color, Width = w };
                lineWidth += (n - 1 > lineFirst ? spacing : 0) + w;
                if (!end)
                {
                    lines.Add((lineFirst, n - lineFirst, lineWidth));
                    lineFirst = n;
                    lineWidth = 0;
                }
                start = i + 1;
            }
        }
        if (n > lineFirst) lines.Add((lineFirst, n - lineFirst, lineWidth));
    }

    private float Measure(byte[] bytes, int start, int length, float size, float spacing)
    {
        if (length == 0) return 0;
        fixed (byte* p = Terminated(bytes, start, length))
            return Rl.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
    }

    private void Draw(in Segment s, Vector2 position, Vector2 origin, float rotation, float size, float spacing)
    {
        fixed (byte* p = Terminated(s.Bytes, s.Start, s.Length))
            Rl.DrawTextPro(font, (sbyte*)p, position, origin, rotation, size, spacing, Gl.ToRaylib(s.Color));
    }

    /// <summary>The bytes from start for length, ending in a zero: the cached array itself when it already does.</summary>
    private byte[] Terminated(byte[] bytes, int start, int length)
    {
        if (start == 0 && bytes[length] == 0) return bytes;
        int n = Math.Min(length, scratch.Length - 1);
        Array.Copy(bytes, start, scratch, 0, n);
        scratch[n] = 0;
        return scratch;
    }

    public void EndFrame()
    {
        utf8.EndFrame();
        LeftOut = false;
    }

    public void Dispose()
    {
        // A font still on its way is not waited for: it only holds memory that the process gives back as it ends.
        if (loading is { IsReady: true }) WaitForFont();
        if (ownsFont) Rl.UnloadFont(font);
        ownsFont = false;
    }
}
