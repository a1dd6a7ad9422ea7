/*
 * Turns weapon catalogue entries into first-person models made of boxes, tubes, posts and a few
 * other primitives. Register stores one deferred builder per entry with the asset loader, and that
 * builder calls Build when it runs. Build picks two materials, creates the root and muzzle point,
 * and hands the root to a shape method chosen by name or, failing that, by weapon type. The shape
 * method hangs its parts on the root and returns how far its tip lies, which Build then uses to
 * place the muzzle and, for guns, the flash.
 */
using Spawnfield.Game.Progress;
using Spawnfield.Game.Weapons;
using Spawnfield.Platform.Assets;
using Spawnfield.Platform.Rendering;
using static Spawnfield.Game.Content.Weapons.ModelKit;

namespace Spawnfield.Game.Content.Weapons;

/// <summary>
/// The first-person model of every catalogue weapon, built from primitives in the catalogue entry's colours and
/// registered under "Assets/Prefabs/Gun/" + name + ".prefab". A model's root bears the weapon's name and holds, as
/// its first child, the muzzle point (turned half a turn about x, so the muzzle flash the weapons manager hangs
/// under it with the same turn faces forward); guns carry their own flash there. The grip sits at the origin and
/// the weapon points along +z.
/// </summary>
public static class WeaponModels
{
    private static readonly Color FlashCore = new(1f, 0.9f, 0.55f, 1f);
    /// <summary>
    /// Alpha is zero here, so a flash blending from FlashCore to this colour fades out as it turns
    /// from yellow to orange.
    /// </summary>
    private static readonly Color FlashEdge = new(1f, 0.45f, 0.1f, 0f);
    /// <summary>
    /// Steel and Blade ignore the catalogue entry, so parts painted with them look the same on
    /// plain and golden versions of a weapon.
    /// </summary>
    private static readonly Color Steel = new(0.22f, 0.23f, 0.25f);
    private static readonly Color Blade = new(0.85f, 0.87f, 0.9f);

    /// <summary>
    /// Takes prefix and suffix from the weapons manager, so the two classes share one definition of
    /// the address and cannot drift apart.
    /// </summary>
    public static string AddressOf(string weaponName) => Player_WeaponsManager.GunAddressPrefix + weaponName + Player_WeaponsManager.GunAddressSuffix;

    /// <summary>Registers a model builder for every weapon of <paramref name="weapons"/>.</summary>
    public static void Register(AssetLoader assets, WeaponData weapons)
    {
        foreach (WeaponData.Weapon w in weapons.WeaponList)
        {
            WeaponData.Weapon entry = w;
            // The lambda captures its own entry and runs Build only when called, so registering
            // builds no model, and each call yields a new root.
            assets.Register(AddressOf(entry.Name), () => Build(entry));
        }
    }

