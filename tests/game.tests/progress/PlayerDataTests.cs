/*
 * Checks how player progress is stored, read back and changed: currency, spins, tutorial step,
 * switches, unlocks, day count and the pause in ads. Each test builds a ProgressWorld, whose
 * optional callback fills the in-memory store before the component exists; most then call
 * Started(), which runs the one frame where PlayerData reads the store or writes defaults. From
 * there the tests call PlayerData directly and compare its properties and getters with the raw
 * keys. PlayerData is reached through a static singleton, so each world is held in a using
 * declaration that resets it at the end.
 */
using System.Globalization;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Game.Tests.Progress;

public class PlayerDataTests
{
    /// <summary>
    /// A fixed moment in place of the real clock, so stored dates and day counts come out the same
    /// on every run.
    /// </summary>
    private static readonly DateTime Afternoon = new(2026, 3, 10, 15, 0, 0);

    [Fact]
    public void First_launch_writes_the_defaults_and_then_silences_the_log()
    {
        using ProgressWorld w = new ProgressWorld(Afternoon).Started();
        MemoryPreferenceStore p = w.Prefs;

        // The date is stored as culture-independent text, here "03/10/2026 15:00:00", so a save
        // stays readable when the device language changes.
        Assert.Equal(Afternoon.ToString("G", CultureInfo.InvariantCulture), p.GetString("FirstDay"));
        // The fallback of -1 tells a stored 0 from a missing key; with a fallback of 0 the check
        // would pass even if nothing had been written.
        Assert.Equal(0, p.GetInt("TUT_progress", -1));
        Assert.True(w.Data.OnTut);
        foreach (string key in new[] { "SoundOn", "MusicOn", "VibrateOn" })
            Assert.Equal(1, p.GetInt(key));
        Assert.True(w.Data.SoundOn && w.Data.MusicOn && w.Data.VibrateOn);
        Assert.Equal(1, p.GetInt("SpinCount"));
        Assert.Equal(1, w.Data.SpinCount);
        Assert.True(p.HasKey("PlayerMoney"));
        Assert.Equal(0, p.GetInt("PlayerMoney", -1));
        Assert.True(p.HasKey("LoadHomeCount"));
        Assert.Equal("Pistol", w.Data.PlayerWeapon);
        // The mixer is attached before the first frame, and Levels gains an entry only through
        // SetLevel, so an empty dictionary proves that starting up sets no channel.
        Assert.Empty(w.Mixer.Levels);

        // Order matters during startup: the spin count is logged first and the log is switched off
        // afterwards, which is why this entry exists while the later weapon read leaves none.
        Assert.True(w.Host.Runtime.Log.Contains("SPINCOUNT1"));
        Assert.False(w.Host.Runtime.Log.Enabled);
        w.Data.GetplayerWeapon();
        Assert.False(w.Host.Runtime.Log.Contains("Pistol"));
    }

    [Fact]
    public void A_later_launch_reads_what_is_stored_and_rewrites_nothing()
    {
        using ProgressWorld w = new ProgressWorld(Afternoon, p =>
        {
            // The stored values differ from the first-launch defaults (sound 0 against 1, spins 3
            // against 1, money 500 against 0), so any default written over them would show up
            // below.
            p.SetString("FirstDay", "01/02/2026 08:30:00");
            p.SetInt("SoundOn", 0);
            p.SetInt("Rated", 1);
            p.SetInt("KillCount", 42);
            p.SetInt("SpinCount", 3);
            p.SetInt("PlayerMoney", 500);
            p.SetInt("LoadHomeCount", 2);
        }, earlierLaunches: 4).Started();

        Assert.Equal("01/02/2026 08:30:00", w.Prefs.GetString("FirstDay"));
        Assert.False(w.Data.SoundOn);
        Assert.Equal(0, w.Prefs.GetInt("SoundOn", -1));
        Assert.True(w.Data.Rated);
        Assert.Equal(42, w.Data.TotalKill);
        Assert.Equal(3, w.Data.SpinCount);
        Assert.Equal(500, w.Data.PlayerMoney);
        Assert.Equal(2, w.Data.LoadHomeCount);
    }

    [Fact]
    public void The_launch_count_resets_only_on_the_first_launch()
    {
        using ProgressWorld w = new ProgressWorld(Afternoon, p => p.SetInt("LoadHomeCount", 2), earlierLaunches: 0).Started();
        // The stored 2 is cleared because OpenGameCount is 0. With 4 earlier launches, as in the
        // test above, the same stored 2 survives.
        Assert.Equal(0, w.Data.LoadHomeCount);
        Assert.Equal(0, w.Prefs.GetInt("LoadHomeCount", -1));
    }

