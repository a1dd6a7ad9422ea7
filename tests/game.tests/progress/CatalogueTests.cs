using System.Text.Json.Nodes;
using Spawnfield.Game.Content;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Game.Tests.Progress;

public class CatalogueTests
{
    private static readonly Catalogues Shipped = Catalogues.LoadShipped();

    [Fact]
    public void The_spawn_catalogue_has_varied_allies_and_the_monsters_the_game_names()
    {
        BulletData b = Shipped.Bullets;
        Assert.True(b.HumanDataList.Count >= 6);
        Assert.True(b.HumanDataList.Select(h => h.WeaponType).Distinct().Count() >= 6);
        // A Gatling character never strikes, so no spawnable fights with one.
        Assert.DoesNotContain(WeaponType.Gatling, b.HumanDataList.Select(h => h.WeaponType)
            .Concat(b.MonsterDataList.Select(m => m.WeaponType)).Concat(b.MemeDataList.Select(m => m.WeaponType)));

        Assert.All(b.MonsterDataList, (m, i) => Assert.Equal(i, m.ID));
        Assert.Equal("M_ZombieSolider", b.GetMonster(6)!.Name);
        Assert.Equal("M_G-Toilet", b.GetMonster(7)!.Name);
        Assert.NotNull(b.GetMonster("M_SkibidyToilet"));
        Assert.NotNull(b.GetMonster("M_StriderSkibidy"));

        Assert.True(b.BrickDataList.Count >= 8);
        Assert.All(b.BrickDataList, (x, i) => Assert.Equal(i, x.ID));
        Assert.True(b.CarDataList.Count >= 4);
        Assert.All(b.CarDataList, c => Assert.True(c.Data.Health > 0));
        Assert.True(b.MemeDataList.Count >= 5);
        Assert.All(b.MemeDataList, (x, i) => Assert.Equal(i, x.ID));
        Assert.Contains(b.HumanDataList, h => h.Data.UnlockType == UnlockType.Free);
        Assert.Contains(b.MonsterDataList, m => m.Data.UnlockType == UnlockType.Free);
    }

    [Fact]
    public void Every_pickup_weapon_and_the_pistol_is_in_the_weapon_catalogue()
    {
        string[] pickups =
        [
            "Pistol", "Crowbar", "Galtinggun", "UMP45", "Doublebarrel", "Axe", "Katana", "Ak47", "Shotgun", "Sniper", "Uzi",
            "BaseballBat1", "Bazooka", "G_Galtinggun", "G_Axe", "G_Bazooka",
        ];
        foreach (string name in pickups)
        {
            WeaponData.Weapon? w = Shipped.Weapons.GetWeapon(name);
            Assert.True(w is not null, name);
            Assert.True(w.Damge > 0 && w.AttackRate > 0 && w.Magazine > 0 && w.Range > 0, name);
        }
        Assert.All(["Crowbar", "Axe", "Katana", "BaseballBat1", "G_Axe"], n => Assert.Equal(WeaponType.Melee, Shipped.Weapons.GetWeapon(n)!.Type));
        Assert.Equal(WeaponType.Bazooka, Shipped.Weapons.GetWeapon("G_Bazooka")!.Type);
    }

    [Fact]
    public void Player_characters_cover_every_unlock_kind_and_the_maps_the_home_screen_loads()
    {
        PlayerCharacterData c = Shipped.Characters;
        Assert.True(c.PlayerCharacterDataList.Count >= 6);
        foreach (UnlockType kind in new[] { UnlockType.Free, UnlockType.Money, UnlockType.Ads, UnlockType.Kill })
            Assert.Contains(c.PlayerCharacterDataList, p => p.UnlockType == kind);
        Assert.All(c.PlayerCharacterDataList, p => Assert.Same(Shipped.Weapons.GetWeapon(p.WeaponName)!.Icon, p.WeaponSprite));
        Assert.Equal(UnlockType.Free, c.CharacterAt(0)!.UnlockType);

        PlayerCharacterData.MAPDATA first = c.MapAt(0)!;
        Assert.Equal(("SandBox1", UnlockType.Free), (first.LoadName, first.UnlockType));
        Assert.Contains(c.MapList, m => m.LoadName == "Defense1");
        Assert.True(c.MapList.Count(m => m.LoadName.StartsWith("SandBox", StringComparison.Ordinal)
            && m.UnlockType is UnlockType.Money or UnlockType.Ads) >= 2);
    }

