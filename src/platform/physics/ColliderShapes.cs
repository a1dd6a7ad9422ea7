using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Spawnfield.Platform.Physics;

/// <summary>A Jitter shape that knows the collider it was built for, so hits and contacts lead back to components.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal static class ColliderShapes
{
    /// <summary>
    /// The collider a proxy of the tree belongs to, or null for a proxy of none. The sealed classes are tried
    /// first, triangles before all (a map's ground is thousands of them), since each is one type compare where
    /// the interface test walks the type's interfaces; queries and the pair filter ask this for every candidate.
    /// </summary>
    public static Collider? OwnerOf(object? proxy) => proxy switch
    {
        OwnedTriangle t => t.Owner,
        OwnedCapsule c => c.Owner,
        OwnedBox b => b.Owner,
        OwnedSphere s => s.Owner,
        OwnedTransformed x => x.Owner,
        IColliderShape other => other.Owner,
        _ => null,
    };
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

    /// <summary>The squared distance from the world segment <paramref name="a"/>-<paramref name="b"/> to this triangle.</summary>
    public float DistanceSquared(Vector3 a, Vector3 b)
    {
        Jitter2.Dynamics.RigidBody body = RigidBody;
        Quaternion inv = Quaternion.Conjugate(body.Orientation);
        Vector3 origin = body.Position;
        ref readonly TriangleMesh.Triangle t = ref Mesh.Indices[Index];
        return SegmentTriangle.DistanceSquared(Vector3.Transform(a - origin, inv), Vector3.Transform(b - origin, inv),
            Mesh.Vertices[t.IndexA], Mesh.Vertices[t.IndexB], Mesh.Vertices[t.IndexC]);
    }

    /// <summary>A sphere's sweep against this triangle, in world space (see <see cref="SegmentTriangle.SweepSphere"/>).</summary>
    public bool SweepSphere(Vector3 center, float radius, Vector3 direction, float maxDistance, out float distance, out Vector3 point, out Vector3 normal)
    {
        Jitter2.Dynamics.RigidBody body = RigidBody;
        Quaternion rot = body.Orientation;
        Quaternion inv = Quaternion.Conjugate(rot);
        Vector3 origin = body.Position;
        ref readonly TriangleMesh.Triangle t = ref Mesh.Indices[Index];
        bool hit = SegmentTriangle.SweepSphere(Vector3.Transform(center - origin, inv), radius, Vector3.Transform(direction, inv), maxDistance,
            Mesh.Vertices[t.IndexA], Mesh.Vertices[t.IndexB], Mesh.Vertices[t.IndexC], out distance, out point, out normal);
        point = origin + Vector3.Transform(point, rot);
        normal = Vector3.Transform(normal, rot);
        return hit;
    }

    /// <summary>
    /// Two-sided, with a small tolerance at the edges: Jitter's own test lets a ray slip through the shared edge
    /// of two triangles, which on a grid of ground is a common place to aim at.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = float.MaxValue;
        ref readonly TriangleMesh.Triangle t = ref Mesh.Indices[Index];
        Vector3 a = Mesh.Vertices[t.IndexA], b = Mesh.Vertices[t.IndexB], c = Mesh.Vertices[t.IndexC];
        Vector3 o = origin, d = direction;
        Vector3 e1 = b - a, e2 = c - a;
        Vector3 p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f)
            return false;
        float inv = 1f / det;
        Vector3 s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        const float tolerance = 1e-5f;
        if (u < -tolerance || u > 1f + tolerance)
            return false;
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < -tolerance || u + v > 1f + tolerance)
            return false;
        float hit = Vector3.Dot(e2, q) * inv;
        if (hit < 0f)
            return false;
        Vector3 n = Vector3.Normalize(Vector3.Cross(e1, e2));
        if (Vector3.Dot(n, d) > 0f)
            n = -n;
        normal = n;
        lambda = hit;
        return true;
    }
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
