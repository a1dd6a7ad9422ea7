using Spawnfield.Game.Progress;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.UI.Home;

/// <summary>
/// The settings panel: music, sound effects and vibration, each a toggle whose picture shows its state. A change
/// is stored and reaches the mixer at once, through the progress store.
/// </summary>
public class Setting_Manager : Behaviour
{
    public ButtonBase? _musicbtn;
    public Image? Musicimg;
    public Sprite? _OnMusic;
    public Sprite? _OffMusic;
    public ButtonBase? _Soundbtn;
    public Image? Soundimg;
    public Sprite? _OnSound;
    public Sprite? _OffSound;
    public ButtonBase? _Hapticbtn;
    public Image? Hapticimg;
    public Sprite? _OnHaptic;
    public Sprite? _OffHaptic;

    protected override void OnEnable()
    {
        _musicbtn?.AddListener(OnMusicButtonClicked);
        _Soundbtn?.AddListener(OnSoundButtonClicked);
        _Hapticbtn?.AddListener(OnHapticButtonClicked);
    }

    protected override void OnDisable()
    {
        _musicbtn?.onClick.RemoveListener(OnMusicButtonClicked);
        _Soundbtn?.onClick.RemoveListener(OnSoundButtonClicked);
        _Hapticbtn?.onClick.RemoveListener(OnHapticButtonClicked);
    }

    protected override void Start() => LoadSettings();

    public void LoadSettings()
    {
        PlayerData? data = PlayerData.Instance;
        if (data is null)
            return;
        // A store whose scene left the mixer unwired still has to be heard: reach the sound player's mixer.
        data.mixer ??= new SoundPlayerLevels();
        Show(Musicimg, data.MusicOn, _OnMusic, _OffMusic);
        Show(Soundimg, data.SoundOn, _OnSound, _OffSound);
        Show(Hapticimg, data.VibrateOn, _OnHaptic, _OffHaptic);
        data.SetMusic(data.MusicOn);
        data.SetSound(data.SoundOn);
        data.SetVibration(data.VibrateOn);
    }

    public void OnMusicButtonClicked()
    {
        if (PlayerData.Instance is not { } data)
            return;
        data.SetMusic(!data.MusicOn);
        Show(Musicimg, data.MusicOn, _OnMusic, _OffMusic);
    }

    public void OnSoundButtonClicked()
    {
        if (PlayerData.Instance is not { } data)
            return;
        data.SetSound(!data.SoundOn);
        Show(Soundimg, data.SoundOn, _OnSound, _OffSound);
    }

    public void OnHapticButtonClicked()
    {
        if (PlayerData.Instance is not { } data)
            return;
        data.SetVibration(!data.VibrateOn);
        Show(Hapticimg, data.VibrateOn, _OnHaptic, _OffHaptic);
    }

    private static void Show(Image? picture, bool on, Sprite? onSprite, Sprite? offSprite)
    {
        if (picture is not null)
            picture.sprite = on ? onSprite : offSprite;
    }
}
