using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.Animation;
using Spawnfield.Platform.Audio;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Rendering;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.Tweening;

namespace Spawnfield.Game.Player;

/// <summary>
/// The player in first person: walks the capsule mover with gravity, turns the body and tilts the camera from the
/// look input, jumps and pushes the jetpack, flies the camera round the body on death and hands the player to a car
/// and back. Input arrives through <see cref="RunAxis"/> and <see cref="LookAxis"/>, written by the touch controls.
/// </summary>
public class CharacterControl : Behaviour, HGEventListener<InGameEvent>
{
    public const float DEATH_PATH_SECONDS = 4f;

    /// <summary>The model animator's float: 0 standing, 0.5 walking.</summary>
    public const string SPEED_PARAM = "Speed";

    /// <summary>The visible model's animator; its object is shown and hidden as the model.</summary>
    public Animator? _PlayerAnim;

    public float walkingSpeed = 7.5f;
    public float runningSpeed = 11.5f;
    public float gravity = 20f;
    public Camera? playerCamera;
    public float lookSpeed = 2f;
    public float lookXLimit = 45f;
    public float jumpHeight = 3f;
    public bool gotJetPack;
    public JetPackLaunch? jetPackLaunch;
    public float normalSpeed = 7.5f;
    public float crouchSpeed = 4f;
    public Vector3 crouchScale = new(1f, 0.5f, 1f);
    public Vector3 playerScale = Vector3.One;

    /// <summary>Movement input: x strafes right, y goes forward; length at most 1.</summary>
    public Vector2 RunAxis;

    /// <summary>Look input of this frame in screen pixels: x turns the body, y tilts the camera.</summary>
    public Vector2 LookAxis;

    /// <summary>Where weapons are held: a child of the camera (scene data).</summary>
    public Transform? HandAnchor;

    public Vector3 moveDirection;
    public float rotationX;
    public bool canMove = true;

    /// <summary>The jump button of the touch controls, shown on the ground (or with a jetpack).</summary>
    public GameObject? jump_Button;

    public Vector3 StartPos;
    public bool CheckTut;

    /// <summary>The parked car whose enter zone the player stands in.</summary>
    public ICarEntry? car;

    /// <summary>The physics hub of the car being driven.</summary>
    public IDrivenCar? main;

    private CharacterController? _characterController;
    private bool _onCar;
    private Tween? _deathPath;

    public CharacterController? characterController => _characterController;

    public bool onCar => _onCar;

    protected override void Start()
    {
        CheckTut = TutorialProgress() == 0;
        this.HGEventStartListening<InGameEvent>();
        _characterController = GetComponent<CharacterController>();
        StartPos = transform.position;
    }

    protected override void OnDestroy()
    {
        this.HGEventStopListening<InGameEvent>();
        _deathPath?.Kill();
    }

    protected override void Update()
    {
        if (_onCar)
            return;

        Vector3 forward = transform.forward;
        Vector3 right = transform.right;
        float speed = canMove ? (Input.GetKey(KeyCode.LeftShift) ? runningSpeed : walkingSpeed) : 0f;
        Vector3 planar = (forward * (speed * RunAxis.Y)) + (right * (speed * RunAxis.X));
        moveDirection.X = planar.X;
        moveDirection.Z = planar.Z;

        if (_characterController is not null && _characterController.isGrounded)
        {
            jump_Button?.SetActive(true);
        }
        else
        {
            moveDirection.Y -= gravity * Time.deltaTime;
            if (!gotJetPack)
                jump_Button?.SetActive(false);
        }

        _characterController?.Move(moveDirection * Time.deltaTime);

        Vector3 achieved = _characterController?.velocity ?? Vector3.Zero;
        if (achieved.Length() > 0f)
        {
            _PlayerAnim?.SetFloat(SPEED_PARAM, 0.5f);
        }
        else if (jump_Button is not null && jump_Button.activeInHierarchy)
        {
            SoundPlayer.instance?.Play(ConstantController.SFX_RUNNING);
            _PlayerAnim?.SetFloat(SPEED_PARAM, 0f);
        }

        // Looking has no frame-time factor, so a frozen clock stops it here.
        if (canMove && Time.timeScale > 0f)
        {
            rotationX = Math.Clamp(rotationX - (LookAxis.Y * lookSpeed), -lookXLimit, lookXLimit);
            if (playerCamera.Alive())
                playerCamera.transform.localRotation = VectorMath.Euler(rotationX, 0f, 0f);
            transform.rotation *= VectorMath.Euler(0f, LookAxis.X * lookSpeed, 0f);
        }

        if (CheckTut && Vector3.Distance(StartPos, transform.position) >= 5f)
        {
            InGameEvent.MoveCheckDistanceTut();
            CheckTut = false;
        }
    }

