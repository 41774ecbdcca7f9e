namespace Anvil;

/// <summary>
/// Resolves asset paths against the assets folder: "ScrewNewLevelPrefab/Level 5" with extension
/// ".json" is assets/ScrewNewLevelPrefab/Level 5.json. Paths cannot leave the folder.
/// </summary>
public sealed class AssetStore
{
    private readonly Logger log;

    internal AssetStore(string folder, Logger log)
    {
        Folder = Path.GetFullPath(folder);
        this.log = log;
    }

    public string Folder { get; }

    /// <summary>
    /// Full file path of an asset, or null when the path is not a safe asset path: it must be relative,
    /// stay inside the assets folder, and hold no "..", no empty or "." step and no control character
    /// (NUL included). Does not check the file exists.
    /// </summary>
    public string? Resolve(string assetPath, string extension = "")
    {
        if (!IsSafePath(assetPath)) return null;
        var relative = assetPath.Replace('\\', '/');
        if (extension.Length > 0 && !relative.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) relative += extension;
        string full;
        try { full = Path.GetFullPath(Path.Combine(Folder, relative)); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
        var root = Folder.EndsWith(Path.DirectorySeparatorChar) ? Folder : Folder + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>True for a relative path of plain steps: no root, drive or ':', "..", ".", blank step or control character.</summary>
    public static bool IsSafePath(string? assetPath)
    {
        if (string.IsNullOrWhiteSpace(assetPath) || assetPath.Length > 1024 || Path.IsPathRooted(assetPath)) return false;
        foreach (char c in assetPath)
            if (char.IsControl(c) || c == ':') return false;
        foreach (var step in assetPath.Split('/', '\\'))
            if (step.Length == 0 || step == "." || step == ".." || step.Trim().Length == 0) return false;
        return true;
    }

    public bool Exists(string assetPath, string extension = "") => Resolve(assetPath, extension) is { } p && File.Exists(p);

    /// <summary>The largest text asset read: level templates and lists are far smaller.</summary>
    public const int MaxTextBytes = 16 << 20;

    /// <summary>The text of an asset, or null with one error line naming the path (a bad path counts as missing).</summary>
    public string? LoadText(string assetPath, string extension = "")
    {
        string shown = Printable(assetPath) + (extension.Length > 0 && !assetPath.EndsWith(extension, StringComparison.OrdinalIgnoreCase) ? extension : "");
        var full = Resolve(assetPath, extension);
        string text = "", problem = "";
        var read = full is null ? DataFileRead.Missing : DataFile.TryReadText(full, out text, out problem, MaxTextBytes);
        if (read == DataFileRead.Missing)
        {
            log.Error($"Asset not found: {shown}");
            return null;
        }
        if (read == DataFileRead.Refused)
        {
            log.Error($"Asset could not be read: {shown}: {problem}");
            return null;
        }
        return text;
    }

    /// <summary>The path as a log line can show it: control characters escaped, at most 200 characters.</summary>
    public static string Printable(string? assetPath)
    {
        if (assetPath is null) return "(none)";
        var sb = new System.Text.StringBuilder(Math.Min(assetPath.Length, 200));
        foreach (char c in assetPath)
        {
            if (sb.Length >= 200) return sb.Append("...").ToString();
            if (char.IsControl(c) || char.IsSurrogate(c)) sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
