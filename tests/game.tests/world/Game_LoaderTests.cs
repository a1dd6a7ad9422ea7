/*
 * Checks how Game_Loader answers the game's events: a spawn event places a block from the pool, a
 * player's death places a ragdoll, and ClearObject sends everything back to its pool. The
 * constructor prepares the catalogue's block pool, the loader and its spawners, and runs one frame
 * before a test sends anything. Results are read from the loader's blockQueue, which holds live
 * blocks with the oldest first, and from the spawned lists of the pools; the two must agree.
 */
using System.Numerics;
using Spawnfield.Game.Content.Maps;
using Spawnfield.Game.Content.Scenes;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Game.Tests.Services;
using Spawnfield.Game.World;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Physics;
using Spawnfield.Platform.Pooling;

namespace Spawnfield.Game.Tests.World;

public sealed class Game_LoaderTests : IDisposable
{
    private readonly ServicesWorld _world = new();
    private readonly Game_Loader _loader;
    private readonly SpawnPool _blocks;

    public Game_LoaderTests()
    {
        WorldTestKit.ResetProgress();
        var services = new GameObject("Services");
        // Present so that spawns are reported to the analytics file that one of the tests reads.
        services.AddComponent<HandleFireBase>();
        _blocks = BlockPoolBuilder.Build(WorldTestKit.Shipped.Bullets);
        _loader = new GameObject("Game_Loader").AddComponent<Game_Loader>();
        _loader.m_BulletData = WorldTestKit.Shipped.Bullets;
        // Comes after the catalogue is assigned and gives the loader a spawner for each catalogue
        // kind; without one, a request ends in an error.
        GameSceneBuilder.Spawners(_loader);
        _world.Host.Step();
    }

    public void Dispose()
    {
        _world.Dispose();
        WorldTestKit.ResetProgress();
    }

    /// <summary>
    /// Goes through the event bus as the game does, always with a turn of 90 degrees about the
    /// vertical axis.
    /// </summary>
    private static void SpawnBlock(int id, Vector3 at)
        => InGameEvent.PlayerSent(InGameEventType.Spawm, at, SpawmType.Brick, id, new Vector3(0f, 90f, 0f), true);

    /// <summary>
    /// Each block template has a spawned list of its own, so the total is the sum over all of them.
    /// </summary>
    private int SpawnedBlocks() => _blocks.prefabPools.Sum(p => p.spawnedItems.Count);

