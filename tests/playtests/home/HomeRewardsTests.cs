/*
 * Exercises the home screen's rewards against a simulated ad network and, for the daily gift, a
 * clock moved by hand. The tests reach the home screen through a shared helper, act by clicking,
 * and compare the player data before and after. Most of the state must outlive a restart, which is
 * played by closing a session and opening the next on the same folder. Ad results arrive only when
 * a test delivers them, so the order of the network calls is part of each scenario.
 */
using Spawnfield.Game.Events;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Game.UI.Rewards;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.Timing;

namespace Spawnfield.PlayTests.Home;

/// <summary>The home screen's ad-unlocked map, lucky wheel, daily gift and rate-us popup, over restarts on one data folder.</summary>
public sealed class HomeRewardsTests : IDisposable
{
    /// <summary>
    /// Index of the ad-unlocked map among the home screen's map cards; the scene it opens carries
    /// the same number.
    /// </summary>
    private const int NeonCity = 3;
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-play-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Waits for the start-up scenes to go as well as for home to load, because home is loaded
    /// while they are still there. One more frame runs before the manager is handed out.
    /// </summary>
    private static HomeUI_Manager Home(HomeSession s)
    {
        s.StepUntil(() => s.HomeLoaded && s.StartUpScenesGone && HomeSession.Find<HomeUI_Manager>() is not null);
        s.Host.Step();
        return HomeSession.Find<HomeUI_Manager>()!;
    }

    /// <summary>Taps the map's ad offer and plays the ad through; the reward is delivered only when asked.</summary>
    private static void WatchAd(HomeSession s, E_MapElement map, bool toTheEnd)
    {
        // Initialization is completed once per session; a second ad in the same session finds it
        // done.
        if (!s.Network.IsInitialized)
            s.Network.CompleteInitialization();
        // Taken before the tap, so the check below proves that this tap showed exactly one ad,
        // whatever was shown earlier.
        int shows = s.Network.ShowCount(AdFormat.Rewarded);
        s.Network.SetReady(AdFormat.Rewarded, true);
        s.Click(map._BuyAdbtn!);
        Assert.Equal(shows + 1, s.Network.ShowCount(AdFormat.Rewarded));
        s.Network.DeliverDisplayed(AdFormat.Rewarded);
        // The events come in the order displayed, reward, hidden. Leaving out the reward plays an
        // ad that was closed early.
        if (toTheEnd)
            s.Network.DeliverReward();
        s.Network.DeliverHidden(AdFormat.Rewarded);
        s.Host.Step();
    }

    [Fact]
    public void An_ads_map_unlocks_after_two_rewarded_ads_counted_across_a_restart_and_then_plays()
    {
        using (var s = new HomeSession(_dir))
        {
            Home(s);
            s.Click("ButtonSelectCharacter");
            E_MapElement neon = HomeSession.Find<HomeUI_Manager>()!.mapElements[NeonCity];
            Assert.Equal("Neon City", neon.Name);
            Assert.True(neon._AdBuyObj!.activeInHierarchy);

            // An ad closed before its end gives nothing.
            WatchAd(s, neon, toTheEnd: false);
            Assert.Equal(0, neon.CurentAdSeen);
            WatchAd(s, neon, toTheEnd: true);
            Assert.Equal(1, neon.CurentAdSeen);
            Assert.False(neon.IsUnlock);
            Assert.True(neon._Lock!.activeSelf);
        }

        // The map needs two rewards, and the first was earned in the previous session. The count
        // must therefore be read back as 1 for the single ad below to unlock it.
        using (var s = new HomeSession(_dir))
        {
            HomeUI_Manager home = Home(s);
            s.Click("ButtonSelectCharacter");
            E_MapElement neon = home.mapElements[NeonCity];
            Assert.Equal(1, neon.CurentAdSeen);
            Assert.True(neon._Lock!.activeSelf);

            WatchAd(s, neon, toTheEnd: true);
            Assert.True(neon.IsUnlock);
            Assert.False(neon._Lock.activeSelf);
            Assert.False(neon._AdBuyObj!.activeSelf);

            // Once unlocked, the card can be chosen by its main button, and play then opens that
            // map's scene.
            s.Click(neon._MainBtn!);
            Assert.Equal(NeonCity, home.IndexMainMap);
            Assert.True(neon.Selected!.activeSelf);
            s.Click(home._ButtonPlay!);
            Assert.True(s.Host.StepUntil(() => s.Scenes.GetActiveScene().name == "Scenes/Game_SandBox3", 600));
        }

        using var again = new HomeSession(_dir);
        E_MapElement card = Home(again).mapElements[NeonCity];
        Assert.True(card.IsUnlock);
        Assert.False(card._Lock!.activeSelf);
        Assert.False(card._AdBuyObj!.activeSelf);
    }

    /// <summary>What the store holds that a wheel prize can change.</summary>
    private static (int money, int spins, bool cameraman) Holdings(HomeSession s)
        => (s.Data.GetPlayerMoney(), s.Data.GetSpinCount(), s.Data.CharacterBought("Cameraman"));

