using System.Text.Json;

namespace Anvil;

/// <summary>Builds scene objects from a parsed template under a parent.</summary>
public delegate SceneObject? TemplateBuilder(string assetPath, JsonElement root, Transform? parent);

/// <summary>
/// Object templates by asset path: a JSON file under the assets folder, parsed once and handed to
/// the builder registered for the longest matching path prefix.
/// </summary>
public sealed class TemplateStore
{
    private readonly Engine engine;
    private readonly List<(string Prefix, TemplateBuilder Build)> builders = new();
    private readonly Dictionary<string, JsonDocument> cache = new(StringComparer.Ordinal);

    internal TemplateStore(Engine engine) => this.engine = engine;

    /// <summary>Templates whose path starts with <paramref name="prefix"/> are built by <paramref name="build"/>.</summary>
    public void Register(string prefix, TemplateBuilder build)
    {
        builders.RemoveAll(b => b.Prefix == prefix);
        builders.Add((prefix, build));
        builders.Sort((a, b) => b.Prefix.Length.CompareTo(a.Prefix.Length));
    }

    /// <summary>The parsed template, or null with one error line (missing file, or invalid JSON with its position).</summary>
    public JsonElement? Load(string assetPath)
    {
        if (cache.TryGetValue(assetPath, out var doc)) return doc.RootElement;
        var text = engine.Assets.LoadText(assetPath, ".json");
        if (text is null) return null;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            engine.Log.Error($"Template '{assetPath}' is not valid JSON at line {(ex.LineNumber ?? 0) + 1}, position {(ex.BytePositionInLine ?? 0) + 1}: {ex.Message}");
            return null;
        }
        cache[assetPath] = doc;
        return doc.RootElement;
    }

    /// <summary>Forgets parsed templates (a content tool rewrote them).</summary>
    public void ClearCache()
    {
        foreach (var d in cache.Values) d.Dispose();
        cache.Clear();
    }

    /// <summary>Instantiates the template under <paramref name="parent"/>; null (logged) when it cannot.</summary>
    public SceneObject? Instantiate(string assetPath, Transform? parent = null)
    {
        var root = Load(assetPath);
        if (root is null) return null;
        foreach (var (prefix, build) in builders)
        {
            if (!assetPath.StartsWith(prefix, StringComparison.Ordinal)) continue;
            try { return build(assetPath, root.Value, parent); }
            catch (Exception ex)
            {
                engine.Log.Error($"Template '{assetPath}' failed to build: {ex.Message}");
                return null;
            }
        }
        engine.Log.Error($"No builder is registered for template '{assetPath}'.");
        return null;
    }
}
