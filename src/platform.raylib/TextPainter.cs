using System.Numerics;
using Raylib_cs;

namespace Spawnfield.Platform.Raylib;

/// <summary>
/// Measures and draws single lines of text in the interface font; bold is the same glyphs drawn twice, a little
/// apart. Glyphs are looked up in a table made once and sent as quads into the current batch: raylib's own text
/// calls search the glyph list for every character and copy every string into native memory.
/// </summary>
internal sealed unsafe class TextPainter
{
    private readonly bool _ttf;
    private readonly int[] _glyphOf;
    private readonly int _fallback;
    private readonly Glyph[] _glyphs;
    private uint _texture;

    /// <summary>One glyph in the font's base size: where it sits against the pen, its texture corners and its advance.</summary>
    private readonly record struct Glyph(float X, float Y, float W, float H, float U0, float V0, float U1, float V1, float Advance, bool Blank);

    public TextPainter(Font font, bool ttf)
    {
        Font = font;
        _ttf = ttf;
        int count = Math.Max(0, font.GlyphCount);
        _glyphs = new Glyph[count];
        int maxCodepoint = 0;
        for (int i = 0; i < count; i++)
            maxCodepoint = Math.Max(maxCodepoint, font.Glyphs[i].Value);
        _glyphOf = new int[maxCodepoint + 1];
        Array.Fill(_glyphOf, -1);
        for (int i = count - 1; i >= 0; i--)
        {
            if (font.Glyphs[i].Value >= 0)
                _glyphOf[font.Glyphs[i].Value] = i;
        }
        Place(font.Texture.Id, 0, 0, font.Texture.Width, font.Texture.Height);
        // What raylib draws for a character the font lacks.
        _fallback = '?' < _glyphOf.Length && _glyphOf['?'] >= 0 ? _glyphOf['?'] : 0;
    }

    /// <summary>
    /// Draws from a copy of the font's texture at (<paramref name="x"/>, <paramref name="y"/>) on a larger one
    /// (the interface's shared page), so text and images go in one draw.
    /// </summary>
    public void UseCopy(uint texture, int x, int y, int width, int height) => Place(texture, x, y, width, height);

    private void Place(uint texture, int ox, int oy, int width, int height)
    {
        _texture = texture;
        float tw = Math.Max(1, width), th = Math.Max(1, height);
        float pad = Font.GlyphPadding;
        for (int i = 0; i < _glyphs.Length; i++)
        {
            GlyphInfo g = Font.Glyphs[i];
            Rectangle r = Font.Recs[i];
            r.X += ox;
            r.Y += oy;
            _glyphs[i] = new Glyph(
                g.OffsetX - pad, g.OffsetY - pad, r.Width + (2f * pad), r.Height + (2f * pad),
                (r.X - pad) / tw, (r.Y - pad) / th, (r.X + r.Width + pad) / tw, (r.Y + r.Height + pad) / th,
                g.AdvanceX != 0 ? g.AdvanceX : r.Width,
                g.Value is ' ' or '\t');
        }
    }

    public Font Font { get; }

    /// <summary>Where the glyph quads sent are counted, while a pass that wants them counted sets it.</summary>
    public FillCount? Counter { get; set; }

    /// <summary>Raylib's own bitmap font needs letter spacing; a TrueType face carries its own.</summary>
    public float Spacing(float size) => _ttf ? 0f : size / 10f;

    public static float BoldOffset(float size) => MathF.Max(1f, size / 24f);

    private int IndexOf(char c) => c < _glyphOf.Length && _glyphOf[c] >= 0 ? _glyphOf[c] : _fallback;

    /// <summary>Width of <paramref name="text"/> in pixels at <paramref name="size"/>.</summary>
    public float Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        if (text.Length == 0 || _glyphs.Length == 0)
            return 0f;
        float units = 0f;
        foreach (char c in text)
            units += _glyphs[IndexOf(c)].Advance;
        float w = (units * size / Math.Max(1, Font.BaseSize)) + ((text.Length - 1) * Spacing(size));
        return bold ? w + BoldOffset(size) : w;
    }

    /// <summary>Draws with the top-left of the line at <paramref name="position"/> (window pixels, y down).</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, bool bold, Color color)
    {
        if (text.Length == 0 || _glyphs.Length == 0)
            return;
        float x = MathF.Round(position.X), y = MathF.Round(position.Y);
        // Bound after Begin: a change of draw mode starts a draw on the default texture.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(_texture);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Glyphs(text, x, y, size);
        if (bold)
            Glyphs(text, MathF.Round(position.X + BoldOffset(size)), y, size);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Glyphs(ReadOnlySpan<char> text, float x, float y, float size)
    {
        float scale = size / Math.Max(1, Font.BaseSize), spacing = Spacing(size);
        foreach (char c in text)
        {
            ref readonly Glyph g = ref _glyphs[IndexOf(c)];
            if (!g.Blank)
            {
                Rlgl.CheckRenderBatchLimit(4);
                float x0 = x + (g.X * scale), y0 = y + (g.Y * scale), x1 = x0 + (g.W * scale), y1 = y0 + (g.H * scale);
                Rlgl.TexCoord2f(g.U0, g.V0);
                Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(g.U0, g.V1);
                Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f(g.U1, g.V1);
                Rlgl.Vertex2f(x1, y1);
                Rlgl.TexCoord2f(g.U1, g.V0);
                Rlgl.Vertex2f(x1, y0);
                Counter?.Quad(new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0));
            }
            x += (g.Advance * scale) + spacing;
        }
    }

    /// <summary>Draws the line centred on <paramref name="centre"/>, both ways.</summary>
    public void DrawCentred(ReadOnlySpan<char> text, Vector2 centre, float size, bool bold, Color color) =>
        Draw(text, new Vector2(centre.X - (Measure(text, size, bold) / 2f), centre.Y - (size / 2f)), size, bold, color);
}
