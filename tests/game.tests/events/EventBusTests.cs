/*
 * Pins down how the event bus delivers: latest subscriber first, once each, with removals,
 * additions and nested publications allowed in the middle of a delivery. Probes write "name:kind"
 * into one shared list, so the order of its entries is the order of the calls. Register subscribes
 * probes in the order given, and Publish returns what a single publication produced. A probe's
 * reaction is where a test changes the subscriptions or publishes again while a delivery is
 * running.
 */
using Spawnfield.Game.Events;
using Spawnfield.Platform.Core;

namespace Spawnfield.Game.Tests.Events;

public sealed class EventBusTests : IDisposable
{
    /// <summary>
    /// Shared by the probes of a test, which is what makes the order between different subscribers
    /// visible.
    /// </summary>
    private readonly List<string> _heard = [];

    /// <summary>
    /// Subscriptions are static and would outlive a test, so they are dropped both before and after
    /// each one.
    /// </summary>
    public EventBusTests() => HGEventManager.ResetForTests();

    public void Dispose() => HGEventManager.ResetForTests();

    /// <summary>Records "name:kind" for each record heard, then runs its optional reaction.</summary>
    private sealed class Probe(string name, List<string> heard) : HGEventListener<InGameEvent>, HGEventListener<ModeDefenseEvent>
    {
        public string Name { get; } = name;

        public Action<InGameEvent>? OnInGame { get; set; }

        /// <summary>
        /// Keeps the whole records, for the tests that compare field values and not just the order
        /// of calls.
        /// </summary>
        public List<InGameEvent> Received { get; } = [];

        public void OnHGEvent(InGameEvent eventType)
        {
            heard.Add($"{Name}:{eventType.EventType}");
            Received.Add(eventType);
            // Runs after the entry is written, so a probe that unsubscribes here still shows up in
            // the delivery that made it do so.
            OnInGame?.Invoke(eventType);
        }

        public void OnHGEvent(ModeDefenseEvent eventType) => heard.Add($"{Name}:{eventType.EventType}");
    }

    /// <summary>A scene component that listens; it unregisters on destruction only when told to.</summary>
    private sealed class ListeningComponent : Behaviour, HGEventListener<InGameEvent>
    {
        public List<string>? Heard { get; set; }

        public bool UnregistersOnDestroy { get; set; }

        public void OnHGEvent(InGameEvent eventType) => Heard?.Add($"{name}:{eventType.EventType}");

        /// <summary>
        /// With the flag off, the destroyed component stays in the subscriber list, which is the
        /// harder case for the bus.
        /// </summary>
        protected override void OnDestroy()
        {
            if (UnregistersOnDestroy)
                this.HGEventStopListening<InGameEvent>();
        }
    }

    private Probe[] Register(params string[] names)
    {
        var probes = names.Select(n => new Probe(n, _heard)).ToArray();
        foreach (Probe p in probes)
            p.HGEventStartListening<InGameEvent>();
        return probes;
    }

    /// <summary>
    /// Empties the log first, so the result holds this publication and those nested in it. It
    /// returns a copy, because the next call clears the same list.
    /// </summary>
    private List<string> Publish(InGameEventType kind)
    {
        _heard.Clear();
        InGameEvent.TriggerEvent(kind);
        return [.. _heard];
    }

    [Fact]
    public void PublishingWithoutSubscribersDoesNothing()
    {
        // A subscriber to another record type must neither hear the publication nor count as a
        // subscriber to it.
        var defenseOnly = new Probe("D", _heard);
        defenseOnly.HGEventStartListening<ModeDefenseEvent>();

        InGameEvent.TriggerEvent(InGameEventType.Start);
        HGEventManager.TriggerEvent(new HGGameEvent("unheard"));

        Assert.Empty(_heard);
        // Publishing must not leave an empty list behind for a type nobody listens to.
        Assert.False(HGEventManager.HasSubscriberList(typeof(InGameEvent)));
    }

    [Fact]
    public void DeliveryRunsFromTheLatestSubscriberToTheEarliest()
    {
        Register("A", "B", "C");

        Assert.Equal(["C:Start", "B:Start", "A:Start"], Publish(InGameEventType.Start));
        Assert.Equal(["C:Revive", "B:Revive", "A:Revive"], Publish(InGameEventType.Revive));
    }

    [Fact]
    public void RegisteringTwiceKeepsOneSubscription()
    {
        Probe a = Register("A")[0];
        a.HGEventStartListening<InGameEvent>();
        // The third registration of the same probe, this time past the extension method; one
        // removal below must still end the subscription.
        HGEventManager.AddListener<InGameEvent>(a);

        Assert.Equal(["A:Start"], Publish(InGameEventType.Start));

        a.HGEventStopListening<InGameEvent>();
        Assert.False(HGEventManager.SubscriptionExists(typeof(InGameEvent), a));
        Assert.Empty(Publish(InGameEventType.Start));
    }

