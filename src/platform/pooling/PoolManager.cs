using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Logging;

namespace Spawnfield.Platform.Pooling;

/// <summary>How one template of a pool is stocked.</summary>
public sealed class PrefabPool(GameObject template)
{
    internal readonly List<Transform> spawned = [];

    // Last in, first out, so the front holds the instances idle longest; each with the time it was put back.
    internal readonly List<Transform> despawned = [];
    internal readonly List<double> despawnedAt = [];
    internal int lazyRemaining;
    internal double lazyDue = -1;

    public GameObject template { get; } = template;

    public string name => template.name;

    /// <summary>Instances made ahead of need.</summary>
    public int preloadAmount { get; set; }

    /// <summary>Preload over later frames (one a frame, the first after <see cref="preloadDelay"/> seconds) rather than at once.</summary>
    public bool preloadLazy { get; set; }

    public float preloadDelay { get; set; }

    /// <summary>Whether new instances are made when every one is in use; otherwise the oldest spawned one is recycled.</summary>
    public bool allowGrowth { get; set; } = true;

    /// <summary>
    /// Most instances this template keeps, in use or not; at the limit the oldest one in use is taken back for the
    /// new spawn, as when growth is off. 0 means no limit.
    /// </summary>
    public int limit { get; set; } = DefaultLimit;

    /// <summary>Instances beyond the preload amount that have been put back this long (game seconds) are destroyed, one a frame.</summary>
    public float idleSeconds { get; set; } = DefaultIdleSeconds;

    public const int DefaultLimit = 256;
    public const float DefaultIdleSeconds = 20f;

    public int totalCount => spawned.Count + despawned.Count;

    internal void PutBack(Transform t, double now)
    {
        despawned.Add(t);
        despawnedAt.Add(now);
    }

    internal Transform TakeLast()
    {
        Transform t = despawned[^1];
        despawned.RemoveAt(despawned.Count - 1);
        despawnedAt.RemoveAt(despawnedAt.Count - 1);
        return t;
    }

    public IReadOnlyList<Transform> spawnedItems => spawned;
}

/// <summary>
/// A named pool of instances of one or more templates. Spawned and despawned instances live under its object.
/// Each template has a limit, and instances beyond its preload amount are destroyed once they have been idle a
/// while, so a burst of spawns does not keep its objects for the rest of the run.
/// </summary>
public sealed class SpawnPool : Behaviour
{
    private readonly List<PrefabPool> _prefabs = [];
    private bool _registered;

    /// <summary>The name under which the pool is found.</summary>
    public string poolName = string.Empty;

    /// <summary>Keep spawned instances under the pool's object (the default) or leave them at the scene root.</summary>
    public bool dontReparent;

    public IReadOnlyList<PrefabPool> prefabPools => _prefabs;

    internal bool IsRegistered => _registered;

    protected internal override void Awake() => Register();

    internal void Register()
    {
        if (_registered)
            return;
        if (string.IsNullOrEmpty(poolName))
            poolName = gameObject.name;
        _registered = Runtime.Require().Pools.Add(this);
    }

    protected internal override void OnDestroy()
    {
        if (_registered)
            Runtime.Require().Pools.Remove(this);
        _registered = false;
    }

    /// <summary>Adds a template; a template of a name already in the pool is ignored.</summary>
    public PrefabPool AddTemplate(GameObject template, int preloadAmount = 0, bool preloadLazy = false, float preloadDelay = 0f, bool allowGrowth = true)
    {
        PrefabPool? existing = Find(template.name);
        if (existing is not null)
            return existing;
        var pp = new PrefabPool(template) { preloadAmount = preloadAmount, preloadLazy = preloadLazy, preloadDelay = preloadDelay, allowGrowth = allowGrowth };
        _prefabs.Add(pp);
        if (preloadLazy)
        {
            pp.lazyRemaining = preloadAmount;
            pp.lazyDue = Runtime.Require().Time.timeAsDouble + preloadDelay;
        }
        else
        {
            double now = Runtime.Require().Time.timeAsDouble;
            for (int i = 0; i < preloadAmount; i++)
                pp.PutBack(MakeInstance(pp), now);
        }
        return pp;
    }

    public PrefabPool? Find(string templateName)
    {
        foreach (PrefabPool p in _prefabs)
        {
            if (p.name == templateName)
                return p;
        }
        return null;
    }

    public bool HasTemplate(string templateName) => Find(templateName) is not null;

    /// <summary>Takes an instance of the template of that name, placed and active; null when the pool has no such template.</summary>
    public Transform? Spawn(string templateName) => Spawn(templateName, null, null, null);

    public Transform? Spawn(string templateName, Vector3 position, Quaternion rotation) => Spawn(templateName, position, rotation, null);

