using System.Numerics;
using Spawnfield.Game.Content;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.Vehicles;
using Spawnfield.Game.World;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Bench;

/// <summary>
/// One headless frame of the first sandbox map with 20 parked cars and one car driven round in circles (pedal held, D held) among
/// 100 characters fighting (50 allies, 50 monsters), everything put down through the spawner. Warmed up for
/// 20 s of game time; SANDBOX_FRAMES sets how many frames are measured (120 by default).
/// </summary>
internal static class CarBench
{
    private const int PerSide = 50;
    private const int Parked = 20;
    private const int WarmUpFrames = 1200;

    public static void Run(Table table)
    {
        string dir = Directory.CreateTempSubdirectory("spawnfield-bench-").FullName;
        try
        {
            var keys = new ScriptedInputSource();
            using var host = new HeadlessHost(new RuntimeOptions { Folders = Folders.FromEnvironment(dir), Seed = 9, InputSource = keys });
            host.Runtime.Device.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
            GameContent.Register(host.Runtime, Catalogues.LoadShipped());
            host.Boot("Scenes/Game_SandBox1");
            host.Step(90);

            Game_Loader loader = EngineObject.FindObjectOfType<Game_Loader>()!;
            var bullets = loader.m_BulletData!;
            string ally = bullets.HumanDataList[0].Name, monster = bullets.MonsterDataList[0].Name;
            InGameEvent.ChangeBullet(InGameEventType.ChangeBullet, SpawmType.Allies, bullets.HumanDataList[0].ID, ally, null);
            InGameEvent.ChangeBullet(InGameEventType.ChangeBullet, SpawmType.Enemy, 0, monster, null);
            host.StepUntil(() => host.Runtime.Pools.Exists(ally) && host.Runtime.Pools.Exists(monster), 600);
            for (int i = 0; i < PerSide; i++)
            {
                SandboxBench.Put(SpawmType.Allies, bullets.HumanDataList[0].ID, SandboxBench.Grid(i, -1f));
                SandboxBench.Put(SpawmType.Enemy, 0, SandboxBench.Grid(i, 1f));
                if (i % 10 == 9)
                    host.Step();
            }
            foreach (GameObject g in loader.list)
            {
                if (g.GetComponent<Character>() is { } c)
                {
                    c.MaxHealth = 1e7f;
                    c.CharacterHealth?.SetMaxHealth(1e7f);
                }
            }
            // Two rows of parked cars along the square's south side, every model of the catalogue in turn.
            int models = bullets.CarDataList.Count;
            for (int i = 0; i < Parked; i++)
                InGameEvent.PlayerSent(InGameEventType.Spawm, new Vector3(-24f + (i % 10 * 5f), 0.1f, -32f - (i / 10 * 7f)), SpawmType.Car, bullets.CarDataList[i % models].ID, Vector3.Zero, true);
            host.Step(30);

            // The player gets into the monster truck (the tightest circle) on the open fields north of the village and drives it round.
            var field = new Vector3(0f, 1f, 36f);
            InGameEvent.PlayerSent(InGameEventType.Spawm, field, SpawmType.Car, bullets.CarDataList[Math.Min(4, models - 1)].ID, Vector3.Zero, true);
            Car driven = EngineObject.FindObjectsOfType<Car>().First(c => c.gameObject.activeInHierarchy && Vector3.Distance(c.transform.position, field) < 1f);
            host.Step(20);
            driven.OnClickDrive();
            CpMain hub = EngineObject.FindObjectsOfType<CpMain>().Single(h => h.enabled);
            host.Step(60);
            var driver = new GameObject("Bench Driver").AddComponent<BenchDriver>();
            driver.hub = hub;
            // The wheel held over by D, as a desktop player steers.
            keys.Press(KeyCode.D);

            InGameEvent.SwitchGunType(InGameEventType.SwitchGun);
            host.Step(WarmUpFrames);
            int standing = loader.list.Count(g => g.Alive() && g.activeInHierarchy);
            int parked = EngineObject.FindObjectsOfType<Car>().Count(c => c.gameObject.activeInHierarchy);
            Vector3 from = hub.transform.position;
            (double ms, double cpuMs, double threadBytes, double totalBytes) = SandboxBench.Measure(host);
            table.Row($"car frame, {parked} parked + 1 driven car among {standing} characters fighting", ms, "ms/frame");
            table.Row("car frame, processor time of all threads", cpuMs, "ms/frame");
            table.Row("car frame, allocated (this thread)", threadBytes, "bytes/frame");
            table.Row("car frame, allocated (all threads)", totalBytes, "bytes/frame");
            table.Row("car frame, driven car's speed at the end", hub.speedData?.speed ?? 0f, "m/s");
            table.Row("car frame, driven car moved during the measurement", Vector3.Distance(from, hub.transform.position), "m");
            // Monsters go for the player, who sits in the car: they crowd round it and strike it.
            table.Row("car frame, driven car's health left", hub.GetComponentInChildren<CarHealth>()?.CurrentHealth ?? 0f, "health");
            table.Row("car frame, the player still driving", hub.enabled ? 1 : 0, "cars");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Holds the pedal as the held button does, every 0.1 s, up to a cruising throttle.</summary>
    private sealed class BenchDriver : Behaviour
    {
        public CpMain? hub;
        private float _next;

        protected override void Update()
        {
            if (hub is null || !hub.enabled)
                return;
            if (Time.time >= _next)
            {
                _next = Time.time + 0.1f;
                if (hub.input.accelInput < 3f)
                    hub.Pedal();
            }
        }
    }
}
