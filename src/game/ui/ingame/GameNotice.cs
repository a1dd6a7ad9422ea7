using System.Collections;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.UI.Ingame;

/// <summary>A short line across the game screen that says why something the player asked for did not happen.</summary>
public sealed class GameNotice : Behaviour
{
    /// <summary>How long a notice stays, in real seconds (it shows over menus and ads too).</summary>
    public const float SECONDS = 2.5f;

    public const string NO_CAR = "That car cannot be spawned yet";
    public const string UNDONE = "Undone: ";
    public const string NOTHING_TO_UNDO = "Nothing to undo";
    public const string BLOCK_LIMIT = "50 blocks at most: the oldest block made way";

    public GameObject? panel;
    public Text? message;

    private Coroutine? _hide;

    private static GameNotice? s_instance;

    public static GameNotice? Instance => FindObjectOfType(ref s_instance);

    public string? Shown => panel.Alive() && panel.activeSelf ? message?.text : null;

    protected override void Start()
    {
        if (_hide is null)
            panel?.SetActive(false);
    }

    public void Say(string text)
    {
        Debug.Log(text);
        if (message is not null)
            message.text = text;
        panel?.SetActive(true);
        if (_hide is not null)
            StopCoroutine(_hide);
        _hide = StartCoroutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSecondsRealtime(SECONDS);
        _hide = null;
        panel?.SetActive(false);
    }
}
