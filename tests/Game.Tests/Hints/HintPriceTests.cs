using AdStandIns;
using Anvil;
using Game.Tests.Ads;
using Zarvek;

/// <summary>What a hint costs: a rewarded video that has paid, or a hint paid for earlier and not yet shown.</summary>
public class HintPriceTests
{
    // A level in play with the ad networks started and the answer for the start in.
    private static PuzzleGame Ready()
    {
        var game = PuzzleGame.Catalogue(8, advice: true);
        game.Host.StepSeconds(1.5f);
        Assert.Equal(PositionVerdict.Move, HintAdviceTests.Await(game, out _));
        return game;
    }

    private static HintButton Hint(PuzzleGame game) => game.Engine.FindObjectOfType<HintButton>()!;

    public enum Video { Watched, NoNetwork, PartnerSkipped, PartnerCompleted }

    [Theory]
    [InlineData(Video.Watched, true)]
    [InlineData(Video.NoNetwork, false)]
    [InlineData(Video.PartnerSkipped, false)]
    [InlineData(Video.PartnerCompleted, true)]
    public void A_hint_shows_once_its_video_has_paid_and_never_for_a_failed_or_skipped_one(Video video, bool shown)
    {
        using var game = Ready();
        var hint = Hint(game);
        var overlay = AdPlatform.For(game.Engine).Overlay;
        if (video == Video.NoNetwork) game.Engine.App.IsNetworkReachable = false;
        if (video is Video.PartnerSkipped or Video.PartnerCompleted)
        {
            MyAdsManager.instance!.adPriority = AdPriority.Partner;
            MyAdsManager.instance.LoadPartnerRewarded();
            game.Host.StepSeconds(0.4f);
        }

        game.Game.TapUi(game.Game.Find("HintButton"));
        Assert.Equal(video != Video.NoNetwork, overlay.IsShowing);
        Assert.False(hint.pulse!.Playing);
        if (video == Video.PartnerCompleted) game.Host.StepSeconds(5.1f);
        if (overlay.IsShowing) AdsTestGame.CloseOverlay(game.Host);
        else Assert.Equal(Toast.NoVideo, Toast.For(game.Engine)?.Showing);
        game.Host.Step(2);

        Assert.Equal(shown, hint.pulse.Playing);
        Assert.False(hint.Paid);
        Assert.Equal(0, UndoHistory.Current!.Count);
    }

    [Fact]
    public void A_paid_hint_thinks_while_its_answer_is_on_the_way_and_a_move_cancels_the_wait_but_not_the_payment()
    {
        using var game = Ready();
        var hint = Hint(game);
        var solution = game.Level.solution;
        game.Move(solution[0].Screw, solution[0].Hole);

        // The board still moves: the answer waits for it to rest, and play goes on meanwhile.
        game.Game.TapUi(game.Game.Find("HintButton"));
        AdsTestGame.CloseOverlay(game.Host);
        Assert.True(hint.Thinking);
        Assert.True(hint.Paid);
        Assert.All(hint.dots, d => Assert.True(d.SceneObject.ActiveInHierarchy));
        Assert.False(hint.caption!.SceneObject.ActiveSelf);

        game.Move(solution[1].Screw, solution[1].Hole);
        Assert.Equal(2, UndoHistory.Current!.Count);
        Assert.False(hint.Thinking);
        Assert.True(hint.Paid);
        Assert.True(hint.caption.SceneObject.ActiveSelf);

        // Paid already: the next HINT shows the answer with no video.
        Assert.Equal(PositionVerdict.Move, HintAdviceTests.Await(game, out var next));
        game.Host.PressKey(Key.H);
        game.Host.Step(2);
        Assert.False(AdPlatform.For(game.Engine).Overlay.IsShowing);
        Assert.True(hint.pulse!.Playing);
        Assert.Same(game.Screw(next.Screw).Transform, hint.pulse.Current.Piece);
        Assert.False(hint.Paid);
    }
}
