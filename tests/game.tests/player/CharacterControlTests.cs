/*
 * Runs the player controller in a PlayerWorld, feeding it axes, keys and events and checking the
 * movement, view, animation, sound and events that come out. Most tests call Landed first so that
 * falling does not disturb the measurement, while those about falling start the player at a
 * height. Input set on Control takes effect in the following Step and stays until it is changed,
 * which is why look input is zeroed by hand. Expected distances and speeds are worked out from the
 * world's own Dt and G.
 */
using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Game.Events;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Physics;

namespace Spawnfield.Game.Tests.Player;

public sealed class CharacterControlTests
{
    /// <summary>
    /// Leaves out the vertical part, so gravity does not count towards walking speed.
    /// </summary>
    private static float Planar(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));

    [Theory]
    [InlineData(false, true, 7.5f)]
    [InlineData(true, true, 11.5f)]
    [InlineData(false, false, 0f)]
    public void Forward_input_walks_at_the_speed_of_the_state(bool shift, bool canMove, float speed)
    {
        using PlayerWorld w = new PlayerWorld().Landed();
        // With canMove off, the full forward input below must give no speed at all, which is the
        // third row.
        w.Control.canMove = canMove;
        if (shift)
            w.Input.Press(KeyCode.LeftShift);
        w.Control.RunAxis = new Vector2(0f, 1f);
        float z0 = w.Player.transform.position.Z;

        w.Step(30);

        Assert.Equal(speed, Planar(w.Control.moveDirection), 4);
        float walked = w.Player.transform.position.Z - z0;
        // The distance expected is speed times 30 frames of Dt, with 0.05 units either way. This
        // catches a controller that reports the right speed but is held back or moves twice.
        Assert.InRange(walked, (speed * 30 * w.Dt) - 0.05f, (speed * 30 * w.Dt) + 0.05f);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(60f)]
    [InlineData(30f)]
    [InlineData(-45f)]
    [InlineData(-90f)]
    public void Rays_from_the_eye_never_meet_the_players_own_capsule(float pitch)
    {
        using PlayerWorld w = new PlayerWorld().Landed();
        Transform eye = w.Control.playerCamera!.transform;
        // On the capsule's very top a ray may or may not count as leaving it; the eye must sit clearly inside.
        CharacterController mover = w.Control.characterController!;
        // The capsule's top is its centre plus half its height. Staying 0.05 below it ensures the
        // rays start inside the capsule, the case under test.
        Assert.True(eye.localPosition.Y < mover.center.Y + (mover.height / 2f) - 0.05f, "the eye is not inside the capsule");
        // Set after the frame: the controller puts its own pitch back on every frame.
        eye.localRotation = VectorMath.Euler(pitch, 0f, 0f);
        bool hit = Physics.Raycast(eye.position, eye.forward, out RaycastHit first, 100f, Physics.AllLayers);
        // The collider is looked at only when something was hit, because a miss leaves none to
        // read.
        Assert.False(hit && first.collider!.gameObject == w.Player, $"the ray met the player at {first.point}");
        // Straight down it meets the floor under the feet.
        if (pitch == 90f)
            Assert.True(hit && first.point.Y < 0.05f, $"hit {first.point}");
    }

    [Fact]
    public void A_dead_player_does_not_walk_but_still_falls()
    {
        using var w = new PlayerWorld(height: 10f);
        // One frame is run before sampling, so the speed and height noted below belong to a fall
        // already under way.
        w.Step();
        w.Control.canMove = false;
        w.Control.RunAxis = new Vector2(0.6f, 0.8f);
        float vy = w.Control.moveDirection.Y;
        float y0 = w.Player.transform.position.Y;

        w.Step(10);

        Assert.Equal(0f, Planar(w.Control.moveDirection));
        // Each of the ten frames takes G * Dt off the vertical speed, so gravity keeps adding up
        // while walking input is ignored.
        Assert.Equal(vy - (PlayerWorld.G * w.Dt * 10), w.Control.moveDirection.Y, 3);
        Assert.True(w.Player.transform.position.Y < y0 - 0.1f);
    }

    [Theory]
    [InlineData(-100f, 45f)]
    [InlineData(100f, -45f)]
    [InlineData(-10f, 20f)]
    public void Pitch_follows_the_look_input_and_stops_at_45_degrees(float lookY, float pitch)
    {
        using PlayerWorld w = new PlayerWorld().Landed();
        // Pitch moves two degrees per pixel against the sign of the input. An input of -10 gives
        // 20, while -100 would give 200 and is held at 45.
        w.Control.LookAxis = new Vector2(0f, lookY);
        w.Step();
        // A further frame without input shows that the pitch is kept and does not spring back.
        w.Control.LookAxis = Vector2.Zero;
        w.Step();

        Assert.Equal(pitch, w.Control.rotationX);
        Quaternion expected = VectorMath.Euler(pitch, 0f, 0f);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, w.Control.playerCamera!.transform.localRotation)) > 0.99999f);
    }

    [Fact]
    public void Yaw_turns_two_degrees_per_pixel_without_limit()
    {
        using PlayerWorld w = new PlayerWorld().Landed();
        // The input stays set for two frames, each turning 100 * 2 = 200 degrees.
        w.Control.LookAxis = new Vector2(100f, 0f);
        w.Step(2);
        w.Control.LookAxis = Vector2.Zero;
        w.Step();

        // 400 degrees: one full turn and 40 degrees to the right.
        Vector3 f = w.Player.transform.forward;
        Assert.Equal(MathF.Sin(40f * MathF.PI / 180f), f.X, 3);
        Assert.Equal(MathF.Cos(40f * MathF.PI / 180f), f.Z, 3);
    }

    [Fact]
    public void A_jump_in_the_air_sets_the_vertical_speed_back_to_the_jump_speed()
    {
        using var w = new PlayerWorld(height: 20f);
        w.Step(30);
        // Confirms a fast fall first. If the jump added its 3 to the speed, the result would still
        // be below -2, so reading exactly 3 shows that it replaces it.
        Assert.True(w.Control.moveDirection.Y < -5f);

        w.Control.Jump();

        Assert.Equal(3f, w.Control.moveDirection.Y);
        Assert.Equal(1, w.Audio.CountPlayed(ConstantController.SFX_JUMP));
    }

    [Fact]
    public void Standing_still_shows_the_jump_button_and_idles_while_walking_sets_half_speed()
    {
        using PlayerWorld w = new PlayerWorld().Landed();
        var button = new GameObject("Jump");
        w.Control.jump_Button = button;
        w.Step(2);
        Assert.True(button.activeSelf);
        Assert.Equal(0f, w.Control._PlayerAnim!.GetFloat("Speed"));
        Assert.True(w.Audio.CountPlayed(ConstantController.SFX_RUNNING) >= 2);

        w.Control.RunAxis = new Vector2(1f, 0f);
        w.Step(2);
        Assert.Equal(0.5f, w.Control._PlayerAnim.GetFloat("Speed"));
    }

    [Fact]
    public void Walking_bobs_the_model_up_to_its_bob_height_and_standing_puts_it_back()
    {
        using PlayerWorld w = new PlayerWorld().Landed();
        w.Control.jump_Button = new GameObject("Jump");
        Transform model = w.Control._PlayerAnim!.transform;
        // Standing (with the jump button shown) ends the landing's stride; the model settles after the fade.
        w.Step(30);
        Vector3 rest = model.localPosition;

        w.Control.RunAxis = new Vector2(1f, 0f);
        // Starting from the opposite extremes lets the first sample set both bounds.
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            w.Step();
            lowest = MathF.Min(lowest, model.localPosition.Y - rest.Y);
            highest = MathF.Max(highest, model.localPosition.Y - rest.Y);
        }
        // The model hardly dips below its rest height and rises to about 0.05, so the bob goes
        // upwards only.
        Assert.InRange(lowest, -1e-4f, 0.01f);
        Assert.InRange(highest, 0.04f, 0.0501f);

        w.Control.RunAxis = Vector2.Zero;
        // The model fades back over several frames, so it needs time before it is compared with
        // the rest position.
        w.Step(30);
        Assert.True(Vector3.Distance(rest, model.localPosition) < 1e-4f);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 0)]
    public void The_tutorial_walk_event_fires_once_after_five_units_only_on_a_fresh_tutorial(int tutorial, int expected)
    {
        using PlayerWorld w = new PlayerWorld(tutorial: tutorial).Landed();
        w.Control.RunAxis = new Vector2(0f, 1f);
        // At 7.5 units a second, five units take about 0.67 seconds. The first 30 frames fall
        // short of that, the next 30 pass it, and the last 30 would reveal a second event.
        w.Step(30);
        Assert.Equal(0, w.Log.Count(InGameEventType.DoneMovetut));
        w.Step(30);
        Assert.True(w.Player.transform.position.Z > 5f);
        w.Step(30);

        Assert.Equal(expected, w.Log.Count(InGameEventType.DoneMovetut));
    }

    [Fact]
    public void A_position_request_is_answered_within_its_own_delivery()
    {
        using PlayerWorld w = new PlayerWorld().Landed();
        w.Player.transform.position = new Vector3(3f, 1.02f, -2f);

        // No frame is stepped after the request, so the answer must have been raised before this
        // call returned, with the position just assigned.
        InGameEvent.RequestPlayerPos(InGameEventType.RequestPlayerPos);

        InGameEvent answer = Assert.Single(w.Log.Events, e => e.EventType == InGameEventType.PlayerPos);
        Assert.Equal(new Vector3(3f, 1.02f, -2f), answer.E_Vector3);
    }

    [Fact]
    public void Crouching_twice_lowers_twice_and_standing_restores_scale_and_walking_speed()
    {
        using PlayerWorld w = new PlayerWorld().Landed();
        // With the controller disabled, only Crouch and Stand move the player here.
        w.Control.enabled = false;
        float y = w.Player.transform.position.Y;
        w.Control.Crouch();
        w.Control.Crouch();
        // Each crouch lowers the player by 0.5, but the scale is set to a half and not halved
        // again.
        Assert.Equal(y - 1f, w.Player.transform.position.Y, 4);
        Assert.Equal(new Vector3(1f, 0.5f, 1f), w.Player.transform.localScale);
        Assert.Equal(4f, w.Control.walkingSpeed);

        w.Control.Stand();
        // Standing raises the player by 0.5 once, so after two crouches it ends 0.5 below where it
        // began, while scale and speed are fully restored.
        Assert.Equal(y - 0.5f, w.Player.transform.position.Y, 4);
        Assert.Equal(Vector3.One, w.Player.transform.localScale);
        Assert.Equal(7.5f, w.Control.walkingSpeed);
    }

    [Fact]
    public void Entering_a_car_stops_the_controller_and_leaving_shows_the_model_again()
    {
        using PlayerWorld w = new PlayerWorld().Landed();
        InGameEvent.TriggerCarEnter(InGameEventType.EnterCar, null, null, 0);
        Assert.False(w.Control.enabled);
        Assert.True(w.Control.onCar);
        Assert.False(w.Control.characterController!.enabled);
        Assert.False(w.Control._PlayerAnim!.gameObject.activeSelf);

        // The controller is still disabled at this point, yet the exit event must get through to
        // clear onCar and show the model.
        InGameEvent.TriggerCarExit();
        Assert.False(w.Control.onCar);
        Assert.True(w.Control._PlayerAnim.gameObject.activeSelf);
    }
}
