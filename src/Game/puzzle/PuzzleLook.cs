using System.Numerics;
using Anvil;

namespace Zarvek;

/// <summary>
/// The puzzle's look in one place: a wooden board, translucent plates with a darker rim and a pattern
/// per colour (so colour-blind players can tell them apart), lower layers darker, brass screws.
/// </summary>
public static class PuzzleLook
{
    /// <summary>Sorting layer of the board and its holes; plates use their depth layer 1 to 8 above it.</summary>
    public const int BoardSortingLayer = 0;

    /// <summary>Screws are drawn over every plate.</summary>
    public const int ScrewSortingLayer = 20;

    public const float PlateAlpha = 0.82f;

    /// <summary>How much darker each depth layer below the level's top one is drawn.</summary>
    public const float DarkerPerLayer = 0.13f;

    public static readonly Color Wood = new(0.72f, 0.52f, 0.32f);
    public static readonly Color WoodRim = new(0.45f, 0.30f, 0.17f);
    public static readonly Color HoleInWood = new(0.22f, 0.14f, 0.08f);
    public static readonly Color Brass = new(0.85f, 0.68f, 0.30f);
    public static readonly Color BrassRim = new(0.55f, 0.40f, 0.12f);
    public static readonly Color Slot = new(0.35f, 0.24f, 0.06f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.35f);
    public static readonly Color LockAllRing = new(0.85f, 0.2f, 0.2f);
    public static readonly Color AdBadge = new(0.2f, 0.65f, 0.3f);
    public static readonly Color LockBadge = new(0.45f, 0.47f, 0.52f);
    public static readonly Color KeyGold = new(1f, 0.80f, 0.22f);
    public static readonly Color Steel = new(0.80f, 0.82f, 0.86f);
    public static readonly Color SteelRim = new(0.36f, 0.38f, 0.43f);
    public static readonly Color CutLine = new(0.85f, 0.15f, 0.12f, 0.75f);

    private static readonly (string Hex, int Pattern)[] Palette =
    [
        ("#E5534B", ShapePatterns.DiagonalStripes),
        ("#4A90E2", ShapePatterns.Dots),
        ("#5CB85C", ShapePatterns.CrossHatch),
        ("#F5C542", ShapePatterns.HorizontalStripes),
        ("#9B59B6", ShapePatterns.VerticalStripes),
        ("#F39C3D", ShapePatterns.Checks),
        ("#2EC4B6", ShapePatterns.Rings),
        ("#F06292", ShapePatterns.BackDiagonalStripes),
    ];

    /// <summary>The pattern of a plate colour: one per palette colour, any other colour gets one by its value.</summary>
    public static int PatternFor(string hex)
    {
        foreach (var (h, pattern) in Palette)
            if (string.Equals(h, hex, StringComparison.OrdinalIgnoreCase)) return pattern;
        int sum = 0;
        foreach (char ch in hex) sum += ch;
        return 1 + sum % ShapePatterns.Count;
    }

    /// <summary>A plate's fill: its colour, translucent, darker the further its layer lies below the top one.</summary>
    public static Color PlateFill(Color colour, int depth, int topDepth)
    {
        float k = MathF.Max(0.35f, 1f - DarkerPerLayer * (topDepth - depth));
        return new Color(colour.R * k, colour.G * k, colour.B * k, PlateAlpha);
    }

    public static Color Rim(Color fill) => new(fill.R * 0.55f, fill.G * 0.55f, fill.B * 0.55f, 1f);

    public static Color ParseColour(string? hex, Color fallback) =>
        hex is not null && Color.TryParseHex(hex, out var c) ? c : fallback;

    public static ShapeRenderer AddShape(SceneObject obj, ShapeKind kind, int sortingLayer, int sortingOrder)
    {
        var r = obj.AddComponent<ShapeRenderer>();
        r.Shape = kind;
        r.SortingLayer = sortingLayer;
        r.SortingOrder = sortingOrder;
        return r;
    }
}
