/*
 * Assembles the puzzle scene's HUD and connects it to the game manager, the power-ups manager and
 * the menu, which drive it afterwards through the references set here. Build makes an inactive
 * canvas, fills it from top bar to power-up row, and activates it last. The popups and the store
 * go on canvases of their own, so they draw above the HUD. Several steps feed later ones: the
 * store is needed by the pause popup, the power-up panels by the row's buttons, and all offers
 * must exist before they are linked to the store.
 */
using System.Numerics;
using Anvil;

/// <summary>
/// The on-screen layer of the puzzle scene: the top bar (pause, level title, timer; coins, hint, undo, reset and
/// skip), the remove-screw hint, the power-up row, the HUD's keys, and the panels and popups.
/// </summary>
public static class GamePlayHud
{
    public const float TopBarHeight = 260f;
    /// <summary>
    /// The screw hint and the item bar are both placed 12 above this row, so a new height moves
    /// them as well.
    /// </summary>
    public const float PowerUpRowHeight = 220f;

    public static readonly Color CoinColor = UiKit.CoinColor;
    public static readonly Color SkipColor = new(0.85f, 0.45f, 0.15f);

    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Bottom = new(0.5f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The hint and item bar builders look up the level manager, and the hint builder the player
    /// input, with FindObjectOfType. Both should be in the scene before this runs, or the advice is
    /// built without them.
    /// </summary>
    public static GameplayMenu Build(Engine engine, Zarvek.GameManager manager, PowerUpsManager powerUps)
    {
        var canvas = UiKit.Canvas(engine, "HUD", sortOrder: 0);
        // Scene values go in while the HUD is inactive, so it wakes with them set.
        canvas.SetActive(false);
        var menu = canvas.AddComponent<GameplayMenu>();
        menu.NextScene = Scenes.MainMenu;
        var keys = canvas.AddComponent<GameplayKeys>();
        keys.menu = menu;

        keys.hint = BuildTopBar(canvas.Transform, manager, menu);
        powerUps.screwTapBar = BuildScrewTapBar(canvas.Transform);

        var popups = UiKit.Canvas(engine, "Popups", sortOrder: 10).Transform;
        // Built before the popups because Pause takes the store's panel as an argument.
        var store = CoinStorePanel.Build(engine).SceneObject;
        manager.popupTutorial = GamePlayPopups.Tutorial(popups);
        var tips = canvas.AddComponent<LockTips>();
        (tips.card, tips.message) = GamePlayPopups.LockTip(popups);
        tips.minCardHeight = GamePlayPopups.TutorialCardHeight;
        manager.getMoreTimePanel = GamePlayPopups.MoreTime(popups, powerUps);
        manager.popupPause = GamePlayPopups.Pause(popups, menu, store);
        manager.popupFail = GamePlayPopups.Fail(popups, menu);
        manager.popupVictory = GamePlayPopups.Victory(popups);
        // The menu and the manager share one victory panel, so replacing it means setting both.
        menu.victoryPanel = manager.popupVictory;
        var panels = PowerUpPanels.Build(popups, powerUps);

        manager.powerUpButtons = BuildPowerUpRow(canvas.Transform, panels, powerUps);
        GamePlayItemBar.Build(engine, canvas.Transform, popups, PowerUpRowHeight + 12);
        // Has to follow GamePlayItemBar.Build, which adds the out-of-stock offers to the popups.
        // Run earlier, it would miss them and their STORE buttons would have no store.
        CoinStorePanel.OfferFrom(popups, store);
        canvas.SetActive(true);
        return menu;
    }

    /// <summary>
    /// Lays out two rows: pause, title and timer measured from the bar's top, coins and the small
    /// buttons from its bottom. The labels are handed to the manager and menu on the way, and the
    /// hint button is returned so that the HUD's keys can use it.
    /// </summary>
    private static HintButton BuildTopBar(Transform canvas, Zarvek.GameManager manager, GameplayMenu menu)
    {
        var bar = UiKit.Rect("TopBar", canvas, Vector2.Zero, new Vector2(1, 0), Top, Vector2.Zero, new Vector2(0, TopBarHeight));
        UiKit.Box(bar, UiKit.BarColor);

        var pause = UiKit.Button("PauseButton", bar.Transform, "II", Vector2.Zero, new Vector2(105, 85), new Vector2(130, 130), UiKit.ButtonSecondary, fontSize: 56);
        pause.OnClick.AddListener(menu.GamePause);

        var title = UiKit.Rect("LevelText", bar.Transform, Vector2.Zero, new Vector2(1, 0), Top, new Vector2(0, 25), new Vector2(-560, 120));
        menu.levelText = UiKit.Label(title, "", 72, Color.White);

        var timerBox = UiKit.Rect("Timer", bar.Transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 25), new Vector2(260, 120));
        UiKit.Box(timerBox, new Color(0, 0, 0, 0.35f), cornerRadius: 36);
        var timer = UiKit.Fill("TimerText", timerBox.Transform);
        manager.timerText = UiKit.Label(timer, "", 72, Color.White);
        // Plain text: the once-a-second change then costs no parsing and no allocation.
        manager.timerText.RichText = false;

        var coins = UiKit.Rect("Coins", bar.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -22), new Vector2(250, 76));
        UiKit.Box(coins, new Color(0, 0, 0, 0.35f), cornerRadius: 38);
        UiKit.CoinIcon(coins.Transform, 40, 50);
        var coinsLabel = UiKit.Rect("CoinsText", coins.Transform, Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(-100, 0));
        menu.coinsText = UiKit.Label(coinsLabel, "0", 48, Color.White, TextAlign.Left);
        menu.coinsText.RichText = false;
        // The balance changes with wins, rewards, purchases and loads, all elsewhere: the label follows it.
        coins.AddComponent<LiveCoinsLabel>().label = menu.coinsText;

