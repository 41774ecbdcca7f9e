using BenchmarkDotNet.Attributes;

namespace Anvil.Bench;

/// <summary>
/// The cost of one information line in log.txt: buffered (the sink the engine uses) against the same
/// line flushed to the file at once, as a log that writes every line through would.
/// </summary>
[MemoryDiagnoser]
public class LogFileBenchmarks
{
    private const string Line = "Outer area";
    private string folder = null!;
    private FileLogSink buffered = null!;
    private StreamWriter writeThrough = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "anvil-logbench-" + Guid.NewGuid().ToString("N"))).FullName;
        buffered = new FileLogSink(Path.Combine(folder, "log.txt"));
        writeThrough = new StreamWriter(new FileStream(Path.Combine(folder, "through.txt"), FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    [Benchmark(Baseline = true)]
    public void LineFlushedAtOnce()
    {
        writeThrough.Write(DateTime.Now.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture));
        writeThrough.Write(" I ");
        writeThrough.WriteLine(Line);
    }

    [Benchmark]
    public void BufferedLine() => buffered.Write(LogLevel.Info, Line);

    [GlobalCleanup]
    public void Cleanup()
    {
        buffered.Dispose();
        writeThrough.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
