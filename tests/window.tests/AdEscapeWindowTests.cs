using System.Diagnostics;

namespace Spawnfield.Window.Tests;

/// <summary>
/// One run of the first sandbox map driven through xdotool: Tab opens the spawn menu, which brings up an
/// interstitial (no capping, a two-second count-down); once it says it can be closed, one Esc tapped quicker
/// than a frame closes it, and the spawn menu under it stays open.
/// </summary>
public sealed class AdEscapeRun : IDisposable
{
    public AdEscapeRun()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || DisplayFactAttribute.Tool("xdotool") is null
            || DisplayFactAttribute.Tool("import") is null)
            return;
        App = new AppProcess(["--scene", "Scenes/Game_SandBox1", "--data-dir", "data", "--log"], beforeStart: dir =>
        {
            string folder = Path.Combine(dir, "data", "config");
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "settings.json"), """
                { "remoteConfig": "remote.json",
                  "ads": { "fillRate": 1, "loadErrorRate": 0, "displayFailureRate": 0, "initializationSeconds": 0,
                           "minLoadSeconds": 0, "maxLoadSeconds": 0, "interstitialSeconds": 2 } }
                """);
            File.WriteAllText(Path.Combine(folder, "remote.json"), """{ "inter_ad_capping_time": "0" }""");
        });
        string window = App.FindWindow();
        if (window.Length == 0 || !App.WaitForLine("Pistol") || !App.WaitForLine("cursor captured"))
            return;
        Thread.Sleep(2500);
        AppProcess.Xdotool("keydown", "--window", window, "Tab");
        Thread.Sleep(150);
        AppProcess.Xdotool("keyup", "--window", window, "Tab");
        if (!App.WaitForLine("af_inters_displayed", 10_000))
            return;
        // Past the count-down: the card says the ad can be closed.
        Thread.Sleep(3000);
        Up = Import("ad-up");
        AppProcess.Xdotool("keydown", "--window", window, "Escape", "keyup", "--window", window, "Escape");
        Thread.Sleep(700);
        Closed = Import("ad-closed");
    }

    internal AppProcess? App { get; }
    internal string? Up { get; }
    internal string? Closed { get; }

    private string Import(string name)
    {
        string file = Path.Combine(App!.Dir, name + ".png");
        var psi = new ProcessStartInfo(DisplayFactAttribute.Tool("import")!) { UseShellExecute = false, RedirectStandardError = true };
        foreach (string a in new[] { "-window", "root", file })
            psi.ArgumentList.Add(a);
        using (Process p = Process.Start(psi)!)
            p.WaitForExit(30_000);
        AppProcess.Keep(file, $"window-ad-escape-{name}.png");
        return file;
    }

    public void Dispose() => App?.Dispose();
}

public class AdEscapeWindowTests(AdEscapeRun run) : IClassFixture<AdEscapeRun>
{
    private static bool Badge((int r, int g, int b) c) => c.r > 235 && c.g is > 180 and < 225 && c.b < 40;

    [DisplayFact(needsXdotool: true)]
    public void One_quick_Esc_closes_an_interstitial_that_can_be_closed_and_leaves_the_spawn_menu_open()
    {
        Assert.True(run.Up is not null && run.Closed is not null, run.App?.Stdout);
        Png up = Png.Load(run.Up!), closed = Png.Load(run.Closed!);
        // The card's badge, top left, is up before the key and gone after it.
        int before = up.Count(40, 40, 186, 126, Badge), after = closed.Count(40, 40, 186, 126, Badge);
        Assert.True(before > 5000 && after < 500, $"{before} badge pixels before Esc, {after} after");
        // The key was the ad's: the spawn menu's dark frame still fills the middle of the screen.
        (double r, double g, double b) frame = closed.Mean(640, 95, 3);
        Assert.True(frame.r < 60 && frame.g < 70 && frame.b > 40 && frame.b < 110, $"no spawn menu frame: {frame}");
    }
}
