using Spawnfield.Game.Events;

namespace Spawnfield.Game.Progress;

/// <summary>Where a reward comes from: each source has its own rule of what a kind of reward grants.</summary>
public enum RewardSource
{
    /// <summary>A reward pack of the home screen's shop.</summary>
    Shop,
    LuckyWheel,
    DailyGift,

    /// <summary>A reward pack offered in the game scene.</summary>
    Pack,
}

/// <summary>What granting one reward does to the progress store.</summary>
public enum RewardGrant
{
    Nothing,

    /// <summary>Adds the reward's amount to the cash.</summary>
    AddCash,

    /// <summary>One more free spin, whatever amount the reward names.</summary>
    AddFreeSpin,

    /// <summary>Stores the player character of that name as bought.</summary>
    BuyCharacter,

    /// <summary>Unlocks the spawnable of that name in the spawn menu.</summary>
    UnlockSpawnable,

    /// <summary>Unlocks the spawnable named by the reward's name followed by <see cref="RewardGrants.GIFTED_SUFFIX"/>.</summary>
    UnlockGiftedSpawnable,

    /// <summary>Stores the weapon of that name as owned.</summary>
    OwnWeapon,
}

/// <summary>
/// The one place rewards are granted. The wheel's prizes and the daily gifts (both reported as a finished spin)
/// pay cash, spins, player characters and spawnables; the packs, in the shop or in the game, pay weapons and
/// spawnable characters and nothing else.
/// </summary>
public static class RewardGrants
{
    /// <summary>A gifted car or block names its spawnable without this ending.</summary>
    public const string GIFTED_SUFFIX = "Bullet";

    public static RewardGrant Rule(RewardSource source, RewardType type) => source switch
    {
        RewardSource.LuckyWheel or RewardSource.DailyGift => type switch
        {
            RewardType.Cash => RewardGrant.AddCash,
            RewardType.Character => RewardGrant.BuyCharacter,
            RewardType.Car or RewardType.Block => RewardGrant.UnlockGiftedSpawnable,
            RewardType.FreeSpin => RewardGrant.AddFreeSpin,
            _ => RewardGrant.Nothing,
        },
        _ => type switch
        {
            RewardType.Weapon => RewardGrant.OwnWeapon,
            RewardType.Character => RewardGrant.UnlockSpawnable,
            _ => RewardGrant.Nothing,
        },
    };

    /// <summary>Grants one reward by its source's rule; returns what was done.</summary>
    public static RewardGrant Grant(PlayerData data, RewardSource source, RewardType type, string name, int amount)
    {
        RewardGrant grant = Rule(source, type);
        switch (grant)
        {
            case RewardGrant.AddCash:
                data.SetPlayerMoney(amount);
                break;
            case RewardGrant.AddFreeSpin:
                data.SetSpinCount(1);
                break;
            case RewardGrant.BuyCharacter:
                data.SetCharacterBought(name);
                break;
            case RewardGrant.UnlockSpawnable:
                data.SetBulletUnlock(name);
                break;
            case RewardGrant.UnlockGiftedSpawnable:
                data.SetBulletUnlock(name + GIFTED_SUFFIX);
                break;
            case RewardGrant.OwnWeapon:
                data.SetRewardWeapon(name);
                break;
        }
        return grant;
    }

    /// <summary>
    /// Whether the player already has what the reward would grant, as a pack counts its rewards: a weapon when
    /// owned, a spawnable character when unlocked; any other kind never counts as owned.
    /// </summary>
    public static bool IsOwned(PlayerData data, RewardSource source, RewardType type, string name) => Rule(source, type) switch
    {
        RewardGrant.OwnWeapon => data.GetPlayerWeaponOwned(name),
        RewardGrant.UnlockSpawnable => data.GetBulletUnlocked(name),
        _ => false,
    };
}
