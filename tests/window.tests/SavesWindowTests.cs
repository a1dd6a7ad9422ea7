namespace Spawnfield.Window.Tests;

public sealed class SaveShotsRun() : ShotRun("Dev/Shots/Saves");

/// <summary>The pause menu's saves list after two scenes were saved into named slots, each with its picture.</summary>
public class SavesWindowTests(SaveShotsRun run) : IClassFixture<SaveShotsRun>
{
    // A picture is 192x108 on the 1920x1080 canvas: 128x72 in the 1280x720 window.
    private const int HalfWidth = 64, HalfHeight = 36;

    [DisplayFact]
    public void The_list_shows_both_slots_newest_first_each_with_a_picture_of_its_scene()
    {
        Assert.Contains("saves listed Cars,Blocks with 2 pictures", run.Log, StringComparison.Ordinal);
        Png shot = run.Shot("saves");
        foreach (string slot in new[] { "Cars", "Blocks" })
        {
            (int x, int y) at = run.Probe("save-picture-" + slot);
            Assert.InRange(at.x, 40, 400);
            // The map's sky across the top of the picture, the ground below: a scene, not the empty tile.
            int sky = shot.Count(at.x - HalfWidth + 4, at.y - HalfHeight + 2, at.x + HalfWidth - 4, at.y - HalfHeight + 14, p => p.b > p.r + 25 && p.b > 120);
            int lower = shot.Count(at.x - HalfWidth + 4, at.y + 10, at.x + HalfWidth - 4, at.y + HalfHeight - 2, p => p.b > p.r + 25 && p.b > 120);
            Assert.True(sky > 400, $"{slot}: {sky} sky pixels along the top");
            Assert.True(lower < sky / 2, $"{slot}: {lower} sky-coloured pixels low down against {sky} at the top");
        }
        // The two pictures are of two scenes.
        (int x, int y) cars = run.Probe("save-picture-Cars"), blocks = run.Probe("save-picture-Blocks");
        int differ = 0;
        for (int dy = -HalfHeight + 2; dy < HalfHeight - 2; dy++)
        {
            for (int dx = -HalfWidth + 2; dx < HalfWidth - 2; dx++)
            {
                (int r, int g, int b) a = shot.At(cars.x + dx, cars.y + dy), b = shot.At(blocks.x + dx, blocks.y + dy);
                if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) > 60)
                    differ++;
            }
        }
        Assert.True(differ > 300, $"only {differ} pixels differ between the two pictures");
    }
}
