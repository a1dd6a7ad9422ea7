using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Controls;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.UI.Rewards;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Home;

/// <summary>The notice popup, drawn above the screen's other popups and menus: a title, an icon, one line and OK.</summary>
public static class NoticePopupBuilder
{
    public const string RootName = "Notice";
    public const int SortingOrder = 60;

    public static NoticePopup Build(RectTransform parent)
    {
        RectTransform root = parent.Overlay(RootName, SortingOrder);
        PopupFrame frame = Popup.Frame(root, 900, 560, NoticePopup.TITLE_GOT, closable: false, backdropName: "Panel");
        RectTransform window = frame.Window;
        // One row between the title and the button: the icon, when there is one, to the left of the centred line.
        RectTransform icon = window.Child("Icon").At(-300, 30).Size(120, 120).Image(Color.White, null, raycastTarget: false);
        RectTransform message = window.Child("Message").At(0, 30).Size(560, 220).Label(string.Empty, Theme.Font.Body + 4);
        RectTransform ok = window.Child("Ok").Anchor(0.5f, 0f).At(0, 40).Size(320, 110).GameButton("OK", Theme.Green);

        // Esc puts the notice away as OK does.
        frame.Backdrop.With<ModalPanel>(m => m.closeButton = ok.Get<ButtonBase>());
        return root.Wired<NoticePopup>(n =>
        {
            n._Panel = frame.Backdrop.gameObject;
            n._Title = frame.Title.Text();
            n._Message = message.Text();
            n._Icon = icon.Get<Image>();
            n._OkBtn = ok.Get<ButtonBase>();
        }).Get<NoticePopup>();
    }
}
