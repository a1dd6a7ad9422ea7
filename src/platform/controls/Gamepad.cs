using System.Numerics;

namespace Spawnfield.Platform.Controls;

/// <summary>Buttons of a standard game pad, by place rather than by label (South is A on one maker's pads, a cross on another's).</summary>
public enum PadButton
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Back,
    Start,
    LeftStick,
    RightStick,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}

/// <summary>
/// One reading of the first game pad: sticks in [-1, 1] with y up (pushed forward is +1), triggers in [0, 1], and
/// the buttons held. A trigger pressed past half way also counts as its button.
/// </summary>
public sealed class GamepadState
{
    public const float TriggerPressed = 0.5f;

    public bool Connected { get; set; }
    public string Name { get; set; } = string.Empty;
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
    public float LeftTrigger { get; set; }
    public float RightTrigger { get; set; }
    public HashSet<PadButton> Held { get; } = [];

    public void Clear()
    {
        Connected = false;
        Name = string.Empty;
        LeftStick = RightStick = Vector2.Zero;
        LeftTrigger = RightTrigger = 0f;
        Held.Clear();
    }

    public void CopyTo(GamepadState other)
    {
        other.Connected = Connected;
        other.Name = Name;
        other.LeftStick = LeftStick;
        other.RightStick = RightStick;
        other.LeftTrigger = LeftTrigger;
        other.RightTrigger = RightTrigger;
        other.Held.Clear();
        other.Held.UnionWith(Held);
    }

    /// <summary>A stick reading with the dead zone taken out and the rest stretched back to full range.</summary>
    public static Vector2 DeadZoned(Vector2 stick, float deadZone)
    {
        float length = stick.Length();
        if (length <= deadZone || length == 0f)
            return Vector2.Zero;
        float scaled = MathF.Min(1f, (length - deadZone) / (1f - deadZone));
        return stick / length * scaled;
    }
}
