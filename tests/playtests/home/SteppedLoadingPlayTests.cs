using System.Text;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.World;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Scenes;
using Spawnfield.Platform.UI;

namespace Spawnfield.PlayTests.Home;

/// <summary>
/// Start-up and the way from the home screen into a map with the builds spread over frames, as in the window: the
/// bar keeps moving while the home screen is built, the map is built behind the covered fader, and each scene ends
/// up exactly as a load at once builds it.
/// </summary>
public sealed class SteppedLoadingPlayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-stepped-").FullName;
    private readonly string _other = Directory.CreateTempSubdirectory("spawnfield-at-once-").FullName;

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
        Directory.Delete(_other, recursive: true);
    }

    /// <summary>A build clock that is past its budget after every step: one step a frame, however fast the machine.</summary>
    private static void OneStepAFrame(HomeSession s)
    {
        long ticks = 0;
        long budget = (long)(s.Scenes.BuildBudget.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        s.Scenes.BuildClock = () => ticks += budget;
    }

    private static HomeUI_Manager AtHome(HomeSession s)
    {
        s.StepUntil(() => s.HomeLoaded && s.StartUpScenesGone && HomeSession.Find<HomeUI_Manager>() is not null);
        s.Host.Step();
        return HomeSession.Find<HomeUI_Manager>()!;
    }

    /// <summary>Every object of the active scene, depth first in order, with its active flag and its components.</summary>
    private static string Outline(Scene scene)
    {
        var text = new StringBuilder();
        foreach (GameObject root in scene.rootObjects)
            Outline(root.transform, 0, text);
        return text.ToString();
    }

    private static void Outline(Transform t, int depth, StringBuilder text)
    {
        text.Append(' ', depth).Append(t.gameObject.name).Append(t.gameObject.activeSelf ? " +" : " -");
        foreach (Component c in t.gameObject.GetComponents<Component>())
            text.Append(' ').Append(c.GetType().Name);
        text.Append('\n');
        for (int i = 0; i < t.childCount; i++)
            Outline(t.GetChild(i), depth + 1, text);
    }

    [Fact]
    public void The_home_screen_and_a_map_built_over_many_frames_come_out_as_a_load_at_once_builds_them()
    {
        string steppedHome, steppedMap;
        using (var s = new HomeSession(_dir))
        {
            OneStepAFrame(s);
            // The bar moves on while the home screen is built, a step a frame.
            s.StepUntil(() => s.Scenes.isBuilding);
            Image bar = HomeSession.Find<Loading>()!.loadingBar!;
            int buildFrames = 0;
            float last = bar.fillAmount;
            var fills = new List<float>();
            while (s.Scenes.isBuilding)
            {
                s.Host.Step();
                buildFrames++;
                fills.Add(bar.fillAmount);
                // Until it is whole, the home scene is not there and the loading screen stays.
                Assert.Equal(s.Scenes.isBuilding, s.Scenes.GetSceneByName(SceneNames.HOME) is null);
                Assert.NotNull(HomeSession.Find<Loading>());
            }
            Assert.True(buildFrames > 10, $"the home screen was built in {buildFrames} frames");
            Assert.Equal(fills.OrderBy(f => f), fills);
            Assert.True(fills[^1] > last, "the bar stood still while the home screen was built");

            HomeUI_Manager home = AtHome(s);
            steppedHome = Outline(s.Scenes.GetActiveScene());

            // Play: the transition covers the screen, and the map is built behind it over many frames.
            s.Click("ButtonSelectCharacter");
            s.Click(home._ButtonPlay!);
            s.StepUntil(() => s.Scenes.isBuilding);
            int mapFrames = 0;
            var shown = new List<float>();
            while (s.Scenes.isBuilding)
            {
                SceneFader fader = HomeSession.Find<SceneFader>()!;
                Assert.Equal(1f, fader.coverage);
                s.Host.Step();
                mapFrames++;
                shown.Add(fader.progress!.fillAmount);
                Assert.Equal(s.Scenes.isBuilding, s.Scenes.GetSceneByName(SceneNames.SANDBOX1) is null);
            }
            Assert.True(mapFrames > 10, $"the map was built in {mapFrames} frames");
            // The cover's bar follows the build.
            Assert.Equal(shown.OrderBy(f => f), shown);
            Assert.True(shown[^2] > shown[0], "the cover's bar stood still while the map was built");
            Assert.Equal(1f, shown[^1]);
            Assert.Equal(SceneNames.SANDBOX1, s.Scenes.GetActiveScene().name);
            Assert.Equal(1, s.Scenes.sceneCount);
            Assert.Null(HomeSession.Find<HomeUI_Manager>());
            steppedMap = Outline(s.Scenes.GetActiveScene());
            Assert.Contains("Game_Loader", steppedMap, StringComparison.Ordinal);
            Assert.Contains("HomeUI_Manager", steppedHome, StringComparison.Ordinal);
            Assert.Equal(0, s.Host.Runtime.Log.ErrorCount);
        }

        // The same way with every build at once: the scenes the old loads gave.
        using var once = new HomeSession(_other);
        HomeUI_Manager otherHome = AtHome(once);
        Assert.Equal(steppedHome, Outline(once.Scenes.GetActiveScene()));
        once.Scenes.LoadScene(SceneNames.SANDBOX1);
        once.Host.Step();
        Assert.Equal(SceneNames.SANDBOX1, once.Scenes.GetActiveScene().name);
        Assert.Equal(steppedMap, Outline(once.Scenes.GetActiveScene()));
        Assert.NotNull(otherHome);
    }
}
