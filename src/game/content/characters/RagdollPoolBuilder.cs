using Spawnfield.Game.Content.Models;
using Spawnfield.Game.Player;
using Spawnfield.Game.Progress;
using Spawnfield.Game.World;
using Spawnfield.Platform.Pooling;

namespace Spawnfield.Game.Content.Characters;

/// <summary>
/// The scene's "Ragdoll" pool: for every ally, monster and meme a template named after it + "_Ragdoll", and for
/// every player character "H_" + its name + "_Ragdoll". A ragdoll is the figure cut into a few limbs (head, torso,
/// arms, legs), each a box body of its own, jointed to the torso; posed, they stand as the figure did, and let go,
/// the body folds up and falls over as one.
/// </summary>
public static class RagdollPoolBuilder
{
    /// <summary>Limbs lie on a layer of their own that does not collide with itself, so they tumble without jamming.</summary>
    public const int RAGDOLL_LAYER = 11;

    public const string RAGDOLL_LAYER_NAME = "Ragdoll";

    public static SpawnPool Build() => Build(GameContent.Catalogues.Bullets, GameContent.Catalogues.Characters);

    public static SpawnPool Build(BulletData bullets, PlayerCharacterData? players)
    {
        LayerMask.SetLayerName(RAGDOLL_LAYER, RAGDOLL_LAYER_NAME);
        Physics.IgnoreLayerCollision(RAGDOLL_LAYER, RAGDOLL_LAYER);
        // Bodies neither shove the living out of their way nor get kicked about by them; the dead player's own
        // ragdoll, dropped on the spot, would otherwise push the player the death camera is looking at.
        Physics.IgnoreLayerCollision(RAGDOLL_LAYER, CharacterSkins.HUMAN_LAYER);
        Physics.IgnoreLayerCollision(RAGDOLL_LAYER, CharacterSkins.MONSTER_LAYER);
        Runtime rt = Runtime.Require();
        SpawnPool pool = rt.Pools.Get(Game_Loader.RAGDOLL_POOL) ?? rt.Pools.Create(Game_Loader.RAGDOLL_POOL);
        void Add(string name, Look look)
        {
            string templateName = name + Game_Loader.RAGDOLL_SUFFIX;
            if (pool.HasTemplate(templateName))
                return;
            GameObject template = Template(templateName, look);
            template.transform.SetParent(pool.transform, false);
            pool.AddTemplate(template);
        }
        foreach (BulletData.Human h in bullets.HumanDataList)
            Add(h.Name, h.Data.Icon);
        foreach (BulletData.Monster m in bullets.MonsterDataList)
            Add(m.Name, m.Data.Icon);
        foreach (BulletData.MemeData m in bullets.MemeDataList)
            Add(m.Name, m.Data.Icon);
        if (players is not null)
        {
            foreach (PlayerCharacterData.CharacterPlayerData p in players.PlayerCharacterDataList)
                Add("H_" + p.name, p.MainSprite);
        }
        return pool;
    }

    /// <summary>Mass of a ragdoll of human height, kilograms; it grows with the cube of the height.</summary>
    public const float HUMAN_MASS = 60f;

    /// <summary>
    /// An inactive ragdoll of <paramref name="look"/>: the figure cut at its joints, each limb a box body, the
    /// limbs hung on the torso by joints with human-like reach, and the mass spread as in a body.
    /// </summary>
    public static GameObject Template(string name, Look look)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        GameObject model = CharacterModels.Build(look, root.transform);
        RagdollPose pose = root.AddComponent<RagdollPose>();
        float scale = model.transform.localScale.Y;

        // Cut the figure at its joints (the bare nodes, never a drawn part): each limb becomes a direct child of
        // the root with its own body. Whatever stays under the model (the hips, a pedestal and bowl) is the last.
        var cuts = new List<Transform>();
        foreach (string joint in new[]
        {
            CharacterModels.Parts.Spine, CharacterModels.Parts.Head, CharacterModels.Parts.ArmLeft,
            CharacterModels.Parts.ArmRight, CharacterModels.Parts.LegLeft, CharacterModels.Parts.LegRight,
        })
        {
            if (model.transform.FindDeep(joint) is { } t && t.GetComponent<Platform.Rendering.MeshRenderer>() is null)
                cuts.Add(t);
        }
        foreach (Transform t in cuts)
            t.SetParent(root.transform, true);
        cuts.Add(model.transform);

