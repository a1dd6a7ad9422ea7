using System.Numerics;
using Spawnfield.Game.Tests.Services;
using Spawnfield.Game.Vehicles;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Physics;

namespace Spawnfield.Game.Tests.Vehicles;

/// <summary>
/// A bare car at 60 frames a second: a root, a hub object with a weightless rigid body and the hub, and four
/// probe points. The wheel figures and the collision normal are set by the test, so each force component is
/// seen on its own.
/// </summary>
internal sealed class CarRig : IDisposable
{
    public CarRig(bool gravity = false)
    {
        World = new ServicesWorld(1f / 60f);
        Root = new GameObject("Car_Test_Physics");
        Root.SetActive(false);
        HubObject = new GameObject("Car");
        HubObject.transform.SetParent(Root.transform, false);
        HubObject.transform.position = new Vector3(0f, 1f, 0f);
        Body = HubObject.AddComponent<Rigidbody>();
        Body.useGravity = gravity;
        Body.mass = 1000f;
        HubObject.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1f, 4f);
        Hub = HubObject.AddComponent<CpMain>();
        Hub.enabled = false;
        foreach ((float x, float z) in new[] { (-0.8f, 1.4f), (0.8f, 1.4f), (-0.8f, -1.4f), (0.8f, -1.4f) })
        {
            var p = new GameObject("Probe");
            p.transform.SetParent(HubObject.transform, false);
            p.transform.localPosition = new Vector3(x, -0.3f, z);
            Hub.wheelData.physicsWheelPoints.Add(p.transform);
        }
    }

    public ServicesWorld World { get; }
    public GameObject Root { get; }
    public GameObject HubObject { get; }
    public Rigidbody Body { get; }
    public CpMain Hub { get; }

    public T Add<T>() where T : Behaviour, new() => HubObject.AddComponent<T>();

    /// <summary>Wakes the car with a dynamic body, its speed figures against <paramref name="topSpeed"/>.</summary>
    public void Start(float topSpeed = 20f)
    {
        Root.SetActive(true);
        Body.isKinematic = false;
        Hub.speedData ??= new VehicleSpeed(topSpeed);
        World.Host.Step();
    }

    public void Grounded(int wheels)
    {
        Hub.wheelData.numberOfGroundedWheels = wheels;
        Hub.wheelData.grounded = wheels > 0;
    }

    public void Dispose() => World.Dispose();
}
