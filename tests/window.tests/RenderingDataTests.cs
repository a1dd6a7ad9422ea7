/*
 * Checks meshes, camera projection, particles, trails and material ownership through their numeric
 * state, with no window and no pixels read. The mesh tests work on Mesh alone. The others first
 * create a headless host, then build GameObjects that are never handed that host, and dispose it
 * when the test ends. Where behaviour depends on time, a test sets its component up first, then
 * advances the host with Step or StepSeconds and reads counts and positions.
 */
using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Rendering;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Window.Tests;

/// <summary>The rendering data the host draws, checked headless.</summary>
public class RenderingDataTests
{
    /// <summary>
    /// A fixed seed and a new preference store per call keep one test's random draws and settings
    /// from depending on another's.
    /// </summary>
    private static HeadlessHost NewHost() => new(new RuntimeOptions { Seed = 3, Preferences = new MemoryPreferenceStore() });

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Cone)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Quad)]
    public void Every_primitive_triangle_faces_outwards_clockwise_as_seen_from_the_front(PrimitiveType type)
    {
        Mesh m = Mesh.Primitive(type);
        Assert.True(m.IsValid);
        Vector3 centre = m.bounds.center;
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            Vector3 a = m.vertices[m.triangles[t]], b = m.vertices[m.triangles[t + 1]], c = m.vertices[m.triangles[t + 2]];
            // With vertices clockwise to the viewer in left-handed space, this product points at
            // the viewer: a=(0,0,0), b=(0,1,0), c=(1,0,0) gives (0,0,-1), towards an eye on the -z
            // side.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, m.normals[m.triangles[t]]) > 0f, $"{type} triangle {t / 3} turns against its normal");
            // Flat shapes are left out because their triangles lie in one plane with the centre,
            // so the dot product would be 0 and fail the strict comparison.
            if (type is not PrimitiveType.Plane and not PrimitiveType.Quad)
                Assert.True(Vector3.Dot(face, ((a + b + c) / 3f) - centre) > 0f, $"{type} triangle {t / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f)]
    public void Primitives_have_their_usual_sizes(PrimitiveType type, float width, float height)
    {
        // Only X and Y are compared, to three decimals; the plane lies flat, hence a height of 0.
        Vector3 size = Mesh.Primitive(type).bounds.size;
        Assert.Equal(width, size.X, 3);
        Assert.Equal(height, size.Y, 3);
    }

    [Fact]
    public void Changing_a_mesh_moves_its_version_and_bounds()
    {
        var m = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], triangles = [0, 1, 2] };
        int v = m.version;
        m.vertices = [Vector3.Zero, new Vector3(4, 0, 0), new Vector3(0, 2, 0)];
        Assert.True(m.version > v);
        Assert.Equal(new Vector3(4, 2, 0), m.bounds.size);
        // Index 5 is out of range for three vertices. The assignment itself is accepted, and
        // IsValid reports the problem.
        m.triangles = [0, 1, 5];
        Assert.False(m.IsValid);
    }

    [Fact]
    public void A_camera_projects_the_world_left_handed_and_casts_rays_back_through_the_same_pixels()
    {
        using HeadlessHost host = NewHost();
        host.Runtime.Device.screenWidth = 1280;
        host.Runtime.Device.screenHeight = 720;
        Camera cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 1, -10);
        Assert.Same(cam, Camera.main);
        Vector3 ahead = cam.WorldToScreenPoint(new Vector3(0, 1, 0));
        // The point lies on the camera's axis, so it lands at half of 1280x720, and Z carries its
        // distance, from -10 to 0.
        Assert.Equal(new Vector3(640, 360, 10), ahead);
        Assert.True(cam.WorldToScreenPoint(new Vector3(2, 1, 0)).X > 640, "+x is to the right");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 3, 0)).Y > 360, "+y is up the screen");
        cam.transform.rotation = VectorMath.Euler(0, 90, 0);
        // Turned to face +x: a point at +x is straight ahead, one at +z falls on the left.
        Assert.Equal(640f, cam.WorldToScreenPoint(new Vector3(10, 1, -10)).X, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 1, -5)).X < 640);
        var world = new Vector3(3, 2, -4);
        Vector3 s = cam.WorldToScreenPoint(world);
        Ray ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        Vector3 expected = Vector3.Normalize(world - cam.transform.position);
        Assert.True(Vector3.Distance(expected, ray.direction) < 1e-4f, $"{ray.direction} against {expected}");
        // The way back needs all of s, since its Z says how far along the pixel's ray the point
        // lies; the ray above needs only X and Y.
        Assert.True(Vector3.Distance(world, cam.ScreenToWorldPoint(s)) < 1e-3f);
        // The tag stays set, so being enabled is also a condition for Camera.main.
        cam.enabled = false;
        Assert.Null(Camera.main);
    }

    [Fact]
    public void A_burst_emits_at_once_moves_with_gravity_and_dies_after_its_lifetime()
    {
        using HeadlessHost host = NewHost();
        var go = new GameObject("Fx");
        go.transform.position = new Vector3(0, 5, 0);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        // With no steady emission and no loop, the single burst accounts for every particle
        // counted below.
        ps.emissionRate = 0f;
        ps.burstCount = 30;
        ps.loop = false;
        ps.duration = 0.5f;
        ps.startLifetime = 1f;
        ps.startSpeed = 0f;
        ps.gravityModifier = 1f;
        host.Step();
        Assert.Equal(30, ps.particleCount);
        Assert.True(ps.isPlaying);
        host.StepSeconds(0.5f);
        Assert.Equal(30, ps.particleCount);
        // Start speed is 0, so gravity alone causes the drop; at 9.81 it would be about 1.2 units
        // after half a second.
        Assert.True(ps.WorldPosition(0).Y < 5f - 0.5f, "gravity pulls the particles down");
        // This brings the total past 1.1 seconds, beyond the one-second lifetime.
        host.StepSeconds(0.6f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Particles_follow_game_time_and_stop_emitting_when_stopped()
    {
        using HeadlessHost host = NewHost();
        ParticleSystem ps = new GameObject("Fx").AddComponent<ParticleSystem>();
        ps.emissionRate = 60f;
        // Ten seconds outlasts the whole test, so no particle expires and an unchanged count means
        // nothing was emitted.
        ps.startLifetime = 10f;
        host.StepSeconds(1f);
        int afterOne = ps.particleCount;
        Assert.InRange(afterOne, 55, 62);
        host.Runtime.Time.HoldPause("Test");
        host.StepSeconds(1f);
        Assert.Equal(afterOne, ps.particleCount);
        // The pause must end before the next check, or it would hide whether Stop ended the
        // emission.
        host.Runtime.Time.ReleasePause("Test");
        ps.Stop();
        host.StepSeconds(1f);
        Assert.Equal(afterOne, ps.particleCount);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void A_trail_samples_the_path_while_emitting_and_forgets_points_older_than_its_time()
    {
        using HeadlessHost host = NewHost();
        var go = new GameObject("Rocket");
        TrailRenderer trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.1f;
        for (int i = 0; i < 10; i++)
        {
            // Each move of 1 exceeds the minimum distance of 0.1, so every step adds a point, the
            // newest last.
            go.transform.position = new Vector3(i, 0, 0);
            host.Step();
        }
        Assert.Equal(10, trail.positionCount);
        Assert.Equal(new Vector3(9, 0, 0), trail.GetPosition(trail.positionCount - 1));
        // Standing still adds nothing.
        host.Step();
        Assert.Equal(10, trail.positionCount);
        // Emission goes off before the jump to 20, so that move leaves no point and the old ones
        // can all expire within 0.6 seconds.
        trail.emitting = false;
        go.transform.position = new Vector3(20, 0, 0);
        host.StepSeconds(0.6f);
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void A_renderer_material_is_its_own_copy_and_clones_do_not_share_it()
    {
        using HeadlessHost host = NewHost();
        var shared = new Material(Color.Red);
        GameObject a = PrimitiveFactory.CreatePrimitive(PrimitiveType.Cube, shared);
        MeshRenderer ra = a.GetComponent<MeshRenderer>()!;
        Assert.Same(shared, ra.sharedMaterial);
        // Going through material rather than sharedMaterial gives this renderer its own copy, so
        // the blue never reaches the shared red one.
        ra.material.color = Color.Blue;
        Assert.Equal(Color.Red, shared.color);
        GameObject b = EngineObject.Instantiate(a);
        MeshRenderer rb = b.GetComponent<MeshRenderer>()!;
        rb.material.color = Color.Green;
        Assert.Equal(Color.Blue, ra.material.color);
        // Unlike the material, the mesh stays one object used by both renderers.
        Assert.Same(ra.mesh, rb.mesh);
    }
}
