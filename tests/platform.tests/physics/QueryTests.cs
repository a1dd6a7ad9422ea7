/*
 * Checks ray casts, sphere casts and overlap queries against small scenes, along with the table
 * that turns layer names into mask bits. Each test opens its own PhysicsWorldFixture, places boxes
 * or capsules at round coordinates, queries through the static Physics class and compares the hit
 * with distances worked out by hand. Objects must be created while the fixture is open, and its
 * using declaration disposes it when the test ends. Some tests query straight after a change,
 * while those that move, scale or build compound objects run a step first. The Capsule helper
 * builds the targets for the overlap tests.
 */
using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Physics;

namespace Spawnfield.Platform.Tests.Physics;

using Physics = Spawnfield.Platform.Physics.Physics;

public sealed class QueryTests
{
    [Fact]
    public void A_ray_returns_the_nearest_hit_with_point_normal_distance_and_owner()
    {
        using var w = new PhysicsWorldFixture();
        // A unit box centred at z = 5 has its front face at 5 - 0.5 = 4.5, which is the distance
        // and point expected below.
        GameObject near = PhysicsWorldFixture.Box("Near", new Vector3(0f, 0f, 5f), Vector3.One);
        PhysicsWorldFixture.Box("Far", new Vector3(0f, 0f, 9f), Vector3.One);
        // The direction has length 2 on purpose: distance must come back in world units, 4.5, and
        // not in multiples of the direction, 2.25.
        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 2f), out RaycastHit hit));
        Assert.Same(near.GetComponent<Collider>(), hit.collider);
        Assert.Same(near.transform, hit.transform);
        // The box has no body, so the hit carries no rigidbody and its transform is that of the
        // collider's own object.
        Assert.Null(hit.rigidbody);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(4.5f, hit.point.Z, 3);
        Assert.True(Vector3.Distance(hit.normal, -Vector3.UnitZ) < 1e-3f, $"normal {hit.normal}");
        // A limit of 4 ends the ray half a unit short of the face at 4.5.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4f));
    }

    [Fact]
    public void A_mask_without_layers_0_2_and_3_passes_through_them_and_hits_layer_8()
    {
        using var w = new PhysicsWorldFixture();
        PhysicsWorldFixture.Box("Ground", new Vector3(0f, 0f, 3f), Vector3.One, layer: 0);
        PhysicsWorldFixture.Box("IgnoreRaycast", new Vector3(0f, 0f, 5f), Vector3.One, layer: 2);
        PhysicsWorldFixture.Box("Three", new Vector3(0f, 0f, 7f), Vector3.One, layer: 3);
        GameObject human = PhysicsWorldFixture.Box("Human", new Vector3(0f, 0f, 9f), Vector3.One, layer: 8);
        // Bits 0, 2 and 3 add up to 1 + 4 + 8 = 13; inverting that leaves every other layer set,
        // bit 8 included. The ray therefore passes the boxes at 3, 5 and 7 and stops at the one at
        // 9.
        int mask = ~((1 << 0) | (1 << 2) | (1 << 3));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 100f, mask));
        Assert.Same(human, hit.collider!.gameObject);
        // With no mask given, layer 0 counts again, so the nearest box wins.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("Ground", hit.collider!.name);
        Assert.Equal(1 << 8, LayerMask.GetMask("Human"));
    }

    [Fact]
    public void The_default_mask_skips_ignore_raycast_and_triggers_unless_asked()
    {
        using var w = new PhysicsWorldFixture();
        PhysicsWorldFixture.Box("Hidden", new Vector3(0f, 0f, 3f), Vector3.One, layer: 2);
        GameObject zone = PhysicsWorldFixture.Box("Zone", new Vector3(0f, 0f, 5f), Vector3.One);
        // The collider becomes a trigger after it was built and no step follows, so the query has
        // to read the current flag.
        zone.GetComponent<Collider>()!.isTrigger = true;
        PhysicsWorldFixture.Box("Wall", new Vector3(0f, 0f, 7f), Vector3.One);
        // The box at 3 drops out by its layer and the one at 5 as a trigger, which leaves the wall
        // at 7.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("Wall", hit.collider!.name);
        // Collide lets triggers in but the default mask still leaves out layer 2, so the answer
        // moves from 7 to 5, not to 3.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("Zone", hit.collider!.name);
        // The wider mask lets in layer 2, and the box at 3 is then the nearest whatever happens to
        // the trigger behind it.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Physics.AllLayers));
        Assert.Equal("Hidden", hit.collider!.name);
    }

    [Fact]
    public void A_disabled_or_deactivated_collider_is_not_hit()
    {
        using var w = new PhysicsWorldFixture();
        GameObject a = PhysicsWorldFixture.Box("A", new Vector3(0f, 0f, 3f), Vector3.One);
        PhysicsWorldFixture.Box("B", new Vector3(0f, 0f, 6f), Vector3.One);
        // Both boxes go through a step before the switches, and none runs afterwards: each ray
        // below must see the change at once.
        w.Steps(1);
        a.GetComponent<Collider>()!.enabled = false;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("B", hit.collider!.name);
        // The collider is enabled again first, so that only the inactive object can explain the
        // next miss.
        a.GetComponent<Collider>()!.enabled = true;
        a.SetActive(false);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("B", hit.collider!.name);
        a.SetActive(true);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("A", hit.collider!.name);
    }

    [Fact]
    public void RaycastAll_returns_every_collider_on_the_ray_nearest_first()
    {
        using var w = new PhysicsWorldFixture();
        // The farther box is created first, so a result in creation order would fail the test.
        PhysicsWorldFixture.Box("Second", new Vector3(0f, 0f, 6f), Vector3.One);
        PhysicsWorldFixture.Box("First", new Vector3(0f, 0f, 3f), Vector3.One);
        // This box spans x from 3.5 to 4.5, clear of a ray that runs along x = 0.
        PhysicsWorldFixture.Box("Aside", new Vector3(4f, 0f, 3f), Vector3.One);
        RaycastHit[] hits = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f);
        Assert.Equal(["First", "Second"], hits.Select(h => h.collider!.name));
        Assert.Equal(2.5f, hits[0].distance, 3);
    }

    [Fact]
    public void A_sphere_overlap_of_radius_10_finds_a_capsule_9_away_and_not_one_12_away()
    {
        using var w = new PhysicsWorldFixture();
        GameObject near = Capsule("Near", new Vector3(9f, 0f, 0f));
        // The centre lies 2 units outside the sphere, so the capsule is missed as long as it
        // reaches less than 2 towards the origin.
        Capsule("Far", new Vector3(0f, 0f, 12f));
        Collider[] found = Physics.OverlapSphere(Vector3.Zero, 10f);
        Assert.Equal([near.GetComponent<Collider>()!], found);
    }

    [Fact]
    public void Overlaps_come_in_instance_order_filtered_by_mask_and_the_non_allocating_form_agrees()
    {
        using var w = new PhysicsWorldFixture();
        GameObject first = Capsule("First", new Vector3(-2f, 0f, 0f), layer: 7);
        GameObject second = Capsule("Second", new Vector3(2f, 0f, 0f), layer: 7);
        Capsule("Human", new Vector3(0f, 0f, 2f), layer: 8);
        // Layer 7 is the one named Monster, so the capsule on layer 8 is left out although it is
        // just as near.
        Collider[] monsters = Physics.OverlapSphere(Vector3.Zero, 5f, LayerMask.GetMask("Monster"));
        Assert.Equal([first.GetComponent<Collider>()!, second.GetComponent<Collider>()!], monsters);
        // The buffer has more slots than there are matches. Only the first n entries belong to the
        // result, hence Take(n) in the comparison.
        var buffer = new Collider[8];
        int n = Physics.OverlapSphereNonAlloc(Vector3.Zero, 5f, buffer, LayerMask.GetMask("Monster"));
        Assert.Equal(2, n);
        Assert.Equal(monsters, buffer.Take(n));
        // Without a mask the capsule on layer 8 counts too, which makes three.
        Assert.Equal(3, Physics.OverlapSphereNonAlloc(Vector3.Zero, 5f, buffer));
    }

    [Fact]
    public void A_sphere_cast_stops_where_the_sphere_first_touches()
    {
        using var w = new PhysicsWorldFixture();
        PhysicsWorldFixture.Box("Wall", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 1f));
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out RaycastHit hit, 50f));
        // The wall's face is at 10 - 0.5 = 9.5. The distance is how far the sphere's centre
        // travels, 9.5 - 0.5 = 9, while the point lies on the wall itself.
        Assert.Equal(9f, hit.distance, 2);
        Assert.Equal(9.5f, hit.point.Z, 2);
        Assert.True(hit.normal.Z < -0.99f, $"normal {hit.normal}");
    }

    [Fact]
    public void Queries_see_the_rigidbody_of_a_compound_collider_and_its_moved_shape()
    {
        using var w = new PhysicsWorldFixture();
        var root = new GameObject("Car");
        root.transform.position = new Vector3(0f, 5f, 0f);
        Rigidbody rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var child = new GameObject("Bumper");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(0f, 0f, 2f);
        // The collider sits on the child and the body on the root, so the two must be joined
        // through the hierarchy.
        child.AddComponent<BoxCollider>();
        w.Steps(1);
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 2f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(rb, hit.rigidbody);
        // With a body present, the hit's transform is the body's and not that of the child holding
        // the collider.
        Assert.Same(root.transform, hit.transform);
        // The root stays at y = 5 because gravity is off, and the box reaches half a unit above
        // it.
        Assert.Equal(5.5f, hit.point.Y, 3);
        // Only the child moves, from z = 2 to z = -2 inside its body. After the step the old place
        // must be empty and the new one filled.
        child.transform.localPosition = new Vector3(0f, 0f, -2f);
        w.Steps(1);
        Assert.False(Physics.Raycast(new Vector3(0f, 10f, 2f), -Vector3.UnitY, out _));
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, -2f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void Scaling_an_object_scales_its_collider()
    {
        using var w = new PhysicsWorldFixture();
        var go = new GameObject("Ball");
        go.AddComponent<SphereCollider>().radius = 1f;
        w.Steps(1);
        // A ray at x = 1.5 misses a ball of radius 1 but hits it once the scale of 2 makes the
        // radius 2; its bounds are then 4 wide.
        Assert.False(Physics.Raycast(new Vector3(1.5f, 10f, 0f), -Vector3.UnitY, out _));
        go.transform.localScale = new Vector3(2f);
        w.Steps(1);
        Assert.True(Physics.Raycast(new Vector3(1.5f, 10f, 0f), -Vector3.UnitY, out _));
        Assert.Equal(4f, go.GetComponent<Collider>()!.bounds.size.X, 2);
    }

    [Fact]
    public void A_mesh_collider_and_a_height_field_are_hit_on_their_surface()
    {
        using var w = new PhysicsWorldFixture();
        var ramp = new GameObject("Ramp");
        ramp.transform.position = new Vector3(20f, 0f, 0f);
        // The ramp climbs from y = 0 to y = 4 over 4 units of x, so at x = 21, one unit in, its
        // height is 1. The slope of 45 degrees gives a normal of about (-0.707, 0.707, 0), and the
        // winding of the triangles makes it point up.
        ramp.AddComponent<MeshCollider>().SetMesh(
            [new(0f, 0f, 0f), new(0f, 0f, 4f), new(4f, 4f, 0f), new(4f, 4f, 4f)], [0, 1, 2, 1, 3, 2]);
        var terrain = new GameObject("Terrain");
        var heights = new float[5, 5];
        // Samples stand 2 apart, so index 2, 2 is a lone peak of height 3 at x = 4, z = 4.
        heights[2, 2] = 3f;
        terrain.AddComponent<HeightFieldCollider>().SetHeights(heights, 2f);
        Assert.True(Physics.Raycast(new Vector3(21f, 10f, 1f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal(1f, hit.point.Y, 2);
        Assert.True(hit.normal.Y > 0.7f && hit.normal.X < -0.7f, $"normal {hit.normal}");
        Assert.True(Physics.Raycast(new Vector3(3.9f, 10f, 3.8f), -Vector3.UnitY, out hit));
        Assert.Equal("Terrain", hit.collider!.name);
        // In the cell from 2 to 4 the point lies at fractions 0.95 and 0.9. The cell is split
        // between its two zero corners, so the height is 3 * (0.95 + 0.9 - 1) = 2.55; a split
        // along the other diagonal would give 2.7.
        Assert.Equal(2.55f, hit.point.Y, 2);
        // On the shared edge of two triangles, and on a grid vertex.
        Assert.True(Physics.Raycast(new Vector3(1f, 10f, 1f), -Vector3.UnitY, out hit));
        // All four corners of this cell are at zero, and the ray must not slip through between its
        // two triangles.
        Assert.Equal(0f, hit.point.Y, 2);
        Assert.True(Physics.Raycast(new Vector3(4f, 10f, 4f), -Vector3.UnitY, out hit));
        Assert.Equal(3f, hit.point.Y, 2);
    }

    [Fact]
    public void Layer_names_map_both_ways_and_can_be_set()
    {
        using var w = new PhysicsWorldFixture();
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal("Monster", LayerMask.LayerToName(7));
        // A name that is not in the table gives -1, until the next line assigns it to layer 12.
        Assert.Equal(-1, LayerMask.NameToLayer("Vehicle"));
        LayerMask.SetLayerName(12, "Vehicle");
        Assert.Equal(12, LayerMask.NameToLayer("Vehicle"));
        // The unknown name adds no bit and does not spoil the others: 4096 + 512 = 4608.
        Assert.Equal((1 << 12) | (1 << 9), LayerMask.GetMask("Vehicle", "Props", "Nothing"));
        // Layer 40 is past the 32 bits of an int mask, and the lookup must still answer without
        // throwing.
        Assert.Equal(string.Empty, LayerMask.LayerToName(40));
    }

    /// <summary>
    /// Layer and position are set before the collider is added. The capsule keeps its default size,
    /// so callers rely only on where its centre is.
    /// </summary>
    private static GameObject Capsule(string name, Vector3 position, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.AddComponent<CapsuleCollider>();
        return go;
    }
}
