/*
 * Follows the power-ups from the button through the panel to the change in the level, with the
 * reward run by hand from the recorded ad request or its method called directly. Removing a screw
 * needs two things in PowerUpsManager: a charge in no_Of_UnScrews and the armed flag destroyScrew.
 * A bomb charge is spent as soon as the bomb drops. More time and reload change the level time
 * held by GameManager, whose popups also decide between playing on and losing. A used reward ends
 * with the state back at Playing and the time scale at 1.
 */
using Anvil;
using Zarvek;

namespace Game.Tests.PowerUps;

/// <summary>What each power-up's reward does to the level: remove a screw, drop a bomb, more time, reload.</summary>
public sealed class PowerUpRewardTests : IDisposable
{
    private readonly PowerUpGame game = PowerUpGame.Start();

    public void Dispose() => game.Dispose();

    private BoardScrewHole Hole(int i) => game.Board.boardScrewHoles[i];

    [Fact]
    public void Remove_screw_armed_twice_removes_the_next_lifted_screw_and_keeps_one_charge()
    {
        var powerUps = game.PowerUps;
        var tapBar = powerUps.screwTapBar!;
        game.Tap("UnScrewButton");
        game.Tap("UnScrewPanel", "WatchButton");
        game.GrantReward();

        // The reward adds a charge and arms it in one go, then closes the panel so that a screw
        // can be tapped.
        Assert.Equal((1, true), (powerUps.no_Of_UnScrews, powerUps.destroyScrew));
        Assert.True(tapBar.ActiveSelf);
        Assert.False(game.Find("UnScrewPanel").ActiveSelf);
        Assert.Equal((TypeManager.GameState.Playing, 1f), (game.Manager.gameState, game.Engine.Time.TimeScale));

        game.Tap("UnScrewButton");
        // Arming again adds a second charge, but the flag is only on or off, so two charges do not
        // mean two removals in a row.
        powerUps.CanDestroyScrew();
        Assert.Equal((2, true), (powerUps.no_Of_UnScrews, powerUps.destroyScrew));

        var screw = game.Screw(0);
        game.TapWorld(screw.Transform.Position);

        Assert.False(screw.IsAlive());
        Assert.True(Hole(0).CanPin);
        // One lift spends one charge and disarms: 2 becomes 1, and the charge left over does
        // nothing until it is armed again.
        Assert.Equal((1, false), (powerUps.no_Of_UnScrews, powerUps.destroyScrew));
        Assert.False(tapBar.ActiveSelf);

        // Disarmed: the next lift is an ordinary pick.
        var next = game.Screw(1);
        game.TapWorld(next.Transform.Position);
        Assert.True(next.IsAlive());
        Assert.Same(next, game.Engine.FindObjectOfType<ScrewPlayerInput>()!.SelectedScrew);
        Assert.Equal(1, powerUps.no_Of_UnScrews);
    }

    [Fact]
    public void An_added_charge_arms_nothing_and_a_charge_at_zero_removes_nothing()
    {
        var powerUps = game.PowerUps;
        // This raises the count only. Without the armed flag, the tap below is an ordinary pick
        // and the screw survives.
        powerUps.AddUnScrews();
        var screw = game.Screw(2);
        game.TapWorld(screw.Transform.Position);
        Assert.True(screw.IsAlive());
        Assert.Equal((1, false), (powerUps.no_Of_UnScrews, powerUps.destroyScrew));

        // Armed without a charge is set up by hand here. UnScrew must then leave everything as it
        // is, including the flag and the hint bar.
        powerUps.no_Of_UnScrews = 0;
        powerUps.destroyScrew = true;
        powerUps.screwTapBar!.SetActive(true);
        powerUps.UnScrew(game.Screw(3).SceneObject);
        // A frame is run so that a destroy taking effect at the end of the frame would show in the
        // next assertion.
        game.Host.Step();
        Assert.True(game.Screw(3).IsAlive());
        Assert.True(powerUps.destroyScrew);
        Assert.True(powerUps.screwTapBar.ActiveSelf);
    }

    [Fact]
    public void Without_a_hint_bar_arming_logs_one_warning_and_still_arms()
    {
        var powerUps = game.PowerUps;
        powerUps.screwTapBar = null;
        game.Tap("UnScrewButton");
        powerUps.CanDestroyScrew();

        // The missing bar costs one warning and must not stop the steps after it, or the level
        // would stay frozen behind the panel.
        Assert.Single(game.Game.Lines(LogLevel.Warning), l => l.Contains("has no screwTapBar set in the scene", StringComparison.Ordinal));
        Assert.Equal((1, true), (powerUps.no_Of_UnScrews, powerUps.destroyScrew));
        Assert.Equal((TypeManager.GameState.Playing, 1f), (game.Manager.gameState, game.Engine.Time.TimeScale));

        var screw = game.Screw(0);
        // Removing the screw also hides the bar, so this path has to cope with a null bar too.
        game.TapWorld(screw.Transform.Position);
        Assert.False(screw.IsAlive());
    }

    [Fact]
    public void A_rewarded_bomb_at_no_charges_drops_exactly_one_bomb()
    {
        var powerUps = game.PowerUps;
        game.Tap("BombButton");
        game.Tap("BombPanel", "WatchButton");
        game.GrantReward();

        Assert.Equal(1, powerUps.bombPos!.ChildCount);
        Assert.NotNull(powerUps.bombPos.GetChild(0).SceneObject.GetComponent<Bomb>());
        // A drop needs a charge, so the reward adds one and spends it at once: 0, 1, then 0 again
        // with one bomb under bombPos.
        Assert.Equal((0, false), (powerUps.no_Of_Bombs, powerUps.canUseBomb));
        Assert.False(game.Find("BombPanel").ActiveSelf);
        Assert.Equal((TypeManager.GameState.Playing, 1f), (game.Manager.gameState, game.Engine.Time.TimeScale));

        // With no charge left, a drop asked for again creates nothing but still closes the panel.
        game.Tap("BombButton");
        powerUps.CanDropBomb();
        Assert.Equal(1, powerUps.bombPos.ChildCount);
        Assert.False(game.Find("BombPanel").ActiveSelf);
    }

