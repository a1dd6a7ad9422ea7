/*
 * Checks the spawn menu: choosing an entry, switching tabs, the ways to unlock, the pack marker,
 * search and the tooltip. OpenMenu shows the menu, a tab handler fills one shared list of slots
 * from the bullet data, and Slot and Press then work on a slot by its position. The slots are
 * reused from tab to tab, so a position means whatever the last fill put there, and a slot beyond
 * the tab's entries is hidden. What a tap causes is read from the world's event log.
 */
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Tests.Ingame;

/// <summary>
/// xUnit makes an instance for each test, so each has its own world, disposed at the end.
/// </summary>
public sealed class SpawnMenuTests : IDisposable
{
    private readonly IngameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Null counts as hidden, so a negative check also passes when the part does not exist.
    /// </summary>
    private static bool Shown(GameObject? go) => go is not null && go.activeSelf;

    /// <summary>
    /// Goes by the component's game object, not by whether the component itself is enabled.
    /// </summary>
    private static bool Shown(Component? c) => c is not null && c.gameObject.activeSelf;

    [Fact]
    public void A_tap_on_an_owned_ally_publishes_its_choice_and_the_hud_switches_to_spawn_mode_inside_the_choice()
    {
        _world.OpenMenu();
        _world.Menu.OnClickpanelAllies();
        UI_BulletTypeElement cameraman = _world.Slot(1);

        _world.Press(cameraman);

        // The flag tells whether an event came while ChangeBullet was being handled. The second
        // SwitchSpawm was, yet it stands before ChangeBullet, because the log gets the outer event
        // after its handlers have run. The choice is therefore at index 3. The whole log is
        // compared, so an extra event fails the test.
        Assert.Equal(
            [(InGameEventType.SwitchSpawm, false), (InGameEventType.SelectCard, false), (InGameEventType.SwitchSpawm, true), (InGameEventType.ChangeBullet, false)],
            _world.Log.Select(h => (h.Kind, h.InsideChangeBullet)));
        // SelectCard carries the position of the slot, here 1.
        Assert.Equal(1, _world.Log[1].Event.E_int);
        InGameEvent choice = _world.Log[3].Event;
        Assert.Equal(SpawmType.Allies, choice.E_SpawmType);
        Assert.Equal(1, choice.E_int);
        Assert.Equal("H_Cameraman", choice.E_String);
        Assert.Same(cameraman._Image!.sprite, choice.E_Sprite);

        // The HUD shows the very sprite the event carried, which is the one on the tapped slot.
        Assert.Same(choice.E_Sprite, _world.Hud.spawmIcon!.sprite);
        Assert.Equal(UI_Manager.SpawnIconScale, _world.Hud.spawmIcon.transform.localScale);
        Assert.Equal([false, true, false], _world.Menu._ListElementOnScene.Take(3).Select(s => Shown(s.SelectedUI)));
    }

    /// <summary>
    /// The last number is the tab's index in Unchoose, which also picks the button to press.
    /// </summary>
    [Theory]
    [InlineData("Allies", SpawmType.Allies, 8, 0)]
    [InlineData("Enemy", SpawmType.Enemy, 10, 1)]
    [InlineData("Car", SpawmType.Car, 6, 2)]
    [InlineData("Block", SpawmType.Brick, 10, 3)]
    [InlineData("MEME", SpawmType.MEME, 6, 4)]
    public void Each_tab_shows_its_title_its_entries_and_undims_only_itself(string title, SpawmType type, int entries, int overlay)
    {
        _world.OpenMenu();
        // Start from another tab, so every tab is seen changing the grid.
        if (type == SpawmType.Enemy)
            _world.Menu.m_CarBtn!.InvokeOnClick();
        else
            _world.Menu.m_MonsterBtn!.InvokeOnClick();

        ButtonBase tab = overlay switch
        {
            0 => _world.Menu.m_AliesBtn!,
            1 => _world.Menu.m_MonsterBtn!,
            2 => _world.Menu.m_CarBtn!,
            3 => _world.Menu.m_ObjectBtn!,
            _ => _world.Menu.m_MemeBtn!,
        };
        tab.InvokeOnClick();

        Assert.Equal(title, _world.Menu._title!.text);
        List<UI_BulletTypeElement> slots = _world.Menu._ListElementOnScene;
        // The count runs over the whole list, so slots left from a longer tab must be hidden. The
        // type is then checked on the first slots, since filling begins at slot 0.
        Assert.Equal(entries, slots.Count(s => s.gameObject.activeSelf));
        Assert.All(slots.Take(entries), s => Assert.Equal(type, s.m_CurrentSpawmType));
        // An overlay dims a tab that is not chosen, so just the chosen one is off: for index 2 the
        // expected flags are true, true, false, true, true.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i != overlay), _world.Menu.Unchoose.Select(Shown));
    }

