using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.Navigation;

/// <summary>
/// Walks its object along paths on the navigation surface: accelerates to <see cref="speed"/>, brakes to stop
/// within <see cref="stoppingDistance"/> of the destination and turns toward its heading at
/// <see cref="angularSpeed"/> degrees per second. It moves in the frame update; disabled, it stays put.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private readonly NavMeshPath _path = new();
    private int _corner;
    private Vector3 _destination;
    private Vector3 _velocity;
    private bool _hasPath;
    private int _gridVersion = -1;

    public float speed { get; set; } = 3.5f;

    /// <summary>Degrees per second.</summary>
    public float angularSpeed { get; set; } = 120f;

    public float acceleration { get; set; } = 8f;

    public float stoppingDistance { get; set; }

    /// <summary>Slow down on the approach so the agent stops at the destination rather than past it.</summary>
    public bool autoBraking { get; set; } = true;

    public float radius { get; set; } = 0.5f;

    public float height { get; set; } = 2f;

    public bool updatePosition { get; set; } = true;

    public bool updateRotation { get; set; } = true;

    public int areaMask { get; set; } = NavMesh.AllAreas;

    /// <summary>While set, the agent keeps its path but does not move.</summary>
    public bool isStopped { get; set; }

    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public bool hasPath => _hasPath;

    public bool pathPending => false;

    public NavMeshPath path => _path;

    public NavMeshPathStatus pathStatus => _hasPath ? _path.status : NavMeshPathStatus.PathInvalid;

    public Vector3 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public Vector3 desiredVelocity { get; private set; }

    /// <summary>The next corner the agent walks to.</summary>
    public Vector3 steeringTarget => _hasPath && _corner < _path.cornerCount ? _path.GetCorner(_corner) : transform.position;

    public Vector3 nextPosition => transform.position;

    /// <summary>Whether the agent stands over the surface.</summary>
    public bool isOnNavMesh => NavMesh.SamplePosition(transform.position, out _, MathF.Max(0.5f, height * 0.5f), areaMask);

    /// <summary>The distance left along the path; 0 without one.</summary>
    public float remainingDistance
    {
        get
        {
            if (!_hasPath)
                return 0f;
            Vector3 from = transform.position;
            float d = 0f;
            for (int i = _corner; i < _path.cornerCount; i++)
            {
                Vector3 c = _path.GetCorner(i);
                d += Flat(c - from).Length();
                from = c;
            }
            return d;
        }
    }

    /// <summary>Plans a path to the surface point nearest <paramref name="target"/>; false, and no path, when there is none.</summary>
    public bool SetDestination(Vector3 target)
    {
        // Asked again for the same place (callers do so every step): keep the path.
        if (_hasPath && _gridVersion == CurrentGridVersion() && Vector3.DistanceSquared(target, _destination) < 1e-6f)
            return true;
        _destination = target;
        if (!NavMesh.CalculatePath(transform.position, target, areaMask, _path))
        {
            _hasPath = false;
            return false;
        }
        _corner = _path.cornerCount > 1 ? 1 : 0;
        _hasPath = true;
        _gridVersion = CurrentGridVersion();
        return true;
    }

    public bool SetPath(NavMeshPath newPath)
    {
        ArgumentNullException.ThrowIfNull(newPath);
        if (newPath.cornerCount == 0 || newPath.status == NavMeshPathStatus.PathInvalid)
            return false;
        _path.points.Clear();
        _path.points.AddRange(newPath.points);
        _path.status = newPath.status;
        _path.Changed();
        _corner = _path.cornerCount > 1 ? 1 : 0;
        _destination = _path.GetCorner(_path.cornerCount - 1);
        _hasPath = true;
        return true;
    }

    public void ResetPath()
    {
        _hasPath = false;
        _path.ClearCorners();
        _velocity = Vector3.Zero;
        desiredVelocity = Vector3.Zero;
    }

    public bool CalculatePath(Vector3 target, NavMeshPath result) => NavMesh.CalculatePath(transform.position, target, areaMask, result);

    /// <summary>Places the agent on the surface point nearest <paramref name="newPosition"/>, dropping its path.</summary>
    public bool Warp(Vector3 newPosition)
    {
        ResetPath();
        if (!NavMesh.SamplePosition(newPosition, out NavMeshHit hit, NavigationWorld.EndSnap, areaMask))
            return false;
        transform.position = hit.position;
        return true;
    }

    public void Move(Vector3 offset)
    {
        Vector3 p = transform.position + offset;
        if (Runtime.Current is { } rt && NavigationWorld.Of(rt).HeightAt(p, out float h))
            p.Y = h;
        transform.position = p;
    }

    protected internal override void Update()
    {
        float dt = Runtime.Current?.Time.deltaTime ?? 0f;
        if (dt <= 0f)
            return;
        if (_hasPath && _gridVersion != CurrentGridVersion())
        {
            _hasPath = false;
            SetDestination(_destination);
        }
        if (!_hasPath || isStopped)
        {
            _velocity = Vector3.Zero;
            desiredVelocity = Vector3.Zero;
            return;
        }
        Vector3 pos = transform.position;
        float remaining = remainingDistance;
        bool last = _corner >= _path.cornerCount - 1;
        if (remaining <= MathF.Max(stoppingDistance, 1e-3f))
        {
            Arrive(last);
            return;
        }
        Vector3 target = _path.GetCorner(_corner);
        Vector3 to = Flat(target - pos);
        float dist = to.Length();
        Vector3 dir = dist > 1e-6f ? to / dist : Vector3.Zero;

        float current = _velocity.Length();
        float want = speed;
        if (autoBraking)
            want = MathF.Min(want, MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * MathF.Max(0f, remaining - stoppingDistance)));
        current = Mathf.MoveTowards(current, want, MathF.Max(acceleration, 0.01f) * dt);
        desiredVelocity = dir * speed;
        float travel = MathF.Min(current * dt, MathF.Max(0f, remaining - stoppingDistance));

        // Walk along the corners, turning at each one reached within this frame.
        Vector3 p = pos;
        float left = travel;
        while (left > 0f && _corner < _path.cornerCount)
        {
            Vector3 c = _path.GetCorner(_corner);
            Vector3 seg = Flat(c - p);
            float len = seg.Length();
            if (len <= left)
            {
                p = new Vector3(c.X, p.Y, c.Z);
                left -= len;
                if (_corner < _path.cornerCount - 1)
                    _corner++;
                else
                    break;
            }
            else
            {
                p += seg / len * left;
                left = 0f;
            }
        }
        if (Runtime.Current is { } rt && NavigationWorld.Of(rt).HeightAt(p, out float h))
            p.Y = h;
        Vector3 moved = Flat(p - pos);
        _velocity = moved / dt;
        if (updatePosition)
            transform.position = p;
        if (updateRotation && moved.LengthSquared() > 1e-10f)
            TurnToward(moved, dt);
        if (remainingDistance <= MathF.Max(stoppingDistance, 1e-3f))
            Arrive(_corner >= _path.cornerCount - 1);
    }

    private void Arrive(bool atEnd)
    {
        _velocity = Vector3.Zero;
        desiredVelocity = Vector3.Zero;
        // At the very end the path is done; stopping short keeps it, like a held position.
        if (atEnd && stoppingDistance <= 1e-3f)
            _hasPath = false;
    }

    private void TurnToward(Vector3 heading, float dt)
    {
        float targetYaw = MathF.Atan2(heading.X, heading.Z) * Mathf.Rad2Deg;
        float yaw = transform.eulerAngles.Y;
        float newYaw = Mathf.MoveTowardsAngle(yaw, targetYaw, angularSpeed * dt);
        transform.rotation = VectorMath.Euler(0f, newYaw, 0f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static int CurrentGridVersion() => Runtime.Current is { } rt ? NavigationWorld.Of(rt).Version : 0;

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        // Paths are not saved state; the settings are copied as auto-properties.
        ResetPath();
    }
}
