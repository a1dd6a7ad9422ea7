/*
 * Checks how a CharacterController deals with steps, walls, slopes, loose boxes and overlaps, and
 * how ray casts and overlap queries see it. Each test builds a PhysicsWorldFixture before any
 * object, since the static helpers take no world argument. Move takes the displacement for one
 * 0.02 s step, not a speed, and in the loops w.Steps(1) follows it so that the rest of the world
 * advances by the same time. Walk holds that loop, with gravity, for the step, slope and crate
 * tests; the others call Move themselves.
 */
using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Physics;

namespace Spawnfield.Platform.Tests.Physics;

using Physics = Spawnfield.Platform.Physics.Physics;

public sealed class CharacterControllerTests
{
    [Theory]
    [InlineData(0.3f, 0.4f, true)]
    [InlineData(0.5f, 0.4f, false)]
    public void The_mover_climbs_a_step_no_higher_than_its_step_offset(float stepHeight, float stepOffset, bool climbs)
    {
        using var w = new PhysicsWorldFixture();
        PhysicsWorldFixture.Floor();
        // Centred at half its height, the box stands on the floor with its top at stepHeight. Its
        // near face is at z = 6 - 3 = 3, and the unhindered walk of 4 * 2 = 8 would go well past
        // it.
        PhysicsWorldFixture.Box("Step", new Vector3(0f, stepHeight / 2f, 6f), new Vector3(6f, stepHeight, 6f));
        CharacterController cc = PhysicsWorldFixture.Mover(new Vector3(0f, 0.02f, 0f));
        cc.stepOffset = stepOffset;
        Walk(w, cc, new Vector3(0f, 0f, 4f), 2f);
        if (climbs)
        {
            Assert.InRange(cc.transform.position.Y, stepHeight - 0.02f, stepHeight + 0.05f);
            Assert.True(cc.transform.position.Z > 5f, $"at {cc.transform.position}");
        }
        else
        {
            // Blocked, the feet stay on the floor and the centre stops one radius short of the
            // face, at about 3 - 0.5 = 2.5.
            Assert.InRange(cc.transform.position.Y, -0.02f, 0.05f);
            Assert.InRange(cc.transform.position.Z, 2f, 2.52f);
        }
        Assert.True(cc.isGrounded);
    }

    [Fact]
    public void The_mover_slides_along_a_wall_it_meets_at_45_degrees()
    {
        using var w = new PhysicsWorldFixture();
        PhysicsWorldFixture.Floor();
        PhysicsWorldFixture.Box("Wall", new Vector3(0f, 1.5f, 3f), new Vector3(20f, 3f, 1f));
        CharacterController cc = PhysicsWorldFixture.Mover(new Vector3(0f, 0.02f, 1.9f));
        Vector3 start = cc.transform.position;
        // Each step asks for 0.1 / sqrt 2, about 0.0707, along both x and z. From z = 1.9 the
        // centre reaches its stop near 2 in the second step, so the side flag is demanded only
        // from i = 4 on.
        Vector3 step = Vector3.Normalize(new Vector3(1f, 0f, 1f)) * 0.1f;
        for (int i = 0; i < 20; i++)
        {
            CollisionFlags flags = cc.Move(step + new Vector3(0f, -0.02f, 0f));
            w.Steps(1);
            if (i > 3)
                Assert.True((flags & CollisionFlags.Sides) != 0, $"step {i}: {flags}");
        }
        Vector3 moved = cc.transform.position - start;
        // Wall face at z = 2.5 and radius 0.5: the centre stops at z = 2 minus the skin.
        Assert.InRange(cc.transform.position.Z, 1.98f, 2.001f);
        // The part along the wall survives: about cos 45 of the path once in contact.
        Assert.InRange(moved.X, 20 * 0.1f * 0.707f - 0.05f, 20 * 0.1f * 0.707f + 0.05f);
        // The reported velocity follows the slide along the wall: 0.0707 in 0.02 s is about 3.54.
        Assert.InRange(cc.velocity.X, 3.4f, 3.7f);
    }

    [Theory]
    [InlineData(60f, false)]
    [InlineData(30f, true)]
    public void The_mover_walks_up_a_slope_only_within_its_slope_limit(float slopeDegrees, bool climbs)
    {
        using var w = new PhysicsWorldFixture();
        PhysicsWorldFixture.Floor();
        // A long slab tilted about x, rising in +z from its foot near z = 3.
        var ramp = new GameObject("Ramp");
        float len = 10f;
        float rad = slopeDegrees * Mathf.Deg2Rad;
        // The offsets put the lower edge of the slab's top face exactly at y = 0, z = 3 for any
        // angle, so the mover meets the slope itself and not a ledge. Both the half length of 5
        // and the half thickness of 0.5 have to be turned with the slab.
        ramp.transform.position = new Vector3(0f, MathF.Sin(rad) * len / 2f - (MathF.Cos(rad) * 0.5f), 3f + (MathF.Cos(rad) * len / 2f) + (MathF.Sin(rad) * 0.5f));
        ramp.transform.rotation = VectorMath.Euler(-slopeDegrees, 0f, 0f);
        ramp.AddComponent<BoxCollider>().size = new Vector3(6f, 1f, len);
        CharacterController cc = PhysicsWorldFixture.Mover(new Vector3(0f, 0.02f, 0f));
        cc.slopeLimit = 45f;
        cc.stepOffset = 0.3f;
        // At 30 degrees a height of 2 is reached about 3.5 past the foot, well within a walk of
        // 12. At 60 degrees the bound of 0.4 still leaves room for a lift of stepOffset, 0.3, at
        // the foot.
        Walk(w, cc, new Vector3(0f, 0f, 4f), 3f);
        if (climbs)
            Assert.True(cc.transform.position.Y > 2f, $"at {cc.transform.position}");
        else
            Assert.True(cc.transform.position.Y < 0.4f, $"climbed to {cc.transform.position}");
    }

