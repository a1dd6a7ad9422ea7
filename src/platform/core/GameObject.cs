/*
 * Ties a named scene object to its transform, its component list and its scene, and searches the
 * object tree for components. The public constructors all end in the internal one, which registers
 * the object with a scene and with the current runtime, so a runtime must exist first.
 * AddComponent hands new components to the runtime's life cycle, which decides when they wake, and
 * SetActive reports there when the effective state flips. Searches read the component lists and
 * the transform's children directly, passing over components already destroyed.
 */
using Spawnfield.Platform.Scenes;

namespace Spawnfield.Platform.Core;

/// <summary>A scene object: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The constructor puts the transform in first; destroying a Transform destroys its whole
    /// object instead of removing that entry.
    /// </summary>
    internal readonly List<Component> components = new(4);
    private string _name;
    private bool _activeSelf = true;
    private int _layer;

    public GameObject() : this("GameObject")
    {
    }

    public GameObject(string name) : this(name, (Scene?)null)
    {
    }

    internal GameObject(string name, Scene? scene)
    {
        _name = name;
        Runtime rt = Runtime.Require();
        this.scene = scene ?? rt.Scenes.SceneForNewObjects;
        transform = new Transform();
        transform.Attach(this);
        // Goes straight into the list, so the life cycle is not told about the transform.
        components.Add(transform);
        this.scene.AddRoot(this);
        rt.Track(this);
    }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        // Unless waking is suspended, each component can run Awake before the next type is added,
        // so an earlier one cannot find a later one there.
        foreach (Type t in componentTypes)
            AddComponent(t);
    }

    public override string name { get => _name; set => _name = value; }

    public string tag { get; set; } = "Untagged";

    public int layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
    }

    public Transform transform { get; }

    public Scene scene { get; internal set; }

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself, every ancestor active, and in a live scene.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed || !scene.IsLive)
                return false;
            for (Transform? t = transform; t is not null; t = t.parent)
            {
                if (!t.gameObject._activeSelf)
                    return false;
            }
            return true;
        }
    }

    public bool CompareTag(string tagName) => string.Equals(tag, tagName, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
            return;
        // The flag alone does not decide. Under an inactive parent, switching a child on gives
        // false before and false after, so nothing is reported; activating the parent later
        // collects the child in its own walk.
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive)
            Runtime.Require().Lifecycle.HierarchyActivationChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // A Transform is refused because the constructor has already made one.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Attaching and listing come before the life-cycle call, because Awake and OnEnable may run
    /// inside it and look up the object or its components.
    /// </summary>
    internal Component AddComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        Runtime.Require().Lifecycle.ComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Only shortens the list; the runtime runs the destruction callbacks before calling this.
    /// </summary>
    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        }
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (Component c in components)
        {
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>Depth first, this object first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Each recursive call repeats this test for its own object, so an inactive child hides its
        // whole subtree.
        if (!includeInactive && !activeInHierarchy)
            return null;
        T? own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (Transform child in transform.children)
        {
            T? found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with what the array form returns, without allocating.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Appends without clearing, which lets the runtime gather several roots into one list. Parents
    /// come before their children, and activation walks wake behaviours in that order.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return;
        foreach (Component c in components)
        {
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        }
        foreach (Transform child in transform.children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Starts at this object itself and, unlike the child search, does not skip inactive objects.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            T? found = t.gameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first active object of this name in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => Runtime.Require().FindActiveByName(name);

    public static GameObject? FindWithTag(string tag) => Runtime.Require().FindActiveByTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    /// <summary>
    /// Filters the runtime's set of live objects instead of walking the scene trees, so the result
    /// has no dependable order.
    /// </summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Require().FindAllActiveByTag(tag);
}
