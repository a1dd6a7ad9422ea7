/*
 * Creates the pool of combat effects and fills it with templates assembled in code. Build makes an
 * inactive holder, and each template method builds one object under it, which is then registered
 * with a number of copies to preload. The timed effects start from Effect, which adds the
 * self-returning component, and get their particles from WorldBurst, a variant of ModelKit's
 * Burst. Rocket goes its own way: it is a solid model with a collider and a projectile component,
 * and has no timed return.
 */
using Spawnfield.Game.Weapons;
using Spawnfield.Platform.Pooling;
using Spawnfield.Platform.Rendering;
using static Spawnfield.Game.Content.Weapons.ModelKit;

namespace Spawnfield.Game.Content.Weapons;

/// <summary>
/// The scene's "VFX" pool: blood, impacts, the rocket's smoke trail, the explosion, the rocket itself and the
/// spawn puff. Every effect plays afresh when taken and goes back to the pool by itself after its lifetime; the
/// rocket goes back when it explodes.
/// </summary>
public static class VfxPoolBuilder
{
    /// <summary>Layer of the rocket: rays ignore it, so the crosshair and gun rays never stop on a rocket in flight.</summary>
    public const int RocketLayer = 2;

    /// <summary>Creates the pool in the scene being built, with its templates held inactive under it.</summary>
    public static SpawnPool Build()
    {
        SpawnPool pool = Runtime.Require().Pools.Create(VfxPool.PoolName);
        var holder = new GameObject("Templates");
        // Deactivated before any template is built. Helpers parent a node first and add components
        // afterwards, so the components are added under an inactive parent and do not wake;
        // otherwise the rocket's exhaust, which plays on awake, would start on the template
        // itself.
        holder.SetActive(false);
        holder.transform.SetParent(pool.transform, false);
        Transform h = holder.transform;
        pool.AddTemplate(BloodHit(h), preloadAmount: 8);
        pool.AddTemplate(Impact(h), preloadAmount: 8);
        pool.AddTemplate(CarSmoke(h), preloadAmount: 3);
        pool.AddTemplate(Explosion(h), preloadAmount: 2);
        pool.AddTemplate(Rocket(h), preloadAmount: 2);
        pool.AddTemplate(SpawnPuff(h), preloadAmount: 4);
        return pool;
    }

    /// <summary>
    /// The lifetime should outlast the longest particle inside, or the effect goes back with puffs
    /// still showing: the explosion stays 2.5 s for smoke that lives 2 s.
    /// </summary>
    private static GameObject Effect(Transform holder, string name, float lifetime)
    {
        Transform t = Node(holder, name, Vector3.Zero);
        t.gameObject.AddComponent<PooledEffect>().lifetime = lifetime;
        return t.gameObject;
    }

    /// <summary>
    /// Puffs stay where they were emitted when the effect moves, unlike plain Burst, which keeps
    /// them local. Other Burst settings carry over: particles shrink to 0.3 of their size, playing
    /// on awake is off, and the particle cap equals the count, so a caller that emits continuously
    /// or wants growing puffs must override these afterwards.
    /// </summary>
    private static ParticleSystem WorldBurst(Transform parent, string name, Color start, Color end, int count, float size, float speed, float lifetime, ParticleShape shape, bool additive)
    {
        ParticleSystem ps = Burst(parent, name, Vector3.Zero, start, end, count, size, speed, lifetime, additive: additive);
        ps.shape = shape;
        ps.simulateInWorldSpace = true;
        return ps;
    }

    private static GameObject BloodHit(Transform holder)
    {
        GameObject go = Effect(holder, VfxPool.BloodHit, 1f);
        ParticleSystem drops = WorldBurst(go.transform, "Drops", new Color(0.62f, 0.02f, 0.02f), new Color(0.3f, 0f, 0f, 0f), 16, 0.12f, 2.5f, 0.45f, ParticleShape.Sphere, additive: false);
        drops.gravityModifier = 1f;
        drops.softParticles = true;
        // Doubling the end size overrides Burst's shrinking, so the mist spreads from 0.35 to 0.7
        // as it fades while the drops dwindle.
        WorldBurst(go.transform, "Mist", new Color(0.8f, 0.05f, 0.05f, 0.7f), new Color(0.5f, 0f, 0f, 0f), 4, 0.35f, 0.4f, 0.3f, ParticleShape.Sphere, additive: false).endSizeMultiplier = 2f;
        return go;
    }

    private static GameObject Impact(Transform holder)
    {
        GameObject go = Effect(holder, VfxPool.Impact, 1f);
        ParticleSystem sparks = WorldBurst(go.transform, "Sparks", new Color(1f, 0.85f, 0.4f), new Color(1f, 0.4f, 0.1f, 0f), 12, 0.05f, 4.5f, 0.25f, ParticleShape.Sphere, additive: true);
        sparks.gravityModifier = 0.6f;
        WorldBurst(go.transform, "Dust", new Color(0.55f, 0.52f, 0.48f, 0.8f), new Color(0.5f, 0.48f, 0.45f, 0f), 8, 0.22f, 0.9f, 0.6f, ParticleShape.Sphere, additive: false).endSizeMultiplier = 2.2f;
        return go;
    }

