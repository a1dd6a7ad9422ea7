namespace Spawnfield.Game.Events;

/// <summary>How components register themselves on the bus: <c>this.HGEventStartListening&lt;InGameEvent&gt;()</c>.</summary>
public static class EventRegister
{
    public static void HGEventStartListening<T>(this HGEventListener<T> caller) => HGEventManager.AddListener(caller);

    public static void HGEventStopListening<T>(this HGEventListener<T> caller) => HGEventManager.RemoveListener(caller);
}
