using Spawnfield.Platform.Controls;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Controls;

/// <summary>
/// The draggable shoot button: while held it follows the finger and reports the finger's movement as look input,
/// and on release it snaps back to where it started.
/// </summary>
public class HoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public Button? shootButton;
    public RectTransform? buttonTransform;
    public Vector3 defaultPosition;
    public bool isPressed;
    public Vector2 PointerOld;
    public int PointerId;
    public Vector2 TouchDist;

    /// <summary>Fraction of the remaining way to the finger covered per second.</summary>
    public float moveSpeed = 5f;

    // The layout's place for the button, kept as its anchored position: on the first frame the layout has not
    // run yet, so the local position there is not where the button is drawn, and a resize moves that place.
    private Vector2? _defaultAnchored;

    protected override void Start()
    {
        shootButton ??= GetComponent<Button>();
        buttonTransform ??= GetComponent<RectTransform>();
        defaultPosition = transform.localPosition;
        if (buttonTransform is not null)
            _defaultAnchored = buttonTransform.anchoredPosition;
    }

    protected override void Update()
    {
        if (!isPressed)
        {
            TouchDist = Vector2.Zero;
            return;
        }
        if (PointerId >= 0 && PointerId < Input.touchCount)
        {
            Vector2 p = Input.GetTouch(PointerId).position;
            float t = Math.Clamp(moveSpeed * Time.deltaTime, 0f, 1f);
            transform.position = Vector3.Lerp(transform.position, new Vector3(p.X, p.Y, 0f), t);
            TouchDist = p - PointerOld;
            PointerOld = p;
        }
        else
        {
            Vector2 m = Input.mousePosition;
            TouchDist = m - PointerOld;
            PointerOld = m;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!isPressed)
        {
            buttonTransform?.ForceUpdateRectTransforms();
            defaultPosition = transform.localPosition;
        }
        isPressed = true;
        PointerId = eventData.pointerId;
        PointerOld = eventData.position;
    }

    public void OnDrag(PointerEventData eventData)
        => transform.position = new Vector3(eventData.position.X, eventData.position.Y, 0f);

    public void OnPointerUp(PointerEventData eventData)
    {
        if (buttonTransform.Alive() && _defaultAnchored is { } place)
            buttonTransform.anchoredPosition = place;
        else
            transform.localPosition = defaultPosition;
        isPressed = false;
    }
}
