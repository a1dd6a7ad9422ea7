using Spawnfield.Game.Content.Models;
using Spawnfield.Game.Player;
using Spawnfield.Game.Progress;
using Spawnfield.Game.World;
using Spawnfield.Platform.Pooling;

namespace Spawnfield.Game.Content.Characters;

/// <summary>
/// The scene's "Ragdoll" pool: for every ally, monster and meme a template named after it + "_Ragdoll", and for
/// every player character "H_" + its name + "_Ragdoll". A ragdoll is the figure cut into a few limbs (head, torso,
/// arms, legs), each a box body of its own; they hold together while posed and fall apart when let go.
/// </summary>
public static class RagdollPoolBuilder
{
    /// <summary>Limbs lie on a layer of their own that does not collide with itself, so they tumble without jamming.</summary>
    public const int RAGDOLL_LAYER = 11;

    public const string RAGDOLL_LAYER_NAME = "Ragdoll";

    public static SpawnPool Build() => Build(GameContent.Catalogues?.Bullets ?? new BulletData(), GameContent.Catalogues?.Characters);

    public static SpawnPool Build(BulletData bullets, PlayerCharacterData? players)
    {
        LayerMask.SetLayerName(RAGDOLL_LAYER, RAGDOLL_LAYER_NAME);
        Physics.IgnoreLayerCollision(RAGDOLL_LAYER, RAGDOLL_LAYER);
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

    /// <summary>An inactive ragdoll of <paramref name="look"/>.</summary>
    public static GameObject Template(string name, Look look)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        GameObject model = CharacterModels.Build(look, root.transform);
        RagdollPose pose = root.AddComponent<RagdollPose>();
        float scale = model.transform.localScale.Y;

        // Cut the figure at its joints: each limb becomes a direct child of the root with its own body.
        var cuts = new List<Transform>();
        foreach (string joint in new[]
        {
            CharacterModels.Parts.Head, CharacterModels.Parts.ArmLeft, CharacterModels.Parts.ArmRight,
            CharacterModels.Parts.LegLeft, CharacterModels.Parts.LegRight, CharacterModels.Parts.Spine,
        })
        {
            if (FindDeep(model.transform, joint) is { } t)
                cuts.Add(t);
        }
        foreach (Transform t in cuts)
            t.SetParent(root.transform, true);
        // Whatever stays (hips, pedestal, bowl) is the last limb.
        cuts.Add(model.transform);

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
            body.mass = MathF.Max(1f, 20f * b.size.X * b.size.Y * b.size.Z * scale * scale * scale);
            body.drag = 0.1f;
            body.angularDrag = 0.5f;
            body.isKinematic = true;
            pose.limbs.Add(body);
            pose.restPositions.Add(limb.localPosition);
            pose.restRotations.Add(limb.localRotation);
        }

        Ragdoll_Controll control = root.AddComponent<Ragdoll_Controll>();
        control._Anim = pose;
        return root;
    }

    private static Transform? FindDeep(Transform root, string name)
    {
        foreach (Transform child in root.Children)
        {
            if (child.name == name)
                return child;
            if (FindDeep(child, name) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>The extent, in <paramref name="space"/>'s coordinates, of the unit-cube parts directly under <paramref name="limb"/>.</summary>
    private static Bounds? LocalExtent(Transform limb, Transform space)
    {
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        bool any = false;
        Matrix4x4 toSpace = space.worldToLocalMatrix;
        foreach (Transform part in limb.Children)
        {
            if (part.GetComponent<Platform.Rendering.MeshRenderer>() is null)
                continue;
            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f, (corner & 4) == 0 ? -0.5f : 0.5f);
                Vector3 p = Vector3.Transform(part.TransformPoint(local), toSpace);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                any = true;
            }
        }
        return any ? new Bounds((min + max) / 2f, max - min) : null;
    }
}
