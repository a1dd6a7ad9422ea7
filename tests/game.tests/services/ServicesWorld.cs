using System.Diagnostics;
using Spawnfield.Game.Services;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Game.Tests.Services;

/// <summary>
/// A headless world in a temporary folder with a standing wall clock and the shipped catalogues, and the service
/// statics reset around it.
/// </summary>
internal sealed class ServicesWorld : IDisposable
{
    public ServicesWorld(float frameTime = 0.25f, MemoryPreferenceStore? prefs = null)
    {
        GameStatics.Reset();
        Clock = new ManualWallClock(new DateTime(2024, 1, 1, 12, 0, 0, DateTimeKind.Local));
        Prefs = prefs ?? new MemoryPreferenceStore();
        Host = new HeadlessHost(new RuntimeOptions
        {
            Folders = Folders.FromEnvironment(Dir),
            Preferences = Prefs,
            WallClock = Clock,
            Seed = 7,
        }, frameTime);
        Content.GameContent.UseCatalogues(Host.Runtime, World.WorldTestKit.Shipped);
    }

    private readonly TempFolder _folder = new("spawnfield-services-");

    public string Dir => _folder.Path;
    public ManualWallClock Clock { get; }
    public MemoryPreferenceStore Prefs { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public Folders Folders => Runtime.Options.Folders;
    public string AnalyticsFile => Path.Combine(Folders.StateDir, AnalyticsLog.FileName);

    /// <summary>The analytics gateway, the attribution wrapper and an ad manager on one object, as the loading scene has them.</summary>
    public MAX_Manager AddAdManager(IAdNetwork network, string mrecID = "")
    {
        MAX_Manager ads = GameStatics.AddAdManager(network);
        ads.aoaID = "aoa";
        ads.mrecID = mrecID;
        return ads;
    }

    /// <summary>Steps while waiting on real time for work done off the main thread.</summary>
    public bool StepUntilReal(Func<bool> condition, double timeoutSeconds = 15)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < timeoutSeconds)
        {
            if (condition())
                return true;
            Host.Step();
            Thread.Sleep(2);
        }
        return condition();
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
        _folder.Dispose();
    }
}
