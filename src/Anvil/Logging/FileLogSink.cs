using System.Globalization;

namespace Anvil;

/// <summary>
/// Writes lines to a text file (log.txt in the data folder) through a buffer: the buffer goes to the
/// file at once after a warning or an error, every <see cref="FlushInterval"/> otherwise, and at exit,
/// so a line costs a copy into memory. A crash of the process loses at most the information lines of
/// the last interval; an unhandled exception or a normal exit still writes them.
/// </summary>
/// <remarks>
/// The previous run's file is kept as log.1.txt (beside log.txt) when the sink opens. When the file
/// cannot be written (a full disk) the sink stops: the failing write throws once, so the
/// <see cref="Logger"/> drops it and says why, and <see cref="Failure"/> keeps the reason.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>How long an information line may wait in the buffer.</summary>
    public static readonly TimeSpan FlushInterval = TimeSpan.FromMilliseconds(200);

    private readonly object gate = new();
    private readonly StreamWriter writer;
    private readonly Timer timer;
    private readonly string path;
    private bool pending;
    private bool disposed;
    private Exception? failure;
    private bool failureThrown;

    /// <summary>Opens <paramref name="path"/> afresh, keeping an earlier file as the ".1" one.</summary>
    public FileLogSink(string path)
    {
        this.path = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(this.path)!);
        bool kept = KeepPrevious(this.path);
        // Where the previous log could not be kept it is appended to rather than lost.
        var stream = new FileStream(this.path, kept ? FileMode.Create : FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        writer = new StreamWriter(stream, bufferSize: 16 * 1024) { AutoFlush = false };
        timer = new Timer(static s => ((FileLogSink)s!).FlushPending(), this, FlushInterval, FlushInterval);
        AppDomain.CurrentDomain.UnhandledException += FlushOnCrash;
        AppDomain.CurrentDomain.ProcessExit += FlushOnExit;
    }

    /// <summary>Where the previous run's log is kept: log.txt gives log.1.txt.</summary>
    public static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));

    /// <summary>Why the file could not be written, or null while all is well.</summary>
    public string? Failure
    {
        get { lock (gate) return failure is null ? null : $"{path}: {failure.Message}"; }
    }

    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            if (failure is not null || disposed)
            {
                ThrowIfFailed();
                return;
            }
            try
            {
                Span<char> stamp = stackalloc char[16];
                DateTime.Now.TryFormat(stamp, out int n, "HH:mm:ss.fff", CultureInfo.InvariantCulture);
                writer.Write(stamp[..n]);
                writer.Write(level switch { LogLevel.Info => " I ", LogLevel.Warning => " W ", _ => " E " });
                writer.WriteLine(text);
                if (level == LogLevel.Info) pending = true;
                else FlushLocked();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                failure = ex;
            }
            ThrowIfFailed();
        }
    }

    public void Flush()
    {
        lock (gate)
        {
            if (failure is not null || disposed)
            {
                ThrowIfFailed();
                return;
            }
            try { FlushLocked(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { failure = ex; }
            ThrowIfFailed();
        }
    }

    /// <summary>Writes what is buffered and closes the file; never throws (see <see cref="Failure"/>).</summary>
    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= FlushOnCrash;
        AppDomain.CurrentDomain.ProcessExit -= FlushOnExit;
        timer.Dispose();
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            try
            {
                if (failure is null) writer.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { failure = ex; }
            // Closing flushes again; after a failure the unwritten buffer is dropped, not retried.
            try { writer.BaseStream.Dispose(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { failure ??= ex; }
        }
    }

    private void FlushLocked()
    {
        writer.Flush();
        pending = false;
    }

    private void FlushPending()
    {
        lock (gate)
        {
            if (!pending || disposed || failure is not null) return;
            try { FlushLocked(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { failure = ex; }
        }
    }

    private void ThrowIfFailed()
    {
        if (failure is null || failureThrown) return;
        failureThrown = true;
        throw new IOException($"{Path.GetFileName(path)} could not be written: {failure.Message}", failure);
    }

    private void FlushOnCrash(object? sender, UnhandledExceptionEventArgs e) => FlushPending();

    private void FlushOnExit(object? sender, EventArgs e) => FlushPending();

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
