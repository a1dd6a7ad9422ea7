/*
 * Checks when ads load, show and retry, and what they do to the game clock, the reward callback
 * and the analytics. Started() brings a MAX_Manager up against a FakeAdNetwork; the tests then
 * mark formats as ready, request ads and deliver the network's callbacks by hand. Two kinds of
 * time are driven separately: Clock.Advance moves the wall clock that the capping uses, while Step
 * and StepSeconds run frames for delayed shows and retries. Results are read from the network's
 * show and load counts, Time.timeScale, the log and the analytics file.
 */
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Content.Player;
using Spawnfield.Game.Controls;
using Spawnfield.Game.Events;
using Spawnfield.Game.Services;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Game.Tests.Services;

public sealed class AdManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the world and the network
    /// start fresh and Dispose runs after each one.
    /// </summary>
    private readonly ServicesWorld _world = new();
    private readonly FakeAdNetwork _net = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Start runs, Init starts the service, the service reports ready, and the scheduled first loads have gone out.</summary>
    private MAX_Manager Started(string mrecID = "")
    {
        MAX_Manager ads = _world.AddAdManager(_net, mrecID);
        // One frame has to pass before Init so that the component's Start has run.
        _world.Host.Step();
        ads.Init();
        _net.CompleteInitialization();
        _world.Host.StepSeconds(2f);
        return ads;
    }

    [Fact]
    public void Interstitials_are_capped_from_Init_and_again_after_a_rewarded_ad_closes()
    {
        MAX_Manager ads = Started();
        _net.SetReady(AdFormat.Interstitial, true);

        ads.ShowInterstitial(false);
        // A granted request shows its ad about a second later, so waiting 2 seconds makes a count
        // of 0 mean refused and not merely pending.
        _world.Host.StepSeconds(2f);
        Assert.Equal(0, _net.ShowCount(AdFormat.Interstitial));

        // The capping counts from Init and lasts 30 seconds here.
        _world.Clock.Advance(TimeSpan.FromSeconds(30));
        ads.ShowInterstitial(false);
        _world.Host.StepSeconds(2f);
        Assert.Equal(1, _net.ShowCount(AdFormat.Interstitial));

        _net.SetReady(AdFormat.Rewarded, true);
        ads.ShowRewarded(() => { }, "Spin");
        _net.DeliverDisplayed(AdFormat.Rewarded);
        _net.DeliverHidden(AdFormat.Rewarded);

        // The ad is marked ready again, so a refusal at 29 seconds can only come from the capping.
        _net.SetReady(AdFormat.Interstitial, true);
        _world.Clock.Advance(TimeSpan.FromSeconds(29));
        ads.ShowInterstitial(false);
        _world.Host.StepSeconds(2f);
        Assert.Equal(1, _net.ShowCount(AdFormat.Interstitial));

        // 29 + 1 makes exactly 30 seconds, which is already enough: the limit itself counts as
        // passed.
        _world.Clock.Advance(TimeSpan.FromSeconds(1));
        ads.ShowInterstitial(false);
        _world.Host.StepSeconds(2f);
        Assert.Equal(2, _net.ShowCount(AdFormat.Interstitial));
    }

    [Fact]
    public void With_capping_0_every_request_with_a_ready_ad_shows_one_a_second_later()
    {
        // A capping of 0 lifts the wait after Init and between shows, leaving only the delay from
        // request to show.
        FirebaseRemoteData.SetInterAdsTime(0);
        MAX_Manager ads = Started();
        for (int i = 1; i <= 2; i++)
        {
            _net.SetReady(AdFormat.Interstitial, true);
            ads.ShowInterstitial(false);
            // Four frames make one second, so after 3 frames (0.75 s) the ad is still pending and
            // the fourth shows it.
            _world.Host.Step(3);
            Assert.Equal(i - 1, _net.ShowCount(AdFormat.Interstitial));
            _world.Host.Step(1);
            Assert.Equal(i, _net.ShowCount(AdFormat.Interstitial));
        }
    }

    /// <summary>
    /// Each failure in a row doubles the wait up to 64 seconds. The full-screen formats begin at 2
    /// and the banner formats at 1, so a third failure waits 8 seconds for an interstitial but 4
    /// for a banner.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, new[] { 2, 4, 8, 16, 32, 64, 64, 64 })]
    [InlineData(AdFormat.Rewarded, new[] { 2, 4, 8, 16, 32, 64, 64 })]
    [InlineData(AdFormat.AppOpen, new[] { 2, 4, 8, 16, 32, 64, 64 })]
    [InlineData(AdFormat.Banner, new[] { 1, 2, 4, 8, 16, 32, 64, 64 })]
    [InlineData(AdFormat.MRec, new[] { 1, 2, 4, 8, 16, 32, 64, 64 })]
    public void Failed_loads_retry_after_a_doubling_delay_that_stays_at_64_seconds(AdFormat format, int[] delays)
    {
        Started(mrecID: "mrec");
        foreach (int delay in delays)
        {
            int loads = _net.LoadCount(format);
            _net.DeliverLoadFailed(format, AdErrorCode.NoFill);
            int frames = delay * 4;
            // Stops one frame short of the delay, then steps once more, which pins the retry to
            // its exact frame: a delay of 8 seconds is 31 + 1 frames.
            _world.Host.Step(frames - 1);
            Assert.Equal(loads, _net.LoadCount(format));
            _world.Host.Step(1);
            Assert.Equal(loads + 1, _net.LoadCount(format));
        }

        // A success resets the count: the next failure waits the shortest delay again.
        _net.DeliverLoaded(format);
        int before = _net.LoadCount(format);
        _net.DeliverLoadFailed(format, AdErrorCode.NoFill);
        // For an interstitial this is 8 frames, far fewer than the 256 that a wait of 64 seconds
        // would take, so a count that was not reset would fail here.
        _world.Host.Step(delays[0] * 4);
        Assert.Equal(before + 1, _net.LoadCount(format));
    }

    [Fact]
    public void The_app_open_ad_never_shows_on_the_first_launch_until_the_app_has_been_in_the_background()
    {
        FirebaseRemoteData.SetUseOpenAds(true);
        MAX_Manager ads = Started();
        // The property holds the number of earlier launches, while the stored value already
        // includes this one: 0 against 1.
        Assert.Equal(0, ads.OpenGameCount);
        Assert.Equal(1, PlayerPrefs.GetInt(AdsManager.OPEN_GAME_COUNT_KEY));
        _net.SetReady(AdFormat.AppOpen, true);

        // The switch is on and an ad is ready, so only the first launch can be holding it back.
        ads.ShowAOA(null, false);
        Assert.Equal(0, _net.ShowCount(AdFormat.AppOpen));

        // Back within the capping time: nothing.
        Application.SetFocus(false);
        _world.Clock.Advance(TimeSpan.FromSeconds(10));
        Application.SetFocus(true);
        Assert.Equal(0, _net.ShowCount(AdFormat.AppOpen));

        // The second absence lasts 30 seconds by itself, which meets the capping. Both absences
        // are counted, hence 2 below, though only this one shows an ad.
        Application.SetFocus(false);
        _world.Clock.Advance(TimeSpan.FromSeconds(30));
        Application.SetFocus(true);
        Assert.Equal(2, ads.onPauseCount);
        Assert.Equal(1, _net.ShowCount(AdFormat.AppOpen));
        Assert.True(ads.aoaShowing);

        _net.DeliverHidden(AdFormat.AppOpen);
        Assert.False(ads.aoaShowing);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void On_a_later_launch_the_loading_sequence_shows_the_app_open_ad_when_the_switch_is_on(bool remoteSwitch, int shows)
    {
        // The count must be stored before the manager starts, since it is read then; 3 makes this
        // a later launch.
        _world.Prefs.SetInt(AdsManager.OPEN_GAME_COUNT_KEY, 3);
        FirebaseRemoteData.SetUseOpenAds(remoteSwitch);
        MAX_Manager ads = Started();
        Assert.Equal(3, ads.OpenGameCount);
        _net.SetReady(AdFormat.AppOpen, true);

        ads.ShowAOA(null, false);
        // The repeated request must not add a second show: the count stays at 1 with the switch on
        // and at 0 with it off.
        ads.ShowAOA(null, false);
        Assert.Equal(shows, _net.ShowCount(AdFormat.AppOpen));
    }

    [Fact]
    public void A_rewarded_request_without_a_ready_ad_keeps_the_previous_request_and_grants_nothing()
    {
        MAX_Manager ads = Started();
        int first = 0, second = 0, noAds = 0;
        // Kept in a variable so that Assert.Same can later compare the very same delegate.
        Action firstGrant = () => first++;
        _net.SetReady(AdFormat.Rewarded, true);
        ads.ShowRewarded(firstGrant, "Spin");
        _net.DeliverReward();
        Assert.Equal(1, first);

        // No ad is ready for either request. The first has no fallback and does nothing visible;
        // the second runs its fallback once, which gives noAds = 1.
        ads.ShowRewarded(() => second++, "Revive");
        ads.ShowRewarded(() => second++, "Revive", () => noAds++);
        _world.Host.StepSeconds(2f);

        // Callback and placement are replaced only by a request that can show its ad. Otherwise a
        // refused "Revive" would take over the reward belonging to the "Spin" ad.
        Assert.Same(firstGrant, ads.callbackReward);
        Assert.Equal("Spin", ads.placement);
        Assert.Equal(0, second);
        Assert.Equal(1, noAds);
        Assert.Equal(1, _net.ShowCount(AdFormat.Rewarded));
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, false)]
    [InlineData(AdFormat.Interstitial, true)]
    [InlineData(AdFormat.Rewarded, false)]
    [InlineData(AdFormat.Rewarded, true)]
    public void The_game_clock_stands_still_while_a_full_screen_ad_shows(AdFormat format, bool displayFails)
    {
        // Without this the capping would refuse an interstitial so soon after Init.
        FirebaseRemoteData.SetInterAdsTime(0);
        MAX_Manager ads = Started();
        _net.SetReady(format, true);
        if (format == AdFormat.Rewarded)
        {
            ads.ShowRewarded(() => { }, "Reload");
        }
        else
        {
            ads.ShowInterstitial(false);
            // An interstitial needs this second before it shows, while a rewarded ad shows within
            // the call itself.
            _world.Host.StepSeconds(1f);
        }
        Assert.Equal(1, _net.ShowCount(format));

        if (displayFails)
        {
            // After a failed display the clock must run at 1 and a new load must go out at once.
            // No frame is stepped, so a load that waited for the retry delay would not be counted.
            int loads = _net.LoadCount(format);
            _net.DeliverDisplayFailed(format, AdErrorCode.DisplayFailed);
            Assert.Equal(1f, Time.timeScale);
            Assert.Equal(loads + 1, _net.LoadCount(format));
            return;
        }

        _net.DeliverDisplayed(format);
        Assert.Equal(0f, Time.timeScale);
        float gameTime = Time.time;
        // Frames keep running for 3 seconds, but with a time scale of 0 they add nothing to
        // Time.time.
        _world.Host.StepSeconds(3f);
        Assert.Equal(gameTime, Time.time);

        _net.DeliverHidden(format);
        Assert.Equal(1f, Time.timeScale);
        // Restoring the scale does not move the time by itself; a frame has to pass before
        // Time.time grows.
        _world.Host.Step();
        Assert.True(Time.time > gameTime);
    }

    [Fact]
    public void An_ad_closing_while_the_pause_menu_is_open_leaves_the_game_paused_until_the_menu_resumes()
    {
        MAX_Manager ads = Started();
        PauseMenu menu = PauseMenuBuilder.Build(Ui.Canvas("Menu"));
        _world.Host.Step();
        // The menu pauses the game before the ad does, so two things hold the clock still at once.
        menu.Open();
        _net.SetReady(AdFormat.Rewarded, true);
        ads.ShowRewarded(() => { }, "Reload");
        _net.DeliverDisplayed(AdFormat.Rewarded);
        _net.DeliverHidden(AdFormat.Rewarded);

        // The closing ad gives up only its own hold. Setting the scale straight to 1 would let the
        // game run behind the open menu.
        Assert.Equal(0f, Time.timeScale);
        float gameTime = Time.time;
        _world.Host.StepSeconds(1f);
        Assert.Equal(gameTime, Time.time);

        menu.Resume();
        Assert.Equal(1f, Time.timeScale);
        _world.Host.Step();
        Assert.True(Time.time > gameTime);
    }

    [Fact]
    public void Ad_steps_and_revenue_reach_analytics_and_attribution()
    {
        MAX_Manager ads = Started();
        _net.SetReady(AdFormat.Rewarded, true);
        ads.OnRewardedOffer("Buymap");
        ads.ShowRewarded(() => { }, "Buymap");
        _net.DeliverDisplayed(AdFormat.Rewarded, "Buymap");
        _net.DeliverRevenuePaid(AdFormat.Rewarded, 0.0125, "NetA", "Buymap");
        // The numeric error code ends up in the event text as "FailToLoad_204".
        _net.DeliverLoadFailed(AdFormat.Interstitial, 204);

        Assert.True(_world.Runtime.Log.Contains("FIREBASE EVENT : ad_inter_fail / paramKey:errormsg / paramValue:FailToLoad_204"));
        Assert.True(_world.Runtime.Log.Contains("FIREBASE EVENT : ads_reward_show / paramKey:placement / paramValue:Buymap"));
        List<string> lines = [.. File.ReadAllLines(_world.AnalyticsFile)];
        // Assert.Single matters for revenue: one paid callback has to give exactly one impression
        // and one attribution line, as a duplicate would count the 0.0125 twice.
        string impression = Assert.Single(lines, l => l.Contains("\"name\":\"ad_impression\"", StringComparison.Ordinal));
        // The order and the names of the parameters are part of the check. Here ad_unit_name
        // carries "rewarded" and ad_format carries the placement "Buymap".
        Assert.Contains("\"parameters\":{\"ad_platform\":\"AppLovin\",\"ad_source\":\"NetA\",\"ad_unit_name\":\"rewarded\",\"ad_format\":\"Buymap\",\"value\":0.0125,\"currency\":\"USD\"}", impression, StringComparison.Ordinal);
        string revenue = Assert.Single(lines, l => l.Contains("\"name\":\"ad_revenue\"", StringComparison.Ordinal));
        Assert.Contains("\"source\":\"attribution\"", revenue, StringComparison.Ordinal);
        Assert.Contains("\"ad_unit_name\":\"rewarded\"", revenue, StringComparison.Ordinal);
        Assert.Contains(lines, l => l.Contains("\"name\":\"af_rewarded_available\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_break_offer_is_published_only_once_the_interstitial_capping_has_passed()
    {
        MAX_Manager ads = Started();
        var offers = new OfferCounter();
        HGEventManager.AddListener(offers);

        // No interstitial was marked ready in this test, so the offer depends on the capping
        // alone: refused right after Init, published after 30 seconds.
        ads.ShowPoPUPInterstitial(false);
        Assert.Equal(0, offers.Count);
        _world.Clock.Advance(TimeSpan.FromSeconds(30));
        ads.ShowPoPUPInterstitial(false);
        Assert.Equal(1, offers.Count);
        // Publishing the offer only raises an event; it does not show an interstitial.
        Assert.Equal(0, _net.ShowCount(AdFormat.Interstitial));
    }

    private sealed class OfferCounter : HGEventListener<InGameEvent>
    {
        public int Count;

        public void OnHGEvent(InGameEvent eventType)
        {
            // InGameEvent carries several kinds, so the others are filtered out to keep them from
            // raising the count.
            if (eventType.EventType == InGameEventType.PopUpOffer)
                Count++;
        }
    }
}
