/*
 * Starts the built game as a separate dotnet process and judges it by its exit code, its error
 * output and the files it leaves. RunGame passes the same data folder and seed on each call, so a
 * second run within a test meets the state stored by the first. The catalogue test depends on
 * this: it records the stored bytes, then runs a damaged copy of the application against them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Spawnfield.PlayTests.Services;

/// <summary>The services as the game runs them: what a run leaves in its folders, and a start-up stopped by a bad catalogue.</summary>
public sealed class ServicesPlayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-services-play-").FullName;

    /// <summary>
    /// An IOException during clean-up is swallowed so that a file still in use does not fail a
    /// finished test; other exceptions still surface.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private string DataDir => Path.Combine(_dir, "run");
    private string PrefsFile => Path.Combine(DataDir, "data", "prefs.dat");
    private string KeyFile => Path.Combine(DataDir, "data", "prefs.key");
    private string AnalyticsFile => Path.Combine(DataDir, "state", "analytics.jsonl");

    /// <summary>
    /// Both streams are read asynchronously before the wait, because a child that fills an unread
    /// pipe would block and never exit.
    /// </summary>
    private static (int code, string stdout, string stderr) Run(string appDir, params string[] args)
    {
        // Redirected streams and the environment change below both require UseShellExecute to be
        // false.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(appDir, "Spawnfield.dll"));
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        // Keeps the child from picking up an X display of the machine running the tests.
        psi.Environment.Remove("DISPLAY");
        using Process p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // True also ends processes the child started.
            p.Kill(true);
            throw new TimeoutException("the app did not exit");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private (int code, string stdout, string stderr) RunGame(string appDir, int frames)
        => Run(appDir, "--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", DataDir, "--seed", "11");

    /// <summary>
    /// Searches the raw bytes for the text as UTF-8 and as UTF-16 little-endian: "True" is found as
    /// 54 72 75 65 or as 54 00 72 00 75 00 65 00. Case matters, which is why the caller lists both
    /// "True" and "true".
    /// </summary>
    private static bool Contains(byte[] haystack, string text)
        => haystack.AsSpan().IndexOf(Encoding.UTF8.GetBytes(text)) >= 0 || haystack.AsSpan().IndexOf(Encoding.Unicode.GetBytes(text)) >= 0;

    [Fact]
    public void A_first_run_keeps_its_progress_encrypted_and_its_analytics_as_json_lines()
    {
        (int code, _, string stderr) = RunGame(AppContext.BaseDirectory, 600);
        Assert.True(code == 0, stderr);

        Assert.True(File.Exists(PrefsFile), "no preference file");
        byte[] prefs = File.ReadAllBytes(PrefsFile);
        // Keys the first run writes, and values it stores as text.
        string[] clear = ["PlayerMoney", "OpenGameCount", "SpinCount", "FirstDay", "TUT_progress", "SoundOn", "LoadHomeCount", "True", "true",
            DateTime.Now.Year.ToString(CultureInfo.InvariantCulture)];
        foreach (string text in clear)
            Assert.False(Contains(prefs, text), $"\"{text}\" is readable in the preference file");
        Assert.True(File.Exists(KeyFile), "no key file");
        // Looks for the key file's bytes in Base64 form inside the preference file.
        Assert.False(Contains(prefs, Convert.ToBase64String(File.ReadAllBytes(KeyFile))));
        // The comparison is exact, mode 0600, so any group or other permission fails. Windows is
        // skipped because GetUnixFileMode is unsupported there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyFile));

        string[] lines = File.ReadAllLines(AnalyticsFile);
        Assert.NotEmpty(lines);
        foreach (string line in lines)
        {
            // Each line must parse alone; malformed JSON throws here, while a bare null literal
            // parses to null and fails the next assertion.
            JsonNode? node = JsonNode.Parse(line);
            Assert.NotNull(node?["time"]);
            Assert.NotNull(node?["name"]);
            Assert.IsType<JsonObject>(node?["parameters"]);
        }
        Assert.Contains(lines, l => l.Contains("\"sign_up_method\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_catalogue_field_of_the_wrong_type_stops_start_up_naming_file_and_field_and_changes_nothing_stored()
    {
        // A first run leaves a preference file behind.
        (int code, _, string stderr) = RunGame(AppContext.BaseDirectory, 30);
        Assert.True(code == 0, stderr);
        // Baseline for the byte-for-byte comparison after the failed start.
        byte[] before = File.ReadAllBytes(PrefsFile);
        byte[] keyBefore = File.ReadAllBytes(KeyFile);

        string app = Path.Combine(_dir, "app");
        // The catalogue is damaged in a copy, leaving the output folder this test runs from
        // intact.
        CopyTree(AppContext.BaseDirectory, app);
        string weapons = Path.Combine(app, "content", "catalogues", "weapons.json");
        JsonNode doc = JsonNode.Parse(File.ReadAllText(weapons))!;
        // Puts text into one field of the first weapon; the assertion on the error output expects
        // the same spelling.
        doc["WeaponList"]![0]!["Damge"] = "a lot";
        File.WriteAllText(weapons, doc.ToJsonString());

        (code, _, stderr) = RunGame(app, 30);

        Assert.Equal(1, code);
        Assert.Contains("weapons.json", stderr, StringComparison.Ordinal);
        Assert.Contains("Damge", stderr, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(PrefsFile));
        Assert.Equal(keyBefore, File.ReadAllBytes(KeyFile));
    }

    /// <summary>
    /// Directories are created first because File.Copy does not create them. It also refuses to
    /// overwrite, so the target must not already hold these files.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
