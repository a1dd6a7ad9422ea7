/*
 * Adds scenery to a map through the MapBuilder passed in, keeping nothing itself but a palette of
 * colours. Fixed things join the builder's combined meshes: Solid gives a shape a collider, while
 * Looks, GlowLooks and Decor only draw. Loose things go through Prop, which makes each a separate
 * rigid body and reuses one mesh per kind. Heights mostly come from the builder's Ground, so call
 * these after Terrain has set the height function, and before Finish turns the gathered shapes
 * into meshes.
 */
namespace Spawnfield.Game.Content.Maps;

/// <summary>Things the maps share: trees, houses, lamps and the loose props, each drawn from a few shapes.</summary>
internal static class Furniture
{
    public static readonly Color Wood = MapMaterials.Hex("#8D6E63");
    public static readonly Color DarkWood = MapMaterials.Hex("#5D4037");
    public static readonly Color Leaves = MapMaterials.Hex("#558B2F");
    public static readonly Color Pine = MapMaterials.Hex("#2E5E3E");
    public static readonly Color Snow = MapMaterials.Hex("#F5F9FC");
    public static readonly Color Stone = MapMaterials.Hex("#9E9E9E");
    public static readonly Color Metal = MapMaterials.Hex("#78909C");
    public static readonly Color Dark = MapMaterials.Hex("#263238");