    [Fact]
    public void ASubscriberOfBothRecordTypesHearsEachPublicationOnceThroughTheMatchingHandler()
    {
        var both = new Probe("A", _heard);
        both.HGEventStartListening<InGameEvent>();
        both.HGEventStartListening<ModeDefenseEvent>();

        Assert.Equal(["A:Spawm"], Publish(InGameEventType.Spawm));
        _heard.Clear();
        ModeDefenseEvent.TriggerEvent(ModeDefenseEventType.Win);
        Assert.Equal(["A:Win"], _heard);

        // Leaving one record type must not touch the subscription to the other.
        both.HGEventStopListening<InGameEvent>();
        Assert.False(HGEventManager.SubscriptionExists(typeof(InGameEvent), both));
        Assert.True(HGEventManager.SubscriptionExists(typeof(ModeDefenseEvent), both));
        Assert.Empty(Publish(InGameEventType.Spawm));
    }

    [Fact]
    public void ASubscriberRemovingItselfDoesNotDisturbTheRestOfTheDelivery()
    {
        Probe[] p = Register("A", "B", "C");
        // B leaves in the middle of its own call. A, whose turn comes after, must still be served,
        // and B is missing only from the next delivery.
        p[1].OnInGame = _ => p[1].HGEventStopListening<InGameEvent>();

        Assert.Equal(["C:Start", "B:Start", "A:Start"], Publish(InGameEventType.Start));
        Assert.Equal(["C:Start", "A:Start"], Publish(InGameEventType.Start));
    }

