using Anvil;
using Game.Tests.Shell;
using Zarvek;

namespace Game.Tests.Presentation;

/// <summary>What a player does with the keys: press one and let the frames run, Tab to a button and press it.</summary>
internal static class KeyboardPlayer
{
    public static string? FocusedName(ShellGame game) => game.Engine.Ui.Focus.Focused?.SceneObject.Name;

    public static void Press(ShellGame game, Key key, int frames = 2)
    {
        game.Host.PressKey(key);
        game.Host.Step(frames);
    }

    /// <summary>Tabs until the ring is on <paramref name="button"/> (never more than once round), then Enter; returns the button.</summary>
    public static Button Choose(ShellGame game, string button)
    {
        for (int i = 0; i < 40 && FocusedName(game) != button; i++) Press(game, Key.Tab);
        Assert.True(FocusedName(game) == button, $"Tab never reached {button} in {game.ActiveScene}; the ring is on {FocusedName(game)}");
        var chosen = game.Engine.Ui.Focus.Focused!;
        Press(game, Key.Enter);
        return chosen;
    }
}

/// <summary>The whole game played by keys alone: the ring, Tab and the arrows, Enter, Escape.</summary>
public sealed class KeyboardShellTests : IDisposable
{
    private readonly ShellGame game;

    public KeyboardShellTests() => game = new ShellGame(stubLevels: false);

    public void Dispose() => game.Dispose();

    private FocusNavigator Focus => game.Engine.Ui.Focus;

    private string? Focused => KeyboardPlayer.FocusedName(game);

    private void Press(Key key, int frames = 2) => KeyboardPlayer.Press(game, key, frames);

    /// <summary>A full-screen ad, when one shows, is closed by keys too once its close control appears.</summary>
    private void CloseAdByKeys()
    {
        game.Host.Step(2);
        var overlay = AdStandIns.AdPlatform.For(game.Engine).Overlay;
        if (!overlay.IsShowing) return;
        game.Host.StepSeconds(6f);
        Press(Key.Tab);
        Press(Key.Enter, 3);
        Assert.False(overlay.IsShowing, "the ad's close control was not pressed by keys");
    }

    private void UntilScene(Scenes scene)
    {
        game.StepUntilScene(scene);
        CloseAdByKeys();
        game.Host.Step();
    }

    [Fact]
    public void From_the_consent_screen_to_a_won_first_level_by_keys_alone()
    {
        game.Host.LoadScene(ConsentScene.Name);
        game.Host.Step();
        Press(Key.Tab);
        Assert.Equal("NoButton", Focused);
        Press(Key.Right);
        Assert.Equal("YesButton", Focused);
        Press(Key.Enter);
        UntilScene(Scenes.MainMenu);

        // The ring stays on for a keyboard player and starts each screen on its main action.
        Assert.Equal("Mode1Button", Focused);
        Press(Key.Enter);
        UntilScene(Scenes.PlayerSelection);
        Assert.Equal("PlayBtn", Focused);
        Press(Key.Enter);
        UntilScene(Scenes.LevelSelection);
        Assert.Equal("1", Focused);
        Press(Key.Enter);
        UntilScene(Scenes.GamePlay);
        game.Host.Step(10);

        // The how-to card of the first level has the keys until it is closed.
        Assert.True(game.Find("TutorialPanel").ActiveSelf);
        Assert.Equal("CloseButton", Focused);
        Press(Key.Enter);
        game.Host.Step(30);
        Assert.False(game.Find("TutorialPanel").ActiveSelf);

        var board = game.Engine.FindObjectOfType<BoardFocus>()!;
        var level = game.Engine.FindObjectOfType<LevelInfo>()!;
        foreach (var move in level.solution)
        {
            FocusOnBoard(board, level.board!.screws[move.Screw]);
            FocusOnBoard(board, level.board.boardScrewHoles[move.Hole]);
            game.Host.Step(30);
        }
        Assert.True(game.Host.StepUntil(() => Zarvek.GameManager.Instance.gameState == TypeManager.GameState.Win, 1200));
        Assert.True(game.Host.StepUntil(() => game.Find("VictoryPanel").ActiveInHierarchy && Focused == "NextButton", 600), $"the victory panel's NEXT has no ring: {Focused}");
    }