    [Fact]
    public void The_mover_reports_grounded_only_when_standing()
    {
        using var w = new PhysicsWorldFixture();
        PhysicsWorldFixture.Floor();
        CharacterController cc = PhysicsWorldFixture.Mover(new Vector3(0f, 3f, 0f));
        float vy = 0f;
        bool everGroundedInAir = false;
        for (int i = 0; i < 100; i++)
        {
            // On the ground vy is held at -1, so the next Move still presses 0.02 downwards and
            // can find the floor again. In the air it gains 9.81 * 0.02 a step; the fall of 3
            // takes about 40 of the 100 steps.
            vy = cc.isGrounded ? -1f : vy - (9.81f * 0.02f);
            cc.Move(new Vector3(0f, vy * 0.02f, 0f));
            // Below 0.2 the mover may rightly land within the step, so only greater heights count
            // as in the air.
            if (cc.transform.position.Y > 0.2f && cc.isGrounded)
                everGroundedInAir = true;
            w.Steps(1);
        }
        Assert.False(everGroundedInAir);
        Assert.True(cc.isGrounded);
        Assert.InRange(cc.transform.position.Y, 0f, 0.03f);
        // A single rise of 0.5 in a 0.02 s step must clear the grounded state at once and read as
        // 0.5 / 0.02 = 25 upwards.
        cc.Move(new Vector3(0f, 0.5f, 0f));
        Assert.False(cc.isGrounded);
        Assert.Equal(25f, cc.velocity.Y, 1);
    }

    [Fact]
    public void The_mover_pushes_a_dynamic_box_it_walks_into()
    {
        using var w = new PhysicsWorldFixture();
        PhysicsWorldFixture.Floor();
        Rigidbody crate = PhysicsWorldFixture.DynamicBox("Crate", new Vector3(0f, 0.5f, 2f));
        CharacterController cc = PhysicsWorldFixture.Mover(new Vector3(0f, 0.02f, 0f));
        // The crate's near face starts at z = 1.5, a gap of 1 from the mover's front, so a crate
        // beyond z = 3 has been pushed by more than 1.
        Walk(w, cc, new Vector3(0f, 0f, 3f), 2f);
        Assert.True(crate.transform.position.Z > 3f, $"crate at {crate.transform.position}");
        Assert.True(cc.transform.position.Z > 2f);
    }

    [Fact]
    public void Others_ray_casts_and_overlaps_find_the_movers_capsule_where_it_moved()
    {
        using var w = new PhysicsWorldFixture();
        CharacterController cc = PhysicsWorldFixture.Mover(Vector3.Zero);
        cc.gameObject.layer = 8;
        // No step runs between this move and the queries below, so the capsule has to be found at
        // its new place straight away.
        cc.Move(new Vector3(5f, 0f, 0f));
        Assert.True(Physics.Raycast(new Vector3(5f, 1f, -10f), Vector3.UnitZ, out RaycastHit hit, 20f, LayerMask.GetMask("Human")));
        Assert.Same(cc, hit.collider);
        Assert.Equal(9.5f, hit.distance, 2);
        Assert.Equal([cc], Physics.OverlapSphere(new Vector3(5f, 1f, 0f), 0.1f));
        // A disabled mover must neither move nor be hit: x stays at 5, and the last ray, cast
        // without a mask, finds nothing.
        cc.enabled = false;
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(5f, 0f, 0f)));
        Assert.Equal(5f, cc.transform.position.X, 3);
        Assert.False(Physics.Raycast(new Vector3(5f, 1f, -10f), Vector3.UnitZ, out _, 20f));
    }

    [Fact]
    public void A_mover_started_inside_a_box_is_pushed_out()
    {
        using var w = new PhysicsWorldFixture();
        PhysicsWorldFixture.Floor();
        // The pillar's near face is at x = 0.1 while the capsule reaches x = 0.5, an overlap of
        // 0.4. One Move with no sideways part has to bring the centre to about x = -0.4.
        PhysicsWorldFixture.Box("Pillar", new Vector3(0.6f, 1f, 0f), new Vector3(1f, 2f, 1f));
        CharacterController cc = PhysicsWorldFixture.Mover(new Vector3(0f, 0.02f, 0f));
        cc.Move(new Vector3(0f, -0.01f, 0f));
        Assert.True(cc.transform.position.X < -0.39f, $"at {cc.transform.position}");
    }

    /// <summary>Walks at <paramref name="velocity"/> for <paramref name="seconds"/> with gravity, like a player controller.</summary>
    private static void Walk(PhysicsWorldFixture w, CharacterController cc, Vector3 velocity, float seconds)
    {
        float vy = 0f;
        for (int i = 0; i < (int)(seconds / 0.02f); i++)
        {
            // Grounded, a steady -2 gives 0.04 downwards a step, which keeps the mover on the
            // floor and on slopes instead of letting it build up falling speed.
            vy = cc.isGrounded ? -2f : vy - (9.81f * 0.02f);
            cc.Move((velocity + new Vector3(0f, vy, 0f)) * 0.02f);
            w.Steps(1);
        }
    }
}
