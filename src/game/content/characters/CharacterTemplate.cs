using Spawnfield.Game.Npc;
using Spawnfield.Game.Player;
using Spawnfield.Platform.Navigation;

namespace Spawnfield.Game.Content.Characters;

/// <summary>
/// The generic character body every character pool is assembled from: identity, behaviour, attacks, targeting
/// and a navigation agent on the root, and the body node <see cref="Character.m_Body"/> that receives the skin.
/// </summary>
public static class CharacterTemplate
{
    /// <summary>Radius of the patrol around where a character is enabled.</summary>
    public const float PATROL_RADIUS = 8f;

    /// <summary>Beyond this a strike under way loses its permission; generous, so ranged strikes run out.</summary>
    public const float STRIKE_REACH = 40f;

    public static GameObject Build()
    {
        var root = new GameObject("Character");
        root.SetActive(false);
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);

        Character character = root.AddComponent<Character>();
        character.m_Body = body;

        NavMeshAgent agent = root.AddComponent<NavMeshAgent>();
        agent.angularSpeed = 360f;
        agent.acceleration = 20f;
        agent.radius = 0.4f;
        agent.height = 1.8f;
        // The behaviour turns the character itself when it faces a target.
        agent.updateRotation = true;

        FindTarget find = root.AddComponent<FindTarget>();
        find._Char = character;

        Attack_Behavior attack = root.AddComponent<Attack_Behavior>();
        attack._TargetAbility = find;
        attack.AttackRange = STRIKE_REACH;

        Human_Behavior behavior = root.AddComponent<Human_Behavior>();
        behavior.m_Character = character;
        behavior.m_findTarget = find;
        behavior.m_AtkBehavior = attack;
        behavior._agent = agent;
        behavior._radius = PATROL_RADIUS;
        attack._behavior = behavior;
        return root;
    }
}
