using System.Numerics;
using Spawnfield.Game.Controls;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Game.Weapons;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.Services;
using Spawnfield.PlayTests.Home;

namespace Spawnfield.PlayTests.Desktop;

/// <summary>
/// The game played as on a desktop: from launch, with the mouse captured in play and only the mouse and the
/// keyboard, the way a newcomer finds it.
/// </summary>
public sealed class DesktopPlayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-desktop-").FullName;
    private readonly Heard _heard = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private int Count(InGameEventType kind) => _heard.Events.Count(e => e.EventType == kind);

    private sealed class Heard : HGEventListener<InGameEvent>
    {
        public List<InGameEvent> Events { get; } = [];

        public void OnHGEvent(InGameEvent eventType) => Events.Add(eventType);
    }

    /// <summary>Launches into the first map through the home screen with mouse clicks.</summary>
    private static HomeSession Play(string dir)
    {
        var s = new HomeSession(dir);
        s.Input.CanCaptureCursor = true;
        s.StepUntil(() => s.HomeLoaded && s.StartUpScenesGone && HomeSession.Find<HomeUI_Manager>() is not null);
        s.Host.Step();
        HomeUI_Manager home = HomeSession.Find<HomeUI_Manager>()!;
        // No capture on the home screen: the mouse is a pointer there.
        Assert.False(s.Host.Runtime.Input.cursorLocked);
        s.Click(home._ButtonSelectCharacter!);
        s.Click(home._ButtonPlay!);
        s.StepUntil(() => s.Scenes.GetActiveScene().name == "Scenes/Game_SandBox1" && HomeSession.Find<CharacterControl>() is not null);
        // The transition's fade runs out before the player does anything.
        s.Host.StepSeconds(2f);
        return s;
    }

    private static void Tap(HomeSession s, KeyCode key)
    {
        s.Input.Press(key);
        s.Host.Step();
        s.Input.Release(key);
        s.Host.Step();
    }

    private static bool Captured(HomeSession s) => s.Host.Runtime.Input.cursorLocked;

    /// <summary>Turns the view onto <paramref name="target"/> with the mouse's motion, as a player aims.</summary>
    private static void AimAt(HomeSession s, CharacterControl control, Vector3 target)
    {
        Transform cam = control.playerCamera!.transform;
        Vector3 to = target - cam.position;
        float yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(to.Y, MathF.Sqrt((to.X * to.X) + (to.Z * to.Z))) * 180f / MathF.PI;
        Vector3 f = control.transform.forward;
        float dyaw = Wrap(yaw - (MathF.Atan2(f.X, f.Z) * 180f / MathF.PI));
        float dpitch = pitch - control.rotationX;
        float sensitivity = DesktopOptions.Current.Settings.mouseSensitivity;
        // Mouse up (y up) looks up, which lowers the pitch.
        s.Input.MoveMouseBy(new Vector2(dyaw / sensitivity, -dpitch / sensitivity));
        s.Host.Step(2);
    }

    private static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    [Fact]
    public void A_newcomer_with_mouse_and_keys_spawns_three_enemies_from_the_spawn_menu_and_shoots_them_down_within_a_minute()
    {
        using HomeSession s = Play(_dir);
        HGEventManager.AddListener(_heard);
        try
        {
            double start = s.Now;
            CharacterControl control = HomeSession.Find<CharacterControl>()!;
            Player_WeaponsManager weapons = control.GetComponent<Player_WeaponsManager>()!;
            UI_Manager hud = HomeSession.Find<UI_Manager>()!;
            s.StepUntil(() => weapons._CurrentShootType == ShootType.Build && Captured(s), 5f);

            // The right button with the spawn gun opens the spawn menu, which frees the cursor.
            Tap(s, KeyCode.Mouse1);
            Assert.True(hud._BulletPanel!.activeSelf);
            s.Host.Step();
            Assert.False(Captured(s));
            s.Click("EnemiesTab");
            UI_BulletMenu menu = HomeSession.Find<UI_BulletMenu>()!;
            UI_BulletTypeElement enemy = menu._ListElementOnScene.First(e => e.gameObject.activeInHierarchy && e.isOwned);
            s.Click(enemy);
            Assert.Equal(1, Count(InGameEventType.ChangeBullet));
            // Esc closes the menu (not the pause menu), and play takes the cursor back.
            Tap(s, KeyCode.Escape);
            Assert.False(hud._BulletPanel.activeSelf);
            Assert.False(HomeSession.Find<PauseMenu>()!.isOpen);
            s.Host.Step(3);
            Assert.True(Captured(s));

            // Turned round by the mouse to the open paving behind (the fountain ahead leaves no room), holding the
            // left button fires the spawn gun once a second: three enemies.
            s.Input.MoveMouseBy(new Vector2(180f / DesktopOptions.Current.Settings.mouseSensitivity, 0f));
            s.Host.Step(2);
            static List<Health> Enemies() => [.. EngineObject.FindObjectsOfType<Health>()
                .Where(h => h.gameObject.activeInHierarchy && h.CompareTag("Monster") && !h.Isdead)];
            s.Input.Press(KeyCode.Mouse0);
            s.StepUntil(() => Enemies().Count >= 3, 8f);
            s.Input.Release(KeyCode.Mouse0);
            s.Host.Step();
            List<Health> enemies = Enemies();
            Assert.Equal(3, enemies.Count);

            // The wheel goes back to the gun, then left clicks at each enemy until it falls.
            s.Input.Scroll(new Vector2(0f, 1f));
            s.Host.Step();
            Assert.Equal(ShootType.Scale, weapons._CurrentShootType);
            Tap(s, KeyCode.Alpha1);
            Assert.Equal(ShootType.Gun, weapons._CurrentShootType);
            // Three enemies take more than a magazine: R reloads through a rewarded ad, watched to its end.
            if (!s.Network.IsInitialized)
                s.Network.CompleteInitialization();
            s.Host.Step(5);
            s.Network.SetReady(AdFormat.Rewarded, true);
            // Zombies bite harder together than a player lasts: strafing with D keeps them off while aiming.
            s.Input.Press(KeyCode.D);
            foreach (Health target in enemies)
            {
                for (int shot = 0; shot < 60 && !target.Isdead && target.gameObject.activeInHierarchy; shot++)
                {
                    if (weapons.m_CurrentMagazine == 0)
                    {
                        Tap(s, KeyCode.R);
                        s.Network.DeliverDisplayed(AdFormat.Rewarded);
                        s.Host.Step(2);
                        Assert.False(Captured(s));
                        s.Network.DeliverReward();
                        s.Network.DeliverHidden(AdFormat.Rewarded);
                        s.Host.Step(3);
                        Assert.Equal(weapons.m_MaxMagazine, weapons.m_CurrentMagazine);
                    }
                    // The chest: an enemy at the player's feet is below the pitch limit.
                    AimAt(s, control, target.transform.position + new Vector3(0f, 1.4f, 0f));
                    Tap(s, KeyCode.Mouse0);
                    s.Host.StepSeconds(weapons.m_fireRate);
                }
                Assert.True(target.Isdead || !target.gameObject.activeInHierarchy, $"{target.name} still stands");
            }
            s.Input.Release(KeyCode.D);
            Assert.Equal(3, Count(InGameEventType.KillCount));
            Assert.False(control.GetComponent<Health>()!.Isdead);
            Assert.True(s.Now - start < 60.0, $"took {s.Now - start:0.0} s of game time");
        }
        finally
        {
            HGEventManager.RemoveListener(_heard);
        }
    }

    [Fact]
    public void The_cursor_comes_free_for_the_pause_menu_an_ad_and_a_lost_focus_and_is_captured_again_on_return_to_play()
    {
        using HomeSession s = Play(_dir);
        s.StepUntil(() => Captured(s), 5f);
        PauseMenu pause = HomeSession.Find<PauseMenu>()!;

        Tap(s, KeyCode.Escape);
        Assert.True(pause.isOpen);
        Assert.False(Captured(s));
        // The menu's own button works with the freed pointer.
        s.Click(pause.panel!.transform.Find("Card/Resume")!.gameObject.GetComponent<Platform.UI.RectTransform>()!);
        Assert.False(pause.isOpen);
        s.Host.Step(2);
        Assert.True(Captured(s));

        if (!s.Network.IsInitialized)
            s.Network.CompleteInitialization();
        s.Host.Step(5);
        s.Network.SetReady(AdFormat.Rewarded, true);
        Game.Services.AdsManager.Instance!.ShowRewarded(() => { }, "test");
        s.Network.DeliverDisplayed(AdFormat.Rewarded);
        s.Host.Step(2);
        Assert.False(Captured(s));
        s.Network.DeliverHidden(AdFormat.Rewarded);
        s.Host.Step(2);
        Assert.True(Captured(s));

        Application.SetFocus(false);
        s.Host.Step(2);
        Assert.False(Captured(s));
        Assert.Equal(0f, Platform.Timing.Time.timeScale);
        Application.SetFocus(true);
        s.Host.Step(2);
        Assert.True(Captured(s));
        Assert.Equal(1f, Platform.Timing.Time.timeScale);
    }

    [Fact]
    public void Esc_on_the_home_screen_closes_the_options_then_the_settings_then_leaves_the_maps_and_then_asks_before_quitting()
    {
        using var s = new HomeSession(_dir);
        s.Input.CanCaptureCursor = true;
        s.StepUntil(() => s.HomeLoaded && s.StartUpScenesGone && HomeSession.Find<HomeUI_Manager>() is not null);
        s.Host.Step();
        HomeUI_Manager home = HomeSession.Find<HomeUI_Manager>()!;
        Transform settingsRoot = HomeSession.Find<Setting_Manager>()!.transform;
        GameObject settings = settingsRoot.Find(Game.Content.Home.SettingsPanelBuilder.PanelName)!.gameObject;
        Assert.False(settings.activeSelf);
        s.Click(settingsRoot.Find("Open")!.gameObject.GetComponent<Platform.UI.RectTransform>()!);
        Assert.True(settings.activeSelf);
        s.Click(settings.transform.Find("Window/Options")!.gameObject.GetComponent<Platform.UI.RectTransform>()!);
        OptionsPanel options = HomeSession.Find<OptionsPanel>()!;
        Assert.True(options.gameObject.activeSelf);

        Tap(s, KeyCode.Escape);
        Assert.False(options.gameObject.activeSelf);
        Assert.True(settings.activeSelf);
        Tap(s, KeyCode.Escape);
        Assert.False(settings.activeSelf);

        s.Click(home._ButtonSelectCharacter!);
        Assert.True(home.ChooseMap!.activeSelf);
        Tap(s, KeyCode.Escape);
        Assert.False(home.ChooseMap.activeSelf);
        Assert.True(home.ChooseCharacter!.activeSelf);

        GameObject question = HomeSession.Find<HomeEscape>()!.quitQuestion!;
        Assert.False(question.activeSelf);
        Tap(s, KeyCode.Escape);
        Assert.True(question.activeSelf);
        // Esc again is "stay".
        Tap(s, KeyCode.Escape);
        Assert.False(question.activeSelf);
        Assert.False(s.Host.Runtime.QuitRequested);
        Tap(s, KeyCode.Escape);
        s.Click(question.transform.Find("Window/Yes")!.gameObject.GetComponent<Platform.UI.RectTransform>()!);
        Assert.True(s.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void A_pad_opens_the_spawn_menu_moves_through_it_takes_a_slot_and_closes_it()
    {
        using var s = new Sandbox.SandboxSession(_dir, 100f);
        s.Host.StepSeconds(1.5f);
        UI_Manager hud = HomeSession.Find<UI_Manager>()!;
        GamepadState pad = s.Input.Pad;
        pad.Connected = true;
        void Press(PadButton b)
        {
            pad.Held.Add(b);
            s.Host.Step();
            pad.Held.Remove(b);
            s.Host.Step();
        }

        Press(PadButton.North);
        Assert.True(hud._BulletPanel!.activeSelf);
        UI_BulletMenu menu = HomeSession.Find<UI_BulletMenu>()!;
        Press(PadButton.DPadRight);
        Press(PadButton.DPadRight);
        List<UI_BulletTypeElement> shown = menu._ListElementOnScene.FindAll(e => e.gameObject.activeInHierarchy);
        Assert.True(shown[1].SelectedUI!.activeSelf);
        Assert.False(shown[0].SelectedUI!.activeSelf);
        // The blocks' tab, three to the left of the enemies'; its first slot is free.
        Press(PadButton.LeftShoulder);
        Press(PadButton.LeftShoulder);
        Press(PadButton.LeftShoulder);
        Press(PadButton.DPadRight);
        Press(PadButton.South);
        Assert.Equal(SpawmType.Brick, s.Weapons._CurrentSpawmType);
        Assert.Equal(1, s.Count(InGameEventType.ChangeBullet));
        Press(PadButton.East);
        Assert.False(hud._BulletPanel.activeSelf);
    }
}
