using System.Text;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.UI;

/// <summary>
/// A one-line text input. A press on it gives it the keyboard; typed characters are appended, Backspace takes
/// the last one off, and Esc, Enter or a press anywhere else gives the keyboard back. While it holds the
/// keyboard, keys read as up for the game, so typing does not also act.
/// </summary>
public class TextField : Behaviour, IPointerDownHandler
{
    public const int DefaultMaxLength = 40;

    /// <summary>Shows the text, or <see cref="placeholder"/> while the field is empty and idle.</summary>
    public Text? textComponent;

    public string placeholder = string.Empty;
    public Color textColor = Color.White;
    public Color placeholderColor = new(1f, 1f, 1f, 0.5f);
    public int maxLength = DefaultMaxLength;

    /// <summary>Raised with the new text whenever it changes.</summary>
    public UIEvent<string> onValueChanged = new();

    private readonly StringBuilder _text = new();
    private bool _pressedHere;

    public bool isFocused { get; private set; }

    public string text
    {
        get => _text.ToString();
        set
        {
            string v = value ?? string.Empty;
            if (v.Length > maxLength)
                v = v[..maxLength];
            if (v == _text.ToString())
                return;
            _text.Clear().Append(v);
            Refresh();
            onValueChanged.Invoke(v);
        }
    }

    public void Focus()
    {
        isFocused = true;
        Runtime.Current?.Input.TakeKeyboard(this);
        Refresh();
    }

    public void Blur()
    {
        if (!isFocused)
            return;
        isFocused = false;
        Runtime.Current?.Input.ReleaseKeyboard(this);
        Refresh();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _pressedHere = true;
        Focus();
    }

    protected internal override void Start() => Refresh();

    protected internal override void OnDisable() => Blur();

    protected internal override void Update()
    {
        bool pressedHere = _pressedHere;
        _pressedHere = false;
        if (!isFocused || Runtime.Current is not { } rt)
            return;
        InputState input = rt.Input;
        if (input.GetMouseButtonDown(0) && !pressedHere)
        {
            Blur();
            return;
        }
        if (input.GetKeyDownTyping(KeyCode.Escape) || input.GetKeyDownTyping(KeyCode.Return))
        {
            Blur();
            return;
        }
        string before = _text.ToString();
        if (input.GetKeyDownTyping(KeyCode.Backspace) && _text.Length > 0)
            _text.Length--;
        foreach (char c in input.inputString)
        {
            // Control characters come with keys handled above; they are no text.
            if (!char.IsControl(c) && _text.Length < maxLength)
                _text.Append(c);
        }
        string now = _text.ToString();
        if (now != before)
            onValueChanged.Invoke(now);
        Refresh();
    }

    private void Refresh()
    {
        if (textComponent is null)
            return;
        bool idle = _text.Length == 0 && !isFocused;
        textComponent.text = idle ? placeholder : _text + (isFocused ? "|" : string.Empty);
        textComponent.color = idle ? placeholderColor : textColor;
    }
}
