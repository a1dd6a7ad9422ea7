using System.Numerics;

namespace Spawnfield.Platform.Mathematics;

/// <summary>A half-line from <see cref="origin"/> along the unit vector <see cref="direction"/>.</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : VectorMath.Forward;
    }

    public Vector3 origin { get; }

    public Vector3 direction { get; }

    public Vector3 GetPoint(float distance) => origin + (direction * distance);
}

/// <summary>An axis-aligned box by centre and extents (half sizes); constructed from centre and full size.</summary>
public struct Bounds
{
    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 center { get; set; }

    public Vector3 extents { get; set; }

    public Vector3 size
    {
        readonly get => extents * 2f;
        set => extents = value * 0.5f;
    }

    public readonly Vector3 min => center - extents;

    public readonly Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        center = (min + max) * 0.5f;
        extents = (max - min) * 0.5f;
    }

    public readonly bool Contains(Vector3 p)
        => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    public readonly bool Intersects(Bounds other)
        => min.X <= other.max.X && max.X >= other.min.X && min.Y <= other.max.Y && max.Y >= other.min.Y && min.Z <= other.max.Z && max.Z >= other.min.Z;

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds other) => SetMinMax(Vector3.Min(min, other.min), Vector3.Max(max, other.max));

    /// <summary>The box around this one after <paramref name="m"/> (a world matrix in row-vector convention).</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        Vector3 c = Vector3.Transform(center, m);
        Vector3 x = extents;
        // The extents of a transformed box are the absolute matrix applied to the extents.
        var e = new Vector3(
            (MathF.Abs(m.M11) * x.X) + (MathF.Abs(m.M21) * x.Y) + (MathF.Abs(m.M31) * x.Z),
            (MathF.Abs(m.M12) * x.X) + (MathF.Abs(m.M22) * x.Y) + (MathF.Abs(m.M32) * x.Z),
            (MathF.Abs(m.M13) * x.X) + (MathF.Abs(m.M23) * x.Y) + (MathF.Abs(m.M33) * x.Z));
        return new Bounds(c, e * 2f);
    }

    public override readonly string ToString() => $"Bounds(center {center}, size {size})";
}
