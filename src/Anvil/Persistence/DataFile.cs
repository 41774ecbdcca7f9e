using System.Text;

namespace Anvil;

/// <summary>How <see cref="DataFile.TryReadText"/> ended.</summary>
public enum DataFileRead
{
    /// <summary>Nothing is at the path.</summary>
    Missing,

    /// <summary>The text was read.</summary>
    Read,

    /// <summary>Something is there but it is not a readable text file within the size limit; the reason says why.</summary>
    Refused,
}

/// <summary>
/// Reads and sets aside the small files a game keeps in its data folder (saves, preferences, settings,
/// recordings) so that no file can hang, exhaust or crash the reader, and no file that could not be
/// read is ever lost.
/// </summary>
/// <remarks>
/// <para>Only a file with content by its size is opened: special files (pipes, devices, sockets) report
/// no size and read as empty, so a pipe in place of a save never blocks and a link to an endless device
/// never fills memory. At most <see cref="MaxBytes"/> are read, whatever the size says. The text must be
/// UTF-8 (a byte-order mark is skipped).</para>
/// <para>A file the caller cannot use is kept under the first free name of path.bad, path.bad.1, ...
/// (an older copy is never replaced). When none can be made the caller must leave the original alone
/// and not write over it.</para>
/// </remarks>
public static class DataFile
{
    /// <summary>The largest file read: 1 MB. A save or a preference file is a few KB.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>The suffix of a set-aside copy; later ones add ".1", ".2", ...</summary>
    public const string BadSuffix = ".bad";

    /// <summary>How many set-aside copies of one file are kept at most.</summary>
    public const int MaxBadCopies = 100;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Reads the text of <paramref name="path"/>. Never throws for anything the file system holds:
    /// a folder, an oversized or non-UTF-8 file, or a read error is <see cref="DataFileRead.Refused"/>
    /// with the reason in <paramref name="problem"/>.
    /// </summary>
    public static DataFileRead TryReadText(string path, out string text, out string problem, int maxBytes = MaxBytes)
    {
        text = "";
        var read = TryReadBytes(path, out var bytes, out problem, maxBytes);
        if (read != DataFileRead.Read) return read;
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try
        {
            text = StrictUtf8.GetString(bytes, start, bytes.Length - start);
            return DataFileRead.Read;
        }
        catch (DecoderFallbackException)
        {
            problem = "it is not UTF-8 text";
            return DataFileRead.Refused;
        }
    }

    /// <summary>
    /// Reads the bytes of <paramref name="path"/>, at most <paramref name="maxBytes"/>, under the same
    /// rules as <see cref="TryReadText"/>; a special file reads as no bytes.
    /// </summary>
    public static DataFileRead TryReadBytes(string path, out byte[] bytes, out string problem, int maxBytes = MaxBytes)
    {
        bytes = [];
        problem = "";
        try
        {
            if (Directory.Exists(path))
            {
                problem = "it is a folder, not a file";
                return DataFileRead.Refused;
            }
            var info = new FileInfo(path);
            if (!info.Exists) return DataFileRead.Missing;
            // The size of what a link finally names: a link to a device or pipe reports none.
            var target = info.LinkTarget is null ? info : info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? info;
            long length = target.Exists ? target.Length : 0;
            if (length > maxBytes)
            {
                problem = TooLarge(maxBytes);
                return DataFileRead.Refused;
            }
            if (length == 0) return DataFileRead.Read;

            var read = ReadAtMost(path, maxBytes + 1, out int count);
            if (count > maxBytes)
            {
                problem = TooLarge(maxBytes);
                return DataFileRead.Refused;
            }
            bytes = count == read.Length ? read : read[..count];
            return DataFileRead.Read;
        }
        catch (Exception ex) when (IsFileSystemError(ex))
        {
            problem = ex.Message;
            return DataFileRead.Refused;
        }
    }

    /// <summary>
    /// Moves <paramref name="path"/> to the first free name of path.bad, path.bad.1, ... and returns that
    /// name; null with the reason when no copy could be made (the file is then where it was).
    /// </summary>
    public static string? SetAside(string path, out string problem)
    {
        problem = "";
        for (int i = 0; i < MaxBadCopies; i++)
        {
            string candidate = i == 0 ? path + BadSuffix : path + BadSuffix + "." + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (Occupied(candidate)) continue;
            try
            {
                File.Move(path, candidate, overwrite: false);
                return candidate;
            }
            catch (Exception ex) when (IsFileSystemError(ex))
            {
                problem = ex.Message;
                // Taken meanwhile: try the next name. Anything else fails the same way for every name.
                if (!Occupied(candidate)) return null;
            }
        }
        if (problem.Length == 0) problem = $"all of {path}{BadSuffix} to {path}{BadSuffix}.{MaxBadCopies - 1} are taken";
        return null;
    }

    /// <summary>True for the exceptions file access raises for what is on disk (not for faults of the program).</summary>
    public static bool IsFileSystemError(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException;

    private static bool Occupied(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    private static string TooLarge(int maxBytes) =>
        maxBytes % (1 << 20) == 0 ? $"it is larger than {maxBytes >> 20} MB" : $"it is larger than {maxBytes} bytes";

    private static byte[] ReadAtMost(string path, int limit, out int count)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        long hint = stream.CanSeek ? Math.Min(stream.Length, limit) : 4096;
        var bytes = new byte[Math.Max(1, (int)hint)];
        count = 0;
        while (count < limit)
        {
            if (count == bytes.Length) Array.Resize(ref bytes, Math.Min(limit, bytes.Length * 2));
            int n = stream.Read(bytes, count, bytes.Length - count);
            if (n == 0) break;
            count += n;
        }
        return bytes;
    }
}
