/*
 * Registers two scenes, one building the home screen and one building the map, and gives each a
 * director whose Play coroutine drives the live UI. A director finds the managers by type, opens a
 * screen through its object, button, method or event, waits, and saves a frame with the inherited
 * Shot. The steps share one running scene, so panels and popups are closed before an unrelated one
 * opens, and the death screen, which is left open, comes last. Many lookups tolerate a missing
 * object, so a frame can be saved without the panel it is named for.
 */
using System.Collections;
using Spawnfield.Game.Content;
using Spawnfield.Game.Content.Home;
using Spawnfield.Game.Content.Scenes;
using Spawnfield.Game.Controls;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Game.UI.Rewards;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Logging;

namespace Spawnfield.Dev;

/// <summary>
/// Development scenes that open every screen in turn and save a frame of each ("shot-NAME.png" in the state
/// folder), then quit: the home screen with its panels, and a map with its HUD, spawn menu and pause menu.
/// Run with <c>--size WxH</c> to see the layout at another window size.
/// </summary>
internal static class DevScreens
{
    public const string Home = "Dev/Screens/Home";
    public const string Game = "Dev/Screens/Game";

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Home, 1230, scene =>
        {
            GameServices.Install();
            HomeSceneBuilder.Build(scene);
            // The director is added after the build because its Play looks up managers that the
            // builder has to have created.
            new GameObject("Screen Director").AddComponent<HomeScreens>();
        });
        runtime.Scenes.Register(Game, 1231, _ =>
        {
            DevShots.QuietFirstPlay(static () => GameSceneBuilder.Build("SandBox1"));
            new GameObject("Screen Director").AddComponent<GameScreens>();
        });
    }

    private abstract class Director : DevShots.Director
    {
        /// <summary>Shows <paramref name="panel"/>, saves a frame, and hides it again.</summary>
        protected static IEnumerator Open(string name, GameObject? panel)
        {
            // A missing panel costs only its own shot: the log names it and the caller's sequence
            // goes on to the next.
            if (panel is null)
            {
                Debug.Log("no panel for " + name);
                yield break;
            }
            panel.SetActive(true);
            yield return Seconds(0.6f);
            yield return Shot(name);
            panel.SetActive(false);
            // One frame passes with the panel hidden, so the next panel is not opened in the same
            // frame this one closes.
            yield return null;
        }
    }

    private sealed class HomeScreens : Director
    {
        protected override IEnumerator Play()
        {
            yield return Shot("home");
            HomeUI_Manager? home = FindObjectOfType<HomeUI_Manager>();
            yield return Open("shop", home?.Shop);
            // The settings panel is found by name beneath its manager; a missing manager or child
            // gives null, which Open logs and skips.
            yield return Open("settings", FindObjectOfType<Setting_Manager>()?.transform.Find(SettingsPanelBuilder.PanelName)?.gameObject);
            yield return Open("wheel", home?.SpinPref);
            yield return Open("gift", FindObjectOfType<Spawnfield.Game.UI.Rewards.Dailygift_manager>()?.MainPanel);
            yield return Open("map", home?.ChooseMap);

            // The notice as a prize and a purchase short of cash bring it up.
            NoticePopup? notice = FindObjectOfType<NoticePopup>();
            InGameEvent.SpinFinsh(RewardType.Cash, 250, string.Empty);
            yield return Seconds(0.3f);
            yield return Shot("notice-prize");
            notice?.Close();
            // Needs at least two entries in charElements, since the null check covers only the
            // manager, and less cash than this purchase costs.
            home?.charElements[1].BuyCash();
            yield return Seconds(0.3f);
            yield return Shot("notice-no-cash");
            notice?.Close();
        }
    }

    private sealed class GameScreens : Director
    {
        protected override IEnumerator Play()
        {
            yield return Shot("hud");
            UI_Manager? hud = FindObjectOfType<UI_Manager>();
            hud?.m_ChooseBulletBtn?.onClick.Invoke();
            // Derived from the menu's own scroll time plus 0.2 seconds, so the frame still falls
            // after the scroll if that constant changes.
            yield return Seconds(UI_BulletMenu.SCROLL_BACK_SECONDS + 0.2f);
            yield return Shot("spawn-menu");
            hud?.m_CloseBulletBtn?.onClick.Invoke();
            yield return Seconds(0.3f);
            PauseMenu? pause = FindObjectOfType<PauseMenu>();
            pause?.Open();
            // The clock stands still while the pause menu is open, so the waits up to Resume count
            // frames.
            yield return null;
            yield return Shot("pause");
            pause?.ShowSettings();
            yield return null;
            yield return Shot("pause-settings");
            // Resume must come before the popup steps, which wait in seconds and need the clock
            // running.
            pause?.Resume();
            yield return null;

            PopUp_Manager? popups = FindObjectOfType<PopUp_Manager>();
            if (popups is null)
            {
                Debug.Log("no popups");
                yield break;
            }
            InGameEvent.OnClick(PopUp_Manager.NO_ADS_CLICK);
            yield return null;
            yield return Shot("no-ads");
            popups.CloseNoAds();
            yield return null;

            InGameEvent.PopUpOffer(InGameEventType.PopUpOffer);
            yield return Seconds(1.5f);
            Debug.Log("count-down " + popups._Text?.text);
            yield return Shot("countdown");
            // A missing popup object fails the pattern and ends the loop at once; an existing one
            // is awaited with no time limit.
            while (popups._OfferWPPopUp is { activeSelf: false })
                yield return null;
            yield return null;
            yield return Shot("offer");
            popups.CloseGunOffer();
            yield return null;

            Health? health = Player?.GetComponent<Character>()?.GetCharacterHealthCs();
            // Damage is taken from the current health, so it exceeds it at any value: 100 health
            // takes 1100. A non-null health implies a non-null Player, which is why the later use
            // needs no check.
            health?.TakeDamage(health.CurrentHealth + 1000f, Player!.transform.position, false, true);
            while (popups._DeadPopUp is { activeSelf: false })
                yield return null;
            yield return Seconds(0.3f);
            yield return Shot("death");
        }
    }
}
