using Spawnfield.Game.Events;
using Spawnfield.Game.Npc;
using Spawnfield.Game.Player;
using Spawnfield.Platform.Controls;
using Spawnfield.PlayTests.Sandbox;

namespace Spawnfield.PlayTests.Characters;

/// <summary>Monsters fight the player as they fight anyone: one put down with the spawn gun walks up and kills.</summary>
public sealed class MonsterAttackTests : IDisposable
{
    private const float Health = 100f;
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-monster-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_zombie_put_down_with_the_spawn_gun_walks_up_strikes_fifteen_a_second_and_kills_the_player()
    {
        using var s = new SandboxSession(_dir, Health);
        // The gun hand switches to spawning one second in.
        s.Host.StepSeconds(1.5f);
        Character monster = s.SpawnMonster("M_Zombie");
        Assert.True(Flat(monster.transform.position, s.Player.position) > 3f, "the zombie stands on the player");

        // With a gun in hand the characters move again; the zombie finds the player and walks up.
        s.Hold("SwitchGun");
        s.StepUntil(() => s.Health.CurrentHealth < Health, 15f);
        Assert.Same(s.Player, monster.GetComponent<FindTarget>()!.GetTarget());
        Assert.True(Flat(monster.transform.position, s.Player.position) < Attack_Behavior.MELEE_REACH);
        Assert.Equal(Health - 15f, s.Health.CurrentHealth);
        // One strike a second while it stands beside the player.
        s.Host.StepSeconds(3.5f);
        Assert.Equal(Health - (4 * 15f), s.Health.CurrentHealth);
        Assert.Equal("40/100", s.Heard.Last(e => e.EventType == InGameEventType.HealthChange).E_String);

        s.StepUntil(() => s.Health.Isdead, 5f);
        Assert.Equal(1, s.Count(InGameEventType.PlayerDead));
        Assert.Equal(0f, s.Health.CurrentHealth);
        Assert.False(s.Control.canMove);
        // The death camera leaves the head and flies round the body; its end opens the way to revive.
        Assert.Null(s.Control.playerCamera!.transform.parent);
        s.StepUntil(() => s.Count(InGameEventType.CamDeadFinish) == 1, CharacterControl.DEATH_PATH_SECONDS + 1f);
        // Further blows on the body do not kill it again.
        Assert.Equal(1, s.Count(InGameEventType.PlayerDead));
    }

    [Fact]
    public void A_zombie_that_killed_the_player_leaves_the_body_alone_and_idles()
    {
        using var s = new SandboxSession(_dir, Health);
        s.Host.StepSeconds(1.5f);
        Character monster = s.SpawnMonster("M_Zombie");
        FindTarget finder = monster.GetComponent<FindTarget>()!;
        s.Hold("SwitchGun");
        s.StepUntil(() => s.Health.Isdead, 20f);
        int targeted = s.Count(InGameEventType.TargetPlayer);
        int blows = s.Count(InGameEventType.InteractPlayer);

        // Three seconds beside the body: it is never picked again and no blow lands on it.
        double until = s.Host.Runtime.Time.timeAsDouble + 3.0;
        while (s.Host.Runtime.Time.timeAsDouble < until)
        {
            s.Host.Step();
            Assert.NotSame(s.Player, finder.GetTarget());
        }
        Assert.Equal(targeted, s.Count(InGameEventType.TargetPlayer));
        Assert.Equal(blows, s.Count(InGameEventType.InteractPlayer));
    }

    [Fact]
    public void A_zombie_out_of_reach_turns_and_comes_for_the_player_who_walks_within_it()
    {
        using var s = new SandboxSession(_dir, Health);
        s.Host.StepSeconds(1.5f);
        Character monster = s.SpawnMonster("M_Zombie");
        FindTarget finder = monster.GetComponent<FindTarget>()!;
        float reach = finder.detectionRange;

        // The player runs off backwards beyond the zombie's reach, then takes up the gun: it looks and sees nobody.
        s.Input.Press(KeyCode.S).Press(KeyCode.LeftShift);
        s.StepUntil(() => Flat(monster.transform.position, s.Player.position) > reach + 6f, 15f);
        s.Input.Release(KeyCode.S).Release(KeyCode.LeftShift);
        Assert.True(Flat(monster.transform.position, s.Player.position) > reach + 6f, "the player could not get away");
        s.Hold("SwitchGun");
        s.Host.StepSeconds(2f);
        Assert.Null(finder.GetTarget());
        Assert.Equal(Health, s.Health.CurrentHealth);

        // Walking back within its reach: it turns on the player at once and comes up to strike.
        s.LookAt(monster.transform.position);
        s.Input.Press(KeyCode.W);
        s.StepUntil(() => Flat(monster.transform.position, s.Player.position) < reach - 4f, 15f);
        s.Input.Release(KeyCode.W);
        s.StepUntil(() => finder.GetTarget() is not null, 1f);
        Assert.Same(s.Player, finder.GetTarget());
        s.StepUntil(() => s.Health.CurrentHealth < Health, 15f);
        Assert.True(s.Health.CurrentHealth < Health, "the zombie never struck");
        Assert.True(Flat(monster.transform.position, s.Player.position) < Attack_Behavior.MELEE_REACH);
    }

    private static float Flat(System.Numerics.Vector3 a, System.Numerics.Vector3 b)
        => System.Numerics.Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
}
