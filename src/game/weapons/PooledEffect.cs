using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.Weapons;

/// <summary>
/// A particle effect that plays afresh each time it is shown and, when it came from the effects pool, returns
/// itself there once <see cref="lifetime"/> seconds have passed.
/// </summary>
public sealed class PooledEffect : Behaviour
{
    /// <summary>Seconds from being shown to going back to the pool.</summary>
    public float lifetime = 1.5f;

    /// <summary>Off for effects that belong to a scene object (muzzle flashes): they only replay.</summary>
    public bool returnToPool = true;

    private float _shownAt;
    private readonly List<ParticleSystem> _systems = [];

    protected override void OnEnable()
    {
        _shownAt = Time.time;
        GetComponentsInChildren(_systems);
        foreach (ParticleSystem ps in _systems)
        {
            ps.Stop(true);
            ps.Play();
        }
    }

    protected override void Update()
    {
        if (!returnToPool || Time.time - _shownAt < lifetime)
            return;
        if (VfxPool.Pool is { } pool && pool.IsSpawned(transform))
            pool.Despawn(transform);
    }
}
