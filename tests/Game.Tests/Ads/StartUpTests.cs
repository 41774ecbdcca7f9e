/*
 * Covers the ad manager's life from its first frame: choosing unit ids, initialising both
 * networks, preloading by device memory and keeping a single instance across scenes. Ids and
 * priority are in place after one frame, the networks are initialised shortly after, and the
 * preloads follow as delayed calls. Tests therefore stop the clock at different points, either
 * with a few steps or with StartUp, to look between these stages. The static MyAdsManager.instance
 * links the tests on duplicates and lookup.
 */
using Anvil;

namespace Game.Tests.Ads;

public sealed class StartUpTests
{
    /// <summary>
    /// The limit is inclusive: 2048 MB still gets the "-2gb" units, and 2049 MB gets the ordinary
    /// ones. Only banner, interstitial and rewarded differ between the rows; the rectangle and
    /// app-open ids are the same for both.
    /// </summary>
    [Theory]
    [InlineData(2048, "zarvek-live/banner-2gb", "zarvek-live/interstitial-2gb", "zarvek-live/rewarded-2gb")]
    [InlineData(2049, "zarvek-live/banner", "zarvek-live/interstitial", "zarvek-live/rewarded")]
    public void Live_ids_follow_the_2048_MB_threshold_and_the_partner_runs_without_test_mode(int memory, string banner, string interstitial, string rewarded)
    {
        using var ads = new AdsTestGame(memory, s => s.AdType = AdsType.LiveAds);
        // One frame is enough for the ids to be set; the partner's state is read only after the
        // full start-up.
        ads.Host.Step();
        var m = ads.Manager;

        Assert.Equal((banner, interstitial, rewarded), (m.admobBannerId, m.admobInterstitalId, m.admobRewardedId));
        Assert.Equal(m.admobRewardedInterstitialId, m.rewardedInterstitalId);
        Assert.Equal(("zarvek-live/rect-banner", "zarvek-live/app-open", ""), (m.admobRectBannerId, m.admobAppOpenId, m.appID));
        ads.StartUp();
        Assert.True(ads.Platform.Partner.Initialized);
        Assert.False(ads.Platform.Partner.TestMode);
        Assert.Equal("zarvek-partner-game", ads.Platform.Partner.GameId);
    }

    [Fact]
    public void Test_mode_installs_the_published_sample_units_and_the_partner_test_mode()
    {
        // No settings are passed, so the default ad type is what selects the sample units.
        using var ads = new AdsTestGame();
        ads.StartUp();
        var m = ads.Manager;

        Assert.Equal("ca-app-pub-3940256099942544~3347511713", m.appID);
        Assert.Equal("ca-app-pub-3940256099942544/1033173712", m.admobInterstitalId);
        Assert.Equal("ca-app-pub-3940256099942544/6300978111", m.admobBannerId);
        // The rectangle has no sample unit of its own and shares the banner's.
        Assert.Equal(m.admobBannerId, m.admobRectBannerId);
        Assert.Equal("ca-app-pub-3940256099942544/5224354917", m.admobRewardedId);
        Assert.Equal("ca-app-pub-3940256099942544/5354046379", m.admobRewardedInterstitialId);
        Assert.Equal("ca-app-pub-3940256099942544/9257395921", m.admobAppOpenId);
        Assert.Equal(("Interstitial_Android", "Rewarded_Android"), (m.partnerInterstitalId, m.partnerRewardedId));
        Assert.True(ads.Platform.Partner.TestMode);
        Assert.Equal(1, ads.Count("Initialized"));
    }

    /// <summary>
    /// The limit is exclusive: 3072 MB loads only the rewarded ad, so 1 ad is alive, while 3073 MB
    /// adds the interstitial, making 1 + 1 = 2.
    /// </summary>
    [Theory]
    [InlineData(3072, 0)]
    [InlineData(3073, 1)]
    public void Only_devices_above_3072_MB_preload_an_interstitial_while_every_device_preloads_a_rewarded_ad(int memory, int interstitialLoads)
    {
        using var ads = new AdsTestGame(memory);
        ads.StartUp();

        Assert.Equal(interstitialLoads, ads.Count("Loading interstitial ad."));
        Assert.Equal(1, ads.Count("Loading rewarded ad."));
        Assert.Equal(0, ads.Count("Loading banner ad."));
        // The partner is initialised at start-up but loads nothing by itself; tests that need a
        // partner ad must load it.
        Assert.Empty(ads.Platform.Partner.Loaded);
        Assert.Equal(1 + interstitialLoads, ads.Platform.LiveAdCount);
    }

