namespace Spawnfield.Game.Content.Maps;

/// <summary>
/// Finds where a pickup can stand on a built map: on the terrain or on a low solid a player steps onto, on gentle
/// ground, clear of every solid, prop and block, away from the start and from the pickups already put down.
/// </summary>
internal sealed class FreeGround
{
    /// <summary>How far a pickup's volume keeps from any solid, so a player reaches it from some side.</summary>
    private const float Clearance = 1.1f;

    /// <summary>A solid whose top is at most this above the ground is stepped onto and stood on.</summary>
    private const float StepHeight = 0.4f;

    private const float SearchRadius = 14f;
    private const float SearchStep = 0.5f;
    private const float MinSpacing = 2.5f;
    private static readonly float s_minNormalY = MathF.Cos(25f * MathF.PI / 180f);

    /// <summary>Heights above the base at which the pickup's volume is tested.</summary>
    private static readonly float[] s_heights = [0.3f, 1.1f, 1.9f];

    private readonly MapBuilder _map;
    private readonly Vector3 _spawn;
    private readonly List<Obstacle> _obstacles = [];
    private readonly List<Vector3> _taken = [];

    public FreeGround(MapBuilder map, Vector3 spawn)
    {
        _map = map;
        _spawn = spawn;
        foreach (BoxCollider box in map.Root.GetComponentsInChildren<BoxCollider>(includeInactive: true))
        {
            if (!box.isTrigger)
                _obstacles.Add(new Obstacle(box));
        }
    }

    /// <summary>The free point nearest <paramref name="spot"/>; the spot itself when nothing within reach is free.</summary>
    public Vector3 Nearest(Vector2 spot)
    {
        for (float r = 0f; r <= SearchRadius; r += SearchStep)
        {
            int around = r == 0f ? 1 : Math.Max(8, (int)MathF.Ceiling(MathF.Tau * r / SearchStep));
            for (int i = 0; i < around; i++)
            {
                float a = MathF.Tau * i / around;
                var at = new Vector2(spot.X + (MathF.Sin(a) * r), spot.Y + (MathF.Cos(a) * r));
                if (Free(at, out Vector3 place))
                {
                    _taken.Add(place);
                    return place;
                }
            }
        }
        return _map.OnGround(spot.X, spot.Y);
    }

    private bool Free(Vector2 at, out Vector3 place)
    {
        place = default;
        float edge = (_map.Size * 0.5f) - 4f;
        if (MathF.Abs(at.X) > edge || MathF.Abs(at.Y) > edge || !Gentle(at))
            return false;
        float floor = _map.Ground(at.X, at.Y);
        // A low solid underfoot (paving, a kerb) is what the pickup stands on.
        foreach (Obstacle o in _obstacles)
        {
            if (o.Covers(at) && o.Top > floor && o.Top <= floor + StepHeight)
                floor = o.Top;
        }
        place = new Vector3(at.X, floor, at.Y);
        if (Flat(place, _spawn) < MinSpacing)
            return false;
        foreach (Vector3 other in _taken)
        {
            if (Flat(place, other) < MinSpacing)
                return false;
        }
        foreach (Obstacle o in _obstacles)
        {
            if (o.Top <= floor + 0.05f)
                continue;
            foreach (float h in s_heights)
            {
                if (o.Distance(place + new Vector3(0f, h, 0f)) < Clearance)
                    return false;
            }
        }
        return true;
    }

    private bool Gentle(Vector2 at)
    {
        const float d = 0.5f;
        float dx = _map.Ground(at.X + d, at.Y) - _map.Ground(at.X - d, at.Y);
        float dz = _map.Ground(at.X, at.Y + d) - _map.Ground(at.X, at.Y - d);
        Vector3 n = Vector3.Normalize(new Vector3(-dx, 2f * d, -dz));
        return n.Y >= s_minNormalY;
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>A box collider as it stands in the world.</summary>
    private readonly struct Obstacle
    {
        private readonly Vector3 _center;
        private readonly Vector3 _half;
        private readonly Quaternion _toLocal;

        public Obstacle(BoxCollider box)
        {
            Transform t = box.transform;
            _center = t.TransformPoint(box.center);
            _half = Vector3.Abs(box.size * t.lossyScale) * 0.5f;
            _toLocal = Quaternion.Inverse(t.rotation);
            float top = float.NegativeInfinity;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -_half.X : _half.X, (i & 2) == 0 ? -_half.Y : _half.Y, (i & 4) == 0 ? -_half.Z : _half.Z);
                top = MathF.Max(top, (_center + Vector3.Transform(corner, t.rotation)).Y);
            }
            Top = top;
        }

        /// <summary>The highest point of the box.</summary>
        public float Top { get; }

        public bool Covers(Vector2 at)
        {
            Vector3 local = Vector3.Transform(new Vector3(at.X, _center.Y, at.Y) - _center, _toLocal);
            return MathF.Abs(local.X) <= _half.X && MathF.Abs(local.Z) <= _half.Z;
        }

        public float Distance(Vector3 point)
        {
            Vector3 local = Vector3.Transform(point - _center, _toLocal);
            Vector3 outside = Vector3.Max(Vector3.Abs(local) - _half, Vector3.Zero);
            return outside.Length();
        }
    }
}
