using System.Numerics;
using Spawnfield.Game.Content.Characters;
using Spawnfield.Game.Content.Models;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Tests.Npc;
using Spawnfield.Game.Tests.World;
using Spawnfield.Game.World;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Physics;
using Spawnfield.Platform.Pooling;

namespace Spawnfield.Game.Tests.Player;

/// <summary>A character killed on flat ground and the ragdoll that the spawner puts in its place.</summary>
public sealed class RagdollTests
{
    private static readonly Vector3 s_spot = new(3f, 0f, 2f);

    [Theory]
    [InlineData(SpawmType.Allies, "H_Soldier", 0f, 0.3f)]
    [InlineData(SpawmType.Enemy, "M_Zombie", 90f, 0.3f)]
    [InlineData(SpawmType.Enemy, "M_FastZombie", 200f, 0.3f)]
    [InlineData(SpawmType.Enemy, "M_SkibidyToilet", 45f, 0.7f)]
    [InlineData(SpawmType.Enemy, "M_StriderSkibidy", 300f, 0.7f)]
    [InlineData(SpawmType.MEME, "MEME_DancingBanana", 10f, 0.3f)]
    public void A_killed_character_falls_over_as_one_body_and_its_ragdoll_goes_back_to_the_pool(SpawmType kind, string name, float yaw, float headRatio)
    {
        using var world = new NpcWorld();
        SpawnPool pool = RagdollPoolBuilder.Build(WorldTestKit.Shipped.Bullets, WorldTestKit.Shipped.Characters);
        world.Choose(kind, name);
        Character victim = world.Dummy(kind, IdOf(kind, name), s_spot);
        NpcWorld.Face(victim, yaw);
        world.Host.Step();

        victim.CharacterHealth!.TakeDamage(10_000f, victim.transform.position + Vector3.UnitY, true, false);
        Transform ragdoll = Assert.Single(pool.prefabPools.Single(p => p.name == name + Game_Loader.RAGDOLL_SUFFIX).spawnedItems);
        RagdollPose pose = ragdoll.GetComponent<RagdollPose>()!;
        Rigidbody trunk = pose.trunk!;
        Rigidbody head = pose.limbs.Single(l => l.name == CharacterModels.Parts.Head);
        float standingHead = head.transform.position.Y;
        // Where every other limb's joint sits on the trunk, in the trunk's own space, as it was let go.
        var sockets = pose.limbs.Where(l => l != trunk)
            .Select(l => (limb: l, onTrunk: Vector3.Transform(l.transform.position, Inverse(trunk.transform.localToWorldMatrix))))
            .ToList();
        Assert.NotEmpty(sockets);

        world.Host.StepSeconds(4f);

        Vector3 up = Vector3.Transform(Vector3.UnitY, trunk.transform.rotation);
        Assert.True(up.Y < 0.5f, $"{name}'s trunk still stands: up {up}");
        Assert.True(head.transform.position.Y < headRatio * standingHead, $"{name}'s head at {head.transform.position.Y:0.00}, standing {standingHead:0.00}");
        float size = pose.transform.GetComponentInChildren<Rigidbody>()!.transform.lossyScale.Y;
        foreach ((Rigidbody limb, Vector3 onTrunk) in sockets)
        {
            float gap = Vector3.Distance(trunk.transform.TransformPoint(onTrunk), limb.transform.position);
            Assert.True(gap < 0.08f * size, $"{limb.name} came {gap:0.000} m off the trunk");
        }
        Assert.All(pose.limbs, l => Assert.True(l.transform.position.Y > -0.1f && l.transform.position.Y < 1.2f * standingHead, $"{l.name} at {l.transform.position}"));
        Assert.True(Vector3.Distance(trunk.transform.position with { Y = 0f }, s_spot) < 2.5f * size, $"trunk at {trunk.transform.position}, size {size}");

        // Eight seconds after the death it is back in the pool, ready to fall again.
        world.Host.StepSeconds(4.2f);
        Assert.False(ragdoll.gameObject.activeSelf);
        Assert.Empty(pool.prefabPools.Single(p => p.name == name + Game_Loader.RAGDOLL_SUFFIX).spawnedItems);
    }

