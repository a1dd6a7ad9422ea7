using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Platform.Controls;

/// <summary>The input of the current frame: keys, axes, mouse and touches.</summary>
public sealed class InputState(IInputSource source)
{
    private const float AxisSensitivity = 3f;
    private const float AxisGravity = 3f;

    private readonly HashSet<KeyCode> _held = [];
    private readonly HashSet<KeyCode> _down = [];
    private readonly HashSet<KeyCode> _up = [];
    private readonly InputSnapshot _snapshot = new();
    private readonly Dictionary<int, Vector2> _lastFingers = [];
    private readonly List<Touch> _touches = [];
    private readonly Dictionary<string, float> _smoothed = new(StringComparer.Ordinal);
    private readonly GamepadState _pad = new();
    private readonly HashSet<PadButton> _padDown = [];
    private readonly HashSet<PadButton> _padUp = [];
    private readonly HashSet<PadButton> _padBefore = [];
    private readonly Dictionary<string, (string negative, string positive)> _axisActions = new(StringComparer.Ordinal);
    private Vector2 _lastMouse;
    private bool _hasMouse;
    private int _lockSettle;
    private object? _keyboardOwner;
    private bool _releasePending;

    public IInputSource Source { get; set; } = source;

    /// <summary>The named actions and their keys; the game defines them.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>What the game asks for: the cursor hidden and held for looking. The host grants it where it can.</summary>
    public bool cursorLockRequested { get; set; }

    /// <summary>
    /// Whether the cursor is captured this frame: asked for and possible. While captured, the mouse is no pointer
    /// for the interface and no finger; its motion is read from <see cref="mouseMotion"/>.
    /// </summary>
    public bool cursorLocked { get; private set; }

    /// <summary>The mouse's movement this frame in pixels, y up; raw where the device reports it.</summary>
    public Vector2 mouseMotion { get; private set; }

    /// <summary>The first game pad as read this frame.</summary>
    public GamepadState gamepad => _pad;

    /// <summary>Keys and mouse buttons that went down this frame (a rebinding waits for one).</summary>
    public IReadOnlyCollection<KeyCode> keysDown => _down;

    public bool GetPadButton(PadButton b) => _pad.Connected && _pad.Held.Contains(b);

    public bool GetPadButtonDown(PadButton b) => _padDown.Contains(b);

    public bool GetPadButtonUp(PadButton b) => _padUp.Contains(b);

    /// <summary>Makes an axis read two bound actions (negative and positive) instead of its built-in keys.</summary>
    public void BindAxis(string axis, string negativeAction, string positiveAction) => _axisActions[axis] = (negativeAction, positiveAction);

    public Vector2 mousePosition { get; private set; }

    public Vector2 mouseDelta { get; private set; }

    public Vector2 mouseScrollDelta { get; private set; }

    public int touchCount => _touches.Count;

    public IReadOnlyList<Touch> touches => _touches;

    public Touch GetTouch(int index) => _touches[index];

    public bool anyKey => _held.Count > 0;

    public bool anyKeyDown => _down.Count > 0;

    public bool GetKey(KeyCode key) => !Typing(key) && _held.Contains(key);

    public bool GetKeyDown(KeyCode key) => !Typing(key) && _down.Contains(key);

    public bool GetKeyUp(KeyCode key) => !Typing(key) && _up.Contains(key);

    /// <summary>The characters typed this frame, in order.</summary>
    public string inputString { get; private set; } = string.Empty;

    /// <summary>
    /// Whether a text field holds the keyboard: while it does, keyboard keys read as up for everyone else, so
    /// typing a letter does not also walk, shoot or switch tabs. Mouse buttons stay the game's.
    /// </summary>
    public bool keyboardTaken => _keyboardOwner is not null;

    /// <summary>Gives the keyboard to <paramref name="owner"/> (a text field) until it lets go.</summary>
    public void TakeKeyboard(object owner)
    {
        _keyboardOwner = owner;
        _releasePending = false;
    }

    /// <summary>
    /// Lets go of the keyboard held by <paramref name="owner"/> from the next frame on: the key that ended the
    /// typing (Esc) is still the field's this frame, so it does not also close what the field sits in.
    /// </summary>
    public void ReleaseKeyboard(object owner)
    {
        if (ReferenceEquals(_keyboardOwner, owner))
            _releasePending = true;
    }

