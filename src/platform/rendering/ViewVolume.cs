using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.Rendering;

/// <summary>
/// The camera's view volume for culling: the four side planes of the frustum and, with linear fog, the fog's
/// end as the far limit (past it everything is the fog's colour anyway). Spheres are tested, so a mesh is kept
/// when in doubt.
/// </summary>
public sealed class ViewVolume
{
    private Vector3 _eye, _right, _up, _forward;
    private float _far;
    // Inward normals of the side planes in camera space (x right, y up, z forward), as (sideways, forward) pairs.
    private Vector2 _h, _v;

    public void Set(Camera camera, int width, int height)
    {
        Transform t = camera.transform;
        _eye = t.position;
        _right = t.right;
        _up = t.up;
        _forward = t.forward;
        float tanV = MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f);
        float tanH = tanV * Math.Max(1, width) / Math.Max(1, height);
        _h = Vector2.Normalize(new Vector2(-1f, tanH));
        _v = Vector2.Normalize(new Vector2(-1f, tanV));
        _far = camera.farClipPlane;
        if (RenderSettings.fog && RenderSettings.fogMode == FogMode.Linear && RenderSettings.fogEndDistance > 0f)
            _far = MathF.Min(_far, RenderSettings.fogEndDistance);
    }

    /// <summary>Whether any of <paramref name="local"/> placed by <paramref name="world"/> may be seen, and how near its sphere comes to the eye.</summary>
    public bool Sees(Bounds local, in Matrix4x4 world, out float distance)
    {
        Vector3 c = Vector3.Transform(local.center, world);
        Vector3 e = local.extents;
        // The largest stretch of the three axes bounds how far the sphere grows.
        float scale = MathF.Sqrt(MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        float radius = e.Length() * scale;
        Vector3 d = c - _eye;
        distance = MathF.Max(0f, d.Length() - radius);
        float z = Vector3.Dot(d, _forward);
        if (z < -radius || z - radius > _far || d.LengthSquared() > (_far + radius) * (_far + radius))
            return false;
        float x = Vector3.Dot(d, _right), y = Vector3.Dot(d, _up);
        return (_h.X * x) + (_h.Y * z) >= -radius
            && (-_h.X * x) + (_h.Y * z) >= -radius
            && (_v.X * y) + (_v.Y * z) >= -radius
            && (-_v.X * y) + (_v.Y * z) >= -radius;
    }
}
