using Spawnfield.Platform.Core;
using Spawnfield.Platform.Logging;

namespace Spawnfield.Platform.Scenes;

/// <summary>
/// Registered scene builders and the scenes loaded from them. Loads and unloads are queued and carried out at
/// the start of a frame; a background load reports progress over several frames before its scene appears.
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

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene("DontDestroyOnLoad", -1, Scene.SceneKind.Persistent);
        Templates = new Scene("Templates", -1, Scene.SceneKind.Templates);
    }

    private sealed record Registration(string Name, int BuildIndex, SceneBuilder Builder);

    private sealed class Pending
    {
        public required AsyncOperation Op;
        public Registration? Load;
        public LoadSceneMode Mode;
        public int UnloadIndex = -1;
        public int FramesLeft;
        public int FramesTotal;
    }

    /// <summary>Frames a background load takes before its scene is built.</summary>
    public int BackgroundLoadFrames { get; set; } = 3;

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
    public void Register(string name, int buildIndex, SceneBuilder builder)
    {
        if (buildIndex >= 0 && _byIndex.TryGetValue(buildIndex, out Registration? held) && held.Name != name)
            throw new ArgumentException($"Build position {buildIndex} of scene \"{name}\" is already held by \"{held.Name}\".", nameof(buildIndex));
        var reg = new Registration(name, buildIndex, builder);
        _byName[name] = reg;
        if (buildIndex >= 0)
            _byIndex[buildIndex] = reg;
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
        Pending[] batch = [.. _pending];
        foreach (Pending p in batch)
        {
            if (p.Load is not null && p.FramesLeft > 0)
            {
                p.FramesLeft--;
                p.Op.progress = 0.9f * (p.FramesTotal - p.FramesLeft) / p.FramesTotal;
                continue;
            }
            if (p.Load is not null && !p.Op.allowSceneActivation)
            {
                p.Op.progress = 0.9f;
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
        Build(scene, reg.Builder);
        LoadHistory.Add(reg.Name);
        sceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    private void Build(Scene scene, SceneBuilder builder)
    {
        Scene? previous = _building;
        _building = scene;
        using (_runtime.Lifecycle.Suspend())
        {
            try
            {
                builder(scene);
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
        root.scene.RemoveRoot(root);
        MoveTo(root.transform, Persistent);
        Persistent.AddRoot(root);
    }

    private static void MoveTo(Transform t, Scene scene)
    {
        t.gameObject.scene = scene;
        foreach (Transform c in t.children)
            MoveTo(c, scene);
    }

    /// <summary>Loaded scenes first, in load order, then the objects that survive scene changes.</summary>
    internal IEnumerable<Scene> LiveScenes()
    {
        foreach (Scene s in _loaded)
            yield return s;
        yield return Persistent;
    }
}
