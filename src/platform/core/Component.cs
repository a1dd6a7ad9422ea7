using System.Numerics;

namespace Spawnfield.Platform.Core;

/// <summary>A part of a scene object. Components without behaviour (transforms, renderers, colliders) derive from this directly.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => _gameObject?.name ?? GetType().Name;
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    internal bool IsAttached => _gameObject is not null;

    internal void Attach(GameObject go) => _gameObject = go;

    public bool CompareTag(string tagName) => gameObject.CompareTag(tagName);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren(results, includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Called on the clone right after its saved fields were copied from <paramref name="source"/>; engine components copy their own state here.</summary>
    protected internal virtual void CopyFrom(Component source, CloneMap map)
    {
    }

    /// <summary>Called once when the component is destroyed, after any behaviour callbacks; engine components release what they own here.</summary>
    internal virtual void OnEngineDestroy()
    {
    }

    protected static Vector3 V(float x, float y, float z) => new(x, y, z);
}
