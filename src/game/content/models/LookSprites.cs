/*
 * Paints flat sprites for looks in three kinds: portrait, weapon icon and map background. The
 * public getters look in a weak table and run a Draw method only when the look has no sprite there
 * yet. Each Draw method makes a painter of fixed size, fills shapes from back to front in
 * fractions of the canvas, then turns the result into a named sprite. Later fills cover earlier
 * ones and y grows downward, so the order of fills and the sign of offsets both matter. Shade also
 * serves the 3D figures.
 */
using System.Runtime.CompilerServices;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.UI;
using static Spawnfield.Platform.UI.SpriteFactory;

namespace Spawnfield.Game.Content.Models;

/// <summary>
/// Flat pictures drawn from a catalogue look: character portraits, weapon icons and map backgrounds. The same
/// look always gives the same picture (kept per look), named after the look so the name can be stored.
/// </summary>
public static class LookSprites
{
    public const int PortraitSize = 192;
    public const int IconWidth = 256;
    public const int IconHeight = 128;
    public const int BackgroundWidth = 480;
    public const int BackgroundHeight = 270;

    /// <summary>
    /// Keys are compared by reference and held weakly: the table does not keep a look alive, equal
    /// looks held in separate objects get separate sprites, and a look altered after its first
    /// drawing keeps the old picture. When threads race, the factory may run twice, but callers get
    /// the one stored sprite.
    /// </summary>
    private static readonly ConditionalWeakTable<Look, Sprite> s_portraits = [];
    /// <summary>
    /// Kept apart from the other tables, so Icon and Portrait of one character give two distinct
    /// sprites. A landscape's icon has the background size, not the icon size.
    /// </summary>
    private static readonly ConditionalWeakTable<Look, Sprite> s_icons = [];
    private static readonly ConditionalWeakTable<Look, Sprite> s_backgrounds = [];

    /// <summary>A head-and-shoulders picture of a character, with its prop.</summary>
    public static Sprite Portrait(Look look) => s_portraits.GetValue(look, static l => DrawPortrait(l));

    /// <summary>A side view of a weapon, or the portrait for a look that is not a weapon.</summary>
    public static Sprite Icon(Look look) => s_icons.GetValue(look, static l => l.Shape switch
    {
        LookShape.Gun or LookShape.Blade or LookShape.Blunt or LookShape.Launcher => DrawWeapon(l),
        LookShape.Landscape => DrawBackground(l),
        _ => DrawPortrait(l),
    });

    /// <summary>A wide landscape for a map.</summary>
    public static Sprite Background(Look look) => s_backgrounds.GetValue(look, static l => DrawBackground(l));

    private static string NameOf(Look look, string fallback) => string.IsNullOrEmpty(look.Name) ? fallback : look.Name;

    /// <summary>
    /// Substring test without regard to case, so "pickaxe" counts as "axe"; a null prop throws.
    /// </summary>
    private static bool Has(Look look, string word) => look.Prop.Contains(word, StringComparison.OrdinalIgnoreCase);