        // HINT, UNDO and RESET are 150 wide and placed 170 apart, which leaves gaps of 20.
        // Widening one means moving its neighbours.
        var hint = GamePlayHints.Build(bar.Engine, canvas, bar.Transform, menu, -695, new Vector2(150, 76), fontSize: 36);
        var undo = UiKit.Button("UndoButton", bar.Transform, "UNDO", new Vector2(1, 1), new Vector2(-525, -60), new Vector2(150, 76), UiKit.ButtonSecondary, fontSize: 36);
        // The history is looked up at each tap and not captured now, so the button acts on
        // whichever one is current then and does nothing when there is none.
        undo.OnClick.AddListener(static () => Zarvek.UndoHistory.Current?.Undo());
        menu.btnReset = UiKit.Button("ResetButton", bar.Transform, "RESET", new Vector2(1, 1), new Vector2(-355, -60), new Vector2(150, 76), UiKit.ButtonSecondary, fontSize: 36);
        menu.btnNext = UiKit.Button("SkipButton", bar.Transform, "SKIP (AD)", new Vector2(1, 1), new Vector2(-150, -60), new Vector2(220, 76), SkipColor, fontSize: 36);
        return hint;
    }

    /// <summary>
    /// Hidden at first and handed to the power-ups manager as its screwTapBar. Its lower edge is
    /// 220 + 12 = 232 above the bottom of the canvas.
    /// </summary>
    private static SceneObject BuildScrewTapBar(Transform canvas)
    {
        var bar = UiKit.Rect("ScrewTapBar", canvas, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Bottom, new Vector2(0, -PowerUpRowHeight - 12), new Vector2(820, 84));
        var image = UiKit.Box(bar, new Color(0.85f, 0.25f, 0.2f, 0.95f), cornerRadius: 48);
        image.ShadowOffset = UiKit.Shadow * 0.5f;
        UiKit.Label(UiKit.Fill("Hint", bar.Transform), "Tap a screw to remove it", 46, Color.White);
        bar.SetActive(false);
        return bar;
    }

    private static SceneObject BuildPowerUpRow(Transform canvas, PowerUpPanels panels, PowerUpsManager powerUps)
    {
        var row = UiKit.Rect("PowerUpButtons", canvas, new Vector2(0, 1), new Vector2(1, 1), Bottom, Vector2.Zero, new Vector2(0, PowerUpRowHeight));
        UiKit.Box(row, UiKit.BarColor);
        // The layout places the buttons, so their order in the row is the order in which they are
        // added. Four of 225 with three gaps of 30 and padding of 45 at both ends take 1080 in
        // width; 140 plus padding of 40 above and below fills the row's height of 220.
        var layout = row.AddComponent<LayoutGroup>();
        layout.Kind = LayoutKind.Horizontal;
        layout.Spacing = new Vector2(30, 0);
        layout.Padding = new UiPadding(45, 40, 45, 40);
        layout.ChildAlignment = UiAlignment.MiddleCenter;

        PanelButton(row.Transform, "UnScrewButton", "UNSCREW", panels.UnScrew);
        PanelButton(row.Transform, "BombButton", "BOMB", panels.Bomb);
        // More time opens the game manager's own panel and asks for its video at once.
        var moreTime = PowerUp(row.Transform, "MoreTimeButton", "+TIME");
        moreTime.OnClick.AddListener(powerUps.GrantTimeOnRewarded);
        // The component sits on the row and only points at the button, so it stays active even
        // while the button's own object is switched off.
        row.AddComponent<ShownWithTimer>().target = moreTime.SceneObject;
        PanelButton(row.Transform, "ReloadButton", "RELOAD", panels.Reload);
        return row;
    }

    /// <summary>
    /// Adds no click listener itself: the button's PowerUpPanelButton component is given the panel
    /// it belongs to.
    /// </summary>
    private static void PanelButton(Transform row, string name, string caption, SceneObject panel) =>
        PowerUp(row, name, caption).SceneObject.AddComponent<PowerUpPanelButton>().panel = panel;

    /// <summary>
    /// The position is zero because the row's layout group decides it; only the size counts here.
    /// </summary>
    private static Button PowerUp(Transform row, string name, string caption) =>
        UiKit.Button(name, row, caption, Centre, Vector2.Zero, new Vector2(225, 140), UiKit.ButtonSecondary, fontSize: 46);
}
