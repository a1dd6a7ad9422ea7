/*
 * Shows an unlock button when a pad announces itself on the event bus and turns a click into a
 * purchase request. OnTriggerAlies carries the pad's id and price; the id stays in ID until Buy
 * publishes it with OnBuyAlies, and OnUnTriggerAllies hides the button again. No currency is
 * deducted here.
 */
using System.Globalization;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Defense;

/// <summary>The on-screen unlock button of the ally pads: shown with the price while the player stands on an affordable pad.</summary>
public class Allies_Manager : Behaviour, HGEventListener<ModeDefenseEvent>
{
    public const string LABEL_PREFIX = "UNLOCK";

    public ButtonBase? UnlockBtn;
    public Text? _text;
    public GameObject? _LockObj;
    /// <summary>
    /// Id of the pad announced last. It isn't cleared when the button hides, so it means something
    /// only while the button is showing.
    /// </summary>
    public string ID = string.Empty;

    protected override void Start()
    {
        UnlockBtn?.AddListener(Buy);
        UnlockBtn?.gameObject.SetActive(false);
        this.HGEventStartListening<ModeDefenseEvent>();
    }

    protected override void OnDestroy()
    {
        UnlockBtn?.onClick.RemoveListener(Buy);
        this.HGEventStopListening<ModeDefenseEvent>();
    }

    private void Buy()
    {
        ModeDefenseEvent.TriggerEventWithString(ModeDefenseEventType.OnBuyAlies, ID);
        UnlockBtn?.gameObject.SetActive(false);
    }

    public void OnHGEvent(ModeDefenseEvent eventType)
    {
        switch (eventType.EventType)
        {
            case ModeDefenseEventType.OnTriggerAlies:
                ID = eventType.E_String;
                UnlockBtn?.gameObject.SetActive(true);
                if (_text is not null)
                    _text.text = LABEL_PREFIX + eventType.E_int.ToString(CultureInfo.InvariantCulture);
                // The button appears whatever the balance; only this object depends on it. At a
                // price of 50, a balance of 49 activates it and 50 does not. The comparison is
                // made once per trigger, so later earnings don't update it.
                _LockObj?.SetActive((PlayerData.Instance?.PlayerDefenseCurrency ?? 0) < eventType.E_int);
                break;
            case ModeDefenseEventType.OnUnTriggerAllies:
                UnlockBtn?.gameObject.SetActive(false);
                break;
        }
    }
}
