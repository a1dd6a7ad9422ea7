/*
 * Follows a car through its exchanges: a parked Car is swapped for a drivable physics copy when
 * the player gets in, and a parked one comes back when the player gets out. Park and Drive of
 * VehicleWorld set up most scenes, and Drive returns the copy's hub, CpMain. Getting out, clearing
 * and destruction travel as InGameEvents, so tests raise or count those and step the host to let
 * the swap finish. Pools hand the same copy out again, so several tests check that nothing from
 * its last use remains.
 */
using System.Numerics;
using Spawnfield.Game.Events;
using Spawnfield.Game.Npc;
using Spawnfield.Game.Player;
using Spawnfield.Game.Tests.World;
using Spawnfield.Game.Vehicles;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Physics;

namespace Spawnfield.Game.Tests.Vehicles;

/// <summary>Getting in, getting out and losing a car, with the parked car and its physics copy traded in the pools.</summary>
public sealed class CarFlowTests
{
    [Fact]
    public void A_fresh_parked_car_has_the_catalogues_name_id_and_full_health_and_its_copy_takes_it()
    {
        using var w = new VehicleWorld();
        Car car = w.Park(1, new Vector3(0f, 0f, 0f));
        // Expected health comes from the shipped catalogue, so retuning a car does not break the
        // test. Single also fails if an id is missing or listed twice.
        float health = WorldTestKit.Shipped.Bullets.CarDataList.Single(c => c.ID == 1).Data.Health;
        Assert.Equal(("Car_1", 1, health), (car.name, car.id, car.maxHealth));
        Assert.False(car.rb!.isKinematic);

        CpMain hub = w.Drive(car);
        CarHealth copyHealth = hub.GetComponentInChildren<CarHealth>()!;
        Assert.Equal((health, health), (copyHealth.maxHealth, copyHealth.CurrentHealth));
        Assert.Equal(1, hub.carId);
        // The parked car is only switched off, and hasSpawn marks it as already exchanged.
        Assert.False(car.gameObject.activeSelf);
        Assert.True(car.hasSpawn);
        Assert.Same(hub, w.Control.main);
        // On foot, the control and the character controller move the player; both must be off
        // while the player is a child of the car's camera parent, or they would work against the
        // ride.
        Assert.False(w.Control.enabled);
        Assert.True(w.Control.onCar);
        Assert.Same(hub.camParent, w.Player.transform.parent);
        Assert.False(w.Player.GetComponent<CharacterController>()!.enabled);
    }

    [Fact]
    public void After_getting_out_a_parked_car_of_the_same_id_stands_where_the_copy_stood_with_its_pitch_and_yaw_and_no_roll()
    {
        using var w = new VehicleWorld();
        CpMain hub = w.Drive(w.Park(3, Vector3.Zero));
        w.Host.Step(30);
        // Caught turned and pitched, with a roll that a parked car must not keep.
        hub.rb!.isKinematic = true;
        hub.transform.SetPositionAndRotation(new Vector3(4f, 0.6f, 9f), VectorMath.Euler(6f, 35f, 12f));
        w.Host.Step();
        // Read back before the exit, since the copy then returns to its pool. The body was made
        // kinematic so that the frame in between does not move it away from this pose.
        Vector3 stood = hub.transform.position, euler = hub.transform.eulerAngles;
        // The pool deals in the whole copy, whose root is the hub's parent, so the pool checks
        // below use this and not the hub.
        Transform copy = hub.transform.parent!;

        InGameEvent.TriggerCarExit();
        // The exchange is not finished within the event call, so a few frames must pass before the
        // results are read.
        w.Host.StepSeconds(0.2f);

        // The first request parked the car; the second puts it back.
        Assert.Equal(2, w.Count(InGameEventType.Spawm));
        InGameEvent spawn = w.Bus.Of(InGameEventType.Spawm).Last();
        Assert.Equal((SpawmType.Car, 3), (spawn.E_SpawmType, spawn.E_int));
        // Filtered by active state because switched-off cars still exist as objects; exactly one
        // may be standing in the scene.
        Car parked = EngineObject.FindObjectsOfType<Car>().Single(c => c.gameObject.activeInHierarchy);
        Assert.Equal(3, parked.id);
        Assert.True(Vector3.Distance(stood, spawn.E_Vector3) < 1e-4f);
        // Pitch and yaw pass through as they were read, about 6 and 35 degrees, and the roll of 12
        // is replaced by 0.
        Assert.Equal(new Vector3(euler.X, euler.Y, 0f), spawn.E_Vector3Rotation);
        Assert.Equal(0f, spawn.E_Vector3Rotation.Z);
        Assert.False(copy.gameObject.activeSelf);
        Assert.False(w.Runtime.Pools.Get(CpMain.PHYSICS_POOL)!.IsSpawned(copy));
        Assert.Null(w.Player.transform.parent);
        Assert.True(w.Control.enabled);
        Assert.False(w.Control.onCar);
    }

