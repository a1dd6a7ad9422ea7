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
    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Card = new(0.1f, 0.12f, 0.17f, 0.95f);
    private static readonly Color ButtonColor = new(0.2f, 0.5f, 0.9f);
    private static readonly Color SwitchOff = new(0.3f, 0.32f, 0.36f);
    private static readonly Color SwitchOn = new(0.25f, 0.8f, 0.4f);

    public static PauseMenu Build(RectTransform canvasRoot)
    {
        RectTransform root = canvasRoot.Child("PauseMenu").Fill();
        root.gameObject.SetActive(false);
        PauseMenu menu = root.With<PauseMenu>().Get<PauseMenu>();

        RectTransform panel = root.Child("Panel").Fill().Image(Dim);
        RectTransform card = panel.Child("Card").Size(560, 640).Image(Card, SpriteFactory.RoundedRect(64, 64, 16, Color.White));
        card.Child("Title").Anchor(0.5f, 1f).At(0, -30).Size(500, 90).Label("PAUSED", 60);
        MenuButton(card, "Resume", "RESUME", -150, menu.Resume);
        MenuButton(card, "Settings", "SETTINGS", -270, menu.ShowSettings);
        MenuButton(card, "Home", "HOME", -390, menu.GoHome);
        MenuButton(card, "Quit", "QUIT", -510, menu.Quit);

        RectTransform settings = panel.Child("SettingsCard").Anchor(0.5f, 0.5f).At(600, 0).Size(560, 560)
            .Image(Card, SpriteFactory.RoundedRect(64, 64, 16, Color.White));
        settings.Child("Title").Anchor(0.5f, 1f).At(0, -20).Size(500, 80).Label("SETTINGS", 48);
        menu.soundToggle = Switch(settings, "Sound", "Sound", -130);
        menu.musicToggle = Switch(settings, "Music", "Music", -230);
        menu.vibrationToggle = Switch(settings, "Vibration", "Vibration", -330);
        settings.Child("Options").Anchor(0.5f, 1f).At(0, -440).Size(480, 90)
            .Image(ButtonColor, SpriteFactory.RoundedRect(64, 64, 20, Color.White)).Label("CONTROLS & VIDEO", 34).Button(menu.ShowOptions);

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
        => card.Child(name).Anchor(0.5f, 1f).At(0, y).Size(420, 96)
            .Image(ButtonColor, SpriteFactory.RoundedRect(64, 64, 20, Color.White)).Label(label, 40).Button(onClick);

    private static Toggle Switch(RectTransform card, string name, string label, float y)
    {
        RectTransform row = card.Child(name).Anchor(0.5f, 1f).At(0, y).Size(480, 80);
        row.Child("Label").Anchor(0f, 0.5f).Size(320, 80).Label(label, 36, alignment: TextAnchor.MiddleLeft);
        RectTransform box = row.Child("Switch").Anchor(1f, 0.5f).Size(120, 60).Image(SwitchOff, SpriteFactory.RoundedRect(64, 32, 16, Color.White));
        RectTransform on = box.Child("On").Fill(4).Image(SwitchOn, SpriteFactory.RoundedRect(64, 32, 14, Color.White), raycastTarget: false);
        Toggle toggle = box.With<Toggle>(t => t.graphic = on.Get<Image>()).Get<Toggle>();
        return toggle;
    }
}
