/*
 * Checks how anchors, pivot, anchored position and size delta become a rectangle in screen pixels.
 * Each test builds a UiFixture for one screen size, places elements under its canvas, steps the
 * host so that layout has run, and then reads screenRect or a canvas property. The expected
 * numbers rest on a 1920x1080 reference, so a 1280x720 screen has a scale of 2/3 and 100 canvas
 * units cover 66.667 pixels.
 */
using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.UI;

namespace Spawnfield.Platform.Tests.UI;

public class CanvasLayoutTests
{
    // anchorMin, anchorMax, pivot, anchored position, size delta, screen -> expected screen rectangle.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 1920, 1080, 910f, 490f, 100f, 100f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 1280, 720, 606.667f, 326.667f, 66.667f, 66.667f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 20f, 30f, 200f, 100f, 1280, 720, 13.333f, 20f, 133.333f, 66.667f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 1920, 1080, 1810f, 1020f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 1280, 720, 1206.667f, 680f, 66.667f, 33.333f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f, 1280, 720, 13.333f, 13.333f, 1253.333f, 693.333f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 80f, 1920, 1080, 0f, 0f, 1920f, 80f)]
    [InlineData(0f, 0f, 0.5f, 1f, 0f, 0.5f, 10f, 0f, 0f, 0f, 1920, 1080, 10f, 0f, 960f, 1080f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 1000, 1000, 465.278f, 465.278f, 69.444f, 69.444f)]
    public void Anchors_and_pivot_place_the_rectangle_on_screen(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        int screenW, int screenH, float x, float y, float w, float h)
    {
        // The square screen shows how two unequal ratios combine: sqrt(1000/1920 * 1000/1080) =
        // 0.69444, so 100 units give 69.444 pixels. Where the anchors are apart, the size delta is
        // added to the span between them: at 1280x720 the full span is 1920 units, 1920 - 40 =
        // 1880, and 1880 * 2/3 = 1253.333.
        using var ui = new UiFixture(screenW, screenH);
        GameObject go = UiFixture.Element("e", ui.Canvas.transform, new(minX, minY), new(maxX, maxY), new(pivotX, pivotY), new(posX, posY), new(sizeX, sizeY));
        ui.Host.Step();

        Rect r = go.GetComponent<RectTransform>()!.screenRect;
        Assert.Equal(x, r.x, 2);
        Assert.Equal(y, r.y, 2);
        Assert.Equal(w, r.width, 2);
        Assert.Equal(h, r.height, 2);
    }

    [Fact]
    public void A_nested_element_is_laid_out_in_its_parent_and_follows_a_window_resize()
    {
        using var ui = new UiFixture(1920, 1080);
        // A 400x200 panel in the bottom-left corner, and a child filling its right half with a 10 unit margin.
        GameObject panel = UiFixture.Element("panel", ui.Canvas.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(400, 200));
        GameObject child = UiFixture.Element("child", panel.transform, new(0.5f, 0f), Vector2.One, new(0.5f), Vector2.Zero, new(-20, -20));
        ui.Host.Step();
        Assert.Equal(new Rect(310, 110, 180, 180), Round(child.GetComponent<RectTransform>()!.screenRect));

        // Only the device size changes here. The canvas gets no call, so the next step has to pick
        // up the new size by itself. Both ratios are then 0.5, which halves each number of the
        // earlier rectangle: 310 to 155, 110 to 55 and 180 to 90.
        ui.Host.Runtime.Device.screenWidth = 960;
        ui.Host.Runtime.Device.screenHeight = 540;
        ui.Host.Step();
        Assert.Equal(0.5f, ui.Canvas.scaleFactor, 4);
        Assert.Equal(new Rect(155, 55, 90, 90), Round(child.GetComponent<RectTransform>()!.screenRect));
    }

    /// <summary>
    /// With expand on, the scale is the smaller of the two ratios. For 800x600 these are 0.4167 and
    /// 0.5556, so the canvas is 800 / 0.4167 = 1920 wide and 600 / 0.4167 = 1440 high. Without it
    /// the combined ratio 0.4811 would leave about 1663 units of width, less than the reference.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 1920f, 1440f)]
    [InlineData(1280, 720, 1920f, 1080f)]
    [InlineData(2560, 1080, 2560f, 1080f)]
    public void An_expanding_canvas_keeps_the_whole_reference_on_screen_and_gives_the_longer_side_more_room(int width, int height, float unitsWide, float unitsHigh)
    {
        using var ui = new UiFixture(width, height);
        ui.Canvas.expand = true;
        ui.Host.Step();
        Vector2 size = ui.Canvas.rectTransform.rect.size;
        Assert.Equal(unitsWide, size.X, 1);
        Assert.Equal(unitsHigh, size.Y, 1);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_with_it()
    {
        using var ui = new UiFixture(1280, 720);
        Image img = UiFixture.Box("b", ui.Canvas.transform, Vector2.Zero, new(90, 90));
        ui.Host.Step();

        // The position is in screen pixels and places the pivot, which is also the centre for this
        // box. No step follows, so the new rectangle and anchored position must be right as soon
        // as they are read. Vertically (200 - 360) * 1.5 = -240.
        img.transform.position = new Vector3(100, 200, 0);
        RectTransform rt = img.rectTransform;
        Assert.Equal(new Vector2(100, 200), Round(rt.screenRect.center));
        // 100 px left of centre at 2/3 scale is 810 canvas units left of the centre anchor.
        Assert.Equal(-810f, rt.anchoredPosition.X, 2);
        Assert.Equal(-240f, rt.anchoredPosition.Y, 2);

        rt.anchoredPosition = Vector2.Zero;
        Assert.Equal(new Vector2(640, 360), Round(rt.screenRect.center));
    }

    [Fact]
    public void Screen_point_to_local_point_accounts_for_scale_and_pivot()
    {
        using var ui = new UiFixture(1280, 720);
        GameObject go = UiFixture.Element("e", ui.Canvas.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(0, 0), new(300, 300));
        ui.Host.Step();
        var rt = go.GetComponent<RectTransform>()!;

        // The local point is measured from the pivot in canvas units. The pivot sits at the
        // screen's bottom-left corner, so (100, 50) pixels divided by 2/3 gives (150, 75).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(100, 50), null, out Vector2 local));
        Assert.Equal(150f, local.X, 2);
        Assert.Equal(75f, local.Y, 2);
        // 300 units cover 200 pixels here, so 199 is just inside and 201 just outside.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(199, 199)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(201, 100)));
    }

    /// <summary>
    /// Two decimals take out float noise, so that whole rectangles can be compared for equality.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.x, 2), MathF.Round(r.y, 2), MathF.Round(r.width, 2), MathF.Round(r.height, 2));

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
