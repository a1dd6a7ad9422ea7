/*
 * Drives the sandbox map's on-screen buttons and keys through scripted input and reads the result
 * from the button's rectangle, the weapon state or the player's height and fuel. Input set between
 * steps is seen by the game at the next step, so the order of input calls and steps decides what
 * counts as one frame. Each test lets the map run for a second or more before it measures
 * anything.
 */
using System.Numerics;
using Spawnfield.Game.Content.Maps;
using Spawnfield.Game.Controls;
using Spawnfield.Game.Events;
using Spawnfield.Game.Weapons;
using Spawnfield.Game.World;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.UI;

namespace Spawnfield.PlayTests.Sandbox;

/// <summary>The on-screen controls and their keys on the first sandbox map, used with the mouse and the keyboard.</summary>
public sealed class ControlsPlayTests : IDisposable
{
    /// <summary>
    /// A new folder for each test, so no saved progress passes from one to another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-controls-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_fire_button_dragged_with_the_mouse_goes_back_to_where_it_was_drawn_each_time_it_is_let_go()
    {
        using var s = new SandboxSession(_dir, 140f);
        s.Host.StepSeconds(1f);
        RectTransform fire = SandboxSession.OnScreen("Shoot");
        // Kept from before the first drag, as both rounds are measured against this one position.
        Rect placed = fire.screenRect;
        // Bottom-right, where the layout puts it.
        Assert.True(placed.center.X > s.Host.Runtime.Device.screenWidth * 0.75f && placed.center.Y < s.Host.Runtime.Device.screenHeight * 0.3f, $"FIRE at {placed.center}");

        // The second round would fail if the first drag had shifted the position the button
        // returns to.
        for (int round = 0; round < 2; round++)
        {
            s.Input.MoveMouse(placed.center).Press(KeyCode.Mouse0);
            s.Host.Step();
            Vector2 away = placed.center + new Vector2(-300f, 200f);
            for (int i = 1; i <= 10; i++)
            {
                // Ten moves of 30 pixels left and 20 up, so the button has to follow the finger
                // and not just jump once.
                s.Input.MoveMouse(Vector2.Lerp(placed.center, away, i / 10f));
                s.Host.Step();
            }
            Assert.True(Vector2.Distance(fire.screenRect.center, away) < 5f, $"round {round}: dragged FIRE at {fire.screenRect.center}, finger at {away}");
            Assert.True(EngineObject.FindObjectOfType<MobileInput>()!.isShooting, "holding FIRE does not shoot");
            s.Input.Release(KeyCode.Mouse0);
            s.Host.Step(2);
            Assert.True(Vector2.Distance(fire.screenRect.center, placed.center) < 0.5f, $"round {round}: FIRE let go at {fire.screenRect.center}, drawn at {placed.center}");
        }
    }

    [Fact]
    public void A_press_and_release_within_one_frame_clicks_the_button_under_the_mouse()
    {
        using var s = new SandboxSession(_dir, 140f);
        s.Host.StepSeconds(1f);
        Assert.Equal(ShootType.Build, s.Weapons._CurrentShootType);

        // Both press and release are queued before a single step, so a button that needs to see
        // the mouse held across two frames would miss the click.
        s.Input.MoveMouse(SandboxSession.OnScreen("SwitchGun").screenRect.center).Tap(KeyCode.Mouse0);
        s.Host.Step();
        Assert.Equal(ShootType.Gun, s.Weapons._CurrentShootType);

        s.Input.MoveMouse(SandboxSession.OnScreen("SwitchBuild").screenRect.center).Tap(KeyCode.Mouse0);
        s.Host.Step();
        Assert.Equal(ShootType.Build, s.Weapons._CurrentShootType);
    }

    [Fact]
    public void Holding_space_with_a_jetpack_flies_as_holding_the_jump_button_does()
    {
        using var s = new SandboxSession(_dir, 140f);
        s.Host.StepSeconds(1.5f);
        s.Player.rotation = VectorMath.Euler(0f, 180f, 0f);
        // Placed along the new facing, so the player has to be turned first; walking straight
        // ahead then runs into it.
        Vector3 p = s.Player.position + (s.Player.forward * 2.5f);
        PickupItemController pickup = PickupBuilder.Place(PickUpType.JetPack, new Vector3(p.X, s.Player.position.Y - 0.1f, p.Z), 0, needAd: false);
        s.Input.Press(KeyCode.W);
        // The pickup's object going inactive is the sign that it was collected.
        s.StepUntil(() => !pickup.gameObject.activeSelf, 2f);
        s.Input.Release(KeyCode.W);
        s.StepUntil(() => s.Control.characterController!.isGrounded, 2f);
        // The player has to be at rest on the ground, or the height read below would not be a fair
        // base for the climb.
        s.Host.Step(20);
        Assert.True(s.Control.gotJetPack);

        float ground = s.Player.position.Y;
        s.Key(KeyCode.Space, 90);
        // The same steady climb as the held button gives, burning fuel push by push.
        Assert.InRange(s.Player.position.Y - ground, 8f, 15f);
        Assert.InRange(s.Control.jetPackLaunch!.CurrentFlue, 0.7f, 0.9f);

        // Let go, the pushes stop: the player falls back.
        float fuel = s.Control.jetPackLaunch.CurrentFlue;
        s.StepUntil(() => s.Control.characterController!.isGrounded, 5f);
        // Exact equality holds only if no push came during the fall, since each one would have
        // burned fuel.
        Assert.Equal(fuel, s.Control.jetPackLaunch.CurrentFlue);
    }
}
