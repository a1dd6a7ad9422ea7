/*
 * Shows one map's card, sells the map for cash or ads, and marks the chosen one. SetPanel sets the
 * position that the saved keys are built from, so it has to run before a tap or purchase. A tap
 * sends the position out as an event, and each listening card compares it with its own to set its
 * highlight. Purchases save the unlock flag and then update the card directly.
 */
using System.Globalization;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.UI;
using Spawnfield.Game.UI.Rewards;

namespace Spawnfield.Game.UI.Home;

/// <summary>
/// One card of the map menu: the map's picture and name, its lock while locked, and its unlock offer (cash or
/// rewarded ads). A tap chooses the map, locked or not; the highlight follows the last chosen unlocked map.
/// A map's unlock state is stored under its position in the catalogue.
/// </summary>
public class E_MapElement : Behaviour, HGEventListener<InGameEvent>
{
    public const string UNLOCK_SUFFIX = "unlock";
    public const string AD_WATCH_SUFFIX = "MapAdWatch";
    public const string AD_PLACEMENT = "Buymap";

    public ButtonBase? _MainBtn;
    public GameObject? Selected;
    public Image? _MainImg;
    public Text? _NameTxt;
    /// <summary>
    /// Cash or a number of ads, depending on the unlock type given to SetPanel.
    /// </summary>
    public int _price;
    public Text? _priceText;
    public string Name = string.Empty;
    public GameObject? _AdBuyObj;
    public ButtonBase? _BuyAdbtn;
    public int CurentAdSeen;
    public GameObject? selectedUI;

    public bool IsUnlock { get; set; }

    public GameObject? _Lock;
    public GameObject? _CashBuyObj;
    public ButtonBase? _Buybtn;
    public int IDmap;
    public string LoadName = string.Empty;

    public GameObject? SelectedUI => selectedUI;

    /// <summary>
    /// Position 3 gives "3unlock". Reordering the catalogue would therefore hand a saved unlock to
    /// a different map.
    /// </summary>
    private string UnlockKey => IDmap.ToString(CultureInfo.InvariantCulture) + UNLOCK_SUFFIX;

    private string AdWatchKey => IDmap.ToString(CultureInfo.InvariantCulture) + AD_WATCH_SUFFIX;

    protected override void OnEnable()
    {
        HGEventManager.AddListener(this);
        // AddListener replaces an earlier binding of the same handler, so re-enabling never doubles a tap.
        _MainBtn?.AddListener(Onclick);
        _Buybtn?.AddListener(BuyCash);
        _BuyAdbtn?.AddListener(BuyAd);
    }

    /// <summary>
    /// Unsubscribed here and not on disable, so a hidden card still follows the choice of map.
    /// </summary>
    protected override void OnDestroy() => HGEventManager.RemoveListener(this);

    public void SetPanel(int ID, Sprite? MainSprite, string Nametext, int price, UnlockType UnlockType)
    {
        // The first card starts highlighted, before any choice has been made.
        Selected?.SetActive(ID == 0);
        // Must come before the flag is read, because UnlockKey is built from it.
        IDmap = ID;
        IsUnlock = PrefBool.Get(UnlockKey);

        if (_MainImg is not null)
            _MainImg.sprite = MainSprite;
        if (_NameTxt is not null)
            _NameTxt.text = Nametext;
        Name = Nametext;
        _price = price;

        switch (UnlockType)
        {
            case UnlockType.Free:
                // A free map is saved as unlocked each time its card is filled, so the stored flag
                // also holds for maps that were never bought.
                IsUnlock = true;
                PlayerData.Instance?.SetmapBought(ID.ToString(CultureInfo.InvariantCulture));
                _CashBuyObj?.SetActive(false);
                _AdBuyObj?.SetActive(false);
                PrefBool.Set(UnlockKey, true);
                break;
            case UnlockType.Money:
                if (IsUnlock)
                {
                    _CashBuyObj?.SetActive(false);
                }
                else
                {
                    _CashBuyObj?.SetActive(true);
                    if (_priceText is not null)
                        _priceText.text = _price.ToString(CultureInfo.InvariantCulture);
                }
                break;
            case UnlockType.Ads:
                _AdBuyObj?.SetActive(true);
                CurentAdSeen = PlayerPrefs.GetInt(AdWatchKey, 0);
                // The offer goes by the ad count, while the lock below goes by the saved flag.
                // With a price of 2, the offer is hidden once 2 ads are stored.
                if (CurentAdSeen >= _price)
                    _AdBuyObj?.SetActive(false);
                break;
        }

        if (IsUnlock)
            _Lock?.SetActive(false);
    }

    public void SetLoadName(string Name) => LoadName = Name;

    public string GetLoadName() => LoadName;

    public void Onclick() => InGameEvent.OnchooseMap(IDmap);

    public void OnHGEvent(InGameEvent eventType)
    {
        if (eventType.EventType != InGameEventType.OnChooseMap)
            return;
        // Choosing a locked map turns the highlight off on the other cards without lighting its
        // own.
        if (eventType.E_int != IDmap)
            Selected?.SetActive(false);
        else if (IsUnlock)
            Selected?.SetActive(true);
    }

    public void BuyCash()
    {
        PlayerData? data = PlayerData.Instance;
        if (data is null)
            return;
        // Checked before anything is written, so a player short of cash gets only the notice.
        if (data.GetPlayerMoney() < _price)
        {
            RewardNotice.NotEnoughCash(_price, data.GetPlayerMoney());
            return;
        }
        RewardNotice.Bought(Name);
        // Buying leaves the highlight alone; the card lights up at the next choice of this map,
        // which now finds IsUnlock set.
        IsUnlock = true;
        PrefBool.Set(UnlockKey, true);
        data.SetPlayerMoney(-_price);
        data.SetmapBought(Name);
        _CashBuyObj?.SetActive(false);
        _Lock?.SetActive(false);
    }

    public void BuyAd() => AdsManager.Instance?.ShowRewarded(OnAdWatched, AD_PLACEMENT);

    private void OnAdWatched()
    {
        // Saved after each ad, so progress is kept between sessions. With a price of 2, the first
        // ad stops at the check below and the second unlocks the map.
        CurentAdSeen++;
        PlayerPrefs.SetInt(AdWatchKey, CurentAdSeen);
        if (CurentAdSeen < _price)
            return;
        IsUnlock = true;
        PrefBool.Set(UnlockKey, true);
        PlayerData.Instance?.SetmapBought(Name);
        _AdBuyObj?.SetActive(false);
        _Lock?.SetActive(false);
    }
}
