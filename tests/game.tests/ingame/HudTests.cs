/*
 * Tests the HUD and the side panel during play by sending bus events or pressing buttons, then
 * reading labels, stored progress and the records IngameWorld logged. The log starts empty once
 * the world is ready, so a test can compare it whole. Buttons tied to a rewarded ad act only after
 * the fake network delivers the reward, and the tests trigger that delivery themselves. The last
 * test checks the layout against the areas kept for the banner and touch controls.
 */
using System.Numerics;
using Spawnfield.Game.Content.Ingame;
using Spawnfield.Game.Events;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.World;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Tests.Ingame;

public sealed class HudTests : IDisposable
{
    private readonly IngameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looks the button up by the name its builder gave it, so tests use the builder's constants.
    /// </summary>
    private ButtonBase SideButton(string name) => _world.Side.transform.Find(name)!.gameObject.GetComponent<ButtonBase>()!;

    [Fact]
    public void Two_kills_show_kills_2_and_earn_20_cash_and_two_stored_kills()
    {
        // Money and earlier kills are set directly, without events. Two kills then add 10 cash
        // each, 5 + 20 = 25, and raise the stored total from 7 to 9, while the label counts only
        // the 2 kills of this session.
        _world.Data.SetPlayerMoney(5);
        for (int i = 0; i < 7; i++)
            _world.Data.IncreaseTotalKill();

        InGameEvent.IncreaseKillCount(InGameEventType.KillCount);
        InGameEvent.IncreaseKillCount(InGameEventType.KillCount);
        _world.Host.Step();

        Assert.Equal("Kills: 2", _world.Hud._killNumber!.text);
        Assert.Equal(25, _world.Data.GetPlayerMoney());
        Assert.Equal("25", _world.Hud._moneyAmount!.text);
        Assert.Equal(9, _world.Data.GetTotalKill());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 1)]
    public void A_spawn_earns_one_cash_only_with_a_non_zero_id(int id, int earned)
    {
        // The id only decides whether cash is earned, not how much: id 3 brings 1, not 3.
        InGameEvent.PlayerSent(InGameEventType.Spawm, Vector3.Zero, SpawmType.Enemy, id, Vector3.Zero, true);

        Assert.Equal(earned, _world.Data.GetPlayerMoney());
    }

    [Fact]
    public void A_choice_without_a_picture_still_switches_to_spawn_mode_and_shows_the_hand_then_the_gun()
    {
        InGameEvent.ChangeBullet(InGameEventType.ChangeBullet, SpawmType.Brick, 0, "WoodCrate", null);

        // SwitchSpawm comes first although ChangeBullet caused it. The logging probe hears each
        // record last, so the one published during the delivery of ChangeBullet is logged before
        // it.
        Assert.Equal([InGameEventType.SwitchSpawm, InGameEventType.ChangeBullet], _world.Kinds);
        Assert.Same(_world.Hud.SpriteHand, _world.Hud.spawmIcon!.sprite);

        InGameEvent.SwitchGunType(InGameEventType.SwitchGun);
        Assert.Same(_world.Hud.SpriteGun, _world.Hud.spawmIcon.sprite);
        Assert.Equal(Vector3.One, _world.Hud.spawmIcon.transform.localScale);
    }

    [Fact]
    public void The_spawn_buttons_open_and_close_the_menu_with_their_events()
    {
        _world.Hud.m_ChooseBulletBtn!.InvokeOnClick();
        Assert.True(_world.Panel.activeSelf);
        _world.Hud.m_CloseBulletBtn!.InvokeOnClick();

        Assert.False(_world.Panel.activeSelf);
        Assert.Equal([InGameEventType.OpenBulletPanel, InGameEventType.ClosePanelBullet], _world.Kinds);
    }

    [Fact]
    public void Home_clears_the_map_and_goes_home_through_the_scene_loader()
    {
        // IngameWorld has no scene loader of its own, so one is added and given a frame to wake
        // before the button looks for it.
        SceneLoader loader = new GameObject("SceneLoader").AddComponent<SceneLoader>();
        _world.Host.Step();

        SideButton(SidePanelBuilder.HomeName).InvokeOnClick();

        Assert.Equal([InGameEventType.ClearObject], _world.Kinds);
        Assert.Equal("Home", loader._SceneName);
        Assert.True(_world.Host.StepUntil(() => _world.Host.Runtime.Scenes.LoadHistory.Contains("Home"), 240));
    }

    [Fact]
    public void Clear_needs_a_rewarded_ad_and_then_leaves_the_car_before_clearing()
    {
        ButtonBase clear = SideButton(SidePanelBuilder.ClearName);
        // No ad is ready yet, so the click must publish nothing at all.
        clear.InvokeOnClick();
        Assert.Empty(_world.Log);

        _world.WatchRewarded(clear.InvokeOnClick);

        Assert.Equal("Clear", _world.Ads.placement);
        // The player has to leave the car before the objects are cleared, so the order of the two
        // records is part of the check.
        Assert.Equal([InGameEventType.ExitCar, InGameEventType.ClearObject], _world.Kinds);
    }

    [Fact]
    public void The_enmity_switch_is_tapped_on_screen_and_each_rewarded_ad_flips_it()
    {
        Graphic enmity = SideButton(SidePanelBuilder.EnmityName).GetComponent<Image>()!;

        _world.Network.SetReady(AdFormat.Rewarded, true);
        // Clicks with the mouse at the picture's centre instead of calling the handler, so the
        // test also fails if something covers the button.
        _world.ClickOnScreen(enmity);
        _world.Network.DeliverReward();
        _world.ClickOnScreen(enmity);
        _world.Network.DeliverReward();

        Assert.Equal("NoEnmity", _world.Ads.placement);
        // The switch starts off: the first reward turns it on, the second off again.
        Assert.Equal([(InGameEventType.EnmityToggle, true), (InGameEventType.EnmityToggle, false)], _world.Log.Select(h => (h.Kind, h.Event.E_Bool)));
        Assert.False(_world.Side.enmityToggle);
    }

    [Fact]
    public void No_ads_asks_the_popups_for_the_offer()
    {
        SideButton(SidePanelBuilder.NoAdsName).InvokeOnClick();

        // The side panel only publishes the request and needs no ad for it; Single also rules out
        // a second record.
        InGameEvent click = Assert.Single(_world.Log).Event;
        Assert.Equal(InGameEventType.OnClick, click.EventType);
        Assert.Equal("NoAds", click.E_String);
    }

    [Fact]
    public void The_hud_and_side_panel_keep_off_the_banner_and_the_bottom_corners_of_the_touch_controls()
    {
        // Y grows upwards from the bottom edge, so the banner takes the top 90 pixels, 990 to
        // 1080. The ammo area sits directly on top of the action buttons, starting at their upper
        // edge of 420.
        var banner = Rect.MinMax(0, 1080 - 90, 1920, 1080);
        var joystick = Rect.MinMax(0, 0, 700, 400);
        var actions = Rect.MinMax(1920 - 700, 0, 1920, 420);
        var ammo = Rect.MinMax(1920 - 430, 420, 1920 - 70, 530);
        Graphic[] shown = [.. _world.Hud.gameObject.GetComponentsInChildren<Graphic>(), .. _world.Side.gameObject.GetComponentsInChildren<Graphic>()];

        // Assert.All passes on an empty list, so without this line a HUD that failed to show
        // anything would look correct.
        Assert.NotEmpty(shown);
        Assert.All(shown, g =>
        {
            Rect r = g.screenRect;
            Assert.False(r.Overlaps(banner) || r.Overlaps(joystick) || r.Overlaps(actions) || r.Overlaps(ammo), $"{g.gameObject.name} at {r}");
        });
    }
}
