/*
 * Fills one character card from catalogue values and saved progress, and carries out its purchases
 * and upgrades. SetUpdate has to run before SetPanel, which needs the steps and upgrade prices for
 * the figures it shows. SetPanel reads the saved level, shows the figures through UpdateText and
 * picks the offer or the upgrade side. The handlers bound in OnEnable charge money or show an ad,
 * save the result and refresh the card through ShowOwned or UpgradeSuccess. Level, health, speed
 * and ad count are kept in PlayerPrefs, while ownership and money go through PlayerData.
 */
using System.Globalization;
using Spawnfield.Game.Content.Models;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.UI;
using Spawnfield.Game.UI.Rewards;

namespace Spawnfield.Game.UI.Home;

/// <summary>
/// One card of the character carousel: the character's picture, name, weapon, health and speed, and either its
/// unlock offer (cash, rewarded ads or a kill count) or, once owned, its upgrade buttons. Upgrades raise the
/// stored health and speed by one step each, up to level 10.
/// </summary>
public class E_CharacterMenu : Behaviour
{
    public const int MAX_LEVEL = 10;
    public const string BUY_PLACEMENT = "BuyCharacter";
    public const string UPGRADE_PLACEMENT = "UpgradeCharacter";

    /// <summary>The per-character count of rewarded ads watched; the bare name already holds ownership.</summary>
    public const string AD_SEEN_SUFFIX = "CharacterAdWatch";

    public GameObject? LockGroup;
    public GameObject? UnlockGroup;
    public RectTransform? _MainPanel;
    public Image? _MainImg;
    public Text? _NameTxt;
    public Text? _HealthTxt;
    public Text? _SpeedTxt;
    public ButtonBase? _UpgradeBtnCash;
    public Text? _PriceUpdateTxt;
    public ButtonBase? _UpgradeBtnAd;
    public int _UpgradePricebase;
    public int _UpgradePricePerLevl;
    public int _CurrentUpdateLevel;
    public int _StepHealth;
    public int _StepSpeed;
    public int Health;
    public int Speed;
    public Image? _WeaponImg;
    public string Name = string.Empty;
    public GameObject? selectedUI;
    /// <summary>
    /// Cash, a number of ads or a number of kills, depending on _UnlockType.
    /// </summary>
    public int _Price;
    public GameObject? _CashBuyObj;
    public Button? _Buybtn;
    public Text? _PriceUnlockTxt;
    public GameObject? _AdBuyObj;
    public Button? _BuyAdbtn;
    public Text? _PriceUnlockAdsTxt;
    public int CurentAdSeen;
    public GameObject? _KillBuyObj;
    public Text? _PriceUnlockKillTxt;
    public int CurrentKill;
    public UnlockType _UnlockType;

    private bool _bound;

    public bool IsUnlock { get; set; }

    public GameObject? SelectedUI => selectedUI;

    /// <summary>The price of going from the current level to the next.</summary>
    public int UpgradePrice => _UpgradePricebase + (_UpgradePricePerLevl * _CurrentUpdateLevel);

    /// <summary>
    /// Built from the object's name, while the health, speed and ad keys use Name. The object needs
    /// its final name before SetPanel runs, or the saved level is not found.
    /// </summary>
    private string LevelKey => gameObject.name + "Level";

    private string HealthKey => ConstantController.PLAYER_HEALTH_DATA + Name;

    private string SpeedKey => ConstantController.PLAYER_SPEED_DATA + Name;

    private string AdSeenKey => Name + AD_SEEN_SUFFIX;

    protected override void OnEnable()
    {
        // Bound once, so a card hidden and shown again answers a press once.
        if (_bound)
            return;
        _bound = true;
        _Buybtn?.onClick.AddListener(BuyCash);
        _BuyAdbtn?.onClick.AddListener(BuyAd);
        _UpgradeBtnCash?.AddListener(UpgradeCash);
        _UpgradeBtnAd?.AddListener(UpgradeAds);
    }

    /// <summary>
    /// Stores the figures without refreshing the card. The level given here lasts only until
    /// SetPanel, which replaces it with the saved one.
    /// </summary>
    public void SetUpdate(int PriceBase, int PricePer, int CurrentLevel, int Stephealth, int StepSpeed)
    {
        _UpgradePricebase = PriceBase;
        _UpgradePricePerLevl = PricePer;
        _CurrentUpdateLevel = CurrentLevel;
        _StepHealth = Stephealth;
        _StepSpeed = StepSpeed;
    }

