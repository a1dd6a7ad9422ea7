/*
 * Tests that a scene built over several frames takes its colliders into physics and bakes its
 * navigation a piece at a time, with nothing showing outside the build until the scene appears.
 * Apart from the grid comparison, the tests make a host whose build clock advances by being read,
 * register an iterator as a scene, boot, and step the host while the build goes on. TiledFloor
 * supplies the scene for all but one test, and Keeping the one that moves a collider out in
 * mid-build. The iterators hand their colliders and surfaces out through lists and callbacks,
 * since an unfinished scene cannot be looked up by name.
 */
using System.Diagnostics;
using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Navigation;
using Spawnfield.Platform.Physics;
using Spawnfield.Platform.Scenes;

namespace Spawnfield.Platform.Tests.Core;

/// <summary>What a background build does besides its own steps: taking its colliders in and baking its navigation.</summary>
public class SteppedBuildWorkTests
{
    /// <summary>A clock that moves a little on every reading, so budgeted work is cut into pieces without real time.</summary>
    private static HeadlessHost Host(double msPerReading, double budgetMs)
    {
        // Captured by the clock below, so each host has its own time. At 0.5 ms a reading and a
        // budget of 4 ms, about eight readings use up a frame's share, however fast the machine
        // is.
        long ticks = 0;
        long per = (long)(msPerReading * Stopwatch.Frequency / 1000.0);
        var host = new HeadlessHost();
        host.Runtime.Scenes.BuildClock = () => ticks += per;
        host.Runtime.Scenes.BuildBudget = TimeSpan.FromMilliseconds(budgetMs);
        host.Runtime.Scenes.Register("Start", 0, _ => new GameObject("start-object"));
        return host;
    }

    /// <summary>A floor of 64 tiles with a wall across it, and a surface that bakes when it starts.</summary>
    private static IEnumerable<float> TiledFloor(List<Collider> made, List<NavMeshSurface>? surfaces = null)
    {
        // Eight steps of eight tiles, with centres from -7 to 7, so the floor spans -8 to 8 both
        // ways and its top is at y = 0. The progress after row z is (z + 1) / 9, which leaves the
        // last ninth for the step with the wall and the surface.
        for (int z = 0; z < 8; z++)
        {
            for (int x = 0; x < 8; x++)
                made.Add(Box($"tile {x},{z}", new Vector3((x * 2f) - 7f, -0.5f, (z * 2f) - 7f), new Vector3(2f, 1f, 2f)));
            yield return (z + 1) / 9f;
        }
        // The wall is the 65th collider and nav the 66th root object. Being made in the last step,
        // the wall also tells Readier that the steps are done.
        made.Add(Box("wall", new Vector3(0f, 1.5f, 0f), new Vector3(1f, 3f, 10f)));
        var nav = new GameObject("nav");
        NavMeshSurface surface = nav.AddComponent<NavMeshSurface>();
        surface.center = new Vector3(0f, 2f, 0f);
        // Centred at y = 2, the box runs from -1 to 5 and so takes in both the tile tops and the
        // top of the wall at 3.
        surface.size = new Vector3(16f, 6f, 16f);
        surface.settings = new NavMeshBuildSettings { cellSize = 0.5f, agentRadius = 0.4f };
        surfaces?.Add(surface);
        yield return 1f;
    }

