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
/// blocks, all put down through the spawner as the spawn gun does, and the bytes a frame allocates; then the
/// map alone and the same fight without blocks at 25, 100, 400 and 1,000 characters, with the cost per character
/// both raw and over the map alone (the frame less the empty map's, divided by the characters), and how many
/// have a target. Each fight is
/// played for 30 s of game time (the effect pools grow to the fight's peak) and then until the runtime has
/// compiled no new method for a second of wall time, so that tiered recompilation has settled whatever the
/// machine's speed: what is measured is the steady frame of a long fight. Frames are measured in several
/// rounds and reported as min, median and max, with the load average, since the machine may be shared.
/// Environment: SANDBOX_FRAMES frames a round at least (120; more where frames are cheap, a quarter of a second
/// a round), SANDBOX_ROUNDS rounds (5), SANDBOX_SCALE counts of the scaling case ("25,100,400,1000"; "0" leaves it
/// out). The cost of each character added from one fight to the next is printed as well.
/// </summary>
internal static class SandboxBench
{
    private const int PerSide = 100;
    private const int Blocks = 50;
    private const int WarmUpFrames = 1800;
    // The runtime waits for 100 ms without new first-tier code before it counts calls, ten times as long on one
    // processor; the quiet spell has to outlast that wait.
    private static readonly TimeSpan s_quiet = TimeSpan.FromSeconds(Environment.ProcessorCount == 1 ? 3 : 1);
    private static readonly TimeSpan s_warmUpLimit = TimeSpan.FromSeconds(60);
    private static readonly int Frames = int.TryParse(Environment.GetEnvironmentVariable("SANDBOX_FRAMES"), out int f) && f > 0 ? f : 120;
    private static readonly int Rounds = int.TryParse(Environment.GetEnvironmentVariable("SANDBOX_ROUNDS"), out int r) && r > 0 ? r : 5;

