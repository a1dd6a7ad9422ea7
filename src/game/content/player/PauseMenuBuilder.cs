using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Controls;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Player;

/// <summary>The Esc menu: a dimmed screen with resume, settings, home and quit, and a settings card of switches.</summary>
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

        RectTransform settings = Popup.Window(panel, 560, 520, "SETTINGS", closable: false, name: "SettingsCard").Window.At(600, 0);
        menu.soundToggle = Switch(settings, "Sound", "Sound", -130);
        menu.musicToggle = Switch(settings, "Music", "Music", -230);
        menu.vibrationToggle = Switch(settings, "Vibration", "Vibration", -330);
        menu.mouseLookToggle = Switch(settings, "MouseLook", "Mouse look", -430);
        menu.mouseLookToggle.SetIsOnWithoutNotify(false);

        menu.panel = panel.gameObject;
        menu.settingsPanel = settings.gameObject;
        root.gameObject.SetActive(true);
        return menu;
    }

    private static void MenuButton(RectTransform card, string name, string label, float y, Action onClick)
        => card.Child(name).Anchor(0.5f, 1f).At(0, y).Size(ButtonWidth, ButtonHeight).PlainButton(label, Theme.Blue, Theme.Font.Body + 4).Button(onClick);

    private static Toggle Switch(RectTransform card, string name, string label, float y)
    {
        RectTransform row = card.Child(name).Anchor(0.5f, 1f).At(0, y).Size(480, 80).Rounded(Theme.Card, Theme.Radius.Card, raycastTarget: false);
        row.Child("Label").Anchor(0f, 0.5f).At(24, 0).Size(300, 80).Label(label, Theme.Font.Body, alignment: TextAnchor.MiddleLeft);
        RectTransform box = row.Child("Switch").Anchor(1f, 0.5f).At(-16, 0).Size(120, 60).Rounded(Theme.CardLight, 30);
        RectTransform on = box.Child("On").FillRounded(box, Theme.Green, 26, 4, raycastTarget: false);
        Toggle toggle = box.With<Toggle>(t => t.graphic = on.Get<Image>()).Get<Toggle>();
        return toggle;
    }
}
