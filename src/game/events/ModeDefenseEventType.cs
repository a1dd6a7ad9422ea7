/*
 * Selects how a ModeDefenseEvent is read; StartGame, being zero, is also an untouched record's
 * kind.
 */
namespace Spawnfield.Game.Events;

/// <summary>Kinds of <see cref="ModeDefenseEvent"/>.</summary>
public enum ModeDefenseEventType
{
    StartGame = 0,
    SetPlayerpos = 1,
    FinishWave = 2,
    Win = 3,
    Lose = 4,
    NextWave = 5,
    OnTriggerAlies = 6,
    OnBuyAlies = 7,
    OnUnTriggerAllies = 8,
}
