using System.Globalization;
using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Controls;

/// <summary>A value picked from a short list with a button on each side; the list wraps round.</summary>
public class OptionStepper : Behaviour
{
    public Button? previous;
    public Button? next;
    public Text? valueText;
    public string[] labels = [];
    public int index;
    public UIEvent<int> onChanged = new();

    protected override void Awake()
    {
        previous?.onClick.AddListener(() => Step(-1));
        next?.onClick.AddListener(() => Step(1));
    }

    public void Step(int by)
    {
        if (labels.Length == 0)
            return;
        SetWithoutNotify((((index + by) % labels.Length) + labels.Length) % labels.Length);
        onChanged.Invoke(index);
    }

    public void SetWithoutNotify(int i)
    {
        index = Math.Clamp(i, 0, Math.Max(0, labels.Length - 1));
        if (valueText is not null && labels.Length > 0)
            valueText.text = labels[index];
    }
}

/// <summary>One action's row in the key list: its label, its main and alternative keys, and a reset.</summary>
public class KeyBindingRow : Behaviour
{
    public string action = string.Empty;
    public Button? mainKey;
    public Button? altKey;
    public Text? mainText;
    public Text? altText;
    public Button? reset;
}

/// <summary>
/// The controls and video options: mouse look, sensitivity, invert Y, field of view and the pad's look speed;
/// every action's keys, with a click on a key to rebind it (the next key or mouse button pressed; a key another
/// action uses is swapped, and the panel says so), a reset per action and one for all; the window mode, V-sync,
/// frame cap, render scale and interface scale; and a reset of everything. Each change applies and is saved at
/// once. The same panel serves the home screen and the pause menu.
/// </summary>
public class OptionsPanel : Behaviour
{
    public const string ListeningText = "Press a key...";

    public GameObject[] pages = [];
    public Button[] tabs = [];
    public Image[] tabImages = [];
    public Color tabOn = new(0.12f, 0.53f, 0.9f);
    public Color tabOff = new(0.18f, 0.24f, 0.39f);

    public OptionStepper? mouseLook;
    public Slider? sensitivity;
    public Text? sensitivityText;
    public Toggle? invertY;
    public Slider? fieldOfView;
    public Text? fieldOfViewText;
    public Slider? padLook;
    public Text? padLookText;
    public Text? padStatus;

    public List<KeyBindingRow> keyRows = [];
    public Text? keyWarning;
    public Button? resetKeys;

    public OptionStepper? windowMode;
    public Toggle? vSync;
    public OptionStepper? frameCap;
    public OptionStepper? renderScale;
    public OptionStepper? interfaceScale;

    public Button? resetAll;
    public ButtonBase? closeButton;

    private KeyBindingRow? _listenRow;
    private int _listenSlot;
    private int _listenFrame;
    private int _page;

    public bool Listening => _listenRow is not null;

    private static DesktopOptions Options => DesktopOptions.Current;

    protected override void Awake()
    {
        for (int i = 0; i < tabs.Length; i++)
        {
            int page = i;
            tabs[i].onClick.AddListener(() => ShowPage(page));
        }
        mouseLook?.onChanged.AddListener(i => Options.Change(s => s.capturedMouseLook = i == 0));
        sensitivity?.onValueChanged.AddListener(v => Options.Change(s => s.mouseSensitivity = MathF.Round(v, 3)));
        invertY?.onValueChanged.AddListener(on => Options.Change(s => s.invertY = on));
        fieldOfView?.onValueChanged.AddListener(v => Options.Change(s => s.fieldOfView = MathF.Round(v)));
        padLook?.onValueChanged.AddListener(v => Options.Change(s => s.padLookSpeed = MathF.Round(v / 10f) * 10f));
        windowMode?.onChanged.AddListener(i => Options.Change(s => s.windowMode = (WindowMode)i));
        vSync?.onValueChanged.AddListener(on => Options.Change(s => s.vSync = on));
        frameCap?.onChanged.AddListener(i => Options.Change(s => s.frameCap = DesktopSettings.FrameCaps[i]));
        renderScale?.onChanged.AddListener(i => Options.Change(s => s.renderScale = DesktopSettings.RenderScales[i]));
        interfaceScale?.onChanged.AddListener(i => Options.Change(s => s.interfaceScale = DesktopSettings.InterfaceScales[i]));
        foreach (KeyBindingRow row in keyRows)
        {
            KeyBindingRow r = row;
            r.mainKey?.onClick.AddListener(() => Listen(r, 0));
            r.altKey?.onClick.AddListener(() => Listen(r, 1));
            r.reset?.onClick.AddListener(() => ResetKey(r));
        }
        resetKeys?.onClick.AddListener(ResetAllKeys);
        resetAll?.onClick.AddListener(ResetEverything);
        closeButton?.AddListener(Close);
    }

    protected override void OnEnable()
    {
        _listenRow = null;
        Say(string.Empty);
        Refresh();
        ShowPage(_page);
    }

    /// <summary>Esc: stops listening for a key when it is, otherwise closes the panel.</summary>
    public void Back()
    {
        if (Listening)
        {
            _listenRow = null;
            Say(string.Empty);
            Refresh();
            return;
        }
        Close();
    }

    public void Close() => gameObject.SetActive(false);

    public void ShowPage(int page)
    {
        _page = Math.Clamp(page, 0, Math.Max(0, pages.Length - 1));
        for (int i = 0; i < pages.Length; i++)
            pages[i].SetActive(i == _page);
        for (int i = 0; i < tabImages.Length; i++)
            tabImages[i].color = i == _page ? tabOn : tabOff;
    }

