using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Physics;

namespace Spawnfield.Platform.Tests.Physics;

/// <summary>The mover on triangle ground, where triangles out of its reach are passed over before the exact tests.</summary>
public sealed class MeshGroundTests
{
    private static readonly Vector3 A = new(0f, 0f, 0f), B = new(4f, 0f, 0f), C = new(0f, 0f, 4f);

    [Theory]
    // Upright over the inside: the lower end is 1 above.
    [InlineData(1f, 1f, 1f, 1f, 3f, 1f, 1f)]
    // Through the triangle.
    [InlineData(1f, -1f, 1f, 1f, 1f, 1f, 0f)]
    // Level beside the long edge and along it, the root of 2 out from it.
    [InlineData(3f, 0f, 3f, 5f, 0f, 1f, 2f)]
    // Beyond the corner at B: 1 along x and 2 up.
    [InlineData(5f, 2f, 0f, 5f, 3f, 0f, 5f)]
    // Level over the inside: 0.5 above.
    [InlineData(0.5f, 0.5f, 0.5f, 2f, 0.5f, 0.5f, 0.25f)]
    public void The_segment_triangle_distance_is_exact(float px, float py, float pz, float qx, float qy, float qz, float expectedSq)
    {
        float d = SegmentTriangle.DistanceSquared(new Vector3(px, py, pz), new Vector3(qx, qy, qz), A, B, C);
        Assert.Equal(expectedSq, d, 4);
    }

    [Fact]
    public void A_sphere_swept_up_or_down_meets_a_triangle_where_small_steps_first_come_within_its_radius()
    {
        var random = new Random(12);
        int hits = 0;
        for (int i = 0; i < 300; i++)
        {
            Vector3 a = Point(random, 1f), b = Point(random, 1f), c = Point(random, 1f);
            // Above or below somewhere near the triangle, so that most of them meet it.
            Vector3 near = Point(random, 0.8f);
            Vector3 center = ((a + b + c) / 3f) + new Vector3(near.X, near.Y * 2f, near.Z);
            float radius = 0.2f + ((float)random.NextDouble() * 0.4f);
            Vector3 dir = random.Next(2) == 0 ? Vector3.UnitY : -Vector3.UnitY;
            // Only spheres that start clear of the triangle, as the mover asks.
            if (SegmentTriangle.DistanceSquared(center, center, a, b, c) <= radius * radius * 1.0001f)
                continue;
            bool hit = SegmentTriangle.SweepSphere(center, radius, dir, 2f, a, b, c, out float t, out Vector3 point, out Vector3 normal);
            float stepped = -1f;
            for (float s = 0f; s <= 2f; s += 1e-4f)
            {
                Vector3 at = center + (dir * s);
                if (SegmentTriangle.DistanceSquared(at, at, a, b, c) <= radius * radius)
                {
                    stepped = s;
                    break;
                }
            }
            Assert.Equal(stepped >= 0f, hit);
            if (!hit)
                continue;
            hits++;
            Assert.True(MathF.Abs(t - stepped) <= 2e-4f, $"case {i}: swept {t}, stepped {stepped}, centre {center} r {radius} dir {dir} tri {a} {b} {c} point {point} normal {normal}");
            // The point is on the triangle at the radius from the centre, the normal from it to the centre.
            Vector3 at2 = center + (dir * t);
            Assert.InRange(SegmentTriangle.DistanceSquared(point, point, a, b, c), 0f, 1e-8f);
            Assert.InRange(Vector3.Distance(at2, point), radius - 1e-3f, radius + 1e-3f);
            Assert.True(Vector3.Dot(normal, Vector3.Normalize(at2 - point)) > 0.999f, $"case {i}: normal {normal}");
        }
        Assert.True(hits > 50, $"{hits} hits");
    }

    private static Vector3 Point(Random r, float scale) => new Vector3((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f) * 2f * scale;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_mover_walks_across_rough_sloped_ground_and_stays_on_it(bool startSunk)
    {
        using var w = new PhysicsWorldFixture();
        // A slope rising 1 in 5 along z, with bumps, at a cell of 2.
        var heights = new float[21, 21];
        for (int x = 0; x < 21; x++)
        {
            for (int z = 0; z < 21; z++)
                heights[x, z] = (z * 2f * 0.2f) + (0.3f * MathF.Sin(x * 1.3f) * MathF.Cos(z * 0.9f));
        }
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(-20f, 0f, -20f);
        ground.AddComponent<HeightFieldCollider>().SetHeights(heights, 2f);
        Vector3 feet = new(0f, Height(heights, 0f, 0f) + 0.05f, 0f);
        if (startSunk)
            feet.Y -= 0.3f;
        CharacterController cc = PhysicsWorldFixture.Mover(feet);
        cc.slopeLimit = 45f;
        w.Steps(1);
        float vy = 0f;
        for (int i = 0; i < 150; i++)
        {
            vy = cc.isGrounded ? -2f : vy - (9.81f * 0.02f);
            cc.Move(new Vector3(0.5f, vy, 3f) * 0.02f);
            w.Steps(1);
            Vector3 p = cc.transform.position;
            float under = Height(heights, p.X, p.Z);
            // Never below the surface, and at rest on it once walking.
            Assert.True(p.Y > under - 0.05f, $"step {i}: feet at {p}, ground at {under}");
            if (i > 20)
                Assert.True(p.Y < under + 0.5f, $"step {i}: feet at {p}, ground at {under}");
        }
        Assert.True(cc.transform.position.Z > 7f, $"at {cc.transform.position}");
        Assert.True(cc.isGrounded);
    }

    /// <summary>The height of the triangulated grid under a world point (the grid's own two triangles a cell).</summary>
    private static float Height(float[,] h, float x, float z)
    {
        float gx = (x + 20f) / 2f, gz = (z + 20f) / 2f;
        int ix = Math.Clamp((int)gx, 0, 19), iz = Math.Clamp((int)gz, 0, 19);
        float fx = gx - ix, fz = gz - iz;
        // Cells split along the diagonal from (x, z + 1) to (x + 1, z).
        return fx + fz <= 1f
            ? h[ix, iz] + ((h[ix + 1, iz] - h[ix, iz]) * fx) + ((h[ix, iz + 1] - h[ix, iz]) * fz)
            : h[ix + 1, iz + 1] + ((h[ix, iz + 1] - h[ix + 1, iz + 1]) * (1f - fx)) + ((h[ix + 1, iz] - h[ix + 1, iz + 1]) * (1f - fz));
    }
}
