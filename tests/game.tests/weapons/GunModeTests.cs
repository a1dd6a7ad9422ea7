/*
 * Checks firing with a gun or melee weapon in hand: ammunition, fire interval, animator values,
 * arm movement, damage, pushes on props and blocks, and the crosshair colour. A test picks a
 * weapon with Hold, places a target, steps the host so the target is in the world, and then pulls
 * the trigger through StartShooting or HoldTrigger. Effects are read straight after the pull where
 * they are immediate, and after further steps where physics or animation has to run. The manager's
 * next fire time links the pulls: a shot moves it on, and pulls before it do nothing.
 */
using System.Numerics;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.Weapons;
using Spawnfield.Platform.Animation;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Physics;

namespace Spawnfield.Game.Tests.Weapons;

public sealed class GunModeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so ammunition, events and targets do
    /// not carry over.
    /// </summary>
    private readonly WeaponsWorld _w = new WeaponsWorld().Started();

    public void Dispose() => _w.Dispose();

    private Animator Anim => _w.Manager._GunAnim!;

    /// <summary>
    /// Eight pulls with three rounds loaded: a gun fires three times and then runs dry on the other
    /// five, while the crowbar swings on all eight.
    /// </summary>
    [Theory]
    [InlineData("Pistol", 3)]
    [InlineData("Ak47", 3)]
    [InlineData("Crowbar", 8)]
    public void Holding_the_trigger_fires_until_the_magazine_is_empty_and_melee_never_runs_dry(string weapon, int expectedShots)
    {
        _w.Hold(weapon);
        Player_WeaponsManager m = _w.Manager;
        m.m_CurrentMagazine = 3;
        var flash = m.Muzzle!.GetComponent<MuzzleFlash>()!;
        int flashesBefore = flash.flashes;
        int shots = 0;
        for (int i = 0; i < 8; i++)
        {
            // A moved fire time is the sign of a shot here, because a swing spends no round and
            // the magazine could not show it.
            float gate = m.m_nextFireTime;
            _w.HoldTrigger(1);
            if (m.m_nextFireTime != gate)
            {
                shots++;
                Assert.Equal(1, Anim.GetInteger(Player_WeaponsManager.SHOOTING_PARAM));
                Assert.Equal(m._AnimID, Anim.GetInteger(Player_WeaponsManager.GUN_ID_PARAM));
            }
        }
        m.StopShooting();

        Assert.Equal(expectedShots, shots);
        bool melee = m._AnimID == Player_WeaponsManager.MeleeAnimId;
        Assert.Equal(melee ? 3 : 0, m.m_CurrentMagazine);
        // Guns flash once per shot; a swing neither flashes nor spends a round.
        Assert.Equal(melee ? 0 : 3, flash.flashes - flashesBefore);
        Assert.Equal(-1, Anim.GetInteger(Player_WeaponsManager.SHOOTING_PARAM));
    }

    /// <summary>
    /// The sign of reach also chooses the comparison: the pistol must be more than 0.05 behind rest
    /// after one frame, the crowbar more than 0.09 ahead after ten.
    /// </summary>
    [Theory]
    [InlineData("Pistol", 1, -0.05f)]
    [InlineData("Crowbar", 10, 0.09f)]
    public void A_shot_kicks_the_arms_back_and_a_swing_chops_forward_then_both_settle_at_rest(string weapon, int frames, float reach)
    {
        _w.Hold(weapon);
        Transform arms = Anim.transform;
        // Taken after the weapon is in hand and before the pull, so it is the pose the arms must
        // come back to.
        Vector3 rest = arms.localPosition;

        _w.Manager.StartShooting();
        _w.Host.Step(frames);
        float moved = arms.localPosition.Z - rest.Z;
        Assert.True(reach < 0f ? moved < reach : moved > reach, $"moved {moved}");

        _w.Manager.StopShooting();
        _w.Host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(rest, arms.localPosition) < 1e-4f);
    }

    [Fact]
    public void An_empty_magazine_sets_Shooting_to_minus_one_on_the_next_pull()
    {
        _w.Hold("Pistol");
        _w.Manager.m_CurrentMagazine = 1;
        _w.HoldTrigger(1);
        Assert.Equal(1, Anim.GetInteger(Player_WeaponsManager.SHOOTING_PARAM));
        // The pull that spent the last round still showed 1; it is this next one, on an empty
        // magazine, that changes the value, with no StopShooting in between.
        _w.Manager.StartShooting();
        Assert.Equal(-1, Anim.GetInteger(Player_WeaponsManager.SHOOTING_PARAM));
        Assert.Equal(0, _w.Manager.m_CurrentMagazine);
    }

    [Fact]
    public void Calls_faster_than_the_fire_interval_are_held_back_by_the_gate()
    {
        _w.Hold("Sniper");
        int before = _w.Manager.m_CurrentMagazine;
        for (int i = 0; i < 10; i++)
        {
            _w.Manager.StartShooting();
            _w.Host.Step();
        }
        // Ten pulls, one frame apart, cost a single round, so the other nine were held back
        // although the trigger was never released.
        Assert.Equal(before - 1, _w.Manager.m_CurrentMagazine);
    }

    [Fact]
    public void A_gun_hit_damages_a_monster_by_the_catalogue_damage_and_the_first_pull_starts_the_game()
    {
        _w.Hold("Pistol");
        Health monster = WeaponsWorld.Monster(new Vector3(0f, 0f, 10f));
        _w.Host.Step();
        _w.Look(5f);
        _w.Manager.StartShooting();

        Assert.Equal(150f - 25f, monster.CurrentHealth);
        Assert.Equal(1, _w.Tape.Count(InGameEventType.Start));
        Assert.Equal(1, _w.Tape.Count(InGameEventType.InteractPlayer));
        Assert.True(_w.Data.GameStart);
        // Waits out the fire interval; otherwise the second pull would be held back and the
        // monster would stay at 125 instead of 100.
        _w.Host.StepSeconds(1f);
        _w.Manager.StartShooting();
        Assert.Equal(1, _w.Tape.Count(InGameEventType.Start));
        Assert.Equal(150f - 50f, monster.CurrentHealth);
    }

    [Fact]
    public void A_shot_prop_on_layer_9_gets_an_impulse_away_from_the_player_and_shows_the_impact()
    {
        _w.Hold("Pistol");
        GameObject prop = WeaponsWorld.Box("Crate", new Vector3(0f, 1.6f, 8f), Vector3.One, layer: 9);
        Rigidbody rb = prop.AddComponent<Rigidbody>();
        // Without gravity the crate stays in the line of fire, and its later velocity comes from
        // the shot alone.
        rb.useGravity = false;
        _w.Host.Step();
        _w.Manager.StartShooting();

        Assert.Equal(1, _w.Spawned(VfxPool.Impact));
        Transform impact = _w.Pool.Find(VfxPool.Impact)!.spawnedItems[0];
        // The crate is centred at z = 8 and one unit deep, so a level shot from the eye at 1.6
        // meets its face at 7.5.
        Assert.True(Vector3.Distance(impact.position, new Vector3(0f, 1.6f, 7.5f)) < 0.05f, $"impact at {impact.position}");
        _w.Host.Step(2);
        Assert.True(rb.velocity.Z > 0.1f, $"velocity {rb.velocity}");
        Assert.True(MathF.Abs(rb.velocity.X) < 0.05f, $"velocity {rb.velocity}");

        // The effect goes back to its pool by itself.
        _w.Host.StepSeconds(1.5f);
        Assert.Equal(0, _w.Spawned(VfxPool.Impact));
    }

    [Fact]
    public void A_shot_block_is_pushed_away_from_the_player()
    {
        _w.Hold("Pistol");
        Game.World.BlockController block = WeaponsWorld.Block(new Vector3(0f, 1.1f, 6f), Vector3.One);
        _w.Host.Step();
        _w.Manager.StartShooting();
        _w.Host.Step(2);
        // A kinematic body would not take up the impulse, so the block has to be free for the
        // velocity below to appear.
        Assert.False(block.rb!.isKinematic);
        Assert.True(block.rb.velocity.Z > 0.5f, $"velocity {block.rb.velocity}");
    }

    [Theory]
    [InlineData("monster", 1f, 0f, 0f)]
    [InlineData("wall", 0f, 1f, 0f)]
    public void The_crosshair_turns_red_on_a_monster_and_green_on_anything_else(string target, float r, float g, float b)
    {
        _w.Hold("Pistol");
        if (target == "monster")
            WeaponsWorld.Monster(new Vector3(0f, 0f, 10f));
        else
            WeaponsWorld.Box("Wall", new Vector3(0f, 1.5f, 10f), new Vector3(4f, 3f, 1f));
        // White is neither expected colour, so the crosshair must really have been set by the
        // frames that follow.
        _w.Panel.Crosshair.color = Color.White;
        _w.Look(3f);
        _w.Host.Step(2);
        Assert.Equal(new Color(r, g, b, 1f), _w.Panel.Crosshair.color);

        // Looking at the empty sky leaves the last colour.
        _w.Look(-60f);
        _w.Host.Step(2);
        Assert.Equal(new Color(r, g, b, 1f), _w.Panel.Crosshair.color);
    }
}