    private static Collider Box(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    [Fact]
    public void Colliders_taken_in_over_the_build_are_not_solid_until_the_scene_appears_and_none_is_left_out()
    {
        using HeadlessHost host = Host(0.5, 4.0);
        var made = new List<Collider>();
        host.Runtime.Scenes.Register("Floor", 1, _ => TiledFloor(made));
        host.Boot("Start");
        host.Runtime.Scenes.LoadSceneAsync("Floor");
        var counts = new List<int>();
        while (true)
        {
            // Stepping comes before the check, so counts holds only frames that ended with the
            // build still going, and its last entry is the state just before the scene appeared.
            host.Step();
            if (!host.Runtime.Scenes.isBuilding)
                break;
            counts.Add(made.Count(c => c.inWorld));
            // In the world already, yet no query outside the build finds them.
            Assert.False(Platform.Physics.Physics.Raycast(new Vector3(3f, 5f, 3f), -Vector3.UnitY, 10f));
        }
        // Taken in a piece at a time, most of them before the scene appeared.
        Assert.Contains(counts, n => n > 0 && n < made.Count);
        // All 65 must be in by the last building frame, so none is left for the frame in which the
        // scene appears.
        Assert.Equal(made.Count, counts[^1]);
        host.Step();
        Assert.All(made, c => Assert.True(c.inWorld && !c.takenEarly));
        // The same ray as in the loop, from y = 5 down over tile 5,5; now it must meet the tile's
        // top at 0.
        Assert.True(Platform.Physics.Physics.Raycast(new Vector3(3f, 5f, 3f), -Vector3.UnitY, out RaycastHit hit, 10f));
        Assert.Equal(0f, hit.point.Y, 2);
    }

    [Fact]
    public void A_dynamic_body_falls_through_ground_still_being_built_and_lands_on_it_once_it_appears()
    {
        using HeadlessHost host = Host(0.5, 4.0);
        var made = new List<Collider>();
        host.Runtime.Scenes.Register("Floor", 1, _ => TiledFloor(made));
        host.Boot("Start");
        var ball = new GameObject("ball");
        // With a radius of 0.5 the ball reaches down to -0.2, below the coming floor's top at 0.
        // Gravity is off, so only a push from the floor could change its height.
        ball.transform.position = new Vector3(3f, 0.3f, 3f);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        Rigidbody body = ball.AddComponent<Rigidbody>();
        body.useGravity = false;
        host.Step();
        // Additive, so the ball made before the load lives on beside the new floor.
        host.Runtime.Scenes.LoadSceneAsync("Floor", LoadSceneMode.Additive);
        // Sunk into the new floor's top while it is built: no push while the floor is not there.
        int frames = 0;
        for (host.Step(); host.Runtime.Scenes.isBuilding; host.Step())
        {
            Assert.Equal(0.3f, ball.transform.position.Y, 3);
            frames++;
        }
        // Guards against a build so short that the loop checked next to nothing.
        Assert.True(frames > 2);
        Assert.NotEmpty(host.Runtime.Scenes.GetSceneByName("Floor")!.rootObjects);
        // Lifted clear first: from here the ball has to fall 1.5 and rest with its centre one
        // radius above the floor, at 0.5.
        ball.transform.position = new Vector3(3f, 2f, 3f);
        body.useGravity = true;
        for (int i = 0; i < 120; i++)
            host.Step();
        Assert.Equal(0.5f, ball.transform.position.Y, 1);
    }

    [Fact]
    public void The_navigation_baked_during_the_build_is_the_one_a_bake_at_start_makes()
    {
        using HeadlessHost host = Host(0.5, 4.0);
        var made = new List<Collider>();
        var surfaces = new List<NavMeshSurface>();
        host.Runtime.Scenes.Register("Floor", 1, _ => TiledFloor(made, surfaces));
        host.Boot("Start");
        host.Runtime.Scenes.LoadSceneAsync("Floor");
        NavigationWorld nav = NavigationWorld.Of(host.Runtime);
        bool prebaked = false;
        for (host.Step(); host.Runtime.Scenes.isBuilding; host.Step())
        {
            Assert.Null(nav.Grid);
            // Baked a few rows a frame, after every collider is in.
            if (nav.Prebaking)
            {
                Assert.Equal(made.Count, made.Count(c => c.inWorld));
                prebaked = true;
            }
        }
        host.Step();
        Assert.True(prebaked);
        NavGrid stepped = nav.Grid!;
        // Bakes again in one go and replaces nav.Grid, so the stepped grid has to be fetched
        // before this call. NotSame then shows that two grids are compared and not one with
        // itself.
        surfaces[0].BuildNavMesh();
        NavGrid whole = nav.Grid!;
        Assert.NotSame(stepped, whole);
        Assert.Equal(whole.Heights, stepped.Heights);
        Assert.Equal(whole.Walkable, stepped.Walkable);
        Assert.Equal(whole.WalkableCount, stepped.WalkableCount);
        // At least one cell is walkable and at least one is not, so the equalities above cannot
        // hold just because both grids are blank or full.
        Assert.InRange(stepped.WalkableCount, 1, (stepped.Width * stepped.Depth) - 1);
    }

    [Fact]
    public void A_grid_baked_a_row_at_a_time_equals_one_baked_at_once()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register("Floor", 0, _ => TiledFloor([]));
        host.Boot("Floor");
        PhysicsWorld physics = PhysicsWorld.Of(host.Runtime);
        var bounds = new Bounds(new Vector3(0f, 2f, 0f), new Vector3(16f, 6f, 16f));
        var settings = new NavMeshBuildSettings { cellSize = 0.5f, agentRadius = 0.4f };
        NavGrid whole = NavGrid.Bake(physics, bounds, settings);
        var baker = new NavGrid.Baker(bounds, settings);
        // Starts at 1 because the call that returns true ends the loop uncounted. With the time up
        // at every asking, a call does its smallest share, and the bake takes one call more than
        // the grid has rows.
        int runs = 1;
        while (!baker.Run(physics, static () => true))
            runs++;
        Assert.Equal(whole.Depth + 1, runs);
        Assert.Equal(whole.Heights, baker.Grid.Heights);
        Assert.Equal(whole.Walkable, baker.Grid.Walkable);
        Assert.Equal(whole.WalkableCount, baker.Grid.WalkableCount);
    }

