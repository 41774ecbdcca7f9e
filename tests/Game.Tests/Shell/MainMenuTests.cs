/*
 * Starts the real main menu through StartMenu and works its buttons as a player would, then
 * compares the record in memory, the save file, the labels and the active scene. StartMenu writes
 * the save before the scene starts, so the menu shows the coins the test asked for. To imitate a
 * restart, a test sets SaveData.Instance to null and calls InitializeSave, which then has to take
 * its values from the file.
 */
using Anvil;

namespace Game.Tests.Shell;

/// <summary>The main menu's handlers: modes, the video for coins, removing ads, reset, links, leaving.</summary>
public sealed class MainMenuTests : IDisposable
{
    private readonly ShellGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Searched anew at each use, so it finds the menu of the scene now running and is usable only
    /// while that scene has one.
    /// </summary>
    private TPK_MainMenu Menu => game.Engine.FindObjectOfType<TPK_MainMenu>()!;

    private void StartMenu(int coins = 0)
    {
        game.Engine.App.SystemMemoryMB = 4096;
        game.Game.InitializeSave().Coins = coins;
        TPK_SaveLoad.SaveProgress();
        game.Start(Scenes.MainMenu);
    }

    [Fact]
    public void A_mode_button_stores_the_mode_writes_the_file_then_loads_player_selection_and_the_mode_survives_a_restart()
    {
        StartMenu();
        game.Tap("Mode2Button");

        Assert.Equal(2, SaveData.Instance!.Mode);
        Assert.Contains("\"Mode\": 2", File.ReadAllText(game.Game.SavePath));
        // No further stepping is needed here: the load has finished by the time Tap returns.
        Assert.Equal("PlayerSelection", game.ActiveScene);
        Assert.Equal("main_menu_completed=====main_menu_completed======completed", game.LocalEvents()[0]);
        // Dropping the record first makes sure that the mode read next comes from the file and not
        // from memory.
        SaveData.Instance = null;
        Assert.Equal(2, game.Game.InitializeSave().Mode);
    }

    [Fact]
    public void Each_granted_video_adds_exactly_100_coins_and_the_label_shows_them()
    {
        StartMenu(coins: 5);
        game.Host.StepSeconds(1.5f);
        // From 5 coins, two grants lead to 105 and then 205. The record is compared through the
        // constant and the label through a literal 100, so changing RewardedCoins fails the label
        // check.
        for (int grant = 1; grant <= 2; grant++)
        {
            game.Tap("RewardedButton");
            game.Host.StepSeconds(6f);
            Ads.AdsTestGame.CloseOverlay(game.Host);
            game.Host.StepSeconds(1.5f);
            Assert.Equal(5 + grant * TPK_MainMenu.RewardedCoins, SaveData.Instance!.Coins);
            Assert.Equal((5 + grant * 100).ToString(), game.Find<TextLabel>("CoinsText").Text);
        }
    }

    [Fact]
    public void Reset_after_its_question_leaves_a_default_file_and_the_label_as_it_was()
    {
        StartMenu(coins: 300);
        // Puts a level other than the default on disk too, so the reset has something to replace
        // in the file as well as in memory.
        SaveData.Instance!.Level = 7;
        TPK_SaveLoad.SaveProgress();

        game.Tap("ResetButton");
        Assert.True(game.Find("ResetDialogue").ActiveSelf);
        // Looked up below its own dialogue because the exit dialogue has a Card/YesButton as well.
        game.Game.TapUi(game.Find("ResetDialogue").Transform.Find("Card/YesButton")!.SceneObject);

        Assert.Equal((0, 1), (SaveData.Instance!.Coins, SaveData.Instance.Level));
        SaveData.Instance = null;
        var onDisk = game.Game.InitializeSave();
        Assert.Equal((0, 1, 1), (onDisk.Coins, onDisk.Level, onDisk.Mode));
        // The record already holds 0 coins, but the reset does not refresh the label, which keeps
        // the 300 it showed before.
        Assert.Equal("300", game.Find<TextLabel>("CoinsText").Text);
        Assert.False(game.Find("ResetDialogue").ActiveSelf);
    }

    [Fact]
    public void Remove_ads_sets_the_flag_saves_it_and_hides_its_button()
    {
        StartMenu();
        game.Tap("RemoveAdsButton");

        Assert.True(SaveData.Instance!.RemoveAds);
        Assert.Contains("\"RemoveAds\": true", File.ReadAllText(game.Game.SavePath));
        Assert.False(game.Find("RemoveAdsButton").ActiveSelf);
    }

    [Fact]
    public void Links_open_through_the_application_and_a_link_that_is_not_http_is_refused()
    {
        StartMenu();
        game.Tap("MoreFunButton");
        Menu.RateUsBtn();
        // Changes the link on the running menu, so the same handler that opened the first link
        // must now refuse one. The refusal leaves a warning and no entry in OpenedUrls.
        Menu.MoreFunUrl = "file:///etc/passwd";
        Menu.MoreFunBtn();

        Assert.Equal([MainMenuScene.MoreFunUrl, MainMenuScene.StoreListingUrl], game.Engine.App.OpenedUrls);
        Assert.Contains(game.Game.Lines(LogLevel.Warning), l => l.StartsWith("Refused to open URL \"file:///etc/passwd\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Escape_closes_an_open_panel_first_then_asks_before_leaving_and_quit_quits()
    {
        StartMenu();
        game.Tap("HelpButton");
        Assert.True(game.Find("HelpScreen").ActiveSelf);

        game.Host.PressKey(Key.Escape);
        game.Host.Step(2);
        Assert.False(game.Find("HelpScreen").ActiveSelf);
        // One press does one thing: the press that closes the help screen must not also open the
        // exit question, which takes the second press.
        Assert.False(game.Find("ExitDialogue").ActiveSelf);

        game.Host.PressKey(Key.Escape);
        game.Host.Step(2);
        Assert.True(game.Find("ExitDialogue").ActiveSelf);
        game.Game.TapUi(game.Find("ExitDialogue").Transform.Find("Card/YesButton")!.SceneObject);
        Assert.True(game.Engine.App.QuitRequested);
    }

    [Fact]
    public void The_menu_starts_unpaused_with_its_panels_hidden_and_its_banner_shown()
    {
        // Leaves the game paused beforehand, as a level might. With the normal values already in
        // place the checks below would pass even if the menu did nothing.
        game.Engine.Time.TimeScale = 0f;
        game.Engine.Audio.Pause = true;
        StartMenu();

        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.False(game.Engine.Audio.Pause);
        foreach (var panel in new[] { "HelpScreen", "ExitDialogue", "ResetDialogue", CoinStorePanel.PanelName })
            Assert.False(game.Find(panel).ActiveSelf, panel);
        Assert.Contains("ShowBanner", MyAdsManager.instance!.Requests);
        Assert.True(game.Find("RateUsButton").ActiveSelf);
    }
}
