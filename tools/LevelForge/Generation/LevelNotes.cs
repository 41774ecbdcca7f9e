using Zarvek;

namespace LevelForge.Generation;

/// <summary>The one-line note of a generated level: what is new or what the level asks of the player.</summary>
public static class LevelNotes
{
    private static readonly (string Shape, string Words)[] ShapeWords =
    [
        ("triangle", "triangles"), ("L", "L plates"), ("T", "T plates"), ("wheel", "wheels"), ("disc", "discs"), ("polygon", "polygons"),
    ];

    /// <summary>Words every still board's note carries.</summary>
    public const string StillMark = "hang still on any of their screws";

    /// <summary>The note of a still board: how many bars, how few holes are free, and what the shared holes ask.</summary>
    public static string Still(LevelTemplate t, int minMoves)
    {
        int layers = t.plates.Select(p => p.layer).Distinct().Count();
        // Free at the start: holes with no screw that no plate covers without a hole of its own.
        int free = FreeHoles(t);
        int shared = t.screws.Count(s => s.through.Count > 1);
        int parked = minMoves - t.screws.Count;
        string ask = parked > 0
            ? $"{Count(parked, "screw")} must park and move again"
            : "every screw moves once, in the order the free holes allow";
        return $"{Count(t.plates.Count, "bar")} on {Count(layers, "layer")} that {StillMark}; {Count(shared, "screw")} {(shared == 1 ? "holds" : "hold")} two bars or more, " +
            $"{Count(free, "hole")} {(free == 1 ? "is" : "are")} free, and {ask} ({minMoves} moves).";
    }

    /// <summary>Words every trap board's note carries.</summary>
    public const string TrapMark = "left hanging on";

    /// <summary>The note of a still board with trap wheels: the trap, then what the bars ask.</summary>
    public static string Trap(LevelTemplate t, int minMoves)
    {
        int wheels = t.plates.Count(p => p.shape == "circle");
        int bars = t.plates.Count - wheels;
        int free = FreeHoles(t);
        string trap = wheels == 1
            ? $"A wheel {TrapMark} its rim screw swings over the hole its centre screw left and can leave no move, so take the rim screw out first"
            : $"{char.ToUpperInvariant(Count(wheels, "wheel")[0])}{Count(wheels, "wheel")[1..]}: either one {TrapMark} its rim screw swings over the hole its centre screw left and can leave no move, so take each rim screw out first";
        int shared = t.screws.Count(s => s.through.Count > 1);
        int parked = minMoves - t.screws.Count;
        string ask = parked > 0 ? $"{Count(parked, "screw")} must park and move again" : "every screw moves once";
        return $"{trap}; {Count(bars, "bar")} hang still, {Count(shared, "screw")} {(shared == 1 ? "holds" : "hold")} two bars or more, " +
            $"{Count(free, "hole")} {(free == 1 ? "is" : "are")} free and {ask} ({minMoves} moves).";
    }

    /// <summary>The words under the board where a wheel comes in.</summary>
    public static string TrapHint(LevelTemplate t) =>
        t.plates.Count(p => p.shape == "circle") > 1 ? "Both wheels: rim\nscrews out first" : "Wheel: its rim\nscrew out first";

    /// <summary>Holes free at the start: no screw in them and no plate over them without a hole of its own.</summary>
    private static int FreeHoles(LevelTemplate t)
    {
        if (PinGraph.Of(t) is not { } graph) return t.holes.Count - t.screws.Count;
        ulong blocked = 0;
        foreach (var b in graph.Blocks) blocked |= b;
        return System.Numerics.BitOperations.PopCount(~(graph.Screws | blocked) & (graph.Holes == 64 ? ulong.MaxValue : (1UL << graph.Holes) - 1));
    }

    public static string Write(LevelTemplate t, CandidateParameters p, int minMoves)
    {
        int layers = t.plates.Select(p => p.layer).Distinct().Count();
        int spare = p.SpareHoles;
        int locks = p.LockedHoles + p.LockAllHoles + p.AdLockedHoles;
        int hidden = t.holes.Count - t.screws.Count - spare - locks - p.ParkingHoles;
        var parts = new List<string>();
        var shapes = t.plates.Select(ShapeName).Distinct().Where(s => s != "bar").ToList();
        parts.Add($"{Count(t.plates.Count, "plate")} on {Count(layers, "layer")}");
        if (shapes.Count > 0) parts.Add("with " + string.Join(" and ", shapes.Select(s => ShapeWords.First(w => w.Shape == s).Words)));
        string head = string.Join(" ", parts);

        var asks = new List<string>();
        if (t.plates.Any(p => p.bomb is not null)) asks.Add("drop the bomb plate onto the plate below it");
        bool parks = p.ParkingHoles > 0 && spare == 0;
        if (parks) asks.Add("no hole in the open: park a screw in a lined-up plate hole to drop a plate, then move it again");
        if (hidden >= 2 && !parks) asks.Add("free the plates that hide holes first");
        if (spare <= 2 && !parks) asks.Add($"only {Count(Math.Max(spare, 0), "free hole")} to start with, so drop a plate before they fill");
        if (t.holes.Any(h => h.isLocked || h.isLockAll)) asks.Add("locked holes take no screw");
        if (t.holes.Any(h => h.adsLocked)) asks.Add("the ad hole is never needed");
        if (asks.Count == 0) asks.Add(layers > 1 ? "clear them top layer first" : "one plate at a time into the free holes");
        var line = $"{head}: {string.Join("; ", asks.Take(2))} ({minMoves} moves).";
        return char.ToUpperInvariant(line[0]) + line[1..];
    }

    private static string ShapeName(PlateRecord p) => p.shape switch
    {
        "box" => "bar",
        "circle" => p.holes.Count == 1 ? "disc" : "wheel",
        _ => p.points.Count switch
        {
            6 => "L",
            8 => "T",
            9 => "triangle",
            _ => "polygon",
        },
    };

    private static string Count(int n, string word) => n == 1 ? $"one {word}" : $"{Words(n)} {word}s";

    private static string Words(int n) => n switch
    {
        0 => "no", 2 => "two", 3 => "three", 4 => "four", 5 => "five", 6 => "six", 7 => "seven", 8 => "eight", 9 => "nine",
        10 => "ten", 11 => "eleven", 12 => "twelve", _ => n.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
