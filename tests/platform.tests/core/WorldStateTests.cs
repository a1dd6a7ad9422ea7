/*
 * Tests that settings reached through static members belong to one world, the runtime of a
 * HeadlessHost, and do not leak into another. The first test makes two worlds one after the other
 * in the same flow, while the other two run worlds on separate tasks at the same time. The static
 * calls act on whichever runtime is current for the caller, so each test sets values in one world
 * and looks for them from another.
 */
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Physics;
using Spawnfield.Platform.Rendering;
using Spawnfield.Platform.Tweening;
using Spawnfield.Platform.UI;

namespace Spawnfield.Platform.Tests.Core;

using Physics = Spawnfield.Platform.Physics.Physics;

public sealed class WorldStateTests
{
    [Fact]
    public void A_world_starts_from_the_defaults_whatever_an_earlier_world_set()
    {
        using var first = new HeadlessHost();
        LayerMask.SetLayerName(12, "Vehicle");
        Physics.IgnoreLayerCollision(7, 8);
        Physics.queriesHitTriggers = true;
        Tweens.defaultEaseType = Ease.Linear;
        TextMetrics.Measure = static (_, _, _) => 1f;

        // Made while the first world is still alive, so the defaults must come from the new world
        // itself and not from the first one's disposal.
        using var second = new HeadlessHost();
        Assert.Same(second.Runtime, Runtime.Current);
        Assert.Equal(-1, LayerMask.NameToLayer("Vehicle"));
        Assert.False(Physics.GetIgnoreLayerCollision(7, 8));
        Assert.False(Physics.queriesHitTriggers);
        Assert.Equal(Ease.OutQuad, Tweens.defaultEaseType);
        Assert.Equal(TextMetrics.Estimate("ab", 10, false), TextMetrics.Measure("ab", 10, false));

        PhysicsSettings kept = PhysicsSettings.For(first.Runtime);
        Assert.Equal(12, kept.NameToLayer("Vehicle"));
        // Asked as 8, 7 although it was set as 7, 8: the pair has no order.
        Assert.True(kept.GetIgnoreLayerCollision(8, 7));
    }

    [Fact]
    public async Task Each_world_sees_only_its_own_cameras_while_worlds_enable_cameras_side_by_side()
    {
        async Task<bool> World()
        {
            await Task.Yield();
            using var host = new HeadlessHost();
            Camera? mine = null;
            bool ownOnly = true;
            for (int i = 0; i < 200; i++)
            {
                var go = new GameObject("Camera " + i) { tag = Camera.MainCameraTag };
                mine = go.AddComponent<Camera>();
                host.Step();
                // Accumulated with &=, so one wrong frame fails the run. The step after Destroy
                // lets the camera go before the next is counted.
                ownOnly &= Camera.allCameras.Count == 1 && Camera.main == mine;
                EngineObject.Destroy(go);
                host.Step();
            }
            return ownOnly && Camera.allCameras.Count == 0;
        }

        bool[] worlds = await Task.WhenAll(Task.Run(World), Task.Run(World), Task.Run(World));
        Assert.All(worlds, Assert.True);
    }

    [Fact]
    public async Task Worlds_run_side_by_side_each_with_its_own_current_runtime()
    {
        using var ready = new Barrier(2);
        Runtime?[] seen = new Runtime?[2];
        Runtime?[] made = new Runtime?[2];
        Task[] runs = [.. Enumerable.Range(0, 2).Select(i => Task.Run(() =>
        {
            using var host = new HeadlessHost();
            made[i] = host.Runtime;
            LayerMask.SetLayerName(20, "World" + i);
            // Both worlds exist before either looks.
            ready.SignalAndWait();
            host.Step(3);
            // Both worlds name layer 20, so with a shared table one name would overwrite the
            // other. The runtime is recorded only if the own name is found and the other's is not;
            // a null fails the Same check below.
            seen[i] = LayerMask.NameToLayer("World" + i) == 20 && LayerMask.NameToLayer("World" + (1 - i)) == -1 ? Runtime.Current : null;
        }))];
        await Task.WhenAll(runs);
        Assert.Same(made[0], seen[0]);
        Assert.Same(made[1], seen[1]);
        Assert.NotSame(made[0], made[1]);
    }
}
