using Anvil;

namespace Zarvek;

/// <summary>
/// The puzzle's stored data: the catalogue and remote-configuration record (cached once per engine)
/// and the two progress keys in the preference store.
/// </summary>
public static class DataManager
{
    public const string keyIndexLevel_ZV = "keyIndexLevel_ZV";
    public const string keyLevelUnlock_ZV = "keyLevelUnlock_ZV";

    private sealed class Caches
    {
        public LevelConfigs? LevelConfigs;
        public GameConfigRemote? GameConfigRemote;
    }

    private static readonly PerEngine<Caches> caches = new(static () => new Caches());

    private static LevelConfigs? cachedLevelConfigs
    {
        get => caches.Value.LevelConfigs;
        set => caches.Value.LevelConfigs = value;
    }

    private static GameConfigRemote? cachedGameConfigRemote
    {
        get => caches.Value.GameConfigRemote;
        set => caches.Value.GameConfigRemote = value;
    }

    public static readonly List<DataRewardPoint> dataRewardProgressRescue = new()
    {
        new(RES_type.GOLD, 50), new(RES_type.GOLD, 100), new(RES_type.GOLD, 200), new(RES_type.GOLD, 400), new(RES_type.GOLD, 1000),
    };

    public static readonly List<DataRewardPoint> dataRewardProgressZarvek = new()
    {
        new(RES_type.GOLD, 100), new(RES_type.GOLD, 150), new(RES_type.GOLD, 200), new(RES_type.GOLD, 250), new(RES_type.BACKGROUND, 0),
    };

    /// <summary>The catalogue: the stored "cf_level" text, or the built-in one; read once.</summary>
    public static LevelConfigs levelConfigs
    {
        get => cachedLevelConfigs ??= ReadStored(Config.KeyRemoteConfig.configLevel, new LevelConfigs(), "level catalogue");
        set
        {
            cachedLevelConfigs = value;
            Prefs.SetString(Config.KeyRemoteConfig.configLevel, ToJson(value));
        }
    }

    /// <summary>Number of catalogue levels completed; the current level is number <c>indexLevel_ZV + 1</c>.</summary>
    public static int indexLevel_ZV
    {
        get => Prefs.GetInt(keyIndexLevel_ZV, 0);
        set => Prefs.SetInt(keyIndexLevel_ZV, value);
    }

    /// <summary>The highest value <see cref="indexLevel_ZV"/> has reached.</summary>
    public static int levelUnlock_ZV
    {
        get => Prefs.GetInt(keyLevelUnlock_ZV, 0);
        set => Prefs.SetInt(keyLevelUnlock_ZV, value);
    }

    /// <summary>The remote-configuration record, read once; every read writes it back to "game_configs".</summary>
    public static GameConfigRemote gameConfigRemote
    {
        get
        {
            cachedGameConfigRemote ??= ReadStored(Config.KeyRemoteConfig.gameConfigs, new GameConfigRemote(), "remote configuration");
            Prefs.SetString(Config.KeyRemoteConfig.gameConfigs, ToJson(cachedGameConfigRemote));
            return cachedGameConfigRemote;
        }
        set
        {
            cachedGameConfigRemote = value;
            Prefs.SetString(Config.KeyRemoteConfig.gameConfigs, ToJson(value));
        }
    }

    /// <summary>Indented JSON of <paramref name="obj"/> without members whose value is null.</summary>
    public static string ToJson<T>(T obj) => Json.ToPrettyJson(obj, JsonNulls.Omit);

    /// <summary>Forgets the cached catalogue and remote configuration.</summary>
    public static void ClearCaches()
    {
        cachedLevelConfigs = null;
        cachedGameConfigRemote = null;
    }

    // The stored text with the defaults' own text as its default; a text that does not parse keeps the defaults.
    private static T ReadStored<T>(string key, T defaults, string what) where T : class
    {
        string text = Prefs.GetString(key, ToJson(defaults));
        if (Json.TryFromJson<T>(text, out var parsed, out var error) && parsed is not null) return parsed;
        Engine.Current?.Log.Warning($"The stored {what} under \"{key}\" could not be read ({error}); the built-in one is used.");
        return defaults;
    }

    private static Preferences Prefs => (Engine.Current ?? throw new InvalidOperationException("No engine is running.")).Prefs;
}
