using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Controls;
using Spawnfield.Game.Player;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.Weapons;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Player;

/// <summary>
/// The game scene's on-screen controls: the floating joystick on the left, the look field on the right, the
/// shoot, jump and weapon buttons with the jetpack's fuel gauge, the drive button, the driving set, and the hit
/// flash. The controls are siblings of the object holding <see cref="MobileInput"/>, not its children, so that
/// a drag on a control stays that control's.
/// </summary>
public static class TouchControlsBuilder
{
    private static readonly Color Clear = new(0f, 0f, 0f, 0f);
    private static readonly Color ButtonColor = new(0.08f, 0.1f, 0.14f, 0.55f);
    private static readonly Color ShootColor = new(0.85f, 0.2f, 0.15f, 0.75f);
    private static readonly Color AccentColor = new(0.2f, 0.7f, 1f, 0.8f);
    private static readonly Color FuelColor = new(1f, 0.6f, 0.1f, 0.95f);
    private static readonly Color StickBase = new(1f, 1f, 1f, 0.25f);
    private static readonly Color StickKnob = new(1f, 1f, 1f, 0.6f);

    /// <summary>Builds the controls on <paramref name="canvasRoot"/> and wires them to <paramref name="player"/> (by default the scene's player).</summary>
    public static MobileInput Build(RectTransform canvasRoot, GameObject? player = null)
    {
        CharacterControl? control = player is not null ? player.GetComponent<CharacterControl>() : EngineObject.FindObjectOfType<CharacterControl>();
        Player_WeaponsManager? weapons = control?.GetComponent<Player_WeaponsManager>();

        RectTransform root = canvasRoot.Child("TouchControls").Fill();
        root.gameObject.SetActive(false);

        RectTransform inputArea = root.Child("Input").Fill().Image(Clear);

        RectTransform look = root.Child("LookField").Fill().Anchors(0.35f, 0f, 1f, 1f).Image(Clear).With<FixedTouchField>();

        RectTransform stickArea = root.Child("JoystickArea").Fill().Anchors(0f, 0f, 0.35f, 0.75f).Image(Clear);
        RectTransform stickBase = stickArea.Child("Base").Size(260, 260).Image(StickBase, SpriteFactory.Circle(128, Color.White), raycastTarget: false);
        RectTransform knob = stickBase.Child("Handle").Size(120, 120).Image(StickKnob, SpriteFactory.Circle(64, Color.White), raycastTarget: false);
        FloatingJoystick stick = stickArea.With<FloatingJoystick>(j =>
        {
            j.background = stickBase;
            j.handle = knob;
            j.deadZone = 0.05f;
        }).Get<FloatingJoystick>();

        RectTransform offCar = root.Child("OnFoot").Fill();

        // The action buttons keep to the bottom-right corner, under the ammo panel and the side panel: FIRE
        // nearest the corner, JUMP above it ringed by the jetpack's fuel, the weapon modes on an arc round FIRE.
        RectTransform shoot = Round(offCar, "Shoot", 1f, 0f, -180, 170, 200, ShootColor, "FIRE");
        shoot.Button();
        HoldButton hold = shoot.With<HoldButton>().Get<HoldButton>();

        RectTransform gaugeBack = offCar.Child("FuelGauge").Anchor(1f, 0f).Pivot(0.5f, 0.5f).At(-140, 340).Size(148, 148)
            .Image(ButtonColor, SpriteFactory.Ring(128, 10, Color.White, "FuelRing"), raycastTarget: false);
        RectTransform gaugeFill = gaugeBack.Child("Fuel").Fill().Image(FuelColor, SpriteFactory.Ring(128, 10, Color.White, "FuelRing"), raycastTarget: false)
            .Filled(FillMethod.Radial360, 0f, FillOrigin.RadialBottom);
        RectTransform jump = Round(offCar, "Jump", 1f, 0f, -140, 340, 124, ButtonColor, "JUMP");
        ButtonBase jumpButton = jump.With<ButtonBase>().Get<ButtonBase>();

        ButtonBase gun = Round(offCar, "SwitchGun", 1f, 0f, -298, 338, 120, AccentColor, "GUN").With<ButtonBase>().Get<ButtonBase>();
        ButtonBase scale = Round(offCar, "SwitchScale", 1f, 0f, -375, 233, 120, AccentColor, "SCALE").With<ButtonBase>().Get<ButtonBase>();
        ButtonBase build = Round(offCar, "SwitchBuild", 1f, 0f, -374, 103, 120, AccentColor, "SPAWN").With<ButtonBase>().Get<ButtonBase>();
        // Getting into a car and out of it share one spot, left of the side panel and above the ammo panel.
        RectTransform drive = Round(offCar, "Drive", 1f, 0.5f, -330, 100, 140, AccentColor, "DRIVE\n(E)");
        ButtonBase driveButton = drive.With<ButtonBase>().Get<ButtonBase>();
        drive.Hidden();

        RectTransform onCar = root.Child("Driving").Fill();
        ClickAndHoldButton pedal = Round(onCar, "Pedal", 1f, 0f, -180, 170, 200, AccentColor, "GAS\n(W)").With<ClickAndHoldButton>().Get<ClickAndHoldButton>();
        ClickAndHoldButton brake = Round(onCar, "Brake", 1f, 0f, -400, 140, 160, ButtonColor, "BRAKE\n(S)").With<ClickAndHoldButton>().Get<ClickAndHoldButton>();
        ButtonBase exit = Round(onCar, "ExitCar", 1f, 0.5f, -330, 100, 140, ButtonColor, "EXIT\n(E)").With<ButtonBase>().Get<ButtonBase>();
        onCar.Child("SteerKeys").Anchor(0f, 0f).Pivot(0f, 0f).At(60, 60).Size(520, 70).Label("STEER  < A    D >", 40);
        onCar.Hidden();

        RectTransform flash = canvasRoot.Child("HitFlash").Fill().Image(new Color(0.9f, 0f, 0f, 0f), raycastTarget: false);
        flash.With<HitFlash>(f => f.flash = flash.Get<Image>()).Hidden();

        MobileInput input = inputArea.With<MobileInput>(m =>
        {
            m.joyStick = stick;
            m.TouchField = look.Get<FixedTouchField>();
            m._Weapon = weapons;
            m.m_Control = control;
            m._ShootBtn = shoot.Get<Button>();
            m.ShootHoldBtn = hold;
            m._JumpBtn = jumpButton;
            m._SwitchGunBtn = gun;
            m._SwitchScaleBtn = scale;
            m._SwitchBuilBtn = build;
            m._Drive = driveButton;
            m._PedalBtn = pedal;
            m._BreakBtn = brake;
            m._ExitCar = exit;
            m.offCar = offCar.gameObject;
            m.onCar = onCar.gameObject;
        }).Get<MobileInput>();
        shoot.With<PressRelay>(r =>
        {
            r.onPress = input.OnHoldShoot;
            r.onRelease = input.OnReleaseShoot;
        });

        if (control is not null)
        {
            control.jump_Button = jump.gameObject;
            if (control.GetComponent<JetPackLaunch>() is { } jetpack)
            {
                jetpack.flueProcess = gaugeFill.Get<Image>();
                jetpack.flue_Button = jump.gameObject;
            }
            if (control.GetComponent<Health>() is { } health)
                health._HitVfx = flash.gameObject;
        }
        if (weapons is not null && !weapons._shootButton.Alive())
            weapons._shootButton = shoot.Get<Image>();

        root.gameObject.SetActive(true);
        return input;
    }

    private static RectTransform Round(RectTransform parent, string name, float anchorX, float anchorY, float x, float y, float size, Color color, string label)
        => parent.Child(name).Anchor(anchorX, anchorY).Pivot(0.5f, 0.5f).At(x, y).Size(size, size)
            .Image(color, SpriteFactory.Circle(128, Color.White)).Label(label, (int)(size / 5f));
}
