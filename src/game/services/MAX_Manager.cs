/*
 * Connects an ad service's events to the inherited handlers and guards each request to show an ad.
 * Init subscribes to the service's start-up event and starts it; each format's Init method then
 * registers its handlers through Hook and creates or requests its ad. Reports come back through
 * small adapters that drop the arguments the handlers do not take. The full-screen formats check
 * timing or readiness before they show anything. Every subscription leaves an undo action in a
 * shared list, which OnDestroy runs.
 */
using Spawnfield.Game.Events;
using Spawnfield.Platform.Services;

namespace Spawnfield.Game.Services;

/// <summary>
/// The ad manager over the mediation service: it registers the callbacks of each format, loads and shows the
/// ads, and turns every report into the base class's handlers. The service is the running world's unless
/// <see cref="network"/> is set.
/// </summary>
public class MAX_Manager : AdsManager
{
    public string maxSdkKey = string.Empty;
    public string bannerID = string.Empty;
    public string interID = string.Empty;
    public string rewardedID = string.Empty;
    public string aoaID = string.Empty;

    /// <summary>Empty switches the medium rectangle off.</summary>
    public string mrecID = string.Empty;

    /// <summary>The mediation service; the running world's when left unset.</summary>
    public IAdNetwork? network;

    /// <summary>
    /// One undo action per registration, each closing over the very delegates and service objects
    /// it subscribed.
    /// </summary>
    private readonly List<Action> _unhook = [];
    private readonly HashSet<AdFormat> _hooked = [];
    private bool _sdkHooked;

    /// <summary>
    /// Settled at first use and then kept. Another service must therefore be assigned before Init;
    /// a later change would leave the existing subscriptions on the old one.
    /// </summary>
    private IAdNetwork Network => network ??= AdMediation.Network;

    public override void Init()
    {
        base.Init();
        // Keeps a repeated Init from subscribing twice, which would deliver the start-up event
        // twice.
        if (!_sdkHooked)
        {
            _sdkHooked = true;
            // Held in a local so that the undo action reaches the same service even if the field
            // changes later.
            IAdNetwork n = Network;
            n.SdkInitialized += OnSdkInitializedEvent;
            _unhook.Add(() => n.SdkInitialized -= OnSdkInitializedEvent);
        }
        // The handler and the key are both in place before the service starts, so an event raised
        // during start-up is not missed.
        Network.SetSdkKey(maxSdkKey);
        Network.InitializeSdk();
    }

    public override void InitInterstitialCallback()
    {
        Hook(AdFormat.Interstitial, OnInterstitialLoadedEvent, OnInterstitialLoadFailedEvent, OnInterstitialDisplayedEvent,
            OnInterstitialDisplayFailedEvent, OnInterstitialClickedEvent, OnInterstitialHiddenEvent);
        // The first rewarded request waits 1.5 s instead, so the two are a second apart when both
        // formats are set up together.
        Invoke(nameof(LoadInterstitial), 0.5f);
    }

    public override void LoadInterstitial() => Network.LoadInterstitial(interID);

    public override void ShowInterstitial(bool ignoreCapping = false)
    {
        // The three events show how far an attempt got: asked for, past the capping time, ad
        // ready.
        Attribution?.LogEventWithName("af_inters_call_show");
        if (!InterstitialCappingPassed())
            return;
        Attribution?.LogEventWithName("af_inters_passed_capping_time");
        if (Network.IsInterstitialReady(interID))
        {
            Attribution?.LogEventWithName("af_inters_available");
            // The ad opens a second after this method has returned, through ShowAdBreakInter.
            Invoke(nameof(ShowAdBreakInter), 1f);
        }
    }

    public void ShowAdBreakInter() => Network.ShowInterstitial(interID);

    /// <summary>
    /// Shows no ad itself: once the capping time has passed it raises the offer event and leaves
    /// the rest to the listeners.
    /// </summary>
    public override void ShowPoPUPInterstitial(bool ignoreCapping = false)
    {
        if (InterstitialCappingPassed())
            InGameEvent.PopUpOffer(InGameEventType.PopUpOffer);
    }

