/*
 * Shows one day's reward and, when claimed, announces it through an event instead of granting it
 * here. Dailygift_manager fills the card with SetElement, which has to come before OnClaim,
 * because the claim stores its flag under DayInx and sends the reward fields kept there. The
 * manager reads that same flag back when it starts.
 */
using System.Globalization;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.UI.Rewards;

/// <summary>One day's card of the daily gift: claimed once, on its own day, and then never again.</summary>
public class E_DailyGift : Behaviour
{
    public const string DAY_KEY_PREFIX = "Day";

    public Image? _MainImg;
    public GameObject? _Claimed;
    public Text? _Daytxt;
    public Text? _Valuetxt;
    public GameObject? _TickImg;
    public GameObject? _TodayGlow;
    public RewardType _RewardType;
    public int price;
    public string _CharacterName = string.Empty;
    public bool IsClaimed;
    public int DayInx;

    /// <summary>
    /// Numbers start at 1, so the first card uses "Day1"; changing the format would lose claims
    /// already stored.
    /// </summary>
    public static string ClaimedKey(int dayNumber) => DAY_KEY_PREFIX + dayNumber.ToString(CultureInfo.InvariantCulture);

    public void SetElement(bool isclaimed, int Day, Sprite? MainSprite, RewardType RewardType, int Price, string Character)
    {
        _Claimed?.SetActive(false);
        _TodayGlow?.SetActive(false);
        if (_MainImg is not null)
            _MainImg.sprite = MainSprite;
        if (_Daytxt is not null)
            _Daytxt.text = "Day " + Day.ToString(CultureInfo.InvariantCulture);

        price = Price;
        _RewardType = RewardType;
        _CharacterName = Character;
        DayInx = Day;

        if (_Valuetxt is not null)
            _Valuetxt.text = RewardType == RewardType.Cash ? Price.ToString(CultureInfo.InvariantCulture) : string.Empty;

        IsClaimed = isclaimed;
        if (isclaimed)
        {
            _TickImg?.SetActive(true);
            _Claimed?.SetActive(true);
        }
        else
        {
            _TickImg?.SetActive(false);
        }

        // Day counts from 1 but the days since the first from 0, so on the first day 0 + 1 lights
        // card 1.
        if (!isclaimed && PlayerData.Instance is { } data && Day == data.GetDaysSinceFirstDay() + 1)
            _TodayGlow?.SetActive(true);
    }

    public void OnClaim()
    {
        _Claimed?.SetActive(true);
        _TickImg?.SetActive(true);
        _TodayGlow?.SetActive(false);
        PrefBool.Set(ClaimedKey(DayInx), true);
        // IsClaimed still holds the state from before this press, so a repeated claim sends no
        // second reward.
        if (IsClaimed)
            return;
        IsClaimed = true;
        InGameEvent.SpinFinsh(_RewardType, price, _CharacterName, gameObject);
    }
}
