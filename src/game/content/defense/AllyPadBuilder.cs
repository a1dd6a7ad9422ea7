/*
 * Assembles one complete ally pad from its spot: disc, trigger, lock, unlock effects, ally and
 * on-screen price tag. Build creates the root inactive, hangs the parts on it, hands the lock,
 * ally and effects to an AliesSpawn component, and only then activates the root. The price tag is
 * made last, because it needs the finished pad, and it lives under the given UI parent instead of
 * the pad. The four meshes are static and shared between pads, while objects and components are
 * new for each one.
 */
using Spawnfield.Game.Content.Characters;
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Content.Maps;
using Spawnfield.Game.Defense;
using Spawnfield.Game.Events;
using Spawnfield.Game.Npc;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.Rendering;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Defense;

/// <summary>
/// An ally pad as the defense map holds it: a concrete disc with hazard rim and the trigger the player steps
/// on; the lock (a cage with a padlock over the pad), the green glow and sparks shown while it is affordable,
/// the hidden ally standing on it with its weapon, and its price tag on the screen.
/// </summary>
public static class AllyPadBuilder
{
    public const float TriggerSize = 3f;

    private static readonly Color Concrete = MapMaterials.Hex("#A7A29A");
    private static readonly Color Hazard = MapMaterials.Hex("#FBC02D");
    private static readonly Color CageBars = MapMaterials.Hex("#546E7A");
    private static readonly Color LockGold = MapMaterials.Hex("#FFB300");
    private static readonly Color UnlockGlow = new(0.35f, 1f, 0.45f);

    /// <summary>
    /// Each is created by the first pad that needs it and then reused, so editing one of these
    /// meshes changes every pad that shows it.
    /// </summary>
    private static Mesh? s_pad, s_cage, s_padlock, s_glow;

    public static AliesSpawn Build(AllyPadSpot spot, BulletData bullets, RectTransform tags)
    {
        var root = new GameObject(spot.ID);
        // Keeping the root inactive holds back the enable callbacks of the components added below
        // until their fields are filled; activating it earlier would let them run half configured.
        root.SetActive(false);
        root.transform.position = spot.Position;

        Shape(root.transform, "Pad", s_pad ??= PadMesh(), MapMaterials.Plain);
        BoxCollider trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // Two units high and centred at 1, the box reaches from the pad's base to 2 above it, so
        // it meets the body of a player standing on the disc.
        trigger.size = new Vector3(TriggerSize, 2f, TriggerSize);
        trigger.center = new Vector3(0f, 1f, 0f);

        var locked = new GameObject("Lock");
        locked.transform.SetParent(root.transform, false);
        Shape(locked.transform, "Cage", s_cage ??= CageMesh(), MapMaterials.Plain);
        GameObject padlock = Shape(locked.transform, "Padlock", s_padlock ??= PadlockMesh(), MapMaterials.Gold);
        padlock.transform.localPosition = new Vector3(0f, 1.3f, 0f);

        var vfx = new GameObject("VFX_unlock");
        vfx.transform.SetParent(root.transform, false);
        GameObject glow = Shape(vfx.transform, "Glow", s_glow ??= GlowMesh(), MapMaterials.Glow);
        // The glow mesh is plain white, so its green comes entirely from this tint.
        glow.GetComponent<MeshRenderer>()!.material.color = UnlockGlow;
        Sparks(vfx.transform);

        GameObject ally = Ally(root.transform, spot, bullets);

        AliesSpawn pad = root.AddComponent<AliesSpawn>();
        pad.ID = spot.ID;
        pad.Cash = spot.Cash;
        pad.LockObj = locked;
        pad.UnlockObj = ally;
        pad.VFX_unlock = vfx;
        root.SetActive(true);

        // The tag is not a child of the pad, so hiding or destroying the pad does not by itself
        // remove it. Its name carries the spot's ID, which keeps tags of different spots apart.
        RectTransform tag = tags.Child(spot.ID + " Price").Anchor(0f, 0f).Pivot(0.5f, 0f).Size(150, 60).Rounded(Color.White, 20, raycastTarget: false);
        tag.Child("Coin").Anchor(0f, 0.5f).At(8, 0).Size(44, 44).Image(Color.White, Theme.CoinSmall, raycastTarget: false);
        RectTransform price = tag.Child("Value").Fill().Offset(54, 10).Label(string.Empty, 36, Color.White, TextAnchor.MiddleCenter);
        // The label starts empty; PadPriceTag receives the pad together with the widgets it needs
        // to show the price.
        tag.With<PadPriceTag>(t =>
        {
            t.pad = pad;
            t.priceTag = tag;
            t.label = price.Text();
            t.back = tag.Get<Image>();
        });
        return pad;
    }

