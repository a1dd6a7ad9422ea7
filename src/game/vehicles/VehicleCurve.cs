namespace Spawnfield.Game.Vehicles;

/// <summary>A value keyed by time, as the car's tuning curves need it: evaluation and the first and last keys.</summary>
public interface IVehicleCurve
{
    float FirstTime { get; }

    float FirstValue { get; }

    float LastTime { get; }

    float LastValue { get; }

    float Evaluate(float time);
}

/// <summary>Straight stretches between keys, held flat before the first and after the last.</summary>
[Serializable]
public sealed class LinearCurve : IVehicleCurve
{
    private readonly Vector2[] _keys;

    /// <param name="keys">(time, value) pairs in rising time; at least one.</param>
    public LinearCurve(params Vector2[] keys)
    {
        if (keys is null || keys.Length == 0)
            throw new ArgumentException("a curve needs at least one key", nameof(keys));
        for (int i = 1; i < keys.Length; i++)
        {
            if (!(keys[i].X > keys[i - 1].X))
                throw new ArgumentException("curve keys must rise in time", nameof(keys));
        }
        _keys = (Vector2[])keys.Clone();
    }

    public float FirstTime => _keys[0].X;

    public float FirstValue => _keys[0].Y;

    public float LastTime => _keys[^1].X;

    public float LastValue => _keys[^1].Y;

    public float Evaluate(float time)
    {
        if (time <= _keys[0].X)
            return _keys[0].Y;
        for (int i = 1; i < _keys.Length; i++)
        {
            if (time <= _keys[i].X)
            {
                Vector2 a = _keys[i - 1], b = _keys[i];
                return a.Y + ((b.Y - a.Y) * (time - a.X) / (b.X - a.X));
            }
        }
        return _keys[^1].Y;
    }
}
