using System.Numerics;
using Spawnfield.Game.Content.Characters;
using Spawnfield.Game.Content.Scenes;
using Spawnfield.Game.Events;
using Spawnfield.Game.Npc;
using Spawnfield.Game.Player;
using Spawnfield.Game.Services;
using Spawnfield.Game.Tests.Services;
using Spawnfield.Game.Tests.World;
using Spawnfield.Game.World;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Navigation;
using Spawnfield.Platform.Physics;

namespace Spawnfield.Game.Tests.Npc;

/// <summary>
/// Flat walkable ground, the spawner with the generic character body and the shipped catalogue, and the skins
/// registered: characters come into it the way the game spawns them.
/// </summary>
internal sealed class NpcWorld : IDisposable
{
    public NpcWorld(float frameTime = 1f / 60f, float patrolRadius = 0f)
    {
        World = new ServicesWorld(frameTime);
        WorldTestKit.ResetProgress();
        new GameObject("Services").AddComponent<HandleFireBase>();
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(80f, 1f, 80f);
        NavMesh.BuildFrom(new Bounds(new Vector3(0f, 2f, 0f), new Vector3(80f, 10f, 80f)));

        CharacterContent.Register(Runtime, WorldTestKit.Shipped.Bullets);
        GameObject body = CharacterTemplate.Build();
        // Standing patrols (radius 0) keep the characters where a test puts them.
        body.GetComponent<Human_Behavior>()!._radius = patrolRadius;
        Loader = new GameObject("Game_Loader").AddComponent<Game_Loader>();
        Loader.m_BulletData = WorldTestKit.Shipped.Bullets;
        Loader._CharacterPref = body;
        GameSceneBuilder.Spawners(Loader);
        Bus = new BusRecorder();
        Host.Step();
    }

    public ServicesWorld World { get; }
    public Platform.Hosting.HeadlessHost Host => World.Host;
    public Runtime Runtime => World.Runtime;
    public Game_Loader Loader { get; }
    public BusRecorder Bus { get; }

    /// <summary>Builds the pool of one catalogue character, as choosing it in the spawn menu does.</summary>
    public void Choose(SpawmType kind, string name)
    {
        InGameEvent.ChangeBullet(InGameEventType.ChangeBullet, kind, 0, name, null);
        Assert.True(Host.StepUntil(() => Runtime.Pools.Exists(name), 30), name + " pool was not built");
    }

    /// <summary>Spawns catalogue character <paramref name="id"/> at <paramref name="at"/> and waits until it shows.</summary>
    public Character Spawn(SpawmType kind, int id, Vector3 at)
    {
        int before = Loader.list.Count;
        InGameEvent.PlayerSent(InGameEventType.Spawm, at, kind, id, Vector3.Zero, true);
        Assert.Equal(before + 1, Loader.list.Count);
        GameObject spawned = Loader.list[^1];
        Assert.True(Host.StepUntil(() => spawned.activeInHierarchy, 30));
        return spawned.GetComponent<Character>()!;
    }

    /// <summary>A character that only stands and takes hits: its behaviour and attacks are switched off.</summary>
    public Character Dummy(SpawmType kind, int id, Vector3 at)
    {
        Character c = Spawn(kind, id, at);
        c.GetComponent<Human_Behavior>()!.enabled = false;
        c.GetComponent<Attack_Behavior>()!.enabled = false;
        c.GetComponent<NavMeshAgent>()!.enabled = false;
        return c;
    }

    public static void Face(Character c, float yaw) => c.transform.rotation = VectorMath.Euler(0f, yaw, 0f);

    public static float Health(Character c) => c.CharacterHealth!.CurrentHealth;

    public void Dispose()
    {
        Bus.Dispose();
        World.Dispose();
        WorldTestKit.ResetProgress();
    }
}
