// Times programs from process start to their first complete frame. Each program, given its start-up clock
// option, prints "first frame at TICKS" (Stopwatch.GetTimestamp, the system's monotonic clock, which every
// process on the machine shares) just after it has presented a frame with all its content. The timer reads
// the same clock just before it starts the process, so the figure covers exec, runtime start, the window and
// the first paint, and nothing of the exit.
//
// Every round starts each program once, in a fresh random order, so a busy spell on a shared machine falls on
// all of them alike rather than on whichever ran during it; the warm-up rounds are not counted.
//
// Usage: start-up-timer [--rounds N] [--warmup N] [--seed N] [--baseline NAME]...
//                       --run NAME PROGRAM [ARGS...] [--run NAME PROGRAM [ARGS...]]...
// Everything after "--run NAME PROGRAM" up to the next "--run" is that program's arguments.
using System.Diagnostics;
using System.Globalization;
using Zarvek.StartUpTimer;

var parsed = TimerOptions.Parse(args, out string? error);
if (parsed is not { } options)
{
    Console.Error.WriteLine($"start-up-timer: {error}");
    Console.Error.WriteLine(TimerOptions.Usage);
    return 2;
}

var random = new Random(options.Seed);
var samples = options.Runs.ToDictionary(r => r.Name, _ => new List<double>());
var loads = new List<double>();
Console.WriteLine($"start-up-timer: {options.Runs.Count} programs, {options.Warmup} warm-up + {options.Rounds} rounds, order shuffled per round (seed {options.Seed}); load average {LoadAverage.Text()}");
var order = options.Runs.ToArray();
for (int round = -options.Warmup; round < options.Rounds; round++)
{
    random.Shuffle(order);
    loads.Add(LoadAverage.OneMinute());
    foreach (var run in order)
    {
        double ms = FirstFrame.Time(run, out string? failure);
        if (failure is not null)
        {
            Console.Error.WriteLine($"start-up-timer: {run.Name}: {failure}");
            return 1;
        }
        if (round >= 0) samples[run.Name].Add(ms);
    }
}

Console.WriteLine();
Console.WriteLine(Report.Table(options, samples));
Console.WriteLine($"load average (1 min) over the rounds: min {loads.Min():F1}, median {Stats.Median(loads):F1}, max {loads.Max():F1}; at the end {LoadAverage.Text()}");
return 0;

namespace Zarvek.StartUpTimer
{
    internal sealed record Run(string Name, string Program, IReadOnlyList<string> Arguments);

    internal sealed record TimerOptions(IReadOnlyList<Run> Runs, IReadOnlyList<string> Baselines, int Rounds, int Warmup, int Seed)
    {
        public const string Usage = "Usage: start-up-timer [--rounds N] [--warmup N] [--seed N] [--baseline NAME]... --run NAME PROGRAM [ARGS...] [--run ...]";

        public static TimerOptions? Parse(string[] args, out string? error)
        {
            int rounds = 31, warmup = 3, seed = Environment.TickCount;
            var baselines = new List<string>();
            var runs = new List<Run>();
            error = null;
            int i = 0;
            for (; i < args.Length && args[i] != "--run"; i += 2)
            {
                string? value = i + 1 < args.Length ? args[i + 1] : null;
                switch (args[i])
                {
                    case "--rounds" when Positive(value, out rounds):
                    case "--warmup" when Count(value, out warmup):
                    case "--seed" when int.TryParse(value, CultureInfo.InvariantCulture, out seed):
                        break;
                    case "--baseline" when value is not null:
                        baselines.Add(value);
                        break;
                    default:
                        error = $"bad option or value: {args[i]} {value}";
                        return null;
                }
            }
            while (i < args.Length)
            {
                if (i + 2 >= args.Length) { error = "--run needs a name and a program"; return null; }
                string name = args[i + 1], program = args[i + 2];
                int end = Array.IndexOf(args, "--run", i + 3);
                if (end < 0) end = args.Length;
                if (runs.Exists(r => r.Name == name)) { error = $"two programs are named {name}"; return null; }
                runs.Add(new Run(name, program, args[(i + 3)..end]));
                i = end;
            }
            if (runs.Count == 0) { error = "nothing to time: give --run NAME PROGRAM"; return null; }
            if (baselines.Find(b => !runs.Exists(r => r.Name == b)) is { } unknown) { error = $"--baseline {unknown}: no such --run"; return null; }
            return new TimerOptions(runs, baselines, rounds, warmup, seed);
        }

