/*
 * Checks the static helpers that publish in-game and defence-mode events: the kind and fields each
 * one writes, the fields it leaves alone, and the numbers behind the kinds. The constructor resets
 * the event manager, creates a headless host and registers one listener for both record types. A
 * helper case seeds the static record with known leftovers, runs one helper, then compares the
 * wanted record with what the listener received and with what the static record holds afterwards.
 * The comparison uses the text made by Describe, where objects and lists show by identity.
 */
using Spawnfield.Platform.UI;
using System.Numerics;
using Spawnfield.Game.Events;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;

namespace Spawnfield.Game.Tests.Events;

public sealed class EventRecordTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly Refs _refs;
    private readonly Capture _capture = new();

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this runs before every row
    /// of the theories and each row starts with empty capture lists and fresh references.
    /// </summary>
    public EventRecordTests()
    {
        HGEventManager.ResetForTests();
        _host = EventsTestHost.Create();
        // Built here and not in a field initialiser: initialisers run before the constructor body,
        // and the GameObjects inside Refs would then be created before the host.
        _refs = new Refs();
        // Capture implements the listener interface for two record types, so the type argument has
        // to be spelled out and each type needs its own registration.
        _capture.HGEventStartListening<InGameEvent>();
        _capture.HGEventStartListening<ModeDefenseEvent>();
    }

    public void Dispose()
    {
        HGEventManager.ResetForTests();
        _host.Dispose();
    }

    /// <summary>The references the cases publish: "old" ones are left in the shared record beforehand, "new" ones are written.</summary>
    public sealed class Refs
    {
        public GameObject OldGo { get; } = new("old");
        public GameObject NewGo { get; } = new("new");
        /// <summary>
        /// Kept apart from NewGo so that the CarHitEnemy case can show where its value comes from:
        /// the helper is given this object's transform, and the record must hold the object itself.
        /// </summary>
        public GameObject Enemy { get; } = new("enemy");
        public List<GameObject> OldList { get; } = [];
        public List<GameObject> NewList { get; } = [];
        public Sprite OldSprite { get; } = new("old-sprite", 1, 1, new byte[4]);
        public Sprite NewSprite { get; } = new("new-sprite", 1, 1, new byte[4]);
    }

    private sealed class Capture : HGEventListener<InGameEvent>, HGEventListener<ModeDefenseEvent>
    {
        public List<InGameEvent> InGame { get; } = [];
        public List<ModeDefenseEvent> Defense { get; } = [];

        public void OnHGEvent(InGameEvent eventType) => InGame.Add(eventType);

        public void OnHGEvent(ModeDefenseEvent eventType) => Defense.Add(eventType);
    }

    /// <summary>
    /// Gives the fields that Describe prints leftovers that can be recognised. Where a case passes
    /// a number, text, vector or flag, it differs from the one here: no case passes -7 or "old",
    /// and the cases with a flag pass false while E_Bool starts true. A helper that cleared an
    /// unrelated field, or forgot to write one of those values, therefore changes the text being
    /// compared.
    /// </summary>
    private static InGameEvent Earlier(Refs r) => new()
    {
        EventType = InGameEventType.HealthRegen,
        E_Transform = r.OldGo.transform,
        E_GameObject = r.OldGo,
        E_int = -7,
        E_PickUpType = PickUpType.Uzi,
        E_SpawmType = SpawmType.MEME,
        E_Vector3 = new Vector3(9, 9, 9),
        E_Vector3Rotation = new Vector3(8, 8, 8),
        E_String = "old",
        E_Sprite = r.OldSprite,
        E_Bool = true,
        E_ListGO = r.OldList,
        E_RewardType = RewardType.Block,
    };

    /// <summary>
    /// P and R differ in each component, and the components of each differ among themselves, so
    /// swapped axes or a swap of position and rotation would show. PlayerSent takes both: P must
    /// end up in E_Vector3 and R in E_Vector3Rotation.
    /// </summary>
    private static readonly Vector3 P = new(1, 2, 3);
    private static readonly Vector3 R = new(10, 20, 0);

    // Each case: a helper call, and the record it must publish given the earlier one (only its own fields change).
    public static TheoryData<string, Action<Refs>, Func<InGameEvent, Refs, InGameEvent>> InGameHelpers => new()
    {
        { "CreatPoolWithID", _ => InGameEvent.CreatPoolWithID(SpawmType.Enemy, 4), (x, _) => x with { EventType = InGameEventType.CreatPool, E_SpawmType = SpawmType.Enemy, E_int = 4 } },
        { "PlayerSent", _ => InGameEvent.PlayerSent(InGameEventType.Spawm, P, SpawmType.Car, 3, R, false), (x, _) => x with { EventType = InGameEventType.Spawm, E_Vector3 = P, E_SpawmType = SpawmType.Car, E_int = 3, E_Vector3Rotation = R, E_Bool = false } },
        { "StartGame", _ => InGameEvent.StartGame(), (x, _) => x with { EventType = InGameEventType.Start } },
        { "ChangeBullet", r => InGameEvent.ChangeBullet(InGameEventType.ChangeBullet, SpawmType.Brick, 2, "Box", r.NewSprite), (x, r) => x with { EventType = InGameEventType.ChangeBullet, E_SpawmType = SpawmType.Brick, E_int = 2, E_String = "Box", E_Sprite = r.NewSprite } },
        { "TargetDead", r => InGameEvent.TargetDead(InGameEventType.TargetDead, r.NewGo.transform, R, "M_Bot"), (x, r) => x with { EventType = InGameEventType.TargetDead, E_Transform = r.NewGo.transform, E_Vector3Rotation = R, E_String = "M_Bot" } },
        { "TriggerEvent", _ => InGameEvent.TriggerEvent(InGameEventType.SwitchSpawm), (x, _) => x with { EventType = InGameEventType.SwitchSpawm } },
        { "SwitchGunType", _ => InGameEvent.SwitchGunType(InGameEventType.SwitchScale), (x, _) => x with { EventType = InGameEventType.SwitchScale } },
        { "IncreaseKillCount", _ => InGameEvent.IncreaseKillCount(InGameEventType.KillCount), (x, _) => x with { EventType = InGameEventType.KillCount } },
        { "OnPickUp", _ => InGameEvent.OnPickUp(InGameEventType.PickUp, PickUpType.JetPack, 1), (x, _) => x with { EventType = InGameEventType.PickUp, E_PickUpType = PickUpType.JetPack, E_int = 1 } },
        { "InteractPlayer", _ => InGameEvent.InteractPlayer(InGameEventType.OpenDailyGift), (x, _) => x with { EventType = InGameEventType.OpenDailyGift } },
        { "TargetPlayer", _ => InGameEvent.TargetPlayer(InGameEventType.TargetPlayer), (x, _) => x with { EventType = InGameEventType.TargetPlayer } },
        { "PlayerDead", _ => InGameEvent.PlayerDead(InGameEventType.PlayerDead, P), (x, _) => x with { EventType = InGameEventType.PlayerDead, E_Vector3 = P } },
        { "EnmityLevelSpawn", _ => InGameEvent.EnmityLevelSpawn(InGameEventType.SpawnBoth, P, 6), (x, _) => x with { EventType = InGameEventType.SpawnBoth, E_Vector3 = P, E_int = 6 } },
        { "GetPlayerPos", _ => InGameEvent.GetPlayerPos(InGameEventType.PlayerPos, P), (x, _) => x with { EventType = InGameEventType.PlayerPos, E_Vector3 = P } },
        { "RequestPlayerPos", _ => InGameEvent.RequestPlayerPos(InGameEventType.RequestPlayerPos), (x, _) => x with { EventType = InGameEventType.RequestPlayerPos } },
        { "StoreMonster", r => InGameEvent.StoreMonster(InGameEventType.StoreMonster, r.NewList), (x, r) => x with { EventType = InGameEventType.StoreMonster, E_ListGO = r.NewList } },
        { "EnmityUpgrade", _ => InGameEvent.EnmityUpgrade(InGameEventType.EnmityChange, 25), (x, _) => x with { EventType = InGameEventType.EnmityChange, E_int = 25 } },
        { "EnmityToggleHandler", _ => InGameEvent.EnmityToggleHandler(InGameEventType.EnmityToggle, false), (x, _) => x with { EventType = InGameEventType.EnmityToggle, E_Bool = false } },
        { "HealthChangeEvent", _ => InGameEvent.HealthChangeEvent(InGameEventType.HealthChange, "50/100"), (x, _) => x with { EventType = InGameEventType.HealthChange, E_String = "50/100" } },
        { "ClearAll", _ => InGameEvent.ClearAll(InGameEventType.ClearObject), (x, _) => x with { EventType = InGameEventType.ClearObject } },
        { "SelectCardHandler", _ => InGameEvent.SelectCardHandler(InGameEventType.SelectCard, 3), (x, _) => x with { EventType = InGameEventType.SelectCard, E_int = 3 } },
        { "OpenBulletPanel", _ => InGameEvent.OpenBulletPanel(), (x, _) => x with { EventType = InGameEventType.OpenBulletPanel } },
        { "MoveCheckDistanceTut", _ => InGameEvent.MoveCheckDistanceTut(), (x, _) => x with { EventType = InGameEventType.DoneMovetut } },
        { "CloseBulletPanel", _ => InGameEvent.CloseBulletPanel(), (x, _) => x with { EventType = InGameEventType.ClosePanelBullet } },
        { "TriggerCarEnterZone", _ => InGameEvent.TriggerCarEnterZone(), (x, _) => x with { EventType = InGameEventType.CarEnterZone } },
        { "TriggerCarExitZone", _ => InGameEvent.TriggerCarExitZone(), (x, _) => x with { EventType = InGameEventType.CarExitZone } },
        { "TriggerCarEnter", r => InGameEvent.TriggerCarEnter(InGameEventType.EnterCar, r.NewGo.transform, r.NewGo, 7), (x, r) => x with { EventType = InGameEventType.EnterCar, E_Transform = r.NewGo.transform, E_GameObject = r.NewGo, E_int = 7 } },
        { "TriggerCarExit", _ => InGameEvent.TriggerCarExit(), (x, _) => x with { EventType = InGameEventType.ExitCar } },
        { "ShootScaleGun", _ => InGameEvent.ShootScaleGun(P), (x, _) => x with { EventType = InGameEventType.ScaleGunShoot, E_Vector3 = P } },
        { "Revive", _ => InGameEvent.Revive(), (x, _) => x with { EventType = InGameEventType.Revive } },
        { "CamDeadFinish", _ => InGameEvent.CamDeadFinish(InGameEventType.CamDeadFinish), (x, _) => x with { EventType = InGameEventType.CamDeadFinish } },
        { "PopUpOffer", _ => InGameEvent.PopUpOffer(InGameEventType.PopUpOffer), (x, _) => x with { EventType = InGameEventType.PopUpOffer } },
        { "OnClickOffer", _ => InGameEvent.OnClickOffer(InGameEventType.OnClickOffer, "Katana"), (x, _) => x with { EventType = InGameEventType.OnClickOffer, E_String = "Katana" } },
        { "TriggerCarDestroy", _ => InGameEvent.TriggerCarDestroy(InGameEventType.CarDestroy), (x, _) => x with { EventType = InGameEventType.CarDestroy } },
        { "CarHitEnemy", r => InGameEvent.CarHitEnemy(InGameEventType.CarHitEnemy, r.Enemy.transform), (x, r) => x with { EventType = InGameEventType.CarHitEnemy, E_GameObject = r.Enemy } },
        { "OnClick", _ => InGameEvent.OnClick("NoAds"), (x, _) => x with { EventType = InGameEventType.OnClick, E_String = "NoAds" } },
        { "TriggerLastTut", _ => InGameEvent.TriggerLastTut(), (x, _) => x with { EventType = InGameEventType.ShootTuT } },
        { "SpinFinsh", r => InGameEvent.SpinFinsh(RewardType.Cash, 500, "Cash", r.NewGo), (x, r) => x with { EventType = InGameEventType.SpinFinish, E_RewardType = RewardType.Cash, E_int = 500, E_String = "Cash", E_GameObject = r.NewGo } },
        { "SpinFinsh without a source", _ => InGameEvent.SpinFinsh(RewardType.Cash, 500, "Cash"), (x, _) => x with { EventType = InGameEventType.SpinFinish, E_RewardType = RewardType.Cash, E_int = 500, E_String = "Cash", E_GameObject = null } },
        { "OnchooseMap", _ => InGameEvent.OnchooseMap(2), (x, _) => x with { EventType = InGameEventType.OnChooseMap, E_int = 2 } },
        { "BazookaShoot", _ => InGameEvent.BazookaShoot(InGameEventType.BazookaShoot), (x, _) => x with { EventType = InGameEventType.BazookaShoot } },
        { "ClaimPopUp", _ => InGameEvent.ClaimPopUp("STARTER PACK"), (x, _) => x with { EventType = InGameEventType.ClaimPopUpPack, E_String = "STARTER PACK" } },
        { "ClaimThisByAd", _ => InGameEvent.ClaimThisByAd("H_Soldier"), (x, _) => x with { EventType = InGameEventType.ClaimThisByAd, E_String = "H_Soldier" } },
        { "ShowPopUpPack", _ => InGameEvent.ShowPopUpPack(), (x, _) => x with { EventType = InGameEventType.SHOWPOPUPPACK } },
        { "RegenHealthPlayer", _ => InGameEvent.RegenHealthPlayer(InGameEventType.HealthRegen, 15), (x, _) => x with { EventType = InGameEventType.HealthRegen, E_int = 15 } },
    };

    /// <summary>
    /// Runs once per row of InGameHelpers. The rows are static and hold delegates that take Refs,
    /// so the objects come from the running test instance and match the _refs that ListName
    /// compares with. Two rows need care: SpinFinsh without a source must overwrite E_GameObject
    /// with null and not leave the old object, while CarHitEnemy fills E_GameObject and must leave
    /// E_Transform on the old one.
    /// </summary>
    [Theory]
    [MemberData(nameof(InGameHelpers))]
    public void InGameHelpersWriteTheKindAndOnlyTheirOwnFields(string helper, Action<Refs> publish, Func<InGameEvent, Refs, InGameEvent> expected)
    {
        InGameEvent earlier = Earlier(_refs);
        // Seeding must not itself notify listeners, since the count below has to be exactly one
        // after both this assignment and the helper call.
        InGameEvent.e = earlier;

        publish(_refs);

        // The wanted record starts from the earlier one, so a field not named in the row's with
        // expression has to keep its leftover. For OnchooseMap(2) the kind becomes OnChooseMap and
        // E_int goes from -7 to 2, while E_String stays "old" and E_Bool stays true.
        InGameEvent want = expected(earlier, _refs);
        // Checked before the list is indexed, and through Assert.True so that the failure text can
        // name the helper and the count.
        Assert.True(_capture.InGame.Count == 1, $"{helper} published {_capture.InGame.Count} records");
        Assert.Equal(Describe(want), Describe(_capture.InGame[0]));
        Assert.Equal(Describe(want), Describe(InGameEvent.e));
    }

    /// <summary>
    /// Leaves E_PickUpType, E_SpawmType, both vectors and E_RewardType as new() sets them. Describe
    /// prints them all the same, so a helper that put some other value there would fail.
    /// </summary>
    private static ModeDefenseEvent EarlierDefense(Refs r) => new()
    {
        EventType = ModeDefenseEventType.NextWave,
        E_Transform = r.OldGo.transform,
        E_GameObject = r.OldGo,
        E_int = -7,
        E_String = "old",
        E_Sprite = r.OldSprite,
        E_Bool = true,
        E_ListGO = r.OldList,
        E_RewardAmmo = 11,
        E_RewardCash = 12,
    };

    /// <summary>
    /// Some helpers fix the kind themselves, others take it as an argument. ClearCurrentWave(2, 30,
    /// 400) must give FinishWave with 2 in E_int, 30 in E_RewardAmmo and 400 in E_RewardCash, three
    /// distinct numbers so that swapped arguments show. PlayerDead(3) is published as Lose with 3
    /// in E_int.
    /// </summary>
    public static TheoryData<string, Action<Refs>, Func<ModeDefenseEvent, Refs, ModeDefenseEvent>> DefenseHelpers => new()
    {
        { "TriggerEvent", _ => ModeDefenseEvent.TriggerEvent(ModeDefenseEventType.Win), (x, _) => x with { EventType = ModeDefenseEventType.Win } },
        { "SetPlayerPosition", r => ModeDefenseEvent.SetPlayerPosition(r.NewGo.transform), (x, r) => x with { EventType = ModeDefenseEventType.SetPlayerpos, E_Transform = r.NewGo.transform } },
        { "ClearCurrentWave", _ => ModeDefenseEvent.ClearCurrentWave(2, 30, 400), (x, _) => x with { EventType = ModeDefenseEventType.FinishWave, E_int = 2, E_RewardAmmo = 30, E_RewardCash = 400 } },
        { "PlayerDead", _ => ModeDefenseEvent.PlayerDead(3), (x, _) => x with { EventType = ModeDefenseEventType.Lose, E_int = 3 } },
        { "ShowUnlockAllies", _ => ModeDefenseEvent.ShowUnlockAllies(ModeDefenseEventType.OnTriggerAlies, "ally-1", 150), (x, _) => x with { EventType = ModeDefenseEventType.OnTriggerAlies, E_String = "ally-1", E_int = 150 } },
        { "TriggerEventWithString", _ => ModeDefenseEvent.TriggerEventWithString(ModeDefenseEventType.OnBuyAlies, "ally-2"), (x, _) => x with { EventType = ModeDefenseEventType.OnBuyAlies, E_String = "ally-2" } },
    };

    [Theory]
    [MemberData(nameof(DefenseHelpers))]
    public void DefenseHelpersWriteTheKindAndOnlyTheirOwnFields(string helper, Action<Refs> publish, Func<ModeDefenseEvent, Refs, ModeDefenseEvent> expected)
    {
        ModeDefenseEvent earlier = EarlierDefense(_refs);
        ModeDefenseEvent.e = earlier;

        publish(_refs);

        ModeDefenseEvent want = expected(earlier, _refs);
        Assert.True(_capture.Defense.Count == 1, $"{helper} published {_capture.Defense.Count} records");
        // TriggerEvent and PlayerDead exist on both record types, so this makes sure that the
        // defence version does not reach the in-game listener.
        Assert.Empty(_capture.InGame);
        Assert.Equal(Describe(want), Describe(_capture.Defense[0]));
        Assert.Equal(Describe(want), Describe(ModeDefenseEvent.e));
    }

    [Fact]
    public void ACopySharesTheListWithThePublisher()
    {
        InGameEvent.StoreMonster(InGameEventType.StoreMonster, _refs.NewList);
        // The list grows after the event has been published, and the captured record sees the new
        // entry because it holds the same List reference. A publisher that later clears or refills
        // its list thus changes what a listener that kept the record reads.
        _refs.NewList.Add(_refs.Enemy);

        Assert.Same(_refs.NewList, _capture.InGame[0].E_ListGO);
        Assert.Single(_capture.InGame[0].E_ListGO!);
    }

    [Fact]
    public void SelectCardHandlerWritesTheIndexToTheLog()
    {
        InGameEvent.SelectCardHandler(InGameEventType.SelectCard, 4);

        Assert.Contains(_host.Runtime.Log.Entries, entry => entry.Message == "4");
    }

    /// <summary>
    /// Pins single kinds to their numbers. If the members are numbered by position, a new one
    /// placed before HealthRegen moves it from 26 to 27 and fails its row.
    /// </summary>
    [Theory]
    [InlineData(InGameEventType.CreatPool, 0)]
    [InlineData(InGameEventType.StartBot, 4)]
    [InlineData(InGameEventType.LoadedBody, 6)]
    [InlineData(InGameEventType.EnmityLevelChange, 15)]
    [InlineData(InGameEventType.HealthRegen, 26)]
    [InlineData(InGameEventType.SpeedChange, 27)]
    [InlineData(InGameEventType.SelectCard, 28)]
    [InlineData(InGameEventType.SHOWPOPUPPACK, 49)]
    [InlineData(InGameEventType.ClaimThisByAd, 51)]
    public void InGameKindsKeepTheirNumbers(InGameEventType kind, int number) => Assert.Equal(number, (int)kind);

    [Fact]
    public void KindNumbersRunWithoutGaps()
    {
        // Enum.GetValues returns members sorted by value and lists two names for one number twice,
        // so a gap, a duplicate or a start other than 0 breaks the match. Adding a kind means
        // raising 52 here, or 9 below; the last numbers are 51 and 8.
        Assert.Equal(Enumerable.Range(0, 52), Enum.GetValues<InGameEventType>().Select(k => (int)k));
        Assert.Equal(Enumerable.Range(0, 9), Enum.GetValues<ModeDefenseEventType>().Select(k => (int)k));
        Assert.Equal(8, (int)ModeDefenseEventType.OnUnTriggerAllies);
    }

    /// <summary>
    /// Text is compared in place of the records so that a failure shows the differing field. The
    /// fields are listed by hand: one added to the record but not here and in Earlier could change
    /// without these tests noticing.
    /// </summary>
    private string Describe(InGameEvent x) =>
        $"{x.EventType} t={Name(x.E_Transform)} go={Name(x.E_GameObject)} i={x.E_int} pick={x.E_PickUpType} spawn={x.E_SpawmType} " +
        $"v={x.E_Vector3} rot={x.E_Vector3Rotation} s={x.E_String} sprite={x.E_Sprite} b={x.E_Bool} list={ListName(x.E_ListGO)} reward={x.E_RewardType}";

    private string Describe(ModeDefenseEvent x) =>
        $"{x.EventType} t={Name(x.E_Transform)} go={Name(x.E_GameObject)} i={x.E_int} pick={x.E_PickUpType} spawn={x.E_SpawmType} " +
        $"v={x.E_Vector3} rot={x.E_Vector3Rotation} s={x.E_String} sprite={x.E_Sprite} b={x.E_Bool} list={ListName(x.E_ListGO)} " +
        $"reward={x.E_RewardType} ammo={x.E_RewardAmmo} cash={x.E_RewardCash}";

    /// <summary>
    /// Type, name and instance id together identify an object: a Transform differs from its
    /// GameObject by type, and two objects with the same name differ by id. The null pattern looks
    /// at the reference alone and ignores an overloaded equality operator.
    /// </summary>
    private static string Name(EngineObject? o) => o is null ? "null" : $"{o.GetType().Name}:{o.name}#{o.InstanceId}";

    /// <summary>
    /// Compares by reference, as both lists may be empty. A helper that copied NewList before
    /// publishing would print "other" and fail the StoreMonster row.
    /// </summary>
    private string ListName(List<GameObject>? list) =>
        list is null ? "null" : ReferenceEquals(list, _refs.OldList) ? "old" : ReferenceEquals(list, _refs.NewList) ? "new" : "other";
}
