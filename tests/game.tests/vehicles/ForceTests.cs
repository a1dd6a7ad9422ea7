/*
 * Checks the car's force components one at a time, by direct calls or on a CarRig. On the rig a
 * test adds one component, calls Start, and only then writes input, speed and wheel figures,
 * because the hub is disabled and leaves them as set. Stepping the host makes the component act on
 * the body, whose velocity, spin or drag is then read. Gravity is off in these rigs, so motion
 * comes from the component under test.
 */
using System.Numerics;
using Spawnfield.Game.Vehicles;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Game.Tests.Vehicles;

/// <summary>The force components against a bare car: the speed curve's search and push, grip, the down-force, righting, turning.</summary>
public sealed class ForceTests
{
    /// <summary>
    /// Speed rises by 4 per second, from 0 to 20 over 5 s, so a speed divided by 4 is its time on
    /// the curve.
    /// </summary>
    private static readonly AnimationCurve Straight = AnimationCurve.Linear((0f, 0f), (5f, 20f));

    [Fact]
    public void The_search_halves_down_the_straight_curve_to_23_ten_thousandths_and_pushes_about_4_46()
    {
        // The search stops just short of zero, at 0.0023. One step of 0.02 on is 0.0223, where the
        // curve reads 0.0892. The push is the gain from the actual speed 0 over the step: 0.0892 /
        // 0.02 = 4.46.
        Assert.Equal(23f / 10000f, CpAcceleration.BinarySearchDisplay(Straight, 0f), 6);
        var accel = new CpAcceleration { velocityTimeCurve = Straight };
        float push = accel.TargetAcceleration(0f, 1f, 0.02f);
        Assert.Equal(0.0023f, accel.currentTimeValue, 6);
        Assert.Equal(0.0223f, accel.nextTimeValue, 5);
        Assert.Equal(0.0892f, accel.nextVelocityMagnitude, 3);
        Assert.InRange(push, 4.45f, 4.47f);
        // Above the curve's top speed of 20 there is nothing left to gain, so the push is zero.
        Assert.Equal(0f, accel.TargetAcceleration(20.5f, 1f, 0.02f));
    }

    /// <summary>
    /// Speed 10 lies at 2.5 s: a step on gives 2.52 s and 10.08, a step back 2.48 s and 9.92. At
    /// either end of the curve the target stays at 0 or 20. Comparing to one decimal leaves room
    /// for the search's small error.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 0.02f, 10.08f)]
    [InlineData(10f, -1f, 0.02f, 9.92f)]
    [InlineData(0f, -1f, 0.02f, 0f)]
    [InlineData(20f, 1f, 0.02f, 20f)]
    public void Under_throttle_the_target_is_one_step_on_along_the_curve_and_under_brake_one_step_back_but_not_below_its_start(float speed, float throttle, float step, float target)
    {
        var accel = new CpAcceleration { velocityTimeCurve = Straight };
        accel.TargetAcceleration(speed, throttle, step);
        Assert.Equal(target, accel.nextVelocityMagnitude, 1);
    }

