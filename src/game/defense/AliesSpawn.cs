using Spawnfield.Game.Events;
using Spawnfield.Game.Npc;
using Spawnfield.Game.Progress;

namespace Spawnfield.Game.Defense;

/// <summary>
/// An ally's pad on the defense map: locked until bought with the defense currency. While locked it shows its
/// lock, and its unlock effect whenever the player can afford it; the player stepping on an affordable pad asks
/// for the unlock button, stepping off hides it. A purchase for this pad's <see cref="ID"/> pays and reveals the ally.
/// </summary>
public class AliesSpawn : Behaviour, HGEventListener<ModeDefenseEvent>
{
    public string ID = string.Empty;
    public int Cash;
    public GameObject? LockObj;
    public GameObject? UnlockObj;
    public GameObject? VFX_unlock;
    public bool Unlock;

    private static int Currency => PlayerData.Instance?.PlayerDefenseCurrency ?? 0;

    protected override void Awake()
    {
        Unlock = false;
        LockObj?.SetActive(true);
        UnlockObj?.SetActive(false);
        this.HGEventStartListening<ModeDefenseEvent>();
    }

    protected override void OnDestroy() => this.HGEventStopListening<ModeDefenseEvent>();

    protected override void Update()
    {
        bool affordable = !Unlock && Currency >= Cash;
        if (VFX_unlock.Alive() && VFX_unlock.activeSelf != affordable)
            VFX_unlock.SetActive(affordable);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Unlock && Currency >= Cash && other.gameObject.name == FindTarget.PLAYER_NAME)
            ModeDefenseEvent.ShowUnlockAllies(ModeDefenseEventType.OnTriggerAlies, ID, Cash);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Unlock && other.gameObject.name == FindTarget.PLAYER_NAME)
            ModeDefenseEvent.TriggerEventWithString(ModeDefenseEventType.OnUnTriggerAllies, ID);
    }

    public void OnHGEvent(ModeDefenseEvent eventType)
    {
        // A bought pad is paid for once, whatever asks again.
        if (eventType.EventType != ModeDefenseEventType.OnBuyAlies || Unlock || eventType.E_String != ID)
            return;
        if (PlayerData.Instance is { } data)
            data.PlayerDefenseCurrency = Math.Max(0, data.PlayerDefenseCurrency - Cash);
        LockObj?.SetActive(false);
        UnlockObj?.SetActive(true);
        Unlock = true;
    }
}
