using System.Diagnostics;
using System.Globalization;
using Spawnfield.Game.World;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Raylib;
using Spawnfield.Platform.Scenes;
using Spawnfield.Platform.UI;

namespace Spawnfield.Dev;

/// <summary>
/// With SPAWNFIELD_LOAD_TOUR=MAP,MAP,... set, times the window's frames through the game's real scene changes:
/// start-up from the loading screen to the home screen, then for each map home to the map and back, each through
/// the scene loader's transition. One line per load on standard error gives its longest frame and how many frames
/// took over 100 ms; the run quits after the last load. The very first frame, which builds the loading screen's
/// services before anything is shown, is reported apart.
/// With SPAWNFIELD_LOAD_SHOTS=DIR as well, every fourth frame drawn while a scene is being built is saved there.
/// </summary>
internal sealed class LoadTour : IFrameSystem
{
    private const int SettleFrames = 60;
    private const double SlowFrameMs = 100.0;

    private readonly Runtime _runtime;
    private readonly Queue<(string Scene, string Label)> _legs = new();
    private long _last;
    private int _frames;
    private string _label = "start-up";
    private string _target = SceneNames.HOME;
    private double _longest;
    private int _slow;
    private int _segmentFrames;
    private int _settle = -1;

    private LoadTour(Runtime runtime, IEnumerable<string> maps)
    {
        _runtime = runtime;
        foreach (string map in maps)
        {
            _legs.Enqueue((SceneNames.Game(map), "Home -> " + map));
            _legs.Enqueue((SceneNames.HOME, map + " -> Home"));
        }
    }

    public static void AttachIfAsked(WindowHost host)
    {
        Runtime runtime = host.Runtime;
        // SPAWNFIELD_SLOW_FRAMES=MS writes out every frame longer than MS, stretch by stretch.
        if (double.TryParse(Environment.GetEnvironmentVariable("SPAWNFIELD_SLOW_FRAMES"), NumberStyles.Float, CultureInfo.InvariantCulture, out double slowMs) && slowMs > 0)
            runtime.Trace = new FrameTrace(slowMs, Console.Error);
        if (Environment.GetEnvironmentVariable("SPAWNFIELD_LOAD_TOUR") is not { } list)
            return;
        string[] maps = list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (string map in maps)
        {
            if (!runtime.Scenes.IsRegistered(SceneNames.Game(map)))
            {
                Console.Error.WriteLine($"loading: no map named '{map}'");
                return;
            }
        }
        runtime.AddSystem(new LoadTour(runtime, maps));
        if (Environment.GetEnvironmentVariable("SPAWNFIELD_LOAD_SHOTS") is { Length: > 0 } dir)
            host.Overlays.Add(h => SaveWhileBuilding(h, Path.GetFullPath(dir)));
    }

    private static int s_buildFrames;

    private static void SaveWhileBuilding(WindowHost host, string dir)
    {
        if (!host.Runtime.Scenes.isBuilding || s_buildFrames++ % 4 != 0)
            return;
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, string.Create(CultureInfo.InvariantCulture, $"building-{host.Runtime.Time.frameCount:00000}.png"));
        if (!host.SaveScreenshot(path))
            Console.Error.WriteLine($"loading: the frame could not be saved to {path}");
    }

    private bool _warmupTold;

    public void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        _frames++;
        if (!_warmupTold && CodeWarmup.Running is { IsCompleted: true } warm)
        {
            _warmupTold = true;
            Console.Error.WriteLine(warm.IsCompletedSuccessfully
                ? string.Create(CultureInfo.InvariantCulture, $"loading: code warm-up {warm.Result} methods in {CodeWarmup.Spent.TotalMilliseconds:0} ms, done by frame {_frames}")
                : $"loading: code warm-up failed: {warm.Exception?.InnerException?.Message}");
        }
        if (_frames == 1)
        {
            // Its start came before this system's first look at the clock; the runtime timed it.
            _last = now;
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"loading: first frame {_runtime.FrameElapsedMs:0.0} ms, before the loading screen first shows"));
            return;
        }
        double ms = (now - _last) * 1000.0 / Stopwatch.Frequency;
        _last = now;
        _longest = Math.Max(_longest, ms);
        if (ms > SlowFrameMs)
            _slow++;
        _segmentFrames++;
        if (_settle < 0)
        {
            if (Arrived())
                _settle = SettleFrames;
            return;
        }
        if (--_settle > 0)
            return;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"loading: {_label} longest {_longest:0.0} ms, frames over 100 ms {_slow}, frames {_segmentFrames}"));
        if (!_legs.TryDequeue(out (string Scene, string Label) leg))
        {
            _runtime.RequestQuit();
            return;
        }
        _label = leg.Label;
        _target = leg.Scene;
        _longest = 0;
        _slow = 0;
        _segmentFrames = 0;
        _settle = -1;
        SceneLoader? loader = EngineObject.FindObjectOfType<SceneLoader>();
        if (loader is null)
        {
            Console.Error.WriteLine("loading: no scene loader to change scenes with");
            _runtime.RequestQuit();
            return;
        }
        loader.LoadSceneTrans(_target, 0f);
    }

    /// <summary>The target scene is in, alone, and no transition covers it.</summary>
    private bool Arrived()
    {
        SceneManager scenes = _runtime.Scenes;
        return scenes.sceneCount == 1 && scenes.GetSceneAt(0).name == _target && EngineObject.FindObjectOfType<SceneFader>() is null;
    }
}
