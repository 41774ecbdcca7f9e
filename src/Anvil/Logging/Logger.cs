namespace Anvil;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>One captured log line.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>Receives every line the engine logs.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);

    /// <summary>
    /// The same line logged <paramref name="times"/> times in a row; sinks that can keep a run of one
    /// line as one entry override it.
    /// </summary>
    void Write(LogLevel level, string text, int times)
    {
        for (int i = 0; i < times; i++) Write(level, text);
    }

    /// <summary>Puts buffered lines where they go; sinks that buffer nothing need not override it.</summary>
    void Flush() { }
}

/// <summary>
/// Engine-wide logging at three levels. Lines go to every attached sink; a sink that throws is
/// dropped, with one warning to the others naming why, so logging can never take the game down.
/// </summary>
public sealed class Logger
{
    private readonly List<ILogSink> sinks = new();

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    /// <summary>Detaches a sink; false when it was not attached (or was dropped after failing).</summary>
    public bool RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        for (int i = sinks.Count - 1; i >= 0; i--)
        {
            try { sinks[i].Write(level, text); }
            catch (Exception ex) { Drop(i, ex); }
        }
    }

    /// <summary>
    /// Logs one line <paramref name="times"/> times in a row, as that many <see cref="Write(LogLevel, string)"/>
    /// calls would, for code that writes the same line once per item of a long list. Nothing when
    /// <paramref name="times"/> is 0 or less.
    /// </summary>
    public void Write(LogLevel level, string text, int times)
    {
        if (times <= 0) return;
        for (int i = sinks.Count - 1; i >= 0; i--)
        {
            try { sinks[i].Write(level, text, times); }
            catch (Exception ex) { Drop(i, ex); }
        }
    }

    /// <summary>Has every sink put its buffered lines where they go.</summary>
    public void Flush()
    {
        for (int i = sinks.Count - 1; i >= 0; i--)
        {
            try { sinks[i].Flush(); }
            catch (Exception ex) { Drop(i, ex); }
        }
    }

    private void Drop(int index, Exception ex)
    {
        sinks.RemoveAt(index);
        Write(LogLevel.Warning, $"A log output stopped and is left out from now on: {ex.Message}");
    }
}

/// <summary>Keeps every line in memory; the headless host and tests read it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogLine> lines = new();

    public IReadOnlyList<LogLine> Lines => lines;

    public void Write(LogLevel level, string text) => lines.Add(new LogLine(level, text));

    public void Clear() => lines.Clear();

    public int Count(LogLevel level)
    {
        int n = 0;
        foreach (var l in lines) if (l.Level == level) n++;
        return n;
    }

    public bool Contains(string fragment)
    {
        foreach (var l in lines) if (l.Text.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }
}

/// <summary>Writes lines to standard output (info) and standard error (warnings, errors).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    // Longest block a run of one line goes out in: the console flushes after every write call.
    private const int RunChars = 8192;
    private readonly TextWriter? output;
    private readonly TextWriter? errors;
    private readonly object runGate = new();
    private char[] run = [];

    /// <param name="output">Where information goes; the console's standard output (as it is at each line) when null.</param>
    /// <param name="errors">Where warnings and errors go; the console's standard error when null.</param>
    public ConsoleLogSink(TextWriter? output = null, TextWriter? errors = null)
    {
        this.output = output;
        this.errors = errors;
    }

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Info) (output ?? Console.Out).WriteLine(text);
        else (errors ?? Console.Error).WriteLine($"[{level}] {text}");
    }

    /// <summary>A run of one information line is written in blocks of many lines, not one write (and flush) per line.</summary>
    public void Write(LogLevel level, string text, int times)
    {
        var to = output ?? Console.Out;
        var newLine = Environment.NewLine;
        int lineLength = text.Length + newLine.Length;
        if (level != LogLevel.Info || lineLength > RunChars)
        {
            for (int i = 0; i < times; i++) Write(level, text);
            return;
        }
        lock (runGate)
        {
            int perBlock = Math.Min(times, RunChars / lineLength);
            if (run.Length < perBlock * lineLength) run = new char[RunChars];
            for (int i = 0; i < perBlock; i++)
            {
                text.CopyTo(0, run, i * lineLength, text.Length);
                newLine.CopyTo(0, run, i * lineLength + text.Length, newLine.Length);
            }
            for (int left = times; left > 0; left -= perBlock)
                to.Write(run, 0, Math.Min(left, perBlock) * lineLength);
        }
    }
}

