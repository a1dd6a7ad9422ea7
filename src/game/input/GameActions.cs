/*
 * Keeps the bindable actions in one static table, from which the rest is derived. Define copies
 * the rows into an InputBindings, which from then on holds the keys actually in force; the table
 * keeps only the defaults and the display labels. Input code such as MobileInput asks for an
 * action by its name constant, and the options panel uses Label and KeyHint for its messages. A
 * new action therefore needs both a constant and a row in the table, or Define will not register
 * it.
 */
using Spawnfield.Platform.Controls;

namespace Spawnfield.Game.Controls;

/// <summary>The actions a player can bind, with their labels, contexts and default keys and pad buttons.</summary>
public static class GameActions
{
    /// <summary>
    /// Context passed to Define with a row. Drive (Foot) and GetOut (Car) share E and the pad's
    /// West button by default, told apart by this value.
    /// </summary>
    public const string Foot = "foot";
    public const string Car = "car";

    /// <summary>
    /// Also read while driving: MobileInput holds the pedal with this action and the brake with
    /// MoveBack, so their rows use AnyContext rather than Foot.
    /// </summary>
    public const string MoveForward = "MoveForward";
    public const string MoveBack = "MoveBack";
    public const string MoveLeft = "MoveLeft";
    public const string MoveRight = "MoveRight";
    public const string Run = "Run";
    public const string Jump = "Jump";
    public const string Fire = "Fire";
    public const string Secondary = "Secondary";
    public const string Gun = "Gun";
    public const string ScaleGun = "ScaleGun";
    public const string SpawnGun = "SpawnGun";
    public const string NextWeapon = "NextWeapon";
    public const string PreviousWeapon = "PreviousWeapon";
    public const string Reload = "Reload";
    public const string SpawnMenu = "SpawnMenu";
    public const string Undo = "Undo";
    public const string RotateSpawn = "RotateSpawn";
    public const string Drive = "Drive";
    public const string GetOut = "GetOut";
    public const string Pause = "Pause";
    public const string Screenshot = "Screenshot";
    public const string FreeCursor = "FreeCursor";
    public const string QuickSave = "QuickSave";
    public const string QuickLoad = "QuickLoad";

    /// <summary>Every action in the order the key panel lists them: (name, label, context, keys, pad buttons).</summary>
    public static readonly (string Name, string Label, string Context, KeyCode[] Keys, PadButton[] Pad)[] All =
    [
        (MoveForward, "Move forward", InputBindings.AnyContext, [KeyCode.W, KeyCode.UpArrow], []),
        (MoveBack, "Move back", InputBindings.AnyContext, [KeyCode.S, KeyCode.DownArrow], []),
        (MoveLeft, "Move left", InputBindings.AnyContext, [KeyCode.A, KeyCode.LeftArrow], []),
        (MoveRight, "Move right", InputBindings.AnyContext, [KeyCode.D, KeyCode.RightArrow], []),
        (Run, "Run", Foot, [KeyCode.LeftShift], [PadButton.LeftStick]),
        (Jump, "Jump / jetpack", Foot, [KeyCode.Space], [PadButton.South]),
        (Fire, "Fire", Foot, [KeyCode.Mouse0, KeyCode.F], [PadButton.RightTrigger]),
        (Secondary, "Secondary action", Foot, [KeyCode.Mouse1], [PadButton.LeftTrigger]),
        (Gun, "Gun", Foot, [KeyCode.Alpha1], []),
        (ScaleGun, "Scale gun", Foot, [KeyCode.Alpha2], []),
        (SpawnGun, "Spawn gun", Foot, [KeyCode.Alpha3], []),
        (NextWeapon, "Next weapon", Foot, [], [PadButton.RightShoulder]),
        (PreviousWeapon, "Previous weapon", Foot, [], [PadButton.LeftShoulder]),
        (Reload, "Reload (ad)", Foot, [KeyCode.R], [PadButton.East]),
        (SpawnMenu, "Spawn menu", Foot, [KeyCode.Tab], [PadButton.North]),
        (Undo, "Undo last spawn", Foot, [KeyCode.Z], []),
        (RotateSpawn, "Turn the spawn", Foot, [KeyCode.Q], []),
        (Drive, "Drive", Foot, [KeyCode.E], [PadButton.West]),
        (GetOut, "Get out", Car, [KeyCode.E], [PadButton.West]),
        (Pause, "Pause / back", InputBindings.AnyContext, [KeyCode.Escape], [PadButton.Start]),
        (Screenshot, "Screenshot", InputBindings.AnyContext, [KeyCode.F12], []),
        (FreeCursor, "Free the cursor (hold)", InputBindings.AnyContext, [KeyCode.LeftAlt], []),
        (QuickSave, "Quick save", Foot, [KeyCode.F5], []),
        (QuickLoad, "Quick load", Foot, [KeyCode.F9], []),
    ];

    /// <summary>
    /// Scans the table for an exact, case-sensitive name: "Jump" gives "Jump / jetpack".
    /// </summary>
    public static string Label(string action)
    {
        foreach ((string name, string label, _, _, _) in All)
        {
            if (name == action)
                return label;
        }
        // An unknown name comes back unchanged, so a message built from it still has something to
        // show.
        return action;
    }

    /// <summary>Defines every action on <paramref name="bindings"/> with its defaults.</summary>
    public static void Define(InputBindings bindings)
    {
        // Rows with an empty key or pad list are defined too, so NextWeapon exists with no default
        // key.
        foreach ((string name, _, string context, KeyCode[] keys, PadButton[] pad) in All)
            bindings.Define(name, context, keys, pad);
    }

    /// <summary>The action's keys as a hint shows them ("Tab", "E / Q"); empty when it has none.</summary>
    public static string KeyHint(InputBindings bindings, string action)
    {
        // Reads the live bindings, not the table's defaults, so a rebound key shows up in the next
        // hint.
        IReadOnlyList<KeyCode> keys = bindings.Keys(action);
        // Pad buttons are not considered: NextWeapon, bound by default only to a shoulder button,
        // gives an empty hint.
        return keys.Count == 0 ? string.Empty : string.Join(" / ", keys.Select(KeyNames.Display));
    }
}
