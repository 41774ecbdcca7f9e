/// <summary>
/// The shell's start-up step for the save record: create it and load the save file, once per process.
/// </summary>
public static class GameInitialization
{
    /// <summary>Creates <see cref="SaveData.Instance"/> and loads the save file, unless a record is already live.</summary>
    public static void EnsureSaveLoaded()
    {
        if (SaveData.Instance is not null) return;
        SaveData.Instance = new SaveData();
        TPK_SaveLoad.LoadProgress();
    }
}
