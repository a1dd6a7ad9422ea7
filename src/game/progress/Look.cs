namespace Spawnfield.Game.Progress;

/// <summary>The silhouette family a look is drawn with, in the world and in its icon.</summary>
public enum LookShape
{
    Humanoid = 0,
    Monster = 1,
    Toilet = 2,
    Block = 3,
    Car = 4,
    Gun = 5,
    Blade = 6,
    Blunt = 7,
    Launcher = 8,
    Pack = 9,
    Coin = 10,
    Wheel = 11,
    Landscape = 12,
}

/// <summary>
/// A picture described by data rather than stored: the colours and proportions that the model and icon
/// builders draw an entry from, so every entry stays recognisable without image files.
/// </summary>
public sealed class Look
{
    /// <summary>The picture's name where one is kept (a portrait's name is stored as the chosen portrait).</summary>
    [CatalogueOptional]
    public string Name = string.Empty;

    public LookShape Shape;

    /// <summary>Main colour: skin, paint or metal.</summary>
    public Color Body;

    /// <summary>Second colour: clothes, trim, stripes or glow.</summary>
    public Color Accent;

    /// <summary>Head size against a plain human's (1).</summary>
    [CatalogueOptional]
    public float Head = 1f;

    /// <summary>Width of the body against a plain human's, or of a car or block against its kind's usual size.</summary>
    [CatalogueOptional]
    public float Girth = 1f;

    /// <summary>Height against a plain human's, or against its kind's usual size.</summary>
    [CatalogueOptional]
    public float Height = 1f;

    /// <summary>A distinguishing prop or detail ("helmet", "horns", "stripes", "scope"), empty for none.</summary>
    [CatalogueOptional]
    public string Prop = string.Empty;
}
