using System.Numerics;
using Zarvek;

namespace LevelForge.Generation;

/// <summary>A still board and what the pin rule alone makes of it.</summary>
public sealed record StillCandidate(StillBoard Board, LevelTemplate Template, PinGraphResult Measure)
{
    public int Screws => Template.screws.Count;
}

/// <summary>
/// Grows still boards by climbing: a random board, then small changes (a bar added, taken away, moved or
/// given other holes, a screw or an open hole more or less), each kept when the pin rule's fewest moves do
/// not drop and every position can still be visited within the bound. Seeded: the same seed gives the same board.
/// </summary>
public sealed class StillBoardSearch
{
    /// <summary>About the most screws a readable board holds.</summary>
    public int MaxScrews { get; init; } = 44;

    /// <summary>Positions the pin rule may visit: the real solver has to visit them all too, to prove the minimum.</summary>
    public int MaxPositions { get; init; } = 20_000;

    /// <summary>Positions the deepening may look at for one board: past it the real solver would take too long to prove its minimum.</summary>
    public long DeepeningBudget { get; init; } = 2_000_000;

    /// <summary>Changes tried after the first board.</summary>
    public int Steps { get; init; } = 600;

    /// <summary>Stop climbing once a board takes this many moves.</summary>
    public int Enough { get; init; } = int.MaxValue;

    /// <summary>Dead ends count this much towards a board's score beside its moves (1.0 is one move for a share of 100 %).</summary>
    public double DeadEndWeight { get; init; } = 4;

    /// <summary>Trap wheels every board of this search carries, where they are; bars keep their holes out of the wheels' cells.</summary>
    public IReadOnlyList<TrapWheel> Wheels { get; init; } = [];

    private readonly Random rng;
    private HashSet<(int X, int Y)>? wheelCells;

    public StillBoardSearch(int seed) => rng = new Random(seed);

    private HashSet<(int X, int Y)> WheelCells => wheelCells ??= Wheels.SelectMany(w => w.Cells()).ToHashSet();

    /// <summary>On the board and with no hole under a wheel.</summary>
    private bool Fits(StillBar bar) => bar.Fits(StillBoard.Columns, StillBoard.Rows) && !bar.HoleCells().Any(WheelCells.Contains);

    public StillCandidate? Climb()
    {
        StillCandidate? best = null;
        for (int start = 0; start < 20 && best is null; start++)
        {
            best = Judge(RandomBoard());
        }
        if (best is null) return null;
        for (int step = 0; step < Steps && best.Measure.MinMoves < Enough; step++)
        {
            var next = Judge(Mutate(best.Board));
            if (next is not null && Score(next) >= Score(best)) best = next;
        }
        return best;
    }

    /// <summary>Why the last board judged was refused.</summary>
    public string Refused { get; private set; } = "";

    public double Score(StillCandidate c) => c.Measure.MinMoves + (double.IsNaN(c.Measure.DeadEndShare) ? 0 : DeadEndWeight * c.Measure.DeadEndShare);

    /// <summary>The board measured, or null when it breaks a rule: too many screws or layers, a bar with no screw, no win, too many positions.</summary>
    public StillCandidate? Judge(StillBoard board)
    {
        Tidy(board);
        Refused = "screws";
        if (board.Screws.Count > MaxScrews || board.Bars.Count == 0) return null;
        Refused = "bar without screw";
        foreach (var bar in board.Bars)
            if (!bar.HoleCells().Any(board.Screws.Contains)) return null;
        Refused = "layers";
        var template = board.ToTemplate();
        if (template is null) return null;
        Refused = "graph";
        var graph = PinGraph.Of(template);
        if (graph is null) return null;
        var measure = PinGraphSearch.Explore(graph, MaxPositions);
        // Too many positions to visit all: the fewest moves by deepening, as the real solver proves them.
        if (!measure.Complete) measure = measure with { MinMoves = PinGraphDeepening.MinMoves(graph, DeepeningBudget) };
        Refused = "no win";
        if (measure.MinMoves < 0) return null;
        return new StillCandidate(board, template, measure);
    }

    /// <summary>Screws only where every bar over the cell has a hole, open holes only where no bar lies; every wheel keeps its two screws.</summary>
    private static void Tidy(StillBoard board)
    {
        var covered = new HashSet<(int, int)>();
        var pinned = new HashSet<(int, int)>();
        var blocked = new HashSet<(int, int)>();
        var wheels = board.WheelCells();
        foreach (var wheel in board.Wheels)
        {
            pinned.Add(wheel.Centre);
            board.Screws.Add(wheel.Centre);
        }
        foreach (var bar in board.Bars)
        {
            var holes = bar.HoleCells().ToHashSet();
            foreach (var cell in bar.Cells())
            {
                covered.Add(cell);
                if (holes.Contains(cell)) pinned.Add(cell);
                else blocked.Add(cell);
            }
        }
        board.Screws.RemoveWhere(c => !pinned.Contains(c) || blocked.Contains(c));
        board.Open.RemoveWhere(c => covered.Contains(c) || wheels.Contains(c));
        // A hole under a wheel would open as the wheel swings off it.
        board.Hidden.RemoveWhere(c => !blocked.Contains(c) || pinned.Contains(c) || wheels.Contains(c));
    }

