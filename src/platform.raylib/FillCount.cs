using System.Numerics;

namespace Spawnfield.Platform.Raylib;

/// <summary>
/// What a 2D pass sent to the rasteriser in a frame: its triangles and the pixels they cover, clipped to the window
/// and to the scissor in force. For the profile, so a bare renderer can be given the same fill.
/// </summary>
internal sealed class FillCount
{
    private float _x0, _y0, _x1, _y1;
    private int _width, _height;

    public long Triangles { get; private set; }

    public double Pixels { get; private set; }

    /// <summary>Starts a frame over a window of <paramref name="width"/> by <paramref name="height"/> pixels, unclipped.</summary>
    public void Begin(int width, int height)
    {
        _width = width;
        _height = height;
        Triangles = 0;
        Pixels = 0;
        Clip(null);
    }

    /// <summary>The scissor (window pixels, y down), or none.</summary>
    public void Clip((int X, int Y, int Width, int Height)? scissor)
    {
        (_x0, _y0, _x1, _y1) = scissor is { } s ? (MathF.Max(0, s.X), MathF.Max(0, s.Y), MathF.Min(_width, s.X + s.Width), MathF.Min(_height, s.Y + s.Height)) : (0f, 0f, _width, _height);
    }

    /// <summary>A quad as two triangles (a, b, c) and (a, c, d), in window pixels.</summary>
    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>
    /// One triangle: its area, times the share of its bounding box inside the clip (exact for the axis-aligned quads
    /// the interface is made of, near enough for wedges and turned quads).
    /// </summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        Triangles++;
        float area = MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) * 0.5f;
        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float minY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), maxY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        float box = (maxX - minX) * (maxY - minY);
        if (area <= 0f || box <= 0f)
            return;
        float inside = MathF.Max(0f, MathF.Min(maxX, _x1) - MathF.Max(minX, _x0)) * MathF.Max(0f, MathF.Min(maxY, _y1) - MathF.Max(minY, _y0));
        Pixels += area * (inside / box);
    }
}
