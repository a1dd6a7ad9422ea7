/*
 * Checks that transform changes reach the physics world, and that colliders which did not change
 * cost no work. Two helpers do the measuring: Visits reads the world's running count of collider
 * visits, and Below drops a ray to find which collider stands at a place. A typical test lets the
 * scene settle for a few steps, changes a transform, a parent or an active flag, steps again, and
 * then looks at both the old and the new place. Scenes with a floor ask for "not this collider" at
 * an empty place, while those without one expect null.
 */
using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Physics;

namespace Spawnfield.Platform.Tests.Physics;

using Physics = Spawnfield.Platform.Physics.Physics;

/// <summary>The sync between transforms and bodies: it visits only what changed, and what changed ends up where it is.</summary>
public sealed class SyncTests
{
    /// <summary>
    /// The count is a running total that also includes the visits made while the scene was set up,
    /// so tests compare it with an earlier reading.
    /// </summary>
    private static long Visits(PhysicsWorldFixture w) => PhysicsWorld.Of(w.Host.Runtime).colliderVisits;

    /// <summary>The collider a straight drop from high above <paramref name="x"/>, <paramref name="z"/> meets, or null.</summary>
    private static Collider? Below(float x, float z)
        => Physics.Raycast(new Vector3(x, 50f, z), -Vector3.UnitY, out RaycastHit hit, 100f, Physics.AllLayers, QueryTriggerInteraction.Collide) ? hit.collider : null;

    [Fact]
    public void Still_colliders_are_not_visited_and_a_moved_one_is_visited_once()
    {
        using var w = new PhysicsWorldFixture();
        PhysicsWorldFixture.Floor();
        for (int i = 0; i < 20; i++)
            PhysicsWorldFixture.Box("Crate " + i, new Vector3(-10f + i, 0.5f, 5f), Vector3.One);
        GameObject moved = PhysicsWorldFixture.Box("Moved", new Vector3(0f, 0.5f, -5f), Vector3.One);
        // These steps get the visits for the new colliders out of the way before the baseline is
        // read.
        w.Steps(3);
        long before = Visits(w);
        w.Steps(10);
        // Ten steps over 22 still colliders must add nothing to the count.
        Assert.Equal(before, Visits(w));

        moved.transform.position = new Vector3(6f, 0.5f, -5f);
        w.Steps(10);
        // One move costs one visit even though ten steps follow, so the change has to be forgotten
        // once it is handled.
        Assert.Equal(before + 1, Visits(w));
        Assert.Same(moved.GetComponent<Collider>(), Below(6f, -5f));
        // The floor lies under the old place, so the ray still hits something there, just not the
        // moved box.
        Assert.NotSame(moved.GetComponent<Collider>(), Below(0f, -5f));
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("turned")]
    [InlineData("scaled")]
    [InlineData("reparented")]
    public void A_child_collider_follows_what_happens_to_its_parent(string change)
    {
        using var w = new PhysicsWorldFixture();
        var parent = new GameObject("Parent");
        var other = new GameObject("Other");
        other.transform.position = new Vector3(-8f, 0f, 0f);
        var child = new GameObject("Child");
        child.transform.SetParent(parent.transform, false);
        // The child keeps this local offset in all four cases; what changes is what it is measured
        // from.
        child.transform.localPosition = new Vector3(2f, 0f, 0f);
        BoxCollider box = child.AddComponent<BoxCollider>();
        w.Steps(2);
        Assert.Same(box, Below(2f, 0f));

        Vector3 expected;
        switch (change)
        {
            case "moved":
                parent.transform.position = new Vector3(0f, 0f, 6f);
                // The parent's new position plus the child's offset: (0, 0, 6) + (2, 0, 0).
                expected = new Vector3(2f, 0f, 6f);
                break;
            case "turned":
                // A quarter turn about y takes +x to -z.
                parent.transform.rotation = VectorMath.Euler(0f, 90f, 0f);
                expected = new Vector3(0f, 0f, -2f);
                break;
            case "scaled":
                // Twice the size puts the child 4 along and makes the box 2 wide: its edge reaches 4.9.
                parent.transform.localScale = new Vector3(2f);
                // The scaled box spans x from 3 to 5, so 4.9 is inside it. Had only the offset
                // been scaled, the box would end at 4.5 and the ray would miss.
                expected = new Vector3(4.9f, 0f, 0f);
                break;
            default:
                // Passing false keeps the local offset, so the child lands at -8 + 2 = -6 instead
                // of staying where it was.
                child.transform.SetParent(other.transform, false);
                expected = new Vector3(-6f, 0f, 0f);
                break;
        }
        w.Steps(1);
        Assert.Same(box, Below(expected.X, expected.Z));
        // The old place must be empty in every case. The scaled box comes closest, and it starts
        // at x = 3.
        Assert.Null(Below(2f, 0f));

        if (change == "reparented")
        {
            // The old parent no longer carries it; the new one does.
            long before = Visits(w);
            // Moving the old parent must not cost a visit for a child it no longer has.
            parent.transform.position = new Vector3(0f, 0f, 20f);
            w.Steps(1);
            Assert.Equal(before, Visits(w));
            other.transform.position = new Vector3(-8f, 0f, 10f);
            w.Steps(1);
            // The new parent moved to z = 10 and takes the child along, still at x = -6.
            Assert.Same(box, Below(-6f, 10f));
        }
    }

