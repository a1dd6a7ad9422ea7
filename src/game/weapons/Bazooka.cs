using Spawnfield.Game.Events;

namespace Spawnfield.Game.Weapons;

/// <summary>On the bazooka's model: the rocket shown on the launcher disappears for 2.5 s after each shot.</summary>
public sealed class Bazooka : Behaviour, HGEventListener<InGameEvent>
{
    public const float ReloadShowSeconds = 2.5f;

    public GameObject? rocket;

    /// <summary>Kept from the model's layout; nothing reads it.</summary>
    public Vector3 originalPosition;

    protected override void Awake() => this.HGEventStartListening();

    protected override void OnDestroy() => this.HGEventStopListening();

    public void OnHGEvent(InGameEvent eventType)
    {
        if (eventType.EventType != InGameEventType.BazookaShoot)
            return;
        rocket?.SetActive(false);
        Invoke(nameof(ShowRocket), ReloadShowSeconds);
    }

    private void ShowRocket() => rocket?.SetActive(true);
}
