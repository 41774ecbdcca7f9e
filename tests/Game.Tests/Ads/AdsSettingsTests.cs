/*
 * Tests how ads.json is created, read and repaired, and how its values steer the simulated ads.
 * Each test builds an AdsTestGame, with no file, with a given text or with changed settings, and
 * then looks at the file, the warnings and the settings in force. Bad content must cost no more
 * than one warning: an unparsable file is set aside whole, while a bad value in a readable file
 * only falls back to its own default.
 */
using System.Text.Json;
using AdStandIns;
using Anvil;

namespace Game.Tests.Ads;

public sealed class AdsSettingsTests
{
    [Fact]
    public void The_first_start_writes_ads_json_with_the_defaults()
    {
        using var ads = new AdsTestGame();

        using var json = JsonDocument.Parse(File.ReadAllText(ads.SettingsPath));
        var root = json.RootElement;
        Assert.Equal(0.3, root.GetProperty("latencySeconds").GetDouble());
        foreach (var format in Enum.GetValues<AdFormat>())
        {
            // Lowers just the first letter to get the JSON key, so PartnerRewarded is looked up as
            // partnerRewarded.
            var key = char.ToLowerInvariant(format.ToString()[0]) + format.ToString()[1..];
            Assert.Equal(1.0, root.GetProperty("fillRate").GetProperty(key).GetDouble());
        }
        Assert.Equal("none", root.GetProperty("failure").GetString());
        Assert.True(root.GetProperty("networkReachable").GetBoolean());
        Assert.Equal("TestAds", root.GetProperty("adType").GetString());
        Assert.Equal("Admob", root.GetProperty("adPriority").GetString());
        Assert.Empty(ads.Game.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_file_that_cannot_be_parsed_is_kept_as_ads_json_bad_with_one_warning_and_defaults()
    {
        using var ads = new AdsTestGame(adsJson: "{ \"latencySeconds\": 0.1,");

        Assert.Equal("{ \"latencySeconds\": 0.1,", File.ReadAllText(ads.SettingsPath + ".bad"));
        var warning = Assert.Single(ads.Game.Lines(LogLevel.Warning));
        Assert.StartsWith("ads.json could not be parsed", warning);
        Assert.Equal(0.3, ads.Platform.Settings.LatencySeconds);
        // The broken text lives on only in the .bad copy; a fresh file with the defaults has taken
        // its place.
        Assert.Equal(new AdsSettings().ToJson(), File.ReadAllText(ads.SettingsPath));
    }

    [Fact]
    public void Unknown_and_invalid_values_take_their_defaults_with_one_warning_and_valid_ones_apply()
    {
        using var ads = new AdsTestGame(adsJson: """
            {
                "latencySeconds": -1,
                "fillRate": { "banner": 2, "rewarded": 0.5, "video": 1 },
                "failure": "explode",
                "networkReachable": false,
                "adType": "LiveAds",
                "adPriority": 1,
                "colour": "blue"
            }
            """);
        var s = ads.Platform.Settings;

        var warning = Assert.Single(ads.Game.Lines(LogLevel.Warning));
        // Names the rejected keys in file order. A latency of -1 and a banner rate of 2 are out of
        // range, video is no format, explode no failure, 1 is not a priority name and colour is
        // unknown. The rewarded rate of 0.5, the network flag and LiveAds are valid, so they are
        // not listed and do apply.
        Assert.Equal("ads.json: unknown or invalid values, defaults used for: latencySeconds, fillRate.banner, fillRate.video, failure, adPriority, colour", warning);
        Assert.Equal((0.3, 1.0, 0.5, AdFailureKind.None), (s.LatencySeconds, s.FillRate(AdFormat.Banner), s.FillRate(AdFormat.Rewarded), s.Failure));
        Assert.False(ads.Engine.App.IsNetworkReachable);
        Assert.Equal((AdsType.LiveAds, AdPriority.Admob), (ads.Manager.adType, ads.Manager.adPriority));
    }

    [Fact]
    public void The_latency_and_the_fill_rate_shape_every_answer()
    {
        using var ads = new AdsTestGame(memoryMB: 2048, settings: s =>
        {
            s.LatencySeconds = 1;
            s.SetFillRate(AdFormat.Rewarded, 0);
            s.SetFillRate(AdFormat.PartnerRewarded, 0);
        });
        ads.Host.StepSeconds(0.3f);
        ads.Manager.LoadAdmobInterstitialAd();
        ads.Manager.LoadPartnerRewarded();

        // With a latency of 1 second nothing may be live 0.95 seconds after the requests, and the
        // answer is there at 1.05. Only the interstitial comes alive, because both rewarded
        // formats have a fill rate of 0.
        ads.Host.StepSeconds(0.95f);
        Assert.Equal(0, ads.Platform.LiveAdCount);
        ads.Host.StepSeconds(0.1f);
        Assert.Equal(1, ads.Platform.LiveAdCount);
        Assert.Contains("Error loading Ad Unit Rewarded_Android: NoFill - No fill for this placement.", ads.Game.Lines(LogLevel.Info));
    }
}
