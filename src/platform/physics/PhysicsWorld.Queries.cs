using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Spawnfield.Platform.Physics;

internal sealed partial class PhysicsWorld
{
    private readonly List<Collider> _overlaps = [];
    private readonly List<RaycastHit> _hits = [];
    private static readonly Comparison<Collider> s_byId = static (a, b) => a.InstanceId.CompareTo(b.InstanceId);
    private static readonly Comparison<RaycastHit> s_byDistance = static (a, b) => a.distance.CompareTo(b.distance);
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;
    private DynamicTree.SweepCastFilterPre _capsulePre = null!;
    private Vector3 _capsuleBottom, _capsuleTop, _startBottom, _startTop, _sphereCenter, _sweepDirection;
    private float _capsuleReachSq, _capsuleRadius, _sweepDistance;
    private bool _sweepTriangles;
    private OwnedTriangle? _triangleHit;
    private float _triangleDistance;
    private Vector3 _trianglePoint, _triangleNormal;
    private int _queryMask;
    private bool _queryTriggers;
    private Collider? _queryIgnore;
    private bool _queryStaticOnly;
    private Collider? _acceptedOwner;
    private bool _acceptedAnswer;

    private void InitQueries()
    {
        _rayPre = Accepts;
        _rayPost = static r => r.Normal.LengthSquared() > 0f;
        _sweepPre = Accepts;
        _sweepPost = static r => r.Lambda > 0f;
        _capsulePre = AcceptsWithinReach;
    }

    /// <summary>
    /// Whether a query shape may be near the capsule set by <see cref="ReachOf"/>: a mesh's triangles are passed
    /// over unless their surface lies within the capsule's reach, since the tree's boxes of a sloped mesh take in
    /// many that are not and each general test of one is dear. In a sweep straight up or down the triangles in
    /// reach are swept here, exactly, and left out of the general sweep.
    /// </summary>
    private bool AcceptsWithinReach(IDynamicTreeProxy proxy)
    {
        if (!Accepts(proxy))
            return false;
        if (proxy is not OwnedTriangle t)
            return true;
        if (t.DistanceSquared(_capsuleBottom, _capsuleTop) > _capsuleReachSq)
            return false;
        if (!_sweepTriangles)
            return true;
        // Touching at the start counts as an overlap, as the general sweep reports one: no distance, no normal.
        if (MathF.Sqrt(t.DistanceSquared(_startBottom, _startTop)) - _capsuleRadius < 1e-4f)
            OfferTriangle(t, 0f, _sphereCenter, Vector3.Zero);
        else if (t.SweepSphere(_sphereCenter, _capsuleRadius, _sweepDirection, _sweepDistance, out float d, out Vector3 point, out Vector3 normal))
            OfferTriangle(t, d, point, normal);
        return false;
    }

    private void OfferTriangle(OwnedTriangle t, float distance, Vector3 point, Vector3 normal)
    {
        if (_triangleHit is not null && distance >= _triangleDistance)
            return;
        _triangleHit = t;
        _triangleDistance = distance;
        _trianglePoint = point;
        _triangleNormal = normal;
    }

