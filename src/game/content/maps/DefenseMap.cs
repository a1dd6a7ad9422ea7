using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using static Spawnfield.Game.Content.Maps.Furniture;

namespace Spawnfield.Game.Content.Maps;

/// <summary>Where the defense map puts what its manager and pads need; points are spots on the ground.</summary>
public sealed record DefenseMapInfo(MapInfo Map, IReadOnlyList<Vector3> SpawnPoints, Vector3 RevivePoint, Vector3 RetargetPoint, IReadOnlyList<AllyPadSpot> Pads);

/// <summary>
/// One ally pad: where it stands, which way its ally faces, its price in defense currency, and the ally behind it
/// (a human of the spawn catalogue) with the weapon it fights with on the pad.
/// </summary>
public sealed record AllyPadSpot(string ID, Vector3 Position, float Yaw, int Cash, string Ally, WeaponType Weapon, float Damage, float Rate, float Range);

/// <summary>
/// "Defense1": a walled fort on a scorched plain at dusk. The base is a square of stone walls with corner towers,
/// gates to the north, east and west and a closed back wall; sandbags, crates and an armoury corner inside, four
/// ally pads round the yard. Out on the plain, craters, tank traps, wire and burnt trees; the enemies come from
/// four points beyond them and walk in through the gates.
/// </summary>
public static class DefenseMap
{
    public const string LoadName = "Defense1";

    private const float MapSize = 130f;

    /// <summary>Half the side of the walled yard, to the walls' middle.</summary>
    public const float BaseHalf = 18f;

    private const float GateWidth = 8f;
    private const float WallHeight = 3.2f;
    private const float WallThickness = 1.2f;

    private static readonly Color Dirt = MapMaterials.Hex("#6B5642");
    private static readonly Color Scorched = MapMaterials.Hex("#3E3128");
    private static readonly Color Yard = MapMaterials.Hex("#9A8C78");
    private static readonly Color Wall = MapMaterials.Hex("#8C8577");
    private static readonly Color WallTop = MapMaterials.Hex("#6E675B");
    private static readonly Color Sandbag = MapMaterials.Hex("#C2A878");
    private static readonly Color Olive = MapMaterials.Hex("#5B6B3A");
    private static readonly Color Rust = MapMaterials.Hex("#8D4A2B");
    private static readonly Color Ember = MapMaterials.Hex("#FF8A1E");

    /// <summary>
    /// The pads: the cheap rifleman by the north gate, a rocketeer and a sniper on the flanks, the beam trooper
    /// guarding the yard's middle. Prices are in defense currency, which only the toilets' kills bring (10 each).
    /// </summary>
    public static readonly IReadOnlyList<AllyPadSpot> PadSpots =
    [
        new("Pad_Rifle", new Vector3(-5f, 0f, 9f), 0f, 30, "H_Soldier", WeaponType.AK, 35f, 0.5f, 18f),
        new("Pad_Rocket", new Vector3(9f, 0f, 3f), 60f, 50, "H_Rocketeer", WeaponType.Bazooka, 160f, 2f, 20f),
        new("Pad_Sniper", new Vector3(-9f, 0f, 3f), -60f, 80, "H_Sniper", WeaponType.Sniper, 120f, 1.2f, 26f),
        new("Pad_Beam", new Vector3(5f, 0f, 9f), 0f, 120, "H_TVman", WeaponType.Beam, 25f, 0.4f, 16f),
    ];

    public static DefenseMapInfo Build() => Build(GameContent.Catalogues.Bullets);

