/*
 * Drives the first sandbox map through simulated keys, mouse and events, and checks what acts on
 * the world while the game is paused, while the player is dead and after a clear. Each test opens
 * its own SandboxSession with 100 health and lets it run for 1.5 seconds before reading any
 * baseline. The tests then compare the magazine, the view angles, the event counts and the blocks
 * out of the pool before and after the input. Event counts run on for the whole session, through a
 * clear too, while the pool count falls back to zero.
 */
using System.Numerics;
using Spawnfield.Game.Content.Ingame;
using Spawnfield.Game.Controls;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.Weapons;
using Spawnfield.Game.World;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Pooling;

namespace Spawnfield.PlayTests.Sandbox;

/// <summary>What the player's hands may do while the game is paused or the player is dead, and what Clear takes away.</summary>
public sealed class PauseDeathAndClearTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no two tests share a folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-pause-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static SpawnPool Blocks(SandboxSession s) => s.Host.Runtime.Pools.Get(Game_Loader.BLOCK_POOL)!;

    /// <summary>
    /// Adds up the spawned items of every prefab in the block pool, so it gives the blocks out now,
    /// whatever their kind, and not how many were ever put down.
    /// </summary>
    private static int BlocksOut(SandboxSession s) => Blocks(s).prefabPools.Sum(p => p.spawnedItems.Count);

    /// <summary>Moves the mouse by (<paramref name="dx"/>, <paramref name="dy"/>) pixels over a few frames, with the button down or not.</summary>
    private static void MoveMouse(SandboxSession s, float dx, float dy, bool pressed)
    {
        if (pressed)
            s.Input.Press(KeyCode.Mouse0);
        s.Host.Step();
        // The way is split evenly over eight frames: 80 pixels across become 10 a frame, as a drag
        // and not one jump.
        for (int i = 1; i <= 8; i++)
        {
            s.Input.MoveMouseBy(new Vector2(dx, dy) / 8f);
            s.Host.Step();
        }
        s.Input.Release(KeyCode.Mouse0);
        s.Host.Step(2);
    }

    [Fact]
    public void While_paused_neither_the_fire_key_nor_the_mouse_acts_on_the_world()
    {
        using var s = new SandboxSession(_dir, 100f);
        s.Host.StepSeconds(1.5f);
        // A desktop: the mouse is captured in play and turns the view; the number keys choose the weapon.
        s.Input.CanCaptureCursor = true;
        PauseMenu pause = EngineObject.FindObjectOfType<PauseMenu>()!;
        s.Key(KeyCode.Alpha1, 1);
        int magazine = s.Weapons.m_CurrentMagazine;
        // Over the look field, where the mouse turns the view.
        s.Input.MoveMouse(new Vector2(Screen.width * 0.6f, Screen.height * 0.45f));
        s.Host.Step(2);
        // Read only after the pointer has been placed and two frames have run, so that placing it
        // does not count as a turn. Yaw lives in the player's rotation and pitch in rotationX,
        // hence two baselines.
        Quaternion facing = s.Player.rotation;
        float pitch = s.Control.rotationX;

        s.Key(KeyCode.Escape, 1);
        Assert.True(pause.isOpen);
        s.Key(KeyCode.F, 30);
        Assert.Equal(magazine, s.Weapons.m_CurrentMagazine);
        Assert.Equal(0, s.Count(InGameEventType.InteractPlayer));
        MoveMouse(s, 80f, 40f, pressed: false);
        // The sideways parts of the two moves add up to 160 pixels, so a turn by either one, with
        // the button up or down, shows in the facing.
        MoveMouse(s, 80f, -40f, pressed: true);
        Assert.Equal(facing, s.Player.rotation);
        Assert.Equal(pitch, s.Control.rotationX);

        // The spawn gun puts nothing down either.
        s.Key(KeyCode.Escape, 1);
        // The menu has to be closed first, so that the number key is pressed in play and not under
        // the pause.
        s.Key(KeyCode.Alpha3, 1);
        s.Input.MoveMouse(new Vector2(Screen.width * 0.6f, Screen.height * 0.45f));
        s.Host.Step(2);
        facing = s.Player.rotation;
        s.Key(KeyCode.Escape, 1);
        Assert.True(pause.isOpen);
        // Ninety frames are far more than the five that put a block down once the game is resumed.
        s.Key(KeyCode.F, 90);
        Assert.Equal(0, s.Count(InGameEventType.Spawm));

        // Resumed, the same hands act again.
        s.Key(KeyCode.Escape, 1);
        Assert.False(pause.isOpen);
        s.Key(KeyCode.F, 5);
        Assert.Equal(1, s.Count(InGameEventType.Spawm));
        MoveMouse(s, 80f, 0f, pressed: false);
        Assert.NotEqual(facing, s.Player.rotation);
    }

    [Fact]
    public void A_dead_player_fires_nothing_and_stays_down_through_a_clear()
    {
        using var s = new SandboxSession(_dir, 100f);
        s.Host.StepSeconds(1.5f);
        // The session starts in build mode; only with the gun in hand would the fire key spend the
        // magazine.
        s.Hold("SwitchGun");
        int magazine = s.Weapons.m_CurrentMagazine;
        GameObject model = s.Control._PlayerAnim!.gameObject;
        Assert.True(model.activeSelf);

        // The damage equals the session's full health, so one blow kills.
        s.Health.TakeDamage(100f, s.Player.position, false, false);
        Assert.True(s.Health.Isdead);
        Assert.False(model.activeSelf);
        s.Key(KeyCode.F, 60);
        Assert.Equal(magazine, s.Weapons.m_CurrentMagazine);
        // The blow that killed was the only contact; no shot went off.
        Assert.Equal(1, s.Count(InGameEventType.InteractPlayer));

        // Clear announces a way out of a car; nobody was in one, so the dead model stays hidden.
        s.WatchRewarded(SidePanelBuilder.ClearName);
        Assert.Equal(1, s.Count(InGameEventType.ExitCar));
        Assert.Equal(1, s.Count(InGameEventType.ClearObject));
        Assert.False(model.activeSelf);
        s.Key(KeyCode.F, 60);
        Assert.Equal(magazine, s.Weapons.m_CurrentMagazine);

        InGameEvent.Revive();
        s.Host.Step();
        Assert.True(model.activeSelf);
        // Two frames of fire cost exactly one round. The count goes on from the value before the
        // death, so dying, clearing and reviving left the magazine alone.
        s.Key(KeyCode.F, 2);
        Assert.Equal(magazine - 1, s.Weapons.m_CurrentMagazine);
    }

    [Fact]
    public void After_a_clear_the_next_thirty_blocks_all_stay()
    {
        using var s = new SandboxSession(_dir, 100f);
        s.Host.StepSeconds(1.5f);
        Assert.Equal(ShootType.Build, s.Weapons._CurrentShootType);
        s.Input.Press(KeyCode.F);
        s.StepUntil(() => s.Count(InGameEventType.Spawm) == 30, 40f);
        s.Input.Release(KeyCode.F);
        s.Host.Step(2);
        Assert.Equal(30, BlocksOut(s));

        s.WatchRewarded(SidePanelBuilder.ClearName);
        Assert.Equal(0, BlocksOut(s));

        // Looking aside, onto open ground.
        s.Player.rotation *= VectorMath.Euler(0f, 180f, 0f);
        s.Input.Press(KeyCode.F);
        // The first thirty are still in the count, so 60 means thirty more since the clear.
        s.StepUntil(() => s.Count(InGameEventType.Spawm) == 60, 40f);
        s.Input.Release(KeyCode.F);
        s.Host.Step(2);
        Assert.Equal(30, BlocksOut(s));
        Game_Loader loader = EngineObject.FindObjectOfType<Game_Loader>()!;
        // A block queued twice counts once and a hidden one not at all, so 30 means thirty
        // different blocks that still stand.
        Assert.Equal(30, loader.blockQueue.Distinct().Count(b => b.activeInHierarchy));
    }

    [Fact]
    public void Clear_takes_back_what_was_spawned_and_leaves_the_map_as_it_was()
    {
        using var s = new SandboxSession(_dir, 100f);
        s.Host.StepSeconds(1.5f);
        Transform map = GameObject.Find("Map SandBox1")!.transform;
        // Listed before anything is spawned, and only what is active, so parts of the map that
        // start hidden are not expected to show later.
        List<Transform> own = [.. map.GetComponentsInChildren<Transform>().Where(t => t.gameObject.activeInHierarchy)];
        Character zombie = s.SpawnMonster("M_Zombie");
        InGameEvent.ChangeBullet(InGameEventType.ChangeBullet, SpawmType.Brick, 0, "Brick", null);
        s.Key(KeyCode.F, 5);
        Assert.Equal(1, BlocksOut(s));

        s.WatchRewarded(SidePanelBuilder.ClearName);
        Assert.False(zombie.gameObject.activeInHierarchy);
        Assert.Equal(0, BlocksOut(s));
        Assert.All(own, t => Assert.True(t.gameObject.activeInHierarchy, $"the map's {t.name} went with the clear"));
        // Some of the map's own parts carry the block pool's name. Without them the check above
        // would not show that Clear tells the map's blocks from spawned ones.
        Assert.Contains(own, t => t.name.StartsWith(Game_Loader.BLOCK_POOL, StringComparison.Ordinal));
    }
}
