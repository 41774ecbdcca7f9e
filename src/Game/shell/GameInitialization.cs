/// <summary>
/// The shell's initialization step: a new live save record filled from the save file, and the
/// process marked as initialized. The splash screen runs it always, every other screen only while
/// <see cref="GameManager.Initialized"/> is false.
/// </summary>
public static class GameInitialization
{
    /// <summary>A new default record, the save file loaded into it, and <see cref="GameManager.Initialized"/> set.</summary>
    public static void InitializeGame()
    {
        SaveData.Instance = new SaveData();
        TPK_SaveLoad.LoadProgress();
        GameManager.Instance.Initialized = true;
    }

    /// <summary>The initialization step, unless this process has already run it.</summary>
    public static void InitializeIfNeeded()
    {
        if (!GameManager.Instance.Initialized) InitializeGame();
    }

    /// <summary>Creates <see cref="SaveData.Instance"/> and loads the save file, unless a record is already live.</summary>
    public static void EnsureSaveLoaded()
    {
        if (SaveData.Instance is not null) return;
        InitializeGame();
    }
}
