namespace Spawnfield.Game.Events;

/// <summary>The bus's general-purpose named event.</summary>
public struct HGGameEvent
{
    /// <summary>The shared record that <see cref="Trigger"/> fills in before publishing a copy.</summary>
    public static HGGameEvent e;

    public string EventName;

    public HGGameEvent(string newName)
    {
        EventName = newName;
    }

    public static void Trigger(string newName)
    {
        e.EventName = newName;
        HGEventManager.TriggerEvent(e);
    }
}
