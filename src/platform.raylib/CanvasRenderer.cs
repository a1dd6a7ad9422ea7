using System.Numerics;
using Raylib_cs;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.UI;
using GameColor = Spawnfield.Platform.Mathematics.Color;
using Image = Spawnfield.Platform.UI.Image;
using Rl = Raylib_cs.Raylib;
using Text = Spawnfield.Platform.UI.Text;

namespace Spawnfield.Platform.Raylib;

/// <summary>
/// Draws the interface over the scene: every graphic the canvas system lists, in its order. Images are quads
/// (whole, cut by a linear fill, or a radial wedge); texts are wrapped to their rectangle and aligned. The game's
/// screen has y up and raylib's y down: corners are flipped on the way in, here only.
/// </summary>
internal sealed class CanvasRenderer
{
    private const int RadialSteps = 48;

    private readonly GpuCache _cache;
    private readonly Font _font;
    private readonly bool _ttf;
    private readonly List<Token> _tokens = [];
    private readonly List<Line> _lines = [];
    private int _screenHeight;

    private readonly record struct Token(string text, GameColor color, bool bold, bool newline);

    private sealed class Line
    {
        public readonly List<(Token token, float width)> Items = [];
        public float Width;
    }

    public CanvasRenderer(GpuCache cache, Font font, bool ttf)
    {
        _cache = cache;
        _font = font;
        _ttf = ttf;
    }

    private float Spacing(float size) => _ttf ? 0f : size / 10f;

    /// <summary>Width of <paramref name="text"/> in the units of <paramref name="size"/>, with this font.</summary>
    public float Measure(string text, float size, bool bold)
    {
        if (text.Length == 0)
            return 0f;
        float w = Rl.MeasureTextEx(_font, text, size, Spacing(size)).X;
        return bold ? w + BoldOffset(size) : w;
    }

    private static float BoldOffset(float size) => MathF.Max(1f, size / 24f);

