/*
 * Plays the two items from the button to the board. A tap on an ItemButton arms its item, a press
 * on a fitting target uses it, and use both takes one unit from the stored count and disarms the
 * item; with no units left the button shakes and then opens its offer panel. Tests get their
 * button through Button, and press on the board through Hold and Release, or Tap where a short
 * touch is enough. Offers and the store stop the engine's time scale, so the cases that open them
 * also check that it is restored.
 */
using System.Numerics;
using Anvil;
using Zarvek;

/// <summary>The bomb and screwdriver items in the real puzzle scene, armed and used through the item bar.</summary>
public sealed class ItemTests
{
    /// <summary>
    /// Hiding the tutorial card is a side effect that the taps rely on, so fetch a button before
    /// the first tap on the bar.
    /// </summary>
    private static ItemButton Button(PuzzleGame game, string name)
    {
        // The first level's tutorial card would take the taps meant for the bar.
        game.Game.Find("TutorialPanel").SetActive(false);
        return game.Game.Find(name).GetComponent<ItemButton>()!;
    }

    /// <summary>
    /// Drops the depth and converts the board point through the main camera, because the host's
    /// pointer works in screen positions.
    /// </summary>
    private static Vector2 Screen(PuzzleGame game, Vector3 world) => Camera.Main!.WorldToScreen(new Vector2(world.X, world.Y));

    /// <summary>
    /// Leaves the pointer down on return, so a test can go on to move it; a later fresh press needs
    /// Release first.
    /// </summary>
    private static void Hold(PuzzleGame game, Vector3 world)
    {
        game.Host.SetPointer(true, Screen(game, world));
        game.Host.Step(2);
    }

    private static void Release(PuzzleGame game, Vector3 world)
    {
        game.Host.SetPointer(false, Screen(game, world));
        game.Host.Step(2);
    }

    [Fact]
    public void An_item_with_no_units_is_refused_with_a_shake_and_the_store_offer_and_one_with_units_is_armed()
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        // The count stops at zero, so taking away 100 empties the stock whatever the starter
        // amount is.
        ItemManager.AddItem(Item.ItemType.Bomb, -100);
        var bomb = Button(game, "BombItemButton");
        game.Game.TapUi(bomb.SceneObject);

        Assert.False(bomb.item!.active);
        Assert.False(ItemManager.Instance!.isActiveItem);
        Assert.Equal(0, ItemManager.ItemCount(Item.ItemType.Bomb));
        // The button shakes first; the offer follows the shake.
        Assert.NotEqual(Vector2.Zero, bomb.GetComponent<UiRect>()!.AnchoredPosition - new Vector2(-320, 0));
        // The offer must not cut the shake short, so it is checked as hidden now and as shown once
        // ShakeSeconds have passed, when the button is also back at its resting place.
        Assert.False(game.Game.Find("BombOfferPanel").ActiveInHierarchy);
        game.Host.StepSeconds(ItemButton.ShakeSeconds);
        Assert.Equal(new Vector2(-320, 0), bomb.GetComponent<UiRect>()!.AnchoredPosition);
        Assert.True(game.Game.Find("BombOfferPanel").ActiveInHierarchy);
        // The level stands still behind the offer, and closing the offer below has to set time
        // running again.
        Assert.Equal(0f, game.Engine.Time.TimeScale);

        game.Game.TapUi(game.Game.Find("BombOfferPanel").Transform.GetChild(0).Find("CloseButton")!.SceneObject);
        Assert.False(game.Game.Find("BombOfferPanel").ActiveInHierarchy);
        Assert.Equal(1f, game.Engine.Time.TimeScale);

        var driver = Button(game, "ScrewdriverItemButton");
        game.Game.TapUi(driver.SceneObject);
        Assert.True(driver.item!.active);
        Assert.True(ItemManager.Instance.isActiveItem);
        Assert.Equal(ItemManager.StarterAmount, ItemManager.ItemCount(Item.ItemType.Screwdrivers));
        // This second tap disarms the screwdriver, so the last part starts with nothing armed.
        game.Game.TapUi(driver.SceneObject);

