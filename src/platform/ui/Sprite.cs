using System.Runtime.InteropServices;
using System.Numerics;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.UI;

/// <summary>
/// An image made in code: RGBA bytes, four per pixel, rows from the top down (the order image files and
/// texture uploads use). Change <see cref="pixels"/> and call <see cref="MarkChanged"/> so a host re-uploads it.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] pixels, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width <= 0 || height <= 0 || pixels.Length != width * height * 4)
            throw new ArgumentException($"sprite '{name}': {pixels.Length} bytes do not make {width}x{height} RGBA pixels", nameof(pixels));
        this.name = name;
        this.width = width;
        this.height = height;
        this.pixels = pixels;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public string name { get; set; }
    public int width { get; }
    public int height { get; }
    public byte[] pixels { get; }
    public float pixelsPerUnit { get; set; }

    /// <summary>Increases on every <see cref="MarkChanged"/>.</summary>
    public int version { get; private set; }

    public Rect rect => new(0, 0, width, height);

    public void MarkChanged() => version++;

    public Color GetPixel(int x, int y)
    {
        if (x < 0 || y < 0 || x >= width || y >= height)
            return Color.Clear;
        int i = ((y * width) + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public override string ToString() => $"{name} ({width}x{height})";
}

/// <summary>
/// Flat icons drawn from signed distances: a shape is a function giving, for a point in pixels (origin at the top
/// left, y down), its distance to the outline, negative inside. Edges are smoothed over one pixel.
/// </summary>
public static class SpriteFactory
{
    public delegate float Shape(Vector2 p);

    public static Sprite FromShape(string name, int width, int height, Shape shape, Color color)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        byte[] px = new byte[width * height * 4];
        byte r = ToByte(color.r), g = ToByte(color.g), b = ToByte(color.b);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float d = shape(new Vector2(x + 0.5f, y + 0.5f));
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                int i = ((y * width) + x) * 4;
                px[i] = r;
                px[i + 1] = g;
                px[i + 2] = b;
                px[i + 3] = ToByte(coverage * color.a);
            }
        }
        return new Sprite(name, width, height, px);
    }

    public static Sprite Solid(string name, int width, int height, Color color) => FromShape(name, width, height, static _ => -1f, color);

    /// <summary>
    /// The same pixels as <see cref="FromShape"/> with a <see cref="Box"/> filling the sprite, worked out only in
    /// the four corners: everywhere else the box covers the whole pixel. Interface frames are hundreds of pixels
    /// on a side, and a scene paints dozens of them while it is built.
    /// </summary>
    public static Sprite RoundedRect(int width, int height, float radius, Color color, string name = "RoundedRect")
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var half = new Vector2(width * 0.5f, height * 0.5f);
        Shape box = Box(half, half, radius);
        byte[] px = new byte[width * height * 4];
        byte r = ToByte(color.r), g = ToByte(color.g), b = ToByte(color.b), a = ToByte(color.a);
        uint solid = BitConverter.IsLittleEndian ? (uint)(r | (g << 8) | (b << 16) | (a << 24)) : (uint)((r << 24) | (g << 16) | (b << 8) | a);
        MemoryMarshal.Cast<byte, uint>(px.AsSpan()).Fill(solid);
        // A pixel further than the radius from both a side and the top or bottom lies fully inside; one more
        // pixel of margin keeps rounding at the band's edge out of it.
        int band = (int)MathF.Ceiling(MathF.Max(0f, MathF.Min(radius, MathF.Min(half.X, half.Y)))) + 1;
        int bandX = Math.Min(band, width), bandY = Math.Min(band, height);
        for (int y = 0; y < height; y++)
        {
            if (y >= bandY && y < height - bandY)
                continue;
            for (int x = 0; x < width; x++)
            {
                if (x == bandX && x < width - bandX)
                    x = width - bandX;
                float d = box(new Vector2(x + 0.5f, y + 0.5f));
                px[(((y * width) + x) * 4) + 3] = ToByte(Math.Clamp(0.5f - d, 0f, 1f) * color.a);
            }
        }
        return new Sprite(name, width, height, px);
    }

    public static Sprite Circle(int diameter, Color color, string name = "Circle")
        => FromShape(name, diameter, diameter, Disc(new Vector2(diameter * 0.5f), diameter * 0.5f), color);

    public static Sprite Ring(int diameter, float thickness, Color color, string name = "Ring")
    {
        Shape outer = Disc(new Vector2(diameter * 0.5f), diameter * 0.5f);
        return FromShape(name, diameter, diameter, p => MathF.Abs(outer(p) + (thickness * 0.5f)) - (thickness * 0.5f), color);
    }

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>, with rounded corners when asked.</summary>
    public static Sprite Gradient(int width, int height, Color top, Color bottom, float radius = 0f, string name = "Gradient")
    {
        Sprite s = RoundedRect(width, height, radius, Color.White, name);
        byte[] px = s.pixels;
        for (int y = 0; y < height; y++)
        {
            Color c = Color.Lerp(top, bottom, height == 1 ? 0f : y / (float)(height - 1));
            for (int x = 0; x < width; x++)
            {
                int i = ((y * width) + x) * 4;
                px[i] = ToByte(c.r);
                px[i + 1] = ToByte(c.g);
                px[i + 2] = ToByte(c.b);
                px[i + 3] = ToByte(px[i + 3] / 255f * c.a);
            }
        }
        return s;
    }

    /// <summary>An arrow pointing right, rotated by <paramref name="degrees"/> counter-clockwise.</summary>
    public static Sprite Arrow(int size, Color color, float degrees = 0f, string name = "Arrow")
    {
        float s = size;
        Shape head = Polygon([new(s * 0.5f, s * 0.15f), new(s * 0.92f, s * 0.5f), new(s * 0.5f, s * 0.85f)]);
        Shape shaft = Box(new Vector2(s * 0.33f, s * 0.5f), new Vector2(s * 0.25f, s * 0.12f), s * 0.04f);
        return FromShape(name, size, size, Rotate(Union(head, shaft), new Vector2(s * 0.5f), degrees), color);
    }

    public static Sprite Cross(int size, Color color, float thicknessFraction = 0.18f, string name = "Cross")
    {
        float s = size;
        float r = s * thicknessFraction * 0.5f;
        Shape a = Capsule(new Vector2(s * 0.2f), new Vector2(s * 0.8f), r);
        Shape b = Capsule(new Vector2(s * 0.8f, s * 0.2f), new Vector2(s * 0.2f, s * 0.8f), r);
        return FromShape(name, size, size, Union(a, b), color);
    }

    public static Sprite Plus(int size, Color color, string name = "Plus")
    {
        float s = size;
        Shape a = Box(new Vector2(s * 0.5f), new Vector2(s * 0.38f, s * 0.1f), s * 0.05f);
        Shape b = Box(new Vector2(s * 0.5f), new Vector2(s * 0.1f, s * 0.38f), s * 0.05f);
        return FromShape(name, size, size, Union(a, b), color);
    }

    public static Sprite Check(int size, Color color, string name = "Check")
    {
        float s = size;
        float r = s * 0.08f;
        Shape a = Capsule(new Vector2(s * 0.18f, s * 0.52f), new Vector2(s * 0.42f, s * 0.76f), r);
        Shape b = Capsule(new Vector2(s * 0.42f, s * 0.76f), new Vector2(s * 0.84f, s * 0.26f), r);
        return FromShape(name, size, size, Union(a, b), color);
    }

    /// <summary>An open hand: a palm, four fingers and a thumb.</summary>
    public static Sprite Hand(int size, Color color, string name = "Hand")
    {
        float s = size;
        Shape palm = Box(new Vector2(s * 0.5f, s * 0.66f), new Vector2(s * 0.22f, s * 0.2f), s * 0.1f);
        float fr = s * 0.055f;
        Shape f1 = Capsule(new Vector2(s * 0.34f, s * 0.55f), new Vector2(s * 0.34f, s * 0.24f), fr);
        Shape f2 = Capsule(new Vector2(s * 0.45f, s * 0.55f), new Vector2(s * 0.45f, s * 0.12f), fr);
        Shape f3 = Capsule(new Vector2(s * 0.56f, s * 0.55f), new Vector2(s * 0.56f, s * 0.14f), fr);
        Shape f4 = Capsule(new Vector2(s * 0.67f, s * 0.58f), new Vector2(s * 0.67f, s * 0.26f), fr);
        Shape thumb = Capsule(new Vector2(s * 0.66f, s * 0.74f), new Vector2(s * 0.88f, s * 0.5f), fr * 1.1f);
        return FromShape(name, size, size, Union(Union(Union(palm, f1), Union(f2, f3)), Union(f4, thumb)), color);
    }

    /// <summary>A pistol seen from the side, muzzle to the right.</summary>
    public static Sprite Gun(int width, int height, Color color, string name = "Gun")
    {
        float w = width, h = height;
        Shape slide = Box(new Vector2(w * 0.5f, h * 0.3f), new Vector2(w * 0.42f, h * 0.13f), h * 0.04f);
        Shape grip = Polygon([new(w * 0.12f, h * 0.38f), new(w * 0.36f, h * 0.38f), new(w * 0.3f, h * 0.92f), new(w * 0.08f, h * 0.92f)]);
        Shape guard = Ring2(new Vector2(w * 0.43f, h * 0.46f), h * 0.11f, h * 0.035f);
        Shape sight = Box(new Vector2(w * 0.86f, h * 0.15f), new Vector2(w * 0.025f, h * 0.04f), 0f);
        return FromShape(name, width, height, Union(Union(slide, grip), Union(guard, sight)), color);
    }

    /// <summary>A padlock: shackle over a body.</summary>
    public static Sprite Lock(int size, Color color, string name = "Lock")
    {
        float s = size;
        Shape body = Box(new Vector2(s * 0.5f, s * 0.68f), new Vector2(s * 0.3f, s * 0.22f), s * 0.06f);
        Shape shackle = Ring2(new Vector2(s * 0.5f, s * 0.4f), s * 0.18f, s * 0.06f);
        Shape upperHalf = p => p.Y > s * 0.46f ? 1e6f : shackle(p);
        return FromShape(name, size, size, Union(body, upperHalf), color);
    }

    /// <summary>A five-pointed star.</summary>
    public static Sprite Star(int size, Color color, string name = "Star")
    {
        float s = size;
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            float r = (i % 2 == 0 ? 0.48f : 0.2f) * s;
            pts[i] = new Vector2((s * 0.5f) + (MathF.Cos(a) * r), (s * 0.53f) + (MathF.Sin(a) * r));
        }
        return FromShape(name, size, size, Polygon(pts), color);
    }

    // Distance functions.

    public static Shape Disc(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    public static Shape Ring2(Vector2 centre, float radius, float halfThickness) => p => MathF.Abs(Vector2.Distance(p, centre) - radius) - halfThickness;

    /// <summary>A box of half size <paramref name="half"/> with corners rounded by <paramref name="radius"/>.</summary>
    public static Shape Box(Vector2 centre, Vector2 half, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        return p =>
        {
            Vector2 q = Vector2.Abs(p - centre) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        };
    }

    public static Shape Capsule(Vector2 a, Vector2 b, float radius) => p =>
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(ba.LengthSquared(), 1e-9f), 0f, 1f);
        return (pa - (ba * h)).Length() - radius;
    };

    /// <summary>A simple polygon (either winding).</summary>
    public static Shape Polygon(Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            Vector2 b = w - (e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-9f), 0f, 1f));
            d = MathF.Min(d, b.LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < ((v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y)) + v[i].X)
                inside = !inside;
        }
        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    };

    public static Shape Union(Shape a, Shape b) => p => MathF.Min(a(p), b(p));

    public static Shape Subtract(Shape a, Shape b) => p => MathF.Max(a(p), -b(p));

    /// <summary>Turns a shape about <paramref name="centre"/>; positive degrees turn counter-clockwise on screen.</summary>
    public static Shape Rotate(Shape s, Vector2 centre, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        float c = MathF.Cos(rad), sn = MathF.Sin(rad);
        // The pixel grid has y down, so a screen counter-clockwise turn is clockwise here; sample the inverse.
        return p =>
        {
            Vector2 d = p - centre;
            return s(centre + new Vector2((d.X * c) - (d.Y * sn), (d.X * sn) + (d.Y * c)));
        };
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
