/*
 * Builds the challenge screen in code on two canvases, the HUD below and the popups above. Build
 * runs once from ChallengeScene while the controller's object is still inactive, and stores the
 * labels and panels in the controller's own Game_Elements and SFX_Elements, so they are set before
 * it starts. Home, retry and next buttons are bound to the controller here. What other components
 * need comes back in Parts, and the scene wires it afterwards.
 */
using System.Globalization;
using System.Numerics;
using Anvil;

/// <summary>The challenge scene's screen: top bar with pause, title and timer, the instruction bar, and the result, pause and loading panels.</summary>
public static class ChallengeUi
{
    public const float TopBarHeight = 200f;
    /// <summary>
    /// Measured down from the screen's top: the bar ends at 200, which leaves a gap of 15 above the
    /// strip.
    /// </summary>
    public const float InstructionTop = 215f;
    public const float TutorialTop = 1700f;

    /// <summary>
    /// Top centre, used as both anchor and pivot; y grows downward from it, so a larger offset sits
    /// lower.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 0f);

    /// <summary>
    /// The scene gives the labels to ChallengeCoins, the two buttons to ChallengeKeys, and uses
    /// Popups as the parent of the lock tip.
    /// </summary>
    public readonly record struct Parts(TextLabel[] EarnedLabels, Button PauseButton, Button ResumeButton, Transform Popups);

    public static Parts Build(Engine engine, TPK_GameController controller, int level, string title)
    {
        var ui = controller.Game_Elements;
        var canvas = UiKit.Canvas(engine, "ChallengeHud", sortOrder: 0).Transform;
        // The anchors span the full width, so the size's 0 adds nothing to it and only the height
        // is fixed.
        var bar = UiKit.Rect("TopBar", canvas, Vector2.Zero, new Vector2(1, 0), Top, Vector2.Zero, new Vector2(0, TopBarHeight));
        UiKit.Box(bar, UiKit.BarColor);
        var pause = UiKit.Button("PauseButton", bar.Transform, "II", new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(150, 130), UiKit.ButtonSecondary);
        var heading = "CHALLENGE " + level.ToString(CultureInfo.InvariantCulture);
        ShellUi.Text(bar.Transform, "Title", heading, 30, 64, Color.White);
        ShellUi.Text(bar.Transform, "Subtitle", title, 118, 40, ShellUi.Muted);

        var timer = UiKit.Rect("Timer", bar.Transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(230, 110));
        UiKit.Box(timer, new Color(0, 0, 0, 0.35f), cornerRadius: 30);
        ui.Timer = timer;
        ui.Timer_txt = UiKit.Label(UiKit.Fill("TimerText", timer.Transform), "", 64, Color.White);
        ui.Timer_txt.RichText = false;

        var strip = UiKit.Rect("InstructionBar", canvas, Top, Top, Top, new Vector2(0, InstructionTop), new Vector2(1000, 120));
        var stripBox = UiKit.Box(strip, new Color(1f, 0.86f, 0.2f, 0.95f), cornerRadius: 40);
        // Lets taps on the strip reach what lies beneath it.
        stripBox.RaycastTarget = false;
        ui.InstructionText = UiKit.Label(UiKit.Fill("InstructionText", strip.Transform), "", 54, UiKit.Ink);
        // The instruction comes from the challenge's template and is shown literally, with no
        // markup read from it.
        ui.InstructionText.RichText = false;

        // The strip covers 215 to 335, so an offset of 135 puts this at 350, again 15 below.
        var hurry = UiKit.Rect("CountDown", canvas, Top, Top, Top, new Vector2(0, InstructionTop + 135), new Vector2(500, 70));
        UiKit.Label(hurry, "HURRY!", 52, new Color(1, 0.3f, 0.25f));
        hurry.SetActive(false);
        controller.SFX_Elements.CountDown = hurry;

        // Sort order 10 against the HUD's 0 draws every panel over the bar and the strip.
        var popups = UiKit.Canvas(engine, "ChallengePopups", sortOrder: 10).Transform;
        // Both win panels have their own coin label, and both must be filled, as the scene hands
        // the whole array on.
        var earned = new TextLabel[2];
        (ui.LevelComplete, earned[0]) = Won(popups, "LevelComplete", "WELL DONE!", controller, final: false);
        (ui.FinalComplete, earned[1]) = Won(popups, "FinalComplete", "ALL DONE!", controller, final: true);
        Failed(popups, ui, controller);
        var resume = Pause(popups, ui, controller);
        (ui.LoadingScreen, _) = ShellUi.LoadingScreen(popups);
        return new Parts(earned, pause, resume, popups);
    }

