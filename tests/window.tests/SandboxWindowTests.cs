using System.Globalization;
using Spawnfield.Platform.Logging;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Window.Tests;

/// <summary>
/// One run of the first sandbox map driven through xdotool with the touch-style controls (the mouse a pointer),
/// with a stored character health of 100: a frame of the first-person view, a mouse drag on the look field that
/// turns the player round, a walk on W, a turn and a walk through the map's jetpack pickup, three seconds of F in
/// spawn mode, and a flight on the held JUMP button. Each stage is saved with F12.
/// </summary>
public sealed class SandboxRun : IDisposable
{
    // Where the map puts things: the player starts at (0, -10) looking along +z; the jetpack pickup is on the
    // outer ring of pickups at (-22.3, -30.7). A pixel of look drag turns the player by two degrees.
    private const int HalfTurnPixels = 90;
    private const int QuarterTurnPixels = 45;
    private const float WalkSpeed = 7.5f;
    private static readonly (int x, int y) s_lookFrom = (700, 250);
    // JUMP sits 140 reference pixels in from the right edge and 340 up: (1780, 340) of 1920x1080.
    internal static readonly (int x, int y) s_jump = (1187, 493);

    public SandboxRun()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || DisplayFactAttribute.Tool("xdotool") is null)
            return;
        App = new AppProcess(["--scene", "Scenes/Game_SandBox1", "--data-dir", "data", "--log"], beforeStart: dir =>
        {
            // What the home screen stores for the chosen character before it opens a map.
            var prefs = new PreferenceStore(Path.Combine(dir, "data", "data"), null, new LogState(null));
            prefs.SetFloat("PlayerHealth", 100f);
            prefs.Flush();
            // This run plays the on-screen touch controls with the mouse, so the mouse stays a pointer.
            Directory.CreateDirectory(Path.Combine(dir, "data", "config"));
            File.WriteAllText(Path.Combine(dir, "data", "config", "controls.json"), "{ \"capturedMouseLook\": false }");
        });
        string window = App.FindWindow();
        // The weapon hand loads its pistol as the map comes up; a second later it holds the spawn gun.
        if (window.Length == 0 || !App.WaitForLine("Pistol"))
            return;
        Thread.Sleep(2500);
        Shoot(window, "first");
        Thread.Sleep(300);
        Shoot(window, "idle");

        Drag(window, HalfTurnPixels);
        Shoot(window, "turned");
        Hold(window, "w", Walk(20.7f));
        Shoot(window, "walked");

        Drag(window, QuarterTurnPixels);
        Hold(window, "w", Walk(26f));
        Thread.Sleep(200);
        Shoot(window, "before-blocks");
        Hold(window, "f", 2500);
        Thread.Sleep(300);
        Shoot(window, "blocks");

        AppProcess.Xdotool("mousemove", "--window", window, Num(s_jump.x), Num(s_jump.y));
        Thread.Sleep(150);
        AppProcess.Xdotool("mousedown", "1");
        Thread.Sleep(1200);
        Shoot(window, "flying");
        AppProcess.Xdotool("mouseup", "1");
        Thread.Sleep(200);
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

    private static int Walk(float units) => (int)(units / WalkSpeed * 1000f);

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Saves a frame with F12 and waits for the file.</summary>
    private void Shoot(string window, string name)
    {
        if (App!.SaveFrame(window, Shots.Values) is not { } file)
            return;
        Shots[name] = file;
        AppProcess.Keep(file, $"window-sandbox-{Shots.Count}-{name}.png");
    }

    /// <summary>Presses on the look field and drags right by <paramref name="pixels"/> in small steps.</summary>
    private static void Drag(string window, int pixels)
    {
        AppProcess.Xdotool("mousemove", "--window", window, Num(s_lookFrom.x), Num(s_lookFrom.y));
        Thread.Sleep(150);
        AppProcess.Xdotool("mousedown", "1");
        Thread.Sleep(150);
        for (int moved = 0; moved < pixels;)
        {
            moved = Math.Min(pixels, moved + 5);
            AppProcess.Xdotool("mousemove", "--window", window, Num(s_lookFrom.x + moved), Num(s_lookFrom.y));
            Thread.Sleep(40);
        }
        Thread.Sleep(200);
        AppProcess.Xdotool("mouseup", "1");
        Thread.Sleep(200);
    }

    private static void Hold(string window, string key, int ms)
    {
        AppProcess.Xdotool("keydown", "--window", window, key);
        Thread.Sleep(ms);
        AppProcess.Xdotool("keyup", "--window", window, key);
        Thread.Sleep(150);
    }

    public void Dispose() => App?.Dispose();
}

