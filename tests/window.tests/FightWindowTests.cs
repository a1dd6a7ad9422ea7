using System.Globalization;
using System.Text.RegularExpressions;

namespace Spawnfield.Window.Tests;

/// <summary>
/// Allies and monsters fighting in front of the player on the first sandbox map, and the ragdolls of the fallen,
/// as the window draws them.
/// </summary>
public sealed partial class FightWindowTests
{
    // Where the development scenes put the two rows of fighters: ahead of the player, below the horizon.
    private const int X0 = 340, X1 = 940, Y0 = 440, Y1 = 590;

    private static (Png frame, AppProcess app) Run(string scene, int frames, string keep)
    {
        var app = new AppProcess(["--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", "out.png", "--data-dir", "data", "--log"]);
        int exit = app.WaitForExit();
        Assert.True(exit == 0, $"exit code {exit}: {app.Stderr}");
        string shot = Path.Combine(app.Dir, "out.png");
        AppProcess.Keep(shot, keep);
        Assert.True(File.Exists(shot), "no screenshot");
        return (Png.Load(shot), app);
    }

    /// <summary>The uniforms and boots of the allies and the dark of the fighters' shade.</summary>
    private static bool Dark((int r, int g, int b) c) => Math.Max(c.r, Math.Max(c.g, c.b)) < 70;

    private static void ShowsFighters(Png frame)
    {
        Assert.Equal((1280, 720), (frame.Width, frame.Height));
        int dark = frame.Count(X0, Y0, X1, Y1, Dark);
        // The bare map there is pale ground and the grey fountain: no dark figures. (The monsters' green skin is
        // no test: they close in and their heads stand against trees and hedge of much the same green.)
        Assert.True(dark > 1500, $"only {dark} dark pixels where the fighters stand");
    }

    [DisplayFact]
    public void Allies_and_monsters_fight_in_front_of_the_player()
    {
        (Png frame, AppProcess app) = Run("Dev/Fight", 150, "fight.png");
        using (app)
        {
            Assert.Contains(app.Lines, l => l.Contains("fight started", StringComparison.Ordinal));
            Assert.Contains(app.Lines, l => l.Contains("New target found", StringComparison.Ordinal));
            ShowsFighters(frame);
        }
    }

    [DisplayFact]
    public void The_fallen_lie_as_ragdolls_among_the_living()
    {
        (Png frame, AppProcess app) = Run("Dev/FightRagdolls", 200, "fight-ragdolls.png");
        using (app)
        {
            // The scene logs each change in the number of ragdolls out: the last is what the screenshot shows.
            int last = app.Lines.Select(l => RagdollLine().Match(l)).Where(m => m.Success)
                .Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).LastOrDefault();
            Assert.True(last >= 2, $"{last} ragdolls lay there at the end");
            ShowsFighters(frame);
        }
    }

    [GeneratedRegex(@"ragdolls lying ([0-9]+)")]
    private static partial Regex RagdollLine();
}
