namespace Spawnfield.Game.Npc;

/// <summary>What a car's health offers the targeting component: damage with the same flags as a character's.</summary>
public interface ICarDamage
{
    void TakeDamage(float damage, bool isHuman, bool meleeDmg);
}
