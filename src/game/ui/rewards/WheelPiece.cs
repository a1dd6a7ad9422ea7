using Spawnfield.Game.Events;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.UI.Rewards;

/// <summary>One prize of the lucky wheel.</summary>
[Serializable]
public class WheelPiece
{
    public RewardType RewardType = RewardType.Cash;
    public Sprite? Icon;

    /// <summary>What a character, car or block prize grants.</summary>
    public string Name = string.Empty;

    /// <summary>Cash amount; printed on the piece when not 0.</summary>
    public int Amount;

    /// <summary>Chance, in percent, that the piece takes part in the draw.</summary>
    public float Chance = 100f;
}
