/// <summary>
/// The game's process-wide state in one place, so a test (or a fresh engine) can start clean.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> resets = new();

    /// <summary>Registers a static cache to be cleared by <see cref="ResetForTests"/>.</summary>
    public static void OnReset(Action reset) => resets.Add(reset);

    /// <summary>Clears the save record, singleton caches, catalogue caches and the ad-manager slot.</summary>
    public static void ResetForTests()
    {
        SaveData.Instance = null;
        GameManager.Reset();
        MyAdsManager.instance = null;
        Zarvek.AdsManager.lastBnLocation = AD_BANNER_POS.TOP;
        Config.shouldShowFull = true;
        Zarvek.DataManager.ClearCaches();
        GamePlayScene.TestLevel = null;
        foreach (var reset in resets) reset();
    }
}
