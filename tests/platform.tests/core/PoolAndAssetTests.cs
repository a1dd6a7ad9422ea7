/*
 * Exercises the spawn pools and the loading of prefabs by address, both through a headless host.
 * Templates are inactive objects that a pool copies, wakes on spawn and switches off again on
 * despawn. Address loads finish only while the host is stepped, and their result is a dormant
 * prefab to be instantiated. Counter shows when copies are really woken.
 */
using System.Numerics;
using Spawnfield.Platform.Assets;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Pooling;

namespace Spawnfield.Platform.Tests.Core;

public class PoolAndAssetTests
{
    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Shared by all instances and kept between tests, so a test that reads it must set it to
        /// zero first.
        /// </summary>
        public static int awakes;
        public int enables;

        protected internal override void Awake() => awakes++;

        protected internal override void OnEnable() => enables++;
    }

    private static GameObject Template(string name)
    {
        var t = new GameObject(name);
        // Switched off before the component is added, so that the template's own Awake does not
        // run and does not count.
        t.SetActive(false);
        t.AddComponent<Counter>();
        return t;
    }

    [Fact]
    public void Spawn_by_template_name_reuses_despawned_instances_and_yields_none_for_an_unknown_name()
    {
        using var host = new HeadlessHost();
        SpawnPool pool = host.Runtime.Pools.Create("Block_");
        pool.AddTemplate(Template("Block_0"), preloadAmount: 2);
        pool.AddTemplate(Template("Block_1"));

        Transform a = pool.Spawn("Block_0", new Vector3(1, 2, 3), Quaternion.Identity)!;
        Assert.True(a.gameObject.activeInHierarchy);
        // A spawned copy bears the template's plain name, with no suffix added.
        Assert.Equal("Block_0", a.name);
        Assert.Equal(new Vector3(1, 2, 3), a.position);
        Assert.Null(pool.Spawn("Block_9"));

        Assert.True(pool.Despawn(a));
        Assert.False(a.gameObject.activeSelf);
        Transform again = pool.Spawn("Block_0")!;
        Assert.Same(a, again);
        // Still the two preloaded instances: the first spawn took one of them and the second got
        // the same one back.
        Assert.Equal(2, pool.Find("Block_0")!.totalCount);
    }

    [Fact]
    public void Despawn_all_returns_every_instance_of_every_pool_and_pools_grow_when_exhausted()
    {
        using var host = new HeadlessHost();
        SpawnPool blocks = host.Runtime.Pools.Create("Block_", Template("Block_0"), preloadAmount: 1);
        SpawnPool vfx = host.Runtime.Pools.Create("VFX", Template("VFX_Impact"), preloadAmount: 0);
        // ToList makes the spawns happen here. Left lazy, the query would spawn only when
        // enumerated, after DespawnAll. Five spawns against one preloaded instance force the pool
        // to make four more.
        var spawned = Enumerable.Range(0, 5).Select(_ => blocks.Spawn("Block_0")!).Append(vfx.Spawn("VFX_Impact")!).ToList();
        Assert.Equal(5, blocks.Find("Block_0")!.totalCount);

        host.Runtime.Pools.DespawnAll();
        Assert.All(spawned, t => Assert.False(t.gameObject.activeSelf));
        Assert.True(host.Runtime.Pools.Exists("VFX"));
        Assert.Null(host.Runtime.Pools.Get("Nope"));
    }

    [Fact]
    public void Lazy_preloading_starts_after_its_delay_and_makes_one_instance_a_frame_without_waking_them()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        Counter.awakes = 0;
        SpawnPool pool = host.Runtime.Pools.Create("M_Zombie", Template("M_Zombie"), preloadAmount: 4, preloadLazy: true, preloadDelay: 0.2f);
        PrefabPool pp = pool.Find("M_Zombie")!;
        // Three frames make 0.15 s, short of the 0.2 s delay. Two more reach 0.25 s, enough for
        // one or two instances, and ten more complete the four.
        host.Step(3);
        Assert.Equal(0, pp.totalCount);
        host.Step(2);
        Assert.InRange(pp.totalCount, 1, 2);
        host.Step(10);
        Assert.Equal(4, pp.totalCount);
        // Preloaded copies stay inactive, so their Awake is put off until each is first spawned;
        // the spawn below wakes just one.
        Assert.Equal(0, Counter.awakes);

        Transform t = pool.Spawn("M_Zombie")!;
        Assert.Equal(1, Counter.awakes);
        Assert.Equal(1, t.GetComponent<Counter>()!.enables);
    }

    [Fact]
    public void A_pool_goes_away_with_its_scene()
    {
        using var host = new HeadlessHost();
        // Created inside the scene's builder, the pool belongs to that scene and goes when a
        // single load replaces it.
        host.Runtime.Scenes.Register("a", 0, _ => host.Runtime.Pools.Create("Ragdoll"));
        host.Runtime.Scenes.Register("b", 1, _ => { });
        host.Boot("a");
        Assert.True(host.Runtime.Pools.Exists("Ragdoll"));
        host.Runtime.Scenes.LoadScene("b");
        host.Step();
        Assert.False(host.Runtime.Pools.Exists("Ragdoll"));
    }

    [Fact]
    public void An_address_load_completes_in_a_later_frame_and_an_unknown_address_fails()
    {
        using var host = new HeadlessHost();
        int builds = 0;
        host.Runtime.Assets.Register("Assets/Prefabs/Human/H_Bob.prefab", () =>
        {
            builds++;
            return new GameObject("H_Bob");
        });
        AssetHandle ok = Addressables.LoadAssetAsync("Assets/Prefabs/Human/H_Bob.prefab");
        AssetHandle bad = Addressables.LoadAssetAsync("Assets/Prefabs/Human/Nobody.prefab");
        var order = new List<string>();
        // Handlers added after the load call are still in time, since even a failed load reports
        // only in the second step.
        ok.Completed += h => order.Add("ok:" + h.Status);
        bad.Completed += h => order.Add("bad:" + h.Status);
        Assert.Empty(order);
        host.Step();
        Assert.Empty(order);
        host.Step();
        Assert.Equal(["ok:Succeeded", "bad:Failed"], order);
        Assert.Equal("H_Bob", ok.Result!.name);
        Assert.False(ok.Result.activeInHierarchy);
        // The loaded prefab is inactive, so a search by name does not meet it; only copies made
        // from it are active.
        Assert.Null(GameObject.Find("H_Bob"));

        GameObject copy = EngineObject.Instantiate(ok.Result);
        Assert.True(copy.activeInHierarchy);
        Addressables.LoadAssetAsync("Assets/Prefabs/Human/H_Bob.prefab");
        host.Step(3);
        // Three steps are more than the two a load needs, so the second load has finished without
        // calling the builder again.
        Assert.Equal(1, builds);
    }
}
