using Spawnfield.Game.Events;

namespace Spawnfield.Game.Progress;

/// <summary>The playable characters and the maps, both looked up by position; a map's id is its position.</summary>
public sealed class PlayerCharacterData
{
    public List<CharacterPlayerData> PlayerCharacterDataList = [];

    public List<MAPDATA> MapList = [];

    public sealed class CharacterPlayerData
    {
        /// <summary>Portrait; its name is stored as the chosen portrait.</summary>
        public Look MainSprite = new();

        /// <summary>Picture of the character's weapon; the weapon's own look when the file leaves it out.</summary>
        [CatalogueOptional]
        public Look WeaponSprite = new();

        /// <summary>The id the game keys on, and the name players see.</summary>
        public string name = string.Empty;

        public string DisplayName => name;
        public int Speed;
        public int Health;
        public int UpgradePrice;
        public int StepHealth;
        public int StepSpeed;

        /// <summary>A weapon catalogue name.</summary>
        public string WeaponName = string.Empty;

        public UnlockType UnlockType;

        /// <summary>Cash, rewarded ads or kills, by <see cref="UnlockType"/>.</summary>
        public int Price;

        public int StepUpgradePrice;
    }

    public sealed class MAPDATA
    {
        /// <summary>Home-screen background while the map is selected; the card's look when the file leaves it out.</summary>
        [CatalogueOptional]
        public Look BGSprite = new();

        public Look MainSprite = new();

        /// <summary>The id the game keys on, and the name players see.</summary>
        public string name = string.Empty;

        public string DisplayName => name;

        /// <summary>Scene suffix: the map's scene is "Scenes/Game_" + LoadName.</summary>
        public string LoadName = string.Empty;

        public int Price;

        public UnlockType UnlockType;
    }
}
