/*
 * Splits a character's behaviour between two callbacks: FixedUpdate chooses patrol or attack by
 * whether m_findTarget has a target and steers the agent on patrol, while Update plays the chosen
 * state, turning the body, driving the animator and sending the agent after a target. Init, run on
 * enabling, scatters the patrol points and leaves CanMove false until a game event sets it;
 * meanwhile Update only idles. PatrolStep hands its point to FixedUpdate through _movetarget, and
 * its pauses and turn-backs share _wait_timer. AttackStep starts strikes through m_AtkBehavior
 * only for a character with a weapon range; with range zero it just closes in.
 */
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Platform.Navigation;

namespace Spawnfield.Game.Npc;

/// <summary>
/// The state machine every spawned character walks and fights under: idle, patrol between a few random points
/// near where it was enabled, and attack the target its <see cref="FindTarget"/> found. It moves the navigation
/// agent, and animates the attack component's animator through layer 1 (attack), layer 2 (movement) and the
/// "Speed" float (−1 idle, 0 in range, 0.5 walking, 1 closing in). Nothing moves while the player holds the
/// spawn gun.
/// </summary>
public abstract class Bot_Behavior : Behaviour, HGEventListener<InGameEvent>, HGEventListener<ModeDefenseEvent>
{
    public const int ATTACK_LAYER = 1;
    public const int MOVE_LAYER = 2;
    public const string SPEED_PARAM = "Speed";

    /// <summary>Time at a patrol point facing it without reaching it, after which the patrol turns back.</summary>
    public const float REWIND_AFTER = 2f;

    /// <summary>How near the target a character without a weapon range stops.</summary>
    public const float CONTACT_DISTANCE = 1.5f;

    /// <summary>Remaining angle below which a character counts as facing its target.</summary>
    public const float FACING_TOLERANCE = 5f;

    private const int PATROL_POINT_ATTEMPTS = 3;
    private static readonly int s_speedId = Platform.Animation.Animator.StringToHash(SPEED_PARAM);

    public Character? m_Character;
    public FindTarget? m_findTarget;
    public Attack_Behavior? m_AtkBehavior;
    public NavMeshAgent? _agent;

    public Vector3 _movetarget;
    public float _movespeed;
    public float _runspeed;
    public float _rotatespeed;
    public float _currentspeed;
    public PatrolType _patroltype = PatrolType.FacingOnly;
    public CharacterState _currentState = CharacterState.Idle;
    public float _wait_timer;
    public bool _waiting;
    public float wait_time = 3f;
    public int _pathCount = 4;
    public bool _path_rewind;
    public int _current_path;
    public List<Vector3> _path_list = [];
    public bool CanMove;
    public float _radius;

    /// <summary>
    /// Read afresh at each use, so an animator swapped through Attack_Behavior.SetAnimation is
    /// picked up by the next step; null when either the component or its animator is gone.
    /// </summary>
    private Platform.Animation.Animator? Anim => m_AtkBehavior.Alive() && m_AtkBehavior.m_Anim.Alive() ? m_AtkBehavior.m_Anim : null;

    /// <summary>
    /// A speed of 4 gives a chase speed of 6. The chase reads _runspeed directly, but the patrol
    /// uses _currentspeed, which Init copies from _movespeed, so a call after enabling reaches the
    /// patrol only at the next Init.
    /// </summary>
    public void SetSpeed(float Speed)
    {
        _movespeed = Speed;
        _runspeed = Speed * 1.5f;
    }

    protected override void OnEnable()
    {
        // Events are heard only while enabled, and Init clears CanMove, so a character enabled in
        // mid-game stands idle until the next SwitchGun or SetPlayerpos.
        this.HGEventStartListening<ModeDefenseEvent>();
        this.HGEventStartListening<InGameEvent>();
        Init();
    }

    protected override void OnDisable()
    {
        this.HGEventStopListening<ModeDefenseEvent>();
        this.HGEventStopListening<InGameEvent>();
    }

    public virtual void Init()
    {
        CanMove = false;
        if (_agent.Alive())
            _agent.enabled = false;
        _currentState = CharacterState.Idle;

        // Its own position as the target keeps FixedUpdate from sending the agent anywhere until
        // PatrolStep has picked a point.
        _movetarget = transform.position;
        _currentspeed = _movespeed;
        _rotatespeed = _agent.Alive() ? _agent.angularSpeed : _rotatespeed;
        _current_path = 0;

        _path_list.Clear();
        for (int i = 0; i < _pathCount; i++)
            _path_list.Add(RandomPatrolPoint());
        // Starting at 0 would make the back-and-forth patrol flip at once and clamp to 0 again.
        // From 1, four points are visited as 1, 2, 3, 2, 1, 0, 1.
        if (_path_list.Count > 1)
            _current_path = 1;

        if (_agent.Alive())
            _agent.enabled = true;
    }

    protected override void Start()
    {
    }