    /// <summary>
    /// 7 and 8 sit on either side of the limit, and 0 is the value a first launch stores.
    /// </summary>
    [Theory]
    [InlineData(7, true)]
    [InlineData(8, false)]
    [InlineData(0, true)]
    public void The_tutorial_runs_while_its_stored_step_is_at_most_7(int stored, bool onTut)
    {
        using ProgressWorld w = new ProgressWorld(Afternoon, p => p.SetInt("TUT_progress", stored)).Started();
        Assert.Equal(stored, w.Data.TUT_progress);
        Assert.Equal(onTut, w.Data.OnTut);

        w.Data.SetTuTProgress(8);
        Assert.Equal(8, w.Prefs.GetInt("TUT_progress"));
        // OnTut follows the step that was stored at startup and is not recomputed by
        // SetTuTProgress: with 7 stored, moving to 8 updates the store but leaves OnTut true.
        Assert.Equal(onTut, w.Data.OnTut);
    }

    /// <summary>
    /// The change is added and the result held within 0 and int.MaxValue: 500 - 1000 gives 0
    /// instead of -500. In the last row a plain int addition would wrap to a negative number, and a
    /// check against 0 alone would then wipe out the player's cash.
    /// </summary>
    [Theory]
    [InlineData(500, -1000, 0)]
    [InlineData(500, -200, 300)]
    [InlineData(0, 10, 10)]
    [InlineData(int.MaxValue, 10, int.MaxValue)]
    public void Cash_changes_by_a_signed_amount_and_never_falls_below_0(int cash, int change, int expected)
    {
        using ProgressWorld w = new ProgressWorld(Afternoon, p => p.SetInt("PlayerMoney", cash)).Started();
        w.Data.SetPlayerMoney(change);
        // Property, store and getter must agree after one call, so no separate save step is
        // needed.
        Assert.Equal(expected, w.Data.PlayerMoney);
        Assert.Equal(expected, w.Prefs.GetInt("PlayerMoney"));
        Assert.Equal(expected, w.Data.GetPlayerMoney());
    }

    [Fact]
    public void A_wheel_spin_uses_one_of_the_stored_spins_and_spins_never_go_below_0()
    {
        using ProgressWorld w = new ProgressWorld(Afternoon, p => p.SetInt("SpinCount", 3)).Started();
        w.Data.SetSpinCount(-1);
        Assert.Equal(2, w.Data.SpinCount);
        Assert.Equal(2, w.Data.GetSpinCount());

        // 2 - 5 stops at 0 and leaves no debt behind: the following +1 gives 1, not -2.
        w.Data.SetSpinCount(-5);
        Assert.Equal(0, w.Data.GetSpinCount());
        w.Data.SetSpinCount(1);
        Assert.Equal(1, w.Prefs.GetInt("SpinCount"));
    }

    /// <summary>
    /// Dates are compared, not elapsed hours. From 15:00 to midnight is only 9 hours yet counts as
    /// 1 day, while 00:00 to 23:00 on the same date is 23 hours and counts as 0.
    /// </summary>
    [Theory]
    [InlineData(15, 0, 15, 0)]
    [InlineData(15, 0, 23, 0)]
    [InlineData(15, 1, 0, 1)]
    [InlineData(15, 1, 9, 1)]
    [InlineData(15, 1, 23, 1)]
    [InlineData(15, 2, 0, 2)]
    [InlineData(15, 3, 12, 3)]
    [InlineData(0, 0, 23, 0)]
    [InlineData(0, 1, 0, 1)]
    public void Days_count_calendar_days_from_the_first_launch_whatever_its_time_of_day(int firstHour, int daysLater, int hour, int expected)
    {
        DateTime first = Afternoon.Date.AddHours(firstHour);
        using ProgressWorld w = new ProgressWorld(first).Started();
        // The clock moves only after Started(), because the first frame stores the current time as
        // the first day.
        w.Clock.Now = first.Date.AddDays(daysLater).AddHours(hour);
        Assert.Equal(expected, w.Data.GetDaysSinceFirstDay());
    }

    [Fact]
    public void A_removed_first_day_counts_as_minus_1_with_a_warning()
    {
        using ProgressWorld w = new ProgressWorld(Afternoon).Started();
        // The key is removed after startup, since a first launch would write it again.
        w.Prefs.DeleteKey("FirstDay");
        // Startup has switched the log off, so it must be forced on or the warning could not be
        // found.
        w.Host.Runtime.Log.ForceEnabled = true;
        Assert.Equal(-1, w.Data.GetDaysSinceFirstDay());
        Assert.True(w.Host.Runtime.Log.Contains("First day not stored yet."));
    }

