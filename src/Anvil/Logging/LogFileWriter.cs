using System.Buffers;
using System.Text;

namespace Anvil;

/// <summary>
/// Turns queued lines into UTF-8 "HH:mm:ss.fff L text" lines in a file through one reused buffer. A
/// repeated line is encoded once and copied; lines of one tick share their stamp. Not thread-safe:
/// the <see cref="FileLogSink"/> calls it under its writer lock.
/// </summary>
internal sealed class LogFileWriter : IDisposable
{
    private static readonly byte[] NewLine = Encoding.UTF8.GetBytes(Environment.NewLine);
    private readonly FileStream stream;
    private readonly byte[] buffer = new byte[64 * 1024];
    private readonly byte[] stamp = new byte[LogClock.StampLength];
    // One line's bytes, copied into the buffer once per time it was logged.
    private readonly byte[] lineBytes = new byte[4 * 1024];
    private int used;

    public LogFileWriter(FileStream stream) => this.stream = stream;

    public void Write(ReadOnlySpan<LogQueue.Entry> lines, LogClock clock)
    {
        long stampTick = long.MinValue;
        foreach (ref readonly var line in lines)
        {
            if (line.Tick != stampTick)
            {
                clock.Format(line.Tick, stamp);
                stampTick = line.Tick;
            }
            int length = LogClock.StampLength + 3 + Encoding.UTF8.GetMaxByteCount(line.Text.Length) + NewLine.Length;
            if (length > lineBytes.Length)
            {
                WriteLong(line, length);
                continue;
            }
            int size = Format(line, lineBytes);
            for (int r = 0; r <= line.Repeats; r++)
            {
                if (size > buffer.Length - used) Drain();
                lineBytes.AsSpan(0, size).CopyTo(buffer.AsSpan(used));
                used += size;
            }
        }
    }

    /// <summary>Hands the buffer to the file.</summary>
    public void Flush()
    {
        Drain();
        stream.Flush();
    }

    public void Dispose() => stream.Dispose();

    private int Format(in LogQueue.Entry line, Span<byte> to)
    {
        stamp.CopyTo(to);
        int n = stamp.Length;
        to[n++] = (byte)' ';
        to[n++] = line.Level switch { LogLevel.Info => (byte)'I', LogLevel.Warning => (byte)'W', _ => (byte)'E' };
        to[n++] = (byte)' ';
        n += Encoding.UTF8.GetBytes(line.Text, to[n..]);
        NewLine.CopyTo(to[n..]);
        return n + NewLine.Length;
    }

    // A line too long for the buffer goes through a rented one.
    private void WriteLong(in LogQueue.Entry line, int length)
    {
        Drain();
        var big = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            int size = Format(line, big);
            for (int r = 0; r <= line.Repeats; r++) stream.Write(big, 0, size);
        }
        finally { ArrayPool<byte>.Shared.Return(big); }
    }

    private void Drain()
    {
        if (used == 0) return;
        stream.Write(buffer, 0, used);
        used = 0;
    }
}
