namespace Spawnfield.Window.Tests;

/// <summary>A theory that needs an X display; skipped on a machine without one.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute(bool needsXdotool = false)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display (DISPLAY is not set)";
        else if (needsXdotool && DisplayFactAttribute.Tool("xdotool") is null)
            Skip = "xdotool is not installed";
    }
}

/// <summary>
/// One run of a development scene that plays a situation on the first sandbox map and saves a frame at each of
/// its moments ("shot-NAME.png" in the state folder), then quits: the frames and the log, shared by the checks.
/// </summary>
public abstract class ShotRun : IDisposable
{
    private readonly Dictionary<string, Png> _shots = new(StringComparer.Ordinal);
    private readonly AppProcess? _app;
    private readonly int _exit;

    /// <param name="quietFirstPlay">False for a run that looks at a new player's tutorial and start offers.</param>
    protected ShotRun(string scene, bool quietFirstPlay = true)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return;
        // The frame limit only stops a run that hangs; the scene quits once its last frame is saved.
        _app = new AppProcess(["--scene", scene, "--frames", "20000", "--data-dir", "data", "--log"], quietFirstPlay: quietFirstPlay);
        _exit = _app.WaitForExit();
        string state = Path.Combine(_app.Dir, "data", "state");
        if (!Directory.Exists(state))
            return;
        foreach (string file in Directory.GetFiles(state, "shot-*.png"))
        {
            string name = Path.GetFileNameWithoutExtension(file)["shot-".Length..];
            AppProcess.Keep(file, "shots-" + name + ".png");
            _shots[name] = Png.Load(file);
        }
        Probes = _app.Probes();
        Log = _app.Stdout;
    }

    internal Dictionary<string, (int x, int y)> Probes { get; } = [];

    internal string Log { get; } = string.Empty;

    internal Png Shot(string name)
    {
        Assert.True(_exit == 0, $"exit code {_exit}: {_app?.Stderr}");
        Assert.True(_shots.TryGetValue(name, out Png? shot), $"no frame '{name}' was saved; the run said:\n{Log}");
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        return shot;
    }

    internal (int x, int y) Probe(string name)
    {
        Assert.True(Probes.TryGetValue(name, out (int x, int y) p), $"the scene logged no probe '{name}'");
        return p;
    }

    public void Dispose()
    {
        _app?.Dispose();
        GC.SuppressFinalize(this);
    }
}

public sealed class WeaponShotsRun() : ShotRun("Dev/Shots/Weapons");

public sealed class RocketShotsRun() : ShotRun("Dev/Shots/Rocket");

public sealed class DeathCamShotsRun() : ShotRun("Dev/Shots/DeathCam");

public sealed class SpawnMenuShotsRun() : ShotRun("Dev/Shots/SpawnMenu");

/// <summary>A map's screens in turn: the HUD, the spawn menu, the pause menu and the popups over play.</summary>
public sealed class GameScreensRun() : ShotRun("Dev/Screens/Game");

/// <summary>Where two frames of the same size differ.</summary>
internal sealed class FrameDiff
{
    private FrameDiff(int count, double cx, double cy, int inside)
    {
        Count = count;
        CentreX = cx;
        CentreY = cy;
        Inside = inside;
    }

    /// <summary>Pixels that changed by more than a little.</summary>
    public int Count { get; }

    /// <summary>The centre of the changed pixels.</summary>
    public double CentreX { get; }

    public double CentreY { get; }

    /// <summary>Changed pixels inside the rectangle asked about.</summary>
    public int Inside { get; }

    public static bool Differ((int r, int g, int b) p, (int r, int g, int b) q)
        => Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 40;

    /// <summary>The changes over the whole frame, with how many of them fall in [x0, x1) x [y0, y1).</summary>
    public static FrameDiff Of(Png a, Png b, int x0 = 0, int y0 = 0, int x1 = 0, int y1 = 0)
    {
        int count = 0, inside = 0;
        double sx = 0, sy = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                if (!Differ(a.At(x, y), b.At(x, y)))
                    continue;
                count++;
                sx += x;
                sy += y;
                if (x >= x0 && x < x1 && y >= y0 && y < y1)
                    inside++;
            }
        }
        return count == 0 ? new FrameDiff(0, -1, -1, 0) : new FrameDiff(count, sx / count, sy / count, inside);
    }

    /// <summary>The share of the rectangle's pixels that changed.</summary>
    public static double Share(Png a, Png b, int x0, int y0, int x1, int y1)
    {
        int changed = 0, all = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (Differ(a.At(x, y), b.At(x, y)))
                    changed++;
                all++;
            }
        }
        return (double)changed / all;
    }

    public override string ToString() => $"{Count} changed pixels centred at ({CentreX:0}, {CentreY:0}), {Inside} in the rectangle";
}

public sealed class DefenseShotsRun() : ShotRun("Dev/Shots/Defense");

public sealed class OfferShotsRun() : ShotRun("Dev/Shots/Offers", quietFirstPlay: false);

public sealed class SpawnToolsShotsRun() : ShotRun("Dev/Shots/SpawnTools");
