/*
 * Builds the coin store in code and hands back the manager that runs it. Build makes a canvas with
 * a hidden panel, puts the card, balance and pack buttons on it, and gives the store manager the
 * references it works with. Packs drives all of this: a pack's index places its button, picks its
 * slot in VirtualItems and is the number passed to PurchaseVirtualItem, so the three must keep the
 * same order. OfferFrom is a separate, later step, because it can only reach offers that already
 * exist below the popups.
 */
using System.Numerics;
using Anvil;

/// <summary>
/// The coin store panel, on a canvas of its own over the screen's popups: the balance, four item
/// packs and a close button. Starts hidden; whatever opens it activates the object named "StorePanel".
/// </summary>
public static class CoinStorePanel
{
    public const string PanelName = "StorePanel";

    /// <summary>The packs on sale: about five wins' coins buy a small one.</summary>
    public static readonly (string Name, Item.ItemType Type, int Amount, int Price)[] Packs =
    [
        ("3 BOMBS", Item.ItemType.Bomb, 3, 250),
        ("3 SCREWDRIVERS", Item.ItemType.Screwdrivers, 3, 250),
        ("10 BOMBS", Item.ItemType.Bomb, 10, 700),
        ("10 SCREWDRIVERS", Item.ItemType.Screwdrivers, 10, 700),
    ];

    private static readonly Color BombColor = new(0.16f, 0.16f, 0.18f);
    private static readonly Color DriverColor = new(0.85f, 0.20f, 0.18f);

    /// <summary>
    /// The manager is a component of the panel itself, so the SceneObject of the returned value is
    /// the object to activate when the store opens.
    /// </summary>
    public static TPK_StoreManager Build(Engine engine)
    {
        // Order 20 puts the store above the HUD canvas at 0 and the popups canvas at 10, so it
        // covers a popup it was opened from.
        var canvas = UiKit.Canvas(engine, "StoreCanvas", sortOrder: 20).Transform;
        var panel = UiKit.Fill(PanelName, canvas);
        // Hidden before the store is added, so its opened event waits for a real opening.
        panel.SetActive(false);
        UiKit.Box(panel, UiKit.Backdrop);
        var card = UiKit.Rect("Card", panel.Transform, ShellUi.Centre, ShellUi.Centre, ShellUi.Centre, Vector2.Zero, new Vector2(920, 1360));
        var cardImage = UiKit.Box(card, UiKit.CardColor, cornerRadius: 48);
        cardImage.OutlineColor = UiKit.CardOutline;
        cardImage.OutlineWidth = 6;
        cardImage.ShadowOffset = UiKit.Shadow;
        ShellUi.Text(card.Transform, "Title", "STORE", 50, 90, UiKit.Ink);

        var store = panel.AddComponent<TPK_StoreManager>();
        var balance = UiKit.Rect("Balance", card.Transform, ShellUi.TopCentre, ShellUi.TopCentre, ShellUi.TopCentre, new Vector2(0, 180), new Vector2(320, 90));
        UiKit.Box(balance, new Color(0, 0, 0, 0.08f), cornerRadius: 45);
        UiKit.CoinIcon(balance.Transform, 50, 60);
        // The label stretches with its parent: it starts 100 from the left of the 320 wide pill
        // and is 120 narrower, so it is 200 wide and ends 20 short of the right edge.
        store.Coins = UiKit.Label(UiKit.Rect("CoinsText", balance.Transform, Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(-120, 0)), "0", 56, UiKit.Ink, TextAlign.Left);
        store.Coins.RichText = false;

        store.VirtualItems = new VirtualItem[Packs.Length];
        for (int id = 0; id < Packs.Length; id++)
        {
            var (name, type, amount, price) = Packs[id];
            var button = ItemButton(card.Transform, id, type);
            // A for loop has one variable for all its passes, so a listener that captured id would
            // see 4, past the last pack, by the time of a tap. The copy keeps each button's own
            // index.
            int bought = id;
            button.OnClick.AddListener(() => store.PurchaseVirtualItem(bought));
            store.VirtualItems[id] = new VirtualItem { Name = name, ItemKey = ItemManager.KeyOf(type), Price = price, AmountToGive = amount, ItemButton = button };
        }
        panel.AddComponent<PackAffordability>().store = store;
        UiKit.CardButton(card.Transform, "CloseButton", "CLOSE", UiKit.ButtonSecondary).OnClick.AddListener(store.CloseStore);
        return store;
    }

