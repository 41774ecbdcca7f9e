// Boards of plates that never swing while they stand: upright bars whose holes all sit at or above their
// middle (on any one of those screws the bar hangs still), and flat bars on one screw at their middle.
// Bars cross each other on different layers; a hole two bars share pins both, and a bar covering a hole
// without a hole of its own blocks it until the bar falls.
using Zarvek;

namespace LevelForge.Generation;

/// <summary>One bar of a <see cref="StillBoard"/>, in cells of the board's grid.</summary>
/// <param name="Upright">Upright: <paramref name="Y"/> is its top cell; flat: its middle cell.</param>
/// <param name="Holes">Upright: bit i is a hole in the i-th cell from the top (only cells at or above the middle); flat: unused (one hole in the middle).</param>
public readonly record struct StillBar(bool Upright, int X, int Y, int Length, int Holes)
{
    /// <summary>The cells the bar covers, from the top (upright) or the left (flat).</summary>
    public IEnumerable<(int X, int Y)> Cells()
    {
        for (int i = 0; i < Length; i++) yield return Upright ? (X, Y - i) : (X - Length / 2 + i, Y);
    }

    /// <summary>The cells where the bar has a hole.</summary>
    public IEnumerable<(int X, int Y)> HoleCells()
    {
        if (!Upright)
        {
            yield return (X, Y);
            yield break;
        }
        for (int i = 0; i < Length; i++)
            if ((Holes & (1 << i)) != 0) yield return (X, Y - i);
    }

    /// <summary>Cells from the top an upright bar may have holes in: those at or above its middle.</summary>
    public static int HoleRoom(int length) => (length + 1) / 2;

    public bool Fits(int columns, int rows)
    {
        int half = columns / 2, halfRows = rows / 2;
        foreach (var (x, y) in Cells())
            if (x < -half || x > half || y < -halfRows || y > halfRows) return false;
        return Holes != 0 || !Upright;
    }
}

/// <summary>
/// A wheel held by a screw at its centre and one at its rim, along its row: on its centre it hangs still, and so on
/// both, but left on its rim screw alone it swings until its centre hangs under the rim. It is wide enough to cover
/// the hole its centre screw left all through the swing, so no screw can slip in there while it swings; once it has
/// swung, only the rim screw moving out drops it, so a centre screw taken first (or put into the rim's hole) while
/// no other hole is free leaves no move at all.
/// </summary>
/// <param name="X">Centre cell.</param>
/// <param name="Side">-1: the rim screw is left of the centre; 1: right.</param>
public readonly record struct TrapWheel(int X, int Y, int Side)
{
    /// <summary>Board units from the centre to the rim hole: as close as two screws stay apart to the tap.</summary>
    public const float RimOffset = 0.9f;

    /// <summary>
    /// Board units. Swinging on its rim, the wheel's centre stays within twice the rim offset of where it was, so it
    /// keeps the centre's hole covered (within the pin rule's search radius) the whole way.
    /// </summary>
    public const float Radius = 1.65f;

    /// <summary>The pin rule's search radius around a board hole, in board units, for the still boards' holes.</summary>
    private const float CoverRadius = 0.25f;

    public (int X, int Y) Centre => (X, Y);

    public (float X, float Y) Rim => (X + Side * RimOffset, Y);

    /// <summary>The cells the wheel covers at rest. No other hole may lie there: the swing would open it.</summary>
    public IEnumerable<(int X, int Y)> Cells()
    {
        int reach = (int)MathF.Ceiling(Radius + CoverRadius);
        for (int dy = reach; dy >= -reach; dy--)
            for (int dx = -reach; dx <= reach; dx++)
                if (MathF.Sqrt(dx * dx + dy * dy) < Radius + CoverRadius) yield return (X + dx, Y + dy);
    }

    /// <summary>
    /// The columns it sweeps swinging on its rim (either way, as far as it started) and falling, with a bar's
    /// half width: no plate of its layer may stand in them.
    /// </summary>
    public IEnumerable<int> Columns()
    {
        float reach = RimOffset + Radius + StillBoard.BarWidth / 2;
        int from = (int)MathF.Ceiling(Rim.X - reach), to = (int)MathF.Floor(Rim.X + reach);
        return Enumerable.Range(from, to - from + 1);
    }
}

/// <summary>
/// A still board: its bars, the cells that start with a screw and the open cells (holes no bar covers).
/// <see cref="ToTemplate"/> makes it a level; <see cref="PinGraph.Of"/> then models it without physics.
/// </summary>
public sealed class StillBoard
{
    public const int Columns = 7, Rows = 9;

    /// <summary>Bars are drawn a little narrower than a cell, so neighbours on one layer do not touch.</summary>
    public const float BarWidth = 0.9f;

    public List<StillBar> Bars { get; init; } = new();

    /// <summary>Cells with a screw at the start.</summary>
    public HashSet<(int X, int Y)> Screws { get; init; } = new();

    /// <summary>Open holes no bar covers.</summary>
    public HashSet<(int X, int Y)> Open { get; init; } = new();

    /// <summary>Holes under a bar without a hole of its own there: blocked until that bar falls.</summary>
    public HashSet<(int X, int Y)> Hidden { get; init; } = new();

    /// <summary>Trap wheels over the bars; each keeps a screw in its centre and its rim.</summary>
    public List<TrapWheel> Wheels { get; init; } = new();

    public StillBoard Copy() => new() { Bars = new(Bars), Screws = new(Screws), Open = new(Open), Hidden = new(Hidden), Wheels = new(Wheels) };

