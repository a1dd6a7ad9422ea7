using Spawnfield.Platform.UI;
using static Spawnfield.Platform.UI.SpriteFactory;

namespace Spawnfield.Game.Content.Kit;

/// <summary>
/// The one look of every screen: the palette, the font sizes, the corner radii, the rounded boxes drawn at the
/// size they are shown, and the small icons the panels share, each drawn once.
/// </summary>
public static class Theme
{
    /// <summary>The backdrop behind a popup: the screen below shows through, dimmed, and takes no taps.</summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.72f);

    /// <summary>A popup window or a panel; always opaque, so nothing behind shows through it.</summary>
    public static readonly Color Window = Hex("#1F2A44");

    /// <summary>A card or a row inside a window.</summary>
    public static readonly Color Card = Hex("#2E3D63");

    /// <summary>A quiet button or a raised card (arrows, switches when off).</summary>
    public static readonly Color CardLight = Hex("#4C5F87");

    /// <summary>A shade over a card or a picture that is locked, claimed or not chosen.</summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);

    /// <summary>Dark text on light buttons, and shades over pictures.</summary>
    public static readonly Color Ink = Hex("#14171F");

    public static readonly Color TextColor = Color.White;
    public static readonly Color Gold = Hex("#FFC107");
    public static readonly Color Green = Hex("#43A047");
    public static readonly Color Blue = Hex("#1E88E5");
    public static readonly Color Purple = Hex("#8E24AA");
    public static readonly Color Red = Hex("#E53935");
    public static readonly Color DarkRed = Hex("#B71C1C");
    public static readonly Color Grey = Hex("#607D8B");

    /// <summary>Font sizes in reference pixels; labels shrink below these only where their box is too small.</summary>
    public static class Font
    {
        public const int Title = 60;
        public const int Heading = 48;
        public const int Button = 44;
        public const int Body = 36;
        public const int Small = 28;
        public const int Caption = 20;
    }

    /// <summary>Corner radii in reference pixels.</summary>
    public static class Radius
    {
        public const int Window = 36;
        public const int Card = 24;
        public const int Button = 28;
    }

    private static readonly Dictionary<(int w, int h, int r), Sprite> s_rounded = [];

    /// <summary>A white rounded rectangle of the given pixel size, tinted by the image colour; one per size.</summary>
    public static Sprite Rounded(int width, int height, int radius)
    {
        width = Math.Clamp(width, 4, 2048);
        height = Math.Clamp(height, 4, 2048);
        radius = Math.Clamp(radius, 0, Math.Min(width, height) / 2);
        var key = (width, height, radius);
        lock (s_rounded)
        {
            if (!s_rounded.TryGetValue(key, out Sprite? sprite))
            {
                sprite = RoundedRect(width, height, radius, Color.White, $"Rounded{width}x{height}r{radius}");
                s_rounded[key] = sprite;
            }
            return sprite;
        }
    }

    public static Color Hex(string rgb) => Color.TryParse(rgb, out Color c) ? c : Color.Magenta;

    private static readonly Lazy<Sprite> s_lock = new(() => Lock(96, Color.White));
    private static readonly Lazy<Sprite> s_check = new(() => Check(96, Color.White));
    private static readonly Lazy<Sprite> s_close = new(() => Cross(64, Color.White));
    private static readonly Lazy<Sprite> s_starOn = new(() => Star(128, Hex("#FFD54F"), "StarOn"));
    private static readonly Lazy<Sprite> s_starOff = new(() => Star(128, Hex("#546E7A"), "StarOff"));
    private static readonly Lazy<Sprite> s_circle = new(() => Circle(512, Color.White, "Disc"));
    private static readonly Lazy<Sprite> s_ring = new(() => Ring(256, 18f, Color.White, "Ring"));
    private static readonly Lazy<Sprite> s_switchOn = new(() => Switch(on: true));
    private static readonly Lazy<Sprite> s_switchOff = new(() => Switch(on: false));
    private static readonly Lazy<Sprite> s_pointer = new(() => FromShape("Pointer", 64, 80, Polygon([new(4, 4), new(60, 4), new(32, 76)]), Color.White));
    private static readonly Lazy<Sprite> s_video = new(() => Video());
    private static readonly Lazy<Sprite> s_coin = new(() => CoinIcon());
    private static readonly Lazy<Sprite> s_gear = new(() => Gear());

    public static Sprite LockIcon => s_lock.Value;
    public static Sprite CheckIcon => s_check.Value;
    public static Sprite CloseIcon => s_close.Value;
    public static Sprite StarOn => s_starOn.Value;
    public static Sprite StarOff => s_starOff.Value;
    public static Sprite Disc => s_circle.Value;
    public static Sprite RingIcon => s_ring.Value;
    public static Sprite SwitchOn => s_switchOn.Value;
    public static Sprite SwitchOff => s_switchOff.Value;
    public static Sprite PointerIcon => s_pointer.Value;

    /// <summary>The rewarded-ad mark: a play triangle on a small screen.</summary>
    public static Sprite VideoIcon => s_video.Value;

    public static Sprite CoinSmall => s_coin.Value;

    public static Sprite GearIcon => s_gear.Value;

    private static Sprite Gear()
    {
        const int s = 96;
        var centre = new Vector2(s / 2f);
        Shape teeth = Box(centre, new(8f, 42f), 3f);
        for (int i = 1; i < 4; i++)
            teeth = Union(teeth, Rotate(Box(centre, new(8f, 42f), 3f), centre, i * 45f));
        Shape gear = Subtract(Union(teeth, Disc(centre, 32f)), Disc(centre, 13f));
        return FromShape("Gear", s, s, gear, Color.White);
    }

    private static Sprite Switch(bool on)
    {
        const int w = 160, h = 80;
        Color track = on ? Hex("#43A047") : Hex("#546E7A");
        var layers = new List<(Shape, Color)>
        {
            (Box(new(w / 2f, h / 2f), new(w / 2f - 2f, h / 2f - 2f), h / 2f - 2f), track),
            (Disc(new(on ? w - (h / 2f) : h / 2f, h / 2f), (h / 2f) - 8f), Color.White),
        };
        return PaintRect(on ? "SwitchOn" : "SwitchOff", w, h, layers);
    }

    private static Sprite Video()
    {
        const int s = 96;
        var layers = new List<(Shape, Color)>
        {
            (Box(new(s / 2f, s / 2f), new(40f, 30f), 10f), Color.White),
            (Polygon([new(38, 30), new(38, 66), new(66, 48)]), Hex("#8E24AA")),
        };
        return PaintRect("Video", s, s, layers);
    }

    private static Sprite CoinIcon()
    {
        const int s = 96;
        var layers = new List<(Shape, Color)>
        {
            (Disc(new(48, 48), 44), Hex("#F9A825")),
            (Disc(new(48, 48), 36), Hex("#FFC107")),
            (Ring2(new(48, 48), 24, 3), Hex("#FFF8E1")),
        };
        return PaintRect("Coin", s, s, layers);
    }

    private static Sprite PaintRect(string name, int w, int h, List<(Shape shape, Color color)> layers)
    {
        var painter = new SpritePainter(w, h);
        foreach ((Shape shape, Color color) in layers)
            painter.Fill(shape, color);
        return painter.ToSprite(name);
    }
}