    /// <summary>
    /// Works out the holdings a prize should leave, without touching the game. For example, (0, 0,
    /// false) with a free spin becomes (0, 1, false). A character prize sets the flag whether or
    /// not it was already set, and other reward types change nothing.
    /// </summary>
    private static (int money, int spins, bool cameraman) After((int money, int spins, bool cameraman) before, WheelPiece prize) => prize.RewardType switch
    {
        RewardType.Cash => (before.money + prize.Amount, before.spins, before.cameraman),
        RewardType.FreeSpin => (before.money, before.spins + 1, before.cameraman),
        RewardType.Character => (before.money, before.spins, true),
        _ => before,
    };

    /// <summary>Spins with the button shown, waits for the wheel to stop and checks the prize was credited once and stands under the pointer.</summary>
    private static (int money, int spins, bool cameraman) SpinOnce(HomeSession s, LuckyWheel wheel, (int money, int spins, bool cameraman) before, bool free)
    {
        // The free button starts the spin by itself, while the ad button needs the reward
        // delivered first.
        s.Click(free ? wheel.NormalSpin! : wheel.AdSpin!);
        if (!free)
            s.Network.DeliverReward();
        // The prize is already decided when the wheel starts turning, so it can be read here and
        // compared with where the wheel stops.
        WheelPiece prize = wheel.prizePiece!;
        int index = Array.IndexOf(wheel.wheelPieces, prize);
        // A spin uses the free one at once; the prize comes only when the wheel stops.
        (int money, int spins, bool cameraman) turning = (before.money, before.spins - (free ? 1 : 0), before.cameraman);
        s.Host.StepSeconds(2f);
        Assert.Equal(turning, Holdings(s));
        // Together with the 2 s above this passes the full spin time by 0.2 s. The check in
        // between relies on a spin lasting longer than 2 s.
        s.Host.StepSeconds(LuckyWheelBuilderSeconds - 2f + 0.2f);
        (int money, int spins, bool cameraman) expected = After(turning, prize);
        Assert.Equal(expected, Holdings(s));
        // The remainder keeps the sign of the angle in C#, so a full turn is added and reduced
        // again to land in 0 to 360: -30 becomes 330.
        float z = ((wheel.wheelCircle!.localEulerAngles.Z % 360f) + 360f) % 360f;
        float want = wheel.pieceAngle * index % 360f;
        // Takes the shorter way round the circle. A wheel at 359.8 with the piece at 0 is 0.2
        // degrees off, not 359.8, and passes.
        Assert.True(MathF.Min(MathF.Abs(z - want), 360f - MathF.Abs(z - want)) < 0.5f, $"wheel at {z}, prize piece {index} at {want}");
        // Nothing more arrives later.
        s.Host.StepSeconds(1f);
        Assert.Equal(expected, Holdings(s));
        return expected;
    }

    /// <summary>
    /// Taken from the builder's own constant, so the waits follow if the spin is made longer or
    /// shorter.
    /// </summary>
    private const float LuckyWheelBuilderSeconds = Game.Content.Home.LuckyWheelBuilder.SpinSeconds;

    [Fact]
    public void A_wheel_spin_credits_its_prize_once_and_the_used_free_spin_stays_used_after_a_restart()
    {
        (int money, int spins, bool cameraman) held;
        using (var s = new HomeSession(_dir))
        {
            HomeUI_Manager home = Home(s);
            // A new player starts with one free spin, which the first spin uses up.
            Assert.Equal(1, s.Data.GetSpinCount());
            s.Click(home.SpinBtn!);
            LuckyWheel wheel = HomeSession.Find<LuckyWheel>()!;
            Assert.True(wheel.gameObject.activeInHierarchy);
            Assert.True(wheel.NormalSpin!.gameObject.activeSelf);
            // Kept outside the block so the next session's stored holdings can be compared with
            // it.
            held = SpinOnce(s, wheel, Holdings(s), free: true);
        }

        using var again = new HomeSession(_dir);
        HomeUI_Manager h = Home(again);
        Assert.Equal(held, Holdings(again));
        again.Click(h.SpinBtn!);
        LuckyWheel w = HomeSession.Find<LuckyWheel>()!;
        // The first prize decides which button appears. One spin minus the one used leaves 0 and
        // shows the ad button, unless the prize was itself a free spin, which leaves 1 and shows
        // the free one.
        bool free = held.spins > 0;
        Assert.Equal(free, w.NormalSpin!.gameObject.activeSelf);
        Assert.Equal(!free, w.AdSpin!.gameObject.activeSelf);
        // The ad is made ready in either case, since the first prize, and so the button, is not
        // known in advance.
        again.Network.CompleteInitialization();
        again.Network.SetReady(AdFormat.Rewarded, true);
        SpinOnce(again, w, held, free);
    }

