/*
 * Checks things that change size, the scale gun with its beam, and the blood shown by a trigger
 * zone. The scale gun tests switch the manager to scale mode, aim slightly down at a target 10
 * units ahead, shoot, and compare the body's scale, the beam and the published event. Other tests
 * drive ScaleBody, ScaleObjects or TriggerVfxHit directly and need only the host's frames. Growth
 * is read from the body child, as the monster's own transform is not what ScaleBody is given.
 */
using System.Numerics;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.Weapons;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.Tests.Weapons;

public sealed class ScaleTests : IDisposable
{
    private readonly WeaponsWorld _w = new WeaponsWorld().Started();

    public void Dispose() => _w.Dispose();

    private static Vector3 BodyScale(Health monster) => monster.GetComponent<ScaleBody>()!.BodyToScale!.localScale;

    /// <summary>
    /// Compares the three axes with one number, so uneven growth fails as well.
    /// </summary>
    private static void Near(float expected, Vector3 actual)
        => Assert.True(Vector3.Distance(new Vector3(expected), actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A step adds 0.03: 10 hits give 1 + 0.3 = 1.3 and 25 give 1.75. Hits 26 and 40 check that
    /// neither the size nor the counter passes 25.
    /// </summary>
    [Theory]
    [InlineData(10, 1.3f, 10)]
    [InlineData(25, 1.75f, 25)]
    [InlineData(26, 1.75f, 25)]
    [InlineData(40, 1.75f, 25)]
    public void Each_hit_grows_the_body_by_a_step_up_to_25_steps(int hits, float expected, int steps)
    {
        Health monster = WeaponsWorld.Monster(new Vector3(0f, 0f, 10f));
        _w.Host.Step();
        ScaleBody body = monster.GetComponent<ScaleBody>()!;
        for (int i = 0; i < hits; i++)
            body.Scale();
        Near(expected, BodyScale(monster));
        Assert.Equal(steps, body.ScaleCurrentStep);
    }

    /// <summary>
    /// Switching the object off and on is what the body sees of a trip through the pool. Five hits
    /// bring it to 1.15 first, and the reset must be complete without a frame in between.
    /// </summary>
    [Fact]
    public void A_character_returned_to_its_pool_comes_back_at_normal_size()
    {
        Health monster = WeaponsWorld.Monster(new Vector3(0f, 0f, 10f));
        _w.Host.Step();
        ScaleBody body = monster.GetComponent<ScaleBody>()!;
        for (int i = 0; i < 5; i++)
            body.Scale();
        monster.gameObject.SetActive(false);
        monster.gameObject.SetActive(true);
        Near(1f, BodyScale(monster));
        Assert.Equal(0, body.ScaleCurrentStep);
    }

    [Fact]
    public void A_scale_shot_grows_the_aimed_monster_and_draws_the_beam_for_a_blink_without_using_ammunition()
    {
        Health monster = WeaponsWorld.Monster(new Vector3(0f, 0f, 10f));
        _w.Host.Step();
        _w.Manager.ChangeToScaleGun();
        _w.Host.Step();
        int ammo = _w.Manager.m_CurrentMagazine;
        // Three degrees down over 10 units drops the aim about 0.5 from the eye at 1.6, to roughly
        // the middle of the 2-unit capsule.
        _w.Look(3f);
        _w.Manager.StartShooting();

        Near(1.03f, BodyScale(monster));
        Assert.Equal(1, _w.Tape.Count(InGameEventType.ScaleGunShoot));
        Assert.Equal(ammo, _w.Manager.m_CurrentMagazine);
        Assert.Equal(_w.Manager._saveCurrentFireRate, _w.Manager.m_fireRate);
        Vfx_ScaleGun vfx = _w.Manager.m_GunScalePrefabs!.GetComponent<Vfx_ScaleGun>()!;
        LineRenderer beam = vfx._Line!;
        // The event carries the hit point, which ties the beam's far end and the hit effect to the
        // same place.
        Vector3 hit = _w.Tape.Events.Last(e => e.EventType == InGameEventType.ScaleGunShoot).E_Vector3;
        Assert.True(beam.enabled);
        Assert.Equal(vfx.Muzzle_Temp!.position, beam.GetPosition(0));
        Assert.Equal(hit, beam.GetPosition(1));
        Assert.True(Vector3.Distance(hit, vfx.Hit_Vfx!.transform.position) < 1e-4f);
        // Three frames at 60 per second are 0.05 s, by which time the beam must be off.
        _w.Host.Step(3);
        Assert.False(beam.enabled);
        // The far end is back at the muzzle (which the arms' sway has moved by a hair since).
        Assert.True(Vector3.Distance(vfx.Muzzle_Temp.position, beam.GetPosition(1)) < 0.05f);
    }

    /// <summary>
    /// Both targets stand in the line of aim, so the ray has something to meet. The monster differs
    /// from the one that grows only in lacking a ScaleBody.
    /// </summary>
    [Theory]
    [InlineData("unscalable monster")]
    [InlineData("wall")]
    public void A_scale_shot_at_anything_but_a_scalable_character_does_nothing_and_publishes_nothing(string target)
    {
        if (target == "wall")
            WeaponsWorld.Box("Wall", new Vector3(0f, 1.5f, 10f), new Vector3(4f, 3f, 1f));
        else
            WeaponsWorld.Monster(new Vector3(0f, 0f, 10f), scalable: false);
        _w.Host.Step();
        _w.Manager.ChangeToScaleGun();
        _w.Look(3f);
        _w.Manager.StartShooting();
        Assert.Equal(0, _w.Tape.Count(InGameEventType.ScaleGunShoot));
        Assert.False(_w.Manager.m_GunScalePrefabs!.GetComponent<Vfx_ScaleGun>()!._Line!.enabled);
    }

    /// <summary>
    /// A count of 5 is below the pistol's full 12, so a refill during the change of mode would show
    /// on the return.
    /// </summary>
    [Fact]
    public void The_scale_gun_is_the_only_model_shown_in_scale_mode_and_the_gun_comes_back_with_its_count()
    {
        _w.Manager.m_CurrentMagazine = 5;
        _w.Manager.ChangeToScaleGun();
        Assert.Equal(ShootType.Scale, _w.Manager._CurrentShootType);
        Assert.Equal(1f, _w.Manager.m_fireRate);
        Assert.True(_w.Manager.m_GunScalePrefabs!.activeSelf);
        Assert.False(_w.Manager.SpawnGun!.activeSelf);
        Assert.False(_w.Manager.m_GunPrefabs!.activeSelf);
        Assert.False(_w.Manager._AmoGO!.activeSelf);

        _w.Manager.ChangeToGun();
        Assert.True(_w.Manager.m_GunPrefabs.activeSelf);
        Assert.False(_w.Manager.m_GunScalePrefabs.activeSelf);
        Assert.Equal(5, _w.Manager.m_CurrentMagazine);
        // 1 is the pistol's animation id, so the hands return to the gun's pose as well.
        Assert.Equal(1, _w.Manager._AnimID);
    }

    [Fact]
    public void Scale_objects_pop_their_targets_from_nothing_to_the_scale_amount_each_time_they_are_enabled()
    {
        var holder = new GameObject("Popper");
        // The holder is inactive while the component is added and filled, so that its first
        // enabling already finds the target and the amount.
        holder.SetActive(false);
        var target = new GameObject("Target");
        // Starts at 3, neither zero nor the final 2, so both the reset and the end value must come
        // from the component.
        target.transform.localScale = new Vector3(3f);
        ScaleObjects pop = holder.AddComponent<ScaleObjects>();
        pop.targetObjects.Add(target.transform);
        pop.scaleAmount = new Vector3(2f);
        holder.SetActive(true);
        Assert.Equal(Vector3.Zero, target.transform.localScale);
        _w.Host.StepSeconds(0.25f);
        float midway = target.transform.localScale.X;
        // The range is wide because the test requires only that the growth is under way at 0.25 s,
        // not the shape of its easing.
        Assert.InRange(midway, 0.5f, 1.95f);
        _w.Host.StepSeconds(0.4f);
        Near(2f, target.transform.localScale);

        holder.SetActive(false);
        holder.SetActive(true);
        // No frame has run since the holder was enabled, so the reset happens in the enabling
        // itself.
        Assert.Equal(Vector3.Zero, target.transform.localScale);
    }

    /// <summary>
    /// Human and monster have the same collider, body and place, so the tag is the difference that
    /// decides.
    /// </summary>
    [Fact]
    public void A_monster_entering_a_blood_trigger_shows_blood_and_a_human_shows_nothing()
    {
        var zone = new GameObject("Zone");
        zone.transform.position = new Vector3(20f, 1f, 20f);
        Platform.Physics.BoxCollider box = zone.AddComponent<Platform.Physics.BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 2f, 2f);
        TriggerVfxHit hit = zone.AddComponent<TriggerVfxHit>();
        hit.VFXPOS = zone.transform;
        _w.Host.Step();

        var human = new GameObject("Human") { tag = ConstantController.Allies_TAG };
        human.transform.position = new Vector3(20f, 1f, 20f);
        human.AddComponent<Platform.Physics.SphereCollider>().radius = 0.3f;
        // Without gravity the body stays in the zone while physics runs the four frames in which
        // the entry is reported.
        human.AddComponent<Platform.Physics.Rigidbody>().useGravity = false;
        _w.Host.Step(4);
        Assert.Equal(0, _w.Spawned(VfxPool.BloodHit));

        var monster = new GameObject("Monster") { tag = ConstantController.MONSTER_TAG };
        monster.transform.position = new Vector3(20f, 1f, 20f);
        monster.AddComponent<Platform.Physics.SphereCollider>().radius = 0.3f;
        monster.AddComponent<Platform.Physics.Rigidbody>().useGravity = false;
        _w.Host.Step(4);
        // The human is still inside, so the single effect belongs to the monster's entry.
        Assert.Equal(1, _w.Spawned(VfxPool.BloodHit));
    }
}
