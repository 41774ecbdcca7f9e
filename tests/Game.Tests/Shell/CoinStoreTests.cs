/*
 * Tests the coin store mostly through the real menu and level screens, tapping its buttons and
 * reading back the labels. A purchase touches two stores of data: coins belong to the save file,
 * while item counts are kept in the engine's preferences, so both are checked. Coins are put into
 * the save before the menu starts. Labels and pack looks follow the balance, and a step is run
 * wherever coins were changed from outside the store. The last test builds a store of its own from
 * items that cannot be sold.
 */
using Anvil;

namespace Game.Tests.Shell;

/// <summary>The coin store: decorating its items, buying (coins taken, item credited), refusing, its events and closing.</summary>
public sealed class CoinStoreTests : IDisposable
{
    private readonly ShellGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Writes the balance to the save file as well as to memory before the menu starts, then opens
    /// the store by its menu button and returns its manager.
    /// </summary>
    private TPK_StoreManager OpenMenuStore(int coins)
    {
        game.Game.InitializeSave().Coins = coins;
        TPK_SaveLoad.SaveProgress();
        game.Start(Scenes.MainMenu);
        game.Tap("StoreButton");
        return game.Engine.FindObjectOfType<TPK_StoreManager>()!;
    }

    private static string Text(Button button, string child) => button.Transform.Find(child)!.SceneObject.GetComponent<TextLabel>()!.Text;

