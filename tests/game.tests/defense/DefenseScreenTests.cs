/*
 * Checks the defense screen without a defense manager: the tests publish the wave, loss, win and
 * death events themselves and read the labels, panels, bar and stored progress. ScreenRig builds
 * the screen, the progress store and the ad manager, and records both buses so that the screen's
 * own events can be counted. Reactions to an event are read straight after publishing it, while
 * the countdown, the bar and the end of an ad need frames to pass.
 */
using Spawnfield.Game.Content.Defense;
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Defense;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Game.Tests.Services;
using Spawnfield.Game.Tests.World;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.Timing;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Tests.Defense;

public sealed class DefenseScreenTests
{
    /// <summary>The defense screen as its builder makes it, with the progress store and an ad manager over a fake network.</summary>
    private sealed class ScreenRig : IDisposable
    {
        /// <summary>
        /// The store and the ad manager are made before the screen, and the recorders before the
        /// first frame, so events from that frame are heard. Network can be used here because its
        /// initializer runs before the constructor body. The ad network finishes initializing last,
        /// which leaves the rig ready to show ads.
        /// </summary>
        public ScreenRig()
        {
            World = new ServicesWorld(DefenseWorld.FrameTime);
            Data = new GameObject("PlayerData").AddComponent<PlayerData>();
            Ads = World.AddAdManager(Network);
            Screen = DefenseUiBuilder.Build(Ui.Canvas("Screen"));
            Count = EngineObject.FindObjectOfType<CountDownText>()!;
            Bar = EngineObject.FindObjectOfType<ProgressBarWave>()!;
            Bus = new BusRecorder();
            Defense = new DefenseRecorder();
            World.Host.Step();
            Ads.Init();
            Network.CompleteInitialization();
            World.Host.Step();
        }

        public ServicesWorld World { get; }
        public FakeAdNetwork Network { get; } = new();
        public MAX_Manager Ads { get; }
        public PlayerData Data { get; }
        public DefenseScreen Screen { get; }
        public DefenseMode_UI Panels => Screen.Panels;
        public CountDownText Count { get; }
        public ProgressBarWave Bar { get; }
        public BusRecorder Bus { get; }
        public DefenseRecorder Defense { get; }

        /// <summary>
        /// Rounds to whole frames: 1.1 s at 0.02 s a frame is 55 steps.
        /// </summary>
        public void Seconds(float seconds) => World.Host.Step((int)MathF.Round(seconds / DefenseWorld.FrameTime));

        public void Dispose()
        {
            Defense.Dispose();
            Bus.Dispose();
            World.Dispose();
        }
    }

    [Fact]
    public void The_first_wave_starts_after_three_for_one_and_a_half_seconds_two_and_one_for_a_second_each_and_start_fading_for_one()
    {
        using var rig = new ScreenRig();
        Text label = rig.Count.countdownText!;
        float begun = Time.time;
        var shown = new List<(string Text, float At)>();
        // The whole countdown takes 1.5 + 1 + 1 + 1 = 4.5 s; the 6 s limit ends the loop if
        // StartGame never comes.
        while (rig.Defense.Count(ModeDefenseEventType.StartGame) == 0 && Time.time - begun < 6f)
        {
            // Notes a text only when it changes, so each entry holds the moment it first appeared
            // and the gap to the next entry is how long it stayed.
            if (shown.Count == 0 || shown[^1].Text != label.text)
                shown.Add((label.text, Time.time - begun));
            rig.World.Host.Step();
        }
        float started = Time.time - begun;
        Assert.Equal(["3", "2", "1", "Start"], shown.Select(s => s.Text).ToArray());
        // How long each stays up; a wait ends in the frame after its time is due, so allow a frame or two.
        Assert.Equal(1.5f, shown[1].At - shown[0].At, 0.05f);
        Assert.Equal(1f, shown[2].At - shown[1].At, 0.05f);
        Assert.Equal(1f, shown[3].At - shown[2].At, 0.05f);
        Assert.Equal(1f, started - shown[3].At, 0.05f);
        Assert.Equal("Wave 1", label.text);
        // The fade of "Start" has to be undone by now, or the wave label would be invisible.
        Assert.Equal(1f, label.color.a);
        Assert.False(rig.Count.TextRound!.activeSelf);
        Assert.Single(rig.Defense.Of(ModeDefenseEventType.StartGame));
    }

    [Theory]
    [InlineData(1, "Wave 2")]
    [InlineData(3, "Wave 4")]
    [InlineData(4, "Last Wave ")]
    [InlineData(5, " ")]
    public void After_a_cleared_wave_the_label_names_the_next_the_last_or_nothing(int cleared, string label)
    {
        using var rig = new ScreenRig();
        // The argument is the number of waves cleared, so 1 announces wave 2, 4 announces the
        // last, and 5 leaves a single space.
        ModeDefenseEvent.ClearCurrentWave(cleared, 0, 0);
        Assert.Equal(label, rig.Count.countdownText!.text);
    }

