/*
 * Checks that the clock stays stopped while either of two holders, a rewarded ad or the pause
 * menu, still wants it stopped. The one test brings up an ad with the clear button, opens the menu
 * during it, closes the ad first and the menu last, and reads the clock after each.
 */
using Spawnfield.Game.Content.Ingame;
using Spawnfield.Game.Controls;
using Spawnfield.Game.Services;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.Timing;

namespace Spawnfield.PlayTests.Sandbox;

/// <summary>The pause menu and a full-screen ad each hold the clock; neither lets it run while the other still holds it.</summary>
public sealed class PauseReasonPlayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-pausereason-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Esc_pressed_during_an_ad_keeps_the_game_paused_after_the_ad_closes_until_the_menu_resumes()
    {
        using var s = new SandboxSession(_dir, 100f);
        s.Host.StepSeconds(1.5f);
        MAX_Manager ads = EngineObject.FindObjectOfType<MAX_Manager>()!;
        PauseMenu menu = EngineObject.FindObjectOfType<PauseMenu>()!;
        // An ad may already be up; it is waited out and closed, so that the next one is surely the
        // rewarded ad asked for below.
        s.StepUntil(() => s.Ads.CurrentAd is null or { CanClose: true }, 30f);
        s.Ads.CloseAd();
        s.StepUntil(() => s.Ads.IsRewardedAdReady(ads.rewardedID), 30f);
        s.Hold(SidePanelBuilder.ClearName);
        Assert.True(s.Ads.CurrentAd is { Format: AdFormat.Rewarded }, "no rewarded ad came up");
        Assert.True(Time.isPaused);

        s.Key(KeyCode.Escape, 1);
        Assert.True(menu.isOpen);
        s.StepUntil(() => s.Ads.CurrentAd is not { RewardGranted: false }, 30f);
        Assert.True(s.Ads.CloseAd(), "the ad would not close");
        s.Host.Step(2);

        Assert.True(Time.isPaused);
        float gameTime = Time.time;
        // Frames go on for a second while game time must not move at all, hence the exact
        // comparison.
        s.Host.StepSeconds(1f);
        Assert.Equal(gameTime, Time.time);

        s.Key(KeyCode.Escape, 1);
        Assert.False(menu.isOpen);
        Assert.False(Time.isPaused);
        s.Host.StepSeconds(0.5f);
        Assert.True(Time.time > gameTime);
    }
}
