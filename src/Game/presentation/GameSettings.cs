using Anvil;

/// <summary>The player's settings, kept in the preferences and read where they apply.</summary>
public static class GameSettings
{
    /// <summary>1 plays against the level's countdown, 0 is relaxed play: no countdown, no time-up.</summary>
    public const string TimerKey = "setting_timer";

    /// <summary>Music and effects volumes, 0 to 1 (1 by default).</summary>
    public const string MusicVolumeKey = "setting_music_volume";
    public const string EffectsVolumeKey = "setting_effects_volume";

    /// <summary>1 draws each plate colour with its pattern (the default), 0 plain colours.</summary>
    public const string PatternsKey = "setting_plate_patterns";

    /// <summary>How much one press of a volume button changes it.</summary>
    public const float VolumeStep = 0.1f;

    public static bool TimerOn(Preferences prefs) => prefs.GetInt(TimerKey, 1) != 0;

    public static void SetTimerOn(Preferences prefs, bool on) => prefs.SetInt(TimerKey, on ? 1 : 0);

    public static bool PatternsOn(Preferences prefs) => prefs.GetInt(PatternsKey, 1) != 0;

    public static void SetPatternsOn(Preferences prefs, bool on) => prefs.SetInt(PatternsKey, on ? 1 : 0);

    public static float MusicVolume(Preferences prefs) => Volume(prefs, MusicVolumeKey);

    public static float EffectsVolume(Preferences prefs) => Volume(prefs, EffectsVolumeKey);

    /// <summary>Stores a volume (rounded to a tenth, kept within 0 to 1) and applies it at once.</summary>
    public static void SetVolume(Engine engine, string key, float volume)
    {
        engine.Prefs.SetFloat(key, MathF.Round(Math.Clamp(volume, 0f, 1f) * 10f) / 10f);
        ApplyVolumes(engine);
    }

    /// <summary>Hands the stored volumes to the engine's audio (at start and after each change).</summary>
    public static void ApplyVolumes(Engine engine)
    {
        engine.Audio.MusicVolume = MusicVolume(engine.Prefs);
        engine.Audio.EffectsVolume = EffectsVolume(engine.Prefs);
    }

    // A hand-edited preferences file may hold anything: out of range reads as the nearest end, NaN as full.
    private static float Volume(Preferences prefs, string key)
    {
        float v = prefs.GetFloat(key, 1f);
        return float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
    }
}
