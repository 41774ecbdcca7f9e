using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Anvil;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content,
/// never a torn mix: the text goes to a temporary file in the same folder, is flushed to disk,
/// and the temporary file is then renamed over the target.
/// </summary>
/// <remarks>
/// <para>Each write has a temporary file of its own (the target's name, a random part and ".tmp"), so
/// two writers never share one. A leftover from a crashed write is never read;
/// <see cref="RemoveLeftovers"/> clears them. Failures throw <see cref="IOException"/> (access problems
/// included) with a message naming the target; the target is then untouched.</para>
/// <para>On Windows a rename over a file that another program holds open fails for as long as it is
/// open: the rename is retried for about half a second, and if it still fails the old file is kept and
/// the failure is reported as above.</para>
/// </remarks>
public static partial class AtomicFile
{
    private const string TempSuffix = ".tmp";
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly TimeSpan[] WindowsRenameRetries = [.. Enumerable.Range(1, 8).Select(i => TimeSpan.FromMilliseconds(15 * i))];

    /// <summary>
    /// Test hook, called with the temporary file's path after it is written and flushed and before
    /// the rename. An exception it throws propagates untouched and leaves the temporary file behind,
    /// just as a crash at that moment would. Per thread: a test's fault never reaches another thread's writes.
    /// </summary>
    internal static Action<string>? FaultInjector
    {
        get => faultInjector;
        set => faultInjector = value;
    }

    [ThreadStatic] private static Action<string>? faultInjector;

    /// <summary>A fresh temporary file name for a write of <paramref name="path"/>: path.XXXXXXXX.tmp.</summary>
    public static string TempPathFor(string path) =>
        path + "." + Random.Shared.Next().ToString("x8", CultureInfo.InvariantCulture) + TempSuffix;

    /// <summary>True for a name <see cref="TempPathFor"/> makes.</summary>
    public static bool IsTempFile(string path) => TempName().IsMatch(Path.GetFileName(path));

    /// <summary>
    /// Deletes the temporary files crashed writes left in <paramref name="folder"/>. Only safe while no
    /// other process writes there (the caller holds the folder's lock). Returns how many were removed.
    /// </summary>
    public static int RemoveLeftovers(string folder)
    {
        int removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*" + TempSuffix))
                if (IsTempFile(file) && TryDelete(file)) removed++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte-order mark, replacing the file atomically.</summary>
    /// <exception cref="IOException">The file could not be written; the old file, if any, is intact.</exception>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    /// <summary>Writes <paramref name="bytes"/>, replacing the file atomically; creates the folder if missing.</summary>
    /// <exception cref="IOException">The file could not be written; the old file, if any, is intact.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full, temp;
        try
        {
            full = Path.GetFullPath(path);
            temp = TempPathFor(full);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException)
        {
            throw new IOException($"Could not write {path}: {ex.Message}", ex);
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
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
            Replace(temp, full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw new IOException($"Could not replace {full}, the old file is kept: {ex.Message}", ex);
        }
    }

    private static void Replace(string temp, string full)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.Move(temp, full, overwrite: true);
            return;
        }
        // Another program (a virus scanner, an editor, a backup tool) holding the target open makes the
        // rename fail until it lets go, which is usually a moment.
        foreach (var wait in WindowsRenameRetries)
        {
            try
            {
                File.Move(temp, full, overwrite: true);
                return;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Thread.Sleep(wait);
            }
        }
        File.Move(temp, full, overwrite: true);
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    [GeneratedRegex(@"^.+\.[0-9a-f]{8}\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex TempName();
}
