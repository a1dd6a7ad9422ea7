using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Spawnfield.Platform.Core;

namespace Spawnfield.Platform.Physics;

/// <summary>
/// A shoulder-like joint between this object's rigid body and <see cref="connectedBody"/>: the two share the
/// point <see cref="anchor"/> (in this object's space), <see cref="axis"/> may swing away from its start direction
/// by at most <see cref="swingLimit"/> degrees and twist about itself by at most <see cref="twistLimit"/> degrees.
/// The pose both bodies have when the joint is made is its rest pose; the joint is made again whenever either
/// body re-enters the world (an object taken from a pool), so it always starts from the pose placed last.
/// </summary>
public sealed class CharacterJoint : Component
{
    private bool _enabled = true;
    private BallSocket? _socket;
    private ConeLimit? _swing;
    private TwistAngle? _twist;
    private RigidBody? _builtSelf, _builtOther;
    private Rigidbody? _own;

    internal readonly PhysicsWorld? world;

    public CharacterJoint()
    {
        world = PhysicsWorld.ForCurrent();
        world?.Register(this);
    }

    [SerializeField]
    private Rigidbody? _connectedBody;

    public Rigidbody? connectedBody
    {
        get => _connectedBody;
        set
        {
            if (ReferenceEquals(_connectedBody, value))
                return;
            _connectedBody = value;
            world?.MarkJointsDirty();
        }
    }

    /// <summary>The shared point, in this object's local space.</summary>
    public Vector3 anchor;

    /// <summary>The swinging axis (for a limb, along its bone), in this object's local space.</summary>
    public Vector3 axis = new(0f, -1f, 0f);

    public float swingLimit = 60f;

    public float twistLimit = 30f;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            world?.MarkJointsDirty();
        }
    }

    /// <summary>Whether the constraint holds the two bodies right now.</summary>
    public bool IsConnected => _socket is { IsValid: true };

    /// <summary>Makes, keeps or drops the constraint so that it matches the two bodies; runs after the bodies are synced.</summary>
    internal void Sync(Jitter2.World w)
    {
        if (!_own.Alive())
            _own = GetComponent<Rigidbody>();
        RigidBody? self = _enabled && gameObject.activeInHierarchy ? _own?.body : null;
        RigidBody? other = connectedBody.Alive() && connectedBody!.gameObject.activeInHierarchy ? connectedBody.body : null;
        if (self is not null && other is not null && ReferenceEquals(self, _builtSelf) && ReferenceEquals(other, _builtOther) && IsConnected)
            return;
        Drop(w);
        if (self is null || other is null || ReferenceEquals(self, other))
            return;
        Transform t = transform;
        Vector3 at = t.TransformPoint(anchor);
        Vector3 dir = Vector3.TransformNormal(axis, t.localToWorldMatrix);
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        _socket = w.CreateConstraint<BallSocket>(other, self);
        _socket.Initialize(at);
        if (swingLimit > 0f && swingLimit < 180f)
        {
            _swing = w.CreateConstraint<ConeLimit>(other, self);
            _swing.Initialize(dir, AngularLimit.FromDegree(0f, swingLimit));
        }
        if (twistLimit >= 0f && twistLimit < 180f)
        {
            _twist = w.CreateConstraint<TwistAngle>(other, self);
            _twist.Initialize(dir, dir, AngularLimit.FromDegree(-twistLimit, twistLimit));
        }
        (_builtSelf, _builtOther) = (self, other);
    }

    /// <summary>Removes the constraints still in the world; those of a body that left went with it.</summary>
    internal void Drop(Jitter2.World w)
    {
        Remove(w, _socket);
        Remove(w, _swing);
        Remove(w, _twist);
        (_socket, _swing, _twist, _builtSelf, _builtOther) = (null, null, null, null, null);
    }

    private static void Remove(Jitter2.World w, Constraint? c)
    {
        if (c is { IsValid: true })
            w.Remove(c);
    }

    internal override void OnEngineDestroy() => world?.Unregister(this);

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        if (source is not CharacterJoint j)
            return;
        _enabled = j._enabled;
    }
}
