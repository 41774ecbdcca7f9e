using System.Text.Json;
using Anvil;

namespace Zarvek;

/// <summary>Registers the builder of puzzle level templates ("ScrewNewLevelPrefab/...", "HardLevels/...").</summary>
public static class LevelTemplateLoader
{
    public const string CataloguePrefix = "ScrewNewLevelPrefab/";
    public const string HardPrefix = "HardLevels/";
    public const string ChallengePrefix = "Challenges/";

    /// <summary>Names the puzzle's physics layers and registers the template builder with <paramref name="engine"/>.</summary>
    public static void Register(Engine engine)
    {
        PuzzleLayers.Name(engine.Physics.Layers);
        engine.Templates.Register(CataloguePrefix, Build);
        engine.Templates.Register(HardPrefix, Build);
        // A challenge is a board of the same format with its objectives beside it.
        engine.Templates.Register(ChallengePrefix, Build);
    }

    /// <summary>Reads a template's JSON; throws <see cref="JsonException"/> when it does not fit the format.</summary>
    public static LevelTemplate Parse(JsonElement root) =>
        root.Deserialize(LevelTemplateJson.Default.LevelTemplate) ?? throw new JsonException("The template is empty.");

    private static SceneObject? Build(string assetPath, JsonElement root, Transform? parent)
    {
        var template = Parse(root);
        // The level joins its parent's engine, which need not be the one created last.
        var engine = parent?.SceneObject.Engine ?? Engine.Current ?? throw new InvalidOperationException("No engine is running.");
        return new LevelBuilder(engine, assetPath, template).Build(parent);
    }
}
