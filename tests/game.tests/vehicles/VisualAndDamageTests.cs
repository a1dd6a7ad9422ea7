/*
 * Exercises the parts that show a car's state: health effects, body roll, wheel visuals and
 * collision dust, and finally compares the shipped car designs. The tests attach one component to
 * a CarRig, give it the effect objects it switches, and then either step the host or call the
 * component directly with made-up input and speed. The particle systems are stopped when built, so
 * one that plays later was started by the code under test. Wheels need SetUpWheel before
 * ProcessWheelVisuals, and the collision dust is governed by a dead time that carries over from
 * one hit to the next.
 */
using System.Numerics;
using Spawnfield.Game.Events;
using Spawnfield.Game.Tests.World;
using Spawnfield.Game.Vehicles;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Physics;
using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.Tests.Vehicles;

/// <summary>Car health's smoke and explosion, the body's lean, the wheels and the collision dust.</summary>
public sealed class VisualAndDamageTests
{
    /// <summary>
    /// The rows sit on both sides of each limit: 59 leaves 41 and no smoke, 60 leaves exactly 40
    /// and smokes, 99 and 1 reach exactly 0, and 150 overshoots it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 59f }, false, false)]
    [InlineData(new[] { 60f }, true, false)]
    [InlineData(new[] { 30f, 30f }, true, false)]
    [InlineData(new[] { 99f, 1f }, true, true)]
    [InlineData(new[] { 150f }, true, true)]
    public void From_100_health_smoke_shows_at_40_or_below_and_the_explosion_at_0_or_below(float[] hits, bool smoke, bool exploded)
    {
        using var rig = new CarRig();
        using var bus = new BusRecorder();
        CarHealth health = rig.Add<CarHealth>();
        health.smokeVfx = new GameObject("Smoke");
        health.explosionVfx = new GameObject("Explosion");
        health.SetMaxHealth(100f);
        foreach (float hit in hits)
            health.TakeDamage(hit, true, false);
        Assert.Equal((smoke, exploded), (health.smokeVfx.activeSelf, health.explosionVfx.activeSelf));
        Assert.Equal(exploded ? 1 : 0, bus.Of(InGameEventType.CarDestroy).Count());
        // Health stops at zero: a hit of 150 reads 0, not -50.
        Assert.Equal(exploded ? 0f : 100f - hits.Sum(), health.CurrentHealth);
        // One more hit must not announce a destroyed car twice. In the surviving rows it leaves 30
        // or 31 health, so no destruction is due there either.
        health.TakeDamage(10f, true, false);
        Assert.Equal(exploded ? 1 : 0, bus.Of(InGameEventType.CarDestroy).Count());
    }

    [Fact]
    public void Steering_fully_right_moves_the_roll_a_sixth_of_the_way_to_its_angle_each_frame_at_60_a_second()
    {
        using var rig = new CarRig();
        var visual = new GameObject("Body");
        visual.transform.SetParent(rig.Root.transform, false);
        CvBodyMovement lean = visual.AddComponent<CvBodyMovement>();
        lean.roll = new BodyAxisMovement { inputMaxAngle = 5f };
        lean.pitch = new BodyAxisMovement();
        rig.Start();
        rig.Hub.enabled = true;
        rig.Hub.input.steeringInput = 1f;
        // Reading the angle instead of assuming zero keeps the check valid wherever the start
        // leaves it.
        float before = lean.roll.currentAngle;
        rig.World.Host.Step();
        // The step covers a share of the remaining gap, not a fixed amount: from 0 the roll goes
        // to 0.8333, then by 4.1667 / 6 to 1.5278, slowing as it nears 5.
        Assert.Equal(before + ((5f - before) / 6f), lean.roll.currentAngle, 4);
        float second = lean.roll.currentAngle;
        rig.World.Host.Step();
        Assert.Equal(second + ((5f - second) / 6f), lean.roll.currentAngle, 4);
    }

    /// <summary>
    /// Makes a stopped particle system, so that isPlaying says something about the code under test
    /// and not about the system's own start.
    /// </summary>
    private static ParticleSystem Idle(string name)
    {
        ParticleSystem ps = new GameObject(name).AddComponent<ParticleSystem>();
        ps.Stop(true);
        return ps;
    }

    /// <summary>
    /// Builds the chain hub, mount, wheel, tyre and returns the mount as well, because the
    /// suspension drop is measured from it. A negative scaleX mirrors the mount, the sign of z puts
    /// the wheel at the front or back, and y lowers the mount towards the ground.
    /// </summary>
    private static (CvWheels wheel, Transform mount) Wheel(CarRig rig, float x, float z, float scaleX, float y = 0f)
    {
        var mount = new GameObject("Mount");
        mount.transform.SetParent(rig.HubObject.transform, false);
        mount.transform.localPosition = new Vector3(x, y, z);
        mount.transform.localScale = new Vector3(scaleX, 1f, 1f);
        var wheelObject = new GameObject("Wheel");
        wheelObject.transform.SetParent(mount.transform, false);
        new GameObject("Tyre").transform.SetParent(wheelObject.transform, false);
        CvWheels wheel = wheelObject.AddComponent<CvWheels>();
        wheel.wheelRadius = 0.3f;
        wheel.suspensionMaxHeight = 0.8f;
        wheel._dustParticles = Idle("Dust");
        wheel._tyreTrail = new GameObject("Mark").AddComponent<TrailRenderer>();
        return (wheel, mount.transform);
    }

