/*
 * Colours are immutable values, so each operation here returns a new one. Lerp, WithAlpha and the
 * operators work on the float components without clamping them. Text comes in through TryParse,
 * which either unpacks hex digits into bytes for FromBytes or maps a name to a colour.
 */
using System.Globalization;

namespace Spawnfield.Platform.Mathematics;

/// <summary>A linear RGBA colour with components in [0, 1].</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1);
    public static Color Cyan => new(0, 1, 1, 1);
    public static Color Magenta => new(1, 0, 1, 1);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color x, Color y, float t)
    {
        // Limiting t keeps the result between the two colours, so t = 1.5 gives y itself.
        t = Mathf.Clamp01(t);
        return new Color(x.r + ((y.r - x.r) * t), x.g + ((y.g - x.g) * t), x.b + ((y.b - x.b) * t), x.a + ((y.a - x.a) * t));
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled too: an opaque colour times 0.5 ends at alpha 0.5.
    /// </summary>
    public static Color operator *(Color x, float s) => new(x.r * s, x.g * s, x.b * s, x.a * s);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" or a few colour names; false on anything else.</summary>
    public static bool TryParse(string text, out Color color)
    {
        // Set before any return, so a caller that ignores a false result gets white.
        color = White;
        if (string.IsNullOrEmpty(text))
            return false;
        if (text[0] == '#')
        {
            string hex = text[1..];
            // The length is tested apart from the digits because a short form such as "#FFF" would
            // parse as a number.
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
                return false;
            // Six digits move up a byte and get opaque alpha, so both lengths unpack alike: FF8000
            // becomes FF8000FF.
            if (hex.Length == 6)
                v = (v << 8) | 0xFF;
            color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        switch (text.ToLowerInvariant())
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "red": color = Red; return true;
            case "green": color = Green; return true;
            case "blue": color = Blue; return true;
            case "yellow": color = Yellow; return true;
            case "grey":
            case "gray": color = Gray; return true;
            case "cyan": color = Cyan; return true;
            case "magenta": color = Magenta; return true;
            case "orange": color = new Color(1f, 0.55f, 0f); return true;
            default: return false;
        }
    }
}
