using Spawnfield.Game.Content;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.UI.Home;

namespace Spawnfield.Game.UI.Rewards;

/// <summary>
/// The daily-gift panel: one card per catalogue day, counted from the first launch. Only today's card can be
/// claimed; the panel opens when the home screen publishes <see cref="InGameEventType.OpenDailyGift"/>.
/// </summary>
public class Dailygift_manager : Behaviour, HGEventListener<InGameEvent>
{
    public DailyGiftSO? _Dailydata;
    public List<E_DailyGift> _ListDaily = [];
    public int Day;
    public ButtonBase? _ClaimBtn;
    public GameObject? MainPanel;

    protected override void Start()
    {
        HGEventManager.AddListener(this);
        Day = PlayerData.Instance?.GetDaysSinceFirstDay() ?? -1;
        _ClaimBtn?.AddListener(OnClaim);
        if (_Dailydata is null)
            return;
        for (int i = 0; i < _ListDaily.Count && i < _Dailydata.ListReward.Count; i++)
        {
            DailyGiftSO.Day day = _Dailydata.ListReward[i];
            bool claimed = PrefBool.Get(E_DailyGift.ClaimedKey(i + 1));
            _ListDaily[i]?.SetElement(claimed, i + 1, Icons.For(day._RewardIcon), day._RewardType, day.price, day._CharacterName);
        }
    }

    protected override void OnDestroy()
    {
        HGEventManager.RemoveListener(this);
        _ClaimBtn?.onClick.RemoveListener(OnClaim);
    }

    /// <summary>Claims today's card; a day with no card claims nothing.</summary>
    public void OnClaim()
    {
        if (Day >= 0 && Day < _ListDaily.Count)
            _ListDaily[Day]?.OnClaim();
    }

    public void OnHGEvent(InGameEvent eventType)
    {
        if (eventType.EventType == InGameEventType.OpenDailyGift)
            MainPanel?.SetActive(true);
    }
}
