/*
 * Builds one of four complete maps from its load name. The shorter Build overloads fill in the
 * catalogue's bullets and a fresh block pool, then the last one chooses the map's method. Each of
 * those works on its own MapBuilder in the same order: terrain, sky, boundary, scenery, pickups,
 * the row of blocks, and Finish, which returns the MapInfo. Terrain comes first because later
 * steps ask the builder for ground heights. Scattered scenery takes its numbers from Hash of the
 * loop index, and Smooth, Ring and BlockRow hold the arithmetic the maps share.
 */
using Spawnfield.Game.Progress;
using Spawnfield.Platform.Pooling;
using static Spawnfield.Game.Content.Maps.Furniture;

namespace Spawnfield.Game.Content.Maps;

/// <summary>
/// The sandbox maps of the map catalogue, each built into the scene being built: "SandBox1" green fields round
/// a village square, "SandBox2" a desert canyon with mesas, "SandBox3" a neon city at night, "SandBox4" a snowy
/// harbour under the peaks. An unknown name builds the first map, as the scene flow falls back to it.
/// </summary>
public static class SandboxMaps
{
    /// <summary>
    /// The names have to agree with the arms of the switch in Build. "SandBox1" has no arm and is
    /// reached through the default, so a new name added only here would build the fields.
    /// </summary>
    public static readonly IReadOnlyList<string> LoadNames = ["SandBox1", "SandBox2", "SandBox3", "SandBox4"];

    /// <summary>Side of every map's square playing area.</summary>
    public const float MapSize = 160f;

    /// <summary>
    /// Reads the bullets from the catalogues, which therefore have to be loaded before this
    /// overload is called.
    /// </summary>
    public static MapInfo Build(string loadName) => Build(loadName, GameContent.Catalogues.Bullets);

    /// <summary>
    /// Calls BlockPoolBuilder on each call. A caller that already has a pool should use the
    /// overload taking one.
    /// </summary>
    public static MapInfo Build(string loadName, BulletData bullets) => Build(loadName, bullets, BlockPoolBuilder.Build(bullets));

    /// <summary>The map round a block pool built beforehand (a build in steps makes the pool in a step of its own).</summary>
    public static MapInfo Build(string loadName, BulletData bullets, SpawnPool blocks)
    {
        // The match is exact and case-sensitive, so "sandbox2" or null gives the fields as well.
        return loadName switch
        {
            "SandBox2" => Canyon(bullets, blocks),
            "SandBox3" => NeonCity(bullets, blocks),
            "SandBox4" => SnowHarbour(bullets, blocks),
            _ => Fields(bullets, blocks),
        };
    }

    /// <summary>
    /// An S-curve from 0 to 1 with level ends, so hills start and stop without a crease. Smooth(34,
    /// 60, 47) has t = 0.5 and gives 0.5. The edges may run backwards: Smooth(-38, -52, z) grows as
    /// z falls. They must differ, because their difference is the divisor.
    /// </summary>
    private static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>Spots on a ring, for pickups.</summary>
    private static List<Vector2> Ring(int count, float radius, float startDegrees)
    {
        var spots = new List<Vector2>(count);
        for (int i = 0; i < count; i++)
        {
            // Sine goes to x and cosine to z (held in the vector's Y), so 0 degrees points along
            // +z and angles turn towards +x. Ring(10, 11, 18) starts at about (3.4, 10.5) and
            // steps by 36 degrees. A count of zero gives an empty list.
            float a = (startDegrees + (360f * i / count)) * MathF.PI / 180f;
            spots.Add(new Vector2(MathF.Sin(a) * radius, MathF.Cos(a) * radius));
        }
        return spots;
    }

    private static List<(int, Vector3)> BlockRow(MapBuilder m, float x, float z, int first, int count)
    {
        // The numbers wrap after 9 and the blocks stand 2.6 apart along x, each at its own ground
        // height. With first 7 and count 8 the numbers are 7, 8, 9, 0, 1, 2, 3, 4, and a row from
        // x = -12 ends at 6.2.
        var list = new List<(int, Vector3)>();
        for (int i = 0; i < count; i++)
            list.Add(((first + i) % 10, m.OnGround(x + (i * 2.6f), z, 0.02f)));
        return list;
    }

