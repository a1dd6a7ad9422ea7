/*
 * Checks where the spawn gun puts bricks, cars and characters, and when it refuses to place them.
 * Most tests call Building to make a world with the gun in hand, add obstacles or bake navigation,
 * aim with Look, and pass the result of Shoot to Near. Shoot reads the place from the spawn event
 * on the tape, so nothing has to appear in the scene; tests that need the spawned object for the
 * next shot add it themselves. All of this goes through the one world in _w, which Dispose tears
 * down.
 */
using System.Numerics;
using Spawnfield.Game.Events;
using Spawnfield.Game.Weapons;
using Spawnfield.Game.World;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Navigation;

namespace Spawnfield.Game.Tests.Weapons;

public sealed class BuildModeTests : IDisposable
{
    private const float Reach = 10f;
    /// <summary>
    /// Where the reach ends along z when looking 30 degrees up or down: 10 x cos 30, about 8.66,
    /// with a height change of 10 x sin 30 = 5.
    /// </summary>
    private static readonly float FarZ = Reach * MathF.Cos(30f * MathF.PI / 180f);

    /// <summary>
    /// Each test sets this, through Building or directly, because floor, tower and map differ;
    /// Dispose relies on it having been set.
    /// </summary>
    private WeaponsWorld _w = null!;

    public void Dispose() => _w.Dispose();

    /// <summary>A world whose spawn gun is in hand and reaches 10 units, spawning <paramref name="kind"/>.</summary>
    private WeaponsWorld Building(SpawmType kind, bool floor = true, float tower = 0f)
    {
        _w = new WeaponsWorld(floor: floor);
        if (tower > 0f)
            _w.StandOnTower(tower);
        _w.Started();
        if (kind == SpawmType.Car)
        {
            // The scene holds the chosen car's template; the spawn gun refuses cars it does not.
            var template = new GameObject(Game_Loader.CAR_POOL + "3");
            template.SetActive(false);
            _w.Host.Runtime.Pools.Create(Game_Loader.CAR_POOL).AddTemplate(template);
        }
        _w.Manager.m_SpawmMaxDistance = Reach;
        // The id 3 matches the suffix of the car template made above, and it is the number the
        // spawn event carries afterwards.
        InGameEvent.ChangeBullet(InGameEventType.ChangeBullet, kind, 3, "thing", null);
        _w.Manager.ChangeTobuild();
        return _w;
    }

    /// <summary>
    /// Fires once and returns the place of the newest spawn event, or null when the pull added
    /// none. The step beforehand lets the world take in objects and aim changed since the last
    /// shot.
    /// </summary>
    private Vector3? Shoot()
    {
        _w.Host.Step();
        // Comparing this event count with the number of places works because the tape keeps one
        // place for each spawn event.
        int before = _w.Tape.Count(InGameEventType.Spawm);
        _w.Manager.StartShooting();
        List<Vector3> places = _w.Tape.SpawnPlaces;
        return places.Count > before ? places[^1] : null;
    }

