/*
 * Writes faulty and sound settings files and checks which values the game takes and which warnings
 * it gives. Several readers share the one file: SimulatedAdSettings, RemoteConfigSource,
 * RateUsPopup and ServiceSettings. The file is read once per run, so a test must write it before
 * the first reader is called. Each test has its own ServicesWorld, which resets the statics so
 * that the next test reads its own file.
 */
using Spawnfield.Game.Services;
using Spawnfield.Game.UI.Rewards;
using Spawnfield.Platform.Logging;
using Spawnfield.Platform.Services;

namespace Spawnfield.Game.Tests.Services;

/// <summary>The settings file as a careless hand edits it: checked once, each fault named with file and field.</summary>
public sealed class SettingsFileTests : IDisposable
{
    private readonly ServicesWorld _world = new();

    public void Dispose() => _world.Dispose();

    private void Write(string text)
    {
        Directory.CreateDirectory(_world.Folders.ConfigDir);
        File.WriteAllText(_world.Folders.SettingsFile, text);
    }

    /// <summary>
    /// Keeps the order of the log and leaves out plain lines, so a test can count faults.
    /// </summary>
    private string[] Warnings() => [.. _world.Runtime.Log.Entries.Where(e => e.Type == LogType.Warning).Select(e => e.Message)];

    /// <summary>
    /// Each row pairs the text of the file with a piece of the expected warning. Numbers are quoted
    /// as they were typed, so 1e9 is not written out.
    /// </summary>
    [Theory]
    [InlineData("""{ "ads": { "fillRat": 0.5 } }""", "\"ads.fillRat\" is not a setting")]
    [InlineData("""{ "ads": { "fillRate": "most" } }""", "\"ads.fillRate\" must be a number from 0 to 1")]
    [InlineData("""{ "ads": { "fillRate": -0.5 } }""", "\"ads.fillRate\" is -0.5, outside 0 to 1")]
    [InlineData("""{ "ads": { "interstitialSeconds": 1e9 } }""", "\"ads.interstitialSeconds\" is 1e9, outside 0 to 60")]
    [InlineData("""{ "ads": { "rewardedSeconds": 1e9 } }""", "\"ads.rewardedSeconds\" is 1e9, outside 0 to 120")]
    [InlineData("""{ "ads": { "autoClose": 1 } }""", "\"ads.autoClose\" must be true or false")]
    [InlineData("""{ "ads": { "networks": [] } }""", "\"ads.networks\" must hold 1 to 16 names")]
    [InlineData("""{ "ads": 3 }""", "\"ads\" must be an object, not a number")]
    [InlineData("""{ "remoteConfg": "remote.json" }""", "\"remoteConfg\" is not a setting")]
    [InlineData("""{ "ads": { "fillRate": 0.5 }""", "could not be read")]
    [InlineData("""[1, 2]""", "is not a JSON object")]
    [InlineData("""{ "firstPlayOffers": "no" }""", "\"firstPlayOffers\" must be true or false, not text")]
    public void Each_fault_is_one_warning_naming_file_and_field_and_the_defaults_hold(string text, string says)
    {
        Write(text);
        // Warnings are said without --log: the debug switch drops plain lines only.
        _world.Runtime.Log.Enabled = false;

        SimulatedAdSettings ads = SimulatedAdSettings.FromSettings(_world.Folders);
        // The same reader again and then two others: all of them meet the faulty file, and still
        // only one warning may be logged.
        SimulatedAdSettings.FromSettings(_world.Folders);
        RemoteConfigSource.Resolve(_world.Folders);
        RateUsPopup.StoreUrl();

        string warning = Assert.Single(Warnings());
        Assert.Contains(_world.Folders.SettingsFile, warning, StringComparison.Ordinal);
        Assert.Contains(says, warning, StringComparison.Ordinal);
        // A value out of range falls back to its default and is not moved to the nearest limit:
        // -0.5 does not become 0, and 1e9 seconds become 5, not 60.
        Assert.Equal(new SimulatedAdSettings().FillRate, ads.FillRate);
        Assert.Equal(5, ads.InterstitialSeconds);
        Assert.Equal(15, ads.RewardedSeconds);
        Assert.False(ads.AutoClose);
    }

    [Fact]
    public void The_file_is_read_once_per_run_and_good_fields_beside_a_bad_one_are_taken()
    {
        Write("""{ "ads": { "fillRate": 0.25, "appOpenSeconds": -1 }, "remoteConfig": "remote.json" }""");
        Assert.Equal(0.25, SimulatedAdSettings.FromSettings(_world.Folders).FillRate);
        // -1 is refused and the default of 5 holds, while the fill rate beside it is taken.
        Assert.Equal(5, SimulatedAdSettings.FromSettings(_world.Folders).AppOpenSeconds);

        // The changed file must have no effect: the fill rate stays 0.25, as first read.
        File.WriteAllText(_world.Folders.SettingsFile, """{ "ads": { "fillRate": 0.75 } }""");
        Assert.Equal(0.25, SimulatedAdSettings.FromSettings(_world.Folders).FillRate);
        Assert.Equal(Path.Combine(_world.Folders.ConfigDir, "remote.json"), RemoteConfigSource.Resolve(_world.Folders));
        Assert.Single(Warnings());
    }

    [Theory]
    [InlineData("""{ "firstPlayOffers": false, "breakCheckSeconds": 30 }""")]
    [InlineData("""{ "firstPlayOffers": true }""")]
    public void The_game_screens_own_entries_are_settings_too(string text)
    {
        Write(text);
        // An entry set to false must still be found, so the check is for presence and not for its
        // value.
        Assert.NotNull(ServiceSettings.ReadEntry(_world.Folders, "firstPlayOffers"));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_settings_file_far_too_large_to_be_one_is_not_read()
    {
        Directory.CreateDirectory(_world.Folders.ConfigDir);
        // One byte over the limit, made by setting the length without writing any text. The block
        // closes the file before it is read.
        using (var f = new FileStream(_world.Folders.SettingsFile, FileMode.Create))
            f.SetLength(ServiceSettings.MaxBytes + 1);
        Assert.Equal(0.9, SimulatedAdSettings.FromSettings(_world.Folders).FillRate);
        Assert.Contains("larger than", Assert.Single(Warnings()), StringComparison.Ordinal);
    }
}
