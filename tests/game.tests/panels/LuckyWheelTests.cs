/*
 * Tests the prize wheel: how its pieces are laid out, how free and ad spins run and report, and
 * how chances weigh the draw. Build makes the wheel, puts in test pieces if given and starts the
 * world, which draws them. Layout tests measure the drawn transforms through Contents and
 * ClockwiseFromTop. Spin tests call ActiveSpinObject, step a frame so the right button shows, then
 * start a spin and advance time beyond spinDuration before reading SpinFinishes.
 */
using System.Numerics;
using Spawnfield.Game.Content.Home;
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Events;
using Spawnfield.Game.UI.Rewards;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Tests.Panels;

public sealed class LuckyWheelTests : IDisposable
{
    private readonly PanelsWorld _world = new();

    public void Dispose() => _world.Dispose();

    private LuckyWheel Build(WheelPiece[]? pieces = null)
    {
        LuckyWheel wheel = LuckyWheelBuilder.Build(_world.Canvas).Get<LuckyWheel>();
        // Has to happen before Started, because the pieces are drawn then; null keeps the
        // builder's own set.
        if (pieces is not null)
            wheel.wheelPieces = pieces;
        _world.Started();
        return wheel;
    }

    /// <summary>
    /// Amounts run 10, 20, 30 and so on, which makes each piece distinct.
    /// </summary>
    private static WheelPiece[] Pieces(params float[] chances)
        => chances.Select((c, i) => new WheelPiece { Chance = c, Amount = (i + 1) * 10 }).ToArray();

    /// <summary>Degrees clockwise from straight up to where a drawn thing stands around the wheel's centre.</summary>
    private static float ClockwiseFromTop(LuckyWheel wheel, Transform t)
    {
        Vector3 d = t.position - wheel.wheelPiecesParent!.position;
        // X comes first so that the angle starts at straight up and grows clockwise: an offset of
        // (1, 0) gives 90, (0, -1) gives 180, and (-1, 0) gives -90, which wraps to 270.
        return Mathf.Repeat360(MathF.Atan2(d.X, d.Y) * Mathf.Rad2Deg);
    }

    /// <summary>
    /// The first child of each piece is the part that holds its picture and amount.
    /// </summary>
    private static List<Transform> Contents(LuckyWheel wheel)
        => wheel.wheelPiecesParent!.Children.Select(p => p.GetChild(0)).ToList();

    /// <summary>
    /// The angle is cut to whole degrees: 360 / 7 = 51.4 becomes 51. The last of seven pieces then
    /// stands at 6 × 51 = 306, and the lost fractions widen the final gap to 54. Eight pieces
    /// divide evenly, so their final gap is 45 like the rest.
    /// </summary>
    [Theory]
    [InlineData(8, 45f, 315f, 45f)]
    [InlineData(7, 51f, 306f, 54f)]
    public void Pieces_are_drawn_a_whole_number_of_degrees_apart_with_a_line_between_each_pair(int count, float angle, float last, float lastGap)
    {
        LuckyWheel wheel = Build(Pieces(Enumerable.Repeat(100f, count).ToArray()));
        _world.Host.Step();

        Assert.Equal(angle, wheel.pieceAngle);
        Assert.Equal(angle / 2f, wheel.halfPieceAngle);
        List<Transform> contents = Contents(wheel);
        Assert.Equal(count, contents.Count);
        for (int i = 0; i < count; i++)
            Assert.Equal(angle * i, ClockwiseFromTop(wheel, contents[i]), 1);
        Assert.Equal(last, ClockwiseFromTop(wheel, contents[^1]), 1);
        Assert.Equal(lastGap, 360f - ClockwiseFromTop(wheel, contents[^1]), 1);

        List<Transform> lines = wheel.linesParent!.Children.ToList();
        Assert.Equal(count, lines.Count);
        // The first line stands half a piece from the top, on the border between two pieces; the
        // absolute value accepts either side.
        Assert.Equal(angle / 2f, MathF.Abs(Mathf.DeltaAngle(0f, lines[0].eulerAngles.Z)), 1);
    }

    /// <summary>
    /// At 8 pieces the size is four tenths of the way from the smallest to the largest: 81 + 0.4 ×
    /// 63 = 106.2 wide and 146 + 0.4 × 67 = 172.8 high. As 8 is midway between 2 and 14, the size
    /// does not fall evenly over that span.
    /// </summary>
    [Theory]
    [InlineData(2, 144f, 213f)]
    [InlineData(8, 106.2f, 172.8f)]
    [InlineData(14, 81f, 146f)]
    public void Pieces_shrink_with_their_number(int count, float width, float height)
    {
        LuckyWheel wheel = Build(Pieces(Enumerable.Repeat(100f, count).ToArray()));
        Vector2 size = Contents(wheel)[0].gameObject.GetComponent<RectTransform>()!.sizeDelta;
        Assert.Equal(width, size.X, 2);
        Assert.Equal(height, size.Y, 2);
    }

