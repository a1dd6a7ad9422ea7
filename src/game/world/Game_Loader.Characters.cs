using System.Collections;
using Spawnfield.Game.Events;
using Spawnfield.Game.Npc;
using Spawnfield.Game.Player;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Platform.Assets;

namespace Spawnfield.Game.World;

/// <summary>
/// The character half of the spawner: character pools assembled on demand from the generic body and a skin
/// loaded by address, characters configured from the catalogue as they are spawned (with the enmity health
/// boost), and the enmity batches of monsters sent at the player.
/// </summary>
public sealed partial class Game_Loader
{
    public const string ZOMBIE_SOLDIER = "M_ZombieSolider";
    public const string G_TOILET = "M_G-Toilet";
    public const string DEFENSE_MAP = SceneNames.DEFENSE1;
    public const string SPAWN_VFX = "VFX_Spawm";
    public const float DEFENSE_G_TOILET_HEALTH = 2000f;

    /// <summary>The monster ids an enmity batch spawns: the toilet leader of a batch of 4, then soldiers.</summary>
    public const int BATCH_LEADER_ID = 7;
    public const int BATCH_SOLDIER_ID = 6;

    public const float BATCH_HEIGHT = 5f;
    public const int CHARACTER_POOL_SIZE = 20;
    public const int CHARACTER_PRELOAD = 4;
    public const float CHARACTER_PRELOAD_DELAY = 0.2f;

    private static readonly Vector3 s_poolTemplateSpot = new(1000f, 1000f, 1000f);

    /// <summary>The pool-building and enmity kinds (ChangeBullet, CreatPool and the enmity batches).</summary>
    private void OnCharacterEvent(InGameEvent eventType)
    {
        switch (eventType.EventType)
        {
            case InGameEventType.ChangeBullet:
                RequestPool(eventType.E_String, eventType.E_SpawmType);
                break;
            case InGameEventType.CreatPool:
                if (m_BulletData?.MonsterAt(eventType.E_int) is { } monster)
                    RequestPool(monster.Name, eventType.E_SpawmType);
                break;
            case InGameEventType.SpawnZombieSoldier:
                EnsurePool(ZOMBIE_SOLDIER);
                StartCoroutine(EnmityBatch(eventType.E_Vector3, eventType.E_int));
                break;
            case InGameEventType.SpawnBoth:
                EnsurePool(ZOMBIE_SOLDIER);
                EnsurePool(G_TOILET);
                StartCoroutine(EnmityBatch(eventType.E_Vector3, eventType.E_int));
                break;
            case InGameEventType.SpawnGToilet:
                EnsurePool(G_TOILET);
                StartCoroutine(EnmityBatch(eventType.E_Vector3, eventType.E_int));
                break;
        }
    }

    /// <summary>Starts building the character pool of <paramref name="name"/> unless it exists or is on its way.</summary>
    public void RequestPool(string? name, SpawmType kind)
    {
        if (string.IsNullOrEmpty(name) || Runtime.Require().Pools.Exists(name) || PoolNameExist.Contains(name))
            return;
        PoolNameExist.Add(name);
        CreateCharacterPool(name, kind);
    }

    private void EnsurePool(string name)
    {
        if (!Runtime.Require().Pools.Exists(name))
            CreateCharacterPool(name, SpawmType.Enemy);
    }

    /// <summary>Assembles the body for <paramref name="name"/>; the skin arrives later and the pool is built then.</summary>
    private void CreateCharacterPool(string name, SpawmType kind)
    {
        bool found = kind switch
        {
            SpawmType.Allies => m_BulletData?.GetHuman(name) is not null,
            SpawmType.MEME => m_BulletData?.GetMeme(name) is not null,
            SpawmType.Enemy => m_BulletData?.GetMonster(name) is not null,
            _ => false,
        };
        if (!found || !_CharacterPref.Alive())
        {
            Debug.LogWarning("Prefabname not set!");
            return;
        }

        GameObject instance = Instantiate(_CharacterPref);
        instance.name = name;
        Character? character = instance.GetComponent<Character>();
        if (character is null)
            return;
        character.SetCharacterName(name);
        if (!character.m_Body.Alive())
            return;

        string prefix = kind switch
        {
            SpawmType.Allies => "Assets/Prefabs/Human/",
            SpawmType.MEME => "Assets/Prefabs/MEME/",
            _ => "Assets/Prefabs/Monster/",
        };
        AssetHandle load = Addressables.LoadAssetAsync(prefix + name + ".prefab");

        bool ally = kind == SpawmType.Allies;
        if (instance.GetComponent<FindTarget>() is { } find)
            find.OpponentTag = ally ? ConstantController.MONSTER_TAG : ConstantController.Allies_TAG;
        instance.layer = ally ? 8 : 7;
        instance.tag = ally ? ConstantController.Allies_TAG : ConstantController.MONSTER_TAG;

        load.Completed += handle => OnSkinLoaded(handle, instance, character);
    }

    private void OnSkinLoaded(AssetHandle handle, GameObject instance, Character character)
    {
        if (!instance.Alive())
            return;
        if (handle.Status != AsyncOperationStatus.Succeeded || handle.Result is null)
        {
            Debug.LogError("Failed to load skin prefab: " + handle.address);
            return;
        }
        GameObject skin = Instantiate(handle.Result, character.m_Body!.transform);
        skin.transform.localPosition = Vector3.Zero;
        skin.SetActive(true);

        if (skin.GetComponent<AnimationController>() is { } controller)
        {
            FindTarget? find = instance.GetComponent<FindTarget>();
            if (controller.GetHealtCs() is { } health)
            {
                health.m_Character = character;
                character.CharacterHealth = health;
                health.BotName = character.CharacterName;
                health.findTarget = find;
            }
            if (controller.GetAnim() is { } anim && instance.GetComponent<Attack_Behavior>() is { } attack)
            {
                attack.m_Anim = anim;
                attack._AnimController = controller;
            }
        }

        string name = character.CharacterName;
        Runtime.Require().Pools.Create(name, instance, CHARACTER_POOL_SIZE, preloadLazy: true, preloadDelay: CHARACTER_PRELOAD_DELAY, allowGrowth: true);
        instance.SetActive(false);
        instance.transform.position = s_poolTemplateSpot;
    }

