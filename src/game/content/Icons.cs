using System.Globalization;
using Spawnfield.Game.Content.Models;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.UI;
using Shape = Spawnfield.Platform.UI.SpriteFactory.Shape;

namespace Spawnfield.Game.Content;

/// <summary>
/// Flat icons drawn in code from a catalogue entry's look: one silhouette per shape family in the entry's body and
/// accent colours, outlined, on a soft rounded tile. Icons are kept per look and size, so every menu that shows
/// an entry shares one image.
/// </summary>
public static class Icons
{
    /// <summary>The resource path prefix of character portraits.</summary>
    public const string PortraitPrefix = "Ava/";

    private static readonly Dictionary<string, Sprite> s_cache = new(StringComparer.Ordinal);
    private static readonly Color Outline = new(0.13f, 0.13f, 0.17f);

    /// <summary>The icon of <paramref name="look"/>, <paramref name="size"/> pixels square; made once per distinct look.</summary>
    public static Sprite For(Look look, int size = 128)
    {
        ArgumentNullException.ThrowIfNull(look);
        size = Math.Clamp(size, 16, 1024);
        string key = Key(look, size);
        lock (s_cache)
        {
            if (s_cache.TryGetValue(key, out Sprite? cached))
                return cached;
            Sprite made = Draw(look, size);
            s_cache[key] = made;
            return made;
        }
    }

    /// <summary>
    /// Makes every character of the catalogues loadable as a portrait at "Ava/" + its name: allies, monsters and
    /// memes by their entry name, player characters by their portrait's name (the one stored as the chosen
    /// portrait) and by their character name.
    /// </summary>
    public static void RegisterPortraits(Catalogues catalogues)
    {
        ArgumentNullException.ThrowIfNull(catalogues);
        var portraits = new Dictionary<string, Look>(StringComparer.Ordinal);
        // Player characters show the picture the home screen shows of them; everyone else their menu icon.
        var players = new HashSet<Look>(ReferenceEqualityComparer.Instance);
        void Add(string name, Look look)
        {
            if (!string.IsNullOrEmpty(name))
                portraits.TryAdd(name, look);
        }
        foreach (PlayerCharacterData.CharacterPlayerData c in catalogues.Characters.PlayerCharacterDataList)
        {
            Add(c.MainSprite.Name, c.MainSprite);
            Add(c.name, c.MainSprite);
            players.Add(c.MainSprite);
        }
        BulletData b = catalogues.Bullets;
        foreach (BulletData.Human h in b.HumanDataList)
            Add(h.Name, h.Data.Icon);
        foreach (BulletData.Monster m in b.MonsterDataList)
            Add(m.Name, m.Data.Icon);
        foreach (BulletData.MemeData m in b.MemeDataList)
            Add(m.Name, m.Data.Icon);
        foreach (Look look in portraits.Values.ToList())
            Add(look.Name, look);

        Resources.RegisterPrefix(PortraitPrefix, name => !portraits.TryGetValue(name, out Look? look) ? null
            : players.Contains(look) ? LookSprites.Portrait(look) : For(look));
    }

    private static Sprite Draw(Look look, int size)
    {
        var pen = new Pen(size);
        var canvas = new SpritePainter(size, size);
        Shape tile = pen.Box(0.5f, 0.5f, 0.5f, 0.5f, 0.2f);
        Color back = Backdrop(look);
        canvas.Fill(tile, IconShapes.Light(back, 0.35f), back);

        var layers = new Layers();
        IconShapes.Draw(pen, look, layers);

        // Everything stays on the tile; the outline follows the union of the silhouette parts.
        var silhouette = layers.Items.Where(l => l.Silhouette).Select(l => l.Shape).ToArray();
        if (silhouette.Length > 0)
        {
            Shape all = Pen.Union(silhouette);
            float width = size * 0.025f;
            canvas.Fill(p => all(p) - width, Outline, null, tile);
        }
        foreach (Layer layer in layers.Items)
            canvas.Fill(layer.Shape, layer.Color, layer.Bottom, tile);
        string name = string.IsNullOrEmpty(look.Name) ? "Icon_" + look.Shape : look.Name;
        return canvas.ToSprite(name);
    }

    /// <summary>A pale tint of the body colour; of the accent, or a soft slate, when the body itself is pale.</summary>
    private static Color Backdrop(Look look)
    {
        if (IconShapes.Luminance(look.Body) < 0.7f)
            return IconShapes.Light(look.Body, 0.72f);
        if (IconShapes.Luminance(look.Accent) < 0.7f)
            return IconShapes.Light(look.Accent, 0.55f);
        return new Color(0.55f, 0.62f, 0.72f);
    }

    private static string Key(Look l, int size) => string.Join('|',
        l.Name, l.Shape.ToString(), l.Body.ToString(), l.Accent.ToString(),
        l.Head.ToString("R", CultureInfo.InvariantCulture), l.Girth.ToString("R", CultureInfo.InvariantCulture),
        l.Height.ToString("R", CultureInfo.InvariantCulture), l.Prop, size.ToString(CultureInfo.InvariantCulture));
}
