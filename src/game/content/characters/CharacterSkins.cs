/*
 * Composes the asset address of a character and assembles its skin as a fresh object tree. Build
 * makes the figure, binds its joints, gives it the shared animator controller for its weapon,
 * sizes a capsule to the look and finally wires everything into the AnimationController. The order
 * matters: binding the rig also inserts elbows and moves the hand and gun beneath them, and the
 * muzzle effects then search that rearranged tree for their place. Flash and beam are both left
 * inactive, for other code to switch on.
 */
using Spawnfield.Game.Content.Models;
using Spawnfield.Game.Events;
using Spawnfield.Game.Npc;
using Spawnfield.Game.Player;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Weapons;
using Spawnfield.Platform.Animation;
using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.Content.Characters;

/// <summary>
/// The skins of the catalogue's characters: the figure drawn from the entry's look with a rig for its animator,
/// a hittable capsule carrying its <see cref="Health"/> and the <see cref="ScaleBody"/> that the scale gun grows, on
/// the team's layer, a muzzle flash or beam for ranged fighters, and the <see cref="AnimationController"/> that the
/// sandbox manager reads when it attaches the skin.
/// </summary>
public static class CharacterSkins
{
    public const string HUMAN_PREFIX = "Assets/Prefabs/Human/";
    public const string MONSTER_PREFIX = "Assets/Prefabs/Monster/";
    public const string MEME_PREFIX = "Assets/Prefabs/MEME/";
    public const string SUFFIX = ".prefab";

    /// <summary>
    /// RagdollPoolBuilder also uses these two layers, to stop ragdolls from colliding with living
    /// characters.
    /// </summary>
    public const int HUMAN_LAYER = 8;
    public const int MONSTER_LAYER = 7;

    /// <summary>
    /// An ally called "Bob" gives "Assets/Prefabs/Human/Bob.prefab". Kinds other than Allies and
    /// MEME take the monster prefix. Registration uses this method, so lookups must compose the
    /// same string.
    /// </summary>
    public static string Address(SpawmType kind, string name) => kind switch
    {
        SpawmType.Allies => HUMAN_PREFIX,
        SpawmType.MEME => MEME_PREFIX,
        _ => MONSTER_PREFIX,
    } + name + SUFFIX;

    /// <summary>A skin for one entry; allies are on the human side, monsters and memes on the monster side.</summary>
    public static GameObject Build(string name, Look look, WeaponType weapon, bool humanSide)
    {
        var root = new GameObject(name)
        {
            tag = humanSide ? ConstantController.Allies_TAG : ConstantController.MONSTER_TAG,
            layer = humanSide ? HUMAN_LAYER : MONSTER_LAYER,
        };
        GameObject model = CharacterModels.Build(look, root.transform);
        RigPose rig = Rig(model);

        Animator anim = model.AddComponent<Animator>();
        anim.runtimeAnimatorController = CharacterAnimations.For(weapon);
        anim.rig = rig;

        // Clamping keeps extreme looks hittable: the height factor stays within 0.3 to 6 here, but
        // within 0.5 to 3 for the radius below.
        float height = CharacterModels.HumanHeight * Math.Clamp(look.Height, 0.3f, 6f);
        CapsuleCollider capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = 0.35f * Math.Clamp(look.Girth, 0.6f, 2f) * Math.Clamp(look.Height, 0.5f, 3f);
        // A capsule cannot be shorter than its own diameter. A squat look with girth 2 and height
        // 0.3 gets radius 0.35 * 2 * 0.5 = 0.35, so its height is at least 0.7.
        capsule.height = MathF.Max(height, capsule.radius * 2f);
        // Raising the centre by half the height rests the capsule's bottom on the root's origin,
        // at the feet.
        capsule.center = new Vector3(0f, capsule.height / 2f, 0f);
        Health health = root.AddComponent<Health>();
        // The scale gun finds what it hit by the collider; the figure and its collider grow together.
        root.AddComponent<ScaleBody>().BodyToScale = root.transform;

        AnimationController controller = root.AddComponent<AnimationController>();
        controller._Anim = anim;
        controller.HealthCs = health;
        // Melee fighters get null here, so readers of this field must allow for it.
        controller._MuzzleFlash = CharacterAnimations.StyleOf(weapon) switch
        {
            CharacterAnimations.Style.Gun => MuzzleFlash(rig, model.transform),
            CharacterAnimations.Style.Beam => Beam(rig, model.transform, look),
            _ => null,
        };
        return root;
    }

    /// <summary>Binds the figure's joints, adding elbows so strikes bend the forearm.</summary>
    private static RigPose Rig(GameObject model)
    {
        RigPose rig = model.AddComponent<RigPose>().Bind(new Dictionary<RigBone, string>
        {
            [RigBone.Hips] = CharacterModels.Parts.Hips,
            [RigBone.Spine] = CharacterModels.Parts.Spine,
            [RigBone.Head] = CharacterModels.Parts.Head,
            [RigBone.ArmL] = CharacterModels.Parts.ArmLeft,
            [RigBone.ArmR] = CharacterModels.Parts.ArmRight,
            [RigBone.LegL] = CharacterModels.Parts.LegLeft,
            [RigBone.LegR] = CharacterModels.Parts.LegRight,
        });
        rig.forearm_L = Elbow(rig.arm_L);
        rig.forearm_R = Elbow(rig.arm_R);
        return rig;
    }

