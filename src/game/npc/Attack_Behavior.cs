using System.Collections;
using Spawnfield.Game.Events;
using Spawnfield.Platform.Animation;
using Spawnfield.Platform.Audio;

namespace Spawnfield.Game.Npc;

/// <summary>
/// The fighting half of a character: its weapon numbers, the link to its model's animator and muzzle flash, and
/// the strikes, short routines whose damage lands through the target's <see cref="FindTarget"/>. The behaviour
/// grants the strikes; a melee character also strikes whenever its target is within <see cref="MELEE_REACH"/>.
/// Damage always leaves as non-player damage, so these kills never count as the player's.
/// </summary>
public class Attack_Behavior : Behaviour
{
    public const float MELEE_REACH = 2f;

    /// <summary>Delay between a strike's start and its damage.</summary>
    public const float HIT_DELAY = 0.5f;

    /// <summary>A beam's cooldown in strike intervals.</summary>
    public const float BEAM_COOLDOWN_FACTOR = 5f;

    public Bot_Behavior? _behavior;
    public WeaponType m_CurrentWeapon = WeaponType.Melee;
    public FindTarget? _TargetAbility;
    public float Weaponrange;
    public Animator? m_Anim;
    public bool _canAttack;
    public Transform? _CurrentTarget;
    public bool isAttacking;
    public AnimationController? _AnimController;
    public FindTarget? _CurrentTargetCs;
    public Transform? _MuzzleFlash;
    public float DistanceToTarget;
    public float AtkDamge;
    public float AtkRate;
    public float NextAttackTime;
    public float AttackRange;

    public void SetWeaponType(WeaponType _CurrentWeapon, float Damge, float Atk_Rate, float _WeaponRange)
    {
        m_CurrentWeapon = _CurrentWeapon;
        AtkDamge = Damge;
        AtkRate = Atk_Rate;
        Weaponrange = _WeaponRange;
    }

    public void SetSpeed(float Speed) => _behavior?.SetSpeed(Speed);

    public void SetAnimation(Animator? Anim) => m_Anim = Anim;

    public void SetAnimationController(AnimationController? Anim) => _AnimController = Anim;

    public void SetMuzzleFlash(Transform? _trans) => _MuzzleFlash = _trans;

    public void SetAttackAble(bool canatk) => _canAttack = canatk;

    public void StopAttack() => _canAttack = false;

    public float WeaponRange() => Weaponrange;

    public void SetWeaponRange(float Range) => Weaponrange = Range;

    public Animator? GetAnimator() => m_Anim;

    protected override void Start()
    {
        _canAttack = false;
        isAttacking = false;
    }

    protected override void OnEnable()
    {
        if (!_AnimController.Alive())
            return;
        _MuzzleFlash = _AnimController.Muzzle();
        ShowMuzzle(false);
    }

    protected override void Update()
    {
        if (!_behavior.Alive() || !_behavior.CanMove)
            return;
        _CurrentTarget = _TargetAbility.Alive() ? _TargetAbility.GetTarget() : null;
        if (_CurrentTarget is null)
        {
            ShowMuzzle(false);
            return;
        }
        float distance = Vector3.Distance(transform.position, _CurrentTarget.position);
        if (isAttacking && distance > AttackRange)
            _canAttack = false;
        if (m_CurrentWeapon == WeaponType.Melee)
        {
            DistanceToTarget = distance;
            if (DistanceToTarget <= MELEE_REACH)
            {
                _canAttack = true;
                Attack();
            }
        }
    }

    /// <summary>Starts a strike when permitted, none is under way and there is a target.</summary>
    public void Attack()
    {
        if (!_canAttack || isAttacking || !_TargetAbility.Alive() || _TargetAbility.GetTarget() is not { } target)
            return;
        if (m_Anim.Alive())
        {
            m_Anim.SetLayerWeight(Bot_Behavior.MOVE_LAYER, 0f);
            m_Anim.SetLayerWeight(Bot_Behavior.ATTACK_LAYER, 1f);
        }
        _CurrentTargetCs = target.GetComponent<FindTarget>();
        switch (m_CurrentWeapon)
        {
            case WeaponType.Melee:
                MeleeStrike();
                break;
            case WeaponType.Beam:
                BeamStrike();
                // Refused by the beam's own cooldown whenever the rate is above zero.
                MeleeStrike();
                break;
            case WeaponType.Gatling:
                break;
            default:
                GunStrike();
                break;
        }
    }

