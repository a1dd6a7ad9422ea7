using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Controls;

/// <summary>Binds a control's press and release to handlers, the way a scene's event trigger would.</summary>
public class PressRelay : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Action? onPress;
    public Action? onRelease;

    public void OnPointerDown(PointerEventData eventData) => onPress?.Invoke();

    public void OnPointerUp(PointerEventData eventData) => onRelease?.Invoke();
}
