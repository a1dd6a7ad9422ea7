/*
 * Tests the map panel: which cards are locked, how cash and rewarded ads open them, what is saved,
 * and which card is highlighted. Open builds the panel, fills its cards from the catalogue and
 * shows it; the world must have been started first. Restart moves to a new world on the same saved
 * preferences, after which cards have to be fetched through Open again. Taps are followed through
 * the OnChooseMap event, which ChoiceListener collects.
 */
using Spawnfield.Game.Content.Home;
using Spawnfield.Game.Content.Models;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Game.Tests.Panels;

public sealed class MapPanelTests : IDisposable
{
    /// <summary>
    /// These four are positions in the catalogue's map list, so reordering that list makes the
    /// tests pick the wrong cards.
    /// </summary>
    private const int FreeMap = 0;
    private const int OneAdMap = 1;
    private const int CashMap = 2;
    private const int TwoAdMap = 3;

    private PanelsWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Builds and shows the panel and fills its cards in catalogue order, as the home screen does on its first frame.</summary>
    private MapPanelParts Open()
    {
        MapPanelParts parts = MapPanelBuilder.Parts(MapPanelBuilder.Build(_world.Canvas));
        List<PlayerCharacterData.MAPDATA> maps = PanelsWorld.Catalogues.Characters.MapList;
        // The loop runs over the cards, so the catalogue must hold at least as many maps.
        for (int i = 0; i < parts.Cards.Length; i++)
        {
            parts.Cards[i].SetPanel(i, LookSprites.Background(maps[i].MainSprite), maps[i].name, maps[i].Price, maps[i].UnlockType);
            parts.Cards[i].SetLoadName(maps[i].LoadName);
        }
        // The panel is built hidden and shown only once its cards are filled; the step then gives
        // it its first visible frame.
        parts.Panel.SetActive(true);
        _world.Host.Step();
        return parts;
    }

    /// <summary>The app started again on the same saved data.</summary>
    private void Restart()
    {
        // The store is taken from the old world before disposal and is all that the new one
        // receives.
        MemoryPreferenceStore prefs = _world.Prefs;
        _world.Dispose();
        _world = new PanelsWorld(prefs);
        // The new world is started here, so a test goes straight on to Open after a restart.
        _world.Started();
    }

    /// <summary>
    /// A missing object counts as hidden. Only the object's own switch is read, so a hidden parent
    /// makes no difference.
    /// </summary>
    private static bool Shown(GameObject? go) => go is not null && go.activeSelf;

    [Fact]
    public void The_panel_has_one_card_per_catalogue_map_and_starts_hidden_on_the_first_map_highlighted()
    {
        _world.Started();
        MapPanelParts parts = Open();

        Assert.Equal(PanelsWorld.Catalogues.Characters.MapList.Count, parts.Cards.Length);
        Assert.Equal("SandBox2", parts.Cards[CashMap].GetLoadName());
        Assert.Equal([true, false, false, false, false], parts.Cards.Select(c => Shown(c.Selected)));
        // Open shows the panel it returns, so a second one is built without being shown to check
        // the hidden starting state.
        Assert.False(MapPanelBuilder.Parts(MapPanelBuilder.Build(_world.Canvas)).Panel.activeSelf);
    }

    [Fact]
    public void A_free_map_is_unlocked_and_stored_on_the_first_filling()
    {
        _world.Started();
        E_MapElement free = Open().Cards[FreeMap];

        // Nothing was clicked: filling the card is enough to unlock a free map and to save it
        // under both keys below.
        Assert.True(free.IsUnlock);
        Assert.Equal(1, PlayerPrefs.GetInt("0unlock"));
        Assert.True(PrefBool.Get("0Map"));
        Assert.False(Shown(free._Lock));
        Assert.False(Shown(free._CashBuyObj));
        Assert.False(Shown(free._AdBuyObj));
    }

    [Fact]
    public void A_map_bought_for_1000_of_1500_cash_leaves_500_and_stays_unlocked_after_a_restart()
    {
        _world.Started();
        // 1500 covers the price of 1000 and leaves 500, which tells a deduction apart from the
        // balance being emptied.
        _world.Data.SetPlayerMoney(1500);
        E_MapElement card = Open().Cards[CashMap];
        Assert.True(Shown(card._CashBuyObj));
        Assert.Equal("1000", card._priceText!.text);

        card._Buybtn!.InvokeOnClick();

        Assert.Equal(500, _world.Data.GetPlayerMoney());
        Assert.True(card.IsUnlock);
        Assert.False(Shown(card._Lock));
        Assert.False(Shown(card._CashBuyObj));
        Assert.True(PrefBool.Get("Desert CanyonMap"));

        Restart();
        // The earlier card belonged to the disposed world, so the saved purchase has to be read
        // through a newly filled one.
        E_MapElement again = Open().Cards[CashMap];
        Assert.True(again.IsUnlock);
        Assert.False(Shown(again._Lock));
        Assert.False(Shown(again._CashBuyObj));
    }