    private static MapInfo Fields(BulletData bullets, SpawnPool blocks)
    {
        var m = new MapBuilder("SandBox1", MapSize);
        Color grass = MapMaterials.Hex("#7CB342");
        // Smooth is 0 within 34 of the centre, so the village ground is exactly level, and the
        // hills reach full strength at 60. They peak at 4 + 2.5 + 2.5 = 9, which is the 9 the
        // colour function divides by. Changing the wave heights means changing that too. Steepness
        // darkens the grass as well as height.
        m.Terrain(
            (x, z) => Smooth(34f, 60f, MathF.Sqrt((x * x) + (z * z))) * ((4f * MathF.Sin(x * 0.06f) * MathF.Cos(z * 0.05f)) + (2.5f * MathF.Sin((x + z) * 0.035f)) + 2.5f),
            (p, n) => Color.Lerp(grass, MapMaterials.Hex("#558B2F"), Math.Clamp((p.Y / 9f) + ((1f - n.Y) * 3f), 0f, 1f)));
        m.Sky(new Color(1f, 0.96f, 0.88f), 1.05f, new Vector3(50f, -30f, 0f), new Color(0.45f, 0.5f, 0.55f),
            MapMaterials.Hex("#4FA3E0"), MapMaterials.Hex("#BFE3F7"), MapMaterials.Hex("#CFE8F5"), 50f, 190f);
        m.Boundary(3f, MapMaterials.Hex("#6D8B3A"));

        // The village square: paving, a fountain, houses round it.
        m.Solid(new Vector3(0, -0.4f, 0), new Vector3(34f, 0.5f, 34f), MapMaterials.Hex("#BDB7A8"));
        // The paving's top is at 0.1 (-0.4 + 0.5), so whatever stands on the square starts from
        // there.
        m.Decor(new Vector3(0, 0.1f, 0), new Vector3(30f, 0.02f, 1.2f), MapMaterials.Hex("#A89F8C"));
        m.Decor(new Vector3(0, 0.1f, 0), new Vector3(1.2f, 0.02f, 30f), MapMaterials.Hex("#A89F8C"));
        // The fountain is stacked by height: basin from 0.1 to 0.9, water on its top, pillar from
        // 0.9 to 2.9, and the bowl on that.
        m.Solid(new Vector3(0, 0.1f, 0), new Vector3(6f, 0.8f, 6f), Stone);
        m.Looks(0, 0.9f, 0).Cylinder(Vector3.Zero, 2.6f, 0.02f, MapMaterials.Hex("#4FC3F7"), 12);
        m.Solid(new Vector3(0, 0.9f, 0), new Vector3(0.8f, 2f, 0.8f), Stone);
        m.Looks(0, 2.9f, 0).Cylinder(Vector3.Zero, 1.1f, 0.3f, Stone, 10);
        // Indexed directly by the house loop, without a modulo, so it needs at least as many
        // colours as there are houses.
        Color[] walls = [MapMaterials.Hex("#FFF3E0"), MapMaterials.Hex("#FFE0B2"), MapMaterials.Hex("#F8BBD0"), MapMaterials.Hex("#E1F5FE"), MapMaterials.Hex("#DCEDC8"), MapMaterials.Hex("#FFFDE7")];
        for (int i = 0; i < 6; i++)
        {
            // Houses stand at 30, 90, 150 degrees and so on. The yaw passed to House is the same
            // angle plus 180, so each is turned alike relative to the centre. The first stands at
            // about (12.5, 21.7).
            float a = ((i * 60f) + 30f) * MathF.PI / 180f;
            float x = MathF.Sin(a) * 25f, z = MathF.Cos(a) * 25f;
            House(m, x, z, (i * 60f) + 30f + 180f, new Vector3(8f, 5f, 7f), walls[i], i % 2 == 0 ? MapMaterials.Hex("#C62828") : MapMaterials.Hex("#6D4C41"));
        }
        // A red barn out in the fields and its fenced paddock.
        House(m, 52f, -40f, 20f, new Vector3(12f, 7f, 16f), MapMaterials.Hex("#B71C1C"), Dark);
        Fence(m, new Vector2(35f, -55f), new Vector2(65f, -55f), Wood);
        Fence(m, new Vector2(35f, -55f), new Vector2(35f, -25f), Wood);
        // Ramps and a stunt deck at the square's edge.
        m.Ramp(new Vector3(-8f, 0.1f, -14f), new Vector3(4f, 1.6f, 6f), MapMaterials.Hex("#A1887F"));
        // The ramp is 6 long round z = -14 and ends at -11, where this 5-long deck round -8.5
        // begins. Both are 1.6 high, so the drive up has no step.
        m.Solid(new Vector3(-8f, 0.1f, -8.5f), new Vector3(4f, 1.6f, 5f), DarkWood);
        m.Ramp(new Vector3(10f, 0.1f, -12f), new Vector3(5f, 2f, 8f), MapMaterials.Hex("#FFB300"), 90f);
        for (int i = 0; i < 40; i++)
        {
            // The offsets 100 and 200 give angle, distance and size separate inputs, and the
            // ranges stay apart while there are fewer than 100 trees. The distance starts at 42,
            // clear of the houses at 25.
            float a = Hash(i) * MathF.Tau, r = 42f + (Hash(i + 100) * 30f);
            LeafyTree(m, MathF.Sin(a) * r, MathF.Cos(a) * r, 0.8f + (Hash(i + 200) * 0.6f));
        }
        for (int i = 0; i < 6; i++)
        {
            Crate(m, -12f + (i * 0.9f), 12f, i * 15f);
            Barrel(m, 12f, 8f + (i * 0.8f), MapMaterials.Hex("#1565C0"));
            Pumpkin(m, 45f + (i * 2f), -50f);
        }
        for (int i = 0; i < 4; i++)
            Tyre(m, -14f, -4f + (i * 1.1f));
        // The inner ring lies on the paving, whose half-side is 17, and the outer one beyond the
        // houses. Starting at 18 degrees, half of the 36-degree step, staggers one ring against
        // the other.
        List<Vector2> spots = Ring(10, 11f, 18f);
        spots.AddRange(Ring(10, 38f, 0f));
        m.Pickups(spots);
        m.Blocks(blocks, BlockRow(m, -12f, 5f, 0, 10));
        // The height 0.15 is just above the paving's top at 0.1.
        return m.Finish(bullets, new Vector3(0f, 0.15f, -10f), 0f);
    }