    private StillBoard RandomBoard()
    {
        var board = new StillBoard { Wheels = new(Wheels) };
        int bars = Math.Max(2, Math.Min(24 + rng.Next(14), MaxScrews * 3 / 4));
        for (int tries = 0; tries < 200 && board.Bars.Count < bars; tries++)
        {
            var bar = RandomBar();
            board.Bars.Add(bar);
            if (board.Layers() is null) board.Bars.RemoveAt(board.Bars.Count - 1);
        }
        foreach (var bar in board.Bars)
            foreach (var cell in bar.HoleCells())
                board.Screws.Add(cell);
        Tidy(board);
        var screws = board.Screws.OrderByDescending(c => c.Y).ThenBy(c => c.X).ToList();
        for (int e = 1 + rng.Next(3); e > 0 && screws.Count > 0; e--)
        {
            int i = rng.Next(screws.Count);
            board.Screws.Remove(screws[i]);
            screws.RemoveAt(i);
        }
        while (screws.Count > MaxScrews)
        {
            int i = rng.Next(screws.Count);
            board.Screws.Remove(screws[i]);
            screws.RemoveAt(i);
        }
        if (rng.Next(2) == 0) board.Open.Add(RandomCell());
        // Bars whose every hole is covered by another or left empty would fall at once: leave them out.
        while (board.Bars.RemoveAll(b => !b.HoleCells().Any(board.Screws.Contains)) > 0) Tidy(board);
        return board;
    }

    private (int X, int Y) RandomCell() => (rng.Next(StillBoard.Columns) - StillBoard.Columns / 2, rng.Next(StillBoard.Rows) - StillBoard.Rows / 2);

    private StillBar RandomBar()
    {
        while (true)
        {
            var (x, y) = RandomCell();
            StillBar bar;
            if (rng.Next(4) > 0)
            {
                int length = 1 + rng.Next(5);
                int room = StillBar.HoleRoom(length);
                bar = new StillBar(true, x, y, length, 1 + rng.Next((1 << room) - 1));
            }
            else bar = new StillBar(false, x, y, rng.Next(3) == 0 ? 5 : 3, 0);
            if (Fits(bar)) return bar;
        }
    }

    private StillBoard Mutate(StillBoard from)
    {
        var board = from.Copy();
        int kind = rng.Next(8);
        int n = board.Bars.Count;
        switch (kind)
        {
            case 0 when n > 1:
                board.Bars.RemoveAt(rng.Next(n));
                break;
            case 1:
                var added = RandomBar();
                board.Bars.Add(added);
                if (board.Layers() is null) board.Bars.RemoveAt(board.Bars.Count - 1);
                else
                    foreach (var cell in added.HoleCells()) board.Screws.Add(cell);
                break;
            case 2 when n > 0:
                {
                    int i = rng.Next(n);
                    var bar = board.Bars[i];
                    var moved = bar with { X = bar.X + rng.Next(3) - 1, Y = bar.Y + rng.Next(3) - 1 };
                    if (Fits(moved)) board.Bars[i] = moved;
                    foreach (var cell in moved.HoleCells()) board.Screws.Add(cell);
                    break;
                }
            case 3 when n > 0:
                {
                    int i = rng.Next(n);
                    var bar = board.Bars[i];
                    if (!bar.Upright) break;
                    int room = StillBar.HoleRoom(bar.Length);
                    var holed = bar with { Holes = 1 + rng.Next((1 << room) - 1) };
                    if (!Fits(holed)) break;
                    board.Bars[i] = holed;
                    foreach (var cell in board.Bars[i].HoleCells()) board.Screws.Add(cell);
                    break;
                }
            case 4:
            case 5:
                {
                    var holes = board.Bars.SelectMany(b => b.HoleCells()).Distinct().ToList();
                    if (holes.Count == 0) break;
                    var cell = holes[rng.Next(holes.Count)];
                    if (!board.Screws.Remove(cell)) board.Screws.Add(cell);
                    break;
                }
            case 6:
                {
                    var cell = RandomCell();
                    if (!board.Open.Remove(cell)) board.Open.Add(cell);
                    break;
                }
            default:
                {
                    var cell = RandomCell();
                    if (!board.Hidden.Remove(cell)) board.Hidden.Add(cell);
                    break;
                }
        }
        return board;
    }

    /// <summary>The screws of a measured board, for a report line.</summary>
    public static int ScrewCount(PinGraph graph) => BitOperations.PopCount(graph.Screws);
}
