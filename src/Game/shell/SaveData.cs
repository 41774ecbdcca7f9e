/// <summary>
/// The persisted player record. Its public fields, in this order, are the members of SavedGame.json.
/// </summary>
[Serializable]
public class SaveData
{
    /// <summary>The one live record of the game (one per engine); replaced, never edited in place, on a reset. Not persisted.</summary>
    public static SaveData? Instance
    {
        get => live.Value;
        set => live.Value = value;
    }

    private static readonly PerEngine<SaveData?> live = new();

    public bool RemoveAds;
    public int Level = 1;
    public int Coins;
    public List<PlayerStats> Players = new();
    public int Mode = 1;
    public string? hashOfSaveData;

    public SaveData()
    {
    }

    /// <summary>A record with the given values; <paramref name="_players"/> is taken as it is, not copied.</summary>
    public SaveData(bool ads, int levels, int coins, List<PlayerStats> _players, int mode)
    {
        RemoveAds = ads;
        Level = levels;
        Coins = coins;
        Players = _players;
        Mode = mode;
    }
}
