/*
 * Covers what a tap does on holes locked behind a rewarded video: which hole asks, when it may ask
 * again, and how every active hole handles the same press. Some cases install a substitute ad
 * manager that records requests and lets the test grant the reward; others drive the scene's own
 * manager until a video suspends the engine. Presses are counted through the log, where each
 * active hole writes one "Outer area" line and a tapped ad hole adds its "Target layer" line. Tap
 * order matters, since later taps are compared with the line count of earlier ones.
 */
using Anvil;
using Zarvek;

public class AdUnlockTests
{
    [Fact]
    public void Only_the_tapped_ad_locked_hole_asks_and_a_request_that_found_no_video_asks_again_with_a_toast()
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        // This manager never puts a video on screen; the test grants the reward itself.
        var ads = game.Game.InstallAdsManager();
        var tapped = game.Hole(PinFixture.AdHoleA);
        var other = game.Hole(PinFixture.AdHoleB);
        Assert.True(tapped.adIcon!.ActiveInHierarchy);
        Assert.True(other.adIcon!.ActiveInHierarchy);

        game.TapHole(PinFixture.AdHoleA);

        Assert.Equal(["ShowRewardedVideo"], ads.Requests);
        Assert.Equal(Toast.NoVideo, Toast.For(game.Engine)?.Showing);
        // Granting the reward by hand runs the callback that the tap left behind; it must unlock
        // the tapped hole and no other.
        ads.PendingReward!.Invoke();
        Assert.False(tapped.adsLocked);
        Assert.False(tapped.adIcon.ActiveSelf);
        Assert.True(other.adsLocked);
        Assert.True(other.adIcon.ActiveInHierarchy);

