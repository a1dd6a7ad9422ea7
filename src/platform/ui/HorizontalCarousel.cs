using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Platform.UI;

/// <summary>
/// A row of cards scrolled sideways. The object is the viewport (a graphic that takes hits); the active children
/// of <see cref="content"/> are the elements, laid side by side at <see cref="elementWidth"/> +
/// <see cref="spacing"/> apart with element 0 centred at scroll 0. Dragging moves the row with the finger; on
/// release it glides to the nearest element (or to the next one after a quick flick) and that element becomes
/// the focused one. The focus follows the element nearest the centre while dragging too.
/// </summary>
public class HorizontalCarousel : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? content;

    /// <summary>Width of one element in canvas units; 0 takes the first element's width.</summary>
    public float elementWidth;

    public float spacing = 40f;

    /// <summary>Seconds to settle on an element (about 95 % of the way).</summary>
    public float snapTime = 0.25f;

    /// <summary>A release faster than this (canvas units a second) moves on by one element.</summary>
    public float flickSpeed = 1200f;

    /// <summary>Scale of an element one step away from the centre; 1 keeps every element at full size.</summary>
    public float unfocusedScale = 1f;

    public bool layoutElements = true;

    public UIEvent<int> onFocusChanged = new();

    private float _target;
    private bool _dragging;
    private bool _snapping;
    private float _velocity;
    private int _focused;

    public int focusedIndex => _focused;

    /// <summary>The same as <see cref="focusedIndex"/>.</summary>
    public int CurrentFocusedIndex => _focused;

    public int elementCount => Elements().Count;

    public bool isDragging => _dragging;

    public float step
    {
        get
        {
            float w = elementWidth;
            if (w <= 0f)
            {
                List<RectTransform> e = Elements();
                w = e.Count > 0 ? e[0].rect.width : 0f;
            }
            return w + spacing;
        }
    }

    public List<RectTransform> Elements()
    {
        var list = new List<RectTransform>();
        if (!content.Alive())
            return list;
        foreach (Transform t in content.transform.Children)
        {
            if (t.gameObject.activeSelf && t.gameObject.GetComponent<RectTransform>() is { } rt)
                list.Add(rt);
        }
        return list;
    }

    protected internal override void Start()
    {
        Layout();
        ScrollTo(_focused, animate: false);
    }

    /// <summary>Places the elements side by side, centred vertically.</summary>
    public void Layout()
    {
        if (!layoutElements)
            return;
        float s = step;
        List<RectTransform> elements = Elements();
        for (int i = 0; i < elements.Count; i++)
        {
            RectTransform e = elements[i];
            e.anchorMin = new Vector2(0.5f, 0.5f);
            e.anchorMax = new Vector2(0.5f, 0.5f);
            e.pivot = new Vector2(0.5f, 0.5f);
            e.anchoredPosition = new Vector2(i * s, 0f);
        }
    }

    public void ScrollTo(int index, bool animate = true)
    {
        int n = elementCount;
        if (n == 0 || !content.Alive())
            return;
        index = Math.Clamp(index, 0, n - 1);
        _target = -index * step;
        _snapping = animate;
        if (!animate)
            SetScroll(_target);
        SetFocus(index);
    }

    public void Next() => ScrollTo(_focused + 1);

    public void Previous() => ScrollTo(_focused - 1);

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _snapping = false;
        _velocity = 0f;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !content.Alive())
            return;
        float scale = content.GetComponentInParent<Canvas>()?.scaleFactor ?? 1f;
        float dx = eventData.delta.X / (scale <= 0f ? 1f : scale);
        float dt = Time.unscaledDeltaTime;
        if (dt > 0f)
            _velocity = dx / dt;
        float s = step;
        int n = elementCount;
        float min = (-(n - 1) * s) - (s * 0.5f), max = s * 0.5f;
        SetScroll(Math.Clamp(scroll + dx, min, max));
        SetFocus(NearestIndex());
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging)
            return;
        _dragging = false;
        int index = NearestIndex();
        if (MathF.Abs(_velocity) > flickSpeed)
        {
            int dir = _velocity < 0f ? 1 : -1;
            float nearestX = -index * step;
            // A flick that has not yet crossed the halfway point still moves on.
            if (MathF.Sign(scroll - nearestX) == -dir || scroll == nearestX)
                index += dir;
        }
        ScrollTo(index);
    }

    protected internal override void Update()
    {
        if (_snapping && content.Alive())
        {
            float k = snapTime <= 0f ? 1f : 1f - MathF.Exp(-3f * Time.unscaledDeltaTime / snapTime);
            float x = scroll + ((_target - scroll) * k);
            if (MathF.Abs(_target - x) < 0.5f)
            {
                x = _target;
                _snapping = false;
            }
            SetScroll(x);
        }
        ScaleElements();
    }

    private float scroll => content.Alive() ? content.anchoredPosition.X : 0f;

    private void SetScroll(float x)
    {
        if (content.Alive())
            content.anchoredPosition = content.anchoredPosition with { X = x };
    }

    private int NearestIndex()
    {
        float s = step;
        int n = elementCount;
        return n == 0 || s <= 0f ? 0 : Math.Clamp((int)MathF.Round(-scroll / s), 0, n - 1);
    }

    private void SetFocus(int index)
    {
        if (index == _focused)
            return;
        _focused = index;
        onFocusChanged.Invoke(index);
    }

    private void ScaleElements()
    {
        if (unfocusedScale == 1f)
            return;
        float s = step;
        List<RectTransform> elements = Elements();
        for (int i = 0; i < elements.Count; i++)
        {
            float away = s <= 0f ? 0f : MathF.Min(1f, MathF.Abs((i * s) + scroll) / s);
            float k = 1f + ((unfocusedScale - 1f) * away);
            elements[i].transform.localScale = new Vector3(k, k, 1f);
        }
    }
}
