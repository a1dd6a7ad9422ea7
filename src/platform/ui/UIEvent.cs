namespace Spawnfield.Platform.UI;

/// <summary>
/// A list of callbacks raised together, as buttons and sliders expose them. A listener added twice is called
/// twice; listeners added or removed while the event is raised take effect at the next raise.
/// </summary>
[Serializable]
public class UIEvent
{
    // Saved so a cloned object gets its own list rather than sharing the original's.
    [Spawnfield.Platform.Core.SerializeField]
    private List<Action> _calls = [];

    public int listenerCount => _calls.Count;

    public void AddListener(Action call)
    {
        if (call is not null)
            _calls.Add(call);
    }

    public void RemoveListener(Action call) => _calls.Remove(call);

    public void RemoveAllListeners() => _calls.Clear();

    public bool HasListener(Action call) => _calls.Contains(call);

    public void Invoke()
    {
        foreach (Action a in _calls.ToArray())
            a();
    }
}

/// <summary>A list of callbacks that take one argument.</summary>
[Serializable]
public class UIEvent<T>
{
    [Spawnfield.Platform.Core.SerializeField]
    private List<Action<T>> _calls = [];

    public int listenerCount => _calls.Count;

    public void AddListener(Action<T> call)
    {
        if (call is not null)
            _calls.Add(call);
    }

    public void RemoveListener(Action<T> call) => _calls.Remove(call);

    public void RemoveAllListeners() => _calls.Clear();

    public void Invoke(T value)
    {
        foreach (Action<T> a in _calls.ToArray())
            a(value);
    }
}
