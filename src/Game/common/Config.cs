/*
 * Reads switches from the current engine's preferences, limited to 0 or 1, and holds one flag per
 * engine that callers may set.
 */
using Anvil;

/// <summary>Constants and remote-configuration getters shared across the game.</summary>
public static partial class Config
{
    /// <summary>Preference keys that a remote-configuration source would fill.</summary>
    public static class KeyRemoteConfig
    {
        public const string configLevelRescue = "cf_level_rescue";
        public const string configLevel = "cf_level";
        public const string configListLevel = "cf_list_level";
        public const string gameConfigs = "game_configs";
    }

    public static bool shouldShowFull
    {
        get => showFull.Value;
        set => showFull.Value = value;
    }

    /// <summary>
    /// Starts true in each engine; setting it in one leaves the others unchanged.
    /// </summary>
    private static readonly PerEngine<bool> showFull = new(static () => true);

    public static int ConfigBannerPosition => ClampedPref("cf_banner_position", 0);

    public static int ConfigShowQuestProgress => ClampedPref("cf_show_quest_progress", 1);

    public static int ConfigShowScreenOrder => ClampedPref("cf_show_screen_order", 0);

    private static int ClampedPref(string key, int defaultValue)
    {
        // With no engine running, the default is used.
        int value = Engine.Current?.Prefs.GetInt(key, defaultValue) ?? defaultValue;
        // Out-of-range values go to the nearer end: 5 gives 1, -3 gives 0.
        return Math.Clamp(value, 0, 1);
    }
}
