/*
 * Builds the yes or no dialog and returns its backdrop, inactive, for the caller to activate when
 * the question is asked. Quitting goes to HomeEscape.Quit, while staying only deactivates the
 * backdrop, so the same object can be shown again.
 */
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Controls;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Home;

/// <summary>The question Esc asks on the home screen: quit the game, yes or no. Built hidden.</summary>
public static class QuitQuestionBuilder
{
    public const string BackdropName = "QuitQuestion";

    public static GameObject Build(RectTransform parent)
    {
        PopupFrame frame = Popup.Frame(parent, 820, 420, "QUIT THE GAME?", backdropName: BackdropName);
        RectTransform backdrop = frame.Backdrop, window = frame.Window;
        window.Child("Text").Anchor(0.5f, 1f).At(0, -140).Size(720, 70).Label("Your progress is saved.", Theme.Font.Body);
        window.Child("Yes").Anchor(0.5f, 0f).At(-180, 50).Size(300, 110).GameButton("QUIT", Theme.Red)
            .Get<UI.Home.ButtonBase>().AddListener(HomeEscape.Quit);
        window.Child("No").Anchor(0.5f, 0f).At(180, 50).Size(300, 110).GameButton("STAY", Theme.Green)
            .Get<UI.Home.ButtonBase>().AddListener(() => backdrop.gameObject.SetActive(false));
        // The modal panel closes through the frame's own close button, so dismissing the question
        // never takes the quit path.
        backdrop.With<ModalPanel>(m => m.closeButton = frame.Close);
        backdrop.Hidden();
        return backdrop.gameObject;
    }
}
