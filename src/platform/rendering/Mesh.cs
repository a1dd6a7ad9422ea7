using System.Numerics;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.Rendering;

public enum PrimitiveType
{
    Sphere,
    Capsule,
    Cylinder,
    Cube,
    Plane,
    Quad,
    Cone,
    Box = Cube,
}

/// <summary>
/// Triangle geometry in the game's left-handed space. A triangle (a, b, c) faces the side of
/// cross(b - a, c - a): clockwise seen from the front. Assigning an array bumps <see cref="version"/>; after
/// writing into an array in place call <see cref="MarkModified"/>, so a host uploads the change.
/// </summary>
public sealed class Mesh
{
    private static readonly Dictionary<PrimitiveType, Mesh> s_primitives = [];
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];

    public Mesh()
    {
    }

    public Mesh(string name) => this.name = name;

    public string name { get; set; } = "Mesh";

    public Vector3[] vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            RecalculateBounds();
            MarkModified();
        }
    }

    public Vector3[] normals
    {
        get => _normals;
        set
        {
            _normals = value ?? [];
            MarkModified();
        }
    }

    public Vector2[] uv
    {
        get => _uv;
        set
        {
            _uv = value ?? [];
            MarkModified();
        }
    }

    /// <summary>Per-vertex colours, multiplied with the material's colour; empty means white.</summary>
    public Color[] colors
    {
        get => _colors;
        set
        {
            _colors = value ?? [];
            MarkModified();
        }
    }

    /// <summary>Vertex indices, three per triangle. Indices out of range make the host skip the mesh.</summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            _triangles = value ?? [];
            MarkModified();
        }
    }

    public int vertexCount => _vertices.Length;

    public Bounds bounds { get; set; }

    /// <summary>Increases on every change; the host re-uploads a mesh whose version moved.</summary>
    public int version { get; private set; }

    /// <summary>Whether the arrays agree: normals, uvs and colours empty or one per vertex, indices whole triangles in range.</summary>
    public bool IsValid
    {
        get
        {
            int n = _vertices.Length;
            if (n == 0 || _triangles.Length == 0 || _triangles.Length % 3 != 0)
                return false;
            if ((_normals.Length != 0 && _normals.Length != n) || (_uv.Length != 0 && _uv.Length != n) || (_colors.Length != 0 && _colors.Length != n))
                return false;
            foreach (int i in _triangles)
            {
                if ((uint)i >= (uint)n)
                    return false;
            }
            return true;
        }
    }

    public void MarkModified() => version++;

    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        _triangles = [];
        bounds = default;
        MarkModified();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        Vector3 lo = _vertices[0], hi = _vertices[0];
        foreach (Vector3 v in _vertices)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of its triangles' facing directions.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length)
                continue;
            Vector3 face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].NormalizedOrZero();
        normals = n;
    }

    /// <summary>The shared mesh of a primitive, built once. Its size follows the usual conventions: a unit cube,
    /// a sphere of diameter 1, a capsule and a cylinder 2 high and 1 across, a cone 1 high, a 10 by 10 plane facing
    /// up, a unit quad facing -z. Treat it as read-only: every renderer of that primitive shares it.</summary>
    public static Mesh Primitive(PrimitiveType type)
    {
        lock (s_primitives)
        {
            if (!s_primitives.TryGetValue(type, out Mesh? mesh))
                s_primitives[type] = mesh = PrimitiveMeshes.Build(type);
            return mesh;
        }
    }
}

/// <summary>Builds the primitive meshes; every triangle is turned to face along its vertices' normals.</summary>
internal static class PrimitiveMeshes
{
    private const int Slices = 24;