    /// <summary>
    /// Sets the capsule for <see cref="AcceptsWithinReach"/>: the axis of an upright capsule swept by
    /// <paramref name="distance"/> along <paramref name="direction"/>, and how far from it a surface counts. A
    /// sweep along the axis (up a step, down to the ground) covers just a longer axis, and its leading end is
    /// all that can touch first; any other sweep counts everything within its length of the start.
    /// </summary>
    private void ReachOf(Vector3 center, float halfLength, float radius, Vector3 direction, float distance)
    {
        _startBottom = _capsuleBottom = center - new Vector3(0f, halfLength, 0f);
        _startTop = _capsuleTop = center + new Vector3(0f, halfLength, 0f);
        _capsuleRadius = radius;
        _triangleHit = null;
        // A little spare beyond the exact reach: the general tests stop short of touching, by less than this.
        float reach = radius + 1e-3f;
        _sweepTriangles = distance > 0f && direction.X == 0f && direction.Z == 0f;
        if (_sweepTriangles)
        {
            if (direction.Y > 0f)
                _capsuleTop.Y += distance;
            else
                _capsuleBottom.Y -= distance;
            _sphereCenter = direction.Y > 0f ? _startTop : _startBottom;
            _sweepDirection = direction;
            _sweepDistance = distance;
        }
        else
        {
            reach += distance;
        }
        _capsuleReachSq = reach * reach;
    }

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (ColliderShapes.OwnerOf(proxy) is not { } c)
            return false;
        // Nothing a query looks at changes while it runs, and the tree hands over the shapes of one collider
        // (a mesh's triangles) side by side: the last answer stands for the next shape of the same collider.
        if (ReferenceEquals(c, _acceptedOwner))
            return _acceptedAnswer;
        bool answer = c.inWorld
            && !ReferenceEquals(c, _queryIgnore)
            && (!c.isTrigger || _queryTriggers)
            && ((_queryMask >> c.gameObject.layer) & 1) != 0
            && (!_queryStaticOnly || c.IsStaticOwner)
            && c.IsLive
            && !c.gameObject.scene.replaced;
        _acceptedOwner = c;
        _acceptedAnswer = answer;
        return answer;
    }

    private void Prepare(int mask, QueryTriggerInteraction triggers, Collider? ignore)
    {
        SyncForQuery();
        _acceptedOwner = null;
        _queryMask = mask;
        _queryTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && Settings.queriesHitTriggers);
        _queryIgnore = ignore;
    }

    private static bool Direction(Vector3 direction, out Vector3 unit)
    {
        float len = direction.Length();
        unit = len > 1e-12f && float.IsFinite(len) ? direction / len : Vector3.Zero;
        return unit != Vector3.Zero;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!Direction(direction, out Vector3 dir) || !(maxDistance > 0f))
            return false;
        Prepare(mask, triggers, null);
        JVector o = origin, d = dir;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(o, d, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : world.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        _queryIgnore = null;
        if (!found || proxy is not IColliderShape s)
            return false;
        hit = new RaycastHit { point = origin + (dir * lambda), normal = normal, distance = lambda, collider = s.Owner };
        return true;
    }

    /// <summary>Every collider along the ray (the nearest hit of each), nearest first, into <see cref="_hits"/>.</summary>
    internal int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        _hits.Clear();
        if (!Direction(direction, out Vector3 dir) || !(maxDistance > 0f))
            return 0;
        Prepare(mask, triggers, null);
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        JVector o = origin, d = dir;
        world.DynamicTree.Query(ref sink, in o, in d);
        foreach (IDynamicTreeProxy p in _candidates)
        {
            if (!Accepts(p) || p is not RigidBodyShape shape)
                continue;
            if (!shape.RayCast(in o, in d, out JVector normal, out float lambda) || lambda > maxDistance || normal.LengthSquared() == 0f)
                continue;
            Collider c = ((IColliderShape)p).Owner;
            int existing = -1;
            for (int i = 0; i < _hits.Count; i++)
            {
                if (ReferenceEquals(_hits[i].collider, c))
                    existing = i;
            }
            var hit = new RaycastHit { point = origin + (dir * lambda), normal = normal, distance = lambda, collider = c };
            if (existing < 0)
                _hits.Add(hit);
            else if (_hits[existing].distance > lambda)
                _hits[existing] = hit;
        }
        _queryIgnore = null;
        CollectionsMarshal.AsSpan(_hits).Sort(s_byDistance);
        return _hits.Count;
    }

    internal RaycastHit HitAt(int index) => _hits[index];

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!Direction(direction, out Vector3 dir) || !(maxDistance > 0f) || !(radius > 0f))
            return false;
        Prepare(mask, triggers, null);
        JVector o = origin, d = dir;
        float max = float.IsPositiveInfinity(maxDistance) ? 1e9f : maxDistance;
        bool found = world.DynamicTree.SweepCastSphere(radius, in o, in d, max, _sweepPre, _sweepPost, out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda);
        if (!found || proxy is not IColliderShape s)
            return false;
        // The sweep's normal points into the obstacle.
        hit = new RaycastHit { point = pointB, normal = -(Vector3)normal, distance = lambda, collider = s.Owner };
        return true;
    }

    /// <summary>Colliders touching the sphere, by instance id, into <see cref="_overlaps"/>.</summary>
    internal int OverlapSphere(Vector3 center, float radius, int mask, QueryTriggerInteraction triggers)
    {
        _overlaps.Clear();
        if (!(radius >= 0f) || !float.IsFinite(radius))
            return 0;
        Prepare(mask, triggers, null);
        float r = MathF.Max(radius, 1e-4f);
        var box = new JBoundingBox(center - new Vector3(r), center + new Vector3(r));
        QueryBox(in box);
        var sphere = SupportPrimitives.CreateSphere(r);
        JVector c = center;
        JQuaternion identity = JQuaternion.Identity;
        foreach (IDynamicTreeProxy p in _candidates)
        {
            if (!Accepts(p) || p is not RigidBodyShape shape)
                continue;
            RigidBody b = shape.RigidBody;
            JQuaternion ob = b.Orientation;
            JVector pb = b.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in ob, in c, in pb))
                _overlaps.Add(((IColliderShape)p).Owner);
        }
        _queryIgnore = null;
        Span<Collider> span = CollectionsMarshal.AsSpan(_overlaps);
        span.Sort(s_byId);
        int n = 0;
        for (int i = 0; i < span.Length; i++)
        {
            if (n == 0 || !ReferenceEquals(span[n - 1], span[i]))
                span[n++] = span[i];
        }
        _overlaps.RemoveRange(n, _overlaps.Count - n);
        return n;
    }

    internal Collider OverlapAt(int index) => _overlaps[index];

    private int CollisionMask(Collider self)
    {
        int layer = self.gameObject.layer, mask = 0;
        for (int i = 0; i < 32; i++)
        {
            if (!Settings.GetIgnoreLayerCollision(layer, i))
                mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>A capsule sweep for the character mover: solid colliders only, never its own capsule.</summary>
    internal bool SweepCapsule(CharacterController self, float radius, float halfLength, Vector3 position, Vector3 direction, float distance, out CapsuleHit hit)
    {
        hit = default;
        Prepare(CollisionMask(self), QueryTriggerInteraction.Ignore, self);
        ReachOf(position, halfLength, radius, direction, distance);
        JVector p = position, d = direction;
        JQuaternion q = JQuaternion.Identity;
        bool found = world.DynamicTree.SweepCastCapsule(radius, halfLength, in q, in p, in d, distance, _capsulePre, null, out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda);
        _queryIgnore = null;
        _sweepTriangles = false;
        if (_triangleHit is { } t && (!found || _triangleDistance < lambda))
        {
            hit = new CapsuleHit(t.Owner, _triangleDistance, _trianglePoint, _triangleNormal);
            _triangleHit = null;
            return true;
        }
        _triangleHit = null;
        if (!found || proxy is not IColliderShape s)
            return false;
        hit = new CapsuleHit(s.Owner, lambda, pointB, -(Vector3)normal);
        return true;
    }

    /// <summary>The deepest overlap of the mover's capsule and the push that ends it.</summary>
    internal bool CapsulePenetration(CharacterController self, float radius, float halfLength, Vector3 position, out Vector3 push)
    {
        push = Vector3.Zero;
        Prepare(CollisionMask(self), QueryTriggerInteraction.Ignore, self);
        Vector3 ext = new(radius, halfLength + radius, radius);
        var box = new JBoundingBox(position - ext, position + ext);
        QueryBox(in box);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        JVector p = position;
        JQuaternion identity = JQuaternion.Identity;
        float deepest = 1e-4f;
        // Only an overlap deeper than the least depth below counts: a surface beyond the radius cannot give one.
        ReachOf(position, halfLength, radius, Vector3.Zero, 0f);
        foreach (IDynamicTreeProxy proxy in _candidates)
        {
            if (!AcceptsWithinReach(proxy) || proxy is not RigidBodyShape shape)
                continue;
            RigidBody b = shape.RigidBody;
            JQuaternion ob = b.Orientation;
            JVector pb = b.Position;
            if (!NarrowPhase.Collision(in capsule, in shape, in identity, in ob, in p, in pb, out _, out _, out JVector normal, out float depth) || depth <= deepest)
                continue;
            deepest = depth;
            // The normal points from the capsule toward the other shape.
            push = -(Vector3)normal * (depth + CharacterController.Skin);
        }
        _queryIgnore = null;
        return push != Vector3.Zero;
    }

    /// <summary>A downward probe against static solid geometry only (the navigation bake).</summary>
    internal bool RaycastStatic(Vector3 origin, Vector3 direction, float distance, out Vector3 point, out Vector3 normal)
    {
        Prepare(AllLayersMask, QueryTriggerInteraction.Ignore, null);
        _queryStaticOnly = true;
        JVector o = origin, d = direction;
        bool found = world.DynamicTree.RayCast(o, d, distance, _rayPre, _rayPost, out _, out JVector n, out float lambda);
        _queryStaticOnly = false;
        point = origin + (direction * lambda);
        normal = n;
        return found;
    }

    /// <summary>Whether an upright capsule overlaps static solid geometry (the navigation bake's clearance test).</summary>
    internal bool CheckCapsuleStatic(Vector3 center, float radius, float halfLength)
    {
        Prepare(AllLayersMask, QueryTriggerInteraction.Ignore, null);
        _queryStaticOnly = true;
        Vector3 ext = new(radius, halfLength + radius, radius);
        var box = new JBoundingBox(center - ext, center + ext);
        QueryBox(in box);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        JVector p = center;
        JQuaternion identity = JQuaternion.Identity;
        bool any = false;
        foreach (IDynamicTreeProxy proxy in _candidates)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape)
                continue;
            RigidBody b = shape.RigidBody;
            JQuaternion ob = b.Orientation;
            JVector pb = b.Position;
            if (NarrowPhase.Overlap(in capsule, in shape, in identity, in ob, in p, in pb))
            {
                any = true;
                break;
            }
        }
        _queryStaticOnly = false;
        return any;
    }

    private const int AllLayersMask = -1;

    /// <summary>A ray for the mover's ground checks, skipping its own capsule.</summary>
    internal bool RaycastIgnoring(CharacterController self, Vector3 origin, Vector3 direction, float distance, out Vector3 normal)
    {
        normal = Vector3.Zero;
        Prepare(CollisionMask(self), QueryTriggerInteraction.Ignore, self);
        JVector o = origin, d = direction;
        bool found = world.DynamicTree.RayCast(o, d, distance, _rayPre, _rayPost, out _, out JVector n, out _);
        _queryIgnore = null;
        normal = n;
        return found;
    }
}
