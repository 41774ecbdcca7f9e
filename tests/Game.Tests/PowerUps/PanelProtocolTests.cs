/*
 * Checks that the open panel, the game state, the time scale and the power-up buttons change
 * together when a panel opens or closes. Panels are opened by tapping the scene's buttons or by
 * calling PowerUpsManager directly, which remembers the open one in activePanel and hides that one
 * on closing. Asking for a video leaves the panel open, while removing ads closes it. The test
 * framework makes a new instance for each test case, so no game or save folder is shared between
 * them.
 */
using Anvil;
using Zarvek;

namespace Game.Tests.PowerUps;

/// <summary>The power-up panels freeze the level while they are open and give it back when they close.</summary>
public sealed class PanelProtocolTests : IDisposable
{
    private readonly PowerUpGame game = PowerUpGame.Start();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("UnScrewButton", "UnScrewPanel")]
    [InlineData("BombButton", "BombPanel")]
    [InlineData("ReloadButton", "ReloadPanel")]
    public void A_panel_freezes_time_and_state_and_closing_gives_both_back(string button, string panelName)
    {
        var panel = game.Find(panelName);
        var plate = game.Plate(PowerUpGame.PlateP).Transform;
        game.Tap(button);

        Assert.True(panel.ActiveSelf);
        Assert.Same(panel, game.PowerUps.activePanel);
        Assert.Equal(TypeManager.GameState.PowerUps, game.Manager.gameState);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.False(game.Manager.powerUpButtons!.ActiveSelf);

        // Frozen: the countdown, the physics and the board input all stand still.
        float time = game.Manager.LevelTime;
        // Both baselines are read after the tap, so frames run by the tap itself cannot upset the
        // comparison.
        var before = plate.Position;
        game.Host.StepSeconds(3);
        game.TapWorld(game.Screw(0).Transform.Position);
        Assert.Equal(time, game.Manager.LevelTime);
        Assert.Equal(before, plate.Position);
        // In play this tap would pick up screw 0, so a null selection shows that the input ignored
        // it.
        Assert.Null(game.Engine.FindObjectOfType<ScrewPlayerInput>()!.SelectedScrew);

        game.Tap(panelName, "CloseButton");

        Assert.False(panel.ActiveSelf);
        Assert.Equal(TypeManager.GameState.Playing, game.Manager.gameState);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.True(game.Manager.powerUpButtons!.ActiveSelf);
        // The level time drops in whole seconds, so the wait has to be longer than one.
        game.Host.StepSeconds(1.1f);
        Assert.True(game.Manager.LevelTime < time);
    }

    [Fact]
    public void A_second_panel_opened_over_the_first_is_the_one_that_closing_hides()
    {
        var first = game.Find("BombPanel");
        var second = game.Find("ReloadPanel");
        game.PowerUps.OnActivatingPanel(first);
        // Only one panel is remembered: this call replaces the first in activePanel. Closing
        // therefore leaves the first visible, although state and time return to play.
        game.PowerUps.OnActivatingPanel(second);

        Assert.Same(second, game.PowerUps.activePanel);
        game.PowerUps.OnDeactivatingPanel();

        Assert.False(second.ActiveSelf);
        Assert.True(first.ActiveSelf);
        Assert.Equal(TypeManager.GameState.Playing, game.Manager.gameState);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_button_whose_panel_is_missing_logs_one_error_and_play_goes_on()
    {
        var button = game.Find("BombButton").GetComponent<PowerUpPanelButton>()!;
        button.panel!.Destroy();
        game.Host.Step();
        // The count is taken after the destroy and its frame, so only errors caused by the tap are
        // measured.
        int errors = game.Game.Lines(LogLevel.Error).Count;

        game.Tap("BombButton");

        // One new error in total and one with this text together show that no second error follows
        // from the missing panel.
        Assert.Equal(errors + 1, game.Game.Lines(LogLevel.Error).Count);
        Assert.Equal(1, game.ErrorsContaining("power-up panel is missing"));
        Assert.Equal(TypeManager.GameState.Playing, game.Manager.gameState);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.True(game.Manager.powerUpButtons!.ActiveSelf);
        Assert.Null(game.PowerUps.activePanel);

        // The more-time button without its panel asks for no video either.
        game.Manager.getMoreTimePanel = null;
        game.Tap("MoreTimeButton");
        Assert.Equal(2, game.ErrorsContaining("power-up panel is missing"));
        Assert.Empty(game.Ads.Requests);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void Without_a_reward_the_panel_stays_open_and_the_level_frozen()
    {
        game.Tap("BombButton");
        game.Tap("BombPanel", "WatchButton");

        // The ad manager only records the request, and the reward never runs because the test does
        // not grant it.
        Assert.Equal(["ShowRewardedVideo"], game.Ads.Requests);
        game.Host.StepSeconds(2);
        Assert.True(game.Find("BombPanel").ActiveSelf);
        Assert.Equal(TypeManager.GameState.PowerUps, game.Manager.gameState);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void Remove_ads_sets_and_saves_the_flag_and_closes_the_panel()
    {
        game.Tap("UnScrewButton");
        game.Tap("UnScrewPanel", "RemoveAdsButton");

        Assert.True(SaveData.Instance!.RemoveAds);
        // The file is read straight after the tap, so the flag must be saved by the button itself
        // and not at a later save point.
        Assert.Contains("\"RemoveAds\": true", File.ReadAllText(game.Game.SavePath));
        Assert.False(game.Find("UnScrewPanel").ActiveSelf);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }
}
