using Spawnfield.Game.Content;
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.Timing;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Tests.Panels;

/// <summary>A device that opens nothing and whose network is always up unless the test pins it.</summary>
internal sealed class QuietDevice : DeviceServices
{
    public override NetworkReachability CheckReachability() => NetworkReachability.ReachableViaLocalAreaNetwork;

    public override bool OpenUrl(string url) => true;
}

/// <summary>The progress store's view of the ad manager, as the loading scene wires it.</summary>
internal sealed class AdsBridge(AdsManager ads) : IProgressAds
{
    public int OpenGameCount => ads.OpenGameCount;

    public void ShowBanner() => ads.ShowBanner();
}

/// <summary>
/// A home screen's surroundings, headless: the progress store, an ad manager over a fake mediation service, the
/// shipped catalogues and a canvas to build panels on. Several worlds may share one preference store to stand
/// for the app being started again.
/// </summary>
internal sealed class PanelsWorld : IDisposable
{
    public static readonly DateTime FirstLaunch = new(2024, 1, 1, 12, 0, 0, DateTimeKind.Local);

    private static readonly Lazy<Catalogues> s_catalogues = new(Catalogues.LoadShipped);
    private readonly SpinCounter _spins = new();

    public PanelsWorld(MemoryPreferenceStore? prefs = null, DateTime? now = null, Action<MemoryPreferenceStore>? stored = null)
    {
        GameStatics.Reset();
        Prefs = prefs ?? new MemoryPreferenceStore();
        stored?.Invoke(Prefs);
        Clock = new ManualWallClock(now ?? FirstLaunch);
        Host = new HeadlessHost(new RuntimeOptions
        {
            Folders = Folders.FromEnvironment(Dir),
            Preferences = Prefs,
            WallClock = Clock,
            Device = new QuietDevice(),
            Seed = 11,
        });
        GameContent.Register(Host.Runtime, Catalogues);

        Ads = GameStatics.AddAdManager(Network);
        Data = new GameObject("PlayerData").AddComponent<PlayerData>();
        Data.adsManager = new AdsBridge(Ads);
        Data.CanShowAd = true;
        Canvas = Ui.Canvas("HomeCanvas");
        HGEventManager.AddListener(_spins);
        // The progress store and the ad manager start with the loading scene, well before any home panel.
        Host.Step();
    }

    private readonly TempFolder _folder = new("spawnfield-panels-");

    public string Dir => _folder.Path;
    public MemoryPreferenceStore Prefs { get; }
    public ManualWallClock Clock { get; }
    public HeadlessHost Host { get; }
    public FakeAdNetwork Network { get; } = new();
    public MAX_Manager Ads { get; }
    public PlayerData Data { get; }
    public RectTransform Canvas { get; }
    public static Catalogues Catalogues => s_catalogues.Value;

    /// <summary>Every <see cref="InGameEventType.SpinFinish"/> heard, in order.</summary>
    public List<InGameEvent> SpinFinishes => _spins.Heard;

    /// <summary>Runs the panels' first frame and brings the ad service up, so rewarded requests reach it.</summary>
    public PanelsWorld Started()
    {
        Host.Step();
        Ads.Init();
        Network.CompleteInitialization();
        Host.StepSeconds(2f);
        return this;
    }

    /// <summary>Makes a rewarded ad ready, runs <paramref name="request"/> and lets the viewer earn the reward.</summary>
    public void WatchRewarded(Action request)
    {
        Network.SetReady(AdFormat.Rewarded, true);
        request();
        Network.DeliverReward();
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
        _folder.Dispose();
    }

    private sealed class SpinCounter : HGEventListener<InGameEvent>
    {
        public List<InGameEvent> Heard { get; } = [];

        public void OnHGEvent(InGameEvent eventType)
        {
            if (eventType.EventType == InGameEventType.SpinFinish)
                Heard.Add(eventType);
        }
    }
}
