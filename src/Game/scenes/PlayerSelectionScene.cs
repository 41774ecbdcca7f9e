/*
 * Assembles the screwdriver selection screen and hands its pieces to a TPK_PlayerSelection
 * component, which runs it from then on. Build creates the shared services, then a content area
 * that stays switched off while the component's Players and Selection_UI references are filled,
 * and switches it on last. Players joins the styles to the Stats table by index, Bar draws one
 * attribute row, and PurchaseDialog makes the unlock popup on a separate canvas above the screen.
 */
using System.Globalization;
using System.Numerics;
using Anvil;

/// <summary>
/// Player selection: the four screwdrivers one at a time, each drawn with its name, bars for speed,
/// grip and torque, its lock and price, paging buttons, the unlock dialog and a loading screen.
/// </summary>
public static class PlayerSelectionScene
{
    /// <summary>Bars and prices of the screwdrivers, in the order of <see cref="ScrewdriverStyle.All"/>; the first is free.</summary>
    private static readonly (int Speed, int Grip, int Torque, int Price)[] Stats =
    [
        (40, 60, 35, 0),
        (55, 75, 50, 200),
        (75, 55, 70, 500),
        (95, 80, 90, 1000),
    ];

    public static void Build(Engine engine)
    {
        // First, so the ad manager holds its slot before the screen's first frame asks it for ads.
        ShellServices.EnsureCreated(engine);
        var canvas = ShellUi.Screen(engine, "PlayerSelectionCanvas");
        // Off until the end of Build, so the component added next does not go live with its
        // players, buttons and bars still unset.
        canvas.SceneObject.SetActive(false);
        var selection = canvas.SceneObject.AddComponent<TPK_PlayerSelection>();
        selection.PreviousScene = Scenes.MainMenu;
        selection.NextScene = Scenes.LevelSelection;
        var ui = selection.Selection_UI;

        ShellUi.BackButton(canvas).OnClick.AddListener(selection.BackBtn);
        canvas.SceneObject.AddComponent<LiveCoinsLabel>().label = ShellUi.CoinChip(canvas, topRight: true);
        ShellUi.Text(canvas, "Title", "CHOOSE A SCREWDRIVER", 200, 68, Color.White);

        var spot = UiKit.Fill("PlayerSpot", canvas);
        selection.Players = Players(spot.Transform);

        // Positions are button centres: 390 either side of the middle, at 680, puts the pair
        // beside the screwdriver's handle, which spans 430 to 690.
        var previous = UiKit.Button("PrevBtn", canvas, "<", ShellUi.TopCentre, new Vector2(-390, 680), new Vector2(150, 150), UiKit.ButtonSecondary);
        previous.OnClick.AddListener(selection.Previous);
        ui.PrevBtn = previous.SceneObject;
        var next = UiKit.Button("NextBtn", canvas, ">", ShellUi.TopCentre, new Vector2(390, 680), new Vector2(150, 150), UiKit.ButtonSecondary);
        next.OnClick.AddListener(selection.Next);
        ui.NextBtn = next.SceneObject;

        // Rows are 60 high and 90 apart, which leaves gaps of 30. The component's Handling and
        // Acceleration are what the player reads as GRIP and TORQUE.
        ui.Speed_Bar = Bar(canvas, "Speed", "SPEED", 1090);
        ui.Handling_Bar = Bar(canvas, "Handling", "GRIP", 1180);
        ui.Acceleration_Bar = Bar(canvas, "Acceleration", "TORQUE", 1270);
        ui.InfoText = ShellUi.Text(canvas, "InfoText", "", 1350, 48, ShellUi.Accent);

        // CHOOSE and UNLOCK fill the same rectangle, 1455 to 1625 below the top, so the selection
        // component has to show one at a time.
        ui.PlayBtn = ShellUi.Stacked(canvas, "PlayBtn", "CHOOSE", 1540, UiKit.ButtonColor, height: 170).StartsFocus();
        ui.PlayBtn.OnClick.AddListener(selection.PlayLevel);
        ui.BuyButton = ShellUi.Stacked(canvas, "BuyButton", "UNLOCK", 1540, GamePlayHud.SkipColor, height: 170).StartsFocus();

        // Order 10 puts this canvas over the screen's 0. It lies outside the content area, so the
        // loading cover is not confined to the safe area.
        var popups = UiKit.Canvas(engine, "PlayerPopups", sortOrder: 10).Transform;
        (ui.PurchaseDialog, ui.PurchaseButtonWithCoins) = PurchaseDialog(popups);
        (ui.LoadingScreen, ui.FillBar) = ShellUi.LoadingScreen(popups);

        canvas.SceneObject.SetActive(true);
    }

