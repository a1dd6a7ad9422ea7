using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Platform.Rendering;

public enum ParticleShape
{
    /// <summary>Out of a disc of <see cref="ParticleSystem.shapeRadius"/> along forward, spread by <see cref="ParticleSystem.shapeAngle"/>.</summary>
    Cone,

    /// <summary>From inside a ball of <see cref="ParticleSystem.shapeRadius"/>, outwards in every direction.</summary>
    Sphere,
}

/// <summary>One live particle; its position is in world space, or in the object's space when simulating locally.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startSize;
    public float lifetime;
    public float age;

    public readonly float AgeFraction => lifetime <= 0f ? 1f : Mathf.Clamp01(age / lifetime);
}

/// <summary>
/// Small billboards emitted over time and in a first burst, moved by their speed and gravity on game time. The
/// host draws <see cref="Particles"/>; size and colour blend from their start values to the end ones over each life.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] _particles = new Particle[16];
    private int _count;
    private float _emitCarry;
    private float _playTime;
    private bool _burstDone;
    private SeededRandom? _random;

    public bool playOnAwake { get; set; } = true;

    public bool loop { get; set; } = true;

    /// <summary>Seconds one cycle lasts; without <see cref="loop"/> emission ends after it.</summary>
    public float duration { get; set; } = 5f;

    public float startSpeed { get; set; } = 5f;

    public float startSize { get; set; } = 1f;

    public float startLifetime { get; set; } = 5f;

    public Color startColor { get; set; } = Color.White;

    /// <summary>Colour at the end of each life, blended from <see cref="startColor"/>.</summary>
    public Color endColor { get; set; } = Color.White;

    /// <summary>The size at the end of each life as a fraction of the start size.</summary>
    public float endSizeMultiplier { get; set; } = 1f;

    /// <summary>Particles per second while playing.</summary>
    public float emissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once when play starts.</summary>
    public int burstCount { get; set; }

    public float gravityModifier { get; set; }

    public int maxParticles { get; set; } = 1000;

    public ParticleShape shape { get; set; } = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float shapeAngle { get; set; } = 25f;

    public float shapeRadius { get; set; } = 1f;

    /// <summary>Particles stay where they were emitted when the object moves on.</summary>
    public bool simulateInWorldSpace { get; set; } = true;

    /// <summary>Textured with a soft round spot; off draws square flat spots.</summary>
    public bool softParticles { get; set; } = true;

    /// <summary>Additive blending, for fire and sparks.</summary>
    public bool additive { get; set; }

    public bool isPlaying { get; private set; }

    /// <summary>Playing and still within its emission time.</summary>
    public bool isEmitting => isPlaying && (loop || _playTime < duration);

    /// <summary>Playing, or stopped with particles still alive.</summary>
    public bool IsAlive() => isPlaying || _count > 0;

    public int particleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public override Bounds bounds
    {
        get
        {
            var b = new Bounds(transform.position, Vector3.Zero);
            for (int i = 0; i < _count; i++)
                b.Encapsulate(WorldPosition(i));
            return b;
        }
    }

    /// <summary>The world position of live particle <paramref name="index"/>.</summary>
    public Vector3 WorldPosition(int index)
    {
        Vector3 p = (uint)index < (uint)_count ? _particles[index].position : Vector3.Zero;
        return simulateInWorldSpace ? p : transform.TransformPoint(p);
    }

    public float SizeOf(int index) => (uint)index < (uint)_count ? _particles[index].startSize * Mathf.Lerp(1f, endSizeMultiplier, _particles[index].AgeFraction) : 0f;

    public Color ColorOf(int index) => (uint)index < (uint)_count ? Color.Lerp(startColor, endColor, _particles[index].AgeFraction) : Color.Clear;

    public void Play()
    {
        if (isPlaying)
            return;
        isPlaying = true;
        _playTime = 0f;
        _emitCarry = 0f;
        _burstDone = false;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => isPlaying = false;

    public void Stop(bool clear)
    {
        isPlaying = false;
        if (clear)
            Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _count < maxParticles; i++)
            Spawn();
    }

    protected internal override void Awake()
    {
        if (playOnAwake)
            Play();
    }

    protected internal override void OnDisable() => Clear();

    protected internal override void Update() => Simulate(Time.deltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds: emission, then motion, then deaths.</summary>
    public void Simulate(float dt)
    {
        if (dt < 0f)
            return;
        if (isPlaying)
        {
            if (!_burstDone)
            {
                _burstDone = true;
                Emit(burstCount);
            }
            if (loop || _playTime < duration)
            {
                _emitCarry += emissionRate * dt;
                int n = (int)_emitCarry;
                _emitCarry -= n;
                Emit(n);
            }
            _playTime += dt;
            if (loop && duration > 0f && _playTime >= duration)
            {
                _playTime -= duration;
                _burstDone = false;
            }
            else if (!loop && _playTime >= duration && _count == 0)
            {
                isPlaying = false;
            }
        }
        // Nothing in flight (a muzzle between bursts): no world rotation to work out.
        if (_count == 0)
            return;
        Vector3 gravity = new Vector3(0f, -9.81f, 0f) * gravityModifier;
        if (!simulateInWorldSpace)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(transform.rotation));
        int live = 0;
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
                continue;
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            _particles[live++] = p;
        }
        _count = live;
    }

    private void Spawn()
    {
        _random ??= new SeededRandom(Runtime.Current?.Random.Range(int.MinValue, int.MaxValue) ?? 1);
        Vector3 origin, dir;
        if (shape == ParticleShape.Sphere)
        {
            dir = RandomUnit();
            origin = dir * (shapeRadius * MathF.Cbrt(_random.Value()));
        }
        else
        {
            float a = _random.Value() * MathF.Tau;
            float r = shapeRadius * MathF.Sqrt(_random.Value());
            var disc = new Vector2(MathF.Cos(a), MathF.Sin(a));
            origin = new Vector3(disc * r, 0f);
            // Spread grows towards the rim, as if the cone's sides were extended from behind the disc.
            float spread = MathF.Tan(Mathf.Clamp(shapeAngle, 0f, 89f) * Mathf.Deg2Rad) * (shapeRadius > 0f ? r / shapeRadius : _random.Value());
            // The cone opens along the object's forward (+z).
            dir = Vector3.Normalize(new Vector3(disc * spread, 1f));
        }
        if (simulateInWorldSpace)
        {
            origin = transform.TransformPoint(origin);
            dir = Vector3.Transform(dir, transform.rotation);
        }
        if (_count == _particles.Length)
            Array.Resize(ref _particles, _particles.Length * 2);
        _particles[_count++] = new Particle
        {
            position = origin,
            velocity = dir * startSpeed,
            startSize = startSize,
            lifetime = MathF.Max(0.01f, startLifetime),
        };
    }

    private Vector3 RandomUnit()
    {
        float z = (_random!.Value() * 2f) - 1f;
        float a = _random.Value() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    // A clone starts with its own empty buffer from construction; only the count needs resetting.
    protected internal override void CopyFrom(Component source, CloneMap map) => _count = 0;
}
