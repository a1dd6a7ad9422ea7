using System.Globalization;
using Spawnfield.Game.Events;
using Spawnfield.Game.Npc;

namespace Spawnfield.Game.Vehicles;

/// <summary>
/// The damage counter of a car's physics copy: smoke from 40 % of full health down, and at 0 the explosion and
/// <c>CarDestroy</c>, once: hits on the wreck change nothing.
/// </summary>
public sealed class CarHealth : Behaviour, ICarDamage
{
    public const float SMOKE_SHARE = 0.4f;

    public float maxHealth;
    public float CurrentHealth;
    public GameObject? smokeVfx;
    public GameObject? explosionVfx;

    private bool _destroyed;

    public bool IsWrecked => _destroyed;

    /// <summary>Full health again, without smoke or explosion: a fresh drive.</summary>
    public void SetMaxHealth(float maxHealth)
    {
        this.maxHealth = maxHealth;
        CurrentHealth = maxHealth;
        _destroyed = false;
        smokeVfx?.SetActive(false);
        explosionVfx?.SetActive(false);
    }

    public void TakeDamage(float damageAmount, bool isHuman, bool meleeDmg)
    {
        // A wreck is past harm: a second explosion would hand the player back a second time.
        if (_destroyed)
            return;
        CurrentHealth -= damageAmount;
        Debug.Log("car Health" + CurrentHealth.ToString(CultureInfo.InvariantCulture));
        if (CurrentHealth <= SMOKE_SHARE * maxHealth)
            smokeVfx?.SetActive(true);
        if (CurrentHealth <= 0f)
            Explode(publish: true);
    }

    /// <summary>The explosion, once; <paramref name="publish"/> tells the driver's side the car is lost.</summary>
    public void Explode(bool publish)
    {
        if (_destroyed)
            return;
        _destroyed = true;
        explosionVfx?.SetActive(true);
        if (publish)
            InGameEvent.TriggerCarDestroy(InGameEventType.CarDestroy);
        CurrentHealth = 0f;
    }

    /// <summary>The car health behind a collider of a driven car, if it is one.</summary>
    public static CarHealth? Of(Collider c)
    {
        CpMain? hub = c.GetComponentInParent<CpMain>();
        return hub is null ? null : hub.GetComponentInChildren<CarHealth>(true);
    }
}
