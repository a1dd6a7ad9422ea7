/*
 * Boots the game in-process on a headless host and checks what start-up leaves in scene objects,
 * the log and the run's folders. Each test gets its host from Boot, steps it until an awaited
 * condition holds, then looks objects up through static calls, so those lookups belong after the
 * boot and before the host is disposed. xUnit builds a new instance per test: the temporary folder
 * and scripted input serve one test, while the loaded catalogues are shared.
 */
using System.Numerics;
using Spawnfield.Game.Content;
using Spawnfield.Game.Events;
using Spawnfield.Game.Services;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Game.World;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.UI;

namespace Spawnfield.PlayTests.Services;

/// <summary>The services every way into the game brings: the save notice, the reminders and the scene loader.</summary>
public sealed class PersistentServicesPlayTests : IDisposable
{
    private static readonly Catalogues Shipped = Catalogues.LoadShipped();
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-persistent-").FullName;
    private readonly ScriptedInputSource _input = new();

    /// <summary>
    /// Runs after the test body, whose using has by then disposed the host working in this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The caller owns the returned host and must dispose it. Content is registered before the
    /// scene is booted by name, and the seed is fixed.
    /// </summary>
    private HeadlessHost Boot(string scene)
    {
        var host = new HeadlessHost(new RuntimeOptions { Folders = Folders.FromEnvironment(_dir), InputSource = _input, Seed = 3 });
        GameContent.Register(host.Runtime, Shipped);
        host.Boot(scene);
        return host;
    }

    private static bool HomeLoaded(HeadlessHost host) => host.Runtime.Scenes.GetSceneByName("Home") is not null;

    [Fact]
    public void When_progress_cannot_be_saved_every_screen_says_why_and_the_log_says_it_once()
    {
        // A directory sitting at the key file's path cannot be opened as a file, which forces the
        // failure without touching permissions. It must exist before the boot.
        Directory.CreateDirectory(Path.Combine(_dir, "data", PreferenceStore.KeyFileName));
        using HeadlessHost host = Boot(GameContent.StartScene);
        Assert.True(host.StepUntil(() => HomeLoaded(host), 1200), "the home screen never came");
        host.Step(60);

        SaveProblemNotice notice = EngineObject.FindObjectOfType<SaveProblemNotice>()!;
        Assert.True(notice.panel!.activeInHierarchy);
        Assert.StartsWith("Progress cannot be saved: the key ", notice.message!.text, StringComparison.Ordinal);
        Assert.Contains("is a folder", notice.message.text, StringComparison.Ordinal);
        // Single fails on zero matches as well as on two, so a repeated warning breaks the test.
        Assert.Single(host.Runtime.Log.Entries, e => e.Type == Platform.Logging.LogType.Warning && e.Message.StartsWith("Progress cannot be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void While_saving_works_no_notice_shows()
    {
        using HeadlessHost host = Boot(GameContent.StartScene);
        Assert.True(host.StepUntil(() => HomeLoaded(host), 1200), "the home screen never came");
        SaveProblemNotice notice = EngineObject.FindObjectOfType<SaveProblemNotice>()!;
        Assert.False(notice.panel!.activeInHierarchy);
        // Shows that something really was stored, so the hidden panel is not merely a notice that
        // missed a failure.
        Assert.True(File.Exists(Path.Combine(_dir, "data", PreferenceStore.DataFileName)));
    }

    [Fact]
    public void A_launch_schedules_the_reminders_and_keeps_them_in_the_state_folder()
    {
        using (HeadlessHost host = Boot(GameContent.StartScene))
        {
            Assert.True(host.StepUntil(() => HomeLoaded(host), 1200), "the home screen never came");
            var service = (LocalNotificationService)LocalNotifications.Service;
            Assert.Equal(["Your daily gift is ready", "The monsters are back", "A free spin is waiting"], service.Pending.Select(p => p.Title));
            // Fire times are compared with the host's clock, not the machine's.
            DateTime now = host.Runtime.Clock.UtcNow;
            Assert.All(service.Pending, p => Assert.True(p.FireAtUtc > now));
        }
        // Read after the block has disposed the host, so this checks what remains on disk.
        Assert.Contains("Your daily gift is ready", File.ReadAllText(Path.Combine(_dir, "state", LocalNotifications.FileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_map_started_directly_goes_home_through_the_scene_loader_without_a_missing_singleton()
    {
        using HeadlessHost host = Boot("Scenes/Game_SandBox1");
        host.Step(30);
        RectTransform home = EngineObject.FindObjectOfType<RightPanelController>()!.homeButton!.GetComponent<RectTransform>()!;
        Vector2 at = home.screenRect.center;
        _input.MoveMouse(at).Press(KeyCode.Mouse0);
        // One step between press and release gives the game a frame with the button held down.
        host.Step();
        _input.Release(KeyCode.Mouse0);
        Assert.True(host.StepUntil(() => HomeLoaded(host), 600), "home never came");

        Assert.NotNull(Singleton<SceneLoader>.Instance);
        Assert.DoesNotContain(host.Runtime.Log.Entries, e => e.Message.Contains("[SINGLETON]", StringComparison.Ordinal));
    }
}
