using Spawnfield.Game.Controls;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Game.UI.Ingame;

/// <summary>
/// The first-play tutorial of a map: a hint panel per step, moved on by what the player does, with the step
/// stored at once so that an interrupted tutorial resumes there and a finished one never returns.
/// </summary>
public class TUT_Ingame : Behaviour, HGEventListener<InGameEvent>
{
    public const int LAST_STEP = 8;

    /// <summary>Each step: the event that ends it and the panel that shows next (-1 for none); the panel of the step hides.</summary>
    private static readonly (InGameEventType Kind, int Hide, int Show)[] Steps =
    [
        (InGameEventType.DoneMovetut, 0, 1),
        (InGameEventType.OpenBulletPanel, 1, 2),
        (InGameEventType.SelectCard, 2, 3),
        (InGameEventType.ClosePanelBullet, 3, 4),
        (InGameEventType.SwitchSpawm, 4, 5),
        (InGameEventType.Spawm, 5, 6),
        (InGameEventType.SwitchGun, 6, 5),
        (InGameEventType.ShootTuT, 5, -1),
    ];

    public int TutProgress;
    public GameObject? Tut_0;
    public GameObject? Tut_1;
    public GameObject? Tut_2;
    public GameObject? Tut_3;
    public GameObject? Tut_4;
    public GameObject? Tut_5;
    public GameObject? Tut_6;

    private bool _listening;

    /// <summary>Whether the tutorial follows the bus (false once it was finished before this scene).</summary>
    public bool IsListening => _listening;

    protected override void Start()
    {
        PlayerData? data = PlayerData.Instance;
        TutProgress = data is not null ? data.TUT_progress : PlayerPrefs.GetInt(PlayerData.TUT_PROGRESS_KEY, 0);
        if (TutProgress == 0)
            Tut_0?.SetActive(true);
        else
        {
            Tut_0?.SetActive(false);
            if (TutProgress > LAST_STEP)
                return;
        }
        this.HGEventStartListening<InGameEvent>();
        _listening = true;
    }

    /// <summary>The layer of the hints about play; hidden while any menu or popup is open.</summary>
    public GameObject? hintLayer;

    /// <summary>The layer of the hints that point into the spawn menu; hidden only under a popup or the pause menu.</summary>
    public GameObject? menuHintLayer;

    // The hints say what to do next in play, which means nothing to a player lying dead under the death camera.
    private bool _playerDown;

    protected override void Update()
    {
        if (!hintLayer.Alive() && !menuHintLayer.Alive())
            return;
        bool covered = _playerDown || ModalPanel.AnyCoveringHints;
        Show(hintLayer, !covered && !ModalPanel.AnyOpen);
        Show(menuHintLayer, !covered);
    }

    private static void Show(GameObject? layer, bool shown)
    {
        if (layer.Alive() && layer.activeSelf != shown)
            layer.SetActive(shown);
    }

    protected override void OnDestroy()
    {
        if (_listening)
            this.HGEventStopListening<InGameEvent>();
        _listening = false;
    }

    public void OnHGEvent(InGameEvent eventType)
    {
        if (eventType.EventType == InGameEventType.PlayerDead)
            _playerDown = true;
        else if (eventType.EventType == InGameEventType.Revive)
            _playerDown = false;
        if (TutProgress < 0 || TutProgress >= Steps.Length)
            return;
        (InGameEventType kind, int hide, int show) = Steps[TutProgress];
        if (eventType.EventType != kind)
            return;
        TutProgress++;
        Store(TutProgress);
        Panel(hide)?.SetActive(false);
        Panel(show)?.SetActive(true);
    }

    /// <summary>The hint panel of that number; none outside 0 to 6.</summary>
    public GameObject? Panel(int index) => index switch
    {
        0 => Tut_0,
        1 => Tut_1,
        2 => Tut_2,
        3 => Tut_3,
        4 => Tut_4,
        5 => Tut_5,
        6 => Tut_6,
        _ => null,
    };

    private static void Store(int step)
    {
        PlayerData? data = PlayerData.Instance;
        if (data is not null)
            data.SetTuTProgress(step);
        else
            PlayerPrefs.SetInt(PlayerData.TUT_PROGRESS_KEY, step);
    }
}
