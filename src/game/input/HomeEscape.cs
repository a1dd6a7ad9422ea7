using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Controls;

/// <summary>
/// Esc on the home screen goes back one step: it closes the menu or popup shown last (the options, then any
/// popup over the screen's middle, through its close button), then leaves the map panel, and on the home screen
/// itself asks whether to quit.
/// </summary>
public class HomeEscape : Behaviour
{
    public const string CloseButtonName = "Close";

    public HomeUI_Manager? home;

    /// <summary>Parent of the home popups.</summary>
    public Transform? popupLayer;

    /// <summary>The "quit the game?" question, a menu of its own.</summary>
    public GameObject? quitQuestion;

    protected override void Update()
    {
        if (!PauseMenu.BackPressed())
            return;
        if (ModalPanel.CloseTopmost() || ClosePopup())
            return;
        if (home.Alive() && home.ChooseMap is { activeInHierarchy: true } && home._Buttonback is { } back && back.Alive() && back.gameObject.activeInHierarchy)
        {
            back.InvokeOnClick();
            return;
        }
        quitQuestion?.SetActive(true);
    }

    /// <summary>The popup over the screen's middle, closed through its own close button; false when there is none.</summary>
    private bool ClosePopup()
    {
        if (!popupLayer.Alive() || EventSystem.current is not { } events)
            return false;
        GameObject? hit = events.Raycast(new Vector2(Screen.width / 2f, Screen.height / 2f)).gameObject;
        if (hit is null || !hit.transform.IsChildOf(popupLayer))
            return false;
        Transform popup = hit.transform;
        while (popup.parent is { } parent && parent != popupLayer)
            popup = parent;
        foreach (ButtonBase b in popup.gameObject.GetComponentsInChildren<ButtonBase>())
        {
            if (b.gameObject.activeInHierarchy && b.name == CloseButtonName)
            {
                b.InvokeOnClick();
                return true;
            }
        }
        foreach (Button b in popup.gameObject.GetComponentsInChildren<Button>())
        {
            if (b.gameObject.activeInHierarchy && b.name == CloseButtonName)
            {
                b.onClick.Invoke();
                return true;
            }
        }
        return false;
    }

    public static void Quit() => Application.Quit();
}
