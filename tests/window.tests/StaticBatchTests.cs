/*
 * Feeds renderers to StaticBatches frame by frame and checks the groups, draw order and index
 * ranges that come out, with no window open. Every test starts a HeadlessHost before it makes game
 * objects, then hands the renderers over between Begin and End and reads Groups afterwards. Groups
 * live on from frame to frame inside one StaticBatches, so a test that calls Frame several times
 * is checking each frame against the one before it.
 */
using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Raylib;
using Spawnfield.Platform.Rendering;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.Hosting;

namespace Spawnfield.Window.Tests;

/// <summary>Which static renderers the window merges into shared buffers, and when a buffer is built again, headless.</summary>
public class StaticBatchTests
{
    private static readonly Vector3 s_sun = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));

    private static HeadlessHost NewHost() => new(new RuntimeOptions { Seed = 3, Preferences = new MemoryPreferenceStore() });

    private static MeshRenderer Renderer(HeadlessHost host, Vector3 at, Material? material = null, bool isStatic = true, Mesh? mesh = null)
    {
        var go = new GameObject("piece");
        go.transform.position = at;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh ?? Mesh.Primitive(PrimitiveType.Cube);
        r.sharedMaterial = material;
        r.isStatic = isStatic;
        return r;
    }

    /// <summary>
    /// The bake carries the world matrix and the tint, so moving a renderer or passing another tint
    /// gives a different value from the last frame's. The rebuild test depends on that.
    /// </summary>
    private static GpuCache.Bake Bake(MeshRenderer r, Color? tint = null) =>
        new(r.transform.localToWorldMatrix, s_sun, Vector3.One, new Vector3(0.4f), tint ?? Color.White);

    /// <summary>One frame's hand-over, as the renderer does it.</summary>
    private static void Frame(StaticBatches batches, IEnumerable<MeshRenderer> renderers, Func<MeshRenderer, GpuCache.Bake>? bake = null, Vector3 emission = default)
    {
        // All Add calls must fall between Begin and End, because a renderer that is not added in a
        // frame counts as having left its group.
        batches.Begin();
        foreach (MeshRenderer r in renderers)
            batches.Add(r, r.mesh!, (bake ?? (x => Bake(x)))(r), 0, emission);
        batches.End();
    }

    [Fact]
    public void Only_static_opaque_untextured_renderers_are_merged()
    {
        using HeadlessHost host = NewHost();
        Assert.True(StaticBatches.Mergeable(Renderer(host, Vector3.Zero)));
        Assert.True(StaticBatches.Mergeable(Renderer(host, Vector3.Zero, new Material { color = Color.Red })));
        // Each refused renderer differs from an accepted one in a single property, so a failure
        // points at the rule that broke.
        Assert.False(StaticBatches.Mergeable(Renderer(host, Vector3.Zero, isStatic: false)));
        Assert.False(StaticBatches.Mergeable(Renderer(host, Vector3.Zero, new Material { transparent = true })));
        Assert.False(StaticBatches.Mergeable(Renderer(host, Vector3.Zero, new Material { mainTexture = new Texture2D(2, 2) })));
    }

    [Fact]
    public void Pieces_share_a_group_per_cell_and_shading_and_the_group_bounds_cover_them()
    {
        using HeadlessHost host = NewHost();
        var batches = new StaticBatches();
        MeshRenderer a = Renderer(host, new Vector3(1f, 0f, 1f)), b = Renderer(host, new Vector3(20f, 3f, 30f));
        // This piece is CellSize + 4 away from a along x, more than one cell, so the two can't
        // share a group.
        MeshRenderer far = Renderer(host, new Vector3(StaticBatches.CellSize + 5f, 0f, 1f));
        Frame(batches, [a, b, far]);
        Assert.Equal(2, batches.Groups.Count);
        StaticBatches.Group near = batches.Groups.Single(g => g.Members.Count == 2);
        Assert.Equal([a, b], near.Members.Select(m => m.Renderer));
        // The points are the outer corners of the unit cubes, half a unit beyond their centres:
        // (1, 0, 1) gives (0.5, -0.5, 0.5). Bounds made from positions alone would fail here.
        Assert.True(near.Bounds.Contains(new Vector3(0.5f, -0.5f, 0.5f)) && near.Bounds.Contains(new Vector3(20.5f, 3.5f, 30.5f)));
        Assert.False(near.Bounds.Contains(far.transform.position));

        // Glowing pieces are drawn with another emission, so they keep a group of their own.
        var glow = new StaticBatches();
        glow.Begin();
        glow.Add(a, a.mesh!, Bake(a), 0, Vector3.Zero);
        glow.Add(b, b.mesh!, Bake(b), 0, Vector3.One);
        glow.End();
        Assert.Equal(2, glow.Groups.Count);
    }

    [Fact]
    public void A_group_is_built_again_only_when_a_member_moves_changes_or_leaves()
    {
        using HeadlessHost host = NewHost();
        var batches = new StaticBatches();
        MeshRenderer a = Renderer(host, Vector3.Zero), b = Renderer(host, new Vector3(2f, 0f, 0f));
        MeshRenderer other = Renderer(host, new Vector3(-StaticBatches.CellSize * 2f, 0f, 0f));
        MeshRenderer[] all = [a, b, other];
        // Looks the group up by its present members, and throws if the renderer is in no group or
        // in several.
        StaticBatches.Group Of(MeshRenderer r) => batches.Groups.Single(g => g.Members.Any(m => m.Renderer == r));

        Frame(batches, all);
        Assert.All(batches.Groups, g => Assert.True(g.Changed));
        // The references are kept for the whole test, so the checks below also require that a
        // rebuild reuses the same Group object instead of replacing it.
        StaticBatches.Group group = Of(a), lone = Of(other);
        int builds = group.Builds;

        Frame(batches, all);
        Assert.All(batches.Groups, g => Assert.False(g.Changed));
        Assert.Equal(builds, group.Builds);

        // Moved: only its own group is built again.
        b.transform.position = new Vector3(3f, 0f, 0f);
        Frame(batches, all);
        Assert.True(group.Changed);
        Assert.False(lone.Changed);
        Assert.Equal(builds + 1, group.Builds);

        // A new light (the sun turned, a tint changed) bakes again.
        Frame(batches, all, r => Bake(r, r == a ? Color.Red : Color.White));
        Assert.True(group.Changed);

        // Its mesh edited in place moves the mesh's version.
        var own = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], triangles = [0, 1, 2] };
        a.mesh = own;
        // The first frame takes in the new mesh and the return to a white tint, which builds the
        // group. The second has nothing new, so the change seen after the vertex edit can come
        // only from that edit.
        Frame(batches, all);
        Frame(batches, all);
        Assert.False(group.Changed);
        own.vertices = [Vector3.Zero, Vector3.UnitX * 2f, Vector3.UnitY];
        Frame(batches, all);
        Assert.True(group.Changed);

        // Left out (disabled, destroyed): the rest are built without it; the last one gone removes the group.
        Frame(batches, [a, other]);
        Assert.True(group.Changed);
        Assert.Equal([a], group.Members.Select(m => m.Renderer));
        // The lone group held only the renderer now left out, so it must be reported in Removed as
        // well as vanish from Groups.
        Frame(batches, [a]);
        Assert.Contains(lone, batches.Removed);
        Assert.DoesNotContain(lone, batches.Groups);
    }

    [Fact]
    public void A_group_past_the_16_bit_vertex_limit_is_cut_into_parts_that_each_fit()
    {
        using HeadlessHost host = NewHost();
        // A grid of 100 by 100 vertices: 10,000 each, so seven of them need two buffers.
        const int side = 100;
        var vertices = new Vector3[side * side];
        // Column gives x and row gives z: index 150 lies at x 0.50, z 0.01.
        for (int i = 0; i < vertices.Length; i++)
            vertices[i] = new Vector3(i % side * 0.01f, 0f, i / side * 0.01f);
        // One triangle is enough, since the limit is on vertices and not on indices.
        var mesh = new Mesh { vertices = vertices, triangles = [0, 1, side] };
        MeshRenderer[] pieces = [.. Enumerable.Range(0, 7).Select(i => Renderer(host, new Vector3(i, 0f, 0f), mesh: mesh))];
        var batches = new StaticBatches();
        Frame(batches, pieces);
        StaticBatches.Group g = Assert.Single(batches.Groups);
        // Part ends are exclusive positions in Order. Six pieces make 60,000 vertices and a
        // seventh would make 70,000, past what 16 bits can number, so the parts are [0, 6) and [6,
        // 7).
        Assert.Equal([6, 7], g.PartEnds);
        int first = 0;
        foreach (int end in g.PartEnds)
        {
            // The lookup takes two steps: a part is a stretch of Order, and Order holds indices
            // into Members.
            Assert.True(g.Order.Skip(first).Take(end - first).Sum(i => g.Members[i].Mesh.vertexCount) <= StaticBatches.MaxVertices);
            first = end;
        }
    }

    [Fact]
    public void Only_the_members_in_view_are_drawn_from_a_group_with_neighbours_joined_into_one_range()
    {
        using HeadlessHost host = NewHost();
        MeshRenderer[] pieces = [.. Enumerable.Range(0, 5).Select(i => Renderer(host, new Vector3(i * 2f, 0f, 0f)))];
        var batches = new StaticBatches();
        bool[] seen = [true, true, false, true, false];
        batches.Begin();
        // Distances run 10, 9, 8, 7, 6. The closest piece is out of view, so the nearest distance
        // expected below is 7 and not 6.
        for (int i = 0; i < pieces.Length; i++)
            batches.Add(pieces[i], pieces[i].mesh!, Bake(pieces[i]), 0, Vector3.Zero, seen[i], distance: 10f - i);
        batches.End();
        StaticBatches.Group g = Assert.Single(batches.Groups);
        var ranges = new List<(int Offset, int Count)>();
        Assert.True(StaticBatches.VisibleRanges(g, 0, ranges, out float nearest));
        int cube = Mesh.Primitive(PrimitiveType.Cube).triangles.Length;
        // Offsets and counts are in indices, not pieces. Pieces 0 and 1 join into one range,
        // hidden piece 2 leaves a gap of one cube, and piece 3 starts at 3 * cube.
        Assert.Equal([(0, 2 * cube), (3 * cube, cube)], ranges);
        Assert.Equal(7f, nearest);

        // Out of view altogether: nothing to draw, and the buffer is kept.
        batches.Begin();
        // The pieces are still added, only marked as unseen. Leaving them out would take them from
        // the group and force a rebuild.
        foreach (MeshRenderer r in pieces)
            batches.Add(r, r.mesh!, Bake(r), 0, Vector3.Zero, seen: false);
        batches.End();
        Assert.False(g.Changed);
        Assert.False(StaticBatches.VisibleRanges(g, 0, ranges, out _));
        // The list still held two ranges from the earlier call, so this also shows that
        // VisibleRanges clears it.
        Assert.Empty(ranges);
    }

    [Fact]
    public void A_group_holds_and_draws_its_members_by_render_queue_so_the_ground_comes_after_what_stands_on_it()
    {
        using HeadlessHost host = NewHost();
        var groundMaterial = new Material { renderQueue = Material.GeometryQueue + 10 };
        MeshRenderer ground = Renderer(host, new Vector3(20f, 0f, 20f), groundMaterial, mesh: Mesh.Primitive(PrimitiveType.Plane));
        MeshRenderer wall = Renderer(host, new Vector3(24f, 1f, 20f)), crate = Renderer(host, new Vector3(20f, 0.5f, 20f));
        var batches = new StaticBatches();
        // The ground came first, as a map builds it; the rest keep their order.
        Frame(batches, [ground, wall, crate]);
        // A different render queue orders the members but does not split the group.
        StaticBatches.Group g = Assert.Single(batches.Groups);
        Assert.Equal([ground, wall, crate], g.Members.Select(m => m.Renderer));
        // Members keeps the order of the Add calls, while Order lists indices into it by queue,
        // here 1, 2, 0.
        Assert.Equal([wall, crate, ground], g.Order.Select(i => g.Members[i].Renderer));
        var ranges = new List<(int Offset, int Count)>();
        Assert.True(StaticBatches.VisibleRanges(g, 0, ranges, out _));
        int cube = Mesh.Primitive(PrimitiveType.Cube).triangles.Length, plane = Mesh.Primitive(PrimitiveType.Plane).triangles.Length;
        // All in view: one range, the ground's indices at its end.
        Assert.Equal([(0, (2 * cube) + plane)], ranges);
        // IndexStarts is indexed by member and not by draw position: member 0 is the ground, whose
        // indices follow those of the two cubes.
        Assert.Equal(2 * cube, g.IndexStarts[0]);
    }
}
