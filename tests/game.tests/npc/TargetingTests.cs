/*
 * Checks how characters find, keep and drop targets, and how enmity points turn into health
 * bonuses and waves. The targeting tests place characters in an NpcWorld, set detectionRange
 * themselves and raise SwitchGun, without which no search begins. The enmity tests use EnmityRig,
 * which runs the manager in a bare ServicesWorld, answers its requests for the player's position
 * and records the bus. Effects that need a frame are asserted after stepping the host; those
 * asserted without a step must happen inside the call.
 */
using System.Numerics;
using Spawnfield.Game.Events;
using Spawnfield.Game.Npc;
using Spawnfield.Game.Player;
using Spawnfield.Game.Tests.Services;
using Spawnfield.Game.Tests.World;
using Spawnfield.Platform.Core;

namespace Spawnfield.Game.Tests.Npc;

public sealed class TargetingTests
{
    [Theory]
    [InlineData(12f, false)]
    [InlineData(9f, true)]
    public void A_character_sees_an_opponent_within_its_detection_range_once_searching(float distance, bool seen)
    {
        using var world = new NpcWorld();
        world.Choose(SpawmType.Allies, "H_Soldier");
        world.Choose(SpawmType.Enemy, "M_Zombie");
        // The monster is a dummy, so the distance under test stays fixed while the ally runs its
        // normal behaviour.
        Character monster = world.Dummy(SpawmType.Enemy, 0, new Vector3(distance, 0f, 0f));
        Character ally = world.Spawn(SpawmType.Allies, 0, Vector3.Zero);
        FindTarget find = ally.GetComponent<FindTarget>()!;
        // Setting the range to 10 puts 9 inside it and 12 outside, whatever the character's own
        // range is.
        find.detectionRange = 10f;

        world.Host.Step(5);
        // Even the monster at distance 9 is not seen yet, so the later sighting must come from the
        // SwitchGun event.
        Assert.Null(find.GetTarget());

        InGameEvent.SwitchGunType(InGameEventType.SwitchGun);
        world.Host.Step(5);
        Assert.Equal(seen ? monster.transform : null, find.GetTarget());
    }

    [Fact]
    public void A_character_that_finds_nobody_searches_once_an_interval_and_still_sees_an_opponent_coming_within_it()
    {
        using var world = new NpcWorld();
        world.Choose(SpawmType.Allies, "H_Soldier");
        world.Choose(SpawmType.Enemy, "M_Zombie");
        Character monster = world.Dummy(SpawmType.Enemy, 0, new Vector3(20f, 0f, 0f));
        Character ally = world.Spawn(SpawmType.Allies, 0, Vector3.Zero);
        FindTarget find = ally.GetComponent<FindTarget>()!;
        find.detectionRange = 10f;
        InGameEvent.SwitchGunType(InGameEventType.SwitchGun);

        // Three seconds out of reach, 150 fixed steps: the first search at once, a few a quarter second apart, then
        // one every half second.
        int before = find.Searches;
        world.Host.StepSeconds(3f);
        Assert.Null(find.GetTarget());
        // A search each half second would give about 3 / 0.5 + 1 = 7, and one each quarter second
        // about 13. The range therefore accepts a few early quick retries followed by the slow
        // pace, and rejects a search on each of the 150 steps.
        Assert.InRange(find.Searches - before, 7, 11);

        // Comes within reach: seen within one interval.
        monster.transform.position = new Vector3(6f, 0f, 0f);
        // Searches run on fixed steps, so one can fall slightly after the interval ends; two extra
        // steps absorb that.
        world.Host.StepSeconds(FindTarget.LONG_RETRY_INTERVAL + (2 * world.Host.Runtime.Time.fixedDeltaTime));
        Assert.Same(monster.transform, find.GetTarget());
    }