    public static DefenseMapInfo Build(BulletData bullets)
    {
        var m = new MapBuilder(LoadName, MapSize);
        m.Terrain(
            static (x, z) =>
            {
                float r = MathF.Max(MathF.Abs(x), MathF.Abs(z));
                float outside = Smooth(BaseHalf + 4f, BaseHalf + 16f, r);
                return outside * ((0.9f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.09f)) + (0.6f * MathF.Sin((x - z) * 0.05f)))
                    + (Smooth(52f, 64f, r) * 7f);
            },
            (p, n) => Color.Lerp(Dirt, Scorched, Math.Clamp((0.5f * MathF.Sin(p.X * 0.3f) * MathF.Cos(p.Z * 0.27f)) + 0.4f + ((1f - n.Y) * 4f), 0f, 1f)));
        m.Sky(new Color(1f, 0.78f, 0.55f), 1f, new Vector3(22f, -60f, 0f), new Color(0.5f, 0.4f, 0.42f),
            MapMaterials.Hex("#3B2F5C"), MapMaterials.Hex("#F08A4B"), MapMaterials.Hex("#8C5A4A"), 45f, 150f);
        // The world's edge as a far ridge in the haze, not a dark wall seen through the gates.
        m.Boundary(10f, MapMaterials.Hex("#9A6A55"));

        Fort(m);
        Battlefield(m);
        Armoury(m);

