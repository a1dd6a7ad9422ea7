using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.Weapons;

/// <summary>On a first-person weapon model: its muzzle point (the model's first child) and its own muzzle flash.</summary>
public sealed class WeaponModel : Behaviour
{
    public string weaponName = string.Empty;
    public Transform? muzzlePoint;

    /// <summary>Null for melee weapons, which have nothing to flash.</summary>
    public ParticleSystem? muzzleFlash;

    /// <summary>Replays the flash from its first burst.</summary>
    public void Flash()
    {
        if (!muzzleFlash.Alive())
            return;
        muzzleFlash.Stop(true);
        muzzleFlash.Play();
    }
}

/// <summary>
/// On the weapons manager's muzzle object, which the manager hides and shows again on every shot: each showing
/// fires the flash of the weapon model it hangs under, and replays its own particles if it has any.
/// </summary>
public sealed class MuzzleFlash : Behaviour
{
    public int flashes { get; private set; }

    protected override void OnEnable()
    {
        flashes++;
        GetComponentInParent<WeaponModel>()?.Flash();
        foreach (ParticleSystem ps in GetComponentsInChildren<ParticleSystem>())
        {
            ps.Stop(true);
            ps.Play();
        }
    }
}