    private static (SceneObject, TextLabel) Won(Transform popups, string name, string title, TPK_GameController controller, bool final)
    {
        var (panel, card) = UiKit.Popup(name, popups, title, cardHeight: 720);
        var message = UiKit.Message(card, final ? "You have beaten every challenge!" : "Every objective met, in order.", top: 170, height: 110);
        message.FontSize = 42;
        var earned = UiKit.Message(card, "+0 COINS", top: 300, height: 130);
        earned.FontSize = 90;
        earned.Color = new Color(0.80f, 0.55f, 0.05f);
        // After the last challenge there is no next one, so Home stands alone in the main colour.
        if (final) UiKit.CardButton(card, "HomeButton", "HOME", UiKit.ButtonColor).OnClick.AddListener(controller.MainMenu);
        else
        {
            UiKit.CardButton(card, "HomeButton", "HOME", UiKit.ButtonSecondary, x: -200).OnClick.AddListener(controller.MainMenu);
            UiKit.CardButton(card, "NextButton", "NEXT", UiKit.ButtonColor, x: 200).StartsFocus().OnClick.AddListener(controller.NextLevel);
        }
        return (panel, earned);
    }

    private static void Failed(Transform popups, Game_Dialogues ui, TPK_GameController controller)
    {
        var (panel, card) = UiKit.Popup("LevelFailed", popups, "FAILED", cardHeight: 720);
        // Stretches across the card less 80, which is 40 on each side.
        var reason = UiKit.Rect("ReasonObject", card, new Vector2(0, 0), new Vector2(1, 0), Top, new Vector2(0, 190), new Vector2(-80, 260));
        var logo = UiKit.Rect("GameOverLogo", reason.Transform, Top, Top, Top, Vector2.Zero, new Vector2(110, 110));
        // A radius of 55 is half the 110 side, which makes the box a circle.
        ui.GameOverLogo = UiKit.Box(logo, ShellUi.Danger, cornerRadius: 55);
        UiKit.Label(UiKit.Fill("Mark", logo.Transform), "!", 80, Color.White);
        var text = UiKit.Rect("GameOverText", reason.Transform, Vector2.Zero, new Vector2(1, 0), Top, new Vector2(0, 130), new Vector2(0, 120));
        ui.GameOverText = UiKit.Label(text, "", 40, UiKit.Ink);
        ui.GameOverText.RichText = false;
        // Stays hidden until something activates it through ui.ReasonObject, set just below.
        reason.SetActive(false);
        ui.ReasonObject = reason;
        UiKit.CardButton(card, "RetryButton", "RETRY", UiKit.ButtonColor, x: -200).StartsFocus().OnClick.AddListener(controller.RetryLevel);
        UiKit.CardButton(card, "HomeButton", "HOME", UiKit.ButtonSecondary, x: 200).OnClick.AddListener(controller.MainMenu);
        ui.LevelFailed = panel;
    }

    /// <summary>
    /// Returns the resume button without a listener: ChallengeKeys, which handles resuming, is
    /// created only after Build has finished.
    /// </summary>
    private static Button Pause(Transform popups, Game_Dialogues ui, TPK_GameController controller)
    {
        var (panel, card) = UiKit.Popup("PauseMenu", popups, "PAUSED", cardHeight: 900);
        // The rows are 170 apart and the buttons 130 high, leaving 40 between them; a new row has
        // to keep that step and fit the card's 900.
        var resume = Stacked(card, "ResumeButton", "RESUME", UiKit.ButtonColor, 380).StartsFocus();
        Stacked(card, "RetryButton", "RETRY", UiKit.ButtonSecondary, 550).OnClick.AddListener(controller.RetryLevel);
        Stacked(card, "HomeButton", "HOME", UiKit.ButtonSecondary, 720).OnClick.AddListener(controller.MainMenu);
        ui.PauseMenu = panel;
        return resume;
    }

    private static Button Stacked(Transform card, string name, string caption, Color color, float y) =>
        UiKit.Button(name, card, caption, Top, new Vector2(0, y), new Vector2(460, 130), color);
}
