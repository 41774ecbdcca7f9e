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
        bool check = false, quiet = false, worker = false, record = false;
        string? resume = null;
        int jobs = 1, sample = 0, deadEnds = 0;
        var options = new SolveOptions();
        var passOn = new List<string>();
        while (args.Length > 0 && args[0].StartsWith("--", StringComparison.Ordinal))
        {
            if (args[0] == "--check") check = true;
            else if (args[0] == "--record") record = true;
            else if (args[0] == "--quiet") quiet = true;
            else if (args[0] == "--worker") worker = quiet = true;
            else if (args[0] == "--every-position")
            {
                options = options with { OpenHoleClasses = false };
                passOn.Add("--every-position");
            }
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
            else if (Number(args, "--dead-ends") is { } d)
            {
                deadEnds = d;
                passOn.AddRange(["--dead-ends", args[1]]);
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
        if (record) passOn.Insert(0, "--record");
        // A run under the bar keeps a journal, so one stopped with Ctrl+C can go on; only --resume reads it back.
        string journalFile = resume ?? DefaultJournal(passOn, files);
        var journal = resume is not null ? SolveJournal.Open(resume, string.Join(' ', passOn))
            : quiet ? null : SolveJournal.Fresh(journalFile, string.Join(' ', passOn));
        var bar = quiet ? null : new SolveProgressBar();
        // One level: its positions are expanded on every job's thread.
        if (files.Count == 1) options = options with { Workers = jobs };
        try
        {
            int code = 0;
            // Under the bar the results wait until it is done, so the two do not run into each other.
            var results = bar is null ? output : new StringWriter();
            void Work(SolveProgressBar? b) => code = jobs > 1 && files.Count > 1
                ? SolveWorkers.Run(files, jobs, passOn, results, errors, journal, b)
                : Run(files, results, check, options, journal, b, worker, record, deadEnds);
            if (bar is null) Work(null);
            else bar.Show(files.Count, Work);
            if (!ReferenceEquals(results, output)) output.Write(results.ToString());
            if (bar is { Stop.IsCancellationRequested: true })
            {
                output.WriteLine($"Stopped; add --resume \"{journalFile}\" to the same command to go on where it stopped.");
                return 1;
            }
            return code;
        }
        finally
        {
            bar?.Dispose();
        }
    }

    /// <summary>Where a run without --resume keeps its journal: one file per set of options and levels.</summary>
    private static string DefaultJournal(List<string> options, IReadOnlyList<string> files)
    {
        var text = string.Join('\n', options) + "\n" + string.Join('\n', files.Select(Path.GetFullPath));
        var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text)))[..12];
        return Path.Combine(Path.GetTempPath(), $"levelforge-solve-{hash}.jsonl");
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

    /// <summary>
    /// Solves the files one after another in this process. A <paramref name="worker"/> ends each level's
    /// block with a line "end", so the process that started it knows the block is whole.
    /// </summary>
    public static int Run(IReadOnlyList<string> files, TextWriter output, bool check, SolveOptions? options = null, SolveJournal? journal = null,
        SolveProgressBar? bar = null, bool worker = false, bool record = false, int deadEnds = 0)
    {
        int failed = 0, done = 0, skipped = 0;
        options ??= new SolveOptions();
        foreach (var file in files)
        {
            if (bar is { Stop.IsCancellationRequested: true }) break;
            var lines = journal?.Done(file);
            if (lines is null)
            {
                string name = Name(file);
                var these = bar is null ? options : options with { Cancel = bar.Stop, Progress = p => bar.Searching(name, p) };
                lines = Solve(file, check, these, record, deadEnds);
                // A level cut short by a stop is solved again next time.
                if (bar is { Stop.IsCancellationRequested: true }) break;
                journal?.Record(file, lines);
            }
            foreach (var line in lines) output.WriteLine(line);
            if (worker) output.WriteLine("end");
            output.Flush();
            done++;
            bool passed = !lines[0].StartsWith("FAIL", StringComparison.Ordinal);
            if (!passed) failed++;
            if (lines[0].StartsWith("skip", StringComparison.Ordinal)) skipped++;
            bar?.Finished(passed);
        }
        output.WriteLine(Totals(done, failed, skipped));
        return failed == 0 && done == files.Count ? 0 : 1;
    }

    /// <summary>The last line of a run: how many levels passed, failed and were out of the solver's reach.</summary>
    public static string Totals(int done, int failed, int skipped) =>
        skipped > 0 ? $"{done - failed - skipped} ok, {failed} failed, {skipped} skipped" : $"{done - failed} ok, {failed} failed";

    /// <summary>The lines printed for one template: "ok", "FAIL" or "skip", what was found, then one line per fault.</summary>
    private static List<string> Solve(string file, bool check, SolveOptions? options, bool record, int deadEnds)
    {
        string name = Name(file);
        var template = TemplateFiles.Read(file, out var unreadable);
        if (template is null) return [$"FAIL {name}: {unreadable}"];
        var result = LevelSolver.Solve(template, options);
        string recorded = "";
        if (record)
        {
            recorded = SolutionRecorder.Record(file, template, result, options);
            // What --check then judges is the template as it now stands.
            if (recorded.StartsWith("recorded", StringComparison.Ordinal)) result = result with { RecordedFault = "", RecordedMoves = result.MinMoves };
        }
        var faults = check ? Faults(template, result) : Plain(result);
        var lines = new List<string> { $"{(faults.Count == 0 ? "ok  " : "FAIL")} {name}: {Describe(result)}" };
        foreach (var fault in faults) lines.Add($"     {fault}");
        if (recorded.Length > 0) lines.Add($"     record: {recorded}");
        if (check && !result.Confirmed && MinimalByCount(template, result) && faults.Count == 0)
            lines.Add("     minimal by count: the recorded line wins and moves each screw once; the solver's own line was not confirmed by the physics");
        // Where the search could not visit every position, a sample stands in for the share of dead ends; it is
        // taken where it could too, so every level's share can also be compared measured the same way.
        Generation.DeadEndSampler.Sample? sample = null;
        if (deadEnds > 0 && (result.Status == SolveStatus.Solved || result.MinMovesExact) && Generation.DeadEndSampler.Applies(template))
        {
            sample = Generation.DeadEndSampler.Run(template, deadEnds, result.MinMoves, Seed(name), cancel: options?.Cancel ?? default);
            lines.Add($"     dead ends: {sample}");
        }
        // What the report lists, kept where "generate --measure" gathers it from.
        if (record && Generation.SlotPlan.SlotOf(file) is { } slot)
            Generation.SlotMeasure.Save(Generation.GenerateCommand.DefaultProgress, slot.Series, slot.Number, Generation.SlotMeasure.Figures(result, sample));
        if (result.Solution.Count > 0 && !check) lines.Add("     solution: " + string.Join(", ", result.Solution));
        return lines;
    }

    /// <summary>A seed that depends only on the level's name, so a sample is the same on every run.</summary>
    private static int Seed(string name)
    {
        int seed = 17;
        foreach (char c in name) seed = seed * 31 + c;
        return seed;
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
        // Where the physics would not play the solver's own line out as its model said, the recorded line still
        // proves the minimum when it wins from settled positions and takes one move per screw holding a plate.
        if (!r.Confirmed)
        {
            if (!MinimalByCount(template, r)) faults.Add(r.Detail.Length > 0 ? r.Detail : "the solution was not replayed through the physics");
        }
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

    /// <summary>
    /// True when the recorded solution wins through the search's moves and takes as many moves as there are
    /// screws holding a plate, each of which has to move at least once: no line can be shorter.
    /// </summary>
    public static bool MinimalByCount(LevelTemplate template, SolveResult r) =>
        r.RecordedFault.Length == 0 && r.RecordedMoves > 0 && r.RecordedMoves == Generation.LevelJudge.LowerBound(template);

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
