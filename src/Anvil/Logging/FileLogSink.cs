namespace Anvil;

/// <summary>
/// Writes lines to a text file (log.txt in the data folder). An information line is only queued (its
/// level, the text reference and a clock reading) and formatted later, when the queue is flushed:
/// every <see cref="FlushInterval"/> on a timer, at once after a warning or an error, on a pool
/// thread as soon as <see cref="WriteBehindLines"/> lines wait, when the queue is full, and at exit.
/// So a line costs a few stores on the thread that logs it, and a burst of lines is written beside
/// it rather than by it at the next warning or at exit. A crash of the
/// process loses at most the information lines of the last interval; an unhandled exception or a
/// normal exit still writes them.
/// </summary>
/// <remarks>
/// Each line reads "HH:mm:ss.fff L text" in local time, L being I, W or E; the time is the system's
/// millisecond tick when the line was logged (exact to the system tick, a few milliseconds), turned
/// into the wall clock when it is written. The
/// previous run's file is kept as log.1.txt (beside log.txt) when the sink opens. When the file cannot
/// be written (a full disk) the sink stops: the next write throws once, so the <see cref="Logger"/>
/// drops it and says why, and <see cref="Failure"/> keeps the reason.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>How long an information line may wait in the queue.</summary>
    public static readonly TimeSpan FlushInterval = TimeSpan.FromMilliseconds(200);

    /// <summary>Lines the queue holds before the thread that logs writes them out itself.</summary>
    public const int QueueCapacity = 4096;

    /// <summary>Lines waiting (a repeated line counted each time) that have a pool thread write them out at once.</summary>
    public const int WriteBehindLines = 4096;

    private readonly LogQueue queue = new(QueueCapacity);
    // Serialises turning queued lines into text, so lines reach the file in the order they were logged.
    private readonly object writerGate = new();
    private readonly LogFileWriter writer;
    private readonly Timer timer;
    private readonly string path;
    private volatile bool disposed;
    private volatile Exception? failure;
    private int failureThrown;
    private readonly WriteBehind writeBehind;
    private int writeBehindQueued;

    /// <summary>Opens <paramref name="path"/> afresh, keeping an earlier file as the ".1" one.</summary>
    public FileLogSink(string path)
    {
        this.path = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(this.path)!);
        bool kept = KeepPrevious(this.path);
        // Where the previous log could not be kept it is appended to rather than lost.
        var stream = new FileStream(this.path, kept ? FileMode.Create : FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        writer = new LogFileWriter(stream);
        writeBehind = new WriteBehind(this);
        timer = new Timer(static s => ((FileLogSink)s!).FlushQuietly(), this, FlushInterval, FlushInterval);
        AppDomain.CurrentDomain.UnhandledException += FlushOnCrash;
        AppDomain.CurrentDomain.ProcessExit += FlushOnExit;
    }

    /// <summary>Where the previous run's log is kept: log.txt gives log.1.txt.</summary>
    public static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));

    /// <summary>Why the file could not be written, or null while all is well.</summary>
    public string? Failure => failure is { } f ? $"{path}: {f.Message}" : null;

    public void Write(LogLevel level, string text) => Write(level, text, 1);

    /// <summary>A run of one line takes a single entry of the queue, however long it is.</summary>
    public void Write(LogLevel level, string text, int times)
    {
        if (times <= 0) return;
        if (failure is not null || disposed)
        {
            ThrowIfFailed();
            return;
        }
        while (!queue.TryAdd(level, text, Environment.TickCount64, times))
            // Full: this thread writes the queue out itself, then tries again.
            if (!WriteOut(flushFile: false)) break;
        if (level != LogLevel.Info) WriteOut(flushFile: true);
        else if (queue.Lines >= WriteBehindLines && Interlocked.Exchange(ref writeBehindQueued, 1) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(writeBehind, preferLocal: false);
        ThrowIfFailed();
    }

    public void Flush()
    {
        if (failure is not null || disposed)
        {
            ThrowIfFailed();
            return;
        }
        WriteOut(flushFile: true);
        ThrowIfFailed();
    }

    /// <summary>Writes what is queued and closes the file; never throws (see <see cref="Failure"/>).</summary>
    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= FlushOnCrash;
        AppDomain.CurrentDomain.ProcessExit -= FlushOnExit;
        timer.Dispose();
        lock (writerGate)
        {
            if (disposed) return;
            WriteOut(flushFile: true);
            disposed = true;
            // Closing flushes again; after a failure the unwritten buffer is dropped, not retried.
            try { writer.Dispose(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { failure ??= ex; }
        }
    }

    /// <summary>Formats every queued line into the file's buffer, and puts the buffer in the file when asked; false once writing has failed.</summary>
    private bool WriteOut(bool flushFile)
    {
        lock (writerGate)
        {
            if (failure is not null || disposed) return false;
            try
            {
                var lines = queue.TakeAll();
                if (lines.Length > 0) writer.Write(lines, new LogClock(DateTime.Now, Environment.TickCount64));
                queue.Release();
                if (flushFile) writer.Flush();
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                failure = ex;
                return false;
            }
        }
    }

    // The timer and the process's last moments: nothing may escape from there.
    private void FlushQuietly()
    {
        if (!disposed && failure is null) WriteOut(flushFile: true);
    }

    private void ThrowIfFailed()
    {
        if (failure is not { } f || Interlocked.Exchange(ref failureThrown, 1) != 0) return;
        throw new IOException($"{Path.GetFileName(path)} could not be written: {f.Message}", f);
    }

    /// <summary>The pool's work item that writes a pile of lines out; one is queued at a time.</summary>
    private sealed class WriteBehind(FileLogSink sink) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            // Cleared first, so lines that pile up while this writes queue the next write.
            Volatile.Write(ref sink.writeBehindQueued, 0);
            sink.FlushQuietly();
        }
    }

    private void FlushOnCrash(object? sender, UnhandledExceptionEventArgs e) => FlushQuietly();

    private void FlushOnExit(object? sender, EventArgs e) => FlushQuietly();

    private static bool KeepPrevious(string path)
    {
        if (!File.Exists(path)) return true;
        try
        {
            File.Move(path, PreviousPath(path), overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }
}