        // A level that is over by the time the shake ends keeps its own panel and state.
        game.Game.TapUi(bomb.SceneObject);
        // The bomb is still out of stock, so the tap above started another shake; the win arrives
        // while it runs, and the delayed offer must then not appear over it.
        Zarvek.GameManager.Instance.ChangeGameState(TypeManager.GameState.Win);
        game.Host.StepSeconds(ItemButton.ShakeSeconds);
        Assert.False(game.Game.Find("BombOfferPanel").ActiveInHierarchy);
        Assert.Equal(TypeManager.GameState.Win, game.State);
    }

    /// <summary>
    /// The rows have one, two and three digits, and the badge grows by half its height with each
    /// further digit: 1, 1.5 and 2 times as wide as it is high.
    /// </summary>
    [Theory]
    [InlineData(2, 1f)]
    [InlineData(12, 1.5f)]
    [InlineData(140, 2f)]
    public void The_count_badge_is_round_for_one_digit_and_widens_over_the_picture_for_more(int count, float widthPerHeight)
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        // AddItem changes the count by a difference, so the units already held are subtracted to
        // reach an exact total: with 2 held, a target of 140 adds 138.
        ItemManager.AddItem(Item.ItemType.Bomb, count - ItemManager.ItemCount(Item.ItemType.Bomb));
        game.Host.Step();
        var bomb = Button(game, "BombItemButton");
        // The badge is the parent of the number's label, so its size is read there and not from
        // the text.
        var badge = bomb.countText!.Transform.Parent!.SceneObject.GetComponent<UiRect>()!;
        var caption = bomb.caption!.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), bomb.countText.Text);
        Assert.Equal(widthPerHeight, badge.SizeDelta.X / badge.SizeDelta.Y, 3);
        // However wide, it keeps clear of the caption.
        Assert.True(badge.ScreenRect.XMax <= caption.X, $"the badge ends at {badge.ScreenRect.XMax}, the caption starts at {caption.X}");
    }

    [Fact]
    public void An_armed_bomb_held_over_bare_board_waits_and_blasts_the_plate_the_finger_moves_onto_for_one_unit()
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        var bomb = Button(game, "BombItemButton");
        game.Game.TapUi(bomb.SceneObject);
        var plate = game.Board.plates[0];
        // The height works out to 2.8 + 0.1 + 1 = 3.9, a spot with no plate under it.
        var bare = new Vector3(0, 3.5f * 0.8f + 0.1f + 1f, 0);

        Hold(game, bare);
        // A press that hits no plate neither disarms the bomb nor costs a unit.
        Assert.True(bomb.item!.active);
        Assert.Equal(ItemManager.StarterAmount, ItemManager.ItemCount(Item.ItemType.Bomb));
        // No screw is lifted under an armed item.
        Assert.Null(game.Input.SelectedScrew);

        // The pointer moves while still down, so the bomb has to look for a plate during the hold
        // and not just at the first touch.
        game.Host.SetPointer(true, Screen(game, plate.Transform.Position));
        game.Host.Step(2);
        Assert.False(bomb.item.active);
        Assert.False(ItemManager.Instance!.isActiveItem);
        Assert.Equal(ItemManager.StarterAmount - 1, ItemManager.ItemCount(Item.ItemType.Bomb));
        // A collider turned into a trigger no longer blocks other bodies; the tests take it as the
        // sign that a plate was blasted.
        Assert.True(plate.collider!.IsTrigger);

        // Held on, nothing more is spent.
        Release(game, plate.Transform.Position);
        // The bomb was disarmed when it went off, so a new press on the other plate is an ordinary
        // touch and the count stays one below the start.
        Hold(game, game.Board.plates[1].Transform.Position);
        Assert.Equal(ItemManager.StarterAmount - 1, ItemManager.ItemCount(Item.ItemType.Bomb));
    }

    /// <summary>A flat bar on layer 1 (plate 0) and an upright bar on layer 2 (plate 1) crossing over it at the middle, each held by two screws.</summary>
    private const string CrossingPlates = """
    {
      "name": "Crossing",
      "holes": [ { "pos": [-2, 0] }, { "pos": [2, 0] }, { "pos": [0, 2] }, { "pos": [0, -2] }, { "pos": [2, 3] } ],
      "plates": [
        { "layer": 1, "shape": "box", "pos": [0, 0], "size": [5, 1.2], "color": "#E5534B", "holes": [[-2, 0], [2, 0]] },
        { "layer": 2, "shape": "box", "pos": [0, 0], "size": [1.2, 5], "color": "#4A90E2", "holes": [[0, 2], [0, -2]] }
      ],
      "screws": [
        { "hole": 0, "through": [[0, 0]] }, { "hole": 1, "through": [[0, 1]] },
        { "hole": 2, "through": [[1, 0]] }, { "hole": 3, "through": [[1, 1]] }
      ],
      "solution": ["screw 2 -> hole 4"]
    }
    """;

    [Fact]
    public void The_bomb_blasts_the_plate_drawn_on_top_where_plates_cross_and_the_one_below_once_that_has_gone()
    {
        using var game = PuzzleGame.FromJson(CrossingPlates);
        var bomb = Button(game, "BombItemButton");
        // Board plates keep the order of the level data: index 0 is the flat bar on layer 1 and
        // index 1 the upright bar on layer 2.
        var (below, above) = (game.Board.plates[0], game.Board.plates[1]);
        // Both bars are centred here. The point is kept as a value, so the second press aims at
        // the same place even after a plate has moved.
        var crossing = below.Transform.Position;

        game.Game.TapUi(bomb.SceneObject);
        Hold(game, crossing);
        // Lifting the pointer makes the later Hold a new press instead of the same one carried on.
        Release(game, crossing);
        Assert.True(above.collider!.IsTrigger);
        Assert.False(below.collider!.IsTrigger);

        // Two seconds give the blasted plate time to leave the crossing; until then it could still
        // be the one found on top. The bomb must also be armed again, as one use disarms it.
        game.Host.StepSeconds(2f);
        game.Game.TapUi(bomb.SceneObject);
        Hold(game, crossing);
        Assert.True(below.collider.IsTrigger);
    }

    [Fact]
    public void An_armed_screwdriver_removes_even_a_locked_screw_for_one_unit()
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        var driver = Button(game, "ScrewdriverItemButton");
        var locked = game.Screw(PinFixture.LockedScrew);
        game.Game.TapUi(driver.SceneObject);
        // A tap without the item is refused by this screw, so its removal shows that the
        // screwdriver passes over the lock.
        game.Tap(locked.Transform.Position);

        Assert.False(locked.IsAlive());
        // Hole 8 held the locked screw; removal has to free the hole as well as destroy the screw.
        Assert.True(game.Hole(8).CanPin);
        Assert.False(driver.item!.active);
        Assert.Equal(ItemManager.StarterAmount - 1, ItemManager.ItemCount(Item.ItemType.Screwdrivers));
    }

    [Fact]
    public void A_second_tap_Escape_or_unselect_disarms_and_a_later_press_costs_nothing()
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        var driver = Button(game, "ScrewdriverItemButton");
        var screw = game.Screw(PinFixture.LoneScrew);

        game.Game.TapUi(driver.SceneObject);
        game.Game.TapUi(driver.SceneObject);
        Assert.False(driver.item!.active);

        game.Game.TapUi(driver.SceneObject);
        // An armed item takes Escape for itself, so the same key that would pause the game only
        // disarms it, and the state stays Playing.
        game.Host.PressKey(Key.Escape);
        game.Host.Step(2);
        Assert.False(driver.item.active);
        Assert.Equal(TypeManager.GameState.Playing, game.State);

        game.Game.TapUi(driver.SceneObject);
        // The third way out is a direct call on the item, with no tap or key involved.
        driver.item.UnSelectItem();
        game.Tap(screw.Transform.Position);
        Assert.True(screw.IsAlive());
        Assert.Equal(ItemManager.StarterAmount, ItemManager.ItemCount(Item.ItemType.Screwdrivers));
        // With the item disarmed, the tap lifted the screw as usual.
        Assert.Same(screw, game.Input.SelectedScrew);
    }

    [Fact]
    public void The_levels_hint_shows_in_the_bar_and_gives_way_to_an_armed_items_hint()
    {
        // The C# text holds a backslash followed by n, which the JSON reader turns into a line
        // break; that is why the label is expected to show two lines.
        using var game = PuzzleGame.FromJson(PinFixture.Json.Replace("\"name\": \"Pins\",", "\"name\": \"Pins\", \"hint\": \"Try the\\nSCREWDRIVER\","));
        var driver = Button(game, "ScrewdriverItemButton");
        var hint = game.Game.Find("LevelHint");
        game.Host.Step();
        Assert.True(hint.ActiveSelf);
        Assert.Equal("Try the\nSCREWDRIVER", hint.GetComponent<TextLabel>()!.Text);

        // The two hints take turns in the bar: arming hides the level's hint and shows the item's,
        // and disarming swaps them back.
        game.Game.TapUi(driver.SceneObject);
        Assert.False(hint.ActiveSelf);
        Assert.True(driver.armedHint!.ActiveSelf);
        game.Game.TapUi(driver.SceneObject);
        Assert.True(hint.ActiveSelf);
        Assert.False(driver.armedHint.ActiveSelf);
    }

    [Fact]
    public void The_store_opened_from_the_offer_holds_the_level_until_it_closes()
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        ItemManager.AddItem(Item.ItemType.Bomb, -100);
        var bomb = Button(game, "BombItemButton");
        var offer = game.Game.Find("BombOfferPanel");
        game.Game.TapUi(bomb.SceneObject);
        // The offer opens only when the shake is over, so its store button cannot be tapped before
        // this.
        game.Host.StepSeconds(ItemButton.ShakeSeconds);
        var store = game.Game.Find("StorePanel");
        Assert.False(store.ActiveSelf);

        game.Game.TapUi(offer.Transform.GetChild(0).Find("StoreButton")!.SceneObject);
        Assert.True(store.ActiveSelf);
        Assert.False(offer.ActiveSelf);
        // The offer closes as the store opens, yet time must stay stopped and the state must stay
        // PowerUps; the level may run again only when the store closes.
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.Equal(TypeManager.GameState.PowerUps, game.State);

        store.GetComponent<TPK_StoreManager>()!.CloseStore();
        game.Host.Step();
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Equal(TypeManager.GameState.Playing, game.State);
    }

    [Fact]
    public void Selecting_a_type_the_manager_holds_none_or_several_of_selects_nothing_and_says_so()
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        var manager = ItemManager.Instance!;
        var bomb = manager.GetItem(Item.ItemType.Bomb)!;
        // The same item is listed twice to make the type ambiguous. SelectItem needs exactly one
        // match, so two matches here and none below both return false and arm nothing.
        manager.listItem = [bomb, bomb];
        Assert.False(manager.SelectItem(Item.ItemType.Bomb));
        manager.listItem = [bomb];
        Assert.False(manager.SelectItem(Item.ItemType.Screwdrivers));
        Assert.False(bomb.active);
        // Lines from other sources are filtered out by their opening words, then the two messages
        // are compared in the order of the calls.
        Assert.Equal(
            ["The item manager holds 2 items of type Bomb, not one; nothing is selected.", "The item manager holds 0 items of type Screwdrivers, not one; nothing is selected."],
            game.Game.Lines(LogLevel.Error).FindAll(l => l.StartsWith("The item manager", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_level_loaded_anew_starts_with_no_item_armed()
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        var bomb = Button(game, "BombItemButton");
        game.Game.TapUi(bomb.SceneObject);
        Assert.True(bomb.item!.active);
        // The item is left armed on purpose, and the same item object is checked after the reload:
        // both its own flag and the manager's must have been cleared.
        Zarvek.GameManager.Instance.ReloadLevel();
        game.Host.Step(3);
        Assert.False(bomb.item.active);
        Assert.False(ItemManager.Instance!.isActiveItem);
    }

    [Fact]
    public void Arming_one_item_disarms_the_other_and_a_used_unit_is_never_spent_below_zero()
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        var bomb = Button(game, "BombItemButton");
        var driver = Button(game, "ScrewdriverItemButton");
        game.Game.TapUi(bomb.SceneObject);
        game.Game.TapUi(driver.SceneObject);
        // Arming the second item needs no separate step to cancel the first, so one press on the
        // board can never use both.
        Assert.False(bomb.item!.active);
        Assert.True(driver.item!.active);

        // The stock is emptied while the screwdriver is still armed, so Used runs with nothing
        // left to spend and must stop at zero.
        ItemManager.AddItem(Item.ItemType.Screwdrivers, -100);
        driver.item.Used();
        Assert.Equal(0, ItemManager.ItemCount(Item.ItemType.Screwdrivers));
        Assert.Equal(0, game.Engine.Prefs.GetInt("item_screwdrivers"));
    }

    // A sans capital is at most about 0.62 of its font size wide on average, and the smallest window
    // (270x480, a quarter of the screen) draws text at no less than 11 pixels: 44 screen units.
    private const float CapitalWidth = 0.62f, SmallestWindowFont = 44f;

    [Theory]
    [InlineData("BombItemButton")]
    [InlineData("ScrewdriverItemButton")]
    public void An_item_button_shows_its_picture_with_the_count_on_it_then_a_caption_with_room_even_in_the_smallest_window(string name)
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        var button = Button(game, name);
        var caption = button.caption!.GetComponent<UiRect>()!.ScreenRect;
        var icon = button.Transform.Find("Icon")!.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        var count = button.Transform.Find("Count")!.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        var whole = button.GetComponent<UiRect>()!.ScreenRect;

        // From left to right the button holds the picture, then the caption, with neither reaching
        // outside the button; the count must also end before the caption begins.
        Assert.True(whole.X <= icon.X && icon.XMax < caption.X && count.XMax < caption.X && caption.XMax <= whole.XMax,
            $"picture {icon}, count {count}, caption {caption} in {whole}");
        // The count has to straddle the picture's right edge, starting inside it and ending beyond
        // it.
        Assert.True(count.X < icon.XMax && count.XMax > icon.XMax, $"the count {count} is not on the picture's corner {icon}");
        Assert.Equal(TextAlign.Left, button.caption.Align);
        // Text is never taken as smaller than the smallest window draws it. At that size a caption
        // of four letters needs 4 × 0.62 × 44, about 109 units.
        float drawn = MathF.Max(button.caption.FontSize, SmallestWindowFont);
        // The armed caption replaces the idle one in the same space, so both have to fit.
        foreach (var text in new[] { button.idleCaption, button.armedCaption })
            Assert.True(text.Length * CapitalWidth * drawn <= caption.Width, $"\"{text}\" needs more than {caption.Width}");
    }
}
