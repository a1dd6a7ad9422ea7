/*
 * Rasterises a catalogue look into a square sprite in plain code. For looks in the cache and calls
 * Draw on a miss; Draw turns the look's shape family into a back-to-front list of coloured layers,
 * and Paint samples that list at each pixel. A Shape is a function giving the distance in pixels
 * from a point to an edge, negative inside and positive outside. Layouts are fractions of the
 * sprite size, with y growing downward, so one recipe serves all sizes.
 */
using System.Runtime.CompilerServices;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.UI;
using static Spawnfield.Platform.UI.SpriteFactory;

namespace Spawnfield.Game.Content.Home;

/// <summary>
/// Flat pictures of catalogue entries for the home panels, drawn from an entry's <see cref="Look"/>: its shape
/// family in its body and accent colours. Each look is drawn once per size and kept with the look.
/// </summary>
public static class PanelIcons
{
    /// <summary>
    /// Keys are held weakly and compared by reference: the cache does not keep a look alive, and
    /// two looks with equal values are drawn separately. Entries are not refreshed, so a picture
    /// keeps the colours and proportions the look had when that size was first drawn.
    /// </summary>
    private static readonly ConditionalWeakTable<Look, Dictionary<int, Sprite>> s_cache = new();

    public static Sprite For(Look look, int size = 128)
    {
        ArgumentNullException.ThrowIfNull(look);
        // Clamped before the lookup, so requests for 0, 4 and 8 share one entry. The upper bound
        // caps the pixel buffer at 1024 * 1024 * 4 bytes, about 4 MB.
        size = Math.Clamp(size, 8, 1024);
        Dictionary<int, Sprite> bySize = s_cache.GetOrCreateValue(look);
        // The lock is per look: two callers wanting the same look draw it once, while different
        // looks can be drawn at the same time. Dictionary does not support unsynchronised writes.
        lock (bySize)
        {
            if (!bySize.TryGetValue(size, out Sprite? sprite))
            {
                sprite = Draw(look, size);
                bySize[size] = sprite;
            }
            return sprite;
        }
    }

