using System.Diagnostics;
using Zarvek;

namespace LevelForge.Generation;

/// <summary>What a level measures: its shortest win and how forgiving it is.</summary>
public sealed record LevelMetrics(
    int MinMoves,
    int WinningFirstMoves,
    long Positions,
    double DeadEndShare,
    double Seconds,
    string Status,
    List<LevelMove> Solution)
{
    public bool Solved => Status == "solved";
}

/// <summary>Measures a candidate: a line found by playing it greedily in the real game.</summary>
public static class LevelJudge
{
    public static LevelMetrics? Measure(LevelTemplate template)
    {
        var clock = Stopwatch.StartNew();
        var line = GreedyPlayer.Play(template);
        if (line is null) return null;
        string status = line.Count == LowerBound(template) ? "solved" : "greedy";
        return new LevelMetrics(line.Count, 0, 0, double.NaN, clock.Elapsed.TotalSeconds, status, line);
    }

    /// <summary>The figures of a shipped level: its recorded solution as the best line known.</summary>
    public static LevelMetrics Report(LevelTemplate template)
    {
        var moves = new List<LevelMove>();
        foreach (var text in template.solution)
            if (LevelMove.TryParse(text, out var move)) moves.Add(move);
        return new LevelMetrics(moves.Count, 0, 0, double.NaN, 0, moves.Count == LowerBound(template) ? "solved" : "recorded", moves);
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
