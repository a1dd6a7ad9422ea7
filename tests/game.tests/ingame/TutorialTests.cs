/*
 * Checks the first-play tutorial and its helpers: the moving hand, the hint animation and the key
 * names in its texts. Start stores a step, builds the tutorial and runs a frame; bus events then
 * move it on, each step being written to PlayerPrefs at once. The s_walk table holds one whole
 * run, whose rows depend on each other. The helpers are checked alone, without a running tutorial.
 */
using System.Numerics;
using Spawnfield.Game.Content.Ingame;
using Spawnfield.Game.Controls;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Game.Tests.Ingame;

/// <summary>The first-play tutorial as the map builds it: steps moved on by the bus, stored at once, panels shown in turn.</summary>
public sealed class TutorialTests : IDisposable
{
    private readonly IngameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The progress has to be stored before the build, because the tutorial takes its starting step
    /// from it.
    /// </summary>
    private TUT_Ingame Start(int stored)
    {
        _world.Data.SetTuTProgress(stored);
        TUT_Ingame tut = TutorialBuilder.Build();
        _world.Host.Step();
        return tut;
    }

    /// <summary>
    /// Gives the indexes of the active panels in rising order, so a comparison also fails when a
    /// panel too many is left on.
    /// </summary>
    private static List<int> Shown(TUT_Ingame tut) => [.. Enumerable.Range(0, 7).Where(i => tut.Panel(i)!.activeSelf)];

    /// <summary>
    /// Each row holds an event, then the step and the panels expected after it. Rows start from the
    /// step the last one left, so they cannot be reordered. Up to 6 the panel index equals the
    /// step; step 7 shows panel 5 again, and step 8 shows none. Rows that repeat a step are events
    /// the tutorial must ignore at that point.
    /// </summary>
    private static readonly (Action Publish, int Step, int[] Shown)[] s_walk =
    [
        // Opening the menu before walking does nothing.
        (InGameEvent.OpenBulletPanel, 0, [0]),
        (InGameEvent.MoveCheckDistanceTut, 1, [1]),
        (InGameEvent.OpenBulletPanel, 2, [2]),
        // A tap on an entry says spawn mode before the card: that spawn mode is too early to count.
        (() => InGameEvent.SwitchGunType(InGameEventType.SwitchSpawm), 2, [2]),
        (() => InGameEvent.SelectCardHandler(InGameEventType.SelectCard, 0), 3, [3]),
        (InGameEvent.CloseBulletPanel, 4, [4]),
        (() => InGameEvent.TriggerEvent(InGameEventType.ShootTuT), 4, [4]),
        (() => InGameEvent.SwitchGunType(InGameEventType.SwitchSpawm), 5, [5]),
        (() => InGameEvent.TriggerEvent(InGameEventType.Spawm), 6, [6]),
        (() => InGameEvent.SwitchGunType(InGameEventType.SwitchGun), 7, [5]),
        (InGameEvent.TriggerLastTut, 8, []),
        (InGameEvent.MoveCheckDistanceTut, 8, []),
    ];

    [Fact]
    public void A_first_play_shows_only_the_walking_hint_and_each_step_is_stored_at_once_with_the_fire_hint_shown_twice()
    {
        TUT_Ingame tut = Start(0);
        Assert.Equal([0], Shown(tut));
        foreach ((Action publish, int step, int[] shown) in s_walk)
        {
            publish();
            Assert.Equal(step, tut.TutProgress);
            // The default of -1 keeps a missing key from passing as step 0.
            Assert.Equal(step, PlayerPrefs.GetInt(PlayerData.TUT_PROGRESS_KEY, -1));
            Assert.Equal(shown, Shown(tut));
        }
    }

