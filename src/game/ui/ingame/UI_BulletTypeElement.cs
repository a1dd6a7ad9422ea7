using System.Globalization;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.World;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.UI;
using Spawnfield.Game.UI.Rewards;

namespace Spawnfield.Game.UI.Ingame;

/// <summary>
/// One slot of the spawn menu: an entry's icon and, while it is not owned, its way to unlock (cash, one rewarded
/// ad, a kill count, or a lock for entries only gifts and spins hand out). A press on an owned slot tells the
/// weapons manager, the sandbox manager and the HUD what the spawn gun makes next.
/// </summary>
public class UI_BulletTypeElement : Behaviour
{
    public const string AD_PLACEMENT = "BuyCharacterSpawm";

    /// <summary>Edge of the icon in interface units, whatever the sprite's size.</summary>
    public const float ICON_SIZE = 200f;

    public GameObject? _Lock;
    public Button? _MainBtn;
    public Image? _Image;
    public ButtonBase? _AdBtn;
    public ButtonBase? _PriceBtn;
    public Text? _PriceTxt;
    public bool isOwned;
    public GameObject? selectedUI;
    public SpawmType m_CurrentSpawmType;
    public int m_SpawmId;
    public string m_SpawmName = string.Empty;
    public int selectedIndex;
    public float Price;
    public Text? _ADPriceTxt;
    public GameObject? _KillBuyObj;
    public int CurrentKill;
    public Text? _PriceUnlockKillTxt;
    public GameObject? ShowByAd;

    /// <summary>The name players see, written across the slot.</summary>
    public Text? _NameTxt;

    public string m_DisplayName { get; private set; } = string.Empty;

    public GameObject? SelectedUI => selectedUI;

    /// <summary>The star shown while the entry is a favourite.</summary>
    public GameObject? _Star;

    /// <summary>The menu that filled the slot; a right click on the slot marks its entry there.</summary>
    public UI_BulletMenu? Menu;

    /// <summary>How the entry in the slot is unlocked.</summary>
    public UnlockType m_UnlockType { get; private set; }

    public void SetFavourite(bool favourite) => _Star?.SetActive(favourite);

    protected override void Update()
    {
        if (Menu is not { } menu || m_SpawmName.Length == 0 || !Input.GetMouseButtonDown(1))
            return;
        // The mouse's pointer knows what it is over; the right button has no events of its own.
        GameObject? over = EventSystem.current?.GetPointer(EventSystem.MousePointerId)?.pointerEnter;
        for (Transform? t = over?.transform; t is not null; t = t.parent)
        {
            if (t == transform)
            {
                menu.ToggleFavourite(m_SpawmName);
                return;
            }
        }
    }

    /// <summary>Shows <paramref name="displayName"/> on the slot; an entry without one shows its catalogue name.</summary>
    public void SetDisplayName(string? displayName)
    {
        m_DisplayName = string.IsNullOrWhiteSpace(displayName) ? m_SpawmName : displayName;
        if (_NameTxt is not null)
            _NameTxt.text = m_DisplayName;
    }

    protected override void Start()
    {
        ShowByAd?.SetActive(false);
        _MainBtn?.onClick.AddListener(OnPress);
        _PriceBtn?.onClick.AddListener(BuyWithCash);
        _AdBtn?.onClick.AddListener(UnlockByAd);
    }

    protected override void OnDestroy()
    {
        _MainBtn?.onClick.RemoveListener(OnPress);
        _PriceBtn?.onClick.RemoveListener(BuyWithCash);
        _AdBtn?.onClick.RemoveListener(UnlockByAd);
    }

