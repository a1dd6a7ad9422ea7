using System.Globalization;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Game.World;

namespace Spawnfield.Game.Vehicles;

/// <summary>The spawner's handler for cars: a parked car from the "Car_" pool, named and given its catalogue health.</summary>
public static class CarSpawner
{
    /// <summary>Spawns the requested car of <paramref name="loader"/>'s catalogue at the request's place and turn.</summary>
    public static SpawnHandler For(Game_Loader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        return (in SpawnRequest request) => Spawn(loader.m_BulletData, request)?.gameObject;
    }

    public static Car? Spawn(BulletData? bullets, in SpawnRequest request)
    {
        BulletData.CarData? entry = bullets?.GetCar(request.id);
        if (entry is null)
            return null;
        string templateName = Car.PARKED_POOL + entry.ID;
        Transform? spawned = Runtime.Require().Pools.Get(Car.PARKED_POOL)?.Spawn(templateName);
        if (spawned is null)
            return null;
        Car? car = spawned.GetComponent<Car>();
        if (car is not null)
        {
            car.name = templateName;
            car.maxHealth = entry.Data.Health;
            int underscore = templateName.IndexOf('_', StringComparison.Ordinal);
            car.id = int.TryParse(templateName.AsSpan(underscore + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) ? parsed : entry.ID;
        }
        HandleFireBase.Instance?.LogEventWithParameterString("Gameplay_btn_spawn_vehicle_tap", "item_id", templateName);
        spawned.position = request.position;
        spawned.eulerAngles = request.rotation;
        spawned.gameObject.SetActive(true);
        return car;
    }
}
