using Spawnfield.Game.Events;
using Spawnfield.Game.Player;

namespace Spawnfield.Game.Npc;

/// <summary>
/// Picks and holds the nearest opponent: colliders on the layer named <see cref="OpponentTag"/> that carry that
/// tag. It follows the player into cars, takes damage on behalf of its owner and, on a car, hits the opponents
/// the car runs into. The dead are passed over. Searching starts with the first <c>SwitchGun</c> after each enable.
/// A character without a target searches at once when it starts or loses its target, and after a search that
/// found nobody only every <see cref="RETRY_INTERVAL"/> (every <see cref="LONG_RETRY_INTERVAL"/> once it has seen
/// nobody for a second), in a slot of its own, so a crowd out of reach of the other side does not pay a physics
/// query per character every step.
/// </summary>
public class FindTarget : Behaviour, HGEventListener<InGameEvent>, HGEventListener<ModeDefenseEvent>
{
    public const string PLAYER_NAME = "Player";

    /// <summary>Damage a car's contact deals in every physics step.</summary>
    public const float CAR_HIT_DAMAGE = 50f;

    /// <summary>Seconds between the searches of a character whose last search found nobody.</summary>
    public const float RETRY_INTERVAL = 0.25f;

    /// <summary>Seconds between the searches of a character that has found nobody for <see cref="LONG_RETRY_AFTER"/> searches.</summary>
    public const float LONG_RETRY_INTERVAL = 0.5f;

    /// <summary>Searches in a row that found nobody, after which the longer interval holds.</summary>
    public const int LONG_RETRY_AFTER = 5;

    // One shared buffer: everything runs on the main thread and no search nests in another.
    private static readonly Collider[] s_hits = new Collider[128];

    public bool IsPlayer;
    public string OpponentTag = string.Empty;
    public float detectionRange = 10f;
    public Character? _Char;
    public Transform? _CurrentTarget;
    public Health? _Health;

    /// <summary>The owner's health when it is a car: a component offering <see cref="ICarDamage"/>.</summary>
    public Component? _carHealth;

    public bool isCar;
    public bool CanSearch;
    public bool onCar;

    private string? _maskTag;
    private int _mask;

    // Fixed steps to let pass before the next search, and the searches that found nobody since the last reason
    // to look at once.
    private int _stepsUntilSearch;
    private int _misses;

    /// <summary>Searches this component has run since it was made: what a crowd without targets costs.</summary>
    public int Searches { get; private set; }

    public Transform? GetTarget() => _CurrentTarget.Alive() ? _CurrentTarget : null;

    public void SetOpponentTag(string _OpponentTag) => OpponentTag = _OpponentTag;

    public void SetDetectionRange(float DetectRange) => detectionRange = DetectRange;

    /// <summary>Damage to the owner, delivered to the car's health or to the character's at its collider's centre.</summary>
    public void TakeDamge(float DamgeReceive, bool isHuman, bool meleeDmg)
    {
        if (isCar)
        {
            (_carHealth as ICarDamage)?.TakeDamage(DamgeReceive, isHuman, meleeDmg);
            return;
        }
        // A strike begun before the death lands on nobody.
        if (!_Health.Alive() || _Health.Isdead)
            return;
        Collider? body = _Health.GetComponent<Collider>();
        Vector3 point = body.Alive() ? body.bounds.center : _Health.transform.position;
        _Health.TakeDamage(DamgeReceive, point, isHuman, meleeDmg);
    }

    protected override void OnEnable()
    {
        this.HGEventStartListening<ModeDefenseEvent>();
        this.HGEventStartListening<InGameEvent>();
        CanSearch = false;
        SearchNow();
        if (_Char.Alive())
            _Health = _Char.GetCharacterHealthCs();
    }

    // The subscriptions stay: a pooled character keeps its fields current from events.
    protected override void OnDisable()
    {
        _CurrentTarget = null;
        CanSearch = false;
    }

    protected override void OnDestroy()
    {
        CanSearch = false;
        this.HGEventStopListening<ModeDefenseEvent>();
        this.HGEventStopListening<InGameEvent>();
    }

    protected override void FixedUpdate()
    {
        Search();

        if (onCar && _CurrentTarget.Alive() && _CurrentTarget.name == PLAYER_NAME
            && _CurrentTarget.parent?.parent is { childCount: > 0 } car)
        {
            _CurrentTarget = car.GetChild(0);
        }

        if (isCar)
            HitOpponentsInReach();
    }

    private int OpponentMask()
    {
        if (!string.Equals(_maskTag, OpponentTag, StringComparison.Ordinal))
        {
            _maskTag = OpponentTag;
            _mask = LayerMask.GetMask(OpponentTag);
        }
        return _mask;
    }

