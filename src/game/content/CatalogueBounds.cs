/*
 * Refuses catalogue numbers that are too large, with one Check overload for each catalogue class
 * it covers. Catalogues.Load calls an overload after the lower-bound checks of the same file and
 * passes the reader that read it, so a fault carries that file's label. Numbers go through AtMost,
 * which throws at the first one over its limit, while the length of a monster list is compared
 * directly. Values are never clamped or changed, and no state is kept between calls.
 */
using Spawnfield.Game.Progress;

namespace Spawnfield.Game.Content;

/// <summary>
/// Upper bounds for every catalogue number a player sees or the game multiplies (prices, health, damage, rates,
/// ranges, magazines, gains), so that a slip of the keyboard (3e38, 2e9) stops start-up with a message naming the
/// file and field instead of overflowing a sum or freezing a timer in play. The lower bounds are checked with
/// the rest of each catalogue.
/// </summary>
internal static class CatalogueBounds
{
    public const float MaxPrice = 1_000_000;
    /// <summary>
    /// Also limits StepHealth, the health step of a player character.
    /// </summary>
    public const float MaxHealth = 1_000_000;
    public const float MaxDamage = 100_000;
    public const float MaxRate = 100;
    /// <summary>
    /// Shared by a weapon's Range and a fighter's AttackRange and DetectRange.
    /// </summary>
    public const float MaxRange = 10_000;
    public const float MaxSpeed = 100;
    public const int MaxMagazine = 10_000;
    /// <summary>
    /// Limits the ammo and cash gains of a wave and also the price field of a daily gift.
    /// </summary>
    public const int MaxGain = 1_000_000;
    public const int MaxSpawnSeconds = 3_600;
    public const int MaxMonstersPerWave = 500;

    /// <summary>
    /// The limit itself is allowed: a Damge of 100000 passes, and 100001 in the third weapon is
    /// reported as field "WeaponList[2].Damge" must be at most 100000.
    /// </summary>
    public static void Check(CatalogueReader r, WeaponData data)
    {
        for (int i = 0; i < data.WeaponList.Count; i++)
        {
            WeaponData.Weapon w = data.WeaponList[i];
            string at = $"WeaponList[{i}]";
            AtMost(r, at + ".Damge", w.Damge, MaxDamage);
            AtMost(r, at + ".AttackRate", w.AttackRate, MaxRate);
            AtMost(r, at + ".Magazine", w.Magazine, MaxMagazine);
            AtMost(r, at + ".Range", w.Range, MaxRange);
        }
    }

    /// <summary>
    /// Humans, monsters and memes share the full fighter limits; bricks are limited by price alone,
    /// and cars by price and health.
    /// </summary>
    public static void Check(CatalogueReader r, BulletData data)
    {
        for (int i = 0; i < data.HumanDataList.Count; i++)
            Fighter(r, $"HumanDataList[{i}].Data", data.HumanDataList[i].Data);
        for (int i = 0; i < data.MonsterDataList.Count; i++)
            Fighter(r, $"MonsterDataList[{i}].Data", data.MonsterDataList[i].Data);
        for (int i = 0; i < data.MemeDataList.Count; i++)
            Fighter(r, $"MemeDataList[{i}].Data", data.MemeDataList[i].Data);
        for (int i = 0; i < data.BrickDataList.Count; i++)
            AtMost(r, $"BrickDataList[{i}].Data.Price", data.BrickDataList[i].Data.Price, MaxPrice);
        for (int i = 0; i < data.CarDataList.Count; i++)
        {
            string at = $"CarDataList[{i}].Data";
            AtMost(r, at + ".Price", data.CarDataList[i].Data.Price, MaxPrice);
            AtMost(r, at + ".Health", data.CarDataList[i].Data.Health, MaxHealth);
        }
    }

