/*
 * Tests how scenes are registered, loaded, added, unloaded and held back before activation. Each
 * test starts from the same three registered scenes, each of which builds one object with a
 * telling name, so finding that object shows whether the scene is present. Load requests only
 * queue work, and the steps of the host carry it out.
 */
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Scenes;

namespace Spawnfield.Platform.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Registers the builders without running any; a scene's object appears once the scene is
    /// booted or loaded. The caller owns the host and must dispose of it.
    /// </summary>
    private static HeadlessHost HostWithScenes()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register("Start", 0, _ => new GameObject("start-object"));
        host.Runtime.Scenes.Register("Loading", 1, _ => new GameObject("loading-object"));
        host.Runtime.Scenes.Register("Home", 2, _ => new GameObject("home-object"));
        host.Runtime.Scenes.Alias("HOME", "Home");
        return host;
    }

    [Fact]
    public void A_build_position_held_by_another_scene_is_refused_and_the_first_scene_keeps_it()
    {
        using HeadlessHost host = HostWithScenes();
        // Position 2 is taken by Home. The message has to name the holder, so that the clash can
        // be traced.
        ArgumentException e = Assert.Throws<ArgumentException>(() => host.Runtime.Scenes.Register("Other", 2, _ => new GameObject("other-object")));
        Assert.Contains("\"Home\"", e.Message, StringComparison.Ordinal);
        // The same scene registered again at its own position is no clash.
        host.Runtime.Scenes.Register("Home", 2, _ => new GameObject("home-object"));
        host.Boot("Start");
        host.Runtime.Scenes.LoadScene(2);
        host.Step();
        Assert.NotNull(GameObject.Find("home-object"));
        // The refused call leaves nothing behind, not even the name without a position.
        Assert.False(host.Runtime.Scenes.IsRegistered("Other"));
    }

    [Fact]
    public void A_background_load_completes_over_later_frames_while_the_old_scene_is_still_there()
    {
        using HeadlessHost host = HostWithScenes();
        host.Boot("Start");
        AsyncOperation op = host.Runtime.Scenes.LoadSceneAsync("Home")!;
        var progress = new List<float>();
        // Three frames pass with the load unfinished and the old scene untouched; the fourth swaps
        // the scenes in one go.
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            progress.Add(op.progress);
            Assert.False(op.isDone);
            Assert.NotNull(GameObject.Find("start-object"));
            Assert.Null(GameObject.Find("home-object"));
        }
        // Equal to its own sorted copy, so progress never falls; equal neighbours are allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        host.Step();
        Assert.True(op.isDone);
        Assert.Null(GameObject.Find("start-object"));
        Assert.NotNull(GameObject.Find("home-object"));
        Assert.Equal("Home", host.Runtime.Scenes.GetActiveScene().name);
    }

    [Fact]
    public void Additive_loads_keep_other_scenes_and_unloading_by_build_position_removes_only_that_one()
    {
        using HeadlessHost host = HostWithScenes();
        host.Boot("Start");
        host.Runtime.Scenes.LoadScene(1, LoadSceneMode.Additive);
        host.Runtime.Scenes.LoadSceneAsync("HOME", LoadSceneMode.Additive);
        // The background load takes several frames, so the test steps until its object appears
        // instead of relying on a fixed number.
        host.StepUntil(() => GameObject.Find("home-object") is not null);
        Assert.Equal(3, host.Runtime.Scenes.sceneCount);

        // These are the registered build positions of Start and Loading. Both requests are carried
        // out by the single step that follows.
        host.Runtime.Scenes.UnloadSceneAsync(0);
        host.Runtime.Scenes.UnloadSceneAsync(1);
        host.Step();
        Assert.Null(GameObject.Find("start-object"));
        Assert.Null(GameObject.Find("loading-object"));
        Assert.NotNull(GameObject.Find("home-object"));
        Assert.Equal(1, host.Runtime.Scenes.sceneCount);
    }

    [Fact]
    public void Objects_marked_to_survive_outlive_a_single_load_and_others_are_destroyed()
    {
        using HeadlessHost host = HostWithScenes();
        host.Boot("Start");
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var child = new GameObject("keeper-child");
        // The child is not marked itself; it survives because its parent does.
        child.transform.SetParent(keeper.transform);
        // Fetched before the load, because afterwards a search by name could not give the
        // reference whose end is checked below.
        GameObject doomed = GameObject.Find("start-object")!;

        host.Runtime.Scenes.LoadScene("Home");
        host.Step();
        Assert.True(keeper.Alive());
        Assert.True(child.activeInHierarchy);
        Assert.False(doomed.Alive());
    }

    [Fact]
    public void An_unknown_scene_logs_one_error_and_changes_nothing()
    {
        using HeadlessHost host = HostWithScenes();
        host.Boot("Start");
        // An unknown scene gives null instead of an operation, so callers must check the result
        // before using it.
        Assert.Null(host.Runtime.Scenes.LoadSceneAsync("Scenes/Nowhere"));
        host.Step();
        Assert.Equal(1, host.Runtime.Log.ErrorCount);
        Assert.NotNull(GameObject.Find("start-object"));
    }

    [Fact]
    public void Activation_can_be_held_at_nine_tenths()
    {
        using HeadlessHost host = HostWithScenes();
        host.Boot("Start");
        AsyncOperation op = host.Runtime.Scenes.LoadSceneAsync("Home")!;
        op.allowSceneActivation = false;
        // Ten steps are well beyond the four that an unheld load takes, so only the flag can be
        // keeping it at 0.9.
        host.Step(10);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        op.allowSceneActivation = true;
        // The loading part is already done, so one step after the release is enough to activate
        // the scene.
        host.Step();
        Assert.True(op.isDone);
    }
}