    [Fact]
    public void A_character_whose_opponent_falls_takes_the_next_nearest_living_one_at_once()
    {
        using var world = new NpcWorld();
        world.Choose(SpawmType.Allies, "H_Soldier");
        world.Choose(SpawmType.Enemy, "M_Zombie");
        // The three enemies stand at 3, 6 and 8 units, all within the range of 10 and in different
        // directions, so only distance can decide the order.
        Character near = world.Dummy(SpawmType.Enemy, 0, new Vector3(3f, 0f, 0f));
        Character next = world.Dummy(SpawmType.Enemy, 0, new Vector3(0f, 0f, 6f));
        world.Dummy(SpawmType.Enemy, 0, new Vector3(-8f, 0f, 0f));
        // The ally is a dummy as well: its attacks are off, so it cannot kill a monster itself,
        // but its FindTarget still runs.
        Character ally = world.Dummy(SpawmType.Allies, 0, Vector3.Zero);
        FindTarget find = ally.GetComponent<FindTarget>()!;
        find.detectionRange = 10f;
        InGameEvent.SwitchGunType(InGameEventType.SwitchGun);
        world.Host.Step(2);
        Assert.Same(near.transform, find.GetTarget());

        Health health = near.CharacterHealth!;
        // One point more than the current health makes the hit lethal whatever the catalogue gives
        // the monster.
        health.TakeDamage(health.CurrentHealth + 1f, near.transform.position, false, false);
        Assert.True(health.Isdead);
        // No step has run since the hit, so a dead target must be dropped at once and not at the
        // next search.
        Assert.Null(find.GetTarget());
        // The body stays on its layer; the next fixed step passes over it to the next nearest.
        world.Host.Step(2);
        Assert.Same(next.transform, find.GetTarget());
    }

    /// <summary>An enmity manager whose decay is held (as while the player is targeted), and a player position on request.</summary>
    private sealed class EnmityRig : HGEventListener<InGameEvent>, IDisposable
    {
        /// <summary>
        /// Both X and Z differ from zero, so a wave sent to the origin by default would not pass
        /// for one sent at the player.
        /// </summary>
        public static readonly Vector3 PlayerAt = new(4f, 0f, -7f);

        public EnmityRig(int points)
        {
            Manager = new GameObject("Enmity").AddComponent<EnmityPointManager>();
            // Lets the manager start before it is sent any event.
            World.Host.Step();
            this.HGEventStartListening();
            InGameEvent.TargetPlayer(InGameEventType.TargetPlayer);
            InGameEvent.InteractPlayer(InGameEventType.InteractPlayer);
            // The points are set after the two events, so nothing those events do to them can
            // change the starting value.
            Manager.enmityPoint = points;
            // Recording begins last, which keeps the setup events out of Bus and Waves.
            Bus = new BusRecorder();
        }

        /// <summary>
        /// The initializer runs before the constructor body, so the world exists when the manager's
        /// GameObject is made. A frame lasts a quarter second, which makes 61 seconds only 244
        /// steps.
        /// </summary>
        public ServicesWorld World { get; } = new(0.25f);
        public EnmityPointManager Manager { get; }
        public BusRecorder Bus { get; }

        /// <summary>
        /// Filtered afresh from everything heard at each read, so the count covers all waves since
        /// recording began.
        /// </summary>
        public List<InGameEvent> Waves => [.. Bus.Heard.Where(e => e.EventType is InGameEventType.SpawnZombieSoldier or InGameEventType.SpawnBoth or InGameEventType.SpawnGToilet)];

        public void OnHGEvent(InGameEvent eventType)
        {
            // Stands in for the player: a request for the position is answered immediately with
            // PlayerAt.
            if (eventType.EventType == InGameEventType.RequestPlayerPos)
                InGameEvent.GetPlayerPos(InGameEventType.PlayerPos, PlayerAt);
        }

        public void Dispose()
        {
            Bus.Dispose();
            this.HGEventStopListening();
            World.Dispose();
        }
    }

