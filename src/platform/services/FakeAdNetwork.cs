/*
 * Stands in for an ad service by storing what it is told and raising nothing by itself. Load, show
 * and hide requests append a line to one call log and remember the last ad unit used for their
 * format. The Deliver methods then play the network's side, building an ad description from that
 * remembered unit and raising the format's callbacks. Readiness is held per format and changes
 * through SetReady, a load outcome or a consuming full-screen show. A test therefore makes the
 * request first, then delivers its outcome.
 */
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.Services;

/// <summary>
/// A mediation service driven by its caller, for tests: formats are ready or not on demand, calls are recorded,
/// and callbacks are raised only when the test says so.
/// </summary>
public sealed class FakeAdNetwork : IAdNetwork
{
    private readonly Dictionary<AdFormat, AdFormatCallbacks> _callbacks = [];
    /// <summary>
    /// A format with no entry counts as not ready.
    /// </summary>
    private readonly Dictionary<AdFormat, bool> _ready = [];
    /// <summary>
    /// The last unit requested per format; it fills in the unit of callbacks, which take only a
    /// format.
    /// </summary>
    private readonly Dictionary<AdFormat, string> _units = [];

    public FakeAdNetwork()
    {
        // Every format gets its callbacks up front, so Callbacks can index the dictionary and
        // subscriptions made before any request are kept.
        foreach (AdFormat f in Enum.GetValues<AdFormat>())
            _callbacks[f] = new AdFormatCallbacks();
    }

    public bool IsInitialized { get; private set; }

    public bool InitializeRequested { get; private set; }

    public string SdkKey { get; private set; } = string.Empty;

    public event Action? SdkInitialized;

    /// <summary>Every call, in order, as "Operation:format:unit" (with ":placement" for shows).</summary>
    public List<string> Calls { get; } = [];

    public bool BannerVisible { get; private set; }

    public bool MRecVisible { get; private set; }

    /// <summary>
    /// Null until CreateBanner is called, which tells a test that no banner was made.
    /// </summary>
    public AdViewPosition? BannerPosition { get; private set; }

    public AdViewPosition? MRecPosition { get; private set; }

    public Color? BannerBackground { get; private set; }

    public Dictionary<string, string> BannerExtras { get; } = [];

    /// <summary>Whether a show of the format consumes its ready ad (as a real network does); on by default.</summary>
    public bool ShowConsumes { get; set; } = true;

    public AdFormatCallbacks Callbacks(AdFormat format) => _callbacks[format];

    /// <summary>
    /// Kept in a property only; like the banner's colour and extra parameters, it leaves no line in
    /// Calls.
    /// </summary>
    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey;

    public void InitializeSdk()
    {
        // Only the request is noted; IsInitialized stays false until CompleteInitialization, so a
        // test can examine the time between.
        InitializeRequested = true;
        Calls.Add("InitializeSdk");
    }

    /// <summary>Finishes initialisation and raises <see cref="SdkInitialized"/>.</summary>
    public void CompleteInitialization()
    {
        // Set before the event, so handlers that check IsInitialized see true.
        IsInitialized = true;
        SdkInitialized?.Invoke();
    }

    public void SetReady(AdFormat format, bool ready) => _ready[format] = ready;

    public bool IsReady(AdFormat format) => _ready.GetValueOrDefault(format);

    /// <summary>
    /// Matches by prefix, closing colon included: "Show:Rewarded:u1:menu" counts for Show and
    /// Rewarded whatever its unit or placement.
    /// </summary>
    public int CountOf(string operation, AdFormat format) => Calls.Count(c => c.StartsWith($"{operation}:{format}:", StringComparison.Ordinal));

    public int LoadCount(AdFormat format) => CountOf("Load", format);

    public int ShowCount(AdFormat format) => CountOf("Show", format);

    public void CreateBanner(string adUnitIdentifier, AdViewPosition position)
    {
        BannerPosition = position;
        // Logged as a load because creating a banner starts loading it, so LoadCount includes it;
        // CreateMRec logs "Create" and is not counted there.
        Record("Load", AdFormat.Banner, adUnitIdentifier);
    }

    public void SetBannerExtraParameter(string adUnitIdentifier, string key, string value) => BannerExtras[key] = value;

    public void SetBannerBackgroundColor(string adUnitIdentifier, Color color) => BannerBackground = color;

    public void ShowBanner(string adUnitIdentifier)
    {
        BannerVisible = true;
        Record("Show", AdFormat.Banner, adUnitIdentifier);
    }

