/*
 * Points both the log file and the analytics file at a device that refuses every write, then logs
 * 500 events and checks what the player would see. The events must not throw, none may count as
 * written, and the terminal must carry one line for each of the two files. Standard error is
 * swapped for a string writer before the host is built, and its text is read only after the host
 * and the log file have been disposed.
 */
using Spawnfield.Game.Services;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Logging;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Game.Tests.Services;

/// <summary>Analytics when the disk is full: the game goes on, and says so once.</summary>
public sealed class AnalyticsDiskTests
{
    [Fact]
    public void Events_on_a_full_disk_never_throw_into_the_game_and_the_failure_is_said_once()
    {
        // The system's always-full device: every write to it fails for want of space.
        if (!File.Exists("/dev/full"))
            return;
        // Console.Error belongs to the whole process, so the finally block puts it back even when
        // an assertion fails.
        TextWriter before = Console.Error;
        var terminal = new StringWriter();
        Console.SetError(terminal);
        try
        {
            using var logFile = new FileLogSink("/dev/full");
            using var host = new HeadlessHost(new RuntimeOptions
            {
                Folders = Folders.FromEnvironment(Directory.CreateTempSubdirectory("spawnfield-full-").FullName),
                Preferences = new Platform.Storage.MemoryPreferenceStore(),
                LogSink = new TeeLogSink(logFile, new ConsoleLogSink(plainLines: false)),
            });
            // With the debug switch off, the analytics failure must still be counted as a warning
            // and reach the terminal.
            host.Runtime.Log.Enabled = false;
            var analytics = new AnalyticsLog("/dev/full", new SystemWallClock());
            for (int i = 0; i < 500; i++)
                analytics.Log(AnalyticsLog.AnalyticsSource, "Gameplay_btn_spawn_block_tap", [new Parameter("item_id", "3")]);

            Assert.Equal(0, analytics.EventsWritten);
            Assert.Equal(1, host.Runtime.Log.WarningCount);
        }
        finally
        {
            Console.SetError(before);
        }
        string[] said = terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // 500 failed events leave two lines: one from the log file sink about itself, one for the
        // analytics warning.
        Assert.Equal(2, said.Length);
        Assert.Contains(said, l => l.StartsWith("spawnfield: the log file /dev/full could not be written", StringComparison.Ordinal));
        Assert.Contains(said, l => l.StartsWith("warning: Analytics file /dev/full could not be written", StringComparison.Ordinal));
    }
}
