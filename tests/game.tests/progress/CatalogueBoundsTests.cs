using System.Text.Json.Nodes;
using Spawnfield.Game.Content;

namespace Spawnfield.Game.Tests.Progress;

/// <summary>Numbers a slip of the keyboard makes huge, and bytes that are not text, in copies of the shipped catalogues.</summary>
public sealed class CatalogueBoundsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "spawnfield-bounds-" + Guid.NewGuid().ToString("N"));

    public CatalogueBoundsTests()
    {
        Directory.CreateDirectory(Folder);
        foreach (string file in Directory.GetFiles(Catalogues.ShippedFolder, "*.json"))
            File.Copy(file, Path.Combine(Folder, Path.GetFileName(file)));
    }

    private string Folder => Path.Combine(_root, "catalogues");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>Sets a field of one entry of a top-level list: "List[2].Data.Price".</summary>
    private void Set(string file, string list, int index, string field, string json)
    {
        string path = Path.Combine(Folder, file);
        JsonNode root = JsonNode.Parse(File.ReadAllText(path))!;
        JsonNode node = root[list]![index]!;
        string[] steps = field.Split('.');
        for (int i = 0; i < steps.Length - 1; i++)
            node = node[steps[i]]!;
        node[steps[^1]] = JsonNode.Parse(json);
        File.WriteAllText(path, root.ToJsonString());
    }

    [Theory]
    [InlineData("weapons.json", "WeaponList", 0, "Magazine", "2000000000", "WeaponList[0].Magazine\" must be at most 10000")]
    [InlineData("weapons.json", "WeaponList", 1, "AttackRate", "3e38", "WeaponList[1].AttackRate\" must be at most 100")]
    [InlineData("weapons.json", "WeaponList", 2, "Damge", "2000000000", "WeaponList[2].Damge\" must be at most 100000")]
    [InlineData("bullets.json", "MonsterDataList", 3, "Data.Price", "3e38", "MonsterDataList[3].Data.Price\" must be at most 1000000")]
    [InlineData("bullets.json", "HumanDataList", 0, "Data.AttackRate", "3e38", "HumanDataList[0].Data.AttackRate\" must be at most 100")]
    [InlineData("bullets.json", "CarDataList", 0, "Data.Health", "1e30", "CarDataList[0].Data.Health\" must be at most 1000000")]
    [InlineData("bullets.json", "BrickDataList", 1, "Data.Price", "1e9", "BrickDataList[1].Data.Price\" must be at most 1000000")]
    [InlineData("characters.json", "PlayerCharacterDataList", 1, "StepUpgradePrice", "2000000000", "PlayerCharacterDataList[1].StepUpgradePrice\" must be at most 1000000")]
    [InlineData("characters.json", "MapList", 1, "Price", "2000000000", "MapList[1].Price\" must be at most 1000000")]
    [InlineData("dailygifts.json", "ListReward", 0, "price", "2000000000", "ListReward[0].price\" must be at most 1000000")]
    public void A_number_beyond_its_bound_stops_start_up_naming_the_file_and_field(string file, string list, int index, string field, string json, string says)
    {
        Set(file, list, index, field, json);
        Assert.False(Catalogues.TryLoad(Folder, out _, out string? error));
        Assert.StartsWith($"catalogues/{file}: field \"", error, StringComparison.Ordinal);
        Assert.EndsWith(says, error, StringComparison.Ordinal);
    }

    [Fact]
    public void An_invalid_byte_is_blamed_on_the_file_that_holds_it()
    {
        // A weapon name that is not valid UTF-8 would otherwise surface as a character naming an unknown weapon.
        string path = Path.Combine(Folder, "weapons.json");
        byte[] bytes = File.ReadAllBytes(path);
        int at = bytes.AsSpan().IndexOf("\"Pistol\""u8) + 2;
        bytes[at] = 0xFF;
        File.WriteAllBytes(path, bytes);

        Assert.False(Catalogues.TryLoad(Folder, out _, out string? error));
        Assert.Equal($"catalogues/weapons.json: not UTF-8 text (invalid byte at offset {at})", error);
    }

    [Fact]
    public void The_shipped_catalogues_are_within_every_bound()
        => Assert.True(Catalogues.TryLoad(Catalogues.ShippedFolder, out _, out string? error), error);
}
