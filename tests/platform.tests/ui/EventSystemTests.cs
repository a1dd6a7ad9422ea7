/*
 * Drives the EventSystem with scripted mouse and touch input and checks which element receives
 * which pointer events, and in what order. A test places boxes, adds a handler that writes events
 * down, changes the input and calls Host.Step, which delivers the events. The fixture's default
 * screen is 1920x1080, so one canvas unit is one pixel and an element at the canvas centre lies
 * under (960, 540). PointerLog handles presses and drags alike, while PressOnly and DragOnly split
 * them to show how a press and a drag can go to different objects.
 */
using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.UI;

namespace Spawnfield.Platform.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// Each value is one way to take an element out of hit testing. The switch in the test has no
    /// default, so a new value needs its own case, or the upper box stays hittable and the test
    /// fails.
    /// </summary>
    public enum Hiding
    {
        Inactive,
        GraphicDisabled,
        GroupAlphaZero,
        GroupNotBlocking,
        NotRaycastTarget,
    }

    [Fact]
    public void The_topmost_element_under_the_pointer_takes_the_press_and_the_click()
    {
        using var ui = new UiFixture();
        // The boxes overlap: this one spans x 860 to 1060 and the next 910 to 1110, so the press
        // at 960 is inside both. The one added last to the parent is on top.
        Image below = UiFixture.Box("below", ui.Canvas.transform, Vector2.Zero, new(200, 200));
        Image above = UiFixture.Box("above", ui.Canvas.transform, new(50, 0), new(200, 200));
        PointerLog belowLog = below.gameObject.AddComponent<PointerLog>();
        PointerLog aboveLog = above.gameObject.AddComponent<PointerLog>();

        ui.MouseDown(new Vector2(960, 540));
        ui.Host.Step();
        ui.MouseUp();
        ui.Host.Step();

        Assert.Equal(["down", "up", "click"], aboveLog.events);
        Assert.Empty(belowLog.events);
        Assert.Equal(EventSystem.MousePointerId, aboveLog.lastPointerId);
    }

    [Theory]
    [InlineData(Hiding.Inactive)]
    [InlineData(Hiding.GraphicDisabled)]
    [InlineData(Hiding.GroupAlphaZero)]
    [InlineData(Hiding.GroupNotBlocking)]
    [InlineData(Hiding.NotRaycastTarget)]
    public void A_hidden_or_non_target_element_is_passed_over(Hiding how)
    {
        using var ui = new UiFixture();
        Image below = UiFixture.Box("below", ui.Canvas.transform, Vector2.Zero, new(200, 200));
        Image above = UiFixture.Box("above", ui.Canvas.transform, Vector2.Zero, new(200, 200));
        PointerLog belowLog = below.gameObject.AddComponent<PointerLog>();
        PointerLog aboveLog = above.gameObject.AddComponent<PointerLog>();
        switch (how)
        {
            case Hiding.Inactive:
                above.gameObject.SetActive(false);
                break;
            case Hiding.GraphicDisabled:
                above.enabled = false;
                break;
            case Hiding.GroupAlphaZero:
                // The group's alpha hides the element from the pointer. An image's own colour
                // alpha of zero does not, as the transparent image test shows.
                above.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
                break;
            case Hiding.GroupNotBlocking:
                above.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case Hiding.NotRaycastTarget:
                above.raycastTarget = false;
                break;
        }

        ui.MouseDown(new Vector2(960, 540));
        ui.Host.Step();

        // Both boxes have the same rectangle, so only the hiding decides who gets the press. The
        // button is not released, which is why "down" stands alone.
        Assert.Equal(["down"], belowLog.events);
        Assert.Empty(aboveLog.events);
    }

    [Fact]
    public void A_transparent_image_still_takes_hits_and_a_disabled_canvas_takes_none()
    {
        using var ui = new UiFixture();
        Image field = UiFixture.Box("field", ui.Canvas.transform, Vector2.Zero, new(200, 200));
        field.color = field.color with { a = 0f };
        PointerLog log = field.gameObject.AddComponent<PointerLog>();

        ui.MouseDown(new Vector2(960, 540));
        ui.Host.Step();
        Assert.Equal(["down"], log.events);
        Assert.True(EventSystem.current!.IsPointerOverGameObject());

        // The first press is finished before the canvas is disabled. The log must then hold
        // exactly that one press, release and click, which proves that the second press added
        // nothing.
        ui.MouseUp();
        ui.Host.Step();
        ui.Canvas.enabled = false;
        ui.MouseDown(new Vector2(960, 540));
        ui.Host.Step();
        Assert.Equal(["down", "up", "click"], log.events);
        Assert.False(EventSystem.current!.IsPointerOverGameObject());
    }

    [Fact]
    public void A_higher_sorting_order_canvas_is_on_top_whatever_the_creation_order()
    {
        using var ui = new UiFixture();
        PointerLog first = UiFixture.Box("first", ui.Canvas.transform, Vector2.Zero, new(200, 200)).gameObject.AddComponent<PointerLog>();
        // The second canvas keeps its default order, which has to rank below 5. Being created
        // later must not lift it above this one.
        ui.Canvas.sortingOrder = 5;
        Canvas later = new GameObject("Later").AddComponent<Canvas>();
        PointerLog second = UiFixture.Box("second", later.transform, Vector2.Zero, new(200, 200)).gameObject.AddComponent<PointerLog>();

        ui.MouseDown(new Vector2(960, 540));
        ui.Host.Step();

        Assert.Equal(["down"], first.events);
        Assert.Empty(second.events);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_ancestor_with_a_handler()
    {
        using var ui = new UiFixture();
        // The icon covers the middle of the button and has no handler. The press therefore climbs
        // to the button, while rawPointerPress still names the icon that was really hit.
        Image button = UiFixture.Box("button", ui.Canvas.transform, Vector2.Zero, new(300, 100));
        Image icon = UiFixture.Box("icon", button.transform, Vector2.Zero, new(50, 50));
        PointerLog log = button.gameObject.AddComponent<PointerLog>();

        ui.MouseDown(new Vector2(960, 540));
        ui.Host.Step();

        Assert.Equal(["down"], log.events);
        Assert.Same(icon.gameObject, EventSystem.current!.GetPointer(EventSystem.MousePointerId)!.rawPointerPress);
    }

    /// <summary>
    /// The 4 pixel move stays under the threshold and reports nothing. The move to 930 starts the
    /// drag, and its delta is 930 - 904 = 26, counted from the last frame and not from the press at
    /// 900. The next delta is (20, 10), and a move to the same place gives no drag event. On
    /// release the order is up, click, end; the click still comes because the same object took both
    /// the press and the drag.
    /// </summary>
    [Fact]
    public void A_drag_reports_each_frames_movement_after_the_threshold()
    {
        using var ui = new UiFixture();
        PointerLog log = UiFixture.Box("pad", ui.Canvas.transform, Vector2.Zero, new(800, 800)).gameObject.AddComponent<PointerLog>();

        ui.Input.TouchDown(3, new Vector2(900, 500));
        ui.Host.Step();
        ui.Input.TouchMove(3, new Vector2(904, 500));
        ui.Host.Step();
        ui.Input.TouchMove(3, new Vector2(930, 500));
        ui.Host.Step();
        ui.Input.TouchMove(3, new Vector2(950, 510));
        ui.Host.Step();
        ui.Input.TouchMove(3, new Vector2(950, 510));
        ui.Host.Step();
        ui.Input.TouchUp(3);
        ui.Host.Step();

        Assert.Equal(3, log.lastPointerId);
        Assert.Equal(["down", "begin", "drag", "drag", "up", "click", "end"], log.events);
        Assert.Equal([new Vector2(26, 0), new Vector2(20, 10)], log.dragDeltas);
    }

    [Fact]
    public void A_drag_taken_by_an_ancestor_cancels_the_press_of_the_child()
    {
        using var ui = new UiFixture();
        Image scroller = UiFixture.Box("scroller", ui.Canvas.transform, Vector2.Zero, new(800, 400));
        var dragOnly = scroller.gameObject.AddComponent<DragOnly>();
        // The card handles presses but not drags, so the 40 pixel move goes to the scroller. The
        // pointer is released at 1000, still within the card's 860 to 1060, yet the card gets "up"
        // without a click, because the drag belongs to another object.
        PressOnly card = UiFixture.Box("card", scroller.transform, Vector2.Zero, new(200, 200)).gameObject.AddComponent<PressOnly>();

        ui.MouseDown(new Vector2(960, 540));
        ui.Host.Step();
        ui.Input.MoveMouse(new Vector2(1000, 540));
        ui.Host.Step();
        ui.MouseUp();
        ui.Host.Step();

        Assert.Equal(["down", "up"], card.events);
        Assert.Equal(1, dragOnly.drags);
    }

    [Fact]
    public void A_release_elsewhere_gives_up_but_no_click()
    {
        using var ui = new UiFixture();
        PointerLog log = UiFixture.Box("b", ui.Canvas.transform, Vector2.Zero, new(100, 100)).gameObject.AddComponent<PointerLog>();
        // The move to (200, 200) is about 833 pixels long. A threshold of 1000 keeps it from
        // becoming a drag, so the log shows only what a release outside the box does.
        ui.Host.Runtime.GetSystem<EventSystem>()!.pixelDragThreshold = 1000f;

        ui.MouseDown(new Vector2(960, 540));
        ui.Host.Step();
        ui.Input.MoveMouse(new Vector2(200, 200));
        ui.Host.Step();
        ui.MouseUp();
        ui.Host.Step();

        Assert.Equal(["down", "up"], log.events);
    }

    /// <summary>
    /// Leaves out the drag interfaces on purpose for the tests: the search for a drag handler
    /// passes over it and goes on to its ancestors.
    /// </summary>
    private sealed class PressOnly : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> events = [];

        public void OnPointerDown(PointerEventData eventData) => events.Add("down");

        public void OnPointerUp(PointerEventData eventData) => events.Add("up");

        public void OnPointerClick(PointerEventData eventData) => events.Add("click");
    }

    /// <summary>
    /// Implements neither the begin nor the end interface, so it also shows that drag events arrive
    /// without them.
    /// </summary>
    private sealed class DragOnly : Behaviour, IDragHandler
    {
        public int drags;

        public void OnDrag(PointerEventData eventData) => drags++;
    }
}
