/*
 * Runs a stationary ally that finds, faces and shoots targets. FixedUpdate searches while there is
 * no target and drops one that has died or been switched off; Update turns towards the target and
 * calls Attack once it is faced. Attack starts a coroutine that deals the damage, with isAttacking
 * blocking a second strike and NextAttackTime spacing them out. Player death and revival events
 * toggle Active, which gates Update only, so searching and a strike already under way carry on.
 */
using System.Collections;
using Spawnfield.Game.Events;
using Spawnfield.Game.Npc;
using Spawnfield.Platform.Animation;

namespace Spawnfield.Game.Defense;

/// <summary>
/// A bought ally on its pad: it never walks; it takes the nearest monster within <see cref="detectionRange"/>,
/// turns to it and shoots once it faces it. Damage leaves through the target's <see cref="FindTarget"/> as
/// non-player damage, so the ally's kills are not the player's. It stands still while the player is dead.
/// </summary>
public class AlliesDefenseMode : Behaviour, HGEventListener<InGameEvent>
{
    public const float TURN_SPEED = 120f;
    public const float HIT_DELAY = 0.5f;
    public const int BEAM_HITS = 5;

    /// <summary>
    /// One instance serves all allies, so a shot waits without allocating.
    /// </summary>
    private static readonly WaitForSeconds s_hitDelay = new(HIT_DELAY);

    public string OpponentTag = ConstantController.MONSTER_TAG;
    public float detectionRange = 10f;
    public float AttackRange;
    public Transform? _CurrentTarget;
    public FindTarget? _CurrentTargetCs;
    public AnimationController? _AnimController;
    public Animator? m_Anim;
    public Transform? _MuzzleFlash;
    public WeaponType m_CurrentWeapon = WeaponType.Pistol;
    public float AtkDamge;
    public float AtkRate;
    public float NextAttackTime;
    public bool _canAttack;
    public bool isAttacking;
    public float DistanceToTarget;
    public bool CanSearch;
    public bool Active;

    /// <summary>
    /// The tag for which _mask was last computed; null at first, so the first lookup always
    /// computes it.
    /// </summary>
    private string? _maskTag;
    private int _mask;

    public void StopAttack() => _canAttack = false;

    /// <summary>
    /// Lasts only until the next active Update with a live target, which overwrites the flag with
    /// the result of turning.
    /// </summary>
    public void SetAttackAble(bool canatk) => _canAttack = canatk;

    public void SetMuzzleFlash(Transform? _trans) => _MuzzleFlash = _trans;

    protected override void Start()
    {
        Active = true;
        // Overwrites any AttackRange set beforehand: the ally shoots as far as it sees, so set
        // detectionRange instead.
        AttackRange = detectionRange;
        if (_AnimController.Alive())
        {
            _MuzzleFlash = _AnimController.Muzzle();
            ShowMuzzle(false);
        }
        this.HGEventStartListening<InGameEvent>();
    }

    protected override void OnDestroy() => this.HGEventStopListening<InGameEvent>();

    protected override void FixedUpdate()
    {
        // A plain null means no target was chosen or it was dropped; a destroyed or hidden one is
        // still non-null and goes to the other branch. Replacing a dead target therefore takes two
        // steps: drop now, search on the next.
        if (_CurrentTarget is null)
        {
            SetLayers(attack: false);
            Search();
        }
        else if (!_CurrentTarget.Alive() || !_CurrentTarget.gameObject.activeInHierarchy)
        {
            Drop();
        }
    }

    protected override void Update()
    {
        if (!Active)
            return;
        // Range is checked only while a strike runs. Dropping the target does not stop that
        // strike, which keeps its own reference in _CurrentTargetCs.
        if (isAttacking && _CurrentTarget.Alive() && Vector3.Distance(transform.position, _CurrentTarget.position) > AttackRange)
        {
            _canAttack = false;
            Drop();
        }
        if (_CurrentTarget.Alive())
        {
            m_Anim?.SetFloat(Bot_Behavior.SPEED_PARAM, 0f);
            _canAttack = Bot_Behavior.Turn(transform, _CurrentTarget.position, TURN_SPEED);
            if (_canAttack)
                Attack();
            if (m_CurrentWeapon == WeaponType.Melee)
            {
                DistanceToTarget = Vector3.Distance(transform.position, _CurrentTarget.position);
                // Within reach, melee may attack without having finished turning.
                if (DistanceToTarget <= Attack_Behavior.MELEE_REACH)
                {
                    _canAttack = true;
                    Attack();
                }
            }
        }
        else
        {
            ShowMuzzle(false);
        }
    }

