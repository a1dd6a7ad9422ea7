using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Kit;

/// <summary>
/// A small fluent vocabulary for laying out screens in scene builders, so a builder reads like a description
/// of its screen: <c>root.Child("Cash").Anchor(1, 1).At(-40, -40).Size(300, 80).Image(gold).Label("0", 40)</c>.
/// Positions and sizes are in reference pixels of the 1920x1080 canvas.
/// </summary>
public static class Ui
{
    /// <summary>
    /// A screen-space canvas filling the window, drawn above canvases of lower order. It keeps the whole 1920x1080
    /// reference on screen at any window shape, so nothing laid out in it is cut off at 4:3.
    /// </summary>
    public static RectTransform Canvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
            go.transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.expand = true;
        return canvas.rectTransform;
    }

    /// <summary>A child rectangle, centred in its parent, 100 by 100 until sized.</summary>
    public static RectTransform Child(this RectTransform parent, string name)
    {
        var go = new GameObject(name) { layer = 5 };
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(100, 100);
        return rt;
    }

    /// <summary>The height of the banner ad across the top of the screen, in reference pixels of a 1080-high screen.</summary>
    public const float BannerHeight = 90f;

    /// <summary>
    /// The banner stretches with the screen's height while the canvas keeps its shape, so on a 4:3 screen it
    /// covers more canvas units than on a 16:9 one: what must stay clear of it hangs from this height.
    /// </summary>
    public const float BelowBannerY = 1f - (BannerHeight / 1080f);

    /// <summary>Anchors at <paramref name="x"/> across a screen-filling parent, just under the banner ad, with the pivot on the top edge.</summary>
    public static RectTransform AnchorBelowBanner(this RectTransform rt, float x)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(x, BelowBannerY);
        rt.pivot = new Vector2(x, 1f);
        return rt;
    }

    /// <summary>Anchors both corners at one point of the parent (0..1 each), with the pivot there too.</summary>
    public static RectTransform Anchor(this RectTransform rt, float x, float y)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(x, y);
        rt.pivot = new Vector2(x, y);
        return rt;
    }

    public static RectTransform Anchors(this RectTransform rt, float minX, float minY, float maxX, float maxY)
    {
        rt.anchorMin = new Vector2(minX, minY);
        rt.anchorMax = new Vector2(maxX, maxY);
        return rt;
    }

    public static RectTransform Pivot(this RectTransform rt, float x, float y)
    {
        rt.pivot = new Vector2(x, y);
        return rt;
    }

    public static RectTransform At(this RectTransform rt, float x, float y)
    {
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    public static RectTransform Size(this RectTransform rt, float width, float height)
    {
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }

    /// <summary>Fills the parent, less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(this RectTransform rt, float inset = 0f)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = new Vector2(inset, inset);
        rt.offsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    public static RectTransform Image(this RectTransform rt, Color color, Sprite? sprite = null, bool raycastTarget = true)
    {
        var img = rt.gameObject.GetOrAddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        img.raycastTarget = raycastTarget;
        return rt;
    }

    /// <summary>Makes the image a filled one (bars, radial timers).</summary>
    public static RectTransform Filled(this RectTransform rt, FillMethod method, float amount, int origin = 0)
    {
        var img = rt.gameObject.GetOrAddComponent<Image>();
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillAmount = amount;
        img.fillOrigin = origin;
        return rt;
    }

    /// <summary>
    /// A text filling this rectangle, in <paramref name="fontSize"/> where it fits and smaller where it would
    /// not, so a label never spills out of its box at small window sizes.
    /// </summary>
    public static RectTransform Label(this RectTransform rt, string text, int fontSize = 36, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        RectTransform holder = rt.GetComponent<Graphic>() is null ? rt : rt.Child(rt.name + " Label").Fill();
        var t = holder.gameObject.GetOrAddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = fontSize;
        t.resizeTextMinSize = Math.Max(8, fontSize / 2);
        t.color = color ?? Color.White;
        t.alignment = alignment;
        return rt;
    }

    /// <summary>A plain button on this rectangle; <paramref name="onClick"/> runs on release over it.</summary>
    public static RectTransform Button(this RectTransform rt, Action? onClick = null)
    {
        if (rt.GetComponent<Graphic>() is null)
            rt.Image(Color.White);
        var b = rt.gameObject.GetOrAddComponent<Button>();
        if (onClick is not null)
            b.onClick.AddListener(onClick);
        return rt;
    }

    /// <summary>Adds a component and lets the builder set its fields.</summary>
    public static RectTransform With<T>(this RectTransform rt, Action<T>? setup = null) where T : Component, new()
    {
        T c = rt.gameObject.GetOrAddComponent<T>();
        setup?.Invoke(c);
        return rt;
    }

    public static RectTransform Hidden(this RectTransform rt)
    {
        rt.gameObject.SetActive(false);
        return rt;
    }

    public static T Get<T>(this RectTransform rt) where T : class => rt.GetComponent<T>() ?? throw new InvalidOperationException($"{rt.name} has no {typeof(T).Name}");
}
