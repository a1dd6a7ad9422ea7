using Spawnfield.Platform.Pooling;

namespace Spawnfield.Game.Weapons;

/// <summary>The scene's effects pool, "VFX", and the names of the templates it holds.</summary>
public static class VfxPool
{
    public const string PoolName = "VFX";
    public const string BloodHit = "VFX_BloodHit";
    public const string Impact = "VFX_Impact";
    public const string CarSmoke = "VFX_CarSmoke";
    public const string Explosion = "CFXR Explosion Smoke 2 (HDR)";
    public const string Rocket = "Rocket";
    public const string SpawnPuff = "VFX_Spawm";

    public static SpawnPool? Pool => Runtime.Current?.Pools.Get(PoolName);

    /// <summary>Takes an effect from the pool and puts it at <paramref name="position"/>; null when the pool or template is missing.</summary>
    public static Transform? Spawn(string templateName, Vector3 position)
    {
        Transform? t = Pool?.Spawn(templateName);
        if (t is not null)
            t.position = position;
        return t;
    }

    /// <summary>Returns an instance to the pool; false when it is not one of the pool's.</summary>
    public static bool Despawn(Transform instance) => Pool is { } pool && pool.Despawn(instance);
}