    [Theory]
    [InlineData("static")]
    [InlineData("kinematic")]
    [InlineData("dynamic")]
    public void A_pooled_object_switched_on_again_is_at_the_place_it_was_given(string kind)
    {
        using var w = new PhysicsWorldFixture();
        PhysicsWorldFixture.Floor();
        // A pooled figure: the collider on a child, the body (if any) on the root.
        var root = new GameObject("Pooled");
        root.transform.position = new Vector3(0f, 0.5f, 0f);
        var part = new GameObject("Part");
        part.transform.SetParent(root.transform, false);
        BoxCollider box = part.AddComponent<BoxCollider>();
        // The static case gets no body at all, so its collider stands in the world by itself.
        if (kind != "static")
            root.AddComponent<Rigidbody>().isKinematic = kind == "kinematic";
        w.Steps(5);
        Assert.Same(box, Below(0f, 0f));

        root.SetActive(false);
        w.Steps(2);
        Assert.NotSame(box, Below(0f, 0f));
        // The object is moved while it is off. The steps that follow must not bring it back at
        // either place.
        root.transform.position = new Vector3(9f, 0.5f, -4f);
        w.Steps(2);
        Assert.NotSame(box, Below(9f, -4f));
        root.SetActive(true);
        w.Steps(1);
        // One step after switching on, the collider must be at the place set meanwhile, whichever
        // kind of body carries it.
        Assert.Same(box, Below(9f, -4f));
        Assert.NotSame(box, Below(0f, 0f));
        // The collider must be joined to its body again after the round trip. The static case has
        // no body to compare with.
        if (kind != "static")
            Assert.Same(root.GetComponent<Rigidbody>(), box.attachedRigidbody);
    }

    [Fact]
    public void A_collider_switched_off_leaves_the_world_and_comes_back_where_it_was_moved_meanwhile()
    {
        using var w = new PhysicsWorldFixture();
        GameObject go = PhysicsWorldFixture.Box("Box", Vector3.Zero, Vector3.One);
        BoxCollider box = go.GetComponent<BoxCollider>()!;
        w.Steps(1);
        box.enabled = false;
        w.Steps(1);
        Assert.Null(Below(0f, 0f));
        // Moving the object must not bring a disabled collider back into the world.
        go.transform.position = new Vector3(5f, 0f, 0f);
        w.Steps(1);
        Assert.Null(Below(5f, 0f));
        box.enabled = true;
        w.Steps(1);
        Assert.Same(box, Below(5f, 0f));
        // Coming back must not leave a second shape at the place where the collider was switched
        // off.
        Assert.Null(Below(0f, 0f));
    }

