using System.Collections;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Platform.Audio;
using Spawnfield.Platform.Rendering;
using Spawnfield.Platform.Tweening;

namespace Spawnfield.Game.Vehicles;

/// <summary>
/// The hub of a car's physics copy: it holds what the force, probe and visual components share (input, speed
/// figures, wheel contact, the collision normal), turns the pedal and brake into a throttle, takes the player
/// and the camera in when enabled, and hands the player back when the player gets out or the car is destroyed.
/// Only the hub of the car being driven is enabled.
/// </summary>
public sealed class CpMain : Behaviour, HGEventListener<InGameEvent>, IDrivenCar
{
    public const string PHYSICS_POOL = "Car_Physics";

    /// <summary>Where the player goes when handed back: 5 along world x and 5 up, as far as nothing blocks.</summary>
    public static readonly Vector3 HandBackOffset = new(5f, 5f, 0f);

    /// <summary>Called when the wheels lose the ground; nothing else subscribes.</summary>
    public static readonly List<Action<CpMain>> OnLeavingGround = [static _ => { }];

    /// <summary>Called when the wheels find the ground again.</summary>
    public static readonly List<Action<CpMain>> OnLanding = [static _ => { }];

    public PlayerInputs input = new();
    public VehicleSpeed? speedData;
    public CpWheelData wheelData = new();
    public Rigidbody? rb;
    public Vector3 averageColliderSurfaceNormal;
    public bool _prevGroundedState;
    public Transform? targetPos;
    public bool isCheck;

    /// <summary>Switched off while the player is handed back, so the car's colliders do not hold the player.</summary>
    public GameObject? physics;

    public GameObject? body;
    public GameObject? destroyedVisual;
    public CharacterControl? characterControl;
    public Transform? camPos;
    public Transform? camParent;
    public float accelaration = 10f;
    public float decelaration = 5f;
    public int carId;

    /// <summary>The car's target component, switched off with the wreck so a burnt-out car hits nobody.</summary>
    public Component? carTarget;

    // The camera's place on the player before the drive, to put it back there afterwards.
    private Vector3 _cameraHome = PlayerCameraHome;
    private bool _handingBack;
    private bool _wrecked;
    private Transform? _wreckParent;
    private Vector3 _wreckLocalPosition;
    private Quaternion _wreckLocalRotation = Quaternion.Identity;

    /// <summary>Where the first-person camera sits on the player object.</summary>
    public static Vector3 PlayerCameraHome { get; set; } = new(0f, 1f, 0f);

    /// <summary>(joystick x, joystick y, 0), written every frame by the touch controls while driving.</summary>
    public Vector3 runAxis { get; set; }

    /// <summary>The first hub in the subtree of <paramref name="c"/>'s parent object: how every car part finds its hub.</summary>
    public static CpMain? Of(Component c)
    {
        Transform? parent = c.transform.parent;
        return parent is null ? c.GetComponentInChildren<CpMain>(true) : parent.GetComponentInChildren<CpMain>(true);
    }

    protected override void Awake()
    {
        rb = GetComponentInChildren<Rigidbody>(true);
        if (rb is not null)
            rb.isKinematic = true;
        characterControl = FindObjectOfType<CharacterControl>();
        if (destroyedVisual.Alive())
        {
            Transform wreck = destroyedVisual.transform;
            _wreckParent = wreck.parent;
            _wreckLocalPosition = wreck.localPosition;
            _wreckLocalRotation = wreck.localRotation;
        }
    }

    protected override void OnEnable()
    {
        if (_wrecked)
            Repair();
        // A copy cleared away in the middle of a hand-back went to its pool with its colliders off.
        physics?.SetActive(true);
        input.accelInput = 0f;
        input.steeringInput = 0f;
        _handingBack = false;
        SoundPlayer.instance?.Play(ConstantController.SFX_CAR_DRIVING);
        SoundPlayer.instance?.Pause(ConstantController.SFX_RUNNING);
        this.HGEventStartListening<InGameEvent>();
        if (characterControl.Alive())
        {
            characterControl.main = this;
            Transform player = characterControl.transform;
            if (characterControl.playerCamera.Alive())
                _cameraHome = characterControl.playerCamera.transform.localPosition;
            player.rotation = Quaternion.Identity;
            if (camParent.Alive())
                player.SetParent(camParent, true);
            player.localPosition = Vector3.Zero;
            characterControl.enabled = false;
        }
        targetPos = camPos;
    }

    protected override void OnDisable()
    {
        isCheck = false;
        targetPos = null;
        this.HGEventStopListening<InGameEvent>();
    }

    protected override void OnDestroy() => this.HGEventStopListening<InGameEvent>();

    public void Pedal() => input.accelInput += accelaration * Time.deltaTime;

    public void Break() => input.accelInput -= decelaration * Time.deltaTime;

    public void Unclick() => input.accelInput = 0f;

    /// <summary>Flies the camera to the driving spot; the car stands still (kinematic on first use) until it arrives.</summary>
    public void UpdateCamera()
    {
        Camera? cam = characterControl.Alive() ? characterControl.playerCamera : null;
        if (!cam.Alive() || !camPos.Alive())
            return;
        Transform c = cam.transform;
        c.DORotateQuaternion(camPos.rotation, 1f);
        Transform? target = targetPos;
        c.DOMove(target.Alive() ? target.position : camPos.position, 0.4f).OnComplete(() =>
        {
            if (rb.Alive())
                rb.isKinematic = false;
            isCheck = true;
        });
    }

