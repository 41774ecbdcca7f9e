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

    /// <summary>Full file path of an asset, or null when the path is unsafe. Does not check the file exists.</summary>
    public string? Resolve(string assetPath, string extension = "")
    {
        if (string.IsNullOrWhiteSpace(assetPath) || Path.IsPathRooted(assetPath)) return null;
        var relative = assetPath.Replace('\\', '/');
        if (extension.Length > 0 && !relative.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) relative += extension;
        var full = Path.GetFullPath(Path.Combine(Folder, relative));
        var root = Folder.EndsWith(Path.DirectorySeparatorChar) ? Folder : Folder + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    public bool Exists(string assetPath, string extension = "") => Resolve(assetPath, extension) is { } p && File.Exists(p);

    /// <summary>The text of an asset, or null with one error line naming the path.</summary>
    public string? LoadText(string assetPath, string extension = "")
    {
        var full = Resolve(assetPath, extension);
        if (full is null || !File.Exists(full))
        {
            log.Error($"Asset not found: {assetPath}{(extension.Length > 0 && !assetPath.EndsWith(extension, StringComparison.OrdinalIgnoreCase) ? extension : "")}");
            return null;
        }
        try { return File.ReadAllText(full); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Asset could not be read: {assetPath}: {ex.Message}");
            return null;
        }
    }
}
