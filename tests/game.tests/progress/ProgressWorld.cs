using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Game.Tests.Progress;

/// <summary>An ad manager stand-in that counts banner requests.</summary>
internal sealed class FakeAds : IProgressAds
{
    public int OpenGameCount { get; set; }

    public int BannerRequests { get; private set; }

    public void ShowBanner() => BannerRequests++;
}

/// <summary>A mixer stand-in that remembers the last level of each channel.</summary>
internal sealed class FakeMixer : IMixerLevels
{
    public Dictionary<string, float> Levels { get; } = [];

    public void SetLevel(string channel, float decibels) => Levels[channel] = decibels;
}

/// <summary>A headless world with an in-memory store, a settable calendar and one progress store.</summary>
internal sealed class ProgressWorld : IDisposable
{
    public ProgressWorld(DateTime now, Action<MemoryPreferenceStore>? stored = null, int earlierLaunches = 0)
    {
        Singleton<PlayerData>.ResetForTests();
        Clock = new ManualWallClock(now);
        stored?.Invoke(Prefs);
        Host = new HeadlessHost(new RuntimeOptions { Preferences = Prefs, WallClock = Clock });
        Ads.OpenGameCount = earlierLaunches;
        Data = new GameObject("PlayerData").AddComponent<PlayerData>();
        Data.adsManager = Ads;
        Data.mixer = Mixer;
    }

    public MemoryPreferenceStore Prefs { get; } = new();
    public ManualWallClock Clock { get; }
    public HeadlessHost Host { get; }
    public FakeAds Ads { get; } = new();
    public FakeMixer Mixer { get; } = new();
    public PlayerData Data { get; }

    /// <summary>Runs the first frame, in which the store starts.</summary>
    public ProgressWorld Started()
    {
        Host.Step();
        return this;
    }

    public void Dispose()
    {
        Host.Dispose();
        Singleton<PlayerData>.ResetForTests();
    }
}
