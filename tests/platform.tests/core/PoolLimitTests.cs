/*
 * Checks how a pool's size is held down: by a limit that recycles instances in use, and by an idle
 * time after which surplus ones are destroyed. Counts are read from the prefab pool and, to show
 * that objects are really gone, from the runtime's live objects.
 */
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Pooling;

namespace Spawnfield.Platform.Tests.Core;

/// <summary>Pools under bursts: a limit to what one template keeps, and idle instances going back.</summary>
public class PoolLimitTests
{
    private static GameObject Template(string name)
    {
        var t = new GameObject(name);
        t.SetActive(false);
        return t;
    }

    [Fact]
    public void At_its_limit_a_template_takes_back_its_oldest_instance_in_use()
    {
        using var host = new HeadlessHost();
        SpawnPool pool = host.Runtime.Pools.Create("Fx");
        PrefabPool fx = pool.AddTemplate(Template("Spark"));
        fx.limit = 5;

        Transform first = pool.Spawn("Spark")!;
        // Twelve spawns in all against a limit of 5. The sixth and the eleventh take first back
        // and hand it out again as the newest, and the twelfth takes the second one, so first is
        // in use but not at the front.
        for (int i = 0; i < 11; i++)
            pool.Spawn("Spark");

        Assert.Equal(5, fx.totalCount);
        Assert.Equal(5, fx.spawnedItems.Count);
        Assert.Contains(first, fx.spawnedItems);
        Assert.NotSame(first, fx.spawnedItems[0]);
        Assert.Equal(PrefabPool.DefaultLimit, pool.AddTemplate(Template("Other")).limit);
    }

    [Fact]
    public void After_a_burst_an_idle_pool_shrinks_back_to_its_preload_and_the_live_objects_with_it()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        SpawnPool pool = host.Runtime.Pools.Create("Fx");
        PrefabPool fx = pool.AddTemplate(Template("Spark"), preloadAmount: 4);
        host.Step();
        int baseline = host.Runtime.LiveObjectCount;

        var burst = new List<Transform>();
        for (int i = 0; i < 60; i++)
            burst.Add(pool.Spawn("Spark")!);
        host.Step();
        // Four of the 60 spawns use preloaded instances, so the burst adds 56 live objects.
        Assert.Equal(baseline + 56, host.Runtime.LiveObjectCount);
        foreach (Transform t in burst)
            pool.Despawn(t);

        // Still warm for a while: a second burst reuses what the first made.
        host.StepSeconds(fx.idleSeconds / 2);
        // Only half the idle time has passed. The full period stepped next makes one and a half,
        // which is enough to drop the surplus.
        Assert.Equal(60, fx.totalCount);
        host.StepSeconds(fx.idleSeconds);
        Assert.Equal(4, fx.totalCount);
        Assert.Equal(baseline, host.Runtime.LiveObjectCount);

        // In use, nothing goes.
        Transform kept = pool.Spawn("Spark")!;
        // Twice the idle time changes nothing: the pool is already down to its preload of 4, and
        // the spawned instance is one of these.
        host.StepSeconds(fx.idleSeconds * 2);
        Assert.True(kept.Alive());
        Assert.Equal(4, fx.totalCount);
    }
}
