using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Game.Content;
using Spawnfield.Game.Content.Player;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.Audio;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Physics;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Tests.Player;

/// <summary>Every in-game record published while it listens.</summary>
internal sealed class EventLog : HGEventListener<InGameEvent>
{
    public List<InGameEvent> Events { get; } = [];

    public void OnHGEvent(InGameEvent eventType) => Events.Add(eventType);

    public int Count(InGameEventType kind) => Events.Count(e => e.EventType == kind);
}

/// <summary>
/// A headless world with a 100 x 100 floor whose top is at y = 0, the sounds the player uses, an event system,
/// and the player built as a map builds it, standing on the floor (or dropped from <c>height</c>).
/// </summary>
internal sealed class PlayerWorld : IDisposable
{
    public const float G = 20f;

    /// <param name="folders">Where the world keeps its files; tests that save options give a temporary one.</param>
    public PlayerWorld(float storedHealth = 100f, int tutorial = 0, float height = 0f, bool vibrate = true, Folders? folders = null)
    {
        HGEventManager.ResetForTests();
        Singleton<PlayerData>.ResetForTests();
        Prefs.SetFloat(ConstantController.PLAYER_HEALTH_DATA, storedHealth);
        Prefs.SetInt(PlayerData.TUT_PROGRESS_KEY, tutorial);
        Prefs.SetInt(PlayerData.VIBRATE_ON_KEY, vibrate ? 1 : 0);
        Host = new HeadlessHost(folders is null
            ? new RuntimeOptions { InputSource = Input, Preferences = Prefs, Seed = 3 }
            : new RuntimeOptions { InputSource = Input, Preferences = Prefs, Seed = 3, Folders = folders });
        AudioSystem.Install(Host.Runtime, Audio);
        GameContent.UseCatalogues(Host.Runtime, World.WorldTestKit.Shipped);
        Host.Runtime.AddSystem(new EventSystem());

        SoundPlayer sounds = new GameObject("Sounds").AddComponent<SoundPlayer>();
        foreach (string name in new[] { ConstantController.SFX_JUMP, ConstantController.SFX_RUNNING, ConstantController.SFX_BULLET_HIT, ConstantController.SFX_TAKEN_MELEE_DMG, ConstantController.SFX_TAP_BUTTON })
            sounds.sounds.Add(new Sound { name = name, clip = ClipSynth.Create(ClipSynth.Tap, name) });

        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);

        Player = PlayerBuilder.Build(new Vector3(0f, 1.02f + height, 0f), 0f);
        Control = Player.GetComponent<CharacterControl>()!;
        Health = Player.GetComponent<Health>()!;
        Jetpack = Player.GetComponent<JetPackLaunch>()!;
        Log.HGEventStartListening<InGameEvent>();
    }

    public ScriptedInputSource Input { get; } = new();
    public MemoryPreferenceStore Prefs { get; } = new();
    public NullAudioBackend Audio { get; } = new();
    public HeadlessHost Host { get; }
    public GameObject Player { get; }
    public CharacterControl Control { get; }
    public Health Health { get; }
    public JetPackLaunch Jetpack { get; }
    public EventLog Log { get; } = new();

    public float Dt => Host.FrameTime;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps until the mover reports ground; the player then stands still.</summary>
    public PlayerWorld Landed()
    {
        Host.Step();
        Assert.True(Host.StepUntil(() => Control.characterController!.isGrounded, 300), "the player never landed");
        Host.Step(2);
        return this;
    }

    public void Dispose()
    {
        Host.Dispose();
        HGEventManager.ResetForTests();
        Singleton<PlayerData>.ResetForTests();
    }
}
