/*
 * Checks the popups that PopUp_Manager runs on the map, each test on its own world. The
 * constructor builds them, steps one frame and clears the log. Tests then publish an event or
 * press a button, step the host, and read the panels, the pause flag and the recorded events. The
 * weapon offer and the no-ads offer pause play while open and release it on closing, whether or
 * not an ad was watched.
 */
using Spawnfield.Game.Content;
using Spawnfield.Game.Content.Ingame;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Game.UI.Rewards;
using Spawnfield.Platform.Services;
using Spawnfield.Game.Services;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Game.Tests.Ingame;

/// <summary>The map's popups as built for the sandbox maps: the break, the weapon offer, the death popup and the no-ads offer.</summary>
public sealed class PopUpManagerTests : IDisposable
{
    private readonly IngameWorld _world = new();
    private readonly PopUp_Manager _popups;

    /// <summary>
    /// xUnit runs this before each test, so the popups start closed and the log holds nothing from
    /// their building.
    /// </summary>
    public PopUpManagerTests()
    {
        _popups = PopupsBuilder.Build();
        _world.Host.Step();
        _world.Log.Clear();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Read afresh from the cards at each use, in card order, so it follows a new draw.
    /// </summary>
    private List<string> Offered => [.. _popups._ElementList.Select(c => c._WeaponName)];

    [Fact]
    public void The_break_counts_down_from_five_a_second_at_a_time_ignores_a_second_call_and_then_offers_three_different_weapons()
    {
        InGameEvent.PopUpOffer(InGameEventType.PopUpOffer);
        var texts = new List<string>();
        // Each text is read before its second passes: 5S at 0 s, 1S at 4 s. Had the second call at
        // s = 2 restarted the count, the next text would be 5S or 4S again instead of 2S.
        for (int s = 0; s < 5; s++)
        {
            texts.Add(_popups._Text!.text);
            if (s == 2)
                InGameEvent.PopUpOffer(InGameEventType.PopUpOffer);
            Assert.False(_popups._OfferWPPopUp!.activeSelf);
            _world.Host.StepSeconds(1f);
        }
        Assert.Equal(["BREAK TIME AFTER 5S", "BREAK TIME AFTER 4S", "BREAK TIME AFTER 3S", "BREAK TIME AFTER 2S", "BREAK TIME AFTER 1S"], texts);

        // One more frame after the fifth second lets the countdown finish and open the offer.
        _world.Host.Step();
        Assert.True(_popups._OfferWPPopUp!.activeSelf);
        Assert.True(_popups._BG!.activeSelf);
        Assert.True(Time.isPaused, "play goes on under the offer");
        List<string> catalogue = [.. IngameWorld.Catalogues.Weapons.WeaponList.Select(w => w.Name)];
        // Three distinct names also prove that the three cards were filled from separate draws.
        Assert.Equal(3, Offered.Distinct().Count());
        Assert.All(Offered, n => Assert.Contains(n, catalogue));
        Assert.All(_popups._ElementList, c => Assert.NotNull(c._MainIcon!.sprite));
        // The banner goes a moment later, though the clock stands still under the offer.
        _world.Host.StepSeconds(0.5f);
        Assert.False(_popups._TextCountDownObj!.activeSelf);

        // With the offer open, another call is ignored too.
        InGameEvent.PopUpOffer(InGameEventType.PopUpOffer);
        _world.Host.Step();
        Assert.False(_popups._TextCountDownObj.activeSelf);

        // Taking a card: one rewarded ad, then the weapon it showed, and play again.
        E_OfferWeapon taken = _popups._ElementList[1];
        _world.WatchRewarded(taken.OnClickOffer);
        _world.Host.Step();
        // Single fails if the event is missing or was published twice, so one ad gives exactly one
        // weapon.
        Assert.Equal(taken._WeaponName, _world.Log.Single(h => h.Kind == InGameEventType.OnClickOffer).Event.E_String);
        Assert.False(_popups._OfferWPPopUp.activeSelf);
        Assert.False(_popups._BG.activeSelf);
        Assert.False(Time.isPaused);
    }

    [Fact]
    public void Two_weapons_in_the_catalogue_fill_two_cards_and_leave_the_third_as_it_was()
    {
        List<WeaponData.Weapon> all = IngameWorld.Catalogues.Weapons.WeaponList;
        _popups.weaponData = new WeaponData { WeaponList = [all[0], all[1]] };
        // The marker name shows whether the third card is written to: with two weapons for three
        // cards, it has to survive the draw.
        _popups._ElementList[2].SetData(null, "left alone");

        _popups.OpenGunOffer();
        // Both sides are sorted because the draw may put the two weapons on the cards in either
        // order.
        Assert.Equal(new[] { all[0].Name, all[1].Name }.Order(), Offered.Take(2).Order());
        Assert.Equal("left alone", Offered[2]);

        // Closing without taking one asks for an interstitial and lets play go on.
        _popups.CloseGunOffer();
        Assert.False(_popups._OfferWPPopUp!.activeSelf);
        Assert.False(Time.isPaused);
        // The interstitial request is read from the analytics file in the state folder, so the
        // wait gives the request time to be made and written.
        _world.Host.StepSeconds(1.5f);
        Assert.Contains("af_inters_call_show", File.ReadAllText(Path.Combine(_world.Host.Runtime.Options.Folders.StateDir, AnalyticsLog.FileName)));
    }

    [Fact]
    public void The_death_popup_shows_one_weapon_and_without_a_ready_ad_revive_leaves_it_open_while_home_still_works()
    {
        InGameEvent.CamDeadFinish(InGameEventType.CamDeadFinish);
        Assert.True(_popups._DeadPopUp!.activeSelf);
        Assert.True(_popups._BG!.activeSelf);
        // Single also proves that the offered name belongs to exactly one catalogue entry. The
        // sprite is compared by reference, which relies on Icons.For giving the same object for
        // the same icon and size.
        WeaponData.Weapon shown = IngameWorld.Catalogues.Weapons.WeaponList.Single(w => w.Name == _popups._WeaponOfferName);
        Assert.Same(Icons.For(shown.Icon, 160), _popups._WeaponOfferOndead!.sprite);
        Assert.Equal(shown.DisplayName, _popups._WeaponOfferNameText!.text);

        // Without a ready ad the press must change nothing: the popup stays and no Revive is
        // published, so the player can still choose home.
        _world.Network.SetReady(AdFormat.Rewarded, false);
        _popups._ReviveBtn!.InvokeOnClick();
        _world.Host.Step();
        Assert.True(_popups._DeadPopUp.activeSelf);
        Assert.DoesNotContain(InGameEventType.Revive, _world.Kinds);

        _popups._HomeBtn!.InvokeOnClick();
        // Two frames leave room for the home scene to load after the press.
        _world.Host.Step(2);
        Assert.Contains(InGameEventType.ClearObject, _world.Kinds);
        Assert.NotNull(_world.Host.Runtime.Scenes.GetSceneByName(PopUp_Manager.HOME_SCENE));
    }

    [Fact]
    public void Reviving_for_an_ad_closes_the_popup_and_hands_over_the_weapon_whose_icon_was_shown()
    {
        InGameEvent.CamDeadFinish(InGameEventType.CamDeadFinish);
        // Read before the ad, so the weapon handed over is compared with what the player saw, not
        // with a later value.
        string shown = _popups._WeaponOfferName;
        _world.WatchRewarded(_popups._ReviveBtn!.InvokeOnClick);
        _world.Host.Step();

        Assert.False(_popups._DeadPopUp!.activeSelf);
        Assert.False(_popups._BG!.activeSelf);
        // The order matters here: the map is cleared after the revive and before the weapon is
        // handed over.
        Assert.Equal([InGameEventType.Revive, InGameEventType.ClearObject, InGameEventType.OnClickOffer],
            _world.Kinds.Where(k => k is InGameEventType.Revive or InGameEventType.ClearObject or InGameEventType.OnClickOffer));
        Assert.Equal(shown, _world.Log.Single(h => h.Kind == InGameEventType.OnClickOffer).Event.E_String);
    }

    [Fact]
    public void The_side_panels_no_ads_button_opens_the_offer_and_one_ad_stops_the_banner_for_three_minutes()
    {
        _world.Side.NOadBtn!.InvokeOnClick();
        Assert.True(_popups._NoAdPopUp!.activeSelf);
        Assert.True(_popups._BG!.activeSelf);
        Assert.True(Time.isPaused);

        // Closing without an ad lifts the pause but leaves ads allowed, so the later change of
        // CanShowAd comes from the reward.
        _popups._CloseNoads!.InvokeOnClick();
        Assert.False(_popups._NoAdPopUp.activeSelf);
        Assert.False(Time.isPaused);
        Assert.True(_world.Data.CanShowAd);

        _world.Side.NOadBtn.InvokeOnClick();
        _world.WatchRewarded(_popups._GetNoadBtn!.InvokeOnClick);
        _world.Host.Step();
        Assert.False(_popups._NoAdPopUp.activeSelf);
        Assert.False(_popups._BG.activeSelf);
        Assert.False(_world.Data.CanShowAd);
        // The three minutes are 180 s, and the range allows for the frames run since the reward.
        Assert.InRange(_world.Data.TimeRemainNotShowInter, 179f, 180f);
        Assert.False(_world.Network.BannerVisible);
        Assert.False(Time.isPaused);
    }

    /// <summary>
    /// The rows give want, min, max, expected, while the method takes min and max first. Both ends
    /// count, so the assertion caps expected at max - min + 1: five wanted from 0 to 1 gives 2, ten
    /// wanted from 3 to 3 gives 1, and none wanted gives an empty list.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 1, 5)]
    [InlineData(3, 1, 1, 3)]
    [InlineData(10, 3, 3, 3)]
    [InlineData(0, 0, 2, 0)]
    public void Distinct_draws_stay_in_range_and_never_ask_for_more_than_there_are(int want, int min, int max, int expected)
    {
        List<int> drawn = PopUp_Manager.GenerateUniqueRandomNumbers(min, max, want);
        Assert.Equal(Math.Min(expected, max - min + 1), drawn.Count);
        Assert.Equal(drawn.Count, drawn.Distinct().Count());
        Assert.All(drawn, n => Assert.InRange(n, min, max));
    }
}
