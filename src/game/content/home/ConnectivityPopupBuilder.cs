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
        RectTransform container = root.Child("Container").Fill().Image(new Color(0f, 0f, 0f, 0.85f));
        RectTransform window = container.Child("Window").Size(1000, 560).Rounded(PanelArt.Window, 36);
        window.Child("Title").Anchor(0.5f, 1f).At(0, -40).Size(900, 90).Label("NO INTERNET CONNECTION", 54, PanelArt.Gold);
        window.Child("Body").Anchor(0.5f, 1f).At(0, -150).Size(880, 140).Label("Please check your connection\nand try again.", 38);
        RectTransform reload = window.Child("Reload").Anchor(0.5f, 0f).At(0, 50).Size(400, 120).PlainButton("RELOAD", PanelArt.Blue, 52);

        root.With<InternetConnectionPopup>(p =>
        {
            p.container = container.gameObject;
            p.reloadBtn = reload.Get<Button>();
        });
        container.Hidden();
        return root;
    }
}
