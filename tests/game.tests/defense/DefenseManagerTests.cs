/*
 * Runs the defense manager headless inside DefenseWorld and checks what it publishes and how its
 * wave counters move. A test passes in its own waves, sends StartGame, deaths and NextWave through
 * the helpers, and reads the answers from the two recorders. Those helpers each step one frame
 * after publishing, and game time moves only when the host steps. The order matters: a death
 * counts towards a wave only between its start and its clear, and the win needs one more NextWave
 * after the last clear.
 */
using Spawnfield.Game.Events;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Game.Tests.Defense;

public sealed class DefenseManagerTests
{
    [Fact]
    public void Small_waves_of_three_and_two_spawn_at_once_and_five_seconds_later_and_the_fifth_death_clears_the_wave()
    {
        // Three ids at second 0 and two at second 5 give a quota of 3 + 2 = 5 deaths, with 30 ammo
        // and 150 cash as the reward.
        using var w = new DefenseWorld(DefenseWorld.Wave(30, 150, (0, [0, 0, 2]), (5, [1, 2])));
        Assert.Equal(0, w.Spawned);
        w.Start();
        w.Host.Step(2);
        Assert.Equal(3, w.Spawned);
        // One pool request per enemy entry, one per frame, before the spawns are due.
        Assert.Equal([0, 0, 1, 2, 2], w.InGame.Of(InGameEventType.CreatPool).Select(e => e.E_int).Order().ToArray());
        // The position is only required to be one of the four spawn points, so the test does not
        // depend on which one is picked.
        Assert.All(w.InGame.Of(InGameEventType.Spawm), e =>
        {
            Assert.Equal(SpawmType.Enemy, e.E_SpawmType);
            Assert.True(e.E_Bool);
            Assert.Contains(w.Spawns, p => p.position == e.E_Vector3);
        });
        // Start and the two steps took 3 frames, 0.06 s, so this ends at about 4.86 s, just short
        // of the second small wave. The next 0.3 s carries the clock past 5 s.
        w.Seconds(4.8f);
        Assert.Equal(3, w.Spawned);
        w.Seconds(0.3f);
        Assert.Equal(5, w.Spawned);
        Assert.Equal([0, 0, 2, 1, 2], w.InGame.Of(InGameEventType.Spawm).Select(e => e.E_int).ToArray());

        // Four of the five deaths leave the quota one short, so nothing may be announced yet.
        w.Deaths(4);
        Assert.Equal(0, w.Defense.Count(ModeDefenseEventType.FinishWave));
        Assert.Equal((4, 5), (w.Manager._CurrentKill, w.Manager._MaxWaveKill));
        w.Death();
        ModeDefenseEvent cleared = Assert.Single(w.Defense.Of(ModeDefenseEventType.FinishWave));
        Assert.Equal((1, 30, 150), (cleared.E_int, cleared.E_RewardAmmo, cleared.E_RewardCash));
        // Clearing resets both counters and moves the index to 1, the same number the FinishWave
        // record carried.
        Assert.Equal((0, 0, 1), (w.Manager._CurrentKill, w.Manager._MaxWaveKill, w.Manager.BigWaveIndex));
    }

    [Theory]
    [InlineData("M_Zombie")]
    [InlineData("M_G-Toilet")]
    [InlineData("H_Soldier")]
    [InlineData("")]
    public void Every_death_during_a_wave_counts_whoever_died_and_adds_to_the_stored_kills(string victim)
    {
        using var w = new DefenseWorld(DefenseWorld.Wave(0, 0, (0, [0, 0])));
        w.Start();
        // Read as a baseline, so the check holds whatever total the store starts with.
        int stored = w.Data.TotalKill;
        w.Death(victim);
        Assert.Equal(1, w.Manager._CurrentKill);
        w.Death(victim);
        Assert.Equal(1, w.Defense.Count(ModeDefenseEventType.FinishWave));
        Assert.Equal(stored + 2, w.Data.TotalKill);
    }

    [Fact]
    public void A_leftover_killed_between_waves_is_a_kill_but_neither_clears_a_wave_nor_moves_the_index_past_the_last()
    {
        using var w = new DefenseWorld(DefenseWorld.Wave(0, 0, (0, [0])), DefenseWorld.Wave(0, 0, (0, [0, 0])));
        w.Start();
        w.Death();
        Assert.Equal(1, w.Manager.BigWaveIndex);
        // Taken after the first wave's own death, so the difference below measures the leftover
        // alone.
        int stored = w.Data.TotalKill;

        // Before the next-wave button: counted as a kill, no quota met.
        w.Death();
        Assert.Equal(stored + 1, w.Data.TotalKill);
        Assert.Equal(1, w.Defense.Count(ModeDefenseEventType.FinishWave));
        Assert.Equal((1, 0), (w.Manager.BigWaveIndex, w.Manager._CurrentKill));

        // The next wave's quota starts from nothing: it takes both its own deaths.
        w.Next();
        w.Death();
        Assert.Equal(1, w.Defense.Count(ModeDefenseEventType.FinishWave));
        w.Death();
        Assert.Equal(2, w.Defense.Count(ModeDefenseEventType.FinishWave));

        // After the last wave a leftover moves nothing either, and the next request is the win.
        w.Death();
        Assert.Equal(2, w.Manager.BigWaveIndex);
        Assert.Equal(2, w.Defense.Count(ModeDefenseEventType.FinishWave));
        w.Next();
        Assert.Equal(1, w.Defense.Count(ModeDefenseEventType.Win));
    }

