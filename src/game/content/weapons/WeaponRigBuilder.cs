/*
 * Assembles the first-person hand rig and wires it to the player's weapons manager. Attach is the
 * entry point: it creates the arms node first, because the holds, both tool guns and the animator
 * go on or under it, then fills the manager's references and returns it. BuildSpawnGun and
 * BuildScaleGun each return a finished gun that Attach hides straight away. The scale gun also
 * carries its own beam and effects, handed to its Vfx_ScaleGun component.
 */
using Spawnfield.Game.Weapons;
using Spawnfield.Platform.Animation;
using Spawnfield.Platform.Rendering;
using static Spawnfield.Game.Content.Weapons.ModelKit;

namespace Spawnfield.Game.Content.Weapons;

/// <summary>
/// Puts the player's gun hand together: the first-person arms under the hand anchor with one hanging point per
/// weapon family, the muzzle flash, the spawn gun and the scale gun with its beam, the arms' animator, and the
/// <see cref="Player_WeaponsManager"/> on the player with every reference set. Weapon models themselves come by
/// address when first chosen (<see cref="WeaponModels"/>).
/// </summary>
public static class WeaponRigBuilder
{
    /// <summary>How far the spawn gun reaches, in units.</summary>
    public const float SpawnReach = 10f;

    private static readonly Color Skin = new(0.93f, 0.74f, 0.6f);
    private static readonly Color Sleeve = new(0.2f, 0.32f, 0.55f);
    private static readonly Color SpawnGunBody = new(0.92f, 0.92f, 0.95f);
    private static readonly Color SpawnGunGlow = new(0.3f, 0.9f, 1f);
    private static readonly Color ScaleGunBody = new(0.25f, 0.2f, 0.35f);
    private static readonly Color ScaleGunGlow = new(0.85f, 0.35f, 1f);

    /// <summary>
    /// The weapon catalogue must be in GameContent.Catalogues before this runs. Manager and preview
    /// components already on the player are reused, but the arms, holds and guns are created anew
    /// on each call, so call it once per hand anchor.
    /// </summary>
    public static Player_WeaponsManager Attach(GameObject player, Transform handAnchor, Camera camera)
    {
        // A little ahead of the anchor, so long guns keep their stocks clear of the near clip plane.
        Transform arms = Node(handAnchor, "Arms", new Vector3(0.02f, -0.02f, 0.14f));
        BuildArms(arms);

        Player_WeaponsManager m = player.GetComponent<Player_WeaponsManager>() ?? player.AddComponent<Player_WeaponsManager>();
        m._WeaponData = GameContent.Catalogues.Weapons;
        m.m_Camera = camera;
        m.m_SpawmMaxDistance = SpawnReach;
        (player.GetComponent<SpawnPreview>() ?? player.AddComponent<SpawnPreview>()).weapons = m;
        // Models have their grip at the origin, so each hold's offset decides where a whole family
        // sits in view. The bazooka needs 0.45 forward because its tube reaches back to -0.51:
        // with the arms' 0.14 its rear ends 0.08 ahead of the anchor.
        m._MelleParent = Node(arms, "MeleeHold", new Vector3(0.02f, -0.04f, 0.02f));
        m._PistolParent = Node(arms, "PistolHold", Vector3.Zero);
        m._ARParent = Node(arms, "RifleHold", new Vector3(-0.02f, 0f, -0.06f));
        m._ShotgunParent = Node(arms, "ShotgunHold", new Vector3(-0.02f, 0f, -0.06f));
        m._SniperParent = Node(arms, "SniperHold", new Vector3(-0.03f, -0.01f, -0.1f));
        m._GatlingParent = Node(arms, "GatlingHold", new Vector3(-0.06f, -0.06f, 0f));
        m._BazookaParent = Node(arms, "BazookaHold", new Vector3(0.06f, 0.05f, 0.45f));

        // Hidden until the first shot shows it; each showing fires the flash of the weapon it hangs under.
        Transform muzzle = Node(handAnchor, "Muzzle", new Vector3(0f, 0.05f, 0.3f));
        // Switched off before MuzzleFlash goes on, so the component is added to a hidden object;
        // keep this order, since showing is what fires a flash.
        muzzle.gameObject.SetActive(false);
        muzzle.gameObject.AddComponent<MuzzleFlash>();
        m.Muzzle = muzzle;

        m.SpawnGun = BuildSpawnGun(arms).gameObject;
        m.SpawnGun.SetActive(false);
        m.m_GunScalePrefabs = BuildScaleGun(arms).gameObject;
        m.m_GunScalePrefabs.SetActive(false);

        RigPose rig = arms.gameObject.AddComponent<RigPose>();
        // The arms node is itself the rig's hips, so moving the hips carries the hands, every hold
        // and both tool guns. Muzzle hangs directly under the hand anchor and stays outside that
        // motion.
        rig.hips = arms;
        Animator anim = arms.gameObject.AddComponent<Animator>();
        anim.rig = rig;
        anim.runtimeAnimatorController = GunAnimations.Controller;
        m._GunAnim = anim;
        return m;
    }

