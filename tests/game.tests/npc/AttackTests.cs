/*
 * Checks the timing of melee strikes and the behaviour of a gatling carrier, using an ally and an
 * enemy dummy in an NpcWorld. Each test chooses the characters, spawns them, sets the weapon and
 * only then raises the SwitchGun event, after which the characters act on their own while frames
 * are stepped.
 */
using System.Numerics;
using Spawnfield.Game.Events;
using Spawnfield.Game.Npc;
using Spawnfield.Game.Player;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Game.Tests.Npc;

public sealed class AttackTests
{
    [Fact]
    public void A_melee_character_strikes_once_every_attack_interval_each_hit_landing_half_a_second_after_the_swing()
    {
        using var world = new NpcWorld();
        world.Choose(SpawmType.Allies, "H_Swordsman");
        world.Choose(SpawmType.Enemy, "M_BigZombie");
        Character target = world.Dummy(SpawmType.Enemy, 3, new Vector3(1.2f, 0f, 0f));
        Character fighter = world.Spawn(SpawmType.Allies, 2, Vector3.Zero);
        Attack_Behavior attack = fighter.GetComponent<Attack_Behavior>()!;
        // Damage 10, one second between strikes and a range of 1.5, so the target 1.2 away is
        // already within reach.
        attack.SetWeaponType(WeaponType.Melee, 10f, 1f, 1.5f);
        InGameEvent.SwitchGunType(InGameEventType.SwitchGun);

        var starts = new List<float>();
        var hits = new List<float>();
        float health = NpcWorld.Health(target);
        bool wasAttacking = false;
        world.Host.StepUntil(() =>
        {
            // Catches the frame in which an attack begins. The next attack time is the start plus
            // the interval, so subtracting the interval gives back the exact start.
            if (attack.isAttacking && !wasAttacking)
                starts.Add(attack.NextAttackTime - attack.AtkRate);
            wasAttacking = attack.isAttacking;
            if (NpcWorld.Health(target) < health)
            {
                Assert.Equal(10f, health - NpcWorld.Health(target));
                hits.Add(Time.time);
                health = NpcWorld.Health(target);
            }
            return hits.Count == 4;
        }, 600);

        // The loop also ends after 600 frames without four hits, so the count is checked before
        // the lists are compared.
        Assert.Equal(4, hits.Count);
        // Things happen on whole frames, so a hit may come up to one frame late but never early;
        // 0.001 covers rounding.
        for (int i = 0; i < hits.Count; i++)
            Assert.InRange(hits[i] - starts[i], 0.5f, 0.5f + (1f / 60f) + 0.001f);
        for (int i = 1; i < starts.Count; i++)
            Assert.InRange(starts[i] - starts[i - 1], 1f, 1f + (1f / 60f) + 0.001f);
    }

    [Fact]
    public void A_gatling_character_chases_and_faces_its_target_but_never_hurts_it()
    {
        using var world = new NpcWorld();
        world.Choose(SpawmType.Allies, "H_Soldier");
        world.Choose(SpawmType.Enemy, "M_Zombie");
        Character target = world.Dummy(SpawmType.Enemy, 0, new Vector3(8f, 0f, 0f));
        Character gunner = world.Spawn(SpawmType.Allies, 0, Vector3.Zero);
        // Turned away from the target, so facing it at the end has to come from the character's
        // own turning.
        NpcWorld.Face(gunner, 180f);
        Attack_Behavior attack = gunner.GetComponent<Attack_Behavior>()!;
        attack.SetWeaponType(WeaponType.Gatling, 40f, 0.2f, 4f);
        InGameEvent.SwitchGunType(InGameEventType.SwitchGun);

        world.Host.StepSeconds(5f);

        Vector3 to = target.transform.position - gunner.transform.position;
        Assert.InRange(to.Length(), 0f, 4f);
        Assert.True(VectorMath.Angle(gunner.transform.forward, to with { Y = 0f }) < 5f);
        Assert.True(attack._canAttack);
        Assert.False(attack.isAttacking);
        Assert.Equal(target.MaxHealth, NpcWorld.Health(target));
    }
}
