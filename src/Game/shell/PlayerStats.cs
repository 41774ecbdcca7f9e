/// <summary>The saved lock state of one selectable player, matched to the configured player by name.</summary>
[Serializable]
public class PlayerStats
{
    public string? Name;
    public bool Lock = true;
}
