/*
 * Splits the files between child processes running this same program, and merges what they print
 * into one report in the files' order. Run first takes finished levels from the journal, then
 * hands the rest to Solve, which starts one Work task per share and waits for them. Each Work
 * reads its child's standard output and files whole blocks under the level's name in a dictionary
 * shared by the tasks and guarded by its own lock. Run reads that dictionary only after the tasks
 * have ended, so it needs no lock there.
 */
using System.Diagnostics;

namespace LevelForge;

/// <summary>
/// Solves many templates on every core: one worker process per share of the files (each with its own
/// game and physics), the output put back in the files' order. A stop ends the workers; the levels they
/// finished are in the journal.
/// </summary>
internal static class SolveWorkers
{
    /// <summary>
    /// Gives 0 only when no level failed; skipped levels do not count against the run. After a stop
    /// it gives 1 and prints neither blocks nor totals.
    /// </summary>
    public static int Run(IReadOnlyList<string> files, int jobs, List<string> options, TextWriter output, TextWriter errors, SolveJournal? journal,
        SolveProgressBar? bar)
    {
        var blocks = new Dictionary<string, List<string>>();
        var left = new List<string>();
        foreach (var file in files)
        {
            // A level with journal lines is not solved again, but still moves the bar and appears
            // in the report.
            if (journal?.Done(file) is { } lines)
            {
                blocks[SolveCommand.Name(file)] = lines;
                bar?.Finished(!lines[0].StartsWith("FAIL", StringComparison.Ordinal));
            }
            else left.Add(file);
        }
        if (left.Count > 0) Solve(left, jobs, options, blocks, bar, journal, errors);
        if (bar is { Stop.IsCancellationRequested: true }) return 1;

        int failed = 0, skipped = 0;
        foreach (var file in files)
        {
            // A worker that died or never started leaves no block for its level, and that counts
            // as a failure.
            if (!blocks.TryGetValue(SolveCommand.Name(file), out var lines))
            {
                output.WriteLine($"FAIL {SolveCommand.Name(file)}: the worker gave no result");
                failed++;
                continue;
            }
            foreach (var line in lines) output.WriteLine(line);
            if (lines[0].StartsWith("FAIL", StringComparison.Ordinal)) failed++;
            if (lines[0].StartsWith("skip", StringComparison.Ordinal)) skipped++;
        }
        output.WriteLine(SolveCommand.Totals(files.Count, failed, skipped));
        return failed == 0 ? 0 : 1;
    }

    private static void Solve(List<string> files, int jobs, List<string> options, Dictionary<string, List<string>> blocks, SolveProgressBar? bar,
        SolveJournal? journal, TextWriter errors)
    {
        // No more workers than files, so no share is empty. Seven files over three jobs are dealt
        // as 0, 3, 6 then 1, 4 then 2, 5. Expects at least one job.
        jobs = Math.Min(jobs, files.Count);
        var shares = new List<string>[jobs];
        for (int j = 0; j < jobs; j++) shares[j] = new List<string>();
        // Dealt round the workers, so the large levels at the end of a series are shared out too.
        for (int i = 0; i < files.Count; i++) shares[i % jobs].Add(files[i]);

        var workers = new List<Task>();
        foreach (var share in shares) workers.Add(Task.Run(() => Work(share, options, blocks, bar, journal, errors)));
        Task.WaitAll(workers.ToArray());
    }

    private static void Work(List<string> share, List<string> options, Dictionary<string, List<string>> blocks, SolveProgressBar? bar,
        SolveJournal? journal, TextWriter errors)
    {
        // The worker prints names, while the journal takes the file, so this leads back from one
        // to the other.
        var files = new Dictionary<string, string>();
        foreach (var f in share) files[SolveCommand.Name(f)] = f;
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Run as "dotnet LevelForge.dll", the worker needs the assembly named again.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet") start.ArgumentList.Add(typeof(SolveWorkers).Assembly.Location);
        start.ArgumentList.Add("solve");
        start.ArgumentList.Add("--worker");
        foreach (var o in options) start.ArgumentList.Add(o);
        foreach (var f in share) start.ArgumentList.Add(f);
        using var process = Process.Start(start);
        if (process is null)
        {
            lock (errors) errors.WriteLine("A solve worker could not be started.");
            return;
        }
        // Killing the child closes its output, which ends the read loop below. If the stop came
        // earlier, Register runs the callback at once. The registration is disposed before the
        // process, being declared after it.
        using var stopping = bar?.Stop.Register(() =>
        {
            try
            {
                process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It had ended already.
            }
        });
        // Errors are drained in the background, since a full error pipe would block the child
        // while this task waits on its output.
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.WriteLine(e.Data); };
        process.BeginErrorReadLine();
        List<string>? block = null;
        string? blockName = null;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("ok   ", StringComparison.Ordinal) || line.StartsWith("FAIL ", StringComparison.Ordinal) || line.StartsWith("skip ", StringComparison.Ordinal))
            {
                // The three prefixes are all five characters long, so "FAIL Level 12: stuck" has
                // its colon at 13 and gives "Level 12".
                int colon = line.IndexOf(": ", 5, StringComparison.Ordinal);
                blockName = colon > 0 ? line[5..colon] : line[5..];
                block = new List<string> { line };
            }
            else if (line.StartsWith(' ')) block?.Add(line);
            else if (line == "end" && block is not null && blockName is not null)
            {
                // The worker says the level's block is whole: only then is it kept.
                lock (blocks) blocks[blockName] = block;
                if (files.TryGetValue(blockName, out var file)) journal?.Record(file, block);
                bar?.Finished(!block[0].StartsWith("FAIL", StringComparison.Ordinal));
                block = null;
            }
        }
        // Also waits until the redirected error lines have all been handled.
        process.WaitForExit();
    }
}
