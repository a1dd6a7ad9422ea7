using System.Collections;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.Physics;

/// <summary>
/// Base of every collision shape. A collider joins the rigid body found up its hierarchy; without one it is
/// static. Size follows the transform's world scale. Disabling it, or deactivating its object, takes it out
/// of the world.
/// </summary>
public abstract class Collider : Component, ITransformWatcher
{
    private bool _enabled = true;
    private bool _isTrigger;
    private Rigidbody? _resolvedRigidbody;
    private Transform? _resolvedParent;
    private int _resolvedEpoch = -1;

    internal readonly PhysicsWorld? world;
    internal readonly List<RigidBodyShape> shapes = new(1);

    /// <summary>The rigid body component whose body holds this collider's shapes; null when it has its own body.</summary>
    internal Rigidbody? boundRigidbody;

    /// <summary>This collider's own body (static colliders and the character mover).</summary>
    internal RigidBody? ownBody;

    internal bool inWorld;
    internal bool shapeDirty;

    /// <summary>Waiting in the world's queue for the next sync.</summary>
    internal bool queued;

    /// <summary>Registered with its transform for changes.</summary>
    internal bool watching;

    /// <summary>
    /// Taken into the world by a step of its scene's background build: it stays out of pairs and of queries outside
    /// the build's steps until the scene appears and the sync looks at it again.
    /// </summary>
    internal bool takenEarly;
    internal int syncedVersion = -1;
    internal Vector3 builtOffset;
    internal Quaternion builtRotation = Quaternion.Identity;
    internal Vector3 builtScale = Vector3.One;

    protected Collider()
    {
        world = PhysicsWorld.ForCurrent();
        world?.Register(this);
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (world is not null)
            {
                world.MarkDirty();
                world.Enqueue(this);
            }
        }
    }

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            Invalidate();
        }
    }

    /// <summary>The rigid body up the hierarchy (this object first), or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => CanAttachToRigidbody ? ResolveRigidbody() : null;

    /// <summary>The world-space box around the collider.</summary>
    public Bounds bounds
    {
        get
        {
            if (inWorld && shapes.Count > 0)
            {
                var b = new Bounds();
                bool first = true;
                foreach (RigidBodyShape s in shapes)
                {
                    s.UpdateWorldBoundingBox();
                    Jitter2.LinearMath.JBoundingBox box = s.WorldBoundingBox;
                    Vector3 min = box.Min, max = box.Max;
                    if (first)
                        b.SetMinMax(min, max);
                    else
                        b.SetMinMax(Vector3.Min(b.min, min), Vector3.Max(b.max, max));
                    first = false;
                }
                return b;
            }
            return ComputeBounds();
        }
    }

    /// <summary>Mesh colliders and the character mover keep their own body even under a rigid body.</summary>
    internal virtual bool CanAttachToRigidbody => true;

    /// <summary>The Jitter body holding this collider's shapes, while it is in the world.</summary>
    internal RigidBody? Body => !inWorld ? null : boundRigidbody is { } rb ? rb.body : ownBody;

    /// <summary>Static: neither on a rigid body nor a character mover.</summary>
    internal bool IsStaticOwner => boundRigidbody is null && this is not CharacterController;

    /// <summary>Enabled, alive and on an active object.</summary>
    internal bool IsLive => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    /// <summary>The shape's centre in the object's local space.</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>Builds the Jitter shapes of this collider relative to a body at <paramref name="bodyPosition"/>.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPosition, Quaternion bodyRotation);

    /// <summary>The bounds from the component's own data, when it is not in the world.</summary>
    internal abstract Bounds ComputeBounds();

    /// <summary>Marks the shape for rebuilding at the next physics sync.</summary>
    protected void Invalidate()
    {
        shapeDirty = true;
        if (world is not null)
        {
            world.MarkDirty();
            world.Enqueue(this);
        }
    }

    void ITransformWatcher.TransformChanged(TransformChange change)
    {
        if (world is null)
            return;
        // The body writing its pose back carries its own shapes along; nothing of theirs changed.
        if (change == TransformChange.Moved && boundRigidbody is { } rb && ReferenceEquals(world.writingBack, rb))
            return;
        world.Enqueue(this);
    }

    /// <summary>Sets a field the shape is made from, and has the shape made again.</summary>
    protected void Reshape<T>(ref T field, T value)
    {
        field = value;
        Invalidate();
    }

    internal Rigidbody? ResolveRigidbody()
    {
        int epoch = world?.rigidbodyEpoch ?? 0;
        Transform? parent = IsAttached ? transform.parent : null;
        if (_resolvedEpoch != epoch || !ReferenceEquals(parent, _resolvedParent) || (_resolvedRigidbody is not null && _resolvedRigidbody.IsDestroyed))
        {
            _resolvedRigidbody = IsAttached ? gameObject.GetComponentInParent<Rigidbody>() : null;
            _resolvedParent = parent;
            _resolvedEpoch = epoch;
        }
        return _resolvedRigidbody;
    }

    /// <summary>The collider's centre, rotation and scale relative to a body placed at the given pose.</summary>
    protected void RelativePose(Vector3 localCenter, Vector3 bodyPosition, Quaternion bodyRotation, out Vector3 offset, out Quaternion rotation, out Vector3 scale)
    {
        Transform t = transform;
        Quaternion inv = Quaternion.Inverse(bodyRotation);
        offset = Vector3.Transform(t.TransformPoint(localCenter) - bodyPosition, inv);
        rotation = Quaternion.Normalize(inv * t.rotation);
        scale = Vector3.Abs(t.lossyScale);
    }

    internal override void OnEngineDestroy() => world?.Unregister(this);

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        if (source is Collider c)
        {
            _enabled = c._enabled;
            _isTrigger = c._isTrigger;
        }
    }
}

