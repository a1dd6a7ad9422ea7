using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Platform.Audio;
using Spawnfield.Platform.Pooling;

namespace Spawnfield.Game.World;

/// <summary>A request off the bus to spawn catalogue entry <paramref name="id"/> of <paramref name="kind"/>.</summary>
public readonly record struct SpawnRequest(Vector3 position, int id, SpawmType kind, Vector3 rotation);

/// <summary>Spawns one kind of thing for the scene's spawner; returns what it spawned, or null for nothing.</summary>
public delegate GameObject? SpawnHandler(in SpawnRequest request);

/// <summary>
/// The game scene's spawner: turns the bus's spawn, ragdoll and clear requests into pooled objects. Each spawn
/// kind goes to the handler that the scene's content registered for it (<see cref="RegisterSpawner"/>); a kind
/// with none is an error of the scene and spawns nothing. Blocks come from the scene's "Block_" pool, at most
/// <see cref="BLOCK_LIMIT"/> out at once (<see cref="SpawnBlock"/>). Characters are drawn from pools that the
/// character half of this class builds (<see cref="SpawnCharacter(in SpawnRequest)"/>); until a pool exists its requests spawn
/// nothing, as the design has it for a request that arrives before its pool. Whatever a handler spawns goes into
/// the scene's <see cref="History"/>, which <see cref="Undo"/> takes back from.
/// </summary>
public sealed partial class Game_Loader : Behaviour, HGEventListener<InGameEvent>
{
    public const string BLOCK_POOL = "Block_";
    public const string CAR_POOL = "Car_";
    public const string RAGDOLL_POOL = "Ragdoll";
    public const string VFX_POOL = "VFX";
    public const string RAGDOLL_SUFFIX = "_Ragdoll";
    public const int BLOCK_LIMIT = 50;

    /// <summary>Where a ragdoll is posed before it is put in place.</summary>
    private static readonly Vector3 s_aside = new(1000f, 1000f, 1000f);

    /// <summary>The spawn catalogue (scene data).</summary>
    public BulletData? m_BulletData;

    /// <summary>The generic character body every character pool is built from (scene data).</summary>
    public GameObject? _CharacterPref;

    /// <summary>Spread of the enmity batch spawns.</summary>
    public float spawnRadius = 5f;

    /// <summary>The characters spawned since the last enmity batch began; the enmity system keeps this very list.</summary>
    public List<GameObject> list = [];

    /// <summary>Health boost in percent, from the last enmity change.</summary>
    public float increaseHP;

    /// <summary>Whether the health boost applies; once set it stays for the scene.</summary>
    public bool isHealthChange;

    /// <summary>Spawned blocks, oldest first.</summary>
    public Queue<GameObject> blockQueue = new();

    /// <summary>Spawned cars, oldest first; kept for a car limit that spawning does not apply.</summary>
    public Queue<GameObject> carQueue = new();

    /// <summary>Character pools whose building has been asked for.</summary>
    public List<string> PoolNameExist = [];

    private readonly Dictionary<SpawmType, SpawnHandler> _spawners = [];

    /// <summary>The player's spawns in this scene, for <see cref="Undo"/>.</summary>
    public SpawnHistory History { get; } = new();

    private static Game_Loader? s_instance;

    public static Game_Loader? Instance => FindObjectOfType(ref s_instance);

    /// <summary>Sends spawn requests of <paramref name="kind"/> to <paramref name="handler"/>, in place of any handler before it.</summary>
    public void RegisterSpawner(SpawmType kind, SpawnHandler handler) => _spawners[kind] = handler;

    public bool HasSpawner(SpawmType kind) => _spawners.ContainsKey(kind);

    /// <summary>Whether the scene's "Car_" pool holds the template of car <paramref name="id"/>, so that it can be spawned.</summary>
    public static bool HasCarTemplate(int id) => Runtime.Require().Pools.Get(CAR_POOL)?.HasTemplate(CAR_POOL + id) == true;

    protected override void Start()
    {
        SoundPlayer.instance?.Play(ConstantController.SFX_BG_MUSIC1);
        this.HGEventStartListening();
    }

    protected override void OnDestroy()
    {
        StopAllCoroutines();
        this.HGEventStopListening();
    }

    public void OnHGEvent(InGameEvent eventType)
    {
        switch (eventType.EventType)
        {
            case InGameEventType.PlayerDead:
                string character = PlayerData.Instance?.PlayerCharacter ?? string.Empty;
                Ragdoll(eventType.E_Vector3, "H_" + character, Vector3.Zero);
                break;
            case InGameEventType.TargetDead:
                if (eventType.E_Transform.Alive())
                    Ragdoll(eventType.E_Transform.position, eventType.E_String, eventType.E_Vector3Rotation);
                break;
            case InGameEventType.Spawm:
                Spawn(new SpawnRequest(eventType.E_Vector3, eventType.E_int, eventType.E_SpawmType, eventType.E_Vector3Rotation));
                break;
            case InGameEventType.EnmityChange:
                isHealthChange = true;
                increaseHP = eventType.E_int;
                break;
            case InGameEventType.ClearObject:
                Runtime.Require().Pools.DespawnAll();
                // Everything queued is back in its pool and may be handed out again; stale entries would count
                // against the limit and despawn the new blocks that reuse them.
                blockQueue.Clear();
                carQueue.Clear();
                History.Clear();
                break;
            default:
                OnCharacterEvent(eventType);
                break;
        }
    }

