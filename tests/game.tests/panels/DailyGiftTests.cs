/*
 * Tests the daily gift panel over simulated days: which card glows, what a claim grants and what
 * survives a restart. Open builds the panel in the current PanelsWorld and starts it. Reopen
 * replaces that world with one on the same saved preferences and a later date, so tests must use
 * the manager it returns and drop the old one. Granted gifts are read from the world's
 * SpinFinishes.
 */
using Spawnfield.Game.Content.Home;
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Events;
using Spawnfield.Game.UI.Rewards;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Game.Tests.Panels;

public sealed class DailyGiftTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Reopen swaps it; Dispose then releases whichever world is current.
    /// </summary>
    private PanelsWorld _world = new();

    public void Dispose() => _world.Dispose();

    private Dailygift_manager Open()
    {
        // The panel is built before Started, so that it is present when the world starts its
        // objects.
        Dailygift_manager gifts = DailyGiftBuilder.Build(_world.Canvas).Get<Dailygift_manager>();
        _world.Started();
        return gifts;
    }

    /// <summary>The app started again on the same saved data, <paramref name="days"/> days after the first launch.</summary>
    private Dailygift_manager Reopen(int days)
    {
        // The store is taken before the old world is disposed and is the only thing handed on to
        // the new one.
        MemoryPreferenceStore prefs = _world.Prefs;
        _world.Dispose();
        // Days count from the fixed first launch and not from the previous reopening.
        _world = new PanelsWorld(prefs, PanelsWorld.FirstLaunch.AddDays(days));
        return Open();
    }

    private static bool[] Glowing(Dailygift_manager gifts) => gifts._ListDaily.Select(c => c._TodayGlow!.activeSelf).ToArray();

    [Fact]
    public void The_panel_opens_on_its_event_with_one_card_per_catalogue_day()
    {
        Dailygift_manager gifts = Open();
        Assert.False(gifts.MainPanel!.activeSelf);

        InGameEvent.TriggerEvent(InGameEventType.OpenDailyGift);

        Assert.True(gifts.MainPanel.activeSelf);
        Assert.Equal(PanelsWorld.Catalogues.DailyGifts.ListReward.Count, gifts._ListDaily.Count);
        // Labels count from 1 while Day counts from 0, so Day 0 belongs to the card "Day 1".
        Assert.Equal(["Day 1", "Day 2"], gifts._ListDaily.Take(2).Select(c => c._Daytxt!.text));
    }

    [Fact]
    public void On_the_first_day_day_1_glows_and_is_claimed_once()
    {
        Dailygift_manager gifts = Open();
        Assert.Equal(0, gifts.Day);
        Assert.Equal([true, false, false, false, false, false, false, false], Glowing(gifts));

        gifts._ClaimBtn!.InvokeOnClick();
        // The second click must find the card claimed; a second grant would break the
        // Assert.Single below.
        gifts._ClaimBtn.InvokeOnClick();

        InGameEvent claimed = Assert.Single(_world.SpinFinishes);
        // A gift is reported by the same event as a finished wheel spin.
        Assert.Equal((RewardType.Cash, 100), (claimed.E_RewardType, claimed.E_int));
        Assert.Equal(1, PlayerPrefs.GetInt("Day1"));
        E_DailyGift day1 = gifts._ListDaily[0];
        Assert.True(day1.IsClaimed);
        Assert.True(day1._TickImg!.activeSelf);
        Assert.True(day1._Claimed!.activeSelf);
        Assert.False(day1._TodayGlow!.activeSelf);
    }

    [Fact]
    public void Restarted_the_same_day_the_claimed_card_keeps_its_tick_and_grants_nothing_more()
    {
        Open()._ClaimBtn!.InvokeOnClick();

        Dailygift_manager gifts = Reopen(days: 0);
        Assert.True(gifts._ListDaily[0]._TickImg!.activeSelf);
        // Day 1 is claimed and no other day has come, so no card glows at all.
        Assert.DoesNotContain(true, Glowing(gifts));

        gifts._ClaimBtn!.InvokeOnClick();
        // The new world records from empty, so the grant made before the restart is not counted
        // here.
        Assert.Empty(_world.SpinFinishes);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void The_glow_follows_the_day_index_counted_in_calendar_days_from_the_first_launch(int daysLater, int dayIndex)
    {
        // This first opening fixes the launch date and claims day 1, which gives the reopened
        // panel a tick to restore.
        Open()._ClaimBtn!.InvokeOnClick();

        Dailygift_manager gifts = Reopen(daysLater);

        Assert.Equal(dayIndex, gifts.Day);
        Assert.True(gifts._ListDaily[0]._TickImg!.activeSelf);
        bool[] expected = new bool[gifts._ListDaily.Count];
        // Index 0 is left dark because its card is already claimed; for two days later the
        // expected glow is at index 2, the card "Day 3".
        if (dayIndex > 0)
            expected[dayIndex] = true;
        Assert.Equal(expected, Glowing(gifts));
    }

    [Fact]
    public void Cash_cards_show_their_amount_and_other_cards_none()
    {
        Dailygift_manager gifts = Open();
        List<Game.Progress.DailyGiftSO.Day> days = PanelsWorld.Catalogues.DailyGifts.ListReward;

        for (int i = 0; i < days.Count; i++)
        {
            // The invariant culture keeps the expected text independent of the machine's settings.
            string expected = days[i]._RewardType == RewardType.Cash ? days[i].price.ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty;
            Assert.Equal(expected, gifts._ListDaily[i]._Valuetxt!.text);
        }
        // Makes sure the loop met at least one card without an amount, a character, and did not
        // pass on cash cards alone.
        Assert.Contains(gifts._ListDaily, c => c._RewardType == RewardType.Character && c._Valuetxt!.text.Length == 0);
    }

    [Fact]
    public void A_day_past_the_last_card_claims_nothing()
    {
        Open();
        // Index 30 lies beyond the eight cards, so the click must do nothing instead of reading
        // past the list.
        Dailygift_manager gifts = Reopen(days: 30);
        gifts._ClaimBtn!.InvokeOnClick();
        Assert.Empty(_world.SpinFinishes);
    }
}
