using System.Text;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.UI;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

/// <summary>A stretch of text drawn in one style; <see cref="color"/> is null where the text's own colour applies.</summary>
public readonly record struct TextRun(string text, Color? color, bool bold, bool italic)
{
    /// <summary>The colour to draw with, given the graphic's draw colour (whose alpha also fades the run).</summary>
    public Color Resolve(Color baseColor) => color is { } c ? c with { a = c.a * baseColor.a } : baseColor;
}

/// <summary>
/// A label. With rich text on, <c>&lt;color=#RRGGBB&gt;</c> (or a colour name), <c>&lt;b&gt;</c> and <c>&lt;i&gt;</c>
/// tags split the text into <see cref="runs"/>; tags nest, an unclosed tag runs to the end, and anything that is
/// not a known tag stays literal text. Line breaks stay inside the runs.
/// </summary>
public class Text : Graphic
{
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool supportRichText = true;
    public float lineSpacing = 1f;

    /// <summary>When set, the host shrinks the font (down to <see cref="resizeTextMinSize"/>) to fit the rectangle.</summary>
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;

    [Spawnfield.Platform.Core.SerializeField] private string _text = string.Empty;
    private string? _parsedFor;
    private bool _parsedRich;
    private IReadOnlyList<TextRun> _runs = [];

    public Text()
    {
        raycastTarget = false;
    }

    public string text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    public IReadOnlyList<TextRun> runs
    {
        get
        {
            if (!ReferenceEquals(_parsedFor, _text) || _parsedRich != supportRichText)
            {
                _runs = supportRichText ? RichText.Parse(_text) : [new TextRun(_text, null, false, false)];
                _parsedFor = _text;
                _parsedRich = supportRichText;
            }
            return _runs;
        }
    }

    /// <summary>The text without its tags.</summary>
    public string plainText
    {
        get
        {
            var sb = new StringBuilder();
            foreach (TextRun r in runs)
                sb.Append(r.text);
            return sb.ToString();
        }
    }

    /// <summary>The widest line at <see cref="fontSize"/>, by <see cref="TextMetrics.Measure"/>.</summary>
    public float preferredWidth
    {
        get
        {
            float best = 0f;
            foreach (string line in plainText.Split('\n'))
                best = MathF.Max(best, TextMetrics.Measure(line, fontSize, fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic));
            return best;
        }
    }

    public float preferredHeight => plainText.Split('\n').Length * fontSize * TextMetrics.LineHeight * lineSpacing;
}

/// <summary>Text measuring for layout; the window host replaces its world's <see cref="Measure"/> with its font's.</summary>
public static class TextMetrics
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineHeight = 1.15f;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, Func<string, int, bool, float>> s_measures = new();

    /// <summary>(text, font size, bold) to width in canvas units, for the current world; <see cref="Estimate"/> until a host sets it.</summary>
    public static Func<string, int, bool, float> Measure
    {
        get => Runtime.Current is { } runtime && s_measures.TryGetValue(runtime, out Func<string, int, bool, float>? measure) ? measure : Estimate;
        set
        {
            if (Runtime.Current is { } runtime)
                s_measures.AddOrUpdate(runtime, value ?? Estimate);
        }
    }

    /// <summary>An average glyph width: 0.55 of the font size, 0.6 bold, spaces narrower.</summary>
    public static float Estimate(string text, int fontSize, bool bold)
    {
        float w = 0f;
        foreach (char ch in text)
            w += ch == ' ' ? 0.3f : bold ? 0.6f : 0.55f;
        return w * fontSize;
    }
}

/// <summary>The small tag language of labels.</summary>
public static class RichText
{
    public static IReadOnlyList<TextRun> Parse(string source)
    {
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        int bold = 0, italic = 0;
        var sb = new StringBuilder();
        int i = 0;
        while (i < source.Length)
        {
            if (source[i] == '<' && TryTag(source, i, out int end, out string tag))
            {
                bool handled = true;
                Color? before = colors.Count > 0 ? colors.Peek() : null;
                bool b0 = bold > 0, i0 = italic > 0;
                string lower = tag.ToLowerInvariant();
                if (lower.StartsWith("color=", StringComparison.Ordinal) && Color.TryParse(tag[6..].Trim('"', '\''), out Color c))
                    colors.Push(c);
                else if (lower == "/color" && colors.Count > 0)
                    colors.Pop();
                else if (lower == "b")
                    bold++;
                else if (lower == "/b" && bold > 0)
                    bold--;
                else if (lower == "i")
                    italic++;
                else if (lower == "/i" && italic > 0)
                    italic--;
                else
                    handled = false;
                if (handled)
                {
                    Flush(runs, sb, before, b0, i0);
                    i = end + 1;
                    continue;
                }
            }
            sb.Append(source[i]);
            i++;
        }
        Flush(runs, sb, colors.Count > 0 ? colors.Peek() : null, bold > 0, italic > 0);
        return runs;
    }

    private static void Flush(List<TextRun> runs, StringBuilder sb, Color? color, bool bold, bool italic)
    {
        if (sb.Length == 0)
            return;
        runs.Add(new TextRun(sb.ToString(), color, bold, italic));
        sb.Clear();
    }

    private static bool TryTag(string s, int start, out int end, out string tag)
    {
        end = s.IndexOf('>', start + 1);
        int nextOpen = s.IndexOf('<', start + 1);
        if (end < 0 || (nextOpen >= 0 && nextOpen < end))
        {
            tag = string.Empty;
            return false;
        }
        tag = s[(start + 1)..end];
        return true;
    }
}
