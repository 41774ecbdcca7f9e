using System.Numerics;
using Anvil;
using Zarvek;

/// <summary>
/// The item bar of the puzzle scene: the item manager with the bomb and screwdriver items (each with a
/// picture that follows the pointer while it is armed), a button per item with its count and armed
/// look just under the board, and the offer to open the store when an item has run out.
/// </summary>
public static class GamePlayItemBar
{
    public const float BarHeight = 100f;
    public const float ButtonWidth = 380f;
    /// <summary>Width of the middle of the bar, between the two buttons, where hints are written.</summary>
    public const float HintWidth = 250f;

    // An item button: its picture with the count on the picture's corner, then the caption. The
    // caption has the rest of the button, room for SCREWDRIVER even where a small window draws text
    // larger than its size.
    public const float IconSize = 48f, IconCentre = 30f;
    // The badge is as tall as the smallest window's smallest text needs (a quarter of 48 is 12 pixels for
    // 11-pixel digits); its right edge stays clear of the caption, and more digits widen it over the picture.
    public const float BadgeSize = 48f;
    public static readonly Vector2 BadgeRightMiddle = new(IconCentre + IconSize / 2 + 20f, 20f);
    public const float CaptionSize = 32f;
    public const float CaptionLeft = IconCentre + IconSize / 2 + 22f;
    public const float CaptionRight = 2f;

    public const string RefuseClip = "Audio/Game/PinFail";

    /// <summary>The armed picture is drawn over the screws and the blasts.</summary>
    public const int CursorSortingLayer = ItemTemplates.BlastSortingLayer + 1;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    // The screwdriver item's handle, the same on its button and on its armed picture.
    private static readonly Color DriverHandle = new(0.88f, 0.25f, 0.22f);
    private static readonly Color DriverHandleRim = new(0.5f, 0.12f, 0.1f);

