using Zarvek;

namespace LevelForge;

/// <summary>
/// "solve [--check] [paths]": solves each template and prints what it found. With --check a level fails
/// unless it is solved, its recorded solution wins and is minimal, and the metrics it carries are the
/// ones found.
/// </summary>
public static class SolveCommand
{
    /// <summary>Reads the options, then solves the templates named (default: every shipped one).</summary>
    public static int FromArgs(ReadOnlySpan<string> args, TextWriter output, TextWriter errors)
    {
        bool check = false, quiet = false;
        string? resume = null;
        int jobs = 1, sample = 0;
        var options = new SolveOptions();
        var passOn = new List<string>();
        while (args.Length > 0 && args[0].StartsWith("--", StringComparison.Ordinal))
        {
            if (args[0] == "--check") check = true;
            else if (args[0] == "--quiet") quiet = true;
            else if (Number(args, "--max-positions") is { } max)
            {
                options = options with { MaxPositions = max };
                passOn.AddRange(["--max-positions", args[1]]);
                args = args[1..];
            }
            else if (args[0] == "--resume" && args.Length > 1)
            {
                resume = args[1];
                args = args[1..];
            }
            else if (Number(args, "--jobs") is { } j)
            {
                jobs = j;
                args = args[1..];
            }
            else if (Number(args, "--sample") is { } n)
            {
                sample = n;
                args = args[1..];
            }
            else
            {
                errors.WriteLine($"Unknown or incomplete option: {args[0]}");
                errors.WriteLine(Cli.Usage);
                return 2;
            }
            args = args[1..];
        }
        var files = TemplateFiles.Collect(args, Anvil.AssetsLocator.Find(), errors);
        if (files is null) return 2;
        if (sample > 0) files = Sample(files, sample, DateTime.UtcNow.DayOfYear);
        if (check) passOn.Insert(0, "--check");
        var journal = resume is null ? null : SolveJournal.Open(resume, string.Join(' ', passOn));
        if (jobs > 1 && files.Count > 1) return SolveWorkers.Run(files, jobs, passOn, output, errors, journal);
        if (!quiet)
            options = options with
            {
                Progress = p => errors.WriteLine($"  {p.Positions} positions, depth {p.Depth}, {p.Frontier} waiting; {p.Simulated} moves simulated, {p.Modelled} modelled"),
            };
        return Run(files, output, check, options, journal);
    }

    private static int? Number(ReadOnlySpan<string> args, string option) =>
        args[0] == option && args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : null;

    /// <summary>
    /// <paramref name="count"/> of the files, evenly spread, starting at an offset that moves on each
    /// day: over the days every file gets its turn.
    /// </summary>
    public static List<string> Sample(IReadOnlyList<string> files, int count, int day)
    {
        if (count >= files.Count) return new List<string>(files);
        var picked = new List<string>(count);
        for (int i = 0; i < count; i++) picked.Add(files[(i * files.Count / count + day) % files.Count]);
        return picked;
    }

    public static int Run(IReadOnlyList<string> files, TextWriter output, bool check, SolveOptions? options = null, SolveJournal? journal = null)
    {
        int failed = 0;
        foreach (var file in files)
        {
            var lines = journal?.Done(file);
            if (lines is null)
            {
                lines = Solve(file, check, options);
                journal?.Record(file, lines);
            }
            foreach (var line in lines) output.WriteLine(line);
            if (lines[0].StartsWith("FAIL", StringComparison.Ordinal)) failed++;
        }
        output.WriteLine($"{files.Count - failed} ok, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>The lines printed for one template: "ok" or "FAIL", what was found, then one line per fault.</summary>
    private static List<string> Solve(string file, bool check, SolveOptions? options)
    {
        string name = Name(file);
        var template = TemplateFiles.Read(file, out var unreadable);
        if (template is null) return [$"FAIL {name}: {unreadable}"];
        var result = LevelSolver.Solve(template, options);
        var faults = check ? Faults(template, result) : Plain(result);
        var lines = new List<string> { $"{(faults.Count == 0 ? "ok  " : "FAIL")} {name}: {Describe(result)}" };
        foreach (var fault in faults) lines.Add($"     {fault}");
        if (result.Solution.Count > 0 && !check) lines.Add("     solution: " + string.Join(", ", result.Solution));
        return lines;
    }

    /// <summary>A template's name in the output: its folder and file, "HardLevels/Level 3".</summary>
    public static string Name(string file) =>
        Path.GetFileName(Path.GetDirectoryName(file)) + "/" + Path.GetFileNameWithoutExtension(file);

    private static List<string> Plain(SolveResult r) =>
        r.Status == SolveStatus.Solved || (r.Status == SolveStatus.BoundExceeded && r.MinMovesExact) ? new() : new() { r.Detail };

    /// <summary>What --check refuses in a result.</summary>
    public static List<string> Faults(LevelTemplate template, SolveResult r)
    {
        var faults = new List<string>();
        // Over the bound, the minimum may still be proved; the rest then cannot be checked.
        bool partly = r.Status == SolveStatus.BoundExceeded && r.MinMovesExact;
        if (r.Status != SolveStatus.Solved && !partly)
        {
            faults.Add(r.Detail.Length > 0 ? r.Detail : r.Status.ToString());
            return faults;
        }
        if (!r.Confirmed) faults.Add(r.Detail.Length > 0 ? r.Detail : "the solution was not replayed through the physics");
        else if (r.Detail.Length > 0 && !partly) faults.Add(r.Detail);
        if (r.RecordedFault.Length > 0) faults.Add("recorded solution: " + r.RecordedFault);
        else if (r.RecordedMoves != r.MinMoves)
            faults.Add($"the recorded solution takes {r.RecordedMoves} moves, the minimum is {r.MinMoves}: {string.Join(", ", r.Solution)}");
        if (template.metrics is { } m)
        {
            if (m.minMoves != r.MinMoves) faults.Add($"metrics: minMoves {m.minMoves}, found {r.MinMoves}");
            if (partly) return faults;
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
        SolveStatus.BoundExceeded => $"{r.Detail}; {r.Elapsed.TotalSeconds:0.00} s ({r.SimulatedMoves} moves simulated, {r.ModelledMoves} modelled)",
        _ => r.Status.ToString(),
    };
}
