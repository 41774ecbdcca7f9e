/*
 * Turns the command line into an `Options` and takes one of four paths in `Run`: recolour or
 * renote level files in place, lead a run, or work on one share of it. Leader and workers are the
 * same program; `StartWorker` relaunches it with `--worker`, and `Parse` reads the options back.
 * The two sides talk through lines on the worker's standard output ("tried", "kept", "gave-up"),
 * so the writes in `Work` and the parsing in `Lead` must change together. Lasting state sits in
 * the progress folder, which the leader reads before starting workers to skip finished slots.
 */
using System.Diagnostics;
using System.Globalization;
using Anvil;
using LevelForge.Report;
using Spectre.Console;

namespace LevelForge.Generation;

/// <summary>
/// "generate": fills the series' slots with kept levels. The slots are shared out among worker
/// processes (the game's state is per process, so each worker plays one level at a time); a progress
/// bar counts kept slots and candidates. Ctrl+C stops the workers; every slot's progress is saved after
/// each candidate, so running the command again resumes where it stopped. A SIGTERM stops them the same way.
/// </summary>
public static class GenerateCommand
{
    public const string Usage =
        "usage: LevelForge generate [--series catalogue|hard] [--slots A-B] [--jobs N] [--attempts N] [--assets DIR] [--progress DIR] [--fresh] [--recolour] [--measure] [--bombs] [--still] [--traps] [--renote] [--dump DIR]";

    /// <summary>Where each slot's progress and figures are kept between runs.</summary>
    public static string DefaultProgress => Path.Combine(Path.GetTempPath(), "levelforge-progress");

    /// <summary>
    /// Filled by `Parse` and only read afterwards. The initial values are what a bare "generate"
    /// runs with; a new option that workers need must also be passed on in `StartWorker`.
    /// </summary>
    private sealed class Options
    {
        public Series Series = Series.Catalogue;
        /// <summary>
        /// Empty means no `--slots` was given; `Parse` then puts in the whole series.
        /// </summary>
        public List<int> Slots = new();
        /// <summary>
        /// Half the logical processors, but at least one: 8 give 4 workers, and 1 gives 1 because
        /// the halving rounds down to 0.
        /// </summary>
        public int Jobs = Math.Max(1, Environment.ProcessorCount / 2);
        /// <summary>
        /// A limit on the attempts recorded in a slot's progress, not on those of this run, so a
        /// slot that was given up needs a higher value or `--fresh` to be searched again.
        /// </summary>
        public int Attempts = 400;
        public string Assets = AssetsLocator.Find();
        public string Progress = DefaultProgress;
        public bool Fresh;
        public bool Worker;
        public bool Recolour;
        public bool Measure;
        public bool Bombs;
        public bool Still;
        public bool Traps;
        public bool Renote;
        public string? Dump;
    }

