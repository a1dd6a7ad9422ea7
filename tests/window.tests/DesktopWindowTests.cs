using System.Diagnostics;
using System.Globalization;
using Spawnfield.Platform.Logging;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Window.Tests;

/// <summary>
/// One run of the first sandbox map with the default settings, driven through xdotool as a desktop player plays:
/// the captured mouse turns the view by its motion, 1 takes the gun and a left click fires it, Esc frees the
/// cursor and a click on RESUME takes play back, and the settings open the controls and video options, whose
/// three pages are saved. Window positions are the reference layout (1920x1080) at the window's 1280x720.
/// </summary>
public sealed class DesktopRun : IDisposable
{
    private const float Scale = 1280f / 1920f;

    public DesktopRun()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || DisplayFactAttribute.Tool("xdotool") is null)
            return;
        App = new AppProcess(["--scene", "Scenes/Game_SandBox1", "--data-dir", "data", "--log"], beforeStart: dir =>
        {
            var prefs = new PreferenceStore(Path.Combine(dir, "data", "data"), null, new LogState(null));
            prefs.SetFloat("PlayerHealth", 100f);
            prefs.Flush();
        });
        string window = App.FindWindow();
        if (window.Length == 0 || !App.WaitForLine("Pistol") || !App.WaitForLine("cursor captured"))
            return;
        Thread.Sleep(2500);
        Shoot(window, "ahead");
        // What the screen shows just after: the notice over the frame (saved frames never carry it).
        Thread.Sleep(300);
        Screen = ImportScreen("after-f12");
        // Raw motion in small steps, as a hand moves a mouse: 600 pixels at 0.12 degrees a pixel.
        for (int i = 0; i < 12; i++)
        {
            AppProcess.Xdotool("mousemove_relative", "--", "50", "0");
            Thread.Sleep(30);
        }
        Thread.Sleep(400);
        Shoot(window, "turned");

        Key(window, "1");
        Thread.Sleep(300);
        ShotLinesBefore = GunLines();
        AppProcess.Xdotool("mousedown", "1");
        Thread.Sleep(150);
        AppProcess.Xdotool("mouseup", "1");
        Thread.Sleep(500);
        ShotLinesAfter = GunLines();

        Key(window, "Escape");
        Released = App.WaitForLine("cursor released", 5000);
        Shoot(window, "paused");
        // RESUME heads the pause menu, SETTINGS is its third button.
        Click(window, 0, 183);
        Thread.Sleep(300);
        Recaptured = Count("cursor captured") >= 2;

        Key(window, "Escape");
        Click(window, 0, -57);
        Thread.Sleep(300);
        Shoot(window, "settings");
        Click(window, 600, -207);
        Thread.Sleep(400);
        Shoot(window, "options-mouse");
        Click(window, 0, 297);
        Thread.Sleep(300);
        Shoot(window, "options-keys");
        Click(window, 420, 297);
        Thread.Sleep(300);
        Shoot(window, "options-video");

        // Rebinding on the keys page: Tab, the spawn menu's key, given to the gun swaps the two, as the panel says.
        Click(window, 0, 297);
        Thread.Sleep(200);
        Click(window, 15, 222);
        Thread.Sleep(200);
        Key(window, "Tab");
        Thread.Sleep(300);
        Shoot(window, "options-keys-swapped");
        Done = true;
    }

    internal AppProcess? App { get; }
    internal bool Done { get; }
    internal bool Released { get; }
    internal bool Recaptured { get; }
    internal int ShotLinesBefore { get; }
    internal int ShotLinesAfter { get; }
    internal Dictionary<string, string> Shots { get; } = [];
    internal string? Screen { get; }

    /// <summary>The X screen as it is now, through imagemagick's import; null where it is missing.</summary>
    private string? ImportScreen(string name)
    {
        if (DisplayFactAttribute.Tool("import") is not { } import)
            return null;
        string file = Path.Combine(App!.Dir, name + ".png");
        var psi = new ProcessStartInfo(import) { UseShellExecute = false, RedirectStandardError = true };
        foreach (string a in new[] { "-window", "root", file })
            psi.ArgumentList.Add(a);
        using (Process p = Process.Start(psi)!)
            p.WaitForExit(30_000);
        AppProcess.Keep(file, $"window-desktop-{name}.png");
        return File.Exists(file) ? file : null;
    }

    internal Png Shot(string name)
    {
        Assert.True(Done, App?.Stdout);
        return Png.Load(Shots[name]);
    }

    /// <summary>Trigger pulls the touch controls log ("OnHold"), whatever started them.</summary>
    private int GunLines() => Count("OnHold");

    private int Count(string text) => App!.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Clicks a point given in reference pixels from the screen's middle (y up).</summary>
    private static void Click(string window, float x, float y)
    {
        AppProcess.Xdotool("mousemove", "--window", window, Num(640 + (x * Scale)), Num(360 - (y * Scale)));
        Thread.Sleep(150);
        AppProcess.Xdotool("mousedown", "1");
        Thread.Sleep(150);
        AppProcess.Xdotool("mouseup", "1");
        Thread.Sleep(150);
    }

    private static string Num(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private static void Key(string window, string key)
    {
        AppProcess.Xdotool("keydown", "--window", window, key);
        Thread.Sleep(120);
        AppProcess.Xdotool("keyup", "--window", window, key);
        Thread.Sleep(150);
    }

    /// <summary>Saves a frame with F12 and waits for the file.</summary>
    private void Shoot(string window, string name)
    {
        if (App!.SaveFrame(window, Shots.Values) is not { } file)
            return;
        Shots[name] = file;
        AppProcess.Keep(file, $"window-desktop-{Shots.Count}-{name}.png");
    }

    public void Dispose() => App?.Dispose();
}

