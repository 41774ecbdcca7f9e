/// <summary>
/// Reconciles the configured players (which players exist) with the saved ones (which are
/// unlocked). Saved entries belong to players by name, never by position, so a player added,
/// removed, moved or renamed in the configuration never takes another player's lock.
/// </summary>
public static class PlayerDataHandler
{
    /// <summary>
    /// Brings the saved list in line with <paramref name="Players"/>, saves it, and gives each
    /// configured player its saved lock. Returns the same array.
    /// </summary>
    public static PlayerAttributes[] CheckSaveDataPlayers(PlayerAttributes[] Players)
    {
        var save = SaveData.Instance ??= new SaveData();
        var saved = save.Players ??= new List<PlayerStats>();
        var configured = new List<PlayerStats>(Players.Length);
        foreach (var player in Players) configured.Add(new PlayerStats { Name = player.Name, Lock = player.Locked });

        if (saved.Count == 0)
        {
            saved.AddRange(configured);
        }
        else if (saved.Count != Players.Length)
        {
            foreach (var gone in giveUnique(configured, saved)) saved.RemoveAll(s => s is not null && s.Name == gone.Name);
            saved.AddRange(giveUnique(saved, configured));
        }
        save.Players = saved;
        TPK_SaveLoad.SaveProgress();

        foreach (var player in Players)
            if (Find(saved, player.Name) is { } entry) player.Locked = entry.Lock;
        return Players;
    }

    /// <summary>Marks the saved entry named <paramref name="name"/> unlocked, adding it when it is missing. The caller saves.</summary>
    public static void Unlock(string name)
    {
        var save = SaveData.Instance ??= new SaveData();
        var saved = save.Players ??= new List<PlayerStats>();
        if (Find(saved, name) is { } entry) entry.Lock = false;
        else saved.Add(new PlayerStats { Name = name, Lock = false });
    }

    /// <summary>Copies of the entries of <paramref name="Big"/> whose names no entry of <paramref name="Small"/> has, in Big's order.</summary>
    private static List<PlayerStats> giveUnique(List<PlayerStats> Small, List<PlayerStats> Big)
    {
        var unique = new List<PlayerStats>();
        foreach (var entry in Big)
            if (entry is not null && Find(Small, entry.Name) is null) unique.Add(new PlayerStats { Name = entry.Name, Lock = entry.Lock });
        return unique;
    }

    private static PlayerStats? Find(List<PlayerStats> list, string? name)
    {
        foreach (var entry in list) if (entry is not null && entry.Name == name) return entry;
        return null;
    }
}