    [Theory]
    [InlineData("M_StriderSkibidy", 10)]
    [InlineData("M_SkibidyToilet", 10)]
    [InlineData("M_Zombie", 0)]
    [InlineData("M_G-Toilet", 0)]
    public void Each_death_adds_a_kill_and_only_the_two_toilets_add_ten_currency(string victim, int bonus)
    {
        using var rig = new ScreenRig();
        // Starting from 5, two deaths give 5 + 2 × 10 = 25 for the paying names and leave 5 for
        // the others. "M_G-Toilet" pays nothing, so matching on the word "Toilet" would be wrong.
        rig.Data.PlayerDefenseCurrency = 5;
        InGameEvent.TargetDead(InGameEventType.TargetDead, null, default, victim);
        InGameEvent.TargetDead(InGameEventType.TargetDead, null, default, victim);
        Assert.Equal(5 + (2 * bonus), rig.Data.PlayerDefenseCurrency);
        Assert.Equal(2, rig.Panels.KillCount);
        Assert.Equal("Kill : 2", rig.Panels.KillCountTxt!.text);
    }

    [Fact]
    public void A_cleared_wave_adds_its_cash_once_shows_the_panel_and_moves_the_bar_a_quarter()
    {
        using var rig = new ScreenRig();
        int cash = rig.Data.GetPlayerMoney();
        ModeDefenseEvent.ClearCurrentWave(1, 30, 150);
        Assert.Equal(cash + 150, rig.Data.GetPlayerMoney());
        Assert.True(rig.Panels._ClearRound!.activeSelf && rig.Panels.BG!.activeSelf);
        Assert.Equal(("WAVE 1 CLEAR !", "150", "30"), (rig.Panels._WinRoundTxt!.text, rig.Panels._CashRewardTxt!.text, rig.Panels._AmmoRewardTxt!.text));
        rig.Seconds(1.1f);
        // The first of five clears fills a quarter, so the fourth already fills the bar.
        Assert.Equal(0.25f, rig.Bar.FillAmountImg!.fillAmount, 0.001f);
        // Read again after the bar has moved, to catch a reward paid a second time by something
        // that runs over several frames.
        Assert.Equal(cash + 150, rig.Data.GetPlayerMoney());

        rig.Panels._NextWaveBtn!.onClick.Invoke();
        Assert.False(rig.Panels._ClearRound.activeSelf || rig.Panels.BG.activeSelf);
        Assert.Single(rig.Defense.Of(ModeDefenseEventType.NextWave));
        ModeDefenseEvent.ClearCurrentWave(2, 40, 250);
        // 150 from the first wave and 250 from the second make 400; closing the panel in between
        // added nothing.
        Assert.Equal(cash + 400, rig.Data.GetPlayerMoney());
        for (int w = 3; w <= 5; w++)
            ModeDefenseEvent.ClearCurrentWave(w, 0, 0);
        rig.Seconds(1.1f);
        // Five quarters would be 1.25, but the fill ends at 1.
        Assert.Equal(1f, rig.Bar.FillAmountImg.fillAmount, 0.001f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_loss_panel_reads_the_waves_survived_and_closes_only_on_a_continue_watched_to_the_end(bool watched)
    {
        using var rig = new ScreenRig();
        ModeDefenseEvent.PlayerDead(2);
        Assert.Equal("SURVIVED WAVE : 2/5", rig.Panels._textLose!.text);
        Assert.True(rig.Panels._LosePref!.activeSelf);

        // The rewarded ad is made ready first, so that pressing the button leads to a show.
        rig.Network.SetReady(AdFormat.Rewarded, true);
        rig.Panels.AdBazokaBtn!.onClick.Invoke();
        Assert.Equal(1, rig.Network.ShowCount(AdFormat.Rewarded));
        rig.Network.DeliverDisplayed(AdFormat.Rewarded);
        if (watched)
            rig.Network.DeliverReward();
        // The ad is hidden in both cases and only the reward before it differs, so hiding alone
        // must not count as watched.
        rig.Network.DeliverHidden(AdFormat.Rewarded);
        rig.World.Host.Step(2);

        Assert.Equal(!watched, rig.Panels._LosePref.activeSelf);
        Assert.Equal(!watched, rig.Panels.BG!.activeSelf);
        // A watched ad publishes one Revive and one pick-up of a single bazooka; an ad closed
        // early publishes neither.
        Assert.Equal(watched ? 1 : 0, rig.Bus.Of(InGameEventType.Revive).Count());
        Assert.Equal(watched ? 1 : 0, rig.Bus.Of(InGameEventType.PickUp).Count(e => e.E_PickUpType == PickUpType.Bazooka && e.E_int == 1));
    }

    [Fact]
    public void The_win_panel_shows_over_the_backdrop()
    {
        using var rig = new ScreenRig();
        // The win carries no data, so the bare event is enough to open the panel.
        ModeDefenseEvent.TriggerEvent(ModeDefenseEventType.Win);
        Assert.True(rig.Panels._WinPref!.activeSelf && rig.Panels.BG!.activeSelf);
    }
}
