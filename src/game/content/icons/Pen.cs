using Spawnfield.Platform.UI;
using Shape = Spawnfield.Platform.UI.SpriteFactory.Shape;

namespace Spawnfield.Game.Content;

/// <summary>
/// Shapes in unit coordinates of a square icon (0..1 across, y down), turned into the pixel distance functions of
/// <see cref="SpriteFactory"/>, so a drawing reads in proportions and scales to any size.
/// </summary>
internal readonly struct Pen(float size)
{
    public float S { get; } = size;

    public Vector2 V(float x, float y) => new(x * S, y * S);

    public Shape Disc(float x, float y, float r) => SpriteFactory.Disc(V(x, y), r * S);

    public Shape Ring(float x, float y, float r, float halfThickness) => SpriteFactory.Ring2(V(x, y), r * S, halfThickness * S);

    public Shape Box(float cx, float cy, float halfW, float halfH, float radius = 0f)
        => SpriteFactory.Box(V(cx, cy), new Vector2(halfW * S, halfH * S), radius * S);

    public Shape Capsule(float x1, float y1, float x2, float y2, float r) => SpriteFactory.Capsule(V(x1, y1), V(x2, y2), r * S);

    /// <summary>A polygon from x, y pairs.</summary>
    public Shape Poly(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++)
            pts[i] = V(xy[2 * i], xy[(2 * i) + 1]);
        return SpriteFactory.Polygon(pts);
    }

    /// <summary>An ellipse; the distance is exact on the axes and close enough elsewhere for flat icons.</summary>
    public Shape Ellipse(float cx, float cy, float rx, float ry)
    {
        Vector2 c = V(cx, cy);
        float ax = rx * S, ay = ry * S, m = MathF.Min(ax, ay);
        return p =>
        {
            Vector2 q = (p - c) / new Vector2(ax, ay);
            return (q.Length() - 1f) * m;
        };
    }

    /// <summary>A five-pointed star.</summary>
    public Shape Star(float cx, float cy, float r)
    {
        var xy = new float[20];
        for (int i = 0; i < 10; i++)
        {
            float a = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            float rr = i % 2 == 0 ? r : r * 0.42f;
            xy[2 * i] = cx + (MathF.Cos(a) * rr);
            xy[(2 * i) + 1] = cy + (MathF.Sin(a) * rr);
        }
        return Poly(xy);
    }

    /// <summary>Turns a shape about a point; positive degrees turn counter-clockwise on screen.</summary>
    public Shape Turn(Shape s, float cx, float cy, float degrees) => SpriteFactory.Rotate(s, V(cx, cy), degrees);

    public static Shape Union(params Shape[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (Shape s in shapes)
            d = MathF.Min(d, s(p));
        return d;
    };

    public static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));

    public static Shape Cut(Shape a, Shape b) => SpriteFactory.Subtract(a, b);

    /// <summary>The part of a shape above the line y (in unit coordinates).</summary>
    public Shape Above(Shape s, float y)
    {
        float line = y * S;
        return p => MathF.Max(s(p), p.Y - line);
    }

    /// <summary>The part of a shape below the line y.</summary>
    public Shape Below(Shape s, float y)
    {
        float line = y * S;
        return p => MathF.Max(s(p), line - p.Y);
    }
}

/// <summary>One filled shape of an icon; silhouette layers make up the outline, details sit inside it.</summary>
internal readonly record struct Layer(Shape Shape, Color Color, Color? Bottom = null, bool Silhouette = true);

/// <summary>The layers of one icon, drawn in the order added.</summary>
internal sealed class Layers
{
    public List<Layer> Items { get; } = [];

    public void Add(Shape shape, Color color) => Items.Add(new Layer(shape, color));

    /// <summary>A detail inside the silhouette: it does not widen the outline.</summary>
    public void Detail(Shape shape, Color color) => Items.Add(new Layer(shape, color, Silhouette: false));

    /// <summary>A shape shaded from <paramref name="top"/> at its top edge of the icon to <paramref name="bottom"/> at its bottom.</summary>
    public void Gradient(Shape shape, Color top, Color bottom) => Items.Add(new Layer(shape, top, bottom, Silhouette: false));
}
