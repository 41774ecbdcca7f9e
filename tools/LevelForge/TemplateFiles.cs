using System.Text.Json;
using Zarvek;

namespace LevelForge;

/// <summary>Which template files a command works on: the paths given (files or folders), else every shipped one.</summary>
public static class TemplateFiles
{
    public static readonly string[] ShippedFolders = ["ScrewNewLevelPrefab", "HardLevels"];

    /// <summary>What verify plays by default: the puzzle series and the challenges.</summary>
    public static readonly string[] VerifiedFolders = [.. ShippedFolders, "Challenges"];

    /// <summary>The files in a stable order, or null (with a line on <paramref name="errors"/>) when a path does not exist.</summary>
    public static List<string>? Collect(ReadOnlySpan<string> paths, string assetsFolder, TextWriter errors, string[]? defaults = null)
    {
        var files = new List<string>();
        if (paths.IsEmpty)
        {
            foreach (var folder in defaults ?? ShippedFolders) AddFolder(Path.Combine(assetsFolder, folder), files);
            return files;
        }
        foreach (var path in paths)
        {
            if (File.Exists(path)) files.Add(Path.GetFullPath(path));
            else if (Directory.Exists(path)) AddFolder(path, files);
            else
            {
                errors.WriteLine($"No such template or folder: {path}");
                return null;
            }
        }
        return files;
    }

    /// <summary>The template in <paramref name="file"/>, or null with the reason it cannot be read (its JSON error and position).</summary>
    public static LevelTemplate? Read(string file, out string error)
    {
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return LevelTemplateLoader.Parse(doc.RootElement);
        }
        catch (JsonException ex)
        {
            error = ex.LineNumber is { } line
                ? $"not a valid template at line {line + 1}, position {(ex.BytePositionInLine ?? 0) + 1}: {ex.Message}"
                : $"not a valid template: {ex.Message}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException)
        {
            // A lone UTF-16 surrogate in a string is refused with InvalidOperationException.
            error = $"could not be read: {ex.Message}";
        }
        return null;
    }

    private static void AddFolder(string folder, List<string> files)
    {
        if (!Directory.Exists(folder)) return;
        var found = Directory.GetFiles(folder, "*.json");
        // "Level 2" before "Level 10".
        Array.Sort(found, (a, b) => Key(a).CompareTo(Key(b)));
        foreach (var f in found) files.Add(Path.GetFullPath(f));
    }

    private static (int, string) Key(string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        int space = name.LastIndexOf(' ');
        return space >= 0 && int.TryParse(name.AsSpan(space + 1), out int n) ? (n, name) : (int.MaxValue, name);
    }
}
