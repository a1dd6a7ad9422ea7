using Spawnfield.Game.Controls;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Player;

/// <summary>
/// The desktop's controls on a map: the mouse, keys and pad component beside the touch controls, the spawn
/// menu marked as a menu (so the cursor comes free and Esc closes it), and the key hints on the spawn, drive
/// and exit buttons.
/// </summary>
public static class DesktopControlsBuilder
{
    public static DesktopControls Attach(MobileInput input, UI_Manager hud, PauseMenu pause)
    {
        DesktopControls desktop = input.gameObject.AddComponent<DesktopControls>();
        desktop.mobileInput = input;
        desktop.hud = hud;
        desktop.pauseMenu = pause;
        desktop.spawnMenu = EngineObject.FindObjectOfType<UI_BulletMenu>();
        input.desktop = desktop;

        if (hud._BulletPanel is { } spawnMenu)
        {
            bool shown = spawnMenu.activeSelf;
            spawnMenu.SetActive(false);
            ModalPanel menu = spawnMenu.AddComponent<ModalPanel>();
            menu.closeButton = hud.m_CloseBulletBtn;
            menu.coversHints = false;
            spawnMenu.SetActive(shown);
        }
        if (hud.m_ChooseBulletBtn?.transform.Find("Caption") is { } caption)
            Hint(caption.gameObject, GameActions.SpawnMenu, 24);
        if (input._Drive is { } drive)
            Hint(drive.gameObject, GameActions.Drive, 0);
        if (input._ExitCar is { } exit)
            Hint(exit.gameObject, GameActions.GetOut, 0);
        return desktop;
    }

    /// <summary>
    /// Marks the in-game popups as menus: the cursor comes free for them and Esc closes the offers through their
    /// close buttons; the death popup has no way out but its own buttons, so Esc leaves it be.
    /// </summary>
    public static void MarkPopups(PopUp_Manager popups)
    {
        Mark(popups._NoAdPopUp, popups._CloseNoads, null);
        Mark(popups._OfferWPPopUp, popups._CloseGunOffer, null);
        Mark(popups._DeadPopUp, null, static () => { });
    }

    private static void Mark(GameObject? popup, ButtonBase? close, Action? onClose)
    {
        if (popup is null)
            return;
        bool shown = popup.activeSelf;
        popup.SetActive(false);
        ModalPanel modal = popup.AddComponent<ModalPanel>();
        modal.closeButton = close;
        modal.onClose = onClose;
        popup.SetActive(shown);
    }

    private static void Hint(GameObject holder, string action, int fontSize)
    {
        Text? text = holder.GetComponent<Text>() ?? holder.GetComponentInChildren<Text>(includeInactive: true);
        if (text is null)
            return;
        if (fontSize > 0)
            text.fontSize = fontSize;
        KeyHint hint = text.gameObject.AddComponent<KeyHint>();
        hint.label = text;
        hint.baseText = text.text;
        hint.action = action;
    }
}
