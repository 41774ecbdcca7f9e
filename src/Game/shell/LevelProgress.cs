using Anvil;

/// <summary>
/// Where a series of levels keeps how far the player has come: the highest unlocked level number
/// (1-based), raised when the frontier level is won. Level selection and the level runners read it.
/// </summary>
public abstract class LevelProgress
{
    /// <summary>The highest unlocked level number; 1 for a new player.</summary>
    public abstract int Level { get; }

    /// <summary>Raises the unlocked level to at least <paramref name="level"/>; a lower value changes nothing.</summary>
    public void UnlockUpTo(int level)
    {
        if (level > Level) Store(level);
    }

    protected abstract void Store(int level);

    protected static Preferences Prefs => (Engine.Current ?? throw new InvalidOperationException("No engine is running.")).Prefs;
}

/// <summary>The save record's <see cref="SaveData.Level"/>: the hard series' progress.</summary>
public sealed class SaveDataLevelProgress : LevelProgress
{
    public override int Level => (SaveData.Instance ??= new SaveData()).Level;

    protected override void Store(int level)
    {
        SaveData.Instance!.Level = level;
        TPK_SaveLoad.SaveProgress();
    }
}

/// <summary>An integer in the preference store, starting at <see cref="FirstLevel"/>.</summary>
public sealed class PreferenceLevelProgress(string key, int firstLevel = 1) : LevelProgress
{
    public string Key { get; } = key;

    public int FirstLevel { get; } = firstLevel;

    public override int Level => Math.Max(FirstLevel, Prefs.GetInt(Key, FirstLevel));

    protected override void Store(int level) => Prefs.SetInt(Key, level);
}

/// <summary>
/// The catalogue's progress: the level after the most completed so far ("keyLevelUnlock_ZV" holds
/// the highest count of completed levels, "keyIndexLevel_ZV" the current one).
/// </summary>
public sealed class CatalogueLevelProgress : LevelProgress
{
    public override int Level => Math.Max(Zarvek.DataManager.levelUnlock_ZV, Zarvek.DataManager.indexLevel_ZV) + 1;

    protected override void Store(int level) => Zarvek.DataManager.levelUnlock_ZV = level - 1;
}
