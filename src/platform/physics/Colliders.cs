/*
 * Turns box, sphere, capsule, triangle mesh and height grid components into Jitter shapes and
 * world bounds. BuildShapes receives the body's pose, records the offset, rotation and scale it
 * built with, and appends shapes that lead back to this collider; ComputeBounds works separately,
 * straight from the transform. The box, sphere and capsule setters hand their backing field to
 * Reshape, while SetMesh stores new arrays and then calls Invalidate. A height field has no shape
 * code of its own: it generates vertices and indices and passes them to SetMesh.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set => Reshape(ref _center, value);
    }

    public Vector3 size
    {
        get => _size;
        set => Reshape(ref _size, value);
    }

    internal override Vector3 LocalCenter => _center;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPosition, Quaternion bodyRotation)
    {
        RelativePose(_center, bodyPosition, bodyRotation, out Vector3 offset, out Quaternion rotation, out Vector3 scale);
        // A negative size counts as its absolute value, and each side is kept at 0.001 or more so
        // a flat box still has volume: size (2, 0, 2) at scale 1 builds (2, 0.001, 2).
        Vector3 s = Vector3.Max(Vector3.Abs(_size) * scale, new Vector3(1e-3f));
        builtOffset = offset;
        builtRotation = rotation;
        builtScale = scale;
        // A box that sits exactly on the body needs no wrapper and carries its owner itself.
        // Otherwise the plain BoxShape goes inside an OwnedTransformed, which carries the owner
        // instead, so OwnerOf finds this collider either way.
        into.Add(ShapeFactory.IsIdentity(offset, rotation) ? new OwnedBox(this, s) : ShapeFactory.Place(this, new BoxShape(s), offset, rotation));
    }

    internal override Bounds ComputeBounds() => TransformedBox(transform, _center, _size);

    /// <summary>
    /// Gives the world-axis box around a rotated and scaled local box without transforming eight
    /// corners: each world half extent sums the local half extents weighted by the absolute matrix
    /// entries feeding that axis. Size (2, 4, 2) turned 90 degrees about z has half extents (1, 2,
    /// 1), which become (2, 1, 1), so the bounds measure (4, 2, 2). CapsuleCollider uses this too.
    /// </summary>
    internal static Bounds TransformedBox(Transform t, Vector3 center, Vector3 size)
    {
        Matrix4x4 m = t.localToWorldMatrix;
        Vector3 c = Vector3.Transform(center, m);
        Vector3 h = size * 0.5f;
        Vector3 e = new(
            (MathF.Abs(m.M11) * h.X) + (MathF.Abs(m.M21) * h.Y) + (MathF.Abs(m.M31) * h.Z),
            (MathF.Abs(m.M12) * h.X) + (MathF.Abs(m.M22) * h.Y) + (MathF.Abs(m.M32) * h.Z),
            (MathF.Abs(m.M13) * h.X) + (MathF.Abs(m.M23) * h.Y) + (MathF.Abs(m.M33) * h.Z));
        return new Bounds(c, e * 2f);
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        // The fields are written directly, so copying does not pass through Reshape as the setters
        // do. A source of another type leaves center and size as they were.
        if (source is BoxCollider b)
        {
            _center = b._center;
            _size = b._size;
        }
    }
}

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; scaled by the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        set => Reshape(ref _center, value);
    }

    public float radius
    {
        get => _radius;
        set => Reshape(ref _radius, value);
    }

    internal override Vector3 LocalCenter => _center;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPosition, Quaternion bodyRotation)
    {
        RelativePose(_center, bodyPosition, bodyRotation, out Vector3 offset, out Quaternion rotation, out Vector3 scale);
        // A sphere cannot stretch into an ellipsoid, so one factor serves all axes: radius 0.5 at
        // scale (1, 3, 2) becomes 1.5.
        float r = MathF.Max(MathF.Abs(_radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), 1e-3f);
        builtOffset = offset;
        builtRotation = rotation;
        builtScale = scale;
        // Only the offset decides whether a wrapper is needed, and the wrapper gets no rotation,
        // because a turned sphere is the same sphere.
        into.Add(offset.LengthSquared() < 1e-10f ? new OwnedSphere(this, r) : ShapeFactory.Place(this, new SphereShape(r), offset, Quaternion.Identity));
    }

    internal override Bounds ComputeBounds()
    {
        Vector3 s = Vector3.Abs(transform.lossyScale);
        float r = _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return new Bounds(transform.TransformPoint(_center), new Vector3(r * 2f));
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        if (source is SphereCollider c)
        {
            _center = c._center;
            _radius = c._radius;
        }
    }
}

/// <summary>
/// A capsule of total <see cref="height"/> (hemispheres included) along <see cref="direction"/> (0 x, 1 y, 2 z)
/// around <see cref="center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 center
    {
        get => _center;
        set => Reshape(ref _center, value);
    }

    public float radius
    {
        get => _radius;
        set => Reshape(ref _radius, value);
    }

    public float height
    {
        get => _height;
        set => Reshape(ref _height, value);
    }

    public int direction
    {
        get => _direction;
        // Out-of-range values snap to the nearest axis, so 5 becomes 2 (z) and -1 becomes 0 (x).
        // The switches below can then treat their default case as y.
        set => Reshape(ref _direction, Math.Clamp(value, 0, 2));
    }

    internal override Vector3 LocalCenter => _center;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPosition, Quaternion bodyRotation)
    {
        RelativePose(_center, bodyPosition, bodyRotation, out Vector3 offset, out Quaternion rotation, out Vector3 scale);
        (float r, float length) = Dimensions(scale);
        builtOffset = offset;
        builtRotation = rotation;
        builtScale = scale;
        // Jitter's capsule runs along y; turn it onto the chosen axis.
        Quaternion axis = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // The right-hand factor applies first: the capsule is laid onto its axis, then turned with
        // the collider. Swapping the factors would turn the collider's rotation by the axis change
        // instead.
        Quaternion full = rotation * axis;
        into.Add(ShapeFactory.IsIdentity(offset, full) ? new OwnedCapsule(this, r, length) : ShapeFactory.Place(this, new CapsuleShape(r, length), offset, full));
    }

    /// <summary>
    /// Returns the scaled radius and the length of the straight part between the hemispheres, which
    /// is what CapsuleShape takes. Height follows the scale along the axis, radius the larger of
    /// the other two. With radius 0.5, height 2 along y and scale (1, 2, 3), the radius is 1.5, the
    /// full height 4 and the length 1.
    /// </summary>
    private (float radius, float length) Dimensions(Vector3 scale)
    {
        float along = _direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        float across = _direction switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            2 => MathF.Max(scale.X, scale.Y),
            _ => MathF.Max(scale.X, scale.Z),
        };
        float r = MathF.Max(MathF.Abs(_radius) * across, 1e-3f);
        // The height is raised to at least two radii so the length cannot go negative; a capsule
        // that is too short becomes a sphere of length 0.
        float h = MathF.Max(MathF.Abs(_height) * along, 2f * r);
        return (r, h - (2f * r));
    }

    internal override Bounds ComputeBounds()
    {
        (float r, float length) = Dimensions(Vector3.Abs(transform.lossyScale));
        Vector3 size = new(r * 2f);
        float full = length + (2f * r);
        switch (_direction)
        {
            case 0: size.X = full; break;
            case 2: size.Z = full; break;
            default: size.Y = full; break;
        }
        Vector3 s = Vector3.Abs(transform.lossyScale);
        // The size already includes the world scale, and TransformedBox applies it again through
        // the matrix, so it is divided out first. At scale 2 the default capsule measures (2, 4,
        // 2), is passed as (1, 2, 1) and comes back as (2, 4, 2). The 1e-6 floor prevents division
        // by zero on a flattened axis.
        return BoxCollider.TransformedBox(transform, _center, new Vector3(size.X / MathF.Max(s.X, 1e-6f), size.Y / MathF.Max(s.Y, 1e-6f), size.Z / MathF.Max(s.Z, 1e-6f)));
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        if (source is CapsuleCollider c)
        {
            _center = c._center;
            _radius = c._radius;
            _height = c._height;
            _direction = c._direction;
        }
    }
}

/// <summary>A static triangle mesh in the object's local space (scaled by its world scale). It never moves with a rigid body.</summary>
public class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    internal override bool CanAttachToRigidbody => false;

    public IReadOnlyList<Vector3> vertices => _vertices;

    public IReadOnlyList<int> triangles => _indices;

    /// <summary>Sets the mesh: vertices and three indices per triangle. Degenerate triangles are dropped.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        _vertices = [.. vertices];
        // One or two trailing indices that form no whole triangle are cut off, so 7 indices become
        // 6. Both branches make a copy, so later edits to the caller's arrays do not reach the
        // collider.
        _indices = indices.Length % 3 == 0 ? [.. indices] : indices[..(indices.Length - (indices.Length % 3))];
        Invalidate();
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPosition, Quaternion bodyRotation)
    {
        builtScale = Vector3.Abs(transform.lossyScale);
        // The body pose is not used here: vertices are only scaled and stay in the object's own
        // axes. OwnedTriangle applies the body's position and orientation when it is queried.
        builtOffset = Vector3.Zero;
        builtRotation = Quaternion.Identity;
        if (_vertices.Length < 3 || _indices.Length < 3)
            return;
        // The sign is kept here, unlike in builtScale, so a negative scale mirrors the mesh.
        Vector3 scale = transform.lossyScale;
        var scaled = new Vector3[_vertices.Length];
        for (int i = 0; i < scaled.Length; i++)
            scaled[i] = _vertices[i] * scale;
        var valid = new List<int>(_indices.Length);
        for (int i = 0; i + 2 < _indices.Length; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            // The unsigned cast makes a negative index huge, so one comparison rejects both ends
            // of the range. A bad index drops its triangle only.
            if ((uint)a >= (uint)scaled.Length || (uint)b >= (uint)scaled.Length || (uint)c >= (uint)scaled.Length)
                continue;
            // The cross product's length is twice the triangle's area, so this drops areas under
            // about 5e-7. It tests scaled vertices, which also catches triangles flattened by the
            // scale.
            if (Vector3.Cross(scaled[b] - scaled[a], scaled[c] - scaled[a]).LengthSquared() < 1e-12f)
                continue;
            valid.Add(a);
            valid.Add(b);
            valid.Add(c);
        }
        if (valid.Count == 0)
            return;
        TriangleMesh mesh = TriangleMesh.Create<Vector3>(scaled, valid.ToArray(), ignoreDegenerated: true);
        // The count comes from the built mesh, since Create is told to ignore degenerate triangles
        // too and may keep fewer than it was given. The shapes share this one mesh and differ by
        // index.
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++)
            into.Add(new OwnedTriangle(this, mesh, i));
    }

    internal override Bounds ComputeBounds()
    {
        if (_vertices.Length == 0)
            return new Bounds(transform.position, Vector3.Zero);
        // Starts from the first vertex, not from an empty box at the origin, which would stretch
        // the bounds to include the origin.
        var b = new Bounds(transform.TransformPoint(_vertices[0]), Vector3.Zero);
        foreach (Vector3 v in _vertices)
            b.Encapsulate(transform.TransformPoint(v));
        return b;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        if (source is MeshCollider m)
        {
            // The arrays are shared with the source, not copied. That works because SetMesh
            // replaces them and does not write into them; keep it so.
            _vertices = m._vertices;
            _indices = m._indices;
        }
    }
}

/// <summary>
/// Terrain as a grid of heights: <c>heights[x, z]</c> at <see cref="cellSize"/> spacing from the object's origin,
/// triangulated into a static mesh.
/// </summary>
public sealed class HeightFieldCollider : MeshCollider
{
    private float[,] _heights = new float[0, 0];

    public float cellSize { get; private set; } = 1f;

    /// <summary>
    /// This is the stored array itself. Writing to it does not rebuild the triangles; pass changed
    /// heights to SetHeights.
    /// </summary>
    public float[,] heights => _heights;

    public void SetHeights(float[,] heights, float cell)
    {
        ArgumentNullException.ThrowIfNull(heights);
        _heights = (float[,])heights.Clone();
        // Zero, negative and NaN spacings all fail the comparison and fall back to 1.
        cellSize = cell > 0f ? cell : 1f;
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        if (nx < 2 || nz < 2)
        {
            // Fewer than two samples either way encloses no cell, so any earlier mesh is cleared.
            SetMesh([], []);
            return;
        }
        var verts = new Vector3[nx * nz];
        for (int x = 0; x < nx; x++)
        {
            for (int z = 0; z < nz; z++)
                verts[(x * nz) + z] = new Vector3(x * cellSize, heights[x, z], z * cellSize);
        }
        var idx = new int[(nx - 1) * (nz - 1) * 6];
        int k = 0;
        for (int x = 0; x < nx - 1; x++)
        {
            for (int z = 0; z < nz - 1; z++)
            {
                // Vertices are stored z-first, so a step in z adds 1 and a step in x adds nz. With
                // nz = 3, the cell at x 1, z 0 has corners 3, 4, 6 and 7, giving triangles 3-4-6
                // and 4-7-6. They share the diagonal b-c, and on flat ground both wind so that
                // their normal points up; keep the order.
                int a = (x * nz) + z, b = a + 1, c = a + nz, d = c + 1;
                idx[k++] = a;
                idx[k++] = b;
                idx[k++] = c;
                idx[k++] = b;
                idx[k++] = d;
                idx[k++] = c;
            }
        }
        SetMesh(verts, idx);
    }
}