    [Fact]
    public void A_big_wave_without_small_waves_is_cleared_by_the_first_death_after_it_starts()
    {
        using var w = new DefenseWorld(DefenseWorld.Wave(5, 50), DefenseWorld.Wave(0, 0, (0, [0])));
        // No wave is running before StartGame, so this death must not clear the first one.
        w.Death();
        Assert.Equal(0, w.Defense.Count(ModeDefenseEventType.FinishWave));
        w.Start();
        w.Death();
        Assert.Equal(1, Assert.Single(w.Defense.Of(ModeDefenseEventType.FinishWave)).E_int);
    }

    [Fact]
    public void Five_waves_cleared_and_next_pressed_win_with_the_last_clear_carrying_five()
    {
        using var w = new DefenseWorld(DefenseWorld.FiveSingles());
        w.Start();
        for (int i = 0; i < 5; i++)
        {
            // Gives the wave's enemy time to spawn before the death, because the last assertion
            // reads the spawned ids in order.
            w.Host.Step(2);
            w.Death();
            // Still zero after the fifth clear: the win comes from the NextWave that follows, not
            // from the last death.
            Assert.Equal(0, w.Defense.Count(ModeDefenseEventType.Win));
            w.Next();
        }
        Assert.Equal([1, 2, 3, 4, 5], w.Defense.Of(ModeDefenseEventType.FinishWave).Select(e => e.E_int).ToArray());
        // The fifth wave pays 10 × 5 = 50 ammo and 100 × 5 = 500 cash.
        Assert.Equal([50, 500], new[] { w.Defense.Of(ModeDefenseEventType.FinishWave).Last().E_RewardAmmo, w.Defense.Of(ModeDefenseEventType.FinishWave).Last().E_RewardCash });
        Assert.Equal(1, w.Defense.Count(ModeDefenseEventType.Win));
        // Each wave spawned its own enemy: ids 1 to 5.
        Assert.Equal([1, 2, 3, 4, 5], w.InGame.Of(InGameEventType.Spawm).Select(e => e.E_int).ToArray());
    }

    [Fact]
    public void Dying_in_the_third_wave_loses_with_two_waves_survived_and_stops_the_target_broadcast()
    {
        using var w = new DefenseWorld(DefenseWorld.FiveSingles());
        w.Start();
        for (int i = 0; i < 2; i++)
        {
            w.Death();
            w.Next();
        }
        InGameEvent.CamDeadFinish(InGameEventType.CamDeadFinish);
        w.Host.Step();
        // Two waves were cleared and the third was running, so the record carries 2, not 3.
        Assert.Equal(2, Assert.Single(w.Defense.Of(ModeDefenseEventType.Lose)).E_int);
        int broadcasts = w.Defense.Broadcasts.Count;
        // A second would bring about five more broadcasts if the loss had not stopped them.
        w.Seconds(1f);
        Assert.Equal(broadcasts, w.Defense.Broadcasts.Count);
    }

    [Fact]
    public void The_target_goes_out_five_times_a_second_and_after_a_revive_names_the_retreat_point_for_four_seconds()
    {
        using var w = new DefenseWorld(DefenseWorld.FiveSingles());
        w.Seconds(1.02f);
        Assert.Single(w.InGame.Of(InGameEventType.SwitchGun));
        // From 0.1 s after the first frame, every 0.2 s: 0.1, 0.3, ..., 0.9.
        Assert.Equal(5, w.Defense.Broadcasts.Count);
        Assert.All(w.Defense.Broadcasts, b => Assert.Same(w.Player, b.Target));

        InGameEvent.CamDeadFinish(InGameEventType.CamDeadFinish);
        InGameEvent.Revive();
        // No frame passes between the revive and these lines, so this is the exact time of the
        // revive, and the player must already have been moved by the handler itself.
        float revived = Time.time;
        Assert.Equal(w.Revive.position, w.Player.position);
        w.Defense.Broadcasts.Clear();
        w.Seconds(5f);
        Assert.NotEmpty(w.Defense.Broadcasts);
        // The 0.01 s margin keeps rounding in the game time from misjudging a broadcast that falls
        // on the 4 s boundary.
        Assert.All(w.Defense.Broadcasts, b => Assert.Same(b.At - revived < 4f - 0.01f ? w.Retarget : w.Player, b.Target));
        Assert.Contains(w.Defense.Broadcasts, b => ReferenceEquals(b.Target, w.Player));
        // Without this check an early return to the player would go unnoticed only if no broadcast
        // fell late in the window, so one after 3.5 s must still name the retreat point.
        Assert.Contains(w.Defense.Broadcasts, b => ReferenceEquals(b.Target, w.Retarget) && b.At - revived > 3.5f);
    }
}
