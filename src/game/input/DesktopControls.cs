using Spawnfield.Game.Player;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Game.Weapons;
using Spawnfield.Game.World;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Devices;

namespace Spawnfield.Game.Controls;

/// <summary>
/// The desktop's controls on top of the touch controls: with captured mouse look the hidden cursor turns the
/// view by its motion (sensitivity in degrees per pixel, optionally inverted), the bound keys and buttons fire,
/// do the weapon's secondary action, choose the weapon mode (also by the wheel), reload and open the spawn menu;
/// a game pad moves, looks, fires and changes modes alongside (driving keys and triggers are the touch
/// controls'). The cursor is captured only in play: never while a menu, popup or the pause menu is open, the
/// clock is stopped (an ad) or the window is not focused; losing focus also holds the game clock until the
/// window is back.
/// </summary>
public class DesktopControls : Behaviour
{
    public const float PadDeadZone = 0.15f;

    public MobileInput? mobileInput;
    public PauseMenu? pauseMenu;
    public UI_Manager? hud;

    /// <summary>The spawn menu's slots and tabs, for the pad to move through.</summary>
    public UI_BulletMenu? spawnMenu;

    private int _padSlot = -1;

    private bool _padFiring;

    private CharacterControl? Control => mobileInput.Alive() ? mobileInput.M_Control : null;

    private Player_WeaponsManager? Weapons => mobileInput.Alive() ? mobileInput._Weapon : null;

    /// <summary>Whether the game is in play: the player's view is live and nothing covers it.</summary>
    public bool InPlay => Time.timeScale > 0f && Application.isFocused && !ModalPanel.AnyOpen
        && !(pauseMenu.Alive() && pauseMenu.isOpen) && Control.Alive();

    protected override void Awake() => _ = DesktopOptions.Current;

    /// <summary>The pause reason held on the game clock while the window is not focused.</summary>
    public const string FOCUS_PAUSE_REASON = "WindowFocus";

    private bool _focusPaused;

    protected override void OnDisable() => Cursor.locked = false;

