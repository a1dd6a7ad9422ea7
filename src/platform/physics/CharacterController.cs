using System.Numerics;
using Jitter2.Collision.Shapes;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.Physics;

/// <summary>
/// An upright capsule moved by displacements: it slides along what it meets, climbs steps up to
/// <see cref="stepOffset"/>, will not walk up slopes steeper than <see cref="slopeLimit"/>, and pushes dynamic
/// bodies it walks into. Its capsule is a kinematic body, so ray casts, overlaps and triggers see it.
/// </summary>
public sealed class CharacterController : Collider
{
    internal const float Skin = 0.01f;
    private const int Iterations = 4;
    private const float GroundProbe = 0.05f;

    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _stepOffset = 0.3f;
    private float _slopeLimit = 45f;

    public Vector3 center
    {
        get => _center;
        set => Reshape(ref _center, value);
    }

    public float radius
    {
        get => _radius;
        set => Reshape(ref _radius, MathF.Max(value, 1e-3f));
    }

    /// <summary>Total height, hemispheres included.</summary>
    public float height
    {
        get => _height;
        set => Reshape(ref _height, value);
    }

    public float stepOffset
    {
        get => _stepOffset;
        set => _stepOffset = MathF.Max(0f, value);
    }

    /// <summary>Steepest walkable ground, in degrees from horizontal.</summary>
    public float slopeLimit
    {
        get => _slopeLimit;
        set => _slopeLimit = Math.Clamp(value, 0f, 180f);
    }

    public float skinWidth => Skin;

    /// <summary>Whether the last move ended standing on walkable ground.</summary>
    public bool isGrounded { get; private set; }

    /// <summary>The velocity the last move achieved.</summary>
    public Vector3 velocity { get; private set; }

    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>Raised for every collider the last move touched, on the main thread, during the move.</summary>
    public event Action<ControllerColliderHit>? onColliderHit;

    internal override bool CanAttachToRigidbody => false;

    /// <summary>
    /// Moves by <paramref name="motion"/> with sliding and step climbing; returns which sides touched something.
    /// A disabled mover does not move.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (world is null || !IsLive || !IsFinite(motion))
            return CollisionFlags.None;
        world.SyncForQuery();
        Vector3 origin = transform.position;
        Vector3 offset = CenterOffset();
        Dimensions(out float r, out float half);
        Vector3 start = origin + offset;
        var mover = new CapsuleMover(world, this, r, half, _slopeLimit, start.Y - half - r, _stepOffset);
        Vector3 p = mover.Depenetrate(start);
        var flags = CollisionFlags.None;

        Vector3 horizontal = new(motion.X, 0f, motion.Z);
        float up = MathF.Max(motion.Y, 0f);
        float down = MathF.Max(-motion.Y, 0f);
        float step = isGrounded && horizontal.LengthSquared() > 1e-10f ? _stepOffset : 0f;
        float dt = Runtime.Current?.Time.deltaTime ?? 0f;

        Vector3 result = Attempt(ref mover, p, horizontal, up, down, step, dt, out CollisionFlags f, out bool steepLanding);
        if (step > 0f && steepLanding)
            result = Attempt(ref mover, p, horizontal, up, down, 0f, dt, out f, out _);
        flags |= f;

        isGrounded = (flags & CollisionFlags.Below) != 0 || mover.Grounded(result);
        collisionFlags = flags;
        Place(result - offset);
        velocity = dt > 0f ? (result - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>Moves at <paramref name="speed"/> per second for this frame with gravity-free sliding; returns whether grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Runtime.Current?.Time.deltaTime ?? 0f;
        Vector3 g = PhysicsWorld.ForCurrent()?.gravity ?? new Vector3(0f, -9.81f, 0f);
        Move(new Vector3(speed.X, 0f, speed.Z) * dt + (g * dt * dt));
        return isGrounded;
    }

    private Vector3 Attempt(ref CapsuleMover mover, Vector3 p, Vector3 horizontal, float up, float down, float step, float dt, out CollisionFlags flags, out bool steepLanding)
    {
        flags = CollisionFlags.None;
        steepLanding = false;
        float raised = 0f;
        if (step + up > 0f)
        {
            float moved = mover.Vertical(ref p, step + up, ref flags);
            raised = MathF.Min(moved, step);
        }
        if (horizontal.LengthSquared() > 1e-12f)
            mover.Slide(ref p, horizontal, dt, ref flags);
        float fall = raised + down;
        if (fall > 0f)
            steepLanding = mover.Descend(ref p, fall, ref flags) && raised > 0f;
        return p;
    }

    private void Place(Vector3 position)
    {
        Transform t = transform;
        t.position = position;
        if (ownBody is not null && inWorld)
            ownBody.Position = position + CenterOffset();
        syncedVersion = t.version;
    }

    internal void Raise(Collider other, Vector3 point, Vector3 normal, Vector3 motion)
    {
        if (onColliderHit is null)
            return;
        float len = motion.Length();
        var hit = new ControllerColliderHit
        {
            controller = this,
            collider = other,
            point = point,
            normal = normal,
            moveDirection = len > 1e-9f ? motion / len : Vector3.Zero,
            moveLength = len,
        };
        onColliderHit.Invoke(hit);
    }

    internal Vector3 CenterOffset() => _center * transform.lossyScale;

    internal void Dimensions(out float r, out float halfLength)
    {
        Vector3 s = Vector3.Abs(transform.lossyScale);
        r = MathF.Max(_radius * MathF.Max(s.X, s.Z), 1e-3f);
        float h = MathF.Max(_height * s.Y, 2f * r);
        halfLength = (h - (2f * r)) * 0.5f;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPosition, Quaternion bodyRotation)
    {
        Dimensions(out float r, out float half);
        builtScale = Vector3.Abs(transform.lossyScale);
        builtOffset = Vector3.Zero;
        builtRotation = Quaternion.Identity;
        into.Add(new OwnedCapsule(this, r, half * 2f));
    }

    internal override Bounds ComputeBounds()
    {
        Dimensions(out float r, out float half);
        return new Bounds(transform.position + CenterOffset(), new Vector3(2f * r, (2f * r) + (2f * half), 2f * r));
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        if (source is CharacterController c)
        {
            _center = c._center;
            _radius = c._radius;
            _height = c._height;
            _stepOffset = c._stepOffset;
            _slopeLimit = c._slopeLimit;
        }
    }
}