    [Fact]
    public void Too_little_cash_buys_nothing()
    {
        _world.Started();
        // One short of the price of 1000, the closest balance that must still be refused.
        _world.Data.SetPlayerMoney(999);
        E_MapElement card = Open().Cards[CashMap];

        card._Buybtn!.InvokeOnClick();

        Assert.Equal(999, _world.Data.GetPlayerMoney());
        Assert.False(card.IsUnlock);
        Assert.True(Shown(card._Lock));
    }

    [Fact]
    public void A_map_of_two_ads_unlocks_on_the_second_granted_ad_and_keeps_its_count_across_a_restart()
    {
        _world.Started();
        E_MapElement card = Open().Cards[TwoAdMap];
        Assert.True(Shown(card._AdBuyObj));

        _world.WatchRewarded(card._BuyAdbtn!.InvokeOnClick);
        // The first of two ads only raises the count; the lock stays until the second is granted.
        Assert.Equal(1, card.CurentAdSeen);
        Assert.False(card.IsUnlock);

        Restart();
        card = Open().Cards[TwoAdMap];
        // The count comes back from the saved preferences, so the player owes one more ad and not
        // two.
        Assert.Equal(1, card.CurentAdSeen);
        Assert.True(Shown(card._AdBuyObj));
        Assert.True(Shown(card._Lock));

        _world.WatchRewarded(card._BuyAdbtn!.InvokeOnClick);
        Assert.True(card.IsUnlock);
        Assert.Equal(1, PlayerPrefs.GetInt("3unlock"));
        Assert.Equal(2, PlayerPrefs.GetInt("3MapAdWatch"));
        Assert.False(Shown(card._AdBuyObj));
        Assert.False(Shown(card._Lock));
        // The network also records calls of other kinds, so the last one that shows an ad is
        // picked out.
        Assert.Equal("Show:Rewarded:rewarded:Buymap", _world.Network.Calls.Last(c => c.StartsWith("Show:", StringComparison.Ordinal)));
    }

    [Fact]
    public void No_ready_ad_unlocks_nothing()
    {
        _world.Started();
        E_MapElement card = Open().Cards[OneAdMap];

        card._BuyAdbtn!.InvokeOnClick();
        // No ad was ready at the click, so a reward delivered afterwards has nothing to pay for
        // and must not raise the count.
        _world.Network.DeliverReward();

        Assert.Equal(0, card.CurentAdSeen);
        Assert.False(card.IsUnlock);
    }

    [Fact]
    public void Tapping_a_locked_map_clears_every_highlight_and_tapping_an_unlocked_one_moves_it_there()
    {
        _world.Started();
        _world.Data.SetPlayerMoney(5000);
        MapPanelParts parts = Open();
        var chosen = new List<int>();
        var listener = new ChoiceListener(chosen);
        // Listening begins after Open, so events raised while the cards are filled do not enter
        // the list.
        HGEventManager.AddListener(listener);

        parts.Cards[TwoAdMap]._MainBtn!.InvokeOnClick();
        // The locked card does not gain the highlight, yet the first map loses it, so no card is
        // marked.
        Assert.All(parts.Cards, c => Assert.False(Shown(c.Selected)));

        // Buying comes first so that the tap lands on an unlocked card. The purchase itself raises
        // no choice, which is why the list below has two entries and not three.
        parts.Cards[CashMap]._Buybtn!.InvokeOnClick();
        parts.Cards[CashMap]._MainBtn!.InvokeOnClick();
        Assert.Equal([false, false, true, false, false], parts.Cards.Select(c => Shown(c.Selected)));
        // The tap on the locked map is announced as well, so a listener cannot take the event to
        // mean that the map is open.
        Assert.Equal([TwoAdMap, CashMap], chosen);
    }

    [Fact]
    public void A_card_shown_again_answers_a_tap_once()
    {
        _world.Started();
        MapPanelParts parts = Open();
        var chosen = new List<int>();
        HGEventManager.AddListener(new ChoiceListener(chosen));

        // Hiding and showing runs the card's enabling again. A click handler added each time
        // without being removed would record the tap twice.
        parts.Panel.SetActive(false);
        parts.Panel.SetActive(true);
        parts.Cards[FreeMap]._MainBtn!.InvokeOnClick();

        Assert.Equal([FreeMap], chosen);
    }

    private sealed class ChoiceListener(List<int> chosen) : HGEventListener<InGameEvent>
    {
        public void OnHGEvent(InGameEvent eventType)
        {
            // Choices are kept in order with repeats, which lets a test notice a tap that was
            // answered twice.
            if (eventType.EventType == InGameEventType.OnChooseMap)
                chosen.Add(eventType.E_int);
        }
    }
}
