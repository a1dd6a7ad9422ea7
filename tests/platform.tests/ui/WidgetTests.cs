/*
 * Checks the floating joystick and the carousel through real pointer input, from touch to screen
 * position. Tests give distances in canvas units and turn them into pixels with the screen's
 * scale, which is 2/3 at 1280x720. Each move is followed by a step, as the widgets react only when
 * the host delivers the event.
 */
using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.UI;

namespace Spawnfield.Platform.Tests.UI;

public class WidgetTests
{
    /// <summary>A floating stick filling the left half of the screen with a base of radius 100 canvas units.</summary>
    private static FloatingJoystick Stick(UiFixture ui)
    {
        GameObject area = UiFixture.Element("Joystick", ui.Canvas.transform, Vector2.Zero, new(0.5f, 1f), new(0.5f), Vector2.Zero, Vector2.Zero);
        // An invisible image gives the empty area something to hit; a transparent image still
        // takes presses.
        area.AddComponent<Image>().color = Color.Clear;
        Image bg = UiFixture.Box("Background", area.transform, Vector2.Zero, new(200, 200));
        Image knob = UiFixture.Box("Handle", bg.transform, Vector2.Zero, new(80, 80));
        FloatingJoystick j = area.AddComponent<FloatingJoystick>();
        // The parts are assigned after the component has been added, so callers step the host only
        // once this method has returned.
        j.background = bg.rectTransform;
        j.handle = knob.rectTransform;
        j.deadZone = 0.1f;
        return j;
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void The_floating_stick_appears_under_the_finger_clamps_and_hides_on_release(int w, int h)
    {
        using var ui = new UiFixture(w, h);
        float s = w / 1920f;
        FloatingJoystick j = Stick(ui);
        ui.Host.Step();
        Assert.False(j.background!.gameObject.activeSelf);

        Vector2 press = new Vector2(300, 300) * s;
        ui.Input.TouchDown(0, press);
        ui.Host.Step();
        Assert.True(j.background.gameObject.activeSelf);
        Assert.Equal(press.X, j.background.screenRect.center.X, 1);
        Assert.Equal(press.Y, j.background.screenRect.center.Y, 1);
        // The base is centred under the finger, so the press itself has no offset and no
        // direction.
        Assert.Equal(Vector2.Zero, j.Direction);

        // Three radii to the right: clamped to the rim.
        ui.Input.TouchMove(0, press + (new Vector2(300, 0) * s));
        ui.Host.Step();
        Assert.Equal(1f, j.Horizontal, 3);
        Assert.Equal(0f, j.Vertical, 3);
        Assert.Equal(press.X + (100 * s), j.handle!.screenRect.center.X, 1);

        // Far up and to the left: the direction keeps its angle with length 1.
        ui.Input.TouchMove(0, press + (new Vector2(-500, 500) * s));
        ui.Host.Step();
        // The offset (-500, 500) is about 707 units long. Divided by its length it gives -0.707
        // and 0.707, where clamping each axis alone would give -1 and 1.
        Assert.Equal(1f, j.Direction.Length(), 3);
        Assert.Equal(-MathF.Sqrt(0.5f), j.Horizontal, 3);
        Assert.Equal(MathF.Sqrt(0.5f), j.Vertical, 3);

        // Half a radius: proportional; inside the dead zone: zero.
        ui.Input.TouchMove(0, press + (new Vector2(0, -50) * s));
        ui.Host.Step();
        // 50 of 100 units give exactly 0.5. The dead zone cuts off small values but does not
        // rescale the rest, which would give (0.5 - 0.1) / 0.9 = 0.444. The 5 unit move is 0.05,
        // below the 0.1 limit.
        Assert.Equal(-0.5f, j.Vertical, 3);
        ui.Input.TouchMove(0, press + (new Vector2(5, 0) * s));
        ui.Host.Step();
        Assert.Equal(Vector2.Zero, j.Direction);

        // Pushes the stick out again first, so that the release has a direction and a handle
        // offset to reset.
        ui.Input.TouchMove(0, press + (new Vector2(80, 0) * s));
        ui.Host.Step();
        ui.Input.TouchUp(0);
        ui.Host.Step();
        Assert.Equal(Vector2.Zero, j.Direction);
        Assert.False(j.background.gameObject.activeSelf);
        Assert.Equal(Vector2.Zero, j.handle.anchoredPosition);
    }

    [Fact]
    public void A_press_outside_the_area_does_not_move_the_stick()
    {
        using var ui = new UiFixture();
        FloatingJoystick j = Stick(ui);
        ui.Host.Step();

        // The area ends at x = 960, so this touch starts outside it, and the later move must not
        // wake the stick either.
        ui.Input.TouchDown(0, new Vector2(1500, 300));
        ui.Host.Step();
        ui.Input.TouchMove(0, new Vector2(1700, 300));
        ui.Host.Step();

        Assert.False(j.background!.gameObject.activeSelf);
        Assert.Equal(Vector2.Zero, j.Direction);
    }

    [Fact]
    public void The_carousel_snaps_to_the_nearest_card_and_reports_the_focus()
    {
        using var ui = new UiFixture(1280, 720);
        Image viewport = UiFixture.Box("Viewport", ui.Canvas.transform, Vector2.Zero, new(1600, 600));
        GameObject content = UiFixture.Element("Content", viewport.transform, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(400, 500));
        for (int i = 0; i < 4; i++)
            UiFixture.Box("Card" + i, content.transform, Vector2.Zero, new(400, 500));
        HorizontalCarousel c = viewport.gameObject.AddComponent<HorizontalCarousel>();
        c.content = content.GetComponent<RectTransform>();
        // Cards are 400 wide, so neighbouring centres are 500 units apart and card n is centred
        // when the content stands at -500 * n.
        c.spacing = 100f;
        var focus = new List<int>();
        c.onFocusChanged.AddListener(focus.Add);
        ui.Host.Step();

        // Drag left by 1.3 cards (650 canvas units = 433 px at 2/3 scale) slowly, then let go.
        ui.Input.TouchDown(0, new Vector2(900, 360));
        ui.Host.Step();
        // Sixty small moves of about 7 pixels keep the speed at release low, so that the distance
        // alone picks the card: 650 / 500 = 1.3, nearest to 1.
        for (int k = 1; k <= 60; k++)
        {
            ui.Input.TouchMove(0, new Vector2(900 - (k * 433.33f / 60f), 360));
            ui.Host.Step();
        }
        ui.Input.TouchUp(0);
        // Gives the snap animation time to settle before the position is read.
        ui.Host.Step(60);

        Assert.Equal(1, c.focusedIndex);
        Assert.Equal(-500f, c.content!.anchoredPosition.X, 1);
        Assert.Equal(640f, content.transform.GetChild(1).GetComponent<RectTransform>()!.screenRect.center.X, 1);
        // One entry means that the listener hears changes only, neither the starting card 0 nor a
        // repeat for each frame.
        Assert.Equal([1], focus);

        // Index 9 is past the end and is clamped to the last card, 3. Without animation the
        // content is at -1500 at once, with no step needed.
        c.ScrollTo(9, animate: false);
        Assert.Equal(3, c.focusedIndex);
        Assert.Equal(-1500f, c.content.anchoredPosition.X, 1);
    }
}
