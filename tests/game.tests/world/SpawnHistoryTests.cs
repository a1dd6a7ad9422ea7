/*
 * Checks the record of spawned objects that gives back the newest one still valid. Each test gets
 * its own world and a pool with one template, and the Spawn helper takes an object from the pool
 * and records it at once. TakeLast removes what it returns, so the tests drain the history until
 * it yields null.
 */
using Spawnfield.Game.Tests.Services;
using Spawnfield.Game.World;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Pooling;

namespace Spawnfield.Game.Tests.World;

public sealed class SpawnHistoryTests : IDisposable
{
    private readonly ServicesWorld _world = new();
    private readonly SpawnPool _pool;

    public SpawnHistoryTests()
    {
        _pool = _world.Runtime.Pools.Create("Things");
        var template = new GameObject("Thing");
        // The template is switched off before the pool gets it, so it does not act as a live
        // object itself.
        template.SetActive(false);
        _pool.AddTemplate(template);
    }

    public void Dispose() => _world.Dispose();

    private GameObject Spawn(SpawnHistory history, string name)
    {
        GameObject go = _pool.Spawn("Thing")!.gameObject;
        history.Record(go, _pool, name);
        return go;
    }

    [Fact]
    public void The_history_keeps_the_newest_hundred_and_gives_them_back_newest_first()
    {
        var history = new SpawnHistory();
        List<GameObject> spawned = [];
        for (int i = 0; i < SpawnHistory.CAPACITY + 30; i++)
            spawned.Add(Spawn(history, "Thing " + i));

        Assert.Equal(SpawnHistory.CAPACITY, history.Count);
        // Of 130 records, numbers 0 to 29 were pushed out, so the takes run from 129 down to 30.
        for (int i = spawned.Count - 1; i >= 30; i--)
        {
            SpawnHistory.Entry entry = history.TakeLast()!.Value;
            Assert.Same(spawned[i], entry.spawned);
            Assert.Equal("Thing " + i, entry.displayName);
        }
        Assert.Null(history.TakeLast());
    }

    [Fact]
    public void Entries_whose_object_went_back_to_its_pool_or_was_handed_out_again_are_passed_over()
    {
        var history = new SpawnHistory();
        GameObject kept = Spawn(history, "kept");
        GameObject reused = Spawn(history, "reused");
        GameObject destroyed = Spawn(history, "destroyed");
        GameObject pooled = Spawn(history, "pooled");

        _pool.Despawn(pooled.transform);
        EngineObject.Destroy(destroyed);
        _world.Host.Step();
        // Handed out again by something the player did not do: no longer the player's spawn.
        _pool.Despawn(reused.transform);
        // The object returned last comes out first, so this is the same instance as before and not
        // "pooled".
        Assert.Same(reused, _pool.Spawn("Thing")!.gameObject);
        // The instance is live again, so the history is told that its old entry no longer counts.
        history.Reused(reused);

        Assert.Same(kept, history.TakeLast()!.Value.spawned);
        Assert.Null(history.TakeLast());
    }
}
