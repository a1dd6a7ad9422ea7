/*
 * Checks which meshes a camera's ViewVolume reports as seen, with and without linear fog. Every
 * test opens a HeadlessHost, gets a volume from the View helper and asks Sees about a unit cube
 * put in place by a matrix.
 */
using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Rendering;

namespace Spawnfield.Platform.Tests.Rendering;

public sealed class ViewVolumeTests
{
    /// <summary>
    /// The sphere around this cube has a radius of half its diagonal, about 0.866.
    /// </summary>
    private static readonly Bounds UnitCube = new(Vector3.Zero, Vector3.One);

    // A camera at the origin looking along +z, 60 degrees tall on a 16:9 screen, seeing 100 units far.
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(0f, 0f, -0.5f, true)]
    [InlineData(0f, 0f, 100.5f, true)]
    [InlineData(0f, 0f, 102f, false)]
    [InlineData(11f, 0f, 10f, true)]
    [InlineData(12.5f, 0f, 10f, false)]
    [InlineData(0f, 6.5f, 10f, true)]
    [InlineData(0f, 8f, 10f, false)]
    public void A_mesh_is_seen_when_its_sphere_reaches_into_the_frustum(float x, float y, float z, bool seen)
    {
        using var host = new HeadlessHost();
        ViewVolume view = View(far: 100f);
        // At depth 10 the view is about 10.26 wide and 5.77 high to each side. A centre at x = 11
        // is 0.51 from the slanted side plane, within the radius; one at 12.5 is 1.56 away.
        Assert.Equal(seen, view.Sees(UnitCube, Matrix4x4.CreateTranslation(x, y, z), out _));
    }

    [Fact]
    public void Linear_fog_ends_the_view_and_the_distance_is_to_the_nearest_point_of_the_sphere()
    {
        using var host = new HeadlessHost();
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogEndDistance = 30f;
        ViewVolume view = View(far: 100f);

        // The cube is within the far plane at 100, but its nearest point, at about 39.1, is beyond
        // the fog's end at 30.
        Assert.False(view.Sees(UnitCube, Matrix4x4.CreateTranslation(0f, 0f, 40f), out _));
        // Scale comes first in the product, so it enlarges the cube and not its offset. The radius
        // becomes 4 * 0.866 = 3.46, which leaves a distance of 6.54.
        Assert.True(view.Sees(UnitCube, Matrix4x4.CreateScale(4f) * Matrix4x4.CreateTranslation(0f, 0f, 10f), out float distance));
        Assert.Equal(10f - (MathF.Sqrt(3f) * 2f), distance, 4);
    }

    private static ViewVolume View(float far)
    {
        var go = new GameObject("Eye");
        Camera camera = go.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = far;
        var view = new ViewVolume();
        // The camera is fully configured before the volume is set from it; 1600 by 900 gives the
        // 16:9 shape.
        view.Set(camera, 1600, 900);
        return view;
    }
}