    /// <summary>Builds the model of one catalogue entry; unknown names get their family's generic shape.</summary>
    public static GameObject Build(WeaponData.Weapon weapon)
    {
        // A "G_" prefix marks a golden version: both catalogue colours go through Gold instead of
        // Paint, and the prefix is cut off further down so that "G_Ak47" gets the same shape as
        // "Ak47". The comparison is case-sensitive, so "g_Ak47" would count as a plain weapon with
        // an unknown name.
        bool golden = weapon.Name.StartsWith("G_", StringComparison.Ordinal);
        Material body = golden ? Gold(weapon.Icon.Body) : Paint(weapon.Icon.Body);
        Material accent = golden ? Gold(weapon.Icon.Accent) : Paint(weapon.Icon.Accent);
        var root = new GameObject(weapon.Name);
        WeaponModel model = root.AddComponent<WeaponModel>();
        model.weaponName = weapon.Name;
        Transform t = root.transform;
        // Created before the shape method adds anything, which keeps it the root's first child. It
        // starts at the origin because the tip distance is known only after that method has run.
        Transform muzzle = Node(t, "MuzzlePoint", Vector3.Zero, VectorMath.Euler(180f, 0f, 0f));
        model.muzzlePoint = muzzle;
        string kind = weapon.Name.StartsWith("G_", StringComparison.Ordinal) ? weapon.Name[2..] : weapon.Name;
        // The first material is the entry's body colour and the second its accent, whatever the
        // shape method calls them; Rifle and DoubleBarrel take them as wood and metal.
        float tip = kind switch
        {
            "Pistol" => Pistol(t, body, accent),
            "Ak47" => Rifle(t, body, accent),
            "Shotgun" => Shotgun(t, body, accent),
            "Doublebarrel" => DoubleBarrel(t, body, accent),
            "UMP45" => Ump(t, body, accent),
            "Uzi" => Uzi(t, body, accent),
            "Sniper" => Sniper(t, body, accent),
            "Galtinggun" => Gatling(t, body, accent),
            "Bazooka" => Launcher(t, body, accent, golden),
            "Crowbar" => Crowbar(t, body, accent),
            "Axe" => Axe(t, body, accent, golden),
            "Katana" => Katana(t, body, accent),
            "BaseballBat1" => Bat(t, body, accent),
            _ => ByFamily(t, weapon.Type, body, accent, golden),
        };
        bool melee = weapon.Type == Events.WeaponType.Melee;
        // The axis follows weapon.Type while the shape follows the name, so an entry named after a
        // melee shape must also have the Melee type. A rifle shape returns 0.54 and puts the
        // muzzle at (0, 0.02, 0.54); a katana returns 0.96 and puts it at (0, 0.96, 0).
        muzzle.localPosition = melee ? new Vector3(0f, tip, 0f) : new Vector3(0f, 0.02f, tip);
        if (!melee)
        {
            // Heavy weapons take the larger of each pair of burst values, such as 18 against 10.
            // Melee weapons skip this block, so their model.muzzleFlash stays unassigned.
            bool heavy = weapon.Type is Events.WeaponType.Bazooka or Events.WeaponType.ShotGun or Events.WeaponType.Gatling;
            ParticleSystem flash = Burst(muzzle, "Flash", Vector3.Zero, FlashCore, FlashEdge, heavy ? 18 : 10, heavy ? 0.12f : 0.07f, heavy ? 3f : 2f, 0.1f);
            // Under the half-turned muzzle point the flash is turned back, so it opens forward.
            flash.transform.localRotation = VectorMath.Euler(180f, 0f, 0f);
            model.muzzleFlash = flash;
        }
        return root;
    }

    /// <summary>
    /// Reached only when the name has no shape of its own. The Melee arm must lead to a shape
    /// measured along y and the other arms to shapes measured along z, because Build places the
    /// muzzle by that same type. Types not listed get the rifle.
    /// </summary>
    private static float ByFamily(Transform t, Events.WeaponType type, Material body, Material accent, bool golden) => type switch
    {
        Events.WeaponType.Melee => Crowbar(t, body, accent),
        Events.WeaponType.Pistol => Pistol(t, body, accent),
        Events.WeaponType.ShotGun => Shotgun(t, body, accent),
        Events.WeaponType.SMG => Ump(t, body, accent),
        Events.WeaponType.Sniper => Sniper(t, body, accent),
        Events.WeaponType.Gatling => Gatling(t, body, accent),
        Events.WeaponType.Bazooka or Events.WeaponType.RPG => Launcher(t, body, accent, golden),
        _ => Rifle(t, body, accent),
    };

    // Each builder returns how far ahead (guns, along z) or up (melee, along y) its tip lies.

    private static float Pistol(Transform t, Material body, Material accent)
    {
        Box(t, "Slide", new Vector3(0f, 0.05f, 0.06f), new Vector3(0.035f, 0.04f, 0.2f), body);
        Box(t, "Frame", new Vector3(0f, 0.022f, 0.05f), new Vector3(0.032f, 0.02f, 0.16f), Paint(Steel, true));
        Box(t, "Grip", new Vector3(0f, -0.03f, -0.015f), new Vector3(0.03f, 0.1f, 0.045f), accent, VectorMath.Euler(-15f, 0f, 0f));
        Box(t, "TriggerGuard", new Vector3(0f, 0f, 0.03f), new Vector3(0.01f, 0.025f, 0.04f), body);
        // A tube takes its centre, radius and full length: this one runs from 0.159 to 0.171 along
        // z, so a short stub shows beyond the slide's front at 0.16. The returned 0.17 is that
        // end, and a longer barrel needs a larger return value.
        Tube(t, "Barrel", new Vector3(0f, 0.05f, 0.165f), 0.008f, 0.012f, Paint(Steel, true));
        Box(t, "Sight", new Vector3(0f, 0.074f, 0.15f), new Vector3(0.006f, 0.008f, 0.008f), accent);
        return 0.17f;
    }

