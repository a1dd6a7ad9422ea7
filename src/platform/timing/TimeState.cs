namespace Spawnfield.Platform.Timing;

/// <summary>The clocks of one runtime. Game time follows the clock scale; unscaled time follows the host's frames.</summary>
public sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>A long frame counts as at most this much game time, so a stall does not explode the simulation.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>Fixed steps run per frame at most; any further debt is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    private float _timeScale = 1f;

    public double timeAsDouble { get; internal set; }
    public double unscaledTimeAsDouble { get; internal set; }
    public double fixedTimeAsDouble { get; internal set; }
    public float time => (float)timeAsDouble;
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public float fixedTime => (float)fixedTimeAsDouble;
    public float frameDeltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public int frameCount { get; internal set; }
    public bool inFixedTimeStep { get; internal set; }

    /// <summary>Frame time, or the fixed step inside a fixed update.</summary>
    public float deltaTime => inFixedTimeStep ? fixedDeltaTime : frameDeltaTime;

    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }
}
