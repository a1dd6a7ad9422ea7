/*
 * Checks that RichText.Parse cuts a label into runs of text with their own colour and weight. An
 * inner colour ends at its closing tag and gives way to the outer one, an unclosed tag lasts to
 * the end, and unknown or unmatched tags stay in the text as written.
 */
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.UI;

namespace Spawnfield.Platform.Tests.UI;

public class RichTextTests
{
    // Source, then the expected runs as "text|colour" with "-" for the label's own colour.
    [Theory]
    [InlineData("plain", "plain|-")]
    [InlineData("a<color=#FF0000>b</color>c", "a|-", "b|#FF0000FF", "c|-")]
    [InlineData("<color=green>x<color=#0000FF80>y</color>z</color>", "x|#00FF00FF", "y|#0000FF80", "z|#00FF00FF")]
    [InlineData("<color=red>unclosed", "unclosed|#FF0000FF")]
    [InlineData("1 < 2 <foo> </color>", "1 < 2 <foo> </color>|-")]
    [InlineData("<color=nonsense>x", "<color=nonsense>x|-")]
    public void Colour_tags_split_the_text_into_runs(string source, params string[] expected)
    {
        IReadOnlyList<TextRun> runs = RichText.Parse(source);
        Assert.Equal(expected, runs.Select(r => r.text + "|" + (r.color is { } c ? Hex(c) : "-")));
    }

    [Fact]
    public void Bold_runs_and_the_plain_text_of_a_label()
    {
        var runs = RichText.Parse("<b>KILL</b> x<color=#FFFF00>3</color>");
        Assert.True(runs[0].bold);
        Assert.False(runs[1].bold);
        // The run's yellow is combined with the label's colour, so the label's alpha of 0.5
        // survives and a faded label fades its coloured runs too.
        Assert.Equal(new Color(1, 1, 0, 0.5f), runs[2].Resolve(new Color(1, 1, 1, 0.5f)));
    }

    private static string Hex(Color c) => $"#{B(c.r)}{B(c.g)}{B(c.b)}{B(c.a)}";

    /// <summary>
    /// Rounds before the cast, since a cast alone cuts off the fraction and could turn a stored 128
    /// into 127.
    /// </summary>
    private static string B(float v) => ((int)MathF.Round(v * 255)).ToString("X2", System.Globalization.CultureInfo.InvariantCulture);
}
