using System.Diagnostics;
using Spawnfield.Platform.Assets;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Logging;
using Spawnfield.Platform.Pooling;
using Spawnfield.Platform.Scenes;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Platform.Core;

/// <summary>Engine systems that join the frame at fixed points (physics, navigation, animation, the interface).</summary>
public interface IFrameSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    int Order => 0;

    /// <summary>After every fixed update pass; physics steps and raises its callbacks here.</summary>
    void FixedStep(float dt)
    {
    }

    /// <summary>After the input state has been read for the frame; the interface dispatches pointers here.</summary>
    void AfterInput()
    {
    }

    /// <summary>After late updates, before drawing; agents and animators settle here.</summary>
    void LateFrame(float dt)
    {
    }

    /// <summary>After end-of-frame routines.</summary>
    void EndFrame()
    {
    }
}

/// <summary>
/// One game world: its clocks, scenes, objects and services, and the frame that drives them. The frame, in
/// order: pending scene loads; first-frame calls; the fixed steps owed (each with the physics step); input;
/// frame updates; routines and delayed calls; tweens; late updates; drawing; end-of-frame routines;
/// destruction of what was destroyed; the preference store's write.
/// </summary>
public sealed class Runtime : IDisposable
{
    // The world of this flow of work: each test of a parallel run, and the work it hands to other threads,
    // sees its own.
    private static readonly AsyncLocal<Runtime?> s_current = new();
    private readonly HashSet<GameObject> _live = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<(EngineObject obj, double at)> _timedDestroy = [];
    private readonly List<IFrameSystem> _systems = [];

