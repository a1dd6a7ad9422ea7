using Spawnfield.Game.Player;
using Spawnfield.Platform.Animation;

namespace Spawnfield.Game.Npc;

/// <summary>On a character's model: the model's animator, its weapon's muzzle flash (or beam) and its health.</summary>
public class AnimationController : Behaviour
{
    public Animator? _Anim;

    /// <summary>Shown while a gun or beam strike is under way; none for melee models.</summary>
    public Transform? _MuzzleFlash;

    public Health? HealthCs;

    public Animator? GetAnim() => _Anim;

    public Transform? Muzzle() => _MuzzleFlash;

    public Health? GetHealtCs() => HealthCs;
}
