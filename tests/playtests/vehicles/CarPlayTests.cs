using System.Numerics;
using Spawnfield.Game.Controls;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.Vehicles;
using Spawnfield.Game.World;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;
using Spawnfield.PlayTests.Sandbox;

namespace Spawnfield.PlayTests.Vehicles;

/// <summary>A car on the first sandbox map as a player has it: spawned, got into, driven, left, driven into monsters and blown up.</summary>
public sealed class CarPlayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-car-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static float Yaw(Transform t) => t.eulerAngles.Y;

    private static float Turned(float from, float to) => MathF.Abs(((to - from + 540f) % 360f) - 180f);

    private static CpMain Driven() => EngineObject.FindObjectsOfType<CpMain>().Single(h => h.enabled);

    private static Car Parked(int id) => EngineObject.FindObjectsOfType<Car>().Single(c => c.gameObject.activeInHierarchy && c.id == id);

    private static void Face(SandboxSession s, Vector3 target)
    {
        Vector3 to = target - s.Player.position;
        s.Player.rotation = VectorMath.Euler(0f, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0f);
    }

    /// <summary>Walks the player towards the car until the drive button shows.</summary>
    private static void WalkUpTo(SandboxSession s, Car car)
    {
        Face(s, car.transform.position);
        s.Input.Press(KeyCode.W);
        bool there = s.Host.StepUntil(() => ReferenceEquals(s.Control.car, car) && SandboxSession.OnScreen("Drive").gameObject.activeInHierarchy, 360);
        Assert.True(there, $"player {s.Player.position} car {car.transform.position} zone {s.Count(InGameEventType.CarEnterZone)} car set {s.Control.car is not null}");
        s.Input.Release(KeyCode.W);
        s.Host.Step(10);
    }

    [Fact]
    public void A_car_spawned_got_into_driven_steered_braked_left_driven_into_monsters_and_blown_up()
    {
        using var s = new SandboxSession(_dir, 140f);
        int errors = s.Host.Runtime.Log.ErrorCount;
        s.Host.StepSeconds(1.5f);
        // At the south edge of the fields, facing the village across open grass.
        s.Player.position = new Vector3(0f, 4f, -77f);
        s.Player.rotation = Quaternion.Identity;
        s.Host.StepSeconds(0.5f);

        // Spawn: the spawn gun with the sedan chosen, one level shot.
        s.Hold("SwitchBuild");
        InGameEvent.ChangeBullet(InGameEventType.ChangeBullet, SpawmType.Car, 0, "Sedan", null);
        s.Control.rotationX = 0f;
        s.Key(KeyCode.F, 1);
        s.Host.StepSeconds(0.4f);
        Car sedan = Parked(0);
        Assert.Equal("Car_0", sedan.name);

        // Walk up: the drive button shows in the zone; pressing it takes the player in.
        WalkUpTo(s, sedan);
        s.Hold("Drive");
        Assert.Equal(1, s.Count(InGameEventType.EnterCar));
        CpMain hub = Driven();
        MobileInput controls = EngineObject.FindObjectOfType<MobileInput>()!;
        Assert.Equal((false, true), (controls.offCar!.activeInHierarchy, controls.onCar!.activeInHierarchy));
        Assert.False(s.Control._PlayerAnim!.gameObject.activeInHierarchy);
        Assert.False(s.Control.characterController!.enabled);
        s.StepUntil(() => !hub.rb!.isKinematic, 2f);
        s.Host.StepSeconds(0.3f);
        // The camera rides behind and above the car.
        Transform cam = s.Control.playerCamera!.transform;
        Vector3 local = Vector3.Transform(cam.position - hub.transform.position, Quaternion.Inverse(hub.transform.rotation));
        Assert.True(local.Z < -4f && local.Y > 1.5f, $"camera at {local} from the car");

        // Pedal 3 s on the on-screen GAS button: forward along the heading, speed rising towards the top speed.
        Vector3 start = hub.transform.position;
        Vector3 heading = hub.transform.forward;
        float top = hub.speedData!.topSpeed;
        var speeds = new List<float>();
        Vector2 gas = SandboxSession.OnScreen("Pedal").screenRect.center;
        s.Input.MoveMouse(gas).Press(KeyCode.Mouse0);
        for (int i = 0; i < 6; i++)
        {
            s.Host.StepSeconds(0.5f);
            speeds.Add(hub.speedData.forwardSpeed);
        }
        s.Input.Release(KeyCode.Mouse0);
        s.Host.Step();
        Assert.Equal(0f, hub.input.accelInput);
        Assert.True(speeds.Zip(speeds.Skip(1)).All(p => p.Second > p.First), string.Join(", ", speeds));
        Assert.InRange(speeds[^1], 0.6f * top, top + 0.5f);
        Vector3 moved = hub.transform.position - start;
        Assert.True(Vector3.Dot(moved, heading) > 15f && MathF.Abs(Vector3.Dot(moved, hub.transform.right)) < 3f, $"moved {moved}");

        // Steer left with A: the heading turns, towards the gap between the houses.
        float yaw = Yaw(hub.transform);
        s.Key(KeyCode.A, 15);
        Assert.InRange(Turned(yaw, Yaw(hub.transform)), 8f, 60f);

        // Brake with S to a stop.
        s.Input.Press(KeyCode.S);
        s.StepUntil(() => hub.speedData.speed < 0.3f, 6f);
        s.Input.Release(KeyCode.S);
        s.Host.Step(5);
        Assert.True(hub.speedData.speed < 0.5f);

        // Get out with E: a parked sedan stands where the car stopped, and the copy is back in its pool.
        Vector3 stopped = hub.transform.position;
        s.Key(KeyCode.E, 1);
        s.Host.StepSeconds(0.3f);
        Assert.Equal(1, s.Count(InGameEventType.ExitCar));
        Car again = Parked(0);
        Assert.True(Vector3.Distance(again.transform.position, stopped) < 1f);
        Assert.False(hub.transform.parent!.gameObject.activeSelf);
        Assert.Equal((true, false), (controls.offCar.activeInHierarchy, controls.onCar.activeInHierarchy));
        Assert.True(s.Control._PlayerAnim!.gameObject.activeInHierarchy);
        s.StepUntil(() => s.Control.characterController!.isGrounded, 3f);

        // A group of monsters ahead of the parked car, spawned as the spawn gun asks for them.
        Game_Loader loader = EngineObject.FindObjectOfType<Game_Loader>()!;
        InGameEvent.ChangeBullet(InGameEventType.ChangeBullet, SpawmType.Enemy, 0, "M_Zombie", null);
        s.StepUntil(() => s.Host.Runtime.Pools.Exists("M_Zombie"), 5f);
        Vector3 ahead = again.transform.position + (again.transform.forward * 9f);
        foreach (float side in new[] { -1.2f, 0f, 1.2f })
            InGameEvent.PlayerSent(InGameEventType.Spawm, ahead + (again.transform.right * side), SpawmType.Enemy, 0, Vector3.Zero, true);
        List<Health> monsters = [.. loader.list.TakeLast(3).Select(m => m.GetComponentInChildren<Health>(true)!)];
        Assert.Equal(3, monsters.Count);
        s.Host.StepSeconds(0.3f);

        // In again with E in the zone, and straight into them.
        WalkUpTo(s, again);
        s.Key(KeyCode.E, 1);
        Assert.Equal(2, s.Count(InGameEventType.EnterCar));
        hub = Driven();
        s.StepUntil(() => !hub.rb!.isKinematic, 2f);
        s.Input.Press(KeyCode.W);
        bool hit = s.Host.StepUntil(() => s.Count(InGameEventType.CarHitEnemy) > 0, 300);
        Assert.True(hit, $"car {hub.transform.position} speed {hub.speedData!.forwardSpeed} monsters {string.Join(" ", monsters.Select(m => m.transform.position))}");
        s.Host.StepSeconds(0.5f);
        s.Input.Release(KeyCode.W);
        Assert.All(monsters, m => Assert.True(m.CurrentHealth < m.maxHealth || m.Isdead, $"{m.CurrentHealth}/{m.maxHealth}"));
        Assert.True(s.Count(InGameEventType.TargetDead) >= 1);
        s.Input.Press(KeyCode.S);
        s.StepUntil(() => hub.speedData!.speed < 0.3f, 6f);
        s.Input.Release(KeyCode.S);

        // Out, the bazooka in hand, and rockets until the car blows up: the wreck stays, no parked car comes back.
        s.Key(KeyCode.E, 1);
        s.Host.StepSeconds(0.3f);
        Assert.Equal(2, s.Count(InGameEventType.ExitCar));
        Car last = Parked(0);
        s.StepUntil(() => s.Control.characterController!.isGrounded, 3f);
        // A few steps back, then the bazooka (with ammunition as the pickups hand it out) at the car.
        Face(s, last.transform.position);
        s.Player.rotation *= VectorMath.Euler(0f, 180f, 0f);
        s.Key(KeyCode.W, 30);
        InGameEvent.OnPickUp(InGameEventType.PickUp, PickUpType.Bazooka, 0);
        s.Host.StepSeconds(0.5f);
        int spawns = s.Count(InGameEventType.Spawm);
        int rockets = 0;
        while (last.gameObject.activeInHierarchy && rockets < 16)
        {
            if (s.Weapons.m_CurrentMagazine <= 0)
                InGameEvent.OnPickUp(InGameEventType.PickUp, PickUpType.Ammo, 4);
            s.LookAt(last.transform.position + new Vector3(0f, 0.6f, 0f));
            s.Key(KeyCode.F, 1);
            rockets++;
            s.Host.StepSeconds(2.1f);
        }
        Assert.False(last.gameObject.activeInHierarchy);
        Assert.InRange(rockets, 2, 15);
        CpMain wreck = EngineObject.FindObjectsOfType<CpMain>().Single(h => h.destroyedVisual!.activeInHierarchy);
        Assert.True(Vector3.Distance(wreck.destroyedVisual!.transform.position, last.transform.position) < 1.5f);
        s.Host.StepSeconds(1f);
        Assert.True(wreck.destroyedVisual.activeInHierarchy);
        Assert.Equal(spawns, s.Count(InGameEventType.Spawm));
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Car>(), c => c.gameObject.activeInHierarchy);
        Assert.Equal(errors, s.Host.Runtime.Log.ErrorCount);
    }
}
