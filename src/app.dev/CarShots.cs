using System.Collections;
using System.Globalization;
using System.Numerics;
using Spawnfield.Game.Events;
using Spawnfield.Game.Vehicles;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Logging;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Dev;

/// <summary>
/// Development scenes of the cars: every catalogue car parked side by side, then one driven, sliding, smoking,
/// blown up and left as a wreck ("Dev/Shots/Cars" on the first map); the driving view on the neon city
/// ("Dev/Shots/CarsCity"); and a car to drive by hand from the start ("Dev/CarDrive"), which logs where it is.
/// </summary>
internal static class CarShots
{
    public const string Cars = "Dev/Shots/Cars";
    public const string City = "Dev/Shots/CarsCity";
    public const string Drive = "Dev/CarDrive";

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Cars, 1210, _ => Build<GarageShots>("SandBox1"));
        runtime.Scenes.Register(City, 1211, _ => Build<CityShots>("SandBox3"));
        runtime.Scenes.Register(Drive, 1212, _ => Build<DriveByHand>("SandBox1"));
    }

    private static void Build<T>(string map) where T : Behaviour, new()
    {
        Spawnfield.Game.Content.Scenes.GameSceneBuilder.Build(map);
        new GameObject("Car Director").AddComponent<T>();
    }

    /// <summary>Parks car <paramref name="id"/> as the spawn gun does and returns it once it is out.</summary>
    private static Car? Park(int id, Vector3 at, float yaw = 0f)
    {
        // On the ground there, wherever the hills put it.
        if (Spawnfield.Platform.Physics.Physics.Raycast(at with { Y = 60f }, new Vector3(0f, -1f, 0f), out Spawnfield.Platform.Physics.RaycastHit ground, 120f))
            at = ground.point;
        InGameEvent.PlayerSent(InGameEventType.Spawm, at, SpawmType.Car, id, new Vector3(0f, yaw, 0f), true);
        return EngineObject.FindObjectsOfType<Car>().FirstOrDefault(c => c.id == id && c.gameObject.activeInHierarchy && Vector3.Distance(c.transform.position, at) < 0.5f);
    }

    /// <summary>Puts the player in the zone of <paramref name="car"/> and presses drive; returns the hub once the camera is in.</summary>
    private static IEnumerator GetIn(Car car, Action<CpMain?> done)
    {
        yield return DevShots.Director.Seconds(0.4f);
        if (EngineObject.FindObjectOfType<Spawnfield.Game.Player.CharacterControl>() is { } player)
            player.car = car;
        car.OnClickDrive();
        yield return DevShots.Director.Seconds(1.2f);
        done(EngineObject.FindObjectsOfType<CpMain>().FirstOrDefault(h => h.enabled));
    }

    /// <summary>Holds the pedal for <paramref name="seconds"/>, as the held button does, steering <paramref name="steer"/>.</summary>
    private static IEnumerator Pedal(CpMain hub, float seconds, float steer)
    {
        float end = Time.time + seconds, next = 0f;
        while (Time.time < end)
        {
            // Routines run after the frame updates, where the touch controls write the stick's steering; this
            // steering holds for the next physics steps.
            hub.input.steeringInput = steer;
            if (Time.time >= next)
            {
                hub.Pedal();
                next = Time.time + 0.1f;
            }
            yield return null;
        }
    }

    internal sealed class GarageShots : DevShots.Director
    {
        protected override IEnumerator Play()
        {
            if (Player is null)
                yield break;
            int count = Spawnfield.Game.Content.GameContent.Catalogues?.Bullets.CarDataList.Count ?? 0;
            var parked = new List<Car>();
            for (int i = 0; i < count; i++)
            {
                if (Park(i, new Vector3(-11.5f + (i * 4.6f), 0.1f, -31f), 200f) is { } one)
                    parked.Add(one);
            }
            Player.transform.position = new Vector3(0f, 1.2f, -42f);
            Player.transform.rotation = VectorMath.Euler(0f, 0f, 0f);
            Player.rotationX = 10f;
            yield return Seconds(1.5f);
            yield return Shot("cars-parked");

            // A second golden cruiser, the loosest at the back, out on the south fields heading east along them.
            if (Park(5, new Vector3(-34f, 0.5f, -46f), 90f) is not { } sports)
                yield break;
            Player.transform.position = sports.transform.position + new Vector3(0f, 1.5f, -3f);
            CpMain? hub = null;
            yield return GetIn(sports, h => hub = h);
            if (hub is null)
            {
                Debug.Log("no car to drive");
                yield break;
            }
            yield return Shot("car-in");
            yield return Pedal(hub, 1.4f, 0f);
            yield return Shot("car-driving");
            hub.Unclick();
            yield return Pedal(hub, 1.1f, -1f);
            yield return Shot("car-sliding");
            foreach (Spawnfield.Platform.Rendering.TrailRenderer mark in hub.transform.parent!.GetComponentsInChildren<Spawnfield.Platform.Rendering.TrailRenderer>())
                Debug.Log(string.Create(CultureInfo.InvariantCulture, $"tyre mark {mark.positionCount} points, emitting {mark.emitting}, side {hub.speedData?.sideSpeed:0.0} forward {hub.speedData?.forwardSpeed:0.0}"));
            hub.Unclick();
            yield return Seconds(1f);
            CarHealth? health = hub.GetComponentInChildren<CarHealth>();
            health?.TakeDamage(health.maxHealth * 0.65f, true, false);
            yield return Seconds(1.5f);
            yield return Shot("car-smoke");
            Vector3 car = hub.transform.position;
            health?.TakeDamage(health.maxHealth, true, false);
            yield return Seconds(0.15f);
            // The player is out beside the wreck; turned to face it.
            Vector3 to = car - Player.transform.position;
            Player.transform.rotation = VectorMath.Euler(0f, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0f);
            Player.rotationX = 15f;
            yield return Seconds(0.25f);
            yield return Shot("car-explosion");
            yield return Seconds(2.5f);
            yield return Shot("car-wreck");
            Debug.Log(string.Create(CultureInfo.InvariantCulture, $"car destroyed {(health?.IsWrecked ?? false)}"));
        }
    }

    internal sealed class CityShots : DevShots.Director
    {
        protected override IEnumerator Play()
        {
            if (Player is null)
                yield break;
            Player.transform.position = new Vector3(-20f, 1.5f, -40f);
            yield return Seconds(0.5f);
            if (Park(4, new Vector3(-20f, 0.3f, -34f)) is not { } car)
                yield break;
            CpMain? hub = null;
            yield return GetIn(car, h => hub = h);
            if (hub is null)
                yield break;
            yield return Pedal(hub, 1.5f, 0f);
            yield return Shot("city-driving");
        }
    }

    /// <summary>The player sits in a sedan from the start and drives by the keyboard; the car's place is logged every half second.</summary>
    internal sealed class DriveByHand : DevShots.Director
    {
        protected override IEnumerator Play()
        {
            if (Player is null || Park(0, new Vector3(0f, 0.1f, -30f)) is not { } car)
                yield break;
            CpMain? hub = null;
            yield return GetIn(car, h => hub = h);
            if (hub is null)
                yield break;
            Debug.Log("car ready");
            float end = Time.time + 8f;
            while (Time.time < end)
            {
                Vector3 p = hub.transform.position;
                Debug.Log(string.Create(CultureInfo.InvariantCulture, $"car at {p.X:0.00} {p.Y:0.00} {p.Z:0.00} speed {hub.speedData?.forwardSpeed ?? 0f:0.00}"));
                yield return Seconds(0.5f);
            }
        }
    }
}
