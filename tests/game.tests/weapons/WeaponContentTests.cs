/*
 * Checks the built content that the weapon code relies on: gun models, pooled effects, the rocket
 * template and the player's gun rig. The world is used without Started(), so the rig is seen as it
 * was built, before the manager has loaded a weapon. Models are fetched at once by address and
 * inspected as templates, while the effects are spawned and stepped through a whole lifetime.
 * Several checks guard positions in the hierarchy, because the manager finds parts by child order.
 */
using System.Numerics;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Weapons;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Physics;
using Spawnfield.Platform.Pooling;
using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.Tests.Weapons;

public sealed class WeaponContentTests : IDisposable
{
    private readonly WeaponsWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Taken from the shipped catalogue, so a weapon added there is tested without a change here.
    /// It is static because xUnit reads it before it has an instance.
    /// </summary>
    public static TheoryData<string> WeaponNames => [.. WeaponsWorld.Weapons.WeaponList.Select(w => w.Name)];

    /// <summary>
    /// Passing true includes inactive parts, so a hidden golden piece still counts.
    /// </summary>
    private static IEnumerable<Material> Materials(GameObject model)
        => model.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.sharedMaterial!);

    /// <summary>
    /// The name serves as catalogue key, file name in the address and model name, so the three have
    /// to agree.
    /// </summary>
    [Theory]
    [MemberData(nameof(WeaponNames))]
    public void Every_catalogue_weapon_has_a_model_at_its_address_with_a_muzzle_point_first_and_a_flash_on_guns(string name)
    {
        GameObject? model = _w.Runtime.Assets.LoadNow("Assets/Prefabs/Gun/" + name + ".prefab");
        Assert.NotNull(model);
        Assert.Equal(name, model.name);
        WeaponModel info = model.GetComponent<WeaponModel>()!;
        Transform first = model.transform.GetChild(0);
        // The order matters: the manager takes the model's first child as the place for the muzzle
        // flash, so a part inserted before it would move the flash.
        Assert.Same(first, info.muzzlePoint);
        WeaponData.Weapon entry = WeaponsWorld.Weapons.WeaponList.Single(w => w.Name == name);
        bool melee = entry.Type == WeaponType.Melee;
        // Holds both ways: a gun without a flash fails, and so does a melee weapon with one.
        Assert.Equal(!melee, info.muzzleFlash is not null);
        if (info.muzzleFlash is { } flash)
        {
            Assert.True(flash.burstCount > 0);
            Assert.False(flash.loop);
            Assert.True(flash.transform.IsChildOf(first));
            // The flash opens the way the weapon points.
            Assert.True(Vector3.Dot(flash.transform.forward, model.transform.forward) > 0.99f);
        }
        Assert.True(model.GetComponentsInChildren<MeshRenderer>(true).Length >= 4, "too few parts to be recognisable");
        // Golden weapons are drawn in their gold.
        Assert.Equal(name.StartsWith("G_", StringComparison.Ordinal), Materials(model).Any(m => m.name == "Gold"));
    }

    /// <summary>
    /// Parts are matched by exact name at any depth, so renaming one breaks its row while moving it
    /// within the model does not.
    /// </summary>
    [Theory]
    [InlineData("Sniper", "Scope")]
    [InlineData("Galtinggun", "Barrel5")]
    [InlineData("Bazooka", "LoadedRocket")]
    [InlineData("Ak47", "MagazineEnd")]
    [InlineData("Doublebarrel", "BarrelRight")]
    [InlineData("Katana", "Tsuba")]
    [InlineData("Axe", "Blade")]
    public void Distinguishing_parts_are_there(string name, string part)
    {
        GameObject model = _w.Runtime.Assets.LoadNow("Assets/Prefabs/Gun/" + name + ".prefab")!;
        Assert.Contains(model.GetComponentsInChildren<Transform>(true), t => t.name == part);
    }

    /// <summary>
    /// The launcher hides this object after a shot, so the reference has to be set and must lie
    /// inside the same model.
    /// </summary>
    [Fact]
    public void The_bazooka_models_know_their_loaded_rocket()
    {
        foreach (string name in new[] { "Bazooka", "G_Bazooka" })
        {
            GameObject model = _w.Runtime.Assets.LoadNow("Assets/Prefabs/Gun/" + name + ".prefab")!;
            Bazooka bazooka = model.GetComponent<Bazooka>()!;
            Assert.NotNull(bazooka.rocket);
            Assert.True(bazooka.rocket.transform.IsChildOf(model.transform));
        }
    }

    /// <summary>
    /// Runs through a full cycle of spawn, play, return and spawn again, since a pooled effect that
    /// kept its finished state would show nothing the second time.
    /// </summary>
    [Theory]
    [InlineData(VfxPool.BloodHit)]
    [InlineData(VfxPool.Impact)]
    [InlineData(VfxPool.CarSmoke)]
    [InlineData(VfxPool.Explosion)]
    [InlineData(VfxPool.SpawnPuff)]
    public void Every_effect_plays_when_taken_and_returns_to_the_pool_after_its_lifetime(string template)
    {
        _w.Host.Step();
        SpawnPool pool = _w.Runtime.Pools.Get(VfxPool.PoolName)!;
        Transform fx = VfxPool.Spawn(template, new Vector3(3f, 1f, 3f))!;
        // Two frames give the systems time to emit their first particles.
        _w.Host.Step(2);
        ParticleSystem[] systems = fx.GetComponentsInChildren<ParticleSystem>();
        Assert.NotEmpty(systems);
        // One emitting system is enough, so an effect may have others that start later.
        Assert.Contains(systems, p => p.particleCount > 0);
        // Read from the effect itself, so changing a lifetime needs no change here; the extra 0.1
        // s covers rounding to whole frames.
        float lifetime = fx.GetComponent<PooledEffect>()!.lifetime;
        _w.Host.StepSeconds(lifetime + 0.1f);
        Assert.False(pool.IsSpawned(fx));
        Assert.False(fx.gameObject.activeSelf);

        // Taken again, it plays again from its first burst.
        Transform again = VfxPool.Spawn(template, new Vector3(3f, 1f, 3f))!;
        _w.Host.Step(2);
        Assert.Contains(again.GetComponentsInChildren<ParticleSystem>(), p => p.particleCount > 0);
    }

    /// <summary>
    /// Looks at the pool's template, whose settings the spawned rockets start from. It must be a
    /// trigger to report what it meets, and kinematic because its path is set by code and not by
    /// forces.
    /// </summary>
    [Fact]
    public void The_pooled_rocket_is_a_moving_trigger_that_rays_pass_by()
    {
        SpawnPool pool = _w.Runtime.Pools.Get(VfxPool.PoolName)!;
        GameObject rocket = pool.Find(VfxPool.Rocket)!.template;
        Assert.True(rocket.GetComponent<SphereCollider>()!.isTrigger);
        Assert.True(rocket.GetComponent<Rigidbody>()!.isKinematic);
        Assert.NotNull(rocket.GetComponent<RocketProjectile>());
        Assert.Equal(2, rocket.layer);
        // Layer 2 is the bit 1 << 2 = 4; with that bit clear in the mask, a gun's ray does not
        // stop at a rocket in flight.
        Assert.Equal(0, Player_WeaponsManager.GunLayerMask & (1 << rocket.layer));
    }

    /// <summary>
    /// Reads the rig with no frame run, so the references must come from the builders and not from
    /// the manager's start-up.
    /// </summary>
    [Fact]
    public void The_rig_sets_every_reference_of_the_hand_and_hides_the_spawn_and_scale_guns_until_asked()
    {
        Player_WeaponsManager m = _w.Manager;
        Assert.Same(m, _w.Player.GetComponent<Player_WeaponsManager>());
        Transform?[] anchors = [m._MelleParent, m._PistolParent, m._ShotgunParent, m._ARParent, m._SniperParent, m._GatlingParent, m._BazookaParent];
        // Anchors below the camera follow the view, which keeps a held weapon in front of the eye
        // as the player looks around.
        Assert.All(anchors, a => Assert.True(a!.IsChildOf(_w.Camera.transform)));
        Assert.False(m.Muzzle!.gameObject.activeSelf);
        Assert.NotNull(m.Muzzle.GetComponent<MuzzleFlash>());
        Assert.False(m.SpawnGun!.activeSelf);
        Assert.False(m.m_GunScalePrefabs!.activeSelf);
        Assert.NotNull(m.m_GunScalePrefabs.GetComponent<Vfx_ScaleGun>());
        Assert.NotNull(m._GunAnim);
        Assert.Same(_w.Camera, m.m_Camera);
        Assert.True(m.m_SpawmMaxDistance > 0f);
        // These belong to the HUD and are checked after the world has connected the ammo panel to
        // the manager.
        Assert.NotNull(m._CenterImg);
        Assert.NotNull(m._ReloadBtn);
        Assert.NotNull(m._Ammotxt);
        Assert.NotNull(m._AmoGO);
    }
}
