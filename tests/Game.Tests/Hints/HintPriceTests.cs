using AdStandIns;
using Anvil;
using Game.Tests.Ads;
using Zarvek;

/// <summary>What a hint costs: a rewarded video that has paid, or a hint paid for earlier and not yet shown.</summary>
public class HintPriceTests
{
    // A level in play with the ad networks started and the answer for the start in.
    private static PuzzleGame Ready(int level = 8)
    {
        var game = PuzzleGame.Catalogue(level, advice: true);
        game.Host.StepSeconds(1.5f);
        Assert.Equal(PositionVerdict.Move, HintAdviceTests.Await(game, out _));
        return game;
    }

    private static HintButton Hint(PuzzleGame game) => game.Engine.FindObjectOfType<HintButton>()!;

    private static void CommitNow(PuzzleGame game, LevelMove move)
    {
        var screw = game.Screw(move.Screw);
        Assert.Equal(PinOutcome.Commit, game.Input.CheckPin(screw, game.Hole(move.Hole), out var into));
        game.Input.Commit(screw, into!);
    }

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

    // After a move that leaves a plate swinging, the answer is known as soon as the advisor has played the move
    // out as play's physics will: the ring shows while the plate still swings, and the board at rest keeps it.
    [Fact]
    public void A_paid_hint_shows_its_ring_while_a_plate_still_swings_once_the_answer_is_certain()
    {
        using var game = Ready();
        var hint = Hint(game);
        var watch = game.Engine.FindObjectOfType<PositionWatch>()!;
        var solution = game.Level.solution;
        game.Move(solution[0].Screw, solution[0].Hole);
        Assert.Equal(PositionVerdict.Move, HintAdviceTests.Await(game, out var hinted));
        int left = game.Engine.FindObjectOfType<MoveAdvice>()!.MovesLeft;
        Assert.False(watch.AtRest);

        game.Game.TapUi(game.Game.Find("HintButton"));
        AdsTestGame.CloseOverlay(game.Host);
        Assert.False(watch.AtRest);
        Assert.True(hint.pulse!.Playing);
        Assert.Same(game.Screw(hinted.Screw).Transform, hint.pulse.Current.Piece);

        Assert.True(game.Host.StepUntil(() => watch.AtRest, 1200));
        game.Host.Step(30);
        Assert.Equal(PositionVerdict.Move, game.Engine.FindObjectOfType<MoveAdvice>()!.VerdictNow(out var atRest));
        Assert.Equal(hinted, atRest);
        Assert.Equal(left, game.Engine.FindObjectOfType<MoveAdvice>()!.MovesLeft);
        Assert.Equal(solution.Count - 1, left);
    }

    [Fact]
    public void A_paid_hint_thinks_while_its_answer_is_on_the_way_and_a_move_cancels_the_wait_but_not_the_payment()
    {
        // Catalogue 19's first move leaves a plate swinging while its key waits: the answer foreseen as the move is
        // made is not taken (a swing the advisor ended itself), so the answer waits for the board at rest however
        // quickly the search runs.
        using var game = Ready(19);
        var hint = Hint(game);
        var solution = game.Level.solution;
        var overlay = AdPlatform.For(game.Engine).Overlay;
        game.Game.TapUi(game.Game.Find("HintButton"));
        Assert.True(overlay.IsShowing);

        // The video pays in the frame after a move is made (committed past the video, as a tap would be): the
        // answer for where the board comes to rest is on its way, and play goes on meanwhile.
        game.Host.Tap(overlay.CloseControl.GetComponent<UiRect>()!.ScreenRect.Center);
        game.Host.Step();
        CommitNow(game, solution[0]);
        game.Host.Step();
        Assert.False(overlay.IsShowing);
        Assert.True(hint.Thinking);
        Assert.True(hint.Paid);
        Assert.All(hint.dots, d => Assert.True(d.SceneObject.ActiveInHierarchy));
        Assert.False(hint.caption!.SceneObject.ActiveSelf);

        CommitNow(game, solution[1]);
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