    [Fact]
    public void Bombs_set_in_the_scene_drop_one_per_call()
    {
        var powerUps = game.PowerUps;
        powerUps.no_Of_Bombs = 2;
        powerUps.CanDropBomb();
        powerUps.CanDropBomb();
        // The third call finds no charge: two charges give two bombs and the count stops at 0. No
        // frame runs between the calls, so the children counted are the bombs as created.
        powerUps.CanDropBomb();
        Assert.Equal(2, powerUps.bombPos!.ChildCount);
        Assert.Equal(0, powerUps.no_Of_Bombs);
    }

    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(-1f, 59f)]
    [InlineData(30f, 90f)]
    public void More_time_adds_60_seconds_and_play_goes_on(float left, float after)
    {
        // The 60 seconds are added to the value as it stands, with no clamp at zero first: -1
        // becomes 59, not 60.
        game.Manager.LevelTime = left;
        game.Tap("MoreTimeButton");
        Assert.True(game.Manager.getMoreTimePanel!.ActiveSelf);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.Equal(left, game.Manager.LevelTime);

        // The more-time button asks for the video itself, without a watch button. The reward is
        // called directly because GrantReward would also step a frame before the time is read.
        game.Ads.PendingReward!();

        Assert.Equal(after, game.Manager.LevelTime);
        Assert.False(game.Manager.getMoreTimePanel.ActiveSelf);
        Assert.Equal((TypeManager.GameState.Playing, 1f), (game.Manager.gameState, game.Engine.Time.TimeScale));
        // Just over a second takes off exactly one whole second, which shows that the countdown
        // runs again.
        game.Host.StepSeconds(1.05f);
        Assert.Equal(after - 1, game.Manager.LevelTime);
    }

    [Fact]
    public void No_thanks_after_the_time_out_loses_the_level_with_retry_and_home()
    {
        // One second is left, so the countdown runs out during the next step and opens the same
        // panel that the power-up uses, under another title.
        game.Manager.LevelTime = 1f;
        game.Host.StepSeconds(1.05f);
        var panel = game.Manager.getMoreTimePanel!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal("TIME'S UP", Title(panel));

        // With no time left, closing means giving up and leads to Lose. With 40 seconds left, the
        // same button just returns to play.
        game.Tap("MoreTimePanel", "CloseButton");

        Assert.False(panel.ActiveSelf);
        Assert.Equal(TypeManager.GameState.Lose, game.Manager.gameState);
        Assert.True(game.Manager.popupFail!.ActiveSelf);
        // Nothing moves on under the fail panel, so no plate can fall to a win after the loss.
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        game.Tap("FailPanel", "RetryButton");
        Assert.Equal((TypeManager.GameState.Playing, 1f), (game.Manager.gameState, game.Engine.Time.TimeScale));
        Assert.False(game.Manager.popupFail.ActiveSelf);
        Assert.True(game.Find("FailPanel").Transform.Find("Card/HomeButton") is not null);
    }

    [Fact]
    public void The_more_time_power_up_with_time_left_is_titled_by_its_offer_and_no_thanks_plays_on()
    {
        game.Manager.LevelTime = 40f;
        game.Tap("MoreTimeButton");
        var panel = game.Manager.getMoreTimePanel!;
        // The title depends on the time left when the panel opens: 40 seconds makes it an offer,
        // none makes it the time-out.
        Assert.Equal("MORE TIME", Title(panel));

        game.Tap("MoreTimePanel", "CloseButton");

        Assert.False(panel.ActiveSelf);
        Assert.Equal((TypeManager.GameState.Playing, 1f), (game.Manager.gameState, game.Engine.Time.TimeScale));
        Assert.False(game.Manager.popupFail!.ActiveSelf);
    }

    private static string Title(SceneObject panel) => panel.Transform.Find("Card/Title")!.SceneObject.GetComponent<TextLabel>()!.Text;

    [Fact]
    public void The_reload_reward_closes_the_panel_and_restarts_the_level()
    {
        // The old level's object is kept so that a rebuilt level can be told from one that was
        // merely reset.
        var first = game.Engine.FindObjectOfType<LevelInfo>()!.SceneObject;
        game.Manager.LevelTime = 12f;
        game.Tap("ReloadButton");
        game.PowerUps.Reload();
        game.Host.Step();

        Assert.False(first.IsAlive());
        Assert.NotNull(game.Engine.FindObjectOfType<LevelInfo>());
        Assert.False(game.Find("ReloadPanel").ActiveSelf);
        Assert.Equal((TypeManager.GameState.Playing, 1f), (game.Manager.gameState, game.Engine.Time.TimeScale));
        // Frames have run since the restart, so a second may already be gone. The bound still
        // rules out the 12 set above.
        Assert.True(game.Manager.LevelTime >= 59f);
        // After the restart, the manager found in the scene and the static Instance must be the
        // same object, or callers would act on a stale one.
        Assert.Same(game.Engine.FindObjectOfType<Zarvek.GameManager>(), Zarvek.GameManager.Instance);
    }
}