    /// <summary>Cells the wheels cover at rest, where no other hole may lie.</summary>
    public HashSet<(int X, int Y)> WheelCells() => Wheels.SelectMany(w => w.Cells()).ToHashSet();

    /// <summary>The layer of the <paramref name="i"/>-th wheel: the top layers, one each, so they read over the bars and swing clear of them.</summary>
    public static int WheelLayer(int i) => 8 - i;

    /// <summary>
    /// Layers for the bars so that no two in a column share one (at most 8), or null: they neither overlap nor catch each other falling. Upright bars go low and
    /// flat ones high where they can, so the flat bars that cross them read on top.
    /// </summary>
    public int[]? Layers()
    {
        var layers = new int[Bars.Count];
        // A bar that falls drops straight down through its columns: a bar of its layer below would catch it.
        var columns = new List<HashSet<int>>();
        foreach (var bar in Bars) columns.Add(bar.Cells().Select(c => c.X).ToHashSet());
        var wheelColumns = Wheels.Select(w => w.Columns().ToHashSet()).ToList();
        var order = Enumerable.Range(0, Bars.Count).OrderBy(i => Bars[i].Upright ? 0 : 1).ThenBy(i => i).ToList();
        foreach (int i in order)
        {
            var used = new HashSet<int>();
            for (int j = 0; j < Bars.Count; j++)
                if (layers[j] > 0 && columns[i].Overlaps(columns[j])) used.Add(layers[j]);
            for (int w = 0; w < Wheels.Count; w++)
                if (columns[i].Overlaps(wheelColumns[w])) used.Add(WheelLayer(w));
            int pick = 0;
            if (Bars[i].Upright)
            {
                for (int l = 1; l <= 8 && pick == 0; l++)
                    if (!used.Contains(l)) pick = l;
            }
            else
                for (int l = 8; l >= 1 && pick == 0; l--)
                    if (!used.Contains(l)) pick = l;
            if (pick == 0) return null;
            layers[i] = pick;
        }
        return layers;
    }

    /// <summary>The level: the bars' hole cells, the open and the hidden cells are board holes; screws pass through every bar with a hole there. Null when the bars do not fit on 8 layers.</summary>
    public LevelTemplate? ToTemplate()
    {
        var layers = Layers();
        if (layers is null) return null;
        var template = new LevelTemplate
        {
            board = new BoardRecord { size = [Columns + 0.5f, Rows + 0.5f], color = "#B98A5A" },
        };
        var holeOf = new Dictionary<(float, float), int>();
        void Hole((float X, float Y) cell)
        {
            if (holeOf.ContainsKey(cell)) return;
            holeOf[cell] = template.holes.Count;
            template.holes.Add(new HoleRecord { pos = [cell.X, cell.Y], scale = 2f });
        }
        // Holes read top to bottom, left to right, whatever order the bars came in.
        var cells = Bars.SelectMany(b => b.HoleCells()).Concat(Wheels.Select(w => w.Centre)).Concat(Open).Concat(Hidden)
            .Select(c => ((float)c.X, (float)c.Y)).Concat(Wheels.Select(w => w.Rim)).Distinct().OrderByDescending(c => c.Item2).ThenBy(c => c.Item1);
        foreach (var cell in cells) Hole(cell);
        var through = new Dictionary<(float, float), List<int[]>>();
        for (int i = 0; i < Bars.Count; i++)
        {
            var bar = Bars[i];
            var plate = new PlateRecord { layer = layers[i], shape = "box", corner = 0.35f, holes = new() };
            if (bar.Upright)
            {
                float middle = bar.Y - (bar.Length - 1) / 2f;
                plate.pos = [bar.X, middle];
                plate.rotation = 90f;
                plate.size = [bar.Length, BarWidth];
                foreach (var (_, y) in bar.HoleCells()) plate.holes.Add([y - middle, 0f]);
            }
            else
            {
                plate.pos = [bar.X, bar.Y];
                plate.size = [bar.Length - (1f - BarWidth), BarWidth];
                plate.holes.Add([0f, 0f]);
            }
            int h = 0;
            foreach (var (x, y) in bar.HoleCells())
            {
                if (!through.TryGetValue((x, y), out var list)) through[(x, y)] = list = new();
                list.Add([i, h++]);
            }
            template.plates.Add(plate);
        }
        for (int w = 0; w < Wheels.Count; w++)
        {
            var wheel = Wheels[w];
            var plate = new PlateRecord { layer = WheelLayer(w), shape = "circle", pos = [wheel.X, wheel.Y], radius = TrapWheel.Radius, holes = new() };
            foreach (var cell in new[] { ((float)wheel.X, (float)wheel.Y), wheel.Rim })
            {
                if (!through.TryGetValue(cell, out var list)) through[cell] = list = new();
                list.Add([template.plates.Count, plate.holes.Count]);
                plate.holes.Add([cell.Item1 - wheel.X, 0f]);
            }
            template.plates.Add(plate);
            // The rim screw is the wheel's own; its centre's is one of the board's screws like any other.
            template.screws.Add(new ScrewRecord { hole = holeOf[wheel.Rim], through = through[wheel.Rim] });
        }
        foreach (var (x, y) in Screws.OrderByDescending(c => c.Y).ThenBy(c => c.X))
            if (holeOf.TryGetValue((x, y), out int hole))
                template.screws.Add(new ScrewRecord { hole = hole, through = through.TryGetValue((x, y), out var t) ? t : new() });
        // Screws read in the holes' order.
        template.screws.Sort((a, b) => a.hole.CompareTo(b.hole));
        BoardGenerator.SpreadColours(template);
        return template;
    }
}
