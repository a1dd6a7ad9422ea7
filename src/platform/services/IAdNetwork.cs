using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.Services;

public enum AdFormat
{
    Banner,
    MRec,
    Interstitial,
    Rewarded,
    AppOpen,
}

/// <summary>Where a banner or medium rectangle sits on the screen.</summary>
public enum AdViewPosition
{
    TopLeft,
    TopCenter,
    TopRight,
    Centered,
    BottomLeft,
    BottomCenter,
    BottomRight,
}

/// <summary>Error codes that load and display failures carry.</summary>
public static class AdErrorCode
{
    public const int Unspecified = -1;
    public const int NoFill = 204;
    public const int NetworkError = -1000;
    public const int NetworkTimeout = -1001;
    public const int NotInitialized = -5000;
    public const int FullscreenAdAlreadyShowing = -23;
    public const int FullscreenAdNotReady = -24;
    public const int DisplayFailed = -4205;
}

/// <summary>What a callback tells about one ad: its unit, the network that served it, the placement and the revenue of the impression.</summary>
public sealed record AdInfo(AdFormat Format, string AdUnitIdentifier, string NetworkName, string Placement, double Revenue);

/// <summary>The callbacks of one ad format. Networks raise them on the main thread.</summary>
public sealed class AdFormatCallbacks
{
    public event Action<AdInfo>? OnAdLoaded;
    public event Action<string, int>? OnAdLoadFailed;
    public event Action<AdInfo>? OnAdDisplayed;
    public event Action<AdInfo, int>? OnAdDisplayFailed;
    public event Action<AdInfo>? OnAdClicked;
    public event Action<AdInfo>? OnAdHidden;
    public event Action<AdInfo>? OnAdRevenuePaid;

    /// <summary>Rewarded ads only: the viewer earned the reward.</summary>
    public event Action<AdInfo>? OnAdReceivedReward;

    public void RaiseLoaded(AdInfo info) => OnAdLoaded?.Invoke(info);
    public void RaiseLoadFailed(string adUnitIdentifier, int errorCode) => OnAdLoadFailed?.Invoke(adUnitIdentifier, errorCode);
    public void RaiseDisplayed(AdInfo info) => OnAdDisplayed?.Invoke(info);
    public void RaiseDisplayFailed(AdInfo info, int errorCode) => OnAdDisplayFailed?.Invoke(info, errorCode);
    public void RaiseClicked(AdInfo info) => OnAdClicked?.Invoke(info);
    public void RaiseHidden(AdInfo info) => OnAdHidden?.Invoke(info);
    public void RaiseRevenuePaid(AdInfo info) => OnAdRevenuePaid?.Invoke(info);
    public void RaiseReceivedReward(AdInfo info) => OnAdReceivedReward?.Invoke(info);
}

/// <summary>An ad mediation service: initialise, then load, show and hide the five formats and hear about each step.</summary>
public interface IAdNetwork
{
    bool IsInitialized { get; }

    /// <summary>Raised once, when <see cref="InitializeSdk"/> has finished.</summary>
    event Action? SdkInitialized;

    void SetSdkKey(string sdkKey);

    void InitializeSdk();

    AdFormatCallbacks Callbacks(AdFormat format);

    /// <summary>Creates (or re-creates) the banner of the unit at a position and starts loading it; it stays hidden until shown.</summary>
    void CreateBanner(string adUnitIdentifier, AdViewPosition position);

    void SetBannerExtraParameter(string adUnitIdentifier, string key, string value);

    void SetBannerBackgroundColor(string adUnitIdentifier, Color color);

    void ShowBanner(string adUnitIdentifier);

    void HideBanner(string adUnitIdentifier);

    /// <summary>Creates the medium rectangle of the unit at a position and starts loading it; hidden until shown.</summary>
    void CreateMRec(string adUnitIdentifier, AdViewPosition position);

    void LoadMRec(string adUnitIdentifier);

    void ShowMRec(string adUnitIdentifier);

    void HideMRec(string adUnitIdentifier);

    void LoadInterstitial(string adUnitIdentifier);

    bool IsInterstitialReady(string adUnitIdentifier);

    void ShowInterstitial(string adUnitIdentifier, string? placement = null);

    void LoadRewardedAd(string adUnitIdentifier);

    bool IsRewardedAdReady(string adUnitIdentifier);

    void ShowRewardedAd(string adUnitIdentifier, string? placement = null);

    void LoadAppOpenAd(string adUnitIdentifier);

    bool IsAppOpenAdReady(string adUnitIdentifier);

    void ShowAppOpenAd(string adUnitIdentifier, string? placement = null);
}
