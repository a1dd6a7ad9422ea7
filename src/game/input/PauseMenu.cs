using Spawnfield.Game.Progress;
using Spawnfield.Game.Saves;
using Spawnfield.Game.World;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Controls;

/// <summary>
/// The desktop pause: Esc (or the bound pause key) opens a small menu (resume, settings, home, quit) and stops
/// the game clock. Esc closes whatever menu or popup was opened last first (the options, the settings card, the
/// spawn menu), and the pause menu itself last, which restores the clock.
/// </summary>
public class PauseMenu : Behaviour
{
    public const string HOME_SCENE = SceneNames.HOME;

    public GameObject? panel;
    public GameObject? settingsPanel;

    /// <summary>The saves card and the button to it, shown only where the scene can be saved.</summary>
    public GameObject? savesPanel;
    public GameObject? savesButton;
    public Toggle? soundToggle;
    public Toggle? musicToggle;
    public Toggle? vibrationToggle;

    /// <summary>The controls and video options, opened from the settings card.</summary>
    public OptionsPanel? options;

    /// <summary>The pause reason the open menu holds on the game clock.</summary>
    public const string PAUSE_REASON = "PauseMenu";

    public bool isOpen { get; private set; }

    protected override void Start()
    {
        panel?.SetActive(false);
        settingsPanel?.SetActive(false);
        savesPanel?.SetActive(false);
        savesButton?.SetActive(SceneSaves.Instance is not null);
        options?.gameObject.SetActive(false);
        soundToggle?.onValueChanged.AddListener(on => FindObjectOfType<PlayerData>()?.SetSound(on));
        musicToggle?.onValueChanged.AddListener(on => FindObjectOfType<PlayerData>()?.SetMusic(on));
        vibrationToggle?.onValueChanged.AddListener(on => FindObjectOfType<PlayerData>()?.SetVibration(on));
    }

    protected override void OnDestroy()
    {
        if (isOpen)
            Time.ReleasePause(PAUSE_REASON);
    }

    protected override void Update()
    {
        if (!BackPressed())
            return;
        if (ModalPanel.CloseTopmost())
            return;
        Open();
    }

    /// <summary>Esc always goes back; the pause key may be another key or a pad's start button as well.</summary>
    public static bool BackPressed() => Input.GetKeyDown(KeyCode.Escape) || Input.GetActionDown(GameActions.Pause);

    public void Open()
    {
        if (isOpen)
            return;
        isOpen = true;
        Time.HoldPause(PAUSE_REASON);
        panel?.SetActive(true);
        settingsPanel?.SetActive(false);
        savesPanel?.SetActive(false);
    }

    public void Resume()
    {
        if (!isOpen)
            return;
        isOpen = false;
        Time.ReleasePause(PAUSE_REASON);
        options?.gameObject.SetActive(false);
        settingsPanel?.SetActive(false);
        savesPanel?.SetActive(false);
        panel?.SetActive(false);
    }

    public void ShowSettings()
    {
        PlayerData? data = FindObjectOfType<PlayerData>();
        if (data.Alive())
        {
            soundToggle?.SetIsOnWithoutNotify(data.SoundOn);
            musicToggle?.SetIsOnWithoutNotify(data.MusicOn);
            vibrationToggle?.SetIsOnWithoutNotify(data.VibrateOn);
        }
        settingsPanel?.SetActive(!(settingsPanel?.activeSelf ?? true));
        savesPanel?.SetActive(false);
    }

    /// <summary>Shows or hides the saves card beside the menu.</summary>
    public void ShowSaves()
    {
        savesPanel?.SetActive(!(savesPanel?.activeSelf ?? true));
        settingsPanel?.SetActive(false);
    }

    public void ShowOptions() => options?.gameObject.SetActive(true);

    public void GoHome()
    {
        Resume();
        // The faded transition needs the start-up scene's loader; a map started on its own changes at once.
        SceneLoader? loader = SceneLoader.Instance;
        if (loader.Alive())
            loader.LoadSceneTrans(HOME_SCENE, 0f);
        else
            Runtime.Require().Scenes.LoadScene(HOME_SCENE);
    }

    public void Quit()
    {
        Resume();
        Application.Quit();
    }
}
