/*
 * Translates bus events into panels and counters, and button clicks back into bus events, ads or
 * scene loads. FinishWave, Win and Lose each open their own panel over the shared BG, while
 * TargetDead and HealthChange update the running texts. GM_DefenseMode decides when a wave is over
 * or the run is won; this class only displays the outcome and asks for the next wave. Start and
 * OnDestroy must mirror each other, with every button listener and both subscriptions added and
 * removed in pairs.
 */
using System.Globalization;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.World;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Defense;

/// <summary>
/// The defense map's panels and counters: the wave-cleared panel with its rewards and next-wave button, the win
/// and loss panels with restart, home and the continue after a rewarded ad, the kill counter and the bonus
/// currency for toilet kills.
/// </summary>
public class DefenseMode_UI : Behaviour, HGEventListener<ModeDefenseEvent>, HGEventListener<InGameEvent>
{
    public const string KILL_PREFIX = "Kill : ";
    public const string LOSE_PREFIX = "SURVIVED WAVE : ";
    /// <summary>
    /// Only the denominator of the loss text. It isn't read from the wave catalogue, so a map with
    /// another number of waves needs this changed too.
    /// </summary>
    public const int WAVES = 5;
    public const int TOILET_BONUS = 10;
    public const string CONTINUE_PLACEMENT = "OnClickOfferGun";
    public const string HOME_SCENE = "HOME";
    public const float LOAD_DELAY = 0.1f;

    /// <summary>
    /// Compared with the dead target's name as a whole and case-sensitively, so a name with any
    /// suffix earns no bonus.
    /// </summary>
    public static readonly string[] BonusNames = ["M_SkibidyToilet", "M_StriderSkibidy"];

    public GameObject? BG;
    public GameObject? _ClearRound;
    public ButtonBase? _NextWaveBtn;
    public int Ammoreward;
    public int CashReward;
    public Text? _WinRoundTxt;
    public Text? _CashRewardTxt;
    public Text? _AmmoRewardTxt;
    public GameObject? _WinPref;
    public ButtonBase? WinRestartBtn;
    public ButtonBase? WinHomeBtn;
    public GameObject? _LosePref;
    public Text? _textLose;
    public ButtonBase? LoseRestartBtn;
    public ButtonBase? AdBazokaBtn;
    public ButtonBase? _HomeBtn;
    public Text? KillCountTxt;
    public Text? healthText;
    public int KillCount;

    protected override void Start()
    {
        // Only the number is reset; the label keeps its scene text until the first kill.
        KillCount = 0;
        _NextWaveBtn?.AddListener(NextWave);
        LoseRestartBtn?.AddListener(Restart);
        WinRestartBtn?.AddListener(Restart);
        WinHomeBtn?.AddListener(Home);
        _HomeBtn?.AddListener(Home);
        AdBazokaBtn?.AddListener(Continue);
        // The bus keeps one subscriber list per record type, so each of the two interfaces needs
        // its own registration and its own removal.
        this.HGEventStartListening<ModeDefenseEvent>();
        this.HGEventStartListening<InGameEvent>();
    }

    protected override void OnDestroy()
    {
        _NextWaveBtn?.onClick.RemoveListener(NextWave);
        LoseRestartBtn?.onClick.RemoveListener(Restart);
        WinRestartBtn?.onClick.RemoveListener(Restart);
        WinHomeBtn?.onClick.RemoveListener(Home);
        _HomeBtn?.onClick.RemoveListener(Home);
        AdBazokaBtn?.onClick.RemoveListener(Continue);
        this.HGEventStopListening<ModeDefenseEvent>();
        this.HGEventStopListening<InGameEvent>();
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    public void NextWave()
    {
        AdsManager.Instance?.ShowInterstitial(false);
        // The panels must close before the event goes out. Delivery is synchronous, and after the
        // last wave GM_DefenseMode answers NextWave with Win inside that very call, which switches
        // BG on again; hiding it afterwards would leave the win panel without its background.
        BG?.SetActive(false);
        _ClearRound?.SetActive(false);
        ModeDefenseEvent.TriggerEvent(ModeDefenseEventType.NextWave);
    }

    public void Restart()
    {
        AdsManager.Instance?.ShowInterstitial(false);
        string scene = PlayerData.Instance?.MapName ?? string.Empty;
        // With no player data or no map name there is no scene to reload, so the click ends after
        // the ad request.
        if (scene.Length > 0)
            SceneLoader.Instance?.LoadSceneTrans(scene, LOAD_DELAY);
    }

    public void Home()
    {
        AdsManager.Instance?.ShowInterstitial(false);
        SceneLoader.Instance?.LoadSceneTrans(HOME_SCENE, LOAD_DELAY);
    }

    /// <summary>A rewarded ad; watched to the end, the player comes back at the revive point holding a bazooka.</summary>
    public void Continue()
        => AdsManager.Instance?.ShowRewarded(() =>
        {
            // Revive goes first: on that event GM_DefenseMode switches the player object off,
            // moves it to the revive point and switches it on, so the bazooka is handed over once
            // the player is back in place.
            InGameEvent.Revive();
            InGameEvent.OnPickUp(InGameEventType.PickUp, PickUpType.Bazooka, 1);
            BG?.SetActive(false);
            _LosePref?.SetActive(false);
        }, CONTINUE_PLACEMENT);

    public void OnHGEvent(ModeDefenseEvent eventType)
    {
        switch (eventType.EventType)
        {
            case ModeDefenseEventType.FinishWave:
                if (_WinRoundTxt is not null)
                    _WinRoundTxt.text = "WAVE " + Number(eventType.E_int) + " CLEAR !";
                // Kept in fields as the rewards of the wave cleared last; each FinishWave
                // overwrites them rather than adding up.
                CashReward = eventType.E_RewardCash;
                Ammoreward = eventType.E_RewardAmmo;
                PlayerData.Instance?.SetPlayerMoney(CashReward);
                BG?.SetActive(true);
                _ClearRound?.SetActive(true);
                if (_CashRewardTxt is not null)
                    _CashRewardTxt.text = Number(CashReward);
                if (_AmmoRewardTxt is not null)
                    _AmmoRewardTxt.text = Number(Ammoreward);
                break;
            case ModeDefenseEventType.Win:
                BG?.SetActive(true);
                _WinPref?.SetActive(true);
                break;
            // E_int is the number of waves cleared before the death, not the wave being played:
            // dying in the third wave reads "SURVIVED WAVE : 2/5".
            case ModeDefenseEventType.Lose:
                BG?.SetActive(true);
                _LosePref?.SetActive(true);
                if (_textLose is not null)
                    _textLose.text = LOSE_PREFIX + Number(eventType.E_int) + "/" + Number(WAVES);
                break;
        }
    }

    public void OnHGEvent(InGameEvent eventType)
    {
        switch (eventType.EventType)
        {
            case InGameEventType.TargetDead:
                // The bonus goes to the defense currency, which GM_DefenseMode polls in Update, so
                // no event is needed to refresh its text. Two listed kills and one other add 20.
                if (Array.IndexOf(BonusNames, eventType.E_String) >= 0 && PlayerData.Instance is { } data)
                    data.PlayerDefenseCurrency += TOILET_BONUS;
                // Counts every death over the whole run, listed name or not, unlike
                // GM_DefenseMode's _CurrentKill, which returns to zero with each cleared wave.
                KillCount++;
                if (KillCountTxt is not null)
                    KillCountTxt.text = KILL_PREFIX + Number(KillCount);
                break;
            case InGameEventType.HealthChange:
                if (healthText is not null)
                    healthText.text = eventType.E_String;
                break;
        }
    }
}
