using Spawnfield.Game.Content;
using Spawnfield.Game.Content.Home;
using Spawnfield.Game.Content.Ingame;
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Game.UI.Rewards;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Tests.Ingame;

/// <summary>One record heard on the bus, and whether it arrived while a <c>ChangeBullet</c> was being delivered.</summary>
internal readonly record struct Heard(InGameEvent Event, bool InsideChangeBullet)
{
    public InGameEventType Kind => Event.EventType;
}

/// <summary>
/// A map's interface, headless, on a 1920x1080 screen (so screen pixels are reference pixels): the progress store,
/// an ad manager over a fake mediation service, the shipped catalogues, and the spawn menu, HUD and side panel as
/// their builders make them. The bus is watched from both ends, so a record published inside another's delivery
/// shows as such.
/// </summary>
internal sealed class IngameWorld : IDisposable
{
    private static readonly Lazy<Catalogues> s_catalogues = new(Catalogues.LoadShipped);
    private readonly Probe _last = new();
    private readonly Probe _first = new();
    private bool _inside;

    public IngameWorld()
    {
        GameStatics.Reset();
        Host = new HeadlessHost(new RuntimeOptions
        {
            Folders = Folders.FromEnvironment(Dir),
            Preferences = new MemoryPreferenceStore(),
            InputSource = Input,
            Seed = 3,
        });
        Host.Runtime.Device.screenWidth = 1920;
        Host.Runtime.Device.screenHeight = 1080;
        Host.Runtime.AddSystem(new EventSystem());
        GameContent.Register(Host.Runtime, Catalogues);

        Ads = GameStatics.AddAdManager(Network);
        Data = new GameObject("PlayerData").AddComponent<PlayerData>();

        // Registered before the interface, this probe hears every record last; the other, registered after, first.
        _last.OnHeard = e =>
        {
            if (e.EventType == InGameEventType.ChangeBullet)
                _inside = false;
            Log.Add(new Heard(e, _inside));
        };
        HGEventManager.AddListener(_last);

        Canvas = Ui.Canvas("GameCanvas");
        Menu = SpawnMenuBuilder.Build(Canvas);
        Hud = HudBuilder.Build(Canvas);
        Side = SidePanelBuilder.Build(Canvas);
        Notice = NoticePopupBuilder.Build(Canvas);

        _first.OnHeard = e =>
        {
            if (e.EventType == InGameEventType.ChangeBullet)
                _inside = true;
        };
        HGEventManager.AddListener(_first);

        Host.Step();
        Ads.Init();
        Network.CompleteInitialization();
        Host.StepSeconds(1f);
        Log.Clear();
    }

    private readonly TempFolder _folder = new("spawnfield-ingame-");

    public string Dir => _folder.Path;
    public HeadlessHost Host { get; }
    public ScriptedInputSource Input { get; } = new();
    public FakeAdNetwork Network { get; } = new();
    public MAX_Manager Ads { get; }
    public PlayerData Data { get; }
    public RectTransform Canvas { get; }
    public UI_BulletMenu Menu { get; }
    public UI_Manager Hud { get; }
    public RightPanelController Side { get; }
    public NoticePopup Notice { get; }
    public static Catalogues Catalogues => s_catalogues.Value;

    /// <summary>Records heard since the world was ready, in the order the earliest subscriber heard them.</summary>
    public List<Heard> Log { get; } = [];

    public List<InGameEventType> Kinds => Log.Select(h => h.Kind).ToList();

    public GameObject Panel => SpawnMenuBuilder.Panel(Menu.transform)!;

    /// <summary>Opens the spawn menu with the HUD's button and lets its slots start.</summary>
    public void OpenMenu()
    {
        Hud.m_ChooseBulletBtn!.InvokeOnClick();
        Host.Step();
        Log.Clear();
    }

    public UI_BulletTypeElement Slot(int index) => Menu._ListElementOnScene[index];

    public void Press(UI_BulletTypeElement slot) => slot._MainBtn!.onClick.Invoke();

    /// <summary>Makes a rewarded ad ready, runs <paramref name="request"/> and lets the viewer earn the reward.</summary>
    public void WatchRewarded(Action request)
    {
        Network.SetReady(AdFormat.Rewarded, true);
        request();
        Network.DeliverReward();
    }

    /// <summary>A mouse click at the centre of <paramref name="target"/>'s rectangle on screen.</summary>
    public void ClickOnScreen(Graphic target)
    {
        Input.MoveMouse(target.screenRect.center).Press(KeyCode.Mouse0);
        Host.Step(2);
        Input.Release(KeyCode.Mouse0);
        Host.Step(2);
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
        _folder.Dispose();
    }

    private sealed class Probe : HGEventListener<InGameEvent>
    {
        public Action<InGameEvent> OnHeard { get; set; } = _ => { };

        public void OnHGEvent(InGameEvent eventType) => OnHeard(eventType);
    }
}