        private static bool Positive(string? v, out int n) => int.TryParse(v, CultureInfo.InvariantCulture, out n) && n > 0;

        private static bool Count(string? v, out int n) => int.TryParse(v, CultureInfo.InvariantCulture, out n) && n >= 0;
    }

    internal static class FirstFrame
    {
        public const string Marker = "first frame at ";

        /// <summary>A program that has not finished by then is stopped and counts as failed.</summary>
        private const int TimeoutMilliseconds = 60_000;

        /// <summary>Milliseconds from just before the process starts to its reported first frame; the process is then left to finish.</summary>
        public static double Time(Run run, out string? failure)
        {
            failure = null;
            var info = new ProcessStartInfo(run.Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in run.Arguments) info.ArgumentList.Add(a);
            long reported = 0;
            var errors = new List<string>();
            long start = Stopwatch.GetTimestamp();
            using (var process = Process.Start(info)!)
            {
                // The figure is the clock reading the program printed, so when the line is read does not matter.
                process.OutputDataReceived += (_, e) =>
                {
                    if (e.Data is { } line && line.StartsWith(Marker, StringComparison.Ordinal)
                        && long.TryParse(line.AsSpan(Marker.Length), NumberStyles.None, CultureInfo.InvariantCulture, out long t))
                        Interlocked.CompareExchange(ref reported, t, 0);
                };
                process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.Add(e.Data); };
                process.BeginOutputReadLine();
                process.BeginErrorReadLine();
                if (!process.WaitForExit(TimeoutMilliseconds))
                {
                    process.Kill(entireProcessTree: true);
                    failure = $"did not finish within {TimeoutMilliseconds / 1000} s";
                    return 0;
                }
                process.WaitForExit(); // the output read to its end
                if (process.ExitCode != 0)
                {
                    lock (errors) failure = $"exited with {process.ExitCode}: {string.Join(" | ", errors.TakeLast(3))}";
                    return 0;
                }
            }
            if (reported <= start)
            {
                failure = $"printed no \"{Marker}TICKS\" line (is its start-up clock option given?)";
                return 0;
            }
            return Stopwatch.GetElapsedTime(start, reported).TotalMilliseconds;
        }
    }

    internal static class Stats
    {
        public static double Median(IReadOnlyList<double> values) => Quantile(values, 0.5);

        /// <summary>Linear interpolation between the nearest ranks.</summary>
        public static double Quantile(IReadOnlyList<double> values, double q)
        {
            var sorted = values.Order().ToArray();
            double pos = q * (sorted.Length - 1);
            int lo = (int)Math.Floor(pos), hi = (int)Math.Ceiling(pos);
            return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
        }
    }

    internal static class Report
    {
        public static string Table(TimerOptions options, Dictionary<string, List<double>> samples)
        {
            var lines = new List<string>();
            string header = $"{"program",-24} {"median",8} {"p25",8} {"p75",8} {"min",8} {"max",8}";
            foreach (var b in options.Baselines) header += $"  {"/ " + b,-22}";
            lines.Add(header + "   (ms; ratio: of medians, and [median of the rounds' own ratios])");
            foreach (var run in options.Runs)
            {
                var s = samples[run.Name];
                string line = $"{run.Name,-24} {Stats.Median(s),8:F1} {Stats.Quantile(s, 0.25),8:F1} {Stats.Quantile(s, 0.75),8:F1} {s.Min(),8:F1} {s.Max(),8:F1}";
                foreach (var b in options.Baselines)
                {
                    var baseline = samples[b];
                    var perRound = new double[s.Count];
                    for (int i = 0; i < s.Count; i++) perRound[i] = s[i] / baseline[i];
                    line += $"  {$"{Stats.Median(s) / Stats.Median(baseline):F3} [{Stats.Median(perRound):F3}]",-22}";
                }
                lines.Add(line);
            }
            lines.Add($"{options.Rounds} rounds");
            return string.Join(Environment.NewLine, lines);
        }
    }

    internal static class LoadAverage
    {
        public static string Text()
        {
            try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
            catch (IOException) { return "unknown"; }
        }

        public static double OneMinute() =>
            double.TryParse(Text().Split(' ')[0], CultureInfo.InvariantCulture, out double v) ? v : double.NaN;
    }
}
