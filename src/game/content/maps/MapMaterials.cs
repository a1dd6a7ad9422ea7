using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.Content.Maps;

/// <summary>
/// The few materials the maps, blocks and pickups share. Colour lives in the meshes' vertices, so every opaque
/// lit shape uses the one <see cref="Plain"/> material and identical meshes batch into one draw.
/// </summary>
public static class MapMaterials
{
    /// <summary>Lit, white: the vertex colours show as they are.</summary>
    public static readonly Material Plain = new(Color.White) { name = "Plain" };

    /// <summary>The terrain: plain, drawn after the solids standing on it.</summary>
    public static readonly Material Ground = new(Color.White) { name = "Ground", renderQueue = Material.GeometryQueue + 10 };

    /// <summary>Gold that shines a little by itself.</summary>
    public static readonly Material Gold = new(Color.White) { name = "Gold", emission = new Color(0.35f, 0.27f, 0.05f) };

    /// <summary>Ice and window glass: see-through.</summary>
    public static readonly Material Glass = new(new Color(1f, 1f, 1f, 0.6f)) { name = "Glass", transparent = true };

    /// <summary>Neon signs, lamps and the glow under pickups: their own light, unshaded.</summary>
    public static readonly Material Glow = new(Color.White) { name = "Glow", unlit = true };

    /// <summary>Water: see-through and unshaded.</summary>
    public static readonly Material Water = new(new Color(1f, 1f, 1f, 0.75f)) { name = "Water", transparent = true };

    public static Color Hex(string hex) => Color.TryParse(hex, out Color c) ? c : Color.Gray;

    public static Color Shade(Color c, float factor) => new(c.r * factor, c.g * factor, c.b * factor, c.a);
}
