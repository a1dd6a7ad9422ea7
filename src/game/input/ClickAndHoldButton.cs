using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Controls;

/// <summary>A pedal-style button: one call at the press, repeated calls from the press every 0.1 s, one at the release.</summary>
public class ClickAndHoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float HOLD_REPEAT = 0.1f;

    public List<Action> onClick = [];
    public List<Action> onHold = [];
    public List<Action> onUnclick = [];
    public bool isHolding;

    public void OnPointerDown(PointerEventData eventData)
    {
        Raise(onClick);
        isHolding = true;
        CancelInvoke(nameof(RaiseHold));
        InvokeRepeating(nameof(RaiseHold), 0f, HOLD_REPEAT);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        Raise(onUnclick);
        isHolding = false;
        CancelInvoke(nameof(RaiseHold));
    }

    public void RaiseHold() => Raise(onHold);

    private static void Raise(List<Action> actions)
    {
        foreach (Action a in actions.ToArray())
            a();
    }
}
