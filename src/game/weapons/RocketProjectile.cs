using System.Collections;
using Spawnfield.Game.Events;
using Spawnfield.Game.Npc;
using Spawnfield.Game.Player;
using Spawnfield.Game.Vehicles;
using Spawnfield.Game.World;

namespace Spawnfield.Game.Weapons;

/// <summary>
/// The bazooka's rocket, taken from the effects pool for each shot. It flies a quadratic curve from the muzzle in
/// the direction the camera looks, sinking more and more, and explodes at its first contact: every monster
/// collider within <see cref="radiusExplored"/> takes 100 damage, so does every driven car, and every block there is pushed away.
/// </summary>
public sealed class RocketProjectile : Behaviour
{
    public const float ExplosionDamageAmount = 100f;
    public const float FlightSeconds = 2f;
    public const float Sqrt2 = 1.4142135f;

    public float radiusExplored = 10f;
    public float rocketRange = 200f;
    public Vector3 startPosition;
    public Vector3 endPosition;
    public Vector3 airPosition;
    public Vector3 groundPosition;
    public Player_WeaponsManager? weaponsManager;

    private static readonly HashSet<Component> s_carsHit = [];

    private bool _exploded;
    private SphereCollider? _trigger;

    protected override void Awake() => _trigger = GetComponent<SphereCollider>();

    protected override void OnEnable()
    {
        _exploded = false;
        Transform? trail = VfxPool.Pool?.Spawn(VfxPool.CarSmoke);
        if (trail is not null)
        {
            trail.SetParent(transform, false);
            trail.localPosition = new Vector3(0f, 0f, -2f);
        }
        weaponsManager = FindObjectOfType<Player_WeaponsManager>();
        Transform? muzzle = weaponsManager?.Muzzle;
        startPosition = muzzle.Alive() ? muzzle.position : transform.position;
        Vector3 aim = weaponsManager is not null ? weaponsManager.ViewTransform.forward : transform.forward;
        endPosition = startPosition + (aim * rocketRange);
        airPosition = (startPosition + endPosition) / 2f;
        groundPosition = endPosition + (VectorMath.Down * Vector3.Distance(startPosition, endPosition) * Sqrt2);
        StartCoroutine(Flight());
        InGameEvent.BazookaShoot(InGameEventType.BazookaShoot);
    }

    /// <summary>The point of the flight curve at <paramref name="t"/> from 0 (the muzzle) to 1 (below the aimed point).</summary>
    public Vector3 PathPoint(float t)
    {
        float u = 1f - t;
        return (u * u * startPosition) + (2f * u * t * airPosition) + (t * t * groundPosition);
    }

    private IEnumerator Flight()
    {
        // The launcher puts the rocket one unit ahead of the muzzle for its first frame; the path takes up from
        // there rather than from the muzzle itself, which would pull the rocket back a unit for a frame. The curve
        // leaves the muzzle at 2 |air - start| units per unit of t.
        float lead = Vector3.Distance(airPosition, startPosition) > 0.5f ? 1f / (2f * Vector3.Distance(airPosition, startPosition)) : 0f;
        float elapsed = lead * FlightSeconds;
        float t = lead;
        bool sweep = false;
        while (true)
        {
            Vector3 p = PathPoint(t);
            // A frame's step is longer than the rocket: what lies along the step is met as a contact.
            if (sweep && Swept(transform.position, p, out Vector3 contact))
            {
                transform.position = contact;
                ExplosionDamage(contact, radiusExplored);
                yield break;
            }
            // The first step starts from wherever the pool kept the rocket, so only later steps are swept.
            sweep = true;
            transform.LookAt(p);
            transform.position = p;
            // t is taken before the clock advances, so each position lags a frame behind.
            t = elapsed / FlightSeconds;
            elapsed += Time.deltaTime;
            yield return null;
            if (!(t < 1f))
                yield break;
        }
    }

    private bool Swept(Vector3 from, Vector3 to, out Vector3 contact)
    {
        contact = to;
        Vector3 step = to - from;
        float length = step.Length();
        if (length < 1e-5f || _trigger is null)
            return false;
        if (!Physics.SphereCast(from, _trigger.radius, step / length, out RaycastHit hit, length, ~(1 << gameObject.layer), QueryTriggerInteraction.Ignore))
            return false;
        if (weaponsManager.Alive() && hit.collider!.transform.IsChildOf(weaponsManager.transform))
            return false;
        contact = from + (step / length * hit.distance);
        return true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The launcher's own body is where the rocket starts; it does not set it off.
        if (_exploded || (weaponsManager.Alive() && other.transform.IsChildOf(weaponsManager.transform)))
            return;
        ExplosionDamage(transform.position, radiusExplored);
    }

    public void ExplosionDamage(Vector3 center, float radius)
    {
        _exploded = true;
        // A car has several colliders; the blast hits each car once, through its target component.
        s_carsHit.Clear();
        foreach (Collider c in Physics.OverlapSphere(center, radius))
        {
            if (c.CompareTag(ConstantController.CAR_TAG))
            {
                if (CarHealth.Of(c) is { } driven && s_carsHit.Add(driven))
                    driven.GetComponent<FindTarget>()?.TakeDamge(ExplosionDamageAmount, true, false);
                else if (c.GetComponentInParent<Car>() is { } parked && s_carsHit.Add(parked))
                    parked.TakeDamage(ExplosionDamageAmount);
            }
            if (c.CompareTag(ConstantController.MONSTER_TAG))
            {
                Debug.LogError("MonsterHit");
                c.GetComponent<Health>()?.TakeDamage(ExplosionDamageAmount, c.transform.position, true, false);
            }
            if (c.CompareTag(ConstantController.BLOCK_TAG))
                c.GetComponent<BlockController>()?.PushBlock(transform.position, Player_WeaponsManager.BlockPushPower);
        }
        VfxPool.Spawn(VfxPool.Explosion, transform.position);
        VfxPool.Despawn(transform);
    }
}