    [Fact]
    public void The_wheel_starts_hidden_and_prints_only_amounts_that_are_not_zero()
    {
        LuckyWheel wheel = Build();

        Assert.False(wheel.gameObject.activeSelf);
        List<Transform> contents = Contents(wheel);
        Assert.Equal(8, contents.Count);
        // Child 1 of the content is the amount text and child 0 the picture, so reordering them in
        // the builder breaks this test.
        string[] printed = contents.Select(c => c.GetChild(1).gameObject.GetComponent<Text>()!.text).ToArray();
        Assert.Equal(wheel.wheelPieces.Select(p => p.Amount == 0 ? string.Empty : p.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture)), printed);
        // Proves that the built-in set has a piece with amount zero, without which the blank case
        // would go untested.
        Assert.Contains(string.Empty, printed);
        Assert.All(contents, c => Assert.NotNull(c.GetChild(0).gameObject.GetComponent<Image>()!.sprite));
    }

    [Fact]
    public void A_free_spin_uses_the_stored_spin_stops_with_the_prize_under_the_pointer_and_reports_it_once()
    {
        LuckyWheel wheel = Build();
        wheel.ActiveSpinObject();
        _world.Host.Step();
        Assert.True(wheel.NormalSpin!.gameObject.activeSelf);
        Assert.False(wheel.AdSpin!.gameObject.activeSelf);

        wheel.NormalSpin.InvokeOnClick();
        // The spin is paid for at the click and not when the wheel stops, and the buttons swap at
        // the same moment.
        Assert.Equal(0, _world.Data.GetSpinCount());
        Assert.False(wheel.NormalSpin.gameObject.activeSelf);
        Assert.True(wheel.AdSpin.gameObject.activeSelf);

        _world.Host.StepSeconds(wheel.spinDuration / 2f);
        // Halfway through nothing may be reported; the next advance brings the total to one and a
        // half durations, well past the stop.
        Assert.Empty(_world.SpinFinishes);
        _world.Host.StepSeconds(wheel.spinDuration);

        WheelPiece prize = wheel.prizePiece!;
        int index = Array.IndexOf(wheel.wheelPieces, prize);
        InGameEvent reported = Assert.Single(_world.SpinFinishes);
        Assert.Equal((prize.RewardType, prize.Amount, prize.Name), (reported.E_RewardType, reported.E_int, reported.E_String));
        // DeltaAngle treats 359.9 and 0 as nearly equal, since the prize may stop a hair to either
        // side of the top.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, ClockwiseFromTop(wheel, Contents(wheel)[index])), 1);
        // Turning the circle by a piece's own offset brings it to the top: with eight pieces,
        // index 2 sits 90 degrees clockwise and needs a 90 degree turn back.
        Assert.Equal(0f, Mathf.DeltaAngle(wheel.pieceAngle * index, wheel.wheelCircle!.eulerAngles.Z), 1);
    }

    [Fact]
    public void A_spin_by_ad_runs_only_when_the_reward_is_earned_and_leaves_the_spin_count_alone()
    {
        // Leaves no free spin, so the wheel offers the ad button instead.
        _world.Data.SetSpinCount(-1);
        LuckyWheel wheel = Build();
        wheel.ActiveSpinObject();
        _world.Host.Step();
        Assert.True(wheel.AdSpin!.gameObject.activeSelf);

        // This click has no rewarded ad behind it, so even after a full spin's time nothing may be
        // won.
        wheel.AdSpin.InvokeOnClick();
        _world.Host.StepSeconds(wheel.spinDuration + 1f);
        Assert.Empty(_world.SpinFinishes);

        // The same click, now made through an ad that grants its reward.
        _world.WatchRewarded(wheel.AdSpin.InvokeOnClick);
        _world.Host.StepSeconds(wheel.spinDuration + 1f);

        Assert.Single(_world.SpinFinishes);
        Assert.Equal(0, _world.Data.GetSpinCount());
        Assert.Contains("Show:Rewarded:rewarded:Spin", _world.Network.Calls);
    }

    [Fact]
    public void A_second_spin_while_turning_first_finishes_the_first_so_each_reports_once()
    {
        _world.Data.SetSpinCount(1);
        LuckyWheel wheel = Build();
        wheel.ActiveSpinObject();
        _world.Host.Step();

        wheel.Spin();
        _world.Host.StepSeconds(1f);
        wheel.Spin();
        // Read before any more time passes, so the first prize must have been reported from inside
        // the second Spin call.
        Assert.Single(_world.SpinFinishes);
        _world.Host.StepSeconds(wheel.spinDuration + 1f);

        Assert.Equal(2, _world.SpinFinishes.Count);
        Assert.Equal(0, _world.Data.GetSpinCount());
    }

    /// <summary>
    /// Chances are weights relative to their sum and need not add up to 100: eight times 100 gives
    /// 1/8 each. When all are zero, the draw falls back to equal shares.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100f, 0f, 0f, 0f }, new[] { 1f, 0f, 0f, 0f })]
    [InlineData(new[] { 0f, 0f, 0f, 0f }, new[] { 0.25f, 0.25f, 0.25f, 0.25f })]
    [InlineData(new[] { 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f }, new[] { 0.125f, 0.125f, 0.125f, 0.125f, 0.125f, 0.125f, 0.125f, 0.125f })]
    public void Prizes_are_drawn_by_their_chances(float[] chances, float[] shares)
    {
        LuckyWheel wheel = Build(Pieces(chances));
        // With 8000 draws a share of 0.25 has a standard deviation near 0.005, so the 0.03 margin
        // is about six of them and a chance failure is very unlikely.
        const int draws = 8000;
        int[] won = new int[chances.Length];
        for (int i = 0; i < draws; i++)
            won[wheel.GetRandomPieceIndex()]++;

        for (int i = 0; i < chances.Length; i++)
            Assert.InRange(won[i] / (float)draws, shares[i] - 0.03f, shares[i] + 0.03f);
    }
}
