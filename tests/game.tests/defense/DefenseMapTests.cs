/*
 * Boots the real defense scene with the shipped catalogues and checks its wiring and its ground.
 * Scenes and catalogues are registered before the boot, and two frames run before anything is
 * looked up. The manager found in the scene then supplies the spawn, revive and retreat points
 * that are tested against navigation and physics.
 */
using System.Numerics;
using Spawnfield.Game.Content;
using Spawnfield.Game.Content.Scenes;
using Spawnfield.Game.Defense;
using Spawnfield.Game.Player;
using Spawnfield.Game.Tests.Services;
using Spawnfield.Game.Tests.World;
using Spawnfield.Game.World;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Navigation;
using Spawnfield.Platform.Physics;

namespace Spawnfield.Game.Tests.Defense;

public sealed class DefenseMapTests : IDisposable
{
    private readonly ServicesWorld _world = new(frameTime: 1f / 60f);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_fort_is_registered_and_every_spawn_point_walks_to_the_player_through_its_gates()
    {
        GameScenes.Register(_world.Runtime);
        GameContent.UseCatalogues(_world.Runtime, WorldTestKit.Shipped);
        Assert.True(_world.Runtime.Scenes.IsRegistered(SceneNames.DEFENSE1));
        _world.Host.Boot(SceneNames.DEFENSE1);
        _world.Host.Step(2);
        Assert.Equal(0, _world.Runtime.Log.ErrorCount);

        GM_DefenseMode manager = EngineObject.FindObjectOfType<GM_DefenseMode>()!;
        Transform player = EngineObject.FindObjectOfType<CharacterControl>()!.transform;
        Assert.Same(player, manager.PlayerTransform);
        Assert.Equal(4, manager.SpawnPos.Count);
        // The screen counts out of five as well ("2/5" on the loss panel), so a change in the
        // number of waves touches both.
        Assert.Equal(5, manager.Data!.TotalMap[0].WaveList.Count);
        Assert.Equal(4, EngineObject.FindObjectsOfType<AliesSpawn>().Count);

        // Each spawn point, outside the walls, has a walkable path to the player in the yard.
        NavMeshPath path = new();
        // Paths run between points on the walkable surface, so the player's position is first
        // snapped to it, within 3 units.
        Assert.True(NavMesh.SamplePosition(player.position, out NavMeshHit yard, 3f, NavMesh.AllAreas));
        foreach (Transform spawn in manager.SpawnPos)
        {
            // The larger of the two distances measures against a square: a point at X = 0 passes
            // if its Z alone lies more than 10 units beyond BaseHalf.
            Assert.True(MathF.Max(MathF.Abs(spawn.position.X), MathF.Abs(spawn.position.Z)) > Content.Maps.DefenseMap.BaseHalf + 10f);
            Assert.True(NavMesh.SamplePosition(spawn.position, out NavMeshHit from, 2f, NavMesh.AllAreas), $"{spawn.name} is off the surface");
            Assert.True(NavMesh.CalculatePath(from.position, yard.position, path), $"no path from {spawn.name}");
            // A path that was found may still stop short, so its status and its last corner are
            // checked too.
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
            Assert.True(Vector3.Distance(path.corners[^1], yard.position) < 1f, $"the path from {spawn.name} ends at {path.corners[^1]}");
        }

        // The revive and retreat points stand on the ground, the retreat far from where the player revives.
        foreach (Transform point in new[] { manager.RevivePos!, manager.RetargetPos! })
            Assert.True(Physics.Raycast(point.position + new Vector3(0f, 2f, 0f), -Vector3.UnitY, out _, 5f), $"{point.name} floats");
        Assert.True(Vector3.Distance(manager.RevivePos!.position, manager.RetargetPos!.position) > 30f);
        // The manager names this point as the target after a revive, so it has to lie on the
        // walkable surface.
        Assert.True(NavMesh.SamplePosition(manager.RetargetPos.position, out _, 2f, NavMesh.AllAreas));
    }
}
