using Zarvek;

namespace Zarvek.Solving;

/// <summary>How a search ended.</summary>
public enum SolveStatus
{
    /// <summary>Every reachable position was visited and at least one wins.</summary>
    Solved,

    /// <summary>Every reachable position was visited and none wins.</summary>
    Unsolvable,

    /// <summary>Some move left plates moving after the settle cap: the outcome is not known.</summary>
    Unsettled,

    /// <summary>More positions than <see cref="SolveOptions.MaxPositions"/>: the search stopped with bounds only.</summary>
    BoundExceeded,

    /// <summary>The template could not be loaded into the game.</summary>
    Invalid,
}

/// <summary>Limits and switches of a search.</summary>
public sealed record SolveOptions
{
    /// <summary>The search stops once it has seen this many distinct positions.</summary>
    public int MaxPositions { get; init; } = 200_000;

    /// <summary>Simulated seconds a move may take to come to rest before the template counts as unsettled.</summary>
    public float SettleSeconds { get; init; } = 120f;

    /// <summary>Replay the minimal solution through the game's physics, move by move, and compare with the search's positions.</summary>
    public bool ConfirmSolution { get; init; } = true;

    /// <summary>
    /// Threads that expand positions, each with an engine of its own (1: the search's own thread does it). The
    /// result is the same for any number: the physics' moves are still decided one at a time, in order.
    /// </summary>
    public int Workers { get; init; } = 1;

    /// <summary>
    /// Units of each item the search may spend, each use one move. Null: the items the level asks for, as many
    /// of each as its recorded solution uses (what the level is played with when it is proved; a level whose
    /// solution uses none is searched over screw moves alone).
    /// </summary>
    public ItemStock? Items { get; init; }

    /// <summary>
    /// Positions that differ only in which open holes hold the screws that pin nothing are searched as one
    /// class (where no plate ever comes over those holes again), and counted as the raw positions they stand for.
    /// Off: every position on its own (the same figures, more slowly).
    /// </summary>
    public bool OpenHoleClasses { get; init; } = true;

    /// <summary>Called now and then with the positions seen so far and the depth reached.</summary>
    public Action<SolveProgress>? Progress { get; init; }

    /// <summary>Stops the search; the result then says <see cref="SolveStatus.BoundExceeded"/> with what was found.</summary>
    public CancellationToken Cancel { get; init; }
}

/// <summary>Units of the bomb and screwdriver items a player has to spend.</summary>
public readonly record struct ItemStock(int Bombs, int Screwdrivers)
{
    public int Of(Item.ItemType item) => item == Item.ItemType.Bomb ? Bombs : Screwdrivers;

    public bool Any => Bombs > 0 || Screwdrivers > 0;

    /// <summary>No more than <paramref name="position"/> could ever spend: a bomb per standing plate, a screwdriver per screw on the board.</summary>
    internal ItemStock Capped(Position position)
    {
        int plates = 0, screws = 0;
        for (int p = 0; p < position.Poses.Length / 3; p++)
            if (!position.Fallen(p)) plates++;
        foreach (var h in position.ScrewHole)
            if (h != Position.None) screws++;
        return new ItemStock(Math.Min(Bombs, plates), Math.Min(Screwdrivers, screws));
    }

    /// <summary>As many of each item as <paramref name="template"/>'s recorded solution uses.</summary>
    public static ItemStock UsedBy(LevelTemplate template)
    {
        int bombs = 0, screwdrivers = 0;
        foreach (var text in template.solution)
        {
            if (!LevelMove.TryParse(text, out var move) || !move.IsItem) continue;
            if (move.ItemType == Item.ItemType.Bomb) bombs++;
            else screwdrivers++;
        }
        return new ItemStock(bombs, screwdrivers);
    }

    /// <summary>Gives <paramref name="position"/> this stock to spend.</summary>
    internal void GiveTo(Position position)
    {
        position.SetItemsLeft(Item.ItemType.Bomb, Bombs);
        position.SetItemsLeft(Item.ItemType.Screwdrivers, Screwdrivers);
    }
}

/// <summary>Where a running search is.</summary>
public readonly record struct SolveProgress(int Positions, int Depth, int Frontier, int Simulated, int Modelled);

/// <summary>What the search found about a template.</summary>
public sealed record SolveResult
{
    public SolveStatus Status { get; init; }

    /// <summary>Fewest moves to a win (Solved); with BoundExceeded the best bound found: exact when
    /// <see cref="MinMovesExact"/>, otherwise no solution is shorter than this.</summary>
    public int MinMoves { get; init; } = -1;

    /// <summary>True when <see cref="MinMoves"/> is the minimum itself, not a lower bound.</summary>
    public bool MinMovesExact { get; init; }

    /// <summary>First moves after which the level can still be won.</summary>
    public int WinningFirstMoves { get; init; }

    /// <summary>First moves that begin a minimal solution.</summary>
    public int MinimalFirstMoves { get; init; }

    /// <summary>Legal first moves.</summary>
    public int FirstMoves { get; init; }

    /// <summary>Distinct positions reachable from the start, the start and won positions included.</summary>
    public long ReachablePositions { get; init; }

    /// <summary>
    /// Classes the search kept apart (positions that differ only in which open holes hold screws that pin nothing
    /// are one class); at most <see cref="ReachablePositions"/>.
    /// </summary>
    public int SearchedClasses { get; init; }

    /// <summary>Share of the reachable positions from which no win can be reached any more (0 to 1).</summary>
    public double DeadEndShare { get; init; }

    /// <summary>One minimal solution, in the recorded solutions' notation.</summary>
    public List<LevelMove> Solution { get; init; } = new();

    /// <summary>True when the minimal solution, replayed through the game's physics, came out as the search said.</summary>
    public bool Confirmed { get; init; }

    /// <summary>Moves of the template's recorded solution; with <see cref="RecordedFault"/> empty, they win.</summary>
    public int RecordedMoves { get; init; }

    /// <summary>Why the recorded solution does not win through the search's rules, or empty when it does.</summary>
    public string RecordedFault { get; init; } = "";

    /// <summary>Moves whose outcome the game's physics gave (the quick model could not be trusted).</summary>
    public int SimulatedMoves { get; init; }

    /// <summary>Moves whose outcome the quick model gave.</summary>
    public int ModelledMoves { get; init; }

    /// <summary>How the search ended, for a person: empty when Solved; otherwise what stopped it.</summary>
    public string Detail { get; init; } = "";

    public TimeSpan Elapsed { get; init; }
}
