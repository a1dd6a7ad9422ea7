using System.Numerics;
using Spawnfield.Platform.Core;

namespace Spawnfield.Platform.UI;

/// <summary>
/// The rectangle of an interface element, laid out in its parent's rectangle by anchors, pivot, anchored position
/// and size delta. It sits next to the object's <see cref="Transform"/> and drives that transform's local x and y:
/// the local position is the pivot's place in the parent rectangle's space (relative to the parent's pivot). A
/// write to the transform's position from elsewhere is taken back into <see cref="anchoredPosition"/> at the next
/// layout, so code that moves interface elements by their transforms keeps working. Under an overlay canvas the
/// world space is the screen, in pixels from the bottom-left corner.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchoredPosition;
    [SerializeField] private Vector2 _sizeDelta = new(100f, 100f);

    // What the last layout wrote into the transform, to tell our writes from someone else's.
    [SerializeField] private bool _applied;
    [SerializeField] private Vector2 _written;
    [SerializeField] private Vector2 _lastAnchorRef;

    internal Canvas? drivenBy;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => Change(() => _anchorMin = value);
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => Change(() => _anchorMax = value);
    }

    public Vector2 pivot
    {
        get => _pivot;
        set => Change(() => _pivot = value);
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => Change(() => _sizeDelta = value);
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }
        set => Change(() => _anchoredPosition = value);
    }

    public Vector3 anchoredPosition3D
    {
        get
        {
            Vector2 a = anchoredPosition;
            return new Vector3(a.X, a.Y, transform.localPosition.Z);
        }
        set
        {
            Vector3 lp = transform.localPosition;
            transform.localPosition = new Vector3(lp.X, lp.Y, value.Z);
            anchoredPosition = new Vector2(value.X, value.Y);
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            Vector2 offset = value - offsetMin;
            Change(() =>
            {
                _sizeDelta -= offset;
                _anchoredPosition += offset * (Vector2.One - _pivot);
            });
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            Vector2 offset = value - offsetMax;
            Change(() =>
            {
                _sizeDelta += offset;
                _anchoredPosition += offset * _pivot;
            });
        }
    }

    /// <summary>The rectangle in this element's own space: the pivot is the origin.</summary>
    public Rect rect
    {
        get
        {
            Vector2 size = Size();
            return new Rect(-_pivot * size, size);
        }
    }

    /// <summary>The nearest ancestor's rectangle transform, when the parent has one.</summary>
    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>The element's quad on screen (world space), as an axis-aligned bounding rectangle.</summary>
    public Rect screenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            ScreenCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>The rotation about the screen's z axis in degrees, counter-clockwise, from the quad's bottom edge.</summary>
    public float screenRotation
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            ScreenCorners(c);
            Vector2 e = c[3] - c[0];
            return e.LengthSquared() < 1e-12f ? 0f : MathF.Atan2(e.Y, e.X) * (180f / MathF.PI);
        }
    }

    /// <summary>Fills the four world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] fourCornersArray)
    {
        ArgumentNullException.ThrowIfNull(fourCornersArray);
        if (fourCornersArray.Length < 4)
            return;
        WorldCorners(fourCornersArray);
    }

    private void WorldCorners(Span<Vector3> corners)
    {
        LayoutChain();
        Rect r = rect;
        Transform t = transform;
        corners[0] = t.TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        corners[1] = t.TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        corners[2] = t.TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        corners[3] = t.TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    /// <summary>The four screen corners, in the order of <see cref="GetWorldCorners"/>.</summary>
    public void ScreenCorners(Span<Vector2> corners)
    {
        // On the stack: the window asks for these for every graphic, every frame.
        Span<Vector3> c = stackalloc Vector3[4];
        WorldCorners(c);
        for (int i = 0; i < 4 && i < corners.Length; i++)
            corners[i] = new Vector2(c[i].X, c[i].Y);
    }

    /// <summary>
    /// The point of this rectangle's own space under a screen point, solved on the quad's edges so that flat or
    /// zero-depth scales work; false when the quad is degenerate.
    /// </summary>
    public bool TryScreenToLocal(Vector2 screenPoint, out Vector2 local, out bool inside)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        ScreenCorners(c);
        Vector2 u = c[3] - c[0];
        Vector2 v = c[1] - c[0];
        float det = (u.X * v.Y) - (u.Y * v.X);
        Rect r = rect;
        if (MathF.Abs(det) < 1e-9f)
        {
            local = Vector2.Zero;
            inside = false;
            return false;
        }
        Vector2 d = screenPoint - c[0];
        float a = ((d.X * v.Y) - (d.Y * v.X)) / det;
        float b = ((u.X * d.Y) - (u.Y * d.X)) / det;
        local = new Vector2(r.xMin + (a * r.width), r.yMin + (b * r.height));
        const float eps = 1e-5f;
        inside = a >= -eps && a <= 1 + eps && b >= -eps && b <= 1 + eps;
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => TryScreenToLocal(screenPoint, out _, out bool inside) && inside;

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Vector2 parent = ParentSize(out _);
        int i = (int)axis;
        Change(() =>
        {
            float span = i == 0 ? (_anchorMax.X - _anchorMin.X) * parent.X : (_anchorMax.Y - _anchorMin.Y) * parent.Y;
            _sizeDelta = i == 0 ? _sizeDelta with { X = size - span } : _sizeDelta with { Y = size - span };
        });
    }

    /// <summary>Anchors to all four edges of the parent with no margin.</summary>
    public void StretchToParent()
    {
        Change(() =>
        {
            _anchorMin = Vector2.Zero;
            _anchorMax = Vector2.One;
            _sizeDelta = Vector2.Zero;
            _anchoredPosition = Vector2.Zero;
        });
    }

    /// <summary>Moves the pivot to a point of the parent rectangle's space (relative to the parent's pivot).</summary>
    public void SetLocalPivotPosition(Vector2 parentLocal)
    {
        Sync();
        RectTransform? p = parentRect;
        _anchoredPosition = parentLocal - (p is null ? Vector2.Zero : AnchorReference(p));
        Apply(sync: false);
    }

    /// <summary>Lays out this element and its ancestors so its transform is current; the draw pass calls it for all.</summary>
    public void ForceUpdateRectTransforms() => LayoutChain();

    internal Vector2 Size()
    {
        drivenBy?.Drive();
        Vector2 parent = ParentSize(out _);
        return ((_anchorMax - _anchorMin) * parent) + _sizeDelta;
    }

    private Vector2 ParentSize(out Vector2 parentMin)
    {
        RectTransform? p = parentRect;
        if (p is null)
        {
            parentMin = Vector2.Zero;
            return Vector2.Zero;
        }
        Rect r = p.rect;
        parentMin = r.min;
        return r.size;
    }

    private Vector2 AnchorReference(RectTransform parent)
    {
        Rect pr = parent.rect;
        Vector2 aMin = pr.min + (_anchorMin * pr.size);
        Vector2 aMax = pr.min + (_anchorMax * pr.size);
        return aMin + ((aMax - aMin) * _pivot);
    }

    private void Change(Action set)
    {
        Sync();
        set();
        Apply(sync: false);
    }

    /// <summary>Takes a move of the transform made elsewhere back into the anchored position.</summary>
    private void Sync()
    {
        if (!_applied || !IsAttached)
            return;
        Vector3 lp = transform.localPosition;
        if (lp.X != _written.X || lp.Y != _written.Y)
        {
            _anchoredPosition = new Vector2(lp.X, lp.Y) - _lastAnchorRef;
            _written = new Vector2(lp.X, lp.Y);
        }
    }

    internal void Apply(bool sync = true)
    {
        if (!IsAttached)
            return;
        if (sync)
            Sync();
        drivenBy?.Drive();
        RectTransform? p = parentRect;
        if (p is null || drivenBy is not null)
            return;
        Vector2 refPoint = AnchorReference(p);
        Vector2 target = refPoint + _anchoredPosition;
        Vector3 lp = transform.localPosition;
        if (lp.X != target.X || lp.Y != target.Y)
            transform.localPosition = new Vector3(target.X, target.Y, lp.Z);
        _lastAnchorRef = refPoint;
        _written = target;
        _applied = true;
    }

    private void LayoutChain()
    {
        parentRect?.LayoutChain();
        Apply();
    }
}

/// <summary>Rectangle helpers for pointer positions.</summary>
public static class RectTransformUtility
{
    /// <summary>The point of <paramref name="rect"/>'s own space under a screen point; the camera is unused for overlay canvases.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        return rect.Alive() && rect.TryScreenToLocal(screenPoint, out localPoint, out _);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) => rect.Alive() && rect.ContainsScreenPoint(screenPoint);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, object? camera) => RectangleContainsScreenPoint(rect, screenPoint);

    /// <summary>The screen point of a world point; under an overlay canvas the world is the screen.</summary>
    public static Vector2 WorldToScreenPoint(object? camera, Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);
}