    protected override void Update()
    {
        if (padStatus is not null)
        {
            GamepadState pad = Input.gamepad;
            string status = pad.Connected ? $"Gamepad: {(pad.Name.Length > 0 ? pad.Name : "connected")}" : "Gamepad: none connected";
            if (!string.Equals(padStatus.text, status, StringComparison.Ordinal))
                padStatus.text = status;
        }
        // The click that started listening is not the key chosen; the frame after it is the first that counts.
        if (_listenRow is null || Time.frameCount <= _listenFrame)
            return;
        foreach (KeyCode key in Input.keysDown)
        {
            // Esc goes back (through the menus' own Esc), never into a binding.
            if (key == KeyCode.Escape)
                return;
            Bind(_listenRow, _listenSlot, key);
            return;
        }
    }

    public void Listen(KeyBindingRow row, int slot)
    {
        _listenRow = row;
        _listenSlot = slot;
        _listenFrame = Time.frameCount;
        Refresh();
        Text? text = slot == 0 ? row.mainText : row.altText;
        if (text is not null)
            text.text = ListeningText;
        Say($"Press the new key for {GameActions.Label(row.action)} (Esc cancels)");
    }

    /// <summary>Puts <paramref name="key"/> on the row's slot, swapping it away from an action that had it; the panel says what moved.</summary>
    public void Bind(KeyBindingRow row, int slot, KeyCode key)
    {
        _listenRow = null;
        InputBindings bindings = Options.Bindings;
        RebindResult result = bindings.Rebind(row.action, slot, key);
        if (result.SwappedWith is { } other)
        {
            string gets = result.SwappedKey == KeyCode.None ? "now has no key there" : $"now uses {KeyNames.Display(result.SwappedKey)}";
            Say($"{KeyNames.Display(key)} was used by {GameActions.Label(other)}: {GameActions.Label(other)} {gets}");
        }
        else
        {
            Say(string.Empty);
        }
        Options.Commit();
        Refresh();
    }

    public void ResetKey(KeyBindingRow row)
    {
        _listenRow = null;
        Options.Bindings.Reset(row.action);
        Options.Commit();
        Say($"{GameActions.Label(row.action)} is back to {GameActions.KeyHint(Options.Bindings, row.action)}");
        Refresh();
    }

    public void ResetAllKeys()
    {
        _listenRow = null;
        Options.Bindings.ResetAll();
        Options.Commit();
        Say("Every key is back to its default");
        Refresh();
    }

    public void ResetEverything()
    {
        _listenRow = null;
        Options.ResetToDefaults();
        Say("Every option is back to its default");
        Refresh();
    }

    private void Say(string text)
    {
        if (keyWarning is not null)
            keyWarning.text = text;
    }

    /// <summary>Shows the current options.</summary>
    public void Refresh()
    {
        DesktopSettings s = Options.Settings;
        mouseLook?.SetWithoutNotify(s.capturedMouseLook ? 0 : 1);
        sensitivity?.SetValueWithoutNotify(s.mouseSensitivity);
        if (sensitivityText is not null)
            sensitivityText.text = s.mouseSensitivity.ToString("0.00#", CultureInfo.InvariantCulture) + "\u00B0/px";
        invertY?.SetIsOnWithoutNotify(s.invertY);
        fieldOfView?.SetValueWithoutNotify(s.fieldOfView);
        if (fieldOfViewText is not null)
            fieldOfViewText.text = s.fieldOfView.ToString("0", CultureInfo.InvariantCulture) + "\u00B0";
        padLook?.SetValueWithoutNotify(s.padLookSpeed);
        if (padLookText is not null)
            padLookText.text = s.padLookSpeed.ToString("0", CultureInfo.InvariantCulture) + "\u00B0/s";
        windowMode?.SetWithoutNotify((int)s.windowMode);
        vSync?.SetIsOnWithoutNotify(s.vSync);
        frameCap?.SetWithoutNotify(Array.IndexOf(DesktopSettings.FrameCaps, s.frameCap));
        renderScale?.SetWithoutNotify(Nearest(DesktopSettings.RenderScales, s.renderScale));
        interfaceScale?.SetWithoutNotify(Nearest(DesktopSettings.InterfaceScales, s.interfaceScale));
        InputBindings bindings = Options.Bindings;
        foreach (KeyBindingRow row in keyRows)
        {
            IReadOnlyList<KeyCode> keys = bindings.Keys(row.action);
            if (row.mainText is not null)
                row.mainText.text = keys.Count > 0 ? KeyNames.Display(keys[0]) : "-";
            if (row.altText is not null)
                row.altText.text = keys.Count > 1 ? KeyNames.Display(keys[1]) : "-";
        }
    }

    private static int Nearest(float[] values, float v)
    {
        int best = 0;
        for (int i = 1; i < values.Length; i++)
        {
            if (MathF.Abs(values[i] - v) < MathF.Abs(values[best] - v))
                best = i;
        }
        return best;
    }

    /// <summary>The labels the steppers show, in the order of their values.</summary>
    public static string[] FrameCapLabels => [.. DesktopSettings.FrameCaps.Select(c => c == 0 ? "Unlimited" : c.ToString(CultureInfo.InvariantCulture))];

    public static string[] PercentLabels(float[] values) => [.. values.Select(v => (v * 100f).ToString("0", CultureInfo.InvariantCulture) + "%")];

    public static readonly string[] WindowModeLabels = ["Windowed", "Borderless", "Full screen"];

    public static readonly string[] MouseLookLabels = ["Captured", "Touch-style"];
}