    [Fact]
    public void Blocks_spawn_by_list_position_and_the_selection_frame_stays_on_its_slot_across_tabs()
    {
        var bricks = new BulletData();
        // No ID equals its list position, so the two cannot be mixed up: slot 1 has ID 17, and the
        // event must carry 1.
        bricks.BrickDataList.AddRange(new[] { 40, 17, 3, 9 }.Select(id => new BulletData.Brick { Name = "Brick" + id, ID = id }));
        bricks.MonsterDataList.AddRange(IngameWorld.Catalogues.Bullets.MonsterDataList);
        _world.OpenMenu();
        // Replacing the data changes nothing by itself; the tab call that follows refills the
        // slots from it. The real monsters are kept so that the enemies tab has an entry at slot
        // 3.
        _world.Menu._BulletData = bricks;
        _world.Menu.OnClickpanelMonster();
        _world.Menu.SelectedHandler(3);

        _world.Menu.OnClickpanelBricks();
        // The selection belongs to the slot number, not to the entry: chosen on the enemies tab,
        // slot 3 is still framed when it holds a block.
        Assert.True(Shown(_world.Slot(3).SelectedUI));

        _world.Press(_world.Slot(1));
        Assert.Equal(1, _world.Log.Single(h => h.Kind == InGameEventType.ChangeBullet).Event.E_int);
        Assert.Equal([false, true, false, false], _world.Menu._ListElementOnScene.Take(4).Select(s => Shown(s.SelectedUI)));
    }

    [Fact]
    public void A_free_entry_is_stored_unlocked_and_a_gift_entry_stays_locked_and_silent()
    {
        _world.OpenMenu();
        _world.Menu.OnClickpanelBricks();
        UI_BulletTypeElement crate = _world.Slot(0);
        UI_BulletTypeElement gift = _world.Slot(9);

        // No tap came before this, so filling the tab is what stores a free entry as unlocked.
        Assert.True(_world.Data.GetBulletUnlocked("WoodCrate"));
        Assert.True(crate.isOwned);
        Assert.False(Shown(crate._Lock) || Shown(crate._PriceBtn) || Shown(crate._AdBtn) || Shown(crate._KillBuyObj));
        Assert.True(Shown(gift._Lock));
        Assert.False(gift.isOwned);

        // Pressing a locked entry publishes nothing at all, neither a card selection nor a switch
        // to spawn mode.
        _world.Press(gift);
        Assert.Empty(_world.Log);
    }

    /// <summary>
    /// The two rows stand on either side of the price: 300 is exactly enough and leaves 0, while
    /// 299 is one short and stays untouched.
    /// </summary>
    [Theory]
    [InlineData(300, true, 0, "You got Speakerman")]
    [InlineData(299, false, 299, "You need 300 cash and have 299 cash")]
    public void A_300_cash_ally_is_bought_only_with_enough_cash_and_the_notice_says_which(int cash, bool bought, int left, string said)
    {
        _world.Data.SetPlayerMoney(cash);
        _world.OpenMenu();
        _world.Menu.OnClickpanelAllies();
        UI_BulletTypeElement speakerman = _world.Slot(3);
        Assert.Equal("300", speakerman._PriceTxt!.text);
        Assert.True(Shown(speakerman._PriceBtn));

        speakerman._PriceBtn!.InvokeOnClick();
        // The press after the buying attempt tests ownership from the player's side: ChangeBullet
        // is published when the purchase went through and not otherwise.
        _world.Press(speakerman);

        Assert.Equal(left, _world.Data.GetPlayerMoney());
        Assert.Equal(bought, speakerman.isOwned);
        Assert.Equal(bought, _world.Data.GetBulletUnlocked("H_Speakerman"));
        Assert.Equal(!bought, Shown(speakerman._PriceBtn));
        Assert.Equal(bought, _world.Kinds.Contains(InGameEventType.ChangeBullet));
        Assert.True(_world.Notice.isOpen);
        Assert.Equal(said, _world.Notice._Message!.text);
    }