/// <summary>One contact reported by a collision callback; the normal points out of the other surface toward this body.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation);

/// <summary>
/// What a collision callback receives about the other party. The physics layer reuses one instance per
/// callback, so keep the values, not the object.
/// </summary>
public sealed class Collision
{
    private readonly ContactList _contacts = new();

    public Collision()
    {
    }

    public Collision(Collider collider, GameObject gameObject, IReadOnlyList<ContactPoint> contacts, Vector3 impulse, Vector3 relativeVelocity)
    {
        this.collider = collider;
        this.gameObject = gameObject;
        foreach (ContactPoint c in contacts)
            _contacts.Add(c);
        this.impulse = impulse;
        this.relativeVelocity = relativeVelocity;
    }

    public Collider collider { get; internal set; } = null!;

    public GameObject gameObject { get; internal set; } = null!;

    public Rigidbody? rigidbody => collider.attachedRigidbody;

    public Transform transform => gameObject.transform;

    public IReadOnlyList<ContactPoint> contacts => _contacts;

    public int contactCount => _contacts.Count;

    public ContactPoint GetContact(int index) => _contacts[index];

    /// <summary>The impulse this body received from the other in the step, pointing away from it.</summary>
    public Vector3 impulse { get; internal set; }

    /// <summary>This body's velocity minus the other's.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    internal void Reset(Collider other, Vector3 impulseOnThis, Vector3 relative)
    {
        collider = other;
        gameObject = other.gameObject;
        impulse = impulseOnThis;
        relativeVelocity = relative;
        _contacts.Clear();
    }

    internal void AddContact(ContactPoint c) => _contacts.Add(c);

    private sealed class ContactList : IReadOnlyList<ContactPoint>
    {
        private ContactPoint[] _items = new ContactPoint[4];

        public int Count { get; private set; }

        public ContactPoint this[int index] => (uint)index < (uint)Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

        public void Add(ContactPoint c)
        {
            if (Count == _items.Length)
                Array.Resize(ref _items, _items.Length * 2);
            _items[Count++] = c;
        }

        public void Clear() => Count = 0;

        public IEnumerator<ContactPoint> GetEnumerator()
        {
            for (int i = 0; i < Count; i++)
                yield return _items[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
