/*
 * Runs ad requests as timed state machines that a per-frame call, Tick, moves forward. A load
 * draws its latency and result at random and notes them in a slot, and Tick ends it when it is
 * due. Calls from the game change state at once but queue their callbacks, which the next Tick
 * delivers before it handles initialization, loads, the full-screen ad and the views.
 * InitializeSdk and a later Tick must come before any load, or the load fails. Full-screen ads
 * wait in their slot until shown, while a banner or medium rectangle takes its ad when the load
 * ends and earns again on a timer.
 */
using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Logging;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Platform.Services;

/// <summary>
/// The mediation service the game runs against on the desktop: ads load after a latency, loads fail at the
/// configured rates with error codes, shows can fail, and every impression pays revenue. It keeps real
/// (unscaled) time, since the game clock stands still while a full-screen ad is up. Callbacks are raised at the
/// start of a frame, after input, never inside the call that caused them.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork, IFrameSystem
{
    /// <summary>
    /// A load goes from Idle to Loading, then back to Idle on failure. On success a full-screen ad
    /// becomes Ready and returns to Idle when a show uses it up; a view's slot skips Ready.
    /// </summary>
    private enum SlotState
    {
        Idle,
        Loading,
        Ready,
    }

    /// <summary>
    /// The result is fixed when the load starts, not when it ends: ErrorCode 0 means it will
    /// succeed. The same slot object is reused by later loads, so its values are overwritten.
    /// </summary>
    private sealed class Slot
    {
        public SlotState State;
        public double DueAt;
        public int ErrorCode;
        public string Network = string.Empty;
        public double Revenue;
    }

    /// <summary>
    /// Keyed by format and unit together, so two units of one format load independently.
    /// </summary>
    private readonly Dictionary<(AdFormat, string), Slot> _slots = [];
    private readonly Dictionary<AdFormat, AdFormatCallbacks> _callbacks = [];
    /// <summary>
    /// Callbacks waiting for the next Tick, in the order they were caused.
    /// </summary>
    private readonly Queue<Action> _queued = new();
    /// <summary>
    /// Scratch list for Tick, kept as a field so that it is not allocated again every frame.
    /// </summary>
    private readonly List<((AdFormat Format, string Unit) Key, Slot Slot)> _due = [];
    private readonly IRandomSource _random;
    private readonly TimeState _time;
    /// <summary>
    /// Unscaled time at which initialization ends; negative means none is pending.
    /// </summary>
    private double _initializeAt = -1;
    private double _shownAt;
    private double _bannerRefreshAt;
    private double _mrecRefreshAt;

    public SimulatedAdNetwork(SimulatedAdSettings settings, IRandomSource random, TimeState time)
    {
        // Sanitised settings are what the rest of the class relies on: an ordered latency range
        // and at least one network name.
        Settings = settings.Sanitised();
        _random = random;
        _time = time;
        // Each declared format gets its callbacks object up front, so the lookups by format need
        // no missing-key check.
        foreach (AdFormat f in Enum.GetValues<AdFormat>())
            _callbacks[f] = new AdFormatCallbacks();
    }

    public SimulatedAdSettings Settings { get; }

    public string SdkKey { get; private set; } = string.Empty;

    public bool IsInitialized { get; private set; }

    public event Action? SdkInitialized;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public ShownAd? CurrentAd { get; private set; }

    public AdView? Banner { get; private set; }

    public AdView? MRec { get; private set; }

    /// <summary>Total revenue paid so far, in US dollars.</summary>
    public double RevenuePaid { get; private set; }

    private double Now => _time.unscaledTimeAsDouble;

    public AdFormatCallbacks Callbacks(AdFormat format) => _callbacks[format];

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey ?? string.Empty;

    public void InitializeSdk()
    {
        // A repeated call neither restarts nor postpones an initialization that is pending or
        // done.
        if (IsInitialized || _initializeAt >= 0)
            return;
        _initializeAt = Now + Settings.InitializationSeconds;
    }

    public void CreateBanner(string adUnitIdentifier, AdViewPosition position)
    {
        // The initializer reads the old banner before the assignment replaces it, so a banner that
        // was already shown stays visible when it is created again.
        Banner = new AdView(AdFormat.Banner, adUnitIdentifier, position) { Visible = Banner?.Visible ?? false };
        // Dropping the slot lets StartLoad begin afresh; with a slot still in Loading it would
        // return without doing anything.
        _slots.Remove((AdFormat.Banner, adUnitIdentifier));
        StartLoad(AdFormat.Banner, adUnitIdentifier);
    }

    public void SetBannerExtraParameter(string adUnitIdentifier, string key, string value)
    {
        if (Banner is { } b && b.AdUnitIdentifier == adUnitIdentifier)
            b.Extras[key] = value;
    }

    public void SetBannerBackgroundColor(string adUnitIdentifier, Color color)
    {
        if (Banner is { } b && b.AdUnitIdentifier == adUnitIdentifier)
            b.BackgroundColor = color;
    }

    public void ShowBanner(string adUnitIdentifier) => SetVisible(Banner, adUnitIdentifier, true);

    public void HideBanner(string adUnitIdentifier) => SetVisible(Banner, adUnitIdentifier, false);

    public void CreateMRec(string adUnitIdentifier, AdViewPosition position)
    {
        MRec = new AdView(AdFormat.MRec, adUnitIdentifier, position) { Visible = MRec?.Visible ?? false };
        _slots.Remove((AdFormat.MRec, adUnitIdentifier));
        StartLoad(AdFormat.MRec, adUnitIdentifier);
    }

    /// <summary>
    /// Ignored unless a medium rectangle with this unit has been created; CreateMRec already starts
    /// the first load itself.
    /// </summary>
    public void LoadMRec(string adUnitIdentifier)
    {
        if (MRec is { } m && m.AdUnitIdentifier == adUnitIdentifier)
            StartLoad(AdFormat.MRec, adUnitIdentifier);
    }

    public void ShowMRec(string adUnitIdentifier) => SetVisible(MRec, adUnitIdentifier, true);

    public void HideMRec(string adUnitIdentifier) => SetVisible(MRec, adUnitIdentifier, false);

    public void LoadInterstitial(string adUnitIdentifier) => StartLoad(AdFormat.Interstitial, adUnitIdentifier);

    public bool IsInterstitialReady(string adUnitIdentifier) => IsReady(AdFormat.Interstitial, adUnitIdentifier);

    public void ShowInterstitial(string adUnitIdentifier, string? placement = null) => ShowFullScreen(AdFormat.Interstitial, adUnitIdentifier, placement);

    public void LoadRewardedAd(string adUnitIdentifier) => StartLoad(AdFormat.Rewarded, adUnitIdentifier);

    public bool IsRewardedAdReady(string adUnitIdentifier) => IsReady(AdFormat.Rewarded, adUnitIdentifier);

    public void ShowRewardedAd(string adUnitIdentifier, string? placement = null) => ShowFullScreen(AdFormat.Rewarded, adUnitIdentifier, placement);

    public void LoadAppOpenAd(string adUnitIdentifier) => StartLoad(AdFormat.AppOpen, adUnitIdentifier);

    public bool IsAppOpenAdReady(string adUnitIdentifier) => IsReady(AdFormat.AppOpen, adUnitIdentifier);

    public void ShowAppOpenAd(string adUnitIdentifier, string? placement = null) => ShowFullScreen(AdFormat.AppOpen, adUnitIdentifier, placement);

    /// <summary>Presses the full-screen ad's close button; false while it cannot be closed or when none is up.</summary>
    public bool CloseAd()
    {
        // The pattern also covers no ad at all, since null does not match.
        if (CurrentAd is not { CanClose: true } ad)
            return false;
        ad.Closed = true;
        // Cleared at once, so another ad can be shown before the hidden callback arrives; the
        // lambda keeps its own reference to the closed ad.
        CurrentAd = null;
        Queue(() => _callbacks[ad.Format].RaiseHidden(ad.Info));
        return true;
    }

    /// <summary>
    /// A click at a point in reference pixels: the close button, the full-screen ad, then the banner and the medium
    /// rectangle. False when it hit no ad. In a full-screen ad's first moments a click is swallowed: it hit the ad
    /// but does nothing.
    /// </summary>
    public bool Click(Vector2 point)
    {
        // While a full-screen ad is up each path in this block returns, so a click never reaches
        // the views beneath it.
        if (CurrentAd is { } ad)
        {
            if (!ad.AcceptsPresses)
                return true;
            if (ad.CloseButtonRect.Contains(point))
                return CloseAd();
            Queue(() => _callbacks[ad.Format].RaiseClicked(ad.Info));
            return true;
        }
        // The banner is tested first and wins where the two overlap.
        foreach (AdView? view in (ReadOnlySpan<AdView?>)[Banner, MRec])
        {
            if (view is { OnScreen: true } v && v.Rect.Contains(point))
            {
                // Captured now, so a reload before delivery cannot change the network reported.
                // Revenue is 0 because a click pays nothing.
                var info = new AdInfo(v.Format, v.AdUnitIdentifier, v.NetworkName, string.Empty, 0);
                Queue(() => _callbacks[v.Format].RaiseClicked(info));
                return true;
            }
        }
        return false;
    }

    void IFrameSystem.AfterInput() => Tick();

    /// <summary>Advances to the current unscaled time: delivers what is queued, finishes loads and count-downs.</summary>
    public void Tick()
    {
        // The count is taken first, so a callback queued by one of these handlers waits for the
        // next Tick. A handler that keeps asking for a failing show therefore cannot loop here
        // forever.
        int queued = _queued.Count;
        for (int i = 0; i < queued; i++)
            Deliver(_queued.Dequeue());

        if (_initializeAt >= 0 && Now >= _initializeAt)
        {
            _initializeAt = -1;
            // Set before the event is raised, so that a handler can start loads straight away.
            IsInitialized = true;
            Deliver(() => SdkInitialized?.Invoke());
        }

        // Due slots are collected before any is finished, because a load handler may start another
        // load, and adding to the dictionary during its enumeration would throw.
        _due.Clear();
        foreach (KeyValuePair<(AdFormat, string), Slot> kv in _slots)
        {
            if (kv.Value.State == SlotState.Loading && Now >= kv.Value.DueAt)
                _due.Add((kv.Key, kv.Value));
        }
        foreach (((AdFormat format, string unit), Slot slot) in _due)
            FinishLoad(format, unit, slot);

        if (CurrentAd is { } up)
            up.SecondsShown = Now - _shownAt;
        // Entered only until the ad completes, so the reward or automatic close happens once. With
        // a 5-second ad shown at 100, a tick at 103 leaves 2 seconds and one at 106 is held at 0.
        if (CurrentAd is { Completed: false } ad)
        {
            ad.SecondsLeft = Math.Max(0, ad.Duration - (Now - _shownAt));
            if (ad.Completed)
            {
                // A rewarded ad stays up after its reward even with AutoClose on; it has to be
                // closed through CloseAd.
                if (ad.Format == AdFormat.Rewarded)
                {
                    GrantReward(ad);
                }
                else if (Settings.AutoClose)
                {
                    CloseAd();
                }
            }
        }

        // Views are handled last, so an impression made here has its revenue callback delivered on
        // the next Tick.
        if (Banner is { OnScreen: true } banner && Now >= _bannerRefreshAt)
            Impression(banner);
        if (MRec is { OnScreen: true } mrec && Now >= _mrecRefreshAt)
            Impression(mrec);
    }

    // Apart from Tick, whose every call would otherwise allocate the closure's capture.
    private void GrantReward(ShownAd ad)
    {
        ad.RewardGranted = true;
        Deliver(() => _callbacks[AdFormat.Rewarded].RaiseReceivedReward(ad.Info));
    }

    private void SetVisible(AdView? view, string adUnitIdentifier, bool visible)
    {
        // Asking for the visibility a view already has does nothing, so repeated show calls earn
        // no extra impressions.
        if (view is null || view.AdUnitIdentifier != adUnitIdentifier || view.Visible == visible)
            return;
        view.Visible = visible;
        // Showing a view that has no ad yet pays nothing here; FinishLoad makes the impression
        // when the ad arrives.
        if (view.OnScreen)
            Impression(view);
    }

    private bool IsReady(AdFormat format, string adUnitIdentifier) =>
        _slots.TryGetValue((format, adUnitIdentifier), out Slot? s) && s.State == SlotState.Ready;

    private void StartLoad(AdFormat format, string adUnitIdentifier)
    {
        // The failure is queued and no slot is created, so the caller has to ask again after
        // initialization.
        if (!IsInitialized)
        {
            Queue(() => _callbacks[format].RaiseLoadFailed(adUnitIdentifier, AdErrorCode.NotInitialized));
            return;
        }
        if (!_slots.TryGetValue((format, adUnitIdentifier), out Slot? slot))
            _slots[(format, adUnitIdentifier)] = slot = new Slot();
        // A load already running, or an ad waiting to be shown, makes the request a silent no-op:
        // no second callback follows.
        if (slot.State != SlotState.Idle)
            return;
        slot.State = SlotState.Loading;
        slot.DueAt = Now + _random.Range((float)Settings.MinLoadSeconds, (float)Settings.MaxLoadSeconds);
        // Separate draws decide the error and then the fill. With the defaults, 2% fail on the
        // network, split evenly between the two codes, 98% × 10% = 9.8% find no ad, and 88.2%
        // load.
        if (_random.Value() < Settings.LoadErrorRate)
            slot.ErrorCode = _random.Value() < 0.5f ? AdErrorCode.NetworkError : AdErrorCode.NetworkTimeout;
        else if (_random.Value() >= Settings.FillRate)
            slot.ErrorCode = AdErrorCode.NoFill;
        else
            slot.ErrorCode = 0;
        slot.Network = PickNetwork();
        slot.Revenue = RollRevenue(format);
    }

    private void FinishLoad(AdFormat format, string unit, Slot slot)
    {
        if (slot.ErrorCode != 0)
        {
            // Idle before the callback, so a handler can retry at once. Delivery is immediate,
            // which matters because the lambda reads ErrorCode from a slot that a retry
            // overwrites.
            slot.State = SlotState.Idle;
            Deliver(() => _callbacks[format].RaiseLoadFailed(unit, slot.ErrorCode));
            return;
        }
        var info = new AdInfo(format, unit, slot.Network, string.Empty, slot.Revenue);
        AdView? view = format switch
        {
            AdFormat.Banner => Banner,
            AdFormat.MRec => MRec,
            _ => null,
        };
        if (format is AdFormat.Banner or AdFormat.MRec)
        {
            // A view keeps its ad; its slot is free for the next load.
            slot.State = SlotState.Idle;
            // The view was replaced by one with another unit while this load ran; its result is
            // dropped without a callback.
            if (view is null || view.AdUnitIdentifier != unit)
                return;
            // Read before Loaded changes, to tell a first appearance from a reload. A view already
            // on screen gets no impression here and keeps its refresh time.
            bool wasOnScreen = view.OnScreen;
            view.Loaded = true;
            view.NetworkName = slot.Network;
            Deliver(() => _callbacks[format].RaiseLoaded(info));
            if (!wasOnScreen && view.OnScreen)
                Impression(view);
            return;
        }
        slot.State = SlotState.Ready;
        Deliver(() => _callbacks[format].RaiseLoaded(info));
    }

    private void ShowFullScreen(AdFormat format, string unit, string? placement)
    {
        // Used when no ad was taken from a slot, hence the blank network and zero revenue.
        var failed = new AdInfo(format, unit, string.Empty, placement ?? string.Empty, 0);
        // Checked before the slot is touched, so a ready ad survives a show refused for this
        // reason.
        if (CurrentAd is not null)
        {
            Queue(() => _callbacks[format].RaiseDisplayFailed(failed, AdErrorCode.FullscreenAdAlreadyShowing));
            return;
        }
        if (!_slots.TryGetValue((format, unit), out Slot? slot) || slot.State != SlotState.Ready)
        {
            Queue(() => _callbacks[format].RaiseDisplayFailed(failed, AdErrorCode.FullscreenAdNotReady));
            return;
        }
        // A shown or failed ad is used up either way.
        slot.State = SlotState.Idle;
        // Copies the slot's values, since a new load may overwrite them before the callbacks run.
        var info = new AdInfo(format, unit, slot.Network, placement ?? string.Empty, slot.Revenue);
        if (_random.Value() < Settings.DisplayFailureRate)
        {
            Queue(() => _callbacks[format].RaiseDisplayFailed(info, AdErrorCode.DisplayFailed));
            return;
        }
        CurrentAd = new ShownAd(info, Settings.SecondsOf(format), Settings.PressGuardSeconds);
        _shownAt = Now;
        // Counted at once, ahead of the callback. A display failure has already returned and pays
        // nothing.
        RevenuePaid += info.Revenue;
        // Queue order guarantees that the displayed callback comes before the revenue one.
        Queue(() => _callbacks[format].RaiseDisplayed(info));
        Queue(() => _callbacks[format].RaiseRevenuePaid(info));
    }

    /// <summary>
    /// Rolls fresh revenue each time instead of using the loaded slot's figure. The next refresh
    /// counts from now, so a long gap yields one impression, not a backlog: at 30 seconds, a tick
    /// at 95 sets the next to 125.
    /// </summary>
    private void Impression(AdView view)
    {
        double revenue = RollRevenue(view.Format);
        var info = new AdInfo(view.Format, view.AdUnitIdentifier, view.NetworkName, string.Empty, revenue);
        if (view.Format == AdFormat.Banner)
            _bannerRefreshAt = Now + Settings.RefreshSeconds;
        else
            _mrecRefreshAt = Now + Settings.RefreshSeconds;
        RevenuePaid += revenue;
        Queue(() => _callbacks[view.Format].RaiseRevenuePaid(info));
    }

    private string PickNetwork() => Settings.Networks[_random.Range(0, Settings.Networks.Count)];

    private double RollRevenue(AdFormat format)
    {
        // Maps a draw from 0..1 onto -1..1 and scales it. With jitter 0.5, a draw of 0.75 gives
        // +0.25, so a banner's 0.0004 becomes 0.0005; six decimals keep such small sums from
        // rounding away.
        double jitter = Settings.RevenueJitter * ((2.0 * _random.Value()) - 1.0);
        return Math.Round(Settings.RevenueOf(format) * (1.0 + jitter), 6);
    }

    private void Queue(Action callback) => _queued.Enqueue(callback);

    /// <summary>
    /// Logs a handler's exception instead of passing it on, so one failing handler does not stop
    /// the remaining callbacks or the rest of Tick.
    /// </summary>
    private static void Deliver(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Debug.LogException(ex);
        }
    }
}
