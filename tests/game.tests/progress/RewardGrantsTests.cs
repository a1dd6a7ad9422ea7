/*
 * Checks which key each reward source writes for each kind of reward, and which key makes a reward
 * count as owned. Rules() lists the expected change per combination; the first theory grants in a
 * fresh ProgressWorld and compares snapshots of the store taken before and after. The second
 * theory skips the grant, writes a key itself and asks IsOwned.
 */
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;

namespace Spawnfield.Game.Tests.Progress;

public sealed class RewardGrantsTests
{
    private static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0);

    // Each source's rule for every kind: what is stored afterwards, as "key=value", or "" for nothing.
    public static TheoryData<RewardSource, RewardType, string> Rules()
    {
        var rows = new TheoryData<RewardSource, RewardType, string>();
        foreach (RewardSource home in new[] { RewardSource.LuckyWheel, RewardSource.DailyGift })
        {
            // A fresh world starts with 0 cash, so the stored total equals the granted 150.
            rows.Add(home, RewardType.Cash, "PlayerMoney=150");
            rows.Add(home, RewardType.Character, "Hero=1");
            // The item name "Hero" becomes "HeroBullet" before the bullet unlock adds its own
            // "_Bullet" suffix.
            rows.Add(home, RewardType.Car, "HeroBullet_Bullet=1");
            rows.Add(home, RewardType.Block, "HeroBullet_Bullet=1");
            // A first launch stores 1 spin and the grant adds one; the amount of 150 plays no
            // part.
            rows.Add(home, RewardType.FreeSpin, "SpinCount=2");
            rows.Add(home, RewardType.Weapon, "");
        }
        foreach (RewardSource pack in new[] { RewardSource.Shop, RewardSource.Pack })
        {
            rows.Add(pack, RewardType.Weapon, "W_Hero=1");
            // The same kind means something else here: a character from these sources unlocks the
            // bullet key, not the "Hero" key.
            rows.Add(pack, RewardType.Character, "Hero_Bullet=1");
            foreach (RewardType other in new[] { RewardType.Cash, RewardType.Car, RewardType.FreeSpin, RewardType.Block })
                rows.Add(pack, other, "");
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rules))]
    public void Each_source_grants_its_own_rule(RewardSource source, RewardType type, string stored)
    {
        using ProgressWorld w = new ProgressWorld(Noon).Started();
        // Taken after startup, so the defaults written in the first frame do not count as changes.
        Dictionary<string, string> before = Snapshot(w);

        RewardGrant grant = RewardGrants.Grant(w.Data, source, type, "Hero", 150);

        Dictionary<string, string> after = Snapshot(w);
        // Keeps keys that are new or hold another value. Comparing the whole list then also
        // catches a grant that writes an extra key.
        string[] changed = [.. after.Where(kv => !before.TryGetValue(kv.Key, out string? old) || old != kv.Value).Select(kv => kv.Key + "=" + kv.Value)];
        Assert.Equal(stored.Length == 0 ? [] : [stored], changed);
        Assert.Equal(stored.Length == 0, grant == RewardGrant.Nothing);
    }

    [Theory]
    [InlineData(RewardSource.Shop, RewardType.Weapon, "W_Hero", true)]
    [InlineData(RewardSource.Pack, RewardType.Character, "Hero_Bullet", true)]
    [InlineData(RewardSource.Pack, RewardType.Character, "W_Hero", false)]
    [InlineData(RewardSource.Shop, RewardType.Cash, "Hero", false)]
    [InlineData(RewardSource.LuckyWheel, RewardType.Character, "Hero", false)]
    public void A_pack_counts_a_reward_as_owned_by_what_it_would_grant(RewardSource source, RewardType type, string storedKey, bool owned)
    {
        using ProgressWorld w = new ProgressWorld(Noon).Started();
        // Ownership follows the key the same source would write, so "W_Hero" does not make a
        // pack's character owned. The wheel row stays false even with its own key stored.
        w.Prefs.SetInt(storedKey, 1);
        Assert.Equal(owned, RewardGrants.IsOwned(w.Data, source, type, "Hero"));
    }

    private static Dictionary<string, string> Snapshot(ProgressWorld w)
        => w.Prefs.Keys.ToDictionary(k => k, k => w.Prefs.GetString(k));
}
