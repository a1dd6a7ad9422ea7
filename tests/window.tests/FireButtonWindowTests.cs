using System.Globalization;

namespace Spawnfield.Window.Tests;

/// <summary>
/// The first sandbox map in a 1280x720 window: the FIRE button pressed with the mouse, dragged towards the middle
/// of the screen and let go, twice. Frames are saved with F12 before, while it is held away and after each release.
/// </summary>
public sealed class FireButtonRun : IDisposable
{
    // FIRE sits 180 reference pixels in from the right edge and 170 up: (1740, 170) of 1920x1080.
    internal static readonly (int x, int y) s_fire = (1160, 607);
    internal static readonly (int x, int y) s_draggedTo = (900, 420);

    public FireButtonRun()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || DisplayFactAttribute.Tool("xdotool") is null)
            return;
        // The touch-style controls: the mouse presses the on-screen FIRE button rather than being captured.
        App = new AppProcess(["--scene", "Scenes/Game_SandBox1", "--data-dir", "data", "--log"], beforeStart: dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "data", "config"));
            File.WriteAllText(Path.Combine(dir, "data", "config", "controls.json"), "{ \"capturedMouseLook\": false }");
        });
        string window = App.FindWindow();
        if (window.Length == 0 || !App.WaitForLine("Pistol"))
            return;
        Thread.Sleep(2500);
        Shoot(window, "before");
        for (int round = 1; round <= 2; round++)
        {
            Move(window, s_fire);
            Thread.Sleep(150);
            AppProcess.Xdotool("mousedown", "1");
            Thread.Sleep(150);
            for (int i = 1; i <= 10; i++)
            {
                Move(window, (s_fire.x + ((s_draggedTo.x - s_fire.x) * i / 10), s_fire.y + ((s_draggedTo.y - s_fire.y) * i / 10)));
                Thread.Sleep(40);
            }
            // The button follows the pointer a fraction of the way each frame.
            Thread.Sleep(1200);
            Shoot(window, $"held-{round}");
            AppProcess.Xdotool("mouseup", "1");
            Thread.Sleep(400);
            Shoot(window, $"after-{round}");
        }
        Done = true;
    }

    internal AppProcess? App { get; }
    internal bool Done { get; }
    internal Dictionary<string, string> Shots { get; } = [];

    internal Png Shot(string name)
    {
        Assert.True(Done, App?.Stdout);
        return Png.Load(Shots[name]);
    }

    private static void Move(string window, (int x, int y) p)
        => AppProcess.Xdotool("mousemove", "--window", window, p.x.ToString(CultureInfo.InvariantCulture), p.y.ToString(CultureInfo.InvariantCulture));

    /// <summary>Saves a frame with F12 and waits for the file.</summary>
    private void Shoot(string window, string name)
    {
        if (App!.SaveFrame(window, Shots.Values) is not { } file)
            return;
        Shots[name] = file;
        AppProcess.Keep(file, $"window-fire-{Shots.Count}-{name}.png");
    }

    public void Dispose() => App?.Dispose();
}

/// <summary>The FIRE button follows the mouse while held and goes back to its corner when let go, every time.</summary>
public class FireButtonWindowTests(FireButtonRun run) : IClassFixture<FireButtonRun>
{
    // The button's translucent red over the scene.
    private static bool Fire((int r, int g, int b) c) => c.r > 140 && c.r - c.g > 70 && c.r - c.b > 70;

    /// <summary>Share of the pixels in a square round <paramref name="p"/> that are the button's red.</summary>
    private static double RedAround(Png png, (int x, int y) p)
    {
        const int half = 40;
        int red = png.Count(p.x - half, p.y - half, p.x + half, p.y + half, Fire);
        return red / (double)(2 * half * 2 * half);
    }

    [DisplayFact(needsXdotool: true)]
    public void The_fire_button_held_and_dragged_with_the_mouse_follows_it_and_goes_back_to_its_corner_when_let_go()
    {
        (int x, int y) corner = FireButtonRun.s_fire, away = FireButtonRun.s_draggedTo;
        // Where the button used to land after its first use: the middle of the screen.
        (int x, int y) middle = (553, 280);
        Png before = run.Shot("before");
        Assert.True(RedAround(before, corner) > 0.5, $"FIRE not in its corner at first: {RedAround(before, corner):0.00}");
        for (int round = 1; round <= 2; round++)
        {
            Png held = run.Shot($"held-{round}"), after = run.Shot($"after-{round}");
            Assert.True(RedAround(held, away) > 0.5, $"round {round}: FIRE did not follow the mouse: {RedAround(held, away):0.00}");
            Assert.True(RedAround(held, corner) < 0.2, $"round {round}: FIRE stayed in its corner while dragged");
            Assert.True(RedAround(after, corner) > 0.5, $"round {round}: FIRE not back in its corner: {RedAround(after, corner):0.00}");
            Assert.True(RedAround(after, middle) < 0.2 && RedAround(after, away) < 0.2, $"round {round}: FIRE left behind after release");
        }
    }
}
