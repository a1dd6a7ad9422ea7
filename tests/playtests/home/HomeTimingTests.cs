/*
 * Plays the home screen through headless sessions and checks that timing loses or doubles nothing.
 * Home brings a session to the loaded screen, SpinAndClose starts a wheel spin and hides its
 * popup, and Holdings is then compared with what Paid predicts for the prize already drawn. Time
 * is simulated: it moves only when a session steps, so a click costs two frames and waits are
 * exact. Tests that open a second session on the same folder check what was saved, and the first
 * session must be disposed before that.
 */
using Spawnfield.Game.Events;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.UI.Rewards;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Timing;
using Spawnfield.Platform.UI;

namespace Spawnfield.PlayTests.Home;

/// <summary>The home screen against awkward timing: a long frame, two rewards close together, leaving mid-spin, the calendar.</summary>
public sealed class HomeTimingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so a test starts with an empty save folder, while
    /// the sessions inside one test share it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-play-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static HomeUI_Manager Home(HomeSession s)
    {
        // The home scene can be present while start-up scenes are still loaded, so all three
        // conditions have to hold before anything is clicked.
        s.StepUntil(() => s.HomeLoaded && s.StartUpScenesGone && HomeSession.Find<HomeUI_Manager>() is not null);
        s.Host.Step();
        return HomeSession.Find<HomeUI_Manager>()!;
    }

    /// <summary>
    /// The tuple compares by value, so one Assert.Equal also catches a reward that went to the
    /// wrong holding.
    /// </summary>
    private static (int money, int spins, bool cameraman) Holdings(HomeSession s)
        => (s.Data.GetPlayerMoney(), s.Data.GetSpinCount(), s.Data.CharacterBought("Cameraman"));

    /// <summary>
    /// Predicts holdings from a prize without charging for the spin, so callers first take one off
    /// spins. For example, (50, 2, false) before a spin is passed as (50, 1, false), and a Cash
    /// prize of 100 gives (150, 1, false). A free spin adds one whatever the prize's Amount.
    /// </summary>
    private static (int money, int spins, bool cameraman) Paid((int money, int spins, bool cameraman) before, WheelPiece prize) => prize.RewardType switch
    {
        RewardType.Cash => (before.money + prize.Amount, before.spins, before.cameraman),
        RewardType.FreeSpin => (before.money, before.spins + 1, before.cameraman),
        RewardType.Character => (before.money, before.spins, true),
        _ => before,
    };

    /// <summary>Opens the wheel, spins for free and closes the popup while the wheel turns on; gives the time the wheel stops.</summary>
    private static (LuckyWheel wheel, double stops) SpinAndClose(HomeSession s, HomeUI_Manager home)
    {
        s.Click(home.SpinBtn!);
        LuckyWheel wheel = HomeSession.Find<LuckyWheel>()!;
        s.Click(wheel.NormalSpin!);
        // Taken right after the click, whose second frame releases the button, so the spin's
        // length counts from the frame that started it.
        double stops = s.Now + Game.Content.Home.LuckyWheelBuilder.SpinSeconds;
        // The prize is drawn when the spin starts, not when the wheel stops, which lets the tests
        // work out the payout in advance.
        Assert.NotNull(wheel.prizePiece);
        s.Click(wheel.transform.FindDeep("Close")!.GetComponent<RectTransform>()!);
        // With the wheel's object inactive, whatever is paid later has to come without the popup
        // on screen.
        Assert.False(wheel.gameObject.activeInHierarchy);
        return (wheel, stops);
    }

    [Fact]
    public void One_long_frame_past_the_border_sends_the_home_camera_back_inward_instead_of_jittering()
    {
        using var s = new HomeSession(_dir);
        Home(s);
        HomeCameraMovement pan = HomeSession.Find<HomeCameraMovement>()!;
        Transform cam = pan.transform;
        // Waits until the camera is moving outward and within 0.01 of the border, so that the
        // single long frame surely carries it across.
        s.StepUntil(() => pan._moveSpeed > 0f && cam.position.X > pan.maxBorder - 0.01f);
        float frame = s.Host.FrameTime;
        s.Host.FrameTime = 0.33f;
        s.Host.Step();
        // Normal frames must be back before the return is watched, as only the one step is meant
        // to be long.
        s.Host.FrameTime = frame;
        Assert.True(cam.position.X > pan.maxBorder, "the long frame did not carry the camera past its border");

        float last = cam.position.X;
        // X has to fall in every one of the 30 frames. A camera that flipped direction each frame
        // while outside would raise X in one of them and fail.
        for (int i = 0; i < 30; i++)
        {
            s.Host.Step();
            Assert.True(cam.position.X < last, $"frame {i}: the camera moved from {last} to {cam.position.X}, not back inward");
            last = cam.position.X;
        }
        s.Host.StepSeconds(2f);
        Assert.InRange(cam.position.X, pan.minBorder, pan.maxBorder);
    }

    [Fact]
    public void A_daily_gift_claimed_just_after_a_wheel_prize_is_paid_as_well()
    {
        using var s = new HomeSession(_dir);
        HomeUI_Manager home = Home(s);
        (int money, int spins, bool cameraman) before = Holdings(s);
        (LuckyWheel wheel, double stops) = SpinAndClose(s, home);
        // Read now because the expected payout is built from it once the wheel has stopped.
        WheelPiece prize = wheel.prizePiece!;
        Dailygift_manager gift = HomeSession.Find<Dailygift_manager>()!;
        s.Click(home.DailyGiftBtn!);
        Assert.True(gift.MainPanel!.activeInHierarchy);

        s.StepUntil(() => s.Now >= stops);
        (int money, int spins, bool cameraman) afterWheel = Paid((before.money, before.spins - 1, before.cameraman), prize);
        // Checked before the gift is claimed, so a missing wheel prize cannot be mistaken for a
        // missing gift.
        Assert.Equal(afterWheel, Holdings(s));
        // The prize is told first; a quick player closes the notice and claims the gift a frame later, well
        // inside the home screen's half-second guard.
        NoticePopup notice = HomeSession.Find<NoticePopup>()!;
        Assert.True(notice.isOpen);
        s.Click(notice._OkBtn!.GetComponent<RectTransform>()!);
        s.Click(gift._ClaimBtn!);
        Assert.True(gift._ListDaily[0].IsClaimed);
        Assert.True(home.Claimed);
        Assert.Equal(afterWheel with { money = afterWheel.money + 100 }, Holdings(s));
        // The same notice object now carries the gift's text, so the second reward is announced as
        // well as paid.
        Assert.Equal("You got 100 cash", notice._Message!.text);
    }

    [Fact]
    public void Leaving_the_home_screen_while_the_wheel_turns_still_pays_the_prize_once()
    {
        (int money, int spins, bool cameraman) expected;
        using (var s = new HomeSession(_dir))
        {
            HomeUI_Manager home = Home(s);
            (int money, int spins, bool cameraman) before = Holdings(s);
            WheelPiece prize = SpinAndClose(s, home).wheel.prizePiece!;
            expected = Paid((before.money, before.spins - 1, before.cameraman), prize);
            s.Click("ButtonSelectCharacter");
            s.Click(home._ButtonPlay!);
            // The limit is one second short of the spin, so the scene has to be gone before the
            // wheel could stop by itself, and the payment checked next comes from leaving.
            s.StepUntil(() => !s.HomeLoaded, Game.Content.Home.LuckyWheelBuilder.SpinSeconds - 1f);
            Assert.Equal(expected, Holdings(s));
            // The wheel's own stop would have come now: it adds nothing.
            s.Host.StepSeconds(Game.Content.Home.LuckyWheelBuilder.SpinSeconds + 1f);
            Assert.Equal(expected, Holdings(s));
        }

        // A fresh session on the same folder shows that the prize was saved and is not paid again
        // at the next launch.
        using var again = new HomeSession(_dir);
        Home(again);
        Assert.Equal(expected, Holdings(again));
    }

    [Fact]
    public void A_player_who_first_played_in_the_afternoon_gets_the_day_2_gift_the_next_morning()
    {
        // From 15:00 to 09:00 the next day is only 18 hours, so the second gift depends on the
        // calendar day and not on a full 24 hours passing.
        var clock = new ManualWallClock(new DateTime(2026, 3, 10, 15, 0, 0, DateTimeKind.Local));
        using (var s = new HomeSession(_dir, clock))
        {
            HomeUI_Manager home = Home(s);
            s.Click(home.DailyGiftBtn!);
            s.Click(HomeSession.Find<Dailygift_manager>()!._ClaimBtn!);
        }

        clock.Now = new DateTime(2026, 3, 11, 9, 0, 0, DateTimeKind.Local);
        using var next = new HomeSession(_dir, clock);
        HomeUI_Manager h = Home(next);
        Dailygift_manager gift = HomeSession.Find<Dailygift_manager>()!;
        // Day counts from zero, so 1 is the second day and matches index 1 of the gift list.
        Assert.Equal(1, gift.Day);
        Assert.True(gift._ListDaily[0]._TickImg!.activeSelf);
        Assert.True(gift._ListDaily[1]._TodayGlow!.activeSelf);
        // Read before the claim, since the second day's gift is one spin on top of whatever the
        // player holds.
        int spins = next.Data.GetSpinCount();
        next.Click(h.DailyGiftBtn!);
        next.Click(gift._ClaimBtn!);
        Assert.True(gift._ListDaily[1].IsClaimed);
        Assert.Equal(spins + 1, next.Data.GetSpinCount());
    }
}
