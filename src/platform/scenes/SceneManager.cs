using Stopwatch = System.Diagnostics.Stopwatch;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Logging;

namespace Spawnfield.Platform.Scenes;

/// <summary>
/// Registered scene builders and the scenes loaded from them. Loads and unloads are queued and carried out at
/// the start of a frame. A background load builds its scene step by step, a time budget's worth in each frame,
/// and reports progress over several frames; the scene appears (and replaces the old ones, for a single load) only
/// once it is whole, so the end state is the same as a load at once.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Registration> _byName = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, Registration> _byIndex = [];
    private readonly List<Scene> _loaded = [];
    private readonly List<Pending> _pending = [];
    private Scene? _active;
    private Scene? _building;
    private Scene? _untitled;
    private Pending? _stepping;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene("DontDestroyOnLoad", -1, Scene.SceneKind.Persistent);
        Templates = new Scene("Templates", -1, Scene.SceneKind.Templates);
    }

    private sealed record Registration(string Name, int BuildIndex, SceneSteps Steps);

    private sealed class Pending
    {
        public required AsyncOperation Op;
        public Registration? Load;
        public LoadSceneMode Mode;
        public int UnloadIndex = -1;
        public int FramesLeft;
        public int FramesTotal;

        // A background build under way: its scene (not loaded yet), its steps and the behaviours held asleep.
        public Scene? Scene;
        public IEnumerator<float>? Steps;
        public readonly List<Component> Held = [];
        public float Built;
        public bool StepsDone;
        public bool Finished;
    }

    /// <summary>Frames a background load takes at least before its scene appears.</summary>
    public int BackgroundLoadFrames { get; set; } = 3;

    /// <summary>
    /// Time a background load may spend building in one frame; a frame runs at least one step and stops after
    /// the step that uses the budget up.
    /// </summary>
    public TimeSpan BuildBudget { get; set; } = TimeSpan.FromMilliseconds(12);

    /// <summary>Whether the first background build has the physics solver's code warmed up aside, once in the process.</summary>
    public bool WarmUpPhysics { get; set; } = true;

    /// <summary>
    /// The clock the build budget is measured with, in <see cref="Stopwatch"/> ticks. The headless host's clock
    /// stands still (a whole build in one frame, the same in every run); a test sets one that moves per step.
    /// </summary>
    public Func<long> BuildClock { get; set; } = Stopwatch.GetTimestamp;

    /// <summary>
    /// What readies a scene built in the background for its first frame (the window's uploads), run a budget at
    /// a time after its steps, its colliders and its navigation, before it appears.
    /// </summary>
    public List<IBuildWarmup> BuildWarmups { get; } = [];

    internal Scene Persistent { get; }

    internal Scene Templates { get; }

    public event Action<Scene, LoadSceneMode>? sceneLoaded;

    public event Action<Scene>? sceneUnloaded;

    /// <summary>Names of every scene loaded so far, in order.</summary>
    public List<string> LoadHistory { get; } = [];

    public int sceneCount => _loaded.Count;

    public int sceneCountInBuildSettings => _byIndex.Count;

    public IReadOnlyList<Scene> loadedScenes => _loaded;

    internal Scene SceneForNewObjects => _building ?? _active ?? Untitled();

    /// <summary>True from a background load's request until its scene appears: while it waits, builds or is held.</summary>
    public bool isBuilding => _pending.Exists(static p => p.Load is not null && p.FramesTotal > 0);

    private Scene Untitled()
    {
        if (_untitled is null || !_untitled.isLoaded)
        {
            _untitled = new Scene("Untitled", -1, Scene.SceneKind.Normal) { isLoaded = true };
            _loaded.Add(_untitled);
            _active ??= _untitled;
        }
        return _untitled;
    }

    /// <summary>
    /// Registers a scene by name and build position; a position already held by another scene is a mistake that
    /// would load or unload the wrong scene, so it is refused.
    /// </summary>
    public void Register(string name, int buildIndex, SceneBuilder builder) => Register(name, buildIndex, scene => Once(builder, scene));

    /// <summary>Registers a scene built in steps (<see cref="SceneSteps"/>).</summary>
    public void Register(string name, int buildIndex, SceneSteps builder)
    {
        if (buildIndex >= 0 && _byIndex.TryGetValue(buildIndex, out Registration? held) && held.Name != name)
            throw new ArgumentException($"Build position {buildIndex} of scene \"{name}\" is already held by \"{held.Name}\".", nameof(buildIndex));
        var reg = new Registration(name, buildIndex, builder);
        _byName[name] = reg;
        if (buildIndex >= 0)
            _byIndex[buildIndex] = reg;
    }

    private static IEnumerable<float> Once(SceneBuilder builder, Scene scene)
    {
        builder(scene);
        yield return 1f;
    }

    /// <summary>Registers a further name for a scene already registered.</summary>
    public void Alias(string alias, string name)
    {
        if (_byName.TryGetValue(name, out Registration? reg))
            _byName[alias] = reg;
    }

    public bool IsRegistered(string name) => _byName.ContainsKey(name);

    public Scene GetActiveScene() => _active ?? Untitled();

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded)
            return false;
        _active = scene;
        return true;
    }

    public Scene GetSceneAt(int index) => _loaded[index];

    public Scene? GetSceneByName(string name) => _loaded.Find(s => s.name == name);

    public Scene? GetSceneByBuildIndex(int buildIndex) => _loaded.Find(s => s.buildIndex == buildIndex);

    public AsyncOperation? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Queue(Lookup(name), mode, 0);

    public AsyncOperation? LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Queue(Lookup(buildIndex), mode, 0);

    public AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Queue(Lookup(name), mode, BackgroundLoadFrames);

    public AsyncOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Queue(Lookup(buildIndex), mode, BackgroundLoadFrames);

    /// <summary>Unloads the loaded scene at that build position at the start of the next frame; null when none is loaded.</summary>
    public AsyncOperation? UnloadSceneAsync(int buildIndex)
    {
        if (GetSceneByBuildIndex(buildIndex) is null && !_pending.Exists(p => p.Load?.BuildIndex == buildIndex))
        {
            Debug.LogWarning($"Scene at build index {buildIndex} is not loaded and cannot be unloaded.");
            return null;
        }
        var op = new AsyncOperation();
        _pending.Add(new Pending { Op = op, UnloadIndex = buildIndex });
        return op;
    }

    private Registration? Lookup(string name)
    {
        if (_byName.TryGetValue(name, out Registration? reg))
            return reg;
        Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been added to the build settings.");
        return null;
    }

    private Registration? Lookup(int buildIndex)
    {
        if (_byIndex.TryGetValue(buildIndex, out Registration? reg))
            return reg;
        Debug.LogError($"Scene with build index {buildIndex} couldn't be loaded because it has not been added to the build settings.");
        return null;
    }

    private AsyncOperation? Queue(Registration? reg, LoadSceneMode mode, int frames)
    {
        if (reg is null)
            return null;
        var op = new AsyncOperation();
        _pending.Add(new Pending { Op = op, Load = reg, Mode = mode, FramesLeft = frames, FramesTotal = frames });
        return op;
    }

    /// <summary>Carries out the loads and unloads that are due; runs first in every frame.</summary>
    internal void ProcessPending()
    {
        if (_pending.Count == 0)
            return;
        long deadline = BuildClock() + (long)(BuildBudget.TotalSeconds * Stopwatch.Frequency);
        Pending[] batch = [.. _pending];
        foreach (Pending p in batch)
        {
            if (p.Load is not null && p.FramesTotal > 0)
            {
                bool waiting = p.FramesLeft > 0;
                if (waiting)
                    p.FramesLeft--;
                if (!p.Finished)
                    BuildSome(p, deadline);
                float frames = (float)(p.FramesTotal - p.FramesLeft) / p.FramesTotal;
                p.Op.progress = Math.Max(p.Op.progress, 0.9f * Math.Min(frames, p.Built));
                if (waiting || !p.Finished || !p.Op.allowSceneActivation)
                    continue;
                _pending.Remove(p);
                Activate(p);
                p.Op.Complete();
                continue;
            }
            _pending.Remove(p);
            if (p.Load is not null)
                DoLoad(p.Load, p.Mode);
            else
                DoUnload(p.UnloadIndex);
            p.Op.Complete();
        }
    }

    /// <summary>Runs steps of a background build until the budget is spent (at least one step) or the build is whole.</summary>
    private void BuildSome(Pending p, long deadline)
    {
        Registration reg = p.Load!;
        p.Scene ??= new Scene(reg.Name, reg.BuildIndex, Scene.SceneKind.Normal) { underConstruction = true };
        Scene? previous = _building;
        Pending? outer = _stepping;
        _building = p.Scene;
        _stepping = p;
        p.Scene.assembling = true;
        Scene[] replaced = p.Mode == LoadSceneMode.Single ? [.. _loaded] : [];
        foreach (Scene s in replaced)
            s.replaced = true;
        try
        {
            using (_runtime.Lifecycle.Hold(p.Held))
            {
                p.Steps ??= reg.Steps(p.Scene).GetEnumerator();
                Func<bool> timeUp = () => BuildClock() >= deadline;
                if (WarmUpPhysics)
                    Physics.PhysicsWarmup.StartOnce();
                do
                {
                    // The colliders made so far go into the physics world a budget's worth at a time, between
                    // the steps and after the last, rather than all in the frame the scene appears in.
                    bool tail = (_runtime.GetSystem<Physics.PhysicsWorld>() is { } physics && physics.TakeInBuilding(timeUp))
                        || (p.StepsDone && _runtime.GetSystem<Navigation.NavigationWorld>() is { } nav
                            && nav.PrebakeSome(p.Scene, Physics.PhysicsWorld.Of(_runtime), timeUp))
                        || (p.StepsDone && WarmSome(p.Scene, timeUp));
                    if (tail)
                    {
                        // The steps' share ends short of whole while this goes on, so the bar keeps moving.
                        if (p.StepsDone)
                            p.Built += (1f - p.Built) * 0.3f;
                        continue;
                    }
                    if (p.StepsDone)
                    {
                        p.Finished = true;
                        break;
                    }
                    if (!p.Steps.MoveNext())
                    {
                        p.StepsDone = true;
                        continue;
                    }
                    p.Built = Math.Clamp(Math.Max(p.Built, 0.95f * p.Steps.Current), 0f, 1f);
                }
                while (!timeUp());
            }
        }
        catch (Exception ex)
        {
            // As with a load at once: what was built stays and the scene still appears.
            p.Finished = true;
            Debug.LogError($"Building scene '{reg.Name}' failed: {ex.Message}");
            Debug.LogException(ex);
        }
        finally
        {
            foreach (Scene s in replaced)
                s.replaced = false;
            p.Scene.assembling = false;
            _building = previous;
            _stepping = outer;
        }
        if (p.Finished)
        {
            p.Built = 1f;
            p.Steps?.Dispose();
            p.Steps = null;
        }
    }

    private bool WarmSome(Scene scene, Func<bool> timeUp)
    {
        foreach (IBuildWarmup w in BuildWarmups)
        {
            if (w.WarmSome(scene, timeUp))
                return true;
        }
        return false;
    }

    /// <summary>A whole background build appears: it replaces the loaded scenes (single) and its behaviours wake.</summary>
    private void Activate(Pending p)
    {
        Scene scene = p.Scene!;
        if (p.Mode == LoadSceneMode.Single)
        {
            foreach (Scene s in _loaded.ToArray())
                UnloadScene(s);
        }
        scene.isLoaded = true;
        scene.underConstruction = false;
        _loaded.Add(scene);
        if (p.Mode == LoadSceneMode.Single || _active is null || !_active.isLoaded)
            _active = scene;
        // Every object of the scene has just become active: what watches activity (physics) takes them in.
        _runtime.ActivationEpoch++;
        foreach (GameObject root in scene.rootObjects)
        {
            if (root.transform.IsWatched)
                root.transform.Notify(TransformChange.Activation);
        }
        _runtime.Lifecycle.Release(p.Held);
        LoadHistory.Add(scene.name);
        sceneLoaded?.Invoke(scene, p.Mode);
    }

    /// <summary>Builds a scene at once; used by the hosts for the first scene and by tests.</summary>
    internal Scene LoadNow(string name, LoadSceneMode mode)
    {
        Registration reg = Lookup(name) ?? throw new ArgumentException($"no scene named '{name}'", nameof(name));
        return DoLoad(reg, mode);
    }

    private Scene DoLoad(Registration reg, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (Scene s in _loaded.ToArray())
                UnloadScene(s);
        }
        var scene = new Scene(reg.Name, reg.BuildIndex, Scene.SceneKind.Normal) { isLoaded = true };
        _loaded.Add(scene);
        if (mode == LoadSceneMode.Single || _active is null || !_active.isLoaded)
            _active = scene;
        Build(scene, reg.Steps);
        LoadHistory.Add(reg.Name);
        sceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    private void Build(Scene scene, SceneSteps steps)
    {
        Scene? previous = _building;
        _building = scene;
        using (_runtime.Lifecycle.Suspend())
        {
            try
            {
                foreach (float _ in steps(scene))
                {
                }
            }
            catch (Exception ex)
            {
                Debug.LogError($"Building scene '{scene.name}' failed: {ex.Message}");
                Debug.LogException(ex);
            }
            finally
            {
                _building = previous;
            }
        }
    }

    /// <summary>Builds an object template outside every scene: it never takes part in the frame until cloned.</summary>
    internal GameObject BuildTemplate(Func<GameObject> build)
    {
        Scene? previous = _building;
        _building = Templates;
        try
        {
            using (_runtime.Lifecycle.Suspend())
                return build();
        }
        finally
        {
            _building = previous;
        }
    }

    private void DoUnload(int buildIndex)
    {
        Scene? s = GetSceneByBuildIndex(buildIndex);
        if (s is not null)
            UnloadScene(s);
    }

    private void UnloadScene(Scene s)
    {
        foreach (GameObject go in s.GetRootGameObjects())
            _runtime.DestroyNow(go);
        s.isLoaded = false;
        _loaded.Remove(s);
        if (_active == s)
            _active = _loaded.Count > 0 ? _loaded[0] : null;
        sceneUnloaded?.Invoke(s);
    }

    internal void MarkPersistent(GameObject root)
    {
        if (root.scene == Persistent || root.transform.parent is not null)
            return;
        bool building = root.scene.underConstruction;
        root.scene.RemoveRoot(root);
        MoveTo(root.transform, Persistent);
        Persistent.AddRoot(root);
        // Kept from a scene still being built, it is live from now on: what watches activity (physics) looks again.
        if (building && root.transform.IsWatched)
            root.transform.Notify(TransformChange.Activation);
    }

    private static void MoveTo(Transform t, Scene scene)
    {
        t.gameObject.scene = scene;
        foreach (Transform c in t.children)
            MoveTo(c, scene);
    }

    /// <summary>Whether <paramref name="scene"/> is one that <see cref="LiveScenes"/> walks.</summary>
    internal bool IsLive(Scene scene)
    {
        if (scene == Persistent || (_stepping?.Scene is { } building && building == scene))
            return true;
        return (_stepping is not { } p || p.Mode == LoadSceneMode.Additive) && _loaded.Contains(scene);
    }

    /// <summary>
    /// Loaded scenes first, in load order, then the objects that survive scene changes. A step of a background build
    /// sees what a load at once would: its own scene, and the loaded scenes only when it is added to them.
    /// </summary>
    internal IEnumerable<Scene> LiveScenes()
    {
        if (_stepping is not { } p || p.Mode == LoadSceneMode.Additive)
        {
            foreach (Scene s in _loaded)
                yield return s;
        }
        if (_stepping?.Scene is { } building)
            yield return building;
        yield return Persistent;
    }
}

/// <summary>Readies a scene that is being built for its first frame, a budget at a time.</summary>
public interface IBuildWarmup
{
    /// <summary>Does some of the work for <paramref name="scene"/> until <paramref name="timeUp"/> says stop; false once none is left.</summary>
    bool WarmSome(Scene scene, Func<bool> timeUp);
}
