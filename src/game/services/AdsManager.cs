using System.Globalization;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Game.Services;

/// <summary>
/// The game's ad manager: state, capping, event reporting and the retry policy shared by every mediation
/// manager. The concrete manager drives the mediation service and calls the handlers below when it reports.
/// While an interstitial or rewarded ad is on screen the game clock stands still.
/// </summary>
public abstract class AdsManager : Singleton<AdsManager>, IProgressAds
{
    /// <summary>Stored launch count.</summary>
    public const string OPEN_GAME_COUNT_KEY = "OpenGameCount";

    /// <summary>The pause reason a full-screen ad holds on the game clock while it is on screen.</summary>
    public const string PAUSE_REASON = "FullScreenAd";

    /// <summary>Developer switch: a rewarded request grants at once, without an ad.</summary>
    public bool isTestReward;

    public int openGameCount;
    public int onPauseCount;
    public bool aoaShowing;

    /// <summary>Reward of the rewarded ad being shown; replaced by the next request.</summary>
    public Action? callbackReward;

    public string placement = string.Empty;
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;
    public int bannerRetryAttempt;
    public int mrecRetryAttempt;
    public int aoaRetryAttempt;
    public DateTime timeCloseIntersAds;
    public DateTime timeOutGame;

    public bool IsPortrait => Screen.orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;

    /// <summary>Earlier launches; asking before the first frame counts this launch already, so the order of first frames does not matter.</summary>
    public int OpenGameCount
    {
        get
        {
            CountLaunch();
            return openGameCount;
        }
    }

    public bool IsConnectionNetwork() => Application.internetReachability != NetworkReachability.NotReachable;

    protected static DateTime Now => Runtime.Require().Clock.Now;

    private bool _launchCounted;

    protected override void Start() => CountLaunch();

    // An ad torn down on screen must not leave the clock held.
    protected override void OnDestroy()
    {
        Time.ReleasePause(PAUSE_REASON);
        base.OnDestroy();
    }

    // Once per run: read the earlier launches and store this one.
    private void CountLaunch()
    {
        if (_launchCounted)
            return;
        _launchCounted = true;
        openGameCount = PlayerPrefs.GetInt(OPEN_GAME_COUNT_KEY, 0);
        PlayerPrefs.SetInt(OPEN_GAME_COUNT_KEY, openGameCount + 1);
    }

    public virtual void Init()
    {
        timeCloseIntersAds = Now;
        timeOutGame = Now.AddDays(-1);
    }

    public virtual void OnSdkInitializedEvent()
    {
        InitInterstitialCallback();
        InitRewardedCallback();
        InitAOACallback();
        InitBannerCallback();
        InitMRECCallback();
    }

    public abstract void InitInterstitialCallback();

    public abstract void LoadInterstitial();

    /// <summary>Shows an interstitial when capping allows; the flag is accepted and capping applies regardless.</summary>
    public abstract void ShowInterstitial(bool ignoreCapping = false);

    /// <summary>Publishes the break offer in place of an ad once capping has passed.</summary>
    public abstract void ShowPoPUPInterstitial(bool ignoreCapping = false);

    public abstract void InitRewardedCallback();

    public abstract void LoadRewarded();

    /// <summary>Shows a rewarded ad; <paramref name="callback"/> runs when the reward is earned, <paramref name="onNoADS"/> when none is ready.</summary>
    public abstract void ShowRewarded(Action callback, string placement, Action? onNoADS = null);

    public abstract void InitBannerCallback();

    public abstract void LoadBanner();

    public abstract void ShowBanner();

    public abstract void HideBanner();

    public abstract void InitAOACallback();

    public abstract void LoadAOA();

    /// <summary>Shows the app-open ad when its conditions hold; both arguments are accepted and unused.</summary>
    public abstract void ShowAOA(Action? callback = null, bool ignoreCapping = false);

    public abstract void InitMRECCallback();

    public abstract void LoadMREC();

    public abstract void ShowMREC();