    // Subscribers A, B, C, D registered in that order; the remover's handler unregisters the others listed.
    [Theory]
    [InlineData("D", "B", "D,C,A", "D,C,A")]
    [InlineData("D", "A,B,C", "D", "D")]
    [InlineData("C", "D", "D,C,B,A", "C,B,A")]
    [InlineData("C", "C,A", "D,C,B", "D,B")]
    [InlineData("B", "D,C,B", "D,C,B,A", "A")]
    [InlineData("D", "A,B,C,D", "D", "")]
    [InlineData("A", "B,C,D", "D,C,B,A", "A")]
    public void RemovingOtherSubscribersDuringDeliveryStaysInBoundsAndServesNobodyTwice(
        string remover, string removed, string firstDelivery, string nextDelivery)
    {
        // Take the row where C removes C and A: D hears first, then C, which drops itself and A,
        // then B, giving "D,C,B". A never gets its turn, and the next delivery is "D,B".
        Probe[] p = Register("A", "B", "C", "D");
        Probe[] victims = [.. removed.Split(',').Select(n => p.Single(x => x.Name == n))];
        p.Single(x => x.Name == remover).OnInGame = _ =>
        {
            // The list may include the remover itself. If the remover stays subscribed, the second
            // publication repeats these removals, so removing a probe that has already gone must
            // do nothing.
            foreach (Probe v in victims)
                v.HGEventStopListening<InGameEvent>();
        };

        // Names are one letter long, so the first character of "D:Start" is enough.
        Assert.Equal(firstDelivery, string.Join(',', Publish(InGameEventType.Start).Select(h => h[..1])));
        Assert.Equal(nextDelivery, string.Join(',', Publish(InGameEventType.Start).Select(h => h[..1])));
        // An empty expectation means that nobody is left, and then the list for the type must be
        // gone too.
        Assert.Equal(nextDelivery.Length > 0, HGEventManager.HasSubscriberList(typeof(InGameEvent)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASubscriberDestroyedDuringDeliveryIsNotCalled(bool unregistersOnDestroy)
    {
        using var host = EventsTestHost.Create();
        var component = new GameObject("X").AddComponent<ListeningComponent>();
        component.Heard = _heard;
        component.UnregistersOnDestroy = unregistersOnDestroy;
        // Registered first, so its turn comes last, after B has destroyed it.
        component.HGEventStartListening<InGameEvent>();
        Probe[] p = Register("A", "B");
        p[1].OnInGame = _ => EngineObject.DestroyImmediate(component.gameObject);

        Assert.Equal(["B:Start", "A:Start"], Publish(InGameEventType.Start));
        Assert.Equal(["B:Start", "A:Start"], Publish(InGameEventType.Start));
        // If it did not unregister, its subscription is still there, yet it was not called: the
        // bus has to skip a destroyed component and cannot rely on its removal.
        Assert.Equal(!unregistersOnDestroy, HGEventManager.SubscriptionExists(typeof(InGameEvent), component));
    }

    [Fact]
    public void ANestedPublicationIsDeliveredCompletelyBeforeTheOuterDeliveryContinues()
    {
        Probe[] p = Register("A", "B", "C");
        var defense = new Probe("M", _heard);
        defense.HGEventStartListening<ModeDefenseEvent>();
        // B hears its own nested PlayerPos as well; without the check on the kind it would publish
        // again without end.
        p[1].OnInGame = ev =>
        {
            if (ev.EventType == InGameEventType.RequestPlayerPos)
            {
                InGameEvent.GetPlayerPos(InGameEventType.PlayerPos, new System.Numerics.Vector3(1, 2, 3));
                ModeDefenseEvent.TriggerEvent(ModeDefenseEventType.Win);
            }
        };

        Assert.Equal(
            ["C:RequestPlayerPos", "B:RequestPlayerPos", "C:PlayerPos", "B:PlayerPos", "A:PlayerPos", "M:Win", "A:RequestPlayerPos"],
            Publish(InGameEventType.RequestPlayerPos));
        // The outer delivery goes on with its own copy although the nested helper rewrote the shared record.
        Assert.Equal(InGameEventType.PlayerPos, InGameEvent.e.EventType);
        // A's last record is the outer request, with no position set. The one before it is the
        // nested PlayerPos, which reached A first.
        Assert.Equal(default, p[0].Received[^1].E_Vector3);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), p[0].Received[^2].E_Vector3);
    }

    [Fact]
    public void ARemovalInsideANestedDeliveryIsSeenByTheOuterOne()
    {
        Probe[] p = Register("A", "B", "C");
        // B publishes Revive while Start is being delivered, and C answers the Revive by removing
        // A. A was still due in both deliveries and must be left out of both.
        p[1].OnInGame = ev =>
        {
            if (ev.EventType == InGameEventType.Start)
                InGameEvent.TriggerEvent(InGameEventType.Revive);
        };
        p[2].OnInGame = ev =>
        {
            if (ev.EventType == InGameEventType.Revive)
                p[0].HGEventStopListening<InGameEvent>();
        };

        Assert.Equal(["C:Start", "B:Start", "C:Revive", "B:Revive"], Publish(InGameEventType.Start));
    }

    [Fact]
    public void AHandlerChangingItsCopyDoesNotChangeWhatOthersReceive()
    {
        Probe[] p = Register("A", "B");
        // B is served before A, so changes that leaked from its copy would reach A and the shared
        // record.
        p[1].OnInGame = ev =>
        {
            ev.E_int = 99;
            ev.E_String = "changed";
            ev.EventType = InGameEventType.Revive;
        };

        InGameEvent.OnPickUp(InGameEventType.PickUp, PickUpType.Ammo, 5);

        Assert.Equal(["B:PickUp", "A:PickUp"], _heard);
        Assert.Equal(5, p[0].Received[0].E_int);
        Assert.Equal(5, InGameEvent.e.E_int);
        Assert.Equal(InGameEventType.PickUp, InGameEvent.e.EventType);
    }

    [Fact]
    public void TheTypeKeyGoesWithTheLastSubscriberAndComesBackWithTheNext()
    {
        Probe[] p = Register("A", "B");
        p[0].HGEventStopListening<InGameEvent>();
        Assert.True(HGEventManager.HasSubscriberList(typeof(InGameEvent)));
        p[1].HGEventStopListening<InGameEvent>();
        // A second removal, when the type has no list any more, must pass quietly.
        p[1].HGEventStopListening<InGameEvent>();

        Assert.False(HGEventManager.HasSubscriberList(typeof(InGameEvent)));
        Assert.False(HGEventManager.SubscriptionExists(typeof(InGameEvent), p[1]));
        Assert.Empty(Publish(InGameEventType.Start));

        Register("C");
        Assert.True(HGEventManager.HasSubscriberList(typeof(InGameEvent)));
        Assert.Equal(["C:Start"], Publish(InGameEventType.Start));
    }

    [Fact]
    public void ASubscriberAddedDuringDeliveryFirstHearsTheNextPublication()
    {
        Probe[] p = Register("A", "B");
        var late = new Probe("L", _heard);
        // Added while A is still waiting for its turn. L misses this delivery, then comes first in
        // the next one as the latest subscriber. B's reaction registers it again there, without a
        // second entry.
        p[1].OnInGame = _ => late.HGEventStartListening<InGameEvent>();

        Assert.Equal(["B:Start", "A:Start"], Publish(InGameEventType.Start));
        Assert.Equal(["L:Start", "B:Start", "A:Start"], Publish(InGameEventType.Start));
    }

    [Fact]
    public void TheNamedEventCarriesItsName()
    {
        var names = new List<string>();
        var listener = new NameListener(names);
        listener.HGEventStartListening<HGGameEvent>();

        HGGameEvent.Trigger("first");
        HGGameEvent.Trigger("second");

        Assert.Equal(["first", "second"], names);
        // The shared record keeps the name from the latest Trigger, while the listener saw each
        // name in turn.
        Assert.Equal("second", HGGameEvent.e.EventName);
    }

    private sealed class NameListener(List<string> names) : HGEventListener<HGGameEvent>
    {
        public void OnHGEvent(HGGameEvent eventType) => names.Add(eventType.EventName);
    }
}