    [Fact]
    public void Bodies_the_solver_moves_carry_their_colliders_without_a_visit()
    {
        using var w = new PhysicsWorldFixture();
        PhysicsWorldFixture.Floor();
        // A falling body whose collider sits on a child, offset from the body's origin, balanced over its centre of mass.
        var root = new GameObject("Falling");
        root.transform.position = new Vector3(0f, 6f, 0f);
        var part = new GameObject("Part");
        part.transform.SetParent(root.transform, false);
        part.transform.localPosition = new Vector3(1f, 0f, 0f);
        BoxCollider box = part.AddComponent<BoxCollider>();
        // The centre of mass is put right where the box is, so the body lands flat and does not
        // tip towards its empty origin.
        root.AddComponent<Rigidbody>().centerOfMass = new Vector3(1f, 0f, 0f);
        w.Steps(3);
        long before = Visits(w);
        w.Steps(100);
        // The solver changes the transform on every step of the fall, and none of that may count
        // as a change to be synced back.
        Assert.Equal(before, Visits(w));
        // It lies on the floor, and queries find its collider there.
        Assert.InRange(root.transform.position.Y, 0.45f, 0.55f);
        Assert.True(Physics.Raycast(new Vector3(1f, 10f, 0f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(box, hit.collider);
        // A unit box resting on the floor has its top at 1. The ray goes down at x = 1 because the
        // collider is offset from the root by that much.
        Assert.InRange(hit.point.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_moved_transform_and_pushes_what_it_meets()
    {
        using var w = new PhysicsWorldFixture();
        PhysicsWorldFixture.Floor();
        Rigidbody pusher = PhysicsWorldFixture.DynamicBox("Pusher", new Vector3(-3f, 0.5f, 0f));
        pusher.isKinematic = true;
        Rigidbody crate = PhysicsWorldFixture.DynamicBox("Crate", new Vector3(0f, 0.5f, 0f));
        w.Steps(20);
        // 50 moves of 0.1 take the pusher from -3 to 2. Each one starts from the transform, so
        // every step has to write the reached position back to it.
        for (int i = 0; i < 50; i++)
        {
            pusher.MovePosition(pusher.transform.position + new Vector3(0.1f, 0f, 0f));
            w.Steps(1);
        }
        Assert.InRange(pusher.transform.position.X, 1.9f, 2.1f);
        // The pusher's front face ends at about 2 + 0.5 = 2.5, and the crate's centre must have
        // been driven beyond it.
        Assert.True(crate.transform.position.X > 2.5f, $"crate at {crate.transform.position}");
        Assert.Same(pusher.GetComponent<Collider>(), Below(2f, 0f));
    }

    [Fact]
    public void A_trigger_moved_onto_a_still_box_and_away_again_reports_enter_and_exit()
    {
        using var w = new PhysicsWorldFixture();
        PhysicsWorldFixture.Box("Still", new Vector3(0f, 0f, 0f), Vector3.One);
        // The zone is 2 wide and spans 9 to 11, far from the still box, so nothing may be logged
        // at first.
        GameObject zone = PhysicsWorldFixture.Box("Zone", new Vector3(10f, 0f, 0f), new Vector3(2f));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        // Static triggers meet only bodies; a kinematic one meets the still box.
        zone.AddComponent<Rigidbody>().isKinematic = true;
        ContactRecorder log = zone.AddComponent<ContactRecorder>();
        w.Steps(3);
        Assert.Empty(log.Log);
        // At 0.5 the zone spans -0.5 to 1.5 and covers the still box. Two steps run, yet enter
        // must be logged only once.
        zone.transform.position = new Vector3(0.5f, 0f, 0f);
        w.Steps(2);
        Assert.Equal(1, log.Count("TriggerEnter:Still"));
        // Back at 10 the two no longer overlap, which must give a single exit.
        zone.transform.position = new Vector3(10f, 0f, 0f);
        w.Steps(2);
        Assert.Equal(1, log.Count("TriggerExit:Still"));
    }

    [Fact]
    public void A_collider_left_by_its_destroyed_body_stays_in_the_world_on_its_own()
    {
        using var w = new PhysicsWorldFixture();
        Rigidbody rb = PhysicsWorldFixture.DynamicBox("Body", new Vector3(0f, 1f, 0f));
        // Gravity is off so that the collider is still at its place when the body goes.
        rb.useGravity = false;
        BoxCollider box = rb.GetComponent<BoxCollider>()!;
        w.Steps(2);
        Assert.Same(rb, box.attachedRigidbody);
        // Only the body component is destroyed; the object and its collider live on.
        EngineObject.Destroy(rb);
        w.Steps(2);
        Assert.Null(box.attachedRigidbody);
        Assert.Same(box, Below(0f, 0f));
        // With the body gone, the collider must follow its own transform.
        box.transform.position = new Vector3(4f, 1f, 0f);
        w.Steps(1);
        Assert.Same(box, Below(4f, 0f));
    }
}