        game.TapHole(PinFixture.AdHoleB);
        game.TapHole(PinFixture.AdHoleB);
        // One request came from the first hole and two from the second: a request that found no
        // video does not use up the hole's chance to ask.
        Assert.Equal(3, ads.Requests.Count);
        // The extra tenth of a second takes the clock past the toast's end. The toast object
        // stays, and just its text is cleared.
        game.Host.StepSeconds(Toast.Seconds + 0.1f);
        Assert.Null(Toast.For(game.Engine)!.Showing);
    }

    [Fact]
    public void A_hole_asks_again_after_a_request_that_found_no_video_and_no_more_once_one_showed()
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        // The scene's own ad manager, started up, asking the partner network first: it has nothing loaded yet.
        game.Host.StepSeconds(2f);
        var ads = MyAdsManager.instance!;
        ads.adPriority = AdPriority.Partner;
        var hole = game.Hole(PinFixture.AdHoleA);

        game.TapHole(PinFixture.AdHoleA);
        Assert.False(game.Engine.Suspension.IsSuspended);
        Assert.Equal(Toast.NoVideo, Toast.For(game.Engine)?.Showing);

        // The failed show loaded a video meanwhile: the next tap asks again and it plays; the player skips it.
        game.Host.StepSeconds(2f);
        game.TapHole(PinFixture.AdHoleA);
        Assert.True(game.Engine.Suspension.IsSuspended, "no video went on screen");
        // The video closes without a reward, so the hole stays locked although its request did
        // show something.
        Game.Tests.Ads.AdsTestGame.CloseOverlay(game.Host);
        Assert.True(hole.adsLocked);
        // Read after the shown video, so the next tap must leave this number unchanged.
        int requests = ads.Requests.Count;

        game.TapHole(PinFixture.AdHoleA);

        Assert.Equal(requests, ads.Requests.Count);
        Assert.False(game.Engine.Suspension.IsSuspended);
    }

    [Fact]
    public void Every_active_hole_handles_each_press_once_with_its_line()
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        // Counts the holes of both lists that are enabled and active in the scene, as these are
        // the ones expected to react to a press.
        int active = 0;
        foreach (var list in (List<BoardScrewHole>[])[game.Board.boardScrewHoles, game.Board.adScrewHoles])
            foreach (var hole in list) if (hole.IsActiveAndEnabled) active++;
        // Guards against a fixture with too few holes, where a line per hole would prove little.
        Assert.True(active > 2);
        // Counts from the start of the log, so totals grow with each tap: after two taps it is
        // twice the number of active holes.
        int OuterAreaLines() => game.Game.Lines(LogLevel.Info).FindAll(l => l == "Outer area").Count;

        game.TapHole(PinFixture.FreeHole);
        Assert.Equal(active, OuterAreaLines());
        game.TapHole(PinFixture.FreeHole);
        Assert.Equal(2 * active, OuterAreaLines());

        // The tapped ad hole's own line comes after the lines of the holes before it and its own.
        game.Game.InstallAdsManager();
        int before = game.Game.Lines(LogLevel.Info).Count;
        game.TapHole(PinFixture.AdHoleA);
        var tap = game.Game.Lines(LogLevel.Info)[before..].FindAll(l => l is "Outer area" or "Target layer 'Hole' clicked!");
        // Becomes the number of active holes ahead of the tapped one. With two ahead, entries 0
        // and 1 are their lines, entry 2 is the tapped hole's "Outer area" and entry 3 its "Target
        // layer" line, hence the index tappedAt + 1.
        int tappedAt = 0;
        for (int i = 0; i < PinFixture.AdHoleA; i++) if (game.Hole(i).IsActiveAndEnabled) tappedAt++;
        Assert.Equal(active + 1, tap.Count);
        Assert.Equal("Target layer 'Hole' clicked!", tap[tappedAt + 1]);    }

    [Fact]
    public void A_press_whose_video_changes_the_objects_midway_still_reaches_every_hole_once_in_order()
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        game.Host.StepSeconds(2f);
        MyAdsManager.instance!.adPriority = AdPriority.Partner;
        int OuterAreaLines() => game.Game.Lines(LogLevel.Info).FindAll(l => l == "Outer area").Count;
        // Two taps that find no video yet, so the holes are handled alike from a kept reading.
        game.TapHole(PinFixture.AdHoleA);
        // No video was found, so this first tap gives the plain count of one line per active hole.
        int active = OuterAreaLines();
        game.TapHole(PinFixture.FreeHole);
        Assert.Equal(2 * active, OuterAreaLines());
        // Gives the network time to load the video that the failed request asked for.
        game.Host.StepSeconds(2f);

        int before = game.Game.Lines(LogLevel.Info).Count;
        game.TapHole(PinFixture.AdHoleA);
        Assert.True(game.Engine.Suspension.IsSuspended, "no video went on screen");
        var tap = game.Game.Lines(LogLevel.Info)[before..].FindAll(l => l is "Outer area" or "Target layer 'Hole' clicked!");
        int tappedAt = 0;
        for (int i = 0; i < PinFixture.AdHoleA; i++) if (game.Hole(i).IsActiveAndEnabled) tappedAt++;
        // The video suspends the engine in the middle of the press, yet the holes after the tapped
        // one must still write their lines: one per active hole, plus the target line.
        Assert.Equal(active + 1, tap.Count);
        Assert.Equal("Target layer 'Hole' clicked!", tap[tappedAt + 1]);

        // The pointer came up under the video, which the holes never saw: the first tap after it still reaches every hole.
        Game.Tests.Ads.AdsTestGame.CloseOverlay(game.Host);
        // A new baseline, so that lines written during the video press do not count towards the
        // taps after it.
        int afterVideo = OuterAreaLines();
        game.TapHole(PinFixture.FreeHole);
        Assert.Equal(afterVideo + active, OuterAreaLines());
        game.TapHole(PinFixture.FreeHole);
        Assert.Equal(afterVideo + 2 * active, OuterAreaLines());
    }

    /// <summary>A change to the holes between two taps is seen by the second tap, whatever the first one kept of them.</summary>
    [Theory]
    [InlineData("badge hidden", PinFixture.AdHoleA, 0, 0)]
    [InlineData("badge moved last", PinFixture.AdHoleA, 0, 0)]
    [InlineData("layer changed", PinFixture.AdHoleA, 0, 0)]
    [InlineData("badge on the free hole", PinFixture.FreeHole, 0, 1)]
    [InlineData("free hole deactivated", PinFixture.AdHoleA, -1, 1)]
    [InlineData("free hole disabled", PinFixture.AdHoleA, -1, 1)]
    [InlineData("free hole destroyed", PinFixture.AdHoleA, -1, 1)]
    public void A_tap_sees_the_holes_as_they_are_after_a_change_since_the_last_tap(string change, int tapped, int lineChange, int requests)
    {
        // The parameter lineChange is how many more "Outer area" lines the second tap writes than
        // the first, and requests is how many videos it asks for. With the free hole destroyed,
        // the tap on the ad hole writes one line fewer and still sends one request.
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        var ads = game.Game.InstallAdsManager();
        int OuterAreaLines() => game.Game.Lines(LogLevel.Info).FindAll(l => l == "Outer area").Count;
        game.TapHole(PinFixture.FreeHole);
        int active = OuterAreaLines();
        var adHole = game.Hole(PinFixture.AdHoleA);
        var free = game.Hole(PinFixture.FreeHole);
        // The badge case below shows child 0 of this hole, so the hole must have its badge
        // children.
        Assert.True(free.Transform.ChildCount > 1);

        switch (change)
        {
            // This change and the next two leave the hole enabled, so it still writes its "Outer
            // area" line, but the tap must no longer count as one on an ad hole.
            case "badge hidden": adHole.adIcon!.SetActive(false); break;
            case "badge moved last": adHole.adIcon!.Transform.SetAsLastSibling(); break;
            case "layer changed": adHole.SceneObject.Layer = 0; break;
            // Showing the first child is enough to make an ordinary hole ask for a video.
            case "badge on the free hole": free.Transform.GetChild(0).SceneObject.SetActive(true); break;
            case "free hole deactivated": free.SceneObject.SetActive(false); break;
            case "free hole disabled": free.Enabled = false; break;
            // A frame runs before the tap so that the destruction has taken effect.
            case "free hole destroyed": free.SceneObject.Destroy(); game.Host.Step(); break;
        }
        game.TapHole(tapped);

        // The log total includes the first tap, so subtracting its count leaves the lines of the
        // second.
        Assert.Equal(active + lineChange, OuterAreaLines() - active);
        Assert.Equal(requests, ads.Requests.Count);
        Assert.Equal(requests, game.Game.Lines(LogLevel.Info).FindAll(l => l == "Target layer 'Hole' clicked!").Count);
    }

    [Fact]
    public void An_unlocked_ad_hole_takes_the_screw()
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        var ads = game.Game.InstallAdsManager();
        game.TapHole(PinFixture.AdHoleA);
        // The reward exists only because the tap above made a request; without that tap there is
        // no callback to run.
        ads.PendingReward!.Invoke();

        game.Move(PinFixture.LoneScrew, PinFixture.AdHoleA);

        Assert.Same(game.Hole(PinFixture.AdHoleA), game.Screw(PinFixture.LoneScrew).BoardScrewHole);
    }
}
