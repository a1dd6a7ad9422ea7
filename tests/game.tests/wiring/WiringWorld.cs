/*
 * Gives the wiring tests a complete game runtime whose outcome does not depend on the machine, the
 * clock or chance. The constructor clears the game's statics, writes the settings, creates the
 * host and registers both scenes, but loads nothing; Started does that, so a test can still change
 * things in between. Dispose undoes it in reverse.
 */
using Spawnfield.Game.Content;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Scenes;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Game.Tests.Wiring;

/// <summary>
/// A headless world in a temporary folder with two scenes that install the game's services, as the start scene
/// does, and an ad service that fills every request.
/// </summary>
internal sealed class WiringWorld : IDisposable
{
    public const string First = "Scenes/First";
    public const string Second = "Scenes/Second";

    public WiringWorld(MemoryPreferenceStore? prefs = null, SceneBuilder? firstScene = null)
    {
        // Statics outlive a world, so they are cleared both here and in Dispose.
        GameStatics.Reset();
        Directory.CreateDirectory(Path.Combine(Dir, "config"));
        // Written before the host exists, so the values are in place whenever the settings are
        // read.
        File.WriteAllText(Path.Combine(Dir, "config", "settings.json"),
            """{ "ads": { "FillRate": 1, "LoadErrorRate": 0, "DisplayFailureRate": 0 } }""");
        Prefs = prefs ?? new MemoryPreferenceStore();
        // A fixed time and seed make results that depend on the day or on chance repeatable.
        Host = new HeadlessHost(new RuntimeOptions
        {
            Folders = Folders.FromEnvironment(Dir),
            Preferences = Prefs,
            WallClock = new ManualWallClock(new DateTime(2024, 3, 1, 15, 0, 0, DateTimeKind.Local)),
            Seed = 3,
        });
        Host.Runtime.Log.ForceEnabled = true;
        Host.Runtime.Scenes.Register(First, 0, firstScene ?? (_ => GameServices.Install()));
        Host.Runtime.Scenes.Register(Second, 1, _ =>
        {
            new GameObject("Second");
            GameServices.Install();
        });
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so Dir is already valid there.
    /// </summary>
    private readonly TempFolder _folder = new("spawnfield-wiring-");

    public string Dir => _folder.Path;
    public MemoryPreferenceStore Prefs { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public SimulatedAdNetwork Network => (SimulatedAdNetwork)AdMediation.Network;

    /// <summary>Boots the first scene and runs its first frame.</summary>
    public WiringWorld Started()
    {
        Host.Boot(First);
        Host.Step();
        return this;
    }

    public void Dispose()
    {
        // The host goes first, while the folder it works in still exists.
        Host.Dispose();
        GameStatics.Reset();
        _folder.Dispose();
    }
}
