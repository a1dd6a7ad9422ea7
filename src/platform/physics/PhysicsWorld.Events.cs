/*
 * Turns the solver's contacts and the overlaps of trigger colliders into enter, stay and exit
 * callbacks on behaviours. UpdateTriggers and UpdateCollisions mark each pair they find with
 * _stamp, compare it with the pairs remembered from before and queue the outcome in _events;
 * DispatchEvents then delivers the queue. A remembered pair counts as seen only while its stamp
 * equals _stamp, so that field must change between steps. _candidates and _staleKeys are scratch
 * lists shared by several methods, so no method may count on their contents after calling another
 * that fills them.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Logging;

namespace Spawnfield.Platform.Physics;

internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// One solver entry brings up to four contacts, so two touching shape pairs of the same
    /// colliders can fill this. Later contacts are not stored, but their impulse is still summed.
    /// </summary>
    private const int MaxContactsPerPair = 8;

    /// <summary>
    /// Keyed with the trigger's id first, whichever id is lower.
    /// </summary>
    private readonly Dictionary<long, TriggerPair> _triggerPairs = [];
    /// <summary>
    /// Keyed with the lower id first, so a pair has one key however the solver orders its bodies.
    /// </summary>
    private readonly Dictionary<long, CollisionPair> _collisionPairs = [];
    private readonly Stack<CollisionPair> _pairPool = new();
    private readonly List<long> _staleKeys = [];
    private readonly List<PhysicsEvent> _events = [];
    /// <summary>
    /// Pairs that ended in this step. Their queued exit events still refer to them, so they reach
    /// the pool only after dispatch.
    /// </summary>
    private readonly List<CollisionPair> _released = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    /// <summary>
    /// Both are refilled for each collision event, so what a callback receives holds good only
    /// until the next one is sent.
    /// </summary>
    private readonly Collision _collisionA = new();
    private readonly Collision _collisionB = new();
    private int _stamp;

    private enum EventKind
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionStay,
        CollisionExit,
    }

    private readonly record struct PhysicsEvent(EventKind Kind, Collider A, Collider B, CollisionPair? Pair);

    private struct TriggerPair
    {
        public int Stamp;
        public Collider Trigger;
        public Collider Other;
    }

    /// <summary>Two colliders in contact, seen from <see cref="A"/> (the lower instance id).</summary>
    private sealed class CollisionPair
    {
        /// <summary>
        /// Only the first Count entries belong to the current step; the rest are leftovers.
        /// </summary>
        public readonly ContactPoint[] Contacts = new ContactPoint[MaxContactsPerPair];
        public Collider A = null!;
        public Collider B = null!;
        public int Stamp;
        /// <summary>
        /// False until the pair's first event is queued, which makes that one an enter and later
        /// ones a stay.
        /// </summary>
        public bool Entered;
        public int Count;
        public Vector3 ImpulseOnA;
        public Vector3 RelativeVelocity;
    }

    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    /// <summary>
    /// Ids 3 and 5 give 3 * 2^32 + 5 = 12884901893, while 5 and 3 give another key. The uint cast
    /// keeps a negative second id from spreading its sign bits over the first.
    /// </summary>
    private static long Key(Collider a, Collider b) => ((long)a.InstanceId << 32) | (uint)b.InstanceId;

    /// <summary>
    /// Replaces _candidates with the proxies the tree reports for the box. These are only
    /// candidates: callers still need an exact shape test.
    /// </summary>
    private void QueryBox(in JBoundingBox box)
    {
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        world.DynamicTree.Query(ref sink, in box);
    }

    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        RigidBody ba = a.RigidBody, bb = b.RigidBody;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>Tests every trigger against what its box touches, so sleeping bodies and static triggers are seen alike.</summary>
    private void UpdateTriggers()
    {
        for (int i = 0; i < _triggers.Count; i++)
        {
            Collider t = _triggers[i];
            // A trigger passed over here gets no new stamps, so pairs still remembered for it end
            // with an exit below.
            if (!t.inWorld || t.takenEarly)
                continue;
            bool staticTrigger = t.IsStaticOwner;
            int layer = t.gameObject.layer;
            foreach (RigidBodyShape ts in t.shapes)
            {
                QueryBox(ts.WorldBoundingBox);
                foreach (IDynamicTreeProxy p in _candidates)
                {
                    if (p is not IColliderShape os)
                        continue;
                    Collider o = os.Owner;
                    // Two triggers never pair with each other, nor does a static trigger with a
                    // static collider.
                    if (ReferenceEquals(o, t) || o.isTrigger || !o.inWorld || o.takenEarly || (staticTrigger && o.IsStaticOwner))
                        continue;
                    var shape = (RigidBodyShape)p;
                    if (ReferenceEquals(shape.RigidBody, ts.RigidBody) || Settings.GetIgnoreLayerCollision(layer, o.gameObject.layer))
                        continue;
                    long key = Key(t, o);
                    // The ref points into the dictionary's own storage, so it must not be used
                    // after an entry is added or removed. A missing pair is inserted at once as a
                    // zeroed entry.
                    ref TriggerPair pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_triggerPairs, key, out bool exists);
                    // Another shape of the same two colliders has already reported this pair in
                    // this step; one event is enough.
                    if (exists && pair.Stamp == _stamp)
                        continue;
                    if (!Overlap(ts, shape))
                    {
                        // Takes back the entry just inserted; left in, its zero stamp could look
                        // stale below and queue an exit with null colliders. An older entry stays,
                        // since another shape may still overlap.
                        if (!exists)
                            _triggerPairs.Remove(key);
                        continue;
                    }
                    pair.Stamp = _stamp;
                    pair.Trigger = t;
                    pair.Other = o;
                    _events.Add(new PhysicsEvent(exists ? EventKind.TriggerStay : EventKind.TriggerEnter, t, o, null));
                }
            }
        }
        // Whatever was not stamped above no longer overlaps: queue its exit and forget it.
        _staleKeys.Clear();
        foreach (KeyValuePair<long, TriggerPair> kv in _triggerPairs)
        {
            if (kv.Value.Stamp != _stamp)
            {
                _staleKeys.Add(kv.Key);
                _events.Add(new PhysicsEvent(EventKind.TriggerExit, kv.Value.Trigger, kv.Value.Other, null));
            }
        }
        foreach (long key in _staleKeys)
            _triggerPairs.Remove(key);
    }

    /// <summary>Reads the solver's contacts after the step and folds them into one record per pair of colliders.</summary>
    private void UpdateCollisions()
    {
        Span<ContactData> contacts = world.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            // Keeps only the bits that mark contact points in use; an entry without any is not a
            // touch.
            uint used = cd.UsageMask & ContactData.MaskContactAll;
            if (used == 0)
                continue;
            if (!_shapeById.TryGetValue(cd.Key.Key1, out IColliderShape? s1) || !_shapeById.TryGetValue(cd.Key.Key2, out IColliderShape? s2))
                continue;
            var shape1 = (RigidBodyShape)s1;
            var shape2 = (RigidBodyShape)s2;
            // The normal and relative positions are given in terms of body 1 and body 2, so the
            // shapes are put in that order before use.
            if (!shape1.RigidBody.Handle.Equals(cd.Body1))
            {
                (shape1, shape2) = (shape2, shape1);
                (s1, s2) = (s2, s1);
            }
            Collider c1 = s1.Owner, c2 = s2.Owner;
            if (ReferenceEquals(c1, c2))
                continue;
            bool oneIsA = c1.InstanceId < c2.InstanceId;
            Collider a = oneIsA ? c1 : c2, b = oneIsA ? c2 : c1;
            long key = Key(a, b);
            ref CollisionPair? pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_collisionPairs, key, out bool exists);
            // A pooled pair still holds its old count and impulse. The stamp of -1 is there to
            // differ from _stamp, so that the next block clears them.
            if (!exists || pair is null)
            {
                pair = _pairPool.Count > 0 ? _pairPool.Pop() : new CollisionPair();
                pair.A = a;
                pair.B = b;
                pair.Entered = false;
                pair.Stamp = -1;
            }
            // Only the pair's first entry in a step clears the sums. A box on two triangles of one
            // mesh gives two entries, and the second adds to the first.
            if (pair.Stamp != _stamp)
            {
                pair.Stamp = _stamp;
                pair.Count = 0;
                pair.ImpulseOnA = Vector3.Zero;
            }
            RigidBody b1 = shape1.RigidBody, b2 = shape2.RigidBody;
            Vector3 p1 = b1.Position, p2 = b2.Position;
            // Turns values seen from body 1 into values seen from A. With ids 9 and 4 for bodies 1
            // and 2, A is body 2 and the sign is -1.
            float sign = oneIsA ? 1f : -1f;
            AddContact(pair, in cd.Contact0, used & ContactData.MaskContact0, p1, p2, sign);
            AddContact(pair, in cd.Contact1, used & ContactData.MaskContact1, p1, p2, sign);
            AddContact(pair, in cd.Contact2, used & ContactData.MaskContact2, p1, p2, sign);
            AddContact(pair, in cd.Contact3, used & ContactData.MaskContact3, p1, p2, sign);
            Vector3 v1 = b1.Velocity, v2 = b2.Velocity;
            // Overwritten by each entry, not summed, so the last entry of the pair decides.
            pair.RelativeVelocity = (v1 - v2) * sign;
        }

        _staleKeys.Clear();
        foreach (KeyValuePair<long, CollisionPair> kv in _collisionPairs)
        {
            CollisionPair pair = kv.Value;
            if (pair.Stamp == _stamp)
            {
                _events.Add(new PhysicsEvent(pair.Entered ? EventKind.CollisionStay : EventKind.CollisionEnter, pair.A, pair.B, pair));
                pair.Entered = true;
            }
            else if (!Resting(pair.A) || !Resting(pair.B))
            {
                // Ends only if at least one side is not resting. When both rest, the pair is kept
                // silently with its old stamp, and contact found again later goes on as a stay,
                // not a second enter.
                _staleKeys.Add(kv.Key);
            }
        }
        foreach (long key in _staleKeys)
        {
            if (_collisionPairs.Remove(key, out CollisionPair? pair))
            {
                _events.Add(new PhysicsEvent(EventKind.CollisionExit, pair.A, pair.B, pair));
                _released.Add(pair);
            }
        }
    }

    /// <summary>A sleeping or static body keeps its contacts without reporting them.</summary>
    private static bool Resting(Collider c) => c.Body is { IsActive: false };

    private static void AddContact(CollisionPair pair, in ContactData.Contact c, uint used, Vector3 p1, Vector3 p2, float sign)
    {
        if (used == 0)
            return;
        // Jitter's contact normal points from body 1 into body 2; ours points out of the other toward this body.
        Vector3 n = -(Vector3)c.Normal;
        // Relative positions are offsets from the body positions. The stored point is midway
        // between the two surface points, and the separation is never positive: surfaces 0.02
        // apart along the normal give -0.02.
        Vector3 q1 = p1 + (Vector3)c.RelativePosition1;
        Vector3 q2 = p2 + (Vector3)c.RelativePosition2;
        Vector3 nA = n * sign;
        if (pair.Count < MaxContactsPerPair)
            pair.Contacts[pair.Count++] = new ContactPoint((q1 + q2) * 0.5f, nA, -MathF.Abs(Vector3.Dot(q1 - q2, n)));
        pair.ImpulseOnA += nA * c.Impulse;
    }

    /// <summary>
    /// Forgets every pair of the collider without queuing exits. Pairs in _released have already
    /// left the dictionary, so none is pooled twice from here.
    /// </summary>
    private void DropPairs(Collider c)
    {
        _staleKeys.Clear();
        foreach (KeyValuePair<long, TriggerPair> kv in _triggerPairs)
        {
            // The two halves of the key give back the ids, so 12884901893 yields 3 and 5.
            if ((int)(kv.Key >> 32) == c.InstanceId || (int)(kv.Key & 0xffffffff) == c.InstanceId)
                _staleKeys.Add(kv.Key);
        }
        foreach (long key in _staleKeys)
            _triggerPairs.Remove(key);
        _staleKeys.Clear();
        foreach (KeyValuePair<long, CollisionPair> kv in _collisionPairs)
        {
            if (ReferenceEquals(kv.Value.A, c) || ReferenceEquals(kv.Value.B, c))
                _staleKeys.Add(kv.Key);
        }
        foreach (long key in _staleKeys)
        {
            if (_collisionPairs.Remove(key, out CollisionPair? pair))
                _pairPool.Push(pair);
        }
        _staleKeys.Clear();
    }

    /// <summary>Raises the step's calls once the bookkeeping is done, so callbacks may switch objects freely.</summary>
    private void DispatchEvents()
    {
        // Walks by index because callbacks run inside the loop, and a foreach would throw if one
        // of them changed the list.
        for (int i = 0; i < _events.Count; i++)
        {
            PhysicsEvent e = _events[i];
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerStay:
                case EventKind.TriggerExit:
                    SendTrigger(e.Kind, e.A, e.B);
                    SendTrigger(e.Kind, e.B, e.A);
                    break;
                default:
                    SendCollision(e.Kind, e.Pair!);
                    break;
            }
        }
        _events.Clear();
        foreach (CollisionPair p in _released)
            _pairPool.Push(p);
        _released.Clear();
    }

    private static void SendTrigger(EventKind kind, Collider self, Collider other)
    {
        // Checked at delivery, not when queuing, since an earlier callback of the same step may
        // have destroyed either collider.
        if (self.IsDestroyed || other.IsDestroyed)
            return;
        Deliver(self, kind, other, null);
    }

    private void SendCollision(EventKind kind, CollisionPair pair)
    {
        Collider a = pair.A, b = pair.B;
        if (a.IsDestroyed || b.IsDestroyed)
            return;
        // An exit carries no contacts and no impulse, only the last relative velocity recorded.
        bool exit = kind == EventKind.CollisionExit;
        _collisionA.Reset(b, exit ? Vector3.Zero : pair.ImpulseOnA, pair.RelativeVelocity);
        _collisionB.Reset(a, exit ? Vector3.Zero : -pair.ImpulseOnA, -pair.RelativeVelocity);
        if (!exit)
        {
            for (int i = 0; i < pair.Count; i++)
            {
                ContactPoint c = pair.Contacts[i];
                _collisionA.AddContact(c);
                // B gets the same point and separation with the normal turned round, matching its
                // negated impulse and velocity.
                _collisionB.AddContact(new ContactPoint(c.point, -c.normal, c.separation));
            }
        }
        Deliver(a, kind, null, _collisionA);
        Deliver(b, kind, null, _collisionB);
    }

    /// <summary>Calls the behaviours of the collider's object, and of its rigid body's object when that is another one.</summary>
    private static void Deliver(Collider self, EventKind kind, Collider? other, Collision? collision)
    {
        GameObject go = self.gameObject;
        Deliver(go, kind, other, collision);
        if (self.boundRigidbody is { } rb && !ReferenceEquals(rb.gameObject, go))
            Deliver(rb.gameObject, kind, other, collision);
    }

    private static void Deliver(GameObject go, EventKind kind, Collider? other, Collision? collision)
    {
        // Looked up at each delivery, so an object switched off by an earlier callback gets no
        // further calls.
        if (!go.activeInHierarchy)
            return;
        List<Component> list = go.components;
        // Components appended by a callback wait for the next event, while the second test in the
        // loop guards against a list that has shrunk.
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.IsDestroyed)
                continue;
            // Caught per behaviour, so one that throws does not keep the others, or the remaining
            // events, from being delivered.
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter:
                        b.OnTriggerEnter(other!);
                        break;
                    case EventKind.TriggerStay:
                        b.OnTriggerStay(other!);
                        break;
                    case EventKind.TriggerExit:
                        b.OnTriggerExit(other!);
                        break;
                    case EventKind.CollisionEnter:
                        b.OnCollisionEnter(collision!);
                        break;
                    case EventKind.CollisionStay:
                        b.OnCollisionStay(collision!);
                        break;
                    default:
                        b.OnCollisionExit(collision!);
                        break;
                }
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
    }
}
