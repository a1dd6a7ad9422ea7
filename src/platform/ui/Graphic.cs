using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.UI;

/// <summary>
/// Something drawn on a canvas. The host draws every graphic of <see cref="CanvasUpdateSystem.graphics"/> in
/// order, using <see cref="screenRect"/> (or the four <see cref="GetScreenCorners"/> when rotated),
/// <see cref="drawColor"/> and <see cref="clipRect"/>; pointers hit the reverse order. A graphic with a fully
/// transparent colour still takes hits (invisible touch areas rely on it); one under a group with alpha 0 does not.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;

    /// <summary>Whether pointers can hit this graphic.</summary>
    public bool raycastTarget = true;

    internal float groupAlpha = 1f;
    internal bool groupBlocksRaycasts = true;
    internal bool groupInteractable = true;
    internal Canvas? canvasCache;

    /// <summary>A colour multiplied in by a control's state (pressed, disabled), kept apart from <see cref="color"/>.</summary>
    public Color tint { get; set; } = Color.White;

    public RectTransform rectTransform => gameObject.GetOrAddComponent<RectTransform>();

    public Canvas? canvas => canvasCache.Alive() ? canvasCache : GetComponentInParent<Canvas>();

    /// <summary>Position in the last draw list; higher is drawn later, on top.</summary>
    public int drawOrder { get; internal set; } = -1;

    /// <summary>The screen rectangle the masks above leave visible, or null when unclipped.</summary>
    public Rect? clipRect { get; internal set; }

    /// <summary>The product of the groups' alphas above and on this object.</summary>
    public float inheritedAlpha => groupAlpha;

    /// <summary>Whether the groups above let controls here answer.</summary>
    public bool inheritedInteractable => groupInteractable;

    public Color drawColor
    {
        get
        {
            Color c = color * tint;
            return c with { a = c.a * groupAlpha };
        }
    }

    public Rect screenRect => rectTransform.screenRect;

    public void GetScreenCorners(Span<Vector2> corners) => rectTransform.ScreenCorners(corners);

    /// <summary>Whether a pointer at <paramref name="screenPoint"/> hits this graphic, as the event system tests it.</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        if (!raycastTarget || !isActiveAndEnabled || !groupBlocksRaycasts || groupAlpha <= 0f)
            return false;
        if (clipRect is { } clip && !clip.Contains(screenPoint))
            return false;
        return rectTransform.ContainsScreenPoint(screenPoint);
    }

    /// <summary>Sets the colour's alpha; the fades of the tween library go through this.</summary>
    public void SetAlpha(float alpha) => color = color with { a = alpha };

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) => SetAlpha(alpha);
}

public enum ImageType
{
    Simple,
    Sliced,
    Tiled,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>Where a fill starts. Horizontal: 0 left, 1 right; vertical: 0 bottom, 1 top; radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
public static class FillOrigin
{
    public const int Left = 0;
    public const int Right = 1;
    public const int Bottom = 0;
    public const int Top = 1;
    public const int RadialBottom = 0;
    public const int RadialRight = 1;
    public const int RadialTop = 2;
    public const int RadialLeft = 3;
}

/// <summary>A sprite or a flat colour filling the rectangle, optionally only in part (bars, radial timers).</summary>
public class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;

    [SerializeField] private float _fillAmount = 1f;

    /// <summary>The drawn share of a filled image, in [0, 1].</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public Sprite? overrideSprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite is not null)
            rectTransform.sizeDelta = new Vector2(sprite.width, sprite.height);
    }

    /// <summary>The part of <paramref name="r"/> the sprite covers when its aspect is kept (centred), else <paramref name="r"/>.</summary>
    public Rect AspectRect(Rect r)
    {
        if (!preserveAspect || sprite is null || sprite.width <= 0 || sprite.height <= 0 || r.width <= 0 || r.height <= 0)
            return r;
        float spriteAspect = sprite.width / (float)sprite.height;
        float rectAspect = r.width / r.height;
        if (spriteAspect > rectAspect)
        {
            float h = r.width / spriteAspect;
            return new Rect(r.x, r.y + ((r.height - h) * 0.5f), r.width, h);
        }
        float w = r.height * spriteAspect;
        return new Rect(r.x + ((r.width - w) * 0.5f), r.y, w, r.height);
    }

    /// <summary>For linear fills, the filled part of <paramref name="r"/>; radial fills return <paramref name="r"/> (the host cuts the wedge).</summary>
    public Rect FilledRect(Rect r)
    {
        if (type != ImageType.Filled)
            return r;
        float f = _fillAmount;
        return fillMethod switch
        {
            FillMethod.Horizontal when fillOrigin == FillOrigin.Right => new Rect(r.xMax - (r.width * f), r.y, r.width * f, r.height),
            FillMethod.Horizontal => new Rect(r.x, r.y, r.width * f, r.height),
            FillMethod.Vertical when fillOrigin == FillOrigin.Top => new Rect(r.x, r.yMax - (r.height * f), r.width, r.height * f),
            FillMethod.Vertical => new Rect(r.x, r.y, r.width, r.height * f),
            _ => r,
        };
    }
}
