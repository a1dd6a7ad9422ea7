namespace Spawnfield.Platform.Timing;

/// <summary>The clocks of one runtime. Game time follows the clock scale; unscaled time follows the host's frames.</summary>
public sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>A long frame counts as at most this much game time, so a stall does not explode the simulation.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>Fixed steps run per frame at most; any further debt is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    private readonly HashSet<string> _pauseReasons = new(StringComparer.Ordinal);
    private float _scale = 1f;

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

    /// <summary>The clock's rate while nothing holds it paused (1 is real time).</summary>
    public float scale
    {
        get => _scale;
        set => _scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>The rate game time runs at: 0 while any pause reason is held, otherwise <see cref="scale"/>.</summary>
    public float timeScale => _pauseReasons.Count > 0 ? 0f : _scale;

    public bool isPaused => _pauseReasons.Count > 0;

    public IReadOnlyCollection<string> pauseReasons => _pauseReasons;

    /// <summary>
    /// Stops the clock for <paramref name="reason"/> until that reason is released. Every owner (a menu, an ad, a
    /// popup) holds its own reason, so one closing never restarts a clock another still holds. Holding a reason
    /// twice is the same as holding it once.
    /// </summary>
    public void HoldPause(string reason) => _pauseReasons.Add(reason);

    /// <summary>Releases <paramref name="reason"/>; the clock runs again once no reason is held. Releasing a reason not held does nothing.</summary>
    public void ReleasePause(string reason) => _pauseReasons.Remove(reason);

    public bool IsPausedBy(string reason) => _pauseReasons.Contains(reason);
}
