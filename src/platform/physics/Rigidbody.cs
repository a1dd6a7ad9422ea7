/*
 * Keeps a body's settings, motion and pending pushes, and carries them between a scene object's
 * transform and a Jitter body. PhysicsWorld drives it: a sync creates, drops or teleports the
 * body, and each fixed step calls PrepareStep, steps the world, then calls FinishStep. The Jitter
 * body sits at the centre of mass while the transform sits at the object's origin, so each pose
 * passed between them is shifted by ScaledCom turned by the rotation. The transform version in
 * syncedVersion tells a move made by others from one the body already has. While there is no body,
 * the fields hold the values that CreateBody will use.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Spawnfield.Platform.Core;

namespace Spawnfield.Platform.Physics;

/// <summary>
/// A simulated body. Dynamic bodies follow forces and contacts and write their transform after each physics
/// step; kinematic bodies follow their transform or <see cref="MovePosition"/> and push dynamic ones. Drag is
/// per second: each step multiplies the velocity by 1 / (1 + drag * dt).
/// </summary>
public sealed class Rigidbody : Component, ITransformWatcher
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _detectCollisions = true;
    private bool _ccd;
    private RigidbodyConstraints _constraints;
    private Vector3 _centerOfMass;
    /// <summary>
    /// Linear and angular velocity for the time without a body; once one exists, the getters read
    /// the body instead and CreateBody has used these as its start.
    /// </summary>
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    /// <summary>
    /// Velocity changes gathered from Force and Acceleration calls; PrepareStep adds them once and
    /// clears them.
    /// </summary>
    private Vector3 _pendingVelocity;
    private Vector3 _pendingAngular;
    /// <summary>
    /// Kinematic targets for the next step. A later call replaces an earlier one, and PrepareStep
    /// consumes them.
    /// </summary>
    private Vector3? _moveTarget;
    private Quaternion? _rotateTarget;
    /// <summary>
    /// Set by PrepareStep when a target gave the kinematic body a velocity, so FinishStep knows
    /// there is a pose to write and a velocity to stop.
    /// </summary>
    private bool _kinematicDriven;

    internal readonly PhysicsWorld? world;
    /// <summary>
    /// Filled and emptied by PhysicsWorld as it attaches and detaches shapes; this class only walks
    /// it.
    /// </summary>
    internal readonly List<Collider> boundColliders = [];
    /// <summary>
    /// Null until a sync finds the object active in its scene, and again after DropBody, so members
    /// used outside the step must handle both cases.
    /// </summary>
    internal RigidBody? body;
    /// <summary>
    /// The transform version the body's pose was last matched to. PushTransform does nothing while
    /// they are equal; -1 forces it to place the body again.
    /// </summary>
    internal int syncedVersion = -1;
    internal bool massDirty;

    /// <summary>Waiting in the world's queue for the next sync, and for its mass to be set again.</summary>
    internal bool queued;
    internal bool massQueued;

    /// <summary>Its place in the world's list of bodies, or -1 before it is registered and after it leaves.</summary>
    internal int listIndex = -1;

    /// <summary>
    /// Registering only puts the component in a waiting list; the body comes at a later sync, once
    /// the component is attached. With no current runtime, world stays null for good and the
    /// component just stores values.
    /// </summary>
    public Rigidbody()
    {
        world = PhysicsWorld.ForCurrent();
        world?.Register(this);
    }

    public float mass
    {
        get => _mass;
        set
        {
            // The floor keeps the divisions by mass finite when zero or a negative value is set.
            // AddForce uses the new mass at once, but the body's own mass and inertia follow at
            // the next sync.
            _mass = MathF.Max(value, 1e-7f);
            if (world is not null)
                world.QueueMass(this);
            else
                massDirty = true;
        }
    }

    /// <summary>Linear drag per second.</summary>
    public float drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    /// <summary>Angular drag per second.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            if (body is not null)
            {
                // The motion type changes at once rather than at the next sync. Old velocity is
                // cleared because a kinematic body moves only by its targets; one turned dynamic
                // is woken so that it starts to fall.
                if (value)
                {
                    body.MotionType = MotionType.Kinematic;
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                }
                else
                {
                    body.MotionType = MotionType.Dynamic;
                    body.SetActivationState(true);
                }
            }
            world?.MarkBodyKindChanged(this);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (body is not null)
            {
                body.AffectedByGravity = value;
                // Without the wake, a sleeping body would stay hanging when gravity is turned on.
                body.SetActivationState(true);
            }
        }
    }

    /// <summary>When off, the body passes through everything (queries still find its colliders).</summary>
    public bool detectCollisions
    {
        get => _detectCollisions;
        set
        {
            _detectCollisions = value;
            // The body is not told: PhysicsWorld's pair filter reads the flag through the
            // collider's bound rigidbody. Waking lets a body at rest on something fall through
            // once the flag is off.
            body?.SetActivationState(true);
        }
    }

    /// <summary>Continuous collision detection, for fast small bodies such as rockets.</summary>
    public bool continuousCollision
    {
        get => _ccd;
        set
        {
            _ccd = value;
            if (body is not null)
                body.EnableCcd = value;
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (body is not null)
                body.AllowedMotion = ToAxes(value);
        }
    }

    public bool freezeRotation
    {
        // True only when the whole rotation mask is set, so freezing a single axis reads false.
        // The setter leaves the other constraint bits alone and goes through constraints so that
        // the body hears of it.
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>The centre of mass in the object's local space; the body turns about it.</summary>
    public Vector3 centerOfMass
    {
        get => _centerOfMass;
        set
        {
            _centerOfMass = value;
            // The transform has not moved, but the body's position depends on the centre, so the
            // version is spoiled to make PushTransform place it again.
            syncedVersion = -1;
            if (world is null)
                return;
            foreach (Collider c in boundColliders)
            {
                // Shapes are built relative to the centre of mass, so each must be detached and
                // rebuilt around the new one.
                c.shapeDirty = true;
                world.Enqueue(c);
            }
            world.Enqueue(this);
            world.MarkDirty();
        }
    }

    public Vector3 worldCenterOfMass => body is not null ? (Vector3)body.Position : transform.TransformPoint(_centerOfMass);

    /// <summary>
    /// The body's value wins once there is one. A kinematic body is not given the value, since
    /// PrepareStep sets its velocity from the targets. Setting zero does not wake a sleeping body.
    /// </summary>
    public Vector3 velocity
    {
        get => body is not null ? (Vector3)body.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (body is not null && !_isKinematic)
            {
                body.Velocity = value;
                if (value != Vector3.Zero)
                    body.SetActivationState(true);
            }
        }
    }

    /// <summary>Radians per second, world axes.</summary>
    public Vector3 angularVelocity
    {
        get => body is not null ? (Vector3)body.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (body is not null && !_isKinematic)
            {
                body.AngularVelocity = value;
                if (value != Vector3.Zero)
                    body.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's position (its object's origin). Setting it teleports body and transform.</summary>
    public Vector3 position
    {
        // Goes back from the centre of mass to the origin: with a local centre of (0, 1, 0), scale
        // 2 and an upright body at height 5, the position is at height 3.
        get => body is not null ? (Vector3)body.Position - Vector3.Transform(ScaledCom(), rotation) : transform.position;
        set
        {
            transform.position = value;
            if (body is not null)
            {
                body.Position = value + Vector3.Transform(ScaledCom(), transform.rotation);
                // Writing the transform queued this body through TransformChanged; recording the
                // version makes the coming PushTransform see nothing to do.
                syncedVersion = transform.version;
            }
        }
    }

    public Quaternion rotation
    {
        get => body is not null ? (Quaternion)body.Orientation : transform.rotation;
        set
        {
            // Read before anything turns, because the getter uses the body's old orientation. The
            // object then turns about its origin and the centre swings round: a centre at (1, 0,
            // 0) from the origin goes to (0, 1, 0) on a quarter turn about Z.
            Vector3 pos = position;
            transform.rotation = value;
            if (body is not null)
            {
                body.Orientation = Quaternion.Normalize(value);
                body.Position = pos + Vector3.Transform(ScaledCom(), value);
                syncedVersion = transform.version;
            }
        }
    }

    /// <summary>
    /// An object without a body counts as asleep.
    /// </summary>
    public bool IsSleeping() => body is null || !body.IsActive;

    public void Sleep() => body?.SetActivationState(false);

    public void WakeUp() => body?.SetActivationState(true);

    /// <summary>Moves a kinematic body to <paramref name="target"/> over the next step, pushing what it meets; a dynamic body is placed there.</summary>
    public void MovePosition(Vector3 target)
    {
        if (_isKinematic)
            _moveTarget = target;
        else
            position = target;
    }

    public void MoveRotation(Quaternion target)
    {
        // Normalized because PrepareStep reads the turn's angle from the quaternion's W, which is
        // right only at unit length.
        if (_isKinematic)
            _rotateTarget = Quaternion.Normalize(target);
        else
            rotation = target;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        // A NaN or infinity would stay in the velocity and spread to the pose, so such a force is
        // dropped whole.
        if (_isKinematic || !IsFinite(force))
            return;
        switch (mode)
        {
            case ForceMode.Force:
                // Lasting pushes become a velocity change for one step: force 10 on mass 2 with a
                // step of 0.02 adds 0.1. They must be added again for each step, and two calls
                // before a step add up.
                _pendingVelocity += force / _mass * StepDt();
                break;
            case ForceMode.Acceleration:
                _pendingVelocity += force * StepDt();
                break;
            case ForceMode.Impulse:
                // Impulse and VelocityChange act at once, so velocity shows them before the next
                // step.
                AddVelocityNow(force / _mass);
                break;
            case ForceMode.VelocityChange:
                AddVelocityNow(force);
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>A torque about world axes; Acceleration and VelocityChange ignore the inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(torque))
            return;
        switch (mode)
        {
            case ForceMode.Force:
                // Uses the inertia at the body's orientation at the time of the call, not at the
                // step.
                _pendingAngular += ApplyInverseInertia(torque) * StepDt();
                break;
            case ForceMode.Acceleration:
                _pendingAngular += torque * StepDt();
                break;
            case ForceMode.Impulse:
                AddAngularNow(ApplyInverseInertia(torque));
                break;
            case ForceMode.VelocityChange:
                AddAngularNow(torque);
                break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>A force at a world point: it pushes the body and turns it about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force) || !IsFinite(worldPoint))
            return;
        // The equivalent impulse over the step, so every mode shares the lever arm.
        float dt = StepDt();
        // With mass 2 and a step of 0.02, a Force of 4 gives an impulse of 0.08 and a velocity
        // change of 0.04. For VelocityChange the mass cancels again in dv.
        Vector3 j = mode switch
        {
            ForceMode.Force => force * dt,
            ForceMode.Acceleration => force * _mass * dt,
            ForceMode.Impulse => force,
            _ => force * _mass,
        };
        Vector3 dv = j / _mass;
        // The lever arm starts at the centre of mass, so a push whose line passes through it gives
        // a zero cross product and no turn.
        Vector3 dw = ApplyInverseInertia(Vector3.Cross(worldPoint - worldCenterOfMass, j));
        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            _pendingVelocity += dv;
            _pendingAngular += dw;
        }
        else
        {
            AddVelocityNow(dv);
            AddAngularNow(dw);
        }
    }

    /// <summary>The velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>
    /// The centre scaled along the object's own axes but not yet turned; callers rotate it before
    /// adding it to a world position.
    /// </summary>
    internal Vector3 ScaledCom() => _centerOfMass * transform.lossyScale;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Falls back to 0.02 when no runtime is current.
    /// </summary>
    private float StepDt() => Runtime.Current?.Time.fixedDeltaTime ?? 0.02f;

    private void AddVelocityNow(Vector3 dv)
    {
        if (body is null)
        {
            // Kept for CreateBody, which starts a dynamic body with it.
            _velocity += dv;
            return;
        }
        body.Velocity = (Vector3)body.Velocity + dv;
        body.SetActivationState(true);
    }

    private void AddAngularNow(Vector3 dw)
    {
        if (body is null)
        {
            _angularVelocity += dw;
            return;
        }
        body.AngularVelocity = (Vector3)body.AngularVelocity + dw;
        body.SetActivationState(true);
    }

    private Vector3 ApplyInverseInertia(Vector3 torque)
    {
        // No inertia is known without a body, so the torque is divided by the mass alone.
        if (body is null)
            return torque / _mass;
        JVector t = torque;
        JSymmetricMatrix inv = body.Data.InverseInertiaWorld;
        return JVector.Transform(t, inv);
    }

    /// <summary>
    /// Starts with every axis free and takes one away for each freeze flag, so None gives All.
    /// </summary>
    internal static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        MotionAxes axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
            axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
            axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
            axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
            axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
            axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
            axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>Creates the Jitter body at the transform's pose, carrying the values set while it had none.</summary>
    internal void CreateBody(Jitter2.World w)
    {
        RigidBody b = w.CreateRigidBody();
        b.Tag = this;
        // Jitter's own damping is off because PrepareStep applies drag; with both on, the body
        // would be slowed twice.
        b.Damping = (0f, 0f);
        Transform t = transform;
        b.Orientation = t.rotation;
        b.Position = t.position + Vector3.Transform(ScaledCom(), t.rotation);
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        b.EnableCcd = _ccd;
        if (_constraints != RigidbodyConstraints.None)
            b.AllowedMotion = ToAxes(_constraints);
        // Must come before SetMass, which works on the field. The body has no shapes yet, so it
        // gets the stand-by inertia until its colliders attach and queue the mass again.
        body = b;
        SetMass();
        if (!_isKinematic)
        {
            b.Velocity = _velocity;
            b.AngularVelocity = _angularVelocity;
        }
        syncedVersion = t.version;
    }

    /// <summary>Leaves the world; a later return starts at rest.</summary>
    internal void DropBody(Jitter2.World w)
    {
        if (body is null)
            return;
        // PhysicsWorld lets go of the bound colliders around this call. Settings such as mass and
        // drag survive; only motion, pending pushes and targets are cleared.
        w.Remove(body);
        body = null;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        _pendingVelocity = Vector3.Zero;
        _pendingAngular = Vector3.Zero;
        _moveTarget = null;
        _rotateTarget = null;
    }

    /// <summary>
    /// Shapes are added and removed with the old inertia preserved, so this has to run after they
    /// change; the world's mass queue does that once per sync, however many colliders came or went.
    /// </summary>
    internal void SetMass()
    {
        massDirty = false;
        if (body is null)
            return;
        if (body.Shapes.Count > 0)
        {
            body.SetMassInertia(_mass);
        }
        else
        {
            // No shape: inertia of a solid half-unit sphere.
            JSymmetricMatrix inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * _mass);
            // The factor is 2/5 of the squared radius, 0.4 * 0.25 = 0.1, so mass 2 gives 0.2 about
            // each axis.
            body.SetMassInertia(in inertia, _mass);
        }
    }

    /// <summary>Takes a transform moved by anyone but the physics as a teleport of the body.</summary>
    internal void PushTransform()
    {
        RigidBody b = body!;
        Transform t = transform;
        if (t.version == syncedVersion)
            return;
        Quaternion rot = t.rotation;
        PhysicsWorld.Place(b, t.position + Vector3.Transform(ScaledCom(), rot), rot);
        // Contacts remembered from the old place do not hold at the new one. The velocity is kept,
        // so a teleported body goes on moving.
        b.ClearContactCache();
        if (!_isKinematic)
            b.SetActivationState(true);
        syncedVersion = t.version;
    }

    /// <summary>Before a step: applies pending forces, drag and kinematic targets.</summary>
    internal void PrepareStep(float dt)
    {
        RigidBody b = body!;
        if (_isKinematic)
        {
            Vector3 v = Vector3.Zero, w = Vector3.Zero;
            if (_moveTarget is { } target)
            {
                // The velocity that covers the distance in exactly one step: 1 unit at 0.02 gives
                // 50 per second. The centre's offset uses the rotation the body will have at the
                // end, so that the origin, not the centre, lands on the target.
                v = (target + Vector3.Transform(ScaledCom(), _rotateTarget ?? (Quaternion)b.Orientation) - (Vector3)b.Position) / dt;
                _moveTarget = null;
            }
            if (_rotateTarget is { } targetRot)
            {
                // The turn from the present orientation to the target, in world axes.
                Quaternion delta = Quaternion.Normalize(targetRot * Quaternion.Inverse(b.Orientation));
                // A quaternion and its negative are the same rotation; a positive W picks the
                // shorter way. W of -0.5 would mean 240 degrees, while 0.5 means 120 the other
                // way.
                if (delta.W < 0f)
                    delta = Quaternion.Negate(delta);
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                // The sine of half the angle, which scales the axis part. Near zero there is no
                // usable axis, so the spin stays zero instead of dividing by it.
                float s = MathF.Sqrt(MathF.Max(0f, 1f - (delta.W * delta.W)));
                if (s > 1e-6f)
                    w = new Vector3(delta.X, delta.Y, delta.Z) / s * (angle / dt);
                _rotateTarget = null;
            }
            _kinematicDriven = v != Vector3.Zero || w != Vector3.Zero;
            // A kinematic body at rest with nothing to do is not written to.
            if (_kinematicDriven || b.Velocity != JVector.Zero || b.AngularVelocity != JVector.Zero)
            {
                b.Velocity = v;
                b.AngularVelocity = w;
            }
            // Pushes gathered while the body was still dynamic are discarded, or they would act
            // when it turns dynamic again.
            _pendingVelocity = Vector3.Zero;
            _pendingAngular = Vector3.Zero;
            return;
        }
        // A reference into the body's live data, so the drag below sees the velocities just
        // written through the properties.
        ref RigidBodyData d = ref b.Data;
        if (_pendingVelocity != Vector3.Zero || _pendingAngular != Vector3.Zero)
        {
            b.Velocity = (Vector3)d.Velocity + _pendingVelocity;
            b.AngularVelocity = (Vector3)d.AngularVelocity + _pendingAngular;
            b.SetActivationState(true);
            _pendingVelocity = Vector3.Zero;
            _pendingAngular = Vector3.Zero;
        }
        // Checked after the pending pushes, which may just have woken the body.
        if (!b.IsActive)
            return;
        // With drag 1 and a step of 0.02 the factor is about 0.98. It stays above zero for large
        // drag too, so drag slows the body but never turns it back.
        if (_drag > 0f)
            d.Velocity *= 1f / (1f + (_drag * dt));
        if (_angularDrag > 0f)
            d.AngularVelocity *= 1f / (1f + (_angularDrag * dt));
    }

    /// <summary>After a step: writes the body's pose to the transform without counting it as a teleport.</summary>
    internal void FinishStep()
    {
        RigidBody b = body!;
        if (_isKinematic)
        {
            if (!_kinematicDriven)
                return;
            // The target was for this step only; left in place, the velocity would carry the body
            // past it.
            _kinematicDriven = false;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        else if (!b.IsActive)
        {
            return;
        }
        Transform t = transform;
        Quaternion rot = b.Orientation;
        // Marks the two transform writes below as the physics' own, so that TransformChanged does
        // not queue the body. It is cleared even if a write throws, since later moves by others
        // would otherwise be ignored.
        world!.writingBack = this;
        try
        {
            t.rotation = rot;
            t.position = (Vector3)b.Position - Vector3.Transform(ScaledCom(), rot);
        }
        finally
        {
            world.writingBack = null;
        }
        // Taken after both writes, as each may raise the version.
        syncedVersion = t.version;
    }

    void ITransformWatcher.TransformChanged(TransformChange change)
    {
        // Only the Moved notice of its own write-back is ignored; an activation change during it
        // still queues the body. Queuing does not mark the world dirty, so a move waits for the
        // next sync.
        if (world is null || (change == TransformChange.Moved && ReferenceEquals(world.writingBack, this)))
            return;
        world.Enqueue(this);
    }

    internal override void OnEngineDestroy() => world?.Unregister(this);

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        if (source is not Rigidbody r)
            return;
        // Copies settings only: the copy starts without the source's velocity, pushes or targets.
        // The fields are written past the setters, and CreateBody reads them when it makes the
        // body.
        _mass = r._mass;
        _drag = r._drag;
        _angularDrag = r._angularDrag;
        _isKinematic = r._isKinematic;
        _useGravity = r._useGravity;
        _detectCollisions = r._detectCollisions;
        _ccd = r._ccd;
        _constraints = r._constraints;
        _centerOfMass = r._centerOfMass;
    }
}