    [Fact]
    public void Packs_defense_waves_and_daily_gifts_are_what_their_screens_expect()
    {
        PackRewardData packs = Shipped.Packs;
        Assert.True(packs.RewardPackList.Count >= 6);
        Assert.Equal("STARTER PACK", packs.PackAt(0)!.PackName);
        Assert.Equal("PREMIUM WEAPON", packs.PackAt(5)!.PackName);
        Assert.All(packs.PackAt(5)!.PackValue, v => Assert.StartsWith("G_", v.RewardName, StringComparison.Ordinal));

        DefenseModeData.MapDefense defense = Shipped.Defense.TotalMap[0];
        Assert.Equal(5, defense.WaveList.Count);
        int[] ids = [.. defense.WaveList.SelectMany(w => w.Wave).SelectMany(s => s.Id)];
        Assert.Contains(7, ids);
        Assert.All(ids, id => Assert.Equal(id, Shipped.Bullets.MonsterAt(id)!.ID));

        DailyGiftSO gifts = Shipped.DailyGifts;
        Assert.True(gifts.ListReward.Count >= 7);
        // The home screen unlocks a car or block gift under its name followed by "Bullet".
        Assert.All(gifts.ListReward.Where(d => d._RewardType is RewardType.Car or RewardType.Block),
            d => Assert.Contains(d._CharacterName + "Bullet",
                Shipped.Bullets.CarDataList.Select(x => x.Name).Concat(Shipped.Bullets.BrickDataList.Select(x => x.Name))));
    }

    [Fact]
    public void Entries_of_one_list_look_different_from_each_other()
    {
        BulletData b = Shipped.Bullets;
        IEnumerable<Look>[] lists =
        [
            b.HumanDataList.Select(x => x.Data.Icon), b.MonsterDataList.Select(x => x.Data.Icon),
            b.BrickDataList.Select(x => x.Data.Icon), b.CarDataList.Select(x => x.Data.Icon),
            b.MemeDataList.Select(x => x.Data.Icon), Shipped.Weapons.WeaponList.Select(x => x.Icon),
            Shipped.Characters.PlayerCharacterDataList.Select(x => x.MainSprite), Shipped.Characters.MapList.Select(x => x.MainSprite),
            Shipped.Packs.RewardPackList.Select(x => x.PackIcon),
        ];
        foreach (IEnumerable<Look> list in lists)
        {
            Look[] looks = [.. list];
            Assert.Equal(looks.Length, looks.Select(l => (l.Shape, l.Body, l.Accent, l.Prop)).Distinct().Count());
        }
    }

    [Fact]
    public void Every_entry_has_a_display_name_without_the_id_prefixes()
    {
        BulletData b = Shipped.Bullets;
        IEnumerable<string> shown = b.HumanDataList.Select(x => x.DisplayName)
            .Concat(b.MonsterDataList.Select(x => x.DisplayName)).Concat(b.BrickDataList.Select(x => x.DisplayName))
            .Concat(b.CarDataList.Select(x => x.DisplayName)).Concat(b.MemeDataList.Select(x => x.DisplayName))
            .Concat(Shipped.Weapons.WeaponList.Select(x => x.DisplayName))
            .Concat(Shipped.Characters.PlayerCharacterDataList.Select(x => x.DisplayName))
            .Concat(Shipped.Characters.MapList.Select(x => x.DisplayName)).Concat(Shipped.Packs.RewardPackList.Select(x => x.DisplayName));
        Assert.All(shown, name => Assert.True(name.Trim().Length > 0 && !name.Contains('_', StringComparison.Ordinal), name));

        Assert.Equal("Speakerman", Shipped.DisplayNameOf(RewardType.Character, "H_Speakerman"));
        Assert.Equal("Doggo", Shipped.DisplayNameOf(RewardType.Character, "MEME_Doggo"));
        Assert.Equal("Big Zombie", Shipped.DisplayNameOf(RewardType.Character, "M_BigZombie"));
        Assert.Equal("Golden Gatling Gun", Shipped.DisplayNameOf(RewardType.Weapon, "G_Galtinggun"));
        Assert.Equal("Golden Car", Shipped.DisplayNameOf(RewardType.Car, "GoldenCar"));
        Assert.Equal("Nobody", Shipped.DisplayNameOf(RewardType.Weapon, "Nobody"));
    }

    [Fact]
    public void Lookups_go_by_position_id_or_name_and_find_nothing_out_of_range()
    {
        BulletData b = Shipped.Bullets;
        Assert.Same(b.BrickDataList[2], b.BrickAt(2));
        Assert.Null(b.BrickAt(b.BrickDataList.Count));
        Assert.Null(b.MemeAt(b.MemeDataList.Count));
        Assert.Null(b.MemeAt(-1));
        Assert.Same(b.HumanDataList[3], b.GetHuman(b.HumanDataList[3].ID));
        Assert.Same(b.CarDataList[1], b.GetCar(b.CarDataList[1].ID));
        Assert.Null(b.GetCar(999));
        Assert.Same(b.MonsterDataList[2], b.GetMonster("M_SkibidyToilet"));
        Assert.Same(Shipped.Packs.RewardPackList[5], Shipped.Packs.GetPack("PREMIUM WEAPON"));
        Assert.Null(Shipped.Weapons.GetWeapon("Flamethrower"));
    }

