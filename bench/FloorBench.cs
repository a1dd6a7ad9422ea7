using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Spawnfield.Bench;

/// <summary>
/// The window's frame against the renderer's floor: each map runs in the game (uncapped, profiled), then the
/// bare renderer draws the draws and triangles that run's profile counted, once with the scene alone and once
/// with the interface's quads over the pixels they cover as well, in alternating rounds so all see the same
/// machine; prints min, median and max of each, and of the ratios game / bare per round against both.
/// Both leave out the first FLOOR_SETTLE seconds (3) as well as the first frames: the runtime recompiles the
/// game's hot code, optimised, on a thread of its own for the first seconds, which the bare program has little of.
/// FLOOR_ROUNDS (3), FLOOR_SIZE (1280x720), FLOOR_MAPS (the sandbox maps and the defense map, comma separated)
/// and FLOOR_FRAMES (1500) change the run.
/// </summary>
internal static partial class FloorBench
{
    [GeneratedRegex(@"^profile: \d+ frames, ([0-9.]+) ms a frame:.*? scene ([0-9.]+) .*? canvas ([0-9.]+) .*?; (\d+) draws, (\d+) triangles; interface (\d+) quads over (\d+) pixels", RegexOptions.Multiline)]
    private static partial Regex GameProfile();

    [GeneratedRegex(@"^bare: \d+ frames, ([0-9.]+) ms a frame, of which sending the draws ([0-9.]+), the interface ([0-9.]+)", RegexOptions.Multiline)]
    private static partial Regex BareProfile();

    [GeneratedRegex(@"^interface atlas: .*? pages of (\d+)", RegexOptions.Multiline)]
    private static partial Regex AtlasPage();

    public static void Run(Table table)
    {
        int rounds = int.TryParse(Environment.GetEnvironmentVariable("FLOOR_ROUNDS"), CultureInfo.InvariantCulture, out int r) && r > 0 ? r : 3;
        string size = Environment.GetEnvironmentVariable("FLOOR_SIZE") is { Length: > 0 } s && WindowRun.ParseSize(s) is not null ? s : "1280x720";
        string frames = int.TryParse(Environment.GetEnvironmentVariable("FLOOR_FRAMES"), CultureInfo.InvariantCulture, out int f) && f > 60 ? f.ToString(CultureInfo.InvariantCulture) : "1500";
        string settle = double.TryParse(Environment.GetEnvironmentVariable("FLOOR_SETTLE"), NumberStyles.Float, CultureInfo.InvariantCulture, out double st) && st >= 0 ? st.ToString(CultureInfo.InvariantCulture) : "3";
        string[] maps = Environment.GetEnvironmentVariable("FLOOR_MAPS") is { Length: > 0 } m
            ? m.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            : [.. Game.Content.Maps.SandboxMaps.LoadNames, "Defense1"];
        // The shipped game, with its runtime settings, not the development host.
        string game = Path.Combine(AppContext.BaseDirectory, "Spawnfield.dll");
        string bare = Path.Combine(AppContext.BaseDirectory, "Spawnfield.Bench.Bare.dll");
        foreach (string map in maps)
        {
            var gameMs = new List<double>();
            var bareMs = new List<double>();
            var ratios = new List<double>();
            var scenes = new List<double>();
            var sends = new List<double>();
            var sceneRatios = new List<double>();
            var withUiMs = new List<double>();
            var withUiRatios = new List<double>();
            var canvases = new List<double>();
            var bareUis = new List<double>();
            long draws = 0, triangles = 0, quads = 0, pixels = 0;
            double loadBefore = WindowRun.LoadAverage();
            for (int round = 0; round < rounds; round++)
            {
                string dir = Directory.CreateTempSubdirectory("spawnfield-floor-").FullName;
                try
                {
                    // Without the first-play popups, so the frame is the map's own.
                    Directory.CreateDirectory(Path.Combine(dir, "config"));
                    File.WriteAllText(Path.Combine(dir, "config", "settings.json"), "{\"firstPlayOffers\": false}");
                    (int code, string _, string err) = WindowRun.Start(size, settle, [game, "--scene", "Scenes/Game_" + map, "--frames", frames, "--size", size, "--data-dir", dir, "--seed", "1"]);
                    Match g = GameProfile().Match(err);
                    if (code != 0 || !g.Success)
                    {
                        Console.Error.WriteLine($"floor bench: the game exited with {code} on {map}: {err}");
                        return;
                    }
                    // The bare interface is drawn from a texture the size of the game's atlas page, as the game's is.
                    string page = AtlasPage().Match(err) is { Success: true } a ? a.Groups[1].Value : "1024";
                    draws = long.Parse(g.Groups[4].Value, CultureInfo.InvariantCulture);
                    triangles = long.Parse(g.Groups[5].Value, CultureInfo.InvariantCulture);
                    quads = long.Parse(g.Groups[6].Value, CultureInfo.InvariantCulture);
                    pixels = long.Parse(g.Groups[7].Value, CultureInfo.InvariantCulture);
                    string[] scene = [bare, "--draws", g.Groups[4].Value, "--triangles", g.Groups[5].Value, "--size", size, "--frames", frames];
                    (code, string output, err) = WindowRun.Start(size, settle, scene);
                    Match b = BareProfile().Match(output);
                    if (code != 0 || !b.Success)
                    {
                        Console.Error.WriteLine($"floor bench: the bare renderer exited with {code}: {err}");
                        return;
                    }
                    // The same again with the interface's quads over its pixels (a screen with none draws the scene alone).
                    string[] ui = quads > 0 && pixels > 0 ? ["--ui-quads", g.Groups[6].Value, "--ui-pixels", g.Groups[7].Value, "--ui-page", page] : [];
                    (code, string withUi, err) = WindowRun.Start(size, settle, [.. scene, .. ui]);
                    Match u = BareProfile().Match(withUi);
                    if (code != 0 || !u.Success)
                    {
                        Console.Error.WriteLine($"floor bench: the bare renderer with the interface exited with {code}: {err}");
                        return;
                    }
                    double gm = Number(g.Groups[1].Value), bm = Number(b.Groups[1].Value);
                    gameMs.Add(gm);
                    bareMs.Add(bm);
                    ratios.Add(gm / bm);
                    double gs = Number(g.Groups[2].Value), bs = Number(b.Groups[2].Value);
                    scenes.Add(gs);
                    sends.Add(bs);
                    sceneRatios.Add(gs / bs);
                    double um = Number(u.Groups[1].Value);
                    withUiMs.Add(um);
                    withUiRatios.Add(gm / um);
                    canvases.Add(Number(g.Groups[3].Value));
                    bareUis.Add(Number(u.Groups[3].Value));
                }
                finally
                {
                    Directory.Delete(dir, recursive: true);
                }
            }
            string label = $"floor {map} {size}";
            table.Row($"{label}: draws, triangles", draws, $"draws, {triangles} triangles");
            table.Row($"{label}: interface quads, pixels", quads, $"quads, {pixels} pixels");
            Spread(table, $"{label}: game frame", gameMs, "ms");
            Spread(table, $"{label}: bare frame", bareMs, "ms");
            Spread(table, $"{label}: game / bare", ratios, "x");
            // Like for like: the bare frame with the interface's quads and fill too.
            Spread(table, $"{label}: bare frame with the interface", withUiMs, "ms");
            Spread(table, $"{label}: game / bare with the interface", withUiRatios, "x");
            Spread(table, $"{label}: game canvas phase", canvases, "ms");
            Spread(table, $"{label}: bare sending the interface", bareUis, "ms");
            // The scene phase alone against the bare renderer's sending of the same draws: the renderer's own
            // share, without the game's update, the interface and the passes the bare frame has not.
            Spread(table, $"{label}: game scene phase", scenes, "ms");
            Spread(table, $"{label}: bare sending the draws", sends, "ms");
            Spread(table, $"{label}: scene / bare draws", sceneRatios, "x");
            table.Row($"{label}: load average before, after", loadBefore, $"{WindowRun.LoadAverage():0.00}");
        }
    }