    /// <summary>
    /// Step 3 waits for the menu to close, so the event moves it to 4. Step 8 still listens but
    /// ignores this event, and 9 and 12 do not listen, so their stored value stays.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(8, true)]
    [InlineData(9, false)]
    [InlineData(12, false)]
    public void A_resumed_tutorial_shows_nothing_until_its_next_step_and_past_eight_it_does_not_listen(int stored, bool listens)
    {
        TUT_Ingame tut = Start(stored);
        Assert.Empty(Shown(tut));
        Assert.Equal(listens, tut.IsListening);

        InGameEvent.CloseBulletPanel();
        Assert.Equal(stored == 3 ? 4 : stored, tut.TutProgress);
        Assert.Equal(stored == 3 ? [4] : [], Shown(tut));
        Assert.Equal(stored == 3 ? 4 : stored, PlayerPrefs.GetInt(PlayerData.TUT_PROGRESS_KEY, -1));
    }

    [Fact]
    public void The_hand_visits_its_points_in_order_and_starts_again_from_the_first()
    {
        var points = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            var p = new GameObject("P" + i);
            // The points are (0,0), (1,0) and (0,1). The hand starts on the first, so index 0 is
            // the first one it leaves.
            p.transform.position = new Vector3(i == 1 ? 1f : 0f, i == 2 ? 1f : 0f, 0f);
            points.Add(p);
        }
        HandDragToMove hand = new GameObject("Hand").AddComponent<HandDragToMove>();
        hand.handPath = points;
        hand.transform.position = new Vector3(0f, 0f, 0f);
        hand.speed = 2f;
        var visits = new List<int>();
        // Seven visits make two full rounds and the start of a third. The limit of 400 frames ends
        // the loop if the hand gets stuck, and the final comparison then fails.
        for (int frame = 0; frame < 400 && visits.Count < 7; frame++)
        {
            int before = hand.currentIndex;
            _world.Host.Step();
            if (hand.currentIndex != before)
                visits.Add(before);
            // Never past the point it heads for: each move ends on the segment.
            Assert.InRange(hand.transform.position.X, -0.0001f, 1.0001f);
        }
        Assert.Equal([0, 1, 2, 0, 1, 2, 0], visits);
    }

    [Fact]
    public void A_hint_pulses_and_swings_while_shown_stops_where_it_is_when_hidden_and_starts_from_rest_again()
    {
        var go = new GameObject("Hint");
        // The object is hidden while the component is added, so its values are set before the
        // animation first starts.
        go.SetActive(false);
        Tut_Anim anim = go.AddComponent<Tut_Anim>();
        anim.ScaleValue = 1.5f;
        anim.RotateZValue = new Vector3(0f, 0f, 20f);
        go.SetActive(true);
        _world.Host.StepSeconds(0.3f);
        Vector3 grown = go.transform.localScale;
        Assert.True(grown.X > 1.01f, $"no pulse: {grown}");
        Assert.True(go.transform.localEulerAngles.Z > 0.5f, "no swing");

        go.SetActive(false);
        _world.Host.StepSeconds(0.3f);
        // Exact equality: a hidden hint must not move at all during the 0.3 s.
        Assert.Equal(grown, go.transform.localScale);

        // No frame runs before the checks, so the return to scale one and angle zero has to happen
        // on activation itself.
        go.SetActive(true);
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.Equal(0f, go.transform.localEulerAngles.Z, 3);
    }

    [Fact]
    public void The_keyboard_line_names_the_bound_keys_and_follows_a_rebinding()
    {
        var bindings = new InputBindings();
        GameActions.Define(bindings);
        Assert.Equal("Walk with W A S D", TutKeyText.Format(bindings, "Walk with {MoveForward} {MoveLeft} {MoveBack} {MoveRight}"));
        // A star after the name lists the action's bindings joined by a slash; without it a single
        // key is named.
        Assert.Equal("Left click / F to fire, or press Tab", TutKeyText.Format(bindings, "{Fire*} to fire, or press {SpawnMenu}"));

        bindings.Rebind(GameActions.MoveForward, 0, KeyCode.I);
        // An action left without a key is shown as a question mark, so the sentence keeps its
        // shape.
        bindings.Clear(GameActions.SpawnMenu, 0);
        Assert.Equal("Walk with I A S D", TutKeyText.Format(bindings, "Walk with {MoveForward} {MoveLeft} {MoveBack} {MoveRight}"));
        Assert.Equal("or press ?", TutKeyText.Format(bindings, "or press {SpawnMenu}"));
    }
}
