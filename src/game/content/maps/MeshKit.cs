using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.Content.Maps;

/// <summary>
/// Gathers flat-shaded, vertex-coloured shapes into one mesh, so a whole model (or a whole district of a map)
/// is one renderer and one draw. Shapes are placed through <see cref="Place(Matrix4x4)"/>, a transform applied to what is
/// added after it. Triangles face along their outward normals (the engine's clockwise-from-the-front rule).
/// </summary>
public sealed class MeshKit
{
    private readonly List<Vector3> _v = [];
    private readonly List<Vector3> _n = [];
    private readonly List<Color> _c = [];
    private readonly List<int> _t = [];
    private Matrix4x4 _m = Matrix4x4.Identity;

    public int TriangleCount => _t.Count / 3;

    /// <summary>Applies <paramref name="placement"/> to every shape added until the next call.</summary>
    public MeshKit Place(Matrix4x4 placement)
    {
        _m = placement;
        return this;
    }

    /// <summary>Places by a position, a yaw in degrees and a uniform scale.</summary>
    public MeshKit Place(Vector3 position, float yawDegrees = 0f, float scale = 1f)
        => Place(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(VectorMath.Euler(0f, yawDegrees, 0f)) * Matrix4x4.CreateTranslation(position));

    public MeshKit Unplaced() => Place(Matrix4x4.Identity);