    [Fact]
    public void A_collider_taken_in_early_and_then_kept_across_loads_is_solid_from_then_on()
    {
        using HeadlessHost host = Host(0.5, 4.0);
        Collider? kept = null;
        bool early = false;
        host.Runtime.Scenes.Register("Keeps", 1, _ => Keeping(c => kept = c, c => early = c.inWorld && c.takenEarly));
        host.Boot("Start");
        host.Runtime.Scenes.LoadSceneAsync("Keeps");
        for (host.Step(); host.Runtime.Scenes.isBuilding; host.Step())
        {
        }
        Assert.True(early);
        Assert.NotNull(kept);
        // The box no longer belongs to the scene that appeared, yet its early mark must be gone as
        // well.
        Assert.Same(host.Runtime.Scenes.Persistent, kept.gameObject.scene);
        Assert.True(kept.inWorld);
        Assert.False(kept.takenEarly);
    }

    /// <summary>
    /// The first callback hands the box out as soon as it exists. The second runs a step later but
    /// before DontDestroyOnLoad, so it sees the early state while the box is still in the scene
    /// being built.
    /// </summary>
    private static IEnumerable<float> Keeping(Action<Collider> made, Action<Collider> beforeKept)
    {
        Collider box = Box("kept", Vector3.Zero, Vector3.One);
        made(box);
        yield return 0.3f;
        // Taken in by now, between the steps.
        beforeKept(box);
        EngineObject.DontDestroyOnLoad(box.gameObject);
        yield return 0.6f;
        new GameObject("after");
        yield return 1f;
    }

    [Fact]
    public async Task The_first_background_build_has_the_solver_warmed_up_aside_without_a_fault()
    {
        using HeadlessHost host = Host(0.5, 4.0);
        host.Runtime.Scenes.Register("Floor", 1, _ => TiledFloor([]));
        host.Boot("Start");
        host.Runtime.Scenes.LoadSceneAsync("Floor");
        host.Step();
        Task? warmup = PhysicsWarmup.Running;
        Assert.NotNull(warmup);
        // The limit turns a hang into a failed test, and a fault inside the task would be rethrown
        // here.
        await warmup.WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(TaskStatus.RanToCompletion, warmup.Status);
    }

    /// <summary>Readies one named object per call, as the window readies one image or mesh at a time.</summary>
    private sealed class Readier(Func<Scene, int> pieces) : IBuildWarmup
    {
        public readonly List<(string Scene, bool StepsDone, int Frame)> Calls = [];
        private int _done;

        public int Frames { get; set; }

        /// <summary>
        /// Returns false once nothing is left and true after doing some work. The count in _done
        /// carries over, so a call goes on where the last one ended.
        /// </summary>
        public bool WarmSome(Scene scene, Func<bool> timeUp)
        {
            int total = pieces(scene);
            if (_done >= total)
                return false;
            // The piece comes before the time check, so a call with work left does at least one
            // even when the time is already up.
            do
                Calls.Add((scene.name, scene.rootObjects.Any(r => r.name == "wall"), Frames));
            while (++_done < total && !timeUp());
            return true;
        }
    }

    [Fact]
    public void A_build_is_readied_after_its_steps_a_budget_at_a_time_before_it_appears()
    {
        using HeadlessHost host = Host(1.0, 3.0);
        var made = new List<Collider>();
        host.Runtime.Scenes.Register("Floor", 1, _ => TiledFloor(made));
        var readier = new Readier(scene => scene.rootObjects.Count);
        host.Runtime.Scenes.BuildWarmups.Add(readier);
        host.Boot("Start");
        Assert.Empty(readier.Calls);
        host.Runtime.Scenes.LoadSceneAsync("Floor");
        int readiedBeforeIn = 0;
        while (host.Runtime.Scenes.isBuilding)
        {
            // Raised before the step, so pieces readied during it carry this frame's number.
            readier.Frames++;
            host.Step();
            // Overwritten in each frame where the scene is still unlisted, so it ends as the count
            // before the scene came in. The 66 expected are 64 tiles, the wall and nav.
            if (host.Runtime.Scenes.GetSceneByName("Floor") is null)
                readiedBeforeIn = readier.Calls.Count;
        }
        // Every piece of the whole scene (the last step included), spread over more than one frame, and all of
        // it before the scene was in.
        Assert.Equal(66, readier.Calls.Count);
        Assert.All(readier.Calls, c => Assert.Equal(("Floor", true), (c.Scene, c.StepsDone)));
        Assert.True(readier.Calls.Select(c => c.Frame).Distinct().Count() > 1);
        Assert.Equal(66, readiedBeforeIn);
        Assert.Equal("Floor", host.Runtime.Scenes.GetSceneAt(0).name);
    }
}
