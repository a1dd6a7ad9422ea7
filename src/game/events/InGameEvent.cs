/*
 * Lets game and interface code announce something on HGEventManager without a reference to whoever
 * reacts. Control takes one path: a helper stores its arguments in the static record, then Publish
 * stamps the kind and hands the record to the bus. Some helpers fix the kind themselves, while
 * others take it from the caller, who must then pick one whose handlers expect the fields that
 * helper writes, since nothing here checks the pairing. Handlers therefore look at EventType first
 * and only then at the payload.
 */
using Spawnfield.Platform.UI;
namespace Spawnfield.Game.Events;

/// <summary>
/// News from the sandbox and home scenes. Publications go through the static helpers, which write the kind and
/// their own fields into the shared record <see cref="e"/> and publish a copy; fields a helper does not write keep
/// what earlier publications left, so a handler reads only the fields of its kind's helper.
/// </summary>
public struct InGameEvent
{
    /// <summary>
    /// Starts zeroed, so E_String and the other references are null until a helper stores one, and
    /// a stored object stays referenced here until overwritten.
    /// </summary>
    public static InGameEvent e;

    public InGameEventType EventType;
    public Transform? E_Transform;
    public GameObject? E_GameObject;
    /// <summary>
    /// Reused with a different meaning per kind: an id from CreatPoolWithID, an amount from
    /// OnPickUp, a card index from SelectCardHandler, so test EventType before reading it.
    /// </summary>
    public int E_int;
    public PickUpType E_PickUpType;
    public SpawmType E_SpawmType;
    public Vector3 E_Vector3;
    public Vector3 E_Vector3Rotation;
    public string E_String;

    public Sprite? E_Sprite;

    public bool E_Bool;

    /// <summary>Shared with the publisher, not copied.</summary>
    public List<GameObject>? E_ListGO;

    public RewardType E_RewardType;

    /// <summary>
    /// Has to be a helper's last step, because a field set after it would miss this event and show
    /// up in the next one. If StartGame directly follows OnPickUp with Amount 30, for example, it
    /// sends Start with E_int still 30, as nothing is cleared between publications.
    /// </summary>
    private static void Publish(InGameEventType kind)
    {
        e.EventType = kind;
        HGEventManager.TriggerEvent(e);
    }

    public static void CreatPoolWithID(SpawmType spawnType, int SpawmId)
    {
        e.E_SpawmType = spawnType;
        e.E_int = SpawmId;
        Publish(InGameEventType.CreatPool);
    }

    public static void PlayerSent(InGameEventType kind, Vector3 Vector3, SpawmType FlagType, int SpawmID, Vector3 rotation, bool needNavMesh)
    {
        e.E_Vector3 = Vector3;
        e.E_SpawmType = FlagType;
        e.E_int = SpawmID;
        e.E_Vector3Rotation = rotation;
        e.E_Bool = needNavMesh;
        Publish(kind);
    }

    public static void StartGame() => Publish(InGameEventType.Start);

    public static void ChangeBullet(InGameEventType kind, SpawmType SpawmType, int SpawmId, string Spawmname, Sprite? sprite)
    {
        e.E_SpawmType = SpawmType;
        e.E_int = SpawmId;
        e.E_String = Spawmname;
        // Stored even when null, so that a bullet without a picture does not inherit the sprite of
        // an earlier one.
        e.E_Sprite = sprite;
        Publish(kind);
    }

    public static void TargetDead(InGameEventType kind, Transform? _trans, Vector3 Rot, string Name)
    {
        e.E_Transform = _trans;
        e.E_Vector3Rotation = Rot;
        e.E_String = Name;
        Publish(kind);
    }

    /// <summary>
    /// Fits only kinds whose handlers need no payload: OnClick sent through here, say, would carry
    /// whatever E_String an earlier helper left instead of a button name.
    /// </summary>
    public static void TriggerEvent(InGameEventType kind) => Publish(kind);

    public static void SwitchGunType(InGameEventType eventtype) => Publish(eventtype);

    public static void IncreaseKillCount(InGameEventType kind) => Publish(kind);

    public static void OnPickUp(InGameEventType kind, PickUpType Type, int Amount)
    {
        e.E_PickUpType = Type;
        e.E_int = Amount;
        Publish(kind);
    }

    public static void InteractPlayer(InGameEventType kind) => Publish(kind);

    public static void TargetPlayer(InGameEventType kind) => Publish(kind);

    /// <summary><paramref name="_trans"/> is the player's position.</summary>
    public static void PlayerDead(InGameEventType kind, Vector3 _trans)
    {
        e.E_Vector3 = _trans;
        Publish(kind);
    }

    public static void EnmityLevelSpawn(InGameEventType kind, Vector3 pos, int number)
    {
        e.E_Vector3 = pos;
        e.E_int = number;
        Publish(kind);
    }