    /// <summary>Turns towards <paramref name="target"/> (height ignored) by at most the given speed; true once facing it.</summary>
    public virtual bool RotateToTarget(Vector3 target, float rotationSpeed) => Turn(transform, target, rotationSpeed);

    /// <summary>
    /// Turns <paramref name="self"/> about the vertical towards <paramref name="target"/> by at most
    /// <paramref name="rotationSpeed"/> degrees a second (height ignored); true once it faces it within
    /// <see cref="FACING_TOLERANCE"/>, or when the target stands within 0.1 unit.
    /// </summary>
    public static bool Turn(Transform self, Vector3 target, float rotationSpeed)
    {
        Vector3 offset = target - self.position;
        offset.Y = 0f;
        // So short an offset gives no dependable direction to look along.
        if (offset.Length() < 0.1f)
            return true;
        Quaternion wanted = VectorMath.LookRotation(offset);
        Quaternion current = self.rotation;
        float remaining = VectorMath.Angle(current, wanted);
        // Keeps the division below away from a remaining angle of zero.
        if (remaining < 1e-3f)
        {
            self.rotation = wanted;
        }
        else
        {
            float step = rotationSpeed * Time.deltaTime;
            // Slerp takes a fraction of the whole turn, so the step is divided by what remains: at
            // 120 degrees a second over 0.02 s the step is 2.4, and with 90 left the fraction is
            // about 0.027. The cap at 1 prevents overshooting.
            self.rotation = Quaternion.Slerp(current, wanted, Math.Min(1f, step / remaining));
        }
        // Measured after the step, so a turn from 6 degrees down to 3.6 already counts as facing
        // in this frame.
        return VectorMath.Angle(self.rotation, wanted) < FACING_TOLERANCE;
    }

    protected override void Update()
    {
        // An empty patrol list idles the character entirely: it neither walks nor attacks, even
        // with a target.
        if (!CanMove || _path_list.Count == 0)
        {
            IdleStep();
            return;
        }
        switch (_currentState)
        {
            case CharacterState.Patrol:
                PatrolStep();
                break;
            case CharacterState.Attack:
                AttackStep();
                break;
            default:
                IdleStep();
                break;
        }
        // Runs in every state while the character may move, so time spent attacking also counts
        // towards the patrol's pause and turn-back.
        _wait_timer += Time.deltaTime;
    }

    protected override void FixedUpdate()
    {
        if (!CanMove || _path_list.Count == 0)
            return;
        if (m_findTarget.Alive() && m_findTarget.GetTarget() is not null)
        {
            _currentState = CharacterState.Attack;
            return;
        }
        _currentState = CharacterState.Patrol;
        if (!_agent.Alive())
            return;
        // Set again on each patrol tick because attacking and idling leave the agent at the chase
        // speed or at zero.
        _agent.speed = _currentspeed;
        if (_agent.isActiveAndEnabled && Vector3.Distance(_movetarget, transform.position) > 1f)
            _agent.SetDestination(_movetarget);
    }

    private void IdleStep()
    {
        // Without a live animator this returns before the agent's speed is touched.
        Platform.Animation.Animator? anim = Anim;
        if (anim is null)
            return;
        if (_agent.Alive())
            _agent.speed = 0f;
        anim.SetLayerWeight(ATTACK_LAYER, 0f);
        anim.SetLayerWeight(MOVE_LAYER, 1f);
        anim.SetFloat(s_speedId, -1f);
    }

    private void PatrolStep()
    {
        // The patrol advances only with a live animator, since points are chosen below this check.
        Platform.Animation.Animator? anim = Anim;
        if (anim is null)
            return;
        anim.SetLayerWeight(ATTACK_LAYER, 0f);
        anim.SetLayerWeight(MOVE_LAYER, 1f);
        anim.SetFloat(s_speedId, 0.5f);

        if (!_waiting)
        {
            Vector3 point = _path_list[_current_path];
            if (RotateToTarget(point, _rotatespeed))
            {
                // Published only once the body faces the point, so until then FixedUpdate keeps
                // steering to the previous target.
                _movetarget = point;
                Vector3 flat = point - transform.position;
                flat.Y = 0f;
                if (flat.Length() < 1f)
                {
                    _waiting = true;
                    _wait_timer = 0f;
                }
                else if (_wait_timer > REWIND_AFTER)
                {
                    RewindPath();
                    _wait_timer = 0f;
                }
            }
        }
        if (_waiting && _wait_timer > wait_time)
        {
            GoToNextPath();
            _waiting = false;
            _wait_timer = 0f;
        }
    }

