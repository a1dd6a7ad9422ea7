using System.Text.Json;
using Spawnfield.Game.Content;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Game.UI.Rewards;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.Timing;
using Spawnfield.Platform.UI;

namespace Spawnfield.PlayTests.Sandbox;

/// <summary>
/// The map's popups as a player meets them on the first sandbox map: killed by a zombie, revived for a rewarded
/// ad watched to the end with the bonus weapon in hand, killed again and sent home; and a break that counts
/// down during play and offers three weapons, one taken for an ad.
/// </summary>
public sealed class PopupPlayTests : IDisposable
{
    private const float Health = 100f;
    private static readonly Catalogues Shipped = Catalogues.LoadShipped();
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-popups-").FullName;

    // The remote values are process-wide: the capping this test sets must not reach the tests after it.
    private readonly int _capping = FirebaseRemoteData.INTER_ADS_TIME;

    public void Dispose()
    {
        FirebaseRemoteData.SetInterAdsTime(_capping);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Every ad fills and shows; the break asked for every <paramref name="breakSeconds"/> of play, the interstitial capping as given.</summary>
    private void Settings(float breakSeconds, int cappingSeconds)
    {
        Folders folders = Folders.FromEnvironment(_dir);
        Directory.CreateDirectory(folders.ConfigDir);
        File.WriteAllText(Path.Combine(folders.ConfigDir, "remote.json"), JsonSerializer.Serialize(new Dictionary<string, string>
        {
            [HandleFireBase.INTER_ADS_TIME] = cappingSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
        }));
        File.WriteAllText(folders.SettingsFile, JsonSerializer.Serialize(new
        {
            ads = new { FillRate = 1.0, LoadErrorRate = 0.0, DisplayFailureRate = 0.0, RewardedSeconds = 5.0 },
            remoteConfig = "remote.json",
            breakCheckSeconds = breakSeconds,
        }));
    }

    private static string HeldName(SandboxSession s)
        => s.Weapons.m_GunPrefabs is { } held && held.activeInHierarchy ? held.name.Replace("(Clone)", string.Empty, StringComparison.Ordinal) : string.Empty;

    /// <summary>Waits for a rewarded ad, taps <paramref name="button"/>, and watches the ad to its end and closes it.</summary>
    private static void WatchRewardedFrom(SandboxSession s, SimulatedAdNetwork network, RectTransform button, string placement)
    {
        MAX_Manager ads = EngineObject.FindObjectOfType<MAX_Manager>()!;
        s.StepUntil(() => network.IsRewardedAdReady(ads.rewardedID), 10f);
        s.Click(button);
        Assert.True(network.CurrentAd is { Format: AdFormat.Rewarded }, "no rewarded ad came up");
        Assert.Equal(placement, network.CurrentAd!.Info.Placement);
        Assert.True(Time.isPaused);
        s.StepUntil(() => network.CurrentAd is { RewardGranted: true }, 10f);
        Assert.True(network.CloseAd());
        s.Host.Step(3);
    }

    [Fact]
    public void Killed_by_a_zombie_the_player_revives_for_an_ad_with_the_bonus_weapon_in_hand_and_a_second_death_goes_home()
    {
        Settings(breakSeconds: 600f, cappingSeconds: 30);
        using var s = new SandboxSession(_dir, Health);
        var network = (SimulatedAdNetwork)AdMediation.For(s.Host.Runtime);
        PopUp_Manager popups = EngineObject.FindObjectOfType<PopUp_Manager>()!;
        s.Host.StepSeconds(1.5f);

        s.SpawnMonster("M_Zombie");
        s.Hold("SwitchGun");
        GameObject hint = EngineObject.FindObjectOfType<TUT_Ingame>()!.Panel(0)!;
        Assert.True(hint.activeInHierarchy);
        s.StepUntil(() => s.Health.Isdead, 30f);
        Assert.False(popups._DeadPopUp!.activeSelf);
        // A new player's hint about walking waits while the death camera flies and comes back on revival.
        s.Host.Step(2);
        Assert.False(hint.activeInHierarchy);
        s.StepUntil(() => s.Count(InGameEventType.CamDeadFinish) == 1, 6f);
        Assert.True(popups._DeadPopUp.activeSelf);
        Assert.True(popups._BG!.activeSelf);

        // The bonus on show is a weapon of the catalogue, by its icon and name.
        string bonus = popups._WeaponOfferName;
        WeaponData.Weapon offered = Shipped.Weapons.WeaponList.Single(w => w.Name == bonus);
        Assert.Same(Icons.For(offered.Icon, 160), popups._WeaponOfferOndead!.sprite);
        Assert.Equal(offered.DisplayName, popups._WeaponOfferNameText!.text);

        WatchRewardedFrom(s, network, popups._ReviveBtn!.GetComponent<RectTransform>()!, PopUp_Manager.REVIVE_PLACEMENT);
        Assert.False(popups._DeadPopUp.activeSelf);
        Assert.False(popups._BG.activeSelf);
        Assert.False(s.Health.Isdead);
        Assert.Equal((Health, Health), (s.Health.CurrentHealth, s.Health.maxHealth));
        Assert.True(s.Control.canMove);
        Assert.True(hint.activeInHierarchy);
        s.StepUntil(() => HeldName(s) == bonus, 5f);

        // Killed again, the player goes home from the popup.
        s.SpawnMonster("M_Zombie");
        s.Hold("SwitchGun");
        s.StepUntil(() => s.Count(InGameEventType.CamDeadFinish) == 2, 40f);
        Assert.True(popups._DeadPopUp.activeSelf);
        s.Click(popups._HomeBtn!.GetComponent<RectTransform>()!);
        s.StepUntil(() => s.Host.Runtime.Scenes.GetSceneByName(PopUp_Manager.HOME_SCENE) is not null, 5f);
    }

    [Fact]
    public void A_break_counts_down_during_play_and_then_offers_three_weapons_of_which_one_is_taken_for_an_ad()
    {
        Settings(breakSeconds: 10f, cappingSeconds: 0);
        using var s = new SandboxSession(_dir, Health);
        var network = (SimulatedAdNetwork)AdMediation.For(s.Host.Runtime);
        PopUp_Manager popups = EngineObject.FindObjectOfType<PopUp_Manager>()!;

        // Ten seconds of play in, the banner counts down while the player still plays.
        s.StepUntil(() => popups._TextCountDownObj!.activeSelf, 12f);
        Assert.Equal("BREAK TIME AFTER 5S", popups._Text!.text);
        Assert.False(Time.isPaused);
        var seen = new List<string>();
        s.StepUntil(() =>
        {
            if (seen.Count == 0 || seen[^1] != popups._Text.text)
                seen.Add(popups._Text.text);
            return popups._OfferWPPopUp!.activeSelf;
        }, 6f);
        Assert.Equal(["BREAK TIME AFTER 5S", "BREAK TIME AFTER 4S", "BREAK TIME AFTER 3S", "BREAK TIME AFTER 2S", "BREAK TIME AFTER 1S"], seen);

        // The offer: three different weapons, the backdrop behind, play held.
        Assert.True(popups._BG!.activeSelf);
        Assert.True(Time.isPaused);
        List<E_OfferWeapon> cards = popups._ElementList;
        Assert.Equal(3, cards.Select(c => c._WeaponName).Distinct().Count());
        s.Host.Step(30);
        Assert.False(popups._TextCountDownObj!.activeSelf);

        E_OfferWeapon card = cards[2];
        WatchRewardedFrom(s, network, card._MainBtn!.GetComponent<RectTransform>()!, E_OfferWeapon.AD_PLACEMENT);
        Assert.False(popups._OfferWPPopUp!.activeSelf);
        Assert.False(popups._BG.activeSelf);
        Assert.False(Time.isPaused);
        s.StepUntil(() => HeldName(s) == card._WeaponName, 5f);
    }
}