    [Fact]
    public void The_day_1_gift_is_claimed_once_not_again_the_same_day_after_a_restart_and_day_2_opens_the_next_day()
    {
        // The sessions share this clock, and the test moves it between them. It starts at 9:30 in
        // the morning, local time.
        var clock = new ManualWallClock(new DateTime(2026, 3, 10, 9, 30, 0, DateTimeKind.Local));
        int cash;
        using (var s = new HomeSession(_dir, clock))
        {
            HomeUI_Manager home = Home(s);
            Dailygift_manager gift = HomeSession.Find<Dailygift_manager>()!;
            Assert.False(gift.MainPanel!.activeInHierarchy);
            s.Click(home.DailyGiftBtn!);
            Assert.True(gift.MainPanel.activeInHierarchy);
            // Days count from zero and index the list of gift cards.
            Assert.Equal(0, gift.Day);
            E_DailyGift day1 = gift._ListDaily[0];
            Assert.True(day1._TodayGlow!.activeSelf);
            Assert.False(gift._ListDaily[1]._TodayGlow!.activeSelf);

            cash = s.Data.GetPlayerMoney();
            s.Click(gift._ClaimBtn!);
            Assert.Equal(cash + 100, s.Data.GetPlayerMoney());
            Assert.True(day1._TickImg!.activeSelf);
            Assert.False(day1._TodayGlow.activeSelf);
            s.Host.StepSeconds(1f);
            // A second tap on the same day must pay nothing.
            s.Click(gift._ClaimBtn!);
            Assert.Equal(cash + 100, s.Data.GetPlayerMoney());
            cash += 100;
        }

        // Now 21:30 on the same day, so a restart alone must not make the gift available again.
        clock.Advance(TimeSpan.FromHours(12));
        using (var s = new HomeSession(_dir, clock))
        {
            HomeUI_Manager home = Home(s);
            Dailygift_manager gift = HomeSession.Find<Dailygift_manager>()!;
            s.Click(home.DailyGiftBtn!);
            E_DailyGift day1 = gift._ListDaily[0];
            Assert.True(day1.IsClaimed);
            Assert.True(day1._TickImg!.activeSelf);
            Assert.False(day1._TodayGlow!.activeSelf);
            s.Click(gift._ClaimBtn!);
            Assert.Equal(cash, s.Data.GetPlayerMoney());
        }

        // Days are calendar days: just after midnight the second card is today's, a free spin.
        clock.Advance(TimeSpan.FromHours(3));
        // Now 00:30, only 15 hours after the claim, which shows that a full 24 hours is not
        // required.
        using var next = new HomeSession(_dir, clock);
        HomeUI_Manager h = Home(next);
        Dailygift_manager g = HomeSession.Find<Dailygift_manager>()!;
        Assert.Equal(1, g.Day);
        Assert.True(g._ListDaily[1]._TodayGlow!.activeSelf);
        int spins = next.Data.GetSpinCount();
        next.Click(h.DailyGiftBtn!);
        next.Click(g._ClaimBtn!);
        // The second gift adds a spin and leaves the cash as it was.
        Assert.Equal((cash, spins + 1), (next.Data.GetPlayerMoney(), next.Data.GetSpinCount()));
    }

    /// <summary>Plays the chosen map and comes back with the side panel's home button.</summary>
    private static void PlayAndComeHome(HomeSession s)
    {
        // Expects the home screen to be open and ready for taps.
        HomeUI_Manager home = HomeSession.Find<HomeUI_Manager>()!;
        s.Click("ButtonSelectCharacter");
        s.Click(home._ButtonPlay!);
        s.StepUntil(() => !s.HomeLoaded && HomeSession.Find<RightPanelController>() is not null);
        s.Host.StepSeconds(0.5f);
        s.Click(HomeSession.Find<RightPanelController>()!.homeButton!);
        // Waits for the side panel to go as well as for the scene to change, so the map's
        // interface is no longer present.
        s.StepUntil(() => s.Scenes.GetActiveScene().name == "Home" && HomeSession.Find<RightPanelController>() is null);
        // The transition's cover lifts before the home screen takes taps again.
        s.Host.StepSeconds(1f);
    }

    /// <summary>
    /// Gives false when the popup or its container is missing, so it can be asked before the popup
    /// exists.
    /// </summary>
    private static bool RateUsShown() => HomeSession.Find<RateUsPopup>()?.container?.activeInHierarchy ?? false;

    [Fact]
    public void The_rate_us_popup_opens_on_the_third_home_opening_of_a_run_and_never_after_a_restart()
    {
        using (var s = new HomeSession(_dir))
        {
            Home(s);
            Assert.False(RateUsShown());
            PlayAndComeHome(s);
            Assert.False(RateUsShown());
            PlayAndComeHome(s);
            Assert.True(RateUsShown());
            // The flag is already set while the popup is showing, before any of its buttons is
            // tapped.
            Assert.True(s.Data.Rated);
            s.Click(HomeSession.Find<RateUsPopup>()!.notNowBtn!);
            Assert.False(RateUsShown());
        }

        using var again = new HomeSession(_dir);
        Home(again);
        PlayAndComeHome(again);
        PlayAndComeHome(again);
        // The count starts over with each run: one opening at launch and two returns make 3 again.
        // The popup stays away even though the count was reached, in keeping with the flag stored
        // by the first session.
        Assert.Equal(3, again.Data.LoadHomeCount);
        Assert.False(RateUsShown());
    }
}
