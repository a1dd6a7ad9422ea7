using System.Numerics;
using Spawnfield.Platform.Core;

namespace Spawnfield.Platform.UI;

public enum AxisOptions
{
    Both,
    Horizontal,
    Vertical,
}

/// <summary>
/// An on-screen stick. The object carries the touch area (a graphic that takes hits); <see cref="background"/> is
/// the base inside it and <see cref="handle"/> the knob inside the base. Dragging moves the knob up to the base's
/// radius × <see cref="handleRange"/>; <see cref="Direction"/> is the knob's offset over that radius: each
/// component in [-1, 1], length at most 1, zero inside <see cref="deadZone"/> and when released. This base class
/// keeps the base where it was placed.
/// </summary>
public class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public RectTransform? background;
    public RectTransform? handle;
    public float handleRange = 1f;
    public float deadZone;
    public AxisOptions axisOptions = AxisOptions.Both;

    private Vector2 _input;

    public float Horizontal => _input.X;

    public float Vertical => _input.Y;

    public Vector2 Direction => _input;

    public bool isPressed { get; private set; }

    public int pointerId { get; private set; } = int.MinValue;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        isPressed = true;
        pointerId = eventData.pointerId;
        OnDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (!isPressed || eventData.pointerId != pointerId || !background.Alive())
            return;
        Span<Vector2> c = stackalloc Vector2[4];
        background.ScreenCorners(c);
        Vector2 centre = (c[0] + c[2]) * 0.5f;
        Vector2 radiusPx = new Vector2(Vector2.Distance(c[0], c[3]), Vector2.Distance(c[0], c[1])) * 0.5f;
        if (radiusPx.X <= 0f || radiusPx.Y <= 0f)
            return;
        Vector2 v = (eventData.position - centre) / radiusPx;
        v = axisOptions switch
        {
            AxisOptions.Horizontal => v with { Y = 0f },
            AxisOptions.Vertical => v with { X = 0f },
            _ => v,
        };
        float len = v.Length();
        if (len <= deadZone)
            v = Vector2.Zero;
        else if (len > 1f)
            v /= len;
        _input = v;
        if (handle.Alive())
        {
            Vector2 radius = background.rect.size * 0.5f;
            handle.anchoredPosition = v * radius * handleRange;
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId != pointerId)
            return;
        isPressed = false;
        pointerId = int.MinValue;
        _input = Vector2.Zero;
        if (handle.Alive())
            handle.anchoredPosition = Vector2.Zero;
    }

    protected internal override void OnDisable()
    {
        isPressed = false;
        _input = Vector2.Zero;
        pointerId = int.MinValue;
    }
}

/// <summary>A stick whose base stays put.</summary>
public class FixedJoystick : Joystick
{
}

/// <summary>A stick whose base appears under the finger wherever it touches the area, and hides when it lifts.</summary>
public class FloatingJoystick : Joystick
{
    protected internal override void Start()
    {
        if (background.Alive())
            background.gameObject.SetActive(false);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (background.Alive() && this.GetRectTransform().TryScreenToLocal(eventData.position, out Vector2 local, out _))
        {
            if (background.parentRect == this.GetRectTransform())
                background.SetLocalPivotPosition(local - PivotOffset(background));
            background.gameObject.SetActive(true);
        }
        base.OnPointerDown(eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId != pointerId)
            return;
        if (background.Alive())
            background.gameObject.SetActive(false);
        base.OnPointerUp(eventData);
    }

    // The base is centred under the finger whatever its pivot.
    private static Vector2 PivotOffset(RectTransform rt)
    {
        Rect r = rt.rect;
        return r.center;
    }
}
