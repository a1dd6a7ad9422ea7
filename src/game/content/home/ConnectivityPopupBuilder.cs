/*
 * Builds the offline cover as an overlay root with the visible window in a child container. Build
 * returns the root still active and hides just the container, so the InternetConnectionPopup on
 * the root can keep running and bring the cover back.
 */
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.UI.Rewards;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Home;

/// <summary>The no-internet cover, drawn above everything else of the screen while the device is offline.</summary>
public static class ConnectivityPopupBuilder
{
    public const string RootName = "InternetConnectionPopup";
    public const int SortingOrder = 100;

    public static RectTransform Build(RectTransform parent)
    {
        RectTransform root = parent.Overlay(RootName, SortingOrder);
        // Not closable, so the reload button is the one control the window offers.
        PopupFrame frame = Popup.Frame(root, 1000, 560, "NO INTERNET CONNECTION", closable: false, backdropName: "Container");
        RectTransform container = frame.Backdrop, window = frame.Window;
        window.Child("Body").Anchor(0.5f, 1f).At(0, -150).Size(880, 140).Label("Please check your connection\nand try again.", 38);
        RectTransform reload = window.Child("Reload").Anchor(0.5f, 0f).At(0, 50).Size(400, 120).PlainButton("RELOAD", Theme.Blue, 52);

        root.With<InternetConnectionPopup>(p =>
        {
            p.container = container.gameObject;
            p.reloadBtn = reload.Get<Button>();
        });
        container.Hidden();
        return root;
    }
}
