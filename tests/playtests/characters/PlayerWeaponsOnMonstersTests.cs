/*
 * Plays the sandbox map with simulated keys and checks what the scale gun and the ordinary gun do
 * to a zombie. Each test opens a SandboxSession on its own temporary folder, spawns the zombie,
 * switches gun and fires, then compares recorded events with the state of the game objects. FireAt
 * re-aims as frames pass, because the target may move or grow while it is being shot.
 */
using System.Numerics;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.Progress;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Game.Weapons;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Physics;
using Spawnfield.PlayTests.Sandbox;

namespace Spawnfield.PlayTests.Characters;

/// <summary>The player's guns on a monster put down with the spawn gun: the scale gun grows it, the gun kills it once.</summary>
public sealed class PlayerWeaponsOnMonstersTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-weapons-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The centre of the collider's world-space bounds, read afresh on each call so that it follows
    /// the body.
    /// </summary>
    private static Vector3 Middle(Character c) => c.GetComponentInChildren<Collider>()!.bounds.center;

    /// <summary>Holds fire, aimed at the middle of <paramref name="c"/> every frame, until <paramref name="done"/>.</summary>
    private static void FireAt(SandboxSession s, Character c, Func<bool> done, float seconds)
    {
        s.Input.Press(KeyCode.F);
        s.StepUntil(() =>
        {
            // The condition doubles as the aiming step. Once the target is inactive the last aim
            // is kept.
            if (c.gameObject.activeInHierarchy)
                s.LookAt(Middle(c));
            return done();
        }, seconds);
        s.Input.Release(KeyCode.F);
        s.Host.Step();
    }

    [Fact]
    public void Holding_fire_with_the_scale_gun_on_a_zombie_grows_it_a_step_a_hit_up_to_twenty_five_and_draws_the_beam()
    {
        using var s = new SandboxSession(_dir, 100f);
        // The gun hand starts spawning only after one second, so SpawnMonster has to wait until
        // then.
        s.Host.StepSeconds(1.5f);
        Character zombie = s.SpawnMonster("M_Zombie");
        ScaleBody body = zombie.GetComponentInChildren<ScaleBody>()!;
        Assert.Equal(Vector3.One, body.BodyToScale!.localScale);

        s.Hold("SwitchScale");
        Assert.Equal(ShootType.Scale, s.Weapons._CurrentShootType);
        Vfx_ScaleGun beam = s.Weapons.m_GunScalePrefabs!.GetComponent<Vfx_ScaleGun>()!;
        s.LookAt(Middle(zombie));
        s.Input.Press(KeyCode.F);
        s.Host.Step();
        // The first shot: the beam runs from the gun's muzzle to the zombie, for a blink.
        Assert.Equal(1, s.Count(InGameEventType.ScaleGunShoot));
        Assert.True(beam._Line!.enabled);
        Assert.True(Vector3.Distance(beam._Line.GetPosition(1), s.Heard.Last(e => e.EventType == InGameEventType.ScaleGunShoot).E_Vector3) < 1e-3f);
        // The beam ends where the shot hit, not at the collider's centre, hence the wide tolerance
        // here and the tight one against the event's point.
        Assert.True(Vector3.Distance(beam._Line.GetPosition(1), Middle(zombie)) < 1f);
        s.StepUntil(() => s.Count(InGameEventType.ScaleGunShoot) == 10, 15f);
        s.Input.Release(KeyCode.F);
        s.Host.Step(3);
        Assert.False(beam._Line.enabled);
        Assert.Equal(10, s.Count(InGameEventType.ScaleGunShoot));
        // Each hit adds 0.03 to the scale, so ten hits give 1 + 10 × 0.03 = 1.3.
        AssertScale(1.3f, body);

        // The count includes the first ten shots, so this fires 18 more. The total of 28 is three
        // past the limit, and the scale must stay at 1 + 25 × 0.03 = 1.75.
        FireAt(s, zombie, () => s.Count(InGameEventType.ScaleGunShoot) == 28, 30f);
        Assert.Equal(25, body.ScaleCurrentStep);
        AssertScale(1.75f, body);
    }

    private static void AssertScale(float expected, ScaleBody body)
    {
        Vector3 scale = body.BodyToScale!.localScale;
        // X is checked against the expected value, then Y and Z against X, so uneven growth fails
        // too.
        Assert.InRange(scale.X, expected - 1e-4f, expected + 1e-4f);
        Assert.Equal(scale.X, scale.Y, 5);
        Assert.Equal(scale.X, scale.Z, 5);
    }

    [Fact]
    public void A_zombie_shot_dead_counts_one_kill_and_ten_cash_however_many_shots_land()
    {
        // A zombie's blow costs 15 about once a second, so 30 seconds of fighting takes roughly
        // 450 and the player survives with 1000.
        using var s = new SandboxSession(_dir, 1000f);
        s.Host.StepSeconds(1.5f);
        Character zombie = s.SpawnMonster("M_Zombie");
        PlayerData data = PlayerData.Instance!;
        // Read before the kill, so the final check measures only what was earned and does not
        // depend on the starting balance.
        int cash = data.GetPlayerMoney();
        s.Hold("SwitchGun");
        Health health = zombie.CharacterHealth!;
        FireAt(s, zombie, () => health.Isdead, 30f);
        Assert.Equal(1, s.Count(InGameEventType.TargetDead));
        // Fire on where it fell goes on a while; the dead count once.
        s.LookAt(zombie.transform.position + new Vector3(0f, 0.9f, 0f));
        s.Key(KeyCode.F, 60);
        Assert.Equal(1, s.Count(InGameEventType.KillCount));
        Assert.Equal(cash + UI_Manager.CASH_PER_KILL, data.GetPlayerMoney());
        Assert.Equal(UI_Manager.KILLS_PREFIX + "1", EngineObject.FindObjectOfType<UI_Manager>()!._killNumber!.text);
    }
}