    [Fact]
    public void Items_are_shown_on_their_buttons_and_the_balance_follows_coins_earned_elsewhere()
    {
        var store = OpenMenuStore(coins: 40);
        var first = store.VirtualItems[0];

        Assert.Equal(first.Name, Text(first.ItemButton!, "Name"));
        Assert.Equal(first.Price.ToString(), Text(first.ItemButton!, "Price"));
        Assert.Equal("40", store.Coins!.Text);

        // Changes the balance behind the store's back; the label has to pick it up in the next
        // frame without a call to the store.
        SaveData.Instance!.Coins += 100;
        game.Host.Step();
        Assert.Equal("140", store.Coins.Text);
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_no_coins_credits_the_pack_and_shows_0_in_the_same_frame()
    {
        var store = OpenMenuStore(coins: 250);
        var pack = store.VirtualItems[0];
        // Pins the pack's item and price first, so that a changed catalogue fails here and not in
        // the sums below, which need 250 - 250 = 0.
        Assert.Equal((ItemManager.KeyOf(Item.ItemType.Bomb), 250), (pack.ItemKey, pack.Price));
        // Taken before the purchase because the player may already own bombs; the checks look at
        // the increase.
        int bombs = ItemManager.ItemCount(Item.ItemType.Bomb);

        game.Tap("Item0");

        Assert.Equal(0, SaveData.Instance!.Coins);
        Assert.Equal(bombs + pack.AmountToGive, ItemManager.ItemCount(Item.ItemType.Bomb));
        Assert.Equal("0", store.Coins!.Text);
        // The menu's own balance, behind the store, follows too.
        game.Host.Step();
        Assert.Equal("0", game.Engine.FindObjectOfType<TPK_MainMenu>()!.coinsText!.Text);
        // Dropping the instance makes the next initialisation read the file, which proves that the
        // spent coins were saved and not only changed in memory.
        SaveData.Instance = null;
        Assert.Equal(0, game.Game.InitializeSave().Coins);
        Assert.Equal(bombs + pack.AmountToGive, game.Engine.Prefs.GetInt(pack.ItemKey));
    }

    [Fact]
    public void Packs_the_balance_cannot_pay_for_look_out_of_reach_and_change_with_it()
    {
        var store = OpenMenuStore(coins: 300);
        game.Host.Step();
        // Works out the looks afresh at each call, in the order of the packs, so the same helper
        // serves before and after the balance changes.
        bool[] Looks() => store.VirtualItems.Select(i => PackAffordability.LooksAffordable(i.ItemButton!)).ToArray();
        // With 300 coins the first two packs are within reach and the last two are not. Buying the
        // first for 250 leaves 50, too little for any of them, and 1000 more makes 1050, enough
        // for all four.
        Assert.Equal([true, true, false, false], Looks());

        // Bought down to 50: nothing is in reach, in the frame of the purchase.
        game.Tap("Item0");
        Assert.Equal([false, false, false, false], Looks());
        Assert.Equal(PackAffordability.TooDearPill, store.VirtualItems[0].ItemButton!.Transform.Find("PriceRow")!.SceneObject.GetComponent<Image>()!.Color);
        SaveData.Instance!.Coins += 1000;
        game.Host.Step();
        Assert.Equal([true, true, true, true], Looks());
    }

    [Fact]
    public void With_one_coin_too_few_nothing_changes_and_nothing_is_written()
    {
        var store = OpenMenuStore(coins: 249);
        int drivers = ItemManager.ItemCount(Item.ItemType.Screwdrivers);
        var before = File.ReadAllText(game.Game.SavePath);

        // Calls the purchase directly instead of tapping, so the refusal must come from the
        // purchase itself and not from the state of the button.
        store.PurchaseVirtualItem(1);

        Assert.Equal(249, SaveData.Instance!.Coins);
        Assert.Equal(drivers, ItemManager.ItemCount(Item.ItemType.Screwdrivers));
        // Compares the whole text, so a change to any saved value would show, not just one to the
        // coins.
        Assert.Equal(before, File.ReadAllText(game.Game.SavePath));
    }

    [Fact]
    public void Opening_and_closing_once_sends_one_opened_and_one_closed_event()
    {
        OpenMenuStore(coins: 0);
        game.Tap("CloseButton");
        game.Host.Step();

        Assert.False(game.Find(CoinStorePanel.PanelName).ActiveSelf);
        var events = game.LocalEvents();
        // An exact count also catches an event sent twice, for example by both the button and the
        // panel.
        Assert.Equal(1, events.Count(e => e == "store_opened=====store_opened======started"));
        Assert.Equal(1, events.Count(e => e == "store_closed=====store_closed======completed"));
    }

    [Fact]
    public void From_the_pause_panel_the_store_closes_back_to_the_paused_level()
    {
        game.Engine.Prefs.SetInt(Zarvek.DataManager.keyIndexLevel_ZV, 1);
        game.Start(Scenes.GamePlay);
        game.Engine.FindObjectOfType<GameplayMenu>()!.GamePause();
        game.Host.Step();
        // Looked up through the pause panel, because other panels in this scene have a button with
        // the same name.
        game.Game.TapUi(game.Find("PausePanel").Transform.Find("Card/StoreButton")!.SceneObject);
        Assert.True(game.Find(CoinStorePanel.PanelName).ActiveSelf);

        game.Game.TapUi(game.Find(CoinStorePanel.PanelName).Transform.Find("Card/CloseButton")!.SceneObject);

        Assert.False(game.Find(CoinStorePanel.PanelName).ActiveSelf);
        // Closing the store must not start time again while the pause panel is still up.
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.True(game.Find("PausePanel").ActiveSelf);
    }

    [Fact]
    public void An_item_that_cannot_be_sold_gets_a_dead_button_and_one_warning_and_a_bad_id_buys_nothing()
    {
        game.Game.InitializeSave().Coins = 1000;
        game.Host.Register("Fixture", _ =>
        {
            var obj = new SceneObject(game.Engine, "Store");
            // The object stays inactive until its items are in place, so the manager does not
            // start on an empty list.
            obj.SetActive(false);
            var store = obj.AddComponent<TPK_StoreManager>();
            // This local function hides the item type of the same name, which is why the keys
            // below are reached through the global qualifier.
            VirtualItem Item(string name, string key, int price, int amount) => new()
            {
                Name = name, ItemKey = key, Price = price, AmountToGive = amount,
                ItemButton = new SceneObject(game.Engine, name, obj.Transform).AddComponent<Button>(),
            };
            store.VirtualItems =
            [
                Item("Negative", ItemManager.KeyOf(global::Item.ItemType.Bomb), -5, 1),
                Item("Hints", "item_hints", 10, 1),
                Item("Nothing", ItemManager.KeyOf(global::Item.ItemType.Bomb), 10, 0),
            ];
            obj.SetActive(true);
        });
        game.Host.LoadScene("Fixture");
        game.Host.Step();
        var store = game.Engine.FindObjectOfType<TPK_StoreManager>()!;

        // The list has ids 0 to 2, so -1 and 3 test just outside both ends. The 1000 coins would
        // cover the prices of 10, so a lack of coins cannot explain the refusals.
        for (int id = -1; id <= 3; id++) store.PurchaseVirtualItem(id);

        Assert.Equal(1000, SaveData.Instance!.Coins);
        Assert.All(store.VirtualItems, i => Assert.False(i.ItemButton!.Interactable));
        // Each faulty item warns once, in list order, and trying to buy it adds no second warning;
        // the two bad ids follow in the order they were tried.
        Assert.Equal(
        [
            "Store item 'Negative' has the price -5, below 0; it cannot be bought.",
            "Store item 'Hints' credits \"item_hints\", which is no item's count; it cannot be bought.",
            "Store item 'Nothing' gives 0; it cannot be bought.",
            "The store has no item -1; nothing is bought.",
            "The store has no item 3; nothing is bought.",
        ], game.Game.Lines(LogLevel.Warning));
    }
}