    /// <summary>Whether <paramref name="key"/> went down this frame, read by the field that holds the keyboard.</summary>
    public bool GetKeyDownTyping(KeyCode key) => _down.Contains(key);

    private bool Typing(KeyCode key) => _keyboardOwner is not null && key is not (KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2);

    public bool GetMouseButton(int button) => _held.Contains(MouseKey(button));

    public bool GetMouseButtonDown(int button) => _down.Contains(MouseKey(button));

    public bool GetMouseButtonUp(int button) => _up.Contains(MouseKey(button));

    private static KeyCode MouseKey(int button) => button switch
    {
        0 => KeyCode.Mouse0,
        1 => KeyCode.Mouse1,
        2 => KeyCode.Mouse2,
        _ => KeyCode.None,
    };

    /// <summary>-1, 0 or 1 from the keys of the axis: "Horizontal" (A, D, arrows), "Vertical" (W, S, arrows), or the mouse's movement.</summary>
    public float GetAxisRaw(string axis) => _axisActions.TryGetValue(axis, out (string negative, string positive) bound)
        ? (Bindings.Held(this, bound.positive) ? 1f : 0f) - (Bindings.Held(this, bound.negative) ? 1f : 0f)
        : axis switch
    {
        "Horizontal" => Keys(KeyCode.D, KeyCode.RightArrow) - Keys(KeyCode.A, KeyCode.LeftArrow),
        "Vertical" => Keys(KeyCode.W, KeyCode.UpArrow) - Keys(KeyCode.S, KeyCode.DownArrow),
        "Mouse X" => mouseDelta.X * 0.1f,
        "Mouse Y" => mouseDelta.Y * 0.1f,
        "Mouse ScrollWheel" => mouseScrollDelta.Y * 0.1f,
        _ => 0f,
    };

    /// <summary>The axis eased towards its keys at 3 units a second and back to 0 likewise, snapping through 0 on reversal.</summary>
    public float GetAxis(string axis)
    {
        if (axis.StartsWith("Mouse", StringComparison.Ordinal))
            return GetAxisRaw(axis);
        return _smoothed.TryGetValue(axis, out float v) ? v : 0f;
    }

    private float Keys(KeyCode a, KeyCode b) => _held.Contains(a) || _held.Contains(b) ? 1f : 0f;

    internal void BeginFrame(TimeState time)
    {
        _snapshot.Clear();
        Source.Poll(_snapshot, time.frameCount);
        if (_releasePending)
        {
            _keyboardOwner = null;
            _releasePending = false;
        }
        inputString = _snapshot.Typed.Count == 0 ? string.Empty : new string([.. _snapshot.Typed]);

        _down.Clear();
        _up.Clear();
        foreach (KeyCode k in _snapshot.Held)
        {
            if (!_held.Contains(k))
                _down.Add(k);
        }
        foreach (KeyCode k in _held)
        {
            if (!_snapshot.Held.Contains(k))
                _up.Add(k);
        }
        // A tap between two frames is down and up in the same frame; it was never held.
        foreach (KeyCode k in _snapshot.Tapped)
        {
            if (!_held.Contains(k) && !_snapshot.Held.Contains(k))
            {
                _down.Add(k);
                _up.Add(k);
            }
        }
        _held.Clear();
        _held.UnionWith(_snapshot.Held);

        mousePosition = _snapshot.MousePosition;
        mouseDelta = _hasMouse ? mousePosition - _lastMouse : Vector2.Zero;
        _lastMouse = mousePosition;
        _hasMouse = true;
        mouseScrollDelta = _snapshot.ScrollDelta;

        bool locked = cursorLockRequested && Source.CanCaptureCursor;
        // Capturing or releasing warps the cursor; the jump it makes is no motion of the player's.
        if (locked != cursorLocked)
            _lockSettle = 2;
        cursorLocked = locked;
        mouseMotion = _lockSettle > 0 ? Vector2.Zero : _snapshot.MouseMotion ?? mouseDelta;
        if (_lockSettle > 0)
            _lockSettle--;
        if (locked)
            _snapshot.MouseIsTouch = false;

        _padDown.Clear();
        _padUp.Clear();
        HashSet<PadButton> before = _padBefore;
        before.Clear();
        before.UnionWith(_pad.Held);
        _snapshot.Pad.CopyTo(_pad);
        // A pad pulled out lets go of everything it held.
        if (!_pad.Connected)
            _pad.Clear();
        if (_pad.LeftTrigger > GamepadState.TriggerPressed)
            _pad.Held.Add(PadButton.LeftTrigger);
        if (_pad.RightTrigger > GamepadState.TriggerPressed)
            _pad.Held.Add(PadButton.RightTrigger);
        foreach (PadButton b in _pad.Held)
        {
            if (!before.Contains(b))
                _padDown.Add(b);
        }
        foreach (PadButton b in before)
        {
            if (!_pad.Held.Contains(b))
                _padUp.Add(b);
        }

        UpdateTouches();
        Smooth("Horizontal", time.unscaledDeltaTime);
        Smooth("Vertical", time.unscaledDeltaTime);
    }

