/*
 * Builds the sandbox maps without a window and checks what a player would need from them. Boot
 * registers a scene that builds one map, boots it through the host and returns the captured
 * MapInfo. The first test inspects the live scene through static lookups, then sends a spawn event
 * to the loader. The second builds the maps one at a time and compares them.
 */
using System.Numerics;
using Spawnfield.Game.Content.Maps;
using Spawnfield.Game.Content.Scenes;
using Spawnfield.Game.Events;
using Spawnfield.Game.Tests.Services;
using Spawnfield.Game.World;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Navigation;
using Spawnfield.Platform.Physics;
using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.Tests.World;

public sealed class SandboxMapsTests : IDisposable
{
    private readonly ServicesWorld _world = new(frameTime: 1f / 60f);

    public void Dispose() => _world.Dispose();

    private MapInfo Boot(string loadName)
    {
        // Filled in by the scene callback, so it is non-null only once the host has booted the
        // scene.
        MapInfo? info = null;
        _world.Runtime.Scenes.Register("Scenes/Game_" + loadName, 1, _ =>
        {
            info = SandboxMaps.Build(loadName, WorldTestKit.Shipped.Bullets);
            GameSceneBuilder.Spawners(info.Loader);
        });
        _world.Host.Boot("Scenes/Game_" + loadName);
        _world.Host.Step(2);
        return info!;
    }

    [Theory]
    [InlineData("SandBox1")]
    [InlineData("SandBox2")]
    [InlineData("SandBox3")]
    [InlineData("SandBox4")]
    public void Each_map_builds_with_ground_under_the_spawn_every_pickup_kind_blocks_and_a_navigation_surface(string loadName)
    {
        MapInfo info = Boot(loadName);

        Assert.Equal(0, _world.Runtime.Log.ErrorCount);
        // The ray starts one unit above the spawn, so ground level with the spawn point is still
        // hit from above.
        Assert.True(Physics.Raycast(info.SpawnPosition + new Vector3(0f, 1f, 0f), -Vector3.UnitY, out RaycastHit hit, 5f));
        Assert.Equal(0, hit.collider!.gameObject.layer);
        // The spawn may float up to half a unit over the ground but never lie below it.
        Assert.InRange(info.SpawnPosition.Y - hit.point.Y, 0f, 0.5f);
        Assert.True(NavMesh.SamplePosition(info.SpawnPosition, out _, 2f, NavMesh.AllAreas));

        List<PickupItemController> pickups = EngineObject.FindObjectsOfType<PickupItemController>();
        // Comparing sets ignores how many pickups there are, but fails when a kind is missing.
        Assert.Equal(Enum.GetValues<PickUpType>().ToHashSet(), pickups.Select(p => p._PickUpType).ToHashSet());
        Assert.NotEmpty(GameObject.FindGameObjectsWithTag(ConstantController.BLOCK_TAG));
        Assert.Contains(EngineObject.FindObjectsOfType<Rigidbody>(), b => b.gameObject.layer == 9 && !b.isKinematic);
        Assert.NotNull(RenderSettings.sun);
        Assert.True(RenderSettings.fog);

        // The window bakes the sun into geometry marked static: the ground and buildings, never what moves.
        List<MeshRenderer> baked = EngineObject.FindObjectsOfType<MeshRenderer>().Where(r => r.isStatic).ToList();
        Assert.NotEmpty(baked);
        Assert.All(baked, r => Assert.True(r.GetComponentInParent<Rigidbody>() is null && r.GetComponentInParent<PickupItemController>() is null
            && r.GetComponentInParent<BlockController>() is null, r.name));

        Assert.True(info.Loader.isActiveAndEnabled);
        // The block queue should gain exactly one entry, the brick with index 2, which appears as
        // "Block_2".
        InGameEvent.PlayerSent(InGameEventType.Spawm, info.SpawnPosition + new Vector3(0f, 0f, 3f), SpawmType.Brick, 2, Vector3.Zero, true);
        Assert.Equal("Block_2", Assert.Single(info.Loader.blockQueue).name);
    }

    [Fact]
    public void The_maps_are_different_places()
    {
        var looks = new List<(int solids, Color sky)>();
        foreach (string name in SandboxMaps.LoadNames)
        {
            // A fresh world for each map keeps the collider count and sky colour to that map
            // alone.
            using var world = new ServicesWorld();
            SandboxMaps.Build(name, WorldTestKit.Shipped.Bullets);
            looks.Add((EngineObject.FindObjectsOfType<BoxCollider>().Count, RenderSettings.skyTopColor));
        }
        Assert.Equal(looks.Count, looks.Distinct().Count());
        // Sky colours must differ by themselves, whatever the collider counts.
        Assert.Equal(looks.Count, looks.Select(l => l.sky).Distinct().Count());
    }
}
