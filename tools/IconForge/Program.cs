/*
 * Checks that the asset folder exists, then walks Pictures.All and writes each canvas as a PNG,
 * replacing a file of the same name. All is lazy, so a picture is drawn only when the loop asks
 * for it, and a failure midway leaves the earlier files written. Pictures are built back to front,
 * so the order of the Paint calls decides what covers what. The exit code is 2 without the folder
 * and 0 at the end.
 */
using System.Numerics;
using IconForge;

// Draws the game's own pictures from shapes and the pixel font: the icons of the promoted games
// and the rate-us stars. Run from the repository root; writes under assets/ (or the folder given).
string assets = args.Length > 0 ? args[0] : "assets";
// The loop below creates missing subfolders, so without this check a run from the wrong directory
// would quietly grow a new asset tree there.
if (!Directory.Exists(assets))
{
    Console.Error.WriteLine($"iconforge: no assets folder at {Path.GetFullPath(assets)}; run from the repository root or pass the folder.");
    return 2;
}

foreach (var (path, canvas) in Pictures.All())
{
    var file = Path.Combine(assets, path + ".png");
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    File.WriteAllBytes(file, PngWriter.Encode(canvas.Width, canvas.Height, canvas.ToBytes()));
    Console.WriteLine($"{file} ({canvas.Width}x{canvas.Height})");
}
return 0;

/// <summary>Every picture the tool makes, by asset path (without the extension).</summary>
internal static class Pictures
{
    private const int IconSize = 256;
    private const int StarSize = 128;
    private const string Icons = "CrossPromotion/Icons/Velloran/";

    public static IEnumerable<(string Path, Canvas Canvas)> All()
    {
        yield return (Icons + "com.velloran.geargarden", GearGarden());
        yield return (Icons + "com.velloran.tiltharbor", TiltHarbor());
        yield return (Icons + "com.velloran.knotlantern", KnotLantern());
        yield return (Icons + "com.velloran.pebblepost", PebblePost());
        yield return ("Ui/RateUs/StarFull", Star(Rgba.Hex(0xFFC83A), Rgba.Hex(0xC98A12)));
        yield return ("Ui/RateUs/StarEmpty", Star(Rgba.Hex(0xD9D4C7), Rgba.Hex(0xA79F8E)));
    }

    private static readonly Vector2 Middle = new(IconSize / 2f);

    /// <summary>A rounded tile with a top-to-bottom gradient and a word along its foot.</summary>
    private static Canvas Tile(uint top, uint bottom, string word, uint ink = 0xFFFFFF)
    {
        var canvas = new Canvas(IconSize, IconSize);
        var from = Rgba.Hex(top);
        var to = Rgba.Hex(bottom);
        // The half size is 256 / 2 - 4 = 124, which leaves a margin of 4 pixels on each side. The
        // mix runs by height: at y 128 it is 0.5, halfway between the two colours.
        canvas.Paint(Shapes.RoundedBox(Middle, new Vector2(IconSize / 2f - 4), 52), p => from.Lerp(to, p.Y / IconSize));
        canvas.Paint(PixelFont.Text(word, new Vector2(IconSize / 2f, 214), 7.5f), Rgba.Hex(ink));
        return canvas;
    }

    private static Canvas GearGarden()
    {
        var c = Tile(0x6FCF6A, 0x1F7A3C, "GEAR");
        // The shadow is the same gear moved 4 right and 6 down at 35% opacity; it has to come
        // before the gold one.
        c.Paint(Shapes.Gear(new Vector2(128, 100), 74, 9, 22), Rgba.Hex(0x144D26, 0.35f));
        c.Paint(Shapes.Gear(new Vector2(124, 94), 74, 9, 22), Rgba.Hex(0xFFD54A));
        // A sprout through the hole.
        c.Paint(Shapes.Capsule(new Vector2(124, 112), new Vector2(124, 70), 8), Rgba.Hex(0x2E8B3E));
        c.Paint(Shapes.Circle(new Vector2(110, 66), 13), Rgba.Hex(0x8EE07A));
        c.Paint(Shapes.Circle(new Vector2(138, 62), 13), Rgba.Hex(0x8EE07A));
        return c;
    }

