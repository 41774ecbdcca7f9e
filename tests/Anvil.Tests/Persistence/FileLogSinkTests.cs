namespace Anvil.Tests.Persistence;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string LogPath => folder.File("log.txt");

    private string OnDisk()
    {
        using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void Information_waits_in_the_buffer_a_warning_writes_it_all_and_dispose_writes_the_rest()
    {
        using var sink = new FileLogSink(LogPath);
        sink.Write(LogLevel.Info, "Outer area");
        Assert.Equal("", OnDisk());

        sink.Write(LogLevel.Warning, "Careful");
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} I Outer area\n\d\d:\d\d:\d\d\.\d{3} W Careful\n$", OnDisk());

        sink.Write(LogLevel.Info, "last words");
        sink.Dispose();
        Assert.EndsWith(" I last words\n", OnDisk());
        Assert.Null(sink.Failure);
    }

    [Fact]
    public void Buffered_information_reaches_the_file_within_the_flush_interval()
    {
        using var sink = new FileLogSink(LogPath);
        sink.Write(LogLevel.Info, "a line");
        // Waits on the real timer: the bound is what a crash can lose.
        Assert.True(SpinWait.SpinUntil(() => OnDisk().Contains("a line"), FileLogSink.FlushInterval * 10));
    }

    [Fact]
    public void Lines_past_the_queue_s_capacity_and_bursts_of_one_line_reach_the_file_in_order_with_the_time_they_were_logged()
    {
        const string Repeated = "Outer area";
        var expected = new List<string>();
        using (var sink = new FileLogSink(LogPath))
        {
            void Log(string text)
            {
                sink.Write(LogLevel.Info, text);
                expected.Add(" I " + text);
            }
            for (int i = 0; i < FileLogSink.QueueCapacity * 2 + 5; i++)
            {
                Log(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (i % 1000 == 0) Log(Repeated);
            }
            // One burst longer than any buffer of the sink.
            for (int i = 0; i < 20_000; i++) Log(Repeated);
            // Runs handed over whole: one joining the burst before it, an empty one, one past the write-behind mark.
            void Run(int times)
            {
                sink.Write(LogLevel.Info, Repeated, times);
                expected.AddRange(Enumerable.Repeat(" I " + Repeated, times));
            }
            Run(3000);
            Run(0);
            Log("between");
            Run(FileLogSink.WriteBehindLines + 1);
            Log("last");
        }
        var lines = OnDisk().Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal(expected, lines.Select(l => l[12..]));
        var stamp = TimeOnly.ParseExact(lines[^1][..12], "HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        var off = (TimeOnly.FromDateTime(DateTime.Now) - stamp).TotalSeconds;
        Assert.InRange(Math.Min(off, 86400 - off), 0, 5);
    }

    [Fact]
    public void Lines_logged_on_several_threads_at_once_each_reach_the_file_once()
    {
        const int Threads = 4, Each = 5000;
        using (var sink = new FileLogSink(LogPath))
            Parallel.For(0, Threads, t =>
            {
                for (int i = 0; i < Each; i++)
                    sink.Write(i % 1000 == 999 ? LogLevel.Warning : LogLevel.Info, $"{t}:{i}");
            });
        var texts = OnDisk().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[15..]).ToList();

        Assert.Equal(Threads * Each, texts.Count);
        Assert.Equal(Threads * Each, texts.Distinct().Count());
        // Each thread's own lines keep their order.
        for (int t = 0; t < Threads; t++)
            Assert.Equal(Enumerable.Range(0, Each).Select(i => $"{t}:{i}"), texts.Where(x => x.StartsWith($"{t}:", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_previous_log_is_kept_as_log_1()
    {
        File.WriteAllText(LogPath, "the run that crashed\n");
        File.WriteAllText(folder.File("log.1.txt"), "an older run\n");

        using (var sink = new FileLogSink(LogPath)) sink.Write(LogLevel.Info, "new run");

        Assert.Equal("the run that crashed\n", File.ReadAllText(folder.File("log.1.txt")));
        Assert.EndsWith("new run\n", File.ReadAllText(LogPath));
    }

    [Fact]
    public void The_console_gets_a_run_of_one_line_as_that_many_lines_and_warnings_on_its_error_stream()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var logger = new Logger();
        logger.AddSink(new ConsoleLogSink(output, errors));
        var nl = Environment.NewLine;
        // Longer than one of the blocks the sink writes a run in.
        int run = 2 * 8192 / ("Outer area" + nl).Length + 3;

        logger.Info("first");
        logger.Write(LogLevel.Info, "Outer area", run);
        logger.Write(LogLevel.Info, "none", 0);
        logger.Write(LogLevel.Info, "short", 2);
        logger.Write(LogLevel.Warning, "Careful", 2);

        Assert.Equal("first" + nl + string.Concat(Enumerable.Repeat("Outer area" + nl, run)) + $"short{nl}short{nl}", output.ToString());
        Assert.Equal($"[Warning] Careful{nl}[Warning] Careful{nl}", errors.ToString());
    }

    [Fact]
    public void A_sink_that_throws_is_dropped_and_the_others_are_told_once()
    {
        var logger = new Logger();
        var kept = new MemoryLogSink();
        logger.AddSink(kept);
        logger.AddSink(new ThrowingSink());

        logger.Info("one");
        logger.Info("two");

        Assert.Equal(["A log output stopped and is left out from now on: disk full", "one", "two"], kept.Lines.Select(l => l.Text));
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string text) => throw new IOException("disk full");
    }
}
