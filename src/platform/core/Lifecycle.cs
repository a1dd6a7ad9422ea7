using System.Collections.Concurrent;
using Spawnfield.Platform.Logging;

namespace Spawnfield.Platform.Core;

/// <summary>Decides when each behaviour's life-cycle calls run and keeps the per-phase update lists.</summary>
internal sealed class Lifecycle(Runtime runtime)
{
    private readonly List<Component> _suspended = [];
    private readonly List<Behaviour> _pendingStart = [];
    private readonly List<Behaviour> _startWalk = [];

    // Activation calls can switch other objects while a walk is under way, so each walk takes its own list.
    private readonly Stack<List<Behaviour>> _walkLists = [];
    private int _suspendDepth;
    private List<Component>? _holdInto;

    internal readonly UpdateList FixedUpdates = new(static b => b.FixedUpdate());
    internal readonly UpdateList Updates = new(static b => b.Update());
    internal readonly UpdateList LateUpdates = new(static b => b.LateUpdate());

    /// <summary>Holds back Awake and OnEnable while a scene or a clone is assembled, so that references are in place first.</summary>
    public SuspendScope Suspend()
    {
        _suspendDepth++;
        return new SuspendScope(this);
    }

    /// <summary>
    /// Like <see cref="Suspend"/>, but what was held back is added to <paramref name="into"/> instead of waking when
    /// the scope ends: a scene built over several frames wakes all at once with <see cref="Release"/>.
    /// </summary>
    public SuspendScope Hold(List<Component> into)
    {
        if (_suspendDepth == 0)
            _holdInto = into;
        return Suspend();
    }

    public readonly struct SuspendScope(Lifecycle owner) : IDisposable
    {
        public void Dispose() => owner.Resume();
    }

    private void Resume()
    {
        if (--_suspendDepth > 0)
            return;
        if (_holdInto is { } hold)
        {
            _holdInto = null;
            hold.AddRange(_suspended);
            _suspended.Clear();
            return;
        }
        Release(_suspended);
    }

    /// <summary>Wakes the components held back, in the order they were added, and any added while they wake.</summary>
    public void Release(List<Component> held)
    {
        while (held.Count > 0)
        {
            Component[] batch = [.. held];
            held.Clear();
            foreach (Component c in batch)
            {
                if (c is Behaviour b && !b.IsDestroyed && b.gameObject.activeInHierarchy)
                    Activate(b);
            }
        }
    }

    public void ComponentAdded(Component c)
    {
        if (_suspendDepth > 0)
        {
            _suspended.Add(c);
            return;
        }
        if (c is Behaviour b && b.gameObject.activeInHierarchy)
            Activate(b);
    }

    public void EnabledChanged(Behaviour b)
    {
        if (_suspendDepth > 0 || b.IsDestroyed || !b.gameObject.activeInHierarchy)
            return;
        if (b.enabled)
            Activate(b);
        else if (b.enabledState)
            Disable(b);
    }

    public void HierarchyActivationChanged(GameObject root, bool nowActive)
    {
        runtime.ActivationEpoch++;
        if (root.transform.IsWatched)
            root.transform.Notify(TransformChange.Activation);
        if (_suspendDepth > 0)
            return;
        List<Behaviour> behaviours = _walkLists.Count > 0 ? _walkLists.Pop() : [];
        try
        {
            root.CollectInChildren(behaviours, includeInactive: true);
            if (nowActive)
            {
                foreach (Behaviour b in behaviours)
                {
                    if (!b.IsDestroyed && b.gameObject.activeInHierarchy)
                        Activate(b);
                }
            }
            else
            {
                foreach (Behaviour b in behaviours)
                {
                    if (b.enabledState)
                        Disable(b);
                    runtime.Routines.StopAll(b);
                }
            }
        }
        finally
        {
            behaviours.Clear();
            _walkLists.Push(behaviours);
        }
    }

