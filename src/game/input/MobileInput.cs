using System.Collections;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.Weapons;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Controls;

/// <summary>
/// Turns the on-screen controls (and their bound keys) into actions: movement and look input for the
/// player, steering for the driven car, shooting and weapon switches, jumping and the jetpack, getting in and out
/// of cars. Listens to car events to swap the on-foot and driving control sets.
/// </summary>
public class MobileInput : Behaviour, HGEventListener<InGameEvent>, IDragHandler
{
    /// <summary>Seconds between jetpack pushes while the jump key is held, as for the held jump button.</summary>
    public const float JUMP_HOLD_REPEAT = 0.1f;

    public Joystick? joyStick;
    public FixedTouchField? TouchField;
    public Player_WeaponsManager? _Weapon;
    public CharacterControl? m_Control;
    public Button? _ShootBtn;
    public ButtonBase? _JumpBtn;
    public ButtonBase? _SwitchScaleBtn;
    public ButtonBase? _SwitchGunBtn;
    public ButtonBase? _SwitchBuilBtn;
    public ButtonBase? _ChangeBullet;
    public ButtonBase? _Drive;
    public ClickAndHoldButton? _PedalBtn;
    public ClickAndHoldButton? _BreakBtn;
    public ButtonBase? _ExitCar;
    public GameObject? offCar;
    public GameObject? onCar;
    public bool isShooting;
    public HoldButton? ShootHoldBtn;

    /// <summary>The desktop's mouse, keys and pad, added on top of the touch controls each frame.</summary>
    public DesktopControls? desktop;

    // What this component added to the buttons, so that it removes exactly that.
    private readonly List<Action> _unwire = [];

    // Keys stand in for the pedal and brake buttons: held down, they press the button as a finger would.
    private static readonly PointerEventData s_keyPointer = new() { pointerId = -1 };

    public CharacterControl? M_Control => m_Control;

    protected override void Awake()
    {
        // The bound keys are read below; they come with the player's options.
        _ = DesktopOptions.Current;
        if (_JumpBtn is not null)
        {
            Wire(_JumpBtn.onClick, OnclickJump);
            Wire(_JumpBtn.onHold, OnJetPackLanch);
        }
        if (_SwitchScaleBtn is not null)
            Wire(_SwitchScaleBtn.onClick, OnclickSwitchScale);
        if (_SwitchGunBtn is not null)
            Wire(_SwitchGunBtn.onClick, OnclickSwitchGun);
        if (_SwitchBuilBtn is not null)
            Wire(_SwitchBuilBtn.onClick, OnClickSwitchBuild);
        if (_ChangeBullet is not null)
            Wire(_ChangeBullet.onClick, OnClickChangeBullet);
        if (_Drive is not null)
            Wire(_Drive.onClick, OnDrive);
        if (_PedalBtn is not null)
        {
            Wire(_PedalBtn.onClick, Pedal);
            Wire(_PedalBtn.onHold, Pedal);
            Wire(_PedalBtn.onUnclick, OnUnclickDrive);
        }
        if (_BreakBtn is not null)
        {
            Wire(_BreakBtn.onClick, Break);
            Wire(_BreakBtn.onHold, Break);
            Wire(_BreakBtn.onUnclick, OnUnclickDrive);
        }
        if (_ExitCar is not null)
            Wire(_ExitCar.onClick, OnExitCar);
    }

    protected override void Start() => this.HGEventStartListening<InGameEvent>();

    protected override void OnDestroy()
    {
        foreach (Action undo in _unwire)
            undo();
        _unwire.Clear();
        this.HGEventStopListening<InGameEvent>();
    }

    private void Wire(UIEvent list, Action handler)
    {
        list.AddListener(handler);
        _unwire.Add(() => list.RemoveListener(handler));
    }

    private void Wire(List<Action> list, Action handler)
    {
        list.Add(handler);
        _unwire.Add(() => list.Remove(handler));
    }

    protected override void Update()
    {
        if (!m_Control.Alive())
            return;
        // A frozen clock (the pause menu, a full-screen ad): nothing the player does reaches the world, and a
        // trigger let go meanwhile is still let go.
        if (Time.timeScale <= 0f)
        {
            m_Control.RunAxis = Vector2.Zero;
            m_Control.LookAxis = Vector2.Zero;
            if (isShooting && Input.GetActionUp(GameActions.Fire))
                OnReleaseShoot();
            if (desktop.Alive())
                desktop.StopPadFire();
            return;
        }
        Vector2 stick = joyStick.Alive() ? joyStick.Direction : Vector2.Zero;
        m_Control.RunAxis = stick;

        // A hub back in its pool keeps its enabled flag; only one on an active car is being driven.
        bool driving = m_Control.main is { } driven && (driven is not Behaviour b || (b.Alive() && b.isActiveAndEnabled)) && driven.enabled;
        if (driving)
        {
            // A desktop player steers with A/D or the arrows as well as with the stick.
            float steer = Math.Clamp(stick.X + Input.GetAxisRaw("Horizontal"), -1f, 1f);
            m_Control.main!.runAxis = new Vector3(steer, stick.Y, 0f);
            DriveKeys();
        }
        else if (Input.GetActionDown(GameActions.Drive) && _Drive.Alive() && _Drive.gameObject.activeInHierarchy && !m_Control.onCar)
        {
            OnDrive();
        }

        bool holding = ShootHoldBtn.Alive() && ShootHoldBtn.isPressed;
        m_Control.LookAxis = holding ? ShootHoldBtn!.TouchDist : TouchField.Alive() ? TouchField.TouchDist : Vector2.Zero;

        float h = Input.GetAxis("Horizontal") + m_Control.RunAxis.X;
        float v = Input.GetAxis("Vertical") + m_Control.RunAxis.Y;
        float lengthSq = (h * h) + (v * v);
        if (lengthSq > 1f)
        {
            float length = MathF.Sqrt(lengthSq);
            h /= length;
            v /= length;
        }
        m_Control.RunAxis = new Vector2(h, v);

        // In a car the shoot and jump buttons are hidden, and so are their keys.
        if (driving || m_Control.onCar)
            return;
        if (Input.GetActionDown(GameActions.Fire))
            OnHoldShoot();
        // A mouse button let go counts even when the interface had it; only a trigger being held is let go.
        if (Input.GetActionUp(GameActions.Fire) && isShooting)
            OnReleaseShoot();
        if (Input.GetActionDown(GameActions.Jump))
        {
            m_Control.Jump();
            // Held, the jump key flies the jetpack as the held jump button does: a push now and every 0.1 s.
            CancelInvoke(nameof(OnJumpKeyHeld));
            InvokeRepeating(nameof(OnJumpKeyHeld), 0f, JUMP_HOLD_REPEAT);
        }
        if (desktop.Alive())
            desktop.Contribute();
    }

