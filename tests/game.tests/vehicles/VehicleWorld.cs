using System.Numerics;
using Spawnfield.Game.Content.Vehicles;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.Services;
using Spawnfield.Game.Tests.Services;
using Spawnfield.Game.Tests.World;
using Spawnfield.Game.Vehicles;
using Spawnfield.Game.World;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Physics;
using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.Tests.Vehicles;

/// <summary>
/// A flat floor with the spawner, the shipped car pools and a player (capsule, eye camera and controller), at
/// 60 frames a second: cars come into it the way the game parks and drives them.
/// </summary>
internal sealed class VehicleWorld : IDisposable
{
    public VehicleWorld()
    {
        World = new ServicesWorld(1f / 60f);
        WorldTestKit.ResetProgress();
        new GameObject("Services").AddComponent<HandleFireBase>();
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        CarPoolBuilder.Build(WorldTestKit.Shipped.Bullets);
        Loader = new GameObject("Game_Loader").AddComponent<Game_Loader>();
        Loader.m_BulletData = WorldTestKit.Shipped.Bullets;
        Loader.RegisterSpawner(SpawmType.Car, CarSpawner.For(Loader));

        Player = WorldTestKit.Human(new Vector3(0f, 0f, -8f));
        var eye = new GameObject("PlayerCamera");
        eye.transform.SetParent(Player.transform, false);
        eye.transform.localPosition = new Vector3(0f, 1f, 0f);
        Control = Player.AddComponent<CharacterControl>();
        Control.playerCamera = eye.AddComponent<Camera>();
        Bus = new BusRecorder();
        Host.Step();
    }

    public ServicesWorld World { get; }
    public HeadlessHost Host => World.Host;
    public Runtime Runtime => World.Runtime;
    public Game_Loader Loader { get; }
    public GameObject Player { get; }
    public CharacterControl Control { get; }
    public BusRecorder Bus { get; }

    public int Count(InGameEventType kind) => Bus.Of(kind).Count();

    /// <summary>Parks car <paramref name="id"/> as a spawn request does and lets it become solid.</summary>
    public Car Park(int id, Vector3 at, float yaw = 0f)
    {
        InGameEvent.PlayerSent(InGameEventType.Spawm, at, SpawmType.Car, id, new Vector3(0f, yaw, 0f), true);
        Car car = EngineObject.FindObjectsOfType<Car>().Single(c => c.gameObject.activeInHierarchy && c.id == id);
        Host.StepSeconds(0.3f);
        return car;
    }

    /// <summary>Gets in as the drive button does, and waits for the camera to fly in.</summary>
    public CpMain Drive(Car car)
    {
        car.OnClickDrive();
        CpMain hub = EngineObject.FindObjectsOfType<CpMain>().Single(h => h.enabled);
        Assert.True(Host.StepUntil(() => hub.rb is { isKinematic: false }, 120), "the camera never arrived");
        return hub;
    }

    /// <summary>Holds the pedal for <paramref name="seconds"/> as the held button does: a press, then every 0.1 s.</summary>
    public void Pedal(CpMain hub, float seconds)
    {
        hub.Pedal();
        for (float t = 0f; t < seconds; t += 0.1f)
        {
            hub.Pedal();
            Host.StepSeconds(0.1f);
        }
    }

    public void Dispose()
    {
        Bus.Dispose();
        World.Dispose();
        WorldTestKit.ResetProgress();
    }
}
