using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Content.Options;
using Spawnfield.Game.Controls;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Player;

/// <summary>
/// The Esc menu: a dimmed screen with resume, settings, home and quit, a settings card of switches with the way
/// into the controls and video options, and those options above all.
/// </summary>
public static class PauseMenuBuilder
{
    private const float ButtonWidth = 420f;
    private const float ButtonHeight = 96f;

    public static PauseMenu Build(RectTransform canvasRoot)
    {
        RectTransform root = canvasRoot.Child("PauseMenu").Fill();
        root.gameObject.SetActive(false);
        PauseMenu menu = root.With<PauseMenu>().Get<PauseMenu>();

        // Resume is the way out, so the window has no close button of its own.
        RectTransform panel = Popup.Backdrop(root, "Panel");
        RectTransform card = Popup.Window(panel, 560, 640, "PAUSED", closable: false, name: "Card").Window;
        MenuButton(card, "Resume", "RESUME", -150, menu.Resume);
        MenuButton(card, "Settings", "SETTINGS", -270, menu.ShowSettings);
        MenuButton(card, "Home", "HOME", -390, menu.GoHome);
        MenuButton(card, "Quit", "QUIT", -510, menu.Quit);

        RectTransform settings = Popup.Window(panel, 560, 560, "SETTINGS", closable: false, name: "SettingsCard").Window.At(600, 0);
        menu.soundToggle = Switch(settings, "Sound", "Sound", -130);
        menu.musicToggle = Switch(settings, "Music", "Music", -230);
        menu.vibrationToggle = Switch(settings, "Vibration", "Vibration", -330);
        settings.Child("Options").Anchor(0.5f, 1f).At(0, -440).Size(480, ButtonHeight)
            .PlainButton("CONTROLS & VIDEO", Theme.Blue, Theme.Font.Body).Button(menu.ShowOptions);

        menu.panel = panel.gameObject;
        menu.settingsPanel = settings.gameObject;
        // Esc closes what was opened last: the options, then the settings card, then the menu itself.
        panel.With<ModalPanel>(m => m.onClose = menu.Resume);
        settings.With<ModalPanel>(m => m.onClose = () => settings.gameObject.SetActive(false));
        menu.options = OptionsPanelBuilder.Build(root);
        root.gameObject.SetActive(true);
        return menu;
    }

    private static void MenuButton(RectTransform card, string name, string label, float y, Action onClick)
        => card.Child(name).Anchor(0.5f, 1f).At(0, y).Size(ButtonWidth, ButtonHeight).PlainButton(label, Theme.Blue, Theme.Font.Body + 4).Button(onClick);

    private static Toggle Switch(RectTransform card, string name, string label, float y)
    {
        RectTransform row = card.Child(name).Anchor(0.5f, 1f).At(0, y).Size(480, 80).Rounded(Theme.Card, Theme.Radius.Card, raycastTarget: false);
        row.Child("Label").Anchor(0f, 0.5f).At(24, 0).Size(300, 80).Label(label, Theme.Font.Body, alignment: TextAnchor.MiddleLeft);
        return row.Child("Switch").Anchor(1f, 0.5f).At(-16, 0).Size(120, 60).Switch();
    }
}
