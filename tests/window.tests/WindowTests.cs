/*
 * Runs the real application as a separate process and judges it by its screenshot, logged probes,
 * exit code and error output. The fixture plays the test scene once and keeps the results, which
 * the render tests only read. Each of those goes through Frame, which fails first if the run
 * itself went wrong, and most then sample pixels around a named probe. The start test launches its
 * own process without a display and needs no picture.
 */
namespace Spawnfield.Window.Tests;

/// <summary>One run of the window test scene and its last frame, shared by the checks on it.</summary>
public sealed class RenderedScene : IDisposable
{
    public RenderedScene()
    {
        // Returning here leaves App and Image null, ExitCode 0 and Probes empty, so Frame would
        // then fail on the missing image and not on the exit code.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return;
        App = new AppProcess(["--scene", "Dev/WindowTest", "--frames", "120", "--screenshot", "out.png", "--data-dir", "data", "--log"]);
        ExitCode = App.WaitForExit();
        string shot = Path.Combine(App.Dir, "out.png");
        AppProcess.Keep(shot, "window-test.png");
        // A failed run may leave no file. Loading it anyway would throw in the constructor and
        // hide the exit code and error output that Frame reports.
        if (File.Exists(shot))
            Image = Png.Load(shot);
        Probes = App.Probes();
    }

    internal AppProcess? App { get; }
    internal int ExitCode { get; }
    internal Png? Image { get; }
    internal Dictionary<string, (int x, int y)> Probes { get; } = [];

    internal Png Frame
    {
        get
        {
            // The exit code is checked before the image because its message carries the cause.
            // That message is built even when the check passes, hence the null-safe access to App.
            Assert.True(ExitCode == 0, $"exit code {ExitCode}: {App?.Stderr}");
            Assert.NotNull(Image);
            return Image;
        }
    }

    internal (int x, int y) Probe(string name)
    {
        Assert.True(Probes.TryGetValue(name, out (int x, int y) p), $"the scene logged no probe '{name}'");
        return p;
    }

    public void Dispose() => App?.Dispose();
}

/// <summary>What the window draws: pixels of the last frame of the test scene.</summary>
public class WindowRenderTests(RenderedScene scene) : IClassFixture<RenderedScene>
{
    /// <summary>
    /// The weights add up to 1, so a grey of 100 has a luma of 100, and green counts most.
    /// </summary>
    private static double Luma((double r, double g, double b) c) => (0.2126 * c.r) + (0.7152 * c.g) + (0.0722 * c.b);

    [DisplayFact]
    public void The_frame_is_saved_at_the_window_size()
    {
        Png frame = scene.Frame;
        // Other tests use fixed coordinates, such as 640 for the middle column, and these hold
        // only at this size.
        Assert.Equal((1280, 720), (frame.Width, frame.Height));
    }

    [DisplayFact]
    public void The_face_turned_to_the_light_is_clearly_brighter_than_the_face_in_shade()
    {
        Png frame = scene.Frame;
        (int x, int y) lit = scene.Probe("lit"), shaded = scene.Probe("shaded");
        (double r, double g, double b) a = frame.Mean(lit.x, lit.y, 4), b = frame.Mean(shaded.x, shaded.y, 4);
        // Both are the box's orange, so red leads on each.
        Assert.True(a.r > a.b + 40 && b.r > b.b, $"not the box: lit {a}, shaded {b}");
        Assert.True(Luma(a) > 1.8 * Luma(b), $"lit {Luma(a):0} against shaded {Luma(b):0}");
    }

    [DisplayFact]
    public void The_sky_shows_its_colour_at_the_top_of_the_screen()
    {
        (double r, double g, double b) sky = scene.Frame.Mean(80, 3, 2);
        // The test scene's sky top colour is (0.2, 0.45, 0.9).
        Assert.InRange(sky.r, 51 - 25, 51 + 25);
        // 0.45 * 255 is about 115. The margin of 25 leaves room for the sky's gradient and for
        // shading differences.
        Assert.InRange(sky.g, 115 - 25, 115 + 25);
        Assert.InRange(sky.b, 230 - 25, 230 + 25);
    }

