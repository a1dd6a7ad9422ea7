namespace Spawnfield.Platform.Controls;

/// <summary>Keyboard keys and mouse buttons the game reads.</summary>
public enum KeyCode
{
    None = 0,
    Backspace, Tab, Return, Escape, Space, Delete,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    UpArrow, DownArrow, RightArrow, LeftArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Mouse0, Mouse1, Mouse2,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen this frame. Positions are pixels from the bottom-left corner, y up.</summary>
public readonly record struct Touch(int fingerId, System.Numerics.Vector2 position, System.Numerics.Vector2 deltaPosition, TouchPhase phase);

/// <summary>A raw reading of the devices for one frame; the state derives presses, releases and phases from two readings.</summary>
public sealed class InputSnapshot
{
    public HashSet<KeyCode> Held { get; } = [];

    /// <summary>
    /// Keys and mouse buttons pressed and released again since the last frame, so not in <see cref="Held"/>: a
    /// quick tap or click that must still be seen as one press and one release.
    /// </summary>
    public HashSet<KeyCode> Tapped { get; } = [];

    public System.Numerics.Vector2 MousePosition { get; set; }
    public System.Numerics.Vector2 ScrollDelta { get; set; }

    /// <summary>Fingers down now, by id.</summary>
    public Dictionary<int, System.Numerics.Vector2> Fingers { get; } = [];

    /// <summary>Whether the mouse also stands for finger 0, as on a desktop without a touch screen.</summary>
    public bool MouseIsTouch { get; set; }

    /// <summary>
    /// The mouse's own motion this frame (pixels, y up), where the device reports it apart from the pointer (a
    /// captured cursor has no meaningful position); null derives it from the position.
    /// </summary>
    public System.Numerics.Vector2? MouseMotion { get; set; }

    /// <summary>The first game pad.</summary>
    public GamepadState Pad { get; } = new();

    /// <summary>Characters typed since the last frame, in order, as the keyboard layout made them.</summary>
    public List<char> Typed { get; } = [];

    public void Clear()
    {
        Held.Clear();
        Tapped.Clear();
        Typed.Clear();
        Fingers.Clear();
        ScrollDelta = default;
        MouseMotion = null;
        Pad.Clear();
    }
}

/// <summary>Fills a snapshot once per frame: the window's devices, or a script.</summary>
public interface IInputSource
{
    void Poll(InputSnapshot snapshot, int frame);

    /// <summary>Whether this source can hold the cursor captured for looking (a desktop window can; a script may say so).</summary>
    bool CanCaptureCursor => false;
}
