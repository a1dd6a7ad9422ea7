using System.Text.RegularExpressions;
using Spawnfield.Game.Controls;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.UI.Ingame;

/// <summary>
/// A hint's line for a keyboard player ("Walk with W A S D"): each "{Action}" of the template becomes that action's
/// main bound key, and the line follows rebinding at once. Without a keyboard and mouse (no cursor capture) it
/// stays empty, since the touch hint says it all.
/// </summary>
public partial class TutKeyText : Behaviour
{
    public Text? label;
    public string template = string.Empty;

    private int _shownVersion = -1;

    protected override void OnEnable() => Show();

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
        label.text = Cursor.captureSupported ? Format(bindings, template) : string.Empty;
    }

    /// <summary>
    /// The template with every "{Action}" replaced by the action's main key and every "{Action*}" by all its keys
    /// ("Left click / F"); an action without a key leaves "?".
    /// </summary>
    public static string Format(InputBindings bindings, string template) => Placeholder().Replace(template, m =>
    {
        string action = m.Groups[1].Value;
        if (m.Groups[2].Success)
        {
            string all = GameActions.KeyHint(bindings, action);
            return all.Length == 0 ? "?" : all;
        }
        KeyCode key = bindings.MainKey(action);
        return key == KeyCode.None ? "?" : KeyNames.Display(key);
    });

    [GeneratedRegex(@"\{(\w+)(\*)?\}")]
    private static partial Regex Placeholder();
}
