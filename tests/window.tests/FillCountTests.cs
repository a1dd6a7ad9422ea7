using System.Numerics;
using Spawnfield.Platform.Raylib;

namespace Spawnfield.Window.Tests;

/// <summary>The interface fill the profile reports: triangles sent and the pixels they cover, clipped as drawn.</summary>
public class FillCountTests
{
    [Theory]
    // A 100 by 50 quad inside a 1280 by 720 window, unclipped.
    [InlineData(10f, 10f, 110f, 60f, -1, 0, 0, 0, 5000.0)]
    // Half of it off the left edge of the window.
    [InlineData(-50f, 10f, 50f, 60f, -1, 0, 0, 0, 2500.0)]
    // Wholly below the window.
    [InlineData(10f, 800f, 110f, 850f, -1, 0, 0, 0, 0.0)]
    // A scissor 40 by 20 inside it.
    [InlineData(10f, 10f, 110f, 60f, 20, 20, 40, 20, 800.0)]
    // A scissor that misses it.
    [InlineData(10f, 10f, 110f, 60f, 500, 500, 40, 20, 0.0)]
    public void A_quad_counts_two_triangles_and_the_pixels_it_covers_inside_the_window_and_the_scissor(
        float x0, float y0, float x1, float y1, int sx, int sy, int sw, int sh, double pixels)
    {
        var count = new FillCount();
        count.Begin(1280, 720);
        if (sx >= 0)
            count.Clip((sx, sy, sw, sh));
        count.Quad(new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0));
        Assert.Equal(2, count.Triangles);
        Assert.Equal(pixels, count.Pixels, 3);
    }

    [Fact]
    public void A_new_frame_starts_from_nothing_and_unclipped()
    {
        var count = new FillCount();
        count.Begin(200, 100);
        count.Clip((0, 0, 10, 10));
        count.Triangle(new Vector2(0f, 0f), new Vector2(40f, 0f), new Vector2(0f, 40f));
        count.Begin(200, 100);
        Assert.Equal((0L, 0.0), (count.Triangles, count.Pixels));
        // A right triangle with legs of 40: 800 pixels.
        count.Triangle(new Vector2(0f, 0f), new Vector2(40f, 0f), new Vector2(0f, 40f));
        Assert.Equal((1L, 800.0), (count.Triangles, count.Pixels));
    }
}
