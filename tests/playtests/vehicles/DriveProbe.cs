/*
 * Spawns a "Sedan" in a sandbox session, walks the player to it, drives, brakes and gets out,
 * writing positions and physics state to the test output at each stage. Nothing is asserted, so
 * the numbers are there to be read and the test fails only when something throws. The stages
 * depend on each other: the hub readings need the car spawned and "Drive" held first.
 */
using System.Numerics;
using Spawnfield.Game.Events;
using Spawnfield.Game.Vehicles;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;
using Spawnfield.PlayTests.Sandbox;
using Xunit.Abstractions;

namespace Spawnfield.PlayTests.Vehicles;

public sealed class DriveProbe(ITestOutputHelper o) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-car-").FullName;

    /// <summary>
    /// xUnit calls this after the test method returns; by then the method's using has disposed the
    /// session that worked in this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Probe()
    {
        using var s = new SandboxSession(_dir, 140f);
        s.Host.StepSeconds(1.5f);
        s.Player.position = new Vector3(0f, 1f, -45f);
        s.Player.rotation = VectorMath.Euler(0f, 0f, 0f);
        s.Host.StepSeconds(0.5f);
        s.Hold("SwitchBuild");
        InGameEvent.ChangeBullet(InGameEventType.ChangeBullet, SpawmType.Car, 0, "Sedan", null);
        s.Control.rotationX = 0f;
        s.Key(KeyCode.F, 1);
        s.Host.StepSeconds(0.5f);
        Car? car = EngineObject.FindObjectOfType<Car>();
        o.WriteLine($"car {car?.transform.position} player {s.Player.position}");
        s.Input.Press(KeyCode.W);
        s.StepUntil(() => s.Count(InGameEventType.CarEnterZone) > 0, 4f);
        // Let go before "Drive", so the walking key is not still down when the car takes input.
        s.Input.Release(KeyCode.W);
        s.Host.Step(20);
        o.WriteLine($"zone; drive shown {GameObject.Find("Drive")?.activeInHierarchy}");
        s.Hold("Drive");
        s.Host.StepSeconds(1f);
        // The ! only quiets the compiler: with no CpMain in the scene, the next line throws.
        CpMain hub = EngineObject.FindObjectOfType<CpMain>()!;
        o.WriteLine($"hub {hub.transform.position} kin {hub.rb!.isKinematic} grounded {hub.wheelData.grounded} {hub.wheelData.numberOfGroundedWheels}");
        s.Input.Press(KeyCode.W);
        for (int i = 0; i < 8; i++)
        {
            s.Host.StepSeconds(0.5f);
            // Time at the end of the step: i = 0 prints 0.5, i = 7 prints 4.
            o.WriteLine($"t {i * 0.5f + 0.5f} pos {hub.transform.position} v {hub.speedData?.forwardSpeed} acc {hub.input.accelInput} g {hub.wheelData.numberOfGroundedWheels} rot {hub.transform.eulerAngles}");
        }
        s.Input.Release(KeyCode.W);
        s.Input.Press(KeyCode.S);
        for (int i = 0; i < 6; i++)
        {
            s.Host.StepSeconds(0.5f);
            o.WriteLine($"brake {i} pos {hub.transform.position} v {hub.speedData?.forwardSpeed} acc {hub.input.accelInput}");
        }
        s.Input.Release(KeyCode.S);
        s.Key(KeyCode.E, 1);
        s.Host.StepSeconds(1f);
        o.WriteLine($"out: player {s.Player.position} parked {EngineObject.FindObjectOfType<Car>()?.transform.position} errors {s.Host.Runtime.Log.ErrorCount}");
    }
}
