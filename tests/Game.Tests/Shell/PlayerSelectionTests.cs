/*
 * Covers two layers: PlayerDataHandler, which reconciles the configured players with the locks in
 * the save, and the selection screen built on it. The merge tests call the handler directly and
 * write players as short strings, "A B#" for A open and B locked. The screen tests use StartScreen
 * for the game's own scene, or Fixture for a small one with chosen players. In each case the save
 * is initialised before the merge or the screen runs, since both work on SaveData.Instance.
 */
using Anvil;

namespace Game.Tests.Shell;

/// <summary>Player selection: the merge of configured and saved players by name, unlocking with coins, and the screen's controls.</summary>
public sealed class PlayerSelectionTests : IDisposable
{
    private readonly ShellGame game = new();

    public void Dispose() => game.Dispose();

    private static PlayerAttributes[] Configured(params (string Name, bool Locked)[] players)
    {
        var result = new PlayerAttributes[players.Length];
        for (int i = 0; i < players.Length; i++) result[i] = new PlayerAttributes { Name = players[i].Name, Locked = players[i].Locked };
        return result;
    }

    private static List<PlayerStats> Saved(params (string Name, bool Lock)[] entries)
    {
        var list = new List<PlayerStats>();
        foreach (var (name, locked) in entries) list.Add(new PlayerStats { Name = name, Lock = locked });
        return list;
    }

    /// <summary>
    /// Locked entries get a #, in list order, so one string comparison checks names, order and
    /// locks together.
    /// </summary>
    private static string Show(IEnumerable<PlayerStats> entries) => string.Join(" ", entries.Select(e => e.Name + (e.Lock ? "#" : "")));

    private static string Show(IEnumerable<PlayerAttributes> players) => string.Join(" ", players.Select(p => p.Name + (p.Locked ? "#" : "")));

    // Names with # are locked. Saved "" means no saved players yet.
    [Theory]
    [InlineData("first start", "", "A B# C#", "A B# C#", "A B# C#")]
    [InlineData("player added at the end", "A B", "A B# C#", "A B C#", "A B C#")]
    [InlineData("player removed", "A B C", "A# B#", "A B", "A B")]
    [InlineData("same count, one renamed", "A B", "A# X#", "A B", "A X#")]
    [InlineData("two saved replaced by one new", "A B", "N#", "N#", "N#")]
    [InlineData("player inserted in the middle", "A B#", "A# X B#", "A B# X", "A X B#")]
    [InlineData("players reordered, one more", "B A#", "A B# C#", "B A# C#", "A# B C#")]
    public void The_merge_matches_saved_locks_to_players_by_name(string _, string saved, string configured, string savedAfter, string shown)
    {
        game.Game.InitializeSave();
        // The empty case is split off because splitting an empty string would still give one
        // entry, with an empty name. Otherwise "B#" turns into the name B with its lock set.
        SaveData.Instance!.Players = saved.Length == 0 ? [] : Saved(saved.Split(' ').Select(n => (n.TrimEnd('#'), n.EndsWith('#'))).ToArray());
        var players = Configured(configured.Split(' ').Select(n => (n.TrimEnd('#'), n.EndsWith('#'))).ToArray());

        // Saved entries keep their lock and order, entries without a configured player go, and new
        // players are appended with their configured lock. For saved "A B#" and configured "A# X
        // B#", A stays open although configured as locked, X is appended to give "A B# X", and the
        // screen's own order stays "A X B#".
        var returned = PlayerDataHandler.CheckSaveDataPlayers(players);

        // The locks are written into the array passed in; no new one is returned.
        Assert.Same(players, returned);
        Assert.Equal(savedAfter, Show(SaveData.Instance.Players));
        Assert.Equal(shown, Show(players));
        // The merge is saved at once.
        SaveData.Instance = null;
        Assert.Equal(savedAfter, Show(game.Game.InitializeSave().Players));
    }

    [Fact]
    public void Unlocking_a_player_the_save_does_not_hold_yet_adds_its_entry_and_leaves_the_others()
    {
        game.Game.InitializeSave();
        SaveData.Instance!.Players = Saved(("A", false), ("B", true));

        // N has no entry, so one is appended already open; B has one, so only its lock is cleared.
        // A is untouched, hence "A B N" without a #.
        PlayerDataHandler.Unlock("N");
        PlayerDataHandler.Unlock("B");

        Assert.Equal("A B N", Show(SaveData.Instance.Players));
    }

