using System.Diagnostics;

namespace LevelForge;

/// <summary>
/// Solves many templates on every core: one worker process per share of the files (each with its own
/// game and physics), the output put back in the files' order.
/// </summary>
internal static class SolveWorkers
{
    public static int Run(IReadOnlyList<string> files, int jobs, List<string> options, TextWriter output, TextWriter errors)
    {
        jobs = Math.Min(jobs, files.Count);
        var shares = new List<string>[jobs];
        for (int j = 0; j < jobs; j++) shares[j] = new List<string>();
        // Dealt round the workers, so the large levels at the end of a series are shared out too.
        for (int i = 0; i < files.Count; i++) shares[i % jobs].Add(files[i]);

        var blocks = new Dictionary<string, List<string>>();
        var workers = new List<Task<int>>();
        foreach (var share in shares) workers.Add(Task.Run(() => Work(share, options, blocks, errors)));
        Task.WaitAll(workers.ToArray());

        int failed = 0;
        foreach (var file in files)
        {
            if (!blocks.TryGetValue(SolveCommand.Name(file), out var lines))
            {
                output.WriteLine($"FAIL {SolveCommand.Name(file)}: the worker gave no result");
                failed++;
                continue;
            }
            foreach (var line in lines) output.WriteLine(line);
            if (lines[0].StartsWith("FAIL", StringComparison.Ordinal)) failed++;
        }
        output.WriteLine($"{files.Count - failed} ok, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    private static int Work(List<string> share, List<string> options, Dictionary<string, List<string>> blocks, TextWriter errors)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Run as "dotnet LevelForge.dll", the worker needs the assembly named again.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet") start.ArgumentList.Add(typeof(SolveWorkers).Assembly.Location);
        start.ArgumentList.Add("solve");
        start.ArgumentList.Add("--quiet");
        foreach (var o in options) start.ArgumentList.Add(o);
        foreach (var f in share) start.ArgumentList.Add(f);
        using var process = Process.Start(start);
        if (process is null)
        {
            lock (errors) errors.WriteLine("A solve worker could not be started.");
            return 1;
        }
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.WriteLine(e.Data); };
        process.BeginErrorReadLine();
        List<string>? block = null;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("ok   ", StringComparison.Ordinal) || line.StartsWith("FAIL ", StringComparison.Ordinal))
            {
                block = new List<string> { line };
                int colon = line.IndexOf(": ", 5, StringComparison.Ordinal);
                string name = colon > 0 ? line[5..colon] : line[5..];
                lock (blocks) blocks[name] = block;
            }
            else if (line.StartsWith(' ')) block?.Add(line);
        }
        process.WaitForExit();
        return process.ExitCode;
    }
}
