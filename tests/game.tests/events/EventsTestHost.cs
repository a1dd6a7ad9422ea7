using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Game.Tests.Events;

/// <summary>A headless world that touches no file and no real clock.</summary>
internal static class EventsTestHost
{
    public static HeadlessHost Create() => new(new RuntimeOptions
    {
        Preferences = new MemoryPreferenceStore(),
        WallClock = new ManualWallClock(new DateTime(2024, 1, 1, 12, 0, 0, DateTimeKind.Local)),
        Seed = 1,
    });
}