    public Transform? Spawn(string templateName, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        PrefabPool? pp = Find(templateName);
        if (pp is null)
            return null;
        Transform? inst = null;
        while (pp.despawned.Count > 0 && inst is null)
        {
            Transform t = pp.TakeLast();
            if (t.Alive())
                inst = t;
        }
        if (inst is null)
        {
            bool full = !pp.allowGrowth ? pp.spawned.Count >= pp.preloadAmount : pp.limit > 0 && pp.spawned.Count >= pp.limit;
            if (full && pp.spawned.Count > 0)
            {
                inst = pp.spawned[0];
                pp.spawned.RemoveAt(0);
                inst.gameObject.SetActive(false);
            }
            else
            {
                inst = MakeInstance(pp);
            }
        }
        pp.spawned.Add(inst);
        if (parent is not null)
            inst.SetParent(parent, false);
        else if (dontReparent)
            inst.SetParent(null, false);
        if (position is { } p)
            inst.position = p;
        if (rotation is { } r)
            inst.rotation = r;
        inst.gameObject.SetActive(true);
        return inst;
    }

    /// <summary>Returns an instance of this pool: deactivated and put back under the pool. False when it is not this pool's.</summary>
    public bool Despawn(Transform instance)
    {
        foreach (PrefabPool pp in _prefabs)
        {
            int i = pp.spawned.IndexOf(instance);
            if (i < 0)
                continue;
            pp.spawned.RemoveAt(i);
            if (!instance.Alive())
                return true;
            instance.gameObject.SetActive(false);
            if (instance.parent != transform)
                instance.SetParent(transform, false);
            pp.PutBack(instance, Runtime.Require().Time.timeAsDouble);
            return true;
        }
        return false;
    }

    public void DespawnAll()
    {
        foreach (PrefabPool pp in _prefabs)
        {
            foreach (Transform t in pp.spawned.ToArray())
                Despawn(t);
        }
    }

    public bool IsSpawned(Transform instance)
    {
        foreach (PrefabPool p in _prefabs)
        {
            if (p.spawned.Contains(instance))
                return true;
        }
        return false;
    }

    internal void Tick(double now)
    {
        foreach (PrefabPool pp in _prefabs)
        {
            if (pp.lazyRemaining > 0 && now >= pp.lazyDue)
            {
                pp.PutBack(MakeInstance(pp), now);
                pp.lazyRemaining--;
            }
            // A burst leaves more instances than the pool needs; they go back to the preload amount once idle.
            else if (pp.despawned.Count > pp.preloadAmount && now - pp.despawnedAt[0] >= pp.idleSeconds)
            {
                Transform idle = pp.despawned[0];
                pp.despawned.RemoveAt(0);
                pp.despawnedAt.RemoveAt(0);
                if (idle.Alive())
                    Destroy(idle.gameObject);
            }
        }
    }

    private Transform MakeInstance(PrefabPool pp)
    {
        GameObject go = Cloner.InstantiateInactive(pp.template, transform);
        go.name = pp.template.name;
        return go.transform;
    }
}

/// <summary>The pools of the running world, by name.</summary>
public sealed class PoolManager(Runtime runtime)
{
    private readonly Dictionary<string, SpawnPool> _pools = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, SpawnPool> Pools => _pools;

    /// <summary>The pool of that name; to a scene build that replaces the pool's scene, none.</summary>
    public SpawnPool? Get(string poolName) => _pools.TryGetValue(poolName, out SpawnPool? p) && p.Alive() && !p.gameObject.scene.replaced ? p : null;

    public bool Exists(string poolName) => Get(poolName) is not null;

    /// <summary>Creates a pool object in the current scene; its templates are added with <see cref="SpawnPool.AddTemplate"/>.</summary>
    public SpawnPool Create(string poolName)
    {
        var go = new GameObject("Pool " + poolName);
        // Named before it wakes, so it registers under its own name.
        go.SetActive(false);
        var pool = go.AddComponent<SpawnPool>();
        pool.poolName = poolName;
        go.SetActive(true);
        return pool;
    }

    /// <summary>Creates a pool at run time from one template.</summary>
    public SpawnPool Create(string poolName, GameObject template, int preloadAmount, bool preloadLazy = false, float preloadDelay = 0f, bool allowGrowth = true)
    {
        SpawnPool pool = Create(poolName);
        pool.AddTemplate(template, preloadAmount, preloadLazy, preloadDelay, allowGrowth);
        return pool;
    }

    /// <summary>Returns every spawned instance of every pool.</summary>
    public void DespawnAll()
    {
        foreach (SpawnPool p in _pools.Values.ToArray())
        {
            if (p.Alive())
                p.DespawnAll();
        }
    }

    internal bool Add(SpawnPool pool)
    {
        if (_pools.TryGetValue(pool.poolName, out SpawnPool? existing) && existing.Alive() && existing != pool)
        {
            Debug.LogWarning($"A pool named '{pool.poolName}' already exists; the new one is not registered.");
            return false;
        }
        _pools[pool.poolName] = pool;
        return true;
    }

    internal void Remove(SpawnPool pool)
    {
        if (_pools.TryGetValue(pool.poolName, out SpawnPool? existing) && existing == pool)
            _pools.Remove(pool.poolName);
    }

    internal void Tick()
    {
        if (_pools.Count == 0)
            return;
        double now = runtime.Time.timeAsDouble;
        foreach (SpawnPool p in _pools.Values)
        {
            if (p.Alive())
                p.Tick(now);
        }
    }
}