        var bodies = new Dictionary<string, Rigidbody>();
        float totalShare = 0f;
        foreach (Transform limb in cuts)
        {
            if (LocalExtent(limb, limb) is not null)
                totalShare += Share(limb.name, cuts.Count);
        }
        foreach (Transform limb in cuts)
        {
            limb.gameObject.layer = RAGDOLL_LAYER;
            Bounds? extent = LocalExtent(limb, limb);
            if (extent is not { } b)
                continue;
            BoxCollider box = limb.gameObject.AddComponent<BoxCollider>();
            box.center = b.center;
            box.size = Vector3.Max(b.size * 0.9f, new Vector3(0.05f, 0.05f, 0.05f));
            Rigidbody body = limb.gameObject.AddComponent<Rigidbody>();
            // The weight sits in the middle of the limb, not at its joint: a figure weighted at its feet never tips.
            body.centerOfMass = b.center;
            body.mass = HUMAN_MASS * scale * scale * scale * Share(limb.name, cuts.Count) / MathF.Max(totalShare, 1e-3f);
            body.drag = 0.1f;
            body.angularDrag = 0.8f;
            body.isKinematic = true;
            pose.limbs.Add(body);
            pose.restPositions.Add(limb.localPosition);
            pose.restRotations.Add(limb.localRotation);
            bodies[limb.name] = body;
        }

        // Everything hangs on the trunk: the torso of a figure, else the body left after the cut (a toilet's bowl).
        Rigidbody? trunk = bodies.GetValueOrDefault(CharacterModels.Parts.Spine) ?? bodies.GetValueOrDefault(model.name);
        if (trunk is not null)
        {
            foreach (Rigidbody body in pose.limbs)
            {
                if (!ReferenceEquals(body, trunk) && Reach(body.name) is { } reach)
                {
                    CharacterJoint joint = body.gameObject.AddComponent<CharacterJoint>();
                    joint.connectedBody = trunk;
                    joint.anchor = Vector3.Zero;
                    (joint.axis, joint.swingLimit, joint.twistLimit) = reach;
                }
            }
            pose.trunk = trunk;
            if (!bodies.ContainsKey(CharacterModels.Parts.Spine) && trunk.GetComponent<BoxCollider>() is { } box)
                pose.topple = ToppleRate(box, scale);
        }

        Ragdoll_Controll control = root.AddComponent<Ragdoll_Controll>();
        control._Anim = pose;
        return root;
    }

    /// <summary>
    /// A turning rate that carries a trunk standing on its base over its edge, with room for what the landing
    /// takes: a box of half depth a whose weight sits c above its base needs w^2 > 1.5 g (sqrt(a^2 + c^2) - c) / (a^2 + c^2).
    /// A slim figure on jointed legs is unstable anyway and gets the least.
    /// </summary>
    private static float ToppleRate(BoxCollider box, float scale)
    {
        float a = 0.5f * MathF.Max(box.size.X, box.size.Z) * scale;
        float c = 0.5f * box.size.Y * scale;
        float reach = (a * a) + (c * c);
        float rise = MathF.Sqrt(reach) - c;
        return MathF.Max(1.5f, 1.6f * MathF.Sqrt(1.5f * 9.81f * rise / reach));
    }

    /// <summary>A limb's share of the whole body's mass, roughly as in people; the trunk carries the rest.</summary>
    private static float Share(string limb, int limbCount) => limb switch
    {
        CharacterModels.Parts.Head => limbCount > 2 ? 0.08f : 0.2f,
        CharacterModels.Parts.ArmLeft or CharacterModels.Parts.ArmRight => 0.05f,
        CharacterModels.Parts.LegLeft or CharacterModels.Parts.LegRight => 0.15f,
        _ => 0.5f,
    };

    /// <summary>How a limb may move on its joint: its bone axis (local), swing and twist limits in degrees.</summary>
    private static (Vector3 axis, float swing, float twist)? Reach(string limb) => limb switch
    {
        CharacterModels.Parts.Head => (Vector3.UnitY, 45f, 40f),
        CharacterModels.Parts.ArmLeft or CharacterModels.Parts.ArmRight => (-Vector3.UnitY, 110f, 45f),
        CharacterModels.Parts.LegLeft or CharacterModels.Parts.LegRight => (-Vector3.UnitY, 75f, 20f),
        _ => null,
    };

    /// <summary>The extent, in <paramref name="space"/>'s coordinates, of the drawn parts directly under <paramref name="limb"/>.</summary>
    private static Bounds? LocalExtent(Transform limb, Transform space)
    {
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        bool any = false;
        Matrix4x4 toSpace = space.worldToLocalMatrix;
        foreach (Transform part in limb.Children)
        {
            if (part.GetComponent<Platform.Rendering.MeshRenderer>()?.mesh is not { } mesh)
                continue;
            Bounds own = mesh.bounds;
            for (int corner = 0; corner < 8; corner++)
            {
                Vector3 local = own.center + (0.5f * new Vector3(
                    (corner & 1) == 0 ? -own.size.X : own.size.X,
                    (corner & 2) == 0 ? -own.size.Y : own.size.Y,
                    (corner & 4) == 0 ? -own.size.Z : own.size.Z));
                Vector3 p = Vector3.Transform(part.TransformPoint(local), toSpace);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                any = true;
            }
        }
        return any ? new Bounds((min + max) / 2f, max - min) : null;
    }
}
