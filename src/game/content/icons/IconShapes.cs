/*
 * Builds an icon as a stack of coloured shapes in unit coordinates, where x runs right, y runs
 * down and a later layer covers an earlier one. Draw picks a family method from the look's Shape;
 * that method makes shapes with the Pen and appends them to the caller's Layers. Body and Accent
 * give the colours, clamped Height, Girth and Head give proportions in the families that read
 * them, and words found in Prop switch optional parts on. The call order inside each method is
 * therefore part of the drawing: moving a line changes what hides what. Long weapons are first
 * laid out level in a Layers of their own, then copied over by Turned. The only shared state is a
 * few read-only colours.
 */
using Spawnfield.Game.Progress;
using Shape = Spawnfield.Platform.UI.SpriteFactory.Shape;

namespace Spawnfield.Game.Content;

/// <summary>The drawing of each shape family: layers in unit coordinates, body colour for the main mass, accent for clothes and trim.</summary>
internal static class IconShapes
{
    /// <summary>
    /// Besides being the outline and detail colour, this is what Against falls back to when an
    /// accent would vanish into the colour beneath it.
    /// </summary>
    private static readonly Color Ink = new(0.12f, 0.12f, 0.15f);
    private static readonly Color Steel = new(0.42f, 0.44f, 0.48f);
    private static readonly Color Glass = new(0.74f, 0.87f, 0.95f);
    /// <summary>
    /// Used for the head and hand in Toilet. The humanoid and monster methods take their skin from
    /// the look's Body instead, through a local of nearly the same name.
    /// </summary>
    private static readonly Color Skin = new(0.95f, 0.78f, 0.6f);
    private static readonly Color Glow = new(1f, 0.2f, 0.15f);
    private static readonly Color Brass = new(0.86f, 0.66f, 0.22f);

