using System.Globalization;
using Spawnfield.Game.Content;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.UI.Rewards;

/// <summary>
/// What the notice says about a reward or a purchase, in the names players see. A reward is described before it
/// is granted, so that a prize the player already had is said as such instead of as a gain.
/// </summary>
public static class RewardNotice
{
    /// <summary>The title and line for one reward of <paramref name="source"/>, as the store stands before granting it.</summary>
    public static (string Title, string Message) Describe(PlayerData data, RewardSource source, RewardType type, string name, int amount)
    {
        string shown = ShownName(type, name);
        bool owned = RewardGrants.Rule(source, type) switch
        {
            RewardGrant.BuyCharacter => data.CharacterBought(name),
            RewardGrant.UnlockGiftedSpawnable => data.GetBulletUnlocked(name + RewardGrants.GIFTED_SUFFIX),
            _ => RewardGrants.IsOwned(data, source, type, name),
        };
        return RewardGrants.Rule(source, type) switch
        {
            RewardGrant.AddCash => (NoticePopup.TITLE_GOT, Got(Cash(amount))),
            RewardGrant.AddFreeSpin => (NoticePopup.TITLE_GOT, Got("a free spin")),
            RewardGrant.Nothing => (NoticePopup.TITLE_GOT, "Nothing this time"),
            _ when owned => (NoticePopup.TITLE_OWNED, $"You already have {shown}"),
            _ => (NoticePopup.TITLE_GOT, Got(shown)),
        };
    }

    /// <summary>Shows the notice for one reward; call it before granting.</summary>
    public static void Show(PlayerData data, RewardSource source, RewardType type, string name, int amount, Sprite? icon = null)
    {
        (string title, string message) = Describe(data, source, type, name, amount);
        NoticePopup.Show(title, message, icon);
    }

    /// <summary>The notice for a pack: what it gives, and what of it the player already had.</summary>
    public static (string Title, string Message) DescribePack(PlayerData data, RewardSource source, IEnumerable<PackRewardData.PackRewardValue> rewards)
    {
        var got = new List<string>();
        var had = new List<string>();
        foreach (PackRewardData.PackRewardValue r in rewards)
        {
            (string title, _) = Describe(data, source, r.RewardType, r.RewardName, 0);
            (title == NoticePopup.TITLE_OWNED ? had : got).Add(ShownName(r.RewardType, r.RewardName));
        }
        if (got.Count == 0)
            return (NoticePopup.TITLE_OWNED, "You already have " + List(had));
        string message = Got(List(got));
        if (had.Count > 0)
            message += "\nYou already had " + List(had);
        return (NoticePopup.TITLE_GOT, message);
    }

    /// <summary>The notice for a price the cash does not cover.</summary>
    public static void NotEnoughCash(int price, int cash)
        => NoticePopup.Show(NoticePopup.TITLE_NO_CASH, $"You need {Cash(price)} and have {Cash(cash)}");

    /// <summary>The notice for something bought.</summary>
    public static void Bought(string shownName) => NoticePopup.Show(NoticePopup.TITLE_GOT, Got(shownName));

    public static string Got(string what) => "You got " + what;

    public static string Cash(int amount) => amount.ToString(CultureInfo.InvariantCulture) + " cash";

    /// <summary>The name players see; an id no catalogue entry has is shown as it is.</summary>
    public static string ShownName(RewardType type, string name) => GameContent.Catalogues?.DisplayNameOf(type, name) ?? name;

    /// <summary>The name players see of a spawnable of <paramref name="type"/>.</summary>
    public static string ShownName(SpawmType type, string name) => ShownName(type switch
    {
        SpawmType.Brick => RewardType.Block,
        SpawmType.Car => RewardType.Car,
        _ => RewardType.Character,
    }, name);

    private static string List(List<string> names) => names.Count switch
    {
        0 => string.Empty,
        1 => names[0],
        _ => string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1],
    };
}
