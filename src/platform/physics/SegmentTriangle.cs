using System.Numerics;

namespace Spawnfield.Platform.Physics;

/// <summary>
/// Exact tests of a capsule against one triangle: the distance between a segment (the capsule's axis) and a
/// triangle, used to pass over the triangles of a mesh that a capsule cannot reach before the costly general
/// sweep, and the sweep of a sphere, which is all of an upright capsule's sweep straight up or down (the leading
/// end meets first). A map's ground is thousands of triangles, and a sloped one puts many whose boxes touch the
/// capsule's path.
/// </summary>
internal static class SegmentTriangle
{
    /// <summary>The squared distance between segment <paramref name="p"/>-<paramref name="q"/> and triangle a, b, c.</summary>
    public static float DistanceSquared(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c)
    {
        if (Crosses(p, q, a, b, c))
            return 0f;
        // Apart, the closest pair has an end of the segment or a point on an edge of the triangle.
        float best = PointTriangle(p, a, b, c);
        best = MathF.Min(best, PointTriangle(q, a, b, c));
        best = MathF.Min(best, SegmentSegment(p, q, a, b));
        best = MathF.Min(best, SegmentSegment(p, q, b, c));
        return MathF.Min(best, SegmentSegment(p, q, c, a));
    }

    /// <summary>Whether the segment meets the triangle's surface.</summary>
    private static bool Crosses(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        float dp = Vector3.Dot(n, p - a), dq = Vector3.Dot(n, q - a);
        if ((dp > 0f && dq > 0f) || (dp < 0f && dq < 0f) || dp == dq)
            return false;
        Vector3 x = p + ((q - p) * (dp / (dp - dq)));
        // Inside when x lies on the inner side of all three edges.
        return Vector3.Dot(Vector3.Cross(b - a, x - a), n) >= 0f
            && Vector3.Dot(Vector3.Cross(c - b, x - b), n) >= 0f
            && Vector3.Dot(Vector3.Cross(a - c, x - c), n) >= 0f;
    }

    /// <summary>The squared distance from a point to a triangle, by the triangle's Voronoi regions.</summary>
    private static float PointTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
            return ap.LengthSquared();
        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
            return bp.LengthSquared();
        float vc = (d1 * d4) - (d3 * d2);
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
            return (ap - (ab * (d1 / (d1 - d3)))).LengthSquared();
        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
            return cp.LengthSquared();
        float vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
            return (ap - (ac * (d2 / (d2 - d6)))).LengthSquared();
        float va = (d3 * d6) - (d5 * d4);
        if (va <= 0f && (d4 - d3) >= 0f && (d5 - d6) >= 0f)
            return (bp - ((c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6))))).LengthSquared();
        float denom = 1f / (va + vb + vc);
        Vector3 closest = a + (ab * (vb * denom)) + (ac * (vc * denom));
        return (p - closest).LengthSquared();
    }

    /// <summary>The squared distance between two segments.</summary>
    private static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
            return r.LengthSquared();
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = (a * e) - (b * b);
                s = denom > 1e-12f ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return ((p1 + (d1 * s)) - (p2 + (d2 * t))).LengthSquared();
    }

    /// <summary>
    /// The first touch, within <paramref name="maxDistance"/>, of a sphere moving from <paramref name="center"/>
    /// along the unit <paramref name="direction"/> with triangle a, b, c: the distance moved, the point touched
    /// and the surface's normal there (facing the sphere). The sphere must start clear of the triangle.
    /// </summary>
    public static bool SweepSphere(Vector3 center, float radius, Vector3 direction, float maxDistance, Vector3 a, Vector3 b, Vector3 c,
        out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = float.MaxValue;
        point = normal = Vector3.Zero;
        Vector3 n = Vector3.Cross(b - a, c - a);
        float area = n.Length();
        if (area > 1e-12f)
        {
            n /= area;
            // The winding's own normal decides inside; n itself is turned to face the sphere.
            Vector3 wound = n;
            float above = Vector3.Dot(n, center - a);
            if (above < 0f)
            {
                n = -n;
                above = -above;
            }
            float closing = -Vector3.Dot(n, direction);
            if (closing > 1e-9f && above >= radius)
            {
                float t = (above - radius) / closing;
                Vector3 p = center + (direction * t) - (n * radius);
                // Touching the face inside comes before anything else: until then the sphere was clear of the plane.
                if (t <= maxDistance && Vector3.Dot(Vector3.Cross(b - a, p - a), wound) >= 0f && Vector3.Dot(Vector3.Cross(c - b, p - b), wound) >= 0f
                    && Vector3.Dot(Vector3.Cross(a - c, p - c), wound) >= 0f)
                {
                    distance = t;
                    point = p;
                    normal = n;
                    return true;
                }
            }
        }
        bool hit = RayCapsule(center, direction, maxDistance, a, b, radius, ref distance, ref point);
        hit |= RayCapsule(center, direction, maxDistance, b, c, radius, ref distance, ref point);
        hit |= RayCapsule(center, direction, maxDistance, c, a, radius, ref distance, ref point);
        if (hit)
        {
            Vector3 away = center + (direction * distance) - point;
            float len = away.Length();
            normal = len > 1e-9f ? away / len : -direction;
        }
        return hit;
    }

    /// <summary>The first point along a ray within <paramref name="radius"/> of segment p-q, if nearer than <paramref name="best"/>; the segment point touched.</summary>
    private static bool RayCapsule(Vector3 origin, Vector3 direction, float maxDistance, Vector3 p, Vector3 q, float radius, ref float best, ref Vector3 touched)
    {
        bool hit = false;
        Vector3 axis = q - p, rel = origin - p;
        float aa = axis.LengthSquared(), ad = Vector3.Dot(axis, direction), ar = Vector3.Dot(axis, rel);
        float qa = aa - (ad * ad);
        if (aa > 1e-12f && qa > 1e-12f)
        {
            // The side of the cylinder round the segment.
            float qb = (aa * Vector3.Dot(rel, direction)) - (ar * ad);
            float qc = (aa * rel.LengthSquared()) - (ar * ar) - (radius * radius * aa);
            float disc = (qb * qb) - (qa * qc);
            if (disc >= 0f)
            {
                float t = (-qb - MathF.Sqrt(disc)) / qa;
                float along = ar + (t * ad);
                if (t >= 0f && t <= maxDistance && t < best && along >= 0f && along <= aa)
                {
                    best = t;
                    touched = p + (axis * (along / aa));
                    hit = true;
                }
            }
        }
        hit |= RaySphere(origin, direction, maxDistance, p, radius, ref best, ref touched);
        hit |= RaySphere(origin, direction, maxDistance, q, radius, ref best, ref touched);
        return hit;
    }

    private static bool RaySphere(Vector3 origin, Vector3 direction, float maxDistance, Vector3 centre, float radius, ref float best, ref Vector3 touched)
    {
        Vector3 m = origin - centre;
        float b = Vector3.Dot(m, direction), c = m.LengthSquared() - (radius * radius);
        if (c > 0f && b > 0f)
            return false;
        float disc = (b * b) - c;
        if (disc < 0f)
            return false;
        float t = MathF.Max(-b - MathF.Sqrt(disc), 0f);
        if (t > maxDistance || t >= best)
            return false;
        best = t;
        touched = centre;
        return true;
    }
}
