/*
 * Checks how the weapons manager loads, switches and counts ammunition when weapons are chosen,
 * picked up, rewarded or reloaded. Most tests publish a game event or call the manager, then read
 * the manager's fields, the saved player weapon and the tape of published events. xUnit builds a
 * new instance for each test case, so each one starts from its own world with the pistol already
 * in hand. Model loading takes frames, so a test that looks at a new model must step the host
 * first, while counts and modes can be read straight after the event.
 */
using System.Numerics;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.Services;
using Spawnfield.Game.Weapons;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Logging;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Services;

namespace Spawnfield.Game.Tests.Weapons;

public sealed class LoadoutTests : IDisposable
{
    /// <summary>
    /// Started() runs frames until the first model exists; without it m_GunPrefabs could still be
    /// null when a test begins.
    /// </summary>
    private readonly WeaponsWorld _w = new WeaponsWorld().Started();

    public void Dispose() => _w.Dispose();

    private Player_WeaponsManager M => _w.Manager;

    /// <summary>
    /// Goes through the event bus rather than calling the manager, so the manager's subscription is
    /// tested along with its handling.
    /// </summary>
    private void PickUp(PickUpType kind, int amount = 0) => InGameEvent.OnPickUp(InGameEventType.PickUp, kind, amount);

    /// <summary>
    /// The pistol comes with the world, so three Hold calls must leave just two loaded models: the
    /// second Pistol and the second Ak47 reuse what is there.
    /// </summary>
    [Fact]
    public void A_weapon_is_loaded_once_hangs_on_its_familys_anchor_and_choosing_it_again_keeps_the_count()
    {
        Assert.Equal("Pistol(Clone)", M.m_GunPrefabs!.name);
        _w.Hold("Ak47");
        GameObject ak = M.m_GunPrefabs!;
        Assert.Equal("Ak47(Clone)", ak.name);
        Assert.Same(M._ARParent, ak.transform.parent);
        Assert.Equal(Vector3.Zero, ak.transform.localPosition);
        Assert.Equal(30, M.m_CurrentMagazine);
        Assert.Equal(WeaponType.AK, M._CurrentWeaponType);
        Assert.Equal(3, M._AnimID);
        Assert.Equal(ConstantController.SFX_RIFFLE_GUNSHOT, M.soundGun);
        // The muzzle flash hangs under the model's muzzle point, its first child, turned half a turn about x.
        Assert.Same(ak.transform.GetChild(0), M._MuzzleTemp);
        Assert.Same(M._MuzzleTemp, M.Muzzle!.parent);
        Assert.True(Quaternion.Dot(VectorMath.Euler(180f, 0f, 0f), M.Muzzle.localRotation) is > 0.9999f or < -0.9999f);

        // 7 differs from the full 30, so a magazine refilled on the way back to the Ak47 would
        // show.
        M.m_CurrentMagazine = 7;
        _w.Hold("Pistol");
        _w.Hold("Ak47");
        Assert.Same(ak, M.m_GunPrefabs);
        Assert.Equal(7, M.m_CurrentMagazine);
        Assert.Equal(2, M._ListGunLoaded.Count);
        Assert.Equal(["Pistol", "Ak47"], M._ListNameGunLoaded);
        Assert.Single(M._ListGunLoaded, g => g.activeSelf);
        Assert.Equal("Ak47", _w.Data.GetplayerWeapon());
    }

    /// <summary>
    /// Calls LoadWeapon directly because Hold waits for a model named after the weapon, which never
    /// arrives here. The five steps let the first request fail before the second is made, and a
    /// repeated request would log the error twice and break Assert.Single.
    /// </summary>
    [Fact]
    public void A_weapon_that_fails_to_load_is_reported_once_and_never_requested_again()
    {
        _w.Runtime.Log.ForceEnabled = true;
        M.LoadWeapon("Nothing");
        _w.Host.Step(5);
        M.LoadWeapon("Nothing");
        _w.Host.Step(5);
        string expected = "Failed to load skin prefab: Assets/Prefabs/Gun/Nothing.prefab";
        Assert.Single(_w.Runtime.Log.Entries, e => e.Type == LogType.Error && e.Message == expected);
        // The pistol's model is hidden even though its damage and type stay in force.
        Assert.DoesNotContain(M._ListGunLoaded, g => g.activeSelf);
        // Not in the catalogue: the numbers stay the pistol's.
        Assert.Equal(25, M.m_WeaponDamge);
        Assert.Equal(WeaponType.Pistol, M._CurrentWeaponType);
    }