    [Fact]
    public void An_ad_entry_shows_its_counter_waits_for_a_ready_ad_and_is_selectable_at_once_after_the_reward()
    {
        _world.OpenMenu();
        _world.Menu.OnClickpanelAllies();
        UI_BulletTypeElement runner = _world.Slot(4);
        // The counter reads ads watched over ads needed.
        Assert.Equal("0/1", runner._ADPriceTxt!.text);

        // This click is made without a rewarded ad being played through, so the entry must stay
        // locked and keep its button for another try.
        runner._AdBtn!.InvokeOnClick();
        Assert.False(runner.isOwned);
        Assert.True(Shown(runner._AdBtn));

        // The reward unlocks the slot in place. The tab is not filled again before the press
        // below, unlike with the kill entry.
        _world.WatchRewarded(runner._AdBtn.InvokeOnClick);
        Assert.Equal(UI_BulletTypeElement.AD_PLACEMENT, _world.Ads.placement);
        Assert.True(runner.isOwned);
        Assert.False(Shown(runner._AdBtn));
        Assert.True(_world.Data.GetBulletUnlocked("H_SMGRunner"));
        _world.Press(runner);
        Assert.Equal("H_SMGRunner", _world.Log.Single(h => h.Kind == InGameEventType.ChangeBullet).Event.E_String);
    }

    [Fact]
    public void A_kill_entry_of_50_asks_for_kills_at_49_and_is_owned_when_filled_after_the_50th()
    {
        var kills = new BulletData();
        kills.MonsterDataList.Add(new BulletData.Monster { Name = "M_Reaper", ID = 0, Data = new() { Price = 50, UnlockType = UnlockType.Kill } });
        // The kills are counted before the tab is filled, because filling is what writes the 49/50
        // text.
        for (int i = 0; i < 49; i++)
            _world.Data.IncreaseTotalKill();
        _world.OpenMenu();
        _world.Menu._BulletData = kills;
        _world.Menu.OnClickpanelMonster();
        UI_BulletTypeElement reaper = _world.Slot(0);

        Assert.Equal("Kill 49/50 enemies to unlock", reaper._PriceUnlockKillTxt!.text);
        Assert.True(Shown(reaper._KillBuyObj));
        Assert.False(reaper.isOwned);

        // The 50th kill raises the total but does not touch the slot on screen. Ownership is
        // decided at the next fill, so the entry stays locked until the tab is opened again.
        InGameEvent.IncreaseKillCount(InGameEventType.KillCount);
        Assert.False(reaper.isOwned);
        _world.Menu.OnClickpanelMonster();

        Assert.True(reaper.isOwned);
        Assert.False(Shown(reaper._KillBuyObj));
        // The key is the entry's name followed by Bullet_Bullet. Stored unlocks are found by it,
        // so changing its form would lose them.
        Assert.True(PrefBool.Get("M_ReaperBullet_Bullet"));
    }

    [Fact]
    public void The_pack_marker_shows_on_the_last_claimed_packs_entries_only()
    {
        _world.OpenMenu();
        // A ClaimPopUp begins a new pack, and the names that follow belong to it. The second one
        // therefore drops Sedan from the marked entries.
        InGameEvent.ClaimPopUp("Old pack");
        InGameEvent.ClaimThisByAd("Sedan");
        InGameEvent.ClaimPopUp("Starter pack");
        InGameEvent.ClaimThisByAd("H_Sniper");
        InGameEvent.ClaimThisByAd("H_Rocketeer");

        _world.Menu.OnClickpanelAllies();

        Assert.Equal([5, 7], _world.Menu._ListElementOnScene.Select((s, i) => (s, i)).Where(p => Shown(p.s.ShowByAd)).Select(p => p.i));
        _world.Menu.OnClickpanelCar();
        // The car tab fills six slots, so slot 7, marked on the allies tab, is hidden here. The
        // activeSelf test keeps such a leftover out of the check.
        Assert.DoesNotContain(_world.Menu._ListElementOnScene, s => s.gameObject.activeSelf && Shown(s.ShowByAd));
    }