    [Theory]
    [InlineData(0f, 4, 0f)]
    [InlineData(1f, 0, 0f)]
    [InlineData(1f, 4, 1f)]
    public void The_push_needs_throttle_and_ground(float throttle, int wheels, float pushes)
    {
        using var rig = new CarRig();
        CpAcceleration accel = rig.Add<CpAcceleration>();
        accel.velocityTimeCurve = Straight;
        rig.Start(20f);
        // Written after Start, which already runs a frame, so that frame passes without throttle.
        rig.Hub.input.accelInput = throttle;
        rig.Grounded(wheels);
        rig.World.Host.Step(10);
        float forward = Vector3.Dot(rig.Body.velocity, Vector3.UnitZ);
        Assert.Equal(pushes > 0f, forward > 0.5f);
        if (pushes == 0f)
            Assert.Equal(0f, forward, 4);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, true)]
    [InlineData(3, false)]
    [InlineData(0, false)]
    public void The_down_force_comes_with_one_or_two_wheels_down_not_three_and_not_none(int wheels, bool pressed)
    {
        using var rig = new CarRig();
        rig.Add<CpStabilityForces>();
        rig.Start();
        rig.Grounded(wheels);
        rig.World.Host.Step(3);
        float down = -rig.Body.velocity.Y;
        Assert.Equal(pressed, down > 0.1f);
    }

    [Theory]
    [InlineData(true, 0, true)]
    [InlineData(false, 0, false)]
    [InlineData(true, 2, false)]
    public void A_car_on_its_side_touching_something_rolls_upright_and_a_flying_or_standing_one_does_not(bool touching, int wheels, bool rolls)
    {
        using var rig = new CarRig();
        // Only the righting torque: the down-force of two wheels would turn it too.
        rig.Add<CpStabilityForces>().linearStabilityForce = 0f;
        // Rolled while the rig is still inactive, so the body wakes up already on its side.
        rig.HubObject.transform.rotation = VectorMath.Euler(0f, 0f, 90f);
        rig.Start();
        rig.Grounded(wheels);
        // Contact is faked through the averaged normal: straight up stands for ground touching the
        // body, and zero for no contact.
        rig.Hub.averageColliderSurfaceNormal = touching ? Vector3.UnitY : Vector3.Zero;
        rig.World.Host.Step(5);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rig.Body.rotation);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rig.Body.rotation);
        float roll = Vector3.Dot(rig.Body.angularVelocity, forward);
        if (!rolls)
        {
            Assert.Equal(0f, rig.Body.angularVelocity.Length(), 4);
            return;
        }
        // Turning about its length the way that brings its up axis round to the contact normal.
        Vector3 towards = Vector3.Cross(rig.Body.angularVelocity, up);
        Assert.True(MathF.Abs(roll) > 0.5f);
        Assert.True(Vector3.Dot(towards, Vector3.UnitY) > 0f);
    }

    /// <summary>
    /// With a top speed of 20, the share is 0.25 at a standstill, 0.75 at half speed and 1 at three
    /// quarters. Its sign follows the steering.
    /// </summary>
    [Theory]
    [InlineData(1f, 4, 0f, 0.25f)]
    [InlineData(1f, 4, 15f, 1f)]
    [InlineData(-1f, 4, 10f, -0.75f)]
    [InlineData(1f, 0, 10f, 0f)]
    [InlineData(0f, 4, 10f, 0f)]
    public void Steering_yaws_by_the_turning_force_scaled_by_speed_and_not_at_all_in_the_air(float steer, int wheels, float speed, float share)
    {
        using var rig = new CarRig();
        CpTurning turning = rig.Add<CpTurning>();
        turning.baseTurningForce = 6f;
        rig.Start(20f);
        // Without this, drag would eat part of the spin and the gain would fall below the plain
        // sum of the steps.
        rig.Body.angularDrag = 0f;
        rig.Hub.speedData!.speed = speed;
        rig.Hub.input.steeringInput = steer;
        rig.Grounded(wheels);
        rig.World.Host.Step();
        float before = rig.Body.angularVelocity.Y, from = Spawnfield.Platform.Timing.Time.fixedTime;
        rig.World.Host.Step(10);
        // Ten frames of 1/60 s are not a whole number of 0.02 s physics steps and may hold eight
        // or nine. The steps that ran are counted, so full share over eight expects 6 * 0.02 * 8 =
        // 0.96.
        float steps = MathF.Round((Spawnfield.Platform.Timing.Time.fixedTime - from) / 0.02f);
        float gained = rig.Body.angularVelocity.Y - before;
        Assert.Equal(share * 6f * 0.02f * steps, gained, 2);
    }

    /// <summary>
    /// Sliding at 2 with 10 forward gives r = 2 / 12, a ratio of 0.9 and an impulse of -1.8,
    /// against the slide. Going backwards, 2 / (2 - 10) is negative and is held at 0, so grip stays
    /// full at -2.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(2f, 10f, -1.8f)]
    [InlineData(-2f, 10f, 1.8f)]
    [InlineData(2f, -10f, -2f)]
    public void Grip_pushes_against_the_slide_by_the_curve_and_the_stickiness(float side, float forward, float impulsePerStickiness)
    {
        var lateral = new CpLateralFriction { slideFrictionCurve = AnimationCurve.Linear((0f, 1f), (1f, 0.4f)), currentTireStickiness = 1f };
        lateral.Compute(side, forward);
        float r = side == 0f ? 0f : Math.Clamp(MathF.Max(0f, MathF.Abs(side) / (MathF.Abs(side) + forward)), 0f, 1f);
        Assert.Equal(1f - (0.6f * r), lateral.slidingFrictionRatio, 4);
        Assert.Equal(impulsePerStickiness, lateral.slidingFrictionForceAmount, 1);
    }

    /// <summary>
    /// Coasting on the ground adds 0.2 and 2.8 to 3, and a throttle of 0.03 already removes the
    /// free-wheel part. Braking while rolling forward gives 0.2 + 1, but only 1 in the air.
    /// Negative throttle while reversing is driving, so just 0.2 remains.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 5f, 3f)]
    [InlineData(0.03f, true, 5f, 0.2f)]
    [InlineData(-1f, true, 5f, 1.2f)]
    [InlineData(-1f, false, 5f, 1f)]
    [InlineData(-1f, true, -5f, 0.2f)]
    [InlineData(0f, false, 5f, 0.2f)]
    public void Drag_adds_rolling_braking_and_free_wheel_parts(float throttle, bool grounded, float forward, float total)
    {
        using var rig = new CarRig();
        CpDrag drag = rig.Add<CpDrag>();
        drag.linearDrag = 0.2f;
        drag.brakingDrag = 1f;
        drag.freeWheelDrag = 2.8f;
        rig.Start();
        rig.Hub.input.accelInput = throttle;
        rig.Hub.speedData!.forwardSpeed = forward;
        rig.Grounded(grounded ? 4 : 0);
        rig.World.Host.Step();
        Assert.Equal(total, rig.Body.drag, 4);
    }
}
