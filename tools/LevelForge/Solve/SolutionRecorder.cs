using LevelForge.Generation;
using Zarvek;
using Zarvek.Solving;

namespace LevelForge;

/// <summary>
/// Writes what the solver found into a template file: its minimal line as the recorded solution, kept
/// only when the real game wins it through the verifier, and the solver's figures as the template's
/// metrics once every position was visited.
/// </summary>
public static class SolutionRecorder
{
    /// <summary>
    /// Records <paramref name="r"/> into <paramref name="file"/> (already read as <paramref name="template"/>).
    /// The line replaces the recorded one when it is proved minimal and the recorded one is longer or does
    /// not win from settled positions. Returns what was done, or why not, for the log; empty when nothing changed.
    /// </summary>
    public static string Record(string file, LevelTemplate template, SolveResult r, SolveOptions? options = null)
    {
        bool solved = r.Status == SolveStatus.Solved;
        // A line the physics did not confirm move by move is still minimal when it moves each screw that holds a plate once.
        bool byCount = r.Solution.Count > 0 && r.Solution.Count == LevelJudge.LowerBound(template);
        bool proved = (solved || (r.Status == SolveStatus.BoundExceeded && r.MinMovesExact)) && (r.Confirmed || byCount) && r.Solution.Count == r.MinMoves;
        if (!proved) return "";
        var said = new List<string>();
        bool changed = false;
        // A recorded line that some player's pace loses is recorded again, as one the check follows and every pace wins.
        if (r.RecordedFault.Length > 0 || r.RecordedMoves > r.MinMoves || LostAtSomePace(file))
        {
            // The line kept must be one the check follows through settled positions, and one play wins: a line as short found
            // and followed in worlds of their own, as the check does (SteadyLine), where one is found; else the solver's own.
            var line = SteadyLine.Find(template, r.MinMoves, new SolveOptions { OpenHoleClasses = options?.OpenHoleClasses ?? true }, out var unsteady, l => LostAt(template, file, l)) ?? r.Solution;
            if (!TryLine(template, file, line))
                return $"the solver's line ({string.Join(", ", line)}) does not win through the game at every pace ({unsteady}); left as it was";
            said.Add($"recorded the solver's {r.MinMoves} moves in place of {r.RecordedMoves}");
            changed = true;
        }
        var metrics = solved
            ? new LevelMetrics { minMoves = r.MinMoves, winningFirstMoves = r.WinningFirstMoves, reachablePositions = r.ReachablePositions, deadEndShare = r.DeadEndShare }
            : null;
        // Figures of a search that stopped at its bound would be checked against what it never saw: only the full ones are kept.
        // A template without figures gets them only along with a new line, so hand-written files keep their own layout.
        bool keeps = template.metrics is not null || changed;
        if (keeps && !SameMetrics(template.metrics, metrics) && (solved || template.metrics is { } old && old.minMoves != r.MinMoves))
        {
            template.metrics = metrics;
            said.Add(solved ? "metrics from the full search" : "stale metrics dropped");
            changed = true;
        }
        if (!changed) return "";
        TemplateWriter.Write(template, file);
        return string.Join("; ", said);
    }

    /// <summary>Puts <paramref name="line"/> in as the solution when the real game wins it; otherwise leaves the template as it was.</summary>
    public static bool TryLine(LevelTemplate template, string file, List<LevelMove> line)
    {
        var old = template.solution;
        bool wins = LostAt(template, file, line) < 0;
        template.solution = wins ? line.Select(m => m.ToString()).ToList() : old;
        return wins;
    }

    /// <summary>
    /// Plays <paramref name="line"/> through the game at every checked pace: the first move it was lost at
    /// (the line's length when played out but not won), or -1 when every pace wins. The template is left as it was.
    /// </summary>
    public static int LostAt(LevelTemplate template, string file, List<LevelMove> line)
    {
        var old = template.solution;
        template.solution = line.Select(m => m.ToString()).ToList();
        var candidate = file + ".candidate.json";
        TemplateWriter.Write(template, candidate);
        template.solution = old;
        try
        {
            foreach (var pace in Pace.Checked)
                if (LevelVerifier.Verify(candidate, pace) is { Won: false } verdict) return verdict.Move < 0 ? 0 : verdict.Move;
            return -1;
        }
        finally { File.Delete(candidate); }
    }

    private static bool LostAtSomePace(string file)
    {
        foreach (var pace in Pace.Checked)
            if (!LevelVerifier.Verify(file, pace).Won) return true;
        return false;
    }

    private static bool SameMetrics(LevelMetrics? a, LevelMetrics? b) =>
        a is null ? b is null : b is not null && a.minMoves == b.minMoves && a.winningFirstMoves == b.winningFirstMoves
            && a.reachablePositions == b.reachablePositions && Math.Abs(a.deadEndShare - b.deadEndShare) < 1e-9;
}
