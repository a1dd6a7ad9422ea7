using Spawnfield.Game.Events;

namespace Spawnfield.Game.Progress;

/// <summary>The offer packs. Position 0 is the starter pack and position 5 the premium weapon pack.</summary>
public sealed class PackRewardData
{
    public const string STARTER_PACK = "STARTER PACK";
    public const string PREMIUM_WEAPON = "PREMIUM WEAPON";

    public List<RewardPack> RewardPackList = [];

    public sealed class RewardPack
    {
        /// <summary>Title and key of the pack's claimed flag.</summary>
        public string PackName = string.Empty;

        /// <summary>The pack's title is the name players see.</summary>
        public string DisplayName => PackName;

        public List<PackRewardValue> PackValue = [];

        public Look PackIcon = new();

        /// <summary>The pack's look when the file leaves it out.</summary>
        [CatalogueOptional]
        public Look PackSmallIcon = new();

        /// <summary>The pack's look when the file leaves it out.</summary>
        [CatalogueOptional]
        public Look PackPopUpIcon = new();
    }

    public sealed class PackRewardValue
    {
        /// <summary>A weapon name for a Weapon reward, a spawnable name for a Character reward.</summary>
        public string RewardName = string.Empty;

        public RewardType RewardType;
    }
}
