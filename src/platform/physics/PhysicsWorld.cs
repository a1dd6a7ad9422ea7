using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Spawnfield.Platform.Core;

namespace Spawnfield.Platform.Physics;

/// <summary>
/// The physics of one runtime on a Jitter2 world. Components register when they are created; before each step
/// (and before a query in a new frame) the world adds, removes and moves bodies to match the scene, then it
/// steps, writes dynamic bodies back to their transforms and raises trigger and collision calls. Matching the
/// scene visits only what changed: colliders and rigid bodies watch their transforms and queue themselves when
/// they (or an ancestor) move, when their object is switched on or off, or when a setting of theirs changes, so
/// a map full of still geometry costs nothing per step.
/// </summary>
internal sealed partial class PhysicsWorld : IFrameSystem, IDisposable
{
    // The last world asked for, per thread, since worlds of parallel tests run on threads of their own.
    [ThreadStatic]
    private static Runtime? s_cachedRuntime;
    [ThreadStatic]
    private static PhysicsWorld? s_cached;

    private readonly Runtime _runtime;
    internal readonly World world;
    private readonly List<Rigidbody> _rigidbodies = [];
    private readonly List<Rigidbody> _dirtyBodies = [];
    private readonly List<Collider> _dirtyColliders = [];
    private readonly List<Collider> _carried = [];
    private readonly List<Rigidbody> _massQueue = [];
    private readonly List<Rigidbody> _pendingBodies = [];
    private readonly List<Collider> _pendingColliders = [];
    private readonly List<Collider> _triggers = [];
    private readonly List<CharacterJoint> _joints = [];
    private readonly List<RigidBodyShape> _shapeScratch = [];
    private readonly Dictionary<ulong, IColliderShape> _shapeById = [];
    private bool _dirty = true;
    private bool _jointsDirty;
    private int _syncedFrame = -1;
    private int _syncedActivation = -1;
    private bool _disposed;

    internal int rigidbodyEpoch;

    /// <summary>The body whose pose is being written to its transform after a step; its own colliders need no visit for that.</summary>
    internal Rigidbody? writingBack;

    /// <summary>How many colliders the syncs have looked at, so tests can see that still ones are left alone.</summary>
    internal long colliderVisits;
    internal Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Steps use Jitter's worker threads once this many bodies are awake; smaller worlds step on the caller's thread.</summary>
    internal int multithreadThreshold = 96;