    [Fact]
    public void A_destroyed_car_hands_the_player_out_5_along_x_and_5_up_leaves_its_wreck_1_below_and_is_destroyed_once()
    {
        using var w = new VehicleWorld();
        CpMain hub = w.Drive(w.Park(0, Vector3.Zero));
        w.Host.Step(30);
        // Both positions are taken before the blow, because destruction moves the player at once.
        Vector3 car = hub.transform.position;
        Vector3 playerAt = w.Player.transform.position;
        CarHealth health = hub.GetComponentInChildren<CarHealth>()!;

        // One blow of full health brings the car to zero. The two that follow in the same frame
        // must neither raise a second CarDestroy nor push health below 0.
        health.TakeDamage(health.maxHealth, true, false);
        // Taken in the frame of the blow, as the wreck's place is measured from the body there and
        // not from where the car stood earlier.
        Vector3 last = hub.rb!.position;
        health.TakeDamage(50f, true, false);
        health.TakeDamage(50f, true, false);
        Assert.Equal(1, w.Count(InGameEventType.CarDestroy));
        Assert.Equal(0f, health.CurrentHealth);

        // Handed back at once: the player's move of (5, 5, 0) is free in the open.
        Vector3 moved = w.Player.transform.position - playerAt;
        Assert.True(Vector3.Distance(moved, new Vector3(5f, 5f, 0f)) < 0.05f, $"moved {moved}");
        w.Host.StepSeconds(0.2f);
        GameObject wreck = hub.destroyedVisual!;
        Assert.True(wreck.activeInHierarchy);
        Assert.True(Vector3.Distance(wreck.transform.position, last - new Vector3(0f, 1f, 0f)) < 0.05f);
        Assert.False(hub.body!.activeSelf);
        Assert.False(hub.enabled);
        // Only the request that parked the car is counted. Getting out normally makes two, the
        // second putting a parked car back, which a destroyed car must not get.
        Assert.Equal(1, w.Count(InGameEventType.Spawm));
        Assert.True(Vector3.Distance(car, hub.transform.position) < 0.5f);

        // More blows on the wreck change nothing.
        health.TakeDamage(500f, true, false);
        // Waits again so that a delayed second destruction would have time to appear in the
        // counts.
        w.Host.StepSeconds(0.3f);
        Assert.Equal(1, w.Count(InGameEventType.CarDestroy));
        Assert.Equal(1, w.Count(InGameEventType.Spawm));
    }

    [Fact]
    public void A_car_drawn_again_after_its_wreck_was_cleared_is_whole()
    {
        using var w = new VehicleWorld();
        CpMain hub = w.Drive(w.Park(0, Vector3.Zero));
        CarHealth health = hub.GetComponentInChildren<CarHealth>()!;
        health.TakeDamage(health.maxHealth, true, false);
        w.Host.StepSeconds(0.3f);
        // Clearing sends the wrecked copy back to its pool, which makes it available to the next
        // Drive.
        InGameEvent.ClearAll(InGameEventType.ClearObject);
        w.Host.Step();
        Assert.False(hub.destroyedVisual!.activeInHierarchy);

        CpMain again = w.Drive(w.Park(0, new Vector3(10f, 0f, 0f)));
        // The same instance returns, so the wreck's state is really being undone: body and physics
        // on, wreck and smoke off, health full. A new copy would pass these checks without proving
        // anything.
        Assert.Same(hub, again);
        Assert.True(hub.body!.activeSelf);
        Assert.True(hub.physics!.activeSelf);
        Assert.False(hub.destroyedVisual!.activeSelf);
        Assert.Equal(health.maxHealth, health.CurrentHealth);
        Assert.False(health.smokeVfx!.activeSelf);
    }