    /// <summary>
    /// Returns the exit code: 2 for a bad command line, 1 when the run was stopped or a search left
    /// slots without a level, 0 otherwise.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var o = Parse(args, errors);
        if (o is null)
        {
            errors.WriteLine(Usage);
            return 2;
        }
        // Must come before the leader reads progress, or finished slots would still count as done.
        // The pattern also matches the "*.solved.json" figures, so measurements of the series go
        // too, whatever `--slots` says. `StartWorker` does not pass `--fresh` on; a worker given
        // it would delete what its siblings have just saved.
        if (o.Fresh && Directory.Exists(o.Progress))
            foreach (var f in Directory.GetFiles(o.Progress, o.Series + "-*.json")) File.Delete(f);
        if (o.Recolour) return Recolour(o, output);
        if (o.Renote) return Renote(o, output);
        return o.Worker ? Work(o, output) : Lead(o, output, errors);
    }

    /// <summary>
    /// Gives null after writing the reason to `errors`; `Run` then adds the usage line. Counting
    /// starts at 1 because `args[0]` is the command word, which `StartWorker` supplies for workers
    /// as well.
    /// </summary>
    private static Options? Parse(string[] args, TextWriter errors)
    {
        var o = new Options();
        for (int i = 1; i < args.Length; i++)
        {
            // Moves the loop's own `i` on to the value, so the next turn starts at the following
            // option. A missing value throws the same exception type as a malformed number, and
            // the one catch below reports both.
            string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--series": o.Series = Value() == "hard" ? Series.Hard : Series.Catalogue; break;
                    case "--slots": o.Slots = ParseSlots(Value()); break;
                    case "--jobs": o.Jobs = Math.Max(1, int.Parse(Value(), CultureInfo.InvariantCulture)); break;
                    case "--attempts": o.Attempts = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                    case "--assets": o.Assets = Value(); break;
                    case "--progress": o.Progress = Value(); break;
                    case "--fresh": o.Fresh = true; break;
                    case "--worker": o.Worker = true; break;
                    case "--recolour": o.Recolour = true; break;
                    case "--measure": o.Measure = true; break;
                    case "--bombs": o.Bombs = true; break;
                    case "--still": o.Still = true; break;
                    case "--traps": o.Traps = true; break;
                    case "--renote": o.Renote = true; break;
                    case "--dump": o.Dump = Value(); break;
                    default: errors.WriteLine($"Unknown option: {args[i]}"); return null;
                }
            }
            catch (FormatException ex)
            {
                errors.WriteLine(ex.Message);
                return null;
            }
        }
        // Checked only after the whole line is read, because the valid slots depend on `--series`,
        // which may come after `--slots`.
        var all = SlotPlan.Slots(o.Series).ToHashSet();
        if (o.Slots.Count == 0) o.Slots = all.Order().ToList();
        if (o.Slots.Any(s => !all.Contains(s)))
        {
            errors.WriteLine($"Slots of the {o.Series} series run from {all.Min()} to {all.Max()}.");
            return null;
        }
        return o;
    }

    /// <summary>
    /// Reads a list such as "3-5,8" into 3, 4, 5, 8; a part without a dash is a range of one.
    /// `StartWorker` writes its shares in the same comma form.
    /// </summary>
    private static List<int> ParseSlots(string text)
    {
        var slots = new List<int>();
        foreach (var part in text.Split(','))
        {
            var range = part.Split('-');
            int a = int.Parse(range[0], CultureInfo.InvariantCulture);
            int b = range.Length > 1 ? int.Parse(range[1], CultureInfo.InvariantCulture) : a;
            for (int s = a; s <= b; s++) slots.Add(s);
        }
        return slots;
    }

    /// <summary>The solver's figures of every measured slot, gathered into the file the report reads.</summary>
    private static class SolvedTable
    {
        /// <summary>
        /// Runs in the leader alone, once no worker is left running, so the shared table has a
        /// single writer. It starts from the table already on disk: entries without new figures
        /// stay, those with the same key are replaced.
        /// </summary>
        public static int Merge(Options o, TextWriter output)
        {
            var file = ReportFiles.SolvedFigures(Path.GetDirectoryName(Path.GetFullPath(o.Assets))!);
            var table = ReportFiles.ReadSolved(file);
            // Every level of the series with figures, hand-made ones too ("solve --record" keeps theirs there as well).
            foreach (var kept in Directory.Exists(o.Progress) ? Directory.GetFiles(o.Progress, $"{o.Series}-*.solved.json") : [])
            {
                var name = Path.GetFileName(kept);
                // Cuts the slot number out of the file name: in "Catalogue-12.solved.json" the
                // series name and dash take 10 characters and the first dot is at 12, so
                // `[10..12]` gives "12". Names without a number there are skipped.
                if (!int.TryParse(name[(o.Series.ToString().Length + 1)..name.IndexOf('.')], out int slot)) continue;
                if (SlotMeasure.Read(o.Progress, o.Series, slot) is { } figures) table[ReportFiles.Key(o.Series, slot)] = figures;
            }
            ReportFiles.WriteSolved(file, table);
            output.WriteLine($"Solver figures of {table.Count} levels in {file}.");
            return 0;
        }
    }

    /// <summary>Brings the slots' level files to the generator's current colouring; nothing else in them changes.</summary>
    private static int Recolour(Options o, TextWriter output)
    {
        foreach (int slot in o.Slots)
        {
            var file = Path.Combine(o.Assets, SlotPlan.Folder(o.Series), $"Level {slot}.json");
            if (!File.Exists(file)) continue;
            var template = TemplateWriter.Read(file);
            // `SpreadColours` changes the template in place, so the colours are noted first; a
            // file whose colours come out the same is not rewritten.
            var before = string.Join(",", template.plates.Select(p => p.color));
            BoardGenerator.SpreadColours(template);
            if (string.Join(",", template.plates.Select(p => p.color)) == before) continue;
            TemplateWriter.Write(template, file);
            output.WriteLine($"recoloured {file}");
        }
        return 0;
    }

    /// <summary>Writes the still and trap boards' notes (and the trap boards' hints) again from their layout and line (after the wording changed); nothing else in them changes.</summary>
    private static int Renote(Options o, TextWriter output)
    {
        foreach (int slot in o.Slots)
        {
            var file = Path.Combine(o.Assets, SlotPlan.Folder(o.Series), $"Level {slot}.json");
            if (!File.Exists(file)) continue;
            var template = TemplateWriter.Read(file);
            // The marks inside the note tell which kind of board it is. The trap mark wins when
            // both are present, and a board with neither is left alone.
            bool trap = template.note.Contains(LevelNotes.TrapMark, StringComparison.Ordinal);
            if (!trap && !template.note.Contains(LevelNotes.StillMark, StringComparison.Ordinal)) continue;
            var note = trap ? LevelNotes.Trap(template, template.solution.Count) : LevelNotes.Still(template, template.solution.Count);
            // A still board keeps its hint. A trap board gets a fresh one on slots that teach
            // wheels, and an empty one on the others, which clears any hint it had.
            var hint = !trap ? template.hint : SlotPlan.TeachesWheels(slot) ? LevelNotes.TrapHint(template) : "";
            if (note == template.note && hint == template.hint) continue;
            template.note = note;
            template.hint = hint;
            TemplateWriter.Write(template, file);
            output.WriteLine($"renoted {file}");
        }
        return 0;
    }

    /// <summary>A worker: searches its slots in turn and reports each step as one line for the lead.</summary>
    private static int Work(Options o, TextWriter output)
    {
        foreach (int slot in o.Slots)
        {
            if (o.Measure)
            {
                // Figures saved by an earlier run are used as they are; only a slot without them
                // is measured.
                var figures = SlotMeasure.Read(o.Progress, o.Series, slot) ?? SlotMeasure.Run(o.Series, slot, o.Assets, o.Progress);
                // The leader splits lines at spaces, so a status of several words is joined with
                // dashes to stay one field; `Lead` turns the dashes back into spaces.
                output.WriteLine(figures is null ? $"gave-up {slot}" : $"kept {slot} {figures.minMoves} {figures.status.Replace(' ', '-')}");
                output.Flush();
                continue;
            }
            var search = new SlotSearch(o.Series, slot, o.Assets, o.Progress) { RequireBomb = o.Bombs, Still = o.Still, Traps = o.Traps, DumpFolder = o.Dump };
            search.Load();
            // `Load` has brought back the attempts of earlier runs, so with a limit of 400 and 390
            // on record at most 10 more are made. A slot already at the limit goes straight to
            // "gave-up".
            while (!search.Progress.kept && search.Progress.attempts < o.Attempts)
            {
                bool kept = search.TryNext();
                output.WriteLine(kept ? $"kept {slot} {search.Progress.moves} {search.Progress.seed}" : $"tried {slot} {search.Refused}");
                // Sends the line at once, so the leader's bar follows each candidate rather than a
                // filled buffer.
                output.Flush();
            }
            if (!search.Progress.kept) output.WriteLine($"gave-up {slot}");
        }
        return 0;
    }

    /// <summary>
    /// Finds the unfinished slots, runs the workers while showing their lines as progress, and
    /// always ends them before reporting. Finished means figures on disk with `--measure`, and a
    /// kept level otherwise.
    /// </summary>
    private static int Lead(Options o, TextWriter output, TextWriter errors)
    {
        var pending = new List<int>();
        int done = 0;
        foreach (int slot in o.Slots)
        {
            var search = new SlotSearch(o.Series, slot, o.Assets, o.Progress);
            search.Load();
            bool finished = o.Measure ? SlotMeasure.Read(o.Progress, o.Series, slot) is not null : search.Progress.kept;
            if (finished) done++;
            else pending.Add(slot);
        }
        output.WriteLine($"{o.Series}: {done} of {o.Slots.Count} slots kept already, {pending.Count} to search with {Math.Min(o.Jobs, Math.Max(1, pending.Count))} workers.");
        if (pending.Count == 0) return o.Measure ? SolvedTable.Merge(o, output) : 0;

        // Slots dealt round-robin, so each worker gets easy and hard ones alike.
        int jobs = Math.Min(o.Jobs, pending.Count);
        // With slots 10 to 14 and two jobs the shares are 10, 12, 14 and 11, 13. As `jobs` is
        // never above the number of pending slots, no share is empty.
        var shares = Enumerable.Range(0, jobs).Select(j => pending.Where((_, i) => i % jobs == j).ToList()).ToList();
        var workers = new List<Process>();
        var kept = new List<string>();
        var gaveUp = new List<int>();
        int tried = 0;
        using var stop = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            // Keeps this process alive after Ctrl+C, so the `finally` below can end the workers
            // and the kept slots are still listed.
            e.Cancel = true;
            stop.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        // A stop from outside (kill, a closed terminal) ends the workers too.
        using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, ctx =>
        {
            ctx.Cancel = true;
            stop.Cancel();
        });
        try
        {
            // Inside the `try`, so if one worker fails to start, those already running are ended.
            foreach (var share in shares) workers.Add(StartWorker(o, share));
            AnsiConsole.Progress()
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
                .Start(ctx =>
                {
                    var task = ctx.AddTask($"{o.Series} slots kept", maxValue: pending.Count);
                    var lines = new System.Collections.Concurrent.BlockingCollection<string>();
                    // One blocking reader per worker feeds a single queue. Only the loop below
                    // touches the counters and lists, so they need no lock.
                    var readers = workers.Select(w => Task.Run(() =>
                    {
                        string? line;
                        while ((line = w.StandardOutput.ReadLine()) is not null) lines.Add(line);
                    })).ToArray();
                    // Ends the loop below once every worker has closed its output; without it the
                    // loop would wait for more lines forever.
                    var allRead = Task.WhenAll(readers).ContinueWith(_ => lines.CompleteAdding());
                    try
                    {
                        foreach (var line in lines.GetConsumingEnumerable(stop.Token))
                        {
                            var parts = line.Split(' ');
                            switch (parts[0])
                            {
                                case "tried": tried++; break;
                                case "kept":
                                    // The kept candidate was tried too, and the worker sends no
                                    // separate "tried" line for it.
                                    tried++;
                                    kept.Add($"slot {parts[1]}: {parts[2]} moves ({(o.Measure ? parts[3].Replace('-', ' ') : "seed " + parts[3])})");
                                    task.Increment(1);
                                    break;
                                case "gave-up":
                                    gaveUp.Add(int.Parse(parts[1], CultureInfo.InvariantCulture));
                                    task.Increment(1);
                                    break;
                            }
                            task.Description = $"{o.Series}: {kept.Count} kept, {gaveUp.Count} given up, {tried} candidates";
                        }
                    }
                    catch (OperationCanceledException)
                    {
                        // Ctrl+C: fall through to stopping the workers.
                    }
                });
        }
        finally
        {
            // The event is static and would otherwise hold on to a handler whose token source is
            // disposed when this method returns.
            Console.CancelKeyPress -= onCancel;
            foreach (var w in workers)
            {
                if (!w.HasExited) w.Kill(entireProcessTree: true);
                w.WaitForExit();
                w.Dispose();
            }
        }
        foreach (var line in kept) output.WriteLine("kept " + line);
        // Comes before the merge, so a stopped measuring run leaves the table untouched; its
        // figures wait in the progress folder for the next run.
        if (stop.IsCancellationRequested)
        {
            output.WriteLine("Stopped; run the same command again to resume.");
            return 1;
        }
        if (o.Measure) return SolvedTable.Merge(o, output);
        if (gaveUp.Count > 0)
        {
            errors.WriteLine($"No level found within {o.Attempts} candidates for slots {string.Join(", ", gaveUp.Order())}.");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// Only standard output is redirected, for the leader to read; errors go straight to the
    /// leader's own error stream, so nothing has to drain them.
    /// </summary>
    private static Process StartWorker(Options o, List<int> slots)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = false,
            UseShellExecute = false,
        };
        // Run as an apphost, or as "dotnet LevelForge.dll".
        string self = Environment.ProcessPath!;
        // Under "dotnet" the process path is the host, so the assembly has to be its first
        // argument, ahead of "generate".
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(GenerateCommand).Assembly.Location);
        start.FileName = self;
        foreach (var a in new[]
                 {
                     "generate", "--worker", "--series", o.Series == Series.Hard ? "hard" : "catalogue",
                     "--slots", string.Join(",", slots), "--attempts", o.Attempts.ToString(CultureInfo.InvariantCulture),
                     "--assets", o.Assets, "--progress", o.Progress,
                 })
            start.ArgumentList.Add(a);
        if (o.Measure) start.ArgumentList.Add("--measure");
        if (o.Bombs) start.ArgumentList.Add("--bombs");
        if (o.Still) start.ArgumentList.Add("--still");
        if (o.Traps) start.ArgumentList.Add("--traps");
        if (o.Dump is not null)
        {
            start.ArgumentList.Add("--dump");
            start.ArgumentList.Add(o.Dump);
        }
        return Process.Start(start) ?? throw new InvalidOperationException("A worker process could not be started.");
    }
}