    /// <summary>
    /// With the grip near the origin, the stock lies at negative z and the barrel ahead. The
    /// barrel's centre 0.44 plus half its length of 0.2 gives the returned 0.54.
    /// </summary>
    private static float Rifle(Transform t, Material wood, Material metal)
    {
        Box(t, "Receiver", new Vector3(0f, 0.04f, 0.05f), new Vector3(0.05f, 0.06f, 0.3f), metal);
        Box(t, "Stock", new Vector3(0f, 0.02f, -0.22f), new Vector3(0.04f, 0.07f, 0.26f), wood, VectorMath.Euler(-6f, 0f, 0f));
        Box(t, "Grip", new Vector3(0f, -0.02f, -0.04f), new Vector3(0.03f, 0.08f, 0.035f), wood, VectorMath.Euler(-18f, 0f, 0f));
        Box(t, "Handguard", new Vector3(0f, 0.04f, 0.27f), new Vector3(0.045f, 0.045f, 0.16f), wood);
        Tube(t, "Barrel", new Vector3(0f, 0.05f, 0.44f), 0.008f, 0.2f, metal);
        Tube(t, "GasTube", new Vector3(0f, 0.072f, 0.3f), 0.007f, 0.16f, metal);
        Box(t, "FrontSight", new Vector3(0f, 0.07f, 0.52f), new Vector3(0.006f, 0.03f, 0.01f), metal);
        // The curved magazine: three segments, each bent further forward.
        Box(t, "MagazineTop", new Vector3(0f, -0.005f, 0.1f), new Vector3(0.026f, 0.05f, 0.045f), metal, VectorMath.Euler(12f, 0f, 0f));
        // The segment centres step down and forward, z 0.1, 0.112 and 0.132, while the tilt grows
        // by 12 degrees each time. Neighbouring segments overlap slightly, so moving one alone can
        // open a gap in the curve.
        Box(t, "MagazineMid", new Vector3(0f, -0.045f, 0.112f), new Vector3(0.026f, 0.045f, 0.045f), metal, VectorMath.Euler(24f, 0f, 0f));
        Box(t, "MagazineEnd", new Vector3(0f, -0.08f, 0.132f), new Vector3(0.026f, 0.04f, 0.045f), metal, VectorMath.Euler(36f, 0f, 0f));
        return 0.54f;
    }

    private static float Shotgun(Transform t, Material body, Material accent)
    {
        Box(t, "Receiver", new Vector3(0f, 0.04f, 0.02f), new Vector3(0.05f, 0.06f, 0.18f), body);
        Box(t, "Stock", new Vector3(0f, 0.015f, -0.22f), new Vector3(0.045f, 0.08f, 0.3f), accent, VectorMath.Euler(-8f, 0f, 0f));
        Tube(t, "Barrel", new Vector3(0f, 0.055f, 0.33f), 0.014f, 0.46f, body);
        Tube(t, "TubeMagazine", new Vector3(0f, 0.025f, 0.27f), 0.012f, 0.34f, body);
        Box(t, "Pump", new Vector3(0f, 0.025f, 0.25f), new Vector3(0.045f, 0.04f, 0.13f), accent);
        // The bead's underside, 0.072 minus 0.003, rests on the barrel's top, 0.055 plus 0.014:
        // both are 0.069. Raising or thickening the barrel means moving the bead too.
        Box(t, "Bead", new Vector3(0f, 0.072f, 0.55f), new Vector3(0.006f, 0.006f, 0.006f), accent);
        return 0.56f;
    }

    private static float DoubleBarrel(Transform t, Material wood, Material metal)
    {
        Box(t, "Breech", new Vector3(0f, 0.04f, 0.02f), new Vector3(0.06f, 0.05f, 0.1f), metal);
        Box(t, "Stock", new Vector3(0f, 0.01f, -0.2f), new Vector3(0.045f, 0.085f, 0.32f), wood, VectorMath.Euler(-10f, 0f, 0f));
        // Each barrel lies 0.015 off centre with radius 0.014, which leaves a gap of 0.002 between
        // them and makes the pair 0.058 wide, just inside the 0.06 breech. The one muzzle point
        // sits on the centre line between them.
        Tube(t, "BarrelLeft", new Vector3(-0.015f, 0.05f, 0.3f), 0.014f, 0.5f, metal);
        Tube(t, "BarrelRight", new Vector3(0.015f, 0.05f, 0.3f), 0.014f, 0.5f, metal);
        Box(t, "Forend", new Vector3(0f, 0.028f, 0.16f), new Vector3(0.05f, 0.03f, 0.16f), wood);
        return 0.55f;
    }