    /// <summary>Sends <paramref name="request"/> to the handler registered for its kind.</summary>
    public void Spawn(in SpawnRequest request)
    {
        if (!_spawners.TryGetValue(request.kind, out SpawnHandler? handler))
        {
            Debug.LogError("Game_Loader: no spawner registered for " + request.kind);
            return;
        }
        if (handler(request) is { } spawned && OwnerPool(spawned.transform) is { } pool)
            History.Record(spawned, pool, DisplayName(request.kind, request.id));
    }

    /// <summary>
    /// Takes back the player's newest spawn that still stands: it goes back to its pool, a notice names it and a
    /// sound plays. False, with a notice, when nothing is left to take back.
    /// </summary>
    public bool Undo()
    {
        if (History.TakeLast() is not { } entry)
        {
            GameNotice.Instance?.Say(GameNotice.NOTHING_TO_UNDO);
            return false;
        }
        Transform t = entry.spawned.transform;
        entry.pool.Despawn(t);
        // Left in the queues, a taken-back object would count against the limits and be despawned from under its next use.
        blockQueue = new Queue<GameObject>(blockQueue.Where(b => b != entry.spawned));
        carQueue = new Queue<GameObject>(carQueue.Where(c => c != entry.spawned));
        list.Remove(entry.spawned);
        SoundPlayer.instance?.Play(ConstantController.SFX_TAP_BUTTON);
        GameNotice.Instance?.Say(GameNotice.UNDONE + entry.displayName);
        return true;
    }

    /// <summary>The name the player knows catalogue entry <paramref name="id"/> of <paramref name="kind"/> by.</summary>
    public string DisplayName(SpawmType kind, int id)
    {
        BulletData? data = m_BulletData;
        (string? shown, string? name) = kind switch
        {
            SpawmType.Brick => (data?.BrickAt(id)?.DisplayName, data?.BrickAt(id)?.Name),
            SpawmType.Car => (data?.GetCar(id)?.DisplayName, data?.GetCar(id)?.Name),
            SpawmType.Allies => (data?.GetHuman(id)?.DisplayName, data?.GetHuman(id)?.Name),
            SpawmType.Enemy => (data?.GetMonster(id)?.DisplayName, data?.GetMonster(id)?.Name),
            SpawmType.MEME => (data?.MemeAt(id)?.DisplayName, data?.MemeAt(id)?.Name),
            _ => (null, null),
        };
        return !string.IsNullOrEmpty(shown) ? shown : !string.IsNullOrEmpty(name) ? name : kind.ToString();
    }

    private static SpawnPool? OwnerPool(Transform spawned)
    {
        foreach (SpawnPool pool in Runtime.Require().Pools.Pools.Values)
        {
            if (pool.Alive() && pool.IsSpawned(spawned))
                return pool;
        }
        return null;
    }

    /// <summary>The request's block of the catalogue at its position, turned to the request's heading.</summary>
    public GameObject? SpawnBlock(in SpawnRequest request)
    {
        Vector3 position = request.position;
        BulletData.Brick? brick = m_BulletData?.BrickAt(request.id);
        if (brick is null)
            return null;
        SpawnPool? pool = Runtime.Require().Pools.Get(BLOCK_POOL);
        string templateName = BLOCK_POOL + brick.ID;
        Transform? block = pool?.Spawn(templateName, position, null, null);
        if (pool is null || block is null)
            return null;
        HandleFireBase.Instance?.LogEventWithParameterString("Gameplay_btn_spawn_block_tap", "item_id", templateName);
        block.position = position;
        // A pooled block comes back as it last stood; the spawn gun's heading replaces that.
        block.eulerAngles = request.rotation;
        blockQueue.Enqueue(block.gameObject);
        if (blockQueue.Count > BLOCK_LIMIT)
        {
            GameObject oldest = blockQueue.Dequeue();
            if (oldest.Alive())
                pool.Despawn(oldest.transform);
            GameNotice.Instance?.Say(GameNotice.BLOCK_LIMIT);
        }
        block.gameObject.SetActive(true);
        return block.gameObject;
    }

    /// <summary>Template <paramref name="name"/> + "_Ragdoll", posed aside and then put 0.3 above <paramref name="position"/>.</summary>
    private static void Ragdoll(Vector3 position, string name, Vector3 rotation)
    {
        Transform? ragdoll = Runtime.Require().Pools.Get(RAGDOLL_POOL)?.Spawn(name + RAGDOLL_SUFFIX);
        if (ragdoll is null)
            return;
        ragdoll.position = s_aside;
        Ragdoll_Controll? control = ragdoll.GetComponent<Ragdoll_Controll>();
        control?.EnableAnim();
        ragdoll.position = position + new Vector3(0f, 0.3f, 0f);
        ragdoll.eulerAngles = rotation;
        control?.DisableAnim();
    }
}
