using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Kit;

/// <summary>Layout words for panels and popups: rounded boxes, the game's button, overlays drawn above the rest.</summary>
public static class UiPanels
{
    private static readonly Dictionary<(int w, int h, int r), Sprite> s_rounded = [];

    /// <summary>A white rounded rectangle of the given pixel size, tinted by the image colour; one per size.</summary>
    public static Sprite RoundedSprite(int width, int height, int radius)
    {
        width = Math.Clamp(width, 4, 2048);
        height = Math.Clamp(height, 4, 2048);
        var key = (width, height, radius);
        lock (s_rounded)
        {
            if (!s_rounded.TryGetValue(key, out Sprite? sprite))
            {
                sprite = SpriteFactory.RoundedRect(width, height, radius, Color.White, $"Rounded{width}x{height}");
                s_rounded[key] = sprite;
            }
            return sprite;
        }
    }

    /// <summary>A rounded box of this rectangle's current size; size the rectangle first.</summary>
    public static RectTransform Rounded(this RectTransform rt, Color color, int radius = 24, bool raycastTarget = true)
    {
        Vector2 size = rt.sizeDelta;
        return rt.Image(color, RoundedSprite((int)size.X, (int)size.Y, radius), raycastTarget);
    }

    /// <summary>The game's button on a rounded box with a centred label; size the rectangle first.</summary>
    public static RectTransform GameButton(this RectTransform rt, string label, Color color, int fontSize = 40, Color? labelColor = null)
    {
        rt.Rounded(color, radius: (int)MathF.Min(28f, rt.sizeDelta.Y * 0.3f));
        rt.With<ButtonBase>();
        if (label.Length > 0)
            rt.Label(label, fontSize, labelColor ?? Color.White);
        return rt;
    }

    /// <summary>A plain button on a rounded box with a centred label; size the rectangle first.</summary>
    public static RectTransform PlainButton(this RectTransform rt, string label, Color color, int fontSize = 40, Color? labelColor = null)
    {
        rt.Rounded(color, radius: (int)MathF.Min(28f, rt.sizeDelta.Y * 0.3f));
        rt.Button();
        if (label.Length > 0)
            rt.Label(label, fontSize, labelColor ?? Color.White);
        return rt;
    }

    /// <summary>
    /// Adds a component with its references set before it is first enabled, as a saved scene would have them, so
    /// bindings made when it is enabled see them.
    /// </summary>
    public static RectTransform Wired<T>(this RectTransform rt, Action<T> setup) where T : Component, new()
    {
        GameObject go = rt.gameObject;
        bool active = go.activeSelf;
        go.SetActive(false);
        setup(go.GetOrAddComponent<T>());
        go.SetActive(active);
        return rt;
    }

    /// <summary>A nested canvas filling its parent, drawn by its own sorting order above lower ones.</summary>
    public static RectTransform Overlay(this RectTransform parent, string name, int sortingOrder)
    {
        RectTransform rt = parent.Child(name).Fill();
        Canvas canvas = rt.gameObject.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = sortingOrder;
        return rt;
    }

    /// <summary>The label of this rectangle: its own text, or the one <see cref="Ui.Label"/> put in a child.</summary>
    public static Text Text(this RectTransform rt)
        => rt.GetComponent<Text>() ?? rt.gameObject.GetComponentInChildren<Text>(includeInactive: true)
            ?? throw new InvalidOperationException($"{rt.name} has no label");

    /// <summary>Shifts a filling rectangle's left edge right by <paramref name="left"/> and its right edge left by <paramref name="right"/>.</summary>
    public static RectTransform Offset(this RectTransform rt, float left, float right)
    {
        rt.offsetMin = new Vector2(left, rt.offsetMin.Y);
        rt.offsetMax = new Vector2(-right, rt.offsetMax.Y);
        return rt;
    }

    public static Color Hex(string rgb) => Color.TryParse(rgb, out Color c) ? c : Color.Magenta;
}