    private static float Ump(Transform t, Material body, Material accent)
    {
        Box(t, "Receiver", new Vector3(0f, 0.04f, 0.06f), new Vector3(0.05f, 0.07f, 0.28f), body);
        Box(t, "Magazine", new Vector3(0f, -0.04f, 0.1f), new Vector3(0.028f, 0.1f, 0.04f), body, VectorMath.Euler(8f, 0f, 0f));
        Box(t, "Grip", new Vector3(0f, -0.02f, -0.03f), new Vector3(0.03f, 0.08f, 0.035f), accent, VectorMath.Euler(-15f, 0f, 0f));
        // The folding stock: an open frame of two rails and a butt plate.
        Box(t, "StockRailTop", new Vector3(0f, 0.06f, -0.17f), new Vector3(0.012f, 0.012f, 0.18f), accent);
        // Both rails run from the receiver's back face at -0.08 to -0.26, and the butt plate spans
        // heights 0 to 0.07, so it closes both rail ends.
        Box(t, "StockRailLow", new Vector3(0f, 0.01f, -0.17f), new Vector3(0.012f, 0.012f, 0.18f), accent);
        Box(t, "ButtPlate", new Vector3(0f, 0.035f, -0.26f), new Vector3(0.03f, 0.07f, 0.015f), accent);
        Tube(t, "Barrel", new Vector3(0f, 0.045f, 0.23f), 0.01f, 0.06f, Paint(Steel, true));
        return 0.26f;
    }

    private static float Uzi(Transform t, Material body, Material accent)
    {
        Box(t, "Body", new Vector3(0f, 0.05f, 0.04f), new Vector3(0.045f, 0.055f, 0.2f), body);
        // The magazine runs through the grip.
        Box(t, "GripMagazine", new Vector3(0f, -0.04f, 0f), new Vector3(0.032f, 0.15f, 0.04f), accent, VectorMath.Euler(-5f, 0f, 0f));
        Box(t, "Cocking", new Vector3(0f, 0.082f, 0.02f), new Vector3(0.012f, 0.01f, 0.03f), accent);
        // The barrel starts exactly at the body's front, 0.14, and ends at the returned 0.18.
        Tube(t, "Barrel", new Vector3(0f, 0.05f, 0.16f), 0.009f, 0.04f, Paint(Steel, true));
        return 0.18f;
    }

    private static float Sniper(Transform t, Material body, Material accent)
    {
        Box(t, "Receiver", new Vector3(0f, 0.04f, 0.04f), new Vector3(0.045f, 0.055f, 0.24f), body);
        Box(t, "Stock", new Vector3(0f, 0.02f, -0.24f), new Vector3(0.045f, 0.09f, 0.32f), body, VectorMath.Euler(-4f, 0f, 0f));
        Box(t, "CheekRest", new Vector3(0f, 0.07f, -0.2f), new Vector3(0.04f, 0.02f, 0.14f), body);
        Tube(t, "Barrel", new Vector3(0f, 0.045f, 0.48f), 0.01f, 0.66f, Paint(Steel, true));
        Box(t, "Bolt", new Vector3(0.035f, 0.05f, -0.02f), new Vector3(0.04f, 0.01f, 0.01f), accent);
        Box(t, "Magazine", new Vector3(0f, -0.0f, 0.06f), new Vector3(0.03f, 0.04f, 0.06f), accent);
        // The scope: a long tube on two rings with wider lens housings at both ends.
        Tube(t, "Scope", new Vector3(0f, 0.105f, 0.05f), 0.018f, 0.26f, accent);
        Tube(t, "ScopeObjective", new Vector3(0f, 0.105f, 0.19f), 0.028f, 0.06f, accent);
        Tube(t, "ScopeEyepiece", new Vector3(0f, 0.105f, -0.09f), 0.024f, 0.04f, accent);
        // The lens is 0.004 thick and centred at 0.222, so its back touches the objective's front
        // at 0.22 and it is not buried inside the housing. Its smaller radius, 0.024 against
        // 0.028, leaves a visible rim.
        Tube(t, "ScopeLens", new Vector3(0f, 0.105f, 0.222f), 0.024f, 0.004f, new Material(new Color(0.35f, 0.6f, 0.9f)) { emission = new Color(0.05f, 0.12f, 0.2f) });
        // The rings span heights 0.065 to 0.095, which overlaps both the receiver's top at 0.0675
        // and the scope's underside at 0.087, so the scope does not float.
        Box(t, "RingFront", new Vector3(0f, 0.08f, 0.11f), new Vector3(0.02f, 0.03f, 0.015f), accent);
        Box(t, "RingBack", new Vector3(0f, 0.08f, -0.02f), new Vector3(0.02f, 0.03f, 0.015f), accent);
        return 0.81f;
    }

