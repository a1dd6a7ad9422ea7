using Spawnfield.Game.Events;

namespace Spawnfield.Game.Player;

/// <summary>What a living thing is: the player or a pooled non-player, with its spawner-given name and health.</summary>
public class Character : Behaviour
{
    /// <summary>Initial size of a pool made on the spot for a character whose pool is missing.</summary>
    public const int FALLBACK_POOL_SIZE = 10;

    public CharacterType _CharacterType;
    public WeaponType _CurrentAttackType;

    /// <summary>Parent of skins and weapons (scene data).</summary>
    public GameObject? m_Body;

    /// <summary>The pool (and template) this character came from.</summary>
    public string CharacterName = string.Empty;

    public float MaxHealth;
    public Health? CharacterHealth;

    public CharacterType GetCharacterType() => _CharacterType;

    public void SetCharacterAttackType(WeaponType type) => _CurrentAttackType = type;

    public string GetName() => CharacterName;

    public void SetCharacterName(string name) => CharacterName = name;

    public float GetMaxHealth() => MaxHealth;

    public void SetMaxhealth(float value) => MaxHealth = value;

    public GameObject? GetBodyParent() => m_Body;

    public Health? GetCharacterHealthCs() => CharacterHealth;

    public void SetCharacterHealth(Health? health) => CharacterHealth = health;

    /// <summary>Returns this object to its pool; a missing pool is made from this very object, which is then hidden.</summary>
    public void Despawm()
    {
        var pools = Runtime.Require().Pools;
        var pool = string.IsNullOrEmpty(CharacterName) ? null : pools.Get(CharacterName);
        if (pool is not null)
        {
            pool.Despawn(transform);
            return;
        }
        if (!string.IsNullOrEmpty(CharacterName))
            pools.Create(CharacterName, gameObject, FALLBACK_POOL_SIZE, allowGrowth: true);
        gameObject.SetActive(false);
    }
}
