namespace Anvil;

/// <summary>
/// Claims a data folder for one process: a lock file inside it, held open and locked until the
/// process ends or the lock is disposed. A second process on the same folder cannot take it, so two
/// games never write one save. The operating system lets go of the lock when a process dies.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name inside the data folder.</summary>
    public const string FileName = "instance.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Creates <paramref name="folder"/> if needed and locks it. Null when it cannot be used, with
    /// <paramref name="error"/> saying why and <paramref name="heldByAnother"/> true when another
    /// process holds it.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string error, out bool heldByAnother)
    {
        error = "";
        heldByAnother = false;
        string lockPath;
        try
        {
            Directory.CreateDirectory(folder);
            lockPath = Path.Combine(Path.GetFullPath(folder), FileName);
        }
        catch (Exception ex) when (DataFile.IsFileSystemError(ex))
        {
            error = NotAFolder(folder) ?? ex.Message;
            return null;
        }
        try
        {
            // An exclusive share is an exclusive lock on the open file, on Windows and Unix alike.
            var stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1, FileOptions.None);
            if (!stream.CanSeek)
            {
                stream.Dispose();
                error = $"{lockPath} is not a regular file";
                return null;
            }
            WritePid(stream);
            return new DataFolderLock(stream);
        }
        catch (IOException ex) when (IsLockedByAnother(ex))
        {
            heldByAnother = true;
            error = ex.Message;
            return null;
        }
        catch (Exception ex) when (DataFile.IsFileSystemError(ex))
        {
            error = ex.Message;
            return null;
        }
    }

    public void Dispose() => stream.Dispose();

    // The usual reason a folder cannot be made: it, or a folder on the way to it, is a file (or a device or pipe).
    private static string? NotAFolder(string folder)
    {
        try
        {
            for (var path = Path.GetFullPath(folder); !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
            {
                if (Directory.Exists(path)) return null;
                if (File.Exists(path)) return $"{path} is a file, not a folder";
            }
        }
        catch (Exception ex) when (DataFile.IsFileSystemError(ex)) { }
        return null;
    }

    // The process id in the file tells a person which game holds the folder; the lock itself is the open file.
    private static void WritePid(FileStream stream)
    {
        try
        {
            stream.SetLength(0);
            var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            stream.Write(text);
            stream.Flush();
        }
        catch (IOException) { }
    }

    // Windows reports a sharing or lock violation; Unix the EWOULDBLOCK of the non-blocking lock (11 on Linux, 35 on macOS).
    private static bool IsLockedByAnother(IOException ex) =>
        ex.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021) ||
        !OperatingSystem.IsWindows() && ex.HResult is 11 or 35;
}
