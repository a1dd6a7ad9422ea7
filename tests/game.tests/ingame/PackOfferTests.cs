/*
 * Checks the reward-pack popup on a world of its own for each test. Build sets the remote values,
 * makes the popup on the HUD, gives it the first six catalogue packs and runs one frame. Tests
 * then open a pack by start delay, button, spawn menu or SetPack, and Claim takes it through a
 * rewarded ad. A claim is kept in PrefBool under the pack's name, and that flag is what bars a
 * second claim and what a popup built later still sees.
 */
using Spawnfield.Game.Content.Ingame;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Game.UI.Rewards;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Tests.Ingame;

/// <summary>
/// The map's reward packs as built, over the first six shipped packs: the popup a second after the start, the
/// three HUD buttons, the capped popup on opening the spawn menu, and claims for a rewarded ad.
/// </summary>
public sealed class PackOfferTests : IDisposable
{
    private const string Pack1 = "ZOMBIE HUNTER";
    private const string Pack2 = "TOILET TROUBLE";
    private const string Pack4 = "MEME PARTY";
    private readonly IngameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each read makes a new list in catalogue order, so the indexes used below are pack numbers:
    /// index 2 is Pack2 and index 4 is Pack4.
    /// </summary>
    private static PackRewardData SixPacks => new() { RewardPackList = [.. IngameWorld.Catalogues.Packs.RewardPackList.Take(6)] };

    /// <summary>
    /// The remote values go in before the builder runs, and Data is replaced before the first Step,
    /// so the first frame already works with the six packs. The log is cleared last to leave out
    /// whatever the start published.
    /// </summary>
    private PopUpReward Build(bool atStart = true, int capping = 120)
    {
        FirebaseRemoteData.SetPopUpLevelStart(atStart);
        FirebaseRemoteData.SetCappingPopUP(capping);
        PopUpReward r = PackOfferBuilder.Build(_world.Hud.GetComponent<RectTransform>()!);
        r.Data = SixPacks;
        _world.Host.Step();
        _world.Log.Clear();
        return r;
    }

    /// <summary>
    /// A missing button counts as hidden, and activeSelf reads the button's own flag without regard
    /// to its parents.
    /// </summary>
    private static bool Shown(ButtonBase? b) => b is not null && b.gameObject.activeSelf;

    /// <summary>
    /// The reward arrives CLAIM_DELAY after the ad, so the wait goes 0.05 s beyond it. The notice
    /// is closed afterwards, yet its title text can still be read.
    /// </summary>
    private void Claim(PopUpReward r)
    {
        _world.WatchRewarded(() => r._ClaimBtn!.onClick.Invoke());
        _world.Host.StepSeconds(PopUpReward.CLAIM_DELAY + 0.05f);
        _world.Notice.Close();
    }

    [Fact]
    public void A_second_after_the_start_the_popup_shows_pack_four_with_its_rewards_and_the_next_pack_button_offers_it_too()
    {
        PopUpReward r = Build();
        Assert.False(r.IsOpen);
        Assert.True(Shown(r.StarterPackBtn) && Shown(r.PremiumWeaponBtn) && Shown(r.FirstPackBtn));
        Assert.Equal(4, r.FirstPopUpID);
        // The two waits bracket the delay: at about 0.9 s the popup is still closed, and at about
        // 1.05 s it is open.
        _world.Host.StepSeconds(0.9f);
        Assert.False(r.IsOpen);
        _world.Host.StepSeconds(0.15f);
        Assert.True(r.IsOpen);
        Assert.Equal(Pack4, r._PackName!.text);
        Assert.Equal(["Baseball Bat", "Muscleman", "Doggo"], r._RewardNames.Select(t => t.text));
        Assert.All(r._RewardIcons, i => Assert.NotNull(i.sprite));

        r.Close();
        r.FirstPackBtn!.onClick.Invoke();
        Assert.True(r.IsOpen);
        Assert.Equal(Pack4, r.Pack_Name);
    }

    [Fact]
    public void Claiming_a_pack_publishes_it_then_each_character_in_order_grants_what_it_showed_and_moves_the_next_pack_button()
    {
        PopUpReward r = Build(atStart: false);
        // SetPack opens a chosen pack directly, whichever pack the next-pack button stands on.
        r.SetPack(Pack2, null, SixPacks.RewardPackList[2].PackValue);
        Claim(r);

        // Filtering by kind leaves just the relative order to check. The pack's weapon publishes
        // no ClaimThisByAd, so it is looked up in the player data below.
        Assert.Equal([InGameEventType.ClaimPopUpPack, InGameEventType.ClaimThisByAd, InGameEventType.ClaimThisByAd],
            _world.Kinds.Where(k => k is InGameEventType.ClaimPopUpPack or InGameEventType.ClaimThisByAd));
        Assert.Equal([Pack2, "M_StriderSkibidy", "M_ToiletGunner"], _world.Log
            .Where(h => h.Kind is InGameEventType.ClaimPopUpPack or InGameEventType.ClaimThisByAd).Select(h => h.Event.E_String));
        Assert.True(_world.Data.GetPlayerWeaponOwned("Doublebarrel"));
        Assert.True(_world.Data.GetBulletUnlocked("M_StriderSkibidy") && _world.Data.GetBulletUnlocked("M_ToiletGunner"));
        Assert.True(PrefBool.Get(Pack2));
        Assert.False(r.IsOpen);
        // The button goes to the lowest unclaimed ordinary pack, not to the one after the claimed
        // pack: with 2 claimed, 1 is still free.
        Assert.Equal(1, r.FirstPopUpID);

        // Pack four claimed from its button: the next-pack button moves to the first unclaimed pack.
        r.FirstPopUpID = 4;
        r.ShowPoPUpFirst();
        Claim(r);
        Assert.Equal(1, r.FirstPopUpID);
        Assert.Equal(NoticePopup.TITLE_GOT, _world.Notice._Title!.text);
    }

