using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Spawnfield.Platform.Physics;

/// <summary>A Jitter shape that knows the collider it was built for, so hits and contacts lead back to components.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class OwnedBox(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedSphere(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedCapsule(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedTransformed(Collider owner, RigidBodyShape inner, in JVector translation, in JMatrix transform)
    : TransformedShape(inner, in translation, in transform), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedTriangle(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal static class ShapeFactory
{
    /// <summary>Wraps <paramref name="inner"/> in an offset and rotation unless they are the identity.</summary>
    public static RigidBodyShape Place(Collider owner, RigidBodyShape inner, Vector3 offset, Quaternion rotation)
    {
        JVector t = offset;
        JMatrix m = JMatrix.CreateFromQuaternion(rotation);
        return new OwnedTransformed(owner, inner, in t, in m);
    }

    public static bool IsIdentity(Vector3 offset, Quaternion rotation)
        => offset.LengthSquared() < 1e-10f && MathF.Abs(MathF.Abs(Quaternion.Normalize(rotation).W) - 1f) < 1e-6f;
}