    public void HideBanner(string adUnitIdentifier)
    {
        BannerVisible = false;
        Record("Hide", AdFormat.Banner, adUnitIdentifier);
    }

    public void CreateMRec(string adUnitIdentifier, AdViewPosition position)
    {
        MRecPosition = position;
        Record("Create", AdFormat.MRec, adUnitIdentifier);
    }

    public void LoadMRec(string adUnitIdentifier) => Record("Load", AdFormat.MRec, adUnitIdentifier);

    public void ShowMRec(string adUnitIdentifier)
    {
        MRecVisible = true;
        Record("Show", AdFormat.MRec, adUnitIdentifier);
    }

    public void HideMRec(string adUnitIdentifier)
    {
        MRecVisible = false;
        Record("Hide", AdFormat.MRec, adUnitIdentifier);
    }

    public void LoadInterstitial(string adUnitIdentifier) => Record("Load", AdFormat.Interstitial, adUnitIdentifier);

    /// <summary>
    /// The unit is ignored: readiness belongs to the format, so all its units share one answer.
    /// </summary>
    public bool IsInterstitialReady(string adUnitIdentifier) => IsReady(AdFormat.Interstitial);

    public void ShowInterstitial(string adUnitIdentifier, string? placement = null) => Show(AdFormat.Interstitial, adUnitIdentifier, placement);

    public void LoadRewardedAd(string adUnitIdentifier) => Record("Load", AdFormat.Rewarded, adUnitIdentifier);

    public bool IsRewardedAdReady(string adUnitIdentifier) => IsReady(AdFormat.Rewarded);

    public void ShowRewardedAd(string adUnitIdentifier, string? placement = null) => Show(AdFormat.Rewarded, adUnitIdentifier, placement);

    public void LoadAppOpenAd(string adUnitIdentifier) => Record("Load", AdFormat.AppOpen, adUnitIdentifier);

    public bool IsAppOpenAdReady(string adUnitIdentifier) => IsReady(AdFormat.AppOpen);

    public void ShowAppOpenAd(string adUnitIdentifier, string? placement = null) => Show(AdFormat.AppOpen, adUnitIdentifier, placement);

    /// <summary>
    /// The unit is empty if nothing was requested for the format yet.
    /// </summary>
    public AdInfo Info(AdFormat format, string network = "FakeNetwork", string placement = "", double revenue = 0) =>
        new(format, _units.GetValueOrDefault(format, string.Empty), network, placement, revenue);

    public void DeliverLoaded(AdFormat format)
    {
        // Ready before the callback, so a handler may show the ad at once; a consuming show inside
        // it then leaves the format not ready.
        _ready[format] = true;
        _callbacks[format].RaiseLoaded(Info(format));
    }

    public void DeliverLoadFailed(AdFormat format, int errorCode)
    {
        // Cleared first, so a handler that retries sees no ready ad; its new load is only logged
        // and cannot recurse.
        _ready[format] = false;
        _callbacks[format].RaiseLoadFailed(_units.GetValueOrDefault(format, string.Empty), errorCode);
    }

    public void DeliverDisplayed(AdFormat format, string placement = "") => _callbacks[format].RaiseDisplayed(Info(format, placement: placement));

    public void DeliverDisplayFailed(AdFormat format, int errorCode) => _callbacks[format].RaiseDisplayFailed(Info(format), errorCode);

    public void DeliverClicked(AdFormat format) => _callbacks[format].RaiseClicked(Info(format));

    public void DeliverHidden(AdFormat format) => _callbacks[format].RaiseHidden(Info(format));

    /// <summary>
    /// Independent of DeliverHidden, so a test can try either order or leave the reward out.
    /// </summary>
    public void DeliverReward(AdFormat format = AdFormat.Rewarded) => _callbacks[format].RaiseReceivedReward(Info(format));

    public void DeliverRevenuePaid(AdFormat format, double revenue, string network, string placement) =>
        _callbacks[format].RaiseRevenuePaid(Info(format, network, placement, revenue));

    private void Show(AdFormat format, string unit, string? placement)
    {
        // Logged even when the format is not ready. A null placement leaves a trailing colon, as
        // in "Show:AppOpen:u1:".
        Calls.Add($"Show:{format}:{unit}:{placement}");
        _units[format] = unit;
        if (ShowConsumes)
            _ready[format] = false;
    }

    private void Record(string operation, AdFormat format, string unit)
    {
        // Hides pass through here too, so they also change the remembered unit.
        _units[format] = unit;
        Calls.Add($"{operation}:{format}:{unit}");
    }
}
