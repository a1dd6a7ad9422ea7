/*
 * Measures the physics step, ray casts, sphere overlaps, transform syncing, the navigation bake
 * and path queries in small generated worlds. RunPhysics and RunNavigation are the entry points,
 * and RunPhysics ends by calling MeasureSync for three amounts of still geometry. Each of the
 * three makes its own host first, then the ground, then objects placed from a fixed-seed random
 * sequence, so the layout repeats from run to run. Measurements mostly follow a warm-up, and read
 * the allocation counters around the timed work before reporting to the table.
 */
using System.Diagnostics;
using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Navigation;
using Spawnfield.Platform.Physics;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Bench;

/// <summary>The physics step, scene queries and navigation queries, with the bytes each allocates.</summary>
internal static class PhysicsBench
{
    /// <summary>
    /// Handed to each host as its step length; it is separate from the host's Step method, which
    /// takes a number of steps.
    /// </summary>
    private const float Step = 0.02f;

    public static void RunPhysics(Table table)
    {
        using var host = NewHost();
        Ground(100f);
        // Boxes, walkers and rays draw from this one sequence in order, so an extra draw anywhere
        // shifts everything placed after it and makes the figures incomparable with earlier ones.
        var random = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            var box = new GameObject("Box");
            box.transform.position = new Vector3(Range(random, -30f, 30f), Range(random, 1f, 12f), Range(random, -30f, 30f));
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
        }
        for (int i = 0; i < 200; i++)
        {
            // Alternates the walkers between two layers, 100 on each, both of which the ray mask
            // below lets through.
            var capsule = new GameObject("Walker") { layer = i % 2 == 0 ? 7 : 8 };
            capsule.transform.position = new Vector3(Range(random, -40f, 40f), 1f, Range(random, -40f, 40f));
            capsule.AddComponent<CapsuleCollider>();
            // Kinematic bodies aren't moved by gravity or contacts, so the walkers follow only
            // their Circler while the boxes fall.
            capsule.AddComponent<Rigidbody>().isKinematic = true;
            capsule.AddComponent<Circler>().Phase = i;
        }
        // The first 50 steps get the components started and the code warm while boxes are still
        // falling. The 400 further steps after the first measurement let them come to rest for the
        // second.
        host.Step(50);
        Measure(table, host, "physics step, 300 boxes falling + 200 kinematic capsules", 100);
        host.Step(400);
        Measure(table, host, "physics step, boxes at rest + 200 kinematic capsules", 100);