    private static GameObject CarSmoke(Transform holder)
    {
        GameObject go = Effect(holder, VfxPool.CarSmoke, 3f);
        ParticleSystem smoke = WorldBurst(go.transform, "Smoke", new Color(0.75f, 0.75f, 0.75f, 0.8f), new Color(0.4f, 0.4f, 0.4f, 0f), 2, 0.35f, 0.5f, 0.9f, ParticleShape.Cone, additive: false);
        // A looping system does not end by itself, so the 3 s lifetime set above is what bounds
        // the trail.
        smoke.loop = true;
        smoke.duration = 1f;
        smoke.emissionRate = 30f;
        smoke.endSizeMultiplier = 3f;
        // Burst capped this at its count of 2, which would choke the stream: 30 puffs a second
        // living 0.9 s need about 27 alive at once.
        smoke.maxParticles = 64;
        // The trail hangs behind a forward-flying rocket; its puffs drift backwards.
        smoke.transform.localRotation = VectorMath.Euler(0f, 180f, 0f);
        return go;
    }

    private static GameObject Explosion(Transform holder)
    {
        GameObject go = Effect(holder, VfxPool.Explosion, 2.5f);
        // Effects draw in child order: the smoke goes first so the fire shows through it, and the fireball is
        // blended rather than added, which would wash out to white over pale ground.
        ParticleSystem smoke = WorldBurst(go.transform, "Smoke", new Color(0.3f, 0.28f, 0.26f, 0.7f), new Color(0.45f, 0.44f, 0.42f, 0f), 24, 2f, 2.5f, 2f, ParticleShape.Sphere, additive: false);
        // Burst would give a radius of 0.6 (0.3 of the size); the wider one starts the smoke
        // spread out instead of bunched at the centre.
        smoke.shapeRadius = 1.5f;
        smoke.endSizeMultiplier = 2.5f;
        smoke.gravityModifier = -0.05f;
        smoke.softParticles = true;
        ParticleSystem debris = WorldBurst(go.transform, "Debris", new Color(0.2f, 0.18f, 0.16f), new Color(0.2f, 0.18f, 0.16f, 0f), 16, 0.15f, 9f, 1.2f, ParticleShape.Sphere, additive: false);
        debris.gravityModifier = 1.5f;
        ParticleSystem fire = WorldBurst(go.transform, "Fireball", new Color(1f, 0.55f, 0.08f, 0.95f), new Color(0.85f, 0.2f, 0.02f, 0f), 40, 1.4f, 6f, 0.7f, ParticleShape.Sphere, additive: false);
        fire.shapeRadius = 1f;
        fire.endSizeMultiplier = 1.6f;
        fire.softParticles = true;
        // One motionless billboard, 6 units wide and gone in 0.15 s. As the last child it draws
        // over the fire, and being additive it brightens what is behind it.
        WorldBurst(go.transform, "Flash", new Color(1f, 0.85f, 0.45f, 0.8f), new Color(1f, 0.6f, 0.2f, 0f), 1, 6f, 0f, 0.15f, ParticleShape.Sphere, additive: true).softParticles = true;
        return go;
    }

    private static GameObject Rocket(Transform holder)
    {
        Transform t = Node(holder, VfxPool.Rocket, Vector3.Zero);
        GameObject go = t.gameObject;
        go.layer = RocketLayer;
        Material olive = Paint(new Color(0.33f, 0.4f, 0.22f));
        Material red = Paint(new Color(0.75f, 0.12f, 0.1f));
        Tube(t, "Body", Vector3.Zero, 0.05f, 0.5f, olive);
        Cone(t, "Warhead", new Vector3(0f, 0f, 0.33f), 0.06f, 0.18f, red);
        // Each fin is a thin blade centred on the rocket's axis and turned about it, starting at
        // 45 degrees. It is 0.2 across and the body 0.1, so it sticks out 0.05 on either side.
        for (int i = 0; i < 4; i++)
            Box(t, "Fin" + i, new Vector3(0f, 0f, -0.22f), new Vector3(0.01f, 0.2f, 0.1f), olive, VectorMath.Euler(0f, 0f, (i * 90f) + 45f));
        ParticleSystem flame = Burst(t, "Exhaust", new Vector3(0f, 0f, -0.27f), new Color(1f, 0.75f, 0.3f), new Color(1f, 0.3f, 0.05f, 0f), 4, 0.18f, 1.5f, 0.12f, additive: true);
        flame.transform.localRotation = VectorMath.Euler(0f, 180f, 0f);
        flame.loop = true;
        flame.emissionRate = 40f;
        // Burst leaves this off, and the rocket has no PooledEffect, so the exhaust starts when
        // the rocket is activated.
        flame.playOnAwake = true;
        var trigger = go.AddComponent<SphereCollider>();
        // The trigger reports overlaps without pushing anything, and the kinematic body below
        // keeps gravity and collisions from steering the rocket. Its 0.35 radius is far wider than
        // the 0.05 body, so near misses count as contact.
        trigger.isTrigger = true;
        trigger.radius = 0.35f;
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        body.continuousCollision = true;
        go.AddComponent<RocketProjectile>();
        return go;
    }

    private static GameObject SpawnPuff(Transform holder)
    {
        GameObject go = Effect(holder, VfxPool.SpawnPuff, 1f);
        WorldBurst(go.transform, "Sparkle", new Color(0.45f, 0.95f, 1f), new Color(0.2f, 0.5f, 1f, 0f), 24, 0.28f, 3f, 0.5f, ParticleShape.Sphere, additive: true);
        ParticleSystem ring = WorldBurst(go.transform, "Ring", new Color(1f, 1f, 1f, 0.8f), new Color(0.5f, 0.9f, 1f, 0f), 16, 0.2f, 4f, 0.35f, ParticleShape.Cone, additive: true);
        // An 85 degree cone is almost flat, and the turn below points its axis up, so the sparks
        // race outwards along the ground as a ring: 4 units a second for 0.35 s carries them about
        // 1.4 units.
        ring.shapeAngle = 85f;
        ring.transform.localRotation = VectorMath.Euler(-90f, 0f, 0f);
        return go;
    }
}
