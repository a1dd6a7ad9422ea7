using System.Numerics;
using Spawnfield.Game.Content.Maps;
using Spawnfield.Game.Content.Player;
using Spawnfield.Game.Events;
using Spawnfield.Game.Services;
using Spawnfield.Game.World;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Navigation;
using Spawnfield.Platform.Physics;
using Spawnfield.Platform.Services;

namespace Spawnfield.PlayTests.Sandbox;

/// <summary>
/// Pickups taken the way a player takes them: every one of every map by walking up to it from where the map starts,
/// and one that comes back only once the player has stepped off it.
/// </summary>
public sealed class PickupReachTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-pickups-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>A rewarded ad that a badged pickup brought up is watched to its end and closed.</summary>
    private static void SitOutAd(SandboxSession s, bool walking)
    {
        if (s.Ads.CurrentAd is null)
            return;
        s.Input.Release(KeyCode.W);
        s.StepUntil(() => s.Ads.CurrentAd is null or { Completed: true }, 30f);
        s.Ads.CloseAd();
        s.Host.Step();
        if (walking)
            s.Input.Press(KeyCode.W);
    }

    /// <summary>Walks with the W key along the navigation path to <paramref name="pickup"/>, turning toward each corner; true once it is taken.</summary>
    private static bool WalkTo(SandboxSession s, PickupItemController pickup, out string why)
    {
        Vector3 feet = s.Player.position - PlayerBuilder.FeetToOrigin;
        var path = new NavMeshPath();
        if (!NavMesh.CalculatePath(feet, pickup.transform.position, path) || path.status != NavMeshPathStatus.PathComplete)
        {
            why = "no path";
            return false;
        }
        Vector3[] corners = path.corners;
        if (Flat(corners[^1], pickup.transform.position) > 1f)
        {
            why = $"the path ends {Flat(corners[^1], pickup.transform.position):F1} away";
            return false;
        }
        float length = 0f;
        for (int i = 1; i < corners.Length; i++)
            length += Vector3.Distance(corners[i - 1], corners[i]);
        int next = 1;
        s.Input.Press(KeyCode.W);
        int frames = (int)(((length / 4f) + 5f) / s.Host.FrameTime);
        Vector3 last = s.Player.position;
        for (int f = 0; f < frames && pickup.gameObject.activeSelf; f++)
        {
            SitOutAd(s, walking: true);
            Vector3 at = s.Player.position;
            // Loose blocks and props are not on the navigation surface: held up by one, step aside as a player would.
            if (f % 30 == 29)
            {
                if (Flat(at, last) < 0.3f)
                    s.Key(KeyCode.D, 30);
                last = s.Player.position;
            }
            while (next < corners.Length - 1 && Flat(at, corners[next]) < 0.6f)
                next++;
            Vector3 to = (next < corners.Length ? corners[next] : pickup.transform.position) - at;
            s.Player.rotation = VectorMath.Euler(0f, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0f);
            s.Host.Step();
        }
        s.Input.Release(KeyCode.W);
        s.Host.Step();
        SitOutAd(s, walking: false);
        why = $"stopped at {s.Player.position} after {length:F0} of path";
        return !pickup.gameObject.activeSelf;
    }

    [Theory]
    [InlineData("Scenes/Game_SandBox1")]
    [InlineData("Scenes/Game_SandBox2")]
    [InlineData("Scenes/Game_SandBox3")]
    [InlineData("Scenes/Game_SandBox4")]
    public void Every_pickup_on_the_map_is_taken_by_walking_up_to_it(string map)
    {
        using var s = new SandboxSession(_dir, 100f, map);
        s.Host.StepSeconds(1.5f);
        List<PickupItemController> left = [.. EngineObject.FindObjectsOfType<PickupItemController>()];
        Assert.NotEmpty(left);
        var failures = new List<string>();
        // Each stands in the open: nothing solid round its model, and ground under it.
        foreach (PickupItemController p in left)
        {
            Vector3 at = p.transform.position;
            foreach (float h in new[] { 0.8f, 1.4f, 2f })
            {
                Collider[] inside = Physics.OverlapSphere(at + new Vector3(0f, h, 0f), 0.45f, Physics.AllLayers, QueryTriggerInteraction.Ignore);
                foreach (Collider c in inside.Where(c => !c.transform.IsChildOf(s.Player)))
                    failures.Add($"{p.name} at {at}: buried in {c.name} at {h} up");
            }
            if (!Physics.Raycast(at + new Vector3(0f, 0.5f, 0f), VectorMath.Down, 0.7f, Physics.AllLayers, QueryTriggerInteraction.Ignore))
                failures.Add($"{p.name} at {at}: floats");
        }
        while (left.Count > 0)
        {
            PickupItemController nearest = left.OrderBy(p => Flat(p.transform.position, s.Player.position)).First();
            left.Remove(nearest);
            if (!nearest.gameObject.activeSelf)
                continue;
            if (!WalkTo(s, nearest, out string why))
                failures.Add($"{nearest.name} at {nearest.transform.position}: {why}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void A_badged_pickup_stood_on_comes_back_only_after_the_player_steps_away_and_asks_for_no_second_ad()
    {
        using var s = new SandboxSession(_dir, 100f);
        s.Host.StepSeconds(1.5f);
        MAX_Manager ads = EngineObject.FindObjectOfType<MAX_Manager>()!;
        s.StepUntil(() => s.Ads.IsRewardedAdReady(ads.rewardedID), 30f);
        // Facing back across the open paving, a badged pickup two steps ahead.
        s.Player.rotation = VectorMath.Euler(0f, 180f, 0f);
        Vector3 ahead = s.Player.position + (s.Player.forward * 2.5f);
        PickupItemController pickup = PickupBuilder.Place(PickUpType.Uzi, new Vector3(ahead.X, s.Player.position.Y - PlayerBuilder.FeetToOrigin.Y, ahead.Z), 0, needAd: true);
        s.Host.Step();
        Assert.True(pickup.NeedsAd);
        s.Input.Press(KeyCode.W);
        s.StepUntil(() => !pickup.gameObject.activeSelf, 2f);
        s.Input.Release(KeyCode.W);
        // The ad it asked for is watched; the reward is the pickup.
        Assert.True(s.Ads.CurrentAd is { Format: AdFormat.Rewarded });
        SitOutAd(s, walking: false);
        s.Host.Step(5);
        Assert.Equal(1, s.Count(InGameEventType.PickUp));
        // Standing on its spot long past its return, nothing comes back and no ad comes up.
        Vector3 stand = s.Player.position;
        for (int i = 0; i < (int)((PickupItemController.RESPAWN_MAX_SECONDS + 5) / s.Host.FrameTime); i++)
        {
            s.Host.Step();
            Assert.Null(s.Ads.CurrentAd);
        }
        Assert.False(pickup.gameObject.activeSelf);
        Assert.True(Flat(stand, s.Player.position) < 0.1f);
        Assert.Equal(1, s.Count(InGameEventType.PickUp));

        // Stepped away, it is back within its next look.
        s.Player.rotation = VectorMath.Euler(0f, 0f, 0f);
        s.Key(KeyCode.W, 40);
        s.StepUntil(() => pickup.gameObject.activeSelf, PickupItemController.RECHECK_SECONDS + 0.5f);
        Assert.Null(s.Ads.CurrentAd);
        Assert.Equal(1, s.Count(InGameEventType.PickUp));
    }
}
