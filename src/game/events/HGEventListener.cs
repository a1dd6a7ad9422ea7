namespace Spawnfield.Game.Events;

/// <summary>Common base of every subscriber, so that subscribers of different record types share one kind of list.</summary>
public interface HGEventListenerBase
{
}

/// <summary>A subscriber to records of type <typeparamref name="T"/>. One component may implement it for several record types.</summary>
public interface HGEventListener<T> : HGEventListenerBase
{
    void OnHGEvent(T eventType);
}
