using Spawnfield.Platform.Controls;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Controls;

/// <summary>
/// Adds the bound key of an action to a label ("DRIVE [E]") where a keyboard is at hand (a desktop window), and
/// follows rebinding at once.
/// </summary>
public class KeyHint : Behaviour
{
    public Text? label;
    public string baseText = string.Empty;
    public string action = string.Empty;

    private int _shownVersion = -1;

    protected override void Start()
    {
        _ = DesktopOptions.Current;
        Show();
    }

    protected override void Update()
    {
        if (Input.bindings.Version != _shownVersion)
            Show();
    }

    public void Show()
    {
        if (label is null)
            return;
        InputBindings bindings = Input.bindings;
        _shownVersion = bindings.Version;
        KeyCode key = bindings.MainKey(action);
        label.text = Cursor.captureSupported && key != KeyCode.None ? $"{baseText} [{KeyNames.Display(key)}]" : baseText;
    }
}
