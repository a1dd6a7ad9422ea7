/*
 * Checks pickups through their whole cycle: being touched by a human, giving their content as a
 * PickUp event, hiding and coming back, with or without a rewarded ad in between. The tests place
 * a pickup, move a human onto it and away with Touch, and read the events from the recorder. All
 * waiting is simulated, in frames of 0.1 seconds.
 */
using System.Numerics;
using Spawnfield.Game.Content.Maps;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Physics;
using Spawnfield.Game.Services;
using Spawnfield.Game.Tests.Services;
using Spawnfield.Game.World;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Game.Tests.World;

public sealed class PickupTests : IDisposable
{
    /// <summary>
    /// Out of reach of every pickup placed here, so a human contacts one only through Touch.
    /// </summary>
    private static readonly Vector3 s_far = new(30f, 0f, 0f);
    private readonly ServicesWorld _world = new(frameTime: 0.1f);
    private readonly BusRecorder _bus = new();

    public void Dispose()
    {
        _bus.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Two frames on the pickup let the contact register. Moving away again matters too: a human
    /// left there would take the pickup as soon as it returned.
    /// </summary>
    private void Touch(GameObject human, PickupItemController pickup)
    {
        human.transform.position = pickup.transform.position;
        _world.Host.Step(2);
        human.transform.position = s_far;
        _world.Host.Step(2);
    }

    [Fact]
    public void A_touched_pickup_gives_its_content_once_and_comes_back_after_40_to_59_seconds()
    {
        PickupItemController pickup = PickupBuilder.Place(PickUpType.Health, Vector3.Zero, 50, needAd: false);
        // Lies within reach of the pickup but carries the block tag, so its contact must give
        // nothing. Without gravity it stays there for the whole test.
        GameObject stranger = new("Crate") { tag = ConstantController.BLOCK_TAG };
        stranger.AddComponent<SphereCollider>().radius = 0.5f;
        stranger.AddComponent<Rigidbody>().useGravity = false;
        stranger.transform.position = new Vector3(0f, 1f, 0f);
        GameObject human = WorldTestKit.Human(s_far);
        _world.Host.Step(2);
        Assert.Empty(_bus.Of(InGameEventType.PickUp));

        Touch(human, pickup);

        InGameEvent got = Assert.Single(_bus.Of(InGameEventType.PickUp));
        Assert.Equal(PickUpType.Health, got.E_PickUpType);
        Assert.Equal(50, got.E_int);
        Assert.False(pickup.gameObject.activeSelf);
        // Touch has used up to 0.4 seconds, so this check falls before 40 seconds. The next 20
        // bring the total to more than 59, when even the longest wait is over.
        _world.Host.StepSeconds(39.5f);
        Assert.False(pickup.gameObject.activeSelf);
        _world.Host.StepSeconds(20f);
        Assert.True(pickup.gameObject.activeSelf);

        Touch(human, pickup);
        // Exactly two, although the crate was still there when the pickup came back.
        Assert.Equal(2, _bus.Of(InGameEventType.PickUp).Count());
    }

    [Fact]
    public void A_badged_pickup_gives_only_when_the_rewarded_ad_pays_out_and_vanishes_either_way()
    {
        var net = new FakeAdNetwork();
        MAX_Manager ads = _world.AddAdManager(net);
        _world.Host.Step();
        ads.Init();
        net.CompleteInitialization();
        _world.Host.StepSeconds(2f);
        // The ad must be ready before the touch, and the service started before that, or there
        // would be nothing to show.
        net.SetReady(AdFormat.Rewarded, true);
        PickupItemController pickup = PickupBuilder.Place(PickUpType.Bazooka, Vector3.Zero, 0, needAd: true);
        GameObject human = WorldTestKit.Human(s_far);
        _world.Host.Step();
        Assert.True(pickup.NeedsAd);

        Touch(human, pickup);

        Assert.False(pickup.gameObject.activeSelf);
        // The pickup is already hidden, but its content waits for the reward delivered below.
        Assert.Empty(_bus.Of(InGameEventType.PickUp));
        Assert.Equal(PickupItemController.AD_PLACEMENT, ads.placement);
        net.DeliverReward();
        InGameEvent got = Assert.Single(_bus.Of(InGameEventType.PickUp));
        Assert.Equal(PickUpType.Bazooka, got.E_PickUpType);
    }

    [Fact]
    public void Golden_pickups_drop_their_badge_on_the_premium_pack_claim_and_start_free_once_it_is_claimed()
    {
        PickupItemController golden = PickupBuilder.Place(PickUpType.GoldenAxe, Vector3.Zero, 0, needAd: true);
        PickupItemController ordinary = PickupBuilder.Place(PickUpType.Sniper, new Vector3(5f, 0f, 0f), 0, needAd: true);
        _world.Host.Step();
        Assert.True(golden.NeedsAd);

        // Claiming another pack must leave the badge in place.
        InGameEvent.ClaimPopUp("STARTER PACK");
        Assert.True(golden.NeedsAd);
        InGameEvent.ClaimPopUp(PackRewardData.PREMIUM_WEAPON);
        Assert.False(golden.NeedsAd);
        Assert.True(ordinary.NeedsAd);

        // The claim event reaches pickups that already exist; this saved flag is what later ones
        // go by. No frame runs before the check, so the badge is settled by the time Place
        // returns.
        PlayerPrefs.SetInt(PackRewardData.PREMIUM_WEAPON, 1);
        PickupItemController later = PickupBuilder.Place(PickUpType.GoldenBazoka, Vector3.Zero, 0, needAd: true);
        Assert.False(later.NeedsAd);
    }

    [Fact]
    public void The_model_spins_about_its_vertical_axis()
    {
        PickupItemController pickup = PickupBuilder.Place(PickUpType.Ammo, Vector3.Zero, 30, needAd: false);
        _world.Host.Step(2);
        Vector3 before = pickup._item!.forward;
        _world.Host.Step(5);
        Vector3 after = pickup._item.forward;
        // Rounding can push the dot product slightly past 1, where Acos gives NaN, hence the
        // clamp. The result lies between 0 and 180 degrees, so the turn measured must stay below
        // half a circle.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(before, after), -1f, 1f)) * 180f / MathF.PI;
        // Five frames of 0.1 seconds make the half second used here.
        Assert.Equal(PickupBuilder.SPIN_DEGREES_PER_SECOND * 0.5f, turned, 1f);
        // A forward vector that stays level shows that the axis is vertical.
        Assert.Equal(0f, after.Y, 1e-4f);
    }
}
