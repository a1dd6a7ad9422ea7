/*
 * Checks that DirectStartCharacter fills in the player's character, health, portrait, weapon and
 * speed when a map is loaded without the home scene before it, and leaves them alone otherwise.
 * Each test prepares the progress store, calls StartMap to load the scenes, and then compares the
 * store with the catalogue entry or with the values it set. Progress is reset before and after
 * each test, since saved keys would carry over.
 */
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Tests.Services;
using Spawnfield.Game.World;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Game.Tests.World;

public sealed class DirectStartCharacterTests : IDisposable
{
    private const string Home = "Home";
    /// <summary>
    /// Created by its initialiser, so a running world is there when the constructor adds the store.
    /// </summary>
    private readonly ServicesWorld _world = new();
    private readonly PlayerData _data;

    public DirectStartCharacterTests()
    {
        WorldTestKit.ResetProgress();
        _data = new GameObject("PlayerData").AddComponent<PlayerData>();
    }

    public void Dispose()
    {
        _world.Dispose();
        WorldTestKit.ResetProgress();
    }

    private static PlayerCharacterData.CharacterPlayerData Entry(string name)
        => WorldTestKit.Shipped.Characters.PlayerCharacterDataList.Single(c => c.name == name);

    /// <summary>A map scene holding the component, loaded as a direct start would, or after the home scene.</summary>
    private void StartMap(bool fromHome)
    {
        // Home is registered in both cases and loaded in one, so the component has to go by what
        // was loaded and not by what exists.
        _world.Runtime.Scenes.Register(Home, 0, _ => { });
        _world.Runtime.Scenes.Register("Map", 1, _ =>
        {
            // The fields are filled while the scene is built, before the step that runs its first
            // frame.
            DirectStartCharacter direct = new GameObject("Player").AddComponent<DirectStartCharacter>();
            direct.m_CharacterData = WorldTestKit.Shipped.Characters;
            direct.homeSceneName = Home;
        });
        if (fromHome)
        {
            _world.Runtime.Scenes.LoadScene(Home);
            _world.Host.Step();
        }
        _world.Runtime.Scenes.LoadScene("Map");
        _world.Host.Step();
    }

    /// <summary>
    /// No choice, or one that is not owned, falls back to Rookie with 100 health. An owned Soldier
    /// gets his 150 from the catalogue, and a saved upgrade of 180 takes its place.
    /// </summary>
    [Theory]
    [InlineData("", false, 0, "Rookie", 100f)]
    [InlineData("Soldier", false, 0, "Rookie", 100f)]
    [InlineData("Soldier", true, 0, "Soldier", 150f)]
    [InlineData("Soldier", true, 180, "Soldier", 180f)]
    public void A_map_started_without_the_home_screen_hands_over_the_current_character_as_the_home_screen_does(
        string current, bool owned, int upgradedHealth, string expected, float health)
    {
        _data.PlayerCharacter = current;
        if (owned)
            _data.SetCharacterBought(current);
        // With 0 no key is written, which leaves the catalogue's health in force.
        if (upgradedHealth > 0)
            PlayerPrefs.SetInt(ConstantController.PLAYER_HEALTH_DATA + current, upgradedHealth);

        StartMap(fromHome: false);

        PlayerCharacterData.CharacterPlayerData c = Entry(expected);
        Assert.Equal(health, _data.GetPlayerHealth());
        Assert.Equal(c.MainSprite.Name, _data.GetPlayerAva());
        Assert.Equal((expected, c.WeaponName, (float)c.Speed), (_data.PlayerCharacter, _data.PlayerWeapon, _data.PlayerSpeed));
    }

    [Fact]
    public void After_the_home_screen_the_choice_it_handed_over_stays()
    {
        // None of the three values comes from the catalogue, so any overwriting would show.
        _data.SetPlayerhealth(42f);
        _data.SetPlayerAva("Ava_Chosen");
        _data.PlayerCharacter = "Chosen";

        StartMap(fromHome: true);

        Assert.Equal((42f, "Ava_Chosen", "Chosen"), (_data.GetPlayerHealth(), _data.GetPlayerAva(), _data.PlayerCharacter));
    }
}
