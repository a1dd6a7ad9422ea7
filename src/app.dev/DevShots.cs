using System.Collections;
using System.Globalization;
using System.Numerics;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Game.Weapons;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.Logging;
using Spawnfield.Platform.Raylib;
using Spawnfield.Platform.Rendering;
using Spawnfield.Platform.Timing;
using Spawnfield.Platform.UI;

namespace Spawnfield.Dev;

/// <summary>
/// Development scenes that play a situation on the first sandbox map and save a frame at each of its moments:
/// the weapons in the hand, a rocket's explosion, the camera's flight round the dead player and the spawn menu's
/// tabs. Each frame is saved to "shot-NAME.png" in the state folder as soon as it is drawn, so one run gives
/// every frame of its situation however fast the machine draws; the run quits after the last.
/// </summary>
internal static partial class DevShots
{
    public const string Weapons = "Dev/Shots/Weapons";
    public const string Rocket = "Dev/Shots/Rocket";
    public const string DeathCam = "Dev/Shots/DeathCam";
    public const string SpawnMenu = "Dev/Shots/SpawnMenu";

    /// <summary>The weapons held in turn: a rifle, a blade and the launcher, each as the pickup of that kind hands it over.</summary>
    public static readonly (PickUpType Pickup, string Name)[] HeldWeapons =
    [
        (PickUpType.Ak, "Ak47"),
        (PickUpType.Katana, "Katana"),
        (PickUpType.Bazooka, "Bazooka"),
    ];

