/*
 * Registers a scene whose director fills two save slots and then photographs the list that shows
 * them. Play spawns five bricks and saves "Blocks", turns the player, adds up to two cars and
 * saves "Cars", then opens the pause menu's saves list and logs what it holds. The saving has to
 * finish before the menu opens, because the waits between the saves are in seconds and the menu
 * stops the clock.
 */
using System.Collections;
using System.Numerics;
using Spawnfield.Game.Controls;
using Spawnfield.Game.Events;
using Spawnfield.Game.Saves;
using Spawnfield.Game.World;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Logging;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.UI;

namespace Spawnfield.Dev;

internal static partial class DevShots
{
    public const string Saves = "Dev/Shots/Saves";

    static partial void RegisterSaves(Runtime runtime) => runtime.Scenes.Register(Saves, 1260, _ => Build<SaveShots>());

    /// <summary>Two scenes saved into named slots (each with its picture), then the pause menu's saves list.</summary>
    internal sealed class SaveShots : Director
    {
        protected override IEnumerator Play()
        {
            Game_Loader? loader = FindObjectOfType<Game_Loader>();
            SceneSaves? saves = SceneSaves.Instance;
            PauseMenu? pause = FindObjectOfType<PauseMenu>();
            if (loader is null || saves is null || pause is null || Player is null)
            {
                Debug.Log("no saves");
                yield break;
            }
            Transform player = Player.transform;
            Vector3 ahead = player.position + (player.forward * 7f);
            // Centres the row on the point ahead: offsets along world X run -2.8, -1.4, 0, 1.4,
            // 2.8, and the ids cycle 0, 1, 2, 0, 1.
            for (int i = 0; i < 5; i++)
                loader.Spawn(new SpawnRequest(ahead + new Vector3((i - 2) * 1.4f, 0.5f, 0f), i % 3, SpawmType.Brick, Vector3.Zero));
            yield return Seconds(1f);
            saves.Save("Blocks");
            yield return Seconds(0.3f);

            // The 35 degree turn puts the cars in a different direction from the bricks, which are
            // not removed before the second save.
            player.rotation = VectorMath.Euler(0f, player.eulerAngles.Y + 35f, 0f);
            Vector3 side = player.position + (player.forward * 8f);
            int cars = 0;
            foreach (var car in loader.m_BulletData!.CarDataList)
            {
                // Takes the first two cars in list order that have a template, placed at X offsets
                // 0 and 3.5; later entries are passed over.
                if (cars == 2 || !Game_Loader.HasCarTemplate(car.ID))
                    continue;
                loader.Spawn(new SpawnRequest(side + new Vector3(cars * 3.5f, 0.5f, 0f), car.ID, SpawmType.Car, new Vector3(0f, 90f, 0f)));
                cars++;
            }
            yield return Seconds(1f);
            saves.Save("Cars");
            yield return Seconds(0.3f);

            pause.Open();
            pause.ShowSaves();
            // The clock stands still under the menu: frames, not seconds.
            for (int i = 0; i < 5; i++)
                yield return null;
            SaveSlotsPanel? list = FindObjectOfType<SaveSlotsPanel>();
            int pictures = 0;
            foreach (SaveSlotRow row in list?.rows ?? [])
            {
                if (!row.gameObject.activeInHierarchy)
                    continue;
                if (row.picture?.sprite is not null)
                    pictures++;
                // Probed even when the row has no sprite, so the layout is reported for rows that
                // the picture count leaves out.
                if (row.picture?.GetComponent<RectTransform>() is { } rect)
                    ProbeRect("save-picture-" + row.slot, rect);
            }
            // Slot names come from SceneSaves and the picture count from the visible rows, so the
            // line lets the two be compared.
            Debug.Log($"saves listed {string.Join(",", SceneSaves.Slots())} with {pictures} pictures");
            yield return Shot("saves");
        }
    }
}
