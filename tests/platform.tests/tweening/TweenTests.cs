/*
 * Checks the tween engine by running it on a headless host, frame by frame, with no real waiting.
 * A test creates tweens through Tweens or the transform shortcuts, steps the host a counted number
 * of frames and compares the value with one worked out by hand. A step is 1/60 second, so 30 steps
 * are half a second; a few steps beyond the duration make sure that the tween has ended. Values
 * part way are compared with a tolerance, while end values are mostly compared exactly.
 */
using System.Collections;
using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Logging;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Timing;
using Spawnfield.Platform.Tweening;

namespace Spawnfield.Platform.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host is up when the constructor
    /// makes its GameObject, which is given no host of its own.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly GameObject _go;
    private readonly Transform _tr;

    public TweenTests()
    {
        _go = new GameObject("mover");
        _tr = _go.transform;
    }

    public void Dispose() => _host.Dispose();

    private LogState Log => _host.Runtime.Log;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void MoveStartsFromWhereTheTransformIsAtItsFirstUpdateAndEndsExactlyWithOneCompletion()
    {
        var end = new Vector3(1.1f, 2.3f, -3.7f);
        int completed = 0, killed = 0;
        Tween t = _tr.DOMove(end, 0.5f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        // Moved after the tween was created but before its first update. A start value read at
        // creation would give x = 0.55 at half time instead of 5.55.
        _tr.position = new Vector3(10f, 0f, 0f);

        _host.Step(15);
        Near(Vector3.Lerp(new Vector3(10f, 0f, 0f), end, 0.5f), _tr.position);
        Assert.Equal(0, completed);

        _host.Step(30);
        // Exact equality: the last update has to write the end value itself, not an interpolation
        // that comes close.
        Assert.Equal(end, _tr.position);
        Assert.Equal(1, completed);
        // The kill callback also runs after a normal completion, since a finished tween is removed
        // by default.
        Assert.Equal(1, killed);
        Assert.False(t.IsActive());
        Assert.Equal(0, Tweens.TotalPlaying());
    }

    /// <summary>
    /// Expected values follow from the curves at t = 0.5: InQuad is 0.5 squared, InSine is 1 -
    /// cos(45°) = 0.29289. OutBack is already above 1, so eased progress must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.OutBack, 1.08770f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void EaseAtTheMidpoint(Ease ease, float expected)
    {
        float v = 0f;
        Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(ease);
        _host.Step(30);
        Assert.Equal(expected, v, 3);
    }

    /// <summary>
    /// Reads the enum itself, so an ease added later is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease e in Enum.GetValues<Ease>())
            data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndLandsExactlyOnTheEnd(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        // From 0.1 to 0.3, start plus difference can miss the end by a rounding error, so this
        // range shows whether the end is assigned outright.
        float v = 0.1f;
        Tweens.To(() => v, x => v = x, 0.3f, 0.25f).SetEase(ease);
        _host.Step(20);
        Assert.Equal(0.3f, v);
    }

    /// <summary>
    /// At 1.25 s of 1 s loops, Restart is at 0.25, Yoyo is on its way back at 0.75 and Incremental
    /// has added a whole loop, 1.25. Yoyo ends at 1 after an odd number of loops and at 0 after an
    /// even one.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 0.25f, 1f)]
    [InlineData(LoopType.Yoyo, 3, 0.75f, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0.75f, 0f)]
    [InlineData(LoopType.Incremental, 3, 1.25f, 3f)]
    public void LoopsPositionPartWayAndAtTheEnd(LoopType type, int loops, float afterOneAndAQuarter, float final)
    {
        float v = 0f;
        int steps = 0, completed = 0;
        Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completed++);

        _host.Step(75);
        Assert.Equal(afterOneAndAQuarter, v, 3);
        Assert.Equal(1, steps);

        _host.Step(200);
        Assert.Equal(final, v);
        // The last loop counts as a step too, so three loops give three step callbacks and one
        // completion.
        Assert.Equal(loops, steps);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void InfiniteLoopsKeepRunningUntilKilled()
    {
        float v = 0f, highest = 0f;
        int completed = 0, steps = 0;
        Tween t = Tweens.To(() => v, x => v = x, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo)
            .OnUpdate(() => highest = MathF.Max(highest, v)).OnStepComplete(() => steps++).OnComplete(() => completed++);

        _host.Step(600);
        Assert.True(t.IsPlaying());
        Assert.Equal(1, Tweens.TotalPlaying());
        Assert.Equal(0, completed);
        // 600 frames are 10 s, or 20 loops of 0.5 s. The last turn falls right on the final frame,
        // where rounding may put it on either side.
        Assert.InRange(steps, 19, 20);
        Assert.InRange(v, 0f, 1f);
        Assert.True(highest > 0.99f);
        Assert.Equal(float.PositiveInfinity, t.Duration());

        // An endless tween has no end to jump to, so asking for completion only kills it and the
        // callback stays silent.
        t.Kill(complete: true);
        Assert.False(t.IsActive());
        Assert.Equal(0, completed);
        Assert.Equal(0, Tweens.TotalPlaying());
    }

    [Fact]
    public void DelayHoldsTheStartAndTheStartValueIsReadWhenTheDelayEnds()
    {
        int started = 0;
        _tr.DOMoveX(1f, 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => started++);
        _host.Step(20);
        _tr.position = new Vector3(5f, 0f, 0f);
        // 29 frames are 0.483 s, just short of the 0.5 s delay, so the tween must not have written
        // anything over the new position.
        _host.Step(9);
        Assert.Equal(0, started);
        Assert.Equal(5f, _tr.position.X);

        // At frame 60 the tween is 0.5 s into its move from 5 to 1, so x = 3. A start value read
        // before the delay would give 0.5.
        _host.Step(31);
        Assert.Equal(1, started);
        Assert.Equal(3f, _tr.position.X, 3);

        _host.Step(31);
        Assert.Equal(1f, _tr.position.X);
    }

    [Theory]
    [InlineData(PathType.CatmullRom)]
    [InlineData(PathType.Linear)]
    public void PathStartsWhereTheTransformIsAndPassesThroughEveryWaypoint(PathType type)
    {
        var start = new Vector3(-1f, 0f, 0f);
        Vector3[] points = [new(2f, 0f, 0f), new(2f, 1f, 2f), new(0f, 0f, 2f)];
        _tr.position = start;
        var seen = new List<Vector3>();
        PathTween t = _tr.DOPath(points, 2f, type).SetEase(Ease.Linear).OnUpdate(() => seen.Add(_tr.position));
        // The path begins at the transform's position, so it is read after the first frame has
        // started the tween.
        _host.Step(1);

        TweenPath path = t.Path!;
        Near(start, path.Evaluate(0f), 1e-5f);
        // Point 0 of the path is the start position, so waypoint i sits at index i + 1.
        for (int i = 0; i < points.Length; i++)
            Near(points[i], path.Evaluate(path.DistanceOf(i + 1)), 1e-4f);

        _host.Step(130);
        Assert.Equal(points[^1], _tr.position);
        // Two seconds are 120 frames at an even speed, so this is the distance covered in one
        // frame and the largest gap to allow for.
        float perFrame = path.Length / 120f;
        Near(start, seen[0], perFrame * 1.01f);
        foreach (Vector3 p in points)
            Assert.True(seen.Min(s => Vector3.Distance(s, p)) <= perFrame, $"the path missed {p}");

        // The spline rounds the corner at (2, 0, 0) outwards; straight segments never pass x = 2.
        float maxX = seen.Max(s => s.X);
        if (type == PathType.CatmullRom)
            Assert.True(maxX > 2.01f, $"max x {maxX}");
        else
            Assert.True(maxX <= 2.0001f, $"max x {maxX}");
    }

    [Fact]
    public void FullTurnSpinsTwiceAndEndsWhereItStarted()
    {
        _tr.DORotate(new Vector3(0f, 720f, 0f), 1f, RotateMode.FullTurn).SetEase(Ease.Linear);

        _host.Step(15);
        // 720 degrees in one second is 180 degrees every 15 frames. Taking the shortest way to the
        // same orientation would not turn at all.
        Assert.Equal(180f, VectorMath.Angle(VectorMath.Forward, _tr.forward), 0);
        _host.Step(15);
        Assert.Equal(0f, VectorMath.Angle(VectorMath.Forward, _tr.forward), 0);
        _host.Step(15);
        Assert.Equal(180f, VectorMath.Angle(VectorMath.Forward, _tr.forward), 0);

        _host.Step(20);
        Assert.True(VectorMath.Angle(Quaternion.Identity, _tr.rotation) < 0.01f);
    }

    /// <summary>
    /// Fast takes the short way, 90 degrees backwards, and is at -45 or 315 half way. FullTurn goes
    /// the full 270 forwards and is at 135.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast, 315f)]
    [InlineData(RotateMode.FullTurn, 135f)]
    public void RotationToTwoSeventyGoesTheWayItsModeSays(RotateMode mode, float yawMidway)
    {
        _tr.DORotate(new Vector3(0f, 270f, 0f), 1f, mode).SetEase(Ease.Linear);
        _host.Step(30);
        Assert.Equal(yawMidway, _tr.eulerAngles.Y, 0);
        _host.Step(40);
        Assert.Equal(270f, _tr.eulerAngles.Y, 2);
    }

    [Fact]
    public void ScaleReachesItsEndAndAPunchReturnsToTheStart()
    {
        _tr.DOScale(2f, 0.5f);
        _host.Step(31);
        Assert.Equal(new Vector3(2f), _tr.localScale);

        float biggest = 0f;
        _tr.DOPunchScale(new Vector3(1f), 0.5f).OnUpdate(() => biggest = MathF.Max(biggest, _tr.localScale.X));
        _host.Step(31);
        // A punch of 1 on a scale of 2 must swing well above its base before it settles back on
        // exactly 2.
        Assert.True(biggest > 2.5f, $"biggest {biggest}");
        Assert.Equal(new Vector3(2f), _tr.localScale);
    }

    [Fact]
    public void RelativeEndsAreOffsetsAndFromPlaysBackToTheCurrentValue()
    {
        _tr.position = new Vector3(3f, 0f, 0f);
        _tr.DOMoveX(2f, 0.25f).SetRelative();
        _host.Step(16);
        Assert.Equal(5f, _tr.position.X);

        float v = 1f;
        Tweens.To(() => v, x => v = x, 4f, 0.25f).From();
        // From swaps the direction at once: the value jumps to 4 before any frame has run, then
        // plays back to the 1 it had.
        Assert.Equal(4f, v);
        _host.Step(16);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void ShakeAndJumpWanderWithinTheirReachAndLandExactly()
    {
        var start = new Vector3(1f, 2f, 3f);
        _tr.position = start;
        float farthest = 0f;
        _tr.DOShakePosition(0.5f, 0.4f).OnUpdate(() => farthest = MathF.Max(farthest, Vector3.Distance(start, _tr.position)));
        _host.Step(31);
        // The upper bound is the shake strength plus rounding; the lower one proves that it moved
        // at all.
        Assert.InRange(farthest, 0.05f, 0.4001f);
        Assert.Equal(start, _tr.position);

        float highest = 0f;
        var end = new Vector3(4f, 2f, 3f);
        _tr.DOJump(end, 1.5f, 2, 0.5f).OnUpdate(() => highest = MathF.Max(highest, _tr.position.Y));
        _host.Step(31);
        // A jump of 1.5 from y = 2 peaks at 3.5. Positions are sampled once a frame and can miss
        // the top, hence the lower floor.
        Assert.InRange(highest, 3.4f, 3.5001f);
        Assert.Equal(end, _tr.position);
    }

    [Fact]
    public void LookAtTurnsToFaceThePointFromWhereItStands()
    {
        // Standing off the origin matters: from here the point lies straight along +X, while a
        // direction taken from the origin would be diagonal.
        _tr.position = new Vector3(0f, 0f, 5f);
        _tr.DOLookAt(new Vector3(5f, 0f, 5f), 0.25f);
        _host.Step(16);
        Near(VectorMath.Right, _tr.forward);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void DelayedCallRunsOnRealTimeUnlessTold(bool ignoreTimeScale, int callsWhileFrozen)
    {
        int calls = 0;
        DOVirtual.DelayedCall(0.25f, () => calls++, ignoreTimeScale);
        Time.HoldPause("Test");
        // 20 frames are 0.33 s, longer than the delay, so a call on real time is due during the
        // pause and one on game time is not.
        _host.Step(20);
        Assert.Equal(callsWhileFrozen, calls);
        Time.ReleasePause("Test");
        _host.Step(20);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(false, 5f, 0)]
    [InlineData(true, 10f, 1)]
    public void KillStopsWithoutCompletingUnlessAsked(bool complete, float x, int completions)
    {
        int completed = 0, killed = 0;
        Tween t = _tr.DOMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        _host.Step(30);
        t.Kill(complete);
        _host.Step(40);

        Assert.Equal(x, _tr.position.X, 3);
        Assert.Equal(completions, completed);
        Assert.Equal(1, killed);
        Assert.False(t.IsActive());
        // Calls on a dead tween must do nothing, neither run the kill callback again nor bring the
        // tween back.
        t.Kill();
        t.Restart();
        Assert.Equal(1, killed);
    }

    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweens()
    {
        var other = new GameObject("other").transform;
        _tr.DOMoveX(1f, 1f);
        _tr.DOScale(3f, 1f);
        Tween byId = Tweens.To(() => 0f, _ => { }, 1f, 1f).SetId("intro");
        other.DOMoveX(1f, 1f).SetEase(Ease.Linear);
        _host.Step(10);

        // Kill returns how many tweens it stopped: both on this transform here, then the one found
        // by its id.
        Assert.Equal(2, Tweens.Kill(_tr));
        Assert.Equal(1, Tweens.Kill("intro"));
        Assert.False(byId.IsActive());
        Vector3 held = _tr.position;
        _host.Step(10);
        Assert.Equal(held, _tr.position);
        Assert.Equal(20f / 60f, other.position.X, 3);

        Assert.Equal(1, other.DOKill());
        Assert.Equal(0, Tweens.TotalPlaying());
    }

    [Fact]
    public void ClockScaleZeroFreezesGameTimeTweensButNotUnscaledOnes()
    {
        float real = 0f;
        _tr.DOMoveX(1f, 1f);
        // SetUpdate(true) puts this tween on unscaled time, so it reaches 0.5 in 30 frames while
        // the clock is held.
        Tweens.To(() => real, x => real = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.HoldPause("Test");

        _host.Step(30);
        Assert.Equal(0f, _tr.position.X);
        Assert.Equal(0.5f, real, 3);

        Time.ReleasePause("Test");
        _host.Step(70);
        Assert.Equal(1f, _tr.position.X);
    }

    [Fact]
    public void OnUpdateRunsOnceAFrameWhileTheTweenPlays()
    {
        int updates = 0;
        Tween t = _tr.DOMoveY(1f, 0.5f).OnUpdate(() => updates++);
        _host.Step(10);
        Assert.Equal(10, updates);
        t.Pause();
        _host.Step(10);
        Assert.Equal(10, updates);
        Assert.False(t.IsPlaying());
        t.Play();
        // The tween needs 30 playing frames and has had 10, so 20 of these count and the other 10
        // come after its end. Paused frames add nothing.
        _host.Step(30);
        Assert.Equal(30, updates);
    }

    [Fact]
    public void DestroyedTargetEndsTheTweenQuietly()
    {
        // The fade is aimed at a component and the move at the transform, so destroying the object
        // has to end tweens on both kinds of target.
        var fader = _go.AddComponent<FakeImage>();
        int completed = 0;
        Tween move = _tr.DOMoveX(1f, 1f).OnComplete(() => completed++);
        Tween fade = fader.DOFade(0f, 1f).OnComplete(() => completed++);
        _host.Step(5);

        EngineObject.Destroy(_go);
        _host.Step(2);
        Assert.False(move.IsActive());
        Assert.False(fade.IsActive());
        // Long enough for both tweens to have finished had they survived, so a late completion
        // would be caught.
        _host.Step(60);
        Assert.Equal(0, completed);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void ThrowingCallbacksAreLoggedAndOtherTweensCarryOn()
    {
        float a = 0f, b = 0f;
        Tweens.To(() => a, x => a = x, 1f, 0.25f).OnUpdate(() => throw new InvalidOperationException("update fault"));
        Tweens.To(() => b, x => b = x, 1f, 0.25f);
        Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter fault"), 1f, 0.25f);
        _host.Step(20);

        // A fault in an update callback does not end its tween, which still reaches its end value.
        Assert.Equal(1f, a);
        Assert.Equal(1f, b);
        Assert.Contains(Log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("update fault", StringComparison.Ordinal));
        Assert.Contains(Log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("setter fault", StringComparison.Ordinal));
        // The tween whose setter throws must be gone as well, and must not keep playing and fail
        // on every frame.
        Assert.Equal(0, Tweens.TotalPlaying());
    }

    [Fact]
    public void TweenCreatedInACallbackStartsOnTheNextTick()
    {
        float v = 0f;
        int started = 0;
        Tween? second = null;
        _tr.DOMoveX(1f, 0.1f).OnComplete(() =>
            second = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).OnStart(() => started++));
        // Stops right after the frame in which the callback made the second tween, before that
        // tween has had a turn.
        _host.StepUntil(() => second is not null);

        Assert.Equal(0f, v);
        Assert.Equal(0, started);
        _host.Step(1);
        Assert.Equal(1, started);
        // One frame of a one-second linear tween: the time left over from the first tween is not
        // carried into the second.
        Assert.Equal(1f / 60f, v, 4);
    }

    [Fact]
    public void InterfaceShortcutsBuiltOnToWorkAndDieWithTheirTarget()
    {
        var image = _go.AddComponent<FakeImage>();
        image.DOFade(0f, 0.5f).SetEase(Ease.Linear);
        image.DOFillAmount(1f, 0.5f).SetEase(Ease.Linear);
        image.DOAnchorPos(new Vector2(100f, -50f), 0.5f).SetEase(Ease.Linear);
        _host.Step(15);
        Assert.Equal(0.5f, image.alpha, 3);
        Assert.Equal(0.5f, image.fillAmount, 3);
        Assert.Equal(50f, image.anchoredPosition.X, 2);

        // All three are found because every shortcut sets the image as its target; completing them
        // writes their end values at once.
        Assert.Equal(3, image.DOKill(complete: true));
        Assert.Equal(0f, image.alpha);
        Assert.Equal(1f, image.fillAmount);
        Assert.Equal(new Vector2(100f, -50f), image.anchoredPosition);
    }

    [Fact]
    public void ColorTweensEveryChannelAndToAlphaOnlyTheAlpha()
    {
        Color c = Color.Black;
        Tweens.To(() => c, x => c = x, new Color(1f, 0.5f, 0f, 1f), 0.5f);
        _host.Step(31);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), c);

        Tweens.ToAlpha(() => c, x => c = x, 0f, 0.5f);
        _host.Step(31);
        // The first three channels keep what the earlier tween left, which shows that only alpha
        // is written.
        Assert.Equal(new Color(1f, 0.5f, 0f, 0f), c);
    }

    [Fact]
    public void SequencePlaysItsPartsInOrderAndLoopsFromItsRewoundStart()
    {
        var calls = new List<float>();
        Sequence s = Tweens.Sequence()
            .Append(_tr.DOMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Join(_tr.DOScale(2f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .AppendCallback(() => calls.Add(_tr.position.X))
            .Append(_tr.DOMoveY(1f, 0.25f).SetEase(Ease.Linear))
            .SetLoops(2);
        int completed = 0;
        s.OnComplete(() => completed++);
        // Join runs beside the part before it and adds no time: 0.5 + 0.25 + 0.25 = 1.
        Assert.Equal(1f, s.duration, 4);

        _host.Step(15);
        Assert.Equal(0.5f, _tr.position.X, 3);
        Assert.Equal(1.5f, _tr.localScale.X, 3);
        // Frame 46 is 0.767 s, just past the callback at 0.75 s. The callback saw x at its end,
        // and y has had about one frame of its move.
        _host.Step(31);
        Assert.Equal([1f], calls);
        Assert.InRange(_tr.position.Y, 0.01f, 0.1f);

        _host.Step(29);
        // Second loop, a quarter in: rewound and replaying.
        Assert.Equal(0.5f, _tr.position.X, 2);
        Assert.Equal(0f, _tr.position.Y);
        _host.Step(50);
        Assert.Equal(new Vector3(1f, 1f, 0f), _tr.position);
        // The callback fires once in each of the two loops, while completion is reported once for
        // the whole sequence.
        Assert.Equal(2, calls.Count);
        Assert.Equal(1, completed);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void CompletingASequenceRunsNestedPartsToTheirEnds()
    {
        int calls = 0;
        Sequence inner = Tweens.Sequence().Append(_tr.DOMoveX(1f, 0.5f)).AppendCallback(() => calls++);
        Sequence outer = Tweens.Sequence().Append(inner).Append(_tr.DOMoveY(2f, 0.5f)).OnComplete(() => calls += 10);
        Assert.Equal(1f, outer.duration, 4);
        _host.Step(3);
        Assert.InRange(_tr.position.X, 0.01f, 0.5f);

        // Only 3 frames have run, so Complete has to play everything left: the inner callback adds
        // 1 and the outer completion adds 10, giving 11.
        outer.Complete();
        Assert.Equal(new Vector3(1f, 2f, 0f), _tr.position);
        Assert.Equal(11, calls);
        Assert.False(outer.IsActive());
        // The nested sequence and its parts must go with the outer one, or they would stay counted
        // as active.
        Assert.Equal(0, Tweens.TotalActive());
    }

    [Fact]
    public void YoyoSequencePlaysBackToItsStart()
    {
        Tweens.Sequence()
            .Append(_tr.DOMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(_tr.DOMoveY(1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        _host.Step(60);
        Near(new Vector3(1f, 1f, 0f), _tr.position);
        // 45 frames back leave the sequence at its 0.25 s mark: the y move is undone first, then
        // half of the x move.
        _host.Step(45);
        Near(new Vector3(0.5f, 0f, 0f), _tr.position);
        _host.Step(20);
        Assert.Equal(Vector3.Zero, _tr.position);
    }

    [Fact]
    public void RoutineWaitsForCompletion()
    {
        var waiter = _go.AddComponent<Waiter>();
        waiter.StartCoroutine(waiter.Run(_tr.DOMoveX(1f, 0.25f)));
        // 10 frames fall short of the 15 that 0.25 s takes, and the next 10 go past it.
        _host.Step(10);
        Assert.False(waiter.done);
        _host.Step(10);
        Assert.True(waiter.done);
    }

    [Fact]
    public void RestartReplaysACompletedTweenKeptAlive()
    {
        int completed = 0;
        // Without SetAutoKill(false) the tween would be killed on completion, and Restart would do
        // nothing.
        Tween t = _tr.DOMoveX(2f, 0.25f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completed++);
        _host.Step(20);
        Assert.True(t.IsComplete());
        Assert.True(t.IsActive());
        // 20 frames are 0.33 s, but elapsed time stops at the duration.
        Assert.Equal(0.25f, t.Elapsed(), 4);

        t.Restart();
        // Restart writes the start value straight away, before any frame has run.
        Assert.Equal(0f, _tr.position.X);
        _host.Step(20);
        Assert.Equal(2f, _tr.position.X);
        Assert.Equal(2, completed);
    }

    [Fact]
    public void RunningTweensAllocateNothingPerTick()
    {
        // The loops are endless so that nothing finishes, and so nothing is created or removed,
        // while allocations are being measured.
        _tr.DOMove(new Vector3(3f, 1f, 2f), 1f).SetLoops(-1, LoopType.Yoyo);
        _tr.DORotate(new Vector3(0f, 720f, 0f), 1f, RotateMode.FullTurn).SetLoops(-1, LoopType.Incremental);
        var other = new GameObject("other").transform;
        other.DOPath([new(1f, 0f, 0f), new(1f, 0f, 1f), new(0f, 0f, 1f)], 1f).SetLoops(-1, LoopType.Yoyo).SetLookAt(0.01f);
        float v = 0f;
        Tweens.Sequence().Append(Tweens.To(() => v, x => v = x, 1f, 0.3f)).AppendInterval(0.1f).SetLoops(-1);
        _host.Step(5);
        // One pass over the same ticks first, so loop turns and first calls (type loads, statics) are behind us.
        for (int i = 0; i < 200; i++)
            _host.Runtime.Tweens.Tick();

        // The tweens are ticked directly, without the rest of the host's frame, and the counter is
        // per thread, so work elsewhere cannot disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
            _host.Runtime.Tweens.Tick();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Move, rotation, path and sequence make four; the tween inside the sequence is not
        // counted by itself.
        Assert.Equal(4, Tweens.TotalPlaying());
    }

    [Fact]
    public void ControlCallsOnANullTweenDoNothing()
    {
        Tween? none = null;
        // These work as extension methods, since an instance call on null would throw. The setters
        // hand the null back, so a whole chain can be written on a missing tween.
        none.Kill();
        none.Complete();
        none.Restart();
        Assert.False(none.IsActive());
        Assert.Null(none.SetEase(Ease.InQuad).OnComplete(() => { }));
        Assert.Equal(0, Tweens.Kill(null));
    }

    private sealed class Waiter : Behaviour
    {
        public bool done;

        /// <summary>
        /// The flag is set when the coroutine resumes, so it shows the frame in which the wait
        /// ended and not just that the tween did.
        /// </summary>
        public IEnumerator Run(Tween t)
        {
            yield return t.WaitForCompletion();
            done = true;
        }
    }
}

/// <summary>Stands in for an interface component: what fades, fills and anchored moves change.</summary>
internal sealed class FakeImage : Component
{
    /// <summary>
    /// Starts opaque, so that a fade to 0 has a visible way to go.
    /// </summary>
    public float alpha = 1f;
    public float fillAmount;
    public Vector2 anchoredPosition;
}

/// <summary>The shortcuts the interface layer defines for its components, written as it would write them.</summary>
internal static class FakeImageTweens
{
    /// <summary>
    /// SetTarget ties the tween to the image, which lets DOKill find it and lets it end when the
    /// image is destroyed.
    /// </summary>
    public static TweenerCore<float> DOFade(this FakeImage image, float endValue, float duration)
        => Tweens.To(() => image.alpha, x =>
        {
            // Turns a write after destruction into an error, so a tween that outlives its image
            // cannot go unnoticed.
            if (image.IsDestroyed)
                throw new InvalidOperationException("fading a destroyed image");
            image.alpha = x;
        }, endValue, duration).SetTarget(image);

    /// <summary>
    /// The end value is limited to 0..1 before the tween is made, so asking for 1.5 fills to 1.
    /// </summary>
    public static TweenerCore<float> DOFillAmount(this FakeImage image, float endValue, float duration)
        => Tweens.To(() => image.fillAmount, x => image.fillAmount = x, Math.Clamp(endValue, 0f, 1f), duration).SetTarget(image);

    public static TweenerCore<Vector2> DOAnchorPos(this FakeImage image, Vector2 endValue, float duration)
        => Tweens.To(() => image.anchoredPosition, x => image.anchoredPosition = x, endValue, duration).SetTarget(image);
}
