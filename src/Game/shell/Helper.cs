/// <summary>Shell helpers.</summary>
public static class Helper
{
    /// <summary>Switches advertisements off for good and saves the flag.</summary>
    public static void RemoveAds()
    {
        SaveData.Instance ??= new SaveData();
        SaveData.Instance.RemoveAds = true;
        TPK_AdsManager.RemoveAdvertisements();
        TPK_SaveLoad.SaveProgress();
    }
}
