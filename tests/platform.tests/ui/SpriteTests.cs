/*
 * Checks the sprites that SpriteFactory draws in code and the way Resources makes and keeps them.
 * Pixels are read directly, with no rendering involved.
 */
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.UI;

namespace Spawnfield.Platform.Tests.UI;

public class SpriteTests
{
    [Fact]
    public void Shapes_cover_their_inside_and_leave_the_rest_clear()
    {
        // The band is 8 pixels wide along the edge of a 64 pixel square: row 3 falls within it,
        // the centre lies in the hole and the corner lies outside the circle.
        Sprite ring = SpriteFactory.Ring(64, 8, Color.Red);
        Assert.Equal(64 * 64 * 4, ring.pixels.Length);
        Assert.Equal(0f, ring.GetPixel(32, 32).a);
        Assert.Equal(1f, ring.GetPixel(32, 3).a, 2);
        Assert.Equal(0f, ring.GetPixel(0, 0).a);
        Assert.Equal(Color.Red, ring.GetPixel(32, 3) with { a = 1f });

        // Rows run from the top: an arrow turned to point up has its tip in the first rows.
        Sprite up = SpriteFactory.Arrow(64, Color.White, 90f);
        Assert.True(up.GetPixel(32, 8).a > 0.9f);
        Assert.Equal(0f, up.GetPixel(32, 62).a);
    }

    [Fact]
    public void Resources_make_a_registered_path_once_and_load_null_for_unknown_paths()
    {
        // The registrations are static and outlive a test, so they are cleared before and after.
        // The factory receives the name without its prefix, here "Bob".
        Resources.Clear();
        int made = 0;
        Resources.RegisterPrefix("Ava/", name =>
        {
            made++;
            return SpriteFactory.Circle(16, Color.White, "Ava_" + name);
        });

        Sprite? a = Resources.Load<Sprite>("Ava/Bob");
        Assert.Equal("Ava_Bob", a!.name);
        Assert.Same(a, Resources.Load<Sprite>("Ava/Bob"));
        Assert.Equal(1, made);
        Assert.Null(Resources.Load<Sprite>("Icons/none"));
        Resources.Clear();
    }

    [Theory]
    [InlineData(220, 56, 28f, 1f)]
    [InlineData(900, 780, 36f, 1f)]
    [InlineData(64, 256, 0f, 1f)]
    [InlineData(37, 21, 9.5f, 0.5f)]
    [InlineData(10, 10, 40f, 1f)]
    [InlineData(3, 2, 1f, 0.8f)]
    [InlineData(1, 1, 0.3f, 1f)]
    public void A_rounded_rectangle_has_the_same_pixels_as_its_outline_painted_everywhere(int width, int height, float radius, float alpha)
    {
        var colour = new Color(0.2f, 0.6f, 0.9f, alpha);
        var half = new System.Numerics.Vector2(width * 0.5f, height * 0.5f);
        Sprite everywhere = SpriteFactory.FromShape("slow", width, height, SpriteFactory.Box(half, half, radius), colour);
        Sprite corners = SpriteFactory.RoundedRect(width, height, radius, colour);
        // The comparison is exact, with no tolerance, so any shortcut in RoundedRect must give the
        // very same values. The rows include a radius larger than the rectangle (40 on 10x10), odd
        // sizes and a single pixel.
        Assert.Equal(everywhere.pixels, corners.pixels);
    }
}