    public void SetPanel(Look mainSprite, string nameTxt, int healthTxt, int speedTxt, Look weaponSprite, int Price, UnlockType Type)
    {
        if (_MainImg.Alive())
            _MainImg.sprite = LookSprites.Portrait(mainSprite);
        // Set before UpdateText and the ownership checks, which look up saved values by this name;
        // set later, they would use the previous one.
        Name = nameTxt;
        SetText(_NameTxt, nameTxt);
        Debug.Log("Health: " + Decimal(healthTxt));
        Health = healthTxt;
        Speed = speedTxt;

        _CurrentUpdateLevel = PlayerPrefs.GetInt(LevelKey, 0);
        UpdateText(Health, Speed, setPanel: true);
        if (_CurrentUpdateLevel > MAX_LEVEL - 1)
            HideUpgradeButtons();

        if (_WeaponImg.Alive())
            _WeaponImg.sprite = LookSprites.Icon(weaponSprite);
        _Price = Price;
        _UnlockType = Type;

        PlayerData? data = Singleton<PlayerData>.Instance;
        bool owned = data?.CharacterBought(Name) ?? false;
        if (!owned)
        {
            switch (_UnlockType)
            {
                case UnlockType.Kill:
                    _KillBuyObj?.SetActive(true);
                    CurrentKill = data?.GetTotalKill() ?? 0;
                    SetText(_PriceUnlockKillTxt, "Kill " + Decimal(CurrentKill) + "/" + Decimal(_Price) + " enemies to unlock");
                    // A kill unlock has no button: it is granted here, while the card is being
                    // filled, once the count reaches the price.
                    if (CurrentKill >= _Price)
                    {
                        _KillBuyObj?.SetActive(false);
                        data?.SetCharacterBought(Name);
                    }
                    break;
                case UnlockType.Money:
                    _CashBuyObj?.SetActive(true);
                    SetText(_PriceUnlockTxt, Decimal(_Price));
                    break;
                case UnlockType.Ads:
                    _AdBuyObj?.SetActive(true);
                    CurentAdSeen = PlayerPrefs.GetInt(AdSeenKey, 0);
                    SetText(_PriceUnlockAdsTxt, Decimal(CurentAdSeen) + "/" + Decimal(_Price));
                    break;
            }
        }

        // Asked again, not taken from owned, because the kill branch may just have granted the
        // character. With 50 kills needed and 50 made, owned is still false although the card must
        // now show the upgrade side.
        if (data?.CharacterBought(Name) ?? false)
        {
            ShowOwned();
        }
        else
        {
            _KillBuyObj?.SetActive(_UnlockType == UnlockType.Kill);
            _CashBuyObj?.SetActive(_UnlockType == UnlockType.Money);
            _AdBuyObj?.SetActive(_UnlockType == UnlockType.Ads);
            UnlockGroup?.SetActive(false);
            LockGroup?.SetActive(true);
        }
    }

    /// <summary>Shows the values: the catalogue's until the first upgrade, the stored ones after, each upgrade one step up.</summary>
    public void UpdateText(int health, int speed, bool setPanel)
    {
        // LevelUp creates this key. Until then the arguments count and the saved health and speed
        // are ignored, so a changed catalogue value still reaches the card; afterwards the saved
        // values replace the arguments.
        if (PlayerPrefs.HasKey(LevelKey))
        {
            _CurrentUpdateLevel = PlayerPrefs.GetInt(LevelKey, 0);
            health = PlayerPrefs.GetInt(HealthKey, 0);
            speed = PlayerPrefs.GetInt(SpeedKey, 0);
            if (setPanel)
            {
                // Cancels the step added below, because a refill is not an upgrade. With health
                // 100 and step 10, the first upgrade saves 110; refilling the card reads 110,
                // takes off 10 and adds it back. Without this, each refill would raise the health.
                health -= _StepHealth;
                speed -= _StepSpeed;
            }
        }

        Health = _CurrentUpdateLevel != 0 ? health + _StepHealth : health;
        SetText(_HealthTxt, Decimal(Health) + "<color=green>(" + Decimal(_StepHealth) + ")</color>");
        // Saved on the first fill too, since the first upgrade reads its starting health from here
        // and would otherwise begin at 0.
        PlayerPrefs.SetInt(HealthKey, Health);

        Speed = _CurrentUpdateLevel != 0 ? speed + _StepSpeed : speed;
        SetText(_SpeedTxt, Decimal(Speed) + "<color=green>(" + Decimal(_StepSpeed) + ")</color>");
        PlayerPrefs.SetInt(SpeedKey, Speed);

        SetText(_PriceUpdateTxt, Decimal(UpgradePrice));
    }