    protected override void Update()
    {
        if (isCheck && targetPos.Alive() && characterControl.Alive() && characterControl.playerCamera.Alive())
        {
            Transform c = characterControl.playerCamera.transform;
            if (Vector3.DistanceSquared(c.position, targetPos.position) < 1e-10f)
                isCheck = false;
            else
                c.position = targetPos.position;
        }

        bool grounded = wheelData.grounded;
        if (_prevGroundedState && !grounded)
            Notify(OnLeavingGround);
        else if (!_prevGroundedState && grounded)
            Notify(OnLanding);
        _prevGroundedState = grounded;
    }

    private void Notify(List<Action<CpMain>> list)
    {
        foreach (Action<CpMain> callback in list.ToArray())
            callback(this);
    }

    public void OnHGEvent(InGameEvent eventType)
    {
        switch (eventType.EventType)
        {
            case InGameEventType.EnterCar:
                carId = eventType.E_int;
                break;
            case InGameEventType.ExitCar:
                if (!_handingBack)
                {
                    _handingBack = true;
                    StartCoroutine(GetOut());
                }
                break;
            case InGameEventType.CarDestroy:
                if (!_handingBack)
                {
                    _handingBack = true;
                    StartCoroutine(Destroyed());
                }
                break;
        }
    }

    /// <summary>Physics off, the player out beside the car facing its way, the camera back on the player.</summary>
    private void HandBack()
    {
        physics?.SetActive(false);
        SoundPlayer.instance?.Pause(ConstantController.SFX_CAR_DRIVING);
        if (!characterControl.Alive())
            return;
        Transform player = characterControl.transform;
        player.SetParent(null, true);
        characterControl.enabled = true;
        CharacterController? mover = characterControl.characterController ?? characterControl.GetComponent<CharacterController>();
        if (mover is not null)
        {
            mover.enabled = true;
            mover.Move(HandBackOffset);
        }
        player.rotation = VectorMath.Euler(0f, transform.eulerAngles.Y, 0f);
        if (characterControl.playerCamera.Alive())
        {
            Transform c = characterControl.playerCamera.transform;
            c.DOKill();
            c.rotation = Quaternion.Identity;
            c.localPosition = _cameraHome;
        }
    }

    /// <summary>A copy that was a wreck, cleared and drawn from the pool again, is a whole car once more.</summary>
    private void Repair()
    {
        _wrecked = false;
        body?.SetActive(true);
        physics?.SetActive(true);
        if (destroyedVisual.Alive())
        {
            Transform wreck = destroyedVisual.transform;
            destroyedVisual.SetActive(false);
            wreck.SetParent(_wreckParent, false);
            wreck.localPosition = _wreckLocalPosition;
            wreck.localRotation = _wreckLocalRotation;
        }
        if (carTarget is Behaviour target)
            target.enabled = true;
        if (rb.Alive())
            rb.isKinematic = true;
    }

    private IEnumerator GetOut()
    {
        HandBack();
        yield return new WaitForSeconds(0.02f);
        Vector3 euler = transform.eulerAngles;
        InGameEvent.PlayerSent(InGameEventType.Spawm, transform.position, SpawmType.Car, carId, new Vector3(euler.X, euler.Y, 0f), true);
        if (characterControl.Alive() && characterControl.playerCamera.Alive())
            characterControl.playerCamera.transform.localPosition = _cameraHome;
        yield return new WaitForSeconds(0.02f);
        physics?.SetActive(true);
        Transform? root = transform.parent;
        if (root is not null)
            Runtime.Require().Pools.Get(PHYSICS_POOL)?.Despawn(root);
    }

    /// <summary>A parked car blown up with nobody in it: the explosion, then the wreck, with no player to hand back.</summary>
    public void WreckUndriven()
    {
        if (_wrecked)
            return;
        if (GetComponentInChildren<CarHealth>(true) is { } health)
            health.Explode(publish: false);
        physics?.SetActive(false);
        StartCoroutine(Wreck());
    }

    private IEnumerator Destroyed()
    {
        HandBack();
        yield return Wreck();
    }

    private IEnumerator Wreck()
    {
        input.accelInput = 0f;
        input.steeringInput = 0f;
        // With its colliders off the body would fall through the ground; the wreck stays where the car died.
        if (rb.Alive())
            rb.isKinematic = true;
        yield return new WaitForSeconds(0.1f);
        body?.SetActive(false);
        _wrecked = true;
        if (destroyedVisual.Alive())
        {
            Transform wreck = destroyedVisual.transform;
            Vector3 at = rb.Alive() ? rb.position : transform.position;
            // Off the car body onto the copy's root, which never moves: the wreck stays put and is cleared with the copy.
            wreck.SetParent(transform.parent, true);
            wreck.position = at - new Vector3(0f, 1f, 0f);
            destroyedVisual.SetActive(true);
        }
        // A wreck hits nobody.
        if (carTarget is Behaviour target)
            target.enabled = false;
        gameObject.SetActive(true);
        enabled = false;
    }
}
