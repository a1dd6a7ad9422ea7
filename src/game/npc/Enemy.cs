namespace Spawnfield.Game.Npc;

/// <summary>Marks a character template as an enemy; it has no behaviour.</summary>
public class Enemy : Behaviour
{
}