    private void Activate(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            Call(b, static x => x.Awake());
            if (b.IsDestroyed || !b.gameObject.activeInHierarchy)
                return;
        }
        if (b.enabled && !b.enabledState)
            Enable(b);
    }

    private void Enable(Behaviour b)
    {
        b.enabledState = true;
        UpdateMask mask = UpdateMask.Of(b.GetType());
        if (mask.Fixed)
            FixedUpdates.Add(b);
        if (mask.Update)
            Updates.Add(b);
        if (mask.Late)
            LateUpdates.Add(b);
        if (!b.started)
            _pendingStart.Add(b);
        Call(b, static x => x.OnEnable());
    }

    internal void Disable(Behaviour b)
    {
        b.enabledState = false;
        FixedUpdates.Remove(b);
        Updates.Remove(b);
        LateUpdates.Remove(b);
        Call(b, static x => x.OnDisable());
    }

    /// <summary>Runs the first-frame call of every enabled behaviour that has not had it yet.</summary>
    public void RunStarts()
    {
        if (_pendingStart.Count == 0)
            return;
        _startWalk.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (Behaviour b in _startWalk)
        {
            if (b.started || b.IsDestroyed || !b.enabledState)
                continue;
            b.started = true;
            Call(b, static x => x.Start());
        }
        _startWalk.Clear();
    }

    /// <summary>Removes a behaviour being destroyed from every list, calling OnDisable and OnDestroy as due.</summary>
    public void Destroying(Behaviour b)
    {
        if (b.enabledState)
            Disable(b);
        if (b.awoken)
            Call(b, static x => x.OnDestroy());
        runtime.Routines.StopAll(b);
        runtime.Invokes.Cancel(b, null);
    }

    internal static void Call(Behaviour b, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception ex)
        {
            Debug.LogException(ex);
        }
    }

    private readonly record struct UpdateMask(bool Fixed, bool Update, bool Late)
    {
        // Read on every enable and shared by every world of the process; reads take no lock.
        private static readonly ConcurrentDictionary<Type, UpdateMask> s_cache = new();

        public static UpdateMask Of(Type t)
        {
            if (s_cache.TryGetValue(t, out UpdateMask m))
                return m;
            m = new UpdateMask(Overrides(t, nameof(Behaviour.FixedUpdate)), Overrides(t, nameof(Behaviour.Update)), Overrides(t, nameof(Behaviour.LateUpdate)));
            return s_cache.GetOrAdd(t, m);
        }

        private static bool Overrides(Type t, string method)
        {
            var mi = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
            return mi is not null && mi.DeclaringType != typeof(Behaviour);
        }
    }
}

/// <summary>
/// Behaviours that receive one phase's call. Additions during a walk wait for the next walk; removals
/// leave a hole that is closed once holes make up a quarter of the list and no walk is under way, so indices
/// never shift under a walk and switching objects on and off every frame costs no pass over the list.
/// </summary>
internal sealed class UpdateList(Action<Behaviour> call)
{
    private readonly List<Behaviour?> _items = [];
    private readonly Dictionary<Behaviour, int> _index = [];
    private int _holes;
    private bool _walking;

    public int Count => _items.Count - _holes;

    public void Add(Behaviour b)
    {
        if (_index.ContainsKey(b))
            return;
        _index[b] = _items.Count;
        _items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        if (!_index.Remove(b, out int i))
            return;
        _items[i] = null;
        _holes++;
        if (!_walking && _holes > 16 && _holes * 4 > _items.Count)
            Compact();
    }

    public void Walk()
    {
        _walking = true;
        int count = _items.Count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                Behaviour? b = _items[i];
                if (b is null || !b.started || !b.enabledState)
                    continue;
                try
                {
                    call(b);
                }
                catch (Exception ex)
                {
                    Debug.LogException(ex);
                }
            }
        }
        finally
        {
            _walking = false;
        }
        if (_holes > 16 && _holes * 4 > _items.Count)
            Compact();
    }

    private void Compact()
    {
        if (_holes == 0)
            return;
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            Behaviour? b = _items[r];
            if (b is null)
                continue;
            if (r != w)
            {
                _items[w] = b;
                _index[b] = w;
            }
            w++;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
