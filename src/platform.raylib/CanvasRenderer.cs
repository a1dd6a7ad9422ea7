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
    private readonly TextPainter _text;
    private readonly UiAtlas _atlas;
    private readonly UiAtlasTextures _pages;
    private readonly List<Token> _tokens = [];
    private int _screenHeight;

    private readonly record struct Token(string text, TextRun run, bool bold, bool newline);

    private sealed class Line
    {
        public readonly List<(Token token, float width)> Items = [];
        public float Width;
    }

    /// <summary>Where a sprite's 0..1 corners (rows top down) are on the texture it is drawn from.</summary>
    private readonly record struct UvMap(float U0, float V0, float Du, float Dv)
    {
        public static readonly UvMap Whole = new(0f, 0f, 1f, 1f);

        public float U(float s) => U0 + (s * Du);

        public float V(float t) => V0 + (t * Dv);
    }

    public CanvasRenderer(GpuCache cache, TextPainter text, UiAtlas atlas, UiAtlasTextures pages)
    {
        _cache = cache;
        _text = text;
        _atlas = atlas;
        _pages = pages;
    }

    /// <summary>The texture and corners to draw a sprite (or, with none, plain colour) from: its place on the shared pages when it has one.</summary>
    private (uint texture, UvMap map) Source(UI.Sprite? sprite)
    {
        UiAtlas.Region? found = sprite is null ? _atlas.White : _atlas.Get(sprite, sprite.width, sprite.height, sprite.pixels, sprite.version, _frame);
        if (found is not { } r)
            return (sprite is null ? Rlgl.GetTextureIdDefault() : _cache.Get(sprite).Id, UvMap.Whole);
        _pages.Upload(_atlas);
        float page = _atlas.PageSize;
        if (sprite is null)
        {
            // The middle of the white block, whatever the corners.
            float cu = (r.X + (r.Width * 0.5f)) / page, cv = (r.Y + (r.Height * 0.5f)) / page;
            return (_pages.Id(r.Page), new UvMap(cu, cv, 0f, 0f));
        }
        return (_pages.Id(r.Page), new UvMap(r.X / page, r.Y / page, r.Width / page, r.Height / page));
    }

    /// <summary>Where the last frame's interface triangles and pixels are counted, text included; none unless the profile asks.</summary>
    public FillCount? Sent { get; set; }

    /// <summary>Places <paramref name="sprite"/> on the shared pages (or uploads it alone) and sends it, ahead of its first draw.</summary>
    public void Prepare(UI.Sprite sprite) => Source(sprite);

    /// <summary>Width of <paramref name="text"/> in the units of <paramref name="size"/>, with this font.</summary>
    public float Measure(string text, float size, bool bold) => _text.Measure(text, size, bold);

    public void Draw(Runtime runtime)
    {
        CanvasUpdateSystem? canvases = runtime.GetSystem<CanvasUpdateSystem>();
        ForgetUnused();
        _atlas.BeginFrame(_frame);
        _pages.Upload(_atlas);
        Sent?.Begin(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        if (canvases is null || canvases.graphics.Count == 0)
            return;
        _screenHeight = Rl.GetScreenHeight();
        _text.Counter = Sent;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rect? scissor = null;
        IReadOnlyList<Graphic> graphics = canvases.graphics;
        for (int i = 0; i < graphics.Count; i++)
        {
            Graphic g = graphics[i];
            if (!g.Alive() || !g.isActiveAndEnabled)
                continue;
            if (g.clipRect != scissor)
            {
                if (scissor is not null)
                    Rl.EndScissorMode();
                scissor = g.clipRect;
                (int, int, int, int)? box = scissor is { } c ? ((int)c.x, (int)(_screenHeight - c.yMax), (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height)) : null;
                if (box is { } b)
                    Rl.BeginScissorMode(b.Item1, b.Item2, b.Item3, b.Item4);
                Sent?.Clip(box);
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
        _text.Counter = null;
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
        (uint tex, UvMap map) = Source(image.sprite);
        // The rectangle in its own 0..1 terms (u right, v up); aspect-kept sprites take a centred part of it.
        Rect whole = image.screenRect;
        Rect inner = image.AspectRect(whole);
        float u0 = Frac(inner.x - whole.x, whole.width), u1 = Frac(inner.xMax - whole.x, whole.width);
        float v0 = Frac(inner.y - whole.y, whole.height), v1 = Frac(inner.yMax - whole.y, whole.height);
        Color c = Convert.ToRl(color);
        if (image.type == ImageType.Filled && image.fillMethod is FillMethod.Radial90 or FillMethod.Radial180 or FillMethod.Radial360)
        {
            DrawRadial(corners, image, tex, map, c, u0, v0, u1, v1);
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
            Quad(corners, tex, map, c, u0, v0, u1, v1, su0, sv0, su1, sv1);
            return;
        }
        Quad(corners, tex, map, c, u0, v0, u1, v1, 0f, 0f, 1f, 1f);
    }

    private static float Frac(float part, float whole) => whole <= 0f ? 0f : Math.Clamp(part / whole, 0f, 1f);

    /// <summary>A point of the (possibly rotated) rectangle at (u, v), in window coordinates.</summary>
    private Vector2 At(ReadOnlySpan<Vector2> c, float u, float v)
    {
        // Corners: bottom-left, top-left, top-right, bottom-right.
        Vector2 p = c[0] + ((c[3] - c[0]) * u) + ((c[1] - c[0]) * v);
        return ToWindow(p);
    }

    private void Quad(ReadOnlySpan<Vector2> c, uint tex, UvMap map, Color color, float u0, float v0, float u1, float v1, float tu0, float tv0, float tu1, float tv1)
    {
        Rlgl.CheckRenderBatchLimit(4);
        // Bound after Begin: a change of draw mode (after a wedge) starts a draw on the default texture.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Sprite rows run top down, so texture v is 1 - v.
        Vector2 a = At(c, u0, v1), b = At(c, u0, v0), d = At(c, u1, v0), e = At(c, u1, v1);
        Vertex(a, map.U(tu0), map.V(1f - tv1));
        Vertex(b, map.U(tu0), map.V(1f - tv0));
        Vertex(d, map.U(tu1), map.V(1f - tv0));
        Vertex(e, map.U(tu1), map.V(1f - tv1));
        Sent?.Quad(a, b, d, e);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A wedge from the centre, starting at the fill origin and turning the fill's way.</summary>
    private void DrawRadial(ReadOnlySpan<Vector2> c, Image image, uint tex, UvMap map, Color color, float u0, float v0, float u1, float v1)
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
        // A new draw mode starts a draw on the default texture, so the sprite is bound after Begin.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        (float pu, float pv) = Edge(start);
        for (int i = 1; i <= steps; i++)
        {
            Rlgl.CheckRenderBatchLimit(3);
            (float qu, float qv) = Edge(start + (dir * sweep * i / steps));
            Vector2 centre = At(c, cu, cv), from = At(c, pu, pv), to = At(c, qu, qv);
            Vertex(centre, map.U(0.5f), map.V(0.5f));
            Vertex(from, map.U(Frac(pu - u0, u1 - u0)), map.V(1f - Frac(pv - v0, v1 - v0)));
            Vertex(to, map.U(Frac(qu - u0, u1 - u0)), map.V(1f - Frac(qv - v0, v1 - v0)));
            Sent?.Triangle(centre, from, to);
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

    /// <summary>
    /// A text's lines as last laid out, kept until what the layout depends on changes: the runs (a new list
    /// whenever the text changes), the size, the rectangle and the style. Colours are applied when drawing,
    /// so a fade does not lay the text out again.
    /// </summary>
    private sealed class Laid
    {
        public IReadOnlyList<TextRun>? Runs;
        public float Width, Height, RequestedSize, LineSpacing, Size;
        public int MinSize, MaxSize;
        public bool BestFit;
        public FontStyle Style;
        public int LastUsed;
        public readonly List<Line> Lines = [];

        public bool Matches(Text text, Rect r, float size) =>
            ReferenceEquals(Runs, text.runs) && Width == r.width && Height == r.height && RequestedSize == size
            && LineSpacing == text.lineSpacing && Style == text.fontStyle && BestFit == text.resizeTextForBestFit
            && (!BestFit || (MinSize == text.resizeTextMinSize && MaxSize == text.resizeTextMaxSize));
    }

    private const int ForgetLayoutAfterFrames = 300;

    private readonly Dictionary<Text, Laid> _laid = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _forget = [];
    private readonly Stack<Line> _spareLines = new();
    private int _frame;

    /// <summary>Texts laid out and kept; for tests and the profile.</summary>
    public int LaidOutTexts => _laid.Count;

    private void ForgetUnused()
    {
        if (++_frame % ForgetLayoutAfterFrames != 0)
            return;
        _forget.Clear();
        foreach ((Text t, Laid l) in _laid)
        {
            if (_frame - l.LastUsed > ForgetLayoutAfterFrames || !t.Alive())
                _forget.Add(t);
        }
        foreach (Text t in _forget)
        {
            Recycle(_laid[t].Lines);
            _laid.Remove(t);
        }
        _forget.Clear();
    }

    private Laid LaidOut(Text text, Rect r, float scale)
    {
        float size = text.fontSize * scale;
        if (!_laid.TryGetValue(text, out Laid? laid))
            _laid[text] = laid = new Laid();
        laid.LastUsed = _frame;
        if (laid.Runs is not null && laid.Matches(text, r, size))
            return laid;
        laid.Runs = text.runs;
        laid.Width = r.width;
        laid.Height = r.height;
        laid.RequestedSize = size;
        laid.LineSpacing = text.lineSpacing;
        laid.Style = text.fontStyle;
        laid.BestFit = text.resizeTextForBestFit;
        laid.MinSize = text.resizeTextMinSize;
        laid.MaxSize = text.resizeTextMaxSize;
        if (text.resizeTextForBestFit)
        {
            float max = text.resizeTextMaxSize * scale, min = text.resizeTextMinSize * scale;
            size = max;
            while (size > min && !Fits(text, laid.Lines, r, size))
                size = MathF.Max(min, size - MathF.Max(1f, size * 0.08f));
        }
        Layout(text, laid.Lines, r.width, size);
        laid.Size = size;
        return laid;
    }

    /// <summary>
    /// Canvas units to pixels for a text: the canvas's factor times any scale between the canvas and the text (a
    /// panel shrunk to fit, a card out of focus), so that the text keeps to its rectangle as it is scaled.
    /// </summary>
    private static float TextScale(Text text)
    {
        if (text.canvas is not { } canvas)
            return 1f;
        Canvas root = canvas.rootCanvas;
        float rootScale = root.transform.lossyScale.Y, own = text.transform.lossyScale.Y;
        float between = rootScale > 1e-6f && own > 0f ? own / rootScale : 1f;
        return root.scaleFactor * between;
    }

    private void DrawText(Text text)
    {
        GameColor baseColor = text.drawColor;
        if (baseColor.a <= 0.002f || text.text.Length == 0)
            return;
        Rect r = text.screenRect;
        Laid laid = LaidOut(text, r, TextScale(text));
        float size = laid.Size;
        List<Line> lines = laid.Lines;
        float lineHeight = size * TextMetrics.LineHeight * text.lineSpacing;
        float blockHeight = lines.Count * lineHeight;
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
        foreach (Line line in lines)
        {
            float x = text.alignment switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => r.x + ((r.width - line.Width) * 0.5f),
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.xMax - line.Width,
                _ => r.x,
            };
            foreach ((Token t, float w) in line.Items)
            {
                _text.Draw(t.text, new Vector2(x, y), size, t.bold, Convert.ToRl(t.run.Resolve(baseColor)));
                x += w;
            }
            y += lineHeight;
        }
    }

    private bool Fits(Text text, List<Line> lines, Rect r, float size)
    {
        Layout(text, lines, r.width, size);
        float widest = 0f;
        foreach (Line l in lines)
            widest = MathF.Max(widest, l.Width);
        return lines.Count * size * TextMetrics.LineHeight * text.lineSpacing <= r.height + 0.5f && widest <= r.width + 0.5f;
    }

    private void Recycle(List<Line> lines)
    {
        foreach (Line l in lines)
        {
            l.Items.Clear();
            l.Width = 0f;
            _spareLines.Push(l);
        }
        lines.Clear();
    }

    private Line NewLine(List<Line> lines)
    {
        Line line = _spareLines.Count > 0 ? _spareLines.Pop() : new Line();
        lines.Add(line);
        return line;
    }

    /// <summary>Breaks the runs into words and the words into <paramref name="lines"/> no wider than <paramref name="maxWidth"/>.</summary>
    private void Layout(Text text, List<Line> lines, float maxWidth, float size)
    {
        _tokens.Clear();
        foreach (TextRun run in text.runs)
        {
            bool bold = run.bold || text.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
            string[] paragraphs = run.text.Split('\n');
            for (int p = 0; p < paragraphs.Length; p++)
            {
                if (p > 0)
                    _tokens.Add(new Token(string.Empty, run, bold, newline: true));
                string s = paragraphs[p];
                int start = 0;
                // Each word keeps the spaces after it, so measured widths add up along the line.
                for (int i = 0; i <= s.Length; i++)
                {
                    if (i == s.Length || (s[i] == ' ' && (i + 1 == s.Length || s[i + 1] != ' ')))
                    {
                        int end = i == s.Length ? i : i + 1;
                        if (end > start)
                            _tokens.Add(new Token(s[start..end], run, bold, newline: false));
                        start = end;
                    }
                }
            }
        }
        Recycle(lines);
        Line line = NewLine(lines);
        foreach (Token t in _tokens)
        {
            if (t.newline)
            {
                line = NewLine(lines);
                continue;
            }
            float w = Measure(t.text, size, t.bold);
            if (line.Items.Count > 0 && line.Width + Measure(t.text.TrimEnd(), size, t.bold) > maxWidth + 0.5f)
                line = NewLine(lines);
            line.Items.Add((t, w));
            line.Width += w;
        }
        // Trailing spaces do not count for alignment.
        foreach (Line l in lines)
        {
            if (l.Items.Count == 0)
                continue;
            (Token last, float lw) = l.Items[^1];
            l.Width += Measure(last.text.TrimEnd(), size, last.bold) - lw;
        }
        _tokens.Clear();
    }
}