    private static Sprite DrawPortrait(Look look)
    {
        var p = new SpritePainter(PortraitSize, PortraitSize);
        float s = PortraitSize;
        float girth = Math.Clamp(look.Girth, 0.5f, 1.6f);
        float head = Math.Clamp(look.Head, 0.6f, 1.6f);
        Color skin = look.Body, clothes = look.Accent;
        Color dark = Shade(look.Body, 0.55f);

        // Shoulders and chest.
        p.Fill(Box(new Vector2(s * 0.5f, s * 0.88f), new Vector2(s * 0.3f * girth, s * 0.2f), s * 0.08f), clothes);
        // The neck spans 0.58 to 0.70 of the height, overlapping the chest, which starts at 0.68,
        // and, at head 1, the head, which ends at 0.61. The head is painted afterwards and covers
        // the top.
        p.Fill(Box(new Vector2(s * 0.5f, s * 0.64f), new Vector2(s * 0.06f, s * 0.06f), 0f), skin);

        var headCentre = new Vector2(s * 0.5f, s * 0.42f);
        float r = s * 0.19f * head;
        if (Has(look, "camera"))
        {
            p.Fill(Box(headCentre, new Vector2(r * 1.05f, r * 0.8f), s * 0.03f), skin);
            p.Fill(Disc(headCentre + new Vector2(r * 0.1f, 0), r * 0.5f), clothes);
            p.Fill(Disc(headCentre + new Vector2(r * 0.1f, 0), r * 0.28f), Shade(clothes, 0.3f));
            p.Fill(Box(headCentre + new Vector2(-r * 0.6f, -r * 0.95f), new Vector2(r * 0.25f, r * 0.15f), 0f), dark);
        }
        else if (Has(look, "speaker"))
        {
            p.Fill(Box(headCentre, new Vector2(r * 0.8f, r * 1.0f), s * 0.03f), skin);
            p.Fill(Ring2(headCentre + new Vector2(0, r * 0.35f), r * 0.4f, r * 0.08f), clothes);
            p.Fill(Disc(headCentre + new Vector2(0, r * 0.35f), r * 0.18f), clothes);
            p.Fill(Disc(headCentre + new Vector2(0, -r * 0.5f), r * 0.2f), clothes);
        }
        else
        {
            p.Fill(Disc(headCentre, r), skin);
            // Eyes read as a face in every colour.
            p.Fill(Disc(headCentre + new Vector2(-r * 0.38f, -r * 0.05f), r * 0.12f), Color.White);
            p.Fill(Disc(headCentre + new Vector2(r * 0.38f, -r * 0.05f), r * 0.12f), Color.White);
            p.Fill(Disc(headCentre + new Vector2(-r * 0.38f, -r * 0.02f), r * 0.06f), Color.Black);
            p.Fill(Disc(headCentre + new Vector2(r * 0.38f, -r * 0.02f), r * 0.06f), Color.Black);
        }

        if (Has(look, "hood"))
        {
            Color hood = Has(look, "ghillie") ? Shade(clothes, 0.8f) : clothes;
            Shape ring = Ring2(headCentre, r * 1.12f, r * 0.16f);
            p.Fill(q => MathF.Max(ring(q), q.Y - (headCentre.Y + (r * 0.4f))), hood);
        }
        if (Has(look, "helmet"))
        {
            Shape dome = Disc(headCentre + new Vector2(0, -r * 0.15f), r * 1.1f);
            // The same kind of cut leaves only the part of the dome above -0.25 r. The brim is
            // then painted over the cut edge; its lower side at -0.17 r just meets the top of the
            // eyes.
            p.Fill(q => MathF.Max(dome(q), q.Y - (headCentre.Y - (r * 0.25f))), Shade(clothes, 1.3f));
            p.Fill(Box(headCentre + new Vector2(0, -r * 0.25f), new Vector2(r * 1.2f, r * 0.08f), 0f), Shade(clothes, 1.1f));
        }
        if (Has(look, "headband"))
            p.Fill(Box(headCentre + new Vector2(0, -r * 0.45f), new Vector2(r * 1.02f, r * 0.12f), 0f), clothes);
        if (Has(look, "goggles"))
        {
            p.Fill(Box(headCentre + new Vector2(0, -r * 0.05f), new Vector2(r * 1.02f, r * 0.1f), 0f), Color.Black);
            p.Fill(Disc(headCentre + new Vector2(-r * 0.38f, -r * 0.05f), r * 0.22f), clothes);
            p.Fill(Disc(headCentre + new Vector2(r * 0.38f, -r * 0.05f), r * 0.22f), clothes);
        }
        if (Has(look, "belt"))
        {
            // Both straps end at 1.02 of the height, below the picture, so they run off the edge
            // instead of stopping on the chest.
            p.Fill(Capsule(new Vector2(s * 0.5f - (s * 0.24f * girth), s * 0.72f), new Vector2(s * 0.5f + (s * 0.22f * girth), s * 1.02f), s * 0.035f), Shade(clothes, 0.7f));
            p.Fill(Capsule(new Vector2(s * 0.5f + (s * 0.24f * girth), s * 0.72f), new Vector2(s * 0.5f - (s * 0.22f * girth), s * 1.02f), s * 0.035f), Shade(clothes, 0.7f));
        }
        return p.ToSprite(NameOf(look, "Portrait"));
    }

