using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Devices;

namespace Spawnfield.Platform.UI;

public enum RenderMode
{
    ScreenSpaceOverlay,
    ScreenSpaceCamera,
    WorldSpace,
}

/// <summary>
/// The root of an interface drawn over the screen. A root canvas covers the screen: its rectangle is the screen
/// size divided by <see cref="scaleFactor"/>, which follows the window from <see cref="referenceResolution"/>,
/// matching width and height by <see cref="matchWidthOrHeight"/> on a logarithmic scale. Canvases are drawn in
/// rising <see cref="sortingOrder"/>, then in the order they were enabled.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;

    /// <summary>A nested canvas with this set is drawn by its own sorting order instead of inside its parent.</summary>
    public bool overrideSorting;

    public Vector2 referenceResolution = new(1920f, 1080f);

    /// <summary>0 scales with the width, 1 with the height.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>
    /// When set, the canvas scales by the smaller of the width and height ratios instead of by
    /// <see cref="matchWidthOrHeight"/>, so the whole reference resolution is always on screen and the longer side
    /// gains room: a layout made for the reference fits every window shape.
    /// </summary>
    public bool expand;

    /// <summary>When false the canvas keeps one canvas unit per pixel.</summary>
    public bool scaleWithScreenSize = true;

    private int _drivenWidth = -1;
    private int _drivenHeight = -1;
    private float _scaleFactor = 1f;
    private float _drivenPlayerScale = 1f;

    internal int enableOrder;

    public RectTransform rectTransform => gameObject.GetOrAddComponent<RectTransform>();

    public bool isRootCanvas
    {
        get
        {
            for (Transform? t = transform.parent; t is not null; t = t.parent)
            {
                if (t.gameObject.GetComponent<Canvas>() is not null)
                    return false;
            }
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (Transform? t = transform.parent; t is not null; t = t.parent)
            {
                if (t.gameObject.GetComponent<Canvas>() is { } c)
                    root = c;
            }
            return root;
        }
    }

    /// <summary>Canvas units to screen pixels.</summary>
    public float scaleFactor
    {
        get
        {
            if (!isRootCanvas)
                return rootCanvas.scaleFactor;
            Drive();
            return _scaleFactor;
        }
    }

    /// <summary>The scale for a screen of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public static float ComputeScaleFactor(float width, float height, Vector2 reference, float match)
    {
        if (width <= 0 || height <= 0 || reference.X <= 0 || reference.Y <= 0)
            return 1f;
        float logW = MathF.Log2(width / reference.X);
        float logH = MathF.Log2(height / reference.Y);
        float m = Math.Clamp(match, 0f, 1f);
        return MathF.Pow(2f, logW + ((logH - logW) * m));
    }

    /// <summary>The scale that keeps the whole of <paramref name="reference"/> on a screen of <paramref name="width"/> by <paramref name="height"/>.</summary>
    public static float ComputeExpandScaleFactor(float width, float height, Vector2 reference)
        => width <= 0 || height <= 0 || reference.X <= 0 || reference.Y <= 0 ? 1f : MathF.Min(width / reference.X, height / reference.Y);

    protected internal override void Awake()
    {
        RectTransform rt = rectTransform;
        if (isRootCanvas)
            rt.drivenBy = this;
    }

    protected internal override void OnEnable() => CanvasUpdateSystem.For(Runtime.Require()).Add(this);

    protected internal override void OnDisable() => CanvasUpdateSystem.For(Runtime.Require()).Remove(this);

    internal override void OnEngineDestroy()
    {
        if (IsAttached && gameObject.GetComponent<RectTransform>() is { } rt && rt.drivenBy == this)
            rt.drivenBy = null;
    }

    /// <summary>Places a root canvas over the screen when the screen size changed.</summary>
    internal void Drive()
    {
        if (!isRootCanvas || Runtime.Current is null)
            return;
        int w = Screen.width;
        int h = Screen.height;
        float player = Math.Clamp(Runtime.Current.Device.display.interfaceScale, 0.5f, 2f);
        if (w == _drivenWidth && h == _drivenHeight && player == _drivenPlayerScale && transform.localScale.X == _scaleFactor)
            return;
        _drivenWidth = w;
        _drivenHeight = h;
        _drivenPlayerScale = player;
        _scaleFactor = !scaleWithScreenSize ? 1f
            : player * (expand ? ComputeExpandScaleFactor(w, h, referenceResolution)
                : ComputeScaleFactor(w, h, referenceResolution, matchWidthOrHeight));
        RectTransform rt = gameObject.GetOrAddComponent<RectTransform>();
        rt.drivenBy = null;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(w / _scaleFactor, h / _scaleFactor);
        rt.drivenBy = this;
        transform.localPosition = new Vector3(w * 0.5f, h * 0.5f, 0f);
        transform.localRotation = Quaternion.Identity;
        transform.localScale = new Vector3(_scaleFactor, _scaleFactor, _scaleFactor);
    }
}

/// <summary>Fades and gates a whole branch of the interface.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;

    /// <summary>Whether buttons and other controls in the branch answer.</summary>
    public bool interactable = true;

    /// <summary>Whether the branch's graphics can be hit by pointers at all.</summary>
    public bool blocksRaycasts = true;

    /// <summary>Whether groups further up are ignored.</summary>
    public bool ignoreParentGroups;
}

/// <summary>Clips the graphics below it to its rectangle, for drawing and for pointer hits.</summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform rectTransform => gameObject.GetOrAddComponent<RectTransform>();
}

public static class UIObjectExtensions
{
    public static T GetOrAddComponent<T>(this GameObject go) where T : Component, new()
        => go.GetComponent<T>() ?? go.AddComponent<T>();

    /// <summary>The object's rectangle transform, added when missing.</summary>
    public static RectTransform GetRectTransform(this Component c) => c.gameObject.GetOrAddComponent<RectTransform>();
}
