/*
 * Checks screenshots from one shared run of the application, first through the run's log and then
 * through the pixels around a logged probe point. The ghost test compares a shot with its "-bare"
 * twin, so only pixels that the ghost altered are counted. The notice test has no twin and counts
 * dark and near-white pixels in fixed boxes instead.
 */
namespace Spawnfield.Window.Tests;

/// <summary>The spawn gun's ghost and the undo notice as the window draws them.</summary>
public class SpawnToolsWindowTests(SpawnToolsShotsRun run) : IClassFixture<SpawnToolsShotsRun>
{
    private const int Box = 70;

    [DisplayTheory]
    [InlineData("preview-valid", "ghost-valid", true)]
    [InlineData("preview-invalid", "ghost-invalid", false)]
    public void The_ghost_shows_where_it_stands_green_on_a_valid_place_and_red_on_an_invalid_one(string shot, string probe, bool valid)
    {
        Assert.Contains($"ghost showing True valid {valid}", run.Log, StringComparison.Ordinal);
        (int x, int y) at = run.Probe(probe);
        Png with = run.Shot(shot), bare = run.Shot(shot + "-bare");
        int changed = 0;
        double greenOverRed = 0;
        for (int y = Math.Max(0, at.y - Box); y < Math.Min(with.Height, at.y + Box); y++)
        {
            for (int x = Math.Max(0, at.x - Box); x < Math.Min(with.Width, at.x + Box); x++)
            {
                (int r, int g, int b) p = with.At(x, y), q = bare.At(x, y);
                if (!FrameDiff.Differ(p, q))
                    continue;
                changed++;
                // Taking the bare pixel off first cancels the background's own colour. A pixel
                // going from (100, 100, 100) to (80, 130, 80) adds 30 - (-20) = 50, and a reddened
                // one adds a negative number.
                greenOverRed += (p.g - q.g) - (p.r - q.r);
            }
        }
        // This must come before the division below, which has no meaning when no pixel changed.
        Assert.True(changed > 300, $"{shot}: only {changed} pixels of the ghost around {at}");
        double shift = greenOverRed / changed;
        // The see-through ghost pulls what is behind it towards its tint.
        Assert.True(valid ? shift > 10 : shift < -10, $"{shot}: green minus red moved by {shift:0.0} over {changed} pixels");
    }

    [DisplayFact]
    public void The_undo_notice_names_what_was_taken_back_on_a_dark_strip()
    {
        Assert.Contains("notice Undone: Wood Crate", run.Log, StringComparison.Ordinal);
        (int x, int y) at = run.Probe("notice");
        Png shot = run.Shot("undo-notice");
        int x0 = at.x - 300, x1 = at.x + 300, y0 = at.y - 25, y1 = at.y + 25;
        int dark = shot.Count(x0, y0, x1, y1, c => c.r < 90 && c.g < 90 && c.b < 100);
        int letters = shot.Count(at.x - 150, y0, at.x + 150, y1, c => c.r > 220 && c.g > 220 && c.b > 220);
        // The box is 600 by 50, or 30,000 pixels, so more than 10,000 must be dark.
        Assert.True(dark > 600 * 50 / 3, $"dark strip pixels: {dark}");
        Assert.True(letters > 200, $"letter pixels: {letters}");
    }
}