    private bool Ready => Time.time >= NextAttackTime;

    private static readonly WaitForSeconds s_hitDelay = new(HIT_DELAY);

    // Strikes run as reusable routine objects, so a fight allocates nothing per strike.
    private readonly List<Strike> _strikes = [];
    private WaitForSeconds? _beamWait;

    private void MeleeStrike()
    {
        if (Ready)
            Run(StrikeKind.Melee);
    }

    private void GunStrike()
    {
        if (Ready)
            Run(StrikeKind.Gun);
    }

    private void BeamStrike()
    {
        if (Ready)
            Run(StrikeKind.Beam);
    }

    private void Run(StrikeKind kind)
    {
        Strike? strike = null;
        foreach (Strike s in _strikes)
        {
            if (s.handle is null || s.handle.isDone)
            {
                strike = s;
                break;
            }
        }
        if (strike is null)
        {
            strike = new Strike(this);
            _strikes.Add(strike);
        }
        strike.Begin(kind);
        strike.handle = StartCoroutine(strike, strike.handle);
    }

    /// <summary>A strike's start: sound or muzzle, the cooldown, and the wait until it lands.</summary>
    private WaitForSeconds StrikeStarts(StrikeKind kind)
    {
        isAttacking = true;
        if (kind == StrikeKind.Melee)
        {
            SoundPlayer.instance?.Play(ConstantController.SFX_MELEE_HIT);
        }
        else if (_MuzzleFlash.Alive())
        {
            ShowMuzzle(false);
            ShowMuzzle(true);
        }
        if (kind != StrikeKind.Beam)
        {
            NextAttackTime = Time.time + AtkRate;
            return s_hitDelay;
        }
        NextAttackTime = Time.time + (BEAM_COOLDOWN_FACTOR * AtkRate);
        if (_beamWait is null || _beamWait.seconds != AtkRate)
            _beamWait = new WaitForSeconds(AtkRate);
        return _beamWait;
    }

    /// <summary>A strike's end after its wait: the damage lands on the target of the moment.</summary>
    private void StrikeLands(StrikeKind kind)
    {
        switch (kind)
        {
            case StrikeKind.Melee:
                if (isAttacking && _CurrentTargetCs.Alive())
                {
                    _CurrentTargetCs.TakeDamge(AtkDamge, false, true);
                    isAttacking = false;
                }
                break;
            case StrikeKind.Gun:
                if (isAttacking)
                {
                    if (_CurrentTargetCs.Alive())
                        _CurrentTargetCs.TakeDamge(AtkDamge, false, false);
                    ShowMuzzle(false);
                }
                isAttacking = false;
                break;
            default:
                isAttacking = false;
                break;
        }
    }

    private enum StrikeKind
    {
        Melee,
        Gun,
        Beam,
    }

    /// <summary>One strike as a two-step routine: it starts, waits, then lands.</summary>
    private sealed class Strike(Attack_Behavior owner) : IEnumerator
    {
        private StrikeKind _kind;
        private int _step;

        public Coroutine? handle;

        public object? Current { get; private set; }

        public void Begin(StrikeKind kind)
        {
            _kind = kind;
            _step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    Current = owner.StrikeStarts(_kind);
                    return true;
                case 1:
                    _step = 2;
                    Current = null;
                    owner.StrikeLands(_kind);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Begin(_kind);
    }

    private void ShowMuzzle(bool shown)
    {
        if (_MuzzleFlash.Alive())
            _MuzzleFlash.gameObject.SetActive(shown);
    }
}
