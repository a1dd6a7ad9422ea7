using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Scenes;

/// <summary>The home screen's colours, panel shapes and buttons.</summary>
public static class HomeArt
{
    public static readonly Color PanelDark = new(0.1f, 0.13f, 0.2f, 0.92f);
    public static readonly Color Panel = new(0.16f, 0.21f, 0.32f);
    public static readonly Color PanelLight = new(0.3f, 0.37f, 0.52f);
    public static readonly Color Gold = new(1f, 0.76f, 0.18f);
    public static readonly Color Green = new(0.3f, 0.75f, 0.35f);
    public static readonly Color Purple = new(0.56f, 0.36f, 0.85f);
    public static readonly Color Red = new(0.86f, 0.3f, 0.28f);
    public static readonly Color Ink = new(0.08f, 0.09f, 0.12f);

    private static readonly Dictionary<(int, int, int), Sprite> s_rounded = [];

    /// <summary>A white rounded rectangle drawn at the size it is shown, so its corners stay round.</summary>
    public static Sprite Rounded(int width, int height, int radius)
    {
        lock (s_rounded)
        {
            if (!s_rounded.TryGetValue((width, height, radius), out Sprite? s))
            {
                s = SpriteFactory.RoundedRect(width, height, radius, Color.White, $"Rounded{width}x{height}");
                s_rounded[(width, height, radius)] = s;
            }
            return s;
        }
    }

    /// <summary>
    /// A labelled button: the game's button (<see cref="ButtonBase"/>, with its press and sound) or, with
    /// <paramref name="plain"/>, the interface's plain one that clicks on release over it.
    /// </summary>
    public static RectTransform GameButton(RectTransform parent, string name, string label, Color color, int width, int height, bool plain = false, int fontSize = 0)
    {
        RectTransform rt = parent.Child(name).Size(width, height).Image(color, Rounded(width, height, Math.Min(width, height) / 4));
        if (plain)
            rt.Button();
        else
            rt.With<ButtonBase>();
        return rt.Label(label, fontSize > 0 ? fontSize : Math.Min(48, height / 3), Color.White);
    }
}