    /// <summary>
    /// A query matches at the start of the name or of a later word, so zombie finds Fast Zombie but
    /// omb does not. It may run across a space, as in fast zo. Outer spaces are dropped, and an
    /// empty query matches.
    /// </summary>
    [Theory]
    [InlineData("Zombie Soldier", "zom", true)]
    [InlineData("Zombie Soldier", "SOLD", true)]
    [InlineData("Fast Zombie", "zombie", true)]
    [InlineData("Fast Zombie", "omb", false)]
    [InlineData("Fast Zombie", "fast zo", true)]
    [InlineData("Wooden Crate", "  crate ", true)]
    [InlineData("Wooden Crate", "xyz", false)]
    [InlineData("Wooden Crate", "", true)]
    public void Search_matches_a_prefix_or_a_word_inside_the_name_whatever_the_case(string name, string query, bool matches)
        => Assert.Equal(matches, UI_BulletMenu.MatchesSearch(name, query));

    [Fact]
    public void Search_shows_matching_entries_of_every_tab_and_an_empty_state_when_nothing_matches()
    {
        _world.OpenMenu();
        TextField search = _world.Menu._Search!;
        // Setting the text filters the slots at once, with no frame stepped in between.
        search.text = "zombie";
        List<UI_BulletTypeElement> shown = _world.Menu._ListElementOnScene.FindAll(e => e.gameObject.activeSelf);
        Assert.NotEmpty(shown);
        Assert.All(shown, e => Assert.Contains("zombie", e.m_DisplayName, StringComparison.OrdinalIgnoreCase));
        Assert.False(_world.Menu._EmptyTxt!.gameObject.activeSelf);

        // A word that only a block carries brings up blocks while the enemies tab was open.
        BulletData.Brick brick = _world.Menu._BulletData!.BrickDataList[0];
        // Takes the last word of the display name, so this also covers a match that need not be at
        // the start.
        string word = brick.DisplayName.Split(' ')[^1];
        search.text = word;
        Assert.Contains(_world.Menu._ListElementOnScene, e => e.gameObject.activeSelf && e.m_CurrentSpawmType == SpawmType.Brick && e.m_SpawmName == brick.Name);

        search.text = "qqq";
        Assert.DoesNotContain(_world.Menu._ListElementOnScene, e => e.gameObject.activeSelf);
        Assert.True(_world.Menu._EmptyTxt.gameObject.activeSelf);
        Assert.Equal("Nothing matches \"qqq\"", _world.Menu._EmptyTxt.text);

        // Emptying the field brings back the tab that was open before the search, here the enemies
        // tab, with all its entries.
        search.text = string.Empty;
        Assert.False(_world.Menu._EmptyTxt.gameObject.activeSelf);
        Assert.Equal("Enemy", _world.Menu._title!.text);
        Assert.Equal(_world.Menu._BulletData.MonsterDataList.Count, _world.Menu._ListElementOnScene.Count(e => e.gameObject.activeSelf));
    }

    /// <summary>
    /// One ad and three ads cover singular and plural. Free and DailyOrSpin show no price, and the
    /// owned mark is added after the condition.
    /// </summary>
    [Theory]
    [InlineData(UnlockType.Free, 0f, false, "Zombie\nFree")]
    [InlineData(UnlockType.Money, 100f, false, "Zombie\n100 cash")]
    [InlineData(UnlockType.Money, 100f, true, "Zombie\n100 cash (owned)")]
    [InlineData(UnlockType.Ads, 1f, false, "Zombie\nWatch 1 ad")]
    [InlineData(UnlockType.Ads, 3f, false, "Zombie\nWatch 3 ads")]
    [InlineData(UnlockType.Kill, 50f, false, "Zombie\nKill 50 enemies")]
    [InlineData(UnlockType.DailyOrSpin, 0f, false, "Zombie\nDaily gift or spin")]
    public void The_tooltip_names_the_price_and_what_unlocks_the_entry(UnlockType unlock, float price, bool owned, string expected)
        => Assert.Equal(expected, UI_BulletMenu.TooltipText("Zombie", unlock, price, owned));
}