    /// <summary>
    /// Returns null when the arm is missing or has no separate forearm; that forearm bone then
    /// stays unset and the muzzle falls back to the whole arm.
    /// </summary>
    private static Transform? Elbow(Transform? arm)
    {
        if (arm is null || arm.Find("Forearm") is not { } forearm)
            return null;
        var elbow = new GameObject("Elbow");
        elbow.transform.SetParent(arm, false);
        // The joint goes at the forearm's upper end, half its Y scale above its centre. A forearm
        // at y −0.4 with scale 0.3 puts the elbow at −0.25.
        Vector3 at = forearm.localPosition + new Vector3(0f, forearm.localScale.Y / 2f, 0f);
        elbow.transform.localPosition = at;
        foreach (string part in new[] { "Forearm", "Hand", "Gun" })
        {
            // Passing true keeps each piece where it stands while its parent changes. The gun has
            // to move along, or it would not follow the bending forearm and MuzzleParent would not
            // find it under the elbow.
            if (arm.Find(part) is { } piece)
                piece.SetParent(elbow.transform, true);
        }
        return elbow.transform;
    }

    /// <summary>Where shots leave: the gun's muzzle, the hand, or the face of an armless figure.</summary>
    private static Transform MuzzleParent(RigPose rig, Transform model, out Vector3 local)
    {
        // The elbow is preferred over the shoulder, so the effect follows the forearm; head and
        // model are tried only when there is no right arm.
        Transform? hand = rig.forearm_R ?? rig.arm_R;
        if (hand is not null)
        {
            Transform? gun = hand.Find("Gun");
            // The muzzle is half the gun's Z scale plus 0.05 ahead of its centre: a scale of 0.4
            // gives 0.25. With no gun, a fixed point near the hand serves.
            local = gun is not null ? gun.localPosition + new Vector3(0f, 0f, gun.localScale.Z / 2f + 0.05f) : new Vector3(0f, -0.45f, 0.15f);
            return hand;
        }
        if (rig.head is not null)
        {
            local = new Vector3(0f, 0.2f, 0.3f);
            return rig.head;
        }
        local = new Vector3(0f, 1f, 0.4f);
        return model;
    }

    private static Transform MuzzleFlash(RigPose rig, Transform model)
    {
        Transform parent = MuzzleParent(rig, model, out Vector3 local);
        var flash = new GameObject("MuzzleFlash");
        flash.transform.SetParent(parent, false);
        flash.transform.localPosition = local;
        ParticleSystem particles = flash.AddComponent<ParticleSystem>();
        // With no loop and an emission rate of 0, each play releases just the burst of 8
        // particles, which fade out within 0.12 seconds.
        particles.loop = false;
        particles.duration = 0.1f;
        particles.burstCount = 8;
        particles.emissionRate = 0f;
        particles.startLifetime = 0.12f;
        particles.startSpeed = 2.5f;
        particles.startSize = 0.22f;
        particles.endSizeMultiplier = 0.3f;
        particles.shapeAngle = 20f;
        particles.shapeRadius = 0.02f;
        particles.startColor = new Color(1f, 0.9f, 0.45f);
        particles.endColor = new Color(1f, 0.45f, 0.1f, 0f);
        particles.additive = true;
        particles.playOnAwake = false;
        flash.AddComponent<MuzzleFlashFx>().particles = particles;
        GameObject glow = PrimitiveFactory.CreatePrimitive(PrimitiveType.Sphere, CharacterModels.MaterialOf(new Color(1f, 0.85f, 0.3f)), "Glow");
        glow.transform.SetParent(flash.transform, false);
        glow.transform.localScale = new Vector3(0.12f, 0.12f, 0.2f);
        flash.SetActive(false);
        return flash.transform;
    }

    private static Transform Beam(RigPose rig, Transform model, Look look)
    {
        Transform parent = MuzzleParent(rig, model, out Vector3 local);
        var beam = new GameObject("Beam");
        beam.transform.SetParent(parent, false);
        beam.transform.localPosition = local;
        LineRenderer line = beam.AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.startWidth = 0.09f;
        line.endWidth = 0.05f;
        // An accent with zero alpha counts as not set and is replaced by red; otherwise the beam
        // would start out invisible.
        Color glow = look.Accent.a > 0f ? look.Accent : new Color(1f, 0.2f, 0.2f);
        line.startColor = glow;
        line.endColor = new Color(1f, 1f, 1f, 0.8f);
        // No end points are set here. Both the renderer and its object start switched off, so
        // showing the beam means enabling both.
        line.enabled = false;
        beam.AddComponent<StrikeBeam>().line = line;
        beam.SetActive(false);
        return beam.transform;
    }
}
