/*
 * Checks on a stepped host that game time stands still while at least one named pause reason is
 * held.
 */
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Platform.Tests.Timing;

public sealed class PauseReasonTests
{
    [Fact]
    public void The_clock_runs_only_when_no_reason_is_held_and_keeps_its_rate_across_a_pause()
    {
        using var host = new HeadlessHost();
        TimeState t = host.Runtime.Time;
        t.scale = 0.5f;
        t.HoldPause("Menu");
        t.HoldPause("Ad");
        // Ad is held twice but released once below. Holds are not counted, or the clock would stay
        // frozen after Menu is released.
        t.HoldPause("Ad");
        host.StepSeconds(1f);
        Assert.Equal(0f, t.time);
        Assert.Equal(0f, Time.timeScale);

        t.ReleasePause("Ad");
        Assert.True(t.isPaused);
        Assert.True(t.IsPausedBy("Menu"));
        t.ReleasePause("Never held");
        host.StepSeconds(1f);
        Assert.Equal(0f, t.time);

        t.ReleasePause("Menu");
        Assert.False(t.isPaused);
        Assert.Equal(0.5f, Time.timeScale);
        host.StepSeconds(1f);
        Assert.True(t.time > 0f);
    }
}
