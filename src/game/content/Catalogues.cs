/*
 * Loads the six catalogue files into one object whose parts have been checked against each other.
 * Load goes file by file: ReadText decodes the bytes, a CatalogueReader binds them, a Check method
 * here applies lower bounds and cross-references, and CatalogueBounds applies the upper limits
 * where it covers that catalogue. Weapons and bullets come first because the later files refer to
 * them by name or id. Some checks also fill absent optional sprites and icons, so they are part of
 * loading and not mere tests. The first fault throws a CatalogueException, which TryLoad turns
 * into a message.
 */
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;

namespace Spawnfield.Game.Content;

/// <summary>
/// The game's content catalogues, read from their JSON files at start-up and checked before anything uses
/// them: structure and types first, then the rules the game relies on (ids against positions, unique names,
/// names that other catalogues refer to). A bad folder gives one message naming the file and the field; reading
/// never touches the preference store.
/// </summary>
public sealed class Catalogues
{
    public const string BulletsFile = "bullets.json";
    public const string WeaponsFile = "weapons.json";
    public const string CharactersFile = "characters.json";
    public const string PacksFile = "packs.json";
    public const string DefenseFile = "defense.json";
    public const string DailyGiftsFile = "dailygifts.json";

    /// <summary>Monster ids that the enmity waves spawn, with the names the game gives their pools.</summary>
    public static readonly IReadOnlyList<(int id, string name)> FixedMonsters = [(6, "M_ZombieSolider"), (7, "M_G-Toilet")];

    /// <summary>The pack offers read positions 0 and 5 unconditionally, by these names.</summary>
    public static readonly IReadOnlyList<(int position, string name)> FixedPacks =
        [(0, PackRewardData.STARTER_PACK), (5, PackRewardData.PREMIUM_WEAPON)];

    /// <summary>
    /// A car or block gift unlocks the spawnable named by the gift followed by this, so a giftable car or block
    /// carries it at the end of its own name.
    /// </summary>
    public const string GiftedSpawnableSuffix = RewardGrants.GIFTED_SUFFIX;

    /// <summary>
    /// Private, so that an instance comes out of Load alone and has passed its checks.
    /// </summary>
    private Catalogues(BulletData bullets, WeaponData weapons, PlayerCharacterData characters, PackRewardData packs,
        DefenseModeData defense, DailyGiftSO dailyGifts)
    {
        Bullets = bullets;
        Weapons = weapons;
        Characters = characters;
        Packs = packs;
        Defense = defense;
        DailyGifts = dailyGifts;
    }

    public BulletData Bullets { get; }
    public WeaponData Weapons { get; }
    public PlayerCharacterData Characters { get; }
    public PackRewardData Packs { get; }
    public DefenseModeData Defense { get; }
    public DailyGiftSO DailyGifts { get; }

    /// <summary>Where the build puts the shipped catalogues, beside the game's assembly.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "content", "catalogues");

    /// <summary>
    /// Throws on a fault, unlike TryLoad.
    /// </summary>
    public static Catalogues LoadShipped() => Load(ShippedFolder);