    [Fact]
    public void Only_the_player_walking_into_the_zone_counts_and_leaving_it_keeps_the_car()
    {
        using var w = new VehicleWorld();
        Car car = w.Park(0, Vector3.Zero);
        GameObject ally = WorldTestKit.Human(new Vector3(0f, 0f, -6f));
        ally.name = "Ally";
        // Given the same control component as the player, so the ally shows that having one is not
        // enough to count as entering.
        ally.AddComponent<CharacterControl>();
        w.Host.Step();
        // Starts outside at z = -6 and is then moved to -3, the spot where the player triggers the
        // zone below, so the ally's miss is not a matter of distance.
        ally.transform.position = new Vector3(0f, 0f, -3f);
        w.Host.Step(5);
        Assert.Equal(0, w.Count(InGameEventType.CarEnterZone));
        Assert.Null(ally.GetComponent<CharacterControl>()!.car);
        ally.SetActive(false);

        w.Player.transform.position = new Vector3(0f, 0f, -3f);
        w.Host.Step(5);
        Assert.Equal(1, w.Count(InGameEventType.CarEnterZone));
        Assert.Same(car, w.Control.car);
        w.Player.transform.position = new Vector3(0f, 0f, -9f);
        w.Host.Step(5);
        Assert.Equal(1, w.Count(InGameEventType.CarExitZone));
        // Leaving raises the exit event but does not clear the reference, so code that reads
        // control.car cannot take it as proof of standing in the zone.
        Assert.Same(car, w.Control.car);
    }

    [Fact]
    public void A_character_going_for_the_player_turns_on_the_car_the_player_sits_in_and_its_blows_land_on_the_cars_health()
    {
        using var w = new VehicleWorld();
        var monster = new GameObject("Monster");
        FindTarget seeker = monster.AddComponent<FindTarget>();
        seeker.OpponentTag = ConstantController.Allies_TAG;
        w.Host.Step();
        // Aimed at the player before the car is entered; the seeker has to redirect by itself when
        // GetTarget is next asked.
        seeker._CurrentTarget = w.Player.transform;

        CpMain hub = w.Drive(w.Park(0, new Vector3(0f, 0f, 6f)));
        w.Host.Step(2);
        Transform? target = seeker.GetTarget();
        // The target is the hub's first child, so the order of children in the car matters. That
        // child must carry a FindTarget that passes blows on to CarHealth.
        Assert.Same(hub.transform.GetChild(0), target);

        // A strike lands through the target's targeting component, as an attack's does.
        CarHealth health = hub.GetComponentInChildren<CarHealth>()!;
        target!.GetComponent<FindTarget>()!.TakeDamge(30f, false, true);
        Assert.Equal(health.maxHealth - 30f, health.CurrentHealth);
    }

    [Fact]
    public void A_car_cleared_away_while_the_player_gets_out_drives_on_its_colliders_next_time()
    {
        using var w = new VehicleWorld();
        CpMain hub = w.Drive(w.Park(0, Vector3.Zero));
        // The side panel's clear: out of the car, then everything back to its pools in the same frame.
        InGameEvent.TriggerCarExit();
        // Arrives before any frame has run since the exit, so the copy goes to the pool with the
        // getting out half done. The checks after the second Drive show that its physics object is
        // switched on again.
        InGameEvent.ClearAll(InGameEventType.ClearObject);
        w.Host.StepSeconds(0.2f);
        Assert.Null(w.Player.transform.parent);
        Assert.False(hub.gameObject.activeInHierarchy);

        CpMain again = w.Drive(w.Park(0, new Vector3(8f, 0f, 0f)));
        Assert.Same(hub, again);
        Assert.True(hub.physics!.activeSelf);
        w.Host.StepSeconds(1f);
        // A car resting on its colliders settles in this height range after a second; without them
        // nothing would hold it up against gravity.
        Assert.InRange(hub.transform.position.Y, 0.3f, 0.8f);
    }
}
