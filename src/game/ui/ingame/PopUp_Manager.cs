using System.Collections;
using System.Globalization;
using Spawnfield.Game.Content;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.UI.Rewards;
using Spawnfield.Game.World;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.UI.Ingame;

/// <summary>
/// The popups of a map that interrupt play: the death popup (revive for a rewarded ad with a random bonus weapon,
/// or go home), the no-ads offer, and the break: a five-second count-down and then an offer of three weapons.
/// One dim backdrop shows behind whichever is open. While the no-ads offer or the weapon offer is open the game
/// clock stands still, so nothing hits a player who cannot play.
/// </summary>
public class PopUp_Manager : Behaviour, HGEventListener<InGameEvent>
{
    public const string REVIVE_PLACEMENT = "Revive";
    public const string NO_ADS_PLACEMENT = "OnClickNoad";
    public const string NO_ADS_CLICK = "NoAds";
    public const string HOME_SCENE = SceneNames.HOME;
    public const int COUNTDOWN_FROM = 5;
    public const float OFFER_HIDE_BANNER_DELAY = 0.3f;

    /// <summary>The pause reason the modal popups hold while open.</summary>
    public const string PAUSE_REASON = "Popup";

    public GameObject? _BG;
    public GameObject? _NoAdPopUp;
    public ButtonBase? _GetNoadBtn;
    public ButtonBase? _CloseNoads;
    public GameObject? _TextCountDownObj;
    public Text? _Text;
    public GameObject? _OfferWPPopUp;
    public WeaponData? weaponData;
    public List<E_OfferWeapon> _ElementList = [];
    public ButtonBase? _CloseGunOffer;
    public string CountdownTxt = "BREAK TIME AFTER ";
    public GameObject? _DeadPopUp;
    public Image? _WeaponOfferOndead;
    public ButtonBase? _ReviveBtn;
    public ButtonBase? _HomeBtn;
    public string _WeaponOfferName = string.Empty;

    /// <summary>Optional: the bonus weapon's name as the death popup shows it.</summary>
    public Text? _WeaponOfferNameText;

    private bool _frozen;

    /// <summary>Whether any popup or the count-down is on screen.</summary>
    public bool IsShowing => Shown(_BG) || Shown(_TextCountDownObj) || Shown(_DeadPopUp) || Shown(_NoAdPopUp) || Shown(_OfferWPPopUp);

    protected override void Start()
    {
        _BG?.SetActive(false);
        this.HGEventStartListening<InGameEvent>();
        _GetNoadBtn?.onClick.AddListener(OnGetNoAds);
        _CloseNoads?.onClick.AddListener(CloseNoAds);
        _CloseGunOffer?.onClick.AddListener(CloseGunOffer);
        _ReviveBtn?.onClick.AddListener(OnRevive);
        _HomeBtn?.onClick.AddListener(OnHome);
    }

    protected override void OnDestroy()
    {
        this.HGEventStopListening<InGameEvent>();
        _GetNoadBtn?.onClick.RemoveListener(OnGetNoAds);
        _CloseNoads?.onClick.RemoveListener(CloseNoAds);
        _CloseGunOffer?.onClick.RemoveListener(CloseGunOffer);
        _ReviveBtn?.onClick.RemoveListener(OnRevive);
        _HomeBtn?.onClick.RemoveListener(OnHome);
        Freeze(false);
    }

    public void OnHGEvent(InGameEvent eventType)
    {
        switch (eventType.EventType)
        {
            case InGameEventType.OnClickOffer:
                if (_OfferWPPopUp is not null)
                {
                    _OfferWPPopUp.SetActive(false);
                    _BG?.SetActive(false);
                    Freeze(false);
                }
                break;
            case InGameEventType.PopUpOffer:
                if (Shown(_TextCountDownObj) || Shown(_OfferWPPopUp))
                    return;
                _TextCountDownObj?.SetActive(true);
                StartCoroutine(CountDown());
                break;
            case InGameEventType.CamDeadFinish:
                if (_ReviveBtn is not null)
                    OpenDeadPopUp();
                break;
            case InGameEventType.OnClick when eventType.E_String == NO_ADS_CLICK:
                OpenNoAds();
                break;
        }
    }

    private IEnumerator CountDown()
    {
        for (int n = COUNTDOWN_FROM; n > 0; n--)
        {
            if (_Text is not null)
                _Text.text = CountdownTxt + n.ToString(CultureInfo.InvariantCulture) + "S";
            yield return new WaitForSeconds(1f);
        }
        OpenGunOffer();
        // The offer stops the clock; the banner still goes a moment later, by the clock that is not scaled.
        yield return new WaitForSecondsRealtime(OFFER_HIDE_BANNER_DELAY);
        _TextCountDownObj?.SetActive(false);
    }