    [Theory]
    [InlineData(true, false, "MusicOn", "Music")]
    [InlineData(true, true, "MusicOn", "Music")]
    [InlineData(false, false, "SoundOn", "SoundVFX")]
    [InlineData(false, true, "SoundOn", "SoundVFX")]
    public void Music_and_sound_switches_are_stored_and_set_their_mixer_channel(bool music, bool on, string key, string channel)
    {
        using ProgressWorld w = new ProgressWorld(Afternoon).Started();
        if (music)
            w.Data.SetMusic(on);
        else
            w.Data.SetSound(on);

        Assert.Equal(on ? 1 : 0, w.Prefs.GetInt(key, -1));
        Assert.Equal(on, music ? w.Data.IsMusicOn() : w.Data.IsSounOn());
        // The switch maps to a level in decibels: 0 leaves the channel unattenuated and -80 makes
        // it practically silent.
        Assert.Equal(on ? 0f : -80f, w.Mixer.Levels[channel]);
        // Exactly one channel was set, so switching music leaves the sound channel alone and the
        // reverse.
        Assert.Single(w.Mixer.Levels);
    }

    [Fact]
    public void Vibration_is_stored_without_touching_the_mixer()
    {
        using ProgressWorld w = new ProgressWorld(Afternoon).Started();
        w.Data.SetVibration(false);
        Assert.False(w.Data.IsVibrationOn());
        Assert.Equal(0, w.Prefs.GetInt("VibrateOn", -1));
        Assert.Empty(w.Mixer.Levels);
    }

    [Fact]
    public void A_no_ads_pause_of_180_s_ends_with_the_banner_requested_once()
    {
        using ProgressWorld w = new ProgressWorld(Afternoon).Started();
        // The scene's start values (false, 0) end the pause on the first frame.
        Assert.True(w.Data.CanShowAd);
        // This request from the first frame is the baseline; the pause below has to raise the
        // count from 1 to 2.
        Assert.Equal(1, w.Ads.BannerRequests);

        w.Data.StartNoAdsPause();
        Assert.Equal(180f, w.Data.TimeRemainNotShowInter);
        // 179 of the 180 seconds pass without effect, and 2 more bring the total to 181, past the
        // end.
        w.Host.StepSeconds(179f);
        Assert.False(w.Data.CanShowAd);
        Assert.Equal(1, w.Ads.BannerRequests);

        w.Host.StepSeconds(2f);
        Assert.True(w.Data.CanShowAd);
        Assert.Equal(2, w.Ads.BannerRequests);
        // The banner is requested when the pause ends, not in each frame after it, so 5 more
        // seconds add nothing.
        w.Host.StepSeconds(5f);
        Assert.Equal(2, w.Ads.BannerRequests);
    }

    [Fact]
    public void Without_an_ad_manager_the_pause_still_ends()
    {
        using ProgressWorld w = new(Afternoon);
        // The manager is removed before any frame has run, so even the first update has to cope
        // with null.
        w.Data.adsManager = null;
        w.Data.CanShowAd = false;
        w.Data.TimeRemainNotShowInter = 1f;
        w.Host.StepSeconds(1.5f);
        Assert.True(w.Data.CanShowAd);
    }

    [Fact]
    public void Unlock_flags_and_choices_live_under_the_saved_data_keys()
    {
        using ProgressWorld w = new ProgressWorld(Afternoon).Started();
        PlayerData d = w.Data;
        Assert.False(d.GetPlayerWeaponOwned("Ak47"));
        Assert.False(d.GetBulletUnlocked("H_Soldier"));
        Assert.False(d.CharacterBought("Soldier"));

        // The calls take bare names, and PlayerData builds the key from them: "Ak47" is stored
        // under "W_Ak47".
        d.SetRewardWeapon("Ak47");
        d.SetBulletUnlock("H_Soldier");
        d.SetCharacterBought("Soldier");
        d.SetmapBought("SandBox2");
        d.SetPlayerhealth(150.5f);
        d.SetPlayerAva("Ava_Soldier");
        // No kill count was stored beforehand, so counting starts from 0 and two calls give 2.
        d.IncreaseTotalKill();
        d.IncreaseTotalKill();

        // These keys are the save format: a prefix for weapons, a suffix for bullets and maps, the
        // bare name for characters. Changing one would make existing saves read as locked.
        Assert.Equal(1, w.Prefs.GetInt("W_Ak47"));
        Assert.Equal(1, w.Prefs.GetInt("H_Soldier_Bullet"));
        Assert.Equal(1, w.Prefs.GetInt("Soldier"));
        Assert.Equal(1, w.Prefs.GetInt("SandBox2Map"));
        Assert.Equal(150.5f, w.Prefs.GetFloat("PlayerHealth"));
        Assert.Equal("Ava_Soldier", w.Prefs.GetString("PlayerAva"));
        Assert.Equal(2, w.Prefs.GetInt("KillCount"));
        Assert.True(d.GetPlayerWeaponOwned("Ak47") && d.GetBulletUnlocked("H_Soldier") && d.CharacterBought("Soldier"));
        Assert.Equal(150.5f, d.GetPlayerHealth());
        Assert.Equal("Ava_Soldier", d.GetPlayerAva());
        Assert.Equal(2, d.GetTotalKill());
    }
}
