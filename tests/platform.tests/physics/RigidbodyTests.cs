/*
 * Checks how a Rigidbody answers to gravity, forces, drag, kinematic movement, teleporting,
 * deactivation, destruction and cloning. Each test builds its bodies in a fresh
 * PhysicsWorldFixture, advances it with Steps and compares velocity, transform or ray hits with
 * values from simple mechanics. The numbers rest on a step of 0.02 seconds, so 50 steps make one
 * second. Two small behaviours at the end, Pusher and KinematicWalker, act from FixedUpdate where
 * a test needs a push or a move on every step.
 */
using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Physics;

namespace Spawnfield.Platform.Tests.Physics;

using Physics = Spawnfield.Platform.Physics.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void A_box_dropped_on_the_floor_comes_to_rest_on_it()
    {
        using var w = new PhysicsWorldFixture();
        PhysicsWorldFixture.Floor();
        Rigidbody box = PhysicsWorldFixture.DynamicBox("Box", new Vector3(0f, 3f, 0f));
        // 150 steps are 3 seconds, enough to fall 2.5 units and settle. A unit box at rest has its
        // centre at 0.5, and the range allows for slight sinking or hovering.
        w.Steps(150);
        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);
        Assert.True(box.velocity.Length() < 0.05f, $"still moving at {box.velocity}");
        Assert.InRange(box.transform.position.X, -0.05f, 0.05f);
    }

    [Fact]
    public void An_impulse_of_10_on_a_mass_of_2_changes_velocity_by_5()
    {
        using var w = new PhysicsWorldFixture();
        Rigidbody rb = PhysicsWorldFixture.DynamicBox("Body", new Vector3(0f, 10f, 0f), mass: 2f);
        // Without gravity the impulse is the only thing that changes the velocity.
        rb.useGravity = false;
        w.Steps(1);
        rb.AddForce(new Vector3(10f, 0f, 0f), ForceMode.Impulse);
        // The change can be read before any step runs: 10 / 2 = 5. The next step then moves the
        // body by 5 * 0.02 = 0.1.
        Assert.Equal(5f, rb.velocity.X, 4);
        w.Steps(1);
        Assert.Equal(5f, rb.velocity.X, 3);
        Assert.Equal(0.1f, rb.transform.position.X, 3);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(20f)]
    public void An_acceleration_of_10_for_one_second_adds_10_whatever_the_mass(float mass)
    {
        using var w = new PhysicsWorldFixture();
        var go = new GameObject("Body");
        go.transform.position = new Vector3(0f, 10f, 0f);
        go.AddComponent<SphereCollider>();
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.useGravity = false;
        go.AddComponent<Pusher>().Acceleration = new Vector3(0f, 0f, 10f);
        // Each step adds 10 * 0.02 = 0.2, so 50 steps give 10 for all three masses. FixedUpdate
        // has to run in every one of them, as 49 pushes would give only 9.8.
        w.Steps(50);
        Assert.Equal(10f, rb.velocity.Z, 2);
    }

    [Fact]
    public void A_force_depends_on_mass_and_a_velocity_change_does_not()
    {
        using var w = new PhysicsWorldFixture();
        Rigidbody light = PhysicsWorldFixture.DynamicBox("Light", new Vector3(0f, 10f, 0f), mass: 1f);
        Rigidbody heavy = PhysicsWorldFixture.DynamicBox("Heavy", new Vector3(5f, 10f, 0f), mass: 4f);
        // The bodies stand 5 apart, so they cannot touch and disturb each other's velocity.
        light.useGravity = heavy.useGravity = false;
        w.Steps(1);
        // With no mode given the push is a force lasting one step: 50 * 0.02 / 1 = 1 for the light
        // body and 50 * 0.02 / 4 = 0.25 for the heavy one.
        light.AddForce(new Vector3(50f, 0f, 0f));
        heavy.AddForce(new Vector3(50f, 0f, 0f));
        // The velocity change goes along z, so it can be told apart from the force along x
        // although the same step applies both.
        light.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        heavy.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        w.Steps(1);
        Assert.Equal(1f, light.velocity.X, 3);
        Assert.Equal(0.25f, heavy.velocity.X, 3);
        Assert.Equal(3f, light.velocity.Z, 3);
        Assert.Equal(3f, heavy.velocity.Z, 3);
    }

    [Theory]
    [InlineData(0.5f, 50)]
    [InlineData(2f, 100)]
    public void Drag_decays_velocity_by_one_over_one_plus_drag_dt_each_step(float drag, int steps)
    {
        using var w = new PhysicsWorldFixture();
        Rigidbody rb = PhysicsWorldFixture.DynamicBox("Body", new Vector3(0f, 10f, 0f));
        rb.useGravity = false;
        rb.drag = drag;
        rb.velocity = new Vector3(8f, 0f, 0f);
        w.Steps(steps);
        // With drag 0.5 each step divides the velocity by 1.01, which leaves about 4.86 of 8 after
        // 50 steps. With drag 2 the divisor is 1.04 and about 0.16 is left after 100.
        double expected = 8.0 * Math.Pow(1.0 / (1.0 + (drag * 0.02)), steps);
        Assert.InRange(rb.velocity.X, expected * 0.99, expected * 1.01);
    }

    [Fact]
    public void A_torque_at_an_off_centre_point_spins_the_body()
    {
        using var w = new PhysicsWorldFixture();
        Rigidbody rb = PhysicsWorldFixture.DynamicBox("Body", new Vector3(0f, 10f, 0f));
        rb.useGravity = false;
        // Drag on the spin is switched off so that it cannot weaken the rotation being measured.
        rb.angularDrag = 0f;
        w.Steps(1);
        // The point is in world space, one unit along x from the body's centre at (0, 10, 0).
        rb.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(1f, 10f, 0f), ForceMode.Impulse);
        // Pushing off centre takes nothing from the linear part: the velocity is the same as for a
        // push through the centre.
        Assert.Equal(1f, rb.velocity.Z, 3);
        // Lever arm +x, push +z: the spin is about -y.
        Assert.True(rb.angularVelocity.Y < -0.5f, $"angular velocity {rb.angularVelocity}");
    }

    [Fact]
    public void A_kinematic_body_moved_into_a_dynamic_one_pushes_it()
    {
        using var w = new PhysicsWorldFixture();
        PhysicsWorldFixture.Floor();
        Rigidbody target = PhysicsWorldFixture.DynamicBox("Target", new Vector3(2f, 0.5f, 0f));
        Rigidbody pusher = PhysicsWorldFixture.DynamicBox("Pusher", new Vector3(0f, 0.5f, 0f));
        pusher.isKinematic = true;
        pusher.gameObject.AddComponent<KinematicWalker>().Velocity = new Vector3(2f, 0f, 0f);
        w.Steps(100);
        // 100 steps of 2 * 0.02 = 0.04 carry the walker 4 units, and the box in its way must not
        // slow it down.
        Assert.InRange(pusher.transform.position.X, 3.9f, 4.1f);
        // Two unit boxes side by side have centres 1 apart. The 0.9 allows a small overlap while
        // the target is being pushed.
        Assert.True(target.transform.position.X > pusher.transform.position.X + 0.9f, $"target at {target.transform.position}, pusher at {pusher.transform.position}");
    }

    [Fact]
    public void Freezing_rotation_keeps_a_body_upright_when_pushed_off_centre()
    {
        using var w = new PhysicsWorldFixture();
        Rigidbody rb = PhysicsWorldFixture.DynamicBox("Body", new Vector3(0f, 10f, 0f));
        rb.useGravity = false;
        rb.freezeRotation = true;
        w.Steps(1);
        // This is the same push that spins the body in the test above, so only the frozen rotation
        // can keep it upright.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(1f, 10f, 0f), ForceMode.Impulse);
        w.Steps(10);
        // The dot product is the cosine of half the angle between the rotations, so 0.9999 allows
        // a tilt of about 1.6 degrees.
        Assert.True(Quaternion.Dot(rb.rotation, Quaternion.Identity) > 0.9999f);
        // Freezing the rotation must leave the linear movement alone.
        Assert.True(rb.velocity.Z > 0.9f);
    }

    [Fact]
    public void Deactivating_removes_the_body_and_reactivating_brings_it_back_at_its_transform()
    {
        using var w = new PhysicsWorldFixture();
        PhysicsWorldFixture.Floor();
        Rigidbody box = PhysicsWorldFixture.DynamicBox("Box", new Vector3(0f, 5f, 0f));
        w.Steps(5);
        box.gameObject.SetActive(false);
        w.Steps(20);
        // The ray may well hit the floor. The test fails only if what it hits is the collider of
        // the inactive box.
        Assert.False(Physics.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out RaycastHit hit) && hit.collider == box.GetComponent<Collider>());
        // The transform is set while the box is inactive, so the body must come back at x = 3 and
        // not where it was switched off.
        box.transform.position = new Vector3(3f, 2f, 0f);
        box.gameObject.SetActive(true);
        w.Steps(100);
        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);
        Assert.InRange(box.transform.position.X, 2.95f, 3.05f);
    }

    [Fact]
    public void Setting_the_transform_teleports_the_body()
    {
        using var w = new PhysicsWorldFixture();
        Rigidbody rb = PhysicsWorldFixture.DynamicBox("Body", new Vector3(0f, 10f, 0f));
        rb.useGravity = false;
        w.Steps(2);
        rb.transform.position = new Vector3(7f, 3f, -2f);
        w.Steps(1);
        // The comparison is exact: the body has no velocity and no gravity, so the step must not
        // shift it. The ray then shows that the shape moved along with the transform.
        Assert.Equal(new Vector3(7f, 3f, -2f), rb.transform.position);
        Assert.True(Physics.Raycast(new Vector3(7f, 10f, -2f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(rb, hit.rigidbody);
    }

    [Fact]
    public void A_destroyed_body_leaves_the_world()
    {
        using var w = new PhysicsWorldFixture();
        Rigidbody rb = PhysicsWorldFixture.DynamicBox("Body", new Vector3(0f, 1f, 0f));
        w.Steps(1);
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _));
        EngineObject.Destroy(rb.gameObject);
        // A step runs between Destroy and the query. The scene has no floor, so the second ray has
        // nothing else to hit.
        w.Steps(1);
        Assert.False(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void A_clone_carries_its_body_and_collider_settings_into_the_world()
    {
        using var w = new PhysicsWorldFixture();
        Rigidbody original = PhysicsWorldFixture.DynamicBox("Crate", new Vector3(0f, 5f, 0f), mass: 3f);
        original.isKinematic = true;
        original.drag = 0.7f;
        var box = original.GetComponent<BoxCollider>()!;
        box.size = new Vector3(2f, 1f, 2f);
        box.isTrigger = true;
        // Cloning the component copies its whole object, which is why the collider can be fetched
        // from the copy.
        Rigidbody copy = EngineObject.Instantiate(original, new Vector3(10f, 5f, 0f), Quaternion.Identity);
        Assert.Equal(3f, copy.mass);
        Assert.True(copy.isKinematic);
        Assert.Equal(0.7f, copy.drag);
        var copiedBox = copy.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(2f, 1f, 2f), copiedBox.size);
        Assert.True(copiedBox.isTrigger);
        // At x = 10.9 the ray meets a box 2 wide, which ends at 11, but would miss one of width 1,
        // which ends at 10.5. Triggers have to be asked for because the flag was copied too.
        Assert.True(Physics.Raycast(new Vector3(10.9f, 10f, 0f), -Vector3.UnitY, out RaycastHit hit, 20f, Physics.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Same(copiedBox, hit.collider);
        Assert.Same(copy, hit.rigidbody);
    }

    private sealed class Pusher : Behaviour
    {
        public Vector3 Acceleration;

        /// <summary>
        /// The push is given again on every fixed update because each call counts for a single
        /// step.
        /// </summary>
        protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Acceleration, ForceMode.Acceleration);
    }

    private sealed class KinematicWalker : Behaviour
    {
        public Vector3 Velocity;

        protected internal override void FixedUpdate()
        {
            Rigidbody rb = GetComponent<Rigidbody>()!;
            // The 0.02 is the step length written out. If the fixture stepped by another amount,
            // Velocity would no longer be in units per second.
            rb.MovePosition(rb.position + (Velocity * 0.02f));
        }
    }
}