    private static void Near(Vector3 expected, Vector3? actual, float tolerance = 0.02f)
    {
        // Checked first so that a refused spawn fails with a clear message and not on reading an
        // empty value.
        Assert.True(actual.HasValue, "nothing was spawned");
        Assert.True(Vector3.Distance(expected, actual.Value) < tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_brick_aimed_at_a_block_lands_on_top_of_it_raised_by_its_height()
    {
        Building(SpawmType.Brick);
        WeaponsWorld.Block(new Vector3(0f, 0f, 6f), new Vector3(2f, 2f, 2f));
        // Seven degrees down from an eye at 1.6 meets the block's near face, at z = 5, about 0.99
        // up. The ray therefore hits its side, yet the brick must land on its top at 2.
        _w.Look(7f);
        Near(new Vector3(0f, 2f, 6f), Shoot());

        InGameEvent spawn = _w.Tape.Events.Last(e => e.EventType == InGameEventType.Spawm);
        Assert.Equal(SpawmType.Brick, spawn.E_SpawmType);
        Assert.Equal(3, spawn.E_int);
        Assert.Equal(Vector3.Zero, spawn.E_Vector3Rotation);
        Assert.True(spawn.E_Bool);
    }

    /// <summary>
    /// The far point is 9.6 units up, and the brick drops from there: onto the block's top at 2,
    /// onto the floor at 0, or, with nothing below, to 3, the height of the tower the player stands
    /// on.
    /// </summary>
    [Theory]
    [InlineData("block", 2f)]
    [InlineData("ground", 0f)]
    [InlineData("nothing", 3f)]
    public void A_brick_aimed_at_the_sky_goes_below_the_far_point(string below, float expectedY)
    {
        Building(SpawmType.Brick, floor: below != "nothing", tower: 3f);
        if (below == "block")
            WeaponsWorld.Block(new Vector3(0f, 0f, FarZ), new Vector3(2f, 2f, 2f));
        _w.Look(-30f);
        Near(new Vector3(0f, expectedY, FarZ), Shoot());
    }

    [Fact]
    public void Level_shots_in_a_row_stack_their_blocks_on_the_ground_instead_of_filling_one_spot()
    {
        Building(SpawmType.Brick);
        _w.Look(0f);
        // Just under the eye's 1.6, so the first block passes below the level aim while the
        // second, from 1.5 to 3, stands in it. The expected heights are 0, 1.5, 3 and 4.5.
        const float height = 1.5f;
        // The first rests on the ground; the rays that find the next place start inside it, low blocks under the
        // level aim and, once the stack is above the eye, its lower blocks in the aim.
        for (int i = 0; i < 4; i++)
        {
            Vector3? place = Shoot();
            Near(new Vector3(0f, i * height, Reach), place);
            WeaponsWorld.Block(place!.Value, new Vector3(1f, height, 1f));
        }
    }

    [Fact]
    public void A_character_aimed_where_another_stands_goes_beside_it_on_the_surface()
    {
        Building(SpawmType.Enemy, tower: 3f);
        _w.Host.Step();
        WeaponsWorld.BakeNavigation(Vector3.Zero, new Vector3(60f, 12f, 60f));
        _w.Look(-30f);
        List<Vector3> places = [];
        for (int i = 0; i < 3; i++)
        {
            Vector3? place = Shoot();
            Assert.True(place.HasValue, "nothing was spawned");
            Assert.True(NavMesh.SamplePosition(place.Value, out NavMeshHit nav, 0.05f, NavMesh.AllAreas), $"{place} is off the surface");
            // The monsters are 1 unit wide: each new one stands clear of those before.
            Assert.All(places, p => Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(place.Value.X, place.Value.Z)) >= 0.99f, $"{place} overlaps {p}"));
            // Added only after the overlap check, so a place is never compared with itself; on the
            // first round the list is empty and the check passes.
            places.Add(place.Value);
            WeaponsWorld.Monster(place.Value);
            _w.Host.Step();
        }
    }

    /// <summary>
    /// Beside a car the place moves 2 along x and keeps that car's centre height of 0.75. Over bare
    /// ground it moves 2 as well, at height 0. With nothing below there is no sideways move and the
    /// height is the tower's 3.
    /// </summary>
    [Theory]
    [InlineData("car", 2f, 0.75f)]
    [InlineData("ground", 2f, 0f)]
    [InlineData("nothing", 0f, 3f)]
    public void A_car_aimed_at_the_sky_goes_beside_a_car_below_or_two_units_along_x_from_the_ground(string below, float expectedX, float expectedY)
    {
        Building(SpawmType.Car, floor: below != "nothing", tower: 3f);
        if (below == "car")
        {
            GameObject car = WeaponsWorld.Box("Car", new Vector3(0f, 0.75f, FarZ), Vector3.One, ConstantController.CAR_TAG);
            // Scaled to 1.5 high around a centre at 0.75, the car stands exactly on the floor.
            car.transform.localScale = new Vector3(2f, 1.5f, 4f);
        }
        _w.Look(-30f);
        Near(new Vector3(expectedX, expectedY, FarZ), Shoot());
    }

    [Theory]
    [InlineData(SpawmType.Car)]
    [InlineData(SpawmType.Enemy)]
    public void Cars_and_characters_aimed_at_the_ground_go_to_the_nearest_point_of_the_navigation_surface(SpawmType kind)
    {
        Building(kind);
        _w.Host.Step();
        WeaponsWorld.BakeNavigation(Vector3.Zero, new Vector3(40f, 6f, 40f));
        // From the eye at 1.6 units, 45 degrees down meets the ground 1.6 units ahead.
        _w.Look(45f);
        Assert.True(NavMesh.SamplePosition(new Vector3(0f, 0f, 1.6f), out NavMeshHit nav, 1f, NavMesh.AllAreas));
        // The expected place is the sampled point, not the raw aim point, because the baked
        // surface may lie further from it than the 0.02 tolerance.
        Near(nav.position, Shoot());
        Assert.True(Vector3.Distance(nav.position, new Vector3(0f, 0f, 1.6f)) < 1f);
    }

