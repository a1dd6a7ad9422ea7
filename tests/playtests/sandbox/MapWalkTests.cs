using System.Numerics;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.PlayTests.Sandbox;

/// <summary>Every sandbox map as a player first meets it: walking, running and jumping from where the map puts them.</summary>
public sealed class MapWalkTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-walk-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string> MapsAndControls()
    {
        var data = new TheoryData<string, string>();
        foreach (string map in new[] { "SandBox1", "SandBox2", "SandBox3", "SandBox4" })
            data.Add("Scenes/Game_" + map, "W");
        // The maps whose start once held the player fast, with the other two ways of walking.
        foreach (string map in new[] { "SandBox2", "SandBox4" })
        {
            data.Add("Scenes/Game_" + map, "UpArrow");
            data.Add("Scenes/Game_" + map, "Joystick");
        }
        return data;
    }

    /// <summary>Holds the control that walks forward for <paramref name="seconds"/>, then lets go.</summary>
    private static void Forward(SandboxSession s, string control, float seconds, bool run = false)
    {
        if (run)
            s.Input.Press(KeyCode.LeftShift);
        if (control == "Joystick")
        {
            // Pressed in the stick's area and dragged straight up the screen.
            Vector2 at = SandboxSession.OnScreen("JoystickArea").screenRect.center;
            s.Input.MoveMouse(at).Press(KeyCode.Mouse0);
            s.Host.Step();
            s.Input.MoveMouse(at + new Vector2(0f, 150f));
        }
        else
        {
            s.Input.Press(Enum.Parse<KeyCode>(control));
        }
        s.Host.StepSeconds(seconds);
        s.Input.Release(control == "Joystick" ? KeyCode.Mouse0 : Enum.Parse<KeyCode>(control));
        s.Input.Release(KeyCode.LeftShift);
        s.Host.Step(5);
    }

    [Theory]
    [MemberData(nameof(MapsAndControls))]
    public void The_player_walks_runs_and_jumps_from_the_start_of_every_map(string map, string control)
    {
        using var s = new SandboxSession(_dir, 100f, map);
        s.Host.StepSeconds(1.5f);
        Vector3 start = s.Player.position;
        Assert.True(s.Control.characterController!.isGrounded, $"not on the ground at {start}");

        Forward(s, control, 1.2f);
        float walked = Vector3.Dot(s.Player.position - start, s.Player.forward);
        Assert.True(walked > 5f, $"from {start} only to {s.Player.position}");

        // Back the way it came, which is known to be clear.
        s.Player.rotation *= VectorMath.Euler(0f, 180f, 0f);
        Vector3 before = s.Player.position;
        Forward(s, control, 0.5f, run: true);
        float ran = Vector3.Dot(s.Player.position - before, s.Player.forward);
        // Half a second at the running speed goes further than at the walking speed.
        Assert.True(ran > s.Control.walkingSpeed * 0.5f, $"ran only {ran}");

        float ground = s.Player.position.Y;
        s.Key(KeyCode.Space, 1);
        s.Host.Step(6);
        Assert.True(s.Player.position.Y - ground > 0.15f, "no jump");
        s.StepUntil(() => s.Control.characterController.isGrounded, 2f);
    }
}
