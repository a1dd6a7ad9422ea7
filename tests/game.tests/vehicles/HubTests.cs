/*
 * Checks a CpMain hub on a CarRig: how the pedal, brake and release calls change the throttle,
 * when the static ground notices are raised, and what a CpWheels probe hands to the hub. The
 * throttle tests call the hub's methods directly and read the input back. The other two prepare
 * wheels or slabs first and then step the host, because the result appears only after a frame has
 * run. Each test disposes its own rig, but the notice lists are static and outlive it.
 */
using System.Numerics;
using Spawnfield.Game.Vehicles;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Physics;

namespace Spawnfield.Game.Tests.Vehicles;

/// <summary>The hub's throttle, its ground notices, and the wheel probe's count.</summary>
public sealed class HubTests
{
    [Theory]
    [InlineData(3.7f)]
    [InlineData(-1.2f)]
    [InlineData(0f)]
    public void Releasing_the_pedal_or_brake_sets_the_throttle_to_exactly_zero(float before)
    {
        using var rig = new CarRig();
        rig.Hub.input.accelInput = before;
        rig.Hub.Unclick();
        Assert.Equal(0f, rig.Hub.input.accelInput);
    }

    [Fact]
    public void Pedal_and_brake_move_the_throttle_by_their_rate_times_the_frame_time_without_a_bound()
    {
        using var rig = new CarRig();
        rig.Start();
        rig.Hub.Pedal();
        Assert.Equal(10f / 60f, rig.Hub.input.accelInput, 4);
        for (int i = 0; i < 100; i++)
            rig.Hub.Pedal();
        // With the first call this makes 101 steps of 10/60, about 16.83, so a throttle capped at
        // 1 would fail here.
        Assert.Equal(101f * 10f / 60f, rig.Hub.input.accelInput, 3);
        // The throttle has to return to zero first, or the brake's -5/60 would be taken from
        // 16.83.
        rig.Hub.Unclick();
        rig.Hub.Break();
        Assert.Equal(-5f / 60f, rig.Hub.input.accelInput, 4);
    }

    [Fact]
    public void Leaving_and_touching_the_ground_in_consecutive_frames_notify_once_each()
    {
        using var rig = new CarRig();
        var heard = new List<string>();
        Action<CpMain> left = _ => heard.Add("left"), landed = _ => heard.Add("landed");
        CpMain.OnLeavingGround.Add(left);
        CpMain.OnLanding.Add(landed);
        try
        {
            rig.Start();
            rig.Hub.enabled = true;
            rig.Grounded(4);
            rig.World.Host.Step();
            // Drops whatever the settling frame raised, so the list holds only the changes made
            // below.
            heard.Clear();
            rig.Grounded(0);
            rig.World.Host.Step();
            rig.Grounded(2);
            rig.World.Host.Step();
            // A second frame with the same two wheels down shows that landing is not announced
            // again.
            rig.World.Host.Step();
            Assert.Equal(["left", "landed"], heard);
        }
        finally
        {
            // A listener left in the static list would go on hearing cars from later tests.
            CpMain.OnLeavingGround.Remove(left);
            CpMain.OnLanding.Remove(landed);
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void The_probe_counts_the_points_above_ground_and_averages_their_normals(int under, bool grounded)
    {
        using var rig = new CarRig();
        CpWheels probe = rig.Add<CpWheels>();
        probe.wheelHeight = 0.6f;
        probe.cpWheelData.physicsWheelPoints.AddRange(rig.Hub.wheelData.physicsWheelPoints);
        // A slab under the first points only, well below the others' reach elsewhere.
        for (int i = 0; i < under; i++)
        {
            Vector3 p = probe.cpWheelData.physicsWheelPoints[i].position;
            var slab = new GameObject("Ground");
            slab.transform.position = new Vector3(p.X, 0.1f, p.Z);
            slab.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.2f, 0.5f);
        }
        // Keeps the body from falling, so the points stay where the slabs were placed for them.
        rig.Body.isKinematic = true;
        rig.Root.SetActive(true);
        rig.World.Host.Step(2);
        Assert.Equal(under, rig.Hub.wheelData.numberOfGroundedWheels);
        Assert.Equal(grounded, rig.Hub.wheelData.grounded);
        // With no point grounded the average must be the zero vector, not the result of a division
        // by zero.
        Vector3 expected = grounded ? Vector3.UnitY : Vector3.Zero;
        Assert.True(Vector3.Distance(expected, rig.Hub.wheelData.averageWheelSurfaceNormal) < 1e-4f);
        Assert.Same(probe.cpWheelData, rig.Hub.wheelData);
    }
}
