/*
 * Checks how SceneLoader changes scenes behind a SceneFader, using a home screen already opened by
 * HomeWorld. LoadSceneTrans only starts the work; the tests then step the host's clock and watch
 * the fader, the load history and the error count.
 */
using Spawnfield.Game.Events;
using Spawnfield.Game.World;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Tests.Home;

public sealed class SceneLoaderTests : IDisposable
{
    private readonly HomeWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("Home", 1f)]
    [InlineData("Home", 0.1f)]
    [InlineData("HOME", 0f)]
    public void A_transition_starts_after_0_2_s_whatever_the_delay_asked_and_replaces_the_scenes(string scene, float delay)
    {
        _world.OpenHome();
        SceneLoader loader = Singleton<SceneLoader>.Instance!;
        loader.LoadSceneTrans(scene, delay);
        SceneFader fader = loader._TransitioManager!;
        Assert.Equal(scene, loader._SceneName);

        // Steps to either side of 0.2 s: still uncovered at 0.19, partly covered by 0.24, for
        // delays of 1, 0.1 and 0 alike.
        _world.Host.StepSeconds(0.19f);
        Assert.Equal(0f, fader.coverage);
        _world.Host.StepSeconds(0.05f);
        Assert.True(fader.coverage > 0f);

        Assert.True(_world.Host.StepUntil(() => !fader.Alive(), 240));
        // Services and the first Home come from the setup, the last from the transition. "HOME" is
        // also recorded as "Home", so the lookup ignores case.
        Assert.Equal(["Services", "Home", "Home"], _world.Host.Runtime.Scenes.LoadHistory);
        Assert.Single(_world.Host.Runtime.Scenes.loadedScenes);
        Assert.Same(loader, Singleton<SceneLoader>.Instance);
    }

    [Fact]
    public void A_scene_that_is_not_there_logs_one_error_and_leaves_the_screen_as_it_was()
    {
        _world.OpenHome();
        // Taken beforehand, so errors logged during setup do not count.
        int errors = _world.Host.Runtime.Log.ErrorCount;
        Singleton<SceneLoader>.Instance!.LoadSceneTrans("Scenes/Game_Nowhere", 0.1f);
        _world.Host.StepSeconds(2f);

        Assert.Equal(errors + 1, _world.Host.Runtime.Log.ErrorCount);
        Assert.NotNull(_world.Host.Runtime.Scenes.GetSceneByName("Home"));
        Assert.Null(EngineObject.FindObjectOfType<SceneFader>());
    }
}
