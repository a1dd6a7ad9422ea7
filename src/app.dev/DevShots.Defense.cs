using System.Collections;
using System.Numerics;
using Spawnfield.Game.Content.Defense;
using Spawnfield.Game.Content.Maps;
using Spawnfield.Game.Defense;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Logging;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Dev;

internal static partial class DevShots
{
    public const string Defense = "Dev/Shots/Defense";
    public const string DefenseWin = "Dev/Shots/DefenseWin";

    static partial void RegisterDefense(Runtime runtime)
    {
        runtime.Scenes.Register(Defense, 1240, _ => Build<DefenseShots>(DefenseSceneBuilder.Build));
        runtime.Scenes.Register(DefenseWin, 1241, _ => Build<DefenseWinShots>(DefenseSceneBuilder.Build));
    }

    /// <summary>What the defense situations share: the manager, the player's view and the way enemies fall.</summary>
    internal abstract class DefenseDirector : Director
    {
        protected GM_DefenseMode? Manager => FindObjectOfType<GM_DefenseMode>();

        protected DefenseMode_UI? Panels => FindObjectOfType<DefenseMode_UI>();

        // The next-wave button asks for an interstitial, which stops the clock until it is closed: closed here
        // as soon as it lets itself be (frame updates run while the clock stands).
        protected override void Update()
        {
            if (AdMediation.Peek(Runtime.Require()) is SimulatedAdNetwork ads)
                ads.CloseAd();
        }

        protected static List<Character> Monsters() => [.. FindObjectsOfType<Character>()
            .Where(c => c.gameObject.activeInHierarchy && c.CompareTag(ConstantController.MONSTER_TAG) && c.CharacterHealth is { Isdead: false })];

        /// <summary>Turns the player's view to <paramref name="point"/>.</summary>
        protected void Look(Vector3 point)
        {
            if (Player is null || Player.playerCamera is not { } cam)
                return;
            Vector3 to = point - cam.transform.position;
            Player.transform.rotation = VectorMath.Euler(0f, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0f);
            Player.rotationX = -MathF.Atan2(to.Y, MathF.Sqrt((to.X * to.X) + (to.Z * to.Z))) * 180f / MathF.PI;
            cam.transform.localRotation = VectorMath.Euler(Player.rotationX, 0f, 0f);
        }

        /// <summary>Shoots down every enemy of the wave under way as it appears, the way the player's gun does, until the wave is cleared.</summary>
        protected IEnumerator ClearWave()
        {
            GM_DefenseMode? manager = Manager;
            if (manager is null)
                yield break;
            int wave = manager.BigWaveIndex;
            float give = Time.time + 60f;
            while (manager.BigWaveIndex == wave && Time.time < give)
            {
                foreach (Character m in Monsters())
                    m.CharacterHealth!.TakeDamage(m.CharacterHealth.CurrentHealth + 1f, m.transform.position, true, false);
                yield return null;
            }
            Debug.Log(manager.BigWaveIndex > wave ? $"wave {wave + 1} cleared" : $"wave {wave + 1} not cleared");
            // The cleared panel's title and rewards settle.
            yield return Seconds(0.3f);
        }

        protected IEnumerator WaitFor(Func<bool> condition, float seconds)
        {
            float give = Time.time + seconds;
            while (!condition() && Time.time < give)
                yield return null;
        }
    }