    [Fact]
    public void A_claimed_pack_is_never_claimed_again_and_with_no_ordinary_pack_left_the_next_pack_button_goes()
    {
        PopUpReward r = Build(atStart: false);
        // Packs 1 to 3 are marked as claimed without an ad, which leaves pack four as the last
        // ordinary one. Packs 0 and 5 stay unclaimed, and the button still goes, so they do not
        // count for it.
        foreach (int i in new[] { 1, 2, 3 })
            PrefBool.Set(SixPacks.RewardPackList[i].PackName, true);
        r.ShowPoPUpFirst();
        Assert.Equal(Pack4, r.Pack_Name);
        Claim(r);
        Assert.False(Shown(r.FirstPackBtn));

        // The same pack put in the popup again asks for no ad and grants nothing.
        _world.Log.Clear();
        // The claim above has already shown an ad, so the count is compared with this value and
        // not with zero.
        int shows = _world.Network.ShowCount(AdFormat.Rewarded);
        r.SetPack(Pack4, null, SixPacks.RewardPackList[4].PackValue);
        _world.WatchRewarded(() => r._ClaimBtn!.onClick.Invoke());
        _world.Host.StepSeconds(1f);
        Assert.Equal(shows, _world.Network.ShowCount(AdFormat.Rewarded));
        Assert.DoesNotContain(InGameEventType.ClaimPopUpPack, _world.Kinds);

        // Every pack claimed: neither the start popup nor the capped one shows anything.
        PrefBool.Set(PackRewardData.STARTER_PACK, true);
        PrefBool.Set(PackRewardData.PREMIUM_WEAPON, true);
        r.OfferAtStart();
        // 1000 s is far beyond the 120 s cap, so the time cannot be what keeps the popup closed.
        r.CurrentCappingTime = 1000f;
        _world.OpenMenu();
        Assert.False(r.IsOpen);
    }

    [Fact]
    public void The_starter_pack_claimed_hides_its_button_at_once_and_in_later_scenes()
    {
        PopUpReward r = Build(atStart: false);
        r.ShowPopUpStarterPack();
        Assert.Equal(PackRewardData.STARTER_PACK, r._PackName!.text);
        Claim(r);
        Assert.False(Shown(r.StarterPackBtn));
        Assert.True(Shown(r.PremiumWeaponBtn));

        EngineObject.Destroy(r.transform.root.gameObject);
        _world.Host.Step();
        // The second popup has its own buttons, so the hidden starter button can come just from
        // the stored claim.
        PopUpReward later = Build(atStart: false);
        Assert.False(Shown(later.StarterPackBtn));
        Assert.True(Shown(later.PremiumWeaponBtn));
    }

    [Fact]
    public void Opening_the_spawn_menu_shows_a_pack_only_once_the_capping_time_has_passed_since_the_last()
    {
        PopUpReward r = Build(atStart: false, capping: 120);
        _world.Host.StepSeconds(119f);
        _world.OpenMenu();
        Assert.False(r.IsOpen);
        _world.Hud.CloseBulletPanel();

        // 119 s plus 1.05 s makes 120.05 s, just over the cap. The panel was closed in between so
        // that OpenMenu is a real opening again.
        _world.Host.StepSeconds(1.05f);
        _world.OpenMenu();
        Assert.True(r.IsOpen);
        Assert.Equal(Pack4, r.Pack_Name);
        r.Close();
        _world.Hud.CloseBulletPanel();

        // Showing a pack starts the count anew: 60 s is too short, and 60.05 s more brings it to
        // 120.05 s.
        _world.Host.StepSeconds(60f);
        _world.OpenMenu();
        Assert.False(r.IsOpen);
        _world.Hud.CloseBulletPanel();
        _world.Host.StepSeconds(60.05f);
        _world.OpenMenu();
        Assert.True(r.IsOpen);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(2, true)]
    public void A_pack_whose_three_rewards_are_all_owned_is_not_shown(int owned, bool shown)
    {
        PopUpReward r = Build(atStart: false);
        List<PackRewardData.PackRewardValue> rewards = SixPacks.RewardPackList[2].PackValue;
        // Rewards are granted outside the popup, so SetPack has to find out by itself what is
        // owned. With 3 of 3 owned it stays closed, and with 2 of 3 it opens.
        for (int i = 0; i < owned; i++)
            RewardGrants.Grant(_world.Data, RewardSource.Pack, rewards[i].RewardType, rewards[i].RewardName, 0);
        r.SetPack(Pack2, null, rewards);
        Assert.Equal(owned, r.CheckListCount);
        Assert.Equal(shown, r.IsOpen);
    }
}