        var spawns = new List<Vector3>
        {
            m.OnGround(0f, 50f, 0.1f),
            m.OnGround(48f, 10f, 0.1f),
            m.OnGround(-48f, 10f, 0.1f),
            m.OnGround(34f, 44f, 0.1f),
        };
        MapInfo map = m.Finish(bullets, m.OnGround(0f, -4f, 0.05f), 0f);
        return new DefenseMapInfo(map, spawns, m.OnGround(0f, -12f, 0.05f), m.OnGround(0f, 40f), PadSpots);
    }

    private static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>The walls, towers, gates and the yard with its cover.</summary>
    private static void Fort(MapBuilder m)
    {
        float h = BaseHalf, side = (2f * h) + WallThickness;
        m.Solid(new Vector3(0f, -0.3f, 0f), new Vector3(2f * h, 0.32f, 2f * h), Yard);
        // Gravel paths from the gates to the yard's middle.
        m.Decor(new Vector3(0f, 0.02f, h * 0.5f), new Vector3(GateWidth - 1f, 0.01f, h), MapMaterials.Shade(Yard, 0.85f));
        m.Decor(new Vector3(h * 0.5f, 0.02f, 0f), new Vector3(h, 0.01f, GateWidth - 1f), MapMaterials.Shade(Yard, 0.85f));
        m.Decor(new Vector3(-h * 0.5f, 0.02f, 0f), new Vector3(h, 0.01f, GateWidth - 1f), MapMaterials.Shade(Yard, 0.85f));

        // The back wall is whole; the other three are split by a gate.
        WallRun(m, new Vector3(0f, 0f, -h), side, 0f);
        float piece = (side - GateWidth) * 0.5f, off = (GateWidth + piece) * 0.5f;
        WallRun(m, new Vector3(-off, 0f, h), piece, 0f);
        WallRun(m, new Vector3(off, 0f, h), piece, 0f);
        WallRun(m, new Vector3(h, 0f, -off), piece, 90f);
        WallRun(m, new Vector3(h, 0f, off), piece, 90f);
        WallRun(m, new Vector3(-h, 0f, -off), piece, 90f);
        WallRun(m, new Vector3(-h, 0f, off), piece, 90f);
        Gate(m, new Vector3(0f, 0f, h), 0f);
        Gate(m, new Vector3(h, 0f, 0f), 90f);
        Gate(m, new Vector3(-h, 0f, 0f), 90f);
        foreach ((float x, float z) in new[] { (h, h), (-h, h), (h, -h), (-h, -h) })
            Watchtower(m, x, z);

        // Cover in the yard: sandbag crescents before the gates, clear of the paths, and the flag at the back.
        SandbagRow(m, new Vector3(-7.5f, 0f, 13f), 4f, 0f);
        SandbagRow(m, new Vector3(7.5f, 0f, 13f), 4f, 0f);
        SandbagRow(m, new Vector3(13f, 0f, -7.5f), 4f, 90f);
        SandbagRow(m, new Vector3(13f, 0f, 7.5f), 4f, 90f);
        SandbagRow(m, new Vector3(-13f, 0f, -7.5f), 4f, 90f);
        SandbagRow(m, new Vector3(-13f, 0f, 7.5f), 4f, 90f);
        m.Solid(new Vector3(0f, 0f, -15.5f), new Vector3(0.25f, 8f, 0.25f), Metal);
        m.Decor(new Vector3(1.3f, 6.4f, -15.5f), new Vector3(2.4f, 1.5f, 0.06f), MapMaterials.Hex("#C62828"));
        m.Decor(new Vector3(1.3f, 6.95f, -15.47f), new Vector3(0.9f, 0.4f, 0.06f), MapMaterials.Hex("#FFD54F"));
        // A command tent and the armoury corner along the back wall.
        m.Solid(new Vector3(7f, 0f, -14.5f), new Vector3(5f, 2.2f, 4f), Olive);
        m.Looks(7f, 2.2f, -14.5f).TurnedBox(new Vector3(0f, 0.4f, 0f), new Vector3(5.4f, 0.15f, 4.6f), new Vector3(0f, 0f, 0f), MapMaterials.Shade(Olive, 0.8f));
        m.Solid(new Vector3(-9f, 0f, -16.2f), new Vector3(8f, 1.1f, 1.4f), DarkWood);
        for (int i = 0; i < 3; i++)
            Crate(m, -15.5f + (i * 0.9f), -10f, i * 20f);
        Barrel(m, 15.5f, -15.5f, Olive);
        Barrel(m, 14.8f, -15.9f, Olive);
        // Braziers: the fort's own firelight.
        foreach ((float x, float z) in new[] { (-4.5f, 16f), (4.5f, 16f), (16f, 4.5f), (16f, -4.5f), (-16f, 4.5f), (-16f, -4.5f) })
        {
            m.Solid(new Vector3(x, 0f, z), new Vector3(0.6f, 1f, 0.6f), Metal);
            m.GlowLooks(x, 1f, z).Cone(Vector3.Zero, 0.35f, 0.7f, Ember, 6);
        }
    }

    /// <summary>The supplies by the back wall: ammunition, first-aid kits and a rifle, each back after a while.</summary>
    private static void Armoury(MapBuilder m)
    {
        (PickUpType kind, float x, float z)[] supplies = [(PickUpType.Ammo, -13f, -13f), (PickUpType.Ammo, -10f, -13.5f), (PickUpType.Health, 12.5f, -10.5f), (PickUpType.Health, -3.5f, -13f), (PickUpType.Ak, -6.5f, -14f)];
        foreach ((PickUpType kind, float x, float z) in supplies)
            PickupBuilder.Place(kind, m.OnGround(x, z), PickupBuilder.DefaultAmount(kind), needAd: false).transform.SetParent(m.Root, true);
    }

    /// <summary>A wall of <paramref name="length"/> centred on <paramref name="at"/>, with a walkway cap and merlons.</summary>
    private static void WallRun(MapBuilder m, Vector3 at, float length, float yaw)
    {
        m.Solid(at with { Y = -0.5f }, new Vector3(length, WallHeight + 0.5f, WallThickness), Wall, yaw);
        m.Decor(at with { Y = WallHeight }, new Vector3(length + 0.1f, 0.25f, WallThickness + 0.3f), WallTop, yaw);
        Quaternion turn = VectorMath.Euler(0f, yaw, 0f);
        for (float s = (-length * 0.5f) + 0.6f; s < (length * 0.5f) - 0.4f; s += 1.8f)
        {
            Vector3 p = at + Vector3.Transform(new Vector3(s, 0f, 0f), turn);
            m.Decor(p with { Y = WallHeight + 0.25f }, new Vector3(0.9f, 0.6f, WallThickness + 0.2f), Wall, yaw);
        }
    }

    /// <summary>A gate's posts and lintel; the opening stays walkable.</summary>
    private static void Gate(MapBuilder m, Vector3 at, float yaw)
    {
        Quaternion turn = VectorMath.Euler(0f, yaw, 0f);
        foreach (float s in new[] { -1f, 1f })
        {
            Vector3 post = at + Vector3.Transform(new Vector3(s * ((GateWidth * 0.5f) + 0.4f), 0f, 0f), turn);
            m.Solid(post with { Y = -0.5f }, new Vector3(1.4f, WallHeight + 2.3f, 1.8f), WallTop, yaw);
        }
        m.Decor(at with { Y = WallHeight + 0.8f }, new Vector3(GateWidth + 2f, 0.8f, 1.6f), WallTop, yaw);
        m.Decor(at with { Y = WallHeight + 1.6f }, new Vector3(2.2f, 0.3f, 1.7f), Rust, yaw);
    }

    private static void Watchtower(MapBuilder m, float x, float z)
    {
        m.Solid(new Vector3(x, -0.5f, z), new Vector3(4f, 6.5f, 4f), Wall);
        m.Decor(new Vector3(x, 6f, z), new Vector3(4.6f, 0.3f, 4.6f), WallTop);
        foreach ((float dx, float dz) in new[] { (-1.9f, -1.9f), (1.9f, -1.9f), (-1.9f, 1.9f), (1.9f, 1.9f) })
            m.Decor(new Vector3(x + dx, 6.3f, z + dz), new Vector3(0.3f, 2f, 0.3f), DarkWood);
        m.Looks(x, 8.3f, z).Cone(Vector3.Zero, 3.4f, 1.6f, Rust, 4);
        m.GlowLooks(x, 7f, z).Ball(Vector3.Zero, 0.35f, MapMaterials.Hex("#FFE082"), 6);
    }

    private static void SandbagRow(MapBuilder m, Vector3 at, float length, float yaw)
    {
        m.Solid(at, new Vector3(length, 0.9f, 0.9f), Sandbag, yaw);
        Quaternion turn = VectorMath.Euler(0f, yaw, 0f);
        for (float s = (-length * 0.5f) + 0.4f; s < length * 0.5f; s += 0.8f)
        {
            Vector3 p = at + Vector3.Transform(new Vector3(s, 0.9f, 0f), turn);
            m.Looks(p.X, p.Y, p.Z, yaw).Box(Vector3.Zero, new Vector3(0.75f, 0.3f, 0.7f), MapMaterials.Shade(Sandbag, 0.92f));
        }
    }

    /// <summary>The plain round the fort: craters, tank traps, wire, burnt trees, a wrecked truck, fires.</summary>
    private static void Battlefield(MapBuilder m)
    {
        for (int i = 0; i < 18; i++)
        {
            float a = Hash(i + 300) * MathF.Tau, r = 26f + (Hash(i + 330) * 30f);
            float x = MathF.Sin(a) * r, z = MathF.Cos(a) * r;
            m.Decor(m.OnGround(x, z, 0.03f), new Vector3(2.6f, 0.04f, 2.6f), Scorched, Hash(i) * 90f);
            m.Decor(m.OnGround(x, z, 0.05f), new Vector3(1.4f, 0.04f, 1.4f), MapMaterials.Shade(Scorched, 0.7f), Hash(i + 1) * 90f);
        }
        // Tank traps in rows before the gates, leaving lanes open.
        for (int i = 0; i < 10; i++)
        {
            float x = -24f + (i * 5.3f);
            if (MathF.Abs(x) < 6f)
                continue;
            TankTrap(m, x, 27f + (Hash(i + 40) * 3f));
            TankTrap(m, 27f + (Hash(i + 60) * 3f), x);
            TankTrap(m, -27f - (Hash(i + 80) * 3f), x);
        }
        // Barbed wire on posts along the approaches.
        foreach ((Vector2 a, Vector2 b) in new[]
        {
            (new Vector2(-22f, 34f), new Vector2(-7f, 34f)), (new Vector2(7f, 34f), new Vector2(22f, 34f)),
            (new Vector2(34f, -22f), new Vector2(34f, -7f)), (new Vector2(-34f, -22f), new Vector2(-34f, -7f)),
        })
        {
            Wire(m, a, b);
        }
        for (int i = 0; i < 22; i++)
        {
            float a = Hash(i + 500) * MathF.Tau, r = 38f + (Hash(i + 520) * 20f);
            DeadTree(m, MathF.Sin(a) * r, MathF.Cos(a) * r, 0.8f + (Hash(i + 540) * 0.6f));
        }
        Truck(m, -30f, 42f, 25f);
        Truck(m, 40f, -30f, -70f);
        foreach ((float x, float z) in new[] { (-14f, 40f), (22f, 24f), (-38f, -12f), (44f, 30f) })
            m.GlowLooks(x, m.Ground(x, z), z).Cone(Vector3.Zero, 0.9f, 1.4f, Ember, 6).Cone(new Vector3(0.4f, 0f, 0.3f), 0.5f, 0.9f, MapMaterials.Hex("#FFC107"), 5);
        Tyre(m, 24f, 18f);
        Tyre(m, -20f, 30f);
    }

    private static void TankTrap(MapBuilder m, float x, float z)
    {
        float y = m.Ground(x, z);
        m.Solid(new Vector3(x, y, z), new Vector3(0.8f, 1f, 0.8f), MapMaterials.Hex("#455A64"));
        MeshKit k = m.Looks(x, y, z, Hash((int)(x * 7f + z)) * 90f);
        k.TurnedBox(new Vector3(0f, 0.55f, 0f), new Vector3(1.8f, 0.18f, 0.18f), new Vector3(0f, 0f, 35f), MapMaterials.Hex("#546E7A"));
        k.TurnedBox(new Vector3(0f, 0.55f, 0f), new Vector3(1.8f, 0.18f, 0.18f), new Vector3(0f, 0f, -35f), MapMaterials.Hex("#546E7A"));
        k.TurnedBox(new Vector3(0f, 0.55f, 0f), new Vector3(0.18f, 0.18f, 1.8f), new Vector3(35f, 0f, 0f), MapMaterials.Hex("#546E7A"));
    }

    private static void Wire(MapBuilder m, Vector2 from, Vector2 to)
    {
        Vector2 d = to - from;
        float length = d.Length();
        float yaw = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
        for (float t = 0f; t <= length; t += 3f)
        {
            Vector2 p = from + (d * (t / length));
            m.Solid(m.OnGround(p.X, p.Y, -0.2f), new Vector3(0.12f, 1.2f, 0.12f), DarkWood);
        }
        Vector2 mid = (from + to) * 0.5f;
        foreach (float hgt in new[] { 0.45f, 0.85f })
            m.Decor(m.OnGround(mid.X, mid.Y, hgt), new Vector3(0.04f, 0.04f, length), MapMaterials.Hex("#B0BEC5"), yaw);
    }

    private static void DeadTree(MapBuilder m, float x, float z, float scale)
    {
        float y = m.Ground(x, z) - 0.2f;
        Color bark = MapMaterials.Hex("#3E2C23");
        m.Solid(new Vector3(x, y, z), new Vector3(0.45f, 3.6f, 0.45f) * scale, bark);
        MeshKit k = m.Looks(x, y, z, Hash((int)x * 13) * 360f);
        k.Rod(new Vector3(0f, 2.2f * scale, 0f), new Vector3(1.2f * scale, 3.4f * scale, 0.2f), 0.1f * scale, bark, 5);
        k.Rod(new Vector3(0f, 2.8f * scale, 0f), new Vector3(-0.9f * scale, 3.9f * scale, -0.3f), 0.08f * scale, bark, 5);
    }

    private static void Truck(MapBuilder m, float x, float z, float yaw)
    {
        float y = m.Ground(x, z) - 0.1f;
        m.Solid(new Vector3(x, y, z), new Vector3(2.6f, 1.8f, 6f), MapMaterials.Shade(Olive, 0.8f), yaw);
        MeshKit k = m.Looks(x, y, z, yaw);
        k.Block(new Vector3(0f, 1.8f, 1.9f), new Vector3(2.4f, 1.1f, 1.8f), MapMaterials.Shade(Olive, 0.7f));
        k.Block(new Vector3(0f, 1.8f, -1.2f), new Vector3(2.5f, 0.15f, 3.4f), Rust);
        foreach ((float dx, float dz) in new[] { (-1.35f, 1.8f), (1.35f, 1.8f), (-1.35f, -1.8f), (1.35f, -1.8f) })
            k.Cylinder(new Vector3(dx, 0f, dz), 0.5f, 0.3f, MapMaterials.Hex("#212121"), 8);
    }
}
