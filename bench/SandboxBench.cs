using System.Diagnostics;
using System.Numerics;
using Spawnfield.Game.Content;
using Spawnfield.Game.Events;
using Spawnfield.Game.Npc;
using Spawnfield.Game.Player;
using Spawnfield.Game.World;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Navigation;

namespace Spawnfield.Bench;

/// <summary>
/// One headless frame of the first sandbox map with 100 allies and 100 monsters fighting among 50 spawned
/// blocks, all put down through the spawner as the spawn gun does, and the bytes a frame allocates. The
/// fight is warmed up for 30 s of game time first, so that the runtime's tiered recompilation is done and the
/// effect pools have grown to the fight's peak: what is measured is the steady frame of a long fight. The
/// environment variable SANDBOX_FRAMES sets how many frames are measured (600 by default).
/// </summary>
internal static class SandboxBench
{
    private const int PerSide = 100;
    private const int Blocks = 50;
    private const int WarmUpFrames = 1800;
    private static readonly int Frames = int.TryParse(Environment.GetEnvironmentVariable("SANDBOX_FRAMES"), out int f) ? f : 600;

    public static void Run(Table table)
    {
        string dir = Directory.CreateTempSubdirectory("spawnfield-bench-").FullName;
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { Folders = Folders.FromEnvironment(dir), Seed = 9 });
            host.Runtime.Device.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
            GameContent.Register(host.Runtime, Catalogues.LoadShipped());
            host.Boot("Scenes/Game_SandBox1");
            host.Step(90);

            Game_Loader loader = EngineObject.FindObjectOfType<Game_Loader>()!;
            string ally = loader.m_BulletData!.HumanDataList[0].Name;
            string monster = loader.m_BulletData.MonsterDataList[0].Name;
            InGameEvent.ChangeBullet(InGameEventType.ChangeBullet, SpawmType.Allies, loader.m_BulletData.HumanDataList[0].ID, ally, null);
            InGameEvent.ChangeBullet(InGameEventType.ChangeBullet, SpawmType.Enemy, 0, monster, null);
            host.StepUntil(() => host.Runtime.Pools.Exists(ally) && host.Runtime.Pools.Exists(monster), 600);

            for (int i = 0; i < PerSide; i++)
            {
                Put(SpawmType.Allies, loader.m_BulletData.HumanDataList[0].ID, Grid(i, -1f));
                Put(SpawmType.Enemy, 0, Grid(i, 1f));
                if (i % 10 == 9)
                    host.Step();
            }
            for (int i = 0; i < Blocks; i++)
                Put(SpawmType.Brick, i % Math.Max(1, loader.m_BulletData.BrickDataList.Count), new Vector3(-24f + (i % 10 * 1.2f), 0.5f + (i / 10 * 1.1f), 20f));
            // Health raised by hand so that both sides strike through the measurement without falling.
            foreach (GameObject g in loader.list)
            {
                if (g.GetComponent<Character>() is { } c)
                {
                    c.MaxHealth = 1e7f;
                    c.CharacterHealth?.SetMaxHealth(1e7f);
                }
            }
            // Characters look for opponents once the player takes up the gun, after they have all come out of
            // their pools (coming out resets the search).
            host.Step(30);
            InGameEvent.SwitchGunType(InGameEventType.SwitchGun);
            host.Step(WarmUpFrames);

            int standing = loader.list.Count(g => g.Alive() && g.activeInHierarchy);
            double healthBefore = TotalHealth(loader);
            (double ms, double cpuMs, double threadBytes, double totalBytes) = Measure(host);
            int targeting = loader.list.Count(g => g.Alive() && g.GetComponent<FindTarget>()?.GetTarget() is not null);
            int after = loader.list.Count(g => g.Alive() && g.activeInHierarchy);
            table.Row($"sandbox frame, {standing} characters fighting + {loader.blockQueue.Count} blocks", ms, "ms/frame");
            table.Row("sandbox frame, processor time of all threads", cpuMs, "ms/frame");
            table.Row("sandbox frame, allocated (this thread)", threadBytes, "bytes/frame");
            table.Row("sandbox frame, allocated (all threads)", totalBytes, "bytes/frame");
            // The fight goes on through the measurement: blows keep landing.
            table.Row("sandbox health taken by blows during the measurement", healthBefore - TotalHealth(loader), "health");
            table.Row("sandbox characters with a target at the end", targeting, "characters");
            table.Row("sandbox characters still standing after the run", after, "characters");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static double TotalHealth(Game_Loader loader)
    {
        double sum = 0;
        foreach (GameObject g in loader.list)
        {
            if (g.Alive() && g.GetComponent<Character>()?.CharacterHealth is { } h)
                sum += h.CurrentHealth;
        }
        return sum;
    }

    internal static (double ms, double cpuMs, double threadBytes, double totalBytes) Measure(HeadlessHost host)
    {
        using var process = Process.GetCurrentProcess();
        long thread = GC.GetAllocatedBytesForCurrentThread();
        long total = GC.GetTotalAllocatedBytes(precise: true);
        TimeSpan cpu = process.TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        host.Step(Frames);
        watch.Stop();
        process.Refresh();
        double cpuMs = (process.TotalProcessorTime - cpu).TotalMilliseconds / Frames;
        double threadBytes = (GC.GetAllocatedBytesForCurrentThread() - thread) / (double)Frames;
        double totalBytes = (GC.GetTotalAllocatedBytes(precise: true) - total) / (double)Frames;
        return (watch.Elapsed.TotalMilliseconds / Frames, cpuMs, threadBytes, totalBytes);
    }

    /// <summary>
    /// Ten rows of ten, 1.5 units apart, behind the player's spawn: the side with <paramref name="side"/> -1 to the
    /// left of x = 0 and the other to the right, their nearest columns 2 units apart.
    /// </summary>
    internal static Vector3 Grid(int i, float side)
    {
        float x = side * (1f + ((i % 10) * 1.5f));
        float z = -12f - ((i / 10) * 1.5f);
        return new Vector3(x, 0f, z);
    }

    internal static void Put(SpawmType kind, int id, Vector3 near)
    {
        Vector3 at = kind != SpawmType.Brick && NavMesh.SamplePosition(near, out NavMeshHit hit, 3f, NavMesh.AllAreas) ? hit.position : near;
        InGameEvent.PlayerSent(InGameEventType.Spawm, at, kind, id, Vector3.Zero, true);
    }
}