    private static void Spread(Table table, string label, List<double> values, string unit)
    {
        values.Sort();
        table.Row($"{label} min", values[0], unit);
        table.Row($"{label} median", values[values.Count / 2], unit);
        table.Row($"{label} max", values[^1], unit);
    }

    private static double Number(string s) => double.Parse(s, CultureInfo.InvariantCulture);
}

/// <summary>Starts a windowed program uncapped and profiled, under Xvfb of the given size when there is no display.</summary>
internal static class WindowRun
{
    public static (int Width, int Height)? ParseSize(string size) =>
        size.Split('x') is [string w, string h] && int.TryParse(w, CultureInfo.InvariantCulture, out int x) && int.TryParse(h, CultureInfo.InvariantCulture, out int y) && x > 0 && y > 0 ? (x, y) : null;

    /// <summary>Runs <paramref name="args"/>; the profile leaves out the first <paramref name="settleSeconds"/> seconds.</summary>
    public static (int Code, string Output, string Error) Start(string size, string settleSeconds, string[] args)
    {
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var psi = new ProcessStartInfo(display ? "dotnet" : "xvfb-run") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.Environment["SPAWNFIELD_PROFILE"] = "1";
        psi.Environment["SPAWNFIELD_UNCAPPED"] = "1";
        psi.Environment["SPAWNFIELD_PROFILE_SETTLE"] = settleSeconds;
        if (!display)
        {
            foreach (string a in (string[])["-a", "-s", $"-screen 0 {size}x24", "dotnet"])
                psi.ArgumentList.Add(a);
        }
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        using Process? p = Process.Start(psi);
        if (p is null)
            return (-1, "", "could not start " + psi.FileName);
        Task<string> err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output, err.Result);
    }

    /// <summary>The one-minute load average, when the system tells it: other work on the machine skews the figures.</summary>
    public static double LoadAverage()
    {
        try
        {
            return double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            return double.NaN;
        }
        catch (UnauthorizedAccessException)
        {
            return double.NaN;
        }
    }
}