    /// <summary>A repeatable value in [0, 1) for an index, so the maps come out the same every time.</summary>
    public static float Hash(int i)
    {
        // Unsigned multiplication wraps in the default unchecked context, which is what mixes the
        // bits. Index 0 stays 0 through each step, so Hash(0) is exactly 0.
        uint h = (uint)i * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        // Only 24 bits are kept because a float holds them exactly: the largest result is
        // 16777215/16777216, so rounding can't lift it to 1.
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>
    /// Only the trunk blocks; the crown has no collider. The base is sunk 0.2 so that no edge of
    /// the trunk hangs in the air on a slope.
    /// </summary>
    public static void LeafyTree(MapBuilder m, float x, float z, float scale)
    {
        float y = m.Ground(x, z) - 0.2f;
        m.Solid(new Vector3(x, y, z), new Vector3(0.5f, 2.6f, 0.5f) * scale, Wood);
        // The crown's underside is at 3.4 - 1.6 = 1.8 times scale, below the trunk's top at 2.6,
        // so no gap shows between them.
        m.Looks(x, y, z, 0f).Ball(new Vector3(0, 3.4f * scale, 0), 1.6f * scale, Leaves, 7);
        m.Looks(x, y, z, 0f).Ball(new Vector3(0.5f * scale, 4.3f * scale, 0.2f * scale), 1.1f * scale, MapMaterials.Shade(Leaves, 1.12f), 6);
    }

    public static void PineTree(MapBuilder m, float x, float z, float scale, bool snowy)
    {
        float y = m.Ground(x, z) - 0.2f;
        m.Solid(new Vector3(x, y, z), new Vector3(0.45f, 1.6f, 0.45f) * scale, DarkWood);
        for (int i = 0; i < 3; i++)
        {
            // At scale 1 the tiers have radii 2, 1.5 and 1 and start at 1.2, 2.5 and 3.8. Each is
            // 2.2 tall, so it reaches 0.9 into the next.
            float r = (2.0f - (i * 0.5f)) * scale, at = (1.2f + (i * 1.3f)) * scale;
            m.Looks(x, y, z, i * 20f).Cone(new Vector3(0, at, 0), r, 2.2f * scale, Pine, 7);
            // At 1.45 of its 2.2 height a tier has narrowed to about 0.34 r, so a cap of 0.36 r
            // lies just outside the green. It shares the tier's turn to keep the facets in line.
            if (snowy)
                m.Looks(x, y, z, i * 20f).Cone(new Vector3(0, at + (1.45f * scale), 0), r * 0.36f, 0.8f * scale, Snow, 7);
        }
    }

    /// <summary>A house with a gable roof, a door and windows on its front (+z before the turn).</summary>
    public static void House(MapBuilder m, float x, float z, float yaw, Vector3 size, Color walls, Color roof)
    {
        float y = m.Ground(x, z) - 0.3f;
        var bottom = new Vector3(x, y, z);
        m.Solid(bottom, size, walls, yaw);
        // Fetched after Solid because both place the same tile's kit; keep other builder calls
        // from coming between this and the shapes below.
        MeshKit k = m.Looks(x, y, z, yaw);
        // Each roof half climbs rise over half the width. For a width of 8, rise is 2.8, the slope
        // about 35 degrees and the sloping length, half, about 4.88.
        float rise = size.X * 0.35f, slope = MathF.Atan2(rise, size.X * 0.5f) * 180f / MathF.PI;
        float half = MathF.Sqrt((rise * rise) + (size.X * size.X * 0.25f));
        k.TurnedBox(new Vector3(-size.X * 0.25f, size.Y + (rise * 0.5f), 0), new Vector3(half + 0.4f, 0.25f, size.Z + 0.6f), new Vector3(0, 0, slope), roof);
        k.TurnedBox(new Vector3(size.X * 0.25f, size.Y + (rise * 0.5f), 0), new Vector3(half + 0.4f, 0.25f, size.Z + 0.6f), new Vector3(0, 0, -slope), roof);
        // The walls stop at size.Y, so these two triangles close the gable ends under the roof.
        k.Tri(new Vector3(-size.X * 0.5f, size.Y, size.Z * 0.5f), new Vector3(size.X * 0.5f, size.Y, size.Z * 0.5f), new Vector3(0, size.Y + rise, size.Z * 0.5f), VectorMath.Forward, walls);
        k.Tri(new Vector3(-size.X * 0.5f, size.Y, -size.Z * 0.5f), new Vector3(size.X * 0.5f, size.Y, -size.Z * 0.5f), new Vector3(0, size.Y + rise, -size.Z * 0.5f), VectorMath.Back, walls);
        // Starting at 0.3 cancels the sinking of the house and puts the door's foot at ground
        // level.
        k.Block(new Vector3(0, 0.3f, size.Z * 0.5f), new Vector3(1.2f, 2.2f, 0.08f), DarkWood);
        var glass = MapMaterials.Hex("#90CAF9");
        foreach (float wx in new[] { -size.X * 0.3f, size.X * 0.3f })
        {
            // Panes are centred 0.3 of the width from the middle, so they stay clear of the door
            // only when the house is wider than about 3.9.
            k.Block(new Vector3(wx, size.Y * 0.45f, size.Z * 0.5f), new Vector3(1.1f, 1f, 0.08f), glass);
            k.Block(new Vector3(wx, size.Y * 0.45f, -size.Z * 0.5f), new Vector3(1.1f, 1f, 0.08f), glass);
        }
    }

    /// <summary>
    /// A tower with rows of lit windows; the light strips glow in the dark. A strip is only its outer face, just
    /// off the wall: the rest of a strip would lie inside the tower or be a sliver a few centimetres wide, and the
    /// city has thousands of them for the rasteriser to set up.
    /// </summary>
    public static void Tower(MapBuilder m, float x, float z, Vector3 size, Color walls, Color windows)
    {
        // The base is at a fixed -0.2 and not taken from Ground, so a tower belongs on ground near
        // height 0.
        m.Solid(new Vector3(x, -0.2f, z), size, walls);
        m.Decor(new Vector3(x, size.Y - 0.2f, z), new Vector3(size.X + 0.4f, 0.5f, size.Z + 0.4f), MapMaterials.Shade(walls, 0.7f));
        const float off = 0.03f, height = 0.9f;
        float hx = (size.X * 0.5f) + off, hz = (size.Z * 0.5f) + off, sx = size.X * 0.4f, sz = size.Z * 0.4f;
        // Rows stop 2 below size.Y. A height of 20 gives five, at 3, 6.2, 9.4, 12.6 and 15.8; a
        // height of 5 or less gives none.
        for (float y = 3f; y < size.Y - 2f; y += 3.2f)
        {
            MeshKit k = m.GlowLooks(x, y, z);
            k.Quad(new Vector3(hx, 0, -sz), new Vector3(hx, 0, sz), new Vector3(hx, height, sz), new Vector3(hx, height, -sz), VectorMath.Right, windows);
            k.Quad(new Vector3(-hx, 0, -sz), new Vector3(-hx, 0, sz), new Vector3(-hx, height, sz), new Vector3(-hx, height, -sz), VectorMath.Left, windows);
            k.Quad(new Vector3(-sx, 0, hz), new Vector3(sx, 0, hz), new Vector3(sx, height, hz), new Vector3(-sx, height, hz), VectorMath.Forward, windows);
            k.Quad(new Vector3(-sx, 0, -hz), new Vector3(sx, 0, -hz), new Vector3(sx, height, -hz), new Vector3(-sx, height, -hz), VectorMath.Back, windows);
        }
    }

    /// <summary>
    /// The head only looks lit through the glow material; no Light is added. It spans 4.45 to 4.75,
    /// overlapping the top of the pole.
    /// </summary>
    public static void Lamp(MapBuilder m, float x, float z, Color light)
    {
        float y = m.Ground(x, z);
        m.Solid(new Vector3(x, y, z), new Vector3(0.2f, 4.5f, 0.2f), Dark);
        m.GlowLooks(x, y, z).Box(new Vector3(0, 4.6f, 0), new Vector3(0.6f, 0.3f, 0.6f), light);
    }

    public static void Fence(MapBuilder m, Vector2 from, Vector2 to, Color color)
    {
        Vector2 d = to - from;
        float length = d.Length();
        // Measured from +z toward +x, because the rails below are long in z.
        float yaw = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
        // Posts stand every 2.5 from the start, and a shorter remainder is left open: a length of
        // 6 gets posts at 0, 2.5 and 5 and two rail spans.
        for (float t = 0f; t <= length; t += 2.5f)
        {
            Vector2 p = from + (d * (t / length));
            float y = m.Ground(p.X, p.Y) - 0.2f;
            m.Solid(new Vector3(p.X, y, p.Y), new Vector3(0.15f, 1.3f, 0.15f), color);
            // The same test as the loop's next pass, so a rail is drawn only where a post will
            // hold its far end.
            if (t + 2.5f <= length)
            {
                Vector2 mid = from + (d * ((t + 1.25f) / length));
                float my = m.Ground(mid.X, mid.Y) - 0.2f;
                // Rails have no collider and stay level at the height of the ground midway, so on
                // a slope they step from span to span.
                m.Decor(new Vector3(mid.X, my + 0.5f, mid.Y), new Vector3(0.06f, 0.12f, 2.5f), color, yaw);
                m.Decor(new Vector3(mid.X, my + 1.0f, mid.Y), new Vector3(0.06f, 0.12f, 2.5f), color, yaw);
            }
        }
    }

    /// <summary>
    /// The 0.05 lift starts the body just clear of the ground. The kind string is the mesh cache
    /// key, so the model runs only for the first crate and must not depend on the arguments.
    /// </summary>
    public static void Crate(MapBuilder m, float x, float z, float yaw = 0f)
        => m.Prop("Prop crate", m.OnGround(x, z, 0.05f), new Vector3(0.8f, 0.8f, 0.8f), 2f, static k =>
        {
            k.Block(Vector3.Zero, new Vector3(0.8f, 0.8f, 0.8f), MapMaterials.Hex("#BCAAA4"));
            k.Block(new Vector3(0, 0.3f, 0), new Vector3(0.84f, 0.12f, 0.84f), DarkWood);
        }, yaw);

    /// <summary>
    /// The colour is part of the kind because the mesh is cached by it; without it, every barrel
    /// would take the first one's colour.
    /// </summary>
    public static void Barrel(MapBuilder m, float x, float z, Color color)
        => m.Prop("Prop barrel " + color, m.OnGround(x, z, 0.05f), new Vector3(0.6f, 0.9f, 0.6f), 3f, k =>
        {
            k.Cylinder(Vector3.Zero, 0.3f, 0.9f, color, 10);
            k.Cylinder(new Vector3(0, 0.2f, 0), 0.31f, 0.05f, Metal, 10);
            k.Cylinder(new Vector3(0, 0.65f, 0), 0.31f, 0.05f, Metal, 10);
        });

    public static void Tyre(MapBuilder m, float x, float z)
        => m.Prop("Prop tyre", m.OnGround(x, z, 0.05f), new Vector3(0.9f, 0.3f, 0.9f), 1.5f, static k =>
        {
            k.Cylinder(Vector3.Zero, 0.45f, 0.3f, MapMaterials.Hex("#212121"), 12);
            // A paper-thin lighter disc on the top face suggests the hub; the collider remains a
            // full box.
            k.Cylinder(new Vector3(0, 0.3f, 0), 0.22f, 0.005f, MapMaterials.Hex("#9E9E9E"), 12);
        });

    public static void TrafficCone(MapBuilder m, float x, float z)
        => m.Prop("Prop cone", m.OnGround(x, z, 0.05f), new Vector3(0.45f, 0.7f, 0.45f), 0.5f, static k =>
        {
            k.Block(Vector3.Zero, new Vector3(0.45f, 0.05f, 0.45f), MapMaterials.Hex("#E65100"));
            k.Cone(new Vector3(0, 0.05f, 0), 0.18f, 0.65f, MapMaterials.Hex("#FF6D00"), 8);
            // The cone's radius is about 0.111 at height 0.3 and 0.089 at 0.38, so a band tapering
            // from 0.115 to 0.1 stays just outside it.
            k.Cylinder(new Vector3(0, 0.3f, 0), 0.115f, 0.08f, Color.White, 8, 0.1f);
        });

    public static void Bin(MapBuilder m, float x, float z)
        => m.Prop("Prop bin", m.OnGround(x, z, 0.05f), new Vector3(0.6f, 1f, 0.6f), 2f, static k =>
        {
            k.Cylinder(Vector3.Zero, 0.3f, 0.95f, MapMaterials.Hex("#388E3C"), 8);
            k.Cylinder(new Vector3(0, 0.95f, 0), 0.33f, 0.08f, MapMaterials.Hex("#1B5E20"), 8);
        });

    public static void Snowman(MapBuilder m, float x, float z)
        => m.Prop("Prop snowman", m.OnGround(x, z, 0.05f), new Vector3(0.8f, 1.6f, 0.8f), 3f, static k =>
        {
            k.Ball(new Vector3(0, 0.4f, 0), 0.42f, Snow, 8);
            k.Ball(new Vector3(0, 0.98f, 0), 0.3f, Snow, 8);
            k.Ball(new Vector3(0, 1.38f, 0), 0.2f, Snow, 8);
            // Starts inside the head, whose radius is 0.2, and narrows to a point.
            k.Rod(new Vector3(0, 1.38f, 0.18f), new Vector3(0, 1.38f, 0.38f), 0.04f, MapMaterials.Hex("#FF7043"), 5, 0f);
            k.Cylinder(new Vector3(0, 1.52f, 0), 0.15f, 0.22f, Dark, 8);
        });

    public static void Pumpkin(MapBuilder m, float x, float z)
        => m.Prop("Prop pumpkin", m.OnGround(x, z, 0.05f), new Vector3(0.6f, 0.5f, 0.6f), 1.5f, static k =>
        {
            // The ball dips 0.05 below the prop's origin, which the lift of 0.05 makes up for.
            k.Ball(new Vector3(0, 0.25f, 0), 0.3f, MapMaterials.Hex("#F57C00"), 8);
            k.Cylinder(new Vector3(0, 0.5f, 0), 0.04f, 0.1f, MapMaterials.Hex("#33691E"), 5);
        });
}