    [DisplayFact]
    public void A_colour_half_see_through_on_a_mesh_not_marked_transparent_still_mixes_with_what_lies_behind()
    {
        Png frame = scene.Frame;
        // An opaque red would pass the red limit too, so it is the green, which the veil's own
        // colour lacks, that proves the mixing.
        foreach (string name in (string[])["veil", "staticVeil"])
        {
            (int x, int y) p = scene.Probe(name);
            (double r, double g, double b) c = frame.Mean(p.x, p.y, 2);
            // Unlit red at half alpha: drawn alone it would be (255, 0, 0).
            Assert.True(c.r > 150 && c.g > 30, $"{name} at {p}: {c}");
        }
    }

    [DisplayFact]
    public void What_lies_to_the_right_in_the_world_is_drawn_on_the_right()
    {
        Png frame = scene.Frame;
        (int x, int y) p = scene.Probe("right");
        // If the projection were mirrored, probe and sphere would move to the left together and
        // the colour check alone would still pass.
        Assert.True(p.x > frame.Width / 2, "the probe itself must be on the right");
        (double r, double g, double b) c = frame.Mean(p.x, p.y, 3);
        Assert.True(c.r > 150 && c.g < 80 && c.b < 80, $"expected the red sphere at {p}, found {c}");
    }

    [DisplayFact]
    public void Particles_lines_and_shadows_are_drawn_where_they_are()
    {
        Png frame = scene.Frame;
        (int x, int y) sparks = scene.Probe("sparks");
        // The box holds 160 * 160 = 25,600 pixels, so the particles need to fill only about 1.6%
        // of it.
        int magenta = frame.Count(sparks.x - 80, sparks.y - 80, sparks.x + 80, sparks.y + 80, c => c.r > 200 && c.b > 200 && c.g < 80);
        Assert.True(magenta > 400, $"{magenta} particle pixels");
        (int x, int y) line = scene.Probe("line");
        int yellow = frame.Count(line.x - 20, line.y - 12, line.x + 20, line.y + 12, c => c.r > 200 && c.g > 200 && c.b < 80);
        Assert.True(yellow > 100, $"{yellow} line pixels");
        // The blob shadow darkens the ground just below the box compared with the ground further out.
        (int x, int y) shaded = scene.Probe("shaded");
        // Both samples lie on the same row, 400 pixels apart, so they differ in sideways position
        // and not in height on the screen.
        double under = Luma(frame.Mean(640, shaded.y + 70, 3)), open = Luma(frame.Mean(640 + 400, shaded.y + 70, 3));
        Assert.True(under < open * 0.8, $"ground under the box {under:0} against open ground {open:0}");
    }

    [DisplayFact]
    public void The_canvas_draws_its_buttons_and_text()
    {
        Png frame = scene.Frame;
        (int x, int y) play = scene.Probe("button-Play"), quit = scene.Probe("button-Quit");
        // Off the label, a button shows its colour.
        (double r, double g, double b) green = frame.Mean(play.x - 100, play.y, 3), red = frame.Mean(quit.x - 100, quit.y, 3);
        Assert.True(green.g > green.r + 60 && green.g > green.b + 60, $"Play button {green}");
        Assert.True(red.r > red.g + 80 && red.r > red.b + 80, $"Quit button {red}");
        // The labels are white letters on the button: some pixels white, most not.
        int white = frame.Count(play.x - 60, play.y - 25, play.x + 60, play.y + 25, c => c.r > 230 && c.g > 230 && c.b > 230);
        // The box has 120 * 50 = 6,000 pixels and the upper limit is half of that. The lower limit
        // fails a missing label, the upper one a button that is itself white.
        Assert.InRange(white, 150, 60 * 50 * 2 / 2);
        // The title's coloured word is drawn in its own gold.
        int gold = frame.Count(640, 10, 800, 90, c => c.r > 220 && c.g > 190 && c.b < 120);
        // The low blue limit keeps white title letters out of the count.
        Assert.True(gold > 150, $"{gold} gold title pixels");
    }
}

/// <summary>Running without a display.</summary>
public class WindowStartTests
{
    [Fact]
    public void Without_a_display_the_window_mode_exits_with_code_1_and_says_why()
    {
        // The display is withheld from the process even on a machine that has one, so this test
        // can be a plain Fact.
        using var app = new AppProcess(["--frames", "5", "--data-dir", "data"], withDisplay: false);
        int code = app.WaitForExit();
        Assert.Equal(1, code);
        Assert.Contains("no display", app.Stderr, StringComparison.Ordinal);
    }
}
