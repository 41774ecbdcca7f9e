using Zarvek;

namespace LevelForge;

/// <summary>
/// "solve [--check] [paths]": solves each template and prints what it found. With --check a level fails
/// unless it is solved, its recorded solution wins and is minimal, and the metrics it carries are the
/// ones found.
/// </summary>
public static class SolveCommand
{
    public static int Run(IReadOnlyList<string> files, TextWriter output, bool check, SolveOptions? options = null)
    {
        int failed = 0;
        foreach (var file in files)
        {
            var template = TemplateFiles.Read(file, out var unreadable);
            if (template is null)
            {
                output.WriteLine($"FAIL {file}: {unreadable}");
                failed++;
                continue;
            }
            var result = LevelSolver.Solve(template, options);
            var faults = check ? Faults(template, result) : Plain(result);
            string name = Path.GetFileNameWithoutExtension(file);
            output.WriteLine($"{(faults.Count == 0 ? "ok  " : "FAIL")} {name}: {Describe(result)}");
            foreach (var fault in faults) output.WriteLine($"     {fault}");
            if (result.Solution.Count > 0 && !check) output.WriteLine("     solution: " + string.Join(", ", result.Solution));
            if (faults.Count > 0) failed++;
        }
        output.WriteLine($"{files.Count - failed} ok, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    private static List<string> Plain(SolveResult r) => r.Status == SolveStatus.Solved ? new() : new() { r.Detail };

    /// <summary>What --check refuses in a result.</summary>
    public static List<string> Faults(LevelTemplate template, SolveResult r)
    {
        var faults = new List<string>();
        if (r.Status != SolveStatus.Solved)
        {
            faults.Add(r.Detail.Length > 0 ? r.Detail : r.Status.ToString());
            return faults;
        }
        if (r.Detail.Length > 0) faults.Add(r.Detail);
        if (r.RecordedFault.Length > 0) faults.Add("recorded solution: " + r.RecordedFault);
        else if (r.RecordedMoves != r.MinMoves)
            faults.Add($"the recorded solution takes {r.RecordedMoves} moves, the minimum is {r.MinMoves}: {string.Join(", ", r.Solution)}");
        if (template.metrics is { } m)
        {
            if (m.minMoves != r.MinMoves) faults.Add($"metrics: minMoves {m.minMoves}, found {r.MinMoves}");
            if (m.winningFirstMoves != r.WinningFirstMoves) faults.Add($"metrics: winningFirstMoves {m.winningFirstMoves}, found {r.WinningFirstMoves}");
            if (m.reachablePositions != r.ReachablePositions) faults.Add($"metrics: reachablePositions {m.reachablePositions}, found {r.ReachablePositions}");
            if (Math.Abs(m.deadEndShare - r.DeadEndShare) > 5e-4) faults.Add($"metrics: deadEndShare {m.deadEndShare:0.000}, found {r.DeadEndShare:0.000}");
        }
        return faults;
    }

    public static string Describe(SolveResult r) => r.Status switch
    {
        SolveStatus.Solved =>
            $"{r.MinMoves} moves; {r.WinningFirstMoves} of {r.FirstMoves} first moves can win ({r.MinimalFirstMoves} minimal); " +
            $"{r.ReachablePositions} positions, {r.DeadEndShare:P1} dead ends; {r.Elapsed.TotalSeconds:0.00} s " +
            $"({r.SimulatedMoves} moves simulated, {r.ModelledMoves} modelled)",
        SolveStatus.Unsolvable => $"cannot be won; {r.ReachablePositions} positions; {r.Elapsed.TotalSeconds:0.00} s",
        SolveStatus.BoundExceeded => $"bound exceeded; {r.Elapsed.TotalSeconds:0.00} s",
        _ => r.Status.ToString(),
    };
}
