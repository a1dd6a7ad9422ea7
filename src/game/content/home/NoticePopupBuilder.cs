using Spawnfield.Game.Content.Kit;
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
        RectTransform icon = window.Child("Icon").At(0, 88).Size(150, 150).Image(Color.White, null, raycastTarget: false);
        RectTransform message = window.Child("Message").Anchor(0.5f, 0f).At(0, 170).Size(800, 110).Label(string.Empty, Theme.Font.Body + 4);
        RectTransform ok = window.Child("Ok").Anchor(0.5f, 0f).At(0, 40).Size(320, 110).GameButton("OK", Theme.Green);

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