    public static Mesh Build(PrimitiveType type)
    {
        var b = new Builder();
        switch (type)
        {
            case PrimitiveType.Cube:
                Box(b);
                break;
            case PrimitiveType.Plane:
                b.Quad(Vector3.Zero, new Vector3(5, 0, 0), new Vector3(0, 0, 5), VectorMath.Up);
                break;
            case PrimitiveType.Quad:
                b.Quad(Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), VectorMath.Back);
                break;
            case PrimitiveType.Sphere:
                b.Lathe(Arc(0.5f, 0f, -90f, 90f, 12));
                break;
            case PrimitiveType.Capsule:
                {
                    var profile = Arc(0.5f, -0.5f, -90f, 0f, 6);
                    profile.AddRange(Arc(0.5f, 0.5f, 0f, 90f, 6));
                    b.Lathe(profile);
                    break;
                }
            case PrimitiveType.Cylinder:
                b.Lathe([(0.5f, -1f, new Vector2(1, 0)), (0.5f, 1f, new Vector2(1, 0))]);
                b.Disc(1f, 0.5f, VectorMath.Up);
                b.Disc(-1f, 0.5f, VectorMath.Down);
                break;
            case PrimitiveType.Cone:
                {
                    // The slanted side's normal: perpendicular to the line from the rim (0.5, -0.5) to the tip (0, 0.5).
                    Vector2 n = Vector2.Normalize(new Vector2(1f, 0.5f));
                    b.Lathe([(0.5f, -0.5f, n), (0f, 0.5f, n)]);
                    b.Disc(-0.5f, 0.5f, VectorMath.Down);
                    break;
                }
        }
        return b.ToMesh(type.ToString());
    }

    private static void Box(Builder b)
    {
        b.Quad(new Vector3(0.5f, 0, 0), new Vector3(0, 0, 0.5f), new Vector3(0, 0.5f, 0), VectorMath.Right);
        b.Quad(new Vector3(-0.5f, 0, 0), new Vector3(0, 0, -0.5f), new Vector3(0, 0.5f, 0), VectorMath.Left);
        b.Quad(new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0, 0), new Vector3(0, 0, 0.5f), VectorMath.Up);
        b.Quad(new Vector3(0, -0.5f, 0), new Vector3(0.5f, 0, 0), new Vector3(0, 0, -0.5f), VectorMath.Down);
        b.Quad(new Vector3(0, 0, 0.5f), new Vector3(-0.5f, 0, 0), new Vector3(0, 0.5f, 0), VectorMath.Forward);
        b.Quad(new Vector3(0, 0, -0.5f), new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), VectorMath.Back);
    }

    /// <summary>Profile points (radius, height, normal in the radius-height plane) along a circular arc.</summary>
    private static List<(float r, float y, Vector2 n)> Arc(float radius, float centreY, float fromDeg, float toDeg, int steps)
    {
        var list = new List<(float, float, Vector2)>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + ((toDeg - fromDeg) * i / steps)) * Mathf.Deg2Rad;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            list.Add((MathF.Max(0f, radius * n.X), centreY + (radius * n.Y), n));
        }
        return list;
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _v = [];
        private readonly List<Vector3> _n = [];
        private readonly List<Vector2> _uv = [];
        private readonly List<int> _t = [];

        private int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p);
            _n.Add(n);
            _uv.Add(uv);
            return _v.Count - 1;
        }

        /// <summary>A triangle, turned to face along the sum of its normals; degenerate ones are dropped.</summary>
        private void Tri(int a, int b, int c)
        {
            Vector3 face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (face.LengthSquared() < 1e-12f)
                return;
            if (Vector3.Dot(face, _n[a] + _n[b] + _n[c]) < 0f)
                (b, c) = (c, b);
            _t.Add(a);
            _t.Add(b);
            _t.Add(c);
        }

        public void Quad(Vector3 centre, Vector3 halfU, Vector3 halfV, Vector3 normal)
        {
            int a = Add(centre - halfU - halfV, normal, new Vector2(0, 0));
            int b = Add(centre + halfU - halfV, normal, new Vector2(1, 0));
            int c = Add(centre - halfU + halfV, normal, new Vector2(0, 1));
            int d = Add(centre + halfU + halfV, normal, new Vector2(1, 1));
            Tri(a, d, b);
            Tri(d, a, c);
        }

        /// <summary>A surface of revolution about y from a bottom-to-top profile.</summary>
        public void Lathe(IReadOnlyList<(float r, float y, Vector2 n)> profile)
        {
            int first = _v.Count;
            for (int row = 0; row < profile.Count; row++)
            {
                (float r, float y, Vector2 pn) = profile[row];
                for (int s = 0; s <= Slices; s++)
                {
                    float a = MathF.Tau * s / Slices;
                    float cx = MathF.Cos(a), sz = MathF.Sin(a);
                    Add(new Vector3(r * cx, y, r * sz), Vector3.Normalize(new Vector3(pn.X * cx, pn.Y, pn.X * sz)), new Vector2((float)s / Slices, (float)row / (profile.Count - 1)));
                }
            }
            int stride = Slices + 1;
            for (int row = 0; row + 1 < profile.Count; row++)
            {
                for (int s = 0; s < Slices; s++)
                {
                    int i0 = first + (row * stride) + s, i1 = i0 + 1, j0 = i0 + stride, j1 = j0 + 1;
                    Tri(i0, j0, j1);
                    Tri(i0, j1, i1);
                }
            }
        }

        public void Disc(float y, float radius, Vector3 normal)
        {
            int centre = Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
            int first = _v.Count;
            for (int s = 0; s <= Slices; s++)
            {
                float a = MathF.Tau * s / Slices;
                Add(new Vector3(radius * MathF.Cos(a), y, radius * MathF.Sin(a)), normal, new Vector2(0.5f + (0.5f * MathF.Cos(a)), 0.5f + (0.5f * MathF.Sin(a))));
            }
            for (int s = 0; s < Slices; s++)
                Tri(centre, first + s, first + s + 1);
        }

        public Mesh ToMesh(string name) => new(name)
        {
            vertices = [.. _v],
            normals = [.. _n],
            uv = [.. _uv],
            triangles = [.. _t],
        };
    }
}