    private static int[] ScaleCounts()
    {
        string? text = Environment.GetEnvironmentVariable("SANDBOX_SCALE");
        if (string.IsNullOrWhiteSpace(text))
            return [25, 100, 400, 1000];
        var counts = new List<int>();
        foreach (string part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(part, out int n) || n < 0)
                throw new ArgumentException($"SANDBOX_SCALE: '{part}' is not a count of characters");
            if (n > 0)
                counts.Add(n);
        }
        return [.. counts];
    }

    public static void Run(Table table)
    {
        table.Row($"sandbox load average at the start (1 min, {Environment.ProcessorCount} processors)", LoadAverage(), "load");
        Fight(PerSide, PerSide, Blocks, (host, loader) =>
        {
            int standing = loader.list.Count(g => g.Alive() && g.activeInHierarchy);
            double healthBefore = TotalHealth(loader);
            double[] ms = MeasureRounds(host, out double cpuMs, out double threadBytes, out double totalBytes);
            int targeting = loader.list.Count(g => g.Alive() && g.GetComponent<FindTarget>()?.GetTarget() is not null);
            int after = loader.list.Count(g => g.Alive() && g.activeInHierarchy);
            string name = $"sandbox frame, {standing} characters fighting + {loader.blockQueue.Count} blocks";
            table.Row($"{name}, min", ms[0], "ms/frame");
            table.Row($"{name}, median", Median(ms), "ms/frame");
            table.Row($"{name}, max", ms[^1], "ms/frame");
            table.Row("sandbox frame, processor time of all threads", cpuMs, "ms/frame");
            table.Row("sandbox boot of the map and its first 90 frames (first in the process)", s_lastBootMs, "ms");
            table.Row("sandbox frame through the fight's first 30 s of game time", s_lastEarlyFrameMs, "ms/frame");
            table.Row("sandbox play after 30 s of game time until the last compilation", s_lastWarmUp.TotalSeconds, "s");
            table.Row("sandbox frame, allocated (this thread)", threadBytes, "bytes/frame");
            table.Row("sandbox frame, allocated (all threads)", totalBytes, "bytes/frame");
            // The fight goes on through the measurement: blows keep landing.
            table.Row("sandbox health taken by blows during the measurement", healthBefore - TotalHealth(loader), "health");
            table.Row("sandbox characters with a target at the end", targeting, "characters");
            table.Row("sandbox characters still standing after the run", after, "characters");
        });

        int[] counts = ScaleCounts();
        if (counts.Length == 0)
            return;
        // The map alone, warmed up the same way: what a frame costs before any character is in it.
        double emptyMs = 0, emptyCpuMs = 0, emptyHeap = 0;
        Fight(0, 0, 0, (host, loader) =>
        {
            emptyHeap = GC.GetTotalMemory(forceFullCollection: true);
            double[] ms = MeasureRounds(host, out emptyCpuMs, out _, out _);
            emptyMs = Median(ms);
            table.Row("sandbox scaling, the map alone, frame min", ms[0], "ms/frame");
            table.Row("sandbox scaling, the map alone, frame median", emptyMs, "ms/frame");
            table.Row("sandbox scaling, the map alone, frame max", ms[^1], "ms/frame");
            table.Row("sandbox scaling, the map alone, processor time of all threads", emptyCpuMs, "ms/frame");
            table.Row("sandbox scaling, the map alone, heap after a full collection", emptyHeap / 1e6, "MB");
        });
        var netPerCharacter = new List<double>();
        var fights = new List<(int Characters, double Ms)>();
        foreach (int count in counts)
        {
            Fight((count + 1) / 2, count / 2, 0, (host, loader) =>
            {
                int fighting = loader.list.Count(g => g.Alive() && g.activeInHierarchy && g.GetComponent<Character>() is not null);
                double healthBefore = TotalHealth(loader);
                double[] ms = MeasureRounds(host, out double cpuMs, out _, out _);
                int targeting = loader.list.Count(g => g.Alive() && g.GetComponent<FindTarget>()?.GetTarget() is not null);
                int n = Math.Max(1, fighting);
                double heap = GC.GetTotalMemory(forceFullCollection: true);
                double net = (Median(ms) - emptyMs) * 1000.0 / n;
                netPerCharacter.Add(net);
                fights.Add((n, Median(ms)));
                string name = $"sandbox scaling, {fighting,4} characters fighting";
                table.Row($"{name}, frame min", ms[0], "ms/frame");
                table.Row($"{name}, frame median", Median(ms), "ms/frame");
                table.Row($"{name}, frame max", ms[^1], "ms/frame");
                table.Row($"{name}, median per character", Median(ms) * 1000.0 / n, "us/character");
                // The frame less the same map's empty frame: what the characters themselves cost.
                table.Row($"{name}, median over the map alone, per character", net, "us/character");
                table.Row($"{name}, processor time of all threads", cpuMs, "ms/frame");
                table.Row($"{name}, processor time over the map alone, per character", (cpuMs - emptyCpuMs) * 1000.0 / n, "us/character");
                table.Row($"{name}, health taken by blows", healthBefore - TotalHealth(loader), "health");
                table.Row($"{name}, with a target at the end", targeting, "characters");
                // Spare pooled characters included: what the heap holds for each character put down.
                table.Row($"{name}, heap over the map alone, per character", (heap - emptyHeap) / n, "bytes/character");
                if (loader.list.FirstOrDefault(g => g.Alive() && g.GetComponent<Character>() is not null) is { } one)
                {
                    table.Row($"{name}, objects of one character", one.GetComponentsInChildren<Transform>(includeInactive: true).Length, "game objects");
                    table.Row($"{name}, components of one character", one.GetComponentsInChildren<Component>(includeInactive: true).Length, "components");
                }
                table.Row($"{name}, load average after", LoadAverage(), "load");
            });
        }
        // 1 when a character costs the same in every fight; the smallest fights weigh the noise most.
        if (netPerCharacter.Count > 1 && netPerCharacter.Min() > 0)
            table.Row("sandbox scaling, dearest over cheapest cost per character over the map alone", netPerCharacter.Max() / netPerCharacter.Min(), "ratio");
        // What each character added between one fight and the next larger costs: the slope of the frame against
        // the count, which stays level when the cost per character is flat and climbs when it bends upward. It
        // rests on differences of many characters, so it is not at the mercy of the smallest fight's few.
        for (int i = 1; i < fights.Count; i++)
        {
            (int fewer, double fewerMs) = fights[i - 1];
            (int more, double moreMs) = fights[i];
            if (more > fewer)
                table.Row($"sandbox scaling, cost of each character added from {fewer} to {more}", (moreMs - fewerMs) * 1000.0 / (more - fewer), "us/character");
        }
    }

    /// <summary>
    /// Boots the first sandbox map with <paramref name="allies"/> allies and <paramref name="monsters"/> monsters
    /// fighting among <paramref name="blocks"/> blocks, plays the fight until it is warm, and hands it to
    /// <paramref name="measure"/>.
    /// </summary>
    private static void Fight(int allies, int monsters, int blocks, Action<HeadlessHost, Game_Loader> measure)
    {
        string dir = Directory.CreateTempSubdirectory("spawnfield-bench-").FullName;
        try
        {
            var boot = Stopwatch.StartNew();
            using var host = new HeadlessHost(new RuntimeOptions { Folders = Folders.FromEnvironment(dir), Seed = 9 });
            host.Runtime.Device.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
            GameContent.Register(host.Runtime, Catalogues.LoadShipped());
            host.Boot("Scenes/Game_SandBox1");
            host.Step(90);
            s_lastBootMs = boot.Elapsed.TotalMilliseconds;

            Game_Loader loader = EngineObject.FindObjectOfType<Game_Loader>()!;
            string ally = loader.m_BulletData!.HumanDataList[0].Name;
            string monster = loader.m_BulletData.MonsterDataList[0].Name;
            InGameEvent.ChangeBullet(InGameEventType.ChangeBullet, SpawmType.Allies, loader.m_BulletData.HumanDataList[0].ID, ally, null);
            InGameEvent.ChangeBullet(InGameEventType.ChangeBullet, SpawmType.Enemy, 0, monster, null);
            host.StepUntil(() => host.Runtime.Pools.Exists(ally) && host.Runtime.Pools.Exists(monster), 600);

            // Rows of ten up to 200 characters; larger fights stand in wider rows so they stay on the map.
            int columns = Math.Max(allies, monsters) <= 100 ? 10 : 25;
            for (int i = 0; i < Math.Max(allies, monsters); i++)
            {
                if (i < allies)
                    Put(SpawmType.Allies, loader.m_BulletData.HumanDataList[0].ID, Grid(i, -1f, columns));
                if (i < monsters)
                    Put(SpawmType.Enemy, 0, Grid(i, 1f, columns));
                if (i % 10 == 9)
                    host.Step();
            }
            for (int i = 0; i < blocks; i++)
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
            var early = Stopwatch.StartNew();
            host.Step(WarmUpFrames);
            s_lastEarlyFrameMs = early.Elapsed.TotalMilliseconds / WarmUpFrames;
            s_lastWarmUp = WaitForTiering(host);
            measure(host, loader);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static TimeSpan s_lastWarmUp;
    private static double s_lastEarlyFrameMs;
    private static double s_lastBootMs;

    /// <summary>Plays on until the runtime has compiled no new method (first or optimised tier) for a quiet spell; how long it took.</summary>
    private static TimeSpan WaitForTiering(HeadlessHost host)
    {
        var total = Stopwatch.StartNew();
        var quiet = Stopwatch.StartNew();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        while (quiet.Elapsed < s_quiet && total.Elapsed < s_warmUpLimit)
        {
            host.Step(10);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled)
            {
                compiled = now;
                quiet.Restart();
            }
        }
        return total.Elapsed - quiet.Elapsed;
    }

    private static double[] MeasureRounds(HeadlessHost host, out double cpuMs, out double threadBytes, out double totalBytes)
    {
        double[] ms = new double[Rounds];
        cpuMs = threadBytes = totalBytes = 0;
        int frames = RoundFrames(host);
        for (int i = 0; i < Rounds; i++)
        {
            (ms[i], double cpu, double thread, double all) = Measure(host, frames);
            cpuMs += cpu / Rounds;
            threadBytes += thread / Rounds;
            totalBytes += all / Rounds;
        }
        Array.Sort(ms);
        return ms;
    }

    private static double Median(double[] sorted) =>
        sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;

    /// <summary>The one-minute load average, or -1 where the system does not publish it.</summary>
    internal static double LoadAverage()
    {
        try
        {
            string first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.Parse(first, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return -1;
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

    /// <summary>
    /// Frames a round: SANDBOX_FRAMES, or as many as take a quarter of a second where frames are cheap, so that a
    /// small fight's round is not over in a few milliseconds that one interruption would skew.
    /// </summary>
    private static int RoundFrames(HeadlessHost host)
    {
        const int Probe = 20;
        var watch = Stopwatch.StartNew();
        host.Step(Probe);
        double perFrame = watch.Elapsed.TotalSeconds / Probe;
        return Math.Clamp((int)Math.Ceiling(RoundSeconds / Math.Max(perFrame, 1e-6)), Frames, MaxRoundFrames);
    }

    private const double RoundSeconds = 0.25;
    private const int MaxRoundFrames = 20_000;

    internal static (double ms, double cpuMs, double threadBytes, double totalBytes) Measure(HeadlessHost host) => Measure(host, Frames);

    internal static (double ms, double cpuMs, double threadBytes, double totalBytes) Measure(HeadlessHost host, int frames)
    {
        using var process = Process.GetCurrentProcess();
        long thread = GC.GetAllocatedBytesForCurrentThread();
        long total = GC.GetTotalAllocatedBytes(precise: true);
        TimeSpan cpu = process.TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        host.Step(frames);
        watch.Stop();
        process.Refresh();
        double cpuMs = (process.TotalProcessorTime - cpu).TotalMilliseconds / frames;
        double threadBytes = (GC.GetAllocatedBytesForCurrentThread() - thread) / (double)frames;
        double totalBytes = (GC.GetTotalAllocatedBytes(precise: true) - total) / (double)frames;
        return (watch.Elapsed.TotalMilliseconds / frames, cpuMs, threadBytes, totalBytes);
    }

    /// <summary>
    /// Rows of <paramref name="columns"/>, 1.5 units apart, behind the player's spawn: the side with
    /// <paramref name="side"/> -1 to the left of x = 0 and the other to the right, their nearest columns 2 units apart.
    /// </summary>
    internal static Vector3 Grid(int i, float side, int columns = 10)
    {
        float x = side * (1f + ((i % columns) * 1.5f));
        float z = -12f - ((i / columns) * 1.5f);
        return new Vector3(x, 0f, z);
    }

    internal static void Put(SpawmType kind, int id, Vector3 near)
    {
        Vector3 at = kind != SpawmType.Brick && NavMesh.SamplePosition(near, out NavMeshHit hit, 3f, NavMesh.AllAreas) ? hit.position : near;
        InGameEvent.PlayerSent(InGameEventType.Spawm, at, kind, id, Vector3.Zero, true);
    }
}
