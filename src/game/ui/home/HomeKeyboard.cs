using Spawnfield.Platform.Controls;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.UI.Home;

/// <summary>
/// Keys and the mouse wheel for the home screen on a desktop: left and right (or A and D, or the wheel) move
/// through the characters, Enter or Space presses whichever of select and play is showing, Escape or Backspace
/// goes back from the map panel. Keys do nothing while a popup covers the screen.
/// </summary>
public class HomeKeyboard : Behaviour
{
    public HomeUI_Manager? _Home;

    /// <summary>Parents of the popups; while any child of one is showing, the keys rest.</summary>
    public Transform[] popupLayers = [];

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
                home._ButtonSelectCharacter!.onClick.Invoke();
            else if (Showing(home._ButtonPlay))
                home._ButtonPlay!.onClick.Invoke();
        }
        else if ((Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Backspace)) && Showing(home._Buttonback))
        {
            home._Buttonback!.onClick.Invoke();
        }
    }

    private static bool Showing(Button? b) => b.Alive() && b.gameObject.activeInHierarchy;

    private bool PopupShowing()
    {
        foreach (Transform layer in popupLayers)
        {
            if (!layer.Alive())
                continue;
            foreach (Transform slot in layer.Children)
            {
                foreach (Transform panel in slot.Children)
                {
                    if (panel.gameObject.activeInHierarchy)
                        return true;
                }
            }
        }
        return false;
    }
}