    private static float Gatling(Transform t, Material body, Material accent)
    {
        Box(t, "Housing", new Vector3(0f, 0.03f, -0.02f), new Vector3(0.12f, 0.12f, 0.22f), body);
        Box(t, "AmmoBox", new Vector3(0.1f, -0.02f, -0.04f), new Vector3(0.08f, 0.1f, 0.14f), body);
        Box(t, "CarryHandle", new Vector3(0f, 0.12f, -0.02f), new Vector3(0.02f, 0.04f, 0.16f), accent);
        Box(t, "Grip", new Vector3(0f, -0.06f, -0.08f), new Vector3(0.03f, 0.09f, 0.035f), accent);
        // Barrels, spindle and plates hang under this node with positions relative to it, so they
        // turn as one piece when the node turns. The node's own 0.1 counts towards the tip: 0.1 +
        // 0.22 + 0.22 = 0.54.
        Transform drum = Node(t, "BarrelCluster", new Vector3(0f, 0.03f, 0.1f));
        drum.gameObject.AddComponent<BarrelSpin>();
        for (int i = 0; i < 6; i++)
        {
            // Six barrels stand 60 degrees apart on a circle of radius 0.035; for i = 1 the centre
            // is about (0.0175, 0.0303). Their outer edge reaches 0.046, inside the clamps' radius
            // of 0.05, so the clamps enclose them.
            float a = i * MathF.Tau / 6f;
            Tube(drum, "Barrel" + i, new Vector3(MathF.Cos(a) * 0.035f, MathF.Sin(a) * 0.035f, 0.22f), 0.011f, 0.44f, accent);
        }
        Tube(drum, "Spindle", new Vector3(0f, 0f, 0.22f), 0.012f, 0.44f, body);
        Tube(drum, "RearPlate", new Vector3(0f, 0f, 0.02f), 0.055f, 0.03f, body);
        Tube(drum, "MidClamp", new Vector3(0f, 0f, 0.25f), 0.05f, 0.02f, body);
        Tube(drum, "FrontClamp", new Vector3(0f, 0f, 0.42f), 0.05f, 0.02f, body);
        return 0.54f;
    }

    private static float Launcher(Transform t, Material body, Material accent, bool golden)
    {
        Tube(t, "Tube", new Vector3(0f, 0.06f, 0.05f), 0.065f, 1.0f, body);
        Tube(t, "RearFlare", new Vector3(0f, 0.06f, -0.47f), 0.08f, 0.08f, body);
        Tube(t, "FrontRing", new Vector3(0f, 0.06f, 0.52f), 0.075f, 0.05f, accent);
        Box(t, "Grip", new Vector3(0f, -0.04f, 0f), new Vector3(0.03f, 0.1f, 0.04f), accent);
        Box(t, "ForeGrip", new Vector3(0f, -0.03f, 0.22f), new Vector3(0.03f, 0.08f, 0.035f), accent);
        Box(t, "Sight", new Vector3(-0.07f, 0.13f, 0.12f), new Vector3(0.02f, 0.05f, 0.06f), accent);
        // The loaded rocket shows at the mouth until a shot; the launcher's own component hides it for the reload.
        Material warhead = golden ? Gold(new Color(0.85f, 0.2f, 0.15f)) : Paint(new Color(0.35f, 0.42f, 0.25f));
        // Body and warhead share this node, so switching it off hides the whole rocket. The tube
        // ends at 0.05 + 0.5 = 0.55, exactly where the rocket's body begins, and the returned 0.6
        // is the rocket's centre, not the tube's rim.
        Transform rocket = Node(t, "LoadedRocket", new Vector3(0f, 0.06f, 0.6f));
        Tube(rocket, "Body", Vector3.Zero, 0.04f, 0.1f, warhead);
        Cone(rocket, "Warhead", new Vector3(0f, 0f, 0.1f), 0.045f, 0.12f, warhead);
        Bazooka bazooka = t.gameObject.AddComponent<Bazooka>();
        bazooka.rocket = rocket.gameObject;
        // Read after the node is placed, so the component gets the loaded position (0, 0.06, 0.6)
        // in the launcher's local space.
        bazooka.originalPosition = rocket.localPosition;
        return 0.6f;
    }