    [Fact]
    public void The_ragdoll_starts_from_the_pose_the_character_died_in()
    {
        using var world = new NpcWorld();
        SpawnPool pool = RagdollPoolBuilder.Build(WorldTestKit.Shipped.Bullets, WorldTestKit.Shipped.Characters);
        world.Choose(SpawmType.Enemy, "M_Zombie");
        Character victim = world.Dummy(SpawmType.Enemy, IdOf(SpawmType.Enemy, "M_Zombie"), s_spot);
        NpcWorld.Face(victim, 120f);
        world.Host.Step();
        Transform figure = victim.CharacterHealth!.transform;
        Transform arm = figure.FindDeep(CharacterModels.Parts.ArmRight)!;
        Transform leg = figure.FindDeep(CharacterModels.Parts.LegLeft)!;
        // Struck down mid-stride with the arm thrown up.
        arm.localRotation = VectorMath.Euler(-170f, 0f, 20f);
        leg.localRotation = VectorMath.Euler(-40f, 0f, 0f);

        victim.CharacterHealth.TakeDamage(10_000f, victim.transform.position, true, false);

        Transform ragdoll = Assert.Single(pool.prefabPools.Single(p => p.name == "M_Zombie" + Game_Loader.RAGDOLL_SUFFIX).spawnedItems);
        foreach (Transform joint in new[] { arm, leg })
        {
            Transform limb = ragdoll.FindDeep(joint.name)!;
            Quaternion want = ragdoll.rotation * Quaternion.Inverse(figure.rotation) * joint.rotation;
            Assert.True(Angle(want, limb.rotation) < 1f, $"{joint.name} is {Angle(want, limb.rotation):0.0} degrees off the pose");
            Vector3 wantAt = ragdoll.TransformPoint(figure.InverseTransformPoint(joint.position));
            Assert.True(Vector3.Distance(wantAt, limb.position) < 1e-3f);
        }
        RagdollPose pose = ragdoll.GetComponent<RagdollPose>()!;
        int armIndex = pose.limbs.FindIndex(l => l.name == CharacterModels.Parts.ArmRight);
        Assert.True(Angle(pose.restRotations[armIndex], ragdoll.FindDeep(arm.name)!.localRotation) > 45f);
    }

    [Fact]
    public void The_player_ragdoll_falls_over_too_though_no_figure_is_left_where_the_player_died()
    {
        using var world = new NpcWorld();
        SpawnPool pool = RagdollPoolBuilder.Build(WorldTestKit.Shipped.Bullets, WorldTestKit.Shipped.Characters);
        new GameObject("PlayerData").AddComponent<PlayerData>().PlayerCharacter = "Rookie";

        // The dead player's capsule stays where it died and still falls under gravity, as the death camera has it.
        CharacterController player = WorldTestKit.Human(s_spot).GetComponent<CharacterController>()!;

        InGameEvent.PlayerDead(InGameEventType.PlayerDead, s_spot);
        Transform ragdoll = Assert.Single(pool.prefabPools.Single(p => p.name == "H_Rookie" + Game_Loader.RAGDOLL_SUFFIX).spawnedItems);
        for (int i = 0; i < 240; i++)
        {
            player.Move(new Vector3(0f, -0.05f, 0f));
            world.Host.Step();
        }

        Rigidbody trunk = ragdoll.GetComponent<RagdollPose>()!.trunk!;
        Assert.True(Vector3.Transform(Vector3.UnitY, trunk.transform.rotation).Y < 0.5f);
        Assert.All(ragdoll.GetComponentsInChildren<CharacterJoint>(), j => Assert.True(j.IsConnected));
        // Its own ragdoll, dropped on top of it, does not shove it aside.
        Vector3 moved = player.transform.position - s_spot;
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.05f, $"the player was pushed {moved}");
    }

    private static int IdOf(SpawmType kind, string name)
    {
        BulletData b = WorldTestKit.Shipped.Bullets;
        return kind switch
        {
            SpawmType.Allies => b.HumanDataList.Single(h => h.Name == name).ID,
            SpawmType.MEME => b.MemeDataList.Single(m => m.Name == name).ID,
            _ => b.MonsterDataList.Single(m => m.Name == name).ID,
        };
    }

    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;

    private static float Angle(Quaternion a, Quaternion b)
        => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * Mathf.Rad2Deg;
}
