using System.Numerics;
using Spawnfield.Game.Content.Defense;
using Spawnfield.Game.Defense;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.UI;

namespace Spawnfield.PlayTests.Defense;

/// <summary>
/// The defense map as a new player meets it, on a fresh data folder: the scripted player turns to the nearest
/// enemy and holds the trigger (reloading through the rewarded ad when the magazine runs dry), and between waves
/// heals at the armoury and buys the allies its currency pays for.
/// </summary>
public sealed class DefensePlayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-defense-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static DefenseModeData.TotalWave WaveData(int index) => DefenseSession.Waves.TotalMap[0].WaveList[index];

    private static Text WaveLabel => EngineObject.FindObjectOfType<CountDownText>()!.countdownText!;

    /// <summary>Up to the first wave: the count-down, then the enemies at the spawn points, walking at the player.</summary>
    private static void FirstWaveComes(DefenseSession s)
    {
        Assert.Equal("3", WaveLabel.text);
        s.StepUntil(() => s.Count(ModeDefenseEventType.StartGame) > 0, 6f, "the count-down never started the game");
        Assert.Equal(0, s.Heard.Count(e => e.EventType == InGameEventType.Spawm));
        Assert.Equal("Wave 1", WaveLabel.text);

        s.StepUntil(() => DefenseSession.Monsters().Count >= WaveData(0).Wave[0].Id.Count, 5f, "the first wave did not appear");
        Transform[] points = [.. EngineObject.FindObjectOfType<GM_DefenseMode>()!.SpawnPos];
        List<Character> first = DefenseSession.Monsters();
        Assert.All(first, m => Assert.Contains(points, p => Flat(p.position, m.transform.position) < 2f));
        Dictionary<Character, float> start = first.ToDictionary(m => m, m => Flat(m.transform.position, s.Player.position));
        s.Seconds(3f);
        Assert.All(first, m => Assert.True(Flat(m.transform.position, s.Player.position) < start[m] - 4f, $"{m.name} is not coming for the player"));
    }

    /// <summary>Fights wave <paramref name="index"/> to its end and checks the cleared panel and its rewards.</summary>
    private static void ClearWave(DefenseSession s, int index)
    {
        int cash = s.Data.GetPlayerMoney();
        int cleared = s.Count(ModeDefenseEventType.FinishWave);
        Assert.True(s.Fight(() => s.Count(ModeDefenseEventType.FinishWave) > cleared || s.Health.Isdead, 150f), $"wave {index + 1} was not cleared");
        Assert.False(s.Health.Isdead, $"the player died in wave {index + 1}");
        DefenseModeData.TotalWave wave = WaveData(index);
        int added = s.Weapons.m_CurrentMagazine - s.MagazineBeforeLastFrame;
        Assert.InRange(added, wave.AmmoGain - 1, wave.AmmoGain);
        s.Host.Step();
        Assert.True(s.Panels._ClearRound!.activeInHierarchy, "no cleared panel");
        Assert.Equal($"WAVE {index + 1} CLEAR !", s.Panels._WinRoundTxt!.text);
        Assert.Equal((wave.CashGain.ToString(), wave.AmmoGain.ToString()), (s.Panels._CashRewardTxt!.text, s.Panels._AmmoRewardTxt!.text));
        Assert.Equal(cash + wave.CashGain, s.Data.GetPlayerMoney());
        s.Seconds(1f);
        Assert.Equal(cash + wave.CashGain, s.Data.GetPlayerMoney());
    }

    private static void NextWave(DefenseSession s)
    {
        s.Click(DefenseUiBuilder.NextWaveName);
        Assert.False(s.Panels._ClearRound!.activeInHierarchy);
        Assert.Equal(s.Panels._WinPref!.activeSelf, s.Panels.BG!.activeSelf);
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void A_player_who_keeps_firing_and_buys_allies_holds_all_five_waves_wins_and_restarts()
    {
        using var s = new DefenseSession(_dir);
        FirstWaveComes(s);
        var bought = new List<AliesSpawn>();
        for (int i = 0; i < 5; i++)
        {
            ClearWave(s, i);
            Assert.Equal(i == 3 ? "Last Wave " : i == 4 ? " " : $"Wave {i + 2}", WaveLabel.text);
            NextWave(s);
            if (i == 4)
                break;
            s.HealWhenHurt();
            bought.AddRange(s.BuyAffordableAllies());
        }
        Assert.True(s.Panels._WinPref!.activeInHierarchy, "no win panel");
        Assert.Single(s.Defense, e => e.EventType == ModeDefenseEventType.Win);
        // The allies bought on the way fought: each started strikes.
        Assert.True(bought.Count >= 3, $"only {bought.Count} allies were bought");
        Assert.All(bought, pad => Assert.True(pad.UnlockObj!.GetComponent<AlliesDefenseMode>()!.NextAttackTime > 0f, $"the ally of {pad.ID} never fired"));
        Assert.Equal(1f, EngineObject.FindObjectOfType<ProgressBarWave>()!.FillAmountImg!.fillAmount, 0.01f);

        // Restart plays the map again from its count-down, with no currency and no ally bought.
        GM_DefenseMode old = s.Manager;
        s.Click(DefenseUiBuilder.WinRestartName);
        s.StepUntil(() => EngineObject.FindObjectOfType<GM_DefenseMode>() is { } now && !ReferenceEquals(now, old), 5f, "restart did not reload the map");
        s.Host.Step(2);
        Assert.Equal(DefenseSession.Map, s.Host.Runtime.Scenes.GetActiveScene().name);
        Assert.Equal(0, s.Currency);
        Assert.Equal("3", WaveLabel.text);
        Assert.All(EngineObject.FindObjectsOfType<AliesSpawn>(), pad => Assert.False(pad.Unlock));
    }

    [Fact]
    public void A_player_who_dies_in_wave_three_continues_after_an_ad_at_the_revive_point_with_a_bazooka_and_goes_home()
    {
        using var s = new DefenseSession(_dir);
        FirstWaveComes(s);
        for (int i = 0; i < 2; i++)
        {
            ClearWave(s, i);
            NextWave(s);
        }
        // No allies: the third wave is too much for the pistol alone.
        Assert.True(s.Fight(() => s.Health.Isdead, 150f), "the player survived the third wave alone");
        Assert.Equal(0, s.Count(ModeDefenseEventType.FinishWave) - 2);
        s.StepUntil(() => s.Count(ModeDefenseEventType.Lose) > 0, 6f, "the death camera never ended in the loss panel");
        s.Host.Step();
        Assert.True(s.Panels._LosePref!.activeInHierarchy);
        Assert.Equal("SURVIVED WAVE : 2/5", s.Panels._textLose!.text);

        // The continue: an ad closed early changes nothing; one watched to the end revives.
        s.Click(DefenseUiBuilder.ContinueName);
        s.WatchRewarded(toTheEnd: false);
        Assert.True(s.Panels._LosePref.activeInHierarchy);
        s.Click(DefenseUiBuilder.ContinueName);
        s.WatchRewarded(toTheEnd: true);
        s.Host.Step(2);
        Assert.False(s.Panels._LosePref.activeInHierarchy);
        Assert.False(s.Health.Isdead);
        Assert.Equal(s.Health.maxHealth, s.Health.CurrentHealth);
        Assert.True(Flat(s.Player.position, s.Manager.RevivePos!.position) < 0.5f, $"the player came back at {s.Player.position}");
        Assert.Equal(WeaponType.Bazooka, s.Weapons._CurrentWeaponType);

        // Wave three goes on to its end.
        Assert.Equal(2, s.Manager.BigWaveIndex);
        ClearWave(s, 2);
        Assert.Equal(3, s.Defense.Last(e => e.EventType == ModeDefenseEventType.FinishWave).E_int);

        // Home from the screen's own button.
        s.Click(DefenseUiBuilder.NextWaveName);
        s.Click(DefenseUiBuilder.HomeName);
        s.StepUntil(() => s.Host.Runtime.Scenes.GetSceneByName("Home") is not null, 5f, "home did not load");
        s.Host.Step(2);
        Assert.Null(EngineObject.FindObjectOfType<GM_DefenseMode>());
    }
}