    private static MapInfo Canyon(BulletData bullets, SpawnPool blocks)
    {
        var m = new MapBuilder("SandBox2", MapSize);
        Color sand = MapMaterials.Hex("#E0A15A"), rock = MapMaterials.Hex("#B5532F"), pale = MapMaterials.Hex("#F2C98A");
        // The canyon's middle winds along x = -8 sin(0.04 z). The floor is level, save for ripples
        // of up to 0.8, within 24 of that line, and the walls reach 22 at a distance of 44. Rock
        // above 2.5 is striped in bands 3 high: height 7 falls in band 2 and is plain rock, height
        // 10 in band 3 and is lighter. On the floor, adding 0.8 makes the lowest ripple the
        // palest.
        m.Terrain(
            (x, z) => (Smooth(24f, 44f, MathF.Abs(x + (8f * MathF.Sin(z * 0.04f)))) * 22f) + (0.8f * MathF.Sin(x * 0.2f) * MathF.Sin(z * 0.15f)),
            (p, n) => p.Y > 2.5f ? (((int)(p.Y / 3f) & 1) == 0 ? rock : MapMaterials.Shade(rock, 1.2f)) : Color.Lerp(pale, sand, Math.Clamp(p.Y + 0.8f, 0f, 1f)));
        m.Sky(new Color(1f, 0.9f, 0.75f), 1.15f, new Vector3(60f, 40f, 0f), new Color(0.55f, 0.45f, 0.4f),
            MapMaterials.Hex("#5FA8D3"), MapMaterials.Hex("#FFE0B2"), MapMaterials.Hex("#F3D2A2"), 40f, 170f);
        m.Boundary(26f, rock);

        // Mesas: stacked slabs in bands of red rock.
        (float x, float z, float w, float h)[] mesas = [(-14f, 40f, 10f, 12f), (12f, -35f, 12f, 9f), (-10f, -60f, 8f, 15f), (14f, 60f, 7f, 7f)];
        foreach ((float x, float z, float w, float h) in mesas)
        {
            // The height is read at the centre only, so the mesa is sunk by 0.5 to hide gaps where
            // the ground dips beneath its edges.
            float y = m.Ground(x, z) - 0.5f;
            m.Solid(new Vector3(x, y, z), new Vector3(w, h * 0.5f, w * 1.2f), rock);
            m.Solid(new Vector3(x, y + (h * 0.5f), z), new Vector3(w * 0.85f, h * 0.5f, w), MapMaterials.Shade(rock, 1.15f));
            // The cap is slightly larger than the slab under it: for w = 10 it measures 9 by 10.5
            // on 8.5 by 10, which makes a small overhang.
            m.Decor(new Vector3(x, y + h, z), new Vector3(w * 0.9f, 0.3f, w * 1.05f), pale);
        }
        // A rock arch over the canyon floor.
        m.Solid(new Vector3(-6f, -0.5f, 0f), new Vector3(3f, 9f, 4f), rock);
        m.Solid(new Vector3(6f, -0.5f, 0f), new Vector3(3f, 9f, 4f), rock);
        // The pillars end at 8.5 (-0.5 + 9), where this slab begins. Its width of 15 matches their
        // outer faces at x = ±7.5, so these three pieces have to be moved or resized together.
        m.Solid(new Vector3(0f, 8.5f, 0f), new Vector3(15f, 2.5f, 4f), MapMaterials.Shade(rock, 1.1f));
        // An adobe outpost with a water tower.
        Color adobe = MapMaterials.Hex("#D7A86E");
        (float x, float z)[] houses = [(8f, 18f), (-8f, 22f), (9f, 28f)];
        foreach ((float x, float z) in houses)
        {
            // The houses are sunk 0.3 into the ground. The door adds 0.3 again, so it starts at
            // ground level, and sits at z + 2.5, on the face of a wall 5 deep.
            float y = m.Ground(x, z) - 0.3f;
            m.Solid(new Vector3(x, y, z), new Vector3(6f, 3.6f, 5f), adobe);
            m.Decor(new Vector3(x, y + 3.6f, z), new Vector3(6.3f, 0.5f, 5.3f), MapMaterials.Shade(adobe, 0.85f));
            m.Decor(new Vector3(x, y + 0.3f, z + 2.5f), new Vector3(1.1f, 2.1f, 0.08f), DarkWood);
        }
        m.Solid(new Vector3(-4f, m.Ground(-4f, 30f), 30f), new Vector3(0.4f, 6f, 0.4f), DarkWood);
        m.Solid(new Vector3(-1f, m.Ground(-1f, 30f), 30f), new Vector3(0.4f, 6f, 0.4f), DarkWood);
        // The tank is centred between the legs at x = -4 and -1 and raised by their height of 6.
        // The cone starts at 3, on top of the tank.
        m.Looks(-2.5f, m.Ground(-2.5f, 30f) + 6f, 30f).Cylinder(Vector3.Zero, 2.2f, 3f, Wood, 10).Cone(new Vector3(0, 3f, 0), 2.4f, 1.2f, DarkWood, 10);
        for (int i = 0; i < 36; i++)
        {
            float x = -20f + (Hash(i) * 40f), z = -75f + (Hash(i + 50) * 150f);
            // Keeps cacti away from the arch and the middle of the map, and from the outpost and
            // tower (z from 14 to 34). A rejected one is not tried elsewhere, so fewer than 36 may
            // appear.
            if (MathF.Abs(z) < 8f || (MathF.Abs(x) < 12f && MathF.Abs(z - 24f) < 10f))
                continue;
            float y = m.Ground(x, z) - 0.2f, h = 2f + (Hash(i + 99) * 2.5f);
            Color cactus = MapMaterials.Hex("#2E7D32");
            m.Solid(new Vector3(x, y, z), new Vector3(0.6f, h, 0.6f), cactus);
            // The arm is a level stub with an upright piece at its end, starting at 0.45 of the
            // trunk's height. The hashed yaw makes the arms point different ways.
            m.Looks(x, y, z, Hash(i + 7) * 360f).Block(new Vector3(0.6f, h * 0.45f, 0), new Vector3(0.8f, 0.4f, 0.4f), cactus)
                .Block(new Vector3(0.85f, h * 0.45f, 0), new Vector3(0.4f, h * 0.4f, 0.4f), cactus);
        }
        m.Ramp(new Vector3(0f, m.Ground(0f, -14f) - 0.1f, -14f), new Vector3(5f, 2.4f, 9f), Wood);
        m.Ramp(new Vector3(-10f, m.Ground(-10f, 10f) - 0.1f, 10f), new Vector3(4f, 1.5f, 6f), Wood, -90f);
        for (int i = 0; i < 6; i++)
        {
            Barrel(m, 4f + (i * 0.75f), 14f, MapMaterials.Hex("#C62828"));
            Tyre(m, -12f, -20f + (i * 1.1f));
            Crate(m, 12f, 22f + (i * 0.9f), i * 10f);
        }
        List<Vector2> spots = [];
        // The spots zigzag along the canyon, x switching between -6 and 6 while z goes from -66 to
        // 67 in steps of 7.
        for (int i = 0; i < 20; i++)
            spots.Add(new Vector2(((i % 2) * 12f) - 6f, -66f + (i * 7f)));
        m.Pickups(spots);
        // Starting at 3 with ten blocks, the numbers run 3 to 9 and then 0 to 2, each once.
        m.Blocks(blocks, BlockRow(m, -12f, -8f, 3, 10));
        return m.Finish(bullets, new Vector3(0f, m.Ground(0f, -4f) + 0.15f, -4f), 0f);
    }

