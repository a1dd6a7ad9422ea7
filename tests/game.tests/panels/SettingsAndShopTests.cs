/*
 * Exercises the settings panel, the shop and the event-driven button look against a PanelsWorld,
 * following each click through to the progress store, the preferences, the mixer or the fake ad
 * network. Panels are built on the world's canvas first, and Started then runs their first frame
 * and brings up the ad service. Stored state therefore has to be in place before the object that
 * reads it starts. Rewarded flows go through WatchRewarded, which readies an ad, clicks and
 * delivers the reward.
 */
using Spawnfield.Game.Content.Home;
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.Audio;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Tests.Panels;

public sealed class SettingsAndShopTests : IDisposable
{
    private PanelsWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Reads a mixer channel in decibels, where 0 is unchanged volume and -80 is how a muted
    /// channel reads. It fails the test if the mixer has no such channel.
    /// </summary>
    private float Level(string channel)
    {
        Assert.True(AudioSystem.For(_world.Host.Runtime).mixer.GetFloat(channel, out float db));
        return db;
    }

    [Fact]
    public void The_music_toggle_mutes_the_music_channel_at_once_and_a_second_click_restores_it()
    {
        Setting_Manager settings = SettingsPanelBuilder.Build(_world.Canvas).Get<Setting_Manager>();
        _world.Started();
        Assert.Same(settings._OnMusic, settings.Musicimg!.sprite);

        settings._musicbtn!.InvokeOnClick();
        Assert.False(_world.Data.MusicOn);
        // The default of 1 means a 0 can only come from a value the click really stored.
        Assert.Equal(0, PlayerPrefs.GetInt("MusicOn", 1));
        Assert.Equal(-80f, Level("Music"));
        Assert.Equal(0f, Level("SoundVFX"));
        Assert.Same(settings._OffMusic, settings.Musicimg.sprite);

        settings._musicbtn.InvokeOnClick();
        Assert.True(_world.Data.MusicOn);
        Assert.Equal(0f, Level("Music"));
        Assert.Same(settings._OnMusic, settings.Musicimg.sprite);
    }

    [Fact]
    public void Stored_switches_reach_the_mixer_when_the_home_screen_opens_with_the_panel_closed()
    {
        // The stored switches must exist before the progress store starts, so the first world is
        // replaced by one whose preferences are filled in its constructor. Disposing first keeps
        // the game statics of the new world from being reset.
        _world.Dispose();
        _world = new PanelsWorld(stored: prefs =>
        {
            prefs.SetInt("SoundOn", 0);
            prefs.SetInt("VibrateOn", 0);
        });
        Setting_Manager settings = SettingsPanelBuilder.Build(_world.Canvas).Get<Setting_Manager>();
        _world.Started();

        Assert.Equal(-80f, Level("SoundVFX"));
        Assert.Equal(0f, Level("Music"));
        Assert.Same(settings._OffSound, settings.Soundimg!.sprite);
        Assert.Same(settings._OffHaptic, settings.Hapticimg!.sprite);
        // The panel itself is still hidden, so the levels and icons above were applied without the
        // player opening the settings.
        Assert.False(settings.transform.Find(SettingsPanelBuilder.PanelName)!.gameObject.activeSelf);

        settings._Hapticbtn!.InvokeOnClick();
        Assert.True(_world.Data.VibrateOn);
        Assert.Equal(1, PlayerPrefs.GetInt("VibrateOn"));
    }

    /// <summary>
    /// Builds the shop, starts the world and only then activates the panel, with one more frame so
    /// that its cards are ready to read. Ownership flags a test relies on must be set before
    /// calling this.
    /// </summary>
    private Shop_Manager OpenShop()
    {
        RectTransform shop = ShopPanelBuilder.Build(_world.Canvas);
        _world.Started();
        shop.gameObject.SetActive(true);
        _world.Host.Step();
        return shop.Get<Shop_Manager>();
    }

    [Fact]
    public void A_pack_card_lists_its_rewards_by_the_names_players_see()
    {
        Shop_Manager shop = OpenShop();
        Text rows = shop.ListShopElement[0].transform.Find("Rewards")!.GetComponent<Text>()!;
        Assert.Equal("+ AK-47\n+ Shotgun\n+ Speakerman", rows.text);
    }

    [Fact]
    public void A_claimed_pack_and_a_pack_whose_three_rewards_are_owned_show_no_card()
    {
        // The first flag marks the pack itself as claimed. The other three mark every reward of
        // another pack as owned, without that pack having been claimed.
        PrefBool.Set(PackRewardData.STARTER_PACK, true);
        PrefBool.Set("W_Sniper", true);
        PrefBool.Set("W_UMP45", true);
        PrefBool.Set("H_Sniper_Bullet", true);

        Shop_Manager shop = OpenShop();

        int packs = PanelsWorld.Catalogues.Packs.RewardPackList.Count;
        Assert.Equal(packs, shop.ListShopElement.Count);
        // Every pack still has its card in the list. Two are inactive, one for being claimed and
        // one because all it offers is owned.
        Assert.Equal(packs - 2, shop.ListShopElement.Count(c => c.gameObject.activeSelf));
        Assert.False(shop.ListShopElement[0].gameObject.activeSelf);
        E_Shop sharpshooter = shop.ListShopElement.Single(c => c.Pack_Name == "SHARPSHOOTER");
        Assert.Equal(3, sharpshooter.CheckListCount);
        Assert.False(sharpshooter.gameObject.activeSelf);
    }

