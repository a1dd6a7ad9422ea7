namespace Spawnfield.Game.Progress;

/// <summary>
/// How the game finds catalogue entries: by position, by ID or by name, always by a plain scan. No match
/// gives null, and the caller then does nothing.
/// </summary>
public static class CatalogueLookups
{
    public static BulletData.Human? GetHuman(this BulletData data, int id)
        => data.HumanDataList.Find(h => h.ID == id);

    public static BulletData.Human? GetHuman(this BulletData data, string name)
        => data.HumanDataList.Find(h => h.Name == name);

    public static BulletData.Monster? GetMonster(this BulletData data, int id)
        => data.MonsterDataList.Find(m => m.ID == id);

    public static BulletData.Monster? GetMonster(this BulletData data, string name)
        => data.MonsterDataList.Find(m => m.Name == name);

    /// <summary>The monster at a position, as the defense manager takes a wave id when it builds pools.</summary>
    public static BulletData.Monster? MonsterAt(this BulletData data, int position) => At(data.MonsterDataList, position);

    public static BulletData.Brick? BrickAt(this BulletData data, int position) => At(data.BrickDataList, position);

    public static BulletData.CarData? GetCar(this BulletData data, int id)
        => data.CarDataList.Find(c => c.ID == id);

    public static BulletData.MemeData? MemeAt(this BulletData data, int position) => At(data.MemeDataList, position);

    public static BulletData.MemeData? GetMeme(this BulletData data, string name)
        => data.MemeDataList.Find(m => m.Name == name);

    /// <summary>The last entry of that name: each match overwrites what an earlier one set.</summary>
    public static WeaponData.Weapon? GetWeapon(this WeaponData data, string name)
        => data.WeaponList.FindLast(w => w.Name == name);

    public static PlayerCharacterData.CharacterPlayerData? CharacterAt(this PlayerCharacterData data, int position)
        => At(data.PlayerCharacterDataList, position);

    public static PlayerCharacterData.MAPDATA? MapAt(this PlayerCharacterData data, int position) => At(data.MapList, position);

    public static PackRewardData.RewardPack? PackAt(this PackRewardData data, int position) => At(data.RewardPackList, position);

    public static PackRewardData.RewardPack? GetPack(this PackRewardData data, string packName)
        => data.RewardPackList.Find(p => p.PackName == packName);

    public static DailyGiftSO.Day? DayAt(this DailyGiftSO data, int position) => At(data.ListReward, position);

    private static T? At<T>(List<T> list, int position) where T : class
        => position >= 0 && position < list.Count ? list[position] : null;
}