    private static MapInfo NeonCity(BulletData bullets, SpawnPool blocks)
    {
        var m = new MapBuilder("SandBox3", MapSize);
        Color asphalt = MapMaterials.Hex("#263238"), walk = MapMaterials.Hex("#455A64");
        // The ground is level at 0, which is why this map uses fixed heights where the canyon and
        // harbour ask for m.Ground.
        m.Terrain(static (_, _) => 0f, (_, _) => asphalt, 8f);
        m.Sky(new Color(0.6f, 0.65f, 1f), 0.55f, new Vector3(55f, 120f, 0f), new Color(0.28f, 0.24f, 0.38f),
            MapMaterials.Hex("#0B0620"), MapMaterials.Hex("#3A1C5C"), MapMaterials.Hex("#2A1440"), 35f, 150f);
        m.Boundary(6f, MapMaterials.Hex("#37474F"));

        Color[] neon = [MapMaterials.Hex("#E040FB"), MapMaterials.Hex("#18FFFF"), MapMaterials.Hex("#FF4081"), MapMaterials.Hex("#FFEA00"), MapMaterials.Hex("#69F0AE")];
        Color[] walls = [MapMaterials.Hex("#37474F"), MapMaterials.Hex("#2C3440"), MapMaterials.Hex("#3E2F4F"), MapMaterials.Hex("#1F2A35")];
        // City blocks between roads every 36 m; the middle one is a plaza with a skate park.
        int n = 0;
        for (int bx = -2; bx <= 2; bx++)
        {
            // n advances in the loop header, so the plaza, left by continue, still uses up a
            // number. Moving the increment into the body would shift the heights and colours of
            // the blocks after it.
            for (int bz = -2; bz <= 2; bz++, n++)
            {
                float cx = bx * 32f, cz = bz * 32f;
                // Blocks are 32 apart and their pavement is 24 wide, which leaves roads of 8. The
                // pavement's top is at 0.2.
                m.Solid(new Vector3(cx, -0.2f, cz), new Vector3(24f, 0.4f, 24f), walk);
                if (bx == 0 && bz == 0)
                    continue;
                for (int t = 0; t < 2; t++)
                {
                    // Towers 9 wide at ±5.5 cover 1 to 10 from the block's centre, leaving 2
                    // between the pair and staying within the pavement's 12. The z shift is a
                    // hashed fraction centred on zero, up to 3 either way.
                    float tx = cx + (t == 0 ? -5.5f : 5.5f), tz = cz + ((Hash(n * 3 + t) - 0.5f) * 6f);
                    float h = 12f + (Hash((n * 7) + t) * 34f);
                    Tower(m, tx, tz, new Vector3(9f, h, 10f), walls[(n + t) % walls.Length], neon[(n + t) % neon.Length]);
                    // The sign is 0.2 thick and centred 5.1 from the tower's middle, so its back
                    // touches the wall at 5. Its colour is two places on from the tower's, and
                    // with five colours the two cannot be the same.
                    m.Decor(new Vector3(tx, 5f, tz + 5.1f), new Vector3(5f, 1.2f, 0.2f), neon[(n + t + 2) % neon.Length], glow: true);
                }
                Lamp(m, cx + 11.5f, cz + 11.5f, neon[n % neon.Length]);
                Lamp(m, cx - 11.5f, cz - 11.5f, neon[(n + 1) % neon.Length]);
            }
        }
        // Road markings.
        for (int r = -2; r <= 2; r++)
        {
            // Adding 16 to a multiple of 32 lands midway between two block centres: r = 0 gives
            // 16, between the blocks at 0 and 32.
            float at = (r * 32f) + 16f;
            for (float s = -76f; s < 76f; s += 6f)
            {
                m.Decor(new Vector3(at, 0.01f, s), new Vector3(0.3f, 0.02f, 2.5f), MapMaterials.Hex("#FFF59D"), glow: true);
                m.Decor(new Vector3(s, 0.01f, at), new Vector3(2.5f, 0.02f, 0.3f), MapMaterials.Hex("#FFF59D"), glow: true);
            }
        }
        // The skate park: a quarter pipe of ramps, a deck and a rail.
        m.Ramp(new Vector3(-6f, 0.2f, 4f), new Vector3(5f, 1.5f, 5f), MapMaterials.Hex("#7E57C2"));
        // The ramp, 5 long round z = 4, ends at 6.5, where this 4-long deck begins at the same
        // height of 1.5. Both stand on the plaza's top at 0.2.
        m.Solid(new Vector3(-6f, 0.2f, 8.5f), new Vector3(5f, 1.5f, 4f), MapMaterials.Hex("#5E35B1"));
        m.Ramp(new Vector3(6f, 0.2f, -4f), new Vector3(5f, 2.2f, 7f), MapMaterials.Hex("#7E57C2"), 180f);
        m.Solid(new Vector3(0f, 0.2f, -9f), new Vector3(8f, 0.6f, 0.3f), neon[1]);
        for (int i = 0; i < 8; i++)
        {
            TrafficCone(m, 16f, -10f + (i * 2.5f));
            Bin(m, -11f + (i * 3f), 14.5f);
        }
        for (int i = 0; i < 4; i++)
            Crate(m, 8f, 8f + (i * 0.9f));
        List<Vector2> spots = Ring(12, 9f, 0f);
        // The outer ring would land among towers, so each x is moved to the middle of a road along
        // z while z stays as it was. The first spot has x of about 15, which rounds to block 0 and
        // becomes 16; one at about 36.8 becomes 48.
        spots.AddRange(Ring(8, 40f, 22f).Select(static p => new Vector2(MathF.Round(p.X / 32f) * 32f + 16f, p.Y)));
        m.Pickups(spots);
        m.Blocks(blocks, BlockRow(m, -10f, -6f, 5, 8));
        // The height 0.35 is 0.15 above the plaza's top.
        return m.Finish(bullets, new Vector3(0f, 0.35f, -2f), 0f);
    }

