/*
 * Launches the game through its start and loading scenes to the home screen, on a simulated clock
 * stepped frame by frame. One test times the loading bar and the app-open ad on a first and a
 * second launch; the other buys and upgrades a character, starts a map and reads the result back.
 * A restart is played by disposing one session and opening another on the same folder, so whatever
 * the second one knows comes from stored data.
 */
using Spawnfield.Game.Services;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.UI.Rewards;
using Spawnfield.Game.World;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.UI;

namespace Spawnfield.PlayTests.Home;

/// <summary>From the first scene to the home screen and around it, as a player starts the game twice.</summary>
public sealed class HomeFlowTests : IDisposable
{
    /// <summary>
    /// One step at 60 frames a second; the timing checks express their tolerances in it.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-play-").FullName;

    public void Dispose()
    {
        // The flag is set through a static call and does not belong to a session, so it is put
        // back here to keep it from reaching other tests.
        FirebaseRemoteData.SetUseOpenAds(false);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Runs the loading scene and gives the times, from its routine's start, at which the bar reached 0.7 and 1.</summary>
    private static (double at07, double at1) LoadingTimes(HomeSession s)
    {
        s.StepUntil(() => HomeSession.Find<Loading>() is not null);
        // The start scene, from its first frame, waits 1.5 s and brings in the loading scene beside itself
        // at the start of the next frame.
        Assert.InRange(s.Now, 1.5 + Frame, 1.5 + (3 * Frame));
        // The start scene is still loaded at this point, since the loading scene was added beside
        // it.
        Assert.NotNull(s.Scenes.GetSceneByBuildIndex(0));
        // The loading routine starts one frame after the scene's first frame.
        double start = s.Now + Frame;
        Loading loading = HomeSession.Find<Loading>()!;
        Image bar = loading.loadingBar!;
        Assert.False(loading.Icon!.activeSelf);
        // The small allowance absorbs float rounding in the fill amount. The icon, hidden at the
        // start, has to be showing by the time the bar reaches 0.7.
        s.StepUntil(() => bar.fillAmount >= 0.7f - 1e-4f);
        double at07 = s.Now - start;
        Assert.True(loading.Icon.activeSelf);
        s.StepUntil(() => bar.fillAmount >= 1f - 1e-4f);
        return (at07, s.Now - start);
    }

    [Fact]
    public void Each_launch_fills_the_bar_on_its_schedule_and_asks_for_the_app_open_ad_only_with_home_loaded()
    {
        // Switched on before the first launch, so that the count of zero ads there cannot be put
        // down to the feature being off.
        FirebaseRemoteData.SetUseOpenAds(true);
        using (var first = new HomeSession(_dir))
        {
            (double at07, double at1) = LoadingTimes(first);
            // The first launch reaches 0.7 after 1.5 s and fills up 2 s later, each within two
            // frames, about 0.033 s.
            Assert.InRange(at07, 1.5 - (2 * Frame), 1.5 + (2 * Frame));
            Assert.InRange(at1, 3.5 - (2 * Frame), 3.5 + (2 * Frame));
            first.StepUntil(() => first.HomeLoaded && first.StartUpScenesGone);
            // Never on the very first launch.
            Assert.Equal(0, first.Network.ShowCount(AdFormat.AppOpen));
        }

        using var next = new HomeSession(_dir);
        (double later07, double later1) = LoadingTimes(next);
        // With data from an earlier launch in the folder the schedule is longer: 2.5 s to reach
        // 0.7, then 3 s more to fill.
        Assert.InRange(later07, 2.5 - (2 * Frame), 2.5 + (2 * Frame));
        Assert.InRange(later1, 5.5 - (2 * Frame), 5.5 + (2 * Frame));

        // The wait ends at whichever comes first, the ad or the home screen. A count of zero
        // afterwards therefore proves that home was loaded before the ad was requested.
        next.StepUntil(() => next.Network.ShowCount(AdFormat.AppOpen) > 0 || next.HomeLoaded);
        Assert.Equal(0, next.Network.ShowCount(AdFormat.AppOpen));
        next.StepUntil(() => next.Network.ShowCount(AdFormat.AppOpen) > 0);
        Assert.True(next.HomeLoaded);
        Assert.False(next.StartUpScenesGone);
        double requested = next.Now;

        next.StepUntil(() => next.StartUpScenesGone);
        // The start-up scenes stay for 0.2 s after the request. The lower bound gives way only to
        // floating-point error, the upper one to two frames.
        Assert.InRange(next.Now - requested, 0.2 - 1e-6, 0.2 + (2 * Frame));
        Assert.True(next.HomeLoaded);
        Assert.Equal(1, next.Network.ShowCount(AdFormat.AppOpen));
    }

    [Fact]
    public void A_character_bought_for_cash_and_upgraded_to_level_10_stays_so_after_a_restart()
    {
        const int Cash = 10_000;
        using (var s = new HomeSession(_dir))
        {
            s.StepUntil(() => s.HomeLoaded && s.StartUpScenesGone);
            NoticePopup notice = HomeSession.Find<NoticePopup>()!;

            s.Click("NextCharacter");
            s.Host.StepSeconds(1f);
            HomeUI_Manager home = HomeSession.Find<HomeUI_Manager>()!;
            Assert.Equal(1, home.IndexMainChar);
            E_CharacterMenu soldier = home.charElements[1];
            Assert.Equal("Soldier", soldier.Name);
            Assert.False(soldier.IsUnlock);

            // With no cash the price cannot be paid, and the game says so.
            s.Click(soldier._Buybtn!);
            Assert.False(soldier.IsUnlock);
            Assert.True(notice.isOpen);
            // A refused purchase shows the price and the balance, and leaves the character locked.
            Assert.Equal((NoticePopup.TITLE_NO_CASH, "You need 500 cash and have 0 cash"), (notice._Title!.text, notice._Message!.text));
            s.Click(notice._OkBtn!.GetComponent<RectTransform>()!);
            Assert.False(notice.isOpen);

            // The cash is written straight to the player data, and a frame runs before the
            // purchase is tried again.
            s.Data.SetPlayerMoney(Cash);
            s.Host.Step();
            s.Click(soldier._Buybtn!);
            Assert.True(soldier.IsUnlock);
            Assert.Equal(Cash - 500, s.Data.GetPlayerMoney());
            Assert.Equal("You got Soldier", notice._Message!.text);
            s.Click(notice._OkBtn!.GetComponent<RectTransform>()!);

            // The popup counts levels from 1, so pass i = 0 announces level 2 and pass i = 9
            // announces level 11. _CurrentUpdateLevel counts the upgrades bought and ends at 10.
            for (int i = 0; i < 10; i++)
            {
                s.Click(soldier._UpgradeBtnCash!);
                Assert.Equal((NoticePopup.TITLE_UPGRADED, $"Soldier is now level {i + 2}"), (notice._Title!.text, notice._Message!.text));
                s.Click(notice._OkBtn!.GetComponent<RectTransform>()!);
            }
            // Ten upgrades from 200, each 75 dearer: 10 × 200 + 75 × (0 + 1 + ... + 9).
            Assert.Equal(Cash - 500 - 5375, s.Data.GetPlayerMoney());
            Assert.Equal((10, 300), (soldier._CurrentUpdateLevel, soldier.Health));
            // After the tenth upgrade the cash button is hidden.
            Assert.False(soldier._UpgradeBtnCash!.gameObject.activeSelf);

            // Play takes the chosen character into the chosen map, the free sandbox.
            int errors = s.Host.Runtime.Log.ErrorCount;
            s.Click("ButtonSelectCharacter");
            s.Click(home._ButtonPlay!);
            // The limit of 600 turns a map that does not load into a failed assertion instead of
            // an endless wait.
            Assert.True(s.Host.StepUntil(() => s.Host.Runtime.Scenes.GetActiveScene().name == "Scenes/Game_SandBox1", 600));
            Assert.Equal("Soldier", s.Data.PlayerCharacter);
            Assert.Equal(300f, s.Data.GetPlayerHealth());
            Assert.Equal("Scenes/Game_SandBox1", s.Data.MapName);
            // Compared with the count taken just before play, so only errors logged while entering
            // the map fail the test.
            Assert.Equal(errors, s.Host.Runtime.Log.ErrorCount);
            Assert.False(s.HomeLoaded);
        }

        // The first session has been disposed by the end of its block, so the card, the balance of
        // 4125 and the health below must come from what it saved.
        using var again = new HomeSession(_dir);
        again.StepUntil(() => again.HomeLoaded);
        again.Host.Step();
        E_CharacterMenu card = HomeSession.Find<HomeUI_Manager>()!.charElements[1];
        Assert.True(card.IsUnlock);
        Assert.Equal(10, card._CurrentUpdateLevel);
        Assert.Equal("300<color=green>(15)</color>", card._HealthTxt!.text);
        Assert.False(card._UpgradeBtnCash!.gameObject.activeSelf);
        Assert.Equal(Cash - 500 - 5375, again.Data.GetPlayerMoney());
        // The health is also checked in the preferences store itself, under a key ending in the
        // character's name.
        Assert.Equal(300, PlayerPrefs.GetInt("PlayerHealthSoldier"));
    }
}