    public abstract void HideMREC();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            onPauseCount++;
            timeOutGame = Now;
        }
        else
        {
            ShowAOA(null, false);
        }
    }

    /// <summary>Seconds until the next attempt after <paramref name="attempt"/> consecutive failures: 2, 4, ... capped at 64.</summary>
    protected static float RetryDelay(int attempt) => MathF.Pow(2f, Math.Min(6, attempt));

    public void OnInterstitialLoadedEvent()
    {
        interstitialRetryAttempt = 0;
        Analytics?.LogEventWithString(HandleFireBase.AD_INTER_LOAD);
    }

    public void OnInterstitialLoadFailedEvent(int err)
    {
        interstitialRetryAttempt++;
        Invoke(nameof(LoadInterstitial), RetryDelay(interstitialRetryAttempt));
        Analytics?.LogEventWithParameterString(HandleFireBase.AD_INTER_FAIL, "errormsg", "FailToLoad_" + Decimal(err));
    }

    public void OnInterstitialDisplayedEvent()
    {
        Attribution?.LogEventWithName("af_inters_displayed");
        Analytics?.LogEventWithString(HandleFireBase.AD_INTER_SHOW);
        Time.HoldPause(PAUSE_REASON);
    }

    public void OnInterstitialDisplayFailedEvent(int err)
    {
        Time.ReleasePause(PAUSE_REASON);
        LoadInterstitial();
    }

    public void OnInterstitialClickedEvent() => Analytics?.LogEventWithString(HandleFireBase.AD_INTER_CLICK);

    public void OnInterstitialHiddenEvent()
    {
        Time.ReleasePause(PAUSE_REASON);
        timeCloseIntersAds = Now;
        Invoke(nameof(LoadInterstitial), 0.5f);
    }

    public void OnRewardedLoadedEvent() => rewardedRetryAttempt = 0;

    public void OnRewardedLoadFailedEvent(int err)
    {
        rewardedRetryAttempt++;
        Invoke(nameof(LoadRewarded), RetryDelay(rewardedRetryAttempt));
        Analytics?.LogEventWithParameterString(HandleFireBase.ADS_REWARD_FAIL, "placement", placement, "errormsg", "RewardedFailedToLoad_" + Decimal(err));
    }

    public void OnRewardedDisplayFailedEvent(int err)
    {
        Time.ReleasePause(PAUSE_REASON);
        Analytics?.LogEventWithParameterString(HandleFireBase.ADS_REWARD_FAIL, "placement", placement, "errormsg", "RewardedFailedToDisplay_" + Decimal(err));
        LoadRewarded();
    }

    public void OnRewardedDisplayedEvent()
    {
        Attribution?.LogEventWithName("af_rewarded_ad_displayed");
        Analytics?.LogEventWithParameterString(HandleFireBase.ADS_REWARD_SHOW, "placement", placement);
        Time.HoldPause(PAUSE_REASON);
    }

    public void OnRewardedClickedEvent() => Analytics?.LogEventWithParameterString(HandleFireBase.ADS_REWARD_CLICK, "placement", placement);

    public void OnRewardedHiddenEvent()
    {
        Time.ReleasePause(PAUSE_REASON);
        // A rewarded ad restarts the interstitial capping too.
        timeCloseIntersAds = Now;
        Invoke(nameof(LoadRewarded), 0.5f);
    }

    public void OnAdReceivedRewardEvent()
    {
        Attribution?.LogEventWithName("af_rewarded_ad_completed");
        Analytics?.LogEventWithParameterString(HandleFireBase.ADS_REWARD_COMPLETE, "placement", placement);
        callbackReward?.Invoke();
    }

    public void OnRewardedOffer(string placement)
    {
        this.placement = placement;
        Analytics?.LogEventWithParameterString(HandleFireBase.ADS_REWARD_OFFER, "placement", placement);
    }

    public void OnBannerLoadedEvent() => bannerRetryAttempt = 0;

    public void OnBannerLoadFailedEvent(int err)
    {
        float delay = RetryDelay(bannerRetryAttempt);
        bannerRetryAttempt++;
        Invoke(nameof(LoadBanner), delay);
    }

    public void OnAOAFailedEvent()
    {
        aoaShowing = false;
        aoaRetryAttempt++;
        Invoke(nameof(LoadAOA), RetryDelay(aoaRetryAttempt));
    }

    public void OnAOAHiddenEvent()
    {
        aoaShowing = false;
        LoadAOA();
    }

    public void OnAOALoadedEvent() => aoaRetryAttempt = 0;

    public void OnMRECLoadedEvent() => mrecRetryAttempt = 0;

    public void OnMRECLoadFailedEvent(int err)
    {
        float delay = RetryDelay(mrecRetryAttempt);
        mrecRetryAttempt++;
        Invoke(nameof(LoadMREC), delay);
    }

    public void OnAdRevenuePaidEvent(RevalueInfor infor)
    {
        Analytics?.LogEventWithParameterArray("ad_impression",
        [
            new Parameter("ad_platform", infor.SDK),
            new Parameter("ad_source", infor.Network),
            new Parameter("ad_unit_name", infor.ID),
            new Parameter("ad_format", infor.Placement),
            new Parameter("value", infor.Revenue),
            new Parameter("currency", infor.Currency),
        ]);
        Attribution?.LogAdRevenue(infor.Network, infor.Revenue, infor.Currency, new Dictionary<string, string>
        {
            ["ad_format"] = infor.Placement,
            ["ad_unit_name"] = infor.ID,
        });
    }

    protected static HandleFireBase? Analytics => HandleFireBase.Instance;

    protected static HandleAppsflyer? Attribution => HandleAppsflyer.Instance;

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
