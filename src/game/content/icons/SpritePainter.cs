using Spawnfield.Platform.UI;
using Shape = Spawnfield.Platform.UI.SpriteFactory.Shape;

namespace Spawnfield.Game.Content;

/// <summary>An RGBA picture of any width and height that shapes are composited onto, one over another, front last.</summary>
internal sealed class SpritePainter(int width, int height)
{
    private readonly float[] _rgba = new float[width * height * 4];

    public void Fill(Shape shape, Color color) => Fill(shape, color, null, null);

    /// <summary>
    /// Paints <paramref name="shape"/>, cut to <paramref name="clip"/> when given, in <paramref name="top"/> or, with
    /// <paramref name="bottom"/>, in a gradient from the picture's top row to its bottom row.
    /// </summary>
    public void Fill(Shape shape, Color top, Color? bottom, Shape? clip = null)
    {
        // The larger of two distance fields still bounds the distance to the cut shape's edge.
        Shape cut = clip is null ? shape : p => MathF.Max(shape(p), clip(p));
        // Shapes are distance fields, so one sample at a tile's middle tells whether the whole tile is out
        // of reach of the edge: only tiles near the edge are drawn pixel by pixel.
        const int Tile = 8;
        const float Reach = (Tile * 0.7072f) + 0.5f;
        for (int ty = 0; ty < height; ty += Tile)
        {
            for (int tx = 0; tx < width; tx += Tile)
            {
                int x1 = Math.Min(width, tx + Tile), y1 = Math.Min(height, ty + Tile);
                float d = cut(new Vector2((tx + x1) * 0.5f, (ty + y1) * 0.5f));
                if (d > Reach)
                    continue;
                for (int y = ty; y < y1; y++)
                {
                    Color color = bottom is { } b ? Color.Lerp(top, b, height == 1 ? 0f : y / (float)(height - 1)) : top;
                    for (int x = tx; x < x1; x++)
                    {
                        float cover = d < -Reach ? color.a : Math.Clamp(0.5f - cut(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f) * color.a;
                        if (cover > 0f)
                            Blend(((y * width) + x) * 4, color, cover);
                    }
                }
            }
        }
    }

    private void Blend(int i, Color color, float cover)
    {
        float keep = 1f - cover;
        _rgba[i] = (color.r * cover) + (_rgba[i] * keep);
        _rgba[i + 1] = (color.g * cover) + (_rgba[i + 1] * keep);
        _rgba[i + 2] = (color.b * cover) + (_rgba[i + 2] * keep);
        _rgba[i + 3] = cover + (_rgba[i + 3] * keep);
    }

    public Sprite ToSprite(string name)
    {
        byte[] px = new byte[_rgba.Length];
        for (int i = 0; i < px.Length; i += 4)
        {
            float a = _rgba[i + 3];
            // Colours are kept premultiplied while painting; the sprite holds them straight.
            for (int k = 0; k < 3; k++)
                px[i + k] = (byte)Math.Clamp(MathF.Round(a > 0f ? _rgba[i + k] / a * 255f : 0f), 0f, 255f);
            px[i + 3] = (byte)Math.Clamp(MathF.Round(a * 255f), 0f, 255f);
        }
        return new Sprite(name, width, height, px);
    }
}
