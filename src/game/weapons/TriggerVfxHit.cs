using Spawnfield.Game.Events;

namespace Spawnfield.Game.Weapons;

/// <summary>Shows a blood effect at <see cref="VFXPOS"/> when a monster touches this trigger volume.</summary>
public sealed class TriggerVfxHit : Behaviour
{
    public Transform? VFXPOS;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(ConstantController.MONSTER_TAG))
            return;
        VfxPool.Spawn(VfxPool.BloodHit, VFXPOS.Alive() ? VFXPOS.position : transform.position);
    }
}