    private void FocusOnBoard(BoardFocus board, Component piece)
    {
        for (int i = 0; i < 64 && board.Focused != piece; i++) Press(Key.Tab);
        Assert.Same(piece, board.Focused);
        Assert.True(Focus.AreaHoldsFocus && board.Showing, "the board has the keys and shows its ring");
        Press(Key.Enter);
    }
}

/// <summary>Every panel of every screen opened, played and closed by keys, on stand-in levels.</summary>
public sealed class KeyboardPanelTests : IDisposable
{
    private readonly ShellGame game = new();

    public void Dispose() => game.Dispose();

    private string? Focused => KeyboardPlayer.FocusedName(game);

    private void Press(Key key, int frames = 2) => KeyboardPlayer.Press(game, key, frames);

    /// <summary>
    /// A screen, the buttons chosen by Tab and Enter on the way to a panel ("key:Right" presses the key),
    /// the panel, and how it closes: "Escape", or the panel's button to choose.
    /// </summary>
    public static TheoryData<Scenes, string, string, string> Panels => new()
    {
        { Scenes.MainMenu, "SettingsButton", "SettingsPanel", "Escape" },
        { Scenes.MainMenu, "PrivacyButton", "PrivacyPanel", "Escape" },
        { Scenes.MainMenu, "StoreButton", CoinStorePanel.PanelName, "Escape" },
        { Scenes.MainMenu, "RateUsButton", "RateUs", "Escape" },
        { Scenes.MainMenu, "HelpButton", "HelpScreen", "CloseButton" },
        { Scenes.MainMenu, "ExitButton", "ExitDialogue", "Escape" },
        { Scenes.MainMenu, "ResetButton", "ResetDialogue", "NoButton" },
        { Scenes.PlayerSelection, "key:Right BuyButton", "PurchaseDialog", "Escape" },
        { Scenes.GamePlay, "PauseButton", "PausePanel", "Escape" },
        { Scenes.GamePlay, "PauseButton SettingsButton", "SettingsPanel", "Escape" },
        { Scenes.GamePlay, "PauseButton StoreButton", CoinStorePanel.PanelName, "Escape" },
        { Scenes.GamePlay, "UnScrewButton", "UnScrewPanel", "Escape" },
        { Scenes.GamePlay, "ReloadButton", "ReloadPanel", "CloseButton" },
        { Scenes.GamePlay, "BombItemButton", "BombOfferPanel", "Escape" },
        { Scenes.GamePlay, "BombItemButton StoreButton", CoinStorePanel.PanelName, "CloseButton" },
        { Scenes.Challenge, "PauseButton", "PauseMenu", "Escape" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_panel_opens_takes_the_keys_and_closes_by_keys_giving_them_back(Scenes scene, string path, string panelName, string close)
    {
        // No bombs left, so the bomb button offers the store.
        game.Engine.Prefs.SetInt(ItemManager.StarterGivenKey, 1);
        game.Start(scene);
        ExplainerCard.CloseAll(game.Engine);
        game.CloseAdIfShowing();
        game.Host.Step(10);
        var openers = new List<Button>();
        foreach (var step in path.Split(' '))
        {
            if (step.StartsWith("key:", StringComparison.Ordinal))
            {
                Press(Enum.Parse<Key>(step[4..]));
                continue;
            }
            openers.Add(Choose(step));
            // An empty item's button shakes before it offers the store; panels scale in.
            game.Host.Step(40);
        }
        var panel = game.Find(panelName);
        Assert.True(panel.ActiveInHierarchy, $"{panelName} did not open");
        Assert.True(Below(game.Engine.Ui.Focus.Focused?.Transform, panel.Transform), $"the ring is on {Focused}, outside {panelName}");

        if (close == "Escape") Press(Key.Escape);
        else Choose(close);
        game.Host.Step(30);
        Assert.False(panel.ActiveInHierarchy, $"{panelName} did not close");
        // Back to the button that opened it, or, when that one went with its own panel, to the one before.
        Assert.Same(openers.FindLast(b => b.SceneObject.ActiveInHierarchy), game.Engine.Ui.Focus.Focused);
    }

    // The ring is already up when a video opens over the screen: the close control is the only stop on the
    // ad, so Tab cannot carry the focus off it onto the ad's own tap area, whose ring lies off the screen.
    [Fact]
    public void A_video_opened_by_keys_is_closed_by_keys_with_the_ring_on_its_close_control()
    {
        game.Start(Scenes.MainMenu);
        game.CloseAdIfShowing();
        // Time for the first video to load.
        game.Host.StepSeconds(1.5f);
        Choose("RewardedButton");
        var overlay = AdStandIns.AdPlatform.For(game.Engine).Overlay;
        Assert.True(game.Host.StepUntil(() => overlay.IsShowing, 600), "no video opened");
        game.Host.StepSeconds(6f);
        Press(Key.Tab);
        Assert.Equal("Close", Focused);
        Press(Key.Enter, 3);
        Assert.False(overlay.IsShowing, "the video's close control was not pressed by keys");
    }

    [Fact]
    public void Escape_closes_a_full_screen_ad_once_it_may_be_closed_and_the_screen_underneath_does_not_take_it()
    {
        game.Start(Scenes.MainMenu);
        game.CloseAdIfShowing();
        game.Host.StepSeconds(1.5f);
        var overlay = AdStandIns.AdPlatform.For(game.Engine).Overlay;
        TPK_AdsManager.ShowInterstitial();
        Assert.True(game.Host.StepUntil(() => overlay.IsShowing, 600), "no interstitial opened");

        Press(Key.Escape);
        Assert.True(overlay.IsShowing, "Escape closed the ad before its close control showed");
        game.Host.StepSeconds(6f);
        Press(Key.Escape, 3);

        Assert.False(overlay.IsShowing, "Escape did not close the ad");
        Assert.False(game.Find("ExitDialogue").ActiveSelf, "the menu under the ad took the Escape that closed it");
    }

    private Button Choose(string button) => KeyboardPlayer.Choose(game, button);

    private static bool Below(Transform? t, Transform ancestor)
    {
        for (; t is not null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }

    [Theory]
    [InlineData(Zarvek.TypeManager.GameState.Win, "VictoryPanel", "NextButton")]
    [InlineData(Zarvek.TypeManager.GameState.Lose, "FailPanel", "RetryButton")]
    public void The_end_of_a_level_puts_the_ring_on_its_panel(Zarvek.TypeManager.GameState end, string panelName, string button)
    {
        game.Start(Scenes.GamePlay);
        ExplainerCard.CloseAll(game.Engine);
        game.Host.Step(10);
        Press(Key.Tab);
        Zarvek.GameManager.Instance.ChangeGameState(end);
        game.CloseAdIfShowing();
        Assert.True(game.Host.StepUntil(() => game.Find(panelName).ActiveInHierarchy && Focused == button, 600), $"{panelName}: the ring is on {Focused}");
    }

    [Fact]
    public void The_time_up_panel_takes_the_keys_and_no_thanks_ends_the_level()
    {
        game.Start(Scenes.GamePlay);
        ExplainerCard.CloseAll(game.Engine);
        game.Host.Step(10);
        Press(Key.Tab);
        var manager = Zarvek.GameManager.Instance;
        manager.LevelTime = 1;
        Assert.True(game.Host.StepUntil(() => game.Find("MoreTimePanel").ActiveInHierarchy, 600));
        game.Host.Step(30);
        Assert.True(Focused is "WatchButton" or "CloseButton", $"the ring is on {Focused}");
        for (int i = 0; i < 4 && Focused != "CloseButton"; i++) Press(Key.Tab);
        Press(Key.Enter);
        Assert.True(game.Host.StepUntil(() => game.Find("FailPanel").ActiveInHierarchy && Focused == "RetryButton", 600), $"the ring is on {Focused}");
    }
}
