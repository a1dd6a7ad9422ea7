/*
 * Builds the pause menu's objects and connects their buttons to a PauseMenu component. Build
 * creates that component early, on an inactive root, because the button callbacks are taken from
 * it; it then adds the cards, fills the component's fields and activates the root last. SavesCard
 * makes the slot list around a SaveSlotsPanel of its own and uses the menu only for the resume
 * after a load. The backdrop and the two side cards each carry a ModalPanel with its own close
 * action, so each layer can be closed by itself.
 */
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Content.Options;
using Spawnfield.Game.Controls;
using Spawnfield.Game.Saves;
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
        // The root stays inactive until the end so that no component starts while the menu's
        // fields are still unset. Activating it earlier would let PauseMenu run without its
        // panels, toggles and options.
        root.gameObject.SetActive(false);
        PauseMenu menu = root.With<PauseMenu>().Get<PauseMenu>();

        // Resume is the way out, so the window has no close button of its own.
        RectTransform panel = Popup.Backdrop(root, "Panel");
        RectTransform card = Popup.Window(panel, 560, 760, "PAUSED", closable: false, name: "Card").Window;
        // The buttons step down by 120 and are 96 high, which leaves 24 between them; menu must
        // exist by now, as each callback is bound to it.
        MenuButton(card, "Resume", "RESUME", -150, menu.Resume);
        MenuButton(card, "Saves", "SAVES", -270, menu.ShowSaves);
        MenuButton(card, "Settings", "SETTINGS", -390, menu.ShowSettings);
        MenuButton(card, "Home", "HOME", -510, menu.GoHome);
        MenuButton(card, "Quit", "QUIT", -630, menu.Quit);
        // MenuButton returns nothing, so the button is found by its object name. The string must
        // match the one passed above, or Find gives null and this line throws.
        menu.savesButton = card.transform.Find("Saves")!.gameObject;
        RectTransform saves = SavesCard(panel, menu);
        menu.savesPanel = saves.gameObject;
        saves.With<ModalPanel>(m => m.onClose = () => saves.gameObject.SetActive(false));

        // Two cards 560 wide need their centres 560 apart to clear each other, so 600 leaves a gap
        // of 40. On the other side the 640 wide saves card needs 600 and sits at 620, leaving 20.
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
        // Closing this card only hides it and leaves the menu open, whereas the panel's own close
        // action resumes the game.
        settings.With<ModalPanel>(m => m.onClose = () => settings.gameObject.SetActive(false));
        // Parented to the root and not to the panel, so hiding the panel does not take the options
        // with it.
        menu.options = OptionsPanelBuilder.Build(root);
        root.gameObject.SetActive(true);
        return menu;
    }

    /// <summary>
    /// Tied to the saves card's height: a fifth row would be placed at -260 - 4 * 140 = -820, below
    /// the foot of the 800 high card.
    /// </summary>
    public const int SaveRows = 4;

    /// <summary>The saves card left of the menu: a new save, and the slots with their pictures, load and save.</summary>
    private static RectTransform SavesCard(RectTransform panel, PauseMenu menu)
    {
        RectTransform card = Popup.Window(panel, 640, 800, "SAVES", closable: false, name: "SavesCard").Window.At(-620, 0);
        SaveSlotsPanel slots = card.With<SaveSlotsPanel>().Get<SaveSlotsPanel>();
        slots.onLoad = menu.Resume;
        card.Child("NewSave").Anchor(0.5f, 1f).At(0, -130).Size(420, 84).PlainButton("NEW SAVE", Theme.Green, Theme.Font.Body).Button(slots.SaveNew);
        // This text lies over the place of the first slot row, so the two are not meant to show
        // together.
        slots.empty = card.Child("Empty").Anchor(0.5f, 1f).At(0, -300).Size(520, 80).Label("No saves yet", Theme.Font.Body).gameObject;
        for (int i = 0; i < SaveRows; i++)
        {
            RectTransform row = card.Child("Slot" + i).Anchor(0.5f, 1f).At(0, -260 - (i * 140)).Size(600, 128).Rounded(Theme.Card, Theme.Radius.Card, raycastTarget: false);
            SaveSlotRow r = row.With<SaveSlotRow>().Get<SaveSlotRow>();
            RectTransform picture = row.Child("Picture").Anchor(0f, 0.5f).Pivot(0f, 0.5f).At(12, 0).Size(192, 108).Image(Color.White, raycastTarget: false);
            r.picture = picture.Get<Image>();
            r.noPicture = picture.Child("NoPicture").Fill().Label("no picture", Theme.Font.Small).gameObject;
            r.title = row.Child("Title").Anchor(0f, 0.5f).Pivot(0f, 0.5f).At(220, 22).Size(220, 50).Label(string.Empty, Theme.Font.Body, alignment: TextAnchor.MiddleLeft).Get<Text>();
            r.when = row.Child("When").Anchor(0f, 0.5f).Pivot(0f, 0.5f).At(220, -28).Size(220, 40).Label(string.Empty, Theme.Font.Small, alignment: TextAnchor.MiddleLeft).Get<Text>();
            // The lambda reads r.slot when the button is pressed, not when it is built, so a row
            // may be given another slot later. Since r is declared inside the loop, each button
            // keeps its own row.
            row.Child("Load").Anchor(1f, 0.5f).Pivot(1f, 0.5f).At(-12, 28).Size(130, 52).PlainButton("LOAD", Theme.Blue, Theme.Font.Small).Button(() => slots.LoadFrom(r.slot));
            row.Child("Save").Anchor(1f, 0.5f).Pivot(1f, 0.5f).At(-12, -32).Size(130, 52).PlainButton("SAVE", Theme.Purple, Theme.Font.Small).Button(() => slots.SaveTo(r.slot));
            slots.rows.Add(r);
        }
        return card;
    }

    private static void MenuButton(RectTransform card, string name, string label, float y, Action onClick)
        => card.Child(name).Anchor(0.5f, 1f).At(0, y).Size(ButtonWidth, ButtonHeight).PlainButton(label, Theme.Blue, Theme.Font.Body + 4).Button(onClick);

    /// <summary>
    /// The callers pass y in steps of 100, and the rows are 80 high, so 20 stays free between
    /// switches.
    /// </summary>
    private static Toggle Switch(RectTransform card, string name, string label, float y)
    {
        RectTransform row = card.Child(name).Anchor(0.5f, 1f).At(0, y).Size(480, 80).Rounded(Theme.Card, Theme.Radius.Card, raycastTarget: false);
        row.Child("Label").Anchor(0f, 0.5f).At(24, 0).Size(300, 80).Label(label, Theme.Font.Body, alignment: TextAnchor.MiddleLeft);
        return row.Child("Switch").Anchor(1f, 0.5f).At(-16, 0).Size(120, 60).Switch();
    }
}
