/*
 * Drives character spawning through the event bus and checks what comes out: the pooled template,
 * boosted health, a batch wave and the ragdoll a kill leaves. Each test builds its own NpcWorld,
 * raises events on it and steps the host until the effect shows. Tests that spawn a single
 * character call Choose first, which waits for that character's pool. StoreWatcher listens on the
 * same bus for the list of a finished batch.
 */
using System.Numerics;
using Spawnfield.Game.Content.Characters;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Npc;
using Spawnfield.Game.Player;
using Spawnfield.Game.Tests.World;
using Spawnfield.Game.World;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Physics;

namespace Spawnfield.Game.Tests.Npc;

public sealed class SpawnerTests
{
    [Fact]
    public void Choosing_a_character_twice_before_its_skin_arrives_builds_one_pool()
    {
        using var world = new NpcWorld();
        InGameEvent.ChangeBullet(InGameEventType.ChangeBullet, SpawmType.Enemy, 4, "M_StriderSkibidy", null);
        InGameEvent.ChangeBullet(InGameEventType.ChangeBullet, SpawmType.Enemy, 4, "M_StriderSkibidy", null);
        // No frame has run since the two events, so the pool must still be missing. This shows
        // that the second request really arrives while the first is pending.
        Assert.False(world.Runtime.Pools.Exists("M_StriderSkibidy"));
        world.Host.Step(5);

        Assert.True(world.Runtime.Pools.Exists("M_StriderSkibidy"));
        Assert.Equal(["M_StriderSkibidy"], world.Loader.PoolNameExist);
        // Assert.Single fails if the second request built another body under the same name.
        GameObject body = Assert.Single(world.Runtime.Scenes.GetActiveScene().GetRootGameObjects(), g => g.name == "M_StriderSkibidy");
        Assert.False(body.activeSelf);
        // The ground reaches only 40 units from the origin, so the inactive template is parked far
        // outside the playable area.
        Assert.Equal(new Vector3(1000f, 1000f, 1000f), body.transform.position);
        Character c = body.GetComponent<Character>()!;
        Health health = c.CharacterHealth!;
        Assert.Same(c, health.m_Character);
        Assert.Same(body.GetComponent<FindTarget>(), health.findTarget);
        Assert.Equal("M_StriderSkibidy", health.BotName);
        Assert.NotNull(body.GetComponent<Attack_Behavior>()!.m_Anim);
        // An enemy hunts whatever carries the allies tag.
        Assert.Equal(ConstantController.Allies_TAG, body.GetComponent<FindTarget>()!.OpponentTag);
    }

    [Fact]
    public void With_a_25_percent_boost_a_monster_of_200_health_spawns_with_250_and_so_does_the_next()
    {
        using var world = new NpcWorld();
        world.Choose(SpawmType.Enemy, "M_SkibidyToilet");
        // The boost comes after the pool is built, so it has to be applied at spawn: 200 + 25% =
        // 250.
        InGameEvent.EnmityUpgrade(InGameEventType.EnmityChange, 25);

        Character first = world.Spawn(SpawmType.Enemy, 2, new Vector3(-2f, 0f, 0f));
        Character second = world.Spawn(SpawmType.Enemy, 2, new Vector3(2f, 0f, 0f));

        // The shared catalogue entry must keep its 200. If the boosted value were written back,
        // the second monster would start from 250 and spawn with 312.5.
        Assert.Equal(200f, WorldTestKit.Shipped.Bullets.MonsterDataList[2].Data.Health);
        foreach (Character c in new[] { first, second })
        {
            Assert.Equal(250f, c.MaxHealth);
            Assert.Equal(250f, c.CharacterHealth!.maxHealth);
        }
        // The loader keeps the percentage itself, not the 50 points it adds here.
        Assert.Equal(25f, world.Loader.increaseHP);
    }

