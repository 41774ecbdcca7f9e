/*
 * Exercises the rating prompt in two places: on the main menu, by tapping stars and buttons, and
 * in a puzzle, after a forced win. The menu tests share one started game per test, open the prompt
 * with Open and compare the stars' fill amounts with the pattern from Filled after enough
 * simulated time. The tests after a win build their own host with stub levels and set mode, level
 * index and stored rating before loading the puzzle, because these decide whether the prompt comes
 * up.
 */
using Anvil;
using Game.Tests.Shell;

namespace Game.Tests.Outreach;

/// <summary>The rate-us prompt on the main menu: stars that fill one by one, the two panels, and the rating remembered.</summary>
public sealed class RateUsTests : IDisposable
{
    private readonly ShellGame game = new();

    /// <summary>
    /// xUnit builds a new instance for each case, so each one begins at a freshly started menu.
    /// </summary>
    public RateUsTests()
    {
        game.Start(Scenes.MainMenu);
        game.Host.Step();
    }

    public void Dispose() => game.Dispose();

    private RateUs Prompt => RateUs.Instance!;

    private float[] Fills() => Array.ConvertAll(Prompt.Stars, s => s.FillAmount);

    /// <summary>
    /// The expected fills for n stars out of five: Filled(3) is 1, 1, 1, 0, 0.
    /// </summary>
    private static float[] Filled(int n) => [.. Enumerable.Range(1, 5).Select(i => i <= n ? 1f : 0f)];

    /// <summary>
    /// Waits out the opening animation, after which the card is at full scale. It does not check
    /// that the prompt opened, so it also serves where the prompt must stay hidden.
    /// </summary>
    private void Open()
    {
        game.Tap("RateUsButton");
        game.Host.StepSeconds(0.4f);
    }

    /// <summary>
    /// Stars fill in turn at a tenth of a second each, so star 3 needs 0.3 s, and 0.1 s is added as
    /// a margin.
    /// </summary>
    private void TapStarAndFill(int x)
    {
        game.Tap("Star" + x);
        game.Host.StepSeconds(0.1f * x + 0.1f);
    }

    /// <summary>
    /// Up to three stars lead to the thank-you panel, four and five to the one that asks for a
    /// store rating; 3 and 4 are the two sides of that border.
    /// </summary>
    [Theory]
    [InlineData(1, "ThankYouPanel")]
    [InlineData(3, "ThankYouPanel")]
    [InlineData(4, "RateUsPanel")]
    [InlineData(5, "RateUsPanel")]
    public void A_tapped_star_fills_the_stars_up_to_it_a_tenth_of_a_second_each_and_picks_the_panel(int x, string panel)
    {
        Open();
        Assert.True(Prompt.SceneObject.ActiveSelf);
        Assert.Equal(1f, Prompt.TweenPanel!.Transform.LocalScale.X, 3);

        game.Tap("Star" + x); // the tap's frames run about 0.05 s of the first star's fill
        Assert.True(game.Find(panel).ActiveSelf);
        Assert.False(game.Find(panel == "RateUsPanel" ? "ThankYouPanel" : "RateUsPanel").ActiveSelf);
        // The time already run by the tap puts each check halfway through a star. For star 3 it
        // comes at about 0.25 s, when the star is partly filled, and again at about 0.35 s, past
        // its end at 0.3 s.
        for (int filled = 1; filled <= x; filled++)
        {
            Assert.True(Prompt.Stars[filled - 1].FillAmount < 1f, $"star {filled} full too early");
            game.Host.StepSeconds(0.1f);
            Assert.Equal(1f, Prompt.Stars[filled - 1].FillAmount, 3);
        }
        // Extra time in which a star beyond the chosen one would show itself if the fill ran on.
        game.Host.StepSeconds(0.3f);
        Assert.Equal(Filled(x), Fills());
    }

    [Fact]
    public void The_card_ends_below_the_stars_until_a_star_brings_up_an_answer()
    {
        Open();
        var card = Prompt.TweenPanel!.GetComponent<UiRect>()!;
        Assert.Equal(RateUsPrompt.CompactHeight, card.SizeDelta.Y);
        TapStarAndFill(4);
        Assert.Equal(RateUsPrompt.FullHeight, card.SizeDelta.Y);
        // The answer's buttons lie inside the grown card.
        var rateNow = game.Find("RateNowButton").GetComponent<UiRect>()!.ScreenRect;
        Assert.True(rateNow.YMax < card.ScreenRect.YMax, $"RATE NOW ends at {rateNow.YMax}, the card at {card.ScreenRect.YMax}");
    }

    [Fact]
    public void Every_rating_can_be_chosen_after_any_other_also_after_reopening()
    {
        Open();
        // Goes up and down on purpose: after 5, choosing 1 must empty four stars, which a fill
        // that only adds would miss.
        int[] order = [3, 5, 1, 4, 2, 5];
        foreach (int x in order)
        {
            TapStarAndFill(x);
            Assert.Equal(Filled(x), Fills());
        }

        game.Tap("RateUsCloseButton");
        Assert.False(Prompt.SceneObject.ActiveSelf);
        Open();
        TapStarAndFill(2);
        TapStarAndFill(5);
        Assert.Equal(Filled(5), Fills());
        Assert.True(game.Find("RateUsPanel").ActiveSelf);
    }

    [Fact]
    public void A_tap_during_a_fill_stops_it_and_fills_up_to_the_new_star_only()
    {
        Open();
        game.Tap("Star5");
        // Stops partway, since five stars need half a second.
        game.Host.StepSeconds(0.2f);

        game.Tap("Star2");
        // Longer than a whole fill of five, so if the first fill were still running, stars 3 to 5
        // would be full by now.
        game.Host.StepSeconds(1f);

        Assert.Equal(Filled(2), Fills());
        Assert.True(game.Find("ThankYouPanel").ActiveSelf);
        // The interrupted fill must leave the stars able to take taps.
        Assert.All(Prompt.Stars, s => Assert.True(s.RaycastTarget));
    }

