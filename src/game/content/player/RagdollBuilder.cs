using Spawnfield.Game.Player;
using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.Content.Player;

/// <summary>
/// A ragdoll template of primitive limbs, each a body of its own: the pose holds them while the ragdoll is placed,
/// and once let go they tumble down with physics.
/// </summary>
public static class RagdollBuilder
{
    public static GameObject Build(string name, Color clothes, Color skin)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        var cloth = new Material(clothes) { name = name + "Clothes" };
        var flesh = new Material(skin) { name = name + "Skin" };
        RagdollPose pose = root.AddComponent<RagdollPose>();

        // Limbs are spaced apart so that no two start in contact.
        Limb(root, pose, PrimitiveType.Cube, cloth, "Torso", new Vector3(0f, 1.15f, 0f), new Vector3(0.55f, 0.65f, 0.3f), 3f);
        Limb(root, pose, PrimitiveType.Sphere, flesh, "Head", new Vector3(0f, 1.72f, 0f), new Vector3(0.34f, 0.34f, 0.34f), 1f);
        Limb(root, pose, PrimitiveType.Cube, cloth, "ArmL", new Vector3(-0.45f, 1.15f, 0f), new Vector3(0.16f, 0.6f, 0.16f), 0.6f);
        Limb(root, pose, PrimitiveType.Cube, cloth, "ArmR", new Vector3(0.45f, 1.15f, 0f), new Vector3(0.16f, 0.6f, 0.16f), 0.6f);
        Limb(root, pose, PrimitiveType.Cube, cloth, "LegL", new Vector3(-0.15f, 0.38f, 0f), new Vector3(0.2f, 0.72f, 0.2f), 1f);
        Limb(root, pose, PrimitiveType.Cube, cloth, "LegR", new Vector3(0.15f, 0.38f, 0f), new Vector3(0.2f, 0.72f, 0.2f), 1f);

        Ragdoll_Controll control = root.AddComponent<Ragdoll_Controll>();
        control._Anim = pose;
        return root;
    }

    private static void Limb(GameObject root, RagdollPose pose, PrimitiveType type, Material material, string name, Vector3 at, Vector3 size, float mass)
    {
        GameObject limb = PrimitiveFactory.CreatePrimitive(type, material, name);
        limb.transform.SetParent(root.transform, false);
        limb.transform.localPosition = at;
        limb.transform.localScale = size;
        if (type == PrimitiveType.Sphere)
            limb.AddComponent<SphereCollider>();
        else
            limb.AddComponent<BoxCollider>();
        Rigidbody body = limb.AddComponent<Rigidbody>();
        body.mass = mass;
        body.isKinematic = true;
        pose.limbs.Add(body);
    }
}
