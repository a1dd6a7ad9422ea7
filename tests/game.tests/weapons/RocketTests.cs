/*
 * Checks the bazooka's rocket from launch to blast: its curved path, what the explosion hurts or
 * pushes, and the loaded rocket shown on the launcher. Most tests hold the bazooka, shoot, and
 * step the host until the pool has no rocket spawned, which marks the explosion. They then read
 * the blast's position from the pool and the monsters' remaining health. One test calls the
 * explosion directly, to measure its radius without a flight.
 */
using System.Numerics;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.Weapons;
using Spawnfield.Game.World;
using Spawnfield.Platform.Core;

namespace Spawnfield.Game.Tests.Weapons;

public sealed class RocketTests : IDisposable
{
    private readonly WeaponsWorld _w = new WeaponsWorld().Started();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Valid only while a rocket is spawned; once it has exploded the list is empty and the index
    /// throws.
    /// </summary>
    private RocketProjectile Rocket => _w.Pool.Find(VfxPool.Rocket)!.spawnedItems[0].GetComponent<RocketProjectile>()!;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Pitch -10 looks up and yaw 30 turns right, so a path that ignored either angle would miss
    /// the expected points.
    /// </summary>
    [Fact]
    public void A_bazooka_shot_launches_a_rocket_along_a_curve_from_the_muzzle_that_sinks_283_units_below_the_aim()
    {
        _w.Hold("Bazooka");
        int magazine = _w.Manager.m_CurrentMagazine;
        _w.Look(-10f, 30f);
        // Muzzle and aim are read before the shot, as the rocket's points are measured from where
        // they are at that moment.
        Vector3 muzzle = _w.Manager.Muzzle!.position;
        Vector3 aim = _w.Camera.transform.forward;
        _w.Manager.StartShooting();

        Assert.Equal(1, _w.Spawned(VfxPool.Rocket));
        RocketProjectile r = Rocket;
        Near(muzzle, r.startPosition);
        Near(muzzle + (aim * 200f), r.endPosition);
        Near((r.startPosition + r.endPosition) / 2f, r.airPosition);
        // 200 times the square root of 2 is about 282.8, the drop from the aimed end point to the
        // curve's real end. The tolerance is wider because the numbers are larger.
        Near(r.endPosition - new Vector3(0f, 200f * 1.4142135f, 0f), r.groundPosition, 1e-2f);
        // For its first frame the rocket waits one unit ahead of the muzzle, trailing its smoke two units behind.
        Near(muzzle + _w.Manager.Muzzle.forward, r.transform.position);
        Vector3 trail = r.transform.Find(VfxPool.CarSmoke)!.localPosition;
        Near(new Vector3(0f, 0f, -2f), trail);
        Assert.Equal(1, _w.Tape.Count(InGameEventType.BazookaShoot));
        Assert.Equal(magazine - 1, _w.Manager.m_CurrentMagazine);

        // From there it only ever moves on, away from the muzzle.
        float before = Vector3.Distance(muzzle, r.transform.position);
        for (int i = 0; i < 4; i++)
        {
            _w.Host.Step();
            float now = Vector3.Distance(muzzle, r.transform.position);
            // The 0.05 allows for a tiny step back between frames.
            Assert.True(now >= before - 0.05f, $"frame {i}: {now} from the muzzle after {before}");
            before = now;
        }

        // Halfway along the parameter the curve is at its Bezier point, and the rocket faces along it.
        Vector3 half = r.PathPoint(0.5f);
        // A quadratic Bezier at t = 0.5 weighs its points (1-t)² = 0.25, 2t(1-t) = 0.5 and t² =
        // 0.25. The end is groundPosition; endPosition only helps to place the other two.
        Near((0.25f * r.startPosition) + (0.5f * r.airPosition) + (0.25f * r.groundPosition), half);
    }

