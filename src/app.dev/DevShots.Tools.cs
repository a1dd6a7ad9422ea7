using System.Collections;
using System.Numerics;
using Spawnfield.Game.Events;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Game.Weapons;
using Spawnfield.Game.World;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Logging;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Timing;
using Spawnfield.Platform.UI;

namespace Spawnfield.Dev;

internal static partial class DevShots
{
    public const string SpawnTools = "Dev/Shots/SpawnTools";

    static partial void RegisterTools(Runtime runtime) => runtime.Scenes.Register(SpawnTools, 1270, _ => Build<SpawnToolShots>());

    /// <summary>
    /// The spawn gun's ghost on open ground (green) and a zombie's ghost on top of a pillar (red), each with a frame
    /// of the same moment without the ghost, then a block spawned and taken back, with the notice that says so.
    /// </summary>
    internal sealed class SpawnToolShots : Director
    {
        protected override IEnumerator Play()
        {
            SpawnPreview? preview = WeaponsHand?.GetComponent<SpawnPreview>();
            Game_Loader? loader = Game_Loader.Instance;
            if (Player is null || WeaponsHand is null || preview is null || loader is null)
            {
                Debug.Log("no spawn gun");
                yield break;
            }
            // Off to the side of the fountain, onto open paving.
            Player.transform.rotation = VectorMath.Euler(0f, Player.transform.eulerAngles.Y + 90f, 0f);
            Player.rotationX = 30f;
            WeaponsHand.TurnSpawn(2, large: false);
            yield return Seconds(0.3f);
            Debug.Log($"ghost showing {preview.Showing} valid {preview.Valid}");
            if (preview.Ghost is { } ghost)
            {
                Probe("ghost-valid", ghost.position + new Vector3(0f, 0.4f, 0f));
                yield return WithAndWithout("preview-valid", preview);
            }

            // A pillar ahead, and a zombie aimed at its top: no navigation surface there.
            Vector3 foot = Player.transform.position + (Player.transform.forward * 5f);
            InGameEvent.PlayerSent(InGameEventType.Spawm, new Vector3(foot.X, Player.transform.position.Y - 1f, foot.Z), SpawmType.Brick, 0, Vector3.Zero, true);
            yield return null;
            Transform pillar = loader.blockQueue.Last().transform;
            pillar.localScale = new Vector3(1f, 4f, 1f);
            string zombie = loader.m_BulletData!.MonsterDataList[0].Name;
            InGameEvent.ChangeBullet(InGameEventType.ChangeBullet, SpawmType.Enemy, loader.m_BulletData.MonsterDataList[0].ID, zombie, null);
            float give = Time.time + 5f;
            while (Time.time < give && !Runtime.Require().Pools.Exists(zombie))
                yield return null;
            Look(pillar.position + new Vector3(0f, 3.9f, 0f));
            yield return Seconds(0.3f);
            Debug.Log($"ghost showing {preview.Showing} valid {preview.Valid}");
            if (preview.Ghost is { } red)
            {
                Probe("ghost-invalid", red.position + new Vector3(0f, 0.8f, 0f));
                yield return WithAndWithout("preview-invalid", preview);
            }

            // Taken back with the HUD's button, as a player would.
            FindObjectOfType<UI_Manager>()?.m_UndoBtn?.onClick.Invoke();
            Debug.Log("notice " + GameNotice.Instance?.Shown);
            yield return Seconds(0.2f);
            if (GameNotice.Instance?.panel?.GetComponent<RectTransform>() is { } strip)
                ProbeRect("notice", strip);
            yield return Shot("undo-notice");
        }

        /// <summary>A frame with the ghost and the next without it; the clock runs, since a stopped clock hides the ghost.</summary>
        private static IEnumerator WithAndWithout(string name, SpawnPreview preview)
        {
            yield return Shot(name);
            preview.enabled = false;
            yield return Shot(name + "-bare");
            preview.enabled = true;
        }

        private void Look(Vector3 point)
        {
            if (Player?.playerCamera is not { } cam)
                return;
            Vector3 to = point - cam.transform.position;
            Player.transform.rotation = VectorMath.Euler(0f, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0f);
            Player.rotationX = -MathF.Atan2(to.Y, MathF.Sqrt((to.X * to.X) + (to.Z * to.Z))) * 180f / MathF.PI;
        }
    }
}
