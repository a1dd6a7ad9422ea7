/*
 * Checks which trigger and collision calls objects receive, how often, and with what normal and
 * impulse. Each test builds a world, puts a ContactRecorder on the objects of interest before
 * stepping, moves or drops something, and then counts the recorded entries. An entry names the
 * other collider's object, so the names given to the objects are part of the expected strings.
 * DropImpulse runs a whole drop in a world of its own, which lets one test compare two heights.
 */
using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Physics;

namespace Spawnfield.Platform.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void A_mover_walked_through_a_trigger_raises_enter_once_stay_while_inside_and_exit_once_on_both_sides()
    {
        using var w = new PhysicsWorldFixture();
        PhysicsWorldFixture.Floor();
        GameObject zone = PhysicsWorldFixture.Box("Zone", new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 2f));
        // As a trigger the zone reports the mover but does not stop it, so the walk of 50 * 0.2 =
        // 10 ends beyond z = 9.
        zone.GetComponent<Collider>()!.isTrigger = true;
        ContactRecorder zoneLog = zone.AddComponent<ContactRecorder>();
        CharacterController mover = PhysicsWorldFixture.Mover(new Vector3(0f, 0.02f, 0f));
        ContactRecorder moverLog = mover.gameObject.AddComponent<ContactRecorder>();
        int insideSteps = 0;
        for (int i = 0; i < 50; i++)
        {
            mover.Move(new Vector3(0f, -0.01f, 0.2f));
            w.Steps(1);
            // Zone and capsule overlap while the centre is within 1 + 0.5 = 1.5 of z = 5. Counting
            // within 1.4 keeps clear of that edge, and the range allowed for the stay count takes
            // up the difference and the step that raises enter.
            if (MathF.Abs(mover.transform.position.Z - 5f) < 1.4f)
                insideSteps++;
        }
        Assert.True(mover.transform.position.Z > 9f);
        Assert.Equal(1, zoneLog.Count("TriggerEnter:Mover"));
        Assert.Equal(1, zoneLog.Count("TriggerExit:Mover"));
        Assert.InRange(zoneLog.Count("TriggerStay:Mover"), insideSteps - 2, insideSteps + 1);
        Assert.Equal(1, moverLog.Count("TriggerEnter:Zone"));
        Assert.Equal(1, moverLog.Count("TriggerExit:Zone"));
        Assert.Equal(zoneLog.Count("TriggerStay:Mover"), moverLog.Count("TriggerStay:Zone"));
        int enter = zoneLog.Log.IndexOf("TriggerEnter:Mover"), exit = zoneLog.Log.IndexOf("TriggerExit:Mover");
        Assert.True(enter < exit);
        Assert.DoesNotContain(zoneLog.Log, e => e.StartsWith("Collision", StringComparison.Ordinal));
    }

    [Fact]
    public void A_static_trigger_sees_a_body_that_falls_into_it_and_rests_there_asleep()
    {
        using var w = new PhysicsWorldFixture();
        PhysicsWorldFixture.Floor();
        GameObject pad = PhysicsWorldFixture.Box("Pad", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f));
        pad.GetComponent<Collider>()!.isTrigger = true;
        ContactRecorder log = pad.AddComponent<ContactRecorder>();
        Rigidbody box = PhysicsWorldFixture.DynamicBox("Box", new Vector3(0f, 4f, 0f));
        // Six seconds let the box fall through the pad, come to rest on the floor with its centre
        // at 0.5, inside the pad, and fall asleep.
        w.Steps(300);
        Assert.True(box.IsSleeping());
        Assert.Equal(1, log.Count("TriggerEnter:Box"));
        Assert.Equal(0, log.Count("TriggerExit:Box"));
        // Sleep must not end the contact: ten more steps have to add exactly ten stay calls.
        int stays = log.Count("TriggerStay:Box");
        w.Steps(10);
        Assert.Equal(stays + 10, log.Count("TriggerStay:Box"));
        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_kinematic_trigger_moved_onto_a_static_wall_raises_enter_on_its_rigidbody_object()
    {
        using var w = new PhysicsWorldFixture();
        GameObject wall = PhysicsWorldFixture.Box("Wall", new Vector3(0f, 0f, 6f), new Vector3(4f, 4f, 1f));
        var rocket = new GameObject("Rocket");
        Rigidbody rb = rocket.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        ContactRecorder log = rocket.AddComponent<ContactRecorder>();
        var tip = new GameObject("Tip");
        // The sensor sits on a child, while the Rigidbody and the recorder are on the parent. The
        // rocket's log therefore shows that calls reach the body's object, and the wall's log
        // shows that the other side is told of the collider's own object, Tip.
        tip.transform.SetParent(rocket.transform, false);
        SphereCollider sensor = tip.AddComponent<SphereCollider>();
        sensor.radius = 0.25f;
        sensor.isTrigger = true;
        ContactRecorder wallLog = wall.AddComponent<ContactRecorder>();
        // The wall spans z = 5.5 to 6.5 and the sensor reaches 0.25 further. Moves of 0.25 cannot
        // jump over it, and 40 of them cover 10, enough to leave on the far side and raise exit.
        for (int i = 0; i < 40; i++)
        {
            rocket.transform.position += new Vector3(0f, 0f, 0.25f);
            w.Steps(1);
        }
        Assert.Equal(1, log.Count("TriggerEnter:Wall"));
        Assert.Equal(1, log.Count("TriggerExit:Wall"));
        Assert.Equal(1, wallLog.Count("TriggerEnter:Tip"));
    }

    [Fact]
    public void Two_static_colliders_raise_nothing()
    {
        using var w = new PhysicsWorldFixture();
        GameObject zone = PhysicsWorldFixture.Box("Zone", Vector3.Zero, new Vector3(4f));
        zone.GetComponent<Collider>()!.isTrigger = true;
        ContactRecorder log = zone.AddComponent<ContactRecorder>();
        // The rock lies wholly inside the zone, but neither object has a Rigidbody or a mover, so
        // even this full overlap must stay silent.
        PhysicsWorldFixture.Box("Rock", Vector3.Zero, Vector3.One);
        w.Steps(5);
        Assert.Empty(log.Log);
    }

    /// <summary>
    /// The last value swaps the order in which floor and box are made, as the normals must not
    /// depend on it. Impact speed grows with the root of the height, so the expected ratios are
    /// sqrt(6 / 2) = 1.73 and sqrt(14 / 8) = 1.32; other heights must keep it above the 1.3
    /// asserted below.
    /// </summary>
    [Theory]
    [InlineData(2f, 6f, true)]
    [InlineData(8f, 14f, false)]
    public void A_collision_reports_the_floor_normal_upwards_and_an_impulse_that_grows_with_speed(float slowDrop, float fastDrop, bool floorFirst)
    {
        float slow = DropImpulse(slowDrop, floorFirst, out Vector3 slowNormal, out Vector3 floorNormal);
        float fast = DropImpulse(fastDrop, floorFirst, out _, out _);
        Assert.True(Vector3.Dot(slowNormal, Vector3.UnitY) > 0.99f, $"box's normal {slowNormal}");
        Assert.True(Vector3.Dot(floorNormal, -Vector3.UnitY) > 0.99f, $"floor's normal {floorNormal}");
        // Stopping a mass of 2 falling from the height takes about m * v.
        float momentum = 2f * MathF.Sqrt(2f * 9.81f * slowDrop);
        // For a drop of 2 the momentum is 2 * 6.26 = 12.5, so the impulse may lie between about
        // 7.5 and 20.
        Assert.InRange(slow, momentum * 0.6f, momentum * 1.6f);
        Assert.True(fast > slow * 1.3f, $"fast {fast} vs slow {slow}");
    }

    [Fact]
    public void A_collision_raises_enter_stay_and_exit_when_the_body_is_lifted_away()
    {
        using var w = new PhysicsWorldFixture();
        GameObject floor = PhysicsWorldFixture.Floor();
        ContactRecorder floorLog = floor.AddComponent<ContactRecorder>();
        Rigidbody box = PhysicsWorldFixture.DynamicBox("Box", new Vector3(0f, 1f, 0f));
        ContactRecorder log = box.gameObject.AddComponent<ContactRecorder>();
        // The box falls 0.5 in about 16 steps, which leaves enough of the 40 for more than five
        // stay calls.
        w.Steps(40);
        Assert.Equal(1, log.Count("CollisionEnter:Floor"));
        Assert.Equal(1, floorLog.Count("CollisionEnter:Box"));
        Assert.True(log.Count("CollisionStay:Floor") > 5);
        // Without gravity the box keeps rising at 5, about 1 in ten steps, so it cannot land again
        // and raise a second enter.
        box.useGravity = false;
        box.velocity = new Vector3(0f, 5f, 0f);
        w.Steps(10);
        Assert.Equal(1, log.Count("CollisionExit:Floor"));
        Assert.Equal(1, floorLog.Count("CollisionExit:Box"));
    }

    /// <summary>
    /// Drops a box of mass 2 so that its underside starts at the given height above the floor, and
    /// returns the impulse of the first contact. Both recorders are read as soon as the box has its
    /// enter call, so the floor must be told in the same step, and with the same impulse. The limit
    /// of 200 steps is ample: a fall of 14 takes about 85.
    /// </summary>
    private static float DropImpulse(float height, bool floorFirst, out Vector3 boxNormal, out Vector3 floorNormal)
    {
        using var w = new PhysicsWorldFixture();
        GameObject? floor = floorFirst ? PhysicsWorldFixture.Floor() : null;
        Rigidbody box = PhysicsWorldFixture.DynamicBox("Box", new Vector3(0f, 0.5f + height, 0f), mass: 2f);
        floor ??= PhysicsWorldFixture.Floor();
        ContactRecorder floorLog = floor.AddComponent<ContactRecorder>();
        ContactRecorder log = box.gameObject.AddComponent<ContactRecorder>();
        Assert.True(w.Host.StepUntil(() => log.Enters.Count > 0, 200));
        boxNormal = log.Enters[0].normal;
        floorNormal = floorLog.Enters[0].normal;
        Assert.Equal(log.Enters[0].impulse, floorLog.Enters[0].impulse, 3);
        return log.Enters[0].impulse;
    }
}