    /// <summary>
    /// The nearest living opponent tagged <paramref name="opponentTag"/> within <paramref name="range"/>, as the
    /// transform its attackers aim at (its targeting component's where it has one); null when there is none.
    /// </summary>
    public static Transform? Nearest(Vector3 here, float range, int mask, string opponentTag)
    {
        int n = Physics.OverlapSphereNonAlloc(here, range, s_hits, mask);
        Collider? nearest = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            Collider c = s_hits[i];
            // A body stays on its layer until revived or cleared, but is nobody to fight.
            if (!c.CompareTag(opponentTag) || c.GetComponent<Health>() is { Isdead: true })
                continue;
            float d = Vector3.Distance(here, c.transform.position);
            if (d < best)
            {
                best = d;
                nearest = c;
            }
        }
        Array.Clear(s_hits, 0, n);
        if (nearest is null)
            return null;
        Health? health = nearest.GetComponent<Health>();
        return health.Alive() && health.findTarget.Alive() ? health.findTarget.transform : nearest.transform;
    }

    /// <summary>The next search runs in the coming fixed step rather than in this character's slot.</summary>
    public void SearchNow()
    {
        _stepsUntilSearch = 0;
        _misses = 0;
    }

    private void Search()
    {
        if (!CanSearch || IsPlayer)
            return;
        if (_CurrentTarget is null)
        {
            if (_stepsUntilSearch > 0)
            {
                _stepsUntilSearch--;
                return;
            }
            Searches++;
            if (Nearest(transform.position, detectionRange, OpponentMask(), OpponentTag) is not { } found)
            {
                ScheduleRetry();
                return;
            }
            _CurrentTarget = found;
            Debug.Log("New target found: " + _CurrentTarget.name);
            if (_CurrentTarget.name == PLAYER_NAME)
                InGameEvent.TargetPlayer(InGameEventType.TargetPlayer);
        }
        else if (!_CurrentTarget.Alive() || !_CurrentTarget.gameObject.activeInHierarchy)
        {
            _CurrentTarget = null;
            CanSearch = true;
            SearchNow();
        }
    }

    /// <summary>
    /// Waits a retry interval after a miss. The first miss waits only up to this character's slot in the interval
    /// (by its id), so characters that all started searching in one step spread their retries over the interval.
    /// </summary>
    private void ScheduleRetry()
    {
        float interval = _misses >= LONG_RETRY_AFTER ? LONG_RETRY_INTERVAL : RETRY_INTERVAL;
        int steps = Math.Max(1, (int)MathF.Ceiling((interval / Math.Max(Time.fixedDeltaTime, 1e-4f)) - 1e-3f));
        _stepsUntilSearch = _misses == 0 ? (int)((uint)InstanceId % (uint)steps) : steps - 1;
        _misses = Math.Min(_misses + 1, LONG_RETRY_AFTER);
    }

    private void HitOpponentsInReach()
    {
        int n = Physics.OverlapSphereNonAlloc(transform.position, detectionRange, s_hits, OpponentMask());
        for (int i = 0; i < n; i++)
        {
            Collider c = s_hits[i];
            s_hits[i] = null!;
            if (!c.Alive() || !c.CompareTag(OpponentTag))
                continue;
            Health? health = c.GetComponent<Health>();
            InGameEvent.CarHitEnemy(InGameEventType.CarHitEnemy, health.Alive() ? health.m_Character : null);
        }
    }

    public void OnHGEvent(InGameEvent eventType)
    {
        switch (eventType.EventType)
        {
            case InGameEventType.SwitchGun:
                CanSearch = true;
                SearchNow();
                break;
            case InGameEventType.EnterCar:
                if (!IsPlayer)
                    onCar = true;
                break;
            case InGameEventType.ExitCar:
            case InGameEventType.CarDestroy:
                if (!IsPlayer)
                {
                    _CurrentTarget = null;
                    onCar = false;
                    CanSearch = true;
                    SearchNow();
                }
                break;
            case InGameEventType.CarHitEnemy:
                if (ReferenceEquals(eventType.E_GameObject, gameObject))
                    TakeDamge(CAR_HIT_DAMAGE, false, false);
                break;
            case InGameEventType.PlayerDead:
                if (_CurrentTarget.Alive() && _CurrentTarget.name == PLAYER_NAME)
                {
                    _CurrentTarget = null;
                    CanSearch = true;
                    SearchNow();
                }
                break;
            case InGameEventType.TargetDead:
                if (_CurrentTarget is not null && ReferenceEquals(_CurrentTarget, eventType.E_Transform))
                {
                    _CurrentTarget = null;
                    CanSearch = true;
                    SearchNow();
                }
                break;
            case InGameEventType.ClearObject:
                _CurrentTarget = null;
                SearchNow();
                break;
        }
    }

    public void OnHGEvent(ModeDefenseEvent eventType)
    {
        if (eventType.EventType == ModeDefenseEventType.SetPlayerpos)
            _CurrentTarget = eventType.E_Transform;
    }
}
