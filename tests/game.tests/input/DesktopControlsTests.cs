/*
 * Drives the desktop controls with scripted input: mouse, key and pad state is set on
 * PlayerWorld.Input, frames are stepped, and the assertions read the player's heading and pitch,
 * the fire flag, the clock, the key bindings or the options file. World builds a landed player
 * with touch controls and a DesktopControls component, then steps until the cursor capture has
 * settled. The options are reached through the static DesktopOptions.Current, so a PlayerWorld has
 * to be created on the temporary Folders before a test reads or changes them. Input set on the
 * world takes effect only once frames are stepped.
 */
using System.Numerics;
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Content.Options;
using Spawnfield.Game.Content.Player;
using Spawnfield.Game.Controls;
using Spawnfield.Game.Tests.Player;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Tests.Input;

/// <summary>
/// The desktop's mouse, keys and pad on the player, with the touch controls built as a map builds them, in a world
/// whose input stands for a desktop window (its cursor can be captured) and whose options file is its own.
/// </summary>
public sealed class DesktopControlsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with an
    /// empty directory and no options file carries over from one case to the next.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-desk-").FullName;

    /// <summary>
    /// Runs after the test body, when the worlds have already been closed by their using
    /// statements. The delete is recursive because the options file lies in a config folder below
    /// this directory.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Built anew from the same directory at each use, so two worlds made in one test look at the
    /// same options file.
    /// </summary>
    private Folders Folders => Folders.FromEnvironment(_dir);

    /// <summary>
    /// Looked up through Current at each use instead of being kept, so it follows whichever options
    /// are current at that moment.
    /// </summary>
    private static InputBindings Bindings => DesktopOptions.Current.Bindings;

    /// <summary>
    /// Returns a world ready for input, with the cursor captured unless the settings turn that off.
    /// The caller owns the world and has to dispose it, which is why the tests wrap it in a using
    /// block after taking the pair apart.
    /// </summary>
    private (PlayerWorld w, MobileInput input) World(Action<DesktopSettings>? settings = null)
    {
        PlayerWorld w = new PlayerWorld(folders: Folders).Landed();
        w.Input.CanCaptureCursor = true;
        // Comes after the world is made, so the change lands in this test's own options, and
        // before the controls are built, so their first frame already sees it.
        if (settings is not null)
            DesktopOptions.Current.Change(settings);
        MobileInput input = TouchControlsBuilder.Build(Ui.Canvas("GameCanvas"), w.Player);
        DesktopControls desktop = input.gameObject.AddComponent<DesktopControls>();
        // The two components point at each other, and both references are set before the first
        // step runs either of them.
        desktop.mobileInput = input;
        input.desktop = desktop;
        // A frame to capture the cursor and two for the capture's warp to settle.
        w.Step(4);
        return (w, input);
    }

    /// <summary>
    /// Heading in degrees, taken from the forward vector: +Z gives 0, +X gives 90 and -X gives -90.
    /// The result lies between -180 and 180, so a turn beyond half a circle would wrap round.
    /// </summary>
    private static float Yaw(PlayerWorld w)
    {
        Vector3 f = w.Player.transform.forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    /// <summary>
    /// The first row is 0.12 × 100 = 12 degrees of yaw. In the second, 0.5 × 20 = 10 degrees
    /// upwards reads as -10, because a positive pitch looks down; inverting flips that sign. The
    /// last two rows ask for 200 degrees and stop at the 45 degree limit on either side.
    /// </summary>
    [Theory]
    // sensitivity, invert, motion x, motion y, yaw, pitch (positive looks down)
    [InlineData(0.12f, false, 100f, 0f, 12f, 0f)]
    [InlineData(0.5f, false, -40f, 20f, -20f, -10f)]
    [InlineData(0.5f, true, 0f, 20f, 0f, 10f)]
    [InlineData(1f, false, 0f, 200f, 0f, -45f)]
    [InlineData(1f, true, 0f, 200f, 0f, 45f)]
    public void A_mouse_motion_turns_the_view_by_sensitivity_times_motion_within_the_pitch_limit(float sensitivity, bool invert, float dx, float dy, float yaw, float pitch)
    {
        (PlayerWorld w, _) = World(s =>
        {
            s.mouseSensitivity = sensitivity;
            s.invertY = invert;
        });
        using (w)
        {
            // Makes sure of the premise, since mouse motion turns the view only while the cursor
            // is captured.
            Assert.True(w.Host.Runtime.Input.cursorLocked);
            w.Input.MoveMouseBy(new Vector2(dx, dy));
            // The motion is given once but three frames pass: enough for it to reach the player,
            // and enough to show a turn that was wrongly applied again on a later frame.
            w.Step(3);
            Assert.Equal(yaw, Yaw(w), 3);
            Assert.Equal(pitch, w.Control.rotationX, 3);
        }
    }

    [Fact]
    public void With_touch_style_controls_the_cursor_stays_free_and_its_motion_turns_nothing()
    {
        (PlayerWorld w, MobileInput input) = World(s => s.capturedMouseLook = false);
        using (w)
        {
            Assert.False(w.Host.Runtime.Input.cursorLocked);
            w.Input.MoveMouseBy(new Vector2(300f, 0f));
            w.Step(3);
            Assert.Equal(0f, Yaw(w), 3);
            // A click is the interface's: it fires nothing.
            w.Input.Press(KeyCode.Mouse0);
            // The button is still down when the flag is read, so a shot started by this click
            // would show.
            w.Step();
            Assert.False(input.isShooting);
        }
    }

    [Fact]
    public void The_left_button_fires_while_held_only_with_the_cursor_captured_and_losing_focus_frees_it_and_holds_the_clock()
    {
        (PlayerWorld w, MobileInput input) = World();
        using (w)
        {
            w.Input.Press(KeyCode.Mouse0);
            w.Step();
            Assert.True(input.isShooting);
            w.Input.Release(KeyCode.Mouse0);
            w.Step();
            Assert.False(input.isShooting);

            // Losing focus has two effects to check, the freed cursor and a time scale of 0, and
            // both have to be undone when focus comes back.
            Application.SetFocus(false);
            w.Step(2);
            Assert.False(w.Host.Runtime.Input.cursorLocked);
            Assert.Equal(0f, Spawnfield.Platform.Timing.Time.timeScale);
            // This motion has to be dropped, not saved up. If it were kept, the last assertion
            // would see 300 units of motion instead of 100.
            w.Input.MoveMouseBy(new Vector2(200f, 0f));
            w.Step(2);
            Assert.Equal(0f, Yaw(w), 3);

            Application.SetFocus(true);
            // Getting focus back captures the cursor afresh, so the same settling frames as in
            // World have to pass before motion counts again.
            w.Step(4);
            Assert.True(w.Host.Runtime.Input.cursorLocked);
            Assert.Equal(1f, Spawnfield.Platform.Timing.Time.timeScale);
            w.Input.MoveMouseBy(new Vector2(100f, 0f));
            w.Step(2);
            Assert.Equal(100f * DesktopSettings.DefaultSensitivity, Yaw(w), 3);
        }
    }

    [Fact]
    public void Holding_the_free_cursor_key_lets_the_mouse_press_a_button_on_screen()
    {
        (PlayerWorld w, MobileInput input) = World();
        using (w)
        {
            w.Input.Press(KeyCode.LeftAlt);
            // The key is held, not tapped: the cursor is free only as long as it stays down, and
            // the click below has to fall within that time.
            w.Step(2);
            Assert.False(w.Host.Runtime.Input.cursorLocked);
            // Counted before the click, so that the test depends on the difference and not on
            // sounds played earlier.
            int jumps = w.Audio.CountPlayed(Spawnfield.Game.Events.ConstantController.SFX_JUMP);
            Rect jump = input._JumpBtn!.GetComponent<RectTransform>()!.screenRect;
            // The button's centre is in screen coordinates, the same space in which the mouse is
            // placed.
            w.Input.MoveMouse(jump.center).Press(KeyCode.Mouse0);
            w.Step();
            w.Input.Release(KeyCode.Mouse0);
            w.Step();
            // One more sound after both the press and the release frame means the click jumped
            // exactly once.
            Assert.Equal(jumps + 1, w.Audio.CountPlayed(Spawnfield.Game.Events.ConstantController.SFX_JUMP));
            Assert.False(input.isShooting);
            w.Input.Release(KeyCode.LeftAlt);
            // Letting go of the key is enough to capture the cursor again; no further click is
            // needed.
            w.Step(2);
            Assert.True(w.Host.Runtime.Input.cursorLocked);
        }
    }

    [Fact]
    public void A_scripted_pad_moves_looks_and_fires()
    {
        (PlayerWorld w, MobileInput input) = World(s => s.padLookSpeed = 90f);
        using (w)
        {
            // The pad state is a live object that keeps whatever is written to it, so each stick
            // and trigger has to be set back to zero by hand before the next part of the test.
            GamepadState pad = w.Input.Pad;
            pad.Connected = true;
            Vector3 start = w.Player.transform.position;
            pad.LeftStick = new Vector2(0f, 1f);
            w.Step(30);
            pad.LeftStick = Vector2.Zero;
            // Only a clear walk along +Z, the direction the player faces at the start, is asked
            // for, not an exact speed.
            Assert.True(w.Player.transform.position.Z - start.Z > 2f, "the left stick did not walk the player forward");

            pad.RightStick = new Vector2(1f, 0f);
            w.Step(30);
            pad.RightStick = Vector2.Zero;
            // Extra frames after the stick is centred let the last turn arrive, and would show a
            // view that kept on turning.
            w.Step(2);
            // 90 degrees a second for the 30 frames the stick was held.
            Assert.Equal(90f * 30 * w.Dt, Yaw(w), 1);

            pad.RightTrigger = 1f;
            w.Step();
            Assert.True(input.isShooting);
            pad.RightTrigger = 0f;
            w.Step();
            Assert.False(input.isShooting);
        }
    }

    [Fact]
    public void A_key_rebound_on_the_panel_works_at_once_a_taken_key_is_swapped_as_the_panel_says_and_resets_restore_the_defaults()
    {
        (PlayerWorld w, _) = World();
        using (w)
        {
            OptionsPanel panel = OptionsPanelBuilder.Build(Ui.Canvas("Options"));
            panel.gameObject.SetActive(true);
            // Single throws when an action has no row or more than one, so it also checks that the
            // panel lists the action exactly once.
            KeyBindingRow jump = panel.keyRows.Single(r => r.action == GameActions.Jump);
            // The second argument is the key slot: 0 is the action's first key and 1 its second.
            panel.Listen(jump, 0);
            // A frame passes before the tap, so the key goes down when the panel is already
            // waiting for it.
            w.Step();
            Tap(w, KeyCode.J);
            Assert.Equal([KeyCode.J], Bindings.Keys(GameActions.Jump));
            Assert.Equal("J", jump.mainText!.text);

            // Taken while the player stands still. The old key must leave this height unchanged,
            // and the new one must lift the player by more than 0.05.
            float ground = w.Player.transform.position.Y;
            Tap(w, KeyCode.Space);
            w.Step(3);
            Assert.Equal(ground, w.Player.transform.position.Y, 2);
            Tap(w, KeyCode.J);
            w.Step(3);
            Assert.True(w.Player.transform.position.Y > ground + 0.05f, "the new jump key did not jump");

            // Tab opens the spawn menu; given to the gun, the spawn menu takes the gun's old key.
            KeyBindingRow gun = panel.keyRows.Single(r => r.action == GameActions.Gun);
            panel.Listen(gun, 0);
            w.Step();
            Tap(w, KeyCode.Tab);
            // Before the tap the gun has 1 and the spawn menu has Tab. Afterwards the two have
            // changed places, so neither action is left without a key.
            Assert.Equal([KeyCode.Tab], Bindings.Keys(GameActions.Gun));
            Assert.Equal([KeyCode.Alpha1], Bindings.Keys(GameActions.SpawnMenu));
            // The warning uses the key's display name, so Alpha1 appears as 1.
            Assert.Equal("Tab was used by Spawn menu: Spawn menu now uses 1", panel.keyWarning!.text);
            // Drive and get out share E: they are never done at once, so that is no conflict.
            Assert.Null(Bindings.ConflictOf(GameActions.Drive, KeyCode.E));

            // ResetKey works on the one row it is given. The swap involved two actions, so both of
            // them are checked after ResetAllKeys.
            panel.ResetKey(jump);
            Assert.Equal([KeyCode.Space], Bindings.Keys(GameActions.Jump));
            panel.ResetAllKeys();
            Assert.Equal([KeyCode.Alpha1], Bindings.Keys(GameActions.Gun));
            Assert.Equal([KeyCode.Tab], Bindings.Keys(GameActions.SpawnMenu));

            DesktopOptions.Current.Change(s => s.fieldOfView = 100f);
            // Invokes the button's click event directly, without the mouse, and checks an option
            // that is not a key.
            panel.resetAll!.onClick.Invoke();
            Assert.Equal(DesktopSettings.DefaultFieldOfView, DesktopOptions.Current.Settings.fieldOfView);
        }
    }

    [Fact]
    public void A_key_hint_shows_the_bound_key_on_a_desktop_and_follows_a_rebinding()
    {
        (PlayerWorld w, _) = World();
        using (w)
        {
            // The label starts with the bare text, so the key in brackets can only have come from
            // the hint component.
            Text label = Ui.Canvas("Hints").Child("Drive").Size(200, 60).Label("DRIVE").Text();
            KeyHint hint = label.gameObject.AddComponent<KeyHint>();
            hint.label = label;
            hint.baseText = "DRIVE";
            hint.action = GameActions.Drive;
            w.Step();
            Assert.Equal("DRIVE [E]", label.text);
            // Rebinds in the bindings themselves and tells the hint nothing; it has to pick up the
            // new key by itself on the next frame.
            Bindings.Rebind(GameActions.Drive, 0, KeyCode.G);
            w.Step();
            Assert.Equal("DRIVE [G]", label.text);
            // Where nothing can be captured (a touch screen), the button says only what it does.
            w.Input.CanCaptureCursor = false;
            // Show rewrites the text at once, so no frame is stepped here.
            hint.Show();
            Assert.Equal("DRIVE", label.text);
        }
    }

    [Fact]
    public void Esc_while_waiting_for_a_key_cancels_and_binds_nothing()
    {
        (PlayerWorld w, _) = World();
        using (w)
        {
            OptionsPanel panel = OptionsPanelBuilder.Build(Ui.Canvas("Options"));
            panel.gameObject.SetActive(true);
            KeyBindingRow fire = panel.keyRows.Single(r => r.action == GameActions.Fire);
            // Slot 1 holds F, the second key for firing, so a wrongly bound Escape would replace F
            // in the last assertion.
            panel.Listen(fire, 1);
            w.Step();
            Tap(w, KeyCode.Escape);
            // The Escape key alone neither binds nor ends the wait. The cancel comes through
            // ModalPanel.CloseTopmost, which on this call stops the listening and leaves the panel
            // itself open.
            Assert.True(panel.Listening);
            Assert.True(ModalPanel.CloseTopmost());
            Assert.False(panel.Listening);
            Assert.True(panel.gameObject.activeSelf);
            Assert.Equal([KeyCode.Mouse0, KeyCode.F], Bindings.Keys(GameActions.Fire));
        }
    }

    [Fact]
    public void The_options_and_keys_survive_a_restart()
    {
        // The block closes the first world before the second one opens, which stands in for
        // quitting and starting the game again.
        using (var w = new PlayerWorld(folders: Folders))
        {
            DesktopOptions options = DesktopOptions.Current;
            options.Bindings.Rebind(GameActions.Jump, 0, KeyCode.J);
            options.Change(s =>
            {
                s.mouseSensitivity = 0.3f;
                s.invertY = true;
                s.fieldOfView = 90f;
                s.windowMode = WindowMode.Borderless;
                s.frameCap = 144;
                s.renderScale = 0.75f;
            });
            // The window mode reaches the device as soon as Change returns; no frame is stepped.
            Assert.Equal(WindowMode.Borderless, w.Host.Runtime.Device.display.windowMode);
        }
        using (var w = new PlayerWorld(folders: Folders))
        {
            DesktopSettings s = DesktopOptions.Current.Settings;
            Assert.Equal((0.3f, true, 90f, WindowMode.Borderless, 144, 0.75f), (s.mouseSensitivity, s.invertY, s.fieldOfView, s.windowMode, s.frameCap, s.renderScale));
            Assert.Equal([KeyCode.J], Bindings.Keys(GameActions.Jump));
            // Nothing calls Change in this second world, so these values show that the stored
            // options are applied to the display as well as loaded.
            DisplaySettings display = w.Host.Runtime.Device.display;
            Assert.Equal((WindowMode.Borderless, 144, 0.75f), (display.windowMode, display.frameCap, display.renderScale));
        }
    }

    /// <summary>
    /// Three ways to be unusable: text that is not JSON, valid JSON that holds no object, and valid
    /// JSON of the wrong shape.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("[1, 2, 3]")]
    public void A_corrupt_options_file_is_set_aside_with_one_warning_and_the_defaults_are_used(string content)
    {
        string path = Path.Combine(Folders.ConfigDir, DesktopOptions.FileName);
        // The temporary directory starts empty, so the config folder has to be made before the
        // file can be written, and both come before the world exists.
        Directory.CreateDirectory(Folders.ConfigDir);
        File.WriteAllText(path, content);
        using var w = new PlayerWorld(folders: Folders);
        // Counted after the world is made but before Current is touched, because the file is read,
        // and the warning logged, on that first access.
        int warnings = w.Host.Runtime.Log.WarningCount;
        DesktopOptions options = DesktopOptions.Current;
        Assert.Equal(warnings + 1, w.Host.Runtime.Log.WarningCount);
        Assert.Contains(w.Host.Runtime.Log.Entries, e => e.Message.Contains(path, StringComparison.Ordinal) && e.Message.Contains("default", StringComparison.Ordinal));
        Assert.Equal(DesktopSettings.DefaultSensitivity, options.Settings.mouseSensitivity);
        Assert.Equal([KeyCode.Space], options.Bindings.Keys(GameActions.Jump));
        Assert.False(File.Exists(path));
        // The bad file is renamed, not deleted, so its content can still be recovered. The end of
        // the name varies, hence the wildcard.
        string aside = Assert.Single(Directory.GetFiles(Folders.ConfigDir, DesktopOptions.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void Out_of_range_values_in_the_file_come_back_into_range()
    {
        Directory.CreateDirectory(Folders.ConfigDir);
        // Each entry breaks a different rule: 50 comes down to the highest sensitivity, 10 goes up
        // to the smallest field of view, 77 becomes a cap of 60, and the unknown key name is
        // skipped while K beside it is kept.
        File.WriteAllText(Path.Combine(Folders.ConfigDir, DesktopOptions.FileName),
            """{ "mouseSensitivity": 50, "fieldOfView": 10, "frameCap": 77, "keys": { "Jump": ["NoSuchKey", "K"] } }""");
        using var w = new PlayerWorld(folders: Folders);
        DesktopSettings s = DesktopOptions.Current.Settings;
        Assert.Equal((DesktopSettings.MaxSensitivity, DesktopSettings.MinFieldOfView, 60), (s.mouseSensitivity, s.fieldOfView, s.frameCap));
        Assert.Equal([KeyCode.K], Bindings.Keys(GameActions.Jump));
    }

    /// <summary>
    /// Presses and releases a key with a frame after each, so the game sees both changes and a
    /// later tap of the same key counts as a new press.
    /// </summary>
    private static void Tap(PlayerWorld w, KeyCode key)
    {
        w.Input.Press(key);
        w.Step();
        w.Input.Release(key);
        w.Step();
    }
}
