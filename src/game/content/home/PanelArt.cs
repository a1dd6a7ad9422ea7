/*
 * Holds the shared palette and paints the small sprites the home panels use. Each sprite sits
 * behind a Lazy, so its pixels are made when its property is first read and later reads hand back
 * the same Sprite. Single-colour pictures come from SpriteFactory's shapes, while those with
 * several colours list shape and colour layers for PaintRect. FillRounded stands apart: it sizes a
 * rounded sprite to the rectangle it has to cover.
 */
using Spawnfield.Game.Content.Kit;
using Spawnfield.Platform.UI;
using static Spawnfield.Platform.UI.SpriteFactory;

namespace Spawnfield.Game.Content.Home;

/// <summary>The small pictures and colours the home panels share, drawn once.</summary>
internal static class PanelArt
{
    public static readonly Color Dim = new(0f, 0f, 0f, 0.72f);
    public static readonly Color Window = UiPanels.Hex("#1F2A44");
    public static readonly Color Card = UiPanels.Hex("#2E3D63");
    public static readonly Color Gold = UiPanels.Hex("#FFC107");
    public static readonly Color Green = UiPanels.Hex("#43A047");
    public static readonly Color Blue = UiPanels.Hex("#1E88E5");
    public static readonly Color Purple = UiPanels.Hex("#8E24AA");
    public static readonly Color Red = UiPanels.Hex("#E53935");
    public static readonly Color Grey = UiPanels.Hex("#607D8B");

    /// <summary>
    /// Lazy runs its factory once even when two threads read together. A factory that throws has
    /// its exception kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<Sprite> s_lock = new(() => Lock(96, Color.White));
    private static readonly Lazy<Sprite> s_check = new(() => Check(96, Color.White));
    private static readonly Lazy<Sprite> s_close = new(() => Cross(64, Color.White));
    private static readonly Lazy<Sprite> s_starOn = new(() => Star(128, UiPanels.Hex("#FFD54F"), "StarOn"));
    private static readonly Lazy<Sprite> s_starOff = new(() => Star(128, UiPanels.Hex("#546E7A"), "StarOff"));
    private static readonly Lazy<Sprite> s_circle = new(() => Circle(512, Color.White, "Disc"));
    private static readonly Lazy<Sprite> s_ring = new(() => Ring(256, 18f, Color.White, "Ring"));
    private static readonly Lazy<Sprite> s_switchOn = new(() => Switch(on: true));
    private static readonly Lazy<Sprite> s_switchOff = new(() => Switch(on: false));
    /// <summary>
    /// A triangle whose flat side lies at y 4 and whose tip is at (32, 76), leaving a 4 pixel
    /// margin on each side of the 64 by 80 canvas.
    /// </summary>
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
        // Box takes half extents, so this bar is 16 by 84 and passes through the centre, which
        // makes two opposite teeth at once.
        Shape teeth = Box(centre, new(8f, 42f), 3f);
        // Starts at 1 because the upright bar is already in. Turns of 45, 90 and 135 degrees bring
        // the total to eight teeth; 180 would only repeat the first bar.
        for (int i = 1; i < 4; i++)
            teeth = Union(teeth, Rotate(Box(centre, new(8f, 42f), 3f), centre, i * 45f));
        // The disc of radius 32 leaves the teeth standing out by 10 pixels. The hole is cut last
        // because the bars cross the centre and would fill it again.
        Shape gear = Subtract(Union(teeth, Disc(centre, 32f)), Disc(centre, 13f));
        return FromShape("Gear", s, s, gear, Color.White);
    }

    private static Sprite Switch(bool on)
    {
        const int w = 160, h = 80;
        Color track = on ? UiPanels.Hex("#43A047") : UiPanels.Hex("#546E7A");
        // The track's corner radius equals its half height, 38, which makes the ends half circles.
        // The knob has radius 32 and sits at x 120 when on and x 40 when off, so a 6 pixel rim of
        // track shows around it.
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
        // The screen covers x 8 to 88 and y 18 to 78. The triangle is listed second so that it
        // lands on top, with its centre of mass near the middle of the canvas.
        var layers = new List<(Shape, Color)>
        {
            (Box(new(s / 2f, s / 2f), new(40f, 30f), 10f), Color.White),
            (Polygon([new(38, 30), new(38, 66), new(66, 48)]), UiPanels.Hex("#8E24AA")),
        };
        return PaintRect("Video", s, s, layers);
    }

    private static Sprite CoinIcon()
    {
        const int s = 96;
        // Listed from the largest disc inwards: the second covers the first except for a rim 8
        // pixels wide.
        var layers = new List<(Shape, Color)>
        {
            (Disc(new(48, 48), 44), UiPanels.Hex("#F9A825")),
            (Disc(new(48, 48), 36), UiPanels.Hex("#FFC107")),
            (Ring2(new(48, 48), 24, 3), UiPanels.Hex("#FFF8E1")),
        };
        return PaintRect("Coin", s, s, layers);
    }

    /// <summary>
    /// Fills the layers in list order, so callers put the background first. Width and height are
    /// separate here, unlike the square PanelIcons.Paint.
    /// </summary>
    private static Sprite PaintRect(string name, int w, int h, List<(Shape shape, Color color)> layers)
    {
        var painter = new SpritePainter(w, h);
        foreach ((Shape shape, Color color) in layers)
            painter.Fill(shape, color);
        return painter.ToSprite(name);
    }

    /// <summary>
    /// A rounded box filling <paramref name="parent"/> by <paramref name="inset"/> (negative to stand out). Its
    /// sprite is drawn at the filled size: sized from a stretched rectangle's own size delta it would be a few
    /// pixels wide and smeared over the box.
    /// </summary>
    public static RectTransform FillRounded(this RectTransform rt, RectTransform parent, Color color, int radius, float inset = 0f, bool raycastTarget = true)
    {
        // The inset comes off both sides, hence twice: a 300 by 200 parent gives 280 by 180 at
        // inset 10 and 312 by 212 at inset -6. The parent needs its real size in sizeDelta before
        // this call.
        Vector2 size = parent.sizeDelta - new Vector2(2f * inset, 2f * inset);
        return rt.Fill(inset).Image(color, UiPanels.RoundedSprite((int)size.X, (int)size.Y, radius), raycastTarget);
    }
}
