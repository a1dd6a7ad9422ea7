using System.Globalization;
using Spawnfield.Platform.Logging;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Window.Tests;

/// <summary>
/// A sandbox map started in the window and played through xdotool: two frames of the view standing still, a
/// frame after holding W, and a frame after dragging the look field all the way down. Each is saved with F12.
/// </summary>
internal sealed class FirstPersonRun : IDisposable
{
    private static readonly (int x, int y) s_lookFrom = (700, 250);

    public FirstPersonRun(string map)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || DisplayFactAttribute.Tool("xdotool") is null)
            return;
        App = new AppProcess(["--scene", "Scenes/Game_" + map, "--data-dir", "data", "--log"], beforeStart: dir =>
        {
            var prefs = new PreferenceStore(Path.Combine(dir, "data", "data"), null, new LogState(null));
            prefs.SetFloat("PlayerHealth", 100f);
            prefs.Flush();
        });
        string window = App.FindWindow();
        // The hand loads its pistol as the map comes up; a second later it holds the spawn gun.
        if (window.Length == 0 || !App.WaitForLine("Pistol"))
            return;
        Thread.Sleep(2500);
        Shoot(window, map, "still");
        Thread.Sleep(300);
        Shoot(window, map, "still-again");
        Hold(window, "w", 1500);
        Thread.Sleep(300);
        Shoot(window, map, "walked");

        // Thirty pixels down the look field tilt the view past its 45 degree limit.
        AppProcess.Xdotool("mousemove", "--window", window, Num(s_lookFrom.x), Num(s_lookFrom.y));
        Thread.Sleep(150);
        AppProcess.Xdotool("mousedown", "1");
        Thread.Sleep(150);
        for (int moved = 0; moved < 40; moved += 4)
        {
            AppProcess.Xdotool("mousemove", "--window", window, Num(s_lookFrom.x), Num(s_lookFrom.y + moved + 4));
            Thread.Sleep(40);
        }
        Thread.Sleep(200);
        AppProcess.Xdotool("mouseup", "1");
        Thread.Sleep(400);
        Shoot(window, map, "down");
        Done = true;
    }

    public AppProcess? App { get; }
    public bool Done { get; }
    public Dictionary<string, string> Shots { get; } = [];

    public Png Shot(string name)
    {
        Assert.True(Done, App?.Stdout);
        return Png.Load(Shots[name]);
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    private void Shoot(string window, string map, string name)
    {
        if (App!.SaveFrame(window, Shots.Values) is not { } file)
            return;
        Shots[name] = file;
        AppProcess.Keep(file, $"window-firstperson-{map}-{name}.png");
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

public sealed class SandBox2Run : IDisposable
{
    internal FirstPersonRun Run { get; } = new("SandBox2");

    public void Dispose() => Run.Dispose();
}

public sealed class SandBox4Run : IDisposable
{
    internal FirstPersonRun Run { get; } = new("SandBox4");

    public void Dispose() => Run.Dispose();
}

/// <summary>The first-person view in the window: W walks on the terrain maps, and looking down shows no inside of the player's own body.</summary>
public sealed class FirstPersonWindowTests(SandBox2Run canyon, SandBox4Run snow) : IClassFixture<SandBox2Run>, IClassFixture<SandBox4Run>
{
    // The view of the world between the HUD's corners and the buttons.
    private const int X0 = 340, Y0 = 190, X1 = 900, Y1 = 440;

    private static double Changed(Png a, Png b)
    {
        int changed = 0, all = 0;
        for (int y = Y0; y < Y1; y += 2)
        {
            for (int x = X0; x < X1; x += 2)
            {
                (int r, int g, int bl) p = a.At(x, y), q = b.At(x, y);
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.bl - q.bl) > 40)
                    changed++;
                all++;
            }
        }
        return (double)changed / all;
    }

    private FirstPersonRun On(string map) => map == "SandBox2" ? canyon.Run : snow.Run;

    [DisplayTheory(needsXdotool: true)]
    [InlineData("SandBox2")]
    [InlineData("SandBox4")]
    public void Holding_W_walks_the_player_across_the_terrain_map(string map)
    {
        FirstPersonRun run = On(map);
        // Only the spinning pickups and settling props move in a still view.
        double still = Changed(run.Shot("still"), run.Shot("still-again"));
        Assert.True(still < 0.03, $"{still:P1} of the view moves without input");
        double walked = Changed(run.Shot("still-again"), run.Shot("walked"));
        Assert.True(walked > 0.15, $"only {walked:P0} of the view changed after walking");
    }

    // The player's blue shirt, lit or shaded: what looking down once showed of the inside of the body.
    private static bool Body((int r, int g, int b) c) => c.b > 150 && c.b > c.r + 80 && c.g > c.r + 20 && c.g < c.b - 30;

    [DisplayTheory(needsXdotool: true)]
    [InlineData("SandBox2")]
    [InlineData("SandBox4")]
    public void Looking_all_the_way_down_shows_the_ground_and_none_of_the_players_own_body(string map)
    {
        Png down = On(map).Shot("down");
        // Below the crosshair, left of the hand and the buttons, down to the bottom edge.
        int body = down.Count(260, 560, 720, 718, Body);
        Assert.True(body < 200, $"{body} pixels of the player's own body");
        // The view did turn down: the sky no longer fills the top of the view.
        (double r, double g, double b) top = down.Mean(640, 220, 10);
        (double r, double g, double b) still = On(map).Shot("still").Mean(640, 220, 10);
        Assert.True(Math.Abs(top.r - still.r) + Math.Abs(top.g - still.g) + Math.Abs(top.b - still.b) > 30, $"the view did not tilt: {top} against {still}");
    }
}
