/*
 * Checks how characters patrol, chase, strike and freeze. The patrol tests need just a bare bot in
 * a HeadlessHost and call its path methods directly; the others spawn characters in an NpcWorld,
 * raise a gun switch event and let frames run. SwitchGun sets the characters going and SwitchSpawm
 * holds them still, so the order of those events decides what a test sees.
 */
using System.Numerics;
using Spawnfield.Game.Events;
using Spawnfield.Game.Npc;
using Spawnfield.Game.Player;
using Spawnfield.Platform.Animation;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Game.Tests.Npc;

public sealed class BehaviourTests
{
    private const int Soldier = 0; // ally H_Soldier
    private const int Zombie = 0;  // monster M_Zombie

    /// <summary>
    /// Every order starts at 1, the point a new patrol heads for first. Rewind and FacingOnly turn
    /// round at the ends, 3 and 0, while Loop goes from 3 straight to 0.
    /// </summary>
    [Theory]
    [InlineData(PatrolType.Rewind, new[] { 1, 2, 3, 2, 1, 0, 1, 2 })]
    [InlineData(PatrolType.FacingOnly, new[] { 1, 2, 3, 2, 1, 0, 1, 2 })]
    [InlineData(PatrolType.Loop, new[] { 1, 2, 3, 0, 1, 2, 3, 0 })]
    public void Four_patrol_points_are_visited_in_the_order_of_the_patrol_type(PatrolType type, int[] order)
    {
        using var host = new HeadlessHost();
        Human_Behavior bot = new GameObject("bot").AddComponent<Human_Behavior>();
        bot._patroltype = type;
        // The first frame sets up the patrol path, so the list and the current point can be read
        // only after it.
        host.Step();
        Assert.Equal(4, bot._path_list.Count);

        var visited = new List<int> { bot._current_path };
        for (int i = 1; i < order.Length; i++)
        {
            bot.GoToNextPath();
            visited.Add(bot._current_path);
        }
        Assert.Equal(order, visited);
    }

    /// <summary>
    /// One move takes the patrol from 1 to 2. Rewinding then sends it back to 1, or leaves it at 2
    /// for FacingOnly.
    /// </summary>
    [Theory]
    [InlineData(PatrolType.Rewind, 1)]
    [InlineData(PatrolType.Loop, 1)]
    [InlineData(PatrolType.FacingOnly, 2)]
    public void A_point_not_reached_turns_a_patrol_back_except_a_facing_only_one(PatrolType type, int after)
    {
        using var host = new HeadlessHost();
        Human_Behavior bot = new GameObject("bot").AddComponent<Human_Behavior>();
        bot._patroltype = type;
        host.Step();
        bot.GoToNextPath();
        Assert.Equal(2, bot._current_path);

        bot.RewindPath();
        Assert.Equal(after, bot._current_path);
    }

    [Fact]
    public void A_character_without_weapon_range_chases_to_one_and_a_half_units_and_never_strikes()
    {
        using var world = new NpcWorld();
        world.Choose(SpawmType.Allies, "H_Soldier");
        world.Choose(SpawmType.Enemy, "M_Zombie");
        Character target = world.Dummy(SpawmType.Enemy, Zombie, new Vector3(6f, 0f, 0f));
        Character chaser = world.Spawn(SpawmType.Allies, Soldier, new Vector3(-2f, 0f, 0f));
        Attack_Behavior attack = chaser.GetComponent<Attack_Behavior>()!;
        // The last argument is the range. With 0 the character is never in range, although the
        // weapon has damage and a strike interval.
        attack.SetWeaponType(WeaponType.Pistol, 50f, 0.5f, 0f);
        InGameEvent.SwitchGunType(InGameEventType.SwitchGun);

        world.Host.StepSeconds(6f);

        Assert.Same(target.transform, chaser.GetComponent<FindTarget>()!.GetTarget());
        Assert.Equal(CharacterState.Attack, chaser.GetComponent<Human_Behavior>()!._currentState);
        float distance = Vector3.Distance(chaser.transform.position, target.transform.position);
        // The chase covers a gap of 8 units and ends near 1.5, with 0.3 allowed on either side.
        Assert.InRange(distance, 1.2f, 1.8f);
        Assert.Equal(0.5f, attack.m_Anim!.GetFloat(Bot_Behavior.SPEED_PARAM));
        Assert.False(attack.isAttacking);
        // Still 0, which shows that no strike was ever begun, whereas the flag above speaks only
        // for the last frame.
        Assert.Equal(0f, attack.NextAttackTime);
        Assert.Equal(target.MaxHealth, NpcWorld.Health(target));
    }

