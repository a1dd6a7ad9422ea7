using System.Globalization;
using System.Numerics;
using Spawnfield.Game.Content;
using Spawnfield.Game.Content.Maps;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.Progress;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Game.Weapons;
using Spawnfield.Game.World;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Physics;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.UI;

namespace Spawnfield.PlayTests.Sandbox;

/// <summary>One life on the first sandbox map, as a new player spends it: walk, jump, fly, build, shoot, blow up, die, come back.</summary>
public sealed class SandboxPlayTests : IDisposable
{
    private const float Health = 140f;
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-sandbox-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Puts a free pickup of <paramref name="kind"/> on the ground two steps ahead of the player and walks into it.</summary>
    private static void WalkInto(SandboxSession s, PickUpType kind)
    {
        Vector3 p = s.Player.position + (s.Player.forward * 2.5f);
        PickupItemController pickup = PickupBuilder.Place(kind, new Vector3(p.X, s.Player.position.Y - 0.1f, p.Z), 0, needAd: false);
        s.Input.Press(KeyCode.W);
        s.StepUntil(() => !pickup.gameObject.activeSelf, 2f);
        s.Input.Release(KeyCode.W);
        s.Host.Step(20);
        Assert.Equal(1, s.Heard.Count(e => e.EventType == InGameEventType.PickUp && e.E_PickUpType == kind));
    }

    [Fact]
    public void A_map_started_straight_from_the_command_line_still_brings_its_ads_up()
    {
        using var s = new SandboxSession(_dir, Health);
        var network = (SimulatedAdNetwork)AdMediation.For(s.Host.Runtime);
        s.StepUntil(() => network.IsInitialized, 5f);
        Assert.True(network.IsInitialized);
    }

    [Fact]
    public void A_first_start_straight_into_the_map_plays_the_first_character_with_its_health_and_portrait()
    {
        using var s = new SandboxSession(_dir, health: null);
        s.Host.Step(2);
        PlayerCharacterData.CharacterPlayerData first = SandboxSession.Characters.PlayerCharacterDataList[0];
        Assert.Equal((first.Health, first.Health), (s.Health.CurrentHealth, s.Health.maxHealth));
        UI_Manager hud = EngineObject.FindObjectOfType<UI_Manager>()!;
        string health = first.Health.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(health + "/" + health, hud.healthText!.text);
        Sprite? portrait = hud.playerAva!.sprite;
        Assert.NotNull(portrait);
        Assert.Same(Resources.Load<Sprite>(Icons.PortraitPrefix + first.MainSprite.Name), portrait);
    }