    [Fact]
    public void A_mirrored_front_mount_steers_its_wheel_the_opposite_way_and_a_wheel_over_nothing_hangs_clean()
    {
        using var rig = new CarRig();
        (CvWheels left, Transform leftMount) = Wheel(rig, -0.8f, 1.4f, -1f);
        (CvWheels right, _) = Wheel(rig, 0.8f, 1.4f, 1f);
        (CvWheels back, Transform backMount) = Wheel(rig, 0.8f, -1.4f, 1f);
        rig.Start();
        // Set-up has to come before the visuals; it also settles the wheel's position, here front
        // for z = 1.4 and back for z = -1.4.
        foreach (CvWheels w in new[] { left, right, back })
            w.SetUpWheel(rig.Body);
        Assert.Equal((WheelPosition.Front, WheelPosition.Front, WheelPosition.Back), (left.wheelPosition, right.wheelPosition, back.wheelPosition));

        // Fast and sliding, over nothing at all: the car's hub stands a unit up with no ground below.
        var input = new PlayerInputs { steeringInput = 1f };
        // These speeds are at least those that raise dust and a tyre mark in the grounded test, so
        // only the missing ground can keep the effects off.
        var speed = new VehicleSpeed(20f) { forwardSpeed = 15f, sideSpeed = 8f };
        foreach (CvWheels w in new[] { left, right, back })
            w.ProcessWheelVisuals(input, speed);
        // Euler angles can read as 0 to 360, so a turn of -30 may come back as 330; taking off 360
        // makes it comparable.
        Assert.Equal(-30f, left.transform.localEulerAngles.Y > 180f ? left.transform.localEulerAngles.Y - 360f : left.transform.localEulerAngles.Y, 2);
        Assert.Equal(30f, right.transform.localEulerAngles.Y, 2);
        Assert.False(back.grounded);
        // With nothing to rest on, the wheel hangs at full suspension length less its radius, 0.5
        // below the mount.
        Assert.Equal(0.8f - 0.3f, Vector3.Distance(backMount.position, back.transform.position), 4);
        Assert.False(back._dustParticles!.isPlaying);
        Assert.False(back._tyreTrail!.emitting);
        _ = leftMount;
    }

    [Fact]
    public void A_back_wheel_on_the_ground_kicks_up_dust_when_fast_and_marks_the_ground_when_sliding()
    {
        using var rig = new CarRig();
        var ground = new GameObject("Ground");
        // The box is one unit thick and centred at -0.5, which puts its top at height 0, the level
        // the wheel's height is measured from below.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        (CvWheels back, _) = Wheel(rig, 0.8f, -1.4f, 1f, y: -0.5f);
        rig.Start();
        back.SetUpWheel(rig.Body);
        back.ProcessWheelVisuals(new PlayerInputs(), new VehicleSpeed(20f) { forwardSpeed = 15f, sideSpeed = 6f });
        Assert.True(back.grounded);
        // The rim touches the ground: the wheel's centre stands its radius up.
        Assert.Equal(0.3f, back.transform.position.Y, 3);
        Assert.True(back._dustParticles!.isPlaying);
        Assert.True(back._tyreTrail!.emitting);
        // Calling the same wheel again at low speeds shows that both effects are switched off
        // again and do not stay on once started.
        back.ProcessWheelVisuals(new PlayerInputs(), new VehicleSpeed(20f) { forwardSpeed = 5f, sideSpeed = 1f });
        Assert.False(back._dustParticles.isPlaying);
        Assert.False(back._tyreTrail.emitting);
    }

    [Fact]
    public void An_impulse_of_100_bursts_dust_at_speed_25_size_1_and_30_particles_at_most_once_a_twentieth_of_a_second()
    {
        using var rig = new CarRig();
        CvCollisionParticle bump = rig.Add<CvCollisionParticle>();
        bump.collisionDustParticles = Idle("Dust");
        rig.Start();
        var hit = new Collision(rig.HubObject.GetComponent<Collider>()!, rig.HubObject, [new ContactPoint(new Vector3(1f, 2f, 3f), Vector3.UnitY, 0f)], new Vector3(0f, 100f, 0f), Vector3.Zero);
        bump.OnCollision(hit);
        // The first hit shows nothing; the same hit works once currentDeadTime is cleared by hand,
        // so the dead time is what held it back.
        Assert.False(bump.collisionDustParticles.isPlaying);
        bump.currentDeadTime = 0f;
        bump.OnCollision(hit);
        ParticleSystem dust = bump.collisionDustParticles;
        Assert.Equal((25f, 1f, 30), (dust.startSpeed, dust.startSize, dust.burstCount));
        Assert.Equal(new Vector3(1f, 2f, 3f), dust.transform.position);
        Assert.True(dust.isPlaying);
        Assert.Equal(0.05f, bump.currentDeadTime, 5);
        // Stopping the dust makes the last check meaningful: no frame has run, the 0.05 seconds
        // still stand, and only a new burst could set it playing again.
        dust.Stop();
        bump.OnCollision(hit);
        Assert.False(dust.isPlaying);
    }

    [Fact]
    public void The_shipped_cars_each_have_their_own_model_and_tuning()
    {
        var bullets = WorldTestKit.Shipped.Bullets;
        var designs = bullets.CarDataList.Select(Content.Vehicles.CarDesign.For).ToList();
        Assert.Equal(designs.Count, designs.Select(d => d.Style).Distinct().Count());
        // Two cars may share a top speed, a mass or a turning value, but not all three together.
        Assert.Equal(designs.Count, designs.Select(d => (d.TopSpeed, d.Mass, d.Turning)).Distinct().Count());
        _ = VectorMath.Up;
    }
}
