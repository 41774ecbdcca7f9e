using System.Globalization;
using System.Numerics;
using Anvil;
using GameManager = Zarvek.GameManager;

/// <summary>
/// The on-screen layer of the puzzle scene: the top bar with the level title and timer, the power-up
/// row, and the game manager's panels.
/// </summary>
public static class GamePlayHud
{
    public const float TopBarHeight = 200f;
    public const float PowerUpRowHeight = 220f;

    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Bottom = new(0.5f, 1f);

    public static void Build(Engine engine, GameManager manager)
    {
        var canvas = UiKit.Canvas(engine, "HUD", sortOrder: 0).Transform;
        BuildTopBar(canvas, manager);
        manager.powerUpButtons = BuildPowerUpRow(canvas);

        var popups = UiKit.Canvas(engine, "Popups", sortOrder: 10).Transform;
        manager.popupTutorial = BuildTutorial(popups);
        manager.getMoreTimePanel = BuildMoreTime(popups);
        manager.popupPause = BuildPause(popups, manager);
        manager.popupFail = BuildFail(popups, manager);
        manager.popupVictory = BuildVictory(popups, manager);
    }

    private static void BuildTopBar(Transform canvas, GameManager manager)
    {
        var bar = UiKit.Rect("TopBar", canvas, Vector2.Zero, new Vector2(1, 0), Top, Vector2.Zero, new Vector2(0, TopBarHeight));
        UiKit.Box(bar, UiKit.BarColor);

        var title = UiKit.Rect("LevelText", bar.Transform, new Vector2(0, 0), new Vector2(0.6f, 1), Centre, Vector2.Zero, new Vector2(-80, -40));
        var titleLabel = UiKit.Label(title, "", 72, Color.White, TextAlign.Left);
        // Until the HUD of the shell takes over, the title follows every level load.
        manager.actionLoadLevel += () => titleLabel.Text = LevelTitle();

        var timerBox = UiKit.Rect("Timer", bar.Transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(300, 120));
        UiKit.Box(timerBox, new Color(0, 0, 0, 0.35f), cornerRadius: 36);
        var timer = UiKit.Fill("TimerText", timerBox.Transform);
        manager.timerText = UiKit.Label(timer, "", 76, Color.White);
        // Plain text: the once-a-second change then costs no parsing and no allocation.
        manager.timerText.RichText = false;
    }

    private static string LevelTitle()
    {
        var save = SaveData.Instance;
        int number = save is null || save.Mode == 1 ? Zarvek.DataManager.indexLevel_ZV + 1 : save.Level;
        return string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", number);
    }

    private static SceneObject BuildPowerUpRow(Transform canvas)
    {
        var row = UiKit.Rect("PowerUpButtons", canvas, new Vector2(0, 1), new Vector2(1, 1), Bottom, Vector2.Zero, new Vector2(0, PowerUpRowHeight));
        UiKit.Box(row, UiKit.BarColor);
        var layout = row.AddComponent<LayoutGroup>();
        layout.Kind = LayoutKind.Horizontal;
        layout.Spacing = new Vector2(30, 0);
        layout.Padding = new UiPadding(45, 40, 45, 40);
        layout.ChildAlignment = UiAlignment.MiddleCenter;

        PowerUp(row.Transform, "UnScrewButton", "UNSCREW");
        PowerUp(row.Transform, "BombButton", "BOMB");
        PowerUp(row.Transform, "MoreTimeButton", "+TIME");
        PowerUp(row.Transform, "ReloadButton", "RELOAD");
        return row;
    }

    private static void PowerUp(Transform row, string name, string caption) =>
        UiKit.Button(name, row, caption, Centre, Vector2.Zero, new Vector2(225, 140), UiKit.ButtonSecondary, fontSize: 46);

    private static SceneObject BuildTutorial(Transform popups)
    {
        var (panel, card) = UiKit.Popup("TutorialPanel", popups, "HOW TO PLAY", cardHeight: 700);
        UiKit.Message(card, "Tap a screw to lift it,\nthen tap a free hole to drive it in.\nFree every plate to win!", height: 300);
        UiKit.CardButton(card, "CloseButton", "GOT IT", UiKit.ButtonColor).OnClick.AddListener(() => panel.SetActive(false));
        return panel;
    }

    private static SceneObject BuildMoreTime(Transform popups)
    {
        var (panel, card) = UiKit.Popup("MoreTimePanel", popups, "TIME'S UP");
        UiKit.Message(card, "Watch a video for 60 more seconds.");
        // The +60 s button belongs to the power-ups; closing lets the player play on at 00:-01.
        UiKit.CardButton(card, "MoreTimeButton", "+60 s", UiKit.ButtonColor, x: 200);
        UiKit.CardButton(card, "CloseButton", "NO THANKS", UiKit.ButtonSecondary, x: -200).OnClick.AddListener(() => panel.SetActive(false));
        return panel;
    }

    private static SceneObject BuildPause(Transform popups, GameManager manager) =>
        OneButtonPopup(popups, "PausePanel", "PAUSED", "Take a breath.", "ResumeButton", "RESUME", _ =>
        {
            manager.ChangeGameState(Zarvek.TypeManager.GameState.Playing);
            manager.Engine.Time.TimeScale = 1f;
        });

    private static SceneObject BuildFail(Transform popups, GameManager manager) =>
        OneButtonPopup(popups, "FailPanel", "LEVEL FAILED", "Give it another go.", "RetryButton", "RETRY", _ =>
        {
            manager.ChangeGameState(Zarvek.TypeManager.GameState.Playing);
            manager.ReloadLevel();
        });

    private static SceneObject BuildVictory(Transform popups, GameManager manager) =>
        OneButtonPopup(popups, "VictoryPanel", "LEVEL COMPLETE", "+50 coins", "NextButton", "NEXT", panel =>
        {
            manager.ReloadLevel();
            panel.SetActive(false);
        });

    private static SceneObject OneButtonPopup(Transform popups, string name, string title, string message, string buttonName, string caption, Action<SceneObject> onClick)
    {
        var (panel, card) = UiKit.Popup(name, popups, title);
        UiKit.Message(card, message);
        UiKit.CardButton(card, buttonName, caption, UiKit.ButtonColor).OnClick.AddListener(() => onClick(panel));
        return panel;
    }

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
}