    /// <summary>The ally: a catalogue human's skin on a root that turns and shoots with the pad's weapon.</summary>
    private static GameObject Ally(Transform pad, AllyPadSpot spot, BulletData bullets)
    {
        // A name that is not in the catalogue gives null, and the skin is then built from a
        // default Look instead of failing here.
        BulletData.Human? entry = bullets.HumanDataList.Find(h => h.Name == spot.Ally);
        var root = new GameObject("Ally " + spot.Ally) { tag = ConstantController.Allies_TAG, layer = CharacterSkins.HUMAN_LAYER };
        root.transform.SetParent(pad, false);
        // 0.2 is the top of the disc: a base 0.14 high plus a slab of 0.06. Change it together
        // with PadMesh, or the ally floats or sinks.
        root.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        // This sets the world rotation, not the local one, so the yaw is a heading on the map
        // whatever way the pad is turned.
        root.transform.rotation = VectorMath.Euler(0f, spot.Yaw, 0f);
        // The weapon comes from the spot, not from the catalogue entry, so animation and muzzle
        // effect match what the defender below is told to fire.
        GameObject skin = CharacterSkins.Build(spot.Ally, entry?.Data.Icon ?? new Look(), spot.Weapon, humanSide: true);
        skin.transform.SetParent(root.transform, false);
        // CharacterSkins.Build adds this component to every skin it returns, which is why null is
        // ruled out here.
        AnimationController controller = skin.GetComponent<AnimationController>()!;
        AlliesDefenseMode defender = root.AddComponent<AlliesDefenseMode>();
        defender._AnimController = controller;
        defender.m_Anim = controller.GetAnim();
        defender.m_CurrentWeapon = spot.Weapon;
        defender.AtkDamge = spot.Damage;
        defender.AtkRate = spot.Rate;
        defender.detectionRange = spot.Range;
        return root;
    }

    private static GameObject Shape(Transform parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return go;
    }

    private static void Sparks(Transform parent)
    {
        var go = new GameObject("Sparks");
        go.transform.SetParent(parent, false);
        // Particles leave along the forward axis; turning it by −90 degrees about X makes them
        // rise.
        go.transform.localRotation = VectorMath.Euler(-90f, 0f, 0f);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.emissionRate = 14f;
        ps.startColor = new Color(0.6f, 1f, 0.6f, 0.9f);
        ps.endColor = new Color(0.3f, 1f, 0.5f, 0f);
        ps.startSize = 0.14f;
        ps.endSizeMultiplier = 0.4f;
        ps.startSpeed = 1.6f;
        ps.startLifetime = 1.2f;
        ps.shape = ParticleShape.Cone;
        ps.shapeAngle = 5f;
        ps.shapeRadius = 1.2f;
        ps.additive = true;
        // At 14 particles a second, each living 1.2 seconds, about 17 exist at once, well below
        // this cap.
        ps.maxParticles = 32;
    }

    /// <summary>
    /// The slab is 0.25 narrower in radius than the base, and that uncovered ring is the hazard
    /// rim. The base's diameter of 3 equals TriggerSize, so disc and trigger cover the same width.
    /// </summary>
    private static Mesh PadMesh() => new MeshKit()
        .Cylinder(Vector3.Zero, 1.5f, 0.14f, Hazard, 16)
        .Cylinder(new Vector3(0f, 0.14f, 0f), 1.25f, 0.06f, Concrete, 16)
        .ToMesh("Ally pad");

    private static Mesh CageMesh()
    {
        var k = new MeshKit();
        for (int i = 0; i < 8; i++)
        {
            // Eight bars stand 45 degrees apart on a circle of radius 1.1. For i = 2 the angle is
            // a quarter turn, which puts the bar at x 1.1, z 0.
            float a = i * MathF.Tau / 8f;
            k.Rod(new Vector3(MathF.Sin(a) * 1.1f, 0.15f, MathF.Cos(a) * 1.1f), new Vector3(MathF.Sin(a) * 1.1f, 2.3f, MathF.Cos(a) * 1.1f), 0.05f, CageBars, 5);
        }
        // The lid sits on the bar tops at 2.3 and, with radius 1.2, overhangs them slightly.
        k.Cylinder(new Vector3(0f, 2.3f, 0f), 1.2f, 0.12f, CageBars, 16);
        return k.ToMesh("Ally pad cage");
    }

    /// <summary>
    /// Built around the centre of its body, since Build lifts it to 1.3. The shackle's uprights
    /// start at 0.22, just inside the body's top at 0.25, so no gap shows.
    /// </summary>
    private static Mesh PadlockMesh() => new MeshKit()
        .Box(Vector3.Zero, new Vector3(0.6f, 0.5f, 0.22f), LockGold)
        .Rod(new Vector3(-0.2f, 0.22f, 0f), new Vector3(-0.2f, 0.5f, 0f), 0.05f, CageBars, 6)
        .Rod(new Vector3(0.2f, 0.22f, 0f), new Vector3(0.2f, 0.5f, 0f), 0.05f, CageBars, 6)
        .Rod(new Vector3(-0.2f, 0.5f, 0f), new Vector3(0.2f, 0.5f, 0f), 0.05f, CageBars, 6)
        .Box(new Vector3(0f, -0.02f, 0.12f), new Vector3(0.1f, 0.16f, 0.02f), MapMaterials.Hex("#3E2723"))
        .ToMesh("Ally pad padlock");

    /// <summary>
    /// Its base at 0.21 clears the disc's top at 0.2 by a hair, which keeps the two surfaces from
    /// flickering through each other.
    /// </summary>
    private static Mesh GlowMesh() => new MeshKit()
        .Cylinder(new Vector3(0f, 0.21f, 0f), 1.45f, 0.02f, Color.White, 20)
        .ToMesh("Ally pad glow");
}
