using System.Numerics;
using Spawnfield.Game.Content;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Physics;

namespace Spawnfield.Game.Tests.World;

/// <summary>Records what the bus carries, for the world tests.</summary>
internal sealed class BusRecorder : HGEventListener<InGameEvent>, IDisposable
{
    /// <summary>
    /// Listening starts on construction, so events sent earlier are missed; Dispose must run to end
    /// it.
    /// </summary>
    public BusRecorder() => this.HGEventStartListening();

    public List<InGameEvent> Heard { get; } = [];

    /// <summary>
    /// Filters lazily, so each enumeration also sees events heard since the call.
    /// </summary>
    public IEnumerable<InGameEvent> Of(InGameEventType kind) => Heard.Where(e => e.EventType == kind);

    public void OnHGEvent(InGameEvent eventType) => Heard.Add(eventType);

    public void Dispose() => this.HGEventStopListening();
}

internal static class WorldTestKit
{
    /// <summary>
    /// Loaded once and shared by the tests that use it.
    /// </summary>
    public static readonly Catalogues Shipped = Catalogues.LoadShipped();

    /// <summary>A human-side capsule (the player's tag) standing at <paramref name="at"/>.</summary>
    public static GameObject Human(Vector3 at)
    {
        var go = new GameObject("Player") { tag = ConstantController.Allies_TAG, layer = 8 };
        go.transform.position = at;
        CharacterController cc = go.AddComponent<CharacterController>();
        cc.radius = 0.4f;
        cc.height = 1.8f;
        // Half of the 1.8 height puts the capsule's bottom at the object's own position, its feet.
        cc.center = new Vector3(0f, 0.9f, 0f);
        return go;
    }

    public static void ResetProgress() => Singleton<PlayerData>.ResetForTests();
}
