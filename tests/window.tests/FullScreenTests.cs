using System.Globalization;

namespace Spawnfield.Window.Tests;

/// <summary>
/// The test scene started in an 800x600 window, saved with F12, switched to full screen with F11 (under Xvfb the
/// whole 1280x720 screen), saved again, and its Play button clicked where the new layout draws it.
/// </summary>
public sealed class FullScreenRun : IDisposable
{
    public FullScreenRun()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || DisplayFactAttribute.Tool("xdotool") is null)
            return;
        App = new AppProcess(["--scene", "Dev/WindowTest", "--frames", "4000", "--data-dir", "data", "--log", "--size", "800x600"]);
        if (!App.WaitForLine("probe button-Play"))
            return;
        Before = App.Probes();
        string window = App.FindWindow();
        Key(window, "F12");
        Key(window, "F11");
        if (!App.WaitForLine("screen 1280 720", 30_000))
            return;
        After = App.Probes();
        Key(window, "F12");
        (int x, int y) play = After["button-Play"];
        AppProcess.Xdotool("mousemove", "--window", window, play.x.ToString(CultureInfo.InvariantCulture), play.y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        AppProcess.Xdotool("mousedown", "1");
        Thread.Sleep(150);
        AppProcess.Xdotool("mouseup", "1");
        Thread.Sleep(300);
        Key(window, "q");
        ExitCode = App.WaitForExit();
        Shots = [.. Directory.GetFiles(Path.Combine(App.Dir, "data", "state"), "screenshot-*.png").Order(StringComparer.Ordinal)];
        for (int i = 0; i < Shots.Length; i++)
            AppProcess.Keep(Shots[i], i == 0 ? "window-fullscreen-before.png" : "window-fullscreen-after.png");
    }

    internal AppProcess? App { get; }
    internal int ExitCode { get; } = -1;
    internal Dictionary<string, (int x, int y)> Before { get; } = [];
    internal Dictionary<string, (int x, int y)> After { get; } = [];
    internal string[] Shots { get; } = [];

    internal AppProcess Ran
    {
        get
        {
            Assert.NotNull(App);
            Assert.True(ExitCode == 0, $"exit code {ExitCode}: {App.Stderr}");
            return App;
        }
    }

    private static void Key(string window, string key)
    {
        AppProcess.Xdotool("keydown", "--window", window, key);
        Thread.Sleep(150);
        AppProcess.Xdotool("keyup", "--window", window, key);
        Thread.Sleep(300);
    }

    public void Dispose() => App?.Dispose();
}

/// <summary>Full screen lays the scene and the interface out for the screen's size, and the interface takes clicks where it is drawn.</summary>
public class WindowFullScreenTests(FullScreenRun run) : IClassFixture<FullScreenRun>
{
    private static bool Near((double r, double g, double b) c, (int r, int g, int b) want)
        => Math.Abs(c.r - want.r) < 25 && Math.Abs(c.g - want.g) < 25 && Math.Abs(c.b - want.b) < 25;

    [DisplayFact(needsXdotool: true)]
    public void F11_from_800x600_fills_the_screen_with_the_new_layout_and_its_buttons_take_clicks_where_they_are_drawn()
    {
        AppProcess app = run.Ran;
        Assert.Equal(2, run.Shots.Length);
        Png before = Png.Load(run.Shots[0]), after = Png.Load(run.Shots[1]);
        Assert.Equal((800, 600), (before.Width, before.Height));
        Assert.Equal((1280, 720), (after.Width, after.Height));

        // The buttons sit at the bottom of the whole screen now, spread by its width, not where the window had them.
        (int x, int y) play = run.After["button-Play"], quit = run.After["button-Quit"];
        (int x, int y) oldQuit = run.Before["button-Quit"];
        Assert.True(quit.x - play.x > (oldQuit.x - run.Before["button-Play"].x) * 1.3, $"buttons at {play} and {quit} in full screen, {run.Before["button-Play"]} and {oldQuit} before");
        Assert.True(play.y > 600, $"Play at {play}: not near the bottom of the 720-pixel screen");
        // Sampled left of the centred labels.
        Assert.True(Near(after.Mean(play.x - 90, play.y, 3), (51, 191, 77)), $"Play not drawn at {play}: {after.Mean(play.x - 90, play.y, 3)}");
        Assert.True(Near(after.Mean(quit.x - 90, quit.y, 3), (204, 51, 51)), $"Quit not drawn at {quit}: {after.Mean(quit.x - 90, quit.y, 3)}");
        // The corners are the scene's, drawn to the screen's edges.
        Assert.False(Near(after.Mean(1270, 10, 3), (0, 0, 0)), "the top-right corner is black");

        Assert.Single(app.Lines, l => l.Contains("button Play clicked", StringComparison.Ordinal));
    }
}
