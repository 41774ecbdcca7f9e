/// <summary>
/// The shell's state for the whole game (one per engine): whether the save file is loaded, the chosen level and
/// player, and the status of the level in play. A plain object, created on first use and never
/// destroyed; scene changes leave it as it is. The puzzle mode's own manager is Zarvek.GameManager.
/// </summary>
public partial class GameManager
{
    private static readonly PerEngine<GameManager> instance = new(static () => new GameManager());

    /// <summary>The object of this game (one per engine), created on first read.</summary>
    public static GameManager Instance => instance.Value;

    /// <summary>The save file has been loaded in this process.</summary>
    public bool Initialized;

    /// <summary>Level number (1-based) chosen in level selection.</summary>
    public int CurrentLevel;

    /// <summary>Index of the player chosen in player selection.</summary>
    public int CurrentPlayer;

    /// <summary>"Loose" once the current level is lost; absent while it is open.</summary>
    public string? GameStatus;

    /// <summary>Objectives still open in the current level of the objective controller.</summary>
    public int Objectives;

    /// <summary>Set to 1 when a level or a player is chosen.</summary>
    public int SessionStatus;

    /// <summary>The offer wall's rewarded video has been watched in this process.</summary>
    public bool SessionAd;

    /// <summary>Called by the coin store after a purchase; the items credit themselves, so nothing is left to do.</summary>
    public void UpdateInventory()
    {
    }
}