    [Fact]
    public void Of_two_same_named_weapons_the_later_one_counts()
    {
        var data = new WeaponData();
        data.WeaponList.Add(new WeaponData.Weapon { Name = "Ak47", Damge = 10 });
        data.WeaponList.Add(new WeaponData.Weapon { Name = "Uzi", Damge = 5 });
        data.WeaponList.Add(new WeaponData.Weapon { Name = "Ak47", Damge = 99 });
        Assert.Equal(99, data.GetWeapon("Ak47")!.Damge);
    }

    [Fact]
    public void A_new_catalogue_has_empty_lists()
    {
        var b = new BulletData();
        Assert.Empty(b.HumanDataList);
        Assert.Null(b.MemeAt(0));
        Assert.Empty(new DailyGiftSO().ListReward);
    }

    [Theory]
    [InlineData("weapons.json", "WeaponList[3].Damge", "\"lots\"", "field \"WeaponList[3].Damge\" must be a number")]
    [InlineData("weapons.json", "WeaponList[0].Magazine", "12.5", "field \"WeaponList[0].Magazine\" must be a whole number")]
    [InlineData("weapons.json", "WeaponList[1].Icon.Body", "\"blue\"", "field \"WeaponList[1].Icon.Body\" must be a colour written \"#RRGGBB\" or \"#RRGGBBAA\"")]
    [InlineData("bullets.json", "MonsterDataList[2].WeaponType", "\"Laser\"", "field \"MonsterDataList[2].WeaponType\" must be one of Melee, Pistol, AK, ShotGun, SMG, RPG, Sniper, Beam, Gatling, Bazooka (not \"Laser\")")]
    [InlineData("bullets.json", "MonsterDataList[4].ID", "9", "field \"MonsterDataList[4].ID\" must be 4, the entry's position")]
    [InlineData("bullets.json", "MonsterDataList[6].Name", "\"M_Zombie2\"", "field \"MonsterDataList[6].Name\" must be \"M_ZombieSolider\"")]
    [InlineData("bullets.json", "BrickDataList[3].ID", "0", "field \"BrickDataList[3].ID\" must be 3, the entry's position")]
    [InlineData("bullets.json", "HumanDataList[1].ID", "0", "field \"HumanDataList[1].ID\" repeats the id 0 of \"HumanDataList[0].ID\"")]
    [InlineData("bullets.json", "CarDataList[0].Data.Health", null, "field \"CarDataList[0].Data.Health\" must be above 0")]
    [InlineData("characters.json", "MapList[1].LoadName", null, "field \"MapList[1].LoadName\" is missing")]
    [InlineData("bullets.json", "HumanDataList[0].Data.Icon.Prop", "\"helmt rifle\"", "field \"HumanDataList[0].Data.Icon.Prop\" uses \"helmt\", which is not a prop word (see LookVocabulary)")]
    [InlineData("characters.json", "MapList[2].MainSprite.Prop", "\"mesa Mesa\"", "field \"MapList[2].MainSprite.Prop\" uses \"Mesa\", which is not a prop word (see LookVocabulary)")]
    [InlineData("weapons.json", "WeaponList[4].Icon.Shape", "\"Shotgun\"", "field \"WeaponList[4].Icon.Shape\" must be one of Humanoid, Monster, Toilet, Block, Car, Gun, Blade, Blunt, Launcher, Pack, Coin, Wheel, Landscape (not \"Shotgun\")")]
    [InlineData("weapons.json", "WeaponList[2].DisplayName", "\" \"", "field \"WeaponList[2].DisplayName\" must not be empty")]
    [InlineData("bullets.json", "MemeDataList[1].DisplayName", null, "field \"MemeDataList[1].DisplayName\" is missing")]
    [InlineData("characters.json", "PlayerCharacterDataList[2].WeaponName", "\"Railgun\"", "field \"PlayerCharacterDataList[2].WeaponName\" names \"Railgun\", which is not in weapons.json")]
    [InlineData("packs.json", "RewardPackList[0].Colour", "\"red\"", "field \"RewardPackList[0].Colour\" is not a field of PackRewardData.RewardPack")]
    [InlineData("packs.json", "RewardPackList[5].PackName", "\"GOLD\"", "field \"RewardPackList[5].PackName\" must be \"PREMIUM WEAPON\"")]
    [InlineData("packs.json", "RewardPackList[2].PackValue[1].RewardType", "\"Cash\"", "field \"RewardPackList[2].PackValue[1].RewardType\" is Cash, which a pack cannot grant (only Weapon or Character)")]
    [InlineData("packs.json", "RewardPackList[0].PackValue[0].RewardType", "\"Block\"", "field \"RewardPackList[0].PackValue[0].RewardType\" is Block, which a pack cannot grant (only Weapon or Character)")]
    [InlineData("defense.json", "TotalMap[0].WaveList[1].Wave[0].Id[2]", "40", "field \"TotalMap[0].WaveList[1].Wave[0].Id[2]\" must be a monster id from 0 to 9")]
    [InlineData("dailygifts.json", "ListReward[4]._CharacterName", "\"SportsCar\"", "field \"ListReward[4]._CharacterName\" names \"SportsCar\", but no Car of bullets.json is named \"SportsCarBullet\"")]
    [InlineData("dailygifts.json", "ListReward[1]._RewardType", "5", "field \"ListReward[1]._RewardType\" must be the name of a RewardType: Cash, Character, Car, FreeSpin, Block, Weapon")]
    public void A_malformed_file_stops_the_load_with_one_message_naming_the_file_and_field(string file, string path, string? json, string problem)
    {
        using var dir = new CatalogueCopy();
        dir.Edit(file, path, json);
        var store = new CountingStore();
        using var host = new HeadlessHost(new RuntimeOptions { Preferences = store });

        CatalogueException ex = Assert.Throws<CatalogueException>(() => Catalogues.Load(dir.Folder));
        Assert.Equal($"catalogues/{file}: {problem}", ex.Message);
        Assert.False(Catalogues.TryLoad(dir.Folder, out Catalogues? none, out string? error));
        Assert.Null(none);
        Assert.Equal(ex.Message, error);
        Assert.Equal(0, store.Changes);
    }

