using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;

namespace Spawnfield.Game.World;

/// <summary>
/// A spinning pickup that gives its content to the human side on touch, sometimes only after a rewarded ad
/// (while its badge shows), and comes back 40 to 59 seconds later, once nobody of the human side stands on it.
/// </summary>
public sealed class PickupItemController : Behaviour, HGEventListener<InGameEvent>
{
    public const string AD_PLACEMENT = "PickUpGun";
    public const int RESPAWN_MIN_SECONDS = 40;
    public const int RESPAWN_MAX_SECONDS = 59;

    /// <summary>How often a pickup due back looks again whether its spot is clear.</summary>
    public const float RECHECK_SECONDS = 1f;

    // Main thread only; no query nests in another.
    private static readonly Collider[] s_inside = new Collider[32];

    /// <summary>The visible model that spins.</summary>
    public Transform? _item;

    /// <summary>Degrees per second about the model's own vertical axis.</summary>
    public float _rotateSpeed;

    public PickUpType _PickUpType;

    /// <summary>How much ammunition or health it gives.</summary>
    public int _PickUpAmount;

    /// <summary>The ad badge; while it shows, the pickup costs a rewarded ad.</summary>
    public GameObject? _AdObj;

    /// <summary>The badge shows when a draw of 0 to 9 is at most this.</summary>
    public int AdPerCent;

    public bool IsGolden => _PickUpType is PickUpType.GoldenGaltinggun or PickUpType.GoldenAxe or PickUpType.GoldenBazoka;

    /// <summary>Whether taking the pickup now costs a rewarded ad.</summary>
    public bool NeedsAd => _AdObj.Alive() && _AdObj.activeSelf;

    protected override void Awake()
    {
        int r = Rand.Range(0, 10);
        if (r <= AdPerCent)
        {
            // A golden pickup keeps the badge the scene gave it until the premium pack is claimed.
            if (IsGolden)
            {
                if (PrefBool.Get(PackRewardData.PREMIUM_WEAPON))
                    SetBadge(false);
            }
            else
            {
                SetBadge(true);
            }
        }
        else
        {
            SetBadge(false);
        }
    }

    protected override void Start() => this.HGEventStartListening();

    protected override void OnDestroy() => this.HGEventStopListening();

    protected override void Update()
    {
        if (_item.Alive())
            _item.Rotate(VectorMath.Up, _rotateSpeed * Time.deltaTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(ConstantController.Allies_TAG))
            return;
        if (NeedsAd)
        {
            PickUpType type = _PickUpType;
            int amount = _PickUpAmount;
            AdsManager.Instance?.ShowRewarded(() => InGameEvent.OnPickUp(InGameEventType.PickUp, type, amount), AD_PLACEMENT);
        }
        else
        {
            InGameEvent.OnPickUp(InGameEventType.PickUp, _PickUpType, _PickUpAmount);
        }
        gameObject.SetActive(false);
        // Delayed calls outlive the deactivation, unlike routines.
        Invoke(nameof(Reactivate), Rand.Range(RESPAWN_MIN_SECONDS, RESPAWN_MAX_SECONDS + 1));
    }

    public void OnHGEvent(InGameEvent eventType)
    {
        if (eventType.EventType == InGameEventType.ClaimPopUpPack && eventType.E_String == PackRewardData.PREMIUM_WEAPON && IsGolden)
            SetBadge(false);
    }

    // Coming back round someone who stands on it would hand it over (or start its ad) unasked: it waits until
    // the human side has stepped off.
    private void Reactivate()
    {
        if (HumanInside())
        {
            Invoke(nameof(Reactivate), RECHECK_SECONDS);
            return;
        }
        gameObject.SetActive(true);
    }

    private bool HumanInside()
    {
        Vector3 center = transform.position;
        float radius = 1f;
        if (GetComponent<SphereCollider>() is { } touch)
        {
            center = transform.TransformPoint(touch.center);
            Vector3 scale = Vector3.Abs(transform.lossyScale);
            radius = touch.radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        }
        int n = Physics.OverlapSphereNonAlloc(center, radius, s_inside, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            found |= s_inside[i].Alive() && s_inside[i].gameObject.CompareTag(ConstantController.Allies_TAG);
            s_inside[i] = null!;
        }
        return found;
    }

    private void SetBadge(bool shown)
    {
        if (_AdObj.Alive())
            _AdObj.SetActive(shown);
    }
}