    /// <summary>
    /// A null bonus or wave means that no such event is raised at all. The rows also pin an edge:
    /// 30 points announce a bonus of 25 and send nothing, while 31 send three soldiers and announce
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(5, 10, null, 0)]
    [InlineData(15, 20, null, 0)]
    [InlineData(30, 25, null, 0)]
    [InlineData(31, null, InGameEventType.SpawnZombieSoldier, 3)]
    [InlineData(55, null, InGameEventType.SpawnBoth, 4)]
    [InlineData(70, 50, InGameEventType.SpawnBoth, 4)]
    [InlineData(90, null, InGameEventType.SpawnGToilet, 3)]
    [InlineData(101, 100, InGameEventType.SpawnGToilet, 5)]
    public void Each_enmity_level_announces_its_health_bonus_and_sends_its_wave_at_the_player(int points, int? bonus, InGameEventType? wave, int count)
    {
        using var rig = new EnmityRig(points);
        rig.World.Host.Step();

        List<InGameEvent> announced = [.. rig.Bus.Of(InGameEventType.EnmityChange)];
        if (bonus is { } b)
            Assert.Equal(b, Assert.Single(announced).E_int);
        else
            Assert.Empty(announced);
        if (wave is { } kind)
        {
            InGameEvent sent = Assert.Single(rig.Waves);
            Assert.Equal(kind, sent.EventType);
            Assert.Equal(count, sent.E_int);
            // The manager can know this position only from the rig's answer, so this also proves
            // that it asked.
            Assert.Equal(EnmityRig.PlayerAt, sent.E_Vector3);
        }
        else
        {
            Assert.Empty(rig.Waves);
        }
        // Neither the bonus nor the wave spends points, and the held decay takes none away.
        Assert.Equal(points, rig.Manager.EnmityPoint);
    }

    [Fact]
    public void The_next_wave_waits_for_its_cooldown_and_for_the_last_wave_to_die()
    {
        using var rig = new EnmityRig(31);
        rig.World.Host.Step();
        Assert.Single(rig.Waves);

        rig.World.Host.StepSeconds(61f);
        Assert.Single(rig.Waves); // the cooldown is over but the 3 soldiers are still believed alive
        // Confirms that the cooldown really has run out, so only the soldiers believed alive can
        // be holding the wave back.
        Assert.True(rig.Manager.cdTime <= 0f);

        // Three deaths, each seen by the next death's event as an inactive object of the list.
        GameObject[] monsters = [new("a"), new("b"), new("c"), new("d")];
        var wave = new List<GameObject>(monsters);
        InGameEvent.StoreMonster(InGameEventType.StoreMonster, wave);
        for (int i = 0; i < 3; i++)
        {
            // The object goes inactive before its death is announced, because the manager looks
            // for inactive objects in the list. Three of the four die, which leaves one in the
            // list and countMonster at 0.
            monsters[i].SetActive(false);
            InGameEvent.TargetDead(InGameEventType.TargetDead, monsters[i].transform, Vector3.Zero, "M_ZombieSolider");
        }
        Assert.Equal(0, rig.Manager.countMonster);
        Assert.Single(wave);
        InGameEvent.TargetPlayer(InGameEventType.TargetPlayer);
        rig.World.Host.Step();
        // Waves still includes the first one, so 2 means that exactly one new wave was sent.
        Assert.Equal(2, rig.Waves.Count);
    }

    [Fact]
    public void Switching_enmity_off_forces_the_points_to_zero_every_frame_and_sends_no_wave()
    {
        using var rig = new EnmityRig(80);
        // Passing true switches enmity off. At 80 points a wave would otherwise be due, as the
        // rows for 70 and 90 above show.
        InGameEvent.EnmityToggleHandler(InGameEventType.EnmityToggle, true);
        for (int frame = 0; frame < 5; frame++)
        {
            // A kill is reported before each frame, so the points must be forced to zero again and
            // again and not just once.
            InGameEvent.IncreaseKillCount(InGameEventType.KillCount);
            rig.World.Host.Step();
            Assert.Equal(0, rig.Manager.EnmityPoint);
        }
        Assert.Empty(rig.Waves);
        // Zero points still announce the lowest bonus, 10, once in each of the five frames.
        Assert.Equal(5, rig.Bus.Of(InGameEventType.EnmityChange).Count(e => e.E_int == 10));
    }
}
