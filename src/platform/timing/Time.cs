using Spawnfield.Platform.Core;

namespace Spawnfield.Platform.Timing;

/// <summary>The clocks of the running world, for components.</summary>
public static class Time
{
    private static TimeState S => Runtime.Require().Time;

    public static float time => S.time;
    public static double timeAsDouble => S.timeAsDouble;
    public static float deltaTime => S.deltaTime;
    public static float fixedDeltaTime => S.fixedDeltaTime;
    public static float fixedTime => S.fixedTime;
    public static float unscaledTime => S.unscaledTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float realtimeSinceStartup => S.unscaledTime;
    public static int frameCount => S.frameCount;

    /// <summary>The clock's scale: 0 while any pause reason is held. Only pause reasons change it.</summary>
    public static float timeScale => S.timeScale;

    public static bool isPaused => S.isPaused;

    /// <inheritdoc cref="TimeState.HoldPause"/>
    public static void HoldPause(string reason) => S.HoldPause(reason);

    /// <inheritdoc cref="TimeState.ReleasePause"/>
    public static void ReleasePause(string reason) => S.ReleasePause(reason);

    public static bool IsPausedBy(string reason) => S.IsPausedBy(reason);
}

/// <summary>Local date and time, injectable so tests control the calendar.</summary>
public interface IWallClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A wall clock that stands still until told to move.</summary>
public sealed class ManualWallClock(DateTime now) : IWallClock
{
    public DateTime Now { get; set; } = now;
    public DateTime UtcNow => Now.Kind == DateTimeKind.Utc ? Now : DateTime.SpecifyKind(Now, DateTimeKind.Utc);
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>The random numbers of the game; one seeded source per world so runs can be replayed.</summary>
public interface IRandomSource
{
    /// <summary>Uniform in [0, 1].</summary>
    float Value();

    /// <summary>Uniform in [min, max).</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>Uniform in [min, max].</summary>
    float Range(float min, float max);
}

public sealed class SeededRandom(int seed) : IRandomSource
{
    private readonly System.Random _random = new(seed);

    /// <summary>A source seeded from the machine's tick count, for runs that were given no seed.</summary>
    public static SeededRandom FromClock() => new(Environment.TickCount);

    public float Value() => (float)_random.NextDouble();

    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float min, float max) => min + ((max - min) * Value());
}

/// <summary>Random numbers from the running world's source.</summary>
public static class Rand
{
    private static IRandomSource S => Runtime.Require().Random;

    public static float value => S.Value();

    public static int Range(int minInclusive, int maxExclusive) => S.Range(minInclusive, maxExclusive);

    public static float Range(float min, float max) => S.Range(min, max);

    public static System.Numerics.Vector2 insideUnitCircle
    {
        get
        {
            float a = S.Range(0f, MathF.Tau);
            float r = MathF.Sqrt(S.Value());
            return new System.Numerics.Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public static System.Numerics.Vector3 insideUnitSphere
    {
        get
        {
            System.Numerics.Vector3 v = onUnitSphere;
            return v * MathF.Cbrt(S.Value());
        }
    }

    public static System.Numerics.Vector3 onUnitSphere
    {
        get
        {
            float z = S.Range(-1f, 1f);
            float a = S.Range(0f, MathF.Tau);
            float r = MathF.Sqrt(1f - (z * z));
            return new System.Numerics.Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
        }
    }
}
