/*
 * Drives the on-screen controls with a scripted mouse pointer in place of a finger and checks what
 * reaches the player, the jetpack and a car. World builds the controls on a canvas for a landed
 * player; Centre finds where to press a control, and Yaw reads the resulting heading. A press or
 * drag needs stepped frames to take effect, while the car events act at once. FakeCar stands in
 * for a vehicle and counts the calls it receives.
 */
using System.Numerics;
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Content.Player;
using Spawnfield.Game.Controls;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.Tests.Player;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Tests.Input;

/// <summary>A driven car that counts the controls' calls.</summary>
internal sealed class FakeCar : IDrivenCar
{
    public Vector3 runAxis { get; set; }

    public bool enabled { get; set; } = true;

    public int Pedals { get; private set; }

    public int Unclicks { get; private set; }

    public void Pedal() => Pedals++;

    /// <summary>
    /// Empty because no test here looks at braking.
    /// </summary>
    public void Break()
    {
    }

    public void Unclick() => Unclicks++;
}

public sealed class TouchControlsTests
{
    private static (PlayerWorld w, MobileInput input) World()
    {
        PlayerWorld w = new PlayerWorld().Landed();
        RectTransform canvas = Ui.Canvas("GameCanvas");
        MobileInput input = TouchControlsBuilder.Build(canvas, w.Player);
        w.Step(2);
        return (w, input);
    }

    private static Vector2 Centre(Component c)
    {
        Rect r = c.GetComponent<RectTransform>()!.screenRect;
        return r.center;
    }

