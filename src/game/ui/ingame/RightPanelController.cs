using Spawnfield.Game.Events;
using Spawnfield.Game.Services;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.World;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.UI.Ingame;

/// <summary>
/// The side panel of a map: home, clearing every spawned thing for a rewarded ad, the no-ads offer, and the
/// enmity switch, also paid by an ad. It changes the world only through the bus.
/// </summary>
public class RightPanelController : Behaviour
{
    public const string HOME_SCENE = SceneNames.HOME;
    public const string CLEAR_PLACEMENT = "Clear";
    public const string ENMITY_PLACEMENT = "NoEnmity";
    public const string NO_ADS_CLICK = "NoAds";

    /// <summary>The delay the home button asks of the scene loader (which starts every transition after 0.2 s).</summary>
    public const float HOME_DELAY = 1f;

    public ButtonBase? homeButton;
    public ButtonBase? clearButton;
    public ButtonBase? NOadBtn;
    public bool enmityToggle;

    /// <summary>Optional: shows whether enmity waves are switched off.</summary>
    public Text? enmityText;

    protected override void Awake()
    {
        homeButton?.onClick.AddListener(OnHomeButton);
        clearButton?.onClick.AddListener(OnClearButton);
        NOadBtn?.onClick.AddListener(OnNoAdsButton);
        ShowEnmity();
    }

    protected override void OnDestroy()
    {
        homeButton?.onClick.RemoveListener(OnHomeButton);
        clearButton?.onClick.RemoveListener(OnClearButton);
        NOadBtn?.onClick.RemoveListener(OnNoAdsButton);
    }

    public void OnHomeButton()
    {
        InGameEvent.ClearAll(InGameEventType.ClearObject);
        SceneLoader.Instance?.LoadSceneTrans(HOME_SCENE, HOME_DELAY);
    }

    public void OnClearButton() => AdsManager.Instance?.ShowRewarded(ClearRewarded, CLEAR_PLACEMENT);

    public void OnNoAdsButton() => InGameEvent.OnClick(NO_ADS_CLICK);

    public void OnEnmityButton() => AdsManager.Instance?.ShowRewarded(EnmityRewarded, ENMITY_PLACEMENT);

    private static void ClearRewarded()
    {
        // Out of the car first, so the car the player sat in goes back to its pool like the rest.
        InGameEvent.TriggerCarExit();
        InGameEvent.ClearAll(InGameEventType.ClearObject);
    }

    private void EnmityRewarded()
    {
        enmityToggle = !enmityToggle;
        InGameEvent.EnmityToggleHandler(InGameEventType.EnmityToggle, enmityToggle);
        ShowEnmity();
    }

    private void ShowEnmity()
    {
        if (enmityText is not null)
            enmityText.text = enmityToggle ? "ENMITY\nOFF" : "ENMITY\nON";
    }
}
