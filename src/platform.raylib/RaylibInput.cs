using System.Numerics;
using Raylib_cs;
using Spawnfield.Platform.Controls;
using Rl = Raylib_cs.Raylib;

namespace Spawnfield.Platform.Raylib;

/// <summary>
/// Reads the window's keyboard and mouse once a frame. Screen positions are turned to the game's convention
/// (origin bottom-left, y up); the mouse also stands for finger 0, since the desktop backend has no touches.
/// </summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    private static readonly (KeyCode game, KeyboardKey key)[] s_keys = BuildKeys();
    private static readonly Dictionary<KeyboardKey, KeyCode> s_byKey = s_keys.ToDictionary(k => k.key, k => k.game);

    // Raylib keeps only the latest button state per frame; clicks quicker than that are found here.
    private readonly RawButtonWatch? _clicks = RawButtonWatch.TryOpen();
    private int _lostClicks;

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        };
        for (int i = 0; i <= 9; i++)
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++)
            list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++)
            list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return [.. list];
    }

    /// <summary>
    /// Asked each frame with the pointer (game screen terms) and whether the left button is down; when it answers
    /// true, something drawn over the game (an ad) took the pointer and the game sees no mouse buttons this frame.
    /// </summary>
    public Func<Vector2, bool, bool>? PointerCapture { get; set; }

    /// <summary>
    /// Asked while Esc is held (with whether it went down this frame) whether it belongs to something drawn over the
    /// game (a full-screen ad); a press taken so is kept from the game until the key is released.
    /// </summary>
    public Func<bool, bool>? EscapeCapture { get; set; }

    private bool _escTaken;

    /// <summary>The window can capture the cursor.</summary>
    public bool CanCaptureCursor => true;

    private string? _padName;

    private static readonly (GamepadButton pad, PadButton game)[] s_pad =
    [
        (GamepadButton.RightFaceDown, PadButton.South), (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West), (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleLeft, PadButton.Back), (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftThumb, PadButton.LeftStick), (GamepadButton.RightThumb, PadButton.RightStick),
        (GamepadButton.LeftFaceUp, PadButton.DPadUp), (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft), (GamepadButton.LeftFaceRight, PadButton.DPadRight),
    ];

    public void Poll(InputSnapshot snapshot, int frame)
    {
        // The window's events are taken in here, as the frame reads them: the host's frame does not end with
        // the native end-of-drawing call, which would take them after the swap.
        Rl.PollInputEvents();
        // A key pressed and released since the last frame is queued as pressed but is no longer down.
        for (int k = Rl.GetKeyPressed(); k != 0; k = Rl.GetKeyPressed())
        {
            if (!Rl.IsKeyDown((KeyboardKey)k) && s_byKey.TryGetValue((KeyboardKey)k, out KeyCode tapped))
                snapshot.Tapped.Add(tapped);
        }
        for (int c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            // Only the basic plane fits a char; anything beyond it is no text the interface can show.
            if (c is > 0 and <= char.MaxValue)
                snapshot.Typed.Add((char)c);
        }
        bool esc = Rl.IsKeyDown(KeyboardKey.Escape);
        if (esc)
        {
            if (EscapeCapture?.Invoke(Rl.IsKeyPressed(KeyboardKey.Escape)) == true)
                _escTaken = true;
        }
        else
        {
            _escTaken = false;
            // A tap quicker than a frame is never down when polled: it is offered as a press all the same.
            if (snapshot.Tapped.Contains(KeyCode.Escape) && EscapeCapture?.Invoke(true) == true)
                snapshot.Tapped.Remove(KeyCode.Escape);
        }
        foreach ((KeyCode game, KeyboardKey key) in s_keys)
        {
            if (Rl.IsKeyDown(key) && !(_escTaken && key == KeyboardKey.Escape))
                snapshot.Held.Add(game);
        }
        PollPad(snapshot.Pad);
        Vector2 m = ToGameScreen(Rl.GetMousePosition(), Rl.GetScreenHeight());
        bool left = Rl.IsMouseButtonDown(MouseButton.Left);
        if (_clicks is not null)
            _lostClicks += _clicks.LostClicks(Rl.IsMouseButtonPressed(MouseButton.Left), Rl.IsCursorOnScreen());
        // One lost click a frame, as a press and a release: offered to what is drawn over the game first.
        if (_lostClicks > 0 && !left)
        {
            _lostClicks--;
            bool taken = PointerCapture?.Invoke(m, true) == true;
            taken |= PointerCapture?.Invoke(m, false) == true;
            if (!taken)
                snapshot.Tapped.Add(KeyCode.Mouse0);
        }
        if (PointerCapture?.Invoke(m, left) != true)
        {
            if (left)
                snapshot.Held.Add(KeyCode.Mouse0);
            if (Rl.IsMouseButtonDown(MouseButton.Right))
                snapshot.Held.Add(KeyCode.Mouse1);
            if (Rl.IsMouseButtonDown(MouseButton.Middle))
                snapshot.Held.Add(KeyCode.Mouse2);
        }
        snapshot.MousePosition = m;
        snapshot.ScrollDelta = Rl.GetMouseWheelMoveV();
        snapshot.MouseIsTouch = true;
        // Captured, the cursor stays put and the native layer reports the raw motion; window y is down.
        Vector2 d = Rl.GetMouseDelta();
        snapshot.MouseMotion = new Vector2(d.X, -d.Y);
    }

    /// <summary>The first pad, read fresh each frame, so a pad plugged in mid-game is simply there on the next one.</summary>
    private void PollPad(GamepadState pad)
    {
        if (!Rl.IsGamepadAvailable(0))
        {
            _padName = null;
            return;
        }
        pad.Connected = true;
        pad.Name = _padName ??= Rl.GetGamepadName_(0) ?? string.Empty;
        // The native sticks are y down; the game's are y up (forward).
        pad.LeftStick = new Vector2(Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        pad.RightStick = new Vector2(Rl.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Rl.GetGamepadAxisMovement(0, GamepadAxis.RightY));
        // Triggers rest at -1 and are fully pressed at 1.
        pad.LeftTrigger = Math.Clamp((Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f, 0f, 1f);
        pad.RightTrigger = Math.Clamp((Rl.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
        foreach ((GamepadButton native, PadButton game) in s_pad)
        {
            if (Rl.IsGamepadButtonDown(0, native))
                pad.Held.Add(game);
        }
        if (Rl.IsGamepadButtonDown(0, GamepadButton.LeftTrigger2))
            pad.Held.Add(PadButton.LeftTrigger);
        if (Rl.IsGamepadButtonDown(0, GamepadButton.RightTrigger2))
            pad.Held.Add(PadButton.RightTrigger);
    }

    public void Dispose() => _clicks?.Dispose();

    /// <summary>A window position (origin top-left, y down) in game screen terms (origin bottom-left, y up).</summary>
    public static Vector2 ToGameScreen(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);
}