    private void UpdateTouches()
    {
        _touches.Clear();
        Dictionary<int, Vector2> now = _snapshot.Fingers;
        if (_snapshot.MouseIsTouch && _held.Contains(KeyCode.Mouse0))
            now[0] = _snapshot.MousePosition;
        foreach ((int id, Vector2 pos) in now)
        {
            if (_lastFingers.TryGetValue(id, out Vector2 last))
            {
                Vector2 d = pos - last;
                _touches.Add(new Touch(id, pos, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else
            {
                _touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
            }
        }
        foreach ((int id, Vector2 last) in _lastFingers)
        {
            if (!now.ContainsKey(id))
                _touches.Add(new Touch(id, last, Vector2.Zero, TouchPhase.Ended));
        }
        _lastFingers.Clear();
        foreach ((int id, Vector2 pos) in now)
            _lastFingers[id] = pos;
        _touches.Sort(static (a, b) => a.fingerId.CompareTo(b.fingerId));
    }

    private void Smooth(string axis, float dt)
    {
        float target = GetAxisRaw(axis);
        float v = _smoothed.TryGetValue(axis, out float cur) ? cur : 0f;
        if (target != 0f && MathF.Sign(target) != MathF.Sign(v) && v != 0f)
            v = 0f;
        v = target == 0f ? Mathematics.Mathf.MoveTowards(v, 0f, AxisGravity * dt) : Mathematics.Mathf.MoveTowards(v, target, AxisSensitivity * dt);
        _smoothed[axis] = v;
    }
}

/// <summary>Input for the running world, for components.</summary>
public static class Input
{
    private static InputState S => Runtime.Require().Input;

    public static Vector2 mousePosition => S.mousePosition;
    public static Vector2 mouseScrollDelta => S.mouseScrollDelta;
    public static int touchCount => S.touchCount;
    public static bool anyKey => S.anyKey;
    public static bool anyKeyDown => S.anyKeyDown;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static float GetAxis(string axis) => S.GetAxis(axis);
    public static float GetAxisRaw(string axis) => S.GetAxisRaw(axis);
    public static Vector2 mouseMotion => S.mouseMotion;
    public static IReadOnlyCollection<KeyCode> keysDown => S.keysDown;
    public static GamepadState gamepad => S.gamepad;
    public static InputBindings bindings => S.Bindings;
    public static bool GetPadButton(PadButton b) => S.GetPadButton(b);
    public static bool GetPadButtonDown(PadButton b) => S.GetPadButtonDown(b);
    public static bool GetPadButtonUp(PadButton b) => S.GetPadButtonUp(b);
    public static bool GetAction(string action) => S.Bindings.Held(S, action);
    public static bool GetActionDown(string action) => S.Bindings.Down(S, action);
    public static bool GetActionUp(string action) => S.Bindings.Up(S, action);
}

/// <summary>The cursor, as the game asks for it.</summary>
public static class Cursor
{
    private static InputState S => Runtime.Require().Input;

    /// <summary>Captured for looking (hidden and held by the window) or free.</summary>
    public static bool locked
    {
        get => S.cursorLocked;
        set => S.cursorLockRequested = value;
    }

    /// <summary>Whether this host can capture the cursor at all (a desktop window can; a headless run cannot).</summary>
    public static bool captureSupported => S.Source.CanCaptureCursor;
}