    public override void InitRewardedCallback()
    {
        Hook(AdFormat.Rewarded, OnRewardedLoadedEvent, OnRewardedLoadFailedEvent, OnRewardedDisplayedEvent,
            OnRewardedDisplayFailedEvent, OnRewardedClickedEvent, OnRewardedHiddenEvent, OnAdReceivedRewardEvent);
        Invoke(nameof(LoadRewarded), 1.5f);
    }

    public override void LoadRewarded() => Network.LoadRewardedAd(rewardedID);

    public override void ShowRewarded(Action callback, string placement, Action? onNoADS = null)
    {
        // In test mode the reward is granted at once, with no ad, no readiness check and no
        // attribution event.
        if (isTestReward)
        {
            callback?.Invoke();
            return;
        }
        Attribution?.LogEventWithName("af_rewarded_call_show");
        if (Network.IsRewardedAdReady(rewardedID))
        {
            Attribution?.LogEventWithName("af_rewarded_available");
            // Stored before the show call, so a handler that runs during it finds the right
            // callback and placement. When no ad is ready neither is touched, and only onNoADS
            // runs.
            callbackReward = callback;
            this.placement = placement ?? string.Empty;
            Network.ShowRewardedAd(rewardedID, this.placement);
        }
        else
        {
            onNoADS?.Invoke();
        }
    }

    public override void InitBannerCallback()
    {
        Hook(AdFormat.Banner, OnBannerLoadedEvent, OnBannerLoadFailedEvent);
        LoadBanner();
    }

    public override void LoadBanner()
    {
        Network.CreateBanner(bannerID, AdViewPosition.TopCenter);
        // In portrait the banner is not adaptive and has an opaque black background; in landscape
        // it is adaptive and the background is transparent. The orientation is read here, so a
        // later rotation has no effect until LoadBanner runs again.
        Network.SetBannerExtraParameter(bannerID, "adaptive_banner", IsPortrait ? "false" : "true");
        Network.SetBannerBackgroundColor(bannerID, Color.Black.WithAlpha(IsPortrait ? 1f : 0f));
    }

    public override void ShowBanner() => Network.ShowBanner(bannerID);

    public override void HideBanner() => Network.HideBanner(bannerID);

    public override void InitAOACallback()
    {
        // A failed show leaves nothing on screen, as a hidden ad does.
        Hook(AdFormat.AppOpen, OnAOALoadedEvent, _ => OnAOAFailedEvent(), hidden: OnAOAHiddenEvent, displayFailed: _ => OnAOAHiddenEvent());
        LoadAOA();
    }

    public override void LoadAOA() => Network.LoadAppOpenAd(aoaID);

    public override void ShowAOA(Action? callback = null, bool ignoreCapping = false)
    {
        // The remote switch is read at each call, so a fetched change applies from the next
        // attempt.
        if (!FirebaseRemoteData.USE_OPEN_ADS || aoaShowing)
            return;
        // With a capping time of 30, a gap of 29.9 s returns here and one of exactly 30 s goes on.
        if ((Now - timeOutGame).TotalSeconds < FirebaseRemoteData.OPEN_ADS_TIME)
            return;
        // Never on the very first launch before the app has been in the background.
        if (openGameCount == 0 && onPauseCount == 0)
            return;
        if (!Network.IsAppOpenAdReady(aoaID))
            return;
        // Set before the show call so that a second request, even one made during it, is turned
        // away above.
        aoaShowing = true;
        Network.ShowAppOpenAd(aoaID);
    }

    public override void InitMRECCallback()
    {
        // Registered even when mrecID is empty; only the creation of the view depends on the id.
        Hook(AdFormat.MRec, OnMRECLoadedEvent, OnMRECLoadFailedEvent);
        if (!string.IsNullOrEmpty(mrecID))
            Network.CreateMRec(mrecID, AdViewPosition.BottomCenter);
    }

