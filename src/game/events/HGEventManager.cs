using System.Runtime.CompilerServices;

namespace Spawnfield.Game.Events;

/// <summary>
/// The process-wide publish/subscribe bus, keyed by record type. Publication is synchronous and re-entrant:
/// subscribers hear a record from the most recently registered to the earliest, each with its own copy, and a
/// nested publication is delivered completely before the outer one moves on. Main thread only.
/// </summary>
public static class HGEventManager
{
    private static readonly Dictionary<Type, List<HGEventListenerBase>> _subscribersList = [];

    /// <summary>
    /// The list stored under typeof(T), held per record type so that publication needs no dictionary lookup.
    /// It is set whenever the key is created and cleared when the key is dropped.
    /// </summary>
    private static class Subscribers<T>
    {
        public static List<HGEventListenerBase>? List;
    }

    public static void AddListener<T>(HGEventListener<T> listener)
    {
        if (!_subscribersList.TryGetValue(typeof(T), out List<HGEventListenerBase>? list))
        {
            list = [];
            _subscribersList[typeof(T)] = list;
            Subscribers<T>.List = list;
        }
        if (SubscriptionExists(typeof(T), listener))
            return;
        list.Add(listener);
    }

    public static void RemoveListener<T>(HGEventListener<T> listener)
    {
        if (!_subscribersList.TryGetValue(typeof(T), out List<HGEventListenerBase>? list))
            return;
        int index = LastIndexOf(list, listener);
        if (index < 0)
            return;
        list.RemoveAt(index);
        if (list.Count == 0)
        {
            _subscribersList.Remove(typeof(T));
            Subscribers<T>.List = null;
        }
    }

    public static bool SubscriptionExists(Type type, HGEventListenerBase receiver)
        => _subscribersList.TryGetValue(type, out List<HGEventListenerBase>? list) && LastIndexOf(list, receiver) >= 0;

    public static void TriggerEvent<T>(T eventType)
    {
        List<HGEventListenerBase>? list = Subscribers<T>.List;
        if (list is null)
            return;
        int i = list.Count - 1;
        while (i >= 0)
        {
            HGEventListenerBase entry = list[i];
            // A component destroyed without unregistering stays listed; it must not be called any more.
            if (entry is not EngineObject engineObject || engineObject.Alive())
            {
                // Only AddListener<T> fills this list, so every entry is a listener for T.
                Unsafe.As<HGEventListener<T>>(entry).OnHGEvent(eventType);
            }
            i = NextIndex(list, i, entry);
        }
    }

    /// <summary>
    /// The index to serve after <paramref name="entry"/> at <paramref name="served"/>. Usually the one below; when the
    /// handler removed subscribers below it, the walk goes on below the entry's new place, so nobody still listed is
    /// skipped or served twice and the index never leaves the list's current bounds.
    /// </summary>
    private static int NextIndex(List<HGEventListenerBase> list, int served, HGEventListenerBase entry)
    {
        int count = list.Count;
        if (served < count && ReferenceEquals(list[served], entry))
            return served - 1;
        int below = Math.Min(served, count) - 1;
        for (int j = below; j >= 0; j--)
        {
            if (ReferenceEquals(list[j], entry))
                return j - 1;
        }
        // The entry itself is gone. When it removed itself, which is the usual case, the entries below did not move.
        return below;
    }

    private static int LastIndexOf(List<HGEventListenerBase> list, HGEventListenerBase receiver)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], receiver))
                return i;
        }
        return -1;
    }

    /// <summary>Whether record type <paramref name="type"/> has a subscriber list at the moment.</summary>
    internal static bool HasSubscriberList(Type type) => _subscribersList.ContainsKey(type);

    /// <summary>Forgets every subscription and clears the shared records; only tests call this, between cases.</summary>
    internal static void ResetForTests()
    {
        // Emptying the lists also neutralises the per-type caches, which point at them until the next registration.
        foreach (List<HGEventListenerBase> list in _subscribersList.Values)
            list.Clear();
        _subscribersList.Clear();
        InGameEvent.e = default;
        ModeDefenseEvent.e = default;
        HGGameEvent.e = default;
    }
}