    private static Sprite DrawWeapon(Look look)
    {
        var p = new SpritePainter(IconWidth, IconHeight);
        float w = IconWidth, h = IconHeight;
        // Height serves as length here, scaled so that 1.6 fills 90% of the icon's width. Height
        // 0.8 gives 0.5, and x then runs from 70.4 to 185.6 of 256 pixels, still centred. x0 is
        // the grip end and x1 the far end.
        float len = Math.Clamp(look.Height, 0.5f, 1.6f) / 1.6f;
        float thick = Math.Clamp(look.Girth, 0.2f, 1.6f);
        Color body = look.Body, accent = look.Accent;
        float x0 = w * (0.5f - (0.45f * len)), x1 = w * (0.5f + (0.45f * len));
        switch (look.Shape)
        {
            case LookShape.Gun:
                // Half the body's height. Part of it is fixed, so a girth of 0.2 still gives 0.68
                // of the thickness at girth 1, and the body still reaches the grip, which starts
                // at 0.42 of the height.
                float bh = h * 0.09f * (0.6f + (thick * 0.4f));
                p.Fill(Box(new Vector2((x0 + x1) / 2f, h * 0.38f), new Vector2((x1 - x0) / 2f, bh), h * 0.02f), body);
                p.Fill(Polygon([new(x0 + (w * 0.06f), h * 0.42f), new(x0 + (w * 0.16f), h * 0.42f), new(x0 + (w * 0.13f), h * 0.85f), new(x0 + (w * 0.03f), h * 0.85f)]), body);
                p.Fill(Box(new Vector2(x0 + ((x1 - x0) * 0.45f), h * 0.58f), new Vector2(w * 0.03f, h * 0.14f), h * 0.02f), accent);
                if (Has(look, "scope"))
                    p.Fill(Box(new Vector2((x0 + x1) / 2f, h * 0.2f), new Vector2(w * 0.12f, h * 0.05f), h * 0.04f), accent);
                if (Has(look, "barrels"))
                    p.Fill(Box(new Vector2(x1 - (w * 0.1f), h * 0.46f), new Vector2(w * 0.1f, h * 0.04f), 0f), accent);
                break;
            case LookShape.Blade:
                p.Fill(Box(new Vector2(x0 + (w * 0.07f), h * 0.5f), new Vector2(w * 0.07f, h * 0.05f), h * 0.02f), accent);
                if (Has(look, "axe"))
                {
                    p.Fill(Box(new Vector2((x0 + x1) / 2f, h * 0.5f), new Vector2((x1 - x0) / 2f, h * 0.04f), 0f), body);
                    p.Fill(Polygon([new(x1 - (w * 0.16f), h * 0.46f), new(x1, h * 0.12f), new(x1, h * 0.88f), new(x1 - (w * 0.16f), h * 0.54f)]), accent);
                }
                else
                {
                    p.Fill(Polygon([new(x0 + (w * 0.15f), h * 0.43f), new(x1 - (w * 0.05f), h * 0.45f), new(x1, h * 0.52f), new(x0 + (w * 0.15f), h * 0.57f)]), body);
                    // Painted last to cover the gap between the handle, ending at x0 + 0.14 w, and
                    // the blade, starting at x0 + 0.15 w.
                    p.Fill(Box(new Vector2(x0 + (w * 0.15f), h * 0.5f), new Vector2(w * 0.012f, h * 0.13f), 0f), accent);
                }
                break;
            case LookShape.Blunt:
                p.Fill(Capsule(new Vector2(x0 + (w * 0.05f), h * 0.5f), new Vector2(x1 - (w * 0.06f), h * 0.5f), h * 0.05f * (0.7f + thick)), body);
                p.Fill(Capsule(new Vector2(x0 + (w * 0.02f), h * 0.5f), new Vector2(x0 + (w * 0.12f), h * 0.5f), h * 0.055f), accent);
                if (Has(look, "hook"))
                    p.Fill(Ring2(new Vector2(x1 - (w * 0.06f), h * 0.38f), h * 0.12f, h * 0.035f), body);
                break;
            // Only Launcher gets here, since Icon sends no other remaining shape to this method.
            default:
                p.Fill(Box(new Vector2((x0 + x1) / 2f, h * 0.42f), new Vector2((x1 - x0) / 2f, h * 0.11f), h * 0.02f), body);
                p.Fill(Box(new Vector2(x0 + (w * 0.03f), h * 0.42f), new Vector2(w * 0.03f, h * 0.14f), 0f), accent);
                p.Fill(Box(new Vector2((x0 + x1) / 2f, h * 0.62f), new Vector2(w * 0.03f, h * 0.12f), 0f), accent);
                break;
        }
        return p.ToSprite(NameOf(look, look.Shape.ToString()));
    }