    /// <summary>Spawns the request's ally, enemy or meme from its character pool.</summary>
    public GameObject? SpawnCharacter(in SpawnRequest request) => SpawnCharacter(request.position, request.id, request.kind);

    private GameObject? SpawnCharacter(Vector3 position, int id, SpawmType kind)
    {
        BulletData? data = m_BulletData;
        if (data is null)
            return null;
        // A character whose pool is not built yet spawns nothing and reports nothing.
        bool Ready(string characterName) => Runtime.Require().Pools.Exists(characterName);
        string name;
        WeaponType weapon;
        BulletData.CharacterData stats;
        float health;
        switch (kind)
        {
            case SpawmType.Allies:
                if (data.GetHuman(id) is not { } human || !Ready(human.Name))
                    return null;
                (name, weapon, stats) = (human.Name, human.WeaponType, human.Data);
                health = stats.Health;
                HandleFireBase.Instance?.LogEventWithParameterString("Gameplay_btn_spawn_allies_tap", "item_id", name);
                break;
            case SpawmType.Enemy:
                if (data.GetMonster(id) is not { } monster || !Ready(monster.Name))
                    return null;
                (name, weapon, stats) = (monster.Name, monster.WeaponType, monster.Data);
                health = Boosted(stats.Health);
                if (PlayerData.Instance?.MapName != DEFENSE_MAP)
                    HandleFireBase.Instance?.LogEventWithParameterString("Gameplay_btn_spawn_enemy_tap", "item_id", name);
                else if (name == G_TOILET && !isHealthChange)
                    health = DEFENSE_G_TOILET_HEALTH;
                break;
            case SpawmType.MEME:
                if (data.MemeAt(id) is not { } meme || !Ready(meme.Name))
                    return null;
                (name, weapon, stats) = (meme.Name, meme.WeaponType, meme.Data);
                health = Boosted(stats.Health);
                HandleFireBase.Instance?.LogEventWithParameterString("Gameplay_btn_spawn_meme_tap", "item_id", name);
                break;
            default:
                return null;
        }

        Platform.Pooling.SpawnPool? pool = Runtime.Require().Pools.Get(name);
        if (pool is null)
            return null;
        Transform? spawned = pool.Spawn(name);
        if (spawned is null)
            return null;
        spawned.position = position;
        Transform? vfx = Runtime.Require().Pools.Get(VFX_POOL)?.Spawn(SPAWN_VFX);
        if (vfx is not null)
            vfx.position = position;

        if (spawned.GetComponent<FindTarget>() is { } find)
            find.detectionRange = stats.DetectRange;
        Attack_Behavior? attack = spawned.GetComponent<Attack_Behavior>();
        attack?.SetSpeed(stats.Speed);
        if (spawned.GetComponent<Character>() is { } character)
            character.MaxHealth = health;
        attack?.SetWeaponType(weapon, stats.Damge, stats.AttackRate, stats.AttackRange);

        spawned.rotation = VectorMath.Euler(0f, Rand.Range(0f, 360f), 0f);
        list.Add(spawned.gameObject);
        // An enmity batch may hand out a character the player once spawned; that spawn is no longer there to undo.
        History.Reused(spawned.gameObject);
        StartCoroutine(Replace(spawned.gameObject, position));
        return spawned.gameObject;
    }

    /// <summary>
    /// The catalogue health raised by the enmity boost while it is active. In defense mode the boost, when
    /// active, also decides the toilet leader's health (the fixed 2000 applies only without it).
    /// </summary>
    private float Boosted(float health) => isHealthChange ? health * (1f + (increaseHP / 100f)) : health;

    /// <summary>Hides the new character for a moment at its spot, so it does not show where the pool left it.</summary>
    private static IEnumerator Replace(GameObject character, Vector3 position)
    {
        character.SetActive(false);
        character.transform.position = position;
        yield return new WaitForSeconds(0.05f);
        // Taken back (undone, cleared) in that moment, it stays in its pool.
        Transform t = character.transform;
        if (character.Alive() && Runtime.Require().Pools.Pools.Values.Any(p => p.Alive() && p.IsSpawned(t)))
            character.SetActive(true);
    }

    private Vector3 BatchPoint(Vector3 centre) => new(centre.X + (Rand.insideUnitCircle.X * spawnRadius), BATCH_HEIGHT, centre.Z);

    private IEnumerator EnmityBatch(Vector3 centre, int count)
    {
        list.Clear();
        Vector3 point = BatchPoint(centre);
        yield return new WaitForSeconds(0.75f);
        if (count == 4)
        {
            count = 3;
            SpawnCharacter(point, BATCH_LEADER_ID, SpawmType.Enemy);
        }
        for (int i = 0; i < count; i++)
        {
            SpawnCharacter(BatchPoint(centre), BATCH_SOLDIER_ID, SpawmType.Enemy);
            yield return new WaitForSeconds(0.1f);
        }
        InGameEvent.StoreMonster(InGameEventType.StoreMonster, list);
        InGameEvent.SwitchGunType(InGameEventType.SwitchGun);
    }
}
