using Spawnfield.Game.Player;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Rendering;

namespace Spawnfield.PlayTests.Sandbox;

/// <summary>What the player's own first-person camera shows of the player: not the body it looks out of, but its shadow and its ragdoll.</summary>
public sealed class FirstPersonViewTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-view-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static bool Sees(Camera camera, MeshRenderer r) => ((camera.cullingMask >> r.gameObject.layer) & 1) != 0;

    [Fact]
    public void The_own_camera_leaves_out_the_players_body_keeps_its_shadow_and_shows_its_ragdoll()
    {
        using var s = new SandboxSession(_dir, 100f);
        s.Host.StepSeconds(1.5f);
        Camera camera = s.Control.playerCamera!;
        MeshRenderer[] body = s.Control._PlayerAnim!.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(body);
        Assert.All(body, r => Assert.False(Sees(camera, r), $"{r.name} is drawn for the player's own eyes"));
        Assert.Contains(body, r => r.castShadows);
        // The first-person arms and the gun are drawn.
        MeshRenderer[] hands = s.Control.HandAnchor!.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(hands);
        Assert.All(hands, r => Assert.True(Sees(camera, r), $"{r.name} is left out"));
        // So is the map round the player.
        Assert.Contains(EngineObject.FindObjectsOfType<MeshRenderer>(), r => r.isStatic && Sees(camera, r));

        s.Health.TakeDamage(100f, s.Player.position, false, false);
        s.Host.Step(2);
        Ragdoll_Controll ragdoll = EngineObject.FindObjectsOfType<Ragdoll_Controll>().Single(r => r.gameObject.activeInHierarchy);
        MeshRenderer[] limbs = ragdoll.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(limbs);
        Assert.All(limbs, r => Assert.True(Sees(camera, r), $"the ragdoll's {r.name} is left out"));
    }
}