    [Fact]
    public void Claiming_a_pack_by_ad_grants_its_weapons_and_characters_and_hides_it_for_good()
    {
        Shop_Manager shop = OpenShop();
        E_Shop card = shop.ListShopElement[1];
        Assert.Equal("ZOMBIE HUNTER", card._PackName!.text);
        Assert.NotNull(card._PackIcon!.sprite);

        // The click happens between readying the ad and delivering its reward, so the checks below
        // see the state after the ad has paid out.
        _world.WatchRewarded(card._ClaimBtn!.onClick.Invoke);

        Assert.True(_world.Data.GetPlayerWeaponOwned("Uzi"));
        Assert.True(_world.Data.GetPlayerWeaponOwned("Crowbar"));
        Assert.True(_world.Data.GetBulletUnlocked("M_BigZombie"));
        Assert.True(PrefBool.Get("ZOMBIE HUNTER"));
        Assert.False(card.gameObject.activeSelf);
        Assert.Contains("Show:Rewarded:rewarded:", _world.Network.Calls);
    }

    [Fact]
    public void The_ad_break_hides_the_banner_for_180_seconds_of_play()
    {
        Shop_Manager shop = OpenShop();
        ButtonBase noAds = shop.gameObject.GetComponentInChildren<Button_Noads>()!._MainBtn!;
        // The banner has to be visible beforehand, or finding it hidden after the ad would prove
        // nothing.
        _world.Ads.ShowBanner();
        Assert.True(_world.Network.BannerVisible);

        _world.WatchRewarded(noAds.InvokeOnClick);
        Assert.False(_world.Network.BannerVisible);
        Assert.False(_world.Data.CanShowAd);
        Assert.Contains("Show:Rewarded:rewarded:OnClickNoad", _world.Network.Calls);

        // After 179 seconds the break still holds. Another 1.5 seconds makes 180.5, just past the
        // limit, and the banner returns together with CanShowAd.
        _world.Host.StepSeconds(179f);
        Assert.False(_world.Network.BannerVisible);
        _world.Host.StepSeconds(1.5f);
        Assert.True(_world.Network.BannerVisible);
        Assert.True(_world.Data.CanShowAd);
    }

    [Fact]
    public void The_event_look_turns_on_at_its_trigger_and_off_at_its_exit_kinds_only()
    {
        RectTransform button = _world.Canvas.Child("Gun").Image(Color.White).Label("GUN");
        Sprite on = SpriteFactory.Solid("on", 2, 2, Color.Green), off = SpriteFactory.Solid("off", 2, 2, Color.White);
        ChangeVisual look = button.gameObject.AddComponent<ChangeVisual>();
        // The look is configured before Started runs its first frame, so it starts with its
        // trigger, exit kinds and images already set.
        look.TriggerEventType = InGameEventType.SwitchSpawm;
        look.ExitEventType = [InGameEventType.SwitchGun, InGameEventType.SwitchScale];
        look.FirstImg = button.Get<Image>();
        look.SecondeImg = button.Text();
        look.FirstImgOn = on;
        look.FirstImgOff = off;
        look.LocalScaleWhenClick = new System.Numerics.Vector3(1.2f);
        _world.Started();

        InGameEvent.SwitchGunType(InGameEventType.SwitchSpawm);
        Assert.Equal((new System.Numerics.Vector3(1.2f), on, new Color(0, 1, 0, 1)), (button.transform.localScale, look.FirstImg.sprite, look.SecondeImg.color));

        // Start is neither the trigger nor in the exit list, so the look must stay on.
        InGameEvent.SwitchGunType(InGameEventType.Start);
        Assert.Same(on, look.FirstImg.sprite);

        // SwitchScale is the second exit kind, which shows that the whole list is searched. Scale,
        // sprite and label colour all go back together.
        InGameEvent.SwitchGunType(InGameEventType.SwitchScale);
        Assert.Equal((System.Numerics.Vector3.One, off, new Color(1, 1, 1, 1)), (button.transform.localScale, look.FirstImg.sprite, look.SecondeImg.color));

        // A disabled look ignores its trigger, so the sprite stays at the off state left by the
        // exit event.
        look.enabled = false;
        InGameEvent.SwitchGunType(InGameEventType.SwitchSpawm);
        Assert.Same(off, look.FirstImg.sprite);
    }
}