    /// <summary>
    /// The pages are stacked in the same area and none is hidden here; choosing the visible one is
    /// left to the selection component.
    /// </summary>
    private static PlayerAttributes[] Players(Transform spot)
    {
        var players = new PlayerAttributes[ScrewdriverStyle.All.Length];
        for (int i = 0; i < players.Length; i++)
        {
            var style = ScrewdriverStyle.All[i];
            // Matched by position only: reordering the styles without this table swaps prices and
            // bars, and a style beyond the table's last row throws IndexOutOfRangeException.
            var (speed, grip, torque, price) = Stats[i];
            var obj = UiKit.Fill(style.Name, spot);
            ShellUi.Text(obj.Transform, "Name", style.Name.ToUpperInvariant(), 330, 64, ShellUi.Accent);
            ScrewdriverPicture.Build(obj.Transform, style, 430);
            // Price alone decides the lock: 0 leaves the first screwdriver open, while 200 makes
            // the second locked and purchasable with coins.
            players[i] = new PlayerAttributes
            {
                Name = style.Name,
                Info = string.Format(CultureInfo.InvariantCulture, "Unlock it for {0} coins", price),
                PlayerObject = obj,
                Speed = speed,
                Handling = grip,
                Acceleration = torque,
                Locked = price > 0,
                UnlockThroughCoins = price > 0,
                CoinsPrice = price,
            };
        }
        return players;
    }

    /// <summary>An attribute row: its caption on the left and a bar whose fill the screen sets.</summary>
    private static Image Bar(Transform canvas, string name, string caption, float top)
    {
        var row = UiKit.Rect(name + "Row", canvas, ShellUi.TopCentre, ShellUi.TopCentre, ShellUi.TopCentre, new Vector2(0, top), new Vector2(860, 60));
        UiKit.Label(UiKit.Rect("Caption", row.Transform, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero, new Vector2(260, 0)), caption, 44, Color.White, TextAlign.Left);
        // Stretched over the row, less 270 on the left for the caption and 8 above and below: 860
        // by 60 becomes 590 by 44, so a radius of 22 rounds the ends fully.
        var back = UiKit.Rect(name + "_Bar", row.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(270, 8), new Vector2(-270, -16));
        UiKit.Box(back, new Color(0, 0, 0, 0.4f), cornerRadius: 22);
        var fill = UiKit.Box(UiKit.Fill("Fill", back.Transform), UiKit.ButtonColor, cornerRadius: 22);
        fill.FillMethod = FillMethod.Horizontal;
        return fill;
    }

    /// <summary>The unlock dialog: its coins button shows the price on its first child, then a coin; cancel closes it.</summary>
    private static (SceneObject Dialog, Button Coins) PurchaseDialog(Transform popups)
    {
        var (panel, card) = UiKit.Popup("PurchaseDialog", popups, "UNLOCK");
        UiKit.Message(card, "Unlock this screwdriver with coins?");
        var coins = UiKit.CardButton(card, "PurchaseButtonWithCoins", "0", UiKit.ButtonColor, x: -200);
        // Child 0 is the caption that carries the price; pulling in its right edge by 70 makes
        // room for the coin. The coin is added afterwards, so it does not take index 0.
        coins.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<UiRect>()!.Stretch(right: 70);
        UiKit.CoinIcon(coins.Transform, 300, 56);
        UiKit.CardButton(card, "CancelButton", "CANCEL", UiKit.ButtonSecondary, x: 200).OnClick.AddListener(() => panel.SetActive(false));
        return (panel, coins);
    }
}
