using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Spawnfield.Window.Tests;

/// <summary>A test that needs an X display (and, when asked, xdotool); skipped on a machine without one.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute(bool needsXdotool = false)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display (DISPLAY is not set)";
        else if (needsXdotool && Tool("xdotool") is null)
            Skip = "xdotool is not installed";
    }

    public static string? Tool(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name)))
                return Path.Combine(dir, name);
        }
        return null;
    }
}

/// <summary>The game executable run as a player starts it, in a temporary folder, with its output collected line by line.</summary>
internal sealed partial class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly ConcurrentQueue<string> _errors = new();

    /// <param name="beforeStart">Prepares the working directory (settings files and the like) before the game starts.</param>
    public AppProcess(IEnumerable<string> args, bool withDisplay = true, Action<string>? beforeStart = null, bool quietFirstPlay = true)
    {
        Dir = Directory.CreateTempSubdirectory("spawnfield-window-").FullName;
        beforeStart?.Invoke(Dir);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Dir,
        };
        // The development scenes live in the development host; everything else runs the shipped executable.
        bool development = args.Zip(args.Skip(1)).Any(p => p.First == "--scene" && p.Second.StartsWith("Dev/", StringComparison.Ordinal));
        if (quietFirstPlay)
            QuietFirstPlay(Dir, args);
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, development ? "Spawnfield.Dev.dll" : "Spawnfield.dll"));
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        if (!withDisplay)
            psi.Environment.Remove("DISPLAY");
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                _lines.Enqueue(e.Data);
        };
        // The game's log goes to the error stream; both streams are read as lines.
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                _errors.Enqueue(e.Data);
                _lines.Enqueue(e.Data);
            }
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>
    /// The tests look at play itself: a new player's tutorial hints and the pack popup at start are left out
    /// through the settings file of the run's data folder, unless the test's own settings say otherwise.
    /// </summary>
    private static void QuietFirstPlay(string dir, IEnumerable<string> args)
    {
        string? data = args.Zip(args.Skip(1)).Where(p => p.First == "--data-dir").Select(p => p.Second).FirstOrDefault();
        if (data is null)
            return;
        string file = Path.Combine(Path.GetFullPath(data, dir), "config", "settings.json");
        JsonObject settings = (File.Exists(file) ? JsonNode.Parse(File.ReadAllText(file)) as JsonObject : null) ?? [];
        if (settings.ContainsKey("firstPlayOffers"))
            return;
        settings["firstPlayOffers"] = false;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, settings.ToJsonString());
    }

    /// <summary>
    /// Saves a frame with F12 in <paramref name="window"/> and waits up to 5 s for its file in the state folder;
    /// the newest file not among <paramref name="taken"/>, or null when none came.
    /// </summary>
    internal string? SaveFrame(string window, IEnumerable<string> taken)
    {
        string folder = Path.Combine(Dir, "data", "state");
        int before = Directory.Exists(folder) ? Directory.GetFiles(folder, "screenshot-*.png").Length : 0;
        Xdotool("keydown", "--window", window, "F12");
        Thread.Sleep(100);
        Xdotool("keyup", "--window", window, "F12");
        var sw = Stopwatch.StartNew();
        string[] now = [];
        while (sw.ElapsedMilliseconds < 5000)
        {
            now = Directory.Exists(folder) ? Directory.GetFiles(folder, "screenshot-*.png") : [];
            if (now.Length > before)
                break;
            Thread.Sleep(50);
        }
        string? file = now.Except(taken).OrderBy(File.GetLastWriteTimeUtc).LastOrDefault();
        if (file is not null)
            Thread.Sleep(100);
        return file;
    }

    /// <summary>The process's working directory; also where tests put its data folder.</summary>
    public string Dir { get; }

    public IReadOnlyCollection<string> Lines => _lines;

    public string Stdout => string.Join('\n', _lines);

    public string Stderr => string.Join('\n', _errors);

    /// <summary>Runs xdotool with these arguments (never through a shell) and returns what it printed.</summary>
    internal static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output;
    }

    /// <summary>
    /// The X window of this very process (an earlier test's window may still be closing), waiting for it to map;
    /// empty when it never appears.
    /// </summary>
    public string FindWindow()
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "search", "--sync", "--onlyvisible", "--pid", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill();
            return string.Empty;
        }
        return output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? string.Empty;
    }

    public int WaitForExit(int timeoutMs = 180_000)
    {
        if (!_process.WaitForExit(timeoutMs))
        {
            _process.Kill(true);
            throw new TimeoutException("the game did not exit");
        }
        // Waits for the end of both streams as well.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Waits until a line containing <paramref name="text"/> was written; false on timeout or exit.</summary>
    public bool WaitForLine(string text, int timeoutMs = 60_000)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            if (_lines.Any(l => l.Contains(text, StringComparison.Ordinal)))
                return true;
            if (_process.HasExited)
                return _lines.Any(l => l.Contains(text, StringComparison.Ordinal));
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>The screen points the test scene logged: name to (x, y) in pixels from the top-left of the screenshot.</summary>
    public Dictionary<string, (int x, int y)> Probes()
    {
        var result = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        foreach (string line in _lines)
        {
            Match m = ProbeLine().Match(line);
            if (!m.Success)
                continue;
            float x = float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            float y = float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
            int h = int.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture);
            // The game's screen has y up; images have y down.
            result[m.Groups[1].Value] = ((int)MathF.Round(x), (int)MathF.Round(h - y));
        }
        return result;
    }

    [GeneratedRegex(@"probe (\S+) (-?[0-9.]+) (-?[0-9.]+) screen ([0-9]+) ([0-9]+)")]
    private static partial Regex ProbeLine();

    /// <summary>Copies a file into the test output's screenshots folder, for a person to look at.</summary>
    public static void Keep(string file, string name)
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        if (File.Exists(file))
            File.Copy(file, Path.Combine(dir, name), overwrite: true);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill(true);
        _process.Dispose();
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
