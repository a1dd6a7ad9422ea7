/*
 * Tests baking a navigation grid from box colliders, and the queries, paths and agents that use
 * it. A test places its boxes first and bakes afterwards, because the bake reads the colliders
 * present at that moment, then asks NavMesh for points and paths or steps the host to let an agent
 * move. The static NavMesh calls work on the current runtime, which is the host held in a field.
 * Expected positions follow from the box sizes and an agent radius of 0.5.
 */
using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Navigation;
using Spawnfield.Platform.Physics;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Platform.Tests.Navigation;

public sealed class NavigationTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so every test starts with an empty
    /// world and no grid.
    /// </summary>
    private readonly HeadlessHost _host = new(new RuntimeOptions { Preferences = new MemoryPreferenceStore(), Seed = 1 });

    public void Dispose() => _host.Dispose();

    /// <summary>A 20 x 20 floor around the origin with a wall across x = 0 from z = -6 to z = 6.</summary>
    private static void BuildWalledFloor()
    {
        // Centred half its height below zero, so the walking surface is at y = 0. The bake's box
        // runs from y = -1 to 5 and covers the wall's full height of 3.
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        Box("Wall", new Vector3(0f, 1.5f, 0f), new Vector3(1f, 3f, 12f));
        NavMesh.BuildFrom(new Bounds(new Vector3(0f, 2f, 0f), new Vector3(20f, 6f, 20f)));
    }

    private static GameObject Box(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    [Fact]
    public void A_path_goes_around_a_wall_and_every_leg_stays_clear_of_it()
    {
        BuildWalledFloor();
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Vector3[] corners = path.corners;
        // A straight path has two corners, so a detour needs at least a third.
        Assert.True(corners.Length >= 3, $"{corners.Length} corners");
        Assert.True(Vector3.Distance(corners[0], new Vector3(-4.25f, 0f, -0.25f)) < 0.8f);
        Assert.True(Vector3.Distance(corners[^1], new Vector3(4f, 0f, 0f)) < 0.8f);
        // The wall ends at |z| = 6; the detour passes beyond it, and is not much longer than needed.
        Assert.Contains(corners, c => MathF.Abs(c.Z) > 6f);
        // The shortest way round goes from x = -4 to a point 6.5 out, level with the wall, and
        // back to x = 4: twice the root of 16 + 42.25, about 15.3. Half a unit is allowed below
        // that because the ends snap to the grid.
        Assert.InRange(path.Length(), 2f * MathF.Sqrt((4f * 4f) + (6.5f * 6.5f)) - 0.5f, 18f);
        for (int i = 1; i < corners.Length; i++)
            Assert.False(CrossesWall(corners[i - 1], corners[i]), $"leg {i} crosses the wall");
    }

    [Fact]
    public void A_goal_walled_in_gives_a_partial_path_and_ends_off_the_surface_give_none()
    {
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        // The four boxes overlap at their corners and close a ring around x 3.5 to 6.5 and z -1.5
        // to 1.5. The goal at (5, 0) stands on walkable ground inside, so it is valid but out of
        // reach.
        Box("North", new Vector3(5f, 1.5f, 2f), new Vector3(5f, 3f, 1f));
        Box("South", new Vector3(5f, 1.5f, -2f), new Vector3(5f, 3f, 1f));
        Box("East", new Vector3(7f, 1.5f, 0f), new Vector3(1f, 3f, 5f));
        Box("West", new Vector3(3f, 1.5f, 0f), new Vector3(1f, 3f, 5f));
        NavMesh.BuildFrom(new Bounds(new Vector3(0f, 2f, 0f), new Vector3(20f, 6f, 20f)));
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        // Reuses the path that holds the partial result, so a failed call must also clear the old
        // corners and status.
        Assert.False(NavMesh.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(50f, 0f, 0f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Equal(0, path.cornerCount);
    }

    [Fact]
    public void The_nearest_surface_point_is_found_within_the_radius_and_none_beyond()
    {
        BuildWalledFloor();
        // Above the wall: the nearest walkable ground is beside it, clear of the agent radius.
        Assert.True(NavMesh.SamplePosition(new Vector3(0f, 3f, 0f), out NavMeshHit hit, 5f, NavMesh.AllAreas));
        Assert.True(hit.hit);
        // The wall's side is at 0.5, and the agent radius pushes walkable ground out to about 1.
        Assert.InRange(MathF.Abs(hit.position.X), 0.9f, 1.6f);
        Assert.Equal(0f, hit.position.Y, 3);
        Assert.Equal(Vector3.Distance(new Vector3(0f, 3f, 0f), hit.position), hit.distance, 3);
        // The ground is 3 below the point, so a radius of 2 cannot reach it; the hit from the call
        // before must be reset.
        Assert.False(NavMesh.SamplePosition(new Vector3(0f, 3f, 0f), out hit, 2f, NavMesh.AllAreas));
        Assert.False(hit.hit);
        // Off the floor's edge, 3 units out: found within 4, not within 2.
        Assert.True(NavMesh.SamplePosition(new Vector3(13f, 0f, 3f), out hit, 4f, NavMesh.AllAreas));
        // The floor ends at 10 and walkable ground a little before that, at least 3 away from the
        // point.
        Assert.InRange(hit.position.X, 9f, 10f);
        Assert.False(NavMesh.SamplePosition(new Vector3(13f, 0f, 3f), out _, 2f, NavMesh.AllAreas));
        // An area mask of 0 allows no area, so nothing is found although walkable ground lies
        // within the radius.
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 5f, 0));
    }

    [Fact]
    public void Nothing_is_found_before_a_bake_or_after_clear()
    {
        // With no grid at all the query answers false instead of throwing, even with a radius that
        // would span the whole floor.
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 100f, NavMesh.AllAreas));
        BuildWalledFloor();
        Assert.True(NavMesh.SamplePosition(new Vector3(-3f, 0f, 0f), out _, 1f, NavMesh.AllAreas));
        NavMesh.Clear();
        Assert.False(NavMesh.SamplePosition(new Vector3(-3f, 0f, 0f), out _, 1f, NavMesh.AllAreas));
    }

    [Fact]
    public void Raised_platforms_are_walkable_on_top_and_steep_ground_is_not()
    {
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        Box("Table", new Vector3(-5f, 0.5f, 0f), new Vector3(4f, 1f, 4f));
        var ramp = new GameObject("Steep");
        ramp.transform.position = new Vector3(5f, 1f, 0f);
        ramp.transform.rotation = VectorMath.Euler(0f, 0f, 60f);
        ramp.AddComponent<BoxCollider>().size = new Vector3(6f, 0.5f, 4f);
        NavMesh.BuildFrom(new Bounds(new Vector3(0f, 3f, 0f), new Vector3(20f, 8f, 20f)));
        // The point is 0.2 above the table's top at 1 but 1.2 above the floor, so a radius of 0.5
        // can only find the table.
        Assert.True(NavMesh.SamplePosition(new Vector3(-5f, 1.2f, 0f), out NavMeshHit hit, 0.5f, NavMesh.AllAreas));
        Assert.Equal(1f, hit.position.Y, 3);
        // The ramp's face passes 0.25 from its centre, well inside the radius, while the floor is
        // a full unit below. A hit could only mean that the slope of 60 degrees was taken as
        // walkable.
        Assert.False(NavMesh.SamplePosition(new Vector3(5f, 1f, 0f), out _, 0.6f, NavMesh.AllAreas));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void An_agent_reaches_its_destination_and_stops_within_its_stopping_distance(float stopping)
    {
        BuildWalledFloor();
        var go = new GameObject("Agent");
        go.transform.position = new Vector3(-4f, 0f, 0f);
        NavMeshAgent agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 4f;
        agent.acceleration = 10f;
        agent.angularSpeed = 360f;
        agent.stoppingDistance = stopping;
        _host.Step();
        Assert.True(agent.isOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(4f, 0f, 0f)));
        Assert.True(agent.hasPath);
        float start = agent.remainingDistance;
        // Sixty steps make one second. At an acceleration of 10 the agent covers 0.8 in the first
        // 0.4 s and then 2.4 at full speed, 3.2 in all, the middle of the range checked below.
        _host.Step(60);
        Assert.True(agent.velocity.Length() > 3.5f, $"velocity {agent.velocity}");
        // A second: 0.4 s speeding up to 4, then 0.6 s at 4.
        Assert.InRange(agent.remainingDistance, start - 3.4f, start - 3f);
        // Both conditions are needed: an agent can be within the stopping distance while still
        // moving, or be at rest before it has set off.
        Assert.True(_host.StepUntil(() => agent.velocity == Vector3.Zero && agent.remainingDistance <= stopping + 0.01f, 600));
        float left = Vector3.Distance(go.transform.position, new Vector3(4f, 0f, 0f));
        // For a stopping distance of 1.5 this allows 1.2 to 1.55, so stopping slightly too near is
        // tolerated more than stopping short.
        Assert.InRange(left, stopping - 0.3f, stopping + 0.05f);
        Vector3 rest = go.transform.position;
        _host.Step(20);
        Assert.Equal(rest, go.transform.position);
        // With a stopping distance of 0 the path is used up on arrival; with 1.5 the agent rests
        // short of the goal and keeps the rest of it.
        Assert.Equal(stopping > 0f, agent.hasPath);
        // It turned to its heading: facing +x or along the last leg.
        Assert.True(go.transform.forward.X > 0.3f, $"forward {go.transform.forward}");
    }

    [Fact]
    public void A_stopped_or_disabled_agent_does_not_move_and_turns_at_its_angular_speed()
    {
        BuildWalledFloor();
        var go = new GameObject("Agent");
        // At z = -8 the straight line to the goal passes beyond the wall's end at -6, so the
        // heading stays +x throughout.
        go.transform.position = new Vector3(-4f, 0f, -8f);
        NavMeshAgent agent = go.AddComponent<NavMeshAgent>();
        agent.angularSpeed = 90f;
        agent.acceleration = 100f;
        _host.Step();
        // Facing +z, sent toward +x: a quarter turn at 90 degrees a second takes a second.
        agent.SetDestination(new Vector3(8f, 0f, -8f));
        _host.Step(30);
        float yaw = go.transform.eulerAngles.Y;
        // Thirty steps are half a second, so 45 degrees at 90 a second.
        Assert.InRange(yaw, 40f, 50f);
        agent.isStopped = true;
        Vector3 held = go.transform.position;
        _host.Step(10);
        Assert.Equal(held, go.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
        // Released before the agent is disabled, so that only the disabling can hold it in place
        // in the next check.
        agent.isStopped = false;
        agent.enabled = false;
        _host.Step(10);
        Assert.Equal(held, go.transform.position);
        agent.enabled = true;
        _host.Step(10);
        // It sets off again without a new SetDestination, so the destination outlives being
        // disabled.
        Assert.True(go.transform.position.X > held.X + 0.5f);
    }

    [Fact]
    public void Warp_places_the_agent_on_the_surface_and_drops_its_path()
    {
        BuildWalledFloor();
        var go = new GameObject("Agent");
        NavMeshAgent agent = go.AddComponent<NavMeshAgent>();
        _host.Step();
        agent.SetDestination(new Vector3(-5f, 0f, 5f));
        // The target is 1 above the floor; the agent has to land on the surface below it.
        Assert.True(agent.Warp(new Vector3(5f, 1f, 5f)));
        Assert.False(agent.hasPath);
        Assert.Equal(0f, go.transform.position.Y, 3);
        Assert.True(Vector3.Distance(go.transform.position, new Vector3(5f, 0f, 5f)) < 0.5f);
        Assert.False(agent.Warp(new Vector3(50f, 0f, 0f)));
    }

    [Fact]
    public void A_surface_component_bakes_its_box_when_it_starts()
    {
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var go = new GameObject("Surface");
        go.AddComponent<NavMeshSurface>().size = new Vector3(10f, 4f, 10f);
        // Adding the component does not bake yet; the bake comes with the first step.
        Assert.False(NavMesh.isBuilt);
        _host.Step();
        Assert.True(NavMesh.isBuilt);
        Assert.True(NavMesh.SamplePosition(new Vector3(4f, 0f, 4f), out _, 0.5f, NavMesh.AllAreas));
        // The surface's box ends at 5 on each axis, so its corner is about 4.2 from this point
        // although the floor itself goes on to 10.
        Assert.False(NavMesh.SamplePosition(new Vector3(8f, 0f, 8f), out _, 1f, NavMesh.AllAreas));
    }

    /// <summary>
    /// Samples 201 points along the leg, both ends included. The comparisons are strict, so a
    /// corner lying exactly on the widened wall's edge counts as clear.
    /// </summary>
    private static bool CrossesWall(Vector3 a, Vector3 b)
    {
        // The wall with the agent radius: |x| < 1, |z| < 6.5.
        for (int i = 0; i <= 200; i++)
        {
            Vector3 p = Vector3.Lerp(a, b, i / 200f);
            if (MathF.Abs(p.X) < 1f && MathF.Abs(p.Z) < 6.5f)
                return true;
        }
        return false;
    }
}