    [Fact]
    public void Thank_you_hides_it_for_now_and_confirming_hides_it_for_good_across_starts()
    {
        Open();
        TapStarAndFill(2);
        // Hides the prompt without storing a rating, which is why the next Open shows it again.
        Prompt.ThankYou();
        Assert.False(Prompt.SceneObject.ActiveSelf);
        Open();
        Assert.True(Prompt.SceneObject.ActiveSelf);

        TapStarAndFill(5);
        game.Tap("RateNowButton");

        Assert.False(Prompt.SceneObject.ActiveSelf);
        Assert.Equal([MainMenuScene.StoreListingUrl], game.Engine.App.OpenedUrls);
        Assert.Equal(1, game.Engine.Prefs.GetInt(RateUs.RatedPreference));
        // Reads the file itself, because a later start has just that to go by; the check above it
        // covers only the value in memory.
        Assert.Contains("\"RateUs\": 1", File.ReadAllText(game.Engine.Prefs.FilePath));
        Open();
        Assert.False(Prompt.SceneObject.ActiveSelf);
        Assert.Equal("Already Rated", game.Game.Lines(LogLevel.Info)[^1]);
    }

    [Theory]
    [InlineData("RateUsButton", "RateUs")]
    [InlineData("PrivacyButton", "PrivacyPanel")]
    public void Escape_closes_the_prompt_or_the_privacy_panel_before_asking_to_leave(string button, string panel)
    {
        game.Tap(button);
        Assert.True(game.Find(panel).ActiveSelf);

        game.Host.PressKey(Key.Escape);
        game.Host.Step(2);

        Assert.False(game.Find(panel).ActiveSelf);
        Assert.False(game.Find("ExitDialogue").ActiveSelf);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_rating_out_of_range_counts_as_none(int stored)
    {
        // The menu is already running here, so the stored value has to be judged when the prompt
        // is opened.
        game.Engine.Prefs.SetInt(RateUs.RatedPreference, stored);

        Open();

        Assert.True(Prompt.SceneObject.ActiveSelf);
        Assert.Contains(game.Game.Lines(LogLevel.Warning), l => l.Contains($"stored rating {stored}", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void A_star_number_outside_the_stars_is_refused_with_a_warning(int x)
    {
        Open();
        TapStarAndFill(3);

        // Called directly, as there is no star button for 0 or 6. The three stars filled before
        // must stay as they were.
        Prompt.OnclickStars(x);
        game.Host.StepSeconds(0.5f);

        Assert.Equal(Filled(3), Fills());
        Assert.Contains(game.Game.Lines(LogLevel.Warning), l => l.Contains($"Star {x} is not one of the 5 stars", StringComparison.Ordinal));
    }
}

/// <summary>A few wins into the catalogue, the prompt asks over the victory panel, once per chosen win and never once rated.</summary>
public sealed class RateUsAfterWinTests
{
    /// <summary>
    /// Mode 1 asks at level indexes 3 and 9 but not at 4, and mode 2 does not ask at 3, so both
    /// mode and index count.
    /// </summary>
    [Theory]
    [InlineData(1, 3, true)]
    [InlineData(1, 9, true)]
    [InlineData(1, 4, false)]
    [InlineData(2, 3, false)]
    public void The_prompt_follows_the_victory_panel_after_the_chosen_wins(int mode, int levelIndex, bool asks)
    {
        using var game = GameTestHost.WithStubLevels(40);
        game.InitializeSave().Mode = mode;
        Zarvek.DataManager.indexLevel_ZV = levelIndex;
        game.LoadGamePlay(3);

        Zarvek.GameManager.Instance.ChangeGameState(Zarvek.TypeManager.GameState.Win);
        game.Host.Step();
        Assert.True(game.Find("VictoryPanel").ActiveSelf);
        // One frame after the win the victory panel is up alone; the prompt must wait for its
        // delay.
        Assert.False(RateUs.Instance!.SceneObject.ActiveSelf);
        // The delay plus the same 0.4 s that Open allows for the opening animation.
        game.Host.StepSeconds(RateUs.AfterWinDelay + 0.4f);

        Assert.Equal(asks, RateUs.Instance.SceneObject.ActiveSelf);
        Assert.True(game.Find("VictoryPanel").ActiveSelf);
        if (!asks) return;

        // Escape closes it, as everywhere, back to the victory panel.
        game.Host.PressKey(Key.Escape);
        game.Host.Step(2);
        Assert.False(RateUs.Instance.SceneObject.ActiveSelf);
        Assert.True(game.Find("VictoryPanel").ActiveSelf);
    }

    [Fact]
    public void A_player_who_has_rated_is_not_asked_after_a_win()
    {
        using var game = GameTestHost.WithStubLevels(40);
        game.InitializeSave().Mode = 1;
        // Mode 1 and index 3 would bring up the prompt, as the cases above show, so the stored
        // rating is what holds it back.
        game.Engine.Prefs.SetInt(RateUs.RatedPreference, 1);
        Zarvek.DataManager.indexLevel_ZV = 3;
        game.LoadGamePlay(3);

        Zarvek.GameManager.Instance.ChangeGameState(Zarvek.TypeManager.GameState.Win);
        game.Host.StepSeconds(RateUs.AfterWinDelay + 0.4f);

        Assert.False(RateUs.Instance!.SceneObject.ActiveSelf);
    }
}
