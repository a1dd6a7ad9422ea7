/*
 * Tests the sliding row of the home screen with a scripted mouse, a fixed camera and a clock of 60
 * frames a second. Row builds the slides, Drag moves the mouse in world units through Screen, and
 * the tests then let time pass and compare positions, speed, scale and fade. Exact speeds depend
 * on the frame length, so the expected values are written in terms of Frame.
 */
using System.Numerics;
using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Rendering;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Game.Tests.Home;

public sealed class ScrollingSystemTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly ScriptedInputSource _input = new();
    private readonly HeadlessHost _host;
    private readonly Camera _camera;

    public ScrollingSystemTests()
    {
        _host = new HeadlessHost(new RuntimeOptions { InputSource = _input, Preferences = new MemoryPreferenceStore() }, Frame);
        _host.Runtime.Device.screenWidth = 1280;
        _host.Runtime.Device.screenHeight = 720;
        // Screen needs this camera to turn world points into pixels, and it stands 10 units in
        // front of the plane z = 0 where the slides lie.
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0f, 0f, -10f);
        _camera = cam.AddComponent<Camera>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Slides 2 units wide and 1 high, side by side from <paramref name="offset"/>.</summary>
    private ScrollingSystem Row(int count, float offset = 0f)
    {
        var templates = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            templates[i] = PrimitiveFactory.CreatePrimitive(PrimitiveType.Quad, "Slide" + i);
            templates[i].transform.localScale = new Vector3(2f, 1f, 1f);
            templates[i].SetActive(false);
        }
        var go = new GameObject("Row");
        // The object stays inactive until the templates and offset are set, so the component does
        // not wake with an empty row.
        go.SetActive(false);
        ScrollingSystem row = go.AddComponent<ScrollingSystem>();
        row.SlidePrefabs = templates;
        row.offset = offset;
        go.SetActive(true);
        return row;
    }

    private Vector2 Screen(float worldX, float worldY)
    {
        Vector3 p = _camera.WorldToScreenPoint(new Vector3(worldX, worldY, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses at <paramref name="fromX"/>, holds for <paramref name="frames"/> frames while moving to <paramref name="toX"/>, releases.</summary>
    private void Drag(float fromX, float toX, int frames, float y = 0f)
    {
        // Each frame runs before the mouse moves on, so the end position is first seen in the
        // frame of the release. Over 30 frames, 2 units in 0.5 s give a speed of 4.
        _input.MoveMouse(Screen(fromX, y)).Press(KeyCode.Mouse0);
        for (int i = 1; i <= frames; i++)
        {
            _host.Step();
            _input.MoveMouse(Screen(fromX + ((toX - fromX) * i / frames), y));
        }
        _input.Release(KeyCode.Mouse0);
        _host.Step();
    }

    [Fact]
    public void A_two_unit_drag_in_half_a_second_glides_at_4_slowing_by_1_each_second_then_snaps()
    {
        ScrollingSystem row = Row(3);
        _host.Step();

        Drag(0f, 2f, 30);

        Assert.Equal(2f, row.Slides[0].transform.position.X, 1);
        // The release frame already slows the row once, by 1 unit per second times 1/60 s.
        Assert.Equal(4f - Frame, row.speed, 3);
        Assert.True(row.TEMPsimulateInertia);

        _host.StepSeconds(1f);
        Assert.Equal(3f - Frame, row.speed, 2);

        // A start speed of 4 lasts about 4 s. After 4.5 s the glide must be over, and the next 1.5
        // s are left for the snap.
        _host.StepSeconds(3.5f);
        Assert.False(row.TEMPsimulateInertia);
        _host.StepSeconds(1.5f);
        // Glided 2 + 4²/2 = 10 units: the first slide is the nearest and comes back to the centre.
        Assert.InRange(MathF.Abs(row.Slides[0].transform.position.X), 0f, ScrollingSystem.SnapTolerance);
        Assert.Equal(0f, row.speed);
        // The gap still equals the slide width, so the slides moved as one row.
        Assert.Equal(2f, row.Slides[1].transform.position.X - row.Slides[0].transform.position.X, 3);
    }

    /// <summary>
    /// The slides are 1 high and centred on 0, so 1.2 lies outside them on either side.
    /// </summary>
    [Theory]
    [InlineData(1.2f)]
    [InlineData(-1.2f)]
    public void A_press_above_or_below_the_band_does_not_move_the_row(float y)
    {
        ScrollingSystem row = Row(3);
        _host.Step();

        Drag(0f, 2f, 30, y);

        Assert.False(row.isDrawerGrabbed);
        Assert.Equal(0f, row.Slides[0].transform.position.X, 3);
        Assert.Equal(0f, row.speed);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0f)]
    public void A_slide_shrinks_and_fades_with_its_distance_from_the_centre(float halfScreens, float factor)
    {
        // This first row serves only to learn the screen width in world units, from which the
        // second row's offset is worked out.
        ScrollingSystem probe = Row(1);
        float reference = probe.screenSize.X * 0.5f;
        Assert.Equal(factor, probe.InterpolateScale(reference * halfScreens), 4);

        ScrollingSystem row = Row(1, reference * halfScreens);
        _host.Step();

        GameObject slide = row.Slides[0];
        // The template is 2 wide and 1 high, so a factor of 0.5 gives 1 by 0.5; alpha takes the
        // factor itself.
        Assert.Equal(factor * 2f, slide.transform.localScale.X, 2);
        Assert.Equal(factor, slide.transform.localScale.Y, 2);
        Assert.Equal(factor, slide.GetComponent<MeshRenderer>()!.material.color.a, 2);
    }

    [Fact]
    public void Of_two_slides_equally_far_from_the_centre_the_first_is_snapped()
    {
        // Slides 2 wide starting at -1 stand at -1 and 1, an exact tie.
        ScrollingSystem row = Row(2, -1f);
        _host.Step();
        Assert.Same(row.Slides[0], row.ToBeSnapSlide);

        _host.StepSeconds(1.1f);

        Assert.InRange(MathF.Abs(row.Slides[0].transform.position.X), 0f, ScrollingSystem.SnapTolerance);
        Assert.Equal(0f, row.speed);
    }
}