    /// <summary>
    /// Degrees from +Z towards +X, so a turn to the left is negative.
    /// </summary>
    private static float Yaw(PlayerWorld w)
    {
        Vector3 f = w.Player.transform.forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void The_action_buttons_keep_to_the_bottom_right_corner_without_touching_each_other()
    {
        (PlayerWorld w, MobileInput input) = World();
        using (w)
        {
            // The screen size is set before the step, so the layout has a frame to follow it
            // before the rectangles are read.
            w.Host.Runtime.Device.screenWidth = 1920;
            w.Host.Runtime.Device.screenHeight = 1080;
            w.Step();
            // A box 700 wide and 420 high, from x 1220 to 1920, with y counted upwards from the
            // bottom edge.
            var corner = Rect.MinMax(1920 - 700, 0, 1920, 420);
            RectTransform onFoot = input.offCar!.GetComponent<RectTransform>()!;
            Rect[] round = [.. new[] { "Shoot", "FuelGauge", "SwitchGun", "SwitchScale", "SwitchBuild" }
                .Select(n => onFoot.transform.Find(n)!.gameObject.GetComponent<RectTransform>()!.screenRect)];

            Assert.All(round, r => Assert.True(corner.Contains(r.min) && corner.Contains(r.max), $"{r} leaves the corner"));
            for (int a = 0; a < round.Length; a++)
            {
                // Starting at a + 1 compares each pair once and no button with itself, which makes
                // ten pairs for five buttons.
                for (int b = a + 1; b < round.Length; b++)
                {
                    float apart = Vector2.Distance(round[a].center, round[b].center);
                    // Treats the buttons as circles whose diameter is their width, so the centres
                    // must be at least the two radii apart: widths of 100 and 140 need 120.
                    Assert.True(apart >= (round[a].width + round[b].width) / 2f, $"{round[a]} touches {round[b]}");
                }
            }
        }
    }

    [Fact]
    public void The_joystick_plus_the_vertical_key_is_scaled_back_to_unit_length()
    {
        (PlayerWorld w, MobileInput input) = World();
        using (w)
        {
            RectTransform area = input.joyStick!.GetComponent<RectTransform>()!;
            Vector2 press = area.screenRect.center;
            w.Input.MoveMouse(press).Press(KeyCode.Mouse0);
            w.Step();
            // The drag goes far enough to push the stick to its limit, so the direction reads as
            // exactly (1, 0).
            w.Input.MoveMouse(press + new Vector2(400f, 0f));
            w.Step(2);
            Assert.Equal(new Vector2(1f, 0f), input.joyStick.Direction);
            Assert.Equal(new Vector2(1f, 0f), w.Control.RunAxis);

            w.Input.Press(KeyCode.W);
            // Thirty frames give the vertical axis time to reach 1. Together with the stick that
            // makes (1, 1), whose length of about 1.414 is scaled back to 1, or about 0.707 on
            // each axis.
            w.Step(30);

            float s = 1f / MathF.Sqrt(2f);
            Assert.Equal(s, w.Control.RunAxis.X, 5);
            Assert.Equal(s, w.Control.RunAxis.Y, 5);
        }
    }

    [Fact]
    public void Holding_the_shoot_button_turns_the_view_by_the_drag_and_release_snaps_it_back()
    {
        (PlayerWorld w, MobileInput input) = World();
        using (w)
        {
            HoldButton hold = input.ShootHoldBtn!;
            // Remembered before the press, because the button moves with the drag and has to
            // return to this very place.
            Vector3 rest = hold.transform.localPosition;
            Vector2 at = Centre(hold);
            w.Input.MoveMouse(at).Press(KeyCode.Mouse0);
            w.Step();
            Assert.True(hold.isPressed);
            Assert.True(input.isShooting);

            // The controls and the controller run in no fixed order, so a movement may take a frame to arrive.
            w.Input.MoveMouse(at + new Vector2(-12f, 6f));
            w.Step(3);
            Assert.Equal(new Vector2(-12f, 6f), hold.PointerOld - at);
            // The drag turns the view by two degrees for each unit: 6 up gives a pitch of -12, and
            // 12 to the left gives a yaw of -24.
            Assert.Equal(-12f, w.Control.rotationX);
            Assert.Equal(-24f, Yaw(w), 3);
            // The drag belongs to the shoot button, so the look area must not pick it up too and
            // turn the view a second time.
            Assert.Equal(Vector2.Zero, input.TouchField!.TouchDist);

            w.Input.Release(KeyCode.Mouse0);
            w.Step();
            Assert.False(hold.isPressed);
            Assert.False(input.isShooting);
            Assert.Equal(rest, hold.transform.localPosition);
            // Only the button snaps back on release; the view keeps the turn.
            Assert.Equal(-24f, Yaw(w), 3);
        }
    }

    [Fact]
    public void A_tap_on_the_jump_button_with_a_jetpack_gives_one_push_and_one_jump()
    {
        (PlayerWorld w, MobileInput input) = World();
        using (w)
        {
            InGameEvent.OnPickUp(InGameEventType.PickUp, PickUpType.JetPack, 1);
            Vector2 at = Centre(input._JumpBtn!);
            w.Input.MoveMouse(at).Press(KeyCode.Mouse0);
            w.Step();
            Assert.True(w.Jetpack.CurrentFlue < 1f);
            // Taken between press and release, so the checks below can show that the press burned
            // one frame of fuel and the release burned none.
            float afterPush = w.Jetpack.CurrentFlue;
            w.Input.Release(KeyCode.Mouse0);
            w.Step();

            Assert.Equal(afterPush, w.Jetpack.CurrentFlue);
            Assert.Equal(1, w.Audio.CountPlayed(ConstantController.SFX_JUMP));
            Assert.Equal(1f - w.Dt, afterPush, 5);
        }
    }

    [Fact]
    public void Holding_the_pedal_calls_it_twice_at_the_press_then_every_tenth_of_a_second_and_unclicks_once()
    {
        (PlayerWorld w, MobileInput input) = World();
        using (w)
        {
            var car = new FakeCar();
            // The car is put in place before the enter event switches the controls over to
            // driving.
            w.Control.main = car;
            InGameEvent.TriggerCarEnter(InGameEventType.EnterCar, null, null, 0);
            w.Step();
            Assert.True(input.onCar!.activeSelf);
            Assert.False(input.offCar!.activeSelf);

            w.Input.MoveMouse(Centre(input._PedalBtn!)).Press(KeyCode.Mouse0);
            w.Step();
            Assert.Equal(2, car.Pedals);
            w.Host.StepSeconds(0.3f);
            // Two calls from the press plus about three in 0.3 seconds make five; the range allows
            // one either way for where the frames fall.
            Assert.InRange(car.Pedals, 4, 6);
            w.Input.Release(KeyCode.Mouse0);
            // Twelve frames leave time for a second Unclick, or for pedal calls that go on after
            // the release, to show up.
            w.Step(12);
            Assert.Equal(1, car.Unclicks);
            Assert.InRange(car.Pedals, 4, 6);
        }
    }

    [Fact]
    public void The_drive_button_shows_in_a_car_zone_only_on_foot()
    {
        (PlayerWorld w, MobileInput input) = World();
        using (w)
        {
            GameObject drive = input._Drive!.gameObject;
            InGameEvent.TriggerCarEnterZone();
            // No frame is stepped, because the button changes while the event is being raised.
            Assert.True(drive.activeSelf);
            InGameEvent.TriggerCarEnter(InGameEventType.EnterCar, null, null, 0);
            Assert.False(drive.activeSelf);
            // Entering a zone again while already in the car must not bring the button back.
            InGameEvent.TriggerCarEnterZone();
            Assert.False(drive.activeSelf);
        }
    }
}