    /// <summary>A box of <paramref name="size"/> around <paramref name="center"/>.</summary>
    public MeshKit Box(Vector3 center, Vector3 size, Color color)
    {
        Vector3 h = size * 0.5f;
        Face(center + new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), VectorMath.Right, color);
        Face(center - new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), VectorMath.Left, color);
        Face(center + new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), VectorMath.Up, color);
        Face(center - new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), VectorMath.Down, color);
        Face(center + new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), VectorMath.Forward, color);
        Face(center - new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), VectorMath.Back, color);
        return this;
    }

    /// <summary>A box standing on <paramref name="bottom"/>.</summary>
    public MeshKit Block(Vector3 bottom, Vector3 size, Color color) => Box(bottom + new Vector3(0, size.Y * 0.5f, 0), size, color);

    /// <summary>A wedge on <paramref name="bottom"/>: full height at +z, down to nothing at -z.</summary>
    public MeshKit Wedge(Vector3 bottom, Vector3 size, Color color)
    {
        Vector3 h = new(size.X * 0.5f, size.Y, size.Z * 0.5f);
        Vector3 b0 = bottom + new Vector3(-h.X, 0, -h.Z), b1 = bottom + new Vector3(h.X, 0, -h.Z);
        Vector3 b2 = bottom + new Vector3(-h.X, 0, h.Z), b3 = bottom + new Vector3(h.X, 0, h.Z);
        Vector3 t2 = b2 + new Vector3(0, h.Y, 0), t3 = b3 + new Vector3(0, h.Y, 0);
        Vector3 slope = Vector3.Normalize(new Vector3(0, size.Z, -size.Y));
        Quad(b0, b1, t3, t2, slope, color);
        Quad(b2, b3, t3, t2, VectorMath.Forward, color);
        Quad(b0, b1, b3, b2, VectorMath.Down, color);
        Tri(b0, b2, t2, VectorMath.Left, color);
        Tri(b1, b3, t3, VectorMath.Right, color);
        return this;
    }

    /// <summary>An upright prism of <paramref name="sides"/> sides standing on <paramref name="bottom"/>; few sides keep it low-poly.</summary>
    public MeshKit Cylinder(Vector3 bottom, float radius, float height, Color color, int sides = 8, float topRadius = -1f, bool caps = true)
    {
        float rTop = topRadius < 0f ? radius : topRadius;
        Vector3 top = bottom + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            Vector3 d0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            Vector3 side = Vector3.Normalize(d0 + d1);
            Vector3 slantNormal = Vector3.Normalize((side * MathF.Abs(height)) + new Vector3(0, MathF.Sign(height) * (radius - rTop), 0));
            if (rTop > 1e-4f)
                Quad(bottom + (d0 * radius), bottom + (d1 * radius), top + (d1 * rTop), top + (d0 * rTop), slantNormal, color);
            else
                Tri(bottom + (d0 * radius), bottom + (d1 * radius), top, slantNormal, color);
            if (!caps)
                continue;
            Tri(bottom, bottom + (d0 * radius), bottom + (d1 * radius), VectorMath.Down, color);
            if (rTop > 1e-4f)
                Tri(top, top + (d0 * rTop), top + (d1 * rTop), VectorMath.Up, color);
        }
        return this;
    }

    public MeshKit Cone(Vector3 bottom, float radius, float height, Color color, int sides = 8)
        => Cylinder(bottom, radius, height, color, sides, 0f);

    /// <summary>A low-poly ball: a prism capped by two cones, which reads as round at a distance.</summary>
    public MeshKit Ball(Vector3 center, float radius, Color color, int sides = 8)
    {
        float band = radius * 0.42f;
        Cylinder(center - new Vector3(0, band, 0), radius, 2f * band, color, sides, caps: false);
        Cylinder(center + new Vector3(0, band, 0), radius, radius - band, color, sides, 0f, caps: false);
        Cylinder(center - new Vector3(0, band, 0), radius, -(radius - band), color, sides, 0f, caps: false);
        return this;
    }

    /// <summary>A prism from <paramref name="from"/> to <paramref name="to"/> (barrels, handles, pipes).</summary>
    public MeshKit Rod(Vector3 from, Vector3 to, float radius, Color color, int sides = 8, float toRadius = -1f)
    {
        Vector3 d = to - from;
        float length = d.Length();
        if (length < 1e-5f)
            return this;
        d /= length;
        Vector3 axis = Vector3.Cross(VectorMath.Up, d);
        float dot = Math.Clamp(Vector3.Dot(VectorMath.Up, d), -1f, 1f);
        Quaternion q = axis.LengthSquared() < 1e-10f
            ? (dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(VectorMath.Right, MathF.PI))
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
        Matrix4x4 outer = _m;
        _m = Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(from) * outer;
        Cylinder(Vector3.Zero, radius, length, color, sides, toRadius);
        _m = outer;
        return this;
    }

    /// <summary>A box turned by Euler angles in degrees about its own centre.</summary>
    public MeshKit TurnedBox(Vector3 center, Vector3 size, Vector3 eulerDegrees, Color color)
    {
        Matrix4x4 outer = _m;
        _m = Matrix4x4.CreateFromQuaternion(VectorMath.Euler(eulerDegrees)) * Matrix4x4.CreateTranslation(center) * outer;
        Box(Vector3.Zero, size, color);
        _m = outer;
        return this;
    }

    /// <summary>A four-cornered face whose corners go round in either order; it is turned to face <paramref name="normal"/>.</summary>
    public MeshKit Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        int i0 = Add(a, normal, color), i1 = Add(b, normal, color), i2 = Add(c, normal, color), i3 = Add(d, normal, color);
        Tri(i0, i1, i2);
        Tri(i0, i2, i3);
        return this;
    }

    public MeshKit Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color color)
    {
        Tri(Add(a, normal, color), Add(b, normal, color), Add(c, normal, color));
        return this;
    }

    /// <summary>A grid of heights (<c>heights[x, z]</c> at <paramref name="cell"/> spacing from <paramref name="origin"/>), coloured per vertex.</summary>
    public MeshKit Terrain(Vector3 origin, float[,] heights, float cell, Func<Vector3, Vector3, Color> colour)
    {
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        for (int x = 0; x + 1 < nx; x++)
        {
            for (int z = 0; z + 1 < nz; z++)
            {
                Vector3 p00 = origin + new Vector3(x * cell, heights[x, z], z * cell);
                Vector3 p10 = origin + new Vector3((x + 1) * cell, heights[x + 1, z], z * cell);
                Vector3 p01 = origin + new Vector3(x * cell, heights[x, z + 1], (z + 1) * cell);
                Vector3 p11 = origin + new Vector3((x + 1) * cell, heights[x + 1, z + 1], (z + 1) * cell);
                TerrainTri(p00, p01, p10, colour);
                TerrainTri(p01, p11, p10, colour);
            }
        }
        return this;
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            vertices = [.. _v],
            normals = [.. _n],
            colors = [.. _c],
            triangles = [.. _t],
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    private void TerrainTri(Vector3 a, Vector3 b, Vector3 c, Func<Vector3, Vector3, Color> colour)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        if (n.Y < 0f)
            n = -n;
        n = Vector3.Normalize(n);
        Tri(a, b, c, n, colour((a + b + c) / 3f, n));
    }

    private void Face(Vector3 center, Vector3 halfU, Vector3 halfV, Vector3 normal, Color color)
        => Quad(center - halfU - halfV, center + halfU - halfV, center + halfU + halfV, center - halfU + halfV, normal, color);

    private int Add(Vector3 p, Vector3 n, Color color)
    {
        _v.Add(Vector3.Transform(p, _m));
        _n.Add(Vector3.Normalize(Vector3.TransformNormal(n, _m)));
        _c.Add(color);
        return _v.Count - 1;
    }

    /// <summary>A triangle turned to face along its vertices' normal; degenerate ones are dropped.</summary>
    private void Tri(int a, int b, int c)
    {
        Vector3 face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (face.LengthSquared() < 1e-12f)
            return;
        if (Vector3.Dot(face, _n[a]) < 0f)
            (b, c) = (c, b);
        _t.Add(a);
        _t.Add(b);
        _t.Add(c);
    }
}
