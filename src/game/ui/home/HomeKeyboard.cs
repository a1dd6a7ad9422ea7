using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.UI.Home;

/// <summary>
/// Keys and the mouse wheel for the home screen on a desktop: left and right (or A and D, or the wheel) move
/// through the characters, Enter or Space presses whichever of select and play is showing, Backspace goes back
/// from the map panel (Esc goes back through every menu and popup: <see cref="Controls.HomeEscape"/>). Keys rest
/// while a popup covers the middle of the screen.
/// </summary>
public class HomeKeyboard : Behaviour
{
    public HomeUI_Manager? _Home;

    /// <summary>Parent of the popups: while one of them takes the pointer at the screen's middle, the keys rest.</summary>
    public Transform? popupLayer;

    protected override void Update()
    {
        HomeUI_Manager? home = _Home;
        if (!home.Alive() || PopupShowing())
            return;
        HorizontalCarousel? carousel = home._CharacterScroller;
        if (home.ChooseCharacter is { activeSelf: true } && carousel.Alive())
        {
            float wheel = Input.mouseScrollDelta.Y;
            if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.A) || wheel > 0f)
                carousel.Previous();
            else if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.D) || wheel < 0f)
                carousel.Next();
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space))
        {
            if (Showing(home._ButtonSelectCharacter))
                home._ButtonSelectCharacter!.InvokeOnClick();
            else if (Showing(home._ButtonPlay))
                home._ButtonPlay!.InvokeOnClick();
        }
        else if (Input.GetKeyDown(KeyCode.Backspace) && Showing(home._Buttonback))
        {
            home._Buttonback!.InvokeOnClick();
        }
    }

    private static bool Showing(ButtonBase? b) => b.Alive() && b.gameObject.activeInHierarchy;

    private bool PopupShowing()
    {
        if (!popupLayer.Alive() || EventSystem.current is not { } events)
            return false;
        GameObject? hit = events.Raycast(new Vector2(Screen.width / 2f, Screen.height / 2f)).gameObject;
        return hit is not null && hit.transform.IsChildOf(popupLayer);
    }
}
