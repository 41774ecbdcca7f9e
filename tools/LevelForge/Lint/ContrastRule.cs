// Every plate must stand out from the wood at its layer's shading. The measure is the CIE76 colour
// difference (distance in CIELAB) between the board and the plate as drawn over it: its colour shaded
// for its depth, translucent over the wood. 18 keeps the wood-like oranges and yellows off the lower
// layers, where the shading turns them brown, and passes every other colour of the palette at any depth.
using System.Numerics;
using Anvil;
using Zarvek;

namespace LevelForge;

public static class ContrastRule
{
    /// <summary>The smallest colour difference a plate may have with the board.</summary>
    public const float MinDifference = 18f;

    internal static void PlatesStandOut(LevelTemplate template, List<LintFinding> findings)
    {
        int top = TopDepth(template);
        for (int p = 0; p < template.plates.Count; p++)
        {
            var plate = template.plates[p];
            float d = Difference(plate.color, plate.layer, top, template.board.color);
            if (d < MinDifference)
                findings.Add(new(LevelLint.LowContrast,
                    $"plate {p} ({plate.color} on layer {plate.layer} of {top}) differs from the board ({template.board.color}) by {d:0.0}, under {MinDifference:0}"));
        }
    }

    /// <summary>
    /// The colour difference between the board and a plate of <paramref name="plateHex"/> on layer
    /// <paramref name="depth"/> of a level whose top layer is <paramref name="topDepth"/>, as the game draws it.
    /// </summary>
    public static float Difference(string plateHex, int depth, int topDepth, string boardHex)
    {
        var board = PuzzleLook.ParseColour(boardHex, PuzzleLook.Wood);
        var fill = PuzzleLook.PlateFill(PuzzleLook.ParseColour(plateHex, PuzzleLook.Wood),
            Math.Clamp(depth, 1, PuzzleLayers.PlateLayerCount), Math.Clamp(topDepth, 1, PuzzleLayers.PlateLayerCount));
        var seen = Color.Lerp(board, fill, fill.A);
        return Vector3.Distance(Lab(seen), Lab(board));
    }

    /// <summary>The top depth layer as the builder takes it: the highest layer of any plate, at least 1.</summary>
    public static int TopDepth(LevelTemplate template)
    {
        int top = 1;
        foreach (var p in template.plates) top = Math.Max(top, Math.Clamp(p.layer, 1, PuzzleLayers.PlateLayerCount));
        return top;
    }

    /// <summary>sRGB to CIELAB (D65 white).</summary>
    private static Vector3 Lab(Color c)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        float fx = F(x), fy = F(y), fz = F(z);
        return new Vector3(116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    private static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
}
