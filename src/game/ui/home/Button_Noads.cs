using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;

namespace Spawnfield.Game.UI.Home;

/// <summary>A break from the banner ad, for one rewarded ad: no banner for the next 180 s of play.</summary>
public class Button_Noads : Behaviour
{
    public const string AD_PLACEMENT = "OnClickNoad";

    /// <summary>The button; the one on the same object when unset.</summary>
    public ButtonBase? _MainBtn;

    protected override void Start()
    {
        _MainBtn ??= GetComponent<ButtonBase>();
        _MainBtn?.AddListener(OnClick);
    }

    public void OnClick() => AdsManager.Instance?.ShowRewarded(Grant, AD_PLACEMENT);

    private static void Grant()
    {
        AdsManager.Instance?.HideBanner();
        PlayerData.Instance?.StartNoAdsPause(PlayerData.NO_ADS_PAUSE_SECONDS);
    }
}