    [Fact]
    public void Unreadable_json_and_a_missing_file_name_the_file()
    {
        using var dir = new CatalogueCopy();
        File.WriteAllText(Path.Combine(dir.Folder, "defense.json"), "{\n  \"TotalMap\": [\n    {,\n");
        Assert.Equal("catalogues/defense.json: not valid JSON (line 3, byte 6)",
            Assert.Throws<CatalogueException>(() => Catalogues.Load(dir.Folder)).Message);

        File.Delete(Path.Combine(dir.Folder, "packs.json"));
        Assert.StartsWith("catalogues/packs.json: cannot be read",
            Assert.Throws<CatalogueException>(() => Catalogues.Load(dir.Folder)).Message, StringComparison.Ordinal);
    }

    /// <summary>A preference store that counts writes.</summary>
    private sealed class CountingStore : MemoryPreferenceStore
    {
        public int Changes { get; private set; }

        protected override void Changed() => Changes++;
    }

    /// <summary>A temporary copy of the shipped catalogues, under a folder named like the shipped one.</summary>
    private sealed class CatalogueCopy : IDisposable
    {
        private readonly string _root = Path.Combine(Path.GetTempPath(), "spawnfield-catalogues-" + Guid.NewGuid().ToString("N"));

        public CatalogueCopy()
        {
            Folder = Path.Combine(_root, "catalogues");
            Directory.CreateDirectory(Folder);
            foreach (string file in Directory.GetFiles(Catalogues.ShippedFolder, "*.json"))
                File.Copy(file, Path.Combine(Folder, Path.GetFileName(file)));
        }

        public string Folder { get; }

        /// <summary>Sets the field at a path such as "A[3].B" to a JSON value, or removes it when the value is null.</summary>
        public void Edit(string file, string path, string? json)
        {
            string full = Path.Combine(Folder, file);
            JsonNode root = JsonNode.Parse(File.ReadAllText(full))!;
            string[] steps = path.Replace("[", ".[", StringComparison.Ordinal).Split('.');
            JsonNode node = root;
            for (int i = 0; i < steps.Length - 1; i++)
                node = Step(node, steps[i]);
            string last = steps[^1];
            if (last.StartsWith('['))
                node.AsArray()[Index(last)] = JsonNode.Parse(json!);
            else if (json is null)
                node.AsObject().Remove(last);
            else
                node[last] = JsonNode.Parse(json);
            File.WriteAllText(full, root.ToJsonString());
        }

        private static JsonNode Step(JsonNode node, string step) => step.StartsWith('[') ? node[Index(step)]! : node[step]!;

        private static int Index(string step) => int.Parse(step.AsSpan(1, step.Length - 2), System.Globalization.CultureInfo.InvariantCulture);

        public void Dispose() => Directory.Delete(_root, recursive: true);
    }
}