    public void SetElement(Sprite? _mainSprite, UnlockType unlockType, float price, SpawmType SpawmType, int SpawmID, string SpawmName, int index)
    {
        m_SpawmName = SpawmName ?? string.Empty;
        selectedIndex = index;
        m_CurrentSpawmType = SpawmType;
        m_SpawmId = SpawmID;
        Price = price;
        m_UnlockType = unlockType;

        PlayerData? data = PlayerData.Instance;
        if (data is not null && data.GetBulletUnlocked(m_SpawmName))
        {
            isOwned = true;
            Show(kill: false, price: false, ad: false, locked: false);
        }
        else
        {
            isOwned = false;
            switch (unlockType)
            {
                case UnlockType.Free:
                    Show(kill: false, price: false, ad: false, locked: false);
                    isOwned = true;
                    break;
                case UnlockType.Ads:
                    Show(kill: false, price: false, ad: true, locked: false);
                    // One ad unlocks; the counter starts at 0 every time the slot is filled.
                    SetText(_ADPriceTxt, "0/" + PriceText);
                    break;
                case UnlockType.Money:
                    Show(kill: false, price: true, ad: false, locked: false);
                    SetText(_PriceTxt, PriceText);
                    break;
                case UnlockType.Kill:
                    Show(kill: true, price: false, ad: false, locked: false);
                    CurrentKill = data?.GetTotalKill() ?? 0;
                    SetText(_PriceUnlockKillTxt, "Kill " + CurrentKill.ToString(CultureInfo.InvariantCulture) + "/" + PriceText + " enemies to unlock");
                    if (Price <= CurrentKill)
                    {
                        _KillBuyObj?.SetActive(false);
                        // Stored under its own key; ownership of a kill entry is decided from the count each time.
                        data?.SetBulletUnlock(m_SpawmName + "Bullet");
                        isOwned = true;
                    }
                    break;
                case UnlockType.DailyOrSpin:
                    Show(kill: false, price: false, ad: false, locked: true);
                    break;
            }
        }

        if (_Image is not null)
        {
            _Image.sprite = _mainSprite;
            _Image.rectTransform.sizeDelta = new Vector2(ICON_SIZE, ICON_SIZE);
        }
    }

    public void ShowHightLight() => ShowByAd?.SetActive(true);

    public void CloseHightLight() => ShowByAd?.SetActive(false);

    /// <summary>The slot's press: an owned entry becomes the spawn gun's choice; a locked one does nothing.</summary>
    public void OnPress()
    {
        if (!isOwned)
            return;
        InGameEvent.SwitchGunType(InGameEventType.SwitchSpawm);
        InGameEvent.SelectCardHandler(InGameEventType.SelectCard, selectedIndex);
        InGameEvent.ChangeBullet(InGameEventType.ChangeBullet, m_CurrentSpawmType, m_SpawmId, m_SpawmName, _Image?.sprite);
    }

    public void BuyWithCash()
    {
        PlayerData? data = PlayerData.Instance;
        if (data is null || Unspawnable())
            return;
        if (Price > data.GetPlayerMoney())
        {
            RewardNotice.NotEnoughCash((int)Price, data.GetPlayerMoney());
            return;
        }
        data.SetPlayerMoney(-(int)Price);
        data.SetBulletUnlock(m_SpawmName);
        RewardNotice.Bought(RewardNotice.ShownName(m_CurrentSpawmType, m_SpawmName));
        _PriceBtn?.gameObject.SetActive(false);
        isOwned = true;
    }

    public void UnlockByAd()
    {
        if (!Unspawnable())
            AdsManager.Instance?.ShowRewarded(OnAdRewarded, AD_PLACEMENT);
    }

    /// <summary>A car that the scene has no template for is not sold, for cash or an ad; the player is told why.</summary>
    private bool Unspawnable()
    {
        if (m_CurrentSpawmType != SpawmType.Car || Game_Loader.HasCarTemplate(m_SpawmId))
            return false;
        GameNotice.Instance?.Say(GameNotice.NO_CAR);
        return true;
    }

    private void OnAdRewarded()
    {
        PlayerData.Instance?.SetBulletUnlock(m_SpawmName);
        _AdBtn?.gameObject.SetActive(false);
        isOwned = true;
    }

    private string PriceText => Price.ToString(CultureInfo.InvariantCulture);

    private void Show(bool kill, bool price, bool ad, bool locked)
    {
        _KillBuyObj?.SetActive(kill);
        _PriceBtn?.gameObject.SetActive(price);
        _AdBtn?.gameObject.SetActive(ad);
        _Lock?.SetActive(locked);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
            text.text = value;
    }
}
