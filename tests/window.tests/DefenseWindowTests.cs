namespace Spawnfield.Window.Tests;

/// <summary>
/// The defense map as the window draws it, from its count-down to the loss panel: the count-down caption, the wave
/// banner, a pad's glow once it is affordable, the ally firing once bought, and the cleared and loss panels.
/// </summary>
public class DefenseWindowTests(DefenseShotsRun run) : IClassFixture<DefenseShotsRun>
{
    private static bool Orange((int r, int g, int b) c) => c.r > 230 && c.g is > 100 and < 170 && c.b < 50;

    private static bool Glow((int r, int g, int b) c) => c.g > 200 && c.r < 160 && c.b < 170;

    private static bool Gold((int r, int g, int b) c) => c.r > 220 && c.g > 160 && c.b < 70;

    [DisplayFact]
    public void The_count_down_shows_its_caption_and_then_the_wave_banner_replaces_it()
    {
        Png countdown = run.Shot("defense-countdown"), banner = run.Shot("defense-banner");
        // "DEFEND THE FORT!" below the middle of the top half; "WAVE 1 START!" above it.
        int caption = countdown.Count(340, 255, 940, 305, Orange), after = banner.Count(340, 255, 940, 305, Orange);
        Assert.True(caption > after + 300, $"no count-down caption, or it stayed: {caption} then {after}");
        Assert.True(banner.Count(300, 175, 980, 250, Orange) > 300, "no wave banner");
    }

    [DisplayFact]
    public void A_pad_glows_once_affordable_and_its_ally_fires_once_bought()
    {
        // Everything green but the crosshair in the middle.
        static int Green(Png p) => p.Count(0, 0, 1280, 720, Glow) - p.Count(600, 320, 680, 400, Glow);
        int locked = Green(run.Shot("defense-pad-locked")), affordable = Green(run.Shot("defense-pad-affordable"));
        Assert.True(locked < 100, $"a locked pad glows: {locked}");
        Assert.True(affordable > locked + 150, $"the affordable pad does not glow: {locked} then {affordable}");
        Assert.Contains("offer UNLOCK30", run.Log, StringComparison.Ordinal);
        // The unlock button above the bottom edge, in the game's green.
        Assert.True(run.Shot("defense-pad-offer").Count(510, 510, 770, 600, c => c.g > 130 && c.r < 110 && c.b < 110) > 3000, "no unlock button");
        Assert.Contains("ally firing", run.Log, StringComparison.Ordinal);
        run.Shot("defense-pad-bought");
    }

    [DisplayFact]
    public void The_cleared_and_loss_panels_stand_over_a_darkened_view()
    {
        Png cleared = run.Shot("defense-cleared"), loss = run.Shot("defense-loss");
        Assert.True(cleared.Count(340, 170, 940, 260, Gold) > 300, "no cleared title");
        // The loss card's red rim, and its text.
        Assert.True(loss.Count(320, 150, 960, 570, c => c.r > 190 && c.g < 90 && c.b < 90) > 1500, "no loss card");
        Assert.Contains("lose text SURVIVED WAVE : 1/5", run.Log, StringComparison.Ordinal);
        foreach (Png panel in new[] { cleared, loss })
        {
            (int r, int g, int b) = panel.At(20, 700);
            Assert.True(r < 70 && g < 70 && b < 70, $"the view behind is not darkened: {(r, g, b)}");
        }
    }
}