    private void AttackStep()
    {
        // Asked again here because the target may have gone since FixedUpdate chose the state.
        Transform? target = m_findTarget.Alive() ? m_findTarget.GetTarget() : null;
        if (target is null)
        {
            _currentState = CharacterState.Patrol;
            return;
        }
        Platform.Animation.Animator? anim = Anim;
        float range = m_AtkBehavior.Alive() ? m_AtkBehavior.Weaponrange : 0f;
        // Stopping at 1.5 units lies inside Attack_Behavior.MELEE_REACH of 2, where that
        // component's own Update starts melee strikes, so none is requested here.
        if (range == 0f)
        {
            if (_agent.Alive())
            {
                _agent.speed = _runspeed;
                _agent.stoppingDistance = CONTACT_DISTANCE;
                if (_agent.isActiveAndEnabled)
                    _agent.SetDestination(target.position);
            }
            anim?.SetFloat(s_speedId, 0.5f);
            return;
        }

        float d = Vector3.Distance(transform.position, target.position);
        // Holds for the chase below; once in range it is overwritten with 0. Layer weights are
        // left alone here: Attack raises the attack layer, and PatrolStep or IdleStep lowers it
        // again.
        anim?.SetFloat(s_speedId, 1f);
        if (d > range)
        {
            if (_agent.Alive())
            {
                _agent.speed = _runspeed;
                if (_agent.isActiveAndEnabled)
                    _agent.SetDestination(target.position);
            }
            return;
        }

        if (_agent.Alive())
            _agent.speed = 0f;
        anim?.SetFloat(s_speedId, 0f);
        if (RotateToTarget(target.position, _rotatespeed))
        {
            // A nonzero range can only have come from a live m_AtkBehavior, hence the
            // null-forgiving access. Attack is called every frame while facing; it refuses while a
            // strike is under way, and the cooldown spaces out the rest.
            m_AtkBehavior!._canAttack = true;
            m_AtkBehavior.Attack();
        }
        else
        {
            // Blocks new strikes while turning; one already under way still lands, as StrikeLands
            // checks isAttacking instead.
            m_AtkBehavior!._canAttack = false;
        }
    }

    /// <summary>The next patrol point: round the loop, or back and forth along the points.</summary>
    public void GoToNextPath()
    {
        int n = _path_list.Count;
        if (n == 0)
            return;
        if (_patroltype == PatrolType.Loop)
        {
            _current_path = (_current_path + 1) % n;
        }
        else
        {
            // Either end flips the direction before the step: at index 3 of 4 the patrol turns to
            // 2. A single point flips each time, and the clamp holds it at 0.
            if (_current_path <= 0 || _current_path >= n - 1)
                _path_rewind = !_path_rewind;
            _current_path += _path_rewind ? -1 : 1;
        }
        _current_path = Math.Clamp(_current_path, 0, n - 1);
    }

    /// <summary>Turns the patrol back towards the previous point; a facing-only patrol keeps its point.</summary>
    public void RewindPath()
    {
        if (_patroltype == PatrolType.FacingOnly)
            return;
        _path_rewind = !_path_rewind;
        _current_path += _path_rewind ? -1 : 1;
        _current_path = Math.Clamp(_current_path, 0, Math.Max(0, _path_list.Count - 1));
    }

    private Vector3 RandomPatrolPoint()
    {
        Vector3 origin = _agent.Alive() ? _agent.transform.position : transform.position;
        for (int i = 0; i < PATROL_POINT_ATTEMPTS; i++)
        {
            // The radius serves both as the scatter and as the search distance, so with 5 a point
            // may lie up to about 10 units from the origin. When no attempt finds the mesh, the
            // origin itself becomes the point.
            Vector2 r = Rand.insideUnitCircle * _radius;
            var candidate = new Vector3(origin.X + r.X, origin.Y, origin.Z + r.Y);
            if (NavMesh.SamplePosition(candidate, out NavMeshHit hit, _radius, NavMesh.AllAreas))
                return hit.position;
        }
        return origin;
    }

    public void OnHGEvent(InGameEvent eventType)
    {
        switch (eventType.EventType)
        {
            case InGameEventType.SwitchSpawm:
                CanMove = false;
                _currentState = CharacterState.Idle;
                // FixedUpdate stops steering once CanMove is false but does not halt the agent, so
                // its speed is zeroed here.
                if (_agent.Alive())
                    _agent.speed = 0f;
                if (Anim is { } anim)
                {
                    anim.SetLayerWeight(ATTACK_LAYER, 0f);
                    anim.SetFloat(s_speedId, -1f);
                }
                break;
            case InGameEventType.SwitchGun:
                CanMove = true;
                _currentState = CharacterState.Patrol;
                break;
        }
    }

    public void OnHGEvent(ModeDefenseEvent eventType)
    {
        switch (eventType.EventType)
        {
            case ModeDefenseEventType.SetPlayerpos:
                // Only opens the gate; the next FixedUpdate picks patrol or attack.
                CanMove = true;
                break;
            case ModeDefenseEventType.Lose:
                // The next Update falls through to IdleStep, which halts the agent and restores
                // the idle pose.
                CanMove = false;
                break;
        }
    }
}
