using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Spawnfield.Bench;

/// <summary>
/// Frames per second of the window at 1280x720: the game runs its benchmark scene (500 lit boxes turning,
/// a fifth with blob shadows, 100 text labels) uncapped in a subprocess, under Xvfb when there is no display;
/// then the host's own profile of the frame: time and bytes allocated per phase ("update" is the game's frame).
/// "maps" does the same for each sandbox map.
/// </summary>
internal static partial class WindowBench
{
    [GeneratedRegex(@"^profile: .*? ms a frame:(.*?);", RegexOptions.Multiline)]
    private static partial Regex ProfileLine();

    [GeneratedRegex(@" (\w+) ([0-9.]+) \(([0-9]+) B\)")]
    private static partial Regex PhaseEntry();

    private static double Number(string s) => double.Parse(s, System.Globalization.CultureInfo.InvariantCulture);

    private const int Frames = 600;

    public static void Run(Table table) => RunScene(table, "Dev/WindowBench", "window 1280x720, 500 lit boxes + 100 labels", "window");

    /// <summary>The sandbox maps as the game runs them (held to its 60 frames a second, so 16.7 ms is the floor).</summary>
    public static void RunMaps(Table table)
    {
        foreach (string map in Game.Content.Maps.SandboxMaps.LoadNames)
            RunScene(table, "Scenes/Game_" + map, $"map {map} 1280x720", $"map {map}");
    }

    private static void RunScene(Table table, string scene, string label, string prefix)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "Spawnfield.Dev.dll");
        string dir = Directory.CreateTempSubdirectory("spawnfield-bench-").FullName;
        try
        {
            string report = Path.Combine(dir, "report.json");
            string[] args = [app, "--scene", scene, "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", "1280x720", "--data-dir", dir, "--report", report];
            bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            var psi = new ProcessStartInfo(display ? "dotnet" : "xvfb-run") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // The host then times its phases and counts what each allocates, and prints it at exit.
            psi.Environment["SPAWNFIELD_PROFILE"] = "1";
            if (!display)
            {
                foreach (string a in (string[])["-a", "-s", "-screen 0 1280x720x24", "dotnet"])
                    psi.ArgumentList.Add(a);
            }
            foreach (string a in args)
                psi.ArgumentList.Add(a);
            using Process? p = Process.Start(psi);
            if (p is null)
            {
                Console.Error.WriteLine("window bench: could not start the game");
                return;
            }
            Task<string> err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0 || !File.Exists(report))
            {
                Console.Error.WriteLine($"window bench: the game exited with {p.ExitCode}: {err.Result}");
                return;
            }
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
            double mean = doc.RootElement.GetProperty("meanFrameMs").GetDouble();
            double worst = doc.RootElement.GetProperty("worstFrameMs").GetDouble();
            int frames = doc.RootElement.GetProperty("framesRun").GetInt32();
            // The slowest frame is the first, where shaders compile and meshes upload.
            double steady = frames > 1 ? ((mean * frames) - worst) / (frames - 1) : mean;
            table.Row($"{label}: frame", steady, "ms");
            table.Row($"{label}: rate", 1000.0 / steady, "fps");
            table.Row($"{label}: first frame", worst, "ms");
            table.Row($"{label}: load average after", LoadAverage(), "");
            Match profile = ProfileLine().Match(err.Result);
            if (profile.Success)
            {
                foreach (Match phase in PhaseEntry().Matches(profile.Groups[1].Value))
                {
                    table.Row($"{prefix} frame phase: {phase.Groups[1].Value}", Number(phase.Groups[2].Value), "ms");
                    table.Row($"{prefix} frame phase: {phase.Groups[1].Value}, allocated", Number(phase.Groups[3].Value), "bytes");
                }
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The one-minute load average, when the system tells it: other work on the machine skews the figures.</summary>
    private static double LoadAverage()
    {
        try
        {
            string first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return Number(first);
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