/// <summary>The desktop's mouse and keys in the real window, and the options panel they open.</summary>
public class DesktopWindowTests(DesktopRun run) : IClassFixture<DesktopRun>
{
    [DisplayFact(needsXdotool: true)]
    public void With_the_default_settings_a_real_mouse_motion_turns_the_view()
    {
        Png ahead = run.Shot("ahead"), turned = run.Shot("turned");
        // The view between the HUD's corners and the buttons: most of it changes when the player turns round.
        int changed = 0, all = 0;
        for (int y = 200; y < 440; y += 4)
        {
            for (int x = 340; x < 900; x += 4)
            {
                all++;
                (int r0, int g0, int b0) = ahead.At(x, y);
                (int r1, int g1, int b1) = turned.At(x, y);
                if (Math.Abs(r0 - r1) + Math.Abs(g0 - g1) + Math.Abs(b0 - b1) > 60)
                    changed++;
            }
        }
        Assert.True(changed > all / 3, $"{changed} of {all} sampled pixels changed");
        Assert.Contains("cursor captured", run.App!.Stdout, StringComparison.Ordinal);
    }

    [DisplayFact(needsXdotool: true)]
    public void F12_names_the_saved_file_in_a_notice_for_a_few_seconds()
    {
        string first = run.Shots["ahead"];
        Assert.Contains("screenshot saved to " + first, run.App!.Stdout, StringComparison.Ordinal);
        // On screen just after, the dark strip of the notice along the bottom; the saved frame has none of it.
        Assert.NotNull(run.Screen);
        static int Dark(Png p) => p.Count(420, 668, 860, 690, c => c.r < 90 && c.g < 90 && c.b < 90);
        int shown = Dark(Png.Load(run.Screen!)), saved = Dark(run.Shot("ahead"));
        Assert.True(shown > 3000 && saved < 1000, $"{shown} dark pixels on screen, {saved} in the saved frame");
    }

    [DisplayFact(needsXdotool: true)]
    public void A_real_left_click_fires_the_gun()
    {
        Assert.True(run.Done, run.App?.Stdout);
        // One press, one trigger pull (the saved frames show the magazine one round down).
        Assert.Equal(run.ShotLinesBefore + 1, run.ShotLinesAfter);
    }

    [DisplayFact(needsXdotool: true)]
    public void Esc_frees_the_cursor_and_a_click_on_the_pause_menu_resumes_with_the_cursor_captured_again()
    {
        Assert.True(run.Done, run.App?.Stdout);
        Assert.True(run.Released);
        Assert.True(run.Recaptured, run.App!.Stdout);
    }

    [DisplayFact(needsXdotool: true)]
    public void The_settings_switches_show_their_white_knob_at_the_on_end()
    {
        Png settings = run.Shot("settings");
        static bool White((int r, int g, int b) c) => c.r > 230 && c.g > 230 && c.b > 230;
        // Sound, music and vibration, all on: the knob sits at the right of each green track.
        foreach (int y in new[] { 287, 353, 420 })
        {
            int right = settings.Count(1150, y - 15, 1188, y + 15, White), left = settings.Count(1112, y - 15, 1140, y + 15, White);
            Assert.True(right > 300 && left < 20, $"row {y}: {right} white pixels at the right, {left} at the left");
        }
    }

