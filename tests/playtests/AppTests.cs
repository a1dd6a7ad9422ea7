/*
 * Runs the built Spawnfield.dll in a child dotnet process and checks only what a caller can see
 * from outside: the exit code, standard error and the JSON report. Both tests go through Run,
 * which starts the process, collects its output and gives it two minutes to exit. The report test
 * keeps the game's data and report in a temporary folder that it deletes even when an assertion
 * fails.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Spawnfield.PlayTests;

/// <summary>The executable as a player or a script starts it.</summary>
public class AppTests
{
    private static string AppDll => Path.Combine(AppContext.BaseDirectory, "Spawnfield.dll");

    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(AppDll);
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        // Dropping DISPLAY keeps the result from depending on whether the test machine has an X
        // display.
        psi.Environment.Remove("DISPLAY");
        using Process p = Process.Start(psi)!;
        // Both reads start before the wait. A child that fills a pipe nobody reads blocks on its
        // next write and would never exit.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException("the app did not exit");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--frames")]
    [InlineData("--size", "12x")]
    [InlineData("--bogus")]
    [InlineData("--headless", "--screenshot", "x.png")]
    public void A_bad_option_prints_usage_and_exits_with_code_2(params string[] args)
    {
        (int code, _, string stderr) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains("usage: spawnfield", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_writes_its_report_at_exit()
    {
        string dir = Directory.CreateTempSubdirectory("spawnfield-app-").FullName;
        try
        {
            string report = Path.Combine(dir, "report.json");
            (int code, _, string stderr) = Run("--headless", "--frames", "30", "--data-dir", dir, "--seed", "7", "--report", report);
            // Passing stderr as the message makes a failed run show what the game printed.
            Assert.True(code == 0, stderr);
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
            JsonElement r = doc.RootElement;
            Assert.Equal(30, r.GetProperty("framesRun").GetInt32());
            Assert.Equal("Scenes/Idle", r.GetProperty("scenesLoaded")[0].GetString());
            Assert.True(r.GetProperty("worstFrameMs").GetDouble() >= r.GetProperty("meanFrameMs").GetDouble());
            Assert.True(r.GetProperty("liveObjects").GetInt32() > 0);
            Assert.Equal(0, r.GetProperty("errorsLogged").GetInt32());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