    private static readonly Queue<string> s_pending = new();

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Weapons, 1200, _ => Build<WeaponShots>());
        runtime.Scenes.Register(Rocket, 1201, _ => Build<RocketShots>());
        runtime.Scenes.Register(DeathCam, 1202, _ => Build<DeathCamShots>());
        runtime.Scenes.Register(SpawnMenu, 1203, _ => Build<SpawnMenuShots>());
        RegisterDefense(runtime);
        RegisterOffers(runtime);
        RegisterTools(runtime);
        RegisterSaves(runtime);
    }

    /// <summary>Saves the frames asked for, once the world and the screen are drawn.</summary>
    public static void Attach(WindowHost host) => host.Overlays.Add(h =>
    {
        while (s_pending.TryDequeue(out string? name))
        {
            string path = Path.Combine(Path.GetFullPath(h.Runtime.Options.Folders.StateDir), "shot-" + name + ".png");
            Debug.Log(h.SaveScreenshot(path) ? $"shot {name} saved" : $"shot {name} failed");
        }
    });

    private static void Build<T>() where T : Behaviour, new() => Build<T>(static () => Spawnfield.Game.Content.Scenes.GameSceneBuilder.Build("SandBox1"));

    private static void Build<T>(Action scene) where T : Behaviour, new()
    {
        s_pending.Clear();
        QuietFirstPlay(scene);
        new GameObject("Shot Director").AddComponent<T>();
    }

    /// <summary>
    /// Builds a map scene without a new player's first hints and the pack popup at start: these situations are
    /// about play, and the popup would stand over them.
    /// </summary>
    internal static void QuietFirstPlay(Action scene)
    {
        Spawnfield.Game.Services.FirebaseRemoteData.SetPopUpLevelStart(false);
        scene();
        GameObject.Find(Spawnfield.Game.Content.Ingame.TutorialBuilder.CanvasName)?.SetActive(false);
    }

    /// <summary>The defense map's situations (in their own file).</summary>
    static partial void RegisterDefense(Runtime runtime);

    /// <summary>The tutorial and the reward packs (in their own file).</summary>
    static partial void RegisterOffers(Runtime runtime);

    /// <summary>The sandbox tools' situations (in their own file).</summary>
    static partial void RegisterTools(Runtime runtime);

    /// <summary>The saves list of the pause menu (in its own file).</summary>
    static partial void RegisterSaves(Runtime runtime);

    /// <summary>Logs where a world point falls on the screen, in the form the window tests read.</summary>
    private static void Probe(string name, Vector3 world)
    {
        if (Camera.main is { } cam)
            ProbeAt(name, cam.WorldToScreenPoint(world).AsVector2());
    }

    private static void ProbeRect(string name, RectTransform rect) => ProbeAt(name, rect.screenRect.center);

    private static void ProbeAt(string name, Vector2 s)
        => Debug.Log(string.Create(CultureInfo.InvariantCulture, $"probe {name} {s.X:0.0} {s.Y:0.0} screen {Screen.width} {Screen.height}"));

    /// <summary>The steps every situation shares: waiting in game time and saving frames.</summary>
    internal abstract class Director : Behaviour
    {
        protected Player_WeaponsManager? WeaponsHand { get; private set; }
        protected CharacterControl? Player { get; private set; }

        protected override void Start()
        {
            WeaponsHand = FindObjectOfType<Player_WeaponsManager>();
            Player = FindObjectOfType<CharacterControl>();
            StartCoroutine(Run());
        }

        private IEnumerator Run()
        {
            // The hand takes up the spawn gun a second after the map opens: each situation starts after that.
            yield return Seconds(1.5f);
            yield return Play();
            Debug.Log("shots done");
            // The last frame asked for is saved in this frame's drawing; the quit comes a frame later.
            yield return null;
            yield return null;
            Application.Quit();
        }

        protected abstract IEnumerator Play();

        /// <summary>Waits this much game time, however many frames it takes.</summary>
        internal static IEnumerator Seconds(float seconds)
        {
            float end = Time.time + seconds;
            while (Time.time < end)
                yield return null;
        }

        /// <summary>Saves this frame once drawn, and waits for the next.</summary>
        private const string SHOT_PAUSE = "Shot";

        protected static IEnumerator Shot(string name)
        {
            s_pending.Enqueue(name);
            yield return null;
        }

        /// <summary>
        /// With the clock stopped, saves a frame with and one without <paramref name="part"/>, so that the two
        /// differ only by what it covers.
        /// </summary>
        protected static IEnumerator ShotWithAndWithout(string name, GameObject part)
        {
            Time.HoldPause(SHOT_PAUSE);
            yield return null;
            yield return Shot(name);
            part.SetActive(false);
            yield return Shot(name + "-bare");
            part.SetActive(true);
            Time.ReleasePause(SHOT_PAUSE);
        }

        /// <summary>Hands over a weapon as its pickup does and waits until its model is loaded and held.</summary>
        protected IEnumerator Take(PickUpType pickup, string name)
        {
            InGameEvent.OnPickUp(InGameEventType.PickUp, pickup, 0);
            float give = Time.time + 10f;
            while (Time.time < give && !Held(name))
                yield return null;
            Debug.Log(Held(name) ? $"holding {name}" : $"not holding {name}");
            // The arms settle into the weapon's pose.
            yield return Seconds(0.8f);
        }

        protected bool Held(string name)
            => WeaponsHand?.m_GunPrefabs is { } held && held.Alive() && held.activeInHierarchy && held.name == name + "(Clone)";
    }

    /// <summary>Each weapon in the hand in turn, with a frame of the same moment without the weapon's model.</summary>
    internal sealed class WeaponShots : Director
    {
        protected override IEnumerator Play()
        {
            foreach ((PickUpType pickup, string name) in HeldWeapons)
            {
                yield return Take(pickup, name);
                if (Held(name))
                    yield return ShotWithAndWithout("weapon-" + name, WeaponsHand!.m_GunPrefabs!);
            }
        }
    }

    /// <summary>
    /// The bazooka fired at the paving a few metres ahead: a frame before the shot and one a moment after the
    /// rocket goes off, with where it went off.
    /// </summary>
    internal sealed class RocketShots : Director
    {
        protected override IEnumerator Play()
        {
            yield return Take(PickUpType.Bazooka, "Bazooka");
            // Looking down a little, the rocket's sinking path meets the ground in full view.
            if (Player is not null)
                Player.rotationX = 0f;
            yield return Seconds(0.3f);
            yield return Shot("rocket-before");

            RocketProjectile? rocket = null;
            WeaponsHand?.StartShooting();
            WeaponsHand?.StopShooting();
            float give = Time.time + 5f;
            while (Time.time < give && rocket is null)
            {
                rocket = FindObjectsOfType<RocketProjectile>().FirstOrDefault(r => r.gameObject.activeInHierarchy);
                yield return null;
            }
            if (rocket is null)
            {
                Debug.Log("no rocket flew");
                yield break;
            }
            Debug.Log("rocket fired");
            while (Time.time < give && rocket.gameObject.activeInHierarchy)
                yield return null;
            if (rocket.gameObject.activeInHierarchy)
            {
                Debug.Log("the rocket never went off");
                yield break;
            }
            // The rocket is put back in its pool where it went off.
            Vector3 blast = rocket.transform.position;
            Debug.Log(string.Create(CultureInfo.InvariantCulture, $"rocket exploded at {blast.X:0.0} {blast.Y:0.0} {blast.Z:0.0}"));
            // The fireball swells for a moment after the flash.
            yield return Seconds(0.1f);
            Probe("explosion", blast);
            yield return Shot("rocket-explosion");
        }
    }

    /// <summary>
    /// The player killed: a frame alive, one as the camera flies round the body (with a frame of the same moment
    /// without the player's ragdoll), and one where the flight ends.
    /// </summary>
    internal sealed class DeathCamShots : Director
    {
        protected override IEnumerator Play()
        {
            yield return Shot("death-alive");
            Health? health = Player?.GetComponent<Character>()?.GetCharacterHealthCs();
            if (Player is null || health is null)
            {
                Debug.Log("no player health");
                yield break;
            }
            Vector3 body = Player.transform.position;
            health.TakeDamage(health.CurrentHealth + 1000f, body, false, true);
            Debug.Log(health.Isdead ? "player dead" : "player alive");
            yield return null;
            Ragdoll_Controll? ragdoll = FindObjectsOfType<Ragdoll_Controll>().FirstOrDefault(r => r.gameObject.activeInHierarchy);
            Debug.Log(ragdoll is null ? "no ragdoll" : "ragdoll " + ragdoll.name);

            yield return Seconds(CharacterControl.DEATH_PATH_SECONDS * 0.4f);
            Probe("body", body);
            if (ragdoll is not null)
                yield return ShotWithAndWithout("death-flight", ragdoll.gameObject);
            else
                yield return Shot("death-flight");
            yield return Seconds((CharacterControl.DEATH_PATH_SECONDS * 0.6f) + 0.3f);
            Probe("body-end", body);
            yield return Shot("death-end");
        }
    }

    /// <summary>The spawn menu opened with the HUD's button, then each of its tabs tapped in turn, left to right.</summary>
    internal sealed class SpawnMenuShots : Director
    {
        protected override IEnumerator Play()
        {
            UI_Manager? hud = FindObjectOfType<UI_Manager>();
            UI_BulletMenu? menu = FindObjectOfType<UI_BulletMenu>();
            if (hud?.m_ChooseBulletBtn is null || menu is null)
            {
                Debug.Log("no spawn menu");
                yield break;
            }
            yield return Shot("menu-closed");
            hud.m_ChooseBulletBtn.onClick.Invoke();
            // The slot grid scrolls back to its top in half a second when a tab opens.
            yield return Seconds(UI_BulletMenu.SCROLL_BACK_SECONDS + 0.2f);
            (string Name, ButtonBase? Button)[] tabs =
            [
                ("blocks", menu.m_ObjectBtn), ("cars", menu.m_CarBtn), ("allies", menu.m_AliesBtn),
                ("enemies", menu.m_MonsterBtn), ("memes", menu.m_MemeBtn),
            ];
            foreach ((string name, ButtonBase? button) in tabs)
            {
                if (button?.GetComponent<RectTransform>() is { } rect)
                    ProbeRect("tab-" + name, rect);
            }
            foreach ((string name, ButtonBase? button) in tabs)
            {
                if (button is null)
                    continue;
                button.onClick.Invoke();
                yield return Seconds(UI_BulletMenu.SCROLL_BACK_SECONDS + 0.2f);
                Debug.Log("menu title " + menu._title?.text);
                yield return Shot("menu-" + name);
            }
        }
    }
}