    private static void BuildArms(Transform arms)
    {
        Material skin = Paint(Skin);
        Material sleeve = Paint(Sleeve);
        // The right forearm comes in from below right and ends in the fist round the grip.
        Tube(arms, "RightSleeve", new Vector3(0.05f, -0.09f, -0.22f), 0.045f, 0.3f, sleeve, VectorMath.Euler(-20f, -10f, 0f));
        Box(arms, "RightHand", new Vector3(0f, -0.03f, -0.02f), new Vector3(0.06f, 0.07f, 0.08f), skin);
        Tube(arms, "LeftForearm", new Vector3(-0.1f, -0.06f, 0.12f), 0.03f, 0.24f, sleeve, VectorMath.Euler(-17f, 32f, 0f));
        // Placed for two-handed guns: a rifle's handguard, shifted by its hold, spans 0.13 to 0.29
        // along z, and this hand covers 0.20 to 0.28.
        Box(arms, "LeftHand", new Vector3(-0.03f, 0f, 0.24f), new Vector3(0.06f, 0.05f, 0.08f), skin);
    }

    private static Transform BuildSpawnGun(Transform arms)
    {
        Transform g = Node(arms, "SpawnGun", Vector3.Zero);
        Material body = Paint(SpawnGunBody);
        var glow = new Material(SpawnGunGlow) { emission = SpawnGunGlow * 0.6f, name = "Glow" };
        Box(g, "Body", new Vector3(0f, 0.05f, 0.08f), new Vector3(0.07f, 0.08f, 0.24f), body);
        Box(g, "Grip", new Vector3(0f, -0.02f, -0.01f), new Vector3(0.035f, 0.09f, 0.045f), body, VectorMath.Euler(-15f, 0f, 0f));
        Tube(g, "Emitter", new Vector3(0f, 0.05f, 0.23f), 0.03f, 0.06f, body);
        // The orb spans 0.24 to 0.30 and the emitter ends at 0.26, so the ball sits partly sunk in
        // it.
        Ball(g, "Orb", new Vector3(0f, 0.05f, 0.27f), 0.06f, glow);
        // Slightly wider than the body, 0.074 against 0.07, and just above its top, so the glow
        // shows from the sides and does not flicker against the body's surface.
        Box(g, "Stripe", new Vector3(0f, 0.092f, 0.08f), new Vector3(0.074f, 0.006f, 0.2f), glow);
        return g;
    }

    private static Transform BuildScaleGun(Transform arms)
    {
        Transform g = Node(arms, "ScaleGun", Vector3.Zero);
        Material body = Paint(ScaleGunBody);
        var glow = new Material(ScaleGunGlow) { emission = ScaleGunGlow * 0.6f, name = "Glow" };
        Box(g, "Body", new Vector3(0f, 0.05f, 0.06f), new Vector3(0.06f, 0.07f, 0.22f), body);
        Box(g, "Grip", new Vector3(0f, -0.02f, -0.02f), new Vector3(0.035f, 0.09f, 0.045f), body, VectorMath.Euler(-15f, 0f, 0f));
        // The coils sit at z 0.1, 0.15 and 0.2; their radius of 0.04 exceeds the body's half-width
        // of 0.03, so they stand out from its sides.
        for (int i = 0; i < 3; i++)
            Tube(g, "Coil" + i, new Vector3(0f, 0.05f, 0.1f + (i * 0.05f)), 0.04f, 0.015f, glow);
        Tube(g, "Dish", new Vector3(0f, 0.05f, 0.24f), 0.06f, 0.025f, glow);
        Tube(g, "DishRim", new Vector3(0f, 0.05f, 0.225f), 0.045f, 0.02f, body);
        Transform tip = Node(g, "MuzzlePoint", new Vector3(0f, 0.05f, 0.27f));

        var beamGo = new GameObject("Beam");
        beamGo.transform.SetParent(g, false);
        LineRenderer beam = beamGo.AddComponent<LineRenderer>();
        beam.positionCount = 2;
        // The two points are world positions, so the beam does not follow the gun by itself:
        // whoever enables the line must set both ends and keep the first at the muzzle.
        beam.useWorldSpace = true;
        beam.startWidth = 0.03f;
        beam.endWidth = 0.09f;
        beam.startColor = new Color(1f, 0.7f, 1f);
        beam.endColor = ScaleGunGlow;
        beam.enabled = false;

        ParticleSystem muzzleGlow = Burst(tip, "MuzzleVfx", Vector3.Zero, new Color(1f, 0.75f, 1f), ScaleGunGlow.WithAlpha(0f), 10, 0.06f, 1f, 0.15f);
        // Both effects are fixed parts of this gun and stay referenced by its Vfx_ScaleGun, so
        // neither may be handed to a pool after playing.
        muzzleGlow.gameObject.AddComponent<PooledEffect>().returnToPool = false;
        Transform hit = Node(g, "HitVfx", Vector3.Zero);
        ParticleSystem hitBurst = Burst(hit, "Sparkle", Vector3.Zero, new Color(1f, 0.8f, 1f), ScaleGunGlow.WithAlpha(0f), 16, 0.15f, 2f, 0.3f);
        hitBurst.shape = ParticleShape.Sphere;
        // Sparks already emitted stay where they were when the gun turns or the hit node moves.
        hitBurst.simulateInWorldSpace = true;
        hit.gameObject.AddComponent<PooledEffect>().returnToPool = false;

        Vfx_ScaleGun vfx = g.gameObject.AddComponent<Vfx_ScaleGun>();
        vfx._Line = beam;
        vfx.Muzzle_Temp = tip;
        vfx.Muzzle_Vfx = muzzleGlow.gameObject;
        // The parent node is handed over, not the burst beneath it, so moving or switching that
        // node takes the sparkle with it.
        vfx.Hit_Vfx = hit.gameObject;
        return g;
    }
}