    /// <summary>
    /// The magazine is set to 7 so that either a refill or an addition would change it. The saved
    /// weapon, the single SwitchGun event and the Gun mode are read with no frame in between, so
    /// the pickup must settle them at once, before any model has loaded.
    /// </summary>
    [Theory]
    [InlineData(PickUpType.DoubleBarrel, "Doublebarrel")]
    [InlineData(PickUpType.Axe, "Axe")]
    [InlineData(PickUpType.Katana, "Katana")]
    [InlineData(PickUpType.BaseballBat1, "BaseballBat1")]
    [InlineData(PickUpType.GoldenAxe, "G_Axe")]
    public void Picking_up_these_weapons_adds_no_ammunition(PickUpType kind, string weapon)
    {
        M.m_CurrentMagazine = 7;
        PickUp(kind);
        Assert.Equal(7, M.m_CurrentMagazine);
        Assert.Equal(weapon, _w.Data.GetplayerWeapon());
        Assert.Equal(1, _w.Tape.Count(InGameEventType.SwitchGun));
        Assert.Equal(ShootType.Gun, M._CurrentShootType);
    }

    /// <summary>
    /// A repeated pickup adds a magazine instead of refilling to one: 7 + 12 = 19, above the
    /// pistol's maximum of 12.
    /// </summary>
    [Fact]
    public void Picking_up_a_gun_already_loaded_adds_its_magazine_and_a_golden_axe_swings_as_melee()
    {
        M.m_CurrentMagazine = 7;
        PickUp(PickUpType.Pistol);
        Assert.Equal(7 + 12, M.m_CurrentMagazine);
        Assert.Equal(1, M._AnimID);

        PickUp(PickUpType.GoldenAxe);
        Assert.Equal(Player_WeaponsManager.MeleeAnimId, M._AnimID);
        // The animation id changes with the event, but the model arrives some frames later, so its
        // parent can be checked only after this wait.
        _w.Host.StepUntil(() => M.m_GunPrefabs!.name == "G_Axe(Clone)", 30);
        Assert.Same(M._MelleParent, M.m_GunPrefabs!.transform.parent);
    }

    /// <summary>
    /// A pickup of 20 on top of 4 gives 24, so the pistol's magazine size of 12 is no cap. With the
    /// crowbar in hand the same pickup leaves the count alone and only publishes the switch.
    /// </summary>
    [Fact]
    public void Ammunition_is_added_to_a_gun_but_a_melee_weapon_in_hand_only_switches_to_the_gun()
    {
        M.m_CurrentMagazine = 4;
        PickUp(PickUpType.Ammo, 20);
        Assert.Equal(24, M.m_CurrentMagazine);
        Assert.Equal(1, _w.Tape.Count(InGameEventType.SwitchGun));

        _w.Hold("Crowbar");
        // Read after Hold, since changing weapon may itself change the count.
        int before = M.m_CurrentMagazine;
        PickUp(PickUpType.Ammo, 20);
        Assert.Equal(before, M.m_CurrentMagazine);
        // The tape is cumulative: one switch from each ammunition pickup, and none from Hold,
        // which calls the manager directly.
        Assert.Equal(2, _w.Tape.Count(InGameEventType.SwitchGun));
    }

    /// <summary>
    /// The world's player has no health of its own, so the test adds and links a Character and a
    /// Health by hand.
    /// </summary>
    [Fact]
    public void A_health_pickup_heals_the_player_by_a_share_of_its_maximum_and_switches_nothing()
    {
        _w.Data.SetPlayerhealth(100f);
        Character character = _w.Player.AddComponent<Character>();
        character._CharacterType = CharacterType.Player;
        Health health = _w.Player.AddComponent<Health>();
        health.SetCharacter(character);
        character.SetCharacterHealth(health);
        _w.Host.Step();
        // Lowered only after a frame has run, so that component start-up cannot overwrite the 50.
        // The pickup of 25 then has to give 75.
        health.CurrentHealth = 50f;

        PickUp(PickUpType.Health, 25);
        Assert.Equal(75f, health.CurrentHealth);
        PickUp(PickUpType.JetPack);
        // Still zero after both the health and the jet pack pickups, which leaves the speed pickup
        // as the source of the one switch counted below.
        Assert.Equal(0, _w.Tape.Count(InGameEventType.SwitchGun));
        PickUp(PickUpType.Speed);
        Assert.Equal(1, _w.Tape.Count(InGameEventType.SwitchGun));
    }

