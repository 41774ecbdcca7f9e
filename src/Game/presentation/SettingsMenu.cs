using Anvil;

/// <summary>
/// The settings panel: music and effects volumes (live and kept), the level timer, plate patterns and
/// full screen. Each caption is rebuilt only when its value changes.
/// </summary>
public sealed class SettingsMenu : Component
{
    public TextLabel? musicValue;
    public TextLabel? effectsValue;
    public TextLabel? timerCaption;
    public TextLabel? patternsCaption;

    protected override void OnEnable() => ShowAll();

    public void MusicDown() => Step(GameSettings.MusicVolumeKey, GameSettings.MusicVolume(Engine.Prefs), -1);

    public void MusicUp() => Step(GameSettings.MusicVolumeKey, GameSettings.MusicVolume(Engine.Prefs), 1);

    public void EffectsDown() => Step(GameSettings.EffectsVolumeKey, GameSettings.EffectsVolume(Engine.Prefs), -1);

    public void EffectsUp() => Step(GameSettings.EffectsVolumeKey, GameSettings.EffectsVolume(Engine.Prefs), 1);

    public void ToggleTimer()
    {
        GameSettings.SetTimerOn(Engine.Prefs, !GameSettings.TimerOn(Engine.Prefs));
        if (Zarvek.GameManager.Exists()) Zarvek.GameManager.Instance.ShowTimeLeft();
        ShowAll();
    }

    /// <summary>The plates in play change at once, and levels loaded later follow it.</summary>
    public void TogglePatterns()
    {
        bool on = !GameSettings.PatternsOn(Engine.Prefs);
        GameSettings.SetPatternsOn(Engine.Prefs, on);
        Zarvek.PlatePattern.ShowAll(Engine, on);
        ShowAll();
    }

    public void ToggleFullscreen() => Engine.Display.FullscreenToggleRequested = true;

    public void Close() => SceneObject.SetActive(false);

    private void Step(string key, float current, int direction)
    {
        GameSettings.SetVolume(Engine, key, current + direction * GameSettings.VolumeStep);
        ShowAll();
    }

    private void ShowAll()
    {
        var prefs = Engine.Prefs;
        if (musicValue is not null) musicValue.Text = Percent(GameSettings.MusicVolume(prefs));
        if (effectsValue is not null) effectsValue.Text = Percent(GameSettings.EffectsVolume(prefs));
        if (timerCaption is not null) timerCaption.Text = GameSettings.TimerOn(prefs) ? "TIMER: ON" : "TIMER: OFF";
        if (patternsCaption is not null) patternsCaption.Text = GameSettings.PatternsOn(prefs) ? "PATTERNS: ON" : "PATTERNS: OFF";
    }

    // Eleven values only: the texts are made once.
    private static readonly string[] Percents = ["0%", "10%", "20%", "30%", "40%", "50%", "60%", "70%", "80%", "90%", "100%"];

    private static string Percent(float volume) => Percents[(int)MathF.Round(volume * 10f)];
}
