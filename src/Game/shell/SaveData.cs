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
        set
        {
            live.Value = value;
            OnChanged();
        }
    }

    private static readonly PerEngine<SaveData?> live = new();
    private static readonly PerEngine<Action?> changed = new();

    /// <summary>
    /// Raised (for the current engine) when the live record is replaced or saved. Every change of the balance
    /// is saved at once, so what shows the coins listens here instead of reading the record every frame.
    /// </summary>
    public static event Action? Changed
    {
        add => changed.Value += value;
        remove => changed.Value -= value;
    }

    internal static void OnChanged() => changed.Value?.Invoke();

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
