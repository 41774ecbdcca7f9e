using System.Text;

namespace Anvil;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content,
/// never a torn mix: the text goes to a temporary file in the same folder, is flushed to disk,
/// and the temporary file is then renamed over the target.
/// </summary>
/// <remarks>
/// The temporary file is the target's path with ".tmp" appended. A leftover from a crashed write is
/// never read and is simply overwritten by the next write. Failures throw <see cref="IOException"/>
/// (access problems included) with a message naming the target; the target is then untouched.
/// </remarks>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Test hook, called with the temporary file's path after it is written and flushed and before
    /// the rename. An exception it throws propagates untouched and leaves the temporary file behind,
    /// just as a crash at that moment would.
    /// </summary>
    internal static Action<string>? FaultInjector { get; set; }

    /// <summary>The temporary file a write of <paramref name="path"/> goes through.</summary>
    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte-order mark, replacing the file atomically.</summary>
    /// <exception cref="IOException">The file could not be written; the old file, if any, is intact.</exception>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    /// <summary>Writes <paramref name="bytes"/>, replacing the file atomically; creates the folder if missing.</summary>
    /// <exception cref="IOException">The file could not be written; the old file, if any, is intact.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string temp = TempPathFor(full);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw new IOException($"Could not write {full}: {ex.Message}", ex);
        }

        FaultInjector?.Invoke(temp);

        try
        {
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw new IOException($"Could not replace {full}: {ex.Message}", ex);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
