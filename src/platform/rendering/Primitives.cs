using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.Rendering;

/// <summary>Objects that show a primitive shape. Colliders are the physics layer's to add.</summary>
public static class PrimitiveFactory
{
    /// <summary>A new object named after the primitive, with a mesh renderer of it in a plain white material of its own.</summary>
    public static GameObject CreatePrimitive(PrimitiveType type, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Primitive(type);
        r.material = new Material(Color.White) { name = "Default" };
        return go;
    }

    /// <summary>Like <see cref="CreatePrimitive(PrimitiveType, string?)"/>, drawn with a shared material.</summary>
    public static GameObject CreatePrimitive(PrimitiveType type, Material sharedMaterial, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Primitive(type);
        r.sharedMaterial = sharedMaterial;
        return go;
    }
}
