/*
 * Spawns blocks, cars and characters and checks that undo returns them to their pools, passes over
 * what is already gone and shows the right notice. Most tests skip the gun: Entry chooses a
 * catalogue entry and makes sure of its pool, Send raises the spawn event and steps the host, and
 * Out counts what the pool has out before and after Loader.Undo. The last two tests go through the
 * player's own controls instead, the Z key and the button on screen. Entry must come before Send
 * for a character, whose pool is built on demand.
 */
using System.Numerics;
using Spawnfield.Game.Content.Ingame;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Game.Vehicles;
using Spawnfield.Game.World;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;

namespace Spawnfield.PlayTests.Sandbox;

/// <summary>Taking back spawns on the first sandbox map, and the block limit's notice.</summary>
public sealed class UndoPlayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-undo-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static Game_Loader Loader => Game_Loader.Instance!;

    /// <summary>
    /// Adds up the spawned items over the pool's prefabs. A pool that does not exist counts as 0,
    /// so this may be asked before anything was spawned.
    /// </summary>
    private static int Out(SandboxSession s, string pool)
        => s.Host.Runtime.Pools.Get(pool)?.prefabPools.Sum(p => p.spawnedItems.Count) ?? 0;

    /// <summary>The first entry of <paramref name="kind"/> that this map can spawn: its id and the pool it comes from, built if need be.</summary>
    private static (int Id, string Pool) Entry(SandboxSession s, SpawmType kind)
    {
        // Bricks and cars leave the character name null; the other kinds give a name that is also
        // the name of their pool. Cars are filtered to those with a template in the scene, and the
        // last arm takes any remaining kind, here MEME.
        BulletData data = Loader.m_BulletData!;
        (int id, string? character) = kind switch
        {
            SpawmType.Brick => (data.BrickDataList[0].ID, null),
            SpawmType.Car => (data.CarDataList.First(c => Game_Loader.HasCarTemplate(c.ID)).ID, null),
            SpawmType.Allies => (data.HumanDataList[0].ID, data.HumanDataList[0].Name),
            SpawmType.Enemy => (data.MonsterDataList[0].ID, data.MonsterDataList[0].Name),
            _ => (data.MemeDataList[0].ID, data.MemeDataList[0].Name),
        };
        // Blocks and parked cars each share one fixed pool, so there is nothing to choose or wait
        // for.
        if (character is null)
            return (id, kind == SpawmType.Brick ? Game_Loader.BLOCK_POOL : Car.PARKED_POOL);
        // Choosing the character is what gets its pool built, and that may take some frames, hence
        // the wait before the id is handed back.
        InGameEvent.ChangeBullet(InGameEventType.ChangeBullet, kind, id, character, null);
        s.StepUntil(() => s.Host.Runtime.Pools.Exists(character), 5f);
        return (id, character);
    }

    private static void Send(SandboxSession s, SpawmType kind, int id, float ahead)
    {
        Vector3 at = s.Player.position + (s.Player.forward * ahead);
        InGameEvent.PlayerSent(InGameEventType.Spawm, at, kind, id, Vector3.Zero, true);
        // A character is still inactive right after the event, so the steps give it time to appear
        // before the caller looks.
        s.Host.Step(5);
    }

    [Theory]
    [InlineData(SpawmType.Brick)]
    [InlineData(SpawmType.Car)]
    [InlineData(SpawmType.Allies)]
    [InlineData(SpawmType.Enemy)]
    [InlineData(SpawmType.MEME)]
    public void Undo_takes_back_a_spawn_of_every_kind_and_its_pool_counts_as_before(SpawmType kind)
    {
        using var s = new SandboxSession(_dir, 100f);
        s.Host.StepSeconds(1.5f);
        (int id, string pool) = Entry(s, kind);
        // Taken after Entry, which may have built the pool, so the difference below comes from the
        // spawn alone.
        int before = Out(s, pool);
        Send(s, kind, id, 6f);
        Assert.Equal(before + 1, Out(s, pool));

        Assert.True(Loader.Undo());

        Assert.Equal(before, Out(s, pool));
        Assert.Equal(GameNotice.UNDONE + Loader.DisplayName(kind, id), GameNotice.Instance!.Shown);
        // With its one spawn taken back the history is empty: Undo returns false and the notice
        // changes from the undone name to the nothing-to-undo text.
        Assert.False(Loader.Undo());
        Assert.Equal(GameNotice.NOTHING_TO_UNDO, GameNotice.Instance.Shown);
    }

    [Fact]
    public void A_character_undone_before_it_first_shows_stays_in_its_pool()
    {
        using var s = new SandboxSession(_dir, 100f);
        s.Host.StepSeconds(1.5f);
        (int id, string pool) = Entry(s, SpawmType.Enemy);
        // Raises the event directly because Send would step the host and let the monster appear.
        // Here it is already in the loader's list but not yet active.
        InGameEvent.PlayerSent(InGameEventType.Spawm, s.Player.position + (s.Player.forward * 6f), SpawmType.Enemy, id, Vector3.Zero, true);
        GameObject spawned = Loader.list.Last();
        Assert.False(spawned.activeSelf);

        Assert.True(Loader.Undo());
        // Gives the delayed appearance time to happen, so a monster that undo had not really
        // cancelled would be seen active below.
        s.Host.StepSeconds(0.5f);

        Assert.False(spawned.activeSelf);
        Assert.Equal(0, Out(s, pool));
    }

    [Fact]
    public void Undo_passes_over_spawns_already_killed_cleared_or_pushed_out_by_the_block_limit()
    {
        using var s = new SandboxSession(_dir, 100f);
        s.Host.StepSeconds(1.5f);
        (int block, _) = Entry(s, SpawmType.Brick);
        (int monster, string monsters) = Entry(s, SpawmType.Enemy);

        // The block goes first and the monster second, so the newest spawn is the dead one and a
        // single Undo has to reach past it to the block.
        Send(s, SpawmType.Brick, block, 4f);
        GameObject first = Loader.blockQueue.Last();
        Send(s, SpawmType.Enemy, monster, 8f);
        GameObject enemy = Loader.list.Last();
        enemy.GetComponent<Game.Player.Character>()!.Despawm();
        s.Host.Step();

        // The block is taken back; the killed monster after it is not counted.
        Assert.True(Loader.Undo());
        Assert.False(first.activeSelf);
        Assert.Equal(0, Out(s, monsters));

        // Fifty-one blocks: the first of them made way for the last, so fifty undos take back all there are.
        for (int i = 0; i <= Game_Loader.BLOCK_LIMIT; i++)
            Send(s, SpawmType.Brick, block, 3f + (i * 0.01f));
        // The loop runs from 0 to BLOCK_LIMIT inclusive, one more than the limit, yet the pool has
        // just the limit out.
        Assert.Equal(Game_Loader.BLOCK_LIMIT, Out(s, Game_Loader.BLOCK_POOL));
        for (int i = 0; i < Game_Loader.BLOCK_LIMIT; i++)
            Assert.True(Loader.Undo());
        Assert.Equal(0, Out(s, Game_Loader.BLOCK_POOL));
        // The block pushed out by the limit must not count as one more successful undo.
        Assert.False(Loader.Undo());

        // What a clearing took away is not there to undo either.
        Send(s, SpawmType.Brick, block, 4f);
        // The block is still the newest spawn when the clearing removes it, so Undo has to find it
        // gone and return false.
        InGameEvent.ClearAll(InGameEventType.ClearObject);
        s.Host.Step();
        Assert.False(Loader.Undo());
    }

    [Fact]
    public void The_51st_block_says_that_the_oldest_made_way()
    {
        using var s = new SandboxSession(_dir, 100f);
        s.Host.StepSeconds(1.5f);
        (int block, _) = Entry(s, SpawmType.Brick);
        for (int i = 0; i < Game_Loader.BLOCK_LIMIT; i++)
            Send(s, SpawmType.Brick, block, 3f + (i * 0.01f));
        // Exactly the limit has been spawned here, with i stopping at BLOCK_LIMIT - 1, so no block
        // has had to make way and the notice must not have appeared yet.
        Assert.NotEqual(GameNotice.BLOCK_LIMIT, GameNotice.Instance!.Shown);

        Send(s, SpawmType.Brick, block, 4f);

        Assert.Equal(GameNotice.BLOCK_LIMIT, GameNotice.Instance.Shown);
    }

    [Fact]
    public void A_block_a_car_and_a_zombie_from_the_spawn_gun_are_gone_after_three_presses_of_Z()
    {
        using var s = new SandboxSession(_dir, 100f);
        s.Host.StepSeconds(1.5f);
        s.Drag(0f, -10f);
        // Later counts are compared with these starting numbers, so blocks or cars already out
        // don't matter.
        int blocks = Out(s, Game_Loader.BLOCK_POOL), cars = Out(s, Car.PARKED_POOL);

        s.Pick("BlocksTab");
        s.Key(KeyCode.F, 3);
        // Each spawn is confirmed before the next entry is picked, so that three presses of Z have
        // three spawns to take back.
        s.StepUntil(() => Out(s, Game_Loader.BLOCK_POOL) == blocks + 1, 3f);
        s.Host.StepSeconds(1.1f);

        s.Pick("CarsTab", "Sedan");
        s.Key(KeyCode.F, 3);
        s.StepUntil(() => Out(s, Car.PARKED_POOL) == cars + 1, 3f);
        s.Host.StepSeconds(1.1f);

        Game.Player.Character zombie = s.SpawnMonster(Loader.m_BulletData!.MonsterDataList[0].Name);
        s.Host.StepSeconds(1.1f);

        for (int i = 0; i < 3; i++)
            s.Key(KeyCode.Z, 1);

        // The monster is checked by its own object, the block and the car by their pool counts.
        Assert.False(zombie.gameObject.activeSelf);
        Assert.Equal(blocks, Out(s, Game_Loader.BLOCK_POOL));
        Assert.Equal(cars, Out(s, Car.PARKED_POOL));
        // Only the prefix is compared, so the check doesn't depend on which of the three was
        // undone last.
        Assert.StartsWith(GameNotice.UNDONE, GameNotice.Instance!.Shown, StringComparison.Ordinal);
    }

    [Fact]
    public void The_undo_button_on_screen_takes_back_the_last_block()
    {
        using var s = new SandboxSession(_dir, 100f);
        s.Host.StepSeconds(1.5f);
        (int block, _) = Entry(s, SpawmType.Brick);
        Send(s, SpawmType.Brick, block, 4f);

        // Clicks the HUD button instead of calling Undo, so the button's link to the loader is
        // tested as well.
        s.Click(SandboxSession.OnScreen(HudBuilder.UndoButtonName));

        Assert.Equal(0, Out(s, Game_Loader.BLOCK_POOL));
        Assert.Equal(GameNotice.UNDONE + Loader.DisplayName(SpawmType.Brick, block), GameNotice.Instance!.Shown);
    }
}
