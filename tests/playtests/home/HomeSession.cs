using System.Numerics;
using Spawnfield.Game.Content;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Scenes;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.Timing;
using Spawnfield.Platform.UI;

namespace Spawnfield.PlayTests.Home;

/// <summary>
/// One launch of the game, headless, on a data folder that outlives it: the real scenes and the real encrypted
/// store, a fake ad network to watch the app-open request, and a scripted mouse that clicks what a player sees.
/// </summary>
internal sealed class HomeSession : IDisposable
{
    private static readonly Catalogues Shipped = Catalogues.LoadShipped();

    /// <param name="clock">The calendar the game reads (first day, daily gift); the machine's when not given.</param>
    public HomeSession(string dataDir, IWallClock? clock = null)
    {
        Host = new HeadlessHost(new RuntimeOptions
        {
            Folders = Folders.FromEnvironment(dataDir),
            InputSource = Input,
            Seed = 11,
            WallClock = clock,
        });
        Host.Runtime.Log.ForceEnabled = true;
        // The offline cover would hide the screen on a machine without a network.
        Host.Runtime.Device.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        Network.SetReady(AdFormat.AppOpen, true);
        AdMediation.Use(Network);
        GameContent.Register(Host.Runtime, Shipped);
        Host.Boot(GameContent.StartScene);
    }

    public HeadlessHost Host { get; }
    public ScriptedInputSource Input { get; } = new();
    public FakeAdNetwork Network { get; } = new();
    public SceneManager Scenes => Host.Runtime.Scenes;
    public double Now => Host.Runtime.Time.timeAsDouble;
    public PlayerData Data => Singleton<PlayerData>.Instance!;
    public bool HomeLoaded => Scenes.GetSceneByName("Home") is not null;
    public bool StartUpScenesGone => Scenes.GetSceneByBuildIndex(0) is null && Scenes.GetSceneByBuildIndex(1) is null;

    public static T? Find<T>() where T : class => EngineObject.FindObjectOfType<T>();

    public void StepUntil(Func<bool> condition, float seconds = 15f)
        => Assert.True(Host.StepUntil(condition, (int)(seconds / Host.FrameTime)), "the game did not get there in time");

    /// <summary>Clicks the middle of a rectangle on screen: press in one frame, release in the next.</summary>
    public void Click(RectTransform target)
    {
        Vector2 at = target.screenRect.center;
        Input.MoveMouse(at).Press(KeyCode.Mouse0);
        Host.Step();
        Input.Release(KeyCode.Mouse0);
        Host.Step();
    }

    public void Click(string objectName) => Click(GameObject.Find(objectName)?.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"nothing named {objectName} on screen"));

    public void Click(Component c) => Click(c.GetComponent<RectTransform>()!);

    public void Dispose() => Host.Dispose();
}
