using System.Diagnostics;
using Zarvek;

namespace LevelForge.Generation;

/// <summary>What a level measures: its shortest win and how forgiving it is.</summary>
public sealed record CandidateMeasure(
    int MinMoves,
    int WinningFirstMoves,
    long Positions,
    double DeadEndShare,
    double Seconds,
    string Status,
    List<LevelMove> Solution)
{
    public bool Solved => Status == "solved";

    /// <summary>The solver's figures as a template keeps them, when the solver measured the level.</summary>
    public LevelMetrics? Recorded { get; init; }

    /// <summary>The solver's whole result, when it measured the level.</summary>
    public SolveResult? Result { get; init; }
}

/// <summary>Measures a candidate: a line found by playing it greedily in the real game.</summary>
public static class LevelJudge
{
    /// <summary>Greedy lines tried on a candidate: the plain one, then with ties broken at random.</summary>
    public const int GreedyTries = 6;

    public static CandidateMeasure? Measure(LevelTemplate template, int seed = 0)
    {
        var clock = Stopwatch.StartNew();
        List<LevelMove>? line = null;
        int bound = LowerBound(template);
        for (int k = 0; k < GreedyTries && (line is null || line.Count > bound); k++)
        {
            var found = GreedyPlayer.Play(template, shuffle: k == 0 ? null : new Random(seed * 31 + k));
            if (found is not null && (line is null || found.Count < line.Count)) line = found;
        }
        if (line is null) return null;
        string status = line.Count == bound ? "solved" : "greedy";
        return new CandidateMeasure(line.Count, 0, 0, double.NaN, clock.Elapsed.TotalSeconds, status, line);
    }

    /// <summary>The solver's measure: "solved" once the minimum is proved and its line replayed through the physics.</summary>
    public static CandidateMeasure? Solve(LevelTemplate template, int bound = SolverBound)
    {
        var r = LevelSolver.Solve(template, new SolveOptions { MaxPositions = bound });
        bool full = r.Status == SolveStatus.Solved;
        bool proved = (full || (r.Status == SolveStatus.BoundExceeded && r.MinMovesExact)) && r.Confirmed && r.Solution.Count == r.MinMoves;
        if (!proved) return null;
        return new CandidateMeasure(r.MinMoves, r.WinningFirstMoves, r.ReachablePositions, full ? r.DeadEndShare : double.NaN,
            r.Elapsed.TotalSeconds, "solved", r.Solution)
        {
            Result = r,
            Recorded = !full ? null : new LevelMetrics
            {
                minMoves = r.MinMoves,
                winningFirstMoves = r.WinningFirstMoves,
                reachablePositions = r.ReachablePositions,
                deadEndShare = r.DeadEndShare,
            },
        };
    }

    /// <summary>Positions the generator lets the solver visit for one candidate.</summary>
    public const int SolverBound = 60_000;

    /// <summary>The bound CI's solver check gives each level: a kept level has to prove its minimum within it.</summary>
    public const int CheckBound = 50_000;

    /// <summary>The figures of a shipped level: its recorded solution as the best line known.</summary>
    public static CandidateMeasure Report(LevelTemplate template)
    {
        var moves = new List<LevelMove>();
        foreach (var text in template.solution)
            if (LevelMove.TryParse(text, out var move)) moves.Add(move);
        return new CandidateMeasure(moves.Count, 0, 0, double.NaN, 0, moves.Count == LowerBound(template) ? "solved" : "recorded", moves);
    }

    /// <summary>
    /// Without bombs, saws or item moves every screw that holds a plate has to move at least once, so a line of
    /// that many moves is minimal; otherwise nothing is known (0).
    /// </summary>
    public static int LowerBound(LevelTemplate template) =>
        template.plates.Any(p => p.bomb is not null) || template.saws.Count > 0 || template.solution.Any(m => !LevelMove.TryParse(m, out _))
            ? 0
            : template.screws.Count(s => s.through.Count > 0);
}
