using System.Numerics;
using Spawnfield.Game.Defense;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Tests.Services;
using Spawnfield.Game.Tests.World;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;

namespace Spawnfield.Game.Tests.Defense;

/// <summary>The defense bus as a test hears it: every record but the five-a-second target broadcast, which is counted apart.</summary>
internal sealed class DefenseRecorder : HGEventListener<ModeDefenseEvent>, IDisposable
{
    public DefenseRecorder() => this.HGEventStartListening();

    public List<ModeDefenseEvent> Heard { get; } = [];

    /// <summary>The targets the broadcast named, with the game time of each.</summary>
    public List<(float At, Transform? Target)> Broadcasts { get; } = [];

    public IEnumerable<ModeDefenseEvent> Of(ModeDefenseEventType kind) => Heard.Where(e => e.EventType == kind);

    public int Count(ModeDefenseEventType kind) => Of(kind).Count();

    public void OnHGEvent(ModeDefenseEvent eventType)
    {
        if (eventType.EventType == ModeDefenseEventType.SetPlayerpos)
            Broadcasts.Add((Platform.Timing.Time.time, eventType.E_Transform));
        else
            Heard.Add(eventType);
    }

    public void Dispose() => this.HGEventStopListening();
}

/// <summary>
/// The defense manager on its own, headless at 50 frames a second, with the progress store, a player node, four
/// spawn points and the revive and retreat points; the waves are the test's own. Both buses are recorded.
/// </summary>
internal sealed class DefenseWorld : IDisposable
{
    public const float FrameTime = 0.02f;

    public DefenseWorld(params DefenseModeData.TotalWave[] waves)
    {
        World = new ServicesWorld(FrameTime);
        Data = new GameObject("PlayerData").AddComponent<PlayerData>();
        InGame = new BusRecorder();
        Defense = new DefenseRecorder();
        Player = new GameObject("Player").transform;
        Revive = Node("RevivePos", new Vector3(0f, 1f, -12f));
        Retarget = Node("RetargetPos", new Vector3(0f, 0f, 40f));
        for (int i = 0; i < 4; i++)
            Spawns.Add(Node("SpawnPos " + i, new Vector3(40f * i, 0f, 50f)));

        var go = new GameObject("GM_DefenseMode");
        go.SetActive(false);
        Manager = go.AddComponent<GM_DefenseMode>();
        Manager.Data = new DefenseModeData { TotalMap = [new DefenseModeData.MapDefense { MapName = "Test", WaveList = [.. waves] }] };
        Manager.SpawnPos = Spawns;
        Manager.PlayerTransform = Player;
        Manager.RevivePos = Revive;
        Manager.RetargetPos = Retarget;
        go.SetActive(true);
        Host.Step();
    }

    public ServicesWorld World { get; }
    public HeadlessHost Host => World.Host;
    public PlayerData Data { get; }
    public BusRecorder InGame { get; }
    public DefenseRecorder Defense { get; }
    public GM_DefenseMode Manager { get; }
    public Transform Player { get; }
    public Transform Revive { get; }
    public Transform Retarget { get; }
    public List<Transform> Spawns { get; } = [];

    public static DefenseModeData.TotalWave Wave(int ammo, int cash, params (int at, int[] ids)[] smalls) => new()
    {
        AmmoGain = ammo,
        CashGain = cash,
        Wave = [.. smalls.Select(s => new DefenseModeData.Wave { TimeSpawn = s.at, Id = [.. s.ids] })],
    };

    /// <summary>Five big waves of one enemy each, with rewards 10 × and 100 × their number.</summary>
    public static DefenseModeData.TotalWave[] FiveSingles() => [.. Enumerable.Range(1, 5).Select(i => Wave(10 * i, 100 * i, (0, [i])))];

    public int Spawned => InGame.Of(InGameEventType.Spawm).Count();

    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds / FrameTime));

    /// <summary>A character's death as a character's health announces it.</summary>
    public void Death(string name = "M_Zombie")
    {
        InGameEvent.TargetDead(InGameEventType.TargetDead, null, Vector3.Zero, name);
        Host.Step();
    }

    public void Start()
    {
        ModeDefenseEvent.TriggerEvent(ModeDefenseEventType.StartGame);
        Host.Step();
    }

    public void Next()
    {
        ModeDefenseEvent.TriggerEvent(ModeDefenseEventType.NextWave);
        Host.Step();
    }

    /// <summary><paramref name="deaths"/> deaths in a row.</summary>
    public void Deaths(int deaths)
    {
        for (int i = 0; i < deaths; i++)
            Death();
    }

    private static Transform Node(string name, Vector3 at)
    {
        Transform t = new GameObject(name).transform;
        t.position = at;
        return t;
    }

    public void Dispose()
    {
        Defense.Dispose();
        InGame.Dispose();
        World.Dispose();
    }
}