    /// <summary>Lets every out-of-stock offer below <paramref name="popups"/> open <paramref name="store"/>.</summary>
    public static void OfferFrom(Transform popups, SceneObject store)
    {
        // Inactive objects are searched too, or an offer on a hidden popup would be passed over
        // and keep no store to open. An offer added after this call is not reached.
        var offers = new List<StoreOffer>();
        popups.SceneObject.GetComponentsInChildren(offers, includeInactive: true);
        foreach (var offer in offers) offer.store = store;
    }

    /// <summary>A pack's button in the 2 x 2 grid, with the "Icon", "Name" and "Price" children the store fills.</summary>
    private static Button ItemButton(Transform card, int id, Item.ItemType type)
    {
        // Even ids go left and odd ids right, and each pair starts a new row: id 3 lands at x 205,
        // y 740. Buttons of 380 x 390 thus stand 30 apart both ways, and the second row ends at
        // 1130 on a card 1360 high. A fifth pack would start at 1160 and run to 1550, off the
        // card.
        var x = (id % 2 == 0 ? -1 : 1) * 205f;
        var y = 320 + (id / 2) * 420f;
        var obj = UiKit.Rect("Item" + id, card, ShellUi.TopCentre, ShellUi.TopCentre, ShellUi.TopCentre, new Vector2(x, y), new Vector2(380, 390));
        var background = UiKit.Box(obj, Color.White, cornerRadius: 36);
        background.OutlineColor = UiKit.CardOutline;
        background.OutlineWidth = 4;
        var button = obj.AddComponent<Button>();

        bool bomb = type == Item.ItemType.Bomb;
        var icon = UiKit.Rect("Icon", obj.Transform, ShellUi.TopCentre, ShellUi.TopCentre, ShellUi.TopCentre, new Vector2(0, 30), bomb ? new Vector2(130, 130) : new Vector2(70, 150));
        // A radius of 65 is half the bomb's 130 side, which turns its box into a disc; the
        // screwdriver stays a rounded bar.
        var iconImage = UiKit.Box(icon, bomb ? BombColor : DriverColor, cornerRadius: bomb ? 65 : 30);
        iconImage.OutlineColor = bomb ? ShellUi.Accent : new Color(0.5f, 0.1f, 0.1f);
        iconImage.OutlineWidth = 5;
        UiKit.Label(UiKit.Rect("Name", obj.Transform, Vector2.Zero, new Vector2(1, 0), ShellUi.TopCentre, new Vector2(0, 190), new Vector2(-30, 70)), "", 40, UiKit.Ink);
        var priceRow = UiKit.Rect("PriceRow", obj.Transform, ShellUi.TopCentre, ShellUi.TopCentre, ShellUi.TopCentre, new Vector2(0, 280), new Vector2(220, 80));
        UiKit.Box(priceRow, PackAffordability.PricePill, cornerRadius: 40);
        UiKit.CoinIcon(priceRow.Transform, 40, 48);
        // A child of the button and not of PriceRow, though it is drawn over that pill. Shifted 30
        // right, it covers -40 to 100 of the pill's -110 to 110, which leaves the left end to the
        // coin.
        var price = UiKit.Rect("Price", obj.Transform, ShellUi.TopCentre, ShellUi.TopCentre, ShellUi.TopCentre, new Vector2(30, 280), new Vector2(140, 80));
        UiKit.Label(price, "", 46, Color.White).RichText = false;
        return button;
    }
}
