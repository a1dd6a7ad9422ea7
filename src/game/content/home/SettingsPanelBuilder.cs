using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Home;

/// <summary>
/// The settings: a gear button in the top-left corner opening a panel with the music, sound and vibration
/// switches. The switches' manager sits on the always-shown root, so the stored settings reach the mixer as soon
/// as the home screen opens, not only when the panel does.
/// </summary>
public static class SettingsPanelBuilder
{
    public const string RootName = "Settings";
    public const string PanelName = "SettingsPanel";

    public static RectTransform Build(RectTransform parent)
    {
        RectTransform root = parent.Child(RootName).Fill();
        RectTransform panel = root.Child(PanelName).Fill().Image(PanelArt.Dim);

        root.Child("Open").Anchor(0f, 1f).At(40, -100).Size(110, 110).GameButton(string.Empty, PanelArt.Blue)
            .Child("Icon").Size(76, 76).Image(Color.White, PanelArt.GearIcon, raycastTarget: false);
        root.transform.Find("Open")!.gameObject.GetComponent<ButtonBase>()!.AddListener(() => panel.gameObject.SetActive(true));

        RectTransform window = panel.Child("Window").Size(900, 660).Rounded(PanelArt.Window, 36);
        window.Child("Title").Anchor(0.5f, 1f).At(0, -24).Size(700, 90).Label("SETTINGS", 60);
        window.Child("Close").Anchor(1f, 1f).At(-24, -24).Size(84, 84).PlainButton(string.Empty, PanelArt.Red)
            .Button(() => panel.gameObject.SetActive(false))
            .Child("Icon").Size(52, 52).Image(Color.White, PanelArt.CloseIcon, raycastTarget: false);

        (ButtonBase music, Image musicImg) = Row(window, "MUSIC", 0);
        (ButtonBase sound, Image soundImg) = Row(window, "SOUND", 1);
        (ButtonBase haptic, Image hapticImg) = Row(window, "VIBRATION", 2);

        root.Wired<Setting_Manager>(s =>
        {
            s._musicbtn = music;
            s.Musicimg = musicImg;
            s._OnMusic = PanelArt.SwitchOn;
            s._OffMusic = PanelArt.SwitchOff;
            s._Soundbtn = sound;
            s.Soundimg = soundImg;
            s._OnSound = PanelArt.SwitchOn;
            s._OffSound = PanelArt.SwitchOff;
            s._Hapticbtn = haptic;
            s.Hapticimg = hapticImg;
            s._OnHaptic = PanelArt.SwitchOn;
            s._OffHaptic = PanelArt.SwitchOff;
        });
        panel.Hidden();
        return root;
    }

    private static (ButtonBase button, Image picture) Row(RectTransform window, string label, int index)
    {
        RectTransform row = window.Child(label).Anchor(0.5f, 1f).At(0, -160 - (index * 150)).Size(760, 120).Rounded(PanelArt.Card, 24, raycastTarget: false);
        row.Child("Label").Anchor(0f, 0.5f).At(40, 0).Size(420, 100).Label(label, 44, Color.White, TextAnchor.MiddleLeft);
        RectTransform toggle = row.Child("Toggle").Anchor(1f, 0.5f).At(-40, 0).Size(180, 90).Image(Color.White, PanelArt.SwitchOn).With<ButtonBase>();
        return (toggle.Get<ButtonBase>(), toggle.Get<Image>());
    }
}
