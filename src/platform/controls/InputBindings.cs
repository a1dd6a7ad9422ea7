namespace Spawnfield.Platform.Controls;

/// <summary>What a rebinding did: the key now held by the action, and the action that gave it up (swapped its old key in), if any.</summary>
public readonly record struct RebindResult(bool Changed, string? SwappedWith, KeyCode SwappedKey);

/// <summary>
/// Named actions and the keys and pad buttons that perform them. Each action has up to two keys (a main one and
/// an alternative) that the player may change, and fixed pad buttons. Actions belong to a context ("foot",
/// "car", or "any" for both): two actions conflict only when they share a key and can be performed at the same
/// time. Mouse buttons count only while the cursor is captured, so that a click meant for the interface never
/// fires a bound action.
/// </summary>
public sealed class InputBindings
{
    public const string AnyContext = "any";
    public const int Slots = 2;

    private readonly List<ActionEntry> _actions = [];
    private readonly Dictionary<string, ActionEntry> _byName = new(StringComparer.Ordinal);

    /// <summary>Raised by every change, so that hints can follow; also counted in <see cref="Version"/>.</summary>
    public event Action? Changed;

    public int Version { get; private set; }

    public IReadOnlyList<string> Actions => _actions.ConvertAll(a => a.Name);

    public bool IsDefined(string action) => _byName.ContainsKey(action);

    /// <summary>Adds an action with its default keys (at most two) and pad buttons; defining it again replaces it.</summary>
    public void Define(string action, string context, KeyCode[] defaultKeys, params PadButton[] pad)
    {
        if (defaultKeys.Length > Slots)
            throw new ArgumentException($"an action has at most {Slots} keys", nameof(defaultKeys));
        var entry = new ActionEntry(action, context, [.. defaultKeys], pad);
        if (_byName.TryGetValue(action, out ActionEntry? old))
            _actions[_actions.IndexOf(old)] = entry;
        else
            _actions.Add(entry);
        _byName[action] = entry;
        Bump();
    }

    public IReadOnlyList<KeyCode> Keys(string action) => _byName.TryGetValue(action, out ActionEntry? a) ? a.Keys : [];

    public IReadOnlyList<KeyCode> DefaultKeys(string action) => _byName.TryGetValue(action, out ActionEntry? a) ? a.Defaults : [];

    public IReadOnlyList<PadButton> PadButtons(string action) => _byName.TryGetValue(action, out ActionEntry? a) ? a.Pad : [];

    public string Context(string action) => _byName.TryGetValue(action, out ActionEntry? a) ? a.ContextName : AnyContext;

    /// <summary>The first key of the action, or <see cref="KeyCode.None"/>.</summary>
    public KeyCode MainKey(string action) => Keys(action) is { Count: > 0 } k ? k[0] : KeyCode.None;

    /// <summary>The other action that already uses <paramref name="key"/> where <paramref name="action"/> could be performed, or null.</summary>
    public string? ConflictOf(string action, KeyCode key)
    {
        if (key == KeyCode.None || !_byName.TryGetValue(action, out ActionEntry? a))
            return null;
        foreach (ActionEntry other in _actions)
        {
            if (other != a && Overlap(a.ContextName, other.ContextName) && other.Keys.Contains(key))
                return other.Name;
        }
        return null;
    }

    /// <summary>
    /// Puts <paramref name="key"/> into the action's slot. A key that another action of an overlapping context
    /// uses is swapped: that action takes the key this slot held (or loses the key, when the slot was empty).
    /// Unknown actions and slots change nothing.
    /// </summary>
    public RebindResult Rebind(string action, int slot, KeyCode key)
    {
        if (!_byName.TryGetValue(action, out ActionEntry? a) || slot is < 0 or >= Slots || key == KeyCode.None)
            return default;
        KeyCode old = slot < a.Keys.Count ? a.Keys[slot] : KeyCode.None;
        if (old == key)
            return default;
        string? other = ConflictOf(action, key);
        // The same key in the action's other slot moves rather than doubles.
        a.Keys.Remove(key);
        slot = Math.Min(slot, a.Keys.Count);
        if (slot < a.Keys.Count)
            a.Keys[slot] = key;
        else
            a.Keys.Add(key);
        KeyCode given = KeyCode.None;
        if (other is not null)
        {
            List<KeyCode> theirs = _byName[other].Keys;
            int i = theirs.IndexOf(key);
            if (old != KeyCode.None && !theirs.Contains(old))
            {
                theirs[i] = old;
                given = old;
            }
            else
            {
                theirs.RemoveAt(i);
            }
        }
        Bump();
        return new RebindResult(true, other, given);
    }

    /// <summary>Empties a slot; the remaining key moves to the front.</summary>
    public void Clear(string action, int slot)
    {
        if (_byName.TryGetValue(action, out ActionEntry? a) && slot >= 0 && slot < a.Keys.Count)
        {
            a.Keys.RemoveAt(slot);
            Bump();
        }
    }

