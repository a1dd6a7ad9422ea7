using System.Numerics;
using Spawnfield.Game.Events;
using Spawnfield.Game.Vehicles;
using Spawnfield.Game.Weapons;
using Spawnfield.Game.World;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Pooling;

namespace Spawnfield.PlayTests.Sandbox;

/// <summary>The spawn gun's ghost on the first sandbox map: its tint by the placement rules, and the heading it passes on.</summary>
public sealed class SpawnPreviewPlayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-preview-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static SandboxSession Start(string dir)
    {
        var s = new SandboxSession(dir, 100f);
        s.Host.StepSeconds(1.5f);
        Assert.Equal(ShootType.Build, s.Weapons._CurrentShootType);
        return s;
    }

    private static SpawnPreview Preview(SandboxSession s) => s.Weapons.GetComponent<SpawnPreview>()!;

    /// <summary>Looks <paramref name="pitch"/> degrees down (negative: up) and lets the ghost follow.</summary>
    private static void Aim(SandboxSession s, float pitch)
    {
        s.Control.rotationX = pitch;
        s.Host.Step(2);
    }

    [Theory]
    // On open ground every kind finds a place.
    [InlineData("BlocksTab", null, 30f, true)]
    [InlineData("CarsTab", "Sedan", 30f, true)]
    [InlineData("EnemiesTab", "M_Zombie", 30f, true)]
    // At the sky a block still comes down at the end of the reach, and a car beside the ground below it...
    [InlineData("BlocksTab", null, -80f, true)]
    [InlineData("CarsTab", "Sedan", -80f, true)]
    public void The_ghost_is_green_where_a_shot_would_place_and_red_where_it_would_not(string tab, string? entry, float pitch, bool valid)
    {
        using SandboxSession s = Start(_dir);
        string name = s.Pick(tab, entry);
        if (tab == "EnemiesTab")
            s.StepUntil(() => s.Host.Runtime.Pools.Exists(name), 5f);
        Aim(s, pitch);

        SpawnPreview preview = Preview(s);
        Assert.True(preview.Showing);
        Assert.Equal(valid, preview.Valid);
        Color shown = preview.FirstPartColor!.Value;
        Assert.Equal(SpawnPreview.GHOST_ALPHA, shown.a, 1e-4f);
        // Most of the way to its tint: the green channel leads on a valid place, the red one on an invalid place.
        Assert.True(valid ? shown.g > shown.r : shown.r > shown.g, $"ghost colour {shown} for a {(valid ? "valid" : "invalid")} place");
        Assert.True(Vector3.Distance(preview.Ghost!.position, s.Weapons.SpawnPlace() ?? s.Weapons.AimPoint()) < 1e-3f);

        // The shot agrees with the tint: a spawn where it was green, none where it was red.
        int before = s.Count(InGameEventType.Spawm);
        s.Key(KeyCode.F, 2);
        Assert.Equal(valid ? before + 1 : before, s.Count(InGameEventType.Spawm));
    }

    [Fact]
    public void A_character_aimed_at_the_top_of_a_tall_block_shows_red_and_is_not_spawned()
    {
        using SandboxSession s = Start(_dir);
        string name = s.Pick("EnemiesTab", "M_Zombie");
        s.StepUntil(() => s.Host.Runtime.Pools.Exists(name), 5f);
        // A pillar four blocks high ahead: its top is far from the navigation surface on the ground.
        Vector3 foot = s.Player.position + (s.Player.forward * 5f);
        InGameEvent.PlayerSent(InGameEventType.Spawm, new Vector3(foot.X, s.Player.position.Y - 1f, foot.Z), SpawmType.Brick, 0, Vector3.Zero, true);
        s.Host.Step(2);
        Transform pillar = Game_Loader.Instance!.blockQueue.Last().transform;
        pillar.localScale = new Vector3(1f, 4f, 1f);
        s.Host.Step(2);
        s.LookAt(pillar.position + new Vector3(0f, 3.9f, 0f));
        s.Host.Step(2);

        SpawnPreview preview = Preview(s);
        Assert.True(preview.Showing);
        Assert.False(preview.Valid);
        Color shown = preview.FirstPartColor!.Value;
        Assert.True(shown.r > shown.g, $"ghost colour {shown} on an invalid place");
        int before = s.Count(InGameEventType.Spawm);
        s.Key(KeyCode.F, 2);
        Assert.Equal(before, s.Count(InGameEventType.Spawm));

        // Looking down at the ground beside it again, the same ghost turns green.
        Aim(s, 40f);
        s.Player.rotation = VectorMath.Euler(0f, s.Player.eulerAngles.Y + 60f, 0f);
        s.Host.Step(2);
        Assert.True(preview.Valid);
    }

    [Fact]
    public void A_car_the_scene_has_no_template_for_has_no_ghost()
    {
        using SandboxSession s = Start(_dir);
        s.Pick("CarsTab", "Sedan");
        Aim(s, 30f);
        Assert.True(Preview(s).Showing);
        SpawnPool cars = s.Host.Runtime.Pools.Get(Car.PARKED_POOL)!;
        PrefabPool sedan = cars.prefabPools.Single(p => p.template.name == Car.PARKED_POOL + s.Weapons.m_SpawmId);
        sedan.template.name += "-missing";
        s.Host.Step();
        Assert.False(Preview(s).Showing);
        sedan.template.name = Car.PARKED_POOL + s.Weapons.m_SpawmId;
        s.Host.Step();
        Assert.True(Preview(s).Showing);
    }

    [Fact]
    public void The_ghost_hides_while_the_spawn_menu_is_open_and_with_another_weapon()
    {
        using SandboxSession s = Start(_dir);
        Aim(s, 30f);
        Assert.True(Preview(s).Showing);
        s.Key(KeyCode.Tab, 1);
        Assert.False(Preview(s).Showing);
        s.Key(KeyCode.Tab, 1);
        s.Host.Step(2);
        Assert.True(Preview(s).Showing);
        s.Key(KeyCode.Alpha1, 1);
        s.Host.Step(2);
        Assert.False(Preview(s).Showing);
    }

    [Fact]
    public void Turned_by_key_and_by_the_wheel_with_the_trigger_held_the_block_takes_the_ghost_heading()
    {
        using SandboxSession s = Start(_dir);
        s.Pick("BlocksTab");
        Aim(s, 30f);

        // Q twice, then Shift+Q: 15, 30, 75 degrees.
        s.Key(KeyCode.Q, 1);
        s.Key(KeyCode.Q, 1);
        s.Input.Press(KeyCode.LeftShift);
        s.Key(KeyCode.Q, 1);
        s.Input.Release(KeyCode.LeftShift);
        s.Host.Step(2);
        Assert.Equal(75f, s.Weapons.m_SpawnHeading, 1e-3f);
        Assert.Equal(75f, Preview(s).Ghost!.eulerAngles.Y, 0.01f);
        Vector3 ghost = Preview(s).Ghost!.position;

        int before = s.Count(InGameEventType.Spawm);
        s.Key(KeyCode.F, 2);
        Assert.Equal(before + 1, s.Count(InGameEventType.Spawm));
        GameObject block = Game_Loader.Instance!.blockQueue.Last();
        Assert.Equal(75f, block.transform.eulerAngles.Y, 0.01f);
        Assert.True(Vector3.Distance(ghost, block.transform.position) < 1e-3f, $"ghost at {ghost}, block at {block.transform.position}");

        // With the trigger held the wheel turns the ghost, two notches back, and the weapon stays the spawn gun.
        s.Host.StepSeconds(1.1f);
        s.Input.Press(KeyCode.F);
        s.Host.Step();
        s.Input.Scroll(new Vector2(0f, -1f));
        s.Host.Step();
        s.Input.Scroll(new Vector2(0f, -1f));
        s.Host.Step();
        s.Input.Release(KeyCode.F);
        s.Host.Step(2);
        Assert.Equal(45f, s.Weapons.m_SpawnHeading, 1e-3f);
        Assert.Equal(ShootType.Build, s.Weapons._CurrentShootType);

        // Without the trigger the wheel changes the weapon as before.
        s.Input.Scroll(new Vector2(0f, -1f));
        s.Host.Step(2);
        Assert.NotEqual(ShootType.Build, s.Weapons._CurrentShootType);
        Assert.Equal(45f, s.Weapons.m_SpawnHeading, 1e-3f);
    }

    [Fact]
    public void A_turned_car_is_parked_at_the_ghost_heading()
    {
        using SandboxSession s = Start(_dir);
        s.Pick("CarsTab", "Sedan");
        Aim(s, 30f);
        s.Input.Press(KeyCode.LeftShift);
        s.Key(KeyCode.Q, 1);
        s.Key(KeyCode.Q, 1);
        s.Input.Release(KeyCode.LeftShift);
        s.Host.Step(2);
        Assert.Equal(90f, Preview(s).Ghost!.eulerAngles.Y, 0.01f);
        Vector3 ghost = Preview(s).Ghost!.position;

        s.Key(KeyCode.F, 2);
        Transform car = s.Host.Runtime.Pools.Get(Car.PARKED_POOL)!.prefabPools.SelectMany(p => p.spawnedItems).Single();
        Assert.Equal(90f, car.eulerAngles.Y, 0.01f);
        Assert.True(Vector3.Distance(ghost, car.position) < 1e-3f, $"ghost at {ghost}, car at {car.position}");
    }
}