    private static Sprite DrawBackground(Look look)
    {
        var p = new SpritePainter(BackgroundWidth, BackgroundHeight);
        float w = BackgroundWidth, h = BackgroundHeight;
        Color sky = look.Accent, ground = look.Body;
        p.Fill(Box(new Vector2(w / 2f, h / 2f), new Vector2(w, h), 0f), Shade(sky, 0.9f));
        p.Fill(Box(new Vector2(w / 2f, h * 0.2f), new Vector2(w, h * 0.2f), 0f), Shade(sky, 1.1f));
        // Far hills, then the near ground: the ground colour names the map.
        p.Fill(Disc(new Vector2(w * 0.25f, h * 1.25f), h * 0.75f), Shade(ground, 0.75f));
        // Both hill centres lie below the bottom edge, so only the caps show: they peak at 0.5 and
        // 0.55 of the height, above the ground's top at 0.76.
        p.Fill(Disc(new Vector2(w * 0.8f, h * 1.35f), h * 0.8f), Shade(ground, 0.8f));
        p.Fill(Box(new Vector2(w / 2f, h * 0.9f), new Vector2(w, h * 0.14f), 0f), ground);
        if (Has(look, "tower"))
        {
            // The remainder varies the half heights as 0.2, 0.26, 0.32, 0.2, 0.26. With a shared
            // centre at 0.6 the tops differ, while the bottoms, at 0.8 or lower, all end in the
            // ground band.
            for (int i = 0; i < 5; i++)
                p.Fill(Box(new Vector2(w * (0.15f + (i * 0.17f)), h * 0.6f), new Vector2(w * 0.04f, h * (0.2f + (0.06f * (i % 3)))), 0f), Shade(sky, 1.2f));
        }
        if (Has(look, "fort"))
            p.Fill(Box(new Vector2(w * 0.5f, h * 0.68f), new Vector2(w * 0.22f, h * 0.12f), 0f), Shade(ground, 0.6f));
        // Either word draws both the mountain and the four trees. They come after the ground, so
        // their bases at 0.78 and 0.82 overlap its top.
        if (Has(look, "pine") || Has(look, "peak"))
        {
            p.Fill(Polygon([new(w * 0.35f, h * 0.78f), new(w * 0.55f, h * 0.25f), new(w * 0.75f, h * 0.78f)]), Shade(ground, 0.85f));
            for (int i = 0; i < 4; i++)
                p.Fill(Polygon([new(w * (0.08f + (i * 0.07f)), h * 0.82f), new(w * (0.11f + (i * 0.07f)), h * 0.62f), new(w * (0.14f + (i * 0.07f)), h * 0.82f)]), new Color(0.12f, 0.35f, 0.2f));
        }
        // Painted last, so it covers the right flank of the mountain when both occur; its base at
        // 0.78 dips just below the ground's top.
        if (Has(look, "mesa"))
            p.Fill(Box(new Vector2(w * 0.7f, h * 0.65f), new Vector2(w * 0.14f, h * 0.13f), h * 0.02f), Shade(ground, 0.7f));
        return p.ToSprite(NameOf(look, "Background"));
    }

    /// <summary>The colour made lighter (above 1) or darker (below 1), alpha kept.</summary>
    public static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0f, 1f), Math.Clamp(c.g * k, 0f, 1f), Math.Clamp(c.b * k, 0f, 1f), c.a);
}
