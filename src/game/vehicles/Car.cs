using System.Collections;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;

namespace Spawnfield.Game.Vehicles;

/// <summary>
/// A parked car: it stands in the world, can be pushed about, and offers the player the drive button inside its
/// enter zone. Driving it swaps it for its physics copy and sends it back to its pool.
/// </summary>
public sealed class Car : Behaviour, HGEventListener<InGameEvent>, ICarEntry
{
    public const string PARKED_POOL = "Car_";
    public const string PHYSICS_SUFFIX = "_Physics";
    public const string PLAYER_NAME = "Player";

    /// <summary>A freshly placed car does not collide for this long.</summary>
    public const float SOLID_AFTER = 0.2f;

    /// <summary>How far above the parked car the physics copy is put.</summary>
    public const float COPY_LIFT = 0.5f;

    /// <summary>The template name: "Car_" and the catalogue id.</summary>
    public new string name = string.Empty;

    public float maxHealth;
    public int id;
    public Rigidbody? rb;
    public List<Collider> colliders = [];
    public bool hasSpawn;

    // Damage taken while parked; at its full health the car goes up as a wreck with nobody in it.
    private float _damage;

    /// <summary>Damage taken while parked, for saves to keep.</summary>
    public float damageTaken
    {
        get => _damage;
        set => _damage = Math.Max(0f, value);
    }

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        if (rb is not null)
            rb.isKinematic = true;
        colliders = [.. GetComponentsInChildren<Collider>(true)];
    }

    protected override void OnEnable()
    {
        hasSpawn = false;
        _damage = 0f;
        SetSolid(false);
        StartCoroutine(BecomeSolid());
    }

    protected override void OnDisable() => SetSolid(false);

    private void SetSolid(bool solid)
    {
        if (rb.Alive())
            rb.isKinematic = !solid;
        foreach (Collider c in colliders)
        {
            if (c.Alive())
                c.enabled = solid;
        }
    }

    protected override void Start() => this.HGEventStartListening<InGameEvent>();

    protected override void OnDestroy() => this.HGEventStopListening<InGameEvent>();

    private IEnumerator BecomeSolid()
    {
        yield return new WaitForSeconds(SOLID_AFTER);
        SetSolid(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(ConstantController.Allies_TAG) || other.gameObject.name != PLAYER_NAME)
            return;
        if (other.GetComponent<CharacterControl>() is { } control)
            control.car = this;
        InGameEvent.TriggerCarEnterZone();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(ConstantController.Allies_TAG) && other.GetComponent<CharacterControl>() is { } control
            && ReferenceEquals(control.car, this))
        {
            InGameEvent.TriggerCarExitZone();
        }
    }

    /// <summary>Swaps this car for its physics copy, which takes the player in, and goes back to the pool.</summary>
    public void OnClickDrive()
    {
        if (TakeOutCopy() is not { } copy)
            return;
        if (copy.GetComponentInChildren<CpMain>(true) is { } main)
            main.enabled = true;
        InGameEvent.TriggerCarEnter(InGameEventType.EnterCar, transform, gameObject, id);
    }

    /// <summary>
    /// A blast on the parked car. Once its damage reaches the car's health it blows up where it stands: its
    /// physics copy is put in its place as a wreck, with nobody to hand back, and no parked car comes back.
    /// </summary>
    public void TakeDamage(float damage)
    {
        if (hasSpawn || !gameObject.activeInHierarchy)
            return;
        _damage += damage;
        if (_damage < maxHealth)
            return;
        Transform? copy = TakeOutCopy();
        hasSpawn = true;
        Runtime.Require().Pools.Get(PARKED_POOL)?.Despawn(transform);
        copy?.GetComponentInChildren<CpMain>(true)?.WreckUndriven();
    }

    /// <summary>The physics copy of this car, in its place and heading, with full health.</summary>
    private Transform? TakeOutCopy()
    {
        Transform? copy = Runtime.Require().Pools.Get(CpMain.PHYSICS_POOL)?.Spawn(name + PHYSICS_SUFFIX);
        if (copy is null)
            return null;
        if (copy.childCount > 0)
        {
            Transform hub = copy.GetChild(0);
            // The copy takes the parked car's place and heading, so getting in never turns the car round.
            hub.position = transform.position + new Vector3(0f, COPY_LIFT, 0f);
            hub.rotation = transform.rotation;
            if (hub.GetComponent<Rigidbody>() is { } body)
            {
                body.velocity = Vector3.Zero;
                body.angularVelocity = Vector3.Zero;
            }
        }
        copy.GetComponentInChildren<CarHealth>(true)?.SetMaxHealth(maxHealth);
        copy.gameObject.SetActive(true);
        return copy;
    }

    public void OnHGEvent(InGameEvent eventType)
    {
        if (eventType.EventType == InGameEventType.EnterCar && ReferenceEquals(eventType.E_GameObject, gameObject))
        {
            hasSpawn = true;
            Runtime.Require().Pools.Get(PARKED_POOL)?.Despawn(transform);
        }
    }
}