    [Fact]
    public void A_batch_of_four_sends_one_toilet_leader_then_three_soldiers_at_height_five_spread_along_x()
    {
        using var world = new NpcWorld();
        var centre = new Vector3(10f, 0f, 20f);
        List<GameObject>? stored = null;
        Vector3[] at = [];
        using var watcher = new StoreWatcher(list =>
        {
            stored = list;
            // Positions are copied inside the callback, at the moment the list is announced,
            // because the characters can move in later frames.
            at = [.. list.Select(g => g.transform.position)];
        });
        InGameEvent.EnmityLevelSpawn(InGameEventType.SpawnBoth, centre, 4);

        Assert.True(world.Host.StepUntil(() => stored is not null, 120));
        // The event carries the loader's own list and not a copy, so a listener that removes
        // entries changes the loader's list too.
        Assert.Same(world.Loader.list, stored);
        Assert.Equal(["M_G-Toilet", "M_ZombieSolider", "M_ZombieSolider", "M_ZombieSolider"], stored!.Select(g => g.GetComponent<Character>()!.CharacterName));
        foreach (Vector3 p in at)
        {
            Assert.Equal(Game_Loader.BATCH_HEIGHT, p.Y);
            // Only X is spread, by up to spawnRadius either side of 10; Z stays exactly 20.
            Assert.Equal(centre.Z, p.Z);
            Assert.InRange(p.X, centre.X - world.Loader.spawnRadius, centre.X + world.Loader.spawnRadius);
        }
        // The range check above would also pass with all four on one spot, so at least two
        // different X values are required.
        Assert.True(at.Select(p => p.X).Distinct().Count() > 1);
        Assert.Single(world.Bus.Of(InGameEventType.SwitchGun));
    }

    [Fact]
    public void A_killed_character_is_replaced_by_its_ragdoll_whose_limbs_fall_where_it_died()
    {
        using var world = new NpcWorld();
        // The ragdoll pool has to exist before the kill, because the death takes its replacement
        // from there.
        Platform.Pooling.SpawnPool ragdolls = RagdollPoolBuilder.Build(WorldTestKit.Shipped.Bullets, WorldTestKit.Shipped.Characters);
        foreach (BulletData.Monster m in WorldTestKit.Shipped.Bullets.MonsterDataList)
        {
            Assert.True(world.Runtime.Assets.IsRegistered(CharacterSkins.Address(SpawmType.Enemy, m.Name)));
            Assert.True(ragdolls.HasTemplate(m.Name + Game_Loader.RAGDOLL_SUFFIX));
        }
        Assert.True(ragdolls.HasTemplate("H_" + WorldTestKit.Shipped.Characters.PlayerCharacterDataList[0].name + Game_Loader.RAGDOLL_SUFFIX));

        world.Choose(SpawmType.Enemy, "M_Zombie");
        Character zombie = world.Dummy(SpawmType.Enemy, 0, new Vector3(3f, 0f, 2f));
        zombie.GetComponent<FindTarget>()!.TakeDamge(1000f, true, false);
        // No step separates the hit from these checks: the body is switched off and its ragdoll
        // spawned within the damage call.
        Assert.False(zombie.gameObject.activeSelf);

        Transform ragdoll = Assert.Single(ragdolls.prefabPools.Single(p => p.name == "M_Zombie_Ragdoll").spawnedItems);
        Rigidbody[] limbs = ragdoll.GetComponentsInChildren<Rigidbody>();
        Assert.True(limbs.Length >= 5);
        // A kinematic body ignores gravity, so a limb left kinematic would hang in the air.
        Assert.All(limbs, l => Assert.False(l.isKinematic));
        world.Host.StepSeconds(2f);
        foreach (Rigidbody limb in limbs)
        {
            Vector3 p = limb.transform.position;
            // The ground's top is at Y = 0; the range leaves room for slight sinking and for limbs
            // resting on one another.
            Assert.InRange(p.Y, -0.2f, 1.2f);
            Assert.True(Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(3f, 0f, 2f)) < 5f, $"{limb.name} at {p}");
        }
        Assert.Single(world.Bus.Of(InGameEventType.KillCount));
    }

    private sealed class StoreWatcher : HGEventListener<InGameEvent>, IDisposable
    {
        private readonly Action<List<GameObject>> _seen;

        public StoreWatcher(Action<List<GameObject>> seen)
        {
            // The callback is stored before listening starts, so no event can reach the watcher
            // without one.
            _seen = seen;
            this.HGEventStartListening();
        }

        public void OnHGEvent(InGameEvent eventType)
        {
            // The listener hears InGameEvents of other types too; those, and a StoreMonster
            // without a list, are passed over.
            if (eventType.EventType == InGameEventType.StoreMonster && eventType.E_ListGO is { } list)
                _seen(list);
        }

        public void Dispose() => this.HGEventStopListening();
    }
}