    [DisplayFact(needsXdotool: true)]
    public void The_options_open_from_the_pause_menu_with_their_three_pages()
    {
        Png mouse = run.Shot("options-mouse"), keys = run.Shot("options-keys"), video = run.Shot("options-video");
        // Each page draws its own rows: the pages differ where the rows are.
        Assert.True(Differ(mouse, keys) && Differ(keys, video) && Differ(mouse, video));
    }

    [DisplayFact(needsXdotool: true)]
    public void A_key_given_to_another_action_is_swapped_and_saved()
    {
        Png before = run.Shot("options-keys"), after = run.Shot("options-keys-swapped");
        Assert.True(Differ(before, after));
        string file = Path.Combine(run.App!.Dir, "data", "config", "controls.json");
        string json = File.ReadAllText(file);
        Assert.Contains("\"Gun\"", json, StringComparison.Ordinal);
        Assert.Contains("\"Tab\"", json, StringComparison.Ordinal);
        Assert.Contains("\"SpawnMenu\"", json, StringComparison.Ordinal);
    }

    private static bool Differ(Png a, Png b)
    {
        int changed = 0;
        for (int y = 200; y < 620; y += 6)
        {
            for (int x = 200; x < 1080; x += 6)
            {
                (int r0, int g0, int b0) = a.At(x, y);
                (int r1, int g1, int b1) = b.At(x, y);
                if (Math.Abs(r0 - r1) + Math.Abs(g0 - g1) + Math.Abs(b0 - b1) > 60)
                    changed++;
            }
        }
        return changed > 20;
    }
}

/// <summary>Two runs of the first sandbox map, with the field of view at 60 and at 110 degrees, side by side.</summary>
public sealed class FieldOfViewRuns : IDisposable
{
    public FieldOfViewRuns()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return;
        Narrow = Run(60);
        Wide = Run(110);
        if (Narrow is not null && Wide is not null && DisplayFactAttribute.Tool("convert") is { } convert)
        {
            string both = Path.Combine(Path.GetTempPath(), $"spawnfield-fov-{Environment.ProcessId}.png");
            var psi = new ProcessStartInfo(convert) { UseShellExecute = false, RedirectStandardError = true };
            foreach (string a in new[] { Narrow, Wide, "+append", both })
                psi.ArgumentList.Add(a);
            using (Process p = Process.Start(psi)!)
                p.WaitForExit(30_000);
            AppProcess.Keep(both, "window-fov-60-and-110.png");
            File.Delete(both);
        }
    }

    internal string? Narrow { get; }
    internal string? Wide { get; }
    private readonly List<AppProcess> _apps = [];

    private string? Run(int fov)
    {
        var app = new AppProcess(["--scene", "Scenes/Game_SandBox1", "--frames", "240", "--screenshot", "out.png", "--data-dir", "data"], beforeStart: dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "data", "config"));
            File.WriteAllText(Path.Combine(dir, "data", "config", "controls.json"), "{ \"fieldOfView\": " + fov.ToString(CultureInfo.InvariantCulture) + " }");
        });
        _apps.Add(app);
        if (app.WaitForExit() != 0)
            return null;
        string shot = Path.Combine(app.Dir, "out.png");
        AppProcess.Keep(shot, $"window-fov-{fov}.png");
        return File.Exists(shot) ? shot : null;
    }

    public void Dispose()
    {
        foreach (AppProcess app in _apps)
            app.Dispose();
    }
}

public class FieldOfViewWindowTests(FieldOfViewRuns runs) : IClassFixture<FieldOfViewRuns>
{
    [DisplayFact]
    public void A_wider_field_of_view_shows_the_fountain_ahead_smaller()
    {
        Assert.NotNull(runs.Narrow);
        Assert.NotNull(runs.Wide);
        // The fountain's water, the brightest cyan in the view straight ahead.
        static int Water(Png p) => p.Count(0, 250, 1280, 560, c => c.b > 200 && c.g > 200 && c.r < 140);
        int narrow = Water(Png.Load(runs.Narrow!)), wide = Water(Png.Load(runs.Wide!));
        Assert.True(narrow > wide * 2, $"water pixels at 60 degrees {narrow}, at 110 {wide}");
    }
}
