namespace Zarvek.Desktop;

/// <summary>
/// Checks, before the run, that a file an option names (--record, --dump-state, --screenshot) can be
/// written at the end: a run must not play for minutes and then lose its output.
/// </summary>
public static class OutputFile
{
    /// <summary>Null when <paramref name="path"/> can be written (its folder is created); else the reason.</summary>
    public static string? Problem(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"{full} is a folder";
            // Writing replaces the file by renaming over it: a device or pipe there is no place for output.
            if (full.StartsWith("/dev/", StringComparison.Ordinal) || full.StartsWith("/proc/", StringComparison.Ordinal) || full.StartsWith("/sys/", StringComparison.Ordinal))
                return $"{full} is not a regular file";
            if (File.Exists(full) && !IsPlainFile(full)) return $"{full} is not a regular file";
            var folder = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(folder);
            // The folder must take a new file: that is how the output is written.
            var probe = Anvil.AtomicFile.TempPathFor(full);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception ex) when (Anvil.DataFile.IsFileSystemError(ex))
        {
            return ex.Message;
        }
    }

    // A pipe opened for reading and writing does not block, and cannot seek; a file can.
    private static bool IsPlainFile(string full)
    {
        if (new FileInfo(full).Length > 0) return true;
        try
        {
            using var stream = new FileStream(full, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, 1);
            return stream.CanSeek;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }
}
