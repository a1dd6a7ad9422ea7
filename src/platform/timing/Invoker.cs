/*
 * Keeps a list of pending calls, each a delegate bound to its owner with the game time at which it
 * falls due. Add resolves the method name by reflection and appends an entry, and Tick runs what
 * is due. Cancel only marks entries, so a call may cancel itself or others while Tick is walking
 * the list; marked entries are removed when the walk ends.
 */
using System.Reflection;
using Spawnfield.Platform.Core;

namespace Spawnfield.Platform.Timing;

/// <summary>Delayed and repeating calls of a behaviour's parameterless methods by name, on game time.</summary>
internal sealed class Invoker(TimeState time)
{
    /// <summary>
    /// Shared by all instances, hence the lock in Resolve. A null value records a failed lookup, so
    /// it is not searched again.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> s_methods = [];
    private readonly List<Entry> _entries = [];

    private sealed class Entry
    {
        public required Behaviour owner;
        public required string method;
        public required Action call;
        public double due;
        public float repeat;
        public bool cancelled;
    }

    public void Add(Behaviour owner, string methodName, float delay, float repeatRate)
    {
        MethodInfo? m = Resolve(owner.GetType(), methodName);
        if (m is null)
        {
            Logging.Debug.LogError($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        var call = (Action)Delegate.CreateDelegate(typeof(Action), owner, m);
        // A negative delay counts as zero. Even then the call waits for a Tick and never runs
        // inside Add.
        _entries.Add(new Entry
        {
            owner = owner,
            method = methodName,
            call = call,
            due = time.timeAsDouble + Math.Max(0f, delay),
            repeat = repeatRate,
        });
    }

    public void Cancel(Behaviour owner, string? methodName)
    {
        foreach (Entry e in _entries)
        {
            if (e.owner == owner && (methodName is null || e.method == methodName))
                e.cancelled = true;
        }
    }

    public bool IsInvoking(Behaviour owner, string? methodName)
    {
        foreach (Entry e in _entries)
        {
            if (!e.cancelled && e.owner == owner && (methodName is null || e.method == methodName))
                return true;
        }
        return false;
    }

    /// <summary>Runs every call that has come due, oldest first; calls added meanwhile wait for the next tick.</summary>
    public void Tick()
    {
        // Entries run in the order they were added, whatever their due times.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            Entry e = _entries[i];
            if (e.cancelled || e.owner.IsDestroyed)
            {
                e.cancelled = true;
                continue;
            }
            if (time.timeAsDouble < e.due)
                continue;
            // Rescheduled before the call, so a throwing call still repeats and a one-shot no
            // longer counts as invoking while it runs. An entry runs once per Tick at most: due at
            // 1.0 with repeat 0.5, a Tick at 2.2 runs it once and leaves 1.5, so later Ticks catch
            // up.
            if (e.repeat > 0f)
                e.due += e.repeat;
            else
                e.cancelled = true;
            try
            {
                e.call();
            }
            catch (Exception ex)
            {
                Logging.Debug.LogException(ex);
            }
        }
        _entries.RemoveAll(static e => e.cancelled);
    }

    private static MethodInfo? Resolve(Type type, string name)
    {
        lock (s_methods)
        {
            if (s_methods.TryGetValue((type, name), out MethodInfo? m))
                return m;
            // Goes up type by type because reflection on a derived type does not return private
            // methods of its bases. The most derived match wins; if it returns a value, the lookup
            // fails without trying the bases.
            for (Type? t = type; t is not null && m is null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType != typeof(void))
                m = null;
            s_methods[(type, name)] = m;
            return m;
        }
    }
}