        var origins = new Vector3[1000];
        var directions = new Vector3[1000];
        for (int i = 0; i < origins.Length; i++)
        {
            // The same origins serve the ray casts and the sphere overlaps.
            origins[i] = new Vector3(Range(random, -40f, 40f), Range(random, 0.5f, 3f), Range(random, -40f, 40f));
            directions[i] = Vector3.Normalize(new Vector3(Range(random, -1f, 1f), Range(random, -0.3f, 0.1f), Range(random, -1f, 1f)));
        }
        // Warm the code paths first, so the figures are of optimised code.
        for (int i = 0; i < origins.Length; i++)
            Physics.Raycast(origins[i], directions[i], out _, 100f, ~((1 << 0) | (1 << 2) | (1 << 3)));
        int hits = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < origins.Length; i++)
        {
            // The bits add up to 1 + 4 + 8 = 13, and inverting them leaves every layer but 0, 2
            // and 3. Counting the hits also shows whether two runs did comparable work.
            if (Physics.Raycast(origins[i], directions[i], out RaycastHit _, 100f, ~((1 << 0) | (1 << 2) | (1 << 3))))
                hits++;
        }
        watch.Stop();
        // Read before the rows are written, because building their text allocates too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        table.Row("1,000 ray casts (100 units, mask without 0/2/3): time", watch.Elapsed.TotalMilliseconds, "ms");
        table.Row("1,000 ray casts: allocated", allocated, "bytes");
        table.Row("1,000 ray casts: hits", hits, "count");

        // One buffer is reused for all the queries, so results need no new array; a single query
        // can report at most 64 colliders.
        var found = new Collider[64];
        int monsters = LayerMask.GetMask("Monster");
        for (int i = 0; i < origins.Length; i++)
            Physics.OverlapSphereNonAlloc(origins[i], 10f, found, monsters);
        int total = 0;
        before = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        // Sums over the queries, so a collider within reach of several spheres is counted once for
        // each.
        for (int i = 0; i < origins.Length; i++)
            total += Physics.OverlapSphereNonAlloc(origins[i], 10f, found, monsters);
        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        table.Row("1,000 sphere overlaps (radius 10, one layer): time", watch.Elapsed.TotalMilliseconds, "ms");
        table.Row("1,000 sphere overlaps: allocated", allocated, "bytes");
        table.Row("1,000 sphere overlaps: colliders found", total, "count");

        foreach (int still in (int[])[0, 500, 4000])
            MeasureSync(table, still);
    }

    /// <summary>
    /// The sync of transforms into bodies against the rest of the physics step: 200 characters' capsules (static
    /// colliders moved every step, as walking figures are) among <paramref name="still"/> colliders that never
    /// move, and 50 boxes asleep on the ground. The sync should cost the same whatever the still geometry.
    /// </summary>
    private static void MeasureSync(Table table, int still)
    {
        using var host = NewHost();
        Ground(200f);
        var random = new Random(5);
        for (int i = 0; i < still; i++)
        {
            var block = new GameObject("Still");
            block.transform.position = new Vector3(Range(random, -95f, 95f), Range(random, 0.5f, 6f), Range(random, -95f, 95f));
            block.AddComponent<BoxCollider>();
        }
        for (int i = 0; i < 50; i++)
        {
            var box = new GameObject("Box");
            // The ground's top is at height 0, so a box one unit high centred at 0.5 starts
            // resting on it and can fall asleep during the warm-up.
            box.transform.position = new Vector3(Range(random, -20f, 20f), 0.5f, Range(random, -20f, 20f));
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
        }
        var walkers = new Transform[200];
        var centres = new Vector3[walkers.Length];
        for (int i = 0; i < walkers.Length; i++)
        {
            var walker = new GameObject("Walker");
            centres[i] = new Vector3(Range(random, -40f, 40f), 0f, Range(random, -40f, 40f));
            walker.transform.position = centres[i];
            // Without a Rigidbody the capsule is a static collider that follows its transform,
            // which is the case the sync has to handle. The raised centre keeps it above the
            // ground while the transform stays at height 0.
            CapsuleCollider capsule = walker.AddComponent<CapsuleCollider>();
            capsule.center = new Vector3(0f, 1f, 0f);
            walkers[i] = walker.transform;
        }
        const int steps = 300;
        double syncMs = 0, stepMs = 0;
        // Steps -200 to -1 warm up unmeasured and 0 to 299 are timed. One counter drives both, so
        // the walkers carry on along their circles without a jump between them.
        for (int s = -200; s < steps; s++)
        {
            for (int i = 0; i < walkers.Length; i++)
            {
                // Each step turns a walker by 0.016 radians, about 0.032 units along its circle of
                // radius 2; adding the index spreads the walkers round their circles.
                float t = (s * 0.016f) + i;
                walkers[i].position = centres[i] + new Vector3(MathF.Cos(t) * 2f, 0f, MathF.Sin(t) * 2f);
            }
            long t0 = Stopwatch.GetTimestamp();
            // Called by hand so that its cost is timed apart; the host's step that follows then
            // finds the moves already synced.
            Physics.SyncTransforms();
            long t1 = Stopwatch.GetTimestamp();
            host.Step(1);
            long t2 = Stopwatch.GetTimestamp();
            if (s < 0)
                continue;
            // Turns timer ticks into milliseconds: at a frequency of 1,000,000,000 a second,
            // 500,000 ticks are 0.5 ms.
            syncMs += (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            stepMs += (t2 - t1) * 1000.0 / Stopwatch.Frequency;
        }
        table.Row($"physics sync, 200 moving capsules + {still,4} still colliders: per step", syncMs / steps, "ms");
        table.Row($"physics frame after the sync, same world: per step", stepMs / steps, "ms");
    }

    public static void RunNavigation(Table table)
    {
        using var host = NewHost();
        Ground(200f);
        var random = new Random(11);
        for (int i = 0; i < 400; i++)
        {
            var block = new GameObject("Block");
            block.transform.position = new Vector3(Range(random, -95f, 95f), 1f, Range(random, -95f, 95f));
            block.AddComponent<BoxCollider>().size = new Vector3(Range(random, 1f, 6f), 2f, Range(random, 1f, 6f));
        }
        var watch = Stopwatch.StartNew();
        // The box reaches from -100 to 100 across and from -2 to 6 in height, which takes in the
        // ground at 0 and the blocks up to 2. At 0.5 a cell that is 400 x 400 cells.
        NavMesh.BuildFrom(new Bounds(new Vector3(0f, 2f, 0f), new Vector3(200f, 8f, 200f)));
        watch.Stop();
        table.Row("navigation bake, 200 x 200 at 0.5 (160,000 cells)", watch.Elapsed.TotalMilliseconds, "ms");

        // Reused by each query, which overwrites it, so its status and length must be read before
        // the next call.
        var path = new NavMeshPath();
        var ends = new (Vector3 from, Vector3 to)[1000];
        for (int i = 0; i < ends.Length; i++)
            ends[i] = (new Vector3(Range(random, -98f, 98f), 0f, Range(random, -98f, 98f)), new Vector3(Range(random, -98f, 98f), 0f, Range(random, -98f, 98f)));
        // Warms the path search with the first 200 pairs, which are searched again in the timed
        // loop.
        for (int i = 0; i < 200; i++)
            NavMesh.CalculatePath(ends[i].from, ends[i].to, NavMesh.AllAreas, path);
        int complete = 0;
        float length = 0f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        foreach ((Vector3 from, Vector3 to) in ends)
        {
            // End points are random and may fall on blocks, so only complete paths count towards
            // the number and the length.
            if (NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path) && path.status == NavMeshPathStatus.PathComplete)
            {
                complete++;
                length += path.Length();
            }
        }
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        table.Row("1,000 paths across the map: time", watch.Elapsed.TotalMilliseconds, "ms");
        table.Row("1,000 paths: allocated", allocated, "bytes");
        table.Row("1,000 paths: complete", complete, "count");
        // Averages over complete paths, not over all 1,000; the test avoids 0 / 0, which would
        // give NaN.
        table.Row("1,000 paths: mean length", complete > 0 ? length / complete : 0, "units");

        int sampled = 0;
        before = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        foreach ((Vector3 from, Vector3 _) in ends)
        {
            if (NavMesh.SamplePosition(from + new Vector3(0f, 1f, 0f), out NavMeshHit _, 10f, NavMesh.AllAreas))
                sampled++;
        }
        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        table.Row("1,000 nearest-point queries (radius 10): time", watch.Elapsed.TotalMilliseconds, "ms");
        table.Row("1,000 nearest-point queries: allocated", allocated, "bytes");
        table.Row("1,000 nearest-point queries: found", sampled, "count");
    }

    /// <summary>
    /// Needs at least one step, as it divides by the count. The counters are read before the clock
    /// starts, which keeps the cost of the precise all-thread reading out of the time.
    /// </summary>
    private static void Measure(Table table, HeadlessHost host, string name, int steps)
    {
        long thread = GC.GetAllocatedBytesForCurrentThread();
        long all = GC.GetTotalAllocatedBytes(true);
        var watch = Stopwatch.StartNew();
        host.Step(steps);
        watch.Stop();
        table.Row(name + ": time per step", watch.Elapsed.TotalMilliseconds / steps, "ms");
        table.Row(name + ": allocated per step, main thread", (GC.GetAllocatedBytesForCurrentThread() - thread) / (double)steps, "bytes");
        table.Row(name + ": allocated per step, all threads", (GC.GetTotalAllocatedBytes(true) - all) / (double)steps, "bytes");
    }

    /// <summary>
    /// Preferences stay in memory and the seed is fixed, so no stored settings affect a run. The
    /// caller owns the host and must dispose of it.
    /// </summary>
    private static HeadlessHost NewHost() => new(new RuntimeOptions { Preferences = new MemoryPreferenceStore(), Seed = 3 }, Step);

    /// <summary>
    /// The slab is one unit thick and centred at -0.5, which puts its top at height 0; the heights
    /// used elsewhere here count on that.
    /// </summary>
    private static void Ground(float size)
    {
        var floor = new GameObject("Ground");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
    }

    /// <summary>
    /// Scales a draw from 0 to 1 onto the range: 0.75 between -30 and 30 gives -30 + 0.75 x 60 =
    /// 15.
    /// </summary>
    private static float Range(Random r, float min, float max) => min + ((float)r.NextDouble() * (max - min));

    /// <summary>Walks its kinematic capsule round a small circle, as a busy character would.</summary>
    private sealed class Circler : Behaviour
    {
        public int Phase;
        private Rigidbody? _rb;
        private Vector3 _centre;

        protected override void Start()
        {
            _rb = GetComponent<Rigidbody>();
            // Takes the starting position as the centre, so the object must be placed before Start
            // runs.
            _centre = transform.position;
        }

        protected override void FixedUpdate()
        {
            // The angle comes from the clock and not from the current position, so errors don't
            // build up. At 0.8 radians a second a round takes about 7.9 s, and Phase sets each
            // walker's starting angle.
            float t = (Spawnfield.Platform.Timing.Time.fixedTime * 0.8f) + Phase;
            _rb!.MovePosition(_centre + new Vector3(MathF.Cos(t) * 2f, 0f, MathF.Sin(t) * 2f));
        }
    }
}
