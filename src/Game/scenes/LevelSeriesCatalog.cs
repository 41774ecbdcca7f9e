using System.Globalization;
using Zarvek;

/// <summary>
/// The series of levels the main menu offers, in menu order: one mode button and one level
/// selection each. A new mode is one more entry here.
/// </summary>
public static class LevelSeriesCatalog
{
    public static readonly LevelSeries Catalogue = new()
    {
        Mode = 1,
        MenuCaption = "PLAY",
        Heading = "LEVELS",
        PlayScene = Scenes.GamePlay,
        Progress = new CatalogueLevelProgress(),
        TemplatePath = CataloguePath,
    };

    public static readonly LevelSeries Hard = new()
    {
        Mode = 2,
        MenuCaption = "HARD",
        Heading = "HARD LEVELS",
        PlayScene = Scenes.GamePlay,
        Progress = new SaveDataLevelProgress(),
        TemplatePath = static n => LevelManager.HardFolder + n.ToString(CultureInfo.InvariantCulture),
    };

    public static readonly LevelSeries Challenges = new()
    {
        Mode = 3,
        MenuCaption = "CHALLENGES",
        Heading = "CHALLENGES",
        PlayScene = Scenes.Challenge,
        Progress = new PreferenceLevelProgress("keyChallengeLevel"),
        TemplatePath = static n => LevelTemplateLoader.ChallengePrefix + "Level " + n.ToString(CultureInfo.InvariantCulture),
    };

    public static readonly LevelSeries[] All = [Catalogue, Hard, Challenges];

    /// <summary>The series of <paramref name="mode"/>, or the catalogue for a mode no series has.</summary>
    public static LevelSeries For(int mode)
    {
        foreach (var series in All) if (series.Mode == mode) return series;
        return Catalogue;
    }

    private static string? CataloguePath(int level)
    {
        var entries = DataManager.levelConfigs.dataLevels;
        if (entries is null || level < 1 || level > entries.Count) return null;
        return LevelManager.CatalogueFolder + entries[level - 1].keyPrefabLevel;
    }
}