    /// <summary>A jetpack push while the jump key is down; the pushes end once it is up, even if let go while paused.</summary>
    public void OnJumpKeyHeld()
    {
        if (!Input.GetAction(GameActions.Jump))
        {
            CancelInvoke(nameof(OnJumpKeyHeld));
            return;
        }
        OnJetPackLanch();
    }

    /// <summary>
    /// The forward keys (or the pad's right trigger) hold the pedal, the back keys (or the left trigger) the brake,
    /// the get-out key gets out: each works its driving button.
    /// </summary>
    private void DriveKeys()
    {
        KeyButton(_PedalBtn, GameActions.MoveForward, PadButton.RightTrigger);
        KeyButton(_BreakBtn, GameActions.MoveBack, PadButton.LeftTrigger);
        if (Input.GetActionDown(GameActions.GetOut))
            OnExitCar();
    }

    private static void KeyButton(ClickAndHoldButton? button, string action, PadButton trigger)
    {
        if (!button.Alive())
            return;
        bool held = Input.GetAction(action) || Input.GetPadButton(trigger);
        if (held && !button.isHolding)
            button.OnPointerDown(s_keyPointer);
        else if (!held && button.isHolding && (Input.GetActionUp(action) || Input.GetPadButtonUp(trigger)))
            button.OnPointerUp(s_keyPointer);
    }

    public void OnclickJump() => m_Control?.Jump();

    public void OnJetPackLanch() => m_Control?.JetPackPush();

    public void OnclickSwitchScale()
    {
        InGameEvent.SwitchGunType(InGameEventType.SwitchScale);
        _Weapon?.ChangeToScaleGun();
    }

    public void OnclickSwitchGun()
    {
        InGameEvent.SwitchGunType(InGameEventType.SwitchGun);
        _Weapon?.ChangeToGun();
    }

    public void OnClickSwitchBuild()
    {
        InGameEvent.SwitchGunType(InGameEventType.SwitchSpawm);
        _Weapon?.ChangeTobuild();
    }

    /// <summary>The spawn menu opens from the HUD's own button; this one does nothing.</summary>
    public void OnClickChangeBullet()
    {
    }

    public void OnDrive() => m_Control?.car?.OnClickDrive();

    public void Pedal() => m_Control?.main?.Pedal();

    public void Break() => m_Control?.main?.Break();

    public void OnUnclickDrive() => m_Control?.main?.Unclick();

    public void OnExitCar()
    {
        if (m_Control.Alive())
            m_Control.enabled = true;
        InGameEvent.TriggerCarExit();
    }

    public void OnclickShoot()
    {
    }

    public void OnHoldShoot()
    {
        isShooting = true;
        StartCoroutine(Shooting());
        Debug.Log("OnHold");
    }

    public void OnReleaseShoot()
    {
        Debug.Log("OnRelease");
        isShooting = false;
        _Weapon?.StopShooting();
    }

    private IEnumerator Shooting()
    {
        while (isShooting && _Weapon.Alive())
        {
            _Weapon.StartShooting();
            yield return new WaitForSeconds(_Weapon.m_fireRate);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_ShootBtn.Alive() && _ShootBtn.GetComponent<RectTransform>() is { } rect
            && rect.TryScreenToLocal(eventData.position, out _, out bool inside) && inside)
        {
            Debug.Log("Dragging on _ShootBtn");
        }
    }

    public void OnHGEvent(InGameEvent eventType)
    {
        bool inCar = m_Control.Alive() && m_Control.onCar;
        switch (eventType.EventType)
        {
            case InGameEventType.CarEnterZone:
                if (!inCar)
                    _Drive?.gameObject.SetActive(true);
                break;
            case InGameEventType.CarExitZone:
                if (!inCar)
                    _Drive?.gameObject.SetActive(false);
                break;
            case InGameEventType.ClearObject:
                _Drive?.gameObject.SetActive(false);
                break;
            case InGameEventType.EnterCar:
                _Drive?.gameObject.SetActive(false);
                offCar?.SetActive(false);
                onCar?.SetActive(true);
                break;
            case InGameEventType.ExitCar:
            case InGameEventType.CarDestroy:
                offCar?.SetActive(true);
                onCar?.SetActive(false);
                break;
        }
    }
}