    /// <summary>Reads and checks every catalogue file of <paramref name="folder"/>; throws <see cref="CatalogueException"/> on the first fault.</summary>
    public static Catalogues Load(string folder)
    {
        // The ending separator is trimmed first, because GetFileName of a path that ends in one is
        // empty. A folder given as content/catalogues/ gives the label "catalogues", and messages
        // then start with catalogues/weapons.json.
        string label = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)));

        // Read first: characters, packs and daily gifts all name weapons.
        var weaponsFile = new CatalogueReader(label + "/" + WeaponsFile);
        WeaponData weapons = weaponsFile.Read<WeaponData>(ReadText(folder, WeaponsFile, weaponsFile));
        CheckWeapons(weaponsFile, weapons);
        CatalogueBounds.Check(weaponsFile, weapons);

        // Read before packs, defense and daily gifts, which refer to its spawnables.
        var bulletsFile = new CatalogueReader(label + "/" + BulletsFile);
        BulletData bullets = bulletsFile.Read<BulletData>(ReadText(folder, BulletsFile, bulletsFile));
        CheckBullets(bulletsFile, bullets);
        CatalogueBounds.Check(bulletsFile, bullets);

        var charactersFile = new CatalogueReader(label + "/" + CharactersFile);
        PlayerCharacterData characters = charactersFile.Read<PlayerCharacterData>(ReadText(folder, CharactersFile, charactersFile));
        // Needs the finished weapons, both to resolve WeaponName and to borrow the weapon's icon.
        CheckCharacters(charactersFile, characters, weapons);
        CatalogueBounds.Check(charactersFile, characters);

        var packsFile = new CatalogueReader(label + "/" + PacksFile);
        PackRewardData packs = packsFile.Read<PackRewardData>(ReadText(folder, PacksFile, packsFile));
        CheckPacks(packsFile, packs, weapons, bullets);

        var defenseFile = new CatalogueReader(label + "/" + DefenseFile);
        DefenseModeData defense = defenseFile.Read<DefenseModeData>(ReadText(folder, DefenseFile, defenseFile));
        // Wave ids are checked against the monster list, so the bullets must be complete by now.
        CheckDefense(defenseFile, defense, bullets);
        CatalogueBounds.Check(defenseFile, defense);

        var giftsFile = new CatalogueReader(label + "/" + DailyGiftsFile);
        DailyGiftSO gifts = giftsFile.Read<DailyGiftSO>(ReadText(folder, DailyGiftsFile, giftsFile));
        // Takes three earlier catalogues, since a gift can name a weapon, a car, a block or a
        // player character.
        CheckDailyGifts(giftsFile, gifts, weapons, bullets, characters);
        CatalogueBounds.Check(giftsFile, gifts);

        return new Catalogues(bullets, weapons, characters, packs, defense, gifts);
    }

    /// <summary>
    /// The name players see for a reward or spawnable of <paramref name="type"/> whose id is <paramref name="name"/>:
    /// a pack's character reward is any spawnable character, a gift's car or block is named without its ending.
    /// An id that no entry has is shown as it is.
    /// </summary>
    public string DisplayNameOf(RewardType type, string name) => type switch
    {
        RewardType.Weapon => Weapons.GetWeapon(name)?.DisplayName,
        RewardType.Character => Bullets.GetHuman(name)?.DisplayName ?? Bullets.GetMonster(name)?.DisplayName
            ?? Bullets.GetMeme(name)?.DisplayName ?? Characters.PlayerCharacterDataList.Find(c => c.name == name)?.DisplayName,
        RewardType.Car => (Bullets.CarDataList.Find(c => c.Name == name) ?? Bullets.CarDataList.Find(c => c.Name == name + GiftedSpawnableSuffix))?.DisplayName,
        RewardType.Block => (Bullets.BrickDataList.Find(b => b.Name == name) ?? Bullets.BrickDataList.Find(b => b.Name == name + GiftedSpawnableSuffix))?.DisplayName,
        _ => null,
    } ?? name;

    /// <summary>As <see cref="Load"/>, with the fault as a message instead of an exception.</summary>
    public static bool TryLoad(string folder, out Catalogues? catalogues, out string? error)
    {
        try
        {
            // Only catalogue faults become a message; any other exception goes on to the caller.
            catalogues = Load(folder);
            error = null;
            return true;
        }
        catch (CatalogueException ex)
        {
            catalogues = null;
            error = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Reads the whole file and decodes it strictly. A missing or unreadable file and invalid UTF-8
    /// both become a CatalogueException with the reader's label.
    /// </summary>
    private static string ReadText(string folder, string file, CatalogueReader reader)
    {
        string path = Path.Combine(folder, file);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new CatalogueException($"{reader.FileLabel}: cannot be read ({ex.Message})");
        }
        // Strictly: a byte that is not UTF-8 would otherwise become a replacement character in some name, and
        // the fault would surface in whichever other file refers to that name.
        int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        // Skips the three bytes of a byte order mark, which the JSON parser would otherwise refuse
        // as an unexpected character.
        ReadOnlySpan<byte> text = bytes.AsSpan(start);
        // UTF-8 text never decodes to more UTF-16 units than it has bytes, so this buffer is
        // always large enough.
        char[] chars = new char[text.Length];
        // On failure, read is the number of good bytes before the bad one. Adding start makes the
        // offset count from the beginning of the file: with a mark and 10 good bytes it is 13.
        if (System.Text.Unicode.Utf8.ToUtf16(text, chars, out int read, out int written, replaceInvalidSequences: false) != System.Buffers.OperationStatus.Done)
            throw new CatalogueException($"{reader.FileLabel}: not UTF-8 text (invalid byte at offset {start + read})");
        // Cut to the written length, since characters outside ASCII leave unused zeros at the end
        // of the buffer.
        return new string(chars, 0, written);
    }

    /// <summary>
    /// A weapon may do zero damage, but its rate, magazine and range must be above zero.
    /// </summary>
    private static void CheckWeapons(CatalogueReader r, WeaponData data)
    {
        NotEmpty(r, "WeaponList", data.WeaponList.Count);
        for (int i = 0; i < data.WeaponList.Count; i++)
        {
            WeaponData.Weapon w = data.WeaponList[i];
            string at = $"WeaponList[{i}]";
            Named(r, at + ".Name", w.Name);
            Named(r, at + ".DisplayName", w.DisplayName);
            AtLeast(r, at + ".Damge", w.Damge, 0);
            Above(r, at + ".AttackRate", w.AttackRate, 0f);
            Above(r, at + ".Magazine", w.Magazine, 0);
            Above(r, at + ".Range", w.Range, 0);
        }
    }

    private static void CheckBullets(CatalogueReader r, BulletData data)
    {
        // One name per spawnable: it is the pool's name and the key of its unlock flag.
        var names = new Dictionary<string, string>(StringComparer.Ordinal);

        // Human ids need only differ from each other; unlike monster ids they may have gaps and
        // any order.
        var humanIds = new Dictionary<int, string>();
        for (int i = 0; i < data.HumanDataList.Count; i++)
        {
            BulletData.Human h = data.HumanDataList[i];
            string at = $"HumanDataList[{i}]";
            // The same dictionary serves all five lists, so a human and a car cannot share a name
            // either.
            UniqueName(r, names, at + ".Name", h.Name);
            Named(r, at + ".MenuName", h.MenuName);
            UniqueId(r, humanIds, at + ".ID", h.ID);
            CheckFighter(r, at + ".Data", h.Data);
        }

        for (int i = 0; i < data.MonsterDataList.Count; i++)
        {
            BulletData.Monster m = data.MonsterDataList[i];
            string at = $"MonsterDataList[{i}]";
            UniqueName(r, names, at + ".Name", m.Name);
            Named(r, at + ".DisplayName", m.DisplayName);
            // Makes the id usable as an index into the list, which the wave check in CheckDefense
            // and the fixed monsters below rely on.
            IdIsPosition(r, at + ".ID", m.ID, i);
            CheckFighter(r, at + ".Data", m.Data);
        }
        foreach ((int id, string name) in FixedMonsters)
        {
            // The count is tested before the entry is read: id 7 needs at least 8 monsters, and a
            // shorter list gets a message instead of an index error.
            if (data.MonsterDataList.Count <= id)
                throw r.Fault("MonsterDataList", $"must hold at least {id + 1} monsters (id {id} is \"{name}\")");
            if (data.MonsterDataList[id].Name != name)
                throw r.Fault($"MonsterDataList[{id}].Name", $"must be \"{name}\"");
        }

        for (int i = 0; i < data.BrickDataList.Count; i++)
        {
            BulletData.Brick b = data.BrickDataList[i];
            string at = $"BrickDataList[{i}]";
            UniqueName(r, names, at + ".Name", b.Name);
            Named(r, at + ".DisplayName", b.DisplayName);
            // Bricks follow the position rule as monsters and memes do.
            IdIsPosition(r, at + ".ID", b.ID, i);
            CheckPrice(r, at + ".Data", b.Data);
        }

        // Car ids have their own dictionary, so a car may have the same id as a human.
        var carIds = new Dictionary<int, string>();
        for (int i = 0; i < data.CarDataList.Count; i++)
        {
            BulletData.CarData c = data.CarDataList[i];
            string at = $"CarDataList[{i}]";
            UniqueName(r, names, at + ".Name", c.Name);
            Named(r, at + ".DisplayName", c.DisplayName);
            UniqueId(r, carIds, at + ".ID", c.ID);
            // Cars carry the same data class as fighters, but only price and health are checked
            // for them; the fighter rules on speed and attack do not apply.
            CheckPrice(r, at + ".Data", c.Data);
            Above(r, at + ".Data.Health", c.Data.Health, 0f);
        }

        for (int i = 0; i < data.MemeDataList.Count; i++)
        {
            BulletData.MemeData m = data.MemeDataList[i];
            string at = $"MemeDataList[{i}]";
            UniqueName(r, names, at + ".Name", m.Name);
            Named(r, at + ".DisplayName", m.DisplayName);
            IdIsPosition(r, at + ".ID", m.ID, i);
            CheckFighter(r, at + ".Data", m.Data);
        }
    }

    /// <summary>
    /// Shared by humans, monsters and memes. Price and damage may be zero; the other numbers must
    /// be above zero.
    /// </summary>
    private static void CheckFighter(CatalogueReader r, string at, BulletData.CharacterData d)
    {
        CheckPrice(r, at, d);
        Above(r, at + ".Speed", d.Speed, 0f);
        Above(r, at + ".Health", d.Health, 0f);
        AtLeast(r, at + ".Damge", d.Damge, 0f);
        Above(r, at + ".AttackRate", d.AttackRate, 0f);
        Above(r, at + ".AttackRange", d.AttackRange, 0f);
        Above(r, at + ".DetectRange", d.DetectRange, 0f);
    }

    private static void CheckPrice(CatalogueReader r, string at, BulletData.CharacterData d)
        => AtLeast(r, at + ".Price", d.Price, 0f);

    /// <summary>
    /// Checks the player characters and the maps of one file, and fills in their absent sprites.
    /// </summary>
    private static void CheckCharacters(CatalogueReader r, PlayerCharacterData data, WeaponData weapons)
    {
        NotEmpty(r, "PlayerCharacterDataList", data.PlayerCharacterDataList.Count);
        // A separate set of names, so a player character may share its name with a spawnable of
        // the bullets catalogue.
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < data.PlayerCharacterDataList.Count; i++)
        {
            PlayerCharacterData.CharacterPlayerData c = data.PlayerCharacterDataList[i];
            string at = $"PlayerCharacterDataList[{i}]";
            UniqueName(r, names, at + ".name", c.name);
            Named(r, at + ".MainSprite.Name", c.MainSprite.Name);
            Above(r, at + ".Speed", c.Speed, 0);
            Above(r, at + ".Health", c.Health, 0);
            // Zero is accepted for prices and steps, so an upgrade may cost nothing or add
            // nothing.
            AtLeast(r, at + ".UpgradePrice", c.UpgradePrice, 0);
            AtLeast(r, at + ".StepHealth", c.StepHealth, 0);
            AtLeast(r, at + ".StepSpeed", c.StepSpeed, 0);
            AtLeast(r, at + ".Price", c.Price, 0);
            AtLeast(r, at + ".StepUpgradePrice", c.StepUpgradePrice, 0);
            // The weapon found is kept, because its icon is the fallback just below.
            WeaponData.Weapon weapon = weapons.GetWeapon(c.WeaponName)
                ?? throw r.Fault(at + ".WeaponName", $"names \"{c.WeaponName}\", which is not in {WeaponsFile}");
            // The reader is asked instead of testing the field, so a sprite written in the file is
            // never replaced.
            if (r.WasAbsent(c, nameof(c.WeaponSprite)))
                c.WeaponSprite = weapon.Icon;
        }

        NotEmpty(r, "MapList", data.MapList.Count);
        var loadNames = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < data.MapList.Count; i++)
        {
            PlayerCharacterData.MAPDATA m = data.MapList[i];
            string at = $"MapList[{i}]";
            Named(r, at + ".name", m.name);
            // LoadName must be unique among the maps, while the name above it must only be filled
            // in.
            UniqueName(r, loadNames, at + ".LoadName", m.LoadName);
            AtLeast(r, at + ".Price", m.Price, 0);
            // Without a background of its own a map uses its main sprite.
            if (r.WasAbsent(m, nameof(m.BGSprite)))
                m.BGSprite = m.MainSprite;
        }
    }

    /// <summary>
    /// Checks the fixed positions first, then each pack and its contents, and fills in absent
    /// icons.
    /// </summary>
    private static void CheckPacks(CatalogueReader r, PackRewardData data, WeaponData weapons, BulletData bullets)
    {
        // The highest fixed position is 5, so at least 6 packs are needed. Testing this first
        // keeps the indexing in the next loop in range.
        int needed = FixedPacks.Max(p => p.position) + 1;
        if (data.RewardPackList.Count < needed)
            throw r.Fault("RewardPackList", $"must hold at least {needed} packs");
        // Compares by position, so reordering the packs in the file is a fault even when every
        // name is still there.
        foreach ((int position, string name) in FixedPacks)
        {
            if (data.RewardPackList[position].PackName != name)
                throw r.Fault($"RewardPackList[{position}].PackName", $"must be \"{name}\"");
        }
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < data.RewardPackList.Count; i++)
        {
            PackRewardData.RewardPack p = data.RewardPackList[i];
            string at = $"RewardPackList[{i}]";
            UniqueName(r, names, at + ".PackName", p.PackName);
            // A pack without contents is refused.
            NotEmpty(r, at + ".PackValue", p.PackValue.Count);
            for (int j = 0; j < p.PackValue.Count; j++)
            {
                PackRewardData.PackRewardValue v = p.PackValue[j];
                // A claim grants weapons and spawnable characters only, so a pack must not show anything else.
                if (RewardGrants.Rule(RewardSource.Pack, v.RewardType) == RewardGrant.Nothing)
                    throw r.Fault($"{at}.PackValue[{j}].RewardType", $"is {v.RewardType}, which a pack cannot grant (only Weapon or Character)");
                string vat = $"{at}.PackValue[{j}].RewardName";
                // Looks the name up in the catalogue that belongs to its type. Types without a
                // lookup count as known here, because the grant rule above decides whether a pack
                // may hold them.
                bool known = v.RewardType switch
                {
                    RewardType.Weapon => weapons.GetWeapon(v.RewardName) is not null,
                    RewardType.Character => IsCharacterSpawnable(bullets, v.RewardName),
                    _ => true,
                };
                if (!known)
                    throw r.Fault(vat, $"names \"{v.RewardName}\", which is not a {v.RewardType} of the catalogues");
            }
            // Both smaller icons fall back to PackIcon, each one separately.
            if (r.WasAbsent(p, nameof(p.PackSmallIcon)))
                p.PackSmallIcon = p.PackIcon;
            if (r.WasAbsent(p, nameof(p.PackPopUpIcon)))
                p.PackPopUpIcon = p.PackIcon;
        }
    }

    /// <summary>
    /// A character reward in a pack means a human, monster or meme of the bullets catalogue, not a
    /// player character as in a daily gift.
    /// </summary>
    private static bool IsCharacterSpawnable(BulletData bullets, string name)
        => bullets.GetHuman(name) is not null || bullets.GetMonster(name) is not null || bullets.GetMeme(name) is not null;

    /// <summary>
    /// Maps, big waves, small waves and id lists must each hold at least one entry, so play never
    /// meets an empty level of this tree.
    /// </summary>
    private static void CheckDefense(CatalogueReader r, DefenseModeData data, BulletData bullets)
    {
        NotEmpty(r, "TotalMap", data.TotalMap.Count);
        for (int m = 0; m < data.TotalMap.Count; m++)
        {
            DefenseModeData.MapDefense map = data.TotalMap[m];
            string at = $"TotalMap[{m}]";
            NotEmpty(r, at + ".WaveList", map.WaveList.Count);
            for (int w = 0; w < map.WaveList.Count; w++)
            {
                DefenseModeData.TotalWave big = map.WaveList[w];
                string bat = $"{at}.WaveList[{w}]";
                // A wave may give no ammo or no cash.
                AtLeast(r, bat + ".AmmoGain", big.AmmoGain, 0);
                AtLeast(r, bat + ".CashGain", big.CashGain, 0);
                NotEmpty(r, bat + ".Wave", big.Wave.Count);
                for (int s = 0; s < big.Wave.Count; s++)
                {
                    DefenseModeData.Wave small = big.Wave[s];
                    string sat = $"{bat}.Wave[{s}]";
                    // Zero is a valid spawn time.
                    AtLeast(r, sat + ".TimeSpawn", small.TimeSpawn, 0);
                    NotEmpty(r, sat + ".Id", small.Id.Count);
                    for (int k = 0; k < small.Id.Count; k++)
                    {
                        // Ids are positions in the monster list, so with 8 monsters 7 is accepted
                        // and 8 is refused. The same id may appear several times in a wave.
                        if (small.Id[k] < 0 || small.Id[k] >= bullets.MonsterDataList.Count)
                            throw r.Fault($"{sat}.Id[{k}]", $"must be a monster id from 0 to {bullets.MonsterDataList.Count - 1}");
                    }
                }
            }
        }
    }

    /// <summary>
    /// Each reward type has its own rule: cash needs an amount, a free spin needs nothing more, and
    /// the others need a name that some catalogue knows.
    /// </summary>
    private static void CheckDailyGifts(CatalogueReader r, DailyGiftSO data, WeaponData weapons, BulletData bullets,
        PlayerCharacterData characters)
    {
        NotEmpty(r, "ListReward", data.ListReward.Count);
        for (int i = 0; i < data.ListReward.Count; i++)
        {
            DailyGiftSO.Day d = data.ListReward[i];
            string at = $"ListReward[{i}]";
            string name = d._CharacterName;
            // Cars and blocks are looked up with the gifted suffix added, since the gift holds the
            // short name. A type not listed here counts as unknown and is refused below.
            bool known = d._RewardType switch
            {
                RewardType.Cash => true,
                RewardType.FreeSpin => true,
                RewardType.Character => characters.PlayerCharacterDataList.Exists(c => c.name == name),
                RewardType.Car => bullets.CarDataList.Exists(c => c.Name == name + GiftedSpawnableSuffix),
                RewardType.Block => bullets.BrickDataList.Exists(b => b.Name == name + GiftedSpawnableSuffix),
                RewardType.Weapon => weapons.GetWeapon(name) is not null,
                _ => false,
            };
            // For cash the price is the amount given, so it must be above zero; the character name
            // is not looked at.
            if (d._RewardType == RewardType.Cash)
                Above(r, at + ".price", d.price, 0);
            else if (!known && d._RewardType is RewardType.Car or RewardType.Block)
            {
                // Names the full spawnable that was searched for, because the gift's own text
                // lacks the suffix and would not show what is missing.
                throw r.Fault(at + "._CharacterName",
                    $"names \"{name}\", but no {d._RewardType} of {BulletsFile} is named \"{name}{GiftedSpawnableSuffix}\"");
            }
            else if (!known)
                throw r.Fault(at + "._CharacterName", $"names \"{name}\", which is not a {d._RewardType} of the catalogues");
        }
    }

    /// <summary>
    /// Text made of spaces alone counts as empty too.
    /// </summary>
    private static void Named(CatalogueReader r, string path, string value)
    {
        if (string.IsNullOrWhiteSpace(value))
            throw r.Fault(path, "must not be empty");
    }

    /// <summary>
    /// The dictionary maps each name to the path where it was first seen, so the fault can point at
    /// both entries. Callers pass ordinal dictionaries, in which names that differ only in case are
    /// different.
    /// </summary>
    private static void UniqueName(CatalogueReader r, Dictionary<string, string> seen, string path, string value)
    {
        // Runs before TryAdd, which would throw an ArgumentNullException on a null key instead of
        // naming the field.
        Named(r, path, value);
        if (!seen.TryAdd(value, path))
            throw r.Fault(path, $"repeats \"{value}\" of \"{seen[value]}\"");
    }

    /// <summary>
    /// Works like UniqueName with a number as the key; negative ids are not refused here.
    /// </summary>
    private static void UniqueId(CatalogueReader r, Dictionary<int, string> seen, string path, int id)
    {
        if (!seen.TryAdd(id, path))
            throw r.Fault(path, $"repeats the id {id} of \"{seen[id]}\"");
    }

    /// <summary>
    /// Positions count from zero, so the third entry must have the id 2.
    /// </summary>
    private static void IdIsPosition(CatalogueReader r, string path, int id, int position)
    {
        if (id != position)
            throw r.Fault(path, $"must be {position}, the entry's position");
    }

    private static void NotEmpty(CatalogueReader r, string path, int count)
    {
        if (count == 0)
            throw r.Fault(path, "must not be empty");
    }

    /// <summary>
    /// The limit itself is refused. Written as a negation so that NaN, for which every comparison
    /// is false, is refused as well.
    /// </summary>
    private static void Above(CatalogueReader r, string path, float value, float min)
    {
        if (!(value > min))
            throw r.Fault(path, $"must be above {min}");
    }

    /// <summary>
    /// The limit itself is accepted, so with a minimum of 0 the value 0 passes and -1 does not.
    /// </summary>
    private static void AtLeast(CatalogueReader r, string path, float value, float min)
    {
        if (value < min)
            throw r.Fault(path, $"must be at least {min}");
    }
}
