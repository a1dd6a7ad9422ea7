/*
 * Builds the pickups that lie in the maps and keeps the meshes they share. Place assembles a root
 * object with a touch sphere and three children (item, glow disc, ad badge), hands them to a
 * PickupItemController and then switches the whole on. The item's mesh comes from Model, which
 * builds it through BuildModel on first request and afterwards returns it from a cache keyed by
 * kind. Kinds without a model of their own in BuildModel go on to Weapon, coloured by WeaponLook
 * from the weapon catalogue. Place therefore needs GameContent.Catalogues ready the first time a
 * weapon kind is placed.
 */
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.World;
using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.Content.Maps;

/// <summary>
/// Pickups placed in the maps: a model of what it gives floating over a glowing disc, a touch volume, and the
/// ad badge above it when the pickup costs a rewarded ad. One mesh per kind, shared by every pickup of that kind.
/// </summary>
public static class PickupBuilder
{
    /// <summary>Pickups stay out of the gun's and the spawn gun's rays.</summary>
    public const int PICKUP_LAYER = 2;

    /// <summary>
    /// A full turn takes four seconds (360 / 90). Place copies the value into each controller, so
    /// pickups already placed keep the speed they were given.
    /// </summary>
    public const float SPIN_DEGREES_PER_SECOND = 90f;

    /// <summary>
    /// Filled on demand by Model, under a lock on the dictionary itself. Nothing here removes an
    /// entry, so a weapon's colours stay as the catalogue had them when its mesh was first built. A
    /// golden weapon has an entry apart from its plain twin, since the shape is the same but the
    /// catalogue colours are looked up by another name.
    /// </summary>
    private static readonly Dictionary<PickUpType, Mesh> s_models = [];
    /// <summary>
    /// Made by the first Place call and reused by later ones. Its vertices are white, so one mesh
    /// serves each glow colour.
    /// </summary>
    private static Mesh? s_disc;
    /// <summary>
    /// Also made by the first Place call, even for a pickup without an ad, because the badge child
    /// is created either way.
    /// </summary>
    private static Mesh? s_badge;

    /// <summary>The weapon catalogue entry each weapon pickup shows.</summary>
    private static readonly Dictionary<PickUpType, string> s_weaponNames = new()
    {
        [PickUpType.Crowbar] = "Crowbar",
        [PickUpType.Galtinggun] = "Galtinggun",
        [PickUpType.UMP5] = "UMP45",
        [PickUpType.DoubleBarrel] = "Doublebarrel",
        [PickUpType.Axe] = "Axe",
        [PickUpType.Katana] = "Katana",
        [PickUpType.Ak] = "Ak47",
        [PickUpType.Pistol] = "Pistol",
        [PickUpType.ShotGun] = "Shotgun",
        [PickUpType.Sniper] = "Sniper",
        [PickUpType.Uzi] = "Uzi",
        [PickUpType.BaseballBat1] = "BaseballBat1",
        [PickUpType.Bazooka] = "Bazooka",
        [PickUpType.GoldenGaltinggun] = "G_Galtinggun",
        [PickUpType.GoldenAxe] = "G_Axe",
        [PickUpType.GoldenBazoka] = "G_Bazooka",
    };

