using System.Runtime.CompilerServices;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Game.Controls;

/// <summary>The player's control and video options as the file keeps them.</summary>
public sealed class DesktopSettings
{
    public const float MinSensitivity = 0.01f;
    public const float MaxSensitivity = 1f;
    public const float DefaultSensitivity = 0.12f;
    public const float MinFieldOfView = 60f;
    public const float MaxFieldOfView = 110f;
    public const float DefaultFieldOfView = 65f;
    public const float MinPadLook = 30f;
    public const float MaxPadLook = 540f;
    public const float DefaultPadLook = 180f;

    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];
    public static readonly float[] RenderScales = [0.5f, 0.67f, 0.75f, 0.85f, 1f];
    public static readonly float[] InterfaceScales = [0.8f, 0.9f, 1f, 1.1f, 1.2f];

    public int version { get; set; } = 1;

    /// <summary>Captured mouse look (a hidden cursor turns the view, the left button fires) or the touch-style controls.</summary>
    public bool capturedMouseLook { get; set; } = true;

    /// <summary>Degrees of turn per pixel of mouse motion.</summary>
    public float mouseSensitivity { get; set; } = DefaultSensitivity;

    public bool invertY { get; set; }

    /// <summary>Vertical field of view of the first-person camera, in degrees.</summary>
    public float fieldOfView { get; set; } = DefaultFieldOfView;

    /// <summary>Degrees a second of turn with the right stick pushed all the way.</summary>
    public float padLookSpeed { get; set; } = DefaultPadLook;

    /// <summary>Action name to its keys by their names; actions missing here keep their defaults.</summary>
    public Dictionary<string, string[]> keys { get; set; } = [];

    public WindowMode windowMode { get; set; } = WindowMode.Windowed;

    public bool vSync { get; set; }

    /// <summary>Frames a second at most; 0 is unlimited.</summary>
    public int frameCap { get; set; } = 60;

    public float renderScale { get; set; } = 1f;

    public float interfaceScale { get; set; } = 1f;

    /// <summary>Values out of range (a hand-edited file) brought back into range.</summary>
    public void Sanitize()
    {
        mouseSensitivity = Clamp(mouseSensitivity, MinSensitivity, MaxSensitivity, DefaultSensitivity);
        fieldOfView = Clamp(fieldOfView, MinFieldOfView, MaxFieldOfView, DefaultFieldOfView);
        padLookSpeed = Clamp(padLookSpeed, MinPadLook, MaxPadLook, DefaultPadLook);
        if (!Enum.IsDefined(windowMode))
            windowMode = WindowMode.Windowed;
        if (Array.IndexOf(FrameCaps, frameCap) < 0)
            frameCap = 60;
        renderScale = Clamp(renderScale, RenderScales[0], 1f, 1f);
        interfaceScale = Clamp(interfaceScale, InterfaceScales[0], InterfaceScales[^1], 1f);
        keys ??= [];
    }

    private static float Clamp(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}

/// <summary>
/// The live options of one game world: loaded from "controls.json" in the config folder on first use, applied to
/// the input bindings and the display at once on every change, and saved atomically after it. The service
/// settings ("settings.json") stay apart: this file is the player's and is rewritten as they change things.
/// </summary>
public sealed class DesktopOptions
{
    public const string FileName = "controls.json";

    private static readonly ConditionalWeakTable<Runtime, DesktopOptions> s_byWorld = [];

    private readonly Runtime _runtime;

    private DesktopOptions(Runtime runtime)
    {
        _runtime = runtime;
        Path = System.IO.Path.Combine(runtime.Options.Folders.ConfigDir, FileName);
        GameActions.Define(Bindings);
        runtime.Input.BindAxis("Horizontal", GameActions.MoveLeft, GameActions.MoveRight);
        runtime.Input.BindAxis("Vertical", GameActions.MoveBack, GameActions.MoveForward);
        Settings = SettingsFile.Read<DesktopSettings>(Path, runtime.Log, runtime.Clock) ?? new DesktopSettings();
        Settings.Sanitize();
        foreach ((string action, string[] names) in Settings.keys)
        {
            if (Bindings.IsDefined(action) && names is not null)
                Bindings.SetKeys(action, names.Select(KeyNames.Parse));
        }
        Apply();
    }

    /// <summary>The options of the running world.</summary>
    public static DesktopOptions Current => For(Runtime.Require());

    public static DesktopOptions For(Runtime runtime) => s_byWorld.GetValue(runtime, rt => new DesktopOptions(rt));

    public string Path { get; }

    public DesktopSettings Settings { get; private set; }

    public InputBindings Bindings => _runtime.Input.Bindings;

    /// <summary>Raised after every change has been applied and saved.</summary>
    public event Action? Changed;

    /// <summary>Whether the mouse is to be captured for looking here: chosen, and possible on this host.</summary>
    public bool MouseLookActive => Settings.capturedMouseLook && _runtime.Input.Source.CanCaptureCursor;

    /// <summary>Changes the settings through <paramref name="edit"/>, then applies and saves them.</summary>
    public void Change(Action<DesktopSettings> edit)
    {
        edit(Settings);
        Commit();
    }

    /// <summary>Applies and saves the current settings and bindings (after a rebinding, say).</summary>
    public void Commit()
    {
        Settings.Sanitize();
        Settings.keys = [];
        foreach (string action in Bindings.Actions)
        {
            if (!Bindings.IsDefault(action))
                Settings.keys[action] = [.. Bindings.Keys(action).Select(k => k.ToString())];
        }
        Apply();
        SettingsFile.Write(Path, Settings, _runtime.Log);
        Changed?.Invoke();
    }

    /// <summary>Every option and binding back to its default.</summary>
    public void ResetToDefaults()
    {
        Settings = new DesktopSettings();
        Bindings.ResetAll();
        Commit();
    }

    private void Apply()
    {
        DisplaySettings display = _runtime.Device.display;
        display.windowMode = Settings.windowMode;
        display.vSync = Settings.vSync;
        display.frameCap = Settings.frameCap;
        display.renderScale = Settings.renderScale;
        display.interfaceScale = Settings.interfaceScale;
        display.screenshotKey = Bindings.MainKey(GameActions.Screenshot);
    }
}
