using System.Globalization;
using System.Numerics;
using Anvil;

namespace Zarvek;

/// <summary>
/// Turns a level number into a level template and keeps the one live level object under itself.
/// </summary>
public class LevelManager : LevelController
{
    public const string CatalogueFolder = "ScrewNewLevelPrefab/Level ";
    public const string HardFolder = "HardLevels/Level ";

    protected SceneObject? currentLevel;

    /// <summary>The catalogue entry of the level loaded last in mode 1.</summary>
    public DataLevel dataLevel;

    public int maxLevels;

    /// <summary>Raised when a level object has been put in place (or none could be, from a broken template).</summary>
    public event Action? LevelChanged;

    /// <summary>The live level object, or null.</summary>
    public SceneObject? CurrentLevel => currentLevel.IsAlive() ? currentLevel : null;

    /// <summary>Replaces the live level object by the template for <paramref name="level"/> (1-based).</summary>
    public override void LoadLevel(int level)
    {
        var save = SaveData.Instance ??= new SaveData();
        string path;
        // The test mode names a catalogue level, whichever series the player last chose.
        if (save.Mode == 1 || (GameManager.Exists() && GameManager.Instance.testing))
        {
            var entries = DataManager.levelConfigs.dataLevels;
            if (entries is null || entries.Count == 0)
            {
                Log.Error("The level catalogue is empty; no level is loaded.");
                return;
            }
            dataLevel = entries[CatalogueIndex(level, entries.Count)];
            if (currentLevel.IsAlive()) CloseLevel();
            path = CatalogueFolder + dataLevel.keyPrefabLevel;
        }
        else
        {
            if (currentLevel.IsAlive()) CloseLevel();
            path = HardFolder + GameManager.HardLevelNumber(save).ToString(CultureInfo.InvariantCulture);
        }

        // A missing or broken template is logged by the template store; the HUD stays usable without a level.
        currentLevel = Engine.Templates.Instantiate(path, Transform);
        if (currentLevel is not null) currentLevel.Transform.LocalPosition = Vector3.Zero;
        GameManager.Instance.gameState = TypeManager.GameState.Playing;
        LevelChanged?.Invoke();
    }

    /// <summary>
    /// Entry of level number <paramref name="level"/>: levels past the end play the catalogue again
    /// from its first entry, so progress never runs into a missing template.
    /// </summary>
    public static int CatalogueIndex(int level, int count)
    {
        int index = (level - 1) % count;
        return index < 0 ? index + count : index;
    }

    /// <summary>Destroys the live level object at the end of the frame.</summary>
    public override void CloseLevel()
    {
        if (!currentLevel.IsAlive()) return;
        currentLevel!.Destroy();
        LevelChanged?.Invoke();
    }

    public override void NextLevel() => base.NextLevel();

    private static int GetLevel(int level) => level;
}