    [Fact]
    public void A_spawned_block_is_its_catalogue_template_placed_turned_active_and_reported()
    {
        var at = new Vector3(3f, 1f, -2f);
        SpawnBlock(3, at);

        GameObject block = Assert.Single(_loader.blockQueue);
        Assert.Equal("Block_3", block.name);
        Assert.True(block.activeInHierarchy);
        Assert.Equal(at, block.transform.position);
        // The angle is compared with a tolerance because it is worked out from the stored
        // rotation; the position must match exactly.
        Assert.Equal(90f, block.transform.eulerAngles.Y, 1e-3f);
        Assert.Equal(ConstantController.BLOCK_TAG, block.tag);
        Assert.NotNull(block.GetComponent<BlockController>()!.rb);
        string line = Assert.Single(File.ReadAllLines(_world.AnalyticsFile), l => l.Contains("Gameplay_btn_spawn_block_tap", StringComparison.Ordinal));
        // Spaces are removed so that the check does not depend on how the JSON is laid out.
        Assert.Contains("\"item_id\":\"Block_3\"", line.Replace(" ", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    /// <summary>
    /// The catalogue holds ids 0 to 9, so -1 and 10 are the nearest ids outside it on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    public void A_block_id_outside_the_catalogue_spawns_nothing(int id)
    {
        SpawnBlock(id, Vector3.Zero);
        Assert.Empty(_loader.blockQueue);
        Assert.Equal(0, SpawnedBlocks());
    }

    [Fact]
    public void A_kind_without_a_registered_spawner_logs_one_error_and_spawns_nothing()
    {
        // Counts are taken first and compared as differences, since the setup has already created
        // objects.
        int errors = _world.Runtime.Log.ErrorCount;
        int live = _world.Runtime.LiveObjectCount;
        // Every kind of the catalogue has its spawner now; a kind from nowhere has none.
        const SpawmType unknown = (SpawmType)99;
        Assert.False(_loader.HasSpawner(unknown));

        InGameEvent.PlayerSent(InGameEventType.Spawm, new Vector3(1f, 0f, 1f), unknown, 0, Vector3.Zero, true);
        // The extra frame lets anything created late show up in the live object count.
        _world.Host.Step();

        Assert.Equal(errors + 1, _world.Runtime.Log.ErrorCount);
        Assert.Contains("Game_Loader: no spawner registered for 99", _world.Runtime.Log.Entries.Select(e => e.Message));
        Assert.Equal(live, _world.Runtime.LiveObjectCount);
        Assert.Empty(_loader.blockQueue);
        Assert.Equal(0, SpawnedBlocks());
    }

    [Fact]
    public void A_registered_spawner_gets_the_requests_of_its_kind_and_replaces_the_one_before()
    {
        List<SpawnRequest> cars = [];
        _loader.RegisterSpawner(SpawmType.Car, (in SpawnRequest r) => { cars.Add(r); return null; });
        var at = new Vector3(2f, 0f, 5f);
        InGameEvent.PlayerSent(InGameEventType.Spawm, at, SpawmType.Car, 3, new Vector3(0f, 90f, 0f), true);
        // Compares the whole request, so position, id, kind and rotation must all arrive
        // unchanged.
        Assert.Equal(new SpawnRequest(at, 3, SpawmType.Car, new Vector3(0f, 90f, 0f)), Assert.Single(cars));

        List<int> bricks = [];
        // Takes the place of the spawner registered in the constructor. It returns null, so
        // nothing enters the queue, which also shows that the old spawner no longer runs.
        _loader.RegisterSpawner(SpawmType.Brick, (in SpawnRequest r) => { bricks.Add(r.id); return null; });
        SpawnBlock(4, at);
        Assert.Equal([4], bricks);
        Assert.Empty(_loader.blockQueue);
    }

    [Fact]
    public void The_51st_block_sends_the_first_back_to_the_block_pool()
    {
        for (int i = 0; i < 50; i++)
            SpawnBlock(i % 10, new Vector3(i, 0f, 0f));
        // The oldest block, with id 0 at the origin, is the one due to leave next.
        GameObject first = _loader.blockQueue.Peek();
        Assert.Equal(50, SpawnedBlocks());

        // Uses id 0 again on purpose: if the oldest block went back before the new one was taken,
        // the pool could hand out the same object, and the checks on it below would fail.
        SpawnBlock(0, new Vector3(0f, 0f, 60f));

        Assert.Equal(50, _loader.blockQueue.Count);
        Assert.Equal(50, SpawnedBlocks());
        Assert.DoesNotContain(first, _loader.blockQueue);
        Assert.False(first.activeSelf);
        Assert.False(_blocks.IsSpawned(first.transform));
        // A returned block hangs under the pool again, ready for reuse.
        Assert.Same(_blocks.transform, first.transform.parent);
    }

    [Fact]
    public void ClearObject_returns_every_pooled_object_and_the_blocks_after_it_count_afresh()
    {
        // A second pool shows that clearing reaches beyond the blocks.
        SpawnPool vfx = _world.Runtime.Pools.Create(Game_Loader.VFX_POOL);
        var effect = new GameObject("VFX_Spawm");
        effect.SetActive(false);
        vfx.AddTemplate(effect);
        vfx.Spawn("VFX_Spawm");
        for (int i = 0; i < 5; i++)
            SpawnBlock(i, new Vector3(i * 2f, 0f, 0f));

        InGameEvent.ClearAll(InGameEventType.ClearObject);

        Assert.Equal(0, SpawnedBlocks());
        Assert.Empty(vfx.prefabPools[0].spawnedItems);
        Assert.Empty(_loader.blockQueue);

        // The blocks handed out again are the cleared ones; all fifty of the new ones stay.
        for (int i = 0; i < Game_Loader.BLOCK_LIMIT; i++)
            SpawnBlock(i % 5, new Vector3(i * 2f, 0f, 0f));
        // Were the five cleared blocks still queued, the limit would be reached after 45 new ones,
        // and live blocks would be sent back early, leaving fewer than 50.
        Assert.Equal(Game_Loader.BLOCK_LIMIT, SpawnedBlocks());
    }

    /// <summary>
    /// Adds nothing to Behaviour; only its enabled flag matters, as the part the ragdoll must
    /// switch off.
    /// </summary>
    private sealed class Poser : Behaviour
    {
    }

    [Fact]
    public void The_player_ragdoll_of_the_chosen_character_lands_0_3_above_the_death_spot_with_physics_in_charge()
    {
        PlayerData data = new GameObject("PlayerData").AddComponent<PlayerData>();
        data.PlayerCharacter = "Hero";
        SpawnPool ragdolls = _world.Runtime.Pools.Create(Game_Loader.RAGDOLL_POOL);
        // The template is found by name, "H_" + the character + "_Ragdoll", so the name must match
        // PlayerCharacter exactly.
        var template = new GameObject("H_Hero_Ragdoll");
        template.SetActive(false);
        Ragdoll_Controll control = template.AddComponent<Ragdoll_Controll>();
        control._Anim = template.AddComponent<Poser>();
        ragdolls.AddTemplate(template);
        // A second template makes sure that the choice goes by name and not by whichever comes
        // first.
        var other = new GameObject("H_Other_Ragdoll");
        other.SetActive(false);
        ragdolls.AddTemplate(other);

        InGameEvent.PlayerDead(InGameEventType.PlayerDead, new Vector3(4f, 2f, 1f));

        // Searches the lists of both templates, so a ragdoll of the other character would fail as
        // well.
        Transform ragdoll = Assert.Single(ragdolls.prefabPools.SelectMany(p => p.spawnedItems));
        Assert.Equal("H_Hero_Ragdoll", ragdoll.name);
        Assert.Equal(4f, ragdoll.position.X, 1e-4f);
        // The death height of 2 plus the lift of 0.3.
        Assert.Equal(2.3f, ragdoll.position.Y, 1e-4f);
        Assert.Equal(1f, ragdoll.position.Z, 1e-4f);
        // A running animator would keep setting the pose and override the physics.
        Assert.False(ragdoll.GetComponent<Ragdoll_Controll>()!._Anim!.enabled);
    }

    [Fact]
    public void Without_a_ragdoll_template_for_the_character_a_death_spawns_nothing()
    {
        // No template is named after this character, and the one that exists must not be used in
        // its place.
        new GameObject("PlayerData").AddComponent<PlayerData>().PlayerCharacter = "Nobody";
        SpawnPool ragdolls = _world.Runtime.Pools.Create(Game_Loader.RAGDOLL_POOL);
        var template = new GameObject("H_Hero_Ragdoll");
        template.SetActive(false);
        ragdolls.AddTemplate(template);

        InGameEvent.PlayerDead(InGameEventType.PlayerDead, Vector3.Zero);

        Assert.Empty(ragdolls.prefabPools[0].spawnedItems);
    }

    /// <summary>
    /// The block stands at (0, 5, 0). A point at x = -3 pushes it along +x, and one at z = 5 along
    /// -z, with the height difference ignored. A point straight above or below leaves no level
    /// direction, so the expected push is zero, not a division by zero length.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 5f, 0f, -1f)]
    [InlineData(0f, 8f, 0f, 0f, 0f)]
    [InlineData(0f, -8f, 0f, 0f, 0f)]
    public void PushBlock_knocks_the_block_level_away_from_the_point_and_makes_it_dynamic(float px, float py, float pz, float dx, float dz)
    {
        SpawnBlock(0, new Vector3(0f, 5f, 0f));
        GameObject block = _loader.blockQueue.Peek();
        Rigidbody body = block.GetComponent<Rigidbody>()!;
        _world.Host.Step();
        // Blocks start out kinematic and so ignore forces; the push has to change that first.
        Assert.True(body.isKinematic);

        block.GetComponent<BlockController>()!.PushBlock(new Vector3(px, py, pz), 2.5f);
        _world.Host.Step();

        Assert.False(body.isKinematic);
        Vector3 v = body.velocity;
        // The push acts as an impulse, so the speed is 2.5 divided by the mass. Y is not compared,
        // because gravity acts on the block once it is dynamic.
        Assert.Equal(dx * 2.5f / body.mass, v.X, 0.05f);
        Assert.Equal(dz * 2.5f / body.mass, v.Z, 0.05f);
    }
}
