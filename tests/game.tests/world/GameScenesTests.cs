/*
 * Checks the scene table against the constants and names the rest of the game loads by, and the
 * error raised when map content is built without catalogues. Each test registers the scenes on its
 * own bare host; the first only inspects the table, the second also builds a map.
 */
using Spawnfield.Game.Content.Maps;
using Spawnfield.Game.Content.Scenes;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.World;
using Spawnfield.Platform.Hosting;

namespace Spawnfield.Game.Tests.World;

public sealed class GameScenesTests
{
    [Fact]
    public void Every_scene_is_registered_once_at_the_build_positions_the_start_up_chain_loads_by()
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.Runtime);
        IReadOnlyList<(string name, Platform.Scenes.SceneSteps build)> all = GameScenes.All();

        // A repeated name would make the distinct count smaller than the full one.
        Assert.Equal(all.Count, all.Select(s => s.name).Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(all.Count, host.Runtime.Scenes.sceneCountInBuildSettings);
        // The position in the list is the build index, so moving an entry breaks loading by
        // number.
        Assert.Equal(SceneNames.START, all[Loading.START_SCENE_INDEX].name);
        Assert.Equal(SceneNames.LOADING, all[Loading.LOADING_SCENE_INDEX].name);
        Assert.Equal(SceneNames.HOME, all[Loading.HOME_SCENE_INDEX].name);
        Assert.True(host.Runtime.Scenes.IsRegistered(SceneNames.HOME_ALIAS));
        Assert.True(host.Runtime.Scenes.IsRegistered(HomeUI_Manager.FALLBACK_SCENE));
        // The home screen forms map scene names from this prefix, so every map needs a scene of
        // that exact name.
        foreach (string map in SandboxMaps.LoadNames)
            Assert.True(host.Runtime.Scenes.IsRegistered(HomeUI_Manager.SCENE_PREFIX + map));
    }

    [Fact]
    public void A_world_without_registered_catalogues_stops_at_the_first_content_with_a_clear_error()
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.Runtime);
        // The direct call supplies the message that the failed scene load must repeat in the log
        // below.
        InvalidOperationException ex = Assert.Throws<InvalidOperationException>(() => SandboxMaps.Build("SandBox1"));
        Assert.Contains("catalogues are not registered", ex.Message, StringComparison.Ordinal);

        // Loaded as a scene, the build stops there and says why.
        host.Runtime.Scenes.LoadScene(SceneNames.SANDBOX1);
        host.Step();
        Assert.Contains(host.Runtime.Log.Entries, e => e.Type == Platform.Logging.LogType.Error
            && e.Message == $"Building scene '{SceneNames.SANDBOX1}' failed: {ex.Message}");
    }
}