    // The frame walks this copy, so a system added or removed during a walk joins or leaves at the next phase.
    private IFrameSystem[] _systemWalk = [];
    private readonly Stopwatch _frameWatch = new();
    private double _frameTimeTotalMs;
    private bool _disposed;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Options = options;
        Time = new TimeState();
        Log = new LogState(options.LogSink);
        s_current.Value = this;
        Scenes = new SceneManager(this);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(Time);
        Invokes = new Invoker(Time);
        Tweens = new Tweening.TweenRunner(Time);
        Input = new InputState(options.InputSource ?? new ScriptedInputSource());
        Clock = options.WallClock ?? new SystemWallClock();
        Random = options.Random ?? (options.Seed is { } seed ? new SeededRandom(seed) : SeededRandom.FromClock());
        Device = new DeviceState(options.Device ?? new DeviceServices());
        Pools = new PoolManager(this);
        Assets = new AssetLoader(this);
        Prefs = options.Preferences ?? new PreferenceStore(options.Folders.DataDir, options.PreferenceKeyPath, Log, Clock);
    }

    /// <summary>The runtime of this flow of work (the last one created in it); components reach their engine through it.</summary>
    public static Runtime? Current => s_current.Value;

    public static Runtime Require() => s_current.Value ?? throw new InvalidOperationException("No runtime is running: create a host first.");

    public RuntimeOptions Options { get; }
    public TimeState Time { get; }
    public LogState Log { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public IWallClock Clock { get; }
    public IRandomSource Random { get; }
    public DeviceState Device { get; }
    public PoolManager Pools { get; }
    public AssetLoader Assets { get; }
    public IPreferenceStore Prefs { get; }

    /// <summary>When set, each frame is timed stretch by stretch and a long one is written out.</summary>
    public FrameTrace? Trace { get; set; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal Invoker Invokes { get; }
    internal Tweening.TweenRunner Tweens { get; }

    public int LiveObjectCount => _live.Count;

    /// <summary>Changes whenever some object's active-in-hierarchy state changes; engine systems poll it.</summary>
    internal int ActivationEpoch { get; set; }

    public double MeanFrameMs => Time.frameCount == 0 ? 0 : _frameTimeTotalMs / Time.frameCount;

    public double WorstFrameMs { get; private set; }

    /// <summary>Wall time spent in the frame under way so far (the last frame's whole time between frames).</summary>
    public double FrameElapsedMs => _frameWatch.Elapsed.TotalMilliseconds;

    private volatile bool _quitRequested;

    /// <summary>Set when the game asked to quit; hosts stop after the frame.</summary>
    public bool QuitRequested
    {
        get => _quitRequested;
        internal set => _quitRequested = value;
    }

    /// <summary>Asks the hosts to stop after the current frame; safe from any thread (a signal handler's).</summary>
    public void RequestQuit() => _quitRequested = true;

    public void AddSystem(IFrameSystem system)
    {
        _systems.Add(system);
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        _systemWalk = [.. _systems];
    }

    public void RemoveSystem(IFrameSystem system)
    {
        _systems.Remove(system);
        _systemWalk = [.. _systems];
    }

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (IFrameSystem s in _systems)
        {
            if (s is T t)
                return t;
        }
        return null;
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds; <paramref name="draw"/> is the host's drawing.</summary>
    public void RunFrame(float unscaledDelta, Action? draw = null)
    {
        _frameWatch.Restart();
        TimeState t = Time;
        t.frameCount++;
        Log.Frame = t.frameCount;
        t.unscaledDeltaTime = unscaledDelta;
        t.unscaledTimeAsDouble += unscaledDelta;
        t.frameDeltaTime = MathF.Min(unscaledDelta, TimeState.MaximumDeltaTime) * t.timeScale;
        t.timeAsDouble += t.frameDeltaTime;

        FrameTrace? trace = Trace;
        trace?.Begin();
        Scenes.ProcessPending();
        trace?.Mark("scenes");
        Lifecycle.RunStarts();
        trace?.Mark("starts");

        int steps = 0;
        while (t.fixedTimeAsDouble + t.fixedDeltaTime <= t.timeAsDouble + 1e-9)
        {
            if (steps == TimeState.MaxFixedStepsPerFrame)
            {
                t.fixedTimeAsDouble = t.timeAsDouble;
                break;
            }
            steps++;
            t.fixedTimeAsDouble += t.fixedDeltaTime;
            t.inFixedTimeStep = true;
            Lifecycle.RunStarts();
            Lifecycle.FixedUpdates.Walk();
            trace?.Mark("fixed updates");
            foreach (IFrameSystem s in _systemWalk)
                s.FixedStep(t.fixedDeltaTime);
            trace?.Mark("fixed systems");
            Routines.Tick(Coroutine.WaitKind.FixedStep);
            t.inFixedTimeStep = false;
        }

        Input.BeginFrame(t);
        foreach (IFrameSystem s in _systemWalk)
            s.AfterInput();

        trace?.Mark("input");
        Lifecycle.RunStarts();
        trace?.Mark("starts");
        Lifecycle.Updates.Walk();
        trace?.Mark("updates");
        Routines.Tick(Coroutine.WaitKind.Frame);
        Invokes.Tick();
        Assets.DeliverCompleted();
        Pools.Tick();
        Tweens.Tick();
        Lifecycle.LateUpdates.Walk();
        foreach (IFrameSystem s in _systemWalk)
            s.LateFrame(t.frameDeltaTime);
        trace?.Mark("late");

        draw?.Invoke();
        trace?.Mark("draw");

        Routines.Tick(Coroutine.WaitKind.EndOfFrame);
        foreach (IFrameSystem s in _systemWalk)
            s.EndFrame();
        ProcessTimedDestroy();
        ProcessDestroyQueue();
        Prefs.Flush();
        trace?.Mark("end");
        trace?.End(t.frameCount);

        _frameWatch.Stop();
        double ms = _frameWatch.Elapsed.TotalMilliseconds;
        _frameTimeTotalMs += ms;
        if (ms > WorstFrameMs)
            WorstFrameMs = ms;
    }

    internal void Track(GameObject go) => _live.Add(go);

    /// <summary>Whether the object was made in this runtime and not destroyed.</summary>
    internal bool Owns(GameObject go) => _live.Contains(go);

    internal void RequestDestroy(EngineObject obj)
    {
        if (!_destroyQueue.Contains(obj))
            _destroyQueue.Add(obj);
    }

    internal void DestroyLater(EngineObject obj, float delay) => _timedDestroy.Add((obj, Time.timeAsDouble + delay));

    private void ProcessTimedDestroy()
    {
        for (int i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            if (Time.timeAsDouble >= _timedDestroy[i].at)
            {
                RequestDestroy(_timedDestroy[i].obj);
                _timedDestroy.RemoveAt(i);
            }
        }
    }

    private void ProcessDestroyQueue()
    {
        // Destruction callbacks may destroy more; keep going until the queue is empty.
        while (_destroyQueue.Count > 0)
        {
            EngineObject[] batch = [.. _destroyQueue];
            _destroyQueue.Clear();
            foreach (EngineObject o in batch)
                DestroyNow(o);
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed)
            return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform tr:
                DestroyGameObject(tr.gameObject);
                break;
            case Component c:
                DestroyComponent(c);
                c.gameObject.RemoveComponent(c);
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        var behaviours = new List<Behaviour>();
        go.CollectInChildren(behaviours, includeInactive: true);
        foreach (Behaviour b in behaviours)
            Lifecycle.Destroying(b);
        if (go.transform.parent is { } parent)
            parent.children.Remove(go.transform);
        else
            go.scene.RemoveRoot(go);
        MarkDestroyed(go);
    }

    private void MarkDestroyed(GameObject go)
    {
        foreach (Component c in go.components)
        {
            if (!c.IsDestroyed)
            {
                c.OnEngineDestroy();
                c.IsDestroyed = true;
            }
        }
        go.IsDestroyed = true;
        _live.Remove(go);
        foreach (Transform child in go.transform.children)
            MarkDestroyed(child.gameObject);
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
            Lifecycle.Destroying(b);
        c.OnEngineDestroy();
        c.IsDestroyed = true;
    }

    internal T? FindFirst<T>() where T : class
    {
        foreach (Scene s in Scenes.LiveScenes())
        {
            foreach (GameObject root in s.rootObjects)
            {
                T? found = root.GetComponentInChildren<T>();
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    internal List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (Scene s in Scenes.LiveScenes())
        {
            foreach (GameObject root in s.rootObjects)
                root.CollectInChildren(list, includeInactive: false);
        }
        return list;
    }

    internal GameObject? FindActiveByName(string name) => FindActive(go => go.name == name);

    internal GameObject? FindActiveByTag(string tag) => FindActive(go => go.CompareTag(tag));

    internal GameObject[] FindAllActiveByTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (GameObject go in _live)
        {
            if (go.CompareTag(tag) && go.activeInHierarchy)
                list.Add(go);
        }
        return [.. list];
    }

    private GameObject? FindActive(Func<GameObject, bool> match)
    {
        foreach (Scene s in Scenes.LiveScenes())
        {
            foreach (GameObject root in s.rootObjects)
            {
                GameObject? found = FindIn(root, match);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, Func<GameObject, bool> match)
    {
        if (!go.activeSelf)
            return null;
        if (match(go))
            return go;
        foreach (Transform c in go.transform.children)
        {
            GameObject? found = FindIn(c.gameObject, match);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Tells every live behaviour that the application paused or resumed.</summary>
    public void BroadcastPause(bool paused)
    {
        foreach (Behaviour b in FindAll<Behaviour>())
        {
            if (b.isActiveAndEnabled)
            {
                Lifecycle.Call(b, x => x.OnApplicationPause(paused));
                Lifecycle.Call(b, x => x.OnApplicationFocus(!paused));
            }
        }
    }

    public void BroadcastQuit()
    {
        foreach (Behaviour b in FindAll<Behaviour>())
        {
            if (b.isActiveAndEnabled)
                Lifecycle.Call(b, static x => x.OnApplicationQuit());
        }
    }

    /// <summary>Ends the world: writes what is pending and makes no runtime current.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        // Everything goes with the world, so nothing of it stays reachable (or alive) from static state.
        foreach (Scene s in Scenes.LiveScenes().ToArray())
        {
            foreach (GameObject go in s.GetRootGameObjects())
                DestroyNow(go);
        }
        Prefs.Flush();
        // Systems may hold native memory (the physics world does).
        foreach (IFrameSystem s in _systems)
            (s as IDisposable)?.Dispose();
        if (s_current.Value == this)
            s_current.Value = null;
    }
}
