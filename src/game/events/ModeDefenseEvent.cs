/*
 * Gives the wave mode an event type and a static record of its own, so values left in
 * InGameEvent's record do not show up here. Helpers fill their fields and end in Publish, which
 * sets the kind and passes the record to HGEventManager.
 */
using Spawnfield.Platform.UI;
namespace Spawnfield.Game.Events;

/// <summary>
/// News of the defense mode's waves and allies. Published like <see cref="InGameEvent"/>: each helper writes the
/// kind and its own fields into the shared record <see cref="e"/> and publishes a copy.
/// </summary>
public struct ModeDefenseEvent
{
    public static ModeDefenseEvent e;

    public ModeDefenseEventType EventType;
    public Transform? E_Transform;
    public GameObject? E_GameObject;
    public int E_int;
    public PickUpType E_PickUpType;
    public SpawmType E_SpawmType;
    public Vector3 E_Vector3;
    public Vector3 E_Vector3Rotation;
    public string E_String;

    public Sprite? E_Sprite;

    public bool E_Bool;
    public List<GameObject>? E_ListGO;
    public RewardType E_RewardType;
    public int E_RewardAmmo;
    public int E_RewardCash;

    private static void Publish(ModeDefenseEventType kind)
    {
        e.EventType = kind;
        HGEventManager.TriggerEvent(e);
    }

    public static void TriggerEvent(ModeDefenseEventType eventType) => Publish(eventType);

    public static void SetPlayerPosition(Transform? PlayerPos)
    {
        e.E_Transform = PlayerPos;
        Publish(ModeDefenseEventType.SetPlayerpos);
    }

    /// <summary>
    /// Three numbers need three fields: ClearCurrentWave(2, 30, 500) sends FinishWave with E_int 2,
    /// E_RewardAmmo 30 and E_RewardCash 500.
    /// </summary>
    public static void ClearCurrentWave(int WaveIndex, int rewardAmmo, int rewardcash)
    {
        e.E_int = WaveIndex;
        e.E_RewardAmmo = rewardAmmo;
        e.E_RewardCash = rewardcash;
        Publish(ModeDefenseEventType.FinishWave);
    }

    /// <summary>
    /// Sent as Lose, with the round count in E_int, where FinishWave keeps its wave index.
    /// </summary>
    public static void PlayerDead(int RoundWin)
    {
        e.E_int = RoundWin;
        Publish(ModeDefenseEventType.Lose);
    }

    public static void ShowUnlockAllies(ModeDefenseEventType eventType, string ID, int Cash)
    {
        e.E_String = ID;
        e.E_int = Cash;
        Publish(eventType);
    }

    /// <summary>
    /// Leaves E_int alone, so a Cash value from an earlier ShowUnlockAllies may still be in the
    /// copy.
    /// </summary>
    public static void TriggerEventWithString(ModeDefenseEventType eventType, string EventString)
    {
        e.E_String = EventString;
        Publish(eventType);
    }
}