    /// <summary>
    /// Returns nothing despite its name; it broadcasts the position the caller passes in.
    /// </summary>
    public static void GetPlayerPos(InGameEventType kind, Vector3 pos)
    {
        e.E_Vector3 = pos;
        Publish(kind);
    }

    /// <summary>
    /// Only asks: no position comes back from the call, so an answer has to arrive as an event of
    /// its own.
    /// </summary>
    public static void RequestPlayerPos(InGameEventType kind) => Publish(kind);

    public static void StoreMonster(InGameEventType kind, List<GameObject>? list)
    {
        e.E_ListGO = list;
        Publish(kind);
    }

    public static void EnmityUpgrade(InGameEventType kind, int enmityPoint)
    {
        e.E_int = enmityPoint;
        Publish(kind);
    }

    public static void EnmityToggleHandler(InGameEventType kind, bool toggle)
    {
        e.E_Bool = toggle;
        Publish(kind);
    }

    /// <summary>
    /// Health travels as text in E_String, not in E_int, so a handler that needs a number must
    /// parse it.
    /// </summary>
    public static void HealthChangeEvent(InGameEventType kind, string health)
    {
        e.E_String = health;
        Publish(kind);
    }

    public static void ClearAll(InGameEventType kind) => Publish(kind);

    public static void SelectCardHandler(InGameEventType kind, int index)
    {
        Debug.Log(index);
        e.E_int = index;
        Publish(kind);
    }

    public static void OpenBulletPanel() => Publish(InGameEventType.OpenBulletPanel);

    public static void MoveCheckDistanceTut() => Publish(InGameEventType.DoneMovetut);

    public static void CloseBulletPanel() => Publish(InGameEventType.ClosePanelBullet);

    public static void TriggerCarEnterZone() => Publish(InGameEventType.CarEnterZone);

    public static void TriggerCarExitZone() => Publish(InGameEventType.CarExitZone);

    public static void TriggerCarEnter(InGameEventType kind, Transform? _trans, GameObject? _childGO, int id)
    {
        e.E_Transform = _trans;
        e.E_GameObject = _childGO;
        e.E_int = id;
        Publish(kind);
    }

    public static void TriggerCarExit() => Publish(InGameEventType.ExitCar);

    public static void ShootScaleGun(Vector3 HitPos)
    {
        e.E_Vector3 = HitPos;
        Publish(InGameEventType.ScaleGunShoot);
    }

    public static void Revive() => Publish(InGameEventType.Revive);

    public static void CamDeadFinish(InGameEventType kind) => Publish(kind);

    public static void PopUpOffer(InGameEventType kind) => Publish(kind);

    public static void OnClickOffer(InGameEventType kind, string WPName)
    {
        e.E_String = WPName;
        Publish(kind);
    }

    public static void TriggerCarDestroy(InGameEventType kind) => Publish(kind);

    /// <summary>Carries the scene object of the character <paramref name="enemy"/> (null when there is none).</summary>
    public static void CarHitEnemy(InGameEventType kind, Component? enemy)
    {
        // A null enemy yields null here, and storing it wipes the object an earlier
        // TriggerCarEnter or SpinFinsh left, which would otherwise look like the one hit.
        e.E_GameObject = enemy?.gameObject;
        Publish(kind);
    }

    public static void OnClick(string NameBtn)
    {
        e.E_String = NameBtn;
        Publish(InGameEventType.OnClick);
    }

    public static void TriggerLastTut() => Publish(InGameEventType.ShootTuT);

    /// <param name="source">What reported the reward (the wheel, a gift card); carried in <see cref="E_GameObject"/>.</param>
    public static void SpinFinsh(RewardType RewardType, int Amount, string name, GameObject? source = null)
    {
        e.E_RewardType = RewardType;
        e.E_int = Amount;
        e.E_String = name;
        // Written even when the caller omits it, so that the default null replaces an older
        // event's object rather than letting it pass as the source.
        e.E_GameObject = source;
        Publish(InGameEventType.SpinFinish);
    }

    public static void OnchooseMap(int ID)
    {
        e.E_int = ID;
        Publish(InGameEventType.OnChooseMap);
    }

    public static void BazookaShoot(InGameEventType kind) => Publish(kind);

    public static void ClaimPopUp(string PopUpName)
    {
        e.E_String = PopUpName;
        Publish(InGameEventType.ClaimPopUpPack);
    }

    public static void ClaimThisByAd(string BulletName)
    {
        e.E_String = BulletName;
        Publish(InGameEventType.ClaimThisByAd);
    }

    public static void ShowPopUpPack() => Publish(InGameEventType.SHOWPOPUPPACK);

    /// <summary>
    /// Only announces the amount: no health is changed and no limit applied here.
    /// </summary>
    public static void RegenHealthPlayer(InGameEventType kind, int amount)
    {
        e.E_int = amount;
        Publish(kind);
    }
}
