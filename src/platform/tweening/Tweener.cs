using System.Numerics;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.Tweening;

/// <summary>A tween of one value over a fixed duration.</summary>
public abstract class Tweener : Tween
{
    private readonly float _duration;

    private protected Tweener(float duration)
    {
        _duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
    }

    public override float duration => _duration;
}

/// <summary>
/// Tweens a value read through a getter and written through a setter. The start value is read when the tween
/// starts; with <see cref="TweenSettingsExtensions.SetRelative{T}(T, bool)"/> the end value is an offset from it.
/// </summary>
public sealed class TweenerCore<T> : Tweener where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly ITweenPlugin<T> _plugin;
    private readonly T _givenEnd;
    private Func<T>? _endAtStartup;
    private T _start;
    private T _end;
    private T _firstStart;
    private T _firstEnd;
    private bool _fromSet;

    internal TweenerCore(Func<T> getter, Action<T> setter, T endValue, float duration, ITweenPlugin<T> plugin) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _givenEnd = endValue;
        _end = endValue;
        _plugin = plugin;
    }

    /// <summary>Rounds every written value to whole numbers.</summary>
    public bool snapping { get; set; }

    /// <summary>The value the tween starts from (known once it has started, or after <see cref="From(bool)"/>).</summary>
    public T startValue => _start;

    /// <summary>The value the tween ends on (an absolute value once it has started).</summary>
    public T endValue => _end;

    /// <summary>Works the end value out when the tween starts (a look-at needs the position then, not now).</summary>
    internal TweenerCore<T> EndAtStartup(Func<T> end)
    {
        _endAtStartup = end;
        return this;
    }

    /// <summary>
    /// Plays from the given end value back to the current one: the value jumps there now and the tween returns it.
    /// With <paramref name="isRelative"/> the given value is an offset from the current one.
    /// </summary>
    public TweenerCore<T> From(bool isRelative = false)
    {
        if (killed || started || _fromSet)
            return this;
        T current = _getter();
        T given = _endAtStartup is null ? _givenEnd : _endAtStartup();
        _start = isRelative || relative ? _plugin.Add(current, given) : given;
        _end = current;
        _fromSet = true;
        relative = false;
        Write(_start);
        return this;
    }

    private protected override void Startup()
    {
        if (!_fromSet)
        {
            _start = _getter();
            T given = _endAtStartup is null ? _givenEnd : _endAtStartup();
            _end = relative ? _plugin.Add(_start, given) : given;
        }
        _firstStart = _start;
        _firstEnd = _end;
    }

    private protected override void Apply(float eased)
    {
        T v = eased == 0f ? _start : eased == 1f ? _end : _plugin.Lerp(_start, _end, eased);
        Write(v);
    }

    private void Write(T v) => _setter(snapping ? _plugin.Snap(v) : v);

    private protected override void Increment()
    {
        T change = _plugin.Diff(_start, _end);
        _start = _end;
        _end = _plugin.Add(_end, change);
    }

    private protected override void ResetIncrements()
    {
        _start = _firstStart;
        _end = _firstEnd;
    }
}

/// <summary>The arithmetic a value tween needs for one value type.</summary>
internal interface ITweenPlugin<T> where T : struct
{
    /// <summary>Unclamped, so overshooting eases overshoot.</summary>
    T Lerp(T a, T b, float t);

    T Add(T a, T b);

    /// <summary>What added to <paramref name="from"/> gives <paramref name="to"/>.</summary>
    T Diff(T from, T to);

    T Snap(T v);
}

internal sealed class FloatPlugin : ITweenPlugin<float>
{
    public static readonly FloatPlugin Instance = new();

    public float Lerp(float a, float b, float t) => a + ((b - a) * t);
    public float Add(float a, float b) => a + b;
    public float Diff(float from, float to) => to - from;
    public float Snap(float v) => MathF.Round(v);
}

internal sealed class IntPlugin : ITweenPlugin<int>
{
    public static readonly IntPlugin Instance = new();

    public int Lerp(int a, int b, float t) => (int)Math.Round(a + ((b - (double)a) * t));
    public int Add(int a, int b) => a + b;
    public int Diff(int from, int to) => to - from;
    public int Snap(int v) => v;
}

internal sealed class Vector2Plugin : ITweenPlugin<Vector2>
{
    public static readonly Vector2Plugin Instance = new();

    public Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + ((b - a) * t);
    public Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public Vector2 Diff(Vector2 from, Vector2 to) => to - from;
    public Vector2 Snap(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}

internal sealed class Vector3Plugin : ITweenPlugin<Vector3>
{
    public static readonly Vector3Plugin Instance = new();

    public Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + ((b - a) * t);
    public Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public Vector3 Diff(Vector3 from, Vector3 to) => to - from;
    public Vector3 Snap(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}

/// <summary>Rotations travel the shortest arc; a relative end is a rotation applied after the start, in its frame.</summary>
internal sealed class QuaternionPlugin : ITweenPlugin<Quaternion>
{
    public static readonly QuaternionPlugin Instance = new();

    public Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    public Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);
    public Quaternion Diff(Quaternion from, Quaternion to) => Quaternion.Normalize(Quaternion.Inverse(from) * to);
    public Quaternion Snap(Quaternion v) => v;
}

internal sealed class ColorPlugin : ITweenPlugin<Color>
{
    public static readonly ColorPlugin Instance = new();

    public Color Lerp(Color a, Color b, float t)
        => new(a.r + ((b.r - a.r) * t), a.g + ((b.g - a.g) * t), a.b + ((b.b - a.b) * t), a.a + ((b.a - a.a) * t));
    public Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public Color Diff(Color from, Color to) => new(to.r - from.r, to.g - from.g, to.b - from.b, to.a - from.a);
    public Color Snap(Color v) => v;
}

/// <summary>
/// A tween of progress from 0 to 1 whose meaning is up to its owner (paths, punches, shakes, jumps):
/// <c>startup</c> reads what it needs when the tween starts, <c>apply</c> shows a progress.
/// </summary>
internal sealed class ProgressTween : Tweener
{
    private readonly Action _startup;
    private readonly Action<float> _apply;
    private readonly Action? _increment;
    private readonly Action? _resetIncrements;

    public ProgressTween(float duration, Action startup, Action<float> apply, Action? increment = null, Action? resetIncrements = null)
        : base(duration)
    {
        _startup = startup;
        _apply = apply;
        _increment = increment;
        _resetIncrements = resetIncrements;
    }

    private protected override void Startup() => _startup();

    private protected override void Apply(float eased) => _apply(eased);

    private protected override void Increment() => _increment?.Invoke();

    private protected override void ResetIncrements() => _resetIncrements?.Invoke();
}
