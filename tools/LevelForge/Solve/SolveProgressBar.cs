using System.Runtime.InteropServices;
using Spectre.Console;

namespace LevelForge;

/// <summary>
/// The progress of a long solve on the error stream: a bar of the levels done with their count, the time
/// spent and an estimate of the time left, and a line saying where the level being solved stands. Ctrl+C
/// or a SIGTERM stops the run: <see cref="Stop"/> fires, and what was finished stays in the journal.
/// </summary>
public sealed class SolveProgressBar : IDisposable
{
    private readonly CancellationTokenSource stop = new();
    private readonly PosixSignalRegistration? onTerm;
    private readonly ConsoleCancelEventHandler onCancel;
    private ProgressTask? levels;
    private ProgressTask? current;
    private ProgressContext? context;
    private int ok, failed;

    public SolveProgressBar()
    {
        onCancel = (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        // A stop from outside (kill, a closed terminal) ends the workers too.
        onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx =>
        {
            ctx.Cancel = true;
            stop.Cancel();
        });
    }

    /// <summary>Cancelled when the user asks the run to stop.</summary>
    public CancellationToken Stop => stop.Token;

    /// <summary>Runs <paramref name="work"/> under the bar, drawn on the error stream (the results go to standard output).</summary>
    public void Show(int total, Action<SolveProgressBar> work)
    {
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(Console.Error) });
        console.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                levels = ctx.AddTask(Describe(total), maxValue: Math.Max(1, total));
                context = ctx;
                work(this);
                current?.StopTask();
            });
    }

    /// <summary>One level finished, with its first line's verdict.</summary>
    public void Finished(bool passed)
    {
        if (levels is null) return;
        lock (levels)
        {
            if (passed) ok++;
            else failed++;
            levels.Increment(1);
            levels.Description = $"{ok + failed}/{(int)levels.MaxValue} levels, {failed} failed";
        }
    }

    /// <summary>Where the search of the level in hand stands (single-process runs only).</summary>
    public void Searching(string name, SolveProgress p)
    {
        if (context is null) return;
        if (current is null)
        {
            current = context.AddTask("searching", maxValue: 1);
            current.IsIndeterminate = true;
        }
        current.Description = Markup.Escape($"{Path.GetFileName(name)}: {p.Positions} positions, depth {p.Depth}");
    }

    private static string Describe(int total) => $"0/{total} levels";

    public void Dispose()
    {
        Console.CancelKeyPress -= onCancel;
        onTerm?.Dispose();
        stop.Dispose();
    }
}