    private TPK_PlayerSelection StartScreen(int coins = 0)
    {
        // The coins are saved as well as set, so a read of the file during the start gives the
        // same amount.
        game.Game.InitializeSave().Coins = coins;
        TPK_SaveLoad.SaveProgress();
        game.Start(Scenes.PlayerSelection);
        return game.Engine.FindObjectOfType<TPK_PlayerSelection>()!;
    }

    [Fact]
    public void The_screen_shows_the_first_player_its_bars_and_play_and_pages_through_the_locked_ones()
    {
        var screen = StartScreen();
        var ui = screen.Selection_UI;

        Assert.True(screen.Players[0].PlayerObject!.ActiveSelf);
        Assert.False(screen.Players[1].PlayerObject!.ActiveSelf);
        // Stats are on a scale of 100 and a bar's fill runs to 1, so a speed of 50 would fill half
        // the bar.
        Assert.Equal(screen.Players[0].Speed / 100f, ui.Speed_Bar!.FillAmount);
        Assert.Equal(screen.Players[0].Handling / 100f, ui.Handling_Bar!.FillAmount);
        Assert.Equal(screen.Players[0].Acceleration / 100f, ui.Acceleration_Bar!.FillAmount);
        Assert.True(ui.PlayBtn!.SceneObject.ActiveSelf);
        Assert.False(ui.BuyButton!.SceneObject.ActiveSelf);
        Assert.False(ui.PrevBtn!.ActiveSelf);
        Assert.True(ui.NextBtn!.ActiveSelf);
        Assert.Equal("", ui.InfoText!.Text);
        Assert.Equal(["player_selection_started=====player_selection_started======started"], game.LocalEvents());
        // The default save has no players; the four entries come from the merge that runs when the
        // screen starts.
        Assert.Equal(4, SaveData.Instance!.Players.Count);

        // Starts at 1 because the first player is already shown: one tap fewer than there are
        // players ends on the last one, where the next button disappears.
        for (int i = 1; i < screen.Players.Length; i++) game.Tap("NextBtn");
        Assert.Equal(screen.Players.Length - 1, screen.Current);
        Assert.True(screen.Players[^1].PlayerObject!.ActiveSelf);
        Assert.False(ui.PlayBtn.SceneObject.ActiveSelf);
        Assert.True(ui.BuyButton.SceneObject.ActiveSelf);
        Assert.Equal(screen.Players[^1].Info, ui.InfoText.Text);
        Assert.True(ui.PrevBtn.ActiveSelf);
        Assert.False(ui.NextBtn.ActiveSelf);

        // Enter chooses only an unlocked player.
        game.Host.PressKey(Key.Enter);
        game.Host.Step(3);
        Assert.False(ui.LoadingScreen!.ActiveSelf);
    }

    [Fact]
    public void Escape_goes_back_to_the_menu_as_the_back_button_does()
    {
        StartScreen();
        game.Host.PressKey(Key.Escape);
        game.StepUntilScene(Scenes.MainMenu);
    }

    [Fact]
    public void Unlocking_with_exactly_the_price_leaves_no_coins_shows_play_and_survives_a_restart()
    {
        var screen = StartScreen(coins: 200);
        game.Tap("NextBtn");
        var player = screen.Players[1];
        // Pins the price the test depends on. If the configured price changes, the test stops here
        // and not at a puzzling coin count further down.
        Assert.Equal(200, player.CoinsPrice);

        game.Tap("BuyButton");
        Assert.True(screen.Selection_UI.PurchaseDialog!.ActiveSelf);
        // The price label is the first child of the purchase button, so the order of that button's
        // children matters here.
        Assert.Equal("200", screen.Selection_UI.PurchaseButtonWithCoins!.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>()!.Text);
        game.Tap("PurchaseButtonWithCoins");

        Assert.Equal(0, SaveData.Instance!.Coins);
        Assert.False(player.Locked);
        Assert.False(screen.Selection_UI.PurchaseDialog.ActiveSelf);
        Assert.True(screen.Selection_UI.PlayBtn!.SceneObject.ActiveSelf);
        Assert.Equal("0", game.Find("Coins").Transform.Find("CoinsText")!.SceneObject.GetComponent<TextLabel>()!.Text);

        SaveData.Instance = null;
        // Clearing this flag along with the record makes the next start read the save again, as a
        // new launch would, so the open player must come from the file.
        GameManager.Instance.Initialized = false;
        game.Start(Scenes.PlayerSelection);
        Assert.False(game.Engine.FindObjectOfType<TPK_PlayerSelection>()!.Players[1].Locked);
        Assert.Equal(0, SaveData.Instance!.Coins);
    }

