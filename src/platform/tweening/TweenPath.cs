using System.Numerics;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.Tweening;

/// <summary>
/// A path through waypoints, straight or a centripetal Catmull-Rom spline (which passes through every
/// waypoint without cusps or loops), measured so it can be followed at an even speed.
/// </summary>
internal sealed class TweenPath
{
    private readonly Vector3[] _points;
    private readonly PathType _type;
    private readonly int _resolution;
    private readonly float[] _lengths;

    /// <summary>
    /// A path from <paramref name="start"/> through <paramref name="waypoints"/>; a waypoint repeating the one
    /// before it is dropped. <paramref name="resolution"/> is the number of measured pieces per curved segment.
    /// </summary>
    public TweenPath(Vector3 start, ReadOnlySpan<Vector3> waypoints, Vector3 offset, PathType type, int resolution)
    {
        var points = new List<Vector3>(waypoints.Length + 1) { start };
        foreach (Vector3 w in waypoints)
        {
            Vector3 p = w + offset;
            if (Vector3.DistanceSquared(p, points[^1]) > 1e-12f)
                points.Add(p);
        }
        _points = [.. points];
        _type = type;
        _resolution = type == PathType.Linear ? 1 : Math.Clamp(resolution, 1, 100);
        int samples = (Segments * _resolution) + 1;
        _lengths = new float[samples];
        Vector3 prev = _points[0];
        for (int i = 1; i < samples; i++)
        {
            Vector3 p = PointAt(i / (float)_resolution);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    public int Segments => _points.Length - 1;

    public float Length => _lengths[^1];

    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>How far along the path waypoint <paramref name="index"/> lies (0 is the start).</summary>
    public float DistanceOf(int index) => _lengths[Math.Clamp(index, 0, Segments) * _resolution];

    /// <summary>Moves the whole path, for incremental loops.</summary>
    public void Offset(Vector3 by)
    {
        for (int i = 0; i < _points.Length; i++)
            _points[i] += by;
    }

    /// <summary>The point <paramref name="distance"/> along the path, clamped to its ends.</summary>
    public Vector3 Evaluate(float distance)
    {
        if (Segments == 0 || distance <= 0f)
            return _points[0];
        if (distance >= Length)
            return _points[^1];
        int lo = 0, hi = _lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= distance)
                lo = mid;
            else
                hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float frac = span > 1e-9f ? (distance - _lengths[lo]) / span : 0f;
        return PointAt((lo + frac) / _resolution);
    }

    /// <summary>The point at curve parameter <paramref name="u"/>: segment index plus the fraction through it.</summary>
    public Vector3 PointAt(float u)
    {
        if (Segments == 0)
            return _points[0];
        int seg = Math.Clamp((int)MathF.Floor(u), 0, Segments - 1);
        float local = u - seg;
        Vector3 p1 = _points[seg], p2 = _points[seg + 1];
        if (local <= 0f)
            return p1;
        if (local >= 1f)
            return p2;
        if (_type == PathType.Linear)
            return Vector3.Lerp(p1, p2, local);
        // Ends get mirrored control points so the curve leaves and arrives along its end segments.
        Vector3 p0 = seg > 0 ? _points[seg - 1] : (2f * p1) - p2;
        Vector3 p3 = seg + 2 < _points.Length ? _points[seg + 2] : (2f * p2) - p1;
        return CentripetalCatmullRom(p0, p1, p2, p3, local);
    }

    private static Vector3 CentripetalCatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float f)
    {
        const float t0 = 0f;
        float t1 = t0 + Knot(p0, p1);
        float t2 = t1 + Knot(p1, p2);
        float t3 = t2 + Knot(p2, p3);
        float t = t1 + ((t2 - t1) * f);
        Vector3 a1 = Mix(p0, p1, t0, t1, t);
        Vector3 a2 = Mix(p1, p2, t1, t2, t);
        Vector3 a3 = Mix(p2, p3, t2, t3, t);
        Vector3 b1 = Mix(a1, a2, t0, t2, t);
        Vector3 b2 = Mix(a2, a3, t1, t3, t);
        return Mix(b1, b2, t1, t2, t);
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);

    private static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t)
        => (((tb - t) / (tb - ta)) * a) + (((t - ta) / (tb - ta)) * b);
}

/// <summary>Moves a transform along a path at an even speed, optionally turning it to look along the way.</summary>
public sealed class PathTween : Tweener
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Action<Quaternion>? _rotationSetter;
    private readonly Vector3[] _waypoints;
    private readonly PathType _type;
    private readonly PathMode _mode;
    private readonly int _resolution;
    private TweenPath? _path;
    private Vector3 _totalOffset;
    private float _lookAhead = -1f;

    internal PathTween(Func<Vector3> getter, Action<Vector3> setter, Action<Quaternion>? rotationSetter, Vector3[] waypoints,
        float duration, PathType type, PathMode mode, int resolution) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _rotationSetter = rotationSetter;
        _waypoints = waypoints ?? [];
        _type = type;
        _mode = mode;
        _resolution = resolution;
    }

    internal TweenPath? Path => _path;

    /// <summary>Turns the transform towards the point this fraction of the path ahead (0.01 is usual).</summary>
    public PathTween SetLookAt(float lookAhead)
    {
        if (!killed)
            _lookAhead = Math.Clamp(lookAhead, 0.0001f, 0.9999f);
        return this;
    }

    private protected override void Startup()
    {
        Vector3 start = _getter();
        _path = new TweenPath(start, _waypoints, relative ? start : Vector3.Zero, _type, _resolution);
        _totalOffset = Vector3.Zero;
    }

    private protected override void Apply(float eased)
    {
        if (_path is null)
            return;
        float length = _path.Length;
        Vector3 pos = _path.Evaluate(eased * length);
        _setter(pos);
        if (_lookAhead < 0f || _rotationSetter is null || _mode == PathMode.Ignore || length <= 0f)
            return;
        float ahead = Math.Clamp(eased + _lookAhead, 0f, 1f);
        Vector3 dir = ahead > eased ? _path.Evaluate(ahead * length) - pos : pos - _path.Evaluate((eased - _lookAhead) * length);
        if (_mode == PathMode.TopDown2D)
            dir.Y = 0f;
        else if (_mode == PathMode.Sidescroller2D)
            dir.Z = 0f;
        if (dir.LengthSquared() > 1e-10f)
            _rotationSetter(VectorMath.LookRotation(dir));
    }

    private protected override void Increment()
    {
        if (_path is null)
            return;
        Vector3 change = _path.Points[^1] - _path.Points[0];
        _path.Offset(change);
        _totalOffset += change;
    }

    private protected override void ResetIncrements()
    {
        _path?.Offset(-_totalOffset);
        _totalOffset = Vector3.Zero;
    }
}
