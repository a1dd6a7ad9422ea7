/*
 * Turns a catalogue id into a parked car by taking the matching pooled instance, giving it its
 * name, health and id, then posing and activating it; an unknown id or a failed pool spawn ends
 * the call before anything is logged.
 */
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Game.Vehicles;

namespace Spawnfield.Game.World;

/// <summary>The car half of the spawner: parked cars from the "Car_" pool, named and given their catalogue health.</summary>
public sealed partial class Game_Loader
{
    partial void SpawnCar(Vector3 position, int id, Vector3 rotation)
    {
        BulletData.CarData? entry = m_BulletData?.GetCar(id);
        if (entry is null)
            return;
        string templateName = CAR_POOL + entry.ID;
        Transform? spawned = Runtime.Require().Pools.Get(CAR_POOL)?.Spawn(templateName);
        if (spawned is null)
            return;
        if (spawned.GetComponent<Car>() is { } car)
        {
            car.name = templateName;
            car.maxHealth = entry.Data.Health;
            int underscore = templateName.IndexOf('_', StringComparison.Ordinal);
            // Entry ID 3 gives "Car_3": the underscore is at index 3, so the text from index 4
            // parses to 3.
            car.id = int.TryParse(templateName.AsSpan(underscore + 1), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int parsed) ? parsed : entry.ID;
        }
        HandleFireBase.Instance?.LogEventWithParameterString("Gameplay_btn_spawn_vehicle_tap", "item_id", templateName);
        spawned.position = position;
        spawned.eulerAngles = rotation;
        spawned.gameObject.SetActive(true);
    }
}