    /// <summary>
    /// Target and aside lie inside the blast's reach, far is more than 20 units behind it, and the
    /// block stands to the left to show the push.
    /// </summary>
    [Fact]
    public void A_level_shot_casts_no_ray_and_the_rocket_explodes_on_the_monster_it_meets()
    {
        _w.Hold("Bazooka");
        Health target = WeaponsWorld.Monster(new Vector3(0f, 0f, 8f));
        Health aside = WeaponsWorld.Monster(new Vector3(7f, 0f, 8f));
        Health far = WeaponsWorld.Monster(new Vector3(0f, 0f, 30f));
        BlockController block = WeaponsWorld.Block(new Vector3(-4f, 0f, 8f), Vector3.One);
        _w.Host.Step();
        _w.Manager.StartShooting();
        // Checked before any frame runs: the shot itself does no damage, so the 100 lost later
        // comes from the explosion.
        Assert.Equal(150f, target.CurrentHealth);

        _w.Host.StepUntil(() => _w.Spawned(VfxPool.Rocket) == 0, 120);
        Assert.Equal(0, _w.Spawned(VfxPool.Rocket));
        Assert.Equal(50f, target.CurrentHealth);
        Assert.Equal(50f, aside.CurrentHealth);
        Assert.Equal(150f, far.CurrentHealth);
        Assert.Equal(1, _w.Spawned(VfxPool.Explosion));
        Vector3 blast = _w.Pool.Find(VfxPool.Explosion)!.spawnedItems[0].position;
        // The monster's capsule has a radius of 0.5, so its near face is at z = 7.5 and the blast
        // belongs close to it.
        Assert.True(blast.Z is > 6.5f and < 8f, $"blast at {blast}");
        _w.Host.Step(2);
        Assert.False(block.rb!.isKinematic);
        // The block is at x = -4 and the blast near x = 0, so the push has to point along -x.
        Assert.True(block.rb.velocity.X < -0.5f, $"block velocity {block.rb.velocity}");
    }

    /// <summary>
    /// The capsule's radius of 0.5 counts: at 9 units its surface is 8.5 from the centre, at 11 it
    /// is 10.5 and still outside the radius of 10. A monster that is hit goes from 150 to 50.
    /// </summary>
    [Theory]
    [InlineData(9f, 50f)]
    [InlineData(11f, 150f)]
    public void The_explosion_takes_100_from_each_monster_within_10_units_and_none_beyond(float distance, float healthLeft)
    {
        Health monster = WeaponsWorld.Monster(new Vector3(distance + 50f, 0f, 50f));
        _w.Host.Step();
        Transform rocket = _w.Pool.Spawn(VfxPool.Rocket)!;
        var centre = new Vector3(50f, 1f, 50f);
        rocket.position = centre;
        rocket.GetComponent<RocketProjectile>()!.ExplosionDamage(centre, 10f);
        Assert.Equal(healthLeft, monster.CurrentHealth);
        // The explosion also returns the rocket to the pool.
        Assert.False(_w.Pool.IsSpawned(rocket));
        Assert.Equal(1, _w.Spawned(VfxPool.Explosion));
    }

    /// <summary>
    /// Aimed 45 degrees up, the end point is about 141 units above the muzzle and the ground point
    /// about 141 below it, so the curve must cross the floor. It falls back to muzzle height
    /// halfway through, about 71 units out, well within the floor's 100.
    /// </summary>
    [Fact]
    public void A_rocket_fired_at_the_sky_still_comes_down_and_explodes_on_the_ground()
    {
        _w.Hold("Bazooka");
        _w.Look(-45f);
        _w.Manager.StartShooting();
        _w.Host.StepUntil(() => _w.Spawned(VfxPool.Rocket) == 0, 150);
        Assert.Equal(0, _w.Spawned(VfxPool.Rocket));
        Vector3 blast = _w.Pool.Find(VfxPool.Explosion)!.spawnedItems[0].position;
        Assert.True(blast.Y < 0.5f && blast.Z > 10f, $"blast at {blast}");
    }

    /// <summary>
    /// The event is published directly, so only the launcher's model reacts and no shot is needed.
    /// The second event comes at 1 s; the rocket is still hidden at 2.4 s and back at 2.6 s,
    /// whereas a restarted wait would last until 3.5 s.
    /// </summary>
    [Fact]
    public void The_launchers_rocket_hides_for_2_5_s_after_a_shot_and_a_second_shot_restarts_nothing()
    {
        _w.Hold("Bazooka");
        GameObject loaded = _w.Manager.m_GunPrefabs!.GetComponent<Bazooka>()!.rocket!;
        InGameEvent.BazookaShoot(InGameEventType.BazookaShoot);
        Assert.False(loaded.activeSelf);
        _w.Host.StepSeconds(1f);
        InGameEvent.BazookaShoot(InGameEventType.BazookaShoot);
        _w.Host.StepSeconds(1.4f);
        Assert.False(loaded.activeSelf);
        _w.Host.StepSeconds(0.2f);
        Assert.True(loaded.activeSelf);
        _w.Host.StepSeconds(1.5f);
        // At 4.1 s any wait begun by the second shot would be over too, and it has not hidden the
        // rocket again.
        Assert.True(loaded.activeSelf);
    }
}