    /// <summary>Sets all of an action's keys at once, as a saved file gives them; unknown actions and extra keys are ignored.</summary>
    public void SetKeys(string action, IEnumerable<KeyCode> keys)
    {
        if (!_byName.TryGetValue(action, out ActionEntry? a))
            return;
        a.Keys.Clear();
        foreach (KeyCode k in keys)
        {
            if (k != KeyCode.None && !a.Keys.Contains(k) && a.Keys.Count < Slots)
                a.Keys.Add(k);
        }
        Bump();
    }

    /// <summary>
    /// Restores one action's default keys; another action holding one of those keys (as a swap left it) gets this
    /// action's current key instead, so no conflict is left behind.
    /// </summary>
    public void Reset(string action)
    {
        if (!_byName.TryGetValue(action, out ActionEntry? a))
            return;
        for (int slot = 0; slot < a.Defaults.Count; slot++)
            Rebind(action, slot, a.Defaults[slot]);
        while (a.Keys.Count > a.Defaults.Count)
            a.Keys.RemoveAt(a.Keys.Count - 1);
        Bump();
    }

    public void ResetAll()
    {
        foreach (ActionEntry a in _actions)
        {
            a.Keys.Clear();
            a.Keys.AddRange(a.Defaults);
        }
        Bump();
    }

    /// <summary>Whether every action has its default keys.</summary>
    public bool IsDefault(string action) => _byName.TryGetValue(action, out ActionEntry? a) && a.Keys.SequenceEqual(a.Defaults);

    public bool Held(InputState input, string action)
    {
        if (!_byName.TryGetValue(action, out ActionEntry? a))
            return false;
        foreach (KeyCode k in a.Keys)
        {
            if (Counts(input, k) && input.GetKey(k))
                return true;
        }
        foreach (PadButton b in a.Pad)
        {
            if (input.GetPadButton(b))
                return true;
        }
        return false;
    }

    /// <summary>Pressed this frame, by any of its keys or buttons, while none of them was held the frame before.</summary>
    public bool Down(InputState input, string action)
    {
        if (!_byName.TryGetValue(action, out ActionEntry? a))
            return false;
        bool down = false;
        foreach (KeyCode k in a.Keys)
        {
            if (!Counts(input, k))
                continue;
            if (input.GetKeyDown(k))
                down = true;
            else if (input.GetKey(k))
                return false;
        }
        foreach (PadButton b in a.Pad)
        {
            if (input.GetPadButtonDown(b))
                down = true;
            else if (input.GetPadButton(b))
                return false;
        }
        return down;
    }

    /// <summary>Released this frame, with none of its keys or buttons still held.</summary>
    public bool Up(InputState input, string action)
    {
        if (!_byName.TryGetValue(action, out ActionEntry? a))
            return false;
        bool up = false;
        foreach (KeyCode k in a.Keys)
        {
            if (input.GetKeyUp(k))
                up = true;
            else if (Counts(input, k) && input.GetKey(k))
                return false;
        }
        foreach (PadButton b in a.Pad)
        {
            if (input.GetPadButtonUp(b))
                up = true;
            else if (input.GetPadButton(b))
                return false;
        }
        return up;
    }

    private static bool Counts(InputState input, KeyCode k) => input.cursorLocked || !KeyNames.IsMouse(k);

    private static bool Overlap(string a, string b) => a == AnyContext || b == AnyContext || string.Equals(a, b, StringComparison.Ordinal);

    private void Bump()
    {
        Version++;
        Changed?.Invoke();
    }

    private sealed class ActionEntry(string name, string context, List<KeyCode> defaults, PadButton[] pad)
    {
        public string Name { get; } = name;
        public string ContextName { get; } = context;
        public List<KeyCode> Defaults { get; } = defaults;
        public List<KeyCode> Keys { get; } = [.. defaults];
        public PadButton[] Pad { get; } = pad;
    }
}

/// <summary>Short names of keys as the interface shows them, and back.</summary>
public static class KeyNames
{
    public static bool IsMouse(KeyCode k) => k is KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2;

    public static string Display(KeyCode k) => k switch
    {
        KeyCode.None => "-",
        KeyCode.Mouse0 => "Left click",
        KeyCode.Mouse1 => "Right click",
        KeyCode.Mouse2 => "Middle click",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.LeftShift => "L-Shift",
        KeyCode.RightShift => "R-Shift",
        KeyCode.LeftControl => "L-Ctrl",
        KeyCode.RightControl => "R-Ctrl",
        KeyCode.LeftAlt => "L-Alt",
        KeyCode.RightAlt => "R-Alt",
        KeyCode.Return => "Enter",
        KeyCode.Escape => "Esc",
        _ => k.ToString(),
    };

    /// <summary>The key of a saved name (the enumerator's own), or None for anything else.</summary>
    public static KeyCode Parse(string? name) => Enum.TryParse(name, ignoreCase: false, out KeyCode k) && Enum.IsDefined(k) ? k : KeyCode.None;
}
