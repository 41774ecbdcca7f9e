/*
 * Checks that taps landing on an open panel leave the board as it was. The one test lifts the lone
 * screw, runs an action from Panels to bring a panel up, then taps a free hole, another screw and
 * an ad-locked hole. The first string of a row only names the case in the test report.
 */
using Anvil;
using Zarvek;

/// <summary>A press on a shown panel belongs to the panel: the board, its screws and its holes never see it.</summary>
public class PanelTapTests
{
    public static TheoryData<string, Action<PuzzleGame>> Panels => new()
    {
        { "time's up", game =>
            {
                // One unit of level time makes the clock run out almost at once, and the panel
                // must appear within 90 steps.
                Zarvek.GameManager.Instance.LevelTime = 1;
                Assert.True(game.Host.StepUntil(() => Zarvek.GameManager.Instance.getMoreTimePanel!.ActiveSelf, 90));
            } },
        { "how to play", _ => Zarvek.GameManager.Instance.popupTutorial!.SetActive(true) },
        { "power-up panel", game => game.Game.TapUi(game.Game.Find("BombButton")) },
        { "pause", game => game.Game.TapUi(game.Game.Find("PauseButton")) },
        { "victory", _ => Zarvek.GameManager.Instance.ChangeGameState(TypeManager.GameState.Win) },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_tap_on_a_shown_panel_pins_lifts_and_unlocks_nothing(string _, Action<PuzzleGame> open)
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        var ads = game.Game.InstallAdsManager();
        // A screw has to be in hand before the panel opens: with none selected, the tap on the
        // free hole could pin nothing and the test would prove nothing.
        game.TapScrew(PinFixture.LoneScrew);
        var lifted = game.Input.SelectedScrew;
        Assert.NotNull(lifted);

        open(game);
        game.TapHole(PinFixture.FreeHole);
        game.TapScrew(0);
        game.TapHole(PinFixture.AdHoleA);

        Assert.Same(game.Hole(PinFixture.LoneScrewHole), lifted.BoardScrewHole);
        Assert.True(game.Hole(PinFixture.FreeHole).CanPin);
        Assert.Same(lifted, game.Input.SelectedScrew);
        Assert.DoesNotContain("ShowRewardedVideo", ads.Requests);
    }
}
