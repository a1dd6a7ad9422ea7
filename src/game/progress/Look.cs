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

    /// <summary>
    /// Distinguishing props or details as words of <see cref="LookVocabulary.PropWords"/> separated by spaces
    /// ("helmet rifle", "rocket launcher"), empty for none.
    /// </summary>
    [CatalogueOptional]
    public string Prop = string.Empty;
}

/// <summary>
/// The closed set of words a look's <see cref="Look.Prop"/> is written in: the words the model, icon and block
/// builders draw something for (some only as part of a phrase, such as "four doors"). A catalogue that uses any
/// other word stops the load, so a misspelt prop cannot quietly draw nothing; a builder that learns to draw a
/// new detail adds its word here.
/// </summary>
public static class LookVocabulary
{
    public static readonly IReadOnlySet<string> PropWords = new HashSet<string>(StringComparer.Ordinal)
    {
        "ammo", "arms", "axe", "band", "bar", "barrel", "barrels", "bars", "bed", "belt", "blades", "brick",
        "bulging", "camera", "cap", "cargo", "chest", "column", "confetti", "crack", "crosshair", "curved", "door",
        "doors", "droopy", "ears", "flute", "folding", "fort", "four", "frost", "frosted", "ghillie", "goggles",
        "gold", "golden", "grip", "gun", "hand", "headband", "helmet", "hood", "hook", "hoop", "horns", "huge",
        "hunched", "ice", "jaw", "katana", "laser", "launcher", "legs", "light", "long", "magazine", "mesa", "mesas",
        "peak", "peaks", "pile", "pine", "pistol", "plank", "pump", "rainbow", "rib", "rifle", "rocket", "round",
        "scope", "short", "six", "slope", "smg", "speaker", "spinning", "spoiler", "square", "stack", "stripes",
        "sunglasses", "television", "toilet", "torn", "tower", "towers", "twine", "wheels", "whiskers", "wide",
        "wrapped",
    };

    /// <summary>The first word of <paramref name="prop"/> outside the vocabulary, or null when every word is in it.</summary>
    public static string? UnknownPropWord(string prop)
    {
        foreach (string word in prop.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!PropWords.Contains(word))
                return word;
        }
        return null;
    }
}
