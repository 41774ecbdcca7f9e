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
    public void The_previous_log_is_kept_as_log_1()
    {
        File.WriteAllText(LogPath, "the run that crashed\n");
        File.WriteAllText(folder.File("log.1.txt"), "an older run\n");

        using (var sink = new FileLogSink(LogPath)) sink.Write(LogLevel.Info, "new run");

        Assert.Equal("the run that crashed\n", File.ReadAllText(folder.File("log.1.txt")));
        Assert.EndsWith("new run\n", File.ReadAllText(LogPath));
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