    [Fact]
    public void A_life_on_the_first_sandbox_map()
    {
        using var s = new SandboxSession(_dir, Health);
        int errors = s.Host.Runtime.Log.ErrorCount;
        s.Host.StepSeconds(1.5f);
        Assert.Equal(Health, s.Health.CurrentHealth);
        Assert.True(s.Control.characterController!.isGrounded);

        // Walk: the tutorial's walk step is done once, at five units from the start.
        Vector3 start = s.Player.position;
        s.Input.Press(KeyCode.W);
        s.StepUntil(() => s.Count(InGameEventType.DoneMovetut) == 1, 2f);
        Assert.InRange(Vector3.Distance(s.Control.StartPos, s.Player.position), 5f, 5.2f);
        s.Host.Step(10);
        s.Input.Release(KeyCode.W);
        s.Host.Step(5);
        Assert.Equal(1, s.Count(InGameEventType.DoneMovetut));
        Assert.True(Vector3.Dot(s.Player.position - start, s.Player.forward) > 5f);

        // Jump: up, the jump button hidden in the air, and down again.
        float ground = s.Player.position.Y;
        s.Key(KeyCode.Space, 1);
        s.Host.Step(8);
        // The jump is a hop: a speed of 3 up against a gravity of 20 tops out a quarter unit up.
        Assert.InRange(s.Player.position.Y - ground, 0.2f, 0.26f);
        Assert.False(s.Control.jump_Button!.activeSelf);
        s.StepUntil(() => s.Control.characterController!.isGrounded, 2f);
        s.Host.Step();
        Assert.True(s.Control.jump_Button.activeSelf);

        // Facing back across the open paving, away from the fountain.
        s.Player.rotation = VectorMath.Euler(0f, 180f, 0f);

        // The jetpack: holding the jump button pushes the player up and burns fuel.
        WalkInto(s, PickUpType.JetPack);
        Assert.True(s.Control.gotJetPack);
        ground = s.Player.position.Y;
        s.Hold("Jump", 90);
        // A steady climb of up to ten units a second against gravity, not a launch.
        Assert.InRange(s.Player.position.Y - ground, 8f, 15f);
        Assert.InRange(s.Control.jetPackLaunch!.CurrentFlue, 0.7f, 0.9f);
        Assert.True(s.Control.jump_Button.activeSelf);
        s.StepUntil(() => s.Control.characterController!.isGrounded, 5f);

        // The spawn gun, with a brick chosen as the spawn menu does: three seconds of level fire raise a stack of
        // three blocks reach ahead, the first resting on the ground and each on the one before.
        s.Hold("SwitchBuild");
        Assert.Equal(ShootType.Build, s.Weapons._CurrentShootType);
        InGameEvent.ChangeBullet(InGameEventType.ChangeBullet, SpawmType.Brick, 0, "Brick", null);
        Game_Loader loader = EngineObject.FindObjectOfType<Game_Loader>()!;
        s.Key(KeyCode.F, 175);
        List<GameObject> blocks = [.. loader.blockQueue];
        Assert.Equal(3, blocks.Count);
        Vector3 feet = s.Player.position;
        Vector3 bottom = blocks[0].transform.position;
        Assert.True(Physics.Raycast(bottom + new Vector3(0f, 0.05f, 0f), VectorMath.Down, out RaycastHit under, 0.1f), "the first block floats");
        Assert.False(under.collider!.CompareTag(ConstantController.BLOCK_TAG));
        for (int i = 0; i < blocks.Count; i++)
        {
            Vector3 at = blocks[i].transform.position;
            Assert.InRange(Flat(at, feet), s.Weapons.m_SpawmMaxDistance - 0.01f, s.Weapons.m_SpawmMaxDistance + 0.01f);
            Assert.True(Vector3.Dot(at - feet, s.Player.forward) > 0f);
            Assert.InRange(at.Y - bottom.Y, (i * blocks[0].transform.localScale.Y) - 0.01f, (i * blocks[0].transform.localScale.Y) + 0.01f);
            Assert.True(blocks[i].GetComponent<Rigidbody>()!.isKinematic);
        }

        // The gun: one shot at a block knocks it away from the player.
        s.Hold("SwitchGun");
        Assert.Equal(ShootType.Gun, s.Weapons._CurrentShootType);
        int magazine = s.Weapons.m_CurrentMagazine;
        Assert.True(magazine > 0);
        float reach = Flat(blocks[0].transform.position, s.Player.position);
        s.LookAt(blocks[0].transform.position + new Vector3(0f, 0.5f, 0f));
        s.Key(KeyCode.F, 1);
        s.Host.Step(30);
        Assert.Equal(magazine - 1, s.Weapons.m_CurrentMagazine);
        // The ray meets one of the three; that one alone is knocked away.
        GameObject[] pushed = [.. blocks.Where(b => !b.GetComponent<Rigidbody>()!.isKinematic)];
        Assert.Single(pushed);
        Assert.True(Flat(pushed[0].transform.position, s.Player.position) > reach + 0.5f);

        // The bazooka: its rocket flies where the camera looks and its blast knocks the other two away.
        WalkInto(s, PickUpType.Bazooka);
        Assert.Equal((ShootType.Gun, WeaponType.Bazooka), (s.Weapons._CurrentShootType, s.Weapons._CurrentWeaponType));
        GameObject[] standing = [.. blocks.Except(pushed)];
        Vector3[] resting = [.. standing.Select(b => b.transform.position)];
        Vector3 aim = standing[0].transform.position + new Vector3(0f, 0.5f, 0f);
        s.LookAt(aim);
        s.Key(KeyCode.F, 1);
        Assert.Equal(1, s.Count(InGameEventType.BazookaShoot));
        RocketProjectile rocket = EngineObject.FindObjectOfType<RocketProjectile>()!;
        s.StepUntil(() => !rocket.gameObject.activeSelf, 2f);
        Assert.True(Vector3.Distance(rocket.transform.position, aim) < 2f);
        // The blast's smoke stands where the rocket met the block.
        Assert.Contains(EngineObject.FindObjectsOfType<Transform>(), t => t.gameObject.activeInHierarchy
            && t.name.StartsWith(VfxPool.Explosion, StringComparison.Ordinal) && Vector3.Distance(t.position, rocket.transform.position) < 0.01f);
        s.Host.Step(30);
        for (int i = 0; i < standing.Length; i++)
        {
            Assert.False(standing[i].GetComponent<Rigidbody>()!.isKinematic);
            Vector3 moved = standing[i].transform.position - resting[i];
            Assert.True(Vector3.Dot(moved, s.Player.forward) > 0.5f);
        }

        // Death: the model hides, control stops and the camera flies round the body for four seconds.
        Transform cam = s.Control.playerCamera!.transform;
        s.Health.TakeDamage(Health, s.Player.position, false, false);
        Assert.Equal(1, s.Count(InGameEventType.PlayerDead));
        Assert.Equal(0f, s.Health.CurrentHealth);
        Assert.False(s.Control.canMove);
        Assert.Null(cam.parent);
        // The arms and the gun stay on the camera but out of sight.
        Assert.False(s.Control.HandAnchor!.gameObject.activeInHierarchy);
        s.Host.StepSeconds(CharacterControl.DEATH_PATH_SECONDS - 0.5f);
        Assert.Equal(0, s.Count(InGameEventType.CamDeadFinish));
        Assert.True(Vector3.Distance(cam.position, s.Player.position) > 3f);
        s.StepUntil(() => s.Count(InGameEventType.CamDeadFinish) == 1, 1f);
        // A second blow does not kill twice.
        s.Health.TakeDamage(10f, s.Player.position, false, false);
        Assert.Equal(1, s.Count(InGameEventType.PlayerDead));

        // Revive: full stored health, the camera back in the head, the gun in hand.
        InGameEvent.Revive();
        s.Host.Step();
        Assert.Equal((Health, Health), (s.Health.CurrentHealth, s.Health.maxHealth));
        Assert.False(s.Health.Isdead);
        Assert.True(s.Control.canMove);
        Assert.Same(s.Player, cam.parent);
        Assert.Equal(ShootType.Gun, s.Weapons._CurrentShootType);
        Assert.True(s.Weapons.m_GunPrefabs!.activeInHierarchy);
        Vector3 revived = s.Player.position;
        s.Key(KeyCode.W, 20);
        Assert.True(Flat(revived, s.Player.position) > 1f);

        Assert.Equal(errors, s.Host.Runtime.Log.ErrorCount);
    }
}