    private static MapInfo SnowHarbour(BulletData bullets, SpawnPool blocks)
    {
        var m = new MapBuilder("SandBox4", MapSize);
        Color snow = Snow, rock = MapMaterials.Hex("#8A97A0"), ice = MapMaterials.Hex("#B3E5FC");
        m.Terrain(
            (x, z) =>
            {
                // The slope begins at z = 25 and has its full height from 75 on, where the waves
                // vary it between -2 and 30.
                float peaks = Smooth(25f, 75f, z) * (14f + (10f * MathF.Sin(x * 0.08f)) + (6f * MathF.Cos(x * 0.21f)));
                // The edges are given in falling order, so the ground sinks towards negative z:
                // level down to -38, a full 5 lower from -52.
                float shore = -Smooth(-38f, -52f, z) * 5f;
                // The seabed ends up near -5, well under the water laid at -1.5. The colour
                // function turns the ground dark below -1.2, so a narrow strip above the waterline
                // is dark too.
                return peaks + shore + (0.6f * MathF.Sin(x * 0.13f) * MathF.Cos(z * 0.11f));
            },
            (p, n) => p.Y < -1.2f ? MapMaterials.Hex("#5D6D75") : n.Y < 0.8f ? rock : snow);
        m.Sky(new Color(0.9f, 0.95f, 1f), 0.95f, new Vector3(35f, -150f, 0f), new Color(0.55f, 0.6f, 0.68f),
            MapMaterials.Hex("#7FA7C9"), MapMaterials.Hex("#E3EEF5"), MapMaterials.Hex("#DCE7EE"), 30f, 150f);
        m.Boundary(8f, rock);

        // The harbour: the sea, a pier on piles, a warehouse and a moored boat.
        m.Water(new Vector3(0f, -1.5f, -64f), new Vector2(MapSize, 32f), MapMaterials.Hex("#1E6A8C"));
        m.Solid(new Vector3(10f, -4f, -58f), new Vector3(5f, 4.6f, 30f), Wood);
        // The pier's side is at x = 12.5, so piles at 12.6 stand along that edge. They rise to
        // 1.2, which is 0.6 above the deck.
        for (float z = -72f; z < -44f; z += 4f)
            m.Decor(new Vector3(12.6f, -4f, z), new Vector3(0.4f, 5.2f, 0.4f), DarkWood);
        // The hull's underside is at -1.8, 0.3 below the water's surface, so the boat sits in the
        // sea and not on it.
        m.Looks(18f, -1.8f, -62f).Box(new Vector3(0, 0.8f, 0), new Vector3(4f, 1.6f, 11f), MapMaterials.Hex("#C62828"))
            .Box(new Vector3(0, 2f, -1.5f), new Vector3(3f, 1.2f, 3.5f), Color.White).Cone(new Vector3(0, 0f, 5.5f), 2f, -0.01f, MapMaterials.Hex("#C62828"), 4);
        m.Solid(new Vector3(-20f, m.Ground(-20f, -36f) - 0.3f, -36f), new Vector3(14f, 6f, 9f), MapMaterials.Hex("#546E7A"));
        // The wall is 6 high and sunk 0.3, so its top is 5.7 above the ground height, where the
        // snow slab is laid. Both read the ground at the same point and must keep doing so.
        m.Decor(new Vector3(-20f, m.Ground(-20f, -36f) + 5.7f, -36f), new Vector3(14.6f, 0.5f, 9.6f), snow);
        // Cabins with snowy roofs, pines, a frozen pond and a ski jump off the slope.
        (float x, float z, float yaw)[] cabins = [(-18f, 4f, 90f), (-20f, 18f, 100f), (20f, 10f, -90f), (24f, -8f, -80f)];
        foreach ((float x, float z, float yaw) in cabins)
            House(m, x, z, yaw, new Vector3(7f, 3.6f, 6f), MapMaterials.Hex("#6D4C41"), snow);
        // The pond is laid with Water in a pale colour, raised 0.06 over the ground height at its
        // centre.
        m.Water(new Vector3(-2f, m.Ground(-2f, 22f) + 0.06f, 22f), new Vector2(16f, 10f), ice);
        for (int i = 0; i < 44; i++)
        {
            float x = -72f + (Hash(i) * 144f), z = -30f + (Hash(i + 60) * 95f);
            // Keeps pines out of the settled middle and the strip towards the shore. Rejected ones
            // are not replaced, so 44 is an upper limit.
            if (MathF.Abs(x) < 28f && z < 30f)
                continue;
            PineTree(m, x, z, 0.9f + (Hash(i + 120) * 0.7f), true);
        }
        m.Ramp(new Vector3(14f, m.Ground(14f, 24f) - 0.1f, 24f), new Vector3(5f, 2.5f, 10f), MapMaterials.Hex("#90A4AE"), 180f);
        m.Ramp(new Vector3(8f, m.Ground(8f, -20f) - 0.1f, -20f), new Vector3(4f, 1.4f, 5f), Wood, 90f);
        for (int i = 0; i < 5; i++)
        {
            Snowman(m, -8f + (i * 4f), 34f);
            Crate(m, 7f + (i * 0.9f), -44f, i * 12f);
            Barrel(m, -12f, -42f + (i * 0.8f), MapMaterials.Hex("#FF8F00"));
        }
        // Both rings stay short of the shore, which starts to sink at z = -38. The 9-degree start
        // keeps the inner spots out of line with the outer ones.
        List<Vector2> spots = Ring(10, 12f, 9f);
        spots.AddRange(Ring(10, 24f, 0f).Select(static p => new Vector2(p.X, MathF.Max(p.Y, -34f))));
        m.Pickups(spots);
        m.Blocks(blocks, BlockRow(m, -12f, -16f, 7, 8));
        // The height is taken from the ground at the same x and z, plus 0.15, so it follows any
        // change to the terrain function.
        return m.Finish(bullets, new Vector3(0f, m.Ground(0f, -6f) + 0.15f, -6f), 0f);
    }
}
