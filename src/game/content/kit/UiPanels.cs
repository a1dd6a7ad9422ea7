using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Kit;

/// <summary>Layout words for panels and popups: rounded boxes, the game's button, overlays drawn above the rest.</summary>
public static class UiPanels
{
    /// <summary>A rounded box of this rectangle's current size; size the rectangle first.</summary>
    public static RectTransform Rounded(this RectTransform rt, Color color, int radius = 24, bool raycastTarget = true)
    {
        Vector2 size = rt.sizeDelta;
        return rt.Image(color, Theme.Rounded((int)size.X, (int)size.Y, radius), raycastTarget);
    }

    /// <summary>The game's button (<see cref="ButtonBase"/>: press, sound, hold) on a rounded box with a centred label; size the rectangle first.</summary>
    public static RectTransform GameButton(this RectTransform rt, string label, Color color, int fontSize = Theme.Font.Button, Color? labelColor = null)
        => rt.ButtonBox(label, color, fontSize, labelColor).With<ButtonBase>();

    /// <summary>The interface's plain button (clicks on release over it) on a rounded box with a centred label; size the rectangle first.</summary>
    public static RectTransform PlainButton(this RectTransform rt, string label, Color color, int fontSize = Theme.Font.Button, Color? labelColor = null)
        => rt.ButtonBox(label, color, fontSize, labelColor).Button();

    private static RectTransform ButtonBox(this RectTransform rt, string label, Color color, int fontSize, Color? labelColor)
    {
        rt.Rounded(color, radius: (int)MathF.Min(Theme.Radius.Button, rt.sizeDelta.Y * 0.3f));
        if (label.Length > 0)
            rt.Child(rt.name + " Label").Fill(8).Label(label, fontSize, labelColor ?? Theme.TextColor);
        return rt;
    }

    /// <summary>
    /// A rounded box filling <paramref name="parent"/> by <paramref name="inset"/> (negative to stand out). Its
    /// sprite is drawn at the filled size: sized from a stretched rectangle's own size delta it would be a few
    /// pixels wide and smeared over the box.
    /// </summary>
    public static RectTransform FillRounded(this RectTransform rt, RectTransform parent, Color color, int radius, float inset = 0f, bool raycastTarget = true)
    {
        Vector2 size = parent.sizeDelta - new Vector2(2f * inset, 2f * inset);
        return rt.Fill(inset).Image(color, Theme.Rounded((int)size.X, (int)size.Y, radius), raycastTarget);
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

    /// <summary>
    /// An on/off switch on this rectangle (twice as wide as high): the theme's off track with its knob on the
    /// left, and the on track with its knob on the right shown over it while on.
    /// </summary>
    public static Toggle Switch(this RectTransform box)
    {
        box.Image(Color.White, Theme.SwitchOff);
        RectTransform on = box.Child("On").Fill().Image(Color.White, Theme.SwitchOn, raycastTarget: false);
        return box.With<Toggle>(t => t.graphic = on.Get<Image>()).Get<Toggle>();
    }
}
