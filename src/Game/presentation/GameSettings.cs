using Anvil;

/// <summary>The player's settings, kept in the preferences and read where they apply.</summary>
public static class GameSettings
{
    /// <summary>1 plays against the level's countdown, 0 is relaxed play: no countdown, no time-up.</summary>
    public const string TimerKey = "setting_timer";

    public static bool TimerOn(Preferences prefs) => prefs.GetInt(TimerKey, 1) != 0;

    public static void SetTimerOn(Preferences prefs, bool on) => prefs.SetInt(TimerKey, on ? 1 : 0);
}

/// <summary>A button that switches the level timer on and off and says which it is ("TIMER: ON").</summary>
public sealed class TimerSettingButton : Component
{
    public TextLabel? label;
    private Action? onClick;

    protected override void OnEnable()
    {
        GetComponent<Button>()?.OnClick.AddListener(onClick ??= Toggle);
        ShowState();
    }

    protected override void OnDisable() => GetComponent<Button>()?.OnClick.RemoveListener(onClick!);

    private void Toggle()
    {
        GameSettings.SetTimerOn(Engine.Prefs, !GameSettings.TimerOn(Engine.Prefs));
        ShowState();
        if (Zarvek.GameManager.Exists()) Zarvek.GameManager.Instance.ShowTimeLeft();
    }

    private void ShowState()
    {
        if (label is not null) label.Text = GameSettings.TimerOn(Engine.Prefs) ? "TIMER: ON" : "TIMER: OFF";
    }
}