    /// <summary>Sets the vertical speed to the jump speed, on the ground or not.</summary>
    public void Jump()
    {
        SoundPlayer.instance?.Play(ConstantController.SFX_JUMP);
        moveDirection.Y = jumpHeight;
    }

    /// <summary>One jetpack push; the push that finds the fuel below 0 still goes off, and drops the jetpack.</summary>
    public void JetPackPush()
    {
        if (!gotJetPack)
            return;
        if (jetPackLaunch is not null && jetPackLaunch.CurrentFlue < 0f)
            gotJetPack = false;
        jetPackLaunch?.GetPush();
    }

    public void Crouch()
    {
        transform.localScale = crouchScale;
        transform.position -= new Vector3(0f, 0.5f, 0f);
        walkingSpeed = crouchSpeed;
    }

    public void Stand()
    {
        transform.localScale = playerScale;
        transform.position += new Vector3(0f, 0.5f, 0f);
        walkingSpeed = normalSpeed;
    }

    public void OnHGEvent(InGameEvent eventType)
    {
        switch (eventType.EventType)
        {
            case InGameEventType.PlayerDead:
                OnPlayerDead();
                break;
            case InGameEventType.Revive:
                ResetCamera();
                break;
            case InGameEventType.RequestPlayerPos:
                InGameEvent.GetPlayerPos(InGameEventType.PlayerPos, transform.position);
                break;
            case InGameEventType.EnterCar:
                enabled = false;
                car = null;
                _onCar = true;
                if (_characterController is not null)
                    _characterController.enabled = false;
                ShowModel(false);
                // The first-person arms would hang in front of the driving camera.
                ShowHands(false);
                break;
            case InGameEventType.ExitCar:
            case InGameEventType.CarDestroy:
                // Clear publishes an exit too; only a player who was driving gets the model and hands back.
                if (_onCar)
                {
                    ShowModel(true);
                    ShowHands(true);
                }
                _onCar = false;
                break;
            case InGameEventType.PickUp when eventType.E_PickUpType == PickUpType.JetPack:
                gotJetPack = true;
                jetPackLaunch = GetComponent<JetPackLaunch>();
                jetPackLaunch?.ResetFlue();
                break;
        }
    }

    private void OnPlayerDead()
    {
        ShowModel(false);
        // The camera flies off with the first-person arms on it; a flying gun over one's own body looks wrong.
        ShowHands(false);
        canMove = false;
        if (!playerCamera.Alive())
            return;
        Transform cam = playerCamera.transform;
        cam.SetParent(null, true);

        Vector3 p = transform.position;
        Vector3 offset = (VectorMath.Back + VectorMath.Right) * 4f;
        Vector3[] waypoints =
        [
            p + Vector3.Transform(offset, VectorMath.Euler(0f, 0f, 0f)) + new Vector3(0f, 4f, 0f),
            p + Vector3.Transform(offset, VectorMath.Euler(0f, 90f, 0f)),
        ];
        _deathPath?.Kill();
        _deathPath = cam.DOPath(waypoints, DEATH_PATH_SECONDS, PathType.CatmullRom, PathMode.Full3D, 10)
            .SetEase(Ease.Linear)
            .OnUpdate(() =>
            {
                if (this.Alive() && cam.Alive())
                    cam.LookAt(transform.position);
            })
            .OnComplete(() => InGameEvent.CamDeadFinish(InGameEventType.CamDeadFinish));
    }

    private void ResetCamera()
    {
        _deathPath?.Kill();
        _deathPath = null;
        if (playerCamera.Alive())
        {
            Transform cam = playerCamera.transform;
            cam.SetParent(transform, false);
            cam.localPosition = new Vector3(0f, 1f, 0f);
            cam.localRotation = Quaternion.Identity;
        }
        ShowModel(true);
        ShowHands(true);
        canMove = true;
    }

    private void ShowHands(bool shown)
    {
        if (HandAnchor.Alive())
            HandAnchor!.gameObject.SetActive(shown);
    }

    private void ShowModel(bool shown)
    {
        if (_PlayerAnim.Alive())
            _PlayerAnim.gameObject.SetActive(shown);
    }

    private static int TutorialProgress()
    {
        PlayerData? data = FindObjectOfType<PlayerData>();
        return data.Alive() ? data.TUT_progress : PlayerPrefs.GetInt(PlayerData.TUT_PROGRESS_KEY, 0);
    }
}