    /// <summary>
    /// The caller passes the path of the Data object, so a fault reads like
    /// MonsterDataList[3].Data.Health.
    /// </summary>
    private static void Fighter(CatalogueReader r, string at, BulletData.CharacterData d)
    {
        AtMost(r, at + ".Price", d.Price, MaxPrice);
        AtMost(r, at + ".Speed", d.Speed, MaxSpeed);
        AtMost(r, at + ".Health", d.Health, MaxHealth);
        AtMost(r, at + ".Damge", d.Damge, MaxDamage);
        AtMost(r, at + ".AttackRate", d.AttackRate, MaxRate);
        AtMost(r, at + ".AttackRange", d.AttackRange, MaxRange);
        AtMost(r, at + ".DetectRange", d.DetectRange, MaxRange);
    }

    /// <summary>
    /// The step fields have the same ceilings as the values they belong to, but each field is
    /// tested alone, not the sum reached after upgrades.
    /// </summary>
    public static void Check(CatalogueReader r, PlayerCharacterData data)
    {
        for (int i = 0; i < data.PlayerCharacterDataList.Count; i++)
        {
            PlayerCharacterData.CharacterPlayerData c = data.PlayerCharacterDataList[i];
            string at = $"PlayerCharacterDataList[{i}]";
            AtMost(r, at + ".Speed", c.Speed, MaxSpeed);
            AtMost(r, at + ".Health", c.Health, MaxHealth);
            AtMost(r, at + ".UpgradePrice", c.UpgradePrice, MaxPrice);
            AtMost(r, at + ".StepHealth", c.StepHealth, MaxHealth);
            AtMost(r, at + ".StepSpeed", c.StepSpeed, MaxSpeed);
            AtMost(r, at + ".Price", c.Price, MaxPrice);
            AtMost(r, at + ".StepUpgradePrice", c.StepUpgradePrice, MaxPrice);
        }
        for (int i = 0; i < data.MapList.Count; i++)
            AtMost(r, $"MapList[{i}].Price", data.MapList[i].Price, MaxPrice);
    }

    /// <summary>
    /// Walks maps, their big waves and the small waves inside them; the three indexes build the
    /// path, as in TotalMap[0].WaveList[2].Wave[1].TimeSpawn.
    /// </summary>
    public static void Check(CatalogueReader r, DefenseModeData data)
    {
        for (int m = 0; m < data.TotalMap.Count; m++)
        {
            for (int w = 0; w < data.TotalMap[m].WaveList.Count; w++)
            {
                DefenseModeData.TotalWave big = data.TotalMap[m].WaveList[w];
                string at = $"TotalMap[{m}].WaveList[{w}]";
                AtMost(r, at + ".AmmoGain", big.AmmoGain, MaxGain);
                AtMost(r, at + ".CashGain", big.CashGain, MaxGain);
                for (int s = 0; s < big.Wave.Count; s++)
                {
                    AtMost(r, $"{at}.Wave[{s}].TimeSpawn", big.Wave[s].TimeSpawn, MaxSpawnSeconds);
                    // This limits how many monsters one small wave lists, so 500 ids pass and 501
                    // are refused. The ids themselves are checked in Catalogues.CheckDefense.
                    if (big.Wave[s].Id.Count > MaxMonstersPerWave)
                        throw r.Fault($"{at}.Wave[{s}].Id", $"must hold at most {MaxMonstersPerWave} monsters");
                }
            }
        }
    }

    /// <summary>
    /// Applies to every reward type, although the lower bound is checked for cash rewards only.
    /// </summary>
    public static void Check(CatalogueReader r, DailyGiftSO data)
    {
        for (int i = 0; i < data.ListReward.Count; i++)
            AtMost(r, $"ListReward[{i}].price", data.ListReward[i].price, MaxGain);
    }

    /// <summary>
    /// Whole numbers arrive here converted to float. The limits are small enough to be exact as
    /// floats, so the rounding of a huge integer cannot bring it under its limit.
    /// </summary>
    private static void AtMost(CatalogueReader r, string path, float value, float max)
    {
        // NaN would pass this comparison; CatalogueReader has already refused numbers that are not
        // finite.
        if (value > max)
            throw r.Fault(path, $"must be at most {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    }
}
