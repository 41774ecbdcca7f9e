using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Anvil.Raylib;

/// <summary>
/// A font got ready off the main thread: finding the system font, rasterising its glyphs and packing
/// the atlas take longer than opening the window, so they run while the engine and window start. Only
/// the texture upload, which needs the window, waits for <see cref="Finish"/>.
/// </summary>
public sealed unsafe class FontLoading
{
    /// <summary>Glyph height in the atlas, in pixels; other sizes are scaled with filtering and mipmaps.</summary>
    public const int BaseSize = 48;
    private const int Padding = 4;

    private readonly Task<Prepared> work;

    private readonly struct Prepared
    {
        public string? Path { get; init; }
        public string? Problem { get; init; }
        public GlyphInfo* Glyphs { get; init; }
        public Rectangle* Recs { get; init; }
        public int Count { get; init; }
        public Raylib_cs.Image Atlas { get; init; }
    }

    private FontLoading(string? overridePath) => work = Task.Run(() => Prepare(overridePath));

    /// <summary>Starts getting the font ready: <paramref name="overridePath"/>, else the system's sans-serif font.</summary>
    public static FontLoading Begin(string? overridePath) => new(overridePath);

    private static Prepared Prepare(string? overridePath)
    {
        string? path = overridePath ?? SystemFont.Find();
        if (path is null) return default;
        switch (DataFile.TryReadBytes(path, out var data, out var unreadable, FontFileCheck.MaxBytes))
        {
            case DataFileRead.Missing: return new Prepared { Path = path, Problem = "no such file" };
            case DataFileRead.Refused: return new Prepared { Path = path, Problem = unreadable };
        }
        if (FontFileCheck.Problem(data) is { } problem) return new Prepared { Path = path, Problem = problem };
        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cp = codepoints)
            glyphs = Rl.LoadFontData(bytes, data.Length, BaseSize, cp, codepoints.Length, FontType.Default);
        if (glyphs is null) return new Prepared { Path = path, Problem = "the font loader could not read it" };
        Rectangle* recs = null;
        var atlas = Rl.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
        // Mipmaps made here, on the CPU: the GPU path is slow in software GL and would stall a frame.
        Rl.ImageMipmaps(&atlas);
        return new Prepared { Path = path, Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Atlas = atlas };
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715]);
        return list.ToArray();
    }

    /// <summary>True once the background work is done and <see cref="Finish"/> will not wait.</summary>
    public bool IsReady => work.IsCompleted;

    /// <summary>
    /// The loaded font (on the window's thread, after it opened), or the built-in font with one warning
    /// when there is no usable file. <paramref name="owned"/> says whether it must be unloaded.
    /// </summary>
    public Font Finish(Logger log, out bool owned)
    {
        var p = work.GetAwaiter().GetResult();
        owned = false;
        if (p.Glyphs is null || p.Atlas.Data is null)
        {
            log.Warning(p.Path is null
                ? "No TTF font found on this system; using the built-in font."
                : $"Font could not be loaded, using the built-in font: {p.Path}: {p.Problem}");
            return Rl.GetFontDefault();
        }
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = p.Count,
            GlyphPadding = Padding,
            Glyphs = p.Glyphs,
            Recs = p.Recs,
            Texture = Rl.LoadTextureFromImage(p.Atlas),
        };
        Rl.UnloadImage(p.Atlas);
        Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        owned = true;
        log.Info($"Font: {p.Path}");
        return font;
    }
}
