/*
 * Starts the game as a real child process on Unix and checks its exit code, messages, report and
 * files under bad paths, signals, a full disk, denied permissions and a second copy. StartInfo
 * builds the command line; Run uses it for games that end by themselves, while StartEndless,
 * Signal and WaitExit handle one that runs until it is signalled. All data lives below _root,
 * except on the mounted test disk. Cases that need another user, a special device or root return
 * early where the system lacks them, and so count as passed.
 */
using System.Diagnostics;
using System.Text.Json;
using Spawnfield.Platform.Tests;

namespace Spawnfield.PlayTests;

/// <summary>
/// The executable tried the way a careless user, a full disk, a second copy or the system's signals would try
/// it: real folders and permissions, real processes, real signals.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReliabilityTests : IDisposable
{
    /// <summary>
    /// Serves as both user id and group id. HasOtherUser looks for it between colons, so a longer
    /// id such as 165534 does not match.
    /// </summary>
    private const int Nobody = 65534;
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's folder.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("spawnfield-rel-").FullName;

    /// <summary>
    /// A temporary subdirectory is created with access for its owner only. The bits set here are
    /// octal 755: everything for the owner, read and enter for everyone else.
    /// </summary>
    public ReliabilityTests()
    {
        // A helper run as another user must reach its folders.
        File.SetUnixFileMode(_root, (UnixFileMode)0b111_101_101);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static string AppDll => Path.Combine(AppContext.BaseDirectory, "Spawnfield.dll");

    private static bool IsRoot => Environment.UserName == "root";

    /// <summary>Another user to run as when this process is root: "nobody", if the system has it.</summary>
    private static bool HasOtherUser => File.Exists("/usr/bin/setpriv") && File.ReadAllText("/etc/passwd").Contains($":{Nobody}:", StringComparison.Ordinal);

    /// <summary>
    /// Builds one of two command shapes. By default dotnet is started directly with the DLL and the
    /// arguments. With another user or a umask, sh runs a one-line script that executes the
    /// command: umask "000" gives sh -c 'umask 000; exec "$@"' sh dotnet Spawnfield.dll and so on,
    /// and another user puts setpriv with its options in front of dotnet.
    /// </summary>
    private static ProcessStartInfo StartInfo(IEnumerable<string> args, bool asOtherUser = false, string? umask = null)
    {
        var psi = new ProcessStartInfo(asOtherUser || umask is not null ? "sh" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var command = new List<string> { "dotnet", AppDll };
        command.AddRange(args);
        if (asOtherUser)
            command.InsertRange(0, ["setpriv", $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "--"]);
        if (psi.FileName == "sh")
        {
            psi.ArgumentList.Add("-c");
            // The exec replaces the shell, so the exit code is the command's own, and the quoted
            // "$@" hands on each argument unsplit even if it contains spaces.
            psi.ArgumentList.Add((umask is null ? string.Empty : $"umask {umask}; ") + "exec \"$@\"");
            // The first argument after the script becomes $0, which "$@" leaves out. Without this
            // filler the first word of the command would be lost.
            psi.ArgumentList.Add("sh");
        }
        else
        {
            // The file name is already dotnet here, so the leading word would otherwise reach
            // dotnet as an argument.
            command.RemoveAt(0);
        }
        foreach (string a in command)
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        return psi;
    }

    private static (int code, string stderr) Run(IEnumerable<string> args, bool asOtherUser = false, string? umask = null, IReadOnlyDictionary<string, string>? env = null)
    {
        ProcessStartInfo psi = StartInfo(args, asOtherUser, umask);
        // Set after StartInfo has prepared the environment, so these values win over inherited
        // ones of the same name.
        foreach ((string name, string value) in env ?? new Dictionary<string, string>())
            psi.Environment[name] = value;
        using Process p = Process.Start(psi)!;
        // Both pipes are drained while the game runs, because a full pipe would block it and turn
        // a good run into a timeout.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException("the game did not exit");
        }
        _ = stdout.Result;
        return (p.ExitCode, stderr.Result);
    }

    /// <summary>
    /// Sends the signal through the system's kill command and fails the test if it could not be
    /// delivered, for example because the process had already gone.
    /// </summary>
    private static void Signal(int pid, string name)
    {
        using Process kill = Process.Start("kill", ["-" + name, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>Starts a headless game that runs until told to stop, and waits until it has saved its first frame.</summary>
    private static Process StartEndless(string dataDir, string report)
    {
        ProcessStartInfo psi = StartInfo(["--headless", "--data-dir", dataDir, "--report", report]);
        // Launched from a terminal the game gets the default signal handling; a test run started under nohup or
        // in the background would hand on ignored hang-up or interrupt signals, which no child can catch.
        psi.FileName = "env";
        // The command becomes env --default-signal=HUP,INT,TERM dotnet Spawnfield.dll and the
        // rest. Since env replaces itself with dotnet, the returned process id is the game's own
        // and Signal reaches it directly.
        psi.ArgumentList.Insert(0, "--default-signal=HUP,INT,TERM");
        psi.ArgumentList.Insert(1, "dotnet");
        Process p = Process.Start(psi)!;
        string prefs = Path.Combine(dataDir, "data", "prefs.dat");
        var wait = Stopwatch.StartNew();
        // The wait ends when the file appears, the game exits or a minute passes. The assertion
        // below then tells the first case from the other two.
        while (!File.Exists(prefs) && !p.HasExited && wait.Elapsed < TimeSpan.FromSeconds(60))
            Thread.Sleep(20);
        Assert.True(File.Exists(prefs), "the game never saved");
        return p;
    }

    /// <summary>
    /// Waits for a game that has already been told to stop. One that is still running after a
    /// minute is killed with its children, so it cannot outlive the test.
    /// </summary>
    private static int WaitExit(Process p)
    {
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(true);
            throw new TimeoutException("the game did not stop");
        }
        _ = stderr.Result;
        return p.ExitCode;
    }

    /// <summary>
    /// The expected statuses follow the shell convention of 128 plus the signal number: TERM is 15,
    /// giving 143, INT is 2, giving 130, and HUP is 1, giving 129.
    /// </summary>
    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    [InlineData("HUP", 129)]
    public void A_signal_ends_the_frame_loop_runs_quit_handling_writes_the_report_and_names_itself_in_the_exit_status(string signal, int status)
    {
        string dir = Path.Combine(_root, "game");
        string report = Path.Combine(_root, "report.json");
        using Process game = StartEndless(dir, report);
        Signal(game.Id, signal);
        Assert.Equal(status, WaitExit(game));

        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(doc.RootElement.GetProperty("framesRun").GetInt32() > 0);
        Assert.Equal(0, doc.RootElement.GetProperty("errorsLogged").GetInt32());
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_the_game_is_already_running_and_leaves_the_saves_alone()
    {
        string dir = Path.Combine(_root, "game");
        using Process first = StartEndless(dir, Path.Combine(_root, "report.json"));
        try
        {
            (int code, string stderr) = Run(["--headless", "--frames", "30", "--data-dir", dir]);
            Assert.Equal(1, code);
            Assert.Contains("already running", stderr, StringComparison.Ordinal);
        }
        finally
        {
            // The first copy has no frame limit, so it must be stopped even when an assertion
            // above fails. Waiting for its exit also matters to the run below, which needs the
            // folder free.
            Signal(first.Id, "TERM");
            WaitExit(first);
        }
        // Once the first has gone the folder is free, and what it saved opens.
        (int after, string said) = Run(["--headless", "--frames", "30", "--data-dir", dir]);
        Assert.Equal(0, after);
        Assert.DoesNotContain("warning", said, StringComparison.Ordinal);
    }

    [Fact]
    public void A_killed_copy_leaves_the_folder_free_for_the_next()
    {
        string dir = Path.Combine(_root, "game");
        using Process first = StartEndless(dir, Path.Combine(_root, "report.json"));
        // KILL cannot be caught, so the first copy gets no chance to tidy up. The next run must
        // cope with whatever was left in the folder.
        Signal(first.Id, "KILL");
        first.WaitForExit();
        (int code, string stderr) = Run(["--headless", "--frames", "30", "--data-dir", dir]);
        Assert.True(code == 0, stderr);
    }

    [Theory]
    [InlineData("data-dir-file")]
    [InlineData("data-dir-uncreatable")]
    [InlineData("report-folder")]
    [InlineData("screenshot-folder")]
    [InlineData("report-uncreatable")]
    public void A_path_that_can_never_work_is_refused_at_start_with_usage(string kind)
    {
        string file = Path.Combine(_root, "a-file");
        File.WriteAllText(file, "x");
        string folder = Path.Combine(_root, "a-folder");
        Directory.CreateDirectory(folder);
        // A path below a regular file cannot be created by anyone, root included. The last arm is
        // the screenshot case: a folder with a .png name, run without --headless because that
        // pairing is refused for its own reason.
        string[] args = kind switch
        {
            "data-dir-file" => ["--headless", "--frames", "5", "--data-dir", file],
            "data-dir-uncreatable" => ["--headless", "--frames", "5", "--data-dir", Path.Combine(file, "sub")],
            "report-folder" => ["--headless", "--frames", "5", "--data-dir", Path.Combine(_root, "d"), "--report", folder],
            "report-uncreatable" => ["--headless", "--frames", "5", "--data-dir", Path.Combine(_root, "d"), "--report", Path.Combine(file, "r.json")],
            _ => ["--frames", "5", "--data-dir", Path.Combine(_root, "d"), "--screenshot", Directory.CreateDirectory(Path.Combine(_root, "shot.png")).FullName],
        };
        (int code, string stderr) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains("usage: spawnfield", stderr, StringComparison.Ordinal);
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void A_report_that_cannot_be_written_at_the_end_is_one_clear_line()
    {
        // On Linux, writes to this device fail as if the disk were full, so the path passes the
        // checks at start and fails only when the report is written.
        if (!File.Exists("/dev/full"))
            return;
        (int code, string stderr) = Run(["--headless", "--frames", "10", "--data-dir", Path.Combine(_root, "d"), "--report", "/dev/full"]);
        Assert.Equal(1, code);
        string[] lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("the report could not be written to /dev/full", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void The_size_message_states_the_real_ranges()
    {
        (int code, string stderr) = Run(["--size", "320x100"]);
        // A width of 320 is the lowest allowed, so only the height of 100, below 240, makes this
        // size invalid.
        Assert.Equal(2, code);
        Assert.Contains("width from 320 to 7680 and a height from 240 to 4320", stderr, StringComparison.Ordinal);
    }

    [MountFact]
    public void A_full_disk_at_start_up_never_crashes_the_game_and_says_once_what_it_could_not_write()
    {
        using TestDisk disk = TestDisk.TryMount(256, out string why) ?? throw new InvalidOperationException(why);
        disk.Fill(bytesLeft: 300);
        string dir = Path.Combine(disk.Path, "game");

        (int code, string stderr) = Run(["--headless", "--frames", "120", "--data-dir", dir]);
        Assert.True(code == 0, stderr);
        Assert.DoesNotContain("Unhandled exception", stderr, StringComparison.Ordinal);
        // Over 120 frames each message must appear exactly once: zero would hide the failure from
        // the player, and more would mean it repeats.
        Assert.Equal(1, Count(stderr, "the log file"));
        Assert.Equal(1, Count(stderr, "Progress cannot be saved"));
        Assert.Equal(1, Count(stderr, "Analytics file"));
    }

    /// <summary>
    /// Counts occurrences that do not overlap, resuming after the end of each match, so "aa" is
    /// found twice in "aaaa". The part must not be empty, or the search would never advance.
    /// </summary>
    private static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
            n++;
        return n;
    }

    [Theory]
    [InlineData("prefs.dat", "mode-000", "cannot be read")]
    [InlineData("prefs.key", "mode-000", "cannot be read")]
    [InlineData("prefs.dat", "owned-by-root", "cannot be read")]
    [InlineData("prefs.dat", "folder-read-only", "could not be written")]
    public void A_preference_file_that_cannot_be_read_is_never_overwritten_and_the_player_is_told(string file, string how, string says)
    {
        if (IsRoot && !HasOtherUser)
            return; // No user other than root to run as: root reads every file, so the case cannot arise.
        // Root ignores file modes, so under root the game runs as the other user for the denied
        // access to be real.
        bool other = IsRoot;
        string dir = Path.Combine(_root, "game");
        Directory.CreateDirectory(dir);
        // The game's user must own the folder, or the first run could not create its files there.
        if (other)
            Chown(dir, Nobody);
        // This first run creates the preference files; the second run below meets them after
        // access has been taken away.
        Assert.Equal(0, Run(["--headless", "--frames", "30", "--data-dir", dir], other).code);
        string path = Path.Combine(dir, "data", file);
        byte[] before = File.ReadAllBytes(path);
        if (how == "mode-000")
        {
            File.SetUnixFileMode(path, UnixFileMode.None);
        }
        else if (how == "folder-read-only")
        {
            // Without write permission on the folder its files can still be opened, but none can
            // be created, renamed or removed in it.
            File.SetUnixFileMode(Path.GetDirectoryName(path)!, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        else
        {
            if (!other)
                return; // Only root can hand a file to root.
            Chown(path, 0);
        }

        (int code, string stderr) = Run(["--headless", "--frames", "60", "--data-dir", dir], other);
        Assert.True(code == 0, stderr);
        Assert.Equal(1, Count(stderr, "Progress cannot be saved: "));
        Assert.Contains(says, stderr, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(path));
        // The wildcard would also match a copy or temporary file named after the original, so a
        // single match means nothing was left beside it.
        Assert.Single(Directory.GetFiles(Path.Combine(dir, "data"), file + "*"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_leaves_the_game_running_and_says_why_once()
    {
        // A regular file stands where the data folder's parent should be, so creating the folder
        // fails even for root. The state and config locations stay usable, which limits the
        // failure to the data.
        string blocker = Path.Combine(_root, "not-a-folder");
        File.WriteAllText(blocker, "x");
        (int code, string stderr) = Run(["--headless", "--frames", "120"], env: new Dictionary<string, string>
        {
            ["HOME"] = _root,
            ["XDG_DATA_HOME"] = blocker,
            ["XDG_STATE_HOME"] = Path.Combine(_root, "state"),
            ["XDG_CONFIG_HOME"] = Path.Combine(_root, "config"),
        });
        Assert.True(code == 0, stderr);
        Assert.Equal(1, Count(stderr, "Progress cannot be saved: "));
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    [Fact]
    public void Folders_and_files_are_made_user_only_whatever_the_umask()
    {
        // Neither "fresh" nor "game" exists yet, so the parent folder the game has to create is
        // checked as well. A umask of 000 removes no permission bits, so narrow modes can only
        // come from the game itself.
        string dir = Path.Combine(_root, "fresh", "game");
        (int code, string stderr) = Run(["--headless", "--frames", "60", "--data-dir", dir], umask: "000");
        Assert.True(code == 0, stderr);
        const UnixFileMode userOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        foreach (string folder in new[] { Path.Combine(_root, "fresh"), dir, Path.Combine(dir, "data"), Path.Combine(dir, "state"), Path.Combine(dir, "config") })
            Assert.Equal(userOnlyFolder, File.GetUnixFileMode(folder));
        // Masking out the owner's read and write bits must leave nothing: mode 600 passes, while
        // 644 leaves 044 and fails with the file's name.
        foreach (string f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories))
            Assert.True((File.GetUnixFileMode(f) & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite)) == 0, f);
    }

    /// <summary>
    /// Sets owner and group to the same number. Changing the owner needs root, and both callers get
    /// here only when running as root.
    /// </summary>
    private static void Chown(string path, int uid)
    {
        using Process p = Process.Start("chown", [$"{uid}:{uid}", path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
