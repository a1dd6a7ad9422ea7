namespace Spawnfield.Game.Npc;

/// <summary>What a bot is doing.</summary>
public enum CharacterState
{
    Idle = 0,
    Patrol = 2,
    Attack = 25,
}

/// <summary>How a patrol walks its points.</summary>
public enum PatrolType
{
    Rewind = 0,
    Loop = 2,
    FacingOnly = 5,
}

/// <summary>Which side a <see cref="Target"/> stands on.</summary>
public enum TagTeam
{
    Zombie = 0,
    Human = 1,
}