    /// <summary>A pickup of <paramref name="type"/> giving <paramref name="amount"/>, on the ground at <paramref name="position"/>.</summary>
    public static PickupItemController Place(PickUpType type, Vector3 position, int amount, bool needAd)
    {
        // Picks only the item's material. The vertex colours still come from the catalogue, and
        // the Gold material adds its own light to them.
        bool golden = type is PickUpType.GoldenGaltinggun or PickUpType.GoldenAxe or PickUpType.GoldenBazoka;
        var root = new GameObject("Pickup_" + type) { layer = PICKUP_LAYER };
        // Built inactive, so the controller wakes with its fields set.
        root.SetActive(false);
        // The children are placed relative to the root, so this one position moves the model,
        // disc, badge and touch volume together.
        root.transform.position = position;
        // A trigger of radius 1 centred 1 above the root reaches from the ground to 2 above it,
        // which takes in the item floating at 1.1.
        SphereCollider touch = root.AddComponent<SphereCollider>();
        touch.isTrigger = true;
        touch.radius = 1f;
        touch.center = new Vector3(0f, 1f, 0f);

        GameObject item = Child(root, "Item", new Vector3(0f, 1.1f, 0f), Model(type), golden ? MapMaterials.Gold : MapMaterials.Plain);
        item.GetComponent<MeshRenderer>()!.castShadows = true;
        // The disc is lifted 0.04 so that its underside does not lie in the same plane as the
        // ground and flicker.
        GameObject glow = Child(root, "Glow", new Vector3(0f, 0.04f, 0f), s_disc ??= Disc(), MapMaterials.Glow);
        // The tint per kind is set here because the shared disc mesh is white. It is written
        // through material, not sharedMaterial, which Child has just pointed at the common Glow
        // that the badge uses too.
        glow.GetComponent<MeshRenderer>()!.material.color = GlowColour(type);
        // Created even when no ad is needed and then only switched off, so _AdObj has an object to
        // refer to in both cases.
        GameObject badge = Child(root, "AdBadge", new Vector3(0f, 2.05f, 0f), s_badge ??= Badge(), MapMaterials.Glow);
        badge.SetActive(needAd);

        // Added once the item and badge exist, as its fields refer to them. The root must stay
        // inactive until the last field is written.
        PickupItemController pickup = root.AddComponent<PickupItemController>();
        pickup._item = item.transform;
        pickup._rotateSpeed = SPIN_DEGREES_PER_SECOND;
        pickup._PickUpType = type;
        pickup._PickUpAmount = amount;
        pickup._AdObj = badge;
        // The same flag decides this value and the badge's visibility, so the two have to change
        // together.
        pickup.AdPerCent = needAd ? 9 : -1;
        root.SetActive(true);
        return pickup;
    }

    /// <summary>The amount a pickup of a kind usually gives: rounds for ammunition, points for health, none otherwise.</summary>
    public static int DefaultAmount(PickUpType type) => type switch
    {
        PickUpType.Ammo => 30,
        PickUpType.Health => 50,
        _ => 0,
    };