    private static Sprite Draw(Look look, int size)
    {
        float s = size;
        Color body = look.Body, accent = look.Accent;
        Color dark = Color.Lerp(body, Color.Black, 0.45f);
        // Proportions are pulled to the nearest bound, so a girth of zero still draws parts at
        // half their normal width instead of making them vanish.
        float girth = Math.Clamp(look.Girth, 0.5f, 1.8f);
        float height = Math.Clamp(look.Height, 0.5f, 1.8f);
        float head = Math.Clamp(look.Head, 0.5f, 2f);
        var layers = new List<(Shape shape, Color color)>();
        Vector2 c = new(s * 0.5f);
        switch (look.Shape)
        {
            case LookShape.Humanoid:
            case LookShape.Monster:
            {
                // At size 128 and head 1 this radius is about 14 pixels, or 18 for a monster.
                float hr = s * 0.11f * head * (look.Shape == LookShape.Monster ? 1.3f : 1f);
                float torsoW = s * 0.16f * girth;
                float torsoH = s * 0.2f * height;
                Vector2 torso = new(c.X, s * 0.6f);
                // torsoW and torsoH are half extents, so the legs begin at the torso's bottom
                // edge, 0.8 of the size at height 1. The feet stay at 0.94, so a taller torso
                // means shorter legs.
                layers.Add((Capsule(new(c.X - (torsoW * 0.5f), torso.Y + torsoH), new(c.X - (torsoW * 0.5f), s * 0.94f), s * 0.045f), dark));
                layers.Add((Capsule(new(c.X + (torsoW * 0.5f), torso.Y + torsoH), new(c.X + (torsoW * 0.5f), s * 0.94f), s * 0.045f), dark));
                layers.Add((Capsule(new(c.X - torsoW - (s * 0.04f), torso.Y - (torsoH * 0.8f)), new(c.X - torsoW - (s * 0.08f), torso.Y + (torsoH * 0.6f)), s * 0.04f), body));
                layers.Add((Capsule(new(c.X + torsoW + (s * 0.04f), torso.Y - (torsoH * 0.8f)), new(c.X + torsoW + (s * 0.08f), torso.Y + (torsoH * 0.6f)), s * 0.04f), body));
                layers.Add((Box(torso, new(torsoW, torsoH), s * 0.04f), accent));
                // Placed 0.9 of a radius above the torso's top edge, so head and torso overlap
                // slightly and no gap opens at any head size.
                Vector2 headAt = new(c.X, torso.Y - torsoH - hr * 0.9f);
                if (look.Shape == LookShape.Monster)
                {
                    // Horns go in before the head so that its disc hides their inner corners.
                    layers.Add((Polygon([new(headAt.X - hr, headAt.Y - (hr * 0.4f)), new(headAt.X - (hr * 1.2f), headAt.Y - (hr * 1.6f)), new(headAt.X - (hr * 0.4f), headAt.Y - (hr * 0.8f))]), accent));
                    layers.Add((Polygon([new(headAt.X + hr, headAt.Y - (hr * 0.4f)), new(headAt.X + (hr * 1.2f), headAt.Y - (hr * 1.6f)), new(headAt.X + (hr * 0.4f), headAt.Y - (hr * 0.8f))]), accent));
                }
                layers.Add((Disc(headAt, hr), body));
                layers.Add((Disc(headAt + new Vector2(-hr * 0.38f, -hr * 0.1f), hr * 0.14f), Color.Black));
                layers.Add((Disc(headAt + new Vector2(hr * 0.38f, -hr * 0.1f), hr * 0.14f), Color.Black));
                break;
            }
            case LookShape.Toilet:
                // The tank comes first so the seat can cover its lower edge. Girth and height
                // stretch the tank and seat, but the foot below keeps a fixed shape.
                layers.Add((Box(new(c.X + (s * 0.12f), s * 0.32f), new(s * 0.16f * girth, s * 0.2f * height), s * 0.04f), accent));
                layers.Add((Box(new(c.X - (s * 0.02f), s * 0.6f), new(s * 0.3f * girth, s * 0.1f), s * 0.08f), body));
                layers.Add((Polygon([new(c.X - (s * 0.2f), s * 0.68f), new(c.X + (s * 0.16f), s * 0.68f), new(c.X + (s * 0.08f), s * 0.92f), new(c.X - (s * 0.12f), s * 0.92f)]), body));
                break;
            case LookShape.Block:
            {
                Vector2 half = new(s * 0.34f * girth, s * 0.34f * height);
                layers.Add((Box(c, half, s * 0.04f), body));
                // An outline set in from the edge, then a brace from the upper left to the lower
                // right, both scaled from the same half extents so they follow the block's
                // proportions.
                layers.Add((Ring2Box(c, half * 0.78f, s * 0.03f), accent));
                layers.Add((Capsule(c - (half * 0.7f), c + (half * 0.7f), s * 0.03f), accent));
                break;
            }
            case LookShape.Car:
                // The cabin is drawn before the body, which hides its lower part. The window
                // follows the body because at height 1 it reaches down to 0.49, past the body's
                // top at 0.44.
                layers.Add((Box(new(c.X + (s * 0.02f), s * 0.42f), new(s * 0.2f * girth, s * 0.12f * height), s * 0.06f), Color.Lerp(body, Color.White, 0.15f)));
                layers.Add((Box(new(c.X, s * 0.56f), new(s * 0.42f * girth, s * 0.12f * height), s * 0.05f), body));
                layers.Add((Box(new(c.X + (s * 0.04f), s * 0.42f), new(s * 0.14f * girth, s * 0.07f * height), s * 0.02f), accent));
                layers.Add((Disc(new(c.X - (s * 0.24f * girth), s * 0.7f), s * 0.1f), Color.FromBytes(33, 33, 33, 255)));
                layers.Add((Disc(new(c.X + (s * 0.24f * girth), s * 0.7f), s * 0.1f), Color.FromBytes(33, 33, 33, 255)));
                break;
            case LookShape.Gun:
            case LookShape.Launcher:
            {
                // The two kinds differ only in barrel thickness. The sight is placed from the
                // barrel's top edge, so it moves up with the thicker one.
                bool launcher = look.Shape == LookShape.Launcher;
                float barrel = launcher ? s * 0.1f : s * 0.07f;
                layers.Add((Box(new(c.X, s * 0.42f), new(s * 0.4f, barrel), s * 0.02f), body));
                layers.Add((Polygon([new(c.X - (s * 0.28f), s * 0.46f), new(c.X - (s * 0.12f), s * 0.46f), new(c.X - (s * 0.16f), s * 0.78f), new(c.X - (s * 0.3f), s * 0.78f)]), dark));
                layers.Add((Box(new(c.X + (s * 0.1f), s * 0.42f - barrel), new(s * 0.12f, s * 0.03f), s * 0.01f), accent));
                break;
            }
            case LookShape.Blade:
                layers.Add((Polygon([new(s * 0.2f, s * 0.72f), new(s * 0.78f, s * 0.14f), new(s * 0.86f, s * 0.22f), new(s * 0.28f, s * 0.8f)]), body));
                layers.Add((Capsule(new(s * 0.14f, s * 0.66f), new(s * 0.34f, s * 0.86f), s * 0.035f), accent));
                layers.Add((Capsule(new(s * 0.12f, s * 0.88f), new(s * 0.22f, s * 0.78f), s * 0.05f), dark));
                break;
            case LookShape.Blunt:
                layers.Add((Capsule(new(s * 0.22f, s * 0.8f), new(s * 0.76f, s * 0.24f), s * 0.06f * girth), body));
                layers.Add((Capsule(new(s * 0.16f, s * 0.86f), new(s * 0.3f, s * 0.72f), s * 0.045f), accent));
                break;
            case LookShape.Pack:
                layers.Add((Box(new(c.X, s * 0.58f), new(s * 0.36f, s * 0.28f), s * 0.05f), body));
                layers.Add((Box(new(c.X, s * 0.3f), new(s * 0.4f, s * 0.08f), s * 0.04f), dark));
                layers.Add((Box(new(c.X, s * 0.58f), new(s * 0.05f, s * 0.28f), 0f), accent));
                layers.Add((StarShape(new(c.X, s * 0.6f), s * 0.16f), accent));
                break;
            case LookShape.Coin:
            {
                // Girth acts as a switch here: above 1.2 gives a pile of three. At size 100 their
                // centres are (28, 58), (50, 40) and (72, 58), each with radius 24, and later
                // coins overlap earlier ones.
                int coins = look.Girth > 1.2f ? 3 : 1;
                for (int i = 0; i < coins; i++)
                {
                    Vector2 at = coins == 1 ? c : new(c.X + ((i - 1) * s * 0.22f), c.Y + (i == 1 ? -s * 0.1f : s * 0.08f));
                    float r = coins == 1 ? s * 0.36f : s * 0.24f;
                    layers.Add((Disc(at, r), Color.Lerp(body, Color.Black, 0.2f)));
                    layers.Add((Disc(at, r * 0.84f), body));
                    layers.Add((Ring2(at, r * 0.58f, r * 0.06f), accent));
                }
                break;
            }
            case LookShape.Wheel:
            {
                float r = s * 0.42f;
                layers.Add((Disc(c, r), body));
                // Four wedges of 45 degrees, one starting every 90, leave body colour between them
                // and so read as eight sectors. They stop at 0.92 of the radius, which leaves a
                // rim.
                for (int i = 0; i < 4; i++)
                {
                    float a0 = i * MathF.PI / 2f, a1 = a0 + (MathF.PI / 4f);
                    layers.Add((Polygon([c, c + (new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r * 0.92f), c + (new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r * 0.92f)]), accent));
                }
                layers.Add((Disc(c, r * 0.16f), Color.White));
                layers.Add((Polygon([new(c.X - (s * 0.07f), s * 0.02f), new(c.X + (s * 0.07f), s * 0.02f), new(c.X, s * 0.16f)]), Color.White));
                break;
            }
            // Shares its code with default, so a shape without its own case still gets a picture.
            // The two hills are discs centred below the canvas, and only their tops, at about 0.63
            // and 0.6 of the size, come into view.
            case LookShape.Landscape:
            default:
                layers.Add((Box(c, new(s * 0.5f), 0f), accent));
                layers.Add((Disc(new(s * 0.78f, s * 0.22f), s * 0.08f), Color.Lerp(accent, Color.White, 0.7f)));
                layers.Add((Disc(new(s * 0.25f, s * 1.25f), s * 0.62f), Color.Lerp(body, Color.Black, 0.2f)));
                layers.Add((Disc(new(s * 0.8f, s * 1.3f), s * 0.7f), body));
                break;
        }
        return Paint(string.IsNullOrEmpty(look.Name) ? look.Shape.ToString() : look.Name, size, layers);
    }