    private PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        Settings = PhysicsSettings.For(runtime);
        world = new World
        {
            BroadPhaseFilter = new PairFilter(Settings),
            Gravity = gravity,
        };
        InitQueries();
    }

    public int Order => 0;

    /// <summary>This world's layer table, read by the pair filter on the solver's threads.</summary>
    internal PhysicsSettings Settings { get; }

    internal int BodyCount => world.RigidBodies.Count;

    public static PhysicsWorld Of(Runtime runtime)
    {
        if (ReferenceEquals(s_cachedRuntime, runtime) && s_cached is { _disposed: false })
            return s_cached;
        PhysicsWorld? w = runtime.GetSystem<PhysicsWorld>();
        if (w is null)
        {
            w = new PhysicsWorld(runtime);
            runtime.AddSystem(w);
        }
        s_cachedRuntime = runtime;
        s_cached = w;
        return w;
    }

    /// <summary>The world of the current runtime, or null when none runs.</summary>
    public static PhysicsWorld? ForCurrent() => Runtime.Current is { } rt ? Of(rt) : null;

    internal void Register(Rigidbody rb)
    {
        _pendingBodies.Add(rb);
        _dirty = true;
    }

    internal void Register(Collider c)
    {
        _pendingColliders.Add(c);
        _dirty = true;
    }

    internal void Register(CharacterJoint j)
    {
        _joints.Add(j);
        MarkJointsDirty();
    }

    internal void Unregister(CharacterJoint j)
    {
        j.Drop(world);
        _joints.Remove(j);
        _dirty = true;
    }

    internal void MarkDirty() => _dirty = true;

    /// <summary>Has the joints matched to their bodies at the next sync.</summary>
    internal void MarkJointsDirty()
    {
        _jointsDirty = true;
        _dirty = true;
    }

    internal void MarkBodyKindChanged(Rigidbody rb)
    {
        _dirty = true;
        rigidbodyEpoch++;
        _jointsDirty = true;
        Enqueue(rb);
    }

    /// <summary>Has the next sync look at this collider.</summary>
    internal void Enqueue(Collider c)
    {
        if (c.queued)
            return;
        c.queued = true;
        _dirtyColliders.Add(c);
    }

    /// <summary>Has the next sync look at this rigid body.</summary>
    internal void Enqueue(Rigidbody rb)
    {
        if (rb.queued)
            return;
        rb.queued = true;
        _dirtyBodies.Add(rb);
    }

    /// <summary>Has the body's mass and inertia set again once its shapes are in place.</summary>
    internal void QueueMass(Rigidbody rb)
    {
        rb.massDirty = true;
        _dirty = true;
        if (rb.massQueued)
            return;
        rb.massQueued = true;
        _massQueue.Add(rb);
    }

    internal void Unregister(Collider c)
    {
        Detach(c);
        _pendingColliders.Remove(c);
        if (c.watching)
        {
            c.watching = false;
            c.transform.Unwatch(c);
        }
        _dirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        DropRigidbody(rb);
        _pendingBodies.Remove(rb);
        if (rb.listIndex >= 0)
        {
            int last = _rigidbodies.Count - 1;
            Rigidbody moved = _rigidbodies[last];
            _rigidbodies[rb.listIndex] = moved;
            moved.listIndex = rb.listIndex;
            _rigidbodies.RemoveAt(last);
            rb.listIndex = -1;
            rb.transform.Unwatch(rb);
        }
        _dirty = true;
    }

    /// <summary>Brings the world up to date for a query: at most once a frame unless something was added or switched.</summary>
    internal void SyncForQuery()
    {
        if (_dirty || _syncedFrame != _runtime.Time.frameCount || _syncedActivation != _runtime.ActivationEpoch)
            Sync();
    }

    public void FixedStep(float dt)
    {
        if (_disposed || dt <= 0f)
            return;
        Sync();
        world.Gravity = gravity;
        foreach (Rigidbody rb in _rigidbodies)
        {
            if (rb.body is not null)
                rb.PrepareStep(dt);
        }
        world.Step(dt, world.RigidBodies.ActiveCount >= multithreadThreshold);
        foreach (Rigidbody rb in _rigidbodies)
        {
            if (rb.body is not null)
                rb.FinishStep();
        }
        _stamp++;
        UpdateTriggers();
        UpdateCollisions();
        DispatchEvents();
    }

    /// <summary>
    /// Adds what was created, removes what was switched off, and takes moved transforms as teleports: of the
    /// queued components only, since everything that can change a body or a shape queues its component.
    /// </summary>
    internal void Sync()
    {
        _dirty = false;
        _syncedFrame = _runtime.Time.frameCount;
        _syncedActivation = _runtime.ActivationEpoch;
        SyncPendingAndBodies();
        for (int i = 0; i < _dirtyColliders.Count; i++)
            Visit(_dirtyColliders[i]);
        _dirtyColliders.Clear();
        if (_carried.Count > 0)
        {
            // Colliders of a scene still being built wait in the queue for its next step or its appearance.
            _dirtyColliders.AddRange(_carried);
            _carried.Clear();
        }

        for (int i = 0; i < _massQueue.Count; i++)
        {
            Rigidbody rb = _massQueue[i];
            rb.massQueued = false;
            if (rb.massDirty && rb.body is not null && !rb.IsDestroyed)
                rb.SetMass();
        }
        _massQueue.Clear();

        // Joints last: they need both bodies in the world at their placed pose. They change only when a body
        // comes or goes or a joint's own setting does.
        if (_jointsDirty)
        {
            _jointsDirty = false;
            foreach (CharacterJoint j in _joints)
            {
                if (j.IsAttached)
                    j.Sync(world);
            }
        }
    }

    /// <summary>
    /// During a step of a background build: takes the colliders made so far into the world until
    /// <paramref name="timeUp"/>, so that the frame in which the scene appears does not insert them all at once.
    /// Until then they are in no pair and, outside the build's steps, in no query; bodies and triggers of the scene
    /// wait for it to appear. False when there was nothing to take in.
    /// </summary>
    internal bool TakeInBuilding(Func<bool> timeUp)
    {
        if (_pendingColliders.Count == 0 && _dirtyColliders.Count == 0)
            return false;
        // Registration and bodies are cheap; only the colliders' insertion is spread out. Masses and joints
        // follow at the next whole sync.
        SyncPendingAndBodies();
        _dirty = true;
        int n = 0;
        while (_dirtyColliders.Count > 0)
        {
            Collider c = _dirtyColliders[^1];
            _dirtyColliders.RemoveAt(_dirtyColliders.Count - 1);
            Visit(c);
            if ((++n & 7) == 0 && timeUp())
                break;
        }
        bool worked = _carried.Count < n;
        _dirtyColliders.AddRange(_carried);
        _carried.Clear();
        return worked;
    }

    /// <summary>Registers what was created and adds, removes or moves the queued bodies.</summary>
    private void SyncPendingAndBodies()
    {
        if (_pendingBodies.Count > 0)
        {
            for (int i = 0; i < _pendingBodies.Count; i++)
            {
                Rigidbody rb = _pendingBodies[i];
                if (rb.IsDestroyed || !rb.IsAttached)
                    continue;
                rb.listIndex = _rigidbodies.Count;
                _rigidbodies.Add(rb);
                rb.transform.Watch(rb);
                Enqueue(rb);
            }
            // One made outside a scene object waits until it is put on one.
            _pendingBodies.RemoveAll(static rb => rb.listIndex >= 0 || rb.IsDestroyed);
        }
        if (_pendingColliders.Count > 0)
        {
            for (int i = 0; i < _pendingColliders.Count; i++)
            {
                Collider c = _pendingColliders[i];
                if (c.IsDestroyed || !c.IsAttached)
                    continue;
                c.watching = true;
                c.transform.Watch(c);
                Enqueue(c);
            }
            _pendingColliders.RemoveAll(static c => c.watching || c.IsDestroyed);
        }

        // The list grows while it is walked: a body that comes or goes queues the colliders under it.
        for (int i = 0; i < _dirtyBodies.Count; i++)
        {
            Rigidbody rb = _dirtyBodies[i];
            rb.queued = false;
            if (rb.IsDestroyed || rb.listIndex < 0)
                continue;
            bool want = rb.gameObject.activeInHierarchy;
            // A body of a scene still being built would fall and be pushed before the scene appears; it comes then.
            if (want && rb.body is null && Assembling(rb.gameObject.scene))
                continue;
            if (want && rb.body is null)
            {
                rb.CreateBody(world);
                BodiesChanged();
                // Colliders under it move onto it.
                rb.transform.Notify(TransformChange.Activation);
            }
            else if (!want && rb.body is not null)
            {
                DropRigidbody(rb);
            }
            else if (rb.body is not null)
            {
                rb.PushTransform();
            }
        }
        _dirtyBodies.Clear();
    }

    /// <summary>Brings one queued collider in line with its component: in or out of the world, at its pose.</summary>
    private void Visit(Collider c)
    {
        c.queued = false;
        colliderVisits++;
        if (c.IsDestroyed)
        {
            Detach(c);
            return;
        }
        if (!c.IsAttached)
            return;
        if (!c.IsLive)
        {
            if (c.gameObject.scene is { underConstruction: true, isLoaded: false })
            {
                c.queued = true;
                _carried.Add(c);
                return;
            }
            Detach(c);
            return;
        }
        bool early = Assembling(c.gameObject.scene);
        if (c.takenEarly && !early)
            c.takenEarly = false;
        Rigidbody? rb = c.CanAttachToRigidbody ? c.ResolveRigidbody() : null;
        if (rb?.body is null)
        {
            // Its body comes when the scene appears; the collider goes onto it then, not on a body of its own now.
            if (rb is not null && early)
                return;
            rb = null;
        }
        if (early && c.isTrigger)
            return;
        if (c.inWorld && (c.shapeDirty || !ReferenceEquals(c.boundRigidbody, rb)))
            Detach(c);
        if (!c.inWorld)
        {
            Attach(c, rb);
            return;
        }
        Transform t = c.transform;
        if (t.version == c.syncedVersion)
            return;
        c.syncedVersion = t.version;
        if (PoseChanged(c, rb))
        {
            Detach(c);
            Attach(c, rb);
        }
        else if (rb is null && c.ownBody is not null)
        {
            // A write that left the pose as it was (a parent turned back, a rotation set again) is no move.
            OwnPose(c, out Vector3 pos, out Quaternion rot);
            Place(c.ownBody, pos, rot);
        }
    }

    private static bool Assembling(Scenes.Scene scene) => scene.assembling && !scene.isLoaded;

    private void BodiesChanged()
    {
        rigidbodyEpoch++;
        _jointsDirty = true;
    }

    /// <summary>
    /// Puts a body at a pose with one broad-phase update (Jitter re-inserts the body's shapes on every position or
    /// orientation write); false when it was there already.
    /// </summary>
    internal static bool Place(RigidBody body, Vector3 position, Quaternion orientation)
    {
        bool moves = (Vector3)body.Position != position;
        bool turns = (Quaternion)body.Orientation != orientation;
        if (!moves && !turns)
            return false;
        if (!moves)
        {
            body.Orientation = orientation;
            return true;
        }
        if (turns)
            body.Data.Orientation = orientation;
        body.Position = position;
        return true;
    }

    private static void SwapRemove<T>(List<T> list, int index)
    {
        int last = list.Count - 1;
        list[index] = list[last];
        list.RemoveAt(last);
    }

    private static void OwnPose(Collider c, out Vector3 position, out Quaternion rotation)
    {
        Transform t = c.transform;
        if (c is CharacterController cc)
        {
            position = t.position + cc.CenterOffset();
            rotation = Quaternion.Identity;
        }
        else
        {
            position = t.position;
            rotation = t.rotation;
        }
    }

    private static void RigidbodyPose(Rigidbody rb, out Vector3 position, out Quaternion rotation)
    {
        Transform t = rb.transform;
        rotation = t.rotation;
        position = t.position + Vector3.Transform(rb.ScaledCom(), rotation);
    }

    /// <summary>Whether the collider's shape no longer matches its scale or its place on the body.</summary>
    private static bool PoseChanged(Collider c, Rigidbody? rb)
    {
        Transform t = c.transform;
        if (Vector3.DistanceSquared(Vector3.Abs(t.lossyScale), c.builtScale) > 1e-8f)
            return true;
        if (rb is null || c is MeshCollider)
            return false;
        RigidbodyPose(rb, out Vector3 bp, out Quaternion br);
        Quaternion inv = Quaternion.Inverse(br);
        Vector3 offset = Vector3.Transform(t.TransformPoint(c.LocalCenter) - bp, inv);
        Quaternion rot = Quaternion.Normalize(inv * t.rotation);
        return Vector3.DistanceSquared(offset, c.builtOffset) > 1e-8f || MathF.Abs(Quaternion.Dot(rot, c.builtRotation)) < 0.999999f;
    }

    private void Attach(Collider c, Rigidbody? rb)
    {
        _shapeScratch.Clear();
        RigidBody body;
        Vector3 bp;
        Quaternion br;
        if (rb is not null)
        {
            body = rb.body!;
            RigidbodyPose(rb, out bp, out br);
        }
        else
        {
            OwnPose(c, out bp, out br);
            body = null!;
        }
        c.BuildShapes(_shapeScratch, bp, br);
        c.shapeDirty = false;
        c.syncedVersion = c.transform.version;
        c.inWorld = true;
        c.takenEarly = Assembling(c.gameObject.scene);
        if (rb is null)
        {
            if (_shapeScratch.Count == 0)
                return;
            body = world.CreateRigidBody();
            body.Tag = c;
            body.Position = bp;
            body.Orientation = br;
            body.MotionType = c is CharacterController ? MotionType.Kinematic : MotionType.Static;
            c.ownBody = body;
        }
        foreach (RigidBodyShape s in _shapeScratch)
        {
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            _shapeById[s.ShapeId] = (IColliderShape)s;
            c.shapes.Add(s);
        }
        _shapeScratch.Clear();
        if (rb is not null)
        {
            c.boundRigidbody = rb;
            rb.boundColliders.Add(c);
            QueueMass(rb);
            if (!rb.isKinematic)
                body.SetActivationState(true);
        }
        if (c.isTrigger)
            _triggers.Add(c);
    }

    private void Detach(Collider c)
    {
        if (!c.inWorld)
            return;
        foreach (RigidBodyShape s in c.shapes)
            _shapeById.Remove(s.ShapeId);
        if (c.boundRigidbody is { } rb)
        {
            if (rb.body is not null)
            {
                foreach (RigidBodyShape s in c.shapes)
                    rb.body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                QueueMass(rb);
                if (!rb.isKinematic)
                    rb.body.SetActivationState(true);
            }
            rb.boundColliders.Remove(c);
        }
        else if (c.ownBody is not null)
        {
            world.Remove(c.ownBody);
            c.ownBody = null;
        }
        ForgetShapes(c);
    }

    private void ForgetShapes(Collider c)
    {
        c.shapes.Clear();
        c.boundRigidbody = null;
        c.inWorld = false;
        _triggers.Remove(c);
        DropPairs(c);
    }

    private void DropRigidbody(Rigidbody rb)
    {
        if (rb.body is null)
            return;
        foreach (Collider c in rb.boundColliders)
        {
            foreach (RigidBodyShape s in c.shapes)
                _shapeById.Remove(s.ShapeId);
            ForgetShapes(c);
            // Still live, it stays in the world on its own or on a body further up.
            Enqueue(c);
        }
        rb.boundColliders.Clear();
        rb.DropBody(world);
        BodiesChanged();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        world.Dispose();
        if (ReferenceEquals(s_cached, this))
        {
            s_cached = null;
            s_cachedRuntime = null;
        }
    }

    /// <summary>
    /// Decides pairs before the narrow phase: triggers and pairs without a dynamic body never touch, and the layer
    /// matrix and switched-off bodies are honoured. Runs on worker threads; it only reads.
    /// </summary>
    private sealed class PairFilter(PhysicsSettings settings) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (ColliderShapes.OwnerOf(proxyA) is not { } a || ColliderShapes.OwnerOf(proxyB) is not { } b)
                return true;
            if (a.isTrigger || b.isTrigger || a.takenEarly || b.takenEarly)
                return false;
            RigidBody ba = ((RigidBodyShape)proxyA).RigidBody, bb = ((RigidBodyShape)proxyB).RigidBody;
            if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic)
                return false;
            if (a.boundRigidbody is { detectCollisions: false } || b.boundRigidbody is { detectCollisions: false })
                return false;
            return !settings.GetIgnoreLayerCollision(a.gameObject.layer, b.gameObject.layer);
        }
    }
}
