using Anvil;
using Zarvek;

public class AdUnlockTests
{
    [Fact]
    public void Only_the_tapped_ad_locked_hole_asks_for_its_video_and_only_once()
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        var ads = game.Game.InstallAdsManager();
        var tapped = game.Hole(PinFixture.AdHoleA);
        var other = game.Hole(PinFixture.AdHoleB);
        Assert.True(tapped.adIcon!.ActiveInHierarchy);
        Assert.True(other.adIcon!.ActiveInHierarchy);

        game.TapHole(PinFixture.AdHoleA);

        Assert.Equal(["ShowRewardedVideo"], ads.Requests);
        ads.PendingReward!.Invoke();
        Assert.False(tapped.adsLocked);
        Assert.False(tapped.adIcon.ActiveSelf);
        Assert.True(other.adsLocked);
        Assert.True(other.adIcon.ActiveInHierarchy);

        game.TapHole(PinFixture.AdHoleB);
        game.TapHole(PinFixture.AdHoleB);
        Assert.Equal(2, ads.Requests.Count);
    }

    [Fact]
    public void An_unlocked_ad_hole_takes_the_screw()
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        var ads = game.Game.InstallAdsManager();
        game.TapHole(PinFixture.AdHoleA);
        ads.PendingReward!.Invoke();

        game.Move(PinFixture.LoneScrew, PinFixture.AdHoleA);

        Assert.Same(game.Hole(PinFixture.AdHoleA), game.Screw(PinFixture.LoneScrew).BoardScrewHole);
    }
}
