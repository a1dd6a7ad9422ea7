using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Content.Options;
using Spawnfield.Game.Controls;
using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Home;

/// <summary>
/// The settings: a gear button in the top-left corner opening a panel with the music, sound and vibration
/// switches and the way into the controls and video options. The switches' manager sits on the always-shown root, so the stored settings reach the mixer as soon
/// as the home screen opens, not only when the panel does.
/// </summary>
public static class SettingsPanelBuilder
{
    public const string RootName = "Settings";
    public const string PanelName = "SettingsPanel";

    public static RectTransform Build(RectTransform parent)
    {
        RectTransform root = parent.Child(RootName).Fill();
        PopupFrame frame = Popup.Frame(root, 900, 780, "SETTINGS", backdropName: PanelName);
        RectTransform panel = frame.Backdrop, window = frame.Window;

        root.Child("Open").Anchor(0f, 1f).At(40, -100).Size(110, 110).GameButton(string.Empty, Theme.Blue)
            .Child("Icon").Size(76, 76).Image(Color.White, Theme.GearIcon, raycastTarget: false);
        root.transform.Find("Open")!.gameObject.GetComponent<ButtonBase>()!.AddListener(() => panel.gameObject.SetActive(true));


        (ButtonBase music, Image musicImg) = Row(window, "MUSIC", 0);
        (ButtonBase sound, Image soundImg) = Row(window, "SOUND", 1);
        (ButtonBase haptic, Image hapticImg) = Row(window, "VIBRATION", 2);
        // Mouse, keys, pad and the window: their own panel, shared with the pause menu.
        OptionsPanel options = OptionsPanelBuilder.Build(root);
        window.Child("Options").Anchor(0.5f, 1f).At(0, -610).Size(760, 120).GameButton("CONTROLS & VIDEO", Theme.Blue)
            .Get<ButtonBase>().AddListener(() => options.gameObject.SetActive(true));

        root.Wired<Setting_Manager>(s =>
        {
            s._musicbtn = music;
            s.Musicimg = musicImg;
            s._OnMusic = Theme.SwitchOn;
            s._OffMusic = Theme.SwitchOff;
            s._Soundbtn = sound;
            s.Soundimg = soundImg;
            s._OnSound = Theme.SwitchOn;
            s._OffSound = Theme.SwitchOff;
            s._Hapticbtn = haptic;
            s.Hapticimg = hapticImg;
            s._OnHaptic = Theme.SwitchOn;
            s._OffHaptic = Theme.SwitchOff;
        });
        panel.With<ModalPanel>(m => m.closeButton = frame.Close);
        panel.Hidden();
        return root;
    }

    private static (ButtonBase button, Image picture) Row(RectTransform window, string label, int index)
    {
        RectTransform row = window.Child(label).Anchor(0.5f, 1f).At(0, -160 - (index * 150)).Size(760, 120).Rounded(Theme.Card, 24, raycastTarget: false);
        row.Child("Label").Anchor(0f, 0.5f).At(40, 0).Size(420, 100).Label(label, 44, Color.White, TextAnchor.MiddleLeft);
        RectTransform toggle = row.Child("Toggle").Anchor(1f, 0.5f).At(-40, 0).Size(180, 90).Image(Color.White, Theme.SwitchOn).With<ButtonBase>();
        return (toggle.Get<ButtonBase>(), toggle.Get<Image>());
    }
}
