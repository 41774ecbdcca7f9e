using Anvil;

/// <summary>
/// One series of levels a menu mode plays: its <see cref="SaveData.Mode"/>, where its templates lie,
/// the scene that plays it and the store of its progress. Each series unlocks by its own progress only.
/// </summary>
public sealed class LevelSeries
{
    /// <summary>Levels looked for at most when counting what ships.</summary>
    public const int MaxLevels = 999;

    /// <summary>The value the menu stores in <see cref="SaveData.Mode"/> for this series.</summary>
    public required int Mode { get; init; }

    /// <summary>The caption of its button in the main menu.</summary>
    public required string MenuCaption { get; init; }

    /// <summary>The heading of level selection while it shows this series.</summary>
    public required string Heading { get; init; }

    /// <summary>The scene that plays a level of this series.</summary>
    public required Scenes PlayScene { get; init; }

    public required LevelProgress Progress { get; init; }

    /// <summary>The asset path of the template of level n (1-based), or null when there is no level n.</summary>
    public required Func<int, string?> TemplatePath { get; init; }

    /// <summary>How many levels ship: level 1 onwards, up to the first whose template is missing.</summary>
    public int CountShipped(AssetStore assets)
    {
        int n = 0;
        while (n < MaxLevels && TemplatePath(n + 1) is { } path && assets.Exists(path, ".json")) n++;
        return n;
    }
}