    [Fact]
    public void With_one_coin_too_few_the_unlock_does_nothing_and_the_dialog_stays_open()
    {
        // One below the price of 200 that the second player has, which is the nearest amount that
        // must fail.
        var screen = StartScreen(coins: 199);
        game.Tap("NextBtn");
        game.Tap("BuyButton");
        // Taken after the dialog is open, so the comparison at the end covers just the purchase
        // tap: a refused purchase must leave the file's text as it was.
        var before = File.ReadAllText(game.Game.SavePath);

        game.Tap("PurchaseButtonWithCoins");

        Assert.Equal(199, SaveData.Instance!.Coins);
        Assert.True(screen.Players[1].Locked);
        Assert.True(screen.Selection_UI.PurchaseDialog!.ActiveSelf);
        Assert.Equal(before, File.ReadAllText(game.Game.SavePath));
    }

    /// <summary>
    /// Called without arguments it builds a screen with an empty player array. Only the two paging
    /// buttons are assigned, so the screen has to run with its other controls left as they are.
    /// </summary>
    private TPK_PlayerSelection Fixture(params PlayerAttributes[] players)
    {
        game.Host.Register("Fixture", _ =>
        {
            var obj = new SceneObject(game.Engine, "Selection");
            // Inactive until the players and buttons are assigned, so the screen does not start on
            // an empty setup.
            obj.SetActive(false);
            var screen = obj.AddComponent<TPK_PlayerSelection>();
            screen.Players = players;
            screen.Selection_UI.PrevBtn = new SceneObject(game.Engine, "Prev", obj.Transform);
            screen.Selection_UI.NextBtn = new SceneObject(game.Engine, "Next", obj.Transform);
            obj.SetActive(true);
        });
        game.Host.LoadScene("Fixture");
        game.Host.Step();
        return game.Engine.FindObjectOfType<TPK_PlayerSelection>()!;
    }

    [Fact]
    public void With_one_player_neither_paging_button_shows_and_a_price_below_zero_cannot_be_bought()
    {
        // 50 coins are more than -100, so a plain comparison of coins with price would allow the
        // purchase, and subtracting the price would raise the coins to 150. The screen instead
        // logs a warning and switches off unlocking with coins for this player.
        game.Game.InitializeSave().Coins = 50;
        var screen = Fixture(new PlayerAttributes { Name = "Solo", Locked = true, UnlockThroughCoins = true, CoinsPrice = -100 });

        Assert.False(screen.Selection_UI.PrevBtn!.ActiveSelf);
        Assert.False(screen.Selection_UI.NextBtn!.ActiveSelf);
        Assert.Equal(["Player 'Solo' has the price -100, below 0; it cannot be unlocked with coins."], game.Game.Lines(LogLevel.Warning));
        Assert.False(screen.Players[0].UnlockThroughCoins);
    }

    [Fact]
    public void Without_players_one_warning_is_logged_and_the_screen_stays_usable()
    {
        game.Game.InitializeSave();
        var screen = Fixture();
        // Both handlers are called directly with no player to act on. They must neither throw nor
        // add to the one warning, and the session status must stay 0, where choosing a level sets
        // it to 1.
        screen.PlayLevel();
        screen.BackBtn();
        game.Host.Step();

        Assert.Single(game.Game.Lines(LogLevel.Warning));
        Assert.Empty(game.Game.Lines(LogLevel.Error));
        Assert.Equal(0, GameManager.Instance.SessionStatus);
    }
}
