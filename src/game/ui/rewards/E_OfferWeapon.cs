using Spawnfield.Game.Events;
using Spawnfield.Game.Services;
using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.UI.Rewards;

/// <summary>One card of the weapon offer: a weapon the player takes into hand for one rewarded ad.</summary>
public class E_OfferWeapon : Behaviour
{
    public const string AD_PLACEMENT = "OnClickOfferGun";

    public ButtonBase? _MainBtn;
    public Image? _MainIcon;
    public string _WeaponName = string.Empty;

    /// <summary>Optional: the weapon's name under its icon.</summary>
    public Text? _NameText;

    protected override void Start() => _MainBtn?.onClick.AddListener(OnClickOffer);

    protected override void OnDestroy() => _MainBtn?.onClick.RemoveListener(OnClickOffer);

    /// <summary>Shows the weapon's icon and remembers its name; <paramref name="shownName"/> is the name players see, the id when not given.</summary>
    public void SetData(Sprite? _mainSprite, string WeaponName, string? shownName = null)
    {
        _WeaponName = WeaponName;
        if (_MainIcon is not null)
            _MainIcon.sprite = _mainSprite;
        if (_NameText is not null)
            _NameText.text = shownName ?? WeaponName;
    }

    public void OnClickOffer()
    {
        string name = _WeaponName;
        AdsManager.Instance?.ShowRewarded(() => InGameEvent.OnClickOffer(InGameEventType.OnClickOffer, name), AD_PLACEMENT);
    }
}
