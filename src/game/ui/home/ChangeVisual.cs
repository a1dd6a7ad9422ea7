/*
 * Keeps a button's scale, picture and label colour in step with game events. Start notes the
 * resting scale and subscribes to the event manager; OnHGEvent then picks one of two looks and
 * hands it to Apply. The subscription ends when the object is disabled or destroyed.
 */
using Spawnfield.Game.Events;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.UI.Home;

/// <summary>Switches a button between two looks: on at one event kind, off at any of a list of others.</summary>
public class ChangeVisual : Behaviour, HGEventListener<InGameEvent>
{
    private static readonly Color OnColor = new(0f, 1f, 0f, 1f);
    private static readonly Color OffColor = new(1f, 1f, 1f, 1f);

    public InGameEventType TriggerEventType;
    public InGameEventType[] ExitEventType = [];
    public Image? FirstImg;
    public Text? SecondeImg;
    public Sprite? FirstImgOn;
    public Sprite? FirstImgOff;
    public Vector3 LocalScaleWhenClick = Vector3.One;
    public Vector3 OriginScale = Vector3.One;

    protected override void Start()
    {
        // The scale found at start replaces any value OriginScale had before, and the off look
        // returns to it.
        OriginScale = transform.localScale;
        HGEventManager.AddListener(this);
    }

    protected override void OnDisable() => HGEventManager.RemoveListener(this);

    protected override void OnDestroy() => HGEventManager.RemoveListener(this);

    public void OnHGEvent(InGameEvent eventType)
    {
        // Tested first, so a kind that is also listed in ExitEventType switches the look on.
        if (eventType.EventType == TriggerEventType)
            Apply(LocalScaleWhenClick, FirstImgOn, OnColor);
        else if (Array.IndexOf(ExitEventType, eventType.EventType) >= 0)
            Apply(OriginScale, FirstImgOff, OffColor);
    }

    private void Apply(Vector3 scale, Sprite? picture, Color labelColor)
    {
        transform.localScale = scale;
        if (FirstImg is not null)
            FirstImg.sprite = picture;
        if (SecondeImg is not null)
            SecondeImg.color = labelColor;
    }
}