    /// <summary>
    /// The fort from its count-down to a loss: the count-down, the wave banner, the first wave coming at the base,
    /// the first pad locked, then affordable, then bought with its ally firing; the cleared panel; and the loss
    /// panel after the player falls in the second wave.
    /// </summary>
    internal sealed class DefenseShots : DefenseDirector
    {
        protected override IEnumerator Play()
        {
            GM_DefenseMode? manager = Manager;
            AliesSpawn? rifle = FindObjectsOfType<AliesSpawn>().FirstOrDefault(p => p.ID == "Pad_Rifle");
            if (manager is null || rifle is null || Player is null)
            {
                Debug.Log("no defense map");
                yield break;
            }
            // The count-down is still on "2" or "1".
            yield return Shot("defense-countdown");
            bool started = false;
            yield return WaitFor(() => started = manager.WaveRunning, 5f);
            // The banner fades out over a second: caught at its start.
            yield return Shot("defense-banner");

            // The first pad, locked, with the north gate behind it.
            Look(rifle.transform.position + new Vector3(0f, 1f, 0f));
            yield return Shot("defense-pad-locked");
            PlayerData.Instance!.PlayerDefenseCurrency = rifle.Cash;
            yield return Seconds(0.5f);
            yield return Shot("defense-pad-affordable");

            // Stepping onto the pad's edge offers its unlock button; pressing it buys the ally.
            Vector3 home = Player.transform.position;
            Vector3 edge = rifle.transform.position + new Vector3(1.4f, 0f, -1.4f);
            Player.gameObject.SetActive(false);
            Player.transform.position = edge with { Y = home.Y };
            Player.gameObject.SetActive(true);
            Look(rifle.transform.position + new Vector3(0f, 0.8f, 0f));
            Allies_Manager? offer = FindObjectOfType<Allies_Manager>();
            yield return WaitFor(() => offer?.UnlockBtn?.gameObject.activeSelf == true, 2f);
            Debug.Log("offer " + (offer?.UnlockBtn?.gameObject.activeSelf == true ? offer._text?.text : "none"));
            yield return Shot("defense-pad-offer");
            offer?.UnlockBtn?.onClick.Invoke();
            Player.gameObject.SetActive(false);
            Player.transform.position = home;
            Player.gameObject.SetActive(true);

            // The wave comes through the gates at the player.
            static bool InYard(Character m) => MathF.Max(MathF.Abs(m.transform.position.X), MathF.Abs(m.transform.position.Z)) < DefenseMap.BaseHalf + 2f;
            yield return WaitFor(() => Monsters().Count(InYard) >= 2, 25f);
            List<Character> inside = [.. Monsters().Where(InYard)];
            Vector3 centre = inside.Count > 0 ? inside.Aggregate(Vector3.Zero, (a, m) => a + m.transform.position) / inside.Count : new Vector3(0f, 0f, 18f);
            Look(centre + new Vector3(0f, 1f, 0f));
            Debug.Log($"monsters {Monsters().Count}");
            yield return Shot("defense-wave");

            AlliesDefenseMode ally = rifle.UnlockObj!.GetComponent<AlliesDefenseMode>()!;
            Look(rifle.transform.position + new Vector3(0f, 1f, 4f));
            yield return WaitFor(() => ally.isAttacking, 15f);
            Debug.Log(ally.isAttacking ? "ally firing" : "ally idle");
            yield return Shot("defense-pad-bought");

            yield return ClearWave();
            yield return Shot("defense-cleared");

            Panels?._NextWaveBtn?.onClick.Invoke();
            yield return Seconds(1f);
            Health? health = Player.GetComponent<Character>()?.GetCharacterHealthCs();
            health?.TakeDamage(health.CurrentHealth + 1000f, Player.transform.position, false, true);
            yield return WaitFor(() => Panels?._LosePref?.activeSelf == true, CharacterControl.DEATH_PATH_SECONDS + 3f);
            yield return Seconds(0.3f);
            Debug.Log("lose text " + Panels?._textLose?.text);
            yield return Shot("defense-loss");
        }
    }

    /// <summary>The five waves shot down as they come, through to the win panel.</summary>
    internal sealed class DefenseWinShots : DefenseDirector
    {
        protected override IEnumerator Play()
        {
            GM_DefenseMode? manager = Manager;
            if (manager is null)
                yield break;
            yield return WaitFor(() => manager.WaveRunning, 5f);
            for (int i = 0; i < 5; i++)
            {
                yield return ClearWave();
                Panels?._NextWaveBtn?.onClick.Invoke();
                yield return null;
            }
            yield return Seconds(0.5f);
            Debug.Log(Panels?._WinPref?.activeSelf == true ? "win shown" : "no win");
            yield return Shot("defense-win");
        }
    }
}