    private void Drop()
    {
        _CurrentTarget = null;
        CanSearch = true;
    }

    private int OpponentMask()
    {
        // The layer mask is recomputed only when OpponentTag changes, so the tag can be switched
        // at runtime without a lookup on each search.
        if (!string.Equals(_maskTag, OpponentTag, StringComparison.Ordinal))
        {
            _maskTag = OpponentTag;
            _mask = LayerMask.GetMask(OpponentTag);
        }
        return _mask;
    }

    private void Search()
    {
        if (FindTarget.Nearest(transform.position, detectionRange, OpponentMask(), OpponentTag) is not { } found)
            return;
        _CurrentTarget = found;
        Debug.Log("New target found: " + _CurrentTarget.name);
        if (_CurrentTarget.name == FindTarget.PLAYER_NAME)
            InGameEvent.TargetPlayer(InGameEventType.TargetPlayer);
    }

    /// <summary>Starts a strike when permitted, none is under way, there is a target and the cooldown has run out.</summary>
    private void Attack()
    {
        if (!_canAttack || isAttacking || !_CurrentTarget.Alive())
            return;
        // Done before the cooldown check, so the ally holds its attack pose between shots. The
        // early return above keeps _CurrentTargetCs unchanged during a strike, even if a new
        // target has been found.
        SetLayers(attack: true);
        _CurrentTargetCs = _CurrentTarget.GetComponent<FindTarget>();
        if (Time.time < NextAttackTime)
            return;
        switch (m_CurrentWeapon)
        {
            case WeaponType.Melee:
            case WeaponType.Gatling:
                break;
            case WeaponType.Beam:
                StartCoroutine(BeamStrike());
                break;
            default:
                StartCoroutine(GunStrike());
                break;
        }
    }

    private IEnumerator GunStrike()
    {
        isAttacking = true;
        RestartMuzzle();
        // Counted from the start of the shot, not from the hit. With AtkRate 2, a shot at 10 s
        // hits at 10.5 s and the next may start at 12 s; a rate below HIT_DELAY is held back by
        // isAttacking instead.
        NextAttackTime = Time.time + AtkRate;
        yield return s_hitDelay;
        // Clearing the public isAttacking during the delay cancels the hit.
        if (isAttacking)
        {
            if (_CurrentTargetCs.Alive())
                _CurrentTargetCs.TakeDamge(AtkDamge, false, false);
            ShowMuzzle(false);
        }
        isAttacking = false;
    }

    private IEnumerator BeamStrike()
    {
        isAttacking = true;
        RestartMuzzle();
        // AtkRate is the gap between hits here. At 0.2 the five hits land at about 0, 0.2, 0.4,
        // 0.6 and 0.8 s, and the cooldown ends at 1 s, along with the last wait.
        NextAttackTime = Time.time + (BEAM_HITS * AtkRate);
        var wait = new WaitForSeconds(AtkRate);
        for (int hit = 0; hit < BEAM_HITS; hit++)
        {
            // Checked before each hit, since the target may die partway through the beam.
            if (_CurrentTargetCs.Alive())
                _CurrentTargetCs.TakeDamge(AtkDamge, false, false);
            yield return wait;
        }
        isAttacking = false;
    }

    private void SetLayers(bool attack)
    {
        if (!m_Anim.Alive())
            return;
        // The two weights are always opposite, so one layer fully replaces the other.
        m_Anim.SetLayerWeight(Bot_Behavior.MOVE_LAYER, attack ? 0f : 1f);
        m_Anim.SetLayerWeight(Bot_Behavior.ATTACK_LAYER, attack ? 1f : 0f);
    }

    private void RestartMuzzle()
    {
        // Switched off first because showing an object that is already shown changes nothing and
        // would not restart its effect.
        ShowMuzzle(false);
        ShowMuzzle(true);
    }

    private void ShowMuzzle(bool shown)
    {
        if (_MuzzleFlash.Alive())
            _MuzzleFlash.gameObject.SetActive(shown);
    }

    public void OnHGEvent(InGameEvent eventType)
    {
        if (eventType.EventType == InGameEventType.PlayerDead)
            Active = false;
        else if (eventType.EventType == InGameEventType.Revive)
            Active = true;
    }
}