/// <summary>The sandbox map seen and played through the window.</summary>
public class SandboxWindowTests(SandboxRun run) : IClassFixture<SandboxRun>
{
    // The view of the world between the HUD's corners and the buttons, and the jetpack's fuel gauge.
    private const int X0 = 340, Y0 = 190, X1 = 900, Y1 = 440;
    // The fuel gauge is a ring round the JUMP button, 148 reference pixels across (about 99 in the window).
    private const int GaugeRadius = 52;

    /// <summary>The share of a rectangle's pixels that changed by more than a little between two frames.</summary>
    private static double Changed(Png a, Png b, int x0 = X0, int y0 = Y0, int x1 = X1, int y1 = Y1)
    {
        int changed = 0, all = 0;
        for (int y = y0; y < y1; y += 2)
        {
            for (int x = x0; x < x1; x += 2)
            {
                (int r, int g, int bl) p = a.At(x, y), q = b.At(x, y);
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.bl - q.bl) > 40)
                    changed++;
                all++;
            }
        }
        return (double)changed / all;
    }

    private static bool Fuel((int r, int g, int b) c) => c.r > 200 && c.g is > 110 and < 200 && c.b < 90;

    /// <summary>How many pixels of the fuel ring round JUMP show fuel.</summary>
    private static int FuelPixels(Png shot)
        => shot.Count(SandboxRun.s_jump.x - GaugeRadius, SandboxRun.s_jump.y - GaugeRadius, SandboxRun.s_jump.x + GaugeRadius, SandboxRun.s_jump.y + GaugeRadius, Fuel);

    [DisplayFact(needsXdotool: true)]
    public void The_map_comes_up_in_first_person_and_stands_still_without_input()
    {
        Png first = run.Shot("first");
        Assert.Equal((1280, 720), (first.Width, first.Height));
        // Sky above, the spawn gun's hand at the bottom right, the crosshair in the middle.
        (double r, double g, double b) sky = first.Mean(640, 30, 10);
        Assert.True(sky.b > sky.r + 60, $"sky {sky}");
        Assert.True(first.Count(636, 345, 644, 375, c => c.g > 200 && c.r < 80 && c.b < 80) > 0, "no crosshair");
        Assert.True(Changed(first, run.Shot("idle")) < 0.01);
    }

    [DisplayFact(needsXdotool: true)]
    public void A_mouse_drag_on_the_look_field_turns_the_view_round()
    {
        // Half a turn: the fountain ahead gives way to the fields behind the start.
        Assert.True(Changed(run.Shot("idle"), run.Shot("turned")) > 0.3);
    }

    [DisplayFact(needsXdotool: true)]
    public void Holding_W_walks_the_player_forward()
    {
        Assert.True(Changed(run.Shot("turned"), run.Shot("walked")) > 0.1);
    }

    [DisplayFact(needsXdotool: true)]
    public void Walking_through_the_jetpack_fills_its_gauge_and_holding_jump_flies_up_burning_fuel()
    {
        Assert.True(FuelPixels(run.Shot("first")) < 50);
        int full = FuelPixels(run.Shot("before-blocks"));
        Assert.True(full > 1000, $"{full} pixels of fuel");
        Png flying = run.Shot("flying");
        int left = FuelPixels(flying);
        Assert.InRange(left, full / 2, full * 97 / 100);
        // High above the fields, the level view sees sky down to the map's boundary walls on the horizon.
        int area = (X1 - X0) * (Y1 - Y0);
        int sky = flying.Count(X0, Y0, X1, Y1, c => c.b > 200 && c.b > c.r + 40 && c.g > c.r);
        Assert.True(sky > area * 0.8, $"{sky} of {area} sky pixels");
    }

    [DisplayFact(needsXdotool: true)]
    public void Holding_F_in_spawn_mode_places_three_blocks_ahead()
    {
        string log = run.App!.Stdout;
        Assert.Equal((1, 1), (Count(log, "OnHold"), Count(log, "OnRelease")));
        Assert.Equal(3, Count(log, "Gameplay_btn_spawn_block_tap"));
        // Straight ahead under the crosshair a stack of blocks stands where there was grass and sky.
        Assert.True(Changed(run.Shot("before-blocks"), run.Shot("blocks"), 610, 285, 670, 395) > 0.8);
    }

    private static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
            n++;
        return n;
    }
}
