using System.Diagnostics;
using Spawnfield.Game.Events;
using Spawnfield.Game.Services;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Game.Tests.Services;

/// <summary>A headless world in a temporary folder with a standing wall clock, and the service statics reset around it.</summary>
internal sealed class ServicesWorld : IDisposable
{
    public ServicesWorld(float frameTime = 0.25f, MemoryPreferenceStore? prefs = null)
    {
        ResetStatics();
        Dir = Path.Combine(Path.GetTempPath(), "spawnfield-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Clock = new ManualWallClock(new DateTime(2024, 1, 1, 12, 0, 0, DateTimeKind.Local));
        Prefs = prefs ?? new MemoryPreferenceStore();
        Host = new HeadlessHost(new RuntimeOptions
        {
            Folders = Folders.FromEnvironment(Dir),
            Preferences = Prefs,
            WallClock = Clock,
            Seed = 7,
        }, frameTime);
    }

    public string Dir { get; }
    public ManualWallClock Clock { get; }
    public MemoryPreferenceStore Prefs { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public Folders Folders => Runtime.Options.Folders;
    public string AnalyticsFile => Path.Combine(Folders.StateDir, AnalyticsLog.FileName);

    /// <summary>The analytics gateway, the attribution wrapper and an ad manager on one object, as the loading scene has them.</summary>
    public MAX_Manager AddAdManager(IAdNetwork network, string mrecID = "")
    {
        var go = new GameObject("Services");
        go.AddComponent<HandleFireBase>();
        go.AddComponent<HandleAppsflyer>();
        MAX_Manager ads = go.AddComponent<MAX_Manager>();
        ads.network = network;
        ads.interID = "inter";
        ads.rewardedID = "rewarded";
        ads.bannerID = "banner";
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
        ResetStatics();
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void ResetStatics()
    {
        Singleton<AdsManager>.ResetForTests();
        Singleton<HandleFireBase>.ResetForTests();
        Singleton<HandleAppsflyer>.ResetForTests();
        HGEventManager.ResetForTests();
        FirebaseRemoteData.ResetForTests();
        RemoteConfigSource.Override = null;
    }
}
