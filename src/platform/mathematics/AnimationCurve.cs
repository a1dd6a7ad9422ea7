namespace Spawnfield.Platform.Mathematics;

/// <summary>One key of a curve: a value at a time, with the slopes the curve leaves and enters it at.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);

/// <summary>
/// A value keyed by time (a speed over seconds, a friction over a slide ratio). Between two keys the curve is the
/// cubic Hermite segment through their values with the first key's out-tangent and the second's in-tangent; an
/// infinite tangent holds the earlier value up to the next key. Before the first key and after the last the curve
/// stays at their values. An empty curve is 0 everywhere.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys) => _keys = Sorted(keys);

    /// <summary>The keys in time order; assigning replaces them all.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])_keys.Clone();
        set => _keys = Sorted(value);
    }

    public int length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    public Keyframe firstKey => _keys.Length > 0 ? _keys[0] : default;

    public Keyframe lastKey => _keys.Length > 0 ? _keys[^1] : default;

    /// <summary>Straight segments through the points given as (time, value) pairs.</summary>
    public static AnimationCurve Linear(params (float time, float value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float inSlope = i > 0 ? Slope(points[i - 1], points[i]) : 0f;
            float outSlope = i < points.Length - 1 ? Slope(points[i], points[i + 1]) : 0f;
            keys[i] = new Keyframe(points[i].time, points[i].value, i > 0 ? inSlope : outSlope, i < points.Length - 1 ? outSlope : inSlope);
        }
        return new AnimationCurve(keys);
    }

    /// <summary>
    /// A smooth curve through the points: each inner key's tangent is the slope between its neighbours, and the
    /// end keys are flat, so the curve eases in and out of its ends.
    /// </summary>
    public static AnimationCurve Smooth(params (float time, float value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float slope = i > 0 && i < points.Length - 1 ? Slope(points[i - 1], points[i + 1]) : 0f;
            keys[i] = new Keyframe(points[i].time, points[i].value, slope, slope);
        }
        return new AnimationCurve(keys);
    }

    /// <summary>From (t0, v0) to (t1, v1), leaving and arriving flat.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => Smooth((t0, v0), (t1, v1));

    /// <summary>Adds a key with flat tangents; returns its index in time order, or -1 when a key already has that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.time))
            return -1;
        int at = 0;
        while (at < _keys.Length && _keys[at].time < key.time)
            at++;
        if (at < _keys.Length && _keys[at].time == key.time)
            return -1;
        _keys = [.. _keys[..at], key, .. _keys[at..]];
        return at;
    }

    public float Evaluate(float time)
    {
        Keyframe[] k = _keys;
        if (k.Length == 0)
            return 0f;
        if (float.IsNaN(time) || time <= k[0].time)
            return k[0].value;
        if (time >= k[^1].time)
            return k[^1].value;

        // The last key at or before the time; keys are few, but a car asks many times a frame.
        int lo = 0;
        int hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time)
                lo = mid;
            else
                hi = mid;
        }
        return Segment(k[lo], k[hi], time);
    }

    private static float Segment(Keyframe a, Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent))
            return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = (2f * s3) - (3f * s2) + 1f;
        float h10 = s3 - (2f * s2) + s;
        float h01 = (-2f * s3) + (3f * s2);
        float h11 = s3 - s2;
        return (h00 * a.value) + (h10 * dt * a.outTangent) + (h01 * b.value) + (h11 * dt * b.inTangent);
    }

    private static float Slope((float time, float value) a, (float time, float value) b)
        => b.time == a.time ? 0f : (b.value - a.value) / (b.time - a.time);

    private static Keyframe[] Sorted(Keyframe[]? keys)
    {
        if (keys is null)
            return [];
        Keyframe[] copy = [.. keys.Where(static k => float.IsFinite(k.time))];
        // A stable sort, so keys given in order keep it; of keys sharing a time the first stays.
        Keyframe[] sorted = [.. copy.OrderBy(static k => k.time)];
        return [.. sorted.Where((k, i) => i == 0 || sorted[i - 1].time != k.time)];
    }
}