    [Fact]
    public void A_car_aimed_where_the_surface_is_more_than_a_unit_away_goes_to_the_far_point()
    {
        Building(SpawmType.Car);
        // The wall's face is at z = 5.5, where a ray 20 degrees up is about 3.6 high, well over a
        // unit from the floor. The car then goes to the far point's z, about 9.40, at floor
        // height, although that lies behind the wall.
        WeaponsWorld.Box("Wall", new Vector3(0f, 5f, 6f), new Vector3(10f, 10f, 1f));
        _w.Host.Step();
        WeaponsWorld.BakeNavigation(Vector3.Zero, new Vector3(40f, 12f, 40f));
        _w.Look(-20f);
        float d = Reach * MathF.Cos(20f * MathF.PI / 180f);
        Near(new Vector3(0f, 0f, d), Shoot());
    }

    /// <summary>
    /// Unlike a car, which falls back to the far point, a character with no surface near the hit is
    /// refused altogether.
    /// </summary>
    [Theory]
    [InlineData(SpawmType.Enemy)]
    [InlineData(SpawmType.Allies)]
    [InlineData(SpawmType.MEME)]
    public void A_character_aimed_where_no_surface_lies_within_a_unit_is_not_spawned(SpawmType kind)
    {
        Building(kind);
        WeaponsWorld.Box("Wall", new Vector3(0f, 5f, 6f), new Vector3(10f, 10f, 1f));
        _w.Host.Step();
        WeaponsWorld.BakeNavigation(Vector3.Zero, new Vector3(40f, 12f, 40f));
        // The ray meets the wall's face 4 units up; the surface is further than a unit from there.
        _w.Look(-30f);
        Assert.Null(Shoot());
        Assert.Equal(0, _w.Tape.Count(InGameEventType.Spawm));
    }

    [Fact]
    public void A_character_aimed_at_the_sky_goes_to_the_surface_within_ten_units_of_the_reach_or_below_it()
    {
        Building(SpawmType.Enemy, tower: 3f);
        _w.Host.Step();
        WeaponsWorld.BakeNavigation(Vector3.Zero, new Vector3(60f, 12f, 60f));
        // Looking 30 degrees up from the eye at 4.6 the reach ends 9.6 units up: the ground is within 10.
        _w.Look(-30f);
        Vector3 g = new(0f, 3f + WeaponsWorld.EyeHeight + (Reach * 0.5f), FarZ);
        Assert.True(NavMesh.SamplePosition(g, out NavMeshHit nav, 10f, NavMesh.AllAreas));
        Near(nav.position, Shoot());

        // Straight up the reach ends 14.6 units up, beyond the 10: the place comes from the ground below it.
        _w.Look(-89.9f);
        Vector3? place = Shoot();
        Assert.True(place.HasValue);
        // The bound lets the tower's own top at 3 count as ground below, but rules out a place
        // anywhere near the end of the reach.
        Assert.True(place.Value.Y < 3.5f, $"placed at {place}");
    }

    [Fact]
    public void Holding_the_trigger_in_build_mode_spawns_one_brick_a_second_with_the_hand_sound_animation()
    {
        Building(SpawmType.Brick);
        _w.Look(20f);
        _w.HoldTrigger(3);
        _w.Manager.StopShooting();
        Assert.Equal(1f, _w.Manager.m_fireRate);
        Assert.Equal(3, _w.Tape.Count(InGameEventType.Spawm));
        // The hand has no gun animation of its own: -1 is both the manager's id and the value
        // given to the animator, and the gun models and ammo display are hidden.
        Assert.Equal(-1, _w.Manager._AnimID);
        Assert.Equal(-1, _w.Manager._GunAnim!.GetInteger(Player_WeaponsManager.GUN_ID_PARAM));
        Assert.True(_w.Manager.SpawnGun!.activeSelf);
        Assert.False(_w.Manager.m_GunPrefabs!.activeSelf);
        Assert.False(_w.Manager.m_GunScalePrefabs!.activeSelf);
        Assert.False(_w.Manager._AmoGO!.activeSelf);
    }

    [Theory]
    [InlineData("Scenes/Game_SandBox1", ShootType.Build)]
    [InlineData(Player_WeaponsManager.DefenseMapScene, ShootType.Gun)]
    public void One_second_after_start_the_hand_takes_the_spawn_gun_except_on_the_defense_map(string map, ShootType expected)
    {
        // Built without Building, which would switch to build mode by itself and hide the timed
        // change.
        _w = new WeaponsWorld(map).Started();
        // The gun is still in hand right after the start, so the switch seen after 1.1 seconds
        // comes from the delay.
        Assert.Equal(ShootType.Gun, _w.Manager._CurrentShootType);
        _w.Host.StepSeconds(1.1f);
        Assert.Equal(expected, _w.Manager._CurrentShootType);
        Assert.Equal(expected == ShootType.Build ? 1 : 0, _w.Tape.Count(InGameEventType.SwitchSpawm));
    }
}
