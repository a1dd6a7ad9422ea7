/*
 * Times three ways of delivering the same pick-up event to 20 listeners: a prepared record on the
 * bus, the game's helper, and a multicast delegate. Run subscribes each listener to the bus and
 * adds its handler to the delegate, so both paths end in the same methods. It warms the three
 * loops, takes each one's best time, then runs them again to count bytes. The listeners' sums are
 * the shared state, and the subscriptions are undone at the end because the bus is static.
 */
using System.Diagnostics;
using Spawnfield.Game.Events;

namespace Spawnfield.Bench;

/// <summary>
/// Publication of an in-game event on the bus against a multicast delegate with as many targets. The bus is
/// static, so no runtime is needed. Subscribers come from several classes, as in the game, so that neither
/// path profits from a single guessed call target.
/// </summary>
internal static class EventBench
{
    private const int SubscriberCount = 20;
    private const int Publications = 1_000_000;
    private const int Rounds = 7;

    public static void Run(Table table)
    {
        var listeners = new Listener[SubscriberCount];
        // Starts as null and is built by the first addition, so the later null-forgiving uses hold
        // as long as SubscriberCount is above zero.
        Action<InGameEvent>? multicast = null;
        for (int i = 0; i < SubscriberCount; i++)
        {
            // The remainder deals the four classes out in turn, so 20 subscribers make five of
            // each and neighbouring calls go to different methods.
            listeners[i] = (i % 4) switch
            {
                0 => new ListenerA(),
                1 => new ListenerB(),
                2 => new ListenerC(),
                _ => new ListenerD(),
            };
            HGEventManager.AddListener<InGameEvent>(listeners[i]);
            multicast += listeners[i].OnHGEvent;
        }

        InGameEvent record = default;
        record.EventType = InGameEventType.PickUp;
        record.E_int = 1;

        // Let tiered compilation settle on optimised code for every path before measuring.
        for (int warm = 0; warm < 3; warm++)
        {
            Bus(record, Publications / 4);
            Delegate(multicast!, record, Publications / 4);
            Helper(Publications / 4);
            // Optimised code is compiled on a background thread; the pause lets it be ready before
            // the next pass.
            Thread.Sleep(200);
        }

        double busNs = Best(() => Bus(record, Publications));
        double delegateNs = Best(() => Delegate(multicast!, record, Publications));
        double helperNs = Best(() => Helper(Publications));
        // Divides by deliveries, not publications: 40 ms for 1,000,000 publications to 20
        // subscribers is 40,000,000 / 20,000,000 = 2 ns.
        double perBus = busNs / ((double)Publications * SubscriberCount);
        double perDelegate = delegateNs / ((double)Publications * SubscriberCount);
        double perHelper = helperNs / ((double)Publications * SubscriberCount);

        table.Row($"events: bus publication, per subscriber ({SubscriberCount})", perBus, "ns");
        table.Row($"events: helper publication (OnPickUp), per subscriber ({SubscriberCount})", perHelper, "ns");
        table.Row($"events: multicast delegate, per target ({SubscriberCount})", perDelegate, "ns");
        table.Row("events: bus / delegate per subscriber", perBus / perDelegate, "x");
        table.Row("events: bus bytes allocated per publication", BytesPer(() => Bus(record, Publications)), "B");
        table.Row("events: helper bytes allocated per publication", BytesPer(() => Helper(Publications)), "B");
        table.Row("events: delegate bytes allocated per publication", BytesPer(() => Delegate(multicast!, record, Publications)), "B");

        long sum = 0;
        foreach (Listener l in listeners)
        {
            sum += l.Sum;
            // The bus would otherwise go on holding these listeners and calling them for events
            // published later in the process.
            HGEventManager.RemoveListener<InGameEvent>(l);
        }
        // Using the sums gives the handlers' arithmetic a visible result, so it can't be dropped
        // as dead work.
        GC.KeepAlive(sum);
    }

    private static void Bus(InGameEvent record, int count)
    {
        for (int i = 0; i < count; i++)
            HGEventManager.TriggerEvent(record);
    }

    private static void Delegate(Action<InGameEvent> multicast, InGameEvent record, int count)
    {
        for (int i = 0; i < count; i++)
            multicast(record);
    }

    /// <summary>
    /// Passes plain arguments instead of a ready record, so its time covers the helper's own work
    /// as well as the delivery.
    /// </summary>
    private static void Helper(int count)
    {
        for (int i = 0; i < count; i++)
            InGameEvent.OnPickUp(InGameEventType.PickUp, PickUpType.Ammo, 1);
    }

    /// <summary>
    /// Keeps the shortest of the rounds, since interruptions by other work can only lengthen one.
    /// </summary>
    private static double Best(Action run)
    {
        double best = double.MaxValue;
        for (int r = 0; r < Rounds; r++)
        {
            long start = Stopwatch.GetTimestamp();
            run();
            double ns = Stopwatch.GetElapsedTime(start).TotalNanoseconds;
            best = Math.Min(best, ns);
        }
        return best;
    }

    /// <summary>
    /// Divides by Publications, so the action passed in must publish exactly that many times. Only
    /// the calling thread's allocations count.
    /// </summary>
    private static double BytesPer(Action run)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        run();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Publications;
    }

    private abstract class Listener : HGEventListener<InGameEvent>
    {
        public long Sum;

        public abstract void OnHGEvent(InGameEvent eventType);
    }

    private sealed class ListenerA : Listener
    {
        public override void OnHGEvent(InGameEvent eventType) => Sum += eventType.E_int;
    }

    private sealed class ListenerB : Listener
    {
        public override void OnHGEvent(InGameEvent eventType) => Sum += eventType.E_int + 1;
    }

    private sealed class ListenerC : Listener
    {
        public override void OnHGEvent(InGameEvent eventType) => Sum -= eventType.E_int;
    }

    private sealed class ListenerD : Listener
    {
        public override void OnHGEvent(InGameEvent eventType) => Sum ^= eventType.E_int;
    }
}
