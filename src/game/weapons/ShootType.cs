namespace Spawnfield.Game.Weapons;

/// <summary>What the player's gun hand does on a trigger pull.</summary>
public enum ShootType
{
    Gun = 0,
    Build = 1,
    Scale = 2,
}
