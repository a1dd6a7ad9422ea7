using Spawnfield.Platform.Core;

namespace Spawnfield.Platform.Scenes;

public enum LoadSceneMode
{
    Single,
    Additive,
}

/// <summary>A loaded scene: its name, build position and root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name, int buildIndex, SceneKind kind)
    {
        this.name = name;
        this.buildIndex = buildIndex;
        Kind = kind;
    }

    internal enum SceneKind
    {
        Normal,
        Persistent,
        Templates,
    }

    public string name { get; }

    public int buildIndex { get; }

    internal SceneKind Kind { get; }

    public bool isLoaded { get; internal set; }

    /// <summary>True while one step of a build over several frames runs: the step sees its scene as if loaded.</summary>
    internal bool assembling { get; set; }

    /// <summary>
    /// True while a step builds the scene that will replace this one: to the step's lookups it is already gone, as
    /// it would be for a load at once (its pools are not found, so the new scene makes its own). It still plays.
    /// </summary>
    internal bool replaced { get; set; }

    /// <summary>Objects in a live scene take part in the frame; templates never do, nor a scene still being built.</summary>
    internal bool IsLive => Kind != SceneKind.Templates && (isLoaded || assembling || Kind == SceneKind.Persistent);

    public IReadOnlyList<GameObject> rootObjects => _roots;

    public int rootCount => _roots.Count;

    public GameObject[] GetRootGameObjects() => [.. _roots];

    internal void AddRoot(GameObject go) => _roots.Add(go);

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    public override string ToString() => $"{name} ({buildIndex})";
}

/// <summary>What a scene builder is given: the scene being filled. Objects created during the build belong to it.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>
/// A scene builder in steps. Each value yielded ends a step and says what share of the build is done (0 to 1). A
/// background load runs as many steps in a frame as its time budget allows; any other load runs them all at once.
/// The scene takes part in the frame only once every step has run.
/// </summary>
public delegate IEnumerable<float> SceneSteps(Scene scene);

/// <summary>A load or unload under way. Completes at the start of a later frame.</summary>
public sealed class AsyncOperation : Timing.IYieldInstruction
{
    private Action<AsyncOperation>? _completed;

    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>While false, a load stops at 0.9 and keeps the old scenes.</summary>
    public bool allowSceneActivation { get; set; } = true;

    bool Timing.IYieldInstruction.keepWaiting => !isDone;

    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone)
                value(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        _completed?.Invoke(this);
        _completed = null;
    }
}
