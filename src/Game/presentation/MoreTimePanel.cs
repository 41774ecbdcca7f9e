using Anvil;
using GameState = Zarvek.TypeManager.GameState;

/// <summary>
/// The more-time panel: a video for another minute. Titled by what it offers, "TIME'S UP" once the
/// countdown has run out and "MORE TIME" while time is left; turning it down after the time-out loses
/// the level, otherwise play goes on.
/// </summary>
public sealed class MoreTimePanel : Component
{
    public const string TimeUpTitle = "TIME'S UP";
    public const string MoreTimeTitle = "MORE TIME";

    public TextLabel? title;

    public PowerUpsManager? powerUps;

    protected override void OnEnable()
    {
        if (title is not null) title.Text = TimeIsUp ? TimeUpTitle : MoreTimeTitle;
    }

    private static bool TimeIsUp => Zarvek.GameManager.Instance.LevelTime <= 0;

    /// <summary>The panel's "no thanks": back to play while time is left, else the level is lost.</summary>
    public void NoThanks()
    {
        // The timer shows this panel without the power-ups' protocol, so it is hidden here as well.
        SceneObject.SetActive(false);
        if (!TimeIsUp)
        {
            powerUps?.OnDeactivatingPanel();
            return;
        }
        Zarvek.GameManager.Instance.ChangeGameState(GameState.Lose);
        // A lost level stands still under its panel: no plate falls on to a win after it.
        Engine.Time.TimeScale = 0f;
    }
}