    private static Canvas TiltHarbor()
    {
        var c = Tile(0x5AB8F0, 0x1C4F9C, "TILT");
        var boat = new Vector2(128, 96);
        c.Paint(Shapes.Polygon(boat + new Vector2(-70, 40), boat + new Vector2(70, 40), boat + new Vector2(48, 66), boat + new Vector2(-48, 66)), Rgba.Hex(0x7A3E1C));
        c.Paint(Shapes.Capsule(boat + new Vector2(0, 40), boat + new Vector2(0, -62), 7), Rgba.Hex(0xEDE3D0));
        // The sails start 8 pixels either side of the mast's centre line, and the mast's radius is
        // 7, so a gap of 1 pixel shows between them.
        c.Paint(Shapes.Polygon(boat + new Vector2(8, -58), boat + new Vector2(8, 32), boat + new Vector2(66, 32)), Rgba.Hex(0xFFFFFF));
        c.Paint(Shapes.Polygon(boat + new Vector2(-8, -40), boat + new Vector2(-8, 32), boat + new Vector2(-52, 32)), Rgba.Hex(0xFFE08A));
        c.Paint(Shapes.Capsule(new Vector2(40, 178), new Vector2(216, 178), 6), Rgba.Hex(0xFFFFFF, 0.5f));
        return c;
    }

    private static Canvas KnotLantern()
    {
        var c = Tile(0xA57BF0, 0x4B2A8C, "KNOT");
        c.Paint(Shapes.Circle(new Vector2(128, 104), 66), Rgba.Hex(0xFFB347, 0.25f));
        // The cap spans y 36 to 56 and the body 52 to 160, so the body, painted later, hides the
        // cap's lower 4 pixels. The foot starts at 158 and goes over the body, which leaves no gap
        // at either joint.
        c.Paint(Shapes.RoundedBox(new Vector2(128, 46), new Vector2(26, 10), 5), Rgba.Hex(0x3A2160));
        c.Paint(Shapes.RoundedBox(new Vector2(128, 106), new Vector2(44, 54), 36), Rgba.Hex(0xFF9A3C));
        c.Paint(Shapes.Ring(new Vector2(128, 106), 24, 7), Rgba.Hex(0xFFE7A8));
        c.Paint(Shapes.RoundedBox(new Vector2(128, 166), new Vector2(22, 8), 4), Rgba.Hex(0x3A2160));
        return c;
    }

    private static Canvas PebblePost()
    {
        var c = Tile(0xFFB25C, 0xC4531F, "POST");
        // Each radius equals the box's half height, which makes the ends fully round. The stones
        // are stacked by their numbers: this one's top is 158 - 22 = 136, and the next one's
        // bottom is 116 + 20 = 136. Moving one means moving those above it.
        c.Paint(Shapes.RoundedBox(new Vector2(128, 158), new Vector2(62, 22), 22), Rgba.Hex(0x6B5A4E));
        c.Paint(Shapes.RoundedBox(new Vector2(124, 116), new Vector2(48, 20), 20), Rgba.Hex(0x9C8878));
        c.Paint(Shapes.RoundedBox(new Vector2(132, 80), new Vector2(34, 17), 17), Rgba.Hex(0xC9B8A8));
        c.Paint(Shapes.RoundedBox(new Vector2(126, 50), new Vector2(20, 13), 13), Rgba.Hex(0xEFE4D8));
        return c;
    }

    private static Canvas Star(Rgba fill, Rgba rim)
    {
        var c = new Canvas(StarSize, StarSize);
        var centre = new Vector2(StarSize / 2f, StarSize / 2f + 4);
        // The rim is the larger star underneath; what the fill leaves uncovered is 10 pixels at
        // the points and 5 at the inner corners.
        c.Paint(Shapes.Star(centre, 60, 26), rim);
        c.Paint(Shapes.Star(centre, 50, 21), fill);
        return c;
    }
}
