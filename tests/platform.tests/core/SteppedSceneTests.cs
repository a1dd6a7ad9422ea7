/*
 * Tests scenes built by iterators, one step per yield, both when loaded in the background over
 * many frames and when loaded at once. The iterators charge their cost to a StepClock that the
 * host reads as its build clock, so the number of steps in a frame follows from the figures alone.
 * A test registers an iterator, boots, starts the load and steps the host, checking what can be
 * seen of the old and the new scene on the way. A background load must end with the same objects,
 * pools and error handling as a load at once.
 */
using System.Diagnostics;
using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Logging;
using Spawnfield.Platform.Physics;
using Spawnfield.Platform.Pooling;
using Spawnfield.Platform.Scenes;

namespace Spawnfield.Platform.Tests.Core;

public class SteppedSceneTests
{
    /// <summary>A clock that moves only when a step says what it cost, so budgets are tested without real time.</summary>
    private sealed class StepClock
    {
        /// <summary>
        /// Counted in Stopwatch units and standing still between calls to Spend, so a frame that
        /// runs no step costs nothing.
        /// </summary>
        public long Ticks;

        public void Spend(double ms) => Ticks += (long)(ms * Stopwatch.Frequency / 1000.0);
    }

    /// <summary>
    /// Records the order in which objects wake. The list is static because the components are
    /// created inside the scene's own steps, out of the test's reach.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public static readonly List<string> Woken = [];

