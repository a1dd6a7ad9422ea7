using Spawnfield.Game.Events;

namespace Spawnfield.Game.Progress;

/// <summary>The daily gifts, one per day in order; day i's claimed flag is "Day" + (i + 1).</summary>
public sealed class DailyGiftSO
{
    public List<Day> ListReward = [];

    public sealed class Day
    {
        public Look _RewardIcon = new();
        public RewardType _RewardType;

        /// <summary>Cash amount of a Cash gift.</summary>
        [CatalogueOptional]
        public int price;

        /// <summary>The player character (Character gift), car (Car) or block (Block) given.</summary>
        [CatalogueOptional]
        public string _CharacterName = string.Empty;
    }
}
