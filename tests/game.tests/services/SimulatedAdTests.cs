/*
 * Drives the game's ad manager against a simulated ad network inside a headless services world,
 * checking loading, showing, closing, clicking and rewarding. Started wires network and manager
 * together; a test then steps the host until an ad is ready, shows it through the manager and
 * inspects it through the network's CurrentAd. An open full-screen ad is seen from outside as a
 * time scale of 0, which goes back to 1 once the ad is gone. The settings test stands apart: it
 * writes a settings file and reads it back without starting any ads.
 */
using System.Numerics;
using Spawnfield.Game.Services;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Game.Tests.Services;

public sealed class SimulatedAdTests : IDisposable
{
    /// <summary>
    /// One Step is a tenth of a second, and the waits in the tests are counted from that. xUnit
    /// builds a new instance for every case, so no case inherits another's world.
    /// </summary>
    private readonly ServicesWorld _world = new(frameTime: 0.1f);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The order matters: the network is installed before the manager is added, because the manager
    /// is handed AdMediation.Network, and a frame runs before Init. With the default settings here
    /// loads succeed and take exactly half a second, so chance plays no part in readiness.
    /// </summary>
    private (MAX_Manager Ads, SimulatedAdNetwork Net) Started(SimulatedAdSettings? settings = null)
    {
        var net = new SimulatedAdNetwork(
            settings ?? new SimulatedAdSettings { FillRate = 1, LoadErrorRate = 0, DisplayFailureRate = 0, MinLoadSeconds = 0.5, MaxLoadSeconds = 0.5 },
            _world.Runtime.Random, _world.Runtime.Time);
        AdMediation.Use(net);
        MAX_Manager ads = _world.AddAdManager(AdMediation.Network);
        _world.Host.Step();
        ads.Init();
        return (ads, net);
    }

    /// <summary>
    /// Closing is allowed in both cases, but the grant depends on the time watched: 5 s earns
    /// nothing, while 15.5 s passes the 15 s that the settings test shows as the default length.
    /// </summary>
    [Theory]
    [InlineData(5.0, 0)]
    [InlineData(15.5, 1)]
    public void A_rewarded_ad_grants_only_when_watched_to_the_end(double watchSeconds, int grants)
    {
        (MAX_Manager ads, SimulatedAdNetwork net) = Started();
        Assert.True(_world.Host.StepUntil(() => net.IsRewardedAdReady("rewarded")));
        int granted = 0;
        ads.ShowRewarded(() => granted++, "Revive");
        Assert.True(_world.Host.StepUntil(() => Time.timeScale == 0f));
        Assert.Equal(AdFormat.Rewarded, net.CurrentAd?.Format);

        _world.Host.StepSeconds((float)watchSeconds);
        Assert.Equal(grants, granted);
        ShownAd shown = net.CurrentAd!;
        Assert.True(shown.CanClose);
        // Ten units in from the rectangle's corner lands on the close button. A true result means
        // the ad took the press.
        Assert.True(net.Click(new Vector2(shown.CloseButtonRect.x + 10, shown.CloseButtonRect.y + 10)));
        _world.Host.Step();

        Assert.Null(net.CurrentAd);
        Assert.Equal(1f, Time.timeScale);
        // Counted again after closing, so that a grant paid on close, or paid twice, would show.
        Assert.Equal(grants, granted);
    }