    public override void LoadMREC()
    {
        if (!string.IsNullOrEmpty(mrecID))
            Network.LoadMRec(mrecID);
    }

    public override void ShowMREC()
    {
        if (!string.IsNullOrEmpty(mrecID))
            Network.ShowMRec(mrecID);
    }

    public override void HideMREC()
    {
        if (!string.IsNullOrEmpty(mrecID))
            Network.HideMRec(mrecID);
    }

    /// <summary>
    /// A subscribed event keeps this object referenced and goes on calling it, so the handlers are
    /// removed before the base class cleans up. With both collections cleared, a second call
    /// removes nothing.
    /// </summary>
    protected override void OnDestroy()
    {
        foreach (Action unhook in _unhook)
            unhook();
        _unhook.Clear();
        _hooked.Clear();
        base.OnDestroy();
    }

    /// <summary>
    /// Measures from timeCloseIntersAds to now, with the limit itself counting as passed: at 30,
    /// 29.9 s fails and 30 s succeeds. The elapsed time is logged on refusals too.
    /// </summary>
    private bool InterstitialCappingPassed()
    {
        TimeSpan elapsed = Now - timeCloseIntersAds;
        Debug.Log(elapsed);
        return elapsed.TotalSeconds >= FirebaseRemoteData.INTER_ADS_TIME;
    }

    /// <summary>Registers one format's callbacks once; every format reports its revenue.</summary>
    private void Hook(AdFormat format, Action loaded, Action<int> loadFailed, Action? displayed = null, Action<int>? displayFailed = null,
        Action? clicked = null, Action? hidden = null, Action? reward = null)
    {
        // Add returns false for a format already registered, so a repeated Init method adds no
        // second set of handlers and no event is handled twice.
        if (!_hooked.Add(format))
            return;
        AdFormatCallbacks cb = Network.Callbacks(format);
        // The adapters are kept in locals because unsubscribing needs the same delegate instances;
        // the same lambda written again would not match. Handlers left null make their adapter do
        // nothing.
        Action<AdInfo> onLoaded = _ => loaded();
        Action<string, int> onLoadFailed = (_, err) => loadFailed(err);
        Action<AdInfo> onDisplayed = _ => displayed?.Invoke();
        Action<AdInfo, int> onDisplayFailed = (_, err) => displayFailed?.Invoke(err);
        Action<AdInfo> onClicked = _ => clicked?.Invoke();
        Action<AdInfo> onHidden = _ => hidden?.Invoke();
        Action<AdInfo> onReward = _ => reward?.Invoke();
        // The amount is passed on as reported, with the currency always given as "USD".
        Action<AdInfo> onRevenue = info => OnAdRevenuePaidEvent(
            new RevalueInfor(RevalueInfor.MEDIATION_SDK, info.NetworkName, info.AdUnitIdentifier, info.Placement, info.Revenue, "USD"));
        cb.OnAdLoaded += onLoaded;
        cb.OnAdLoadFailed += onLoadFailed;
        cb.OnAdDisplayed += onDisplayed;
        cb.OnAdDisplayFailed += onDisplayFailed;
        cb.OnAdClicked += onClicked;
        cb.OnAdHidden += onHidden;
        cb.OnAdReceivedReward += onReward;
        cb.OnAdRevenuePaid += onRevenue;
        // Mirrors the subscriptions above line for line; an event added there needs its removal
        // here, or it outlives OnDestroy.
        _unhook.Add(() =>
        {
            cb.OnAdLoaded -= onLoaded;
            cb.OnAdLoadFailed -= onLoadFailed;
            cb.OnAdDisplayed -= onDisplayed;
            cb.OnAdDisplayFailed -= onDisplayFailed;
            cb.OnAdClicked -= onClicked;
            cb.OnAdHidden -= onHidden;
            cb.OnAdReceivedReward -= onReward;
            cb.OnAdRevenuePaid -= onRevenue;
        });
    }
}
