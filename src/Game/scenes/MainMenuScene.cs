using System.Numerics;
using Anvil;

/// <summary>
/// The main menu: coin balance, the modes, the store, a video for coins, removing ads, help, links,
/// resetting the progress and leaving, with the help screen and the two questions.
/// </summary>
public static class MainMenuScene
{
    public const string MoreFunUrl = "https://zarvek.example.org/more-games";
    public const string StoreListingUrl = "https://zarvek.example.org/store/zarvek";

    public static void Build(Engine engine)
    {
        // First, so the ad manager holds its slot before the screen's first frame asks it for ads.
        ShellServices.EnsureCreated(engine);
        var canvas = ShellUi.Screen(engine, "MainMenuCanvas");
        // Scene values go in while the menu is inactive, so it starts with them set.
        canvas.SceneObject.SetActive(false);
        var menu = canvas.SceneObject.AddComponent<TPK_MainMenu>();
        menu.NextScene = Scenes.PlayerSelection;
        menu.MoreFunUrl = MoreFunUrl;
        menu.StoreListingUrl = StoreListingUrl;
        menu.coinsText = ShellUi.CoinChip(canvas);

        ShellUi.Text(canvas, "Title", "ZARVEK", 230, 170, Color.White).SceneObject.AddComponent<Animator>();
        ShellUi.Text(canvas, "Subtitle", "unscrew every plate", 440, 52, ShellUi.Muted);

        float storeY = ModeButtons(canvas, menu);
        var store = CoinStorePanel.Build(engine).SceneObject;
        menu.StoreScreen = store;
        ShellUi.Stacked(canvas, "StoreButton", "STORE", storeY, new Color(0.80f, 0.55f, 0.08f), height: 130).OnClick.AddListener(() => store.SetActive(true));

        // Three small buttons share one row, so the row under it is free for the offer strip; the row
        // closes up when REMOVE ADS goes.
        var row = UiKit.Rect("SmallButtonRow", canvas, ShellUi.TopCentre, ShellUi.TopCentre, ShellUi.Centre, new Vector2(0, storeY + 170), new Vector2(980, 120));
        var layout = row.AddComponent<LayoutGroup>();
        layout.Kind = LayoutKind.Horizontal;
        layout.Spacing = new Vector2(25, 0);
        layout.ChildAlignment = UiAlignment.MiddleCenter;
        RowButton(row.Transform, "RewardedButton", "+100 COINS (AD)", GamePlayHud.SkipColor).OnClick.AddListener(menu.ShowRewarded);
        var removeAds = RowButton(row.Transform, "RemoveAdsButton", "REMOVE ADS", UiKit.ButtonSecondary);
        removeAds.OnClick.AddListener(menu.RemoveAds);
        menu.RemoveAdsButton = removeAds.SceneObject;
        RowButton(row.Transform, "RateUsButton", "RATE US", UiKit.ButtonSecondary).OnClick.AddListener(menu.ShowRateUs);

        var popups = UiKit.Canvas(engine, "MenuPopups", sortOrder: 10).Transform;
        menu.HelpScreen = HelpScreen(popups, menu);
        menu.ExitDialogue = ShellUi.Dialogue(popups, "ExitDialogue", "LEAVE?", "Do you want to quit the game?", "QUIT", menu.Exit);
        menu.ResetDialogue = ShellUi.Dialogue(popups, "ResetDialogue", "RESET?", "All progress and coins\nwill be lost for good.", "RESET", menu.ResetSaveData);

        BottomRow(canvas, menu);
        // Under the privacy button: the bottom corner is where a banner may sit.
        VersionLabel.Add(canvas, 30, new Vector2(1, 0), new Vector2(-44, 140));
        MenuOutreach.Build(engine, canvas, menu, StoreListingUrl, offerY: storeY + 320, promotionY: storeY + 480);
        // Over the outreach strips, which have a canvas of their own above the menu's popups.
        var settings = SettingsPanel.Build(UiKit.Canvas(engine, "SettingsPopups", sortOrder: 14).Transform);
        menu.OverlayPanels.Add(settings);
        SettingsPanel.OpenButton(canvas, settings, new Vector2(1f, 0f), new Vector2(-450, 85), new Vector2(260, 90));
        canvas.SceneObject.SetActive(true);
    }

    /// <summary>One button per series of levels, the first one larger; each stores its mode and goes on.</summary>
    /// <returns>Where the next button of the stack goes.</returns>
    private static float ModeButtons(Transform canvas, TPK_MainMenu menu)
    {
        // Three modes fit where two did: the later ones are a little lower and the stack a little tighter.
        float y = 600;
        for (int i = 0; i < LevelSeriesCatalog.All.Length; i++)
        {
            var series = LevelSeriesCatalog.All[i];
            int mode = series.Mode;
            float height = i == 0 ? 160 : 120;
            var button = ShellUi.Stacked(canvas, "Mode" + mode + "Button", series.MenuCaption, y, i == 0 ? UiKit.ButtonColor : UiKit.ButtonSecondary, height: height);
            button.OnClick.AddListener(() => menu.Mode(mode));
            if (i == 0) button.StartsFocus();
            y += height / 2 + 70;
        }
        return y + 20;
    }

    private static void BottomRow(Transform canvas, TPK_MainMenu menu)
    {
        var help = menu.HelpScreen!;
        var reset = menu.ResetDialogue!;
        Small(canvas, "HelpButton", "HELP", -375).OnClick.AddListener(() => help.SetActive(true));
        Small(canvas, "MoreFunButton", "MORE", -125).OnClick.AddListener(menu.MoreFunBtn);
        Small(canvas, "ResetButton", "RESET", 125).OnClick.AddListener(() => reset.SetActive(true));
        Small(canvas, "ExitButton", "EXIT", 375).OnClick.AddListener(() => menu.ExitDialogue!.SetActive(true));
    }

    private static Button RowButton(Transform row, string name, string caption, Color color) =>
        UiKit.Button(name, row, caption, Vector2.Zero, Vector2.Zero, new Vector2(310, 120), color, fontSize: 36);

    private static Button Small(Transform canvas, string name, string caption, float x) =>
        UiKit.Button(name, canvas, caption, new Vector2(0.5f, 1f), new Vector2(x, -270), new Vector2(220, 110), UiKit.ButtonSecondary, fontSize: 40);

    private static SceneObject HelpScreen(Transform popups, TPK_MainMenu menu)
    {
        var (panel, card) = UiKit.Popup("HelpScreen", popups, "HOW TO PLAY", cardHeight: 1000);
        UiKit.Message(card,
            "Tap a screw to lift it, then tap a free hole\nto drive it in. Every plate over that hole\nmust line up with it.\n\n" +
            "A plate held by no screw falls.\nClear the board before the time runs out.\n\nPLAY: the levels in order\nHARD: the hard series\nCHALLENGES: goals to meet in order",
            top: 180, height: 560).FontSize = 40;
        UiKit.Button("RateLink", card, "RATE ZARVEK", new Vector2(0.5f, 1f), new Vector2(-200, -110), new Vector2(380, 130), UiKit.ButtonColor)
            .OnClick.AddListener(menu.RateUsBtn);
        UiKit.Button("CloseButton", card, "CLOSE", new Vector2(0.5f, 1f), new Vector2(200, -110), new Vector2(380, 130), UiKit.ButtonSecondary)
            .OnClick.AddListener(() => panel.SetActive(false));
        return panel;
    }
}
