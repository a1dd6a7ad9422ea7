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

    /// <summary>
    /// The deliveries under way, innermost last. Subscribers not yet served in a delivery are always the first
    /// <see cref="Delivery.Unserved"/> entries of its list: appends land above them and a removal among them
    /// shifts them down by one, which <see cref="RemoveListener{T}"/> counts. So a delivery never leaves the
    /// list's bounds, never calls a subscriber removed before its turn, and skips or repeats nobody.
    /// </summary>
    private static Delivery[] s_deliveries = new Delivery[8];
    private static int s_depth;

    private record struct Delivery(List<HGEventListenerBase>? List, int Unserved);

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
        for (int f = 0; f < s_depth; f++)
        {
            if (ReferenceEquals(s_deliveries[f].List, list) && index < s_deliveries[f].Unserved)
                s_deliveries[f].Unserved--;
        }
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
        if (s_depth == s_deliveries.Length)
            Array.Resize(ref s_deliveries, s_depth * 2);
        int frame = s_depth++;
        s_deliveries[frame] = new Delivery(list, list.Count);
        try
        {
            while (true)
            {
                // Index afresh each time: a nested publication may have grown the array.
                int i = Math.Min(s_deliveries[frame].Unserved, list.Count) - 1;
                if (i < 0)
                    break;
                s_deliveries[frame].Unserved = i;
                HGEventListenerBase entry = list[i];
                // A component destroyed without unregistering stays listed; it must not be called any more.
                if (entry is not EngineObject engineObject || engineObject.Alive())
                {
                    // Only AddListener<T> fills this list, so every entry is a listener for T.
                    Unsafe.As<HGEventListener<T>>(entry).OnHGEvent(eventType);
                }
            }
        }
        finally
        {
            s_deliveries[frame] = default;
            s_depth--;
        }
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