    private static GameObject Child(GameObject root, string name, Vector3 at, Mesh mesh, Material material)
    {
        // The pickup layer is set on each child as well as on the root, so the visible parts are
        // on the same layer as the touch volume.
        var go = new GameObject(name) { layer = PICKUP_LAYER };
        // With false the child does not keep its world position, so the local position on the next
        // line is measured from the root.
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = at;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// Weapons that are not golden, and kinds without an arm here, get the pale blue. The three
    /// golden kinds are listed in Place too, so a new golden kind has to be added in both spots.
    /// </summary>
    private static Color GlowColour(PickUpType type) => type switch
    {
        PickUpType.Health => new Color(0.3f, 1f, 0.4f),
        PickUpType.Ammo => new Color(1f, 0.85f, 0.3f),
        PickUpType.JetPack => new Color(0.3f, 0.85f, 1f),
        PickUpType.Speed => new Color(1f, 0.95f, 0.2f),
        PickUpType.GoldenGaltinggun or PickUpType.GoldenAxe or PickUpType.GoldenBazoka => new Color(1f, 0.78f, 0.2f),
        _ => new Color(0.75f, 0.85f, 1f),
    };

    /// <summary>
    /// Two stacked twelve-sided prisms: the inner is 0.02 high and the outer 0.01, sloping from
    /// radius 0.9 to 0.8. The different heights keep their top faces from sharing a plane.
    /// </summary>
    private static Mesh Disc()
    {
        var k = new MeshKit();
        k.Cylinder(Vector3.Zero, 0.75f, 0.02f, Color.White, 12);
        k.Cylinder(Vector3.Zero, 0.9f, 0.01f, new Color(1f, 1f, 1f), 12, 0.8f);
        return k.ToMesh("Pickup glow");
    }

    /// <summary>A yellow sign with a play mark on both faces: the rewarded-ad badge.</summary>
    private static Mesh Badge()
    {
        var k = new MeshKit();
        var yellow = new Color(1f, 0.8f, 0.1f);
        var dark = new Color(0.15f, 0.1f, 0.05f);
        k.Box(Vector3.Zero, new Vector3(0.6f, 0.4f, 0.06f), yellow);
        foreach (float side in new[] { 1f, -1f })
        {
            // The sign is 0.06 thick, so its faces lie at z = ±0.03. The marks at ±0.035 stand
            // 0.005 clear of them and are not hidden or fighting for depth.
            float z = side * 0.035f;
            // The corners come in the same order for both faces. MeshKit.Tri swaps the winding
            // where needed to agree with the normal, here (0, 0, side), so each mark is visible
            // from its own side.
            k.Tri(new Vector3(-0.09f, -0.12f, z), new Vector3(-0.09f, 0.12f, z), new Vector3(0.13f, 0f, z), new Vector3(0, 0, side), dark);
        }
        return k.ToMesh("Ad badge");
    }

    private static Mesh Model(PickUpType type)
    {
        // Look-up and build share one lock, so two callers asking for the same new kind get one
        // mesh instead of building two.
        lock (s_models)
        {
            // The entry is stored only after BuildModel returns. If that throws, the cache is
            // unchanged and the next request tries again.
            if (!s_models.TryGetValue(type, out Mesh? mesh))
                s_models[type] = mesh = BuildModel(type);
            return mesh;
        }
    }

    private static Look WeaponLook(PickUpType type)
    {
        // Three misses end in the grey look below: a kind with no name in the table, a name for
        // which GetWeapon returns null, and a weapon without an icon. UMP5, for instance, is
        // looked up as "UMP45".
        Look? look = s_weaponNames.TryGetValue(type, out string? name) ? GameContent.Catalogues.Weapons.GetWeapon(name)?.Icon : null;
        return look ?? new Look { Body = new Color(0.25f, 0.26f, 0.28f), Accent = new Color(0.6f, 0.6f, 0.6f) };
    }

    private static Mesh BuildModel(PickUpType type)
    {
        // Models are built round the origin, which Place puts 1.1 above the ground, so new shapes
        // should stay roughly centred on it.
        var k = new MeshKit();
        switch (type)
        {
            case PickUpType.Health:
                k.Box(Vector3.Zero, new Vector3(0.62f, 0.62f, 0.2f), Color.White);
                // The bars are 0.24 deep against the case's 0.2, so the cross stands out 0.02 on
                // front and back. Both bars have the same depth and colour, which hides their
                // overlap in the middle.
                k.Box(Vector3.Zero, new Vector3(0.44f, 0.14f, 0.24f), new Color(0.85f, 0.1f, 0.1f));
                k.Box(Vector3.Zero, new Vector3(0.14f, 0.44f, 0.24f), new Color(0.85f, 0.1f, 0.1f));
                break;
            case PickUpType.Ammo:
                k.Box(new Vector3(0, -0.1f, 0), new Vector3(0.6f, 0.3f, 0.36f), new Color(0.33f, 0.4f, 0.18f));
                // The box's front face is at z = 0.18, and this label spans 0.175 to 0.195, sunk
                // in slightly and standing 0.015 proud.
                k.Box(new Vector3(0, -0.1f, 0.185f), new Vector3(0.3f, 0.1f, 0.02f), new Color(0.9f, 0.8f, 0.2f));
                // Five rounds at x from -0.2 to 0.2 stand on the box's top at y = 0.05. Each case
                // is 0.18 tall, so its tip starts at 0.23.
                for (int i = -2; i <= 2; i++)
                {
                    var brass = new Color(0.85f, 0.65f, 0.25f);
                    k.Cylinder(new Vector3(i * 0.1f, 0.05f, 0), 0.04f, 0.18f, brass, 6);
                    k.Cone(new Vector3(i * 0.1f, 0.23f, 0), 0.04f, 0.08f, new Color(0.7f, 0.45f, 0.2f), 6);
                }
                break;
            case PickUpType.JetPack:
                var tank = new Color(0.75f, 0.77f, 0.8f);
                var red = new Color(0.85f, 0.15f, 0.1f);
                k.Box(new Vector3(0, 0.02f, -0.1f), new Vector3(0.36f, 0.5f, 0.08f), new Color(0.25f, 0.25f, 0.28f));
                foreach (float x in new[] { -0.13f, 0.13f })
                {
                    k.Cylinder(new Vector3(x, -0.25f, 0.02f), 0.11f, 0.5f, tank, 8);
                    k.Cone(new Vector3(x, 0.25f, 0.02f), 0.11f, 0.1f, red, 8);
                    // A negative height hangs the prism downwards: this nozzle runs from -0.25 to
                    // -0.35 and narrows from 0.08 to 0.06.
                    k.Cylinder(new Vector3(x, -0.25f, 0.02f), 0.08f, -0.1f, new Color(0.2f, 0.2f, 0.2f), 8, 0.06f);
                }
                break;
            case PickUpType.Speed:
                var bolt = new Color(1f, 0.85f, 0.1f);
                k.TurnedBox(new Vector3(0.06f, 0.17f, 0), new Vector3(0.12f, 0.4f, 0.1f), new Vector3(0, 0, -25), bolt);
                k.TurnedBox(new Vector3(0f, 0f, 0), new Vector3(0.3f, 0.08f, 0.1f), new Vector3(0, 0, 15), bolt);
                k.TurnedBox(new Vector3(-0.06f, -0.17f, 0), new Vector3(0.12f, 0.4f, 0.1f), new Vector3(0, 0, -25), bolt);
                // The negative height points the four-sided cone down, from y = -0.36 to -0.48, as
                // the tip of the bolt.
                k.Cone(new Vector3(-0.12f, -0.36f, 0), 0.08f, -0.12f, bolt, 4);
                break;
            default:
                Weapon(k, type, WeaponLook(type));
                break;
        }
        return k.ToMesh("Pickup " + type);
    }

    /// <summary>A weapon lying level along z, about 0.8 long, in its catalogue colours.</summary>
    private static void Weapon(MeshKit k, PickUpType type, Look look)
    {
        // The guns run along z with the muzzle towards +z, while the axe, katana, crowbar and bat
        // are built upright along y.
        Color body = look.Body, accent = look.Accent;
        var dark = new Color(0.12f, 0.12f, 0.13f);
        switch (type)
        {
            case PickUpType.Pistol:
                k.Box(new Vector3(0, 0.05f, 0.05f), new Vector3(0.08f, 0.1f, 0.34f), body);
                k.TurnedBox(new Vector3(0, -0.09f, -0.06f), new Vector3(0.07f, 0.22f, 0.09f), new Vector3(-15, 0, 0), accent);
                break;
            case PickUpType.Uzi:
                k.Box(new Vector3(0, 0.04f, 0), new Vector3(0.1f, 0.12f, 0.4f), body);
                k.Box(new Vector3(0, -0.14f, 0f), new Vector3(0.06f, 0.26f, 0.07f), accent);
                k.Rod(new Vector3(0, 0.05f, 0.2f), new Vector3(0, 0.05f, 0.28f), 0.025f, dark, 6);
                break;
            case PickUpType.UMP5:
                k.Box(new Vector3(0, 0.03f, 0.05f), new Vector3(0.1f, 0.13f, 0.5f), body);
                k.Box(new Vector3(0, -0.13f, 0.12f), new Vector3(0.06f, 0.22f, 0.08f), body);
                k.Box(new Vector3(0, -0.08f, -0.1f), new Vector3(0.06f, 0.16f, 0.07f), accent);
                k.Box(new Vector3(0, 0.02f, -0.32f), new Vector3(0.05f, 0.08f, 0.2f), accent);
                break;
            case PickUpType.Ak:
                // The parts follow one another along z: stock from -0.47 to -0.21, receiver to
                // 0.21, fore-end 0.2 to 0.4, barrel 0.38 to 0.6. The slight overlaps keep gaps
                // from showing, so moving one part means checking its neighbours.
                k.Box(new Vector3(0, 0.02f, 0f), new Vector3(0.09f, 0.12f, 0.42f), dark);
                k.Box(new Vector3(0, 0f, -0.34f), new Vector3(0.08f, 0.13f, 0.26f), body);
                k.Box(new Vector3(0, 0.01f, 0.3f), new Vector3(0.085f, 0.09f, 0.2f), body);
                k.Rod(new Vector3(0, 0.04f, 0.38f), new Vector3(0, 0.04f, 0.6f), 0.02f, dark, 6);
                k.TurnedBox(new Vector3(0, -0.15f, 0.08f), new Vector3(0.06f, 0.24f, 0.08f), new Vector3(20, 0, 0), accent);
                break;
            case PickUpType.ShotGun:
                k.Box(new Vector3(0, 0.03f, -0.1f), new Vector3(0.09f, 0.11f, 0.36f), body);
                k.Rod(new Vector3(0, 0.05f, 0.05f), new Vector3(0, 0.05f, 0.55f), 0.03f, dark, 8);
                k.Rod(new Vector3(0, -0.01f, 0.15f), new Vector3(0, -0.01f, 0.35f), 0.045f, accent, 8);
                k.Box(new Vector3(0, -0.03f, -0.38f), new Vector3(0.08f, 0.14f, 0.22f), accent);
                break;
            case PickUpType.DoubleBarrel:
                k.Box(new Vector3(0, -0.02f, -0.3f), new Vector3(0.09f, 0.13f, 0.3f), body);
                // Barrels of radius 0.03 at x = ±0.03 just touch along the middle.
                foreach (float x in new[] { -0.03f, 0.03f })
                    k.Rod(new Vector3(x, 0.03f, -0.15f), new Vector3(x, 0.03f, 0.5f), 0.03f, accent, 8);
                break;
            case PickUpType.Sniper:
                k.Box(new Vector3(0, 0f, -0.1f), new Vector3(0.08f, 0.1f, 0.5f), body);
                k.Rod(new Vector3(0, 0.02f, 0.15f), new Vector3(0, 0.02f, 0.7f), 0.018f, dark, 6);
                k.Rod(new Vector3(0, 0.11f, -0.15f), new Vector3(0, 0.11f, 0.15f), 0.035f, accent, 8);
                k.Box(new Vector3(0, -0.04f, -0.45f), new Vector3(0.07f, 0.15f, 0.2f), body);
                break;
            case PickUpType.Galtinggun:
            case PickUpType.GoldenGaltinggun:
                k.Box(new Vector3(0, 0f, -0.2f), new Vector3(0.2f, 0.2f, 0.3f), body);
                // Six barrels 60 degrees apart on a circle of radius 0.06. Neighbouring centres
                // are then also 0.06 apart, which leaves 0.02 between rods of radius 0.02.
                for (int i = 0; i < 6; i++)
                {
                    float a = MathF.Tau * i / 6f;
                    var o = new Vector3(MathF.Cos(a) * 0.06f, MathF.Sin(a) * 0.06f, 0);
                    k.Rod(o + new Vector3(0, 0, -0.05f), o + new Vector3(0, 0, 0.5f), 0.02f, accent, 5);
                }
                // The barrels reach 0.08 from the axis (0.06 + 0.02), so a collar of radius 0.1
                // encloses them.
                k.Rod(new Vector3(0, 0, 0.3f), new Vector3(0, 0, 0.34f), 0.1f, body, 8);
                k.Box(new Vector3(0, 0.14f, -0.2f), new Vector3(0.05f, 0.08f, 0.2f), accent);
                break;
            case PickUpType.Bazooka:
            case PickUpType.GoldenBazoka:
                k.Rod(new Vector3(0, 0, -0.45f), new Vector3(0, 0, 0.4f), 0.09f, body, 10);
                // A toRadius of 0 brings the rod to a point, making the warhead. The wider ring on
                // the next line, from 0.32 to 0.42, covers the joint at 0.4.
                k.Rod(new Vector3(0, 0, 0.4f), new Vector3(0, 0, 0.58f), 0.06f, accent, 8, 0f);
                k.Rod(new Vector3(0, 0, 0.32f), new Vector3(0, 0, 0.42f), 0.105f, accent, 10);
                k.Box(new Vector3(0, -0.14f, 0.05f), new Vector3(0.05f, 0.14f, 0.06f), dark);
                k.Box(new Vector3(-0.1f, 0.06f, 0.05f), new Vector3(0.05f, 0.06f, 0.12f), dark);
                break;
            case PickUpType.Axe:
            case PickUpType.GoldenAxe:
                k.Rod(new Vector3(0, -0.4f, 0), new Vector3(0, 0.35f, 0), 0.03f, body, 6);
                k.Box(new Vector3(0, 0.25f, 0.13f), new Vector3(0.04f, 0.26f, 0.22f), accent);
                k.TurnedBox(new Vector3(0, 0.25f, 0.24f), new Vector3(0.03f, 0.3f, 0.06f), Vector3.Zero, accent);
                break;
            case PickUpType.Katana:
                // The pieces stack without gaps: handle up to -0.21, guard from there to -0.19,
                // blade to 0.43, and the tip on top of it.
                k.Box(new Vector3(0, 0.12f, 0), new Vector3(0.02f, 0.62f, 0.05f), body);
                k.Cone(new Vector3(0, 0.43f, 0), 0.025f, 0.06f, body, 4);
                k.Box(new Vector3(0, -0.2f, 0), new Vector3(0.1f, 0.02f, 0.1f), new Color(0.7f, 0.6f, 0.2f));
                k.Rod(new Vector3(0, -0.42f, 0), new Vector3(0, -0.21f, 0), 0.025f, accent, 6);
                break;
            case PickUpType.Crowbar:
                k.Rod(new Vector3(0, -0.35f, 0), new Vector3(0, 0.3f, 0), 0.022f, body, 6);
                // Each rod starts where the one before ended, which is what bends the bar into a
                // hook.
                k.Rod(new Vector3(0, 0.3f, 0), new Vector3(0, 0.38f, 0.08f), 0.022f, body, 6);
                k.Rod(new Vector3(0, 0.38f, 0.08f), new Vector3(0, 0.33f, 0.14f), 0.02f, accent, 6);
                break;
            case PickUpType.BaseballBat1:
                // The last argument widens the rod from 0.025 at the handle to 0.06 at the far
                // end.
                k.Rod(new Vector3(0, -0.4f, 0), new Vector3(0, 0.42f, 0), 0.025f, body, 8, 0.06f);
                k.Rod(new Vector3(0, -0.4f, 0), new Vector3(0, -0.18f, 0), 0.03f, accent, 8);
                k.Rod(new Vector3(0, -0.43f, 0), new Vector3(0, -0.4f, 0), 0.04f, accent, 8);
                break;
            default:
                // A kind with no shape of its own still gets a plain bar, so it remains visible in
                // the map.
                k.Box(Vector3.Zero, new Vector3(0.1f, 0.12f, 0.5f), body);
                break;
        }
    }
}