    [Fact]
    public void Clicks_in_a_full_screen_ads_first_half_second_are_swallowed_and_never_count_as_ad_clicks()
    {
        (MAX_Manager ads, SimulatedAdNetwork net) = Started();
        Assert.True(_world.Host.StepUntil(() => net.IsRewardedAdReady("rewarded")));
        int clicks = 0;
        net.Callbacks(AdFormat.Rewarded).OnAdClicked += _ => clicks++;
        ads.ShowRewarded(() => { }, "Revive");
        Assert.True(_world.Host.StepUntil(() => net.CurrentAd is not null));
        ShownAd shown = net.CurrentAd!;
        var middle = new Vector2(960f, 540f);

        // Still the press meant for the menu under it: taken by the ad, and nothing more.
        Assert.False(shown.AcceptsPresses);
        Assert.True(net.Click(middle));
        // Two frames bring the ad to about 0.2 s, still inside the guarded half second. The later
        // single frame and the 0.3 s wait take it to about 0.6 s, where the same press counts.
        _world.Host.Step(2);
        Assert.False(shown.AcceptsPresses);
        Assert.True(net.Click(middle));
        _world.Host.Step();
        Assert.Equal(0, clicks);

        _world.Host.StepSeconds(0.3f);
        Assert.True(shown.AcceptsPresses);
        Assert.True(net.Click(middle));
        _world.Host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_count_down_and_pays_for_its_impression()
    {
        FirebaseRemoteData.SetInterAdsTime(0);
        (MAX_Manager ads, SimulatedAdNetwork net) = Started();
        Assert.True(_world.Host.StepUntil(() => net.IsInterstitialReady("inter")));
        ads.ShowInterstitial(false);
        Assert.True(_world.Host.StepUntil(() => Time.timeScale == 0f));

        // Refused while the count-down runs; the 5.1 s wait below is just long enough for the same
        // call to succeed.
        Assert.False(net.CloseAd());
        _world.Host.StepSeconds(5.1f);
        Assert.True(net.CloseAd());
        _world.Host.Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(net.RevenuePaid > 0);
        Assert.Contains(File.ReadAllLines(_world.AnalyticsFile), l => l.Contains("\"name\":\"ad_impression\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// A rate of 7 falls back to the default 0.9 and is not clamped to 1. Text in place of a
    /// number, or no ads section, ends in the same defaults.
    /// </summary>
    [Theory]
    [InlineData("""{ "ads": { "fillRate": 0.25, "rewardedSeconds": 20, "autoClose": true } }""", 0.25, 20.0, true)]
    [InlineData("""{ "ads": { "fillRate": 7 } }""", 0.9, 15.0, false)]
    [InlineData("""{ "ads": { "fillRate": "most" } }""", 0.9, 15.0, false)]
    [InlineData("""{ "other": 1 }""", 0.9, 15.0, false)]
    public void Ad_settings_come_from_the_settings_file_with_defaults_for_what_is_missing_or_malformed(string settings, double fill, double rewardedSeconds, bool autoClose)
    {
        // WriteAllText does not create missing folders, so the directory has to exist first.
        Directory.CreateDirectory(_world.Folders.ConfigDir);
        File.WriteAllText(_world.Folders.SettingsFile, settings);

        SimulatedAdSettings read = SimulatedAdSettings.FromSettings(_world.Folders);

        Assert.Equal(fill, read.FillRate);
        Assert.Equal(rewardedSeconds, read.RewardedSeconds);
        Assert.Equal(autoClose, read.AutoClose);
    }

    [Fact]
    public void Loads_that_never_fill_fail_with_the_no_fill_code_and_keep_retrying()
    {
        (MAX_Manager ads, SimulatedAdNetwork net) = Started(new SimulatedAdSettings { FillRate = 0, LoadErrorRate = 0, MinLoadSeconds = 0.5, MaxLoadSeconds = 0.5 });
        var codes = new List<int>();
        net.Callbacks(AdFormat.Interstitial).OnAdLoadFailed += (_, code) => codes.Add(code);
        // Ten seconds leave room for several half-second loads with the waits between them. Two
        // failures are the least that proves a retry, since the first load alone gives one.
        _world.Host.StepSeconds(10f);
        Assert.True(codes.Count >= 2);
        Assert.All(codes, c => Assert.Equal(AdErrorCode.NoFill, c));
        Assert.True(ads.interstitialRetryAttempt >= 2);
        Assert.False(net.IsInterstitialReady("inter"));
    }
}
