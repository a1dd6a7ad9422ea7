using System.Numerics;
using Spawnfield.Game.Content;
using Spawnfield.Game.Content.Weapons;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Tests.Services;
using Spawnfield.Game.Weapons;
using Spawnfield.Game.World;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Navigation;
using Spawnfield.Platform.Physics;
using Spawnfield.Platform.Pooling;
using Spawnfield.Platform.Rendering;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Tests.Weapons;

/// <summary>Everything published on the bus while a test runs, newest last.</summary>
internal sealed class EventTape : HGEventListener<InGameEvent>
{
    public List<InGameEvent> Events { get; } = [];

    public void OnHGEvent(InGameEvent eventType) => Events.Add(eventType);

    public int Count(InGameEventType kind) => Events.Count(e => e.EventType == kind);

    public List<Vector3> SpawnPlaces => [.. Events.Where(e => e.EventType == InGameEventType.Spawm).Select(e => e.E_Vector3)];
}

/// <summary>
/// A small headless sandbox: a floor on layer 0, the effects pool, the catalogue's weapon models, and a player
/// with a capsule mover, an eye camera at 1.6 units and the gun rig. The player stands at the origin looking
/// along +z until a test turns the camera.
/// </summary>
internal sealed class WeaponsWorld : IDisposable
{
    public const float EyeHeight = 1.6f;
    private static readonly Catalogues Shipped = Catalogues.LoadShipped();

    private readonly ServicesWorld _services = new(1f / 60f);

    public WeaponsWorld(string mapName = Player_WeaponsManager.DefenseMapScene, bool floor = true)
    {
        Singleton<PlayerData>.ResetForTests();
        HGEventManager.AddListener(Tape);
        Data = new GameObject("PlayerData").AddComponent<PlayerData>();
        Data.MapName = mapName;
        GameContent.UseCatalogues(Runtime, Shipped);
        WeaponModels.Register(Runtime.Assets, Shipped.Weapons);
        Pool = VfxPoolBuilder.Build();
        if (floor)
            Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));

        Player = new GameObject("Player") { tag = ConstantController.Allies_TAG, layer = 8 };
        Player.AddComponent<CharacterController>();
        var eye = new GameObject("Eye") { tag = Camera.MainCameraTag };
        eye.transform.SetParent(Player.transform, false);
        eye.transform.localPosition = new Vector3(0f, EyeHeight, 0f);
        Camera = eye.AddComponent<Camera>();
        var hand = new GameObject("HandAnchor");
        hand.transform.SetParent(eye.transform, false);
        hand.transform.localPosition = new Vector3(0.25f, -0.25f, 0.45f);
        Manager = WeaponRigBuilder.Attach(Player, hand.transform, Camera);
        Manager._WeaponData = Shipped.Weapons;

        RectTransform canvas = Content.Kit.Ui.Canvas("HUD");
        Panel = AmmoPanelBuilder.Build(canvas);
        Panel.ConnectTo(Manager);
    }

    public EventTape Tape { get; } = new();
    public Runtime Runtime => _services.Runtime;
    public Platform.Hosting.HeadlessHost Host => _services.Host;
    public ServicesWorld Services => _services;
    public PlayerData Data { get; }
    public SpawnPool Pool { get; }
    public GameObject Player { get; }
    public Camera Camera { get; }
    public Player_WeaponsManager Manager { get; }
    public AmmoPanel Panel { get; }
    public static WeaponData Weapons => Shipped.Weapons;

    /// <summary>Runs the first frames: the manager starts and its first weapon's model arrives.</summary>
    public WeaponsWorld Started()
    {
        Host.Step();
        Host.StepUntil(() => Manager.m_GunPrefabs.Alive(), 30);
        return this;
    }

    /// <summary>Puts the player on top of a 2 x 2 tower of <paramref name="height"/> standing at the origin.</summary>
    public void StandOnTower(float height)
    {
        Box("Tower", new Vector3(0f, height / 2f, 0f), new Vector3(2f, height, 2f));
        Player.transform.position = new Vector3(0f, height, 0f);
    }

    /// <summary>Turns the eye: positive pitch looks down, yaw turns right.</summary>
    public void Look(float pitch, float yaw = 0f) => Camera.transform.localRotation = VectorMath.Euler(pitch, yaw, 0f);

    /// <summary>Chooses a weapon as the spawn menu's offer does and waits for its model.</summary>
    public void Hold(string weapon)
    {
        Manager.LoadWeapon(weapon);
        Manager.ChangeToGun();
        Host.StepUntil(() => Manager.m_GunPrefabs.Alive() && Manager.m_GunPrefabs.name == weapon + "(Clone)" && Manager.m_GunPrefabs.activeSelf, 30);
    }

    /// <summary>Holds the trigger as the touch controls do: a pull, then a wait of the fire interval read afresh, <paramref name="pulls"/> times.</summary>
    public void HoldTrigger(int pulls)
    {
        for (int i = 0; i < pulls; i++)
        {
            Manager.StartShooting();
            Host.StepSeconds(Manager.m_fireRate);
        }
    }

    public static GameObject Box(string name, Vector3 position, Vector3 size, string tag = "Untagged", int layer = 0)
    {
        var go = new GameObject(name) { tag = tag, layer = layer };
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>A block as the sandbox spawns them: the shipped template, standing on its bottom face, scaled to its size, resting until pushed.</summary>
    public static BlockController Block(Vector3 position, Vector3 scale)
    {
        GameObject go = Content.Maps.BlockPoolBuilder.Template(Shipped.Bullets.BrickDataList[0]);
        go.transform.position = position;
        go.transform.localScale = scale;
        go.SetActive(true);
        return go.GetComponent<BlockController>()!;
    }

    /// <summary>A monster of <paramref name="maxHealth"/> with its capsule, health and scalable body.</summary>
    public static Health Monster(Vector3 position, float maxHealth = 150f, bool scalable = true)
    {
        var go = new GameObject("Monster") { tag = ConstantController.MONSTER_TAG, layer = 7 };
        go.transform.position = position;
        CapsuleCollider capsule = go.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 1f, 0f);
        capsule.height = 2f;
        capsule.radius = 0.5f;
        var body = new GameObject("Body");
        body.transform.SetParent(go.transform, false);
        Character character = go.AddComponent<Character>();
        character.MaxHealth = maxHealth;
        Health health = go.AddComponent<Health>();
        health.SetCharacter(character);
        character.SetCharacterHealth(health);
        health.SetMaxHealth(maxHealth);
        if (scalable)
            go.AddComponent<ScaleBody>().BodyToScale = body.transform;
        return health;
    }

    public static void BakeNavigation(Vector3 centre, Vector3 size) => NavMesh.BuildFrom(new Bounds(centre, size));

    public int Spawned(string template) => Pool.Find(template)?.spawnedItems.Count ?? 0;

    public void Dispose()
    {
        HGEventManager.RemoveListener(Tape);
        _services.Dispose();
        Singleton<PlayerData>.ResetForTests();
    }
}
