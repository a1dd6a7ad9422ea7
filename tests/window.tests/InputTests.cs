
namespace Spawnfield.Window.Tests;

/// <summary>
/// One run of the test scene driven by real X input through xdotool: a click on the Play button, a click on the
/// scene, the space key and F12. The checks read the game's log and its state folder.
/// </summary>
public sealed class DrivenScene : IDisposable
{
    public DrivenScene()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || DisplayFactAttribute.Tool("xdotool") is null)
            return;
        App = new AppProcess(["--scene", "Dev/WindowTest", "--frames", "600", "--data-dir", "data", "--log"]);
        if (!App.WaitForLine("probe button-Play"))
            return;
        Probes = App.Probes();
        string window = App.FindWindow();
        (int x, int y) play = Probes["button-Play"];
        Click(window, play.x, play.y);
        Elsewhere = (640, 160);
        Click(window, Elsewhere.x, Elsewhere.y);
        Hold(window, "space");
        Hold(window, "F12");
        // The test scene quits on Q.
        Thread.Sleep(300);
        Hold(window, "q");
        ExitCode = App.WaitForExit();
    }

    internal AppProcess? App { get; }
    internal int ExitCode { get; } = -1;
    internal Dictionary<string, (int x, int y)> Probes { get; } = [];
    internal (int x, int y) Elsewhere { get; }

    internal AppProcess Ran
    {
        get
        {
            Assert.NotNull(App);
            Assert.True(ExitCode == 0, $"exit code {ExitCode}: {App.Stderr}");
            return App;
        }
    }

    private static void Click(string window, int x, int y)
    {
        AppProcess.Xdotool("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        // Held across a few frames, so the game sees the press and the release in different frames.
        AppProcess.Xdotool("mousedown", "1");
        Thread.Sleep(150);
        AppProcess.Xdotool("mouseup", "1");
        Thread.Sleep(150);
    }

    private static void Hold(string window, string key)
    {
        AppProcess.Xdotool("keydown", "--window", window, key);
        Thread.Sleep(150);
        AppProcess.Xdotool("keyup", "--window", window, key);
        Thread.Sleep(150);
    }

    public void Dispose() => App?.Dispose();
}

/// <summary>Mouse and keyboard reach the game through the window.</summary>
public class WindowInputTests(DrivenScene scene) : IClassFixture<DrivenScene>
{
    [DisplayFact(needsXdotool: true)]
    public void A_click_on_a_button_raises_that_button_only()
    {
        string log = scene.Ran.Stdout;
        Assert.Equal(1, Count(log, "button Play clicked"));
        Assert.Equal(0, Count(log, "button Quit clicked"));
    }

    [DisplayFact(needsXdotool: true)]
    public void A_click_elsewhere_reaches_the_game_at_its_screen_position_with_y_up_and_as_a_touch()
    {
        string log = scene.Ran.Stdout;
        (int x, int y) p = scene.Elsewhere;
        // Two presses in all: the button's and this one; the screen is 720 pixels high.
        Assert.Equal(2, Count(log, "mouse down "));
        Assert.Contains($"mouse down {p.x} {720 - p.y} touches 1", log, StringComparison.Ordinal);
    }

    [DisplayFact(needsXdotool: true)]
    public void A_key_held_down_is_seen_once_as_pressed()
    {
        Assert.Equal(1, Count(scene.Ran.Stdout, "key down Space"));
    }

    [DisplayFact(needsXdotool: true)]
    public void F12_saves_one_screenshot_into_the_state_folder_and_nothing_into_the_working_folder()
    {
        AppProcess app = scene.Ran;
        string[] shots = Directory.GetFiles(Path.Combine(app.Dir, "data", "state"), "*.png");
        Assert.Single(shots);
        Assert.StartsWith("screenshot-", Path.GetFileName(shots[0]), StringComparison.Ordinal);
        Png png = Png.Load(shots[0]);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.Empty(Directory.GetFiles(app.Dir, "*.png"));
        AppProcess.Keep(shots[0], "window-f12.png");
    }

    private static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
            n++;
        return n;
    }
}

/// <summary>
/// The test scene clicked and tapped quicker than a frame: each press and its release sent by one xdotool call,
/// so they reach the window between two of its frames.
/// </summary>
public sealed class QuickInputRun : IDisposable
{
    public const int Clicks = 3;

    public QuickInputRun()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || DisplayFactAttribute.Tool("xdotool") is null)
            return;
        App = new AppProcess(["--scene", "Dev/WindowTest", "--frames", "3000", "--data-dir", "data", "--log"]);
        if (!App.WaitForLine("probe button-Play"))
            return;
        (int x, int y) play = App.Probes()["button-Play"];
        string window = App.FindWindow();
        AppProcess.Xdotool("mousemove", "--window", window, play.x.ToString(System.Globalization.CultureInfo.InvariantCulture), play.y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(300);
        for (int i = 0; i < Clicks; i++)
        {
            AppProcess.Xdotool("mousedown", "1", "mouseup", "1");
            Thread.Sleep(300);
        }
        AppProcess.Xdotool("keydown", "--window", window, "space", "keyup", "--window", window, "space");
        Thread.Sleep(300);
        AppProcess.Xdotool("keydown", "--window", window, "F12", "keyup", "--window", window, "F12");
        Thread.Sleep(500);
        AppProcess.Xdotool("keydown", "--window", window, "q");
        Thread.Sleep(150);
        AppProcess.Xdotool("keyup", "--window", window, "q");
        ExitCode = App.WaitForExit();
    }

    internal AppProcess? App { get; }
    internal int ExitCode { get; } = -1;

    internal string Log
    {
        get
        {
            Assert.NotNull(App);
            Assert.True(ExitCode == 0, $"exit code {ExitCode}: {App.Stderr}");
            return App.Stdout;
        }
    }

    public void Dispose() => App?.Dispose();
}

/// <summary>Presses released before the next frame still count: as a click on a button, as a key pressed once.</summary>
public class WindowQuickInputTests(QuickInputRun run) : IClassFixture<QuickInputRun>
{
    [DisplayFact(needsXdotool: true)]
    public void A_click_quicker_than_a_frame_clicks_the_button_under_it_every_time()
    {
        string log = run.Log;
        Assert.Equal(QuickInputRun.Clicks, Count(log, "button Play clicked"));
        Assert.Equal(QuickInputRun.Clicks, Count(log, "mouse down "));
        Assert.Equal(0, Count(log, "button Quit clicked"));
    }

    [DisplayFact(needsXdotool: true)]
    public void A_key_tapped_quicker_than_a_frame_is_seen_as_pressed_once()
        => Assert.Equal(1, Count(run.Log, "key down Space"));

    [DisplayFact(needsXdotool: true)]
    public void The_windows_own_keys_answer_a_tap_quicker_than_a_frame()
    {
        _ = run.Log;
        Assert.Single(Directory.GetFiles(Path.Combine(run.App!.Dir, "data", "state"), "screenshot-*.png"));
    }

    private static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
            n++;
        return n;
    }
}