    /// <summary>Melee models stand along +y from the grip and lean forward over the hand.</summary>
    private static Transform MeleeFrame(Transform t) => Node(t, "Held", Vector3.Zero, VectorMath.Euler(35f, 0f, 15f));

    private static float Crowbar(Transform t, Material body, Material accent)
    {
        // Melee parts hang under this tilted node rather than the root, so heights below are
        // measured along the shaft while the root and muzzle point stay unrotated.
        Transform h = MeleeFrame(t);
        Post(h, "Shaft", new Vector3(0f, 0.3f, 0f), 0.014f, 0.7f, body);
        // The hooked end: a bend and a short claw back down.
        Post(h, "Bend", new Vector3(0f, 0.67f, 0.025f), 0.014f, 0.07f, body, VectorMath.Euler(60f, 0f, 0f));
        Post(h, "Claw", new Vector3(0f, 0.66f, 0.07f), 0.012f, 0.07f, accent, VectorMath.Euler(150f, 0f, 0f));
        // The shaft spans -0.05 to 0.65, so this piece sits at the lower end, below the hand; the
        // returned 0.7 is the top of the bend at the other end.
        Post(h, "Tip", new Vector3(0f, -0.06f, 0.015f), 0.012f, 0.05f, accent, VectorMath.Euler(25f, 0f, 0f));
        return 0.7f;
    }

    private static float Axe(Transform t, Material body, Material accent, bool golden)
    {
        Transform h = MeleeFrame(t);
        // A golden axe uses body for handle and head alike and ignores accent. A plain one has a
        // fixed brown handle and an accent head, so the catalogue's body colour does not show on
        // it.
        Post(h, "Handle", new Vector3(0f, 0.28f, 0f), 0.016f, 0.65f, golden ? body : Paint(new Color(0.55f, 0.35f, 0.17f)));
        Material head = golden ? body : accent;
        Box(h, "HeadBlock", new Vector3(0f, 0.56f, 0.03f), new Vector3(0.035f, 0.07f, 0.07f), head);
        Box(h, "Blade", new Vector3(0f, 0.56f, 0.11f), new Vector3(0.012f, 0.16f, 0.1f), head);
        Box(h, "Poll", new Vector3(0f, 0.56f, -0.025f), new Vector3(0.03f, 0.05f, 0.03f), head);
        return 0.62f;
    }

    private static float Katana(Transform t, Material body, Material accent)
    {
        Transform h = MeleeFrame(t);
        Post(h, "Hilt", new Vector3(0f, 0.05f, 0f), 0.015f, 0.22f, accent);
        // Four bands at heights -0.03, 0.02, 0.07 and 0.12, all within the hilt's -0.06 to 0.16.
        // Their radius of 0.017 exceeds the hilt's 0.015, otherwise they would be hidden inside
        // it.
        for (int i = 0; i < 4; i++)
            Post(h, "Wrap" + i, new Vector3(0f, -0.03f + (i * 0.05f), 0f), 0.017f, 0.012f, Paint(Blade));
        Post(h, "Tsuba", new Vector3(0f, 0.17f, 0f), 0.04f, 0.01f, accent);
        // The blade starts at 0.55 - 0.375 = 0.175, the upper face of the tsuba, and its top at
        // 0.925 overlaps the tilted point, which reaches about 0.96.
        Box(h, "Blade", new Vector3(0f, 0.55f, 0.005f), new Vector3(0.006f, 0.75f, 0.028f), body);
        Box(h, "Point", new Vector3(0f, 0.94f, 0.012f), new Vector3(0.006f, 0.05f, 0.016f), body, VectorMath.Euler(-20f, 0f, 0f));
        return 0.96f;
    }

    private static float Bat(Transform t, Material body, Material accent)
    {
        Transform h = MeleeFrame(t);
        Post(h, "Grip", new Vector3(0f, 0.04f, 0f), 0.015f, 0.18f, accent);
        Post(h, "Knob", new Vector3(0f, -0.055f, 0f), 0.022f, 0.015f, body);
        Post(h, "Taper", new Vector3(0f, 0.22f, 0f), 0.022f, 0.2f, body);
        Post(h, "Barrel", new Vector3(0f, 0.45f, 0f), 0.032f, 0.28f, body);
        // Ball takes a diameter: 0.064 is twice the barrel's radius of 0.032, so the half above
        // 0.59 rounds off the barrel flush and tops out near the returned 0.62.
        Ball(h, "End", new Vector3(0f, 0.59f, 0f), 0.064f, body);
        return 0.62f;
    }
}
