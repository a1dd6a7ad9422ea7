using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.Npc;

/// <summary>A muzzle flash: each time its object is shown, its particles burst afresh.</summary>
public class MuzzleFlashFx : Behaviour
{
    public ParticleSystem? particles;

    protected override void OnEnable()
    {
        if (particles.Alive())
        {
            particles.Clear();
            particles.Play();
        }
    }
}

/// <summary>A beam drawn from its object to the chest of the attacker's current target while it is shown.</summary>
public class StrikeBeam : Behaviour
{
    public LineRenderer? line;
    public Attack_Behavior? attacker;

    /// <summary>Where on the target the beam lands, above its feet.</summary>
    public float targetHeight = 1f;

    protected override void OnEnable() => attacker ??= GetComponentInParent<Attack_Behavior>();

    protected override void LateUpdate()
    {
        if (!line.Alive())
            return;
        Transform? target = attacker.Alive() ? attacker._CurrentTarget : null;
        if (target is null || !target.Alive())
        {
            line.enabled = false;
            return;
        }
        line.enabled = true;
        line.positionCount = 2;
        line.SetPosition(0, transform.position);
        line.SetPosition(1, target.position + new Vector3(0f, targetHeight, 0f));
    }
}
