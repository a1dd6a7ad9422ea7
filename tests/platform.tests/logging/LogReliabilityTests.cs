/*
 * Tests that the log keeps what matters and never brings the program down: warnings pass a
 * switched-off log, a full disk costs lines but throws nothing, and outside text cannot start a
 * line of its own. LogState filters and counts entries and passes them to a sink, which is either
 * the Recorder's list or a FileLogSink on a real path. The disk tests swap the process-wide
 * Console.Error and must put it back.
 */
using Spawnfield.Platform.Logging;

namespace Spawnfield.Platform.Tests.Logging;

public sealed class LogReliabilityTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("spawnfield-log-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private sealed class Recorder : ILogSink
    {
        public List<LogEntry> Lines { get; } = [];

        public void Write(in LogEntry entry) => Lines.Add(entry);
    }

    [Fact]
    public void Switching_the_log_off_drops_plain_lines_but_never_warnings_or_errors()
    {
        var sink = new Recorder();
        var log = new LogState(sink) { Enabled = false };
        log.Write(LogType.Log, "plain");
        log.Write(LogType.Warning, "Progress cannot be saved");
        log.Write(LogType.Error, "broken");
        log.Write(LogType.Exception, "thrown");

        Assert.Equal(["Progress cannot be saved", "broken", "thrown"], sink.Lines.Select(l => l.Message));
        Assert.Equal(1, log.WarningCount);
        // The exception counts as an error too, so error and exception make two.
        Assert.Equal(2, log.ErrorCount);
        Assert.False(log.Contains("plain"));
    }

    [Fact]
    public void Writing_to_a_full_disk_never_throws_and_says_so_once()
    {
        using TestDisk? disk = TestDisk.TryMount(64, out string why);
        // Without a disk of our own, the system's always-full device stands in for one.
        string path = disk is null ? "/dev/full" : Path.Combine(disk.Path, "state", "spawnfield.log");
        // Without a mounted disk the test needs /dev/full, and where that is missing too it fails
        // with the reason for the failed mount.
        Assert.True(disk is not null || File.Exists(path), why);
        disk?.Fill();

        TextWriter before = Console.Error;
        var terminal = new StringWriter();
        Console.SetError(terminal);
        try
        {
            using var sink = new FileLogSink(path);
            var log = new LogState(sink);
            for (int i = 0; i < 200; i++)
                log.Write(LogType.Warning, "warning number " + i);
            // Every line is lost, yet the log's own count of warnings goes on.
            Assert.Equal(200, sink.LinesDropped);
            Assert.Equal(200, log.WarningCount);
        }
        finally
        {
            // The sink is disposed on leaving the try block, before this line, so anything it says
            // while closing is captured as well.
            Console.SetError(before);
        }
        string said = terminal.ToString();
        Assert.Single(said.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("could not be written", said, StringComparison.Ordinal);
    }

    [MountFact]
    public void The_log_resumes_when_the_disk_has_room_again()
    {
        using TestDisk? disk = TestDisk.TryMount(64, out string why);
        // The always-full device cannot stand in here, since the test has to free room again.
        Assert.True(disk is not null, why);
        string path = Path.Combine(disk.Path, "spawnfield.log");
        TextWriter before = Console.Error;
        Console.SetError(TextWriter.Null);
        try
        {
            using var sink = new FileLogSink(path);
            var log = new LogState(sink);
            disk.Fill();
            log.Write(LogType.Warning, "lost");
            // Removes what filled the disk while the sink stays open, so the same sink has to
            // recover by itself.
            File.Delete(Path.Combine(disk.Path, "filler"));
            log.Write(LogType.Warning, "kept");
            Assert.Equal(1, sink.LinesDropped);
        }
        finally
        {
            Console.SetError(before);
        }
        string[] lines = File.ReadAllLines(path);
        // The lost line is not written later, and no fragment of it stays in the file.
        Assert.Single(lines);
        Assert.EndsWith("kept", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Outside_text_with_line_breaks_stays_on_one_line_of_the_log_file()
    {
        string path = Path.Combine(_root, "spawnfield.log");
        // The block closes the sink before the file is read back.
        using (var sink = new FileLogSink(path))
        {
            var log = new LogState(sink);
            log.Write(LogType.Log, "Notification: Gift: come back\n2026-01-01T00:00:00Z [Error] f0 forged\r\u0007");
            log.Write(LogType.Warning, "next");
        }
        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        // The doubled backslashes are literal text: the line feed, carriage return and bell each
        // come out as a visible escape, so the forged entry stays inside the first line.
        Assert.EndsWith("Notification: Gift: come back\\n2026-01-01T00:00:00Z [Error] f0 forged\\r\\u0007", lines[0], StringComparison.Ordinal);
        Assert.Equal("plain line", LogText.OneLine("plain line"));
    }
}
