using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.Rendering;

/// <summary>
/// An image made in code or loaded: RGBA bytes, four per pixel, rows from the top down. Change
/// <see cref="pixels"/> in place and call <see cref="MarkChanged"/> so a host re-uploads it.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, byte[]? pixels = null)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        int bytes = this.width * this.height * 4;
        this.pixels = pixels is not null && pixels.Length == bytes ? pixels : new byte[bytes];
    }

    public string name { get; set; } = "Texture";

    public int width { get; }

    public int height { get; }

    public byte[] pixels { get; }

    /// <summary>Nearest-pixel sampling (crisp, for the low-poly look) unless set to smooth.</summary>
    public bool smooth { get; set; }

    public int version { get; private set; }

    public void MarkChanged() => version++;

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            return Color.Clear;
        int i = ((y * width) + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            return;
        int i = ((y * width) + x) * 4;
        pixels[i] = ToByte(c.r);
        pixels[i + 1] = ToByte(c.g);
        pixels[i + 2] = ToByte(c.b);
        pixels[i + 3] = ToByte(c.a);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
                SetPixel(x, y, c);
        }
    }

    internal static byte ToByte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);
}

/// <summary>How a surface looks: a colour, an optional texture, emission, and whether it is lit and blended.</summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(Color color) => this.color = color;

    /// <summary>A copy of <paramref name="source"/> that can be changed on its own.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        emission = source.emission;
        unlit = source.unlit;
        transparent = source.transparent;
        renderQueue = source.renderQueue;
    }

    /// <summary>The queue of ordinary opaque surfaces.</summary>
    public const int GeometryQueue = 2000;

    public string name { get; set; } = "Material";

    public Color color { get; set; } = Color.White;

    public Texture2D? mainTexture { get; set; }

    /// <summary>Light the surface gives off itself, added after lighting.</summary>
    public Color emission { get; set; } = Color.Black;

    /// <summary>Drawn in its plain colour, without light or shade.</summary>
    public bool unlit { get; set; }

    /// <summary>Blended by its alpha, drawn after the opaque scene from far to near.</summary>
    public bool transparent { get; set; }

    /// <summary>
    /// Among opaque surfaces merged into one static buffer, those of a higher queue come later: the ground goes
    /// after what stands on it, so the depth test turns away the ground that is hidden instead of shading it
    /// first. Read when the buffer is built.
    /// </summary>
    public int renderQueue { get; set; } = GeometryQueue;

    public override string ToString() => name;
}