        protected internal override void Awake() => Woken.Add(gameObject.name);
    }

    /// <summary>
    /// The clock must be the very one the steps charge; with another, no time would pass during the
    /// build and the budget would never run out.
    /// </summary>
    private static HeadlessHost Host(StepClock clock, double budgetMs)
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.BuildClock = () => clock.Ticks;
        host.Runtime.Scenes.BuildBudget = TimeSpan.FromMilliseconds(budgetMs);
        host.Runtime.Scenes.Register("Start", 0, _ => new GameObject("start-object"));
        return host;
    }

    /// <summary>One object per step, each step costing its share of the clock.</summary>
    private static SceneSteps Costing(StepClock clock, List<int> built, params double[] costs) => _ => Steps(clock, built, costs);

    /// <summary>
    /// An iterator, so nothing runs until the build asks for the next step. The cost is charged
    /// before the yield and so counts against the frame that ran the step. With four steps the
    /// progress goes 0.25, 0.5, 0.75, 1.
    /// </summary>
    private static IEnumerable<float> Steps(StepClock clock, List<int> built, double[] costs)
    {
        for (int i = 0; i < costs.Length; i++)
        {
            new GameObject("part " + i);
            clock.Spend(costs[i]);
            built.Add(i);
            yield return (i + 1f) / costs.Length;
        }
    }

    /// <summary>
    /// In the first case frame one runs 5 + 5 = 10, past 8, and stops at two steps. Frame two
    /// starts afresh with 5, still under 8, so the step of 20 runs too, making four. Frame three
    /// runs 1 + 1 and is out of steps at six. In the second case a single step overruns the budget,
    /// yet each frame still gets one. In the third all four fit into one frame.
    /// </summary>
    [Theory]
    // Costs of the steps in ms, the budget, and how many steps have run after each frame.
    [InlineData(new[] { 5.0, 5, 5, 20, 1, 1 }, 8.0, new[] { 2, 4, 6 })]
    [InlineData(new[] { 30.0, 30, 30 }, 8.0, new[] { 1, 2, 3 })]
    [InlineData(new[] { 1.0, 1, 1, 1 }, 100.0, new[] { 4 })]
    public void A_background_build_runs_steps_until_the_budget_is_spent_and_at_least_one_a_frame(double[] costs, double budgetMs, int[] afterFrames)
    {
        var clock = new StepClock();
        var built = new List<int>();
        using HeadlessHost host = Host(clock, budgetMs);
        host.Runtime.Scenes.BackgroundLoadFrames = 1;
        host.Runtime.Scenes.Register("Big", 1, Costing(clock, built, costs));
        host.Boot("Start");
        host.Runtime.Scenes.LoadSceneAsync("Big");

        foreach (int expected in afterFrames)
        {
            host.Step();
            Assert.Equal(expected, built.Count);
        }
        host.StepUntil(() => host.Runtime.Scenes.GetSceneByName("Big") is not null, 10);
        Assert.Equal(costs.Length, built.Count);
        // Each step ran once and in order, and the frames spent waiting for the scene to appear
        // repeated none.
        Assert.Equal(Enumerable.Range(0, costs.Length), built);
    }

    [Fact]
    public void Progress_rises_to_one_and_the_scene_appears_and_wakes_only_once_every_step_has_run()
    {
        var clock = new StepClock();
        var built = new List<int>();
        using HeadlessHost host = Host(clock, 8.0);
        // The list outlives a host, so names left in it would spoil the exact comparison at the
        // end.
        Probe.Woken.Clear();
        // Each step costs 10 against a budget of 8, so one step fills a frame.
        SceneSteps inner = Costing(clock, built, 10, 10, 10, 10, 10);
        host.Runtime.Scenes.Register("Big", 1, scene => WithProbes(inner(scene)));
        host.Boot("Start");
        AsyncOperation op = host.Runtime.Scenes.LoadSceneAsync("Big")!;

        var progress = new List<float>();
        // The limit of 20 keeps a load that never completes from looping for ever; isDone is
        // asserted after the loop.
        while (!op.isDone && progress.Count < 20)
        {
            host.Step();
            progress.Add(op.progress);
            // The frame that completes the load has already swapped the scenes, so the checks
            // below, which expect the old one, must not run on it.
            if (op.isDone)
                break;
            // The old scene plays on; nothing of the new one is found, woken or counted as loaded.
            Assert.NotNull(GameObject.Find("start-object"));
            Assert.Null(GameObject.Find("part 0"));
            Assert.Empty(Probe.Woken);
            Assert.Null(host.Runtime.Scenes.GetSceneByName("Big"));
            // The fifth step already reports 1, but the operation has to stay at 0.9 or below
            // until the scene is in.
            Assert.True(op.progress <= 0.9f);
            Assert.True(host.Runtime.Scenes.isBuilding);
        }
        Assert.True(op.isDone);
        Assert.True(progress.Count >= 5, "five steps of a full budget each take a frame each");
        // Equal to its own sorted copy, so progress never falls; repeated values are allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.Contains(progress, p => p is > 0f and < 0.9f);

        Assert.Null(GameObject.Find("start-object"));
        Assert.Equal("Big", host.Runtime.Scenes.GetActiveScene().name);
        Assert.False(host.Runtime.Scenes.isBuilding);
        for (int i = 0; i < 5; i++)
            Assert.NotNull(GameObject.Find("part " + i));
        Assert.Equal(["probe 0", "probe 1", "probe 2", "probe 3", "probe 4", "last probe"], Probe.Woken);
    }

    /// <summary>A probe after every step, and a last one that finds the first step's object as a load at once would.</summary>
    private static IEnumerable<float> WithProbes(IEnumerable<float> steps)
    {
        int i = 0;
        foreach (float done in steps)
        {
            new GameObject("probe " + i++).AddComponent<Probe>();
            // Passes the inner figure on unchanged, so 1 is reported by the fifth step and again
            // by the extra one at the end.
            yield return done;
        }
        // Inside a step, Find searches the scene under construction, although the test finds
        // nothing of it between frames.
        Assert.NotNull(GameObject.Find("part 0"));
        // A single load replaces the old scenes: its steps do not see them, as a load at once would not.
        Assert.Null(GameObject.Find("start-object"));
        new GameObject("last probe").AddComponent<Probe>();
        yield return 1f;
    }

    [Fact]
    public void A_load_at_once_of_a_stepped_scene_builds_the_same_objects_in_one_frame()
    {
        var clock = new StepClock();
        var built = new List<int>();
        using HeadlessHost host = Host(clock, 8.0);
        host.Runtime.Scenes.Register("Big", 1, Costing(clock, built, 10, 10, 10, 10));

        host.Boot("Start");
        host.Runtime.Scenes.LoadScene("Big");
        host.Step();
        string[] atOnce = [.. host.Runtime.Scenes.GetActiveScene().rootObjects.Select(g => g.name)];

        // Goes back to Start first, so that the stepped load replaces the same scene as the load
        // at once did. The names are then compared in order, not only as a set.
        host.Runtime.Scenes.LoadSceneAsync("Start");
        host.StepUntil(() => GameObject.Find("start-object") is not null, 10);
        host.Runtime.Scenes.LoadSceneAsync("Big");
        Assert.True(host.StepUntil(() => host.Runtime.Scenes.GetSceneByName("Big") is not null, 20));
        string[] stepped = [.. host.Runtime.Scenes.GetActiveScene().rootObjects.Select(g => g.name)];

        Assert.Equal(["part 0", "part 1", "part 2", "part 3"], atOnce);
        Assert.Equal(atOnce, stepped);
        Assert.Equal(1, host.Runtime.Scenes.sceneCount);
    }

    [Fact]
    public void A_scene_loaded_again_over_itself_makes_its_own_pool_as_a_load_at_once_would()
    {
        var clock = new StepClock();
        using HeadlessHost host = Host(clock, 8.0);
        // The lambda is called for each load, so loading Map again gets a fresh iterator and not
        // the spent one.
        host.Runtime.Scenes.Register("Map", 1, _ => PoolSteps(clock));
        host.Boot("Map");
        SpawnPool first = host.Runtime.Pools.Get("blocks")!;
        Assert.Single(first.prefabPools);

        host.Runtime.Scenes.LoadSceneAsync("Map");
        Assert.True(host.StepUntil(() => !host.Runtime.Scenes.isBuilding, 20));

        // The old pool went with the old scene; the new scene's pool holds its template.
        Assert.False(first.Alive());
        SpawnPool second = host.Runtime.Pools.Get("blocks")!;
        Assert.NotSame(first, second);
        Assert.Single(second.prefabPools);
        // Spawning by name shows that the template is in the new pool and still usable after the
        // old scene has gone.
        Assert.NotNull(second.Spawn("brick"));
        Assert.Equal(0, host.Runtime.Log.WarningCount);
    }

    /// <summary>A map's pool the way the game's builders make one: the pool of that name, or a new one.</summary>
    private static IEnumerable<float> PoolSteps(StepClock clock)
    {
        new GameObject("ground");
        // Overruns the budget of 8 and so puts the pool's step into a later frame, while the old
        // map and its pool are still alive.
        clock.Spend(10);
        yield return 0.5f;
        Runtime rt = Runtime.Require();
        // When the map is built over itself, Get must not return the old scene's pool here, or the
        // template would go into a pool that is destroyed with that scene.
        SpawnPool pool = rt.Pools.Get("blocks") ?? rt.Pools.Create("blocks");
        var brick = new GameObject("brick");
        brick.SetActive(false);
        pool.AddTemplate(brick);
        clock.Spend(10);
        yield return 1f;
    }

    [Fact]
    public void The_ground_of_a_scene_built_over_frames_is_solid_once_the_scene_appears_and_not_before()
    {
        var clock = new StepClock();
        using HeadlessHost host = Host(clock, 8.0);
        host.Runtime.Scenes.Register("Ground", 1, _ => GroundSteps(clock));
        host.Boot("Start");
        host.Runtime.Scenes.LoadSceneAsync("Ground");
        var down = new Vector3(0f, 5f, 0f);

        // The ray is cast before each step, so once ahead of the first and then after every frame
        // that leaves the build unfinished.
        while (host.Runtime.Scenes.isBuilding)
        {
            Assert.False(Platform.Physics.Physics.Raycast(down, -Vector3.UnitY, 10f));
            host.Step();
        }
        host.Step();
        Assert.True(Platform.Physics.Physics.Raycast(down, -Vector3.UnitY, out RaycastHit hit, 10f));
        Assert.Equal(0f, hit.point.Y, 2);
    }

    private static IEnumerable<float> GroundSteps(StepClock clock)
    {
        var ground = new GameObject("ground");
        // Half the height below zero, which puts the top face at y = 0, where the ray is expected
        // to land.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(10f, 1f, 10f);
        clock.Spend(10);
        yield return 0.5f;
        new GameObject("sky");
        clock.Spend(10);
        yield return 1f;
    }

    [Fact]
    public void A_step_that_throws_is_logged_and_the_scene_appears_with_what_was_built_as_a_load_at_once_does()
    {
        var clock = new StepClock();
        using HeadlessHost host = Host(clock, 8.0);
        host.Runtime.Scenes.Register("Broken", 1, _ => Broken(clock));
        host.Boot("Start");
        AsyncOperation op = host.Runtime.Scenes.LoadSceneAsync("Broken")!;

        Assert.True(host.StepUntil(() => op.isDone, 20));
        Assert.Contains(host.Runtime.Log.Entries, e => e.Type == LogType.Error && e.Message == "Building scene 'Broken' failed: the third step broke");
        Assert.NotNull(GameObject.Find("first"));
        Assert.NotNull(GameObject.Find("second"));
        Assert.Null(GameObject.Find("never"));
        Assert.Equal("Broken", host.Runtime.Scenes.GetActiveScene().name);
        // The last figure the steps reported was 0.6; completion still has to bring it to 1, or a
        // caller waiting on progress would wait for ever.
        Assert.Equal(1f, op.progress);
    }

    /// <summary>
    /// The throw comes when the third step is asked for, after the objects of two steps exist. An
    /// iterator that has thrown cannot be resumed, so the build can only end with what it has.
    /// </summary>
    private static IEnumerable<float> Broken(StepClock clock)
    {
        new GameObject("first");
        clock.Spend(10);
        yield return 0.3f;
        new GameObject("second");
        clock.Spend(10);
        yield return 0.6f;
        throw new InvalidOperationException("the third step broke");
#pragma warning disable CS0162 // The step after the fault must never run.
        new GameObject("never");
        yield return 1f;
#pragma warning restore CS0162
    }
}