    public void Draw(Runtime runtime)
    {
        CanvasUpdateSystem? canvases = runtime.GetSystem<CanvasUpdateSystem>();
        if (canvases is null || canvases.graphics.Count == 0)
            return;
        _screenHeight = Rl.GetScreenHeight();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rect? scissor = null;
        foreach (Graphic g in canvases.graphics)
        {
            if (!g.Alive() || !g.isActiveAndEnabled)
                continue;
            if (g.clipRect != scissor)
            {
                if (scissor is not null)
                    Rl.EndScissorMode();
                scissor = g.clipRect;
                if (scissor is { } c)
                    Rl.BeginScissorMode((int)c.x, (int)(_screenHeight - c.yMax), (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
            }
            switch (g)
            {
                case Image image:
                    DrawImage(image);
                    break;
                case Text text:
                    DrawText(text);
                    break;
            }
        }
        if (scissor is not null)
            Rl.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    private Vector2 ToWindow(Vector2 p) => new(p.X, _screenHeight - p.Y);

    private void DrawImage(Image image)
    {
        GameColor color = image.drawColor;
        if (color.a <= 0.002f)
            return;
        Span<Vector2> corners = stackalloc Vector2[4];
        image.GetScreenCorners(corners);
        uint tex = image.sprite is { } sprite ? _cache.Get(sprite).Id : Rlgl.GetTextureIdDefault();
        // The rectangle in its own 0..1 terms (u right, v up); aspect-kept sprites take a centred part of it.
        Rect whole = image.screenRect;
        Rect inner = image.AspectRect(whole);
        float u0 = Frac(inner.x - whole.x, whole.width), u1 = Frac(inner.xMax - whole.x, whole.width);
        float v0 = Frac(inner.y - whole.y, whole.height), v1 = Frac(inner.yMax - whole.y, whole.height);
        Color c = Convert.ToRl(color);
        if (image.type == ImageType.Filled && image.fillMethod is FillMethod.Radial90 or FillMethod.Radial180 or FillMethod.Radial360)
        {
            DrawRadial(corners, image, tex, c, u0, v0, u1, v1);
            return;
        }
        if (image.type == ImageType.Filled)
        {
            float f = image.fillAmount;
            if (f <= 0f)
                return;
            if (image.fillMethod == FillMethod.Horizontal)
            {
                if (image.fillOrigin == FillOrigin.Right)
                    u0 = u1 - ((u1 - u0) * f);
                else
                    u1 = u0 + ((u1 - u0) * f);
            }
            else if (image.fillOrigin == FillOrigin.Top)
            {
                v0 = v1 - ((v1 - v0) * f);
            }
            else
            {
                v1 = v0 + ((v1 - v0) * f);
            }
            // The sprite is cut, not squeezed: texture coordinates follow the cut.
            float su0 = Frac(u0 * whole.width - (inner.x - whole.x), inner.width), su1 = Frac(u1 * whole.width - (inner.x - whole.x), inner.width);
            float sv0 = Frac(v0 * whole.height - (inner.y - whole.y), inner.height), sv1 = Frac(v1 * whole.height - (inner.y - whole.y), inner.height);
            Quad(corners, tex, c, u0, v0, u1, v1, su0, sv0, su1, sv1);
            return;
        }
        Quad(corners, tex, c, u0, v0, u1, v1, 0f, 0f, 1f, 1f);
    }

    private static float Frac(float part, float whole) => whole <= 0f ? 0f : Math.Clamp(part / whole, 0f, 1f);

    /// <summary>A point of the (possibly rotated) rectangle at (u, v), in window coordinates.</summary>
    private Vector2 At(ReadOnlySpan<Vector2> c, float u, float v)
    {
        // Corners: bottom-left, top-left, top-right, bottom-right.
        Vector2 p = c[0] + ((c[3] - c[0]) * u) + ((c[1] - c[0]) * v);
        return ToWindow(p);
    }

    private void Quad(ReadOnlySpan<Vector2> c, uint tex, Color color, float u0, float v0, float u1, float v1, float tu0, float tv0, float tu1, float tv1)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Sprite rows run top down, so texture v is 1 - v.
        Vertex(At(c, u0, v1), tu0, 1f - tv1);
        Vertex(At(c, u0, v0), tu0, 1f - tv0);
        Vertex(At(c, u1, v0), tu1, 1f - tv0);
        Vertex(At(c, u1, v1), tu1, 1f - tv1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A wedge from the centre, starting at the fill origin and turning the fill's way.</summary>
    private void DrawRadial(ReadOnlySpan<Vector2> c, Image image, uint tex, Color color, float u0, float v0, float u1, float v1)
    {
        float f = image.fillAmount;
        if (f <= 0f)
            return;
        float sweep = image.fillMethod switch
        {
            FillMethod.Radial90 => MathF.PI * 0.5f,
            FillMethod.Radial180 => MathF.PI,
            _ => MathF.Tau,
        } * f;
        float start = image.fillOrigin switch
        {
            FillOrigin.RadialRight => 0f,
            FillOrigin.RadialTop => MathF.PI * 0.5f,
            FillOrigin.RadialLeft => MathF.PI,
            _ => -MathF.PI * 0.5f,
        };
        float dir = image.fillClockwise ? -1f : 1f;
        int steps = Math.Max(1, (int)MathF.Ceiling(RadialSteps * sweep / MathF.Tau));
        float cu = (u0 + u1) * 0.5f, cv = (v0 + v1) * 0.5f;
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        (float pu, float pv) = Edge(start);
        for (int i = 1; i <= steps; i++)
        {
            Rlgl.CheckRenderBatchLimit(3);
            (float qu, float qv) = Edge(start + (dir * sweep * i / steps));
            Vertex(At(c, cu, cv), 0.5f, 0.5f);
            Vertex(At(c, pu, pv), Frac(pu - u0, u1 - u0), 1f - Frac(pv - v0, v1 - v0));
            Vertex(At(c, qu, qv), Frac(qu - u0, u1 - u0), 1f - Frac(qv - v0, v1 - v0));
            (pu, pv) = (qu, qv);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        // Where a ray from the centre at angle a meets the rectangle's edge.
        (float, float) Edge(float a)
        {
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            float t = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
            return (cu + (dx * t * (u1 - u0)), cv + (dy * t * (v1 - v0)));
        }
    }

    private void DrawText(Text text)
    {
        GameColor baseColor = text.drawColor;
        if (baseColor.a <= 0.002f || text.text.Length == 0)
            return;
        Rect r = text.screenRect;
        float scale = text.canvas?.scaleFactor ?? 1f;
        float size = text.fontSize * scale;
        if (text.resizeTextForBestFit)
        {
            float max = text.resizeTextMaxSize * scale, min = text.resizeTextMinSize * scale;
            size = max;
            while (size > min && !Fits(text, r, size, baseColor))
                size = MathF.Max(min, size - MathF.Max(1f, size * 0.08f));
        }
        Layout(text, r.width, size, baseColor);
        float lineHeight = size * TextMetrics.LineHeight * text.lineSpacing;
        float blockHeight = _lines.Count * lineHeight;
        // From the top of the rectangle, downwards in window terms.
        float top = _screenHeight - r.yMax;
        float y = text.alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => top + ((r.height - blockHeight) * 0.5f),
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => top + r.height - blockHeight,
            _ => top,
        };
        // The glyphs sit in the middle of their line box.
        y += (lineHeight - size) * 0.5f;
        foreach (Line line in _lines)
        {
            float x = text.alignment switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => r.x + ((r.width - line.Width) * 0.5f),
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.xMax - line.Width,
                _ => r.x,
            };
            foreach ((Token t, float w) in line.Items)
            {
                Color c = Convert.ToRl(t.color);
                Rl.DrawTextEx(_font, t.text, new Vector2(MathF.Round(x), MathF.Round(y)), size, Spacing(size), c);
                if (t.bold)
                    Rl.DrawTextEx(_font, t.text, new Vector2(MathF.Round(x + BoldOffset(size)), MathF.Round(y)), size, Spacing(size), c);
                x += w;
            }
            y += lineHeight;
        }
    }

    private bool Fits(Text text, Rect r, float size, GameColor baseColor)
    {
        Layout(text, r.width, size, baseColor);
        float widest = 0f;
        foreach (Line l in _lines)
            widest = MathF.Max(widest, l.Width);
        return _lines.Count * size * TextMetrics.LineHeight * text.lineSpacing <= r.height + 0.5f && widest <= r.width + 0.5f;
    }

    /// <summary>Breaks the runs into words and the words into lines no wider than <paramref name="maxWidth"/>.</summary>
    private void Layout(Text text, float maxWidth, float size, GameColor baseColor)
    {
        _tokens.Clear();
        foreach (TextRun run in text.runs)
        {
            GameColor color = run.Resolve(baseColor);
            bool bold = run.bold || text.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
            string[] paragraphs = run.text.Split('\n');
            for (int p = 0; p < paragraphs.Length; p++)
            {
                if (p > 0)
                    _tokens.Add(new Token(string.Empty, color, bold, newline: true));
                string s = paragraphs[p];
                int start = 0;
                // Each word keeps the spaces after it, so measured widths add up along the line.
                for (int i = 0; i <= s.Length; i++)
                {
                    if (i == s.Length || (s[i] == ' ' && (i + 1 == s.Length || s[i + 1] != ' ')))
                    {
                        int end = i == s.Length ? i : i + 1;
                        if (end > start)
                            _tokens.Add(new Token(s[start..end], color, bold, newline: false));
                        start = end;
                    }
                }
            }
        }
        _lines.Clear();
        var line = new Line();
        _lines.Add(line);
        foreach (Token t in _tokens)
        {
            if (t.newline)
            {
                line = new Line();
                _lines.Add(line);
                continue;
            }
            float w = Measure(t.text, size, t.bold);
            if (line.Items.Count > 0 && line.Width + Measure(t.text.TrimEnd(), size, t.bold) > maxWidth + 0.5f)
            {
                line = new Line();
                _lines.Add(line);
            }
            line.Items.Add((t, w));
            line.Width += w;
        }
        // Trailing spaces do not count for alignment.
        foreach (Line l in _lines)
        {
            if (l.Items.Count == 0)
                continue;
            (Token last, float lw) = l.Items[^1];
            l.Width += Measure(last.text.TrimEnd(), size, last.bold) - lw;
        }
    }
}
