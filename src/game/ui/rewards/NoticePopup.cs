using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.UI.Rewards;

/// <summary>
/// The small popup that tells the player what just happened: what a prize, a pack or a purchase gave, that a
/// prize was already owned, or that the cash does not cover a price. One stands on each screen; the screens'
/// components reach it through <see cref="Show"/>, and a screen without one simply says nothing.
/// </summary>
public class NoticePopup : Behaviour
{
    public const string TITLE_GOT = "YOU GOT";
    public const string TITLE_OWNED = "ALREADY OWNED";
    public const string TITLE_NO_CASH = "NOT ENOUGH CASH";
    public const string TITLE_UPGRADED = "UPGRADED";

    public GameObject? _Panel;
    public Text? _Title;
    public Text? _Message;
    public Image? _Icon;
    public ButtonBase? _OkBtn;

    // Opened before its first frame (a purchase in the same frame the screen came up), it stays open.
    private bool _opened;

    protected override void Start()
    {
        _OkBtn?.onClick.AddListener(Close);
        if (!_opened)
            _Panel?.SetActive(false);
    }

    protected override void OnDestroy() => _OkBtn?.onClick.RemoveListener(Close);

    public bool isOpen => _Panel is not null && _Panel.activeSelf;

    /// <summary>Opens the screen's notice; does nothing where there is none.</summary>
    public static void Show(string title, string message, Sprite? icon = null)
        => FindObjectOfType<NoticePopup>()?.Open(title, message, icon);

    public void Open(string title, string message, Sprite? icon = null)
    {
        if (_Title is not null)
            _Title.text = title;
        if (_Message is not null)
            _Message.text = message;
        if (_Icon is not null)
        {
            _Icon.sprite = icon;
            _Icon.gameObject.SetActive(icon is not null);
        }
        _opened = true;
        _Panel?.SetActive(true);
    }

    public void Close() => _Panel?.SetActive(false);
}
