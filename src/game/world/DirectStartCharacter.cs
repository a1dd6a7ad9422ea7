using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Game.World;

/// <summary>
/// On a map scene started straight from the command line (development), the home screen never handed over the
/// chosen character, so the player would start with no health and the HUD with no portrait. This hands over the
/// progress store's current character (the first of the catalogue when it names none, or one not owned) exactly
/// as the home screen's character choice does. It runs at creation, ahead of every first frame that reads it.
/// </summary>
public sealed class DirectStartCharacter : Behaviour
{
    /// <summary>The player character catalogue (scene data).</summary>
    public PlayerCharacterData? m_CharacterData;

    /// <summary>The home scene's name; when it was loaded in this run, the choice has been handed over.</summary>
    public string homeSceneName = string.Empty;

    private PlayerCharacterData.CharacterPlayerData? _handedOver;

    protected override void Awake()
    {
        if (Runtime.Require().Scenes.LoadHistory.Contains(homeSceneName))
            return;
        PlayerData? data = FindObjectOfType<PlayerData>();
        List<PlayerCharacterData.CharacterPlayerData>? list = m_CharacterData?.PlayerCharacterDataList;
        if (!data.Alive() || list is null || list.Count == 0)
            return;
        PlayerCharacterData.CharacterPlayerData c = list.Find(e => e.name == data.PlayerCharacter && data.CharacterBought(e.name)) ?? list[0];
        // The character card stores its (possibly upgraded) health under its own key whenever the home screen
        // shows it; a card never shown would have stored the catalogue's.
        string healthKey = ConstantController.PLAYER_HEALTH_DATA + c.name;
        data.SetPlayerhealth(PlayerPrefs.HasKey(healthKey) ? PlayerPrefs.GetFloat(healthKey, 0f) : c.Health);
        data.PlayerSpeed = c.Speed;
        data.PlayerWeapon = c.WeaponName;
        data.SetPlayerAva(c.MainSprite.Name);
        data.PlayerCharacter = c.name;
        _handedOver = c;
    }

    // Created in this very scene, the progress store puts the default weapon back in hand on its own first frame,
    // which runs before this one's (the store is enabled first); the character's weapon goes back after it.
    protected override void Start()
    {
        if (_handedOver is not null && FindObjectOfType<PlayerData>() is { } data && data.Alive())
            data.PlayerWeapon = _handedOver.WeaponName;
    }
}
