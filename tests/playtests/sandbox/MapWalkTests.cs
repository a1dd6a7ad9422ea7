using System.Numerics;
using Spawnfield.Platform.Controls;
using Spawnfield.Game.Content.Maps;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Physics;
using Spawnfield.Platform.Rendering;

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

    [Theory]
    [InlineData("Scenes/Game_SandBox1")]
    [InlineData("Scenes/Game_SandBox2")]
    [InlineData("Scenes/Game_SandBox3")]
    [InlineData("Scenes/Game_SandBox4")]
    public void Four_minutes_of_walking_into_whatever_stands_in_the_way_keep_the_player_in_the_map_and_the_view_out_of_every_solid(string map)
    {
        using var s = new SandboxSession(_dir, 100f, map);
        s.Host.StepSeconds(1.5f);
        Camera camera = s.Control.playerCamera!;
        // What the near plane spans round the eye, with a margin.
        float nearHalf = camera.nearClipPlane * MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        float reach = MathF.Sqrt((nearHalf * nearHalf * (1f + (camera.aspect * camera.aspect))) + (camera.nearClipPlane * camera.nearClipPlane)) + 0.02f;
        float edge = SandboxMaps.MapSize * 0.5f;
        var turns = new Random(3);
        var faults = new List<string>();
        s.Input.Press(KeyCode.W);
        for (int f = 0; f < (int)(240f / s.Host.FrameTime) && faults.Count < 5; f++)
        {
            // A badged pickup on the way brings up its ad; it is closed unwatched.
            if (s.Ads.CurrentAd is { CanClose: true })
                s.Ads.CloseAd();
            if (f % 90 == 0)
                s.Player.rotation = VectorMath.Euler(0f, turns.Next(360), 0f);
            s.Host.Step();
            Vector3 at = s.Player.position, eye = camera.transform.position;
            if (MathF.Abs(at.X) > edge || MathF.Abs(at.Z) > edge || at.Y < -20f)
                faults.Add($"out of the map at {at}");
            foreach (Collider c in Physics.OverlapSphere(eye, reach, Physics.AllLayers, QueryTriggerInteraction.Ignore))
            {
                if (!c.transform.IsChildOf(s.Player))
                    faults.Add($"the view at {eye} is inside {c.name}");
            }
        }
        s.Input.Release(KeyCode.W);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
