/*
 * Drives shipped cars through built obstacles to check that their tuning keeps them upright and
 * lets them brake. Solid lays static boxes, VehicleWorld supplies the car, and the test works the
 * pedal and brake frame by frame through the hub. Up turns the car's attitude into one number that
 * the assertions compare. The theories take their ids from the catalogue, so a car added there is
 * tested without a change here.
 */
using System.Numerics;
using Spawnfield.Game.Tests.World;
using Spawnfield.Game.Vehicles;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Physics;

namespace Spawnfield.Game.Tests.Vehicles;

/// <summary>Each shipped car's tuning against the things a map puts in its way: a kerb, a ramp, lying on its side, the brake.</summary>
public sealed class CarTuningTests
{
    public static TheoryData<int> Cars => [.. WorldTestKit.Shipped.Bullets.CarDataList.Select(c => c.ID)];

    /// <summary>
    /// The cosine of the tilt: 1 upright, 0 on its side, negative upside down. A limit of 0.7
    /// allows about 45 degrees and 0.95 about 18.
    /// </summary>
    private static float Up(CpMain hub) => Vector3.Transform(Vector3.UnitY, hub.transform.rotation).Y;

    private static void Solid(Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject("Obstacle");
        go.transform.position = center;
        go.transform.rotation = rotation ?? Quaternion.Identity;
        go.AddComponent<BoxCollider>().size = size;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_driven_over_a_kerb_and_up_a_ramp_stays_on_its_wheels_and_stops_under_the_brake_on_the_deck_above(int id)
    {
        using var w = new VehicleWorld();
        // A 15 cm kerb 20 m ahead, then a ramp 1.6 m up over 6 m onto a deck, as the maps have them.
        Solid(new Vector3(0f, 0.075f, 30f), new Vector3(12f, 0.15f, 20f));
        // About 14.9 degrees. The slope is roughly 6.2 long, as the box is, and lowering its
        // centre by half its 0.3 thickness brings the top face near the line from the ground to
        // the deck's 1.6. The negative pitch raises the far end.
        float angle = MathF.Atan2(1.6f, 6f) * 180f / MathF.PI;
        Solid(new Vector3(0f, 0.8f - 0.15f, 44f), new Vector3(6f, 0.3f, 6.2f), VectorMath.Euler(-angle, 0f, 0f));
        // Centred at z = 62 and 30 long, the deck runs from 47 to 77, so the drive ends 5 past its
        // near edge.
        Solid(new Vector3(0f, 0.8f, 62f), new Vector3(6f, 1.6f, 30f));
        CpMain hub = w.Drive(w.Park(id, Vector3.Zero));
        float lowest = 1f;
        hub.Pedal();
        for (int i = 0; i < 900 && hub.transform.position.Z < 52f; i++)
        {
            // The pedal is pressed again every sixth frame below 12 and let go from 12 upwards,
            // which keeps the speed near 12. The 900 frames only stop a stuck car from looping
            // forever.
            if (i % 6 == 0 && hub.speedData!.forwardSpeed < 12f)
                hub.Pedal();
            else if (hub.speedData!.forwardSpeed >= 12f)
                hub.Unclick();
            w.Host.Step();
            lowest = MathF.Min(lowest, Up(hub));
        }
        Assert.True(lowest > 0.7f, $"tipped to {MathF.Acos(lowest) * 180f / MathF.PI:0} degrees");
        Assert.True(hub.transform.position.Z >= 52f, $"stopped at {hub.transform.position}");

        // Up on the deck, the brake brings it to a stop there.
        hub.Unclick();
        for (int i = 0; i < 300 && hub.speedData!.speed > 0.3f; i++)
        {
            if (i % 6 == 0)
                hub.Break();
            w.Host.Step();
        }
        Assert.True(hub.speedData!.speed < 0.5f, $"still at {hub.speedData.speed:0.0}");
        // The deck's top is at 1.6 and the hub rides above it, so a height over 1.9 means the car
        // is still up there; z = 77 is the far edge.
        Assert.True(hub.transform.position.Y > 1.9f && hub.transform.position.Z < 77f, $"stopped at {hub.transform.position}, not on the deck");
        Assert.True(Up(hub) > 0.9f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_left_on_its_side_rights_itself(int id)
    {
        using var w = new VehicleWorld();
        CpMain hub = w.Drive(w.Park(id, Vector3.Zero));
        w.Host.StepSeconds(0.5f);
        hub.rb!.rotation = VectorMath.Euler(0f, 0f, 88f);
        hub.rb.position = new Vector3(0f, 1.6f, 0f);
        // Speed and spin are cleared so that the recovery comes from the car's own righting and
        // not from motion left over from the drop onto its wheels.
        hub.rb.velocity = Vector3.Zero;
        hub.rb.angularVelocity = Vector3.Zero;
        Assert.True(w.Host.StepUntil(() => Up(hub) > 0.95f && hub.wheelData.numberOfGroundedWheels == 4, 240), $"still at up {Up(hub):0.00}");
        w.Host.StepSeconds(1f);
        // Checked a second later, so a car that swings upright and rolls on over does not pass.
        Assert.True(Up(hub) > 0.95f);
    }
}