    [Fact]
    public void The_start_up_steps_are_spread_over_real_time_and_go_on_while_the_time_scale_is_0()
    {
        using var ads = new AdsTestGame(4096);
        // Stopped before the first frame, so whatever still advances below runs on real time.
        ads.Engine.Time.TimeScale = 0;
        ads.Host.Step();
        Assert.Same(ads.Manager, MyAdsManager.instance);
        Assert.Equal(0, ads.Count("Initialized"));

        ads.Host.StepSeconds(0.1f);
        Assert.True(ads.Platform.Partner.Initialized);
        ads.Host.StepSeconds(1.5f);
        // The delayed loads are scheduled calls on scaled time: they wait for the clock.
        Assert.Equal(0, ads.Count("Loading rewarded ad."));
        // Once scaled time moves again the waiting loads come due within 0.6 s, which shows they
        // were held back and not dropped.
        ads.Engine.Time.TimeScale = 1;
        ads.Host.StepSeconds(0.6f);
        Assert.Equal(1, ads.Count("Loading rewarded ad."));
    }

    [Fact]
    public void An_initialisation_answer_that_arrives_after_the_manager_is_gone_writes_nothing()
    {
        using var ads = new AdsTestGame();
        ads.Host.StepSeconds(0.15f); // both networks asked to initialise; the primary answers after the latency
        Assert.True(ads.Platform.Partner.Initialized);

        // Destroyed between the request and its answer, so the callback arrives for a manager that
        // no longer exists.
        ads.Manager.SceneObject.Destroy();
        ads.Host.StepSeconds(0.5f);

        Assert.Equal(0, ads.Count("Initialized"));
    }

    [Fact]
    public void A_manager_in_a_later_scene_destroys_itself_and_the_first_one_lives_on()
    {
        using var ads = new AdsTestGame();
        ads.StartUp();
        ads.Host.Register("Later", _ => new SceneObject(ads.Engine, "Second").AddComponent<MyAdsManager>());

        ads.Engine.Scenes.Load("Later");
        // Gives the load and the second manager's own start time to run; the duplicate removes its
        // whole scene object, not just the component.
        ads.Host.Step(3);

        Assert.Same(ads.Manager, MyAdsManager.instance);
        Assert.True(ads.Manager.IsAlive());
        Assert.Same(ads.Engine.Scenes.Persistent, ads.Manager.SceneObject.Scene);
        Assert.Null(ads.Engine.Find("Second"));
        // A count of 1 shows that the duplicate did not run the network start-up before it went.
        Assert.Equal(1, ads.Count("Initialized"));
    }

    [Fact]
    public void Instance_finds_a_manager_that_has_not_started_and_keeps_it_across_loads()
    {
        using var game = new GameTestHost();
        game.Host.Register("Plain", _ => new SceneObject(game.Engine, "Ads").AddComponent<MyAdsManager>());
        game.Host.LoadScene("Plain");
        // Loading the scene alone does not fill the static field. The check also relies on no
        // manager from an earlier test being left there.
        Assert.Null(MyAdsManager.instance);

        // Unlike the field, the property searches the scene, stores what it finds and moves the
        // object to the scene that survives loads.
        var found = MyAdsManager.Instance;

        Assert.NotNull(found);
        Assert.Same(found, MyAdsManager.instance);
        Assert.Same(game.Engine.Scenes.Persistent, found!.SceneObject.Scene);
    }

    [Fact]
    public void Changing_the_priority_twice_restores_it()
    {
        using var ads = new AdsTestGame(settings: s => s.AdPriority = AdPriority.Partner);
        // The manager takes its priority from the settings during its first frame, so it is read
        // only after this step.
        ads.Host.Step();
        Assert.Equal(AdPriority.Partner, ads.Manager.adPriority);

        ads.Manager.ChangePriority();
        Assert.Equal(AdPriority.Admob, ads.Manager.adPriority);
        ads.Manager.ChangePriority();
        Assert.Equal(AdPriority.Partner, ads.Manager.adPriority);
    }
}
