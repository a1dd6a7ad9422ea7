using Spawnfield.Platform.Controls;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Controls;

/// <summary>
/// The screen area that turns the view: while pressed, <see cref="TouchDist"/> is the pointer's movement since the
/// previous frame.
/// </summary>
public class FixedTouchField : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Vector2 TouchDist;
    public Vector2 PointerOld;
    public int PointerId;
    public bool Pressed;

    protected override void Update()
    {
        if (Pressed)
        {
            Vector2 p = PointerId >= 0 && PointerId < Input.touchCount ? Input.GetTouch(PointerId).position : Input.mousePosition;
            TouchDist = p - PointerOld;
            PointerOld = p;
        }
        else
        {
            TouchDist = Vector2.Zero;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        Pressed = true;
        PointerId = eventData.pointerId;
        PointerOld = eventData.position;
    }

    public void OnPointerUp(PointerEventData eventData) => Pressed = false;
}