    /// <summary>
    /// Multiplies the three colour channels by k and leaves alpha alone, so 0.7 keeps 70% of the
    /// brightness. Nothing is clamped here, so k is expected to lie between 0 and 1.
    /// </summary>
    public static Color Dark(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>
    /// Moves the colour the fraction t of the way to white, so 0 leaves its channels as they are
    /// and 1 gives white. Unlike Dark it sets alpha to 1, so a translucent input comes out opaque.
    /// </summary>
    public static Color Light(Color c, float t) => Color.Lerp(c, Color.White, t) with { a = 1f };

    /// <summary>
    /// Weighted sum of the channels, with green counting most. The weights add up to 1, so white
    /// gives 1 and black gives 0. The channel values are used as stored, with no gamma conversion.
    /// </summary>
    public static float Luminance(Color c) => (0.2126f * c.r) + (0.7152f * c.g) + (0.0722f * c.b);

    /// <summary>A colour that reads on top of <paramref name="c"/>: the accent, or ink when the two are too alike.</summary>
    private static Color Against(Color accent, Color c) => MathF.Abs(Luminance(accent) - Luminance(c)) > 0.12f || Distance(accent, c) > 0.35f ? accent : Ink;

    /// <summary>
    /// Straight-line distance in RGB, ignoring alpha. It lets Against accept two colours of equal
    /// brightness but different hue, such as a red and a green, which Luminance alone would call
    /// alike.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Sqrt(((a.r - b.r) * (a.r - b.r)) + ((a.g - b.g) * (a.g - b.g)) + ((a.b - b.b) * (a.b - b.b)));

    /// <summary>
    /// Case-insensitive substring test, not a whole-word one: "round" is also found in "ground",
    /// and "cap" in "cape". Check a new keyword against the existing prop texts, and a new prop
    /// text against the keywords its family tests.
    /// </summary>
    private static bool Has(Look l, string word) => l.Prop.Contains(word, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Appends the icon for one look to o without clearing it, so whatever the caller has put there
    /// stays underneath. A shape with no case of its own is drawn as a block rather than failing.
    /// </summary>
    public static void Draw(Pen p, Look l, Layers o)
    {
        switch (l.Shape)
        {
            case LookShape.Humanoid: Humanoid(p, l, o); break;
            case LookShape.Monster: Monster(p, l, o); break;
            case LookShape.Toilet: Toilet(p, l, o); break;
            case LookShape.Block: Block(p, l, o); break;
            case LookShape.Car: Car(p, l, o); break;
            case LookShape.Gun: Gun(p, l, o); break;
            case LookShape.Blade: Blade(p, l, o); break;
            case LookShape.Blunt: Blunt(p, l, o); break;
            case LookShape.Launcher: Launcher(p, l, o); break;
            case LookShape.Pack: Pack(p, l, o); break;
            case LookShape.Coin: Coin(p, l, o); break;
            case LookShape.Wheel: Wheel(p, l, o); break;
            case LookShape.Landscape: Landscape(p, l, o); break;
            default: Block(p, l, o); break;
        }
    }

    private static void Humanoid(Pen p, Look l, Layers o)
    {
        // The clamps keep extreme looks recognisable and roughly within the unit square. Height
        // stretches legs and torso, Girth the width, and Head the head radius alone.
        float k = Math.Clamp(l.Height, 0.7f, 1.25f);
        float g = Math.Clamp(l.Girth, 0.6f, 1.6f);
        float hr = 0.11f * Math.Clamp(l.Head, 0.6f, 1.8f);
        const float feet = 0.92f;
        // The figure is built upward from the fixed foot line, so tall and short figures stand on
        // the same ground. At height 1 and head 1 the hip is at 0.67, the shoulder at 0.42 and the
        // head centre at about 0.33. The head centre sits only 0.85 of a radius above the
        // shoulder, so head and torso overlap and no gap shows at the neck.
        float hip = feet - (0.25f * k), shoulder = hip - (0.25f * k), hy = shoulder - (hr * 0.85f);
        // tw is half the torso's width, as Box takes a centre and half sizes; ty is the torso's
        // middle.
        float tw = 0.11f * g, ty = (shoulder + hip) / 2f;
        Color skin = l.Body, cloth = l.Accent;
        float ar = Has(l, "huge arms") || Has(l, "bulging") ? 0.056f : 0.036f;
        // Decided here and passed to Head, which then works out which of the three devices to
        // draw.
        bool boxHead = Has(l, "camera") || Has(l, "speaker") || Has(l, "television");
        bool armed = Has(l, "rifle") || Has(l, "smg");

        // Goes in before the body so that arm and torso cover the right ends of the bands. The
        // four centre lines lie 0.04 apart and each band has a radius of 0.02, so neighbours touch
        // without a gap.
        if (Has(l, "rainbow"))
        {
            Color[] bands = [new(0.93f, 0.26f, 0.26f), new(1f, 0.8f, 0.2f), new(0.3f, 0.75f, 0.35f), new(0.25f, 0.55f, 0.95f)];
            for (int i = 0; i < bands.Length; i++)
                o.Add(p.Capsule(0.06f, ty - 0.06f + (i * 0.04f), 0.4f, ty - 0.06f + (i * 0.04f), 0.02f), bands[i]);
        }
        // Also added before the body, so the sword reads as slung across the back, with only the
        // parts beyond the figure showing. The ink handle comes second and covers the blade's
        // upper end.
        if (Has(l, "katana"))
        {
            o.Add(p.Capsule(0.3f, 0.82f, 0.74f, 0.2f, 0.016f), Light(Steel, 0.5f));
            o.Add(p.Capsule(0.68f, 0.28f, 0.77f, 0.15f, 0.024f), Ink);
        }
        // A disc 1.32 times the head's radius, placed behind it. The head drawn later leaves a rim
        // of cloth about a third of a radius wide.
        if (Has(l, "hood"))
            o.Add(p.Disc(0.5f, hy + (hr * 0.1f), hr * 1.32f), Has(l, "ghillie") ? Dark(cloth, 0.85f) : cloth);

        Color trousers = Dark(cloth, 0.7f);
        o.Add(p.Capsule(0.5f - (0.05f * g), hip, 0.5f - (0.062f * g), feet - 0.03f, 0.042f), trousers);
        o.Add(p.Capsule(0.5f + (0.05f * g), hip, 0.5f + (0.062f * g), feet - 0.03f, 0.042f), trousers);

        // Each arm's centre line runs half an arm radius outside the torso edge, so arm and torso
        // overlap. At girth 1 with normal arms the left one is at 0.5 - 0.11 - 0.018 = 0.372. Both
        // hand points are worked out here because the arms, the gun and the hand discs must all
        // meet there; an armed figure has its right hand held out at chest height.
        float lx = 0.5f - tw - (ar * 0.5f), rx = 0.5f + tw + (ar * 0.5f);
        (float x, float y) leftHand = (lx - (ar * 0.4f), hip - 0.01f);
        (float x, float y) rightHand = armed ? (0.5f + tw + 0.12f, shoulder + 0.1f) : (rx + (ar * 0.4f), hip - 0.01f);
        o.Add(p.Capsule(lx, shoulder + 0.035f, leftHand.x, leftHand.y, ar), cloth);
        o.Add(p.Capsule(rx, shoulder + 0.035f, rightHand.x, rightHand.y, ar), cloth);

        // Covers the inner halves of the arms and the tops of the legs. The extra 0.01 of half
        // height closes the seam at the hip.
        o.Add(p.Box(0.5f, ty, tw, ((hip - shoulder) / 2f) + 0.01f, 0.045f), cloth);
        // The strap is a tall thin box turned 35 degrees about the torso's middle. Intersecting it
        // with the torso trims the ends that would otherwise stick out past the body.
        if (Has(l, "ammo belt"))
            o.Detail(Pen.Intersect(p.Turn(p.Box(0.5f, ty, 0.018f, 0.3f), 0.5f, ty, 35f), p.Box(0.5f, ty, tw, (hip - shoulder) / 2f, 0.045f)), Brass);

        // The gun starts at the belly and passes through the right hand point, so it follows the
        // raised arm when girth or height changes. "long" only lengthens the part beyond the hand,
        // from 0.14 to 0.2.
        if (armed)
        {
            float len = Has(l, "long") ? 0.2f : 0.14f;
            o.Add(p.Capsule(0.5f - (tw * 0.4f), hip - 0.03f, rightHand.x + len, rightHand.y - 0.06f, 0.022f), Ink);
        }
        // The tube lies across both shoulders with a slight upward tilt, its ends measured from
        // the torso width so that it sticks out on broad figures too. It goes in before the head,
        // which then overlaps it.
        if (Has(l, "rocket launcher"))
        {
            o.Add(p.Capsule(0.5f - tw - 0.1f, shoulder - 0.01f, 0.5f + tw + 0.16f, shoulder - 0.06f, 0.042f), new Color(0.33f, 0.42f, 0.2f));
            o.Add(p.Disc(0.5f + tw + 0.18f, shoulder - 0.062f, 0.035f), Glow);
        }
        // Hands come after the weapons so that they appear to grip them, and are 5% wider than the
        // arm so the cuff is fully covered.
        o.Add(p.Disc(leftHand.x, leftHand.y, ar * 1.05f), skin);
        o.Add(p.Disc(rightHand.x, rightHand.y, ar * 1.05f), skin);

        Head(p, l, o, 0.5f, hy, hr, skin, cloth, boxHead, Ink);
    }

    /// <summary>
    /// Draws the head around (hx, hy) with sizes as multiples of hr, so the features scale with the
    /// head. Skin fills the head, or the casing of a box head, and cloth colours the headgear or
    /// the device's details. Layers run from back to front: ears and horns, skull, eyes, then
    /// whatever is worn over them.
    /// </summary>
    private static void Head(Pen p, Look l, Layers o, float hx, float hy, float hr, Color skin, Color cloth, bool boxHead, Color eyes)
    {
        // A device head returns early, so face and headgear words in the same prop have no effect
        // on it. Camera is tested before speaker, and television is what remains.
        if (boxHead)
        {
            o.Add(p.Box(hx, hy, hr * 1.05f, hr * 0.9f, hr * 0.15f), skin);
            if (Has(l, "camera"))
            {
                o.Detail(p.Disc(hx, hy, hr * 0.6f), Against(cloth, skin));
                o.Detail(p.Disc(hx, hy, hr * 0.36f), Ink);
                o.Detail(p.Disc(hx - (hr * 0.12f), hy - (hr * 0.12f), hr * 0.1f), Color.White);
            }
            else if (Has(l, "speaker"))
            {
                o.Detail(p.Disc(hx, hy, hr * 0.62f), Ink);
                o.Detail(p.Ring(hx, hy, hr * 0.4f, hr * 0.05f), Against(cloth, Ink));
                o.Detail(p.Disc(hx, hy, hr * 0.16f), Against(cloth, Ink));
            }
            else
            {
                // The screen is a pale tint of the cloth colour. The two capsules are aerials that
                // start inside the casing's top edge, at 0.9 of a radius, and spread outwards.
                o.Detail(p.Box(hx, hy, hr * 0.78f, hr * 0.62f, hr * 0.1f), Light(cloth, 0.35f));
                o.Add(p.Capsule(hx - (hr * 0.2f), hy - (hr * 0.9f), hx - (hr * 0.6f), hy - (hr * 1.6f), hr * 0.07f), Ink);
                o.Add(p.Capsule(hx + (hr * 0.2f), hy - (hr * 0.9f), hx + (hr * 0.6f), hy - (hr * 1.6f), hr * 0.07f), Ink);
            }
            return;
        }

        // Ears and horns are added before the skull so that it hides their inner ends and they
        // seem to grow from behind it.
        if (Has(l, "ears"))
        {
            o.Add(p.Disc(hx - (hr * 0.85f), hy - (hr * 0.75f), hr * 0.42f), skin);
            o.Add(p.Disc(hx + (hr * 0.85f), hy - (hr * 0.75f), hr * 0.42f), skin);
        }
        if (Has(l, "horns"))
        {
            Color horn = new(0.95f, 0.92f, 0.82f);
            o.Add(p.Poly(hx - (hr * 0.7f), hy - (hr * 0.5f), hx - (hr * 0.3f), hy - (hr * 0.8f), hx - (hr * 1.0f), hy - (hr * 1.7f)), horn);
            o.Add(p.Poly(hx + (hr * 0.7f), hy - (hr * 0.5f), hx + (hr * 0.3f), hy - (hr * 0.8f), hx + (hr * 1.0f), hy - (hr * 1.7f)), horn);
        }
        o.Add(p.Disc(hx, hy, hr), skin);
        // The same disc as the skin layer, kept as a shape so the headband can be clipped to it.
        Shape head = p.Disc(hx, hy, hr);

        // Droopy eyes sit lower and are slightly larger, and Below keeps just their lower halves,
        // so the flat upper edge reads as a heavy lid.
        float ey = Has(l, "droopy") ? hy + (hr * 0.08f) : hy - (hr * 0.05f);
        if (Has(l, "droopy"))
        {
            o.Detail(p.Below(p.Disc(hx - (hr * 0.38f), ey, hr * 0.17f), ey), eyes);
            o.Detail(p.Below(p.Disc(hx + (hr * 0.38f), ey, hr * 0.17f), ey), eyes);
        }
        else
        {
            o.Detail(p.Disc(hx - (hr * 0.38f), ey, hr * 0.14f), eyes);
            o.Detail(p.Disc(hx + (hr * 0.38f), ey, hr * 0.14f), eyes);
        }
        // Drawn after the eyes and centred on the same ey, so the lenses cover them at either eye
        // height. If both words are present, goggles decide the lens colour.
        if (Has(l, "sunglasses") || Has(l, "goggles"))
        {
            Color lens = Has(l, "goggles") ? new Color(0.45f, 0.75f, 0.95f) : Ink;
            o.Detail(p.Box(hx, ey, hr * 0.95f, hr * 0.08f), Ink);
            o.Detail(p.Box(hx - (hr * 0.38f), ey, hr * 0.26f, hr * 0.18f, hr * 0.08f), lens);
            o.Detail(p.Box(hx + (hr * 0.38f), ey, hr * 0.26f, hr * 0.18f, hr * 0.08f), lens);
        }
        if (Has(l, "whiskers"))
        {
            // Three whiskers a side fan out from one point on the cheek. The outer ends lie 0.12,
            // 0.30 and 0.48 of a radius below the head centre and reach 1.25 radii sideways, past
            // the edge of the face.
            for (int i = -1; i <= 1; i++)
            {
                o.Detail(p.Capsule(hx - (hr * 0.3f), hy + (hr * 0.35f), hx - (hr * 1.25f), hy + (hr * (0.3f + (i * 0.18f))), hr * 0.03f), Ink);
                o.Detail(p.Capsule(hx + (hr * 0.3f), hy + (hr * 0.35f), hx + (hr * 1.25f), hy + (hr * (0.3f + (i * 0.18f))), hr * 0.03f), Ink);
            }
        }
        if (Has(l, "square jaw"))
            o.Add(p.Box(hx, hy + (hr * 0.45f), hr * 0.85f, hr * 0.5f, hr * 0.2f), skin);
        // The band is wider than the head, and the intersection makes its ends follow the skull's
        // curve.
        if (Has(l, "headband"))
            o.Detail(Pen.Intersect(p.Box(hx, hy - (hr * 0.5f), hr * 1.2f, hr * 0.15f), head), Against(cloth, skin));
        if (Has(l, "helmet") || Has(l, "cap"))
        {
            Color top = Has(l, "cap") ? cloth : Dark(cloth, 0.9f);
            // Against gives back its first argument when the colours differ enough, so an unequal
            // result means the headgear would blend into the skin. A darkened skin tone is used
            // then, instead of the ink that Against would supply.
            if (Against(top, skin) != top)
                top = Dark(skin, 0.6f);
            // A disc 12% larger than the skull, of which only the part above the brow is kept. A
            // cap gets a peak on the right side only, while a helmet gets a rim on both sides;
            // with both words present the cap wins.
            o.Add(p.Above(p.Disc(hx, hy, hr * 1.12f), hy - (hr * 0.2f)), top);
            if (Has(l, "cap"))
                o.Add(p.Capsule(hx, hy - (hr * 0.25f), hx + (hr * 1.6f), hy - (hr * 0.25f), hr * 0.12f), Dark(top, 0.8f));
            else
                o.Add(p.Capsule(hx - (hr * 1.2f), hy - (hr * 0.22f), hx + (hr * 1.2f), hy - (hr * 0.22f), hr * 0.1f), Dark(top, 0.8f));
        }
    }

    /// <summary>
    /// Draws the monster leaning to the right, in the order far arm, torso, shirt, weapon, near
    /// arm, head. The head centre is only half a radius above the shoulder line, against 0.85 for a
    /// humanoid, which gives the neckless look. Most x positions are fixed, so Girth widens the
    /// torso but does not move the limbs.
    /// </summary>
    private static void Monster(Pen p, Look l, Layers o)
    {
        float g = Math.Clamp(l.Girth, 0.6f, 1.6f);
        float k = Math.Clamp(l.Height, 0.7f, 1.25f);
        float hr = 0.115f * Math.Clamp(l.Head, 0.6f, 1.8f);
        Color skin = l.Body, shirt = l.Accent;
        float ar = Has(l, "bulging") ? 0.06f : 0.04f;
        const float feet = 0.93f;
        float hip = feet - (0.24f * k), shoulder = hip - (0.22f * k);
        float tw = 0.12f * g;

        // Hunched forward: the shoulders lean right, the head sits low in front of them.
        o.Add(p.Capsule(0.44f, hip, 0.36f, feet - 0.03f, 0.045f), Dark(shirt, 0.7f));
        o.Add(p.Capsule(0.56f, hip, 0.62f, feet - 0.03f, 0.045f), Dark(shirt, 0.7f));
        // The far arm goes in before the torso, which hides its shoulder end; the near arm is
        // added after the torso and stays in full view.
        o.Add(p.Capsule(0.42f, shoulder + 0.04f, 0.8f, shoulder + 0.09f, ar), skin);
        // Turned about its own middle, so the lean does not shift the torso. The result is kept
        // because the shirt is cut from it and has to lean with it.
        Shape torso = p.Turn(p.Box(0.5f, (shoulder + hip) / 2f, tw, ((hip - shoulder) / 2f) + 0.02f, 0.05f), 0.5f, (shoulder + hip) / 2f, -14f);
        if (Has(l, "hunched"))
            o.Add(p.Disc(0.41f, shoulder + 0.02f, tw * 0.9f), skin);
        o.Add(torso, skin);
        // The shirt is the torso down to 0.02 above the hip, leaving a strip of skin below the
        // hem.
        Shape shirtShape = Pen.Intersect(torso, p.Above(torso, hip - 0.02f));
        // Two triangles with their bases below the hem and their points 0.04 and 0.05 above it.
        // Cutting them out leaves notches that open downwards, through which the skin layer shows.
        if (Has(l, "torn"))
            shirtShape = Pen.Cut(shirtShape, Pen.Union(p.Poly(0.4f, hip + 0.02f, 0.45f, hip - 0.06f, 0.5f, hip + 0.02f), p.Poly(0.52f, hip + 0.02f, 0.58f, hip - 0.07f, 0.63f, hip + 0.02f)));
        o.Detail(shirtShape, shirt);
        // Placed between torso and near arm so that the arm and the hand disc at x = 0.87 lie over
        // the barrel, which runs on to 0.92.
        if (Has(l, "rifle"))
            o.Add(p.Capsule(0.45f, shoulder + 0.16f, 0.92f, shoulder + 0.1f, 0.022f), Ink);
        o.Add(p.Capsule(0.58f, shoulder + 0.06f, 0.86f, shoulder + 0.14f, ar), skin);
        o.Add(p.Disc(0.87f, shoulder + 0.14f, ar * 1.1f), Dark(skin, 0.85f));

        float hx = 0.6f, hy = shoulder - (hr * 0.5f);
        o.Add(p.Disc(hx, hy, hr), skin);
        o.Detail(p.Disc(hx - (hr * 0.35f), hy - (hr * 0.1f), hr * 0.16f), Glow);
        o.Detail(p.Disc(hx + (hr * 0.35f), hy - (hr * 0.1f), hr * 0.16f), Glow);
        o.Detail(p.Box(hx, hy + (hr * 0.45f), hr * 0.45f, hr * 0.14f, hr * 0.06f), Ink);
        if (Has(l, "helmet"))
        {
            Color helmet = Dark(shirt, 0.95f);
            o.Add(p.Above(p.Disc(hx, hy, hr * 1.12f), hy - (hr * 0.25f)), helmet);
            o.Add(p.Capsule(hx - (hr * 1.2f), hy - (hr * 0.27f), hx + (hr * 1.2f), hy - (hr * 0.27f), hr * 0.1f), Dark(helmet, 0.8f));
        }
    }

    private static void Toilet(Pen p, Look l, Layers o)
    {
        Color china = l.Body, trim = l.Accent;
        float hr = 0.13f * Math.Clamp(l.Head, 0.6f, 1.6f);
        bool legs = Has(l, "legs");
        // Negative y is up, so a toilet with legs is raised by 0.08 to make room for them. Each
        // part that belongs to the body must add lift; the feet stay at 0.95, and the star near
        // the end also has a fixed place.
        float lift = legs ? -0.08f : 0f;

        // Legs come first so that the base of the bowl covers their upper ends.
        if (legs)
        {
            o.Add(p.Capsule(0.42f, 0.78f + lift, 0.24f, 0.95f, 0.03f), Against(trim, china));
            o.Add(p.Capsule(0.58f, 0.78f + lift, 0.76f, 0.95f, 0.03f), Against(trim, china));
        }
        o.Add(p.Box(0.5f, 0.3f + lift, 0.22f, 0.14f, 0.04f), china);
        o.Detail(p.Box(0.5f, 0.18f + lift, 0.24f, 0.035f, 0.02f), Dark(china, 0.85f));
        if (Has(l, "rocket"))
        {
            o.Add(p.Capsule(0.2f, 0.36f + lift, 0.2f, 0.14f + lift, 0.045f), trim);
            o.Add(p.Capsule(0.8f, 0.36f + lift, 0.8f, 0.14f + lift, 0.045f), trim);
            o.Add(p.Disc(0.2f, 0.12f + lift, 0.035f), Glow);
            o.Add(p.Disc(0.8f, 0.12f + lift, 0.035f), Glow);
        }
        o.Add(p.Poly(0.38f, 0.66f + lift, 0.62f, 0.66f + lift, 0.58f, 0.9f + lift, 0.42f, 0.9f + lift), Dark(china, 0.9f));
        // An ellipse in the trim colour with a smaller ink one inside it makes the seat and the
        // opening. Both must come before the head that rises from them.
        o.Add(p.Ellipse(0.5f, 0.6f + lift, 0.31f, 0.09f), trim);
        o.Detail(p.Ellipse(0.5f, 0.6f + lift, 0.24f, 0.055f), Ink);

        // The head rises out of the bowl; the bowl's front hides its lower edge.
        float hy = 0.5f + lift;
        o.Add(p.Above(p.Disc(0.5f, hy, hr), 0.6f + lift), Skin);
        float ey = hy - (hr * 0.2f);
        o.Detail(p.Disc(0.5f - (hr * 0.38f), ey, hr * 0.13f), Ink);
        o.Detail(p.Disc(0.5f + (hr * 0.38f), ey, hr * 0.13f), Ink);
        o.Detail(p.Ellipse(0.5f, hy + (hr * 0.32f), hr * 0.22f, hr * 0.16f), new Color(0.45f, 0.1f, 0.12f));
        // Each beam starts at an eye centre and slopes down by 0.12 to near the icon's edge, so
        // the origin follows the head size through hr and ey.
        if (Has(l, "laser"))
        {
            o.Add(p.Capsule(0.5f + (hr * 0.38f), ey, 0.95f, ey + 0.12f, 0.012f), Glow);
            o.Add(p.Capsule(0.5f - (hr * 0.38f), ey, 0.05f, ey + 0.12f, 0.012f), Glow);
        }
        // The front wall starts at 0.6 + lift, the same height at which the head was cut off. If
        // one of the two moves, the other must move too, or a gap or a piece of chin appears.
        o.Add(p.Below(p.Ellipse(0.5f, 0.62f + lift, 0.3f, 0.1f), 0.6f + lift), china);
        if (Has(l, "pistol"))
        {
            o.Add(p.Box(0.86f, 0.52f + lift, 0.07f, 0.025f, 0.01f), Ink);
            o.Add(p.Disc(0.8f, 0.57f + lift, 0.035f), Skin);
        }
        if (Has(l, "golden"))
            o.Add(p.Star(0.84f, 0.2f, 0.06f), Color.White);
    }

    /// <summary>
    /// Draws one of several solids, chosen by the first matching word: gold bars, then barrel or
    /// column, then slope, each returning early with fixed sizes. What is left is a crate in
    /// oblique view, which alone uses Height and Girth and takes a surface pattern from a second
    /// chain of words.
    /// </summary>
    private static void Block(Pen p, Look l, Layers o)
    {
        Color body = l.Body, accent = Against(l.Accent, l.Body);
        if (Has(l, "gold bars"))
        {
            for (int row = 0; row < 2; row++)
            {
                float y = 0.72f - (row * 0.17f);
                int count = 3 - row;
                for (int i = 0; i < count; i++)
                {
                    // Centres each row on 0.5 whatever its count. The lower row of three lands at
                    // 0.26, 0.5 and 0.74, and the upper row of two at 0.38 and 0.62, over the
                    // joints below.
                    float x = 0.5f + ((i - ((count - 1) / 2f)) * 0.24f);
                    o.Add(p.Poly(x - 0.12f, y + 0.07f, x + 0.12f, y + 0.07f, x + 0.08f, y - 0.07f, x - 0.08f, y - 0.07f), body);
                    o.Detail(p.Poly(x - 0.07f, y - 0.05f, x + 0.07f, y - 0.05f, x + 0.055f, y - 0.02f, x - 0.055f, y - 0.02f), Light(body, 0.6f));
                }
            }
            return;
        }
        if (Has(l, "round") || Has(l, "column"))
        {
            bool column = Has(l, "column");
            float hw = column ? 0.15f : 0.22f, hh = column ? 0.34f : 0.28f;
            o.Add(p.Box(0.5f, 0.54f, hw, hh, column ? 0.02f : 0.12f), body);
            if (column)
            {
                o.Add(p.Box(0.5f, 0.2f, hw + 0.05f, 0.035f, 0.01f), Light(body, 0.3f));
                o.Add(p.Box(0.5f, 0.88f, hw + 0.05f, 0.035f, 0.01f), Light(body, 0.3f));
                for (int i = -2; i <= 2; i++)
                    o.Detail(p.Box(0.5f + (i * 0.055f), 0.54f, 0.008f, hh - 0.04f), Dark(body, 0.7f));
            }
            else
            {
                o.Detail(p.Box(0.5f, 0.38f, hw, 0.02f), accent);
                o.Detail(p.Box(0.5f, 0.7f, hw, 0.02f), accent);
            }
            return;
        }
        // The stripes are tall boxes turned 30 degrees, far longer than the ramp is high, so they
        // are intersected with it to stay on its face.
        if (Has(l, "slope"))
        {
            Shape ramp = p.Poly(0.14f, 0.82f, 0.86f, 0.82f, 0.86f, 0.26f);
            o.Add(ramp, body);
            for (int i = 0; i < 3; i++)
                o.Detail(Pen.Intersect(ramp, p.Turn(p.Box(0.45f + (i * 0.16f), 0.6f, 0.03f, 0.5f), 0.45f + (i * 0.16f), 0.6f, -30f)), accent);
            return;
        }

        // Half width, half height and depth of the crate. The front is centred left of and below
        // the middle because the top and side faces extend by d to the upper right. Even at the
        // largest clamp of 1.3 the whole crate spans about 0.10 to 0.93 in x and 0.145 to 0.925 in
        // y, inside the icon.
        float w = 0.27f * Math.Clamp(l.Girth, 0.6f, 1.3f), h = 0.25f * Math.Clamp(l.Height, 0.6f, 1.3f), d = 0.13f;
        float cx = 0.45f, cy = 0.6f;
        float x0 = cx - w, x1 = cx + w, y0 = cy - h, y1 = cy + h;
        Shape front = p.Box(cx, cy, w, h);
        // A lighter top and a darker side suggest light from above. Both share their corner points
        // with the front face, so the three meet without gaps.
        o.Add(p.Poly(x0, y0, x1, y0, x1 + d, y0 - d, x0 + d, y0 - d), Light(body, 0.3f));
        o.Add(p.Poly(x1, y0, x1 + d, y0 - d, x1 + d, y1 - d, x1, y1), Dark(body, 0.72f));
        o.Add(front, body);
        if (Has(l, "brick"))
        {
            // The front is 2h high, so lines h / 2 apart divide it into four courses.
            for (int r = 1; r < 4; r++)
                o.Detail(p.Box(cx, y0 + (r * h / 2f), w, 0.008f), accent);
            for (int r = 0; r < 4; r++)
            {
                // Odd courses shift their joints by half a brick. With w = 0.27 a brick is 0.18
                // wide: even courses have joints at 0.27, 0.45 and 0.63, odd ones at 0.36, 0.54
                // and 0.72.
                float off = r % 2 == 0 ? 0f : w / 3f;
                for (int c = -1; c <= 1; c++)
                    o.Detail(p.Box(cx + off + (c * w * 2f / 3f), y0 + ((r + 0.5f) * h / 2f), 0.008f, h / 4f), accent);
            }
        }
        else if (Has(l, "crack"))
        {
            // Three strokes joined end to end from the top edge to the bottom edge. Each starts at
            // the point where the last one stopped, so change those coordinates in pairs.
            o.Detail(p.Capsule(x0 + (w * 0.4f), y0, cx, cy - (h * 0.2f), 0.01f), Ink);
            o.Detail(p.Capsule(cx, cy - (h * 0.2f), cx - (w * 0.2f), cy + (h * 0.3f), 0.01f), Ink);
            o.Detail(p.Capsule(cx - (w * 0.2f), cy + (h * 0.3f), x1 - (w * 0.3f), y1, 0.01f), Ink);
        }
        else if (Has(l, "plank"))
        {
            // Cutting a smaller box out of the front leaves a frame 0.035 wide. The two diagonal
            // braces are clipped to the front because their round ends would poke out at the
            // corners.
            o.Detail(Pen.Cut(front, p.Box(cx, cy, w - 0.035f, h - 0.035f)), accent);
            o.Detail(Pen.Intersect(front, p.Capsule(x0, y0, x1, y1, 0.025f)), accent);
            o.Detail(Pen.Intersect(front, p.Capsule(x0, y1, x1, y0, 0.025f)), accent);
        }
        else if (Has(l, "doors") || Has(l, "twine") || Has(l, "stripes"))
        {
            bool vertical = Has(l, "doors");
            for (int i = -1; i <= 1; i++)
                o.Detail(vertical ? p.Box(cx + (i * w * 0.5f), cy, 0.012f, h) : p.Box(cx, cy + (i * h * 0.5f), w, 0.018f), accent);
        }
        else if (Has(l, "frosted"))
        {
            o.Detail(Pen.Cut(front, p.Box(cx, cy, w - 0.03f, h - 0.03f, 0.02f)), Color.White);
        }
        else
        {
            o.Detail(Pen.Cut(front, p.Box(cx, cy, w - 0.03f, h - 0.03f)), accent);
        }
    }

    private static void Car(Pen p, Look l, Layers o)
    {
        Color paint = l.Body, trim = Against(l.Accent, l.Body);
        float g = Math.Clamp(l.Girth, 0.8f, 1.2f), k = Math.Clamp(l.Height, 0.7f, 1.3f);
        bool bigWheels = Has(l, "huge wheels");
        float wr = bigWheels ? 0.135f : 0.095f;
        // Larger wheels also raise the body, from a centre of 0.66 to 0.61, while the axle height
        // stays at 0.74.
        float wy = 0.74f, by = wy - (bigWheels ? 0.13f : 0.08f);
        float hw = 0.4f * g, hh = 0.085f * k;
        float roof = by - hh - (0.15f * k);
        bool bed = Has(l, "cargo bed");
        // The car faces right. A cargo bed moves the back of the cabin from 0.3 to 0.48 and leaves
        // the low body behind it open as the load area.
        float cabinRear = bed ? 0.48f : 0.3f;

        // The cabin reaches 0.01 below the top of the body, and the body drawn next hides that
        // overlap.
        o.Add(p.Poly(cabinRear, by - hh + 0.01f, cabinRear + 0.08f, roof, 0.64f, roof, 0.74f, by - hh + 0.01f), paint);
        o.Add(p.Box(0.5f, by, hw, hh, 0.05f), paint);
        float gx0 = cabinRear + 0.05f, gy = by - hh - 0.015f;
        o.Detail(p.Poly(gx0, gy, cabinRear + 0.1f, roof + 0.03f, 0.62f, roof + 0.03f, 0.69f, gy), Glass);
        // A pillar in the paint colour splits the glass into two windows. Its centre and half
        // height come from the glass's top (roof + 0.03) and bottom (gy), so it fits at any
        // height. The short cab of a car with a bed keeps one window.
        if (!bed)
            o.Detail(p.Box(0.5f, (gy + roof + 0.03f) / 2f, 0.014f, (gy - roof - 0.03f) / 2f), paint);
        o.Detail(p.Box(0.5f, by + 0.01f, hw - 0.02f, 0.016f), trim);
        if (Has(l, "four doors"))
        {
            o.Detail(p.Box(0.42f, by - 0.01f, 0.006f, hh - 0.015f), Dark(paint, 0.6f));
            o.Detail(p.Box(0.58f, by - 0.01f, 0.006f, hh - 0.015f), Dark(paint, 0.6f));
        }
        o.Detail(p.Box(0.5f + hw - 0.02f, by - (hh * 0.4f), 0.018f, 0.02f, 0.01f), new Color(1f, 0.93f, 0.6f));
        if (Has(l, "spoiler"))
        {
            o.Add(p.Box(0.5f - hw + 0.03f, by - hh - 0.05f, 0.07f, 0.015f, 0.005f), trim);
            o.Add(p.Box(0.5f - hw + 0.05f, by - hh - 0.025f, 0.01f, 0.025f), trim);
        }
        if (Has(l, "light bar"))
        {
            o.Add(p.Box(0.52f, roof - 0.02f, 0.05f, 0.02f, 0.01f), new Color(0.9f, 0.15f, 0.15f));
            o.Add(p.Box(0.6f, roof - 0.02f, 0.04f, 0.02f, 0.01f), new Color(0.15f, 0.35f, 0.95f));
        }
        // Wheels are added last to cover the lower edge of the body. They sit at 55% of the half
        // length from the middle, for example at 0.28 and 0.72 for girth 1, and so move with the
        // car's length.
        foreach (float x in new[] { 0.5f - (hw * 0.55f), 0.5f + (hw * 0.55f) })
        {
            o.Add(p.Disc(x, wy, wr), Ink);
            o.Detail(p.Disc(x, wy, wr * 0.45f), new Color(0.78f, 0.8f, 0.84f));
        }
    }

    private static void Gun(Pen p, Look l, Layers o)
    {
        Color metal = l.Body, grip = Against(l.Accent, l.Body);
        float len = Math.Clamp(l.Girth, 0.6f, 1.5f);
        // Either phrase selects the compact form: a shorter barrel and a narrower receiver, with
        // no stock and no separate magazine.
        bool pistol = Has(l, "grip magazine") || Has(l, "short barrel");
        // Girth changes only the barrel's length, and a scope adds 30%. The longest case, a long
        // gun with girth 1.5 and a scope, gives 0.39, which ends at 0.60 + 0.39 = 0.99, just
        // inside the icon.
        float barrel = (pistol ? 0.1f : 0.2f) * len * (Has(l, "scope") ? 1.3f : 1f);
        const float rx = 0.42f, ry = 0.45f;
        float rw = pistol ? 0.16f : 0.18f;
        float front = rx + rw;

        if (!pistol)
        {
            // A folding stock is the outer polygon minus a smaller one, which leaves an open ink
            // frame. The other kind is a solid piece in the grip colour.
            if (Has(l, "folding"))
                o.Add(Pen.Cut(p.Poly(rx - rw, ry - 0.05f, rx - rw - 0.2f, ry + 0.02f, rx - rw - 0.2f, ry + 0.12f, rx - rw, ry + 0.06f),
                    p.Poly(rx - rw - 0.02f, ry - 0.015f, rx - rw - 0.16f, ry + 0.035f, rx - rw - 0.16f, ry + 0.085f, rx - rw - 0.02f, ry + 0.03f)), Ink);
            else
                o.Add(p.Poly(rx - rw, ry - 0.05f, rx - rw - 0.22f, ry + 0.01f, rx - rw - 0.22f, ry + 0.13f, rx - rw, ry + 0.06f), grip);
        }
        // Tested before "barrels", so a prop containing both phrases gets the rotary form. Five
        // thin bars stand for the visible barrels, held by a collar at each end.
        if (Has(l, "six spinning"))
        {
            for (int i = -2; i <= 2; i++)
                o.Add(p.Box(front + (barrel / 2f), ry + (i * 0.022f), barrel / 2f, 0.009f, 0.004f), Dark(metal, 0.75f));
            o.Add(p.Box(front + 0.02f, ry, 0.02f, 0.065f, 0.01f), Dark(metal, 0.6f));
            o.Add(p.Box(front + barrel - 0.01f, ry, 0.015f, 0.06f, 0.01f), Dark(metal, 0.6f));
        }
        else if (Has(l, "barrels"))
        {
            o.Add(p.Box(front + (barrel / 2f), ry - 0.025f, barrel / 2f, 0.02f, 0.008f), Dark(metal, 0.8f));
            o.Add(p.Box(front + (barrel / 2f), ry + 0.02f, barrel / 2f, 0.02f, 0.008f), Dark(metal, 0.7f));
        }
        else
        {
            o.Add(p.Box(front + (barrel / 2f), ry - 0.015f, barrel / 2f, 0.022f, 0.006f), Dark(metal, 0.7f));
        }
        if (Has(l, "pump"))
            o.Add(p.Box(front + (barrel * 0.45f), ry + 0.045f, barrel * 0.25f, 0.025f, 0.01f), grip);

        o.Add(p.Box(rx, ry, rw, 0.065f, 0.02f), metal);
        o.Add(p.Poly(rx - rw + 0.02f, ry + 0.04f, rx - rw + 0.1f, ry + 0.04f, rx - rw + 0.07f, ry + 0.27f, rx - rw - 0.01f, ry + 0.27f), grip);
        o.Detail(p.Ring(rx - rw + 0.14f, ry + 0.09f, 0.035f, 0.008f), Dark(metal, 0.6f));
        if (!pistol)
        {
            Shape mag = p.Box(rx + (rw * 0.45f), ry + 0.14f, 0.035f, 0.09f, 0.01f);
            // The pivot lies near the magazine's top, so the lower end swings out while the top
            // stays at the receiver.
            if (Has(l, "curved"))
                mag = p.Turn(mag, rx + (rw * 0.45f), ry + 0.06f, 18f);
            o.Add(mag, Dark(grip, 0.8f));
        }
        if (Has(l, "scope"))
        {
            o.Add(p.Box(rx + 0.02f, ry - 0.1f, 0.13f, 0.028f, 0.02f), Ink);
            o.Add(p.Box(rx + 0.02f, ry - 0.07f, 0.02f, 0.015f), Ink);
            o.Detail(p.Disc(rx + 0.14f, ry - 0.1f, 0.018f), Glass);
        }
    }

    private static void Blade(Pen p, Look l, Layers o)
    {
        Color metal = l.Body, hilt = Against(l.Accent, l.Body);
        // Laid out level along y = 0.5 with the tip to the right, which keeps the coordinates
        // simple; Turned then puts the whole weapon on the diagonal. Adding directly to o here
        // would leave a part unturned.
        var parts = new Layers();
        if (Has(l, "axe"))
        {
            parts.Add(p.Capsule(0.12f, 0.5f, 0.84f, 0.5f, 0.028f), hilt);
            // How far the axe head rises above the middle of the haft; "wide" makes it taller but
            // not longer.
            float hw = Has(l, "wide") ? 0.2f : 0.15f;
            parts.Add(p.Poly(0.64f, 0.46f, 0.74f, 0.46f, 0.8f, 0.5f - hw, 0.86f, 0.5f - hw + 0.03f, 0.82f, 0.52f, 0.64f, 0.54f), metal);
            parts.Detail(p.Capsule(0.8f, 0.5f - hw + 0.02f, 0.85f, 0.5f - hw + 0.04f, 0.012f), Light(metal, 0.5f));
        }
        else
        {
            parts.Add(p.Poly(0.38f, 0.465f, 0.84f, 0.465f, 0.95f, 0.5f, 0.84f, 0.535f, 0.38f, 0.535f), metal);
            parts.Detail(p.Box(0.6f, 0.5f, 0.2f, 0.006f), Light(metal, 0.5f));
            parts.Add(p.Box(0.36f, 0.5f, 0.022f, 0.1f, 0.01f), hilt);
            parts.Add(p.Box(0.25f, 0.5f, 0.09f, 0.028f, 0.01f), Dark(hilt, 0.75f));
            if (Has(l, "wrapped"))
            {
                // Four slanted strips at x = 0.19 to 0.31, each clipped to the handle. They use
                // the full hilt colour, which shows because the handle beneath is darkened.
                for (int i = 0; i < 4; i++)
                    parts.Detail(Pen.Intersect(p.Box(0.25f, 0.5f, 0.09f, 0.028f), p.Turn(p.Box(0.19f + (i * 0.04f), 0.5f, 0.007f, 0.05f), 0.19f + (i * 0.04f), 0.5f, 30f)), hilt);
            }
            parts.Add(p.Disc(0.15f, 0.5f, 0.035f), hilt);
        }
        Turned(p, parts, o, 40f);
    }

    private static void Blunt(Pen p, Look l, Layers o)
    {
        Color wood = l.Body, tape = Against(l.Accent, l.Body);
        var parts = new Layers();
        if (Has(l, "hook"))
        {
            parts.Add(p.Capsule(0.14f, 0.5f, 0.76f, 0.5f, 0.025f), wood);
            // The ring's centre is directly below the shaft's end and its radius equals that
            // distance of 0.08, so the curve continues from the shaft. Above drops the lower part
            // and leaves a hook bending down.
            parts.Add(p.Above(p.Ring(0.76f, 0.58f, 0.08f, 0.025f), 0.6f), wood);
            parts.Add(p.Capsule(0.14f, 0.5f, 0.1f, 0.44f, 0.025f), wood);
            parts.Detail(p.Box(0.24f, 0.5f, 0.08f, 0.027f), tape);
        }
        else
        {
            parts.Add(p.Poly(0.2f, 0.48f, 0.8f, 0.44f, 0.8f, 0.56f, 0.2f, 0.52f), wood);
            // Rounds off the thick end: its half height of 0.06 matches the polygon's edge there,
            // from 0.44 to 0.56.
            parts.Add(p.Ellipse(0.8f, 0.5f, 0.05f, 0.06f), wood);
            parts.Add(p.Disc(0.15f, 0.5f, 0.035f), Dark(wood, 0.8f));
            parts.Detail(p.Box(0.27f, 0.5f, 0.08f, 0.023f), tape);
        }
        Turned(p, parts, o, 40f);
    }

    private static void Launcher(Pen p, Look l, Layers o)
    {
        Color tube = l.Body, head = Against(l.Accent, l.Body);
        var parts = new Layers();
        // The two grips go in before the tube, which covers their upper ends.
        parts.Add(p.Box(0.42f, 0.6f, 0.03f, 0.08f, 0.01f), Ink);
        parts.Add(p.Box(0.6f, 0.6f, 0.025f, 0.07f, 0.01f), Ink);
        parts.Add(p.Box(0.45f, 0.5f, 0.32f, 0.065f, 0.02f), tube);
        parts.Detail(p.Box(0.45f, 0.5f, 0.32f, 0.012f), Dark(tube, 0.8f));
        // The base of the warhead is at 0.77, exactly where the tube ends (0.45 + 0.32).
        // Lengthening the tube means moving this polygon as well.
        parts.Add(p.Poly(0.77f, 0.44f, 0.86f, 0.44f, 0.95f, 0.5f, 0.86f, 0.56f, 0.77f, 0.56f), head);
        parts.Add(p.Box(0.4f, 0.41f, 0.04f, 0.025f, 0.01f), Ink);
        parts.Add(p.Box(0.12f, 0.5f, 0.02f, 0.08f, 0.01f), Dark(tube, 0.7f));
        Turned(p, parts, o, 20f);
    }

    private static void Pack(Pen p, Look l, Layers o)
    {
        Color body = l.Body, accent = Against(l.Accent, l.Body);
        if (Has(l, "confetti"))
        {
            Color[] bits = [new(0.95f, 0.3f, 0.3f), new(0.3f, 0.7f, 0.95f), new(1f, 0.85f, 0.2f), new(0.45f, 0.85f, 0.4f)];
            // The multiplication by 37 modulo 5 gives a scattered but repeatable pattern, with no
            // random source: the height steps are 0, 2, 4, 1, 3, 0, 2, 4. The drops stay between
            // 0.12 and 0.22, above the lid, and the colours repeat after four.
            for (int i = 0; i < 8; i++)
                o.Add(p.Disc(0.18f + (i * 0.09f), 0.12f + ((i * 37 % 5) * 0.025f), 0.02f), bits[i % bits.Length]);
        }
        o.Add(p.Box(0.5f, 0.62f, 0.32f, 0.22f, 0.04f), body);
        o.Add(p.Box(0.5f, 0.36f, 0.35f, 0.07f, 0.04f), Dark(body, 0.82f));
        o.Detail(p.Box(0.5f, 0.6f, 0.05f, 0.33f), accent);
        o.Detail(p.Box(0.5f, 0.45f, 0.32f, 0.018f), accent);

        // The dark badge hides the crossing of ribbon and box so the symbol has a plain ground.
        // The first matching word below decides the symbol, and a star is used when none matches.
        o.Add(p.Disc(0.5f, 0.62f, 0.13f), Dark(body, 0.6f));
        Color mark = Light(accent, 0.15f);
        if (Has(l, "crosshair"))
        {
            o.Detail(p.Ring(0.5f, 0.62f, 0.08f, 0.012f), mark);
            o.Detail(p.Box(0.5f, 0.62f, 0.11f, 0.01f), mark);
            o.Detail(p.Box(0.5f, 0.62f, 0.01f, 0.11f), mark);
        }
        else if (Has(l, "hand"))
        {
            o.Detail(p.Box(0.5f, 0.66f, 0.05f, 0.04f, 0.02f), mark);
            // Four fingers rising from the palm, with tips that differ by 0.005 or 0.01 so they do
            // not end in a straight line.
            for (int i = 0; i < 4; i++)
                o.Detail(p.Capsule(0.465f + (i * 0.023f), 0.64f, 0.465f + (i * 0.023f), 0.56f - ((i % 3) * 0.005f), 0.01f), mark);
        }
        else if (Has(l, "toilet"))
        {
            o.Detail(p.Ellipse(0.5f, 0.62f, 0.09f, 0.07f), mark);
            // Filled with the badge's own colour, so the ellipse above it reads as a ring with a
            // hole.
            o.Detail(p.Ellipse(0.5f, 0.63f, 0.05f, 0.035f), Dark(body, 0.6f));
        }
        else if (Has(l, "rocket"))
        {
            // Rocket and flame are laid out level and turned by the same angle about the same
            // point, the badge centre, which keeps them joined.
            o.Detail(p.Turn(p.Capsule(0.43f, 0.62f, 0.58f, 0.62f, 0.025f), 0.5f, 0.62f, 45f), mark);
            o.Detail(p.Turn(p.Poly(0.42f, 0.58f, 0.46f, 0.62f, 0.42f, 0.66f), 0.5f, 0.62f, 45f), Glow);
        }
        else if (Has(l, "blades"))
        {
            o.Detail(p.Capsule(0.43f, 0.69f, 0.57f, 0.55f, 0.012f), mark);
            o.Detail(p.Capsule(0.57f, 0.69f, 0.43f, 0.55f, 0.012f), mark);
        }
        else if (Has(l, "chest"))
        {
            o.Detail(p.Disc(0.5f, 0.6f, 0.03f), mark);
            o.Detail(p.Poly(0.485f, 0.61f, 0.515f, 0.61f, 0.525f, 0.68f, 0.475f, 0.68f), mark);
        }
        else
        {
            o.Detail(p.Star(0.5f, 0.625f, 0.1f), mark);
        }
    }

    private static void Coin(Pen p, Look l, Layers o)
    {
        Color gold = l.Body, mark = Against(l.Accent, l.Body);
        bool chest = Has(l, "chest"), stack = Has(l, "stack"), pile = Has(l, "pile");
        // Place and size of the main coin, which shrinks and moves up to leave room for a chest or
        // stack. If both words occur, the chest's position wins but both are drawn. A pile sets cy
        // again further down.
        float cy = chest ? 0.38f : stack ? 0.4f : 0.5f;
        float r = chest || stack ? 0.24f : 0.32f;
        if (pile)
        {
            Shape c1 = p.Disc(0.3f, 0.66f, 0.19f), c2 = p.Disc(0.7f, 0.66f, 0.19f);
            o.Add(c1, Dark(gold, 0.78f));
            o.Detail(p.Disc(0.3f, 0.66f, 0.16f), Dark(gold, 0.92f));
            o.Add(c2, Dark(gold, 0.78f));
            o.Detail(p.Disc(0.7f, 0.66f, 0.16f), Dark(gold, 0.92f));
            cy = 0.42f;
        }
        if (stack)
        {
            // Coins seen edge-on, from the bottom up. The step of 0.07 is twice the half height of
            // 0.035, so they touch without overlapping.
            for (int i = 0; i < 3; i++)
            {
                o.Add(p.Box(0.5f, 0.84f - (i * 0.07f), 0.26f, 0.035f, 0.03f), Dark(gold, 0.8f));
                o.Detail(p.Box(0.5f, 0.83f - (i * 0.07f), 0.24f, 0.015f, 0.01f), gold);
            }
        }
        if (chest)
        {
            Color wood = new(0.45f, 0.28f, 0.15f);
            o.Add(p.Disc(0.3f, 0.56f, 0.12f), Dark(gold, 0.85f));
            o.Add(p.Disc(0.7f, 0.56f, 0.12f), Dark(gold, 0.85f));
            o.Add(p.Box(0.5f, 0.76f, 0.36f, 0.16f, 0.04f), wood);
            o.Detail(p.Box(0.5f, 0.76f, 0.36f, 0.02f), Brass);
            o.Detail(p.Box(0.5f, 0.76f, 0.03f, 0.045f, 0.01f), Brass);
        }
        // Drawn after the props so that the main coin stands in front of them. The lighter disc at
        // 88% of the radius leaves the dark one visible as a rim, and the remaining sizes scale
        // with r.
        o.Add(p.Disc(0.5f, cy, r), Dark(gold, 0.78f));
        o.Detail(p.Disc(0.5f, cy, r * 0.88f), gold);
        o.Detail(p.Ring(0.5f, cy, r * 0.68f, r * 0.05f), mark);
        o.Detail(p.Star(0.5f, cy + (r * 0.03f), r * 0.45f), mark);
    }

    private static void Wheel(Pen p, Look l, Layers o)
    {
        Color a = l.Body, b = Against(l.Accent, l.Body);
        const float cx = 0.5f, cy = 0.52f, r = 0.36f;
        o.Add(p.Poly(cx, cy, cx - 0.14f, 0.95f, cx + 0.14f, 0.95f), Dark(a, 0.6f));
        o.Add(p.Disc(cx, cy, r), Dark(a, 0.55f));
        Shape inner = p.Disc(cx, cy, r * 0.88f);
        // Must stay even: colours alternate by index, so an odd count would put two wedges of the
        // same colour side by side where the circle closes.
        const int segments = 8;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            // The outer corners lie at 0.6, well beyond the inner disc's radius of about 0.32.
            // Even the middle of the straight outer edge is about 0.55 from the centre, so the
            // intersection leaves a true arc and no flat side. With far fewer segments that would
            // need checking again.
            Shape wedge = p.Poly(cx, cy, cx + (MathF.Cos(a0) * 0.6f), cy + (MathF.Sin(a0) * 0.6f), cx + (MathF.Cos(a1) * 0.6f), cy + (MathF.Sin(a1) * 0.6f));
            o.Detail(Pen.Intersect(inner, wedge), i % 2 == 0 ? a : b);
        }
        o.Detail(p.Disc(cx, cy, 0.055f), Color.White);
        // The pointer is added last, over the rim. Its tip at 0.22 reaches just past the rim,
        // whose inner edge is at about 0.20, and so touches the segment at the top.
        o.Add(p.Poly(cx - 0.06f, 0.1f, cx + 0.06f, 0.1f, cx, 0.22f), Ink);
    }

    /// <summary>
    /// Fills the whole square with a scene, using Accent for the sky and Body for the ground. The
    /// first matching word decides the scene and returns; rolling hills are the fallback. Scenes
    /// are painted from far to near.
    /// </summary>
    private static void Landscape(Pen p, Look l, Layers o)
    {
        Color ground = l.Body, sky = l.Accent;
        Shape all = p.Box(0.5f, 0.5f, 0.5f, 0.5f);
        o.Gradient(all, sky, Light(sky, 0.55f));
        if (Has(l, "towers"))
        {
            float[] xs = [0.12f, 0.3f, 0.5f, 0.7f, 0.88f];
            float[] hs = [0.35f, 0.55f, 0.42f, 0.62f, 0.3f];
            for (int i = 0; i < xs.Length; i++)
            {
                float top = 0.86f - hs[i];
                // Converts a top edge into the centre and half height that Box wants, so that the
                // tower runs from top down to 1. The street strip added after the loop covers the
                // feet.
                o.Detail(p.Box(xs[i], (top + 1f) / 2f, 0.075f, (1f - top) / 2f), ground);
                // Pairs of windows in the sky colour, 0.08 apart, stopping before the street at
                // 0.86. A tower with its top at 0.51 gets four rows, at 0.56, 0.64, 0.72 and 0.80.
                for (float y = top + 0.05f; y < 0.84f; y += 0.08f)
                {
                    o.Detail(p.Box(xs[i] - 0.03f, y, 0.015f, 0.015f), sky);
                    o.Detail(p.Box(xs[i] + 0.03f, y, 0.015f, 0.015f), sky);
                }
            }
            o.Detail(p.Box(0.5f, 0.93f, 0.5f, 0.07f), Dark(ground, 0.7f));
            return;
        }
        // The sun is placed after the towers branch has returned, so that scene has none, and
        // before the remaining scenes so that mountains or hills can cover it.
        o.Detail(p.Disc(0.77f, 0.23f, 0.08f), new Color(1f, 0.95f, 0.7f));
        if (Has(l, "peaks") || Has(l, "pine"))
        {
            Color rock = Dark(Color.Lerp(ground, sky, 0.35f), 0.7f);
            Shape m1 = p.Poly(0.0f, 0.8f, 0.3f, 0.3f, 0.62f, 0.8f), m2 = p.Poly(0.35f, 0.8f, 0.68f, 0.22f, 1.0f, 0.8f);
            o.Detail(m1, rock);
            o.Detail(m2, Dark(rock, 0.9f));
            // Snow caps: a box around each summit, intersected with its mountain, keeps the top
            // 0.12 or 0.13 in the ground colour. The boxes are tied to the summit points above and
            // must move with them.
            o.Detail(Pen.Intersect(m1, p.Box(0.3f, 0.3f, 0.3f, 0.12f)), ground);
            o.Detail(Pen.Intersect(m2, p.Box(0.68f, 0.22f, 0.3f, 0.13f)), ground);
            o.Detail(p.Box(0.5f, 0.9f, 0.5f, 0.12f), ground);
            Color pine = new(0.13f, 0.42f, 0.25f);
            foreach (float x in new[] { 0.15f, 0.28f, 0.8f })
            {
                o.Detail(p.Poly(x, 0.6f, x - 0.06f, 0.82f, x + 0.06f, 0.82f), pine);
                o.Detail(p.Box(x, 0.85f, 0.012f, 0.03f), new Color(0.35f, 0.22f, 0.12f));
            }
            return;
        }
        if (Has(l, "mesas"))
        {
            o.Detail(p.Poly(0.02f, 0.78f, 0.12f, 0.45f, 0.4f, 0.45f, 0.5f, 0.78f), Dark(ground, 0.85f));
            o.Detail(p.Poly(0.55f, 0.78f, 0.62f, 0.55f, 0.85f, 0.55f, 0.95f, 0.78f), Dark(ground, 0.75f));
            o.Detail(p.Box(0.5f, 0.88f, 0.5f, 0.12f), ground);
            Color cactus = new(0.3f, 0.6f, 0.3f);
            o.Detail(p.Capsule(0.72f, 0.9f, 0.72f, 0.7f, 0.022f), cactus);
            o.Detail(p.Capsule(0.67f, 0.8f, 0.67f, 0.74f, 0.015f), cactus);
            o.Detail(p.Capsule(0.67f, 0.8f, 0.72f, 0.8f, 0.015f), cactus);
            return;
        }
        if (Has(l, "fort"))
        {
            Color wall = Dark(ground, 0.8f);
            o.Detail(p.Box(0.5f, 0.66f, 0.36f, 0.14f), wall);
            // Seven battlements centred from 0.17 to 0.83, each 0.06 wide with gaps of 0.05. They
            // reach slightly below the wall's top at 0.52, so no seam shows, and the towers drawn
            // next cover the outermost ones.
            for (int i = 0; i < 7; i++)
                o.Detail(p.Box(0.17f + (i * 0.11f), 0.5f, 0.03f, 0.03f), wall);
            o.Detail(p.Box(0.2f, 0.52f, 0.07f, 0.28f), Dark(wall, 0.9f));
            o.Detail(p.Box(0.8f, 0.52f, 0.07f, 0.28f), Dark(wall, 0.9f));
            o.Detail(p.Above(p.Box(0.5f, 0.74f, 0.07f, 0.08f, 0.07f), 1f), Ink);
            o.Detail(p.Box(0.5f, 0.9f, 0.5f, 0.1f), ground);
            return;
        }
        // Hills are large discs with centres below the icon, so only their tops show, at 0.6, 0.6
        // and 0.75. The lowest is the nearest and is therefore added last.
        o.Detail(p.Disc(0.78f, 1.1f, 0.5f), Dark(ground, 0.82f));
        o.Detail(p.Disc(0.2f, 1.05f, 0.45f), ground);
        o.Detail(p.Disc(0.62f, 1.25f, 0.5f), Light(ground, 0.12f));
    }

    /// <summary>Copies the parts turned about the icon's centre, for the long things drawn on a diagonal.</summary>
    private static void Turned(Pen p, Layers parts, Layers o, float degrees)
    {
        // Each copy changes only the shape and keeps the layer's other values. Appending to Items
        // directly, in order, preserves the stacking and whatever Add or Detail recorded. The
        // pivot is the icon's centre, not the weapon's, so parts should be laid out around (0.5,
        // 0.5).
        foreach (Layer layer in parts.Items)
            o.Items.Add(layer with { Shape = p.Turn(layer.Shape, 0.5f, 0.5f, degrees) });
    }
}
