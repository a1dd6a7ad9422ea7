using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.Content.Weapons;

/// <summary>
/// Parts for low-poly models built from primitives, in metres: boxes by size, and cylinders and cones by radius and
/// length lying along +z (the way a barrel points) unless stood up along +y.
/// </summary>
internal static class ModelKit
{
    private static readonly Quaternion AlongZ = VectorMath.Euler(90f, 0f, 0f);

    public static Material Paint(Color color, bool metal = false)
        => new(color) { name = metal ? "Metal" : "Paint" };

    /// <summary>A gold that reads as gold under any light: warm base with a little glow of its own.</summary>
    public static Material Gold(Color color) => new(color) { name = "Gold", emission = new Color(color.r * 0.25f, color.g * 0.2f, 0.02f) };

    public static Transform Node(Transform parent, string name, Vector3 position, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localRotation = rotation ?? Quaternion.Identity;
        return go.transform;
    }

    public static Transform Box(Transform parent, string name, Vector3 position, Vector3 size, Material material, Quaternion? rotation = null)
        => Part(parent, PrimitiveType.Cube, name, position, size, rotation ?? Quaternion.Identity, material);

    /// <summary>A cylinder of <paramref name="radius"/> and <paramref name="length"/> along the parent's +z, turned further by <paramref name="turn"/>.</summary>
    public static Transform Tube(Transform parent, string name, Vector3 position, float radius, float length, Material material, Quaternion? turn = null)
        => Part(parent, PrimitiveType.Cylinder, name, position, new Vector3(radius * 2f, length / 2f, radius * 2f), (turn ?? Quaternion.Identity) * AlongZ, material);

    /// <summary>A cylinder standing along the parent's +y.</summary>
    public static Transform Post(Transform parent, string name, Vector3 position, float radius, float length, Material material, Quaternion? turn = null)
        => Part(parent, PrimitiveType.Cylinder, name, position, new Vector3(radius * 2f, length / 2f, radius * 2f), turn ?? Quaternion.Identity, material);

    /// <summary>A cone whose tip points along the parent's +z.</summary>
    public static Transform Cone(Transform parent, string name, Vector3 position, float radius, float length, Material material)
        => Part(parent, PrimitiveType.Cone, name, position, new Vector3(radius * 2f, length, radius * 2f), AlongZ, material);

    public static Transform Ball(Transform parent, string name, Vector3 position, float diameter, Material material)
        => Part(parent, PrimitiveType.Sphere, name, position, new Vector3(diameter), Quaternion.Identity, material);

    private static Transform Part(Transform parent, PrimitiveType type, string name, Vector3 position, Vector3 scale, Quaternion rotation, Material material)
    {
        GameObject go = PrimitiveFactory.CreatePrimitive(type, material, name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localRotation = rotation;
        go.transform.localScale = scale;
        return go.transform;
    }

    /// <summary>A short burst of bright billboards, replayed on demand rather than on waking.</summary>
    public static ParticleSystem Burst(Transform parent, string name, Vector3 position, Color start, Color end, int count, float size, float speed, float lifetime, float coneAngle = 20f, bool additive = true)
    {
        Transform t = Node(parent, name, position);
        ParticleSystem ps = t.gameObject.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = lifetime;
        ps.emissionRate = 0f;
        ps.burstCount = count;
        ps.startColor = start;
        ps.endColor = end;
        ps.startSize = size;
        ps.endSizeMultiplier = 0.3f;
        ps.startSpeed = speed;
        ps.startLifetime = lifetime;
        ps.shape = ParticleShape.Cone;
        ps.shapeAngle = coneAngle;
        ps.shapeRadius = size * 0.3f;
        ps.additive = additive;
        ps.simulateInWorldSpace = false;
        ps.maxParticles = Math.Max(count, 1);
        return ps;
    }
}