    /// <summary>
    /// The second argument of the wave event is the ammunition: 2 + 30 = 32.
    /// </summary>
    [Fact]
    public void A_wave_reward_adds_ammunition_and_a_revive_brings_the_gun_back()
    {
        M.m_CurrentMagazine = 2;
        ModeDefenseEvent.ClearCurrentWave(1, 30, 100);
        Assert.Equal(32, M.m_CurrentMagazine);

        // Leaves gun mode first, otherwise the revive would have nothing to bring back.
        M.ChangeTobuild();
        InGameEvent.Revive();
        Assert.Equal(ShootType.Gun, M._CurrentShootType);
        Assert.Equal(1, _w.Tape.Count(InGameEventType.SwitchGun));
        Assert.True(M.m_GunPrefabs!.activeSelf);
    }

    /// <summary>
    /// Plays the rewarded ad twice: closed without a reward the magazine stays at 1, and with the
    /// reward delivered it goes to the maximum.
    /// </summary>
    [Fact]
    public void The_reload_button_refills_the_magazine_only_when_the_rewarded_ad_pays()
    {
        var net = new FakeAdNetwork();
        MAX_Manager ads = _w.Services.AddAdManager(net);
        _w.Host.Step();
        // The fake network has to finish initialising and be marked ready before the click, or
        // there is no ad to show.
        ads.Init();
        net.CompleteInitialization();
        _w.Host.StepSeconds(2f);
        net.SetReady(AdFormat.Rewarded, true);

        M.m_CurrentMagazine = 1;
        _w.Panel.ReloadButton.InvokeOnClick();
        Assert.Contains(net.Calls, c => c.StartsWith("Show:Rewarded:", StringComparison.Ordinal) && c.EndsWith(":Reload", StringComparison.Ordinal));
        net.DeliverHidden(AdFormat.Rewarded);
        Assert.Equal(1, M.m_CurrentMagazine);

        // Readiness is set again for the second showing.
        net.SetReady(AdFormat.Rewarded, true);
        _w.Panel.ReloadButton.InvokeOnClick();
        net.DeliverReward();
        Assert.Equal(M.m_MaxMagazine, M.m_CurrentMagazine);
        // Pins the maximum itself, so the comparison above cannot pass with both values wrong in
        // the same way.
        Assert.Equal(12, M.m_CurrentMagazine);
    }

    /// <summary>
    /// Both events must lead to build mode. The offer then changes the saved weapon and the weapon
    /// type while the mode stays Build.
    /// </summary>
    [Theory]
    [InlineData(InGameEventType.SwitchSpawm)]
    [InlineData(InGameEventType.SelectCard)]
    public void The_spawn_menu_puts_the_spawn_gun_in_hand_and_an_offer_loads_its_weapon_without_leaving_it(InGameEventType kind)
    {
        InGameEvent.TriggerEvent(kind);
        Assert.Equal(ShootType.Build, M._CurrentShootType);
        InGameEvent.OnClickOffer(InGameEventType.OnClickOffer, "Uzi");
        Assert.Equal(ShootType.Build, M._CurrentShootType);
        Assert.Equal("Uzi", _w.Data.GetplayerWeapon());
        Assert.Equal(WeaponType.SMG, M._CurrentWeaponType);
        // No frame has run since the offer, so the name is listed on request and not on the
        // model's arrival.
        Assert.Contains("Uzi", M._ListNameGunLoaded);
    }

    [Fact]
    public void The_ammo_text_shows_the_count_every_frame_and_melee_hides_it()
    {
        M.m_CurrentMagazine = 9;
        // The text is refreshed by a frame, not by the assignment to the count.
        _w.Host.Step();
        Assert.Equal("9", M._Ammotxt!.text);
        Assert.True(M._Ammotxt.gameObject.activeSelf);
        _w.Hold("Katana");
        Assert.False(M._Ammotxt.gameObject.activeSelf);
    }
}