    public void BuyCash()
    {
        PlayerData? data = Singleton<PlayerData>.Instance;
        if (data is null)
            return;
        if (data.GetPlayerMoney() < _Price)
        {
            RewardNotice.NotEnoughCash(_Price, data.GetPlayerMoney());
            return;
        }
        // The price goes in as a negative amount, after the check above has made sure the money
        // covers it.
        data.SetPlayerMoney(-_Price);
        data.SetCharacterBought(Name);
        ShowOwned();
        RewardNotice.Bought(Name);
    }

    public void BuyAd()
    {
        Singleton<AdsManager>.Instance?.ShowRewarded(() =>
        {
            // Runs as the reward callback. The count is saved before it is compared, so ads
            // watched so far are kept between sessions. With a price of 3, the first two only add
            // to the count and the third unlocks the character.
            CurentAdSeen++;
            PlayerPrefs.SetInt(AdSeenKey, CurentAdSeen);
            if (CurentAdSeen < _Price)
                return;
            Singleton<PlayerData>.Instance?.SetCharacterBought(Name);
            ShowOwned();
        }, BUY_PLACEMENT);
    }

    public void UpgradeCash()
    {
        PlayerData? data = Singleton<PlayerData>.Instance;
        if (data is null)
            return;
        if (data.GetPlayerMoney() < UpgradePrice)
        {
            RewardNotice.NotEnoughCash(UpgradePrice, data.GetPlayerMoney());
            return;
        }
        // Charged before LevelUp, because UpgradePrice grows with the level. With base 100 and 50
        // per level, going up from level 2 costs 200; after LevelUp the same property gives 250.
        data.SetPlayerMoney(-UpgradePrice);
        LevelUp();
        NoticePopup.Show(NoticePopup.TITLE_UPGRADED, $"{Name} is now level {_CurrentUpdateLevel + 1}");
    }

    public void UpgradeAds() => Singleton<AdsManager>.Instance?.ShowRewarded(LevelUp, UPGRADE_PLACEMENT);

    /// <summary>
    /// More than a refresh: once a level is saved, each call adds one more step to the stored
    /// health and speed, so it must run once per level gained.
    /// </summary>
    public void UpgradeSuccess()
    {
        // True from saved level 10 on, counting from 0 for a character not yet upgraded.
        if (_CurrentUpdateLevel > MAX_LEVEL - 1)
            HideUpgradeButtons();
        else
            SetText(_PriceUpdateTxt, Decimal(UpgradePrice));
        UpdateText(Health, Speed, setPanel: false);
    }

    private void LevelUp()
    {
        // Saved before UpgradeSuccess, since UpdateText checks for this key and reads the level
        // back from it.
        PlayerPrefs.SetInt(LevelKey, _CurrentUpdateLevel + 1);
        _CurrentUpdateLevel = PlayerPrefs.GetInt(LevelKey, 0);
        UpgradeSuccess();
    }

    /// <summary>
    /// Hides all three offers whichever was showing, so the callers need not know the unlock type.
    /// </summary>
    private void ShowOwned()
    {
        UnlockGroup?.SetActive(true);
        LockGroup?.SetActive(false);
        _CashBuyObj?.SetActive(false);
        _AdBuyObj?.SetActive(false);
        _KillBuyObj?.SetActive(false);
        IsUnlock = true;
    }

    private void HideUpgradeButtons()
    {
        _UpgradeBtnCash?.gameObject.SetActive(false);
        _UpgradeBtnAd?.gameObject.SetActive(false);
    }

    private static void SetText(Text? text, string value)
    {
        if (text.Alive())
            text.text = value;
    }

    /// <summary>
    /// The invariant culture keeps a minus sign the same whatever the system's language settings.
    /// </summary>
    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