    [Fact]
    public void A_ranged_character_in_range_stops_turns_and_strikes_only_within_five_degrees_of_facing()
    {
        using var world = new NpcWorld();
        world.Choose(SpawmType.Allies, "H_Soldier");
        world.Choose(SpawmType.Enemy, "M_Zombie");
        Character target = world.Dummy(SpawmType.Enemy, Zombie, new Vector3(5f, 0f, 0f));
        Character shooter = world.Spawn(SpawmType.Allies, Soldier, Vector3.Zero);
        // Slowed down so that the half turn takes many frames and a strike made too early can be
        // noticed.
        shooter.GetComponent<Human_Behavior>()!._rotatespeed = 90f;
        NpcWorld.Face(shooter, -90f); // facing away, along −x
        Attack_Behavior attack = shooter.GetComponent<Attack_Behavior>()!;
        InGameEvent.SwitchGunType(InGameEventType.SwitchGun);

        // Angle between the shooter's facing and the direction to the target, with the height
        // difference left out so that only the turn on the ground counts.
        float FacingError()
        {
            Vector3 to = target.transform.position - shooter.transform.position;
            return VectorMath.Angle(shooter.transform.forward, to with { Y = 0f });
        }

        // Counts the frames up to the start of the strike. Stepping stops there, so the facing
        // error below belongs to the moment of the strike.
        int frames = 0;
        Assert.True(world.Host.StepUntil(() =>
        {
            frames++;
            return attack.isAttacking;
        }, 300));

        // At 60 frames a second the turn takes about 120 frames; asking for more than 60 leaves a
        // wide margin.
        Assert.True(frames > 60, "a half turn at 90° a second takes about two seconds");
        Assert.True(FacingError() < Bot_Behavior.FACING_TOLERANCE, $"struck {FacingError()}° off");
        Assert.Equal(0f, attack.m_Anim!.GetFloat(Bot_Behavior.SPEED_PARAM));
        // Must still be at the origin on the ground plane. The height is copied from the shooter
        // itself, because settling on the ground is not what is tested.
        Assert.Equal(Vector3.Zero with { Y = shooter.transform.position.Y }, shooter.transform.position);
    }

    [Fact]
    public void Taking_the_spawn_gun_freezes_every_character_and_taking_a_gun_lets_them_patrol_again()
    {
        using var world = new NpcWorld(patrolRadius: 6f);
        world.Choose(SpawmType.Allies, "H_Soldier");
        Character a = world.Spawn(SpawmType.Allies, Soldier, new Vector3(-3f, 0f, 0f));
        Character b = world.Spawn(SpawmType.Allies, Soldier, new Vector3(3f, 0f, 0f));
        InGameEvent.SwitchGunType(InGameEventType.SwitchGun);
        world.Host.StepSeconds(1f);
        // Both must really be patrolling first, or the freeze below would prove nothing.
        Assert.All(new[] { a, b }, c => Assert.Equal(CharacterState.Patrol, c.GetComponent<Human_Behavior>()!._currentState));

        InGameEvent.SwitchGunType(InGameEventType.SwitchSpawm);
        // The agents brake from walking speed within a few frames, then stay put.
        world.Host.StepSeconds(0.5f);
        // Taken after the braking time, so the distance check measures drift while frozen and not
        // the last steps of the walk.
        Vector3[] frozen = [a.transform.position, b.transform.position];
        world.Host.StepSeconds(2f);

        foreach ((Character c, Vector3 at) in new[] { (a, frozen[0]), (b, frozen[1]) })
        {
            Human_Behavior behavior = c.GetComponent<Human_Behavior>()!;
            Animator anim = c.GetComponent<Attack_Behavior>()!.m_Anim!;
            Assert.False(behavior.CanMove);
            Assert.Equal(CharacterState.Idle, behavior._currentState);
            // The speed value is -1 when frozen, unlike the 0 of a character that has merely
            // stopped to strike.
            Assert.Equal(-1f, anim.GetFloat(Bot_Behavior.SPEED_PARAM));
            Assert.Equal(0f, anim.GetLayerWeight(Bot_Behavior.ATTACK_LAYER));
            Assert.True(Vector3.Distance(at, c.transform.position) < 0.05f);
        }

        InGameEvent.SwitchGunType(InGameEventType.SwitchGun);
        // Two frames are enough for the event to let the characters go and for the walking value
        // of 0.5 to reach the animator.
        world.Host.Step(2);
        Assert.True(a.GetComponent<Human_Behavior>()!.CanMove);
        Assert.Equal(0.5f, a.GetComponent<Attack_Behavior>()!.m_Anim!.GetFloat(Bot_Behavior.SPEED_PARAM));
    }
}
