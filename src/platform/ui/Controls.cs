/*
 * Implements the press, switch and slide controls that respond to the pointer events EventSystem
 * delivers. Selectable holds the pressed and hovered flags and turns them, with the interactable
 * state, into a tint on the target graphic; Button, Toggle and Slider add their own reaction on
 * top. Toggle and Slider funnel value changes through a private Set, which stores the value,
 * updates the visuals and then notifies listeners. Slider overrides of Selectable methods call the
 * base first, so the tint state is current before the value moves.
 */
using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.UI;

/// <summary>The colours a control's target graphic is tinted with in each state.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;

    /// <summary>
    /// Tints are multiplied into the graphic's own colour, so white leaves it unchanged, 0.78
    /// darkens it, and the disabled entry also halves its alpha.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

public enum Transition
{
    None,
    ColorTint,
}

/// <summary>Base of the controls: interactable state and the colour tint of a target graphic.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public Graphic? targetGraphic;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    [SerializeField] private bool _interactable = true;

    protected bool isPointerDown { get; private set; }
    protected bool isPointerInside { get; private set; }

    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>Interactable here and not switched off by a group above.</summary>
    public bool IsInteractable()
    {
        if (!_interactable)
            return false;
        // Walks from this object to the root. A disabled group is skipped, the first active
        // non-interactable one decides against the control, and ignoreParentGroups ends the walk
        // only after that group's own flag has been checked.
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<CanvasGroup>() is { } g && g.isActiveAndEnabled)
            {
                if (!g.interactable)
                    return false;
                if (g.ignoreParentGroups)
                    break;
            }
        }
        return true;
    }

    /// <summary>
    /// A graphic assigned beforehand is kept; otherwise the one on the same object is used.
    /// </summary>
    protected internal override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        // EventSystem skips disabled behaviours, so the matching up or exit event would not arrive
        // here; without this reset the control could come back still looking pressed or hovered.
        isPointerDown = false;
        isPointerInside = false;
        if (targetGraphic.Alive())
            targetGraphic.tint = Color.White;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        isPointerDown = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        ApplyTint();
    }

    protected void ApplyTint()
    {
        if (transition != Transition.ColorTint || !targetGraphic.Alive())
            return;
        // Order sets priority: disabled beats pressed, and pressed beats highlighted. A press that
        // slides off the control therefore keeps the pressed colour until the pointer-up event.
        targetGraphic.tint = !IsInteractable() ? colors.disabledColor
            : isPointerDown ? colors.pressedColor
            : isPointerInside ? colors.highlightedColor
            : colors.normalColor;
    }
}

/// <summary>A plain button: raises <see cref="onClick"/> when a press is released over it.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // Checked again at click time because the control or a group above may have been switched
        // off between press and release.
        if (isActiveAndEnabled && IsInteractable())
            onClick.Invoke();
    }
}

/// <summary>An on/off switch that shows <see cref="graphic"/> while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public Graphic? graphic;
    public UIEvent<bool> onValueChanged = new();

    [SerializeField] private bool _isOn = true;

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        // Setting the current value does nothing, which also stops a listener that writes the same
        // value back from recursing.
        if (_isOn == value)
            return;
        // Stored before the event is raised, so a listener reading isOn sees the new state.
        _isOn = value;
        if (graphic.Alive())
            graphic.enabled = value;
        if (notify)
            onValueChanged.Invoke(value);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (isActiveAndEnabled && IsInteractable())
            isOn = !isOn;
    }
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by stretching <see cref="fillRect"/>
/// (its anchors span the filled share of the parent) and placing <see cref="handleRect"/>. Pressing or dragging
/// inside the slider's rectangle sets the value when it is interactable.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public bool wholeNumbers;
    public UIEvent<float> onValueChanged = new();

    [SerializeField] private float _minValue;
    [SerializeField] private float _maxValue = 1f;
    [SerializeField] private float _value;

    public float minValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            // Re-applies the current value to the new range. With value 5 in 0 to 10, lowering
            // maxValue to 4 moves the value to 4 and notifies.
            Set(_value, notify: true);
        }
    }

    public float maxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
        }
    }

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        get => Mathf.InverseLerp(_minValue, _maxValue, _value);
        // Goes through the value property, so clamping, rounding and notification apply here too.
        set => this.value = Mathf.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void Set(float v, bool notify)
    {
        // Sorted because Math.Clamp throws when its minimum exceeds its maximum, as can happen
        // while the two limits are set one after the other.
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        // NaN would pass through the clamp and compare unequal to everything, so it becomes the
        // lower limit.
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        if (wholeNumbers)
            v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        // Runs even when the value is unchanged, since a new limit alone shifts the normalized
        // position.
        UpdateVisuals();
        if (changed && notify)
            onValueChanged.Invoke(v);
    }

    private bool horizontal => direction is Direction.LeftToRight or Direction.RightToLeft;

    private bool reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = horizontal ? 0 : 1;
        if (fillRect.Alive())
        {
            // The fill spans the full parent across the axis and the value's share along it. At n
            // = 0.3 the anchors run from 0 to 0.3, or from 0.7 to 1 when reversed.
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (reversed)
                SetAxis(ref min, axis, 1f - n);
            else
                SetAxis(ref max, axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect.Alive())
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = reversed ? 1f - n : n;
            // Equal minimum and maximum anchors pin the handle to one point along the axis, while
            // it still stretches across it.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value) => v = axis == 0 ? v with { X = value } : v with { Y = value };

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        SetFromPointer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.position);

    /// <summary>
    /// EventSystem turns the threshold on at each press before calling this, so clearing it here
    /// lets the slider follow the first movement.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    private void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable())
            return;
        // Measures against the fill's parent, because the fill itself changes size with the value.
        // Without a fill or parent rectangle, the slider's own rectangle serves.
        RectTransform area = (fillRect.Alive() ? fillRect.parentRect : null) ?? this.GetRectTransform();
        if (!area.TryScreenToLocal(screen, out Vector2 local, out _))
            return;
        Rect r = area.rect;
        // For a rectangle from -100 to 100, a local X of 50 gives 0.75, which becomes 0.25 when
        // reversed.
        float t = horizontal ? Mathf.InverseLerp(r.xMin, r.xMax, local.X) : Mathf.InverseLerp(r.yMin, r.yMax, local.Y);
        normalizedValue = reversed ? 1f - t : t;
    }
}
