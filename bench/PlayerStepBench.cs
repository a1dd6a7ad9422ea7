using System.Diagnostics;
using System.Numerics;
using Spawnfield.Game.Content;
using Spawnfield.Game.Player;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Physics;

namespace Spawnfield.Bench;

/// <summary>
/// The player's capsule moves on every sandbox map: the player's own controller walks a small square where it
/// stands, falling onto the ground as a frame's move does, and the time of one move is reported per map, as min,
/// median and max of several rounds. A move is all the capsule's tests against the map (sweeps, depenetration
/// and the ground probe), so a map whose mesh colliders the tests do not narrow down shows up here.
/// </summary>
internal static class PlayerStepBench
{
    private const int MovesPerRound = 2000;
    private const int Rounds = 7;
    private static readonly string[] s_maps = ["SandBox1", "SandBox2", "SandBox3", "SandBox4"];

    public static void Run(Table table)
    {
        table.Row($"player step load average at the start (1 min, {Environment.ProcessorCount} processors)", SandboxBench.LoadAverage(), "load");
        foreach (string map in s_maps)
        {
            string dir = Directory.CreateTempSubdirectory("spawnfield-bench-").FullName;
            try
            {
                using var host = new HeadlessHost(new RuntimeOptions { Folders = Folders.FromEnvironment(dir), Seed = 9 });
                host.Runtime.Device.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
                GameContent.Register(host.Runtime, Catalogues.LoadShipped());
                host.Boot("Scenes/Game_" + map);
                host.Step(90);
                CharacterController? cc = EngineObject.FindObjectOfType<CharacterControl>()?.characterController;
                if (cc is null)
                {
                    table.Row($"player step, {map}: no player controller", 0, "");
                    continue;
                }
                // Walked for two seconds of wall time first, so that the moves run optimised code. Every round starts
                // where the player stood, so that the rounds (and runs) walk the same ground however far the warm-up
                // drifted down a slope.
                Vector3 start = cc.transform.position;
                var warm = Stopwatch.StartNew();
                while (warm.Elapsed < TimeSpan.FromSeconds(2))
                {
                    Walk(cc, MovesPerRound);
                    Return(cc, start);
                }
                double[] us = new double[Rounds];
                for (int r = 0; r < Rounds; r++)
                {
                    Return(cc, start);
                    var watch = Stopwatch.StartNew();
                    Walk(cc, MovesPerRound);
                    us[r] = watch.Elapsed.TotalMilliseconds * 1000.0 / MovesPerRound;
                }
                Array.Sort(us);
                table.Row($"player step, {map}: one move, min", us[0], "us");
                table.Row($"player step, {map}: one move, median", us[Rounds / 2], "us");
                table.Row($"player step, {map}: one move, max", us[^1], "us");
                table.Row($"player step, {map}: grounded after the walk", cc.isGrounded ? 1 : 0, "yes");
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    private static void Return(CharacterController cc, Vector3 start)
    {
        cc.transform.position = start;
        Physics.SyncTransforms();
    }

    /// <summary>Walks a square of four sides of a quarter unit each at a frame's pace, under gravity.</summary>
    private static void Walk(CharacterController cc, int moves)
    {
        const float dt = 1f / 60f;
        for (int i = 0; i < moves; i++)
        {
            Vector3 dir = ((i / 15) % 4) switch
            {
                0 => Vector3.UnitX,
                1 => Vector3.UnitZ,
                2 => -Vector3.UnitX,
                _ => -Vector3.UnitZ,
            };
            cc.Move((dir * (1f * dt)) + new Vector3(0f, -9.81f * dt * dt, 0f));
        }
    }
}
