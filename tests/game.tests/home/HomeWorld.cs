using Spawnfield.Game.Content;
using Spawnfield.Game.Content.Scenes;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.World;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Game.Tests.Home;

/// <summary>
/// A headless world in a temporary folder with the game's services as the start scene installs them, a fake
/// ad network, and the shipped catalogues; the process-wide singletons and the bus are reset around it.
/// </summary>
internal sealed class HomeWorld : IDisposable
{
    public static readonly Catalogues Shipped = Catalogues.LoadShipped();

    public HomeWorld(Action<MemoryPreferenceStore>? stored = null)
    {
        GameStatics.Reset();
        stored?.Invoke(Prefs);
        Host = new HeadlessHost(new RuntimeOptions { Folders = Folders.FromEnvironment(Dir), Preferences = Prefs, InputSource = Input, Seed = 3 });
        Host.Runtime.Log.ForceEnabled = true;
        // The offline cover would hide the screen on a machine without a network.
        Host.Runtime.Device.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        GameContent.Register(Host.Runtime, Shipped);
        // Built as a scene, so the services are set up before they wake, as in the start scene.
        Host.Runtime.Scenes.Register("Services", -1, _ =>
        {
            GameServices.Install();
            EngineObject.FindObjectOfType<MAX_Manager>()!.network = Network;
            new GameObject("SceneLoader").AddComponent<SceneLoader>();
        });
        Host.Boot("Services");
        Host.Step();
        Ads = Singleton<AdsManager>.Instance as MAX_Manager ?? throw new InvalidOperationException("no ad manager");
    }

    private readonly TempFolder _folder = new("spawnfield-home-");

    public string Dir => _folder.Path;
    public MemoryPreferenceStore Prefs { get; } = new();
    public ScriptedInputSource Input { get; } = new();
    public HeadlessHost Host { get; }
    public FakeAdNetwork Network { get; } = new();
    public MAX_Manager Ads { get; }
    public PlayerData Data => Singleton<PlayerData>.Instance!;

    public string AnalyticsText
    {
        get
        {
            string path = Path.Combine(Host.Runtime.Options.Folders.StateDir, AnalyticsLog.FileName);
            return File.Exists(path) ? File.ReadAllText(path) : string.Empty;
        }
    }

    /// <summary>Opens the home screen in place of whatever is loaded and runs its first frame.</summary>
    public HomeUI_Manager OpenHome()
    {
        Host.Boot(HomeSceneBuilder.SceneName);
        Host.Step();
        return EngineObject.FindObjectOfType<HomeUI_Manager>()!;
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
        _folder.Dispose();
    }
}
