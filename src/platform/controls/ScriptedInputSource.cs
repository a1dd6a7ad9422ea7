using System.Numerics;

namespace Spawnfield.Platform.Controls;

/// <summary>
/// Input written by a test or the play harness: keys and fingers stay down until released, and steps can be
/// scheduled for a given frame.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly HashSet<KeyCode> _held = [];
    private readonly HashSet<KeyCode> _tapped = [];
    private readonly List<char> _typed = [];
    private readonly Dictionary<int, Vector2> _fingers = [];
    private readonly SortedDictionary<int, List<Action<ScriptedInputSource>>> _schedule = [];
    private Vector2 _scroll;
    private Vector2? _motion;

    public Vector2 MousePosition { get; set; }

    /// <summary>Whether the script stands for a desktop window whose cursor can be captured.</summary>
    public bool CanCaptureCursor { get; set; }

    /// <summary>The game pad the script holds; <see cref="GamepadState.Connected"/> plugs it in.</summary>
    public GamepadState Pad { get; } = new();

    /// <summary>When set, mouse button 0 also acts as finger 0.</summary>
    public bool MouseIsTouch { get; set; }

    public ScriptedInputSource Press(KeyCode key)
    {
        _held.Add(key);
        return this;
    }

    public ScriptedInputSource Release(KeyCode key)
    {
        _held.Remove(key);
        return this;
    }

    /// <summary>Presses and releases <paramref name="key"/> before the next frame reads its input, as a quick click or tap does.</summary>
    public ScriptedInputSource Tap(KeyCode key)
    {
        _held.Remove(key);
        _tapped.Add(key);
        return this;
    }

    /// <summary>Types <paramref name="text"/>: its characters reach the next frame's input.</summary>
    public ScriptedInputSource Type(string text)
    {
        _typed.AddRange(text);
        return this;
    }

    public ScriptedInputSource ReleaseAll()
    {
        _held.Clear();
        _fingers.Clear();
        return this;
    }

    public ScriptedInputSource MoveMouse(Vector2 position)
    {
        MousePosition = position;
        return this;
    }

    /// <summary>Moves the mouse by <paramref name="delta"/> pixels (y up) this frame, as raw motion does under a captured cursor.</summary>
    public ScriptedInputSource MoveMouseBy(Vector2 delta)
    {
        _motion = (_motion ?? Vector2.Zero) + delta;
        MousePosition += delta;
        return this;
    }

    public ScriptedInputSource Scroll(Vector2 delta)
    {
        _scroll += delta;
        return this;
    }

    public ScriptedInputSource TouchDown(int fingerId, Vector2 position)
    {
        _fingers[fingerId] = position;
        return this;
    }

    public ScriptedInputSource TouchMove(int fingerId, Vector2 position) => TouchDown(fingerId, position);

    public ScriptedInputSource TouchUp(int fingerId)
    {
        _fingers.Remove(fingerId);
        return this;
    }

    /// <summary>Runs <paramref name="step"/> just before frame <paramref name="frame"/> reads its input.</summary>
    public ScriptedInputSource At(int frame, Action<ScriptedInputSource> step)
    {
        if (!_schedule.TryGetValue(frame, out List<Action<ScriptedInputSource>>? list))
            _schedule[frame] = list = [];
        list.Add(step);
        return this;
    }

    public void Poll(InputSnapshot snapshot, int frame)
    {
        while (_schedule.Count > 0)
        {
            KeyValuePair<int, List<Action<ScriptedInputSource>>> first = _schedule.First();
            if (first.Key > frame)
                break;
            _schedule.Remove(first.Key);
            foreach (Action<ScriptedInputSource> step in first.Value)
                step(this);
        }
        snapshot.Held.UnionWith(_held);
        snapshot.Tapped.UnionWith(_tapped);
        _tapped.Clear();
        snapshot.Typed.AddRange(_typed);
        _typed.Clear();
        foreach ((int id, Vector2 p) in _fingers)
            snapshot.Fingers[id] = p;
        snapshot.MousePosition = MousePosition;
        snapshot.ScrollDelta = _scroll;
        snapshot.MouseIsTouch = MouseIsTouch;
        snapshot.MouseMotion = _motion ?? (CanCaptureCursor ? Vector2.Zero : null);
        Pad.CopyTo(snapshot.Pad);
        _scroll = Vector2.Zero;
        _motion = null;
    }
}