    private static Shape Ring2Box(Vector2 centre, Vector2 half, float halfThickness)
    {
        Shape box = Box(centre, half, 0f);
        // Taking the absolute distance turns a filled box into a band along its edge. With a half
        // thickness of 3, a point 2 pixels inside the edge gives -1 and is painted, while one 5
        // pixels inside gives 2 and is not.
        return p => MathF.Abs(box(p)) - halfThickness;
    }

    private static Shape StarShape(Vector2 centre, float radius)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart, starting at -90, which is straight up because y grows
            // downward. Even points are tips and odd ones notches.
            float a = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            float r = i % 2 == 0 ? radius : radius * 0.42f;
            pts[i] = centre + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return Polygon(pts);
    }

    /// <summary>Layers drawn over each other in order, edges smoothed over one pixel.</summary>
    internal static Sprite Paint(string name, int size, List<(Shape shape, Color color)> layers)
    {
        byte[] px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Sampled at the pixel's centre, so the distances are symmetrical about shapes
                // centred on the canvas.
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float r = 0f, g = 0f, b = 0f, a = 0f;
                foreach ((Shape shape, Color color) in layers)
                {
                    // Distance to coverage: -0.5 or deeper is full, 0 is half, 0.5 or beyond is
                    // none. This gives a one pixel edge only while shapes measure in pixels.
                    float cover = Math.Clamp(0.5f - shape(p), 0f, 1f) * color.a;
                    if (cover <= 0f)
                        continue;
                    // The new layer goes over what is there. Half-covering white on opaque black
                    // gives colour 0.5 and alpha 0.5 + 1 * 0.5 = 1.
                    r = (color.r * cover) + (r * (1f - cover));
                    g = (color.g * cover) + (g * (1f - cover));
                    b = (color.b * cover) + (b * (1f - cover));
                    a = cover + (a * (1f - cover));
                }
                int i = ((y * size) + x) * 4;
                // Colours were accumulated premultiplied; store them straight.
                float inv = a > 0f ? 1f / a : 0f;
                // A lone red edge at half coverage holds red 0.5 and alpha 0.5; dividing stores
                // full red 255 with alpha 128, so the edge does not darken. An untouched pixel
                // stays all zero.
                px[i] = ToByte(r * inv);
                px[i + 1] = ToByte(g * inv);
                px[i + 2] = ToByte(b * inv);
                px[i + 3] = ToByte(a);
            }
        }
        return new Sprite(name, size, size, px);
    }

    /// <summary>
    /// Clamped before the cast, because the division can land a little above 1 and an unchecked
    /// cast would wrap 256 to 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