    protected override void OnDestroy() => ReleaseFocusPause();

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // A player who leaves the window comes back to the moment they left, not to a fight that went on.
        if (!hasFocus && !_focusPaused)
        {
            _focusPaused = true;
            Time.HoldPause(FOCUS_PAUSE_REASON);
        }
        else if (hasFocus)
        {
            ReleaseFocusPause();
        }
        Cursor.locked = false;
    }

    private void ReleaseFocusPause()
    {
        if (!_focusPaused)
            return;
        _focusPaused = false;
        Time.ReleasePause(FOCUS_PAUSE_REASON);
    }

    protected override void LateUpdate()
    {
        // Decided after every menu has had its say this frame; the window applies it before the next.
        DesktopOptions options = DesktopOptions.Current;
        // Held, the free-cursor key lets the mouse reach the buttons on screen (the side panel, home) in play.
        Cursor.locked = options.MouseLookActive && InPlay && !Input.GetAction(GameActions.FreeCursor);
        if (Control?.playerCamera is { } camera)
            camera.fieldOfView = options.Settings.fieldOfView;
    }

    /// <summary>Adds this frame's desktop input to what the touch controls gave; the touch controls call it.</summary>
    public void Contribute()
    {
        CharacterControl? control = Control;
        if (control is null || mobileInput is null)
            return;
        DesktopOptions options = DesktopOptions.Current;
        bool play = InPlay;
        Look(control, options.Settings, play);
        Move(control);
        if (!play)
        {
            StopPadFire();
            SpawnMenuKeys();
            return;
        }
        // Driving keys and triggers work the driving buttons through the touch controls.
        if (control.onCar)
            return;
        Weapon();
        // A reload is the ammo panel's: a rewarded ad refills the magazine.
        if (Input.GetActionDown(GameActions.Reload))
            Weapons?.Reload();
        if (Input.GetActionDown(GameActions.SpawnMenu))
            OpenSpawnMenu();
        if (Input.GetActionDown(GameActions.Undo))
            Game_Loader.Instance?.Undo();
        if (Input.GetActionDown(GameActions.RotateSpawn) && Weapons is { _CurrentShootType: ShootType.Build } weapons)
            weapons.TurnSpawn(1, ShiftHeld);
        if (Input.GetActionDown(GameActions.Secondary) && Weapons is { _CurrentShootType: ShootType.Build })
            OpenSpawnMenu();
    }

    private static bool ShiftHeld => Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);

    private static void Look(CharacterControl control, DesktopSettings settings, bool play)
    {
        if (!play || control.lookSpeed == 0f)
            return;
        Vector2 look = Vector2.Zero;
        if (Cursor.locked)
            look += Input.mouseMotion * settings.mouseSensitivity;
        Vector2 stick = GamepadState.DeadZoned(Input.gamepad.RightStick, PadDeadZone);
        look += stick * (settings.padLookSpeed * Time.deltaTime);
        if (settings.invertY)
            look.Y = -look.Y;
        // The controller turns lookSpeed degrees per unit; the look above is in degrees.
        control.LookAxis += look / control.lookSpeed;
    }

    private static void Move(CharacterControl control)
    {
        Vector2 stick = GamepadState.DeadZoned(Input.gamepad.LeftStick, PadDeadZone);
        if (stick == Vector2.Zero)
            return;
        Vector2 run = control.RunAxis + stick;
        if (run.LengthSquared() > 1f)
            run = Vector2.Normalize(run);
        control.RunAxis = run;
    }

    private void Weapon()
    {
        MobileInput m = mobileInput!;
        if (Input.GetActionDown(GameActions.Gun))
            m.OnclickSwitchGun();
        else if (Input.GetActionDown(GameActions.ScaleGun))
            m.OnclickSwitchScale();
        else if (Input.GetActionDown(GameActions.SpawnGun))
            m.OnClickSwitchBuild();
        else
        {
            int step = Input.GetActionDown(GameActions.NextWeapon) ? 1 : Input.GetActionDown(GameActions.PreviousWeapon) ? -1 : 0;
            float wheel = Input.mouseScrollDelta.Y;
            // With the spawn gun's trigger held the wheel turns what it places instead of changing the weapon.
            if (wheel != 0f && Weapons is { _CurrentShootType: ShootType.Build } turning && Input.GetAction(GameActions.Fire))
            {
                turning.TurnSpawn(wheel > 0f ? 1 : -1, ShiftHeld);
                wheel = 0f;
            }
            if (step == 0 && wheel != 0f)
                step = wheel < 0f ? 1 : -1;
            if (step != 0)
                Cycle(step);
        }
        // The pad's trigger fires like the held shoot button; keys and mouse fire through the touch controls.
        bool trigger = Input.GetPadButton(PadButton.RightTrigger);
        if (trigger && !_padFiring)
        {
            _padFiring = true;
            m.OnHoldShoot();
        }
        else if (!trigger)
        {
            StopPadFire();
        }
    }

    /// <summary>Lets go of the trigger the pad was holding, if it was.</summary>
    public void StopPadFire()
    {
        if (!_padFiring)
            return;
        _padFiring = false;
        mobileInput?.OnReleaseShoot();
    }

    /// <summary>Gun, scale gun, spawn gun, round and round.</summary>
    private void Cycle(int step)
    {
        ShootType current = Weapons?._CurrentShootType ?? ShootType.Gun;
        int index = current switch { ShootType.Scale => 1, ShootType.Build => 2, _ => 0 };
        index = (((index + step) % 3) + 3) % 3;
        MobileInput m = mobileInput!;
        switch (index)
        {
            case 0:
                m.OnclickSwitchGun();
                break;
            case 1:
                m.OnclickSwitchScale();
                break;
            default:
                m.OnClickSwitchBuild();
                break;
        }
    }

    private bool SpawnMenuOpen => hud.Alive() && hud._BulletPanel is { activeInHierarchy: true } panel
        && ModalPanel.Topmost is { } top && top.gameObject == panel;

    /// <summary>
    /// With the spawn menu on top: its key closes it again; the pad's d-pad moves through the slots, A takes the one
    /// marked, the shoulders change the tab and B closes the menu.
    /// </summary>
    private void SpawnMenuKeys()
    {
        if (!SpawnMenuOpen)
            return;
        if (Input.GetActionDown(GameActions.SpawnMenu) || Input.GetPadButtonDown(PadButton.East))
        {
            hud!.CloseBulletPanel();
            _padSlot = -1;
            return;
        }
        if (!spawnMenu.Alive() || !Input.gamepad.Connected)
            return;
        int tabStep = Input.GetPadButtonDown(PadButton.RightShoulder) ? 1 : Input.GetPadButtonDown(PadButton.LeftShoulder) ? -1 : 0;
        if (tabStep != 0)
        {
            Action[] tabs = [spawnMenu.OnClickpanelBricks, spawnMenu.OnClickpanelCar, spawnMenu.OnClickpanelAllies, spawnMenu.OnClickpanelMonster, spawnMenu.OnClickPanelMeme];
            _tab = (((_tab + tabStep) % tabs.Length) + tabs.Length) % tabs.Length;
            tabs[_tab]();
            _padSlot = -1;
        }
        List<UI_BulletTypeElement> slots = spawnMenu._ListElementOnScene.FindAll(e => e.Alive() && e.gameObject.activeInHierarchy);
        if (slots.Count == 0)
            return;
        int move = Input.GetPadButtonDown(PadButton.DPadRight) ? 1 : Input.GetPadButtonDown(PadButton.DPadLeft) ? -1
            : Input.GetPadButtonDown(PadButton.DPadDown) ? SpawnMenuColumns : Input.GetPadButtonDown(PadButton.DPadUp) ? -SpawnMenuColumns : 0;
        if (move != 0 || _padSlot >= slots.Count)
        {
            _padSlot = Math.Clamp(_padSlot < 0 ? 0 : _padSlot + move, 0, slots.Count - 1);
            spawnMenu.SelectedHandler(spawnMenu._ListElementOnScene.IndexOf(slots[_padSlot]));
        }
        if (Input.GetPadButtonDown(PadButton.South) && _padSlot >= 0)
            slots[_padSlot].OnPress();
    }

    /// <summary>Slots in a row of the spawn menu's grid.</summary>
    public const int SpawnMenuColumns = 5;

    // The enemies' tab, where the menu opens.
    private int _tab = 3;

    private void OpenSpawnMenu()
    {
        if (hud.Alive())
            hud.OpenBulletPanel();
    }
}
