using System.Numerics;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.Physics;

/// <summary>The sweeps of one character move: slide, vertical passes, depenetration and the ground probe.</summary>
internal struct CapsuleMover(PhysicsWorld world, CharacterController self, float radius, float halfLength, float slopeLimit, float feetY, float stepOffset)
{
    private const float Skin = CharacterController.Skin;
    private readonly float _minWalkableY = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * Mathf.Deg2Rad) - 1e-4f;

    /// <summary>Pushes the capsule out of anything it starts inside.</summary>
    public readonly Vector3 Depenetrate(Vector3 p)
    {
        for (int i = 0; i < 4; i++)
        {
            if (!world.CapsulePenetration(self, radius, halfLength, p, out Vector3 push))
                break;
            p += push;
        }
        return p;
    }

    /// <summary>Moves straight up (positive) by <paramref name="distance"/>, stopping under a ceiling; returns the distance moved.</summary>
    public readonly float Vertical(ref Vector3 p, float distance, ref CollisionFlags flags)
    {
        if (!world.SweepCapsule(self, radius, halfLength, p, Vector3.UnitY, distance + Skin, out CapsuleHit hit))
        {
            p.Y += distance;
            return distance;
        }
        float moved = MathF.Max(hit.distance - Skin, 0f);
        p.Y += moved;
        flags |= CollisionFlags.Above;
        self.Raise(hit.collider, hit.point, hit.normal, Vector3.UnitY * distance);
        return moved;
    }

    /// <summary>Slides a horizontal displacement along what it meets; walls and steep slopes stop the part into them.</summary>
    public readonly void Slide(ref Vector3 p, Vector3 motion, float dt, ref CollisionFlags flags)
    {
        Vector3 remaining = motion;
        for (int i = 0; i < 4; i++)
        {
            if (!SweepToContact(ref p, ref remaining, out CapsuleHit hit))
                return;
            Vector3 n = hit.normal;
            Push(hit, motion, dt);
            self.Raise(hit.collider, hit.point, n, motion);
            // An edge above the step height touches the round bottom with a walkable-looking normal; it is a wall.
            if (n.Y >= _minWalkableY && hit.point.Y <= feetY + stepOffset + Skin)
            {
                remaining -= Vector3.Dot(remaining, n) * n;
            }
            else
            {
                flags |= n.Y < -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;
                Vector3 nh = new(n.X, 0f, n.Z);
                float len = nh.Length();
                if (len < 1e-6f)
                    return;
                nh /= len;
                remaining -= Vector3.Dot(remaining, nh) * nh;
                if (remaining.Y > 0f)
                    remaining.Y = 0f;
            }
            if (Vector3.Dot(remaining, motion) <= 0f)
                return;
        }
    }

    /// <summary>Moves down by <paramref name="distance"/>, stopping on walkable ground and sliding down steep faces; true when it ends on a steep face.</summary>
    public readonly bool Descend(ref Vector3 p, float distance, ref CollisionFlags flags)
    {
        Vector3 remaining = new(0f, -distance, 0f);
        bool steep = false;
        for (int i = 0; i < 4; i++)
        {
            if (!SweepToContact(ref p, ref remaining, out CapsuleHit hit))
                break;
            self.Raise(hit.collider, hit.point, hit.normal, remaining);
            if (hit.point.Y <= feetY + stepOffset + Skin && IsWalkable(hit))
            {
                flags |= CollisionFlags.Below;
                return false;
            }
            steep = true;
            flags |= CollisionFlags.Sides;
            remaining -= Vector3.Dot(remaining, hit.normal) * hit.normal;
            if (remaining.Y > 0f)
                break;
        }
        return steep;
    }

    /// <summary>
    /// Sweeps the capsule along <paramref name="remaining"/> up to the first contact and leaves there the part
    /// past it; false when nothing is left to do: the motion is spent or met nothing, or the capsule was stuck
    /// and has been pushed out.
    /// </summary>
    private readonly bool SweepToContact(ref Vector3 p, ref Vector3 remaining, out CapsuleHit hit)
    {
        hit = default;
        float dist = remaining.Length();
        if (dist < 1e-6f)
            return false;
        Vector3 dir = remaining / dist;
        if (!world.SweepCapsule(self, radius, halfLength, p, dir, dist + Skin, out hit))
        {
            p += remaining;
            return false;
        }
        if (hit.normal == Vector3.Zero)
        {
            p = Depenetrate(p);
            return false;
        }
        float travel = MathF.Max(hit.distance - Skin, 0f);
        p += dir * travel;
        remaining = dir * (dist - travel);
        return true;
    }

    /// <summary>Whether walkable ground lies within a few centimetres below.</summary>
    public readonly bool Grounded(Vector3 p)
        => world.SweepCapsule(self, radius, halfLength, p, -Vector3.UnitY, Skin + 0.05f, out CapsuleHit hit)
           && (hit.normal == Vector3.Zero || IsWalkable(hit));

    /// <summary>
    /// A capsule resting on an edge sees a tilted normal; the surface under the contact decides, so the top of a
    /// step counts as ground and a steep slope does not.
    /// </summary>
    private readonly bool IsWalkable(in CapsuleHit hit)
    {
        if (hit.normal.Y >= _minWalkableY)
            return true;
        if (hit.normal.Y <= 0f)
            return false;
        Vector3 nh = new(hit.normal.X, 0f, hit.normal.Z);
        float len = nh.Length();
        Vector3 into = len > 1e-6f ? -nh / len : Vector3.Zero;
        Vector3 from = hit.point + (into * 0.02f) + new Vector3(0f, 0.05f, 0f);
        return world.RaycastIgnoring(self, from, -Vector3.UnitY, 0.1f, out Vector3 surface) && surface.Y >= _minWalkableY;
    }

    private readonly void Push(in CapsuleHit hit, Vector3 motion, float dt)
    {
        Rigidbody? rb = hit.collider.attachedRigidbody;
        if (rb is null || rb.isKinematic || rb.body is null || dt <= 0f)
            return;
        Vector3 dir = -new Vector3(hit.normal.X, 0f, hit.normal.Z);
        float len = dir.Length();
        if (len < 1e-6f)
            return;
        dir /= len;
        float want = Vector3.Dot(motion / dt, dir);
        float have = Vector3.Dot(rb.velocity, dir);
        if (want > have)
            rb.AddForce(dir * (want - have), ForceMode.VelocityChange);
    }
}

/// <summary>The first thing a capsule sweep met: distance along the unit direction, contact point and the surface normal facing the capsule.</summary>
internal readonly record struct CapsuleHit(Collider collider, float distance, Vector3 point, Vector3 normal);
