using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Spawnfield.Platform.Raylib;

/// <summary>Measures and draws single lines of text in the interface font; bold is the same glyphs drawn twice, a little apart.</summary>
internal sealed class TextPainter(Font font, bool ttf)
{
    public Font Font { get; } = font;

    /// <summary>Raylib's own bitmap font needs letter spacing; a TrueType face carries its own.</summary>
    public float Spacing(float size) => ttf ? 0f : size / 10f;

    public static float BoldOffset(float size) => MathF.Max(1f, size / 24f);

    /// <summary>Width of <paramref name="text"/> in pixels at <paramref name="size"/>.</summary>
    public float Measure(string text, float size, bool bold)
    {
        if (text.Length == 0)
            return 0f;
        float w = Rl.MeasureTextEx(Font, text, size, Spacing(size)).X;
        return bold ? w + BoldOffset(size) : w;
    }

    /// <summary>Draws with the top-left of the line at <paramref name="position"/> (window pixels, y down).</summary>
    public void Draw(string text, Vector2 position, float size, bool bold, Color color)
    {
        if (text.Length == 0)
            return;
        var at = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        Rl.DrawTextEx(Font, text, at, size, Spacing(size), color);
        if (bold)
            Rl.DrawTextEx(Font, text, at with { X = MathF.Round(position.X + BoldOffset(size)) }, size, Spacing(size), color);
    }

    /// <summary>Draws the line centred on <paramref name="centre"/>, both ways.</summary>
    public void DrawCentred(string text, Vector2 centre, float size, bool bold, Color color) =>
        Draw(text, new Vector2(centre.X - (Measure(text, size, bold) / 2f), centre.Y - (size / 2f)), size, bold, color);
}