    /// <summary>Fills up to three cards with distinct weapons of the catalogue and opens the offer.</summary>
    public void OpenGunOffer()
    {
        _BG?.SetActive(true);
        List<WeaponData.Weapon> weapons = weaponData?.WeaponList ?? [];
        List<int> picks = GenerateUniqueRandomNumbers(0, weapons.Count - 1, Math.Min(_ElementList.Count, 3));
        for (int i = 0; i < picks.Count; i++)
        {
            WeaponData.Weapon w = weapons[picks[i]];
            _ElementList[i]?.SetData(Icons.For(w.Icon, 160), w.Name, ShownName(w));
        }
        _OfferWPPopUp?.SetActive(true);
        Freeze(_OfferWPPopUp is not null);
    }

    public void CloseGunOffer()
    {
        _BG?.SetActive(false);
        _OfferWPPopUp?.SetActive(false);
        Freeze(false);
        AdsManager.Instance?.ShowInterstitial(false);
    }

    public void OpenDeadPopUp()
    {
        _BG?.SetActive(true);
        _DeadPopUp?.SetActive(true);
        List<WeaponData.Weapon> weapons = weaponData?.WeaponList ?? [];
        List<int> pick = GenerateUniqueRandomNumbers(0, weapons.Count - 1, 1);
        if (pick.Count == 0)
            return;
        WeaponData.Weapon w = weapons[pick[0]];
        _WeaponOfferName = w.Name;
        if (_WeaponOfferOndead is not null)
            _WeaponOfferOndead.sprite = Icons.For(w.Icon, 160);
        if (_WeaponOfferNameText is not null)
            _WeaponOfferNameText.text = ShownName(w);
    }

    /// <summary>Revives for a rewarded ad; with none ready the popup simply stays.</summary>
    public void OnRevive() => AdsManager.Instance?.ShowRewarded(Revive, REVIVE_PLACEMENT);

    private void Revive()
    {
        _DeadPopUp?.SetActive(false);
        _BG?.SetActive(false);
        InGameEvent.Revive();
        InGameEvent.ClearAll(InGameEventType.ClearObject);
        InGameEvent.OnClickOffer(InGameEventType.OnClickOffer, _WeaponOfferName);
    }

    public void OnHome()
    {
        AdsManager.Instance?.ShowInterstitial(false);
        InGameEvent.ClearAll(InGameEventType.ClearObject);
        // The faded transition needs the start-up scene's loader; a map started on its own changes at once.
        SceneLoader? loader = SceneLoader.Instance;
        if (loader.Alive())
            loader.LoadSceneTrans(HOME_SCENE, 0f);
        else
            Runtime.Require().Scenes.LoadScene(HOME_SCENE);
    }

    public void OpenNoAds()
    {
        _NoAdPopUp?.SetActive(true);
        _BG?.SetActive(true);
        Freeze(_NoAdPopUp is not null);
    }

    public void OnGetNoAds() => AdsManager.Instance?.ShowRewarded(GrantNoAds, NO_ADS_PLACEMENT);

    private void GrantNoAds()
    {
        AdsManager.Instance?.HideBanner();
        PlayerData? data = PlayerData.Instance;
        if (data is not null)
        {
            data.CanShowAd = false;
            data.TimeRemainNotShowInter = PlayerData.NO_ADS_PAUSE_SECONDS;
        }
        CloseNoAds();
    }

    public void CloseNoAds()
    {
        _BG?.SetActive(false);
        _NoAdPopUp?.SetActive(false);
        Freeze(false);
    }

    /// <summary>
    /// Up to <paramref name="count"/> distinct integers drawn uniformly from [<paramref name="min"/>, <paramref name="max"/>],
    /// in drawing order, from a generator seeded afresh from the world's random source.
    /// </summary>
    public static List<int> GenerateUniqueRandomNumbers(int min, int max, int count)
    {
        count = Math.Clamp(count, 0, Math.Max(0, max - min + 1));
        var random = new System.Random(Rand.Range(int.MinValue, int.MaxValue));
        var drawn = new List<int>(count);
        while (drawn.Count < count)
        {
            int n = random.Next(min, max + 1);
            if (!drawn.Contains(n))
                drawn.Add(n);
        }
        return drawn;
    }

    private void Freeze(bool on)
    {
        if (on == _frozen)
            return;
        _frozen = on;
        if (on)
            Time.HoldPause(PAUSE_REASON);
        else
            Time.ReleasePause(PAUSE_REASON);
    }

    /// <summary>The name players see; the id where the catalogue gives none.</summary>
    public static string ShownName(WeaponData.Weapon w) => string.IsNullOrEmpty(w.DisplayName) ? w.Name : w.DisplayName;

    private static bool Shown(GameObject? go) => go is not null && go.activeSelf;
}
