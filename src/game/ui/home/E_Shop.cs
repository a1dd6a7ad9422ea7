/*
 * SetPack fills the card and decides whether it stays visible; OnClaim, wired to the button in
 * Start, passes Grant to the ads manager as a callback. Grant reads the Pack_Name and RewardList
 * that SetPack stored, so SetPack has to run before a claim. The flag Grant writes under Pack_Name
 * is the one SetPack checks when the pack is next laid out.
 */
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Platform.UI;
using Spawnfield.Game.UI.Rewards;

namespace Spawnfield.Game.UI.Home;

/// <summary>
/// One shop card: a reward pack offered for one rewarded ad. The card hides once the pack is claimed (a stored
/// flag under the pack's name) or when all three of its rewards are already owned.
/// </summary>
public class E_Shop : Behaviour
{
    public const string AD_PLACEMENT = "";
    private const int FullPack = 3;

    public Text? _PackName;
    public string Pack_Name = string.Empty;
    public Image? _PackIcon;
    public List<PackRewardData.PackRewardValue> RewardList = [];
    public Button? _ClaimBtn;
    public int CheckListCount;

    protected override void Start() => _ClaimBtn?.onClick.AddListener(OnClaim);

    protected override void OnDestroy() => _ClaimBtn?.onClick.RemoveListener(OnClaim);

    public void SetPack(string PackName, Sprite? PackIcon, List<PackRewardData.PackRewardValue> listReward)
    {
        Pack_Name = PackName;
        if (PrefBool.Get(PackName))
        {
            gameObject.SetActive(false);
            return;
        }
        if (_PackName is not null)
            _PackName.text = PackName;
        if (_PackIcon is not null)
            _PackIcon.sprite = PackIcon;
        // Appends, and CheckListCount adds up without a reset too, so a card relies on a single
        // SetPack call.
        RewardList.AddRange(listReward);

        PlayerData? data = PlayerData.Instance;
        foreach (PackRewardData.PackRewardValue reward in listReward)
        {
            if (data is not null && RewardGrants.IsOwned(data, RewardSource.Shop, reward.RewardType, reward.RewardName))
                CheckListCount++;
        }
        // Two owned rewards out of three give 2 and the card stays; without player data nothing is
        // counted.
        if (CheckListCount == FullPack)
            gameObject.SetActive(false);
    }

    public void OnClaim() => AdsManager.Instance?.ShowRewarded(Grant, AD_PLACEMENT);

    private void Grant()
    {
        PlayerData? data = PlayerData.Instance;
        if (data is not null)
        {
            (string title, string message) = RewardNotice.DescribePack(data, RewardSource.Shop, RewardList);
            // The message is composed before the loop below changes what the player owns.
            NoticePopup.Show(title, message);
            foreach (PackRewardData.PackRewardValue reward in RewardList)
                RewardGrants.Grant(data, RewardSource.Shop, reward.RewardType, reward.RewardName, 0);
        }
        PrefBool.Set(Pack_Name, true);
        // The callback can arrive after the card is destroyed; only the hiding is skipped then.
        if (this.Alive())
            gameObject.SetActive(false);
    }
}