    public static ItemManager Build(Engine engine, Transform hud, Transform popups, float bottom)
    {
        var managerObject = new SceneObject(engine, "ItemManager");
        var manager = managerObject.AddComponent<ItemManager>();
        var bomb = NewItem<ItemBomb>(managerObject, Item.ItemType.Bomb, "Blasts the plate you tap: it loses its screws and drops.");
        BombLook.Add(CursorLook(bomb, out var bombCursor), 0.32f, CursorSortingLayer, 0);
        Collect(bombCursor);
        var driver = NewItem<ItemScrewdrivers>(managerObject, Item.ItemType.Screwdrivers, "Takes the screw you tap off the board, even a locked one.");
        ScrewdriverLook(CursorLook(driver, out var driverCursor));
        Collect(driverCursor);
        manager.listItem = [bomb, driver];

        var bar = UiKit.Rect("ItemBar", hud, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -bottom), new Vector2(0, BarHeight));
        var refuse = new SceneObject(engine, "RefuseSound", bar.Transform).AddComponent<AudioSource>();
        refuse.Clip = engine.Audio.LoadClip(RefuseClip);
        LevelHint(bar, engine);
        Button(bar.Transform, bomb, "BombItemButton", -320, "BOMB", "TAP A PLATE", "Blasts a plate\nEsc cancels", refuse,
            Offer(popups, "BombOfferPanel", "NONE LEFT", "You have no bombs left.\nGet more in the store."), BombIcon);
        Button(bar.Transform, driver, "ScrewdriverItemButton", 320, "SCREWDRIVER", "TAP A SCREW", "Removes any screw\nEsc cancels", refuse,
            Offer(popups, "ScrewdriverOfferPanel", "NONE LEFT", "You have no screwdrivers left.\nGet more in the store."), ScrewdriverIcon);
        return manager;
    }

    private static void LevelHint(SceneObject bar, Engine engine)
    {
        var hint = bar.AddComponent<ItemBarHint>();
        hint.levels = engine.FindObjectOfType<LevelManager>();
        var text = UiKit.Rect("LevelHint", bar.Transform, Centre, Centre, Centre, Vector2.Zero, new Vector2(HintWidth, BarHeight));
        hint.label = UiKit.Label(text, "", 30, Color.White);
        hint.label.RichText = false;
        text.SetActive(false);
    }

    private static T NewItem<T>(SceneObject manager, Item.ItemType type, string desc) where T : Item, new()
    {
        var obj = new SceneObject(manager.Engine, typeof(T).Name, manager.Transform);
        var item = obj.AddComponent<T>();
        item.itemType = type;
        item.desc = desc;
        return item;
    }

    private static SceneObject CursorLook(Item item, out ItemCursor cursor)
    {
        cursor = item.SceneObject.AddComponent<ItemCursor>();
        cursor.item = item;
        var look = new SceneObject(item.Engine, "Look", item.Transform);
        cursor.look = look;
        return look;
    }

    private static void Collect(ItemCursor cursor) => Gather(cursor.look!, cursor.shapes);

    private static void Gather(SceneObject obj, List<ShapeRenderer> found)
    {
        if (obj.GetComponent<ShapeRenderer>() is { } shape) found.Add(shape);
        for (int i = 0; i < obj.Transform.ChildCount; i++) Gather(obj.Transform.GetChild(i).SceneObject, found);
    }

    /// <summary>A screwdriver leaning over the pointer, its tip on the point the tap acts on.</summary>
    private static void ScrewdriverLook(SceneObject look)
    {
        look.Transform.LocalEulerAngles = new Vector3(0, 0, 45f);
        Part(look, "Shaft", new Vector3(0.28f, 0, 0), new Vector2(0.5f, 0.08f), 0.03f, ScrewdriverStyle.Steel, new Color(0.4f, 0.42f, 0.46f));
        Part(look, "Handle", new Vector3(0.7f, 0, 0), new Vector2(0.42f, 0.2f), 0.09f, DriverHandle, DriverHandleRim);
    }

    private static void Part(SceneObject look, string name, Vector3 at, Vector2 size, float corner, Color fill, Color rim)
    {
        var obj = new SceneObject(look.Engine, name, look.Transform);
        obj.Transform.LocalPosition = at;
        var shape = PuzzleLook.AddShape(obj, ShapeKind.RoundedBox, CursorSortingLayer, 0);
        shape.Size = size;
        shape.CornerRadius = corner;
        shape.FillColor = fill;
        shape.OutlineColor = rim;
        shape.OutlineWidth = 0.02f;
        shape.ShadowOffset = new Vector2(0.04f, -0.06f);
    }

    private static void Button(Transform bar, Item item, string name, float x, string caption, string armedCaption, string hint,
        AudioSource refuse, SceneObject offer, Action<Transform> icon)
    {
        var button = UiKit.Button(name, bar, "", Centre, new Vector2(x, 0), new Vector2(ButtonWidth, 92), UiKit.ButtonSecondary);
        var itemButton = button.SceneObject.AddComponent<ItemButton>();
        itemButton.item = item;
        itemButton.button = button;
        itemButton.background = button.GetComponent<Image>();
        itemButton.caption = button.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>();
        itemButton.caption!.FontSize = CaptionSize;
        // The caption starts just after the picture, so a short name sits by it.
        itemButton.caption.Align = TextAlign.Left;
        button.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<UiRect>()!.Stretch(left: CaptionLeft, right: CaptionRight);
        itemButton.idleCaption = caption;
        itemButton.armedCaption = armedCaption;
        itemButton.refuseSound = refuse;
        itemButton.outOfStockPanel = offer;

        var iconBox = UiKit.Rect("Icon", button.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Centre, new Vector2(IconCentre, 0), new Vector2(IconSize, IconSize));
        icon(iconBox.Transform);

        var badge = UiKit.Rect("Count", button.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(1, 0.5f), BadgeRightMiddle, new Vector2(BadgeSize, BadgeSize));
        var badgeImage = UiKit.Box(badge, new Color(0.12f, 0.14f, 0.2f), cornerRadius: BadgeSize / 2);
        badgeImage.OutlineColor = Color.White;
        badgeImage.OutlineWidth = 3;
        itemButton.countText = UiKit.Label(UiKit.Fill("CountText", badge.Transform), "0", 28, Color.White);
        itemButton.countText.RichText = false;

        var hintObj = UiKit.Rect(name + "Hint", bar, Centre, Centre, Centre, Vector2.Zero, new Vector2(HintWidth, BarHeight));
        UiKit.Label(hintObj, hint, 26, new Color(0.98f, 0.76f, 0.20f));
        hintObj.SetActive(false);
        itemButton.armedHint = hintObj;
    }

    private static void BombIcon(Transform box)
    {
        var body = UiKit.Fill("Body", box);
        var image = UiKit.Box(body, BombLook.Body, cornerRadius: IconSize / 2);
        image.OutlineColor = BombLook.Rim;
        image.OutlineWidth = 5;
        var fuse = UiKit.Rect("Fuse", box, new Vector2(1, 0), new Vector2(1, 0), Centre, new Vector2(-8, 6), new Vector2(14, 14));
        UiKit.Box(fuse, BombLook.Fuse, cornerRadius: 7);
    }

    private static void ScrewdriverIcon(Transform box)
    {
        var shaft = UiKit.Rect("Shaft", box, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(28, 7));
        UiKit.Box(shaft, ScrewdriverStyle.Steel, cornerRadius: 4);
        var handle = UiKit.Rect("Handle", box, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(24, 20));
        var image = UiKit.Box(handle, DriverHandle, cornerRadius: 10);
        image.OutlineColor = DriverHandleRim;
        image.OutlineWidth = 3;
    }

    private static SceneObject Offer(Transform popups, string name, string title, string message)
    {
        var (panel, card) = UiKit.Popup(name, popups, title);
        UiKit.Message(card, message);
        var offer = panel.AddComponent<StoreOffer>();
        UiKit.CardButton(card, "StoreButton", "STORE", UiKit.ButtonColor, x: 200).OnClick.AddListener(offer.OpenStore);
        UiKit.CardButton(card, "CloseButton", "CLOSE", UiKit.ButtonSecondary, x: -200).OnClick.AddListener(offer.Close);
        return panel;
    }
}
