/*
 * Measures real screen rectangles of the home popups, the pause menu, the in-game HUD and the
 * character plinth at several window sizes. Each test sets the device's width and height before
 * opening the screen or stepping, so the layout it reads belongs to that size. Popups are forced
 * visible one at a time and hidden again after measuring. Failure messages carry the name and
 * rectangle, because one test covers many graphics.
 */
using Spawnfield.Game.Content.Home;
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Content.Player;
using Spawnfield.Game.Content.Scenes;
using Spawnfield.Game.Tests.Home;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.UI.Rewards;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Rendering;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Tests.Panels;

/// <summary>Every popup in the one frame, laid out on screen from a small 4:3 window to full HD.</summary>
public sealed class ThemeLayoutTests
{
    /// <summary>
    /// The first size is 4:3 and the others are 16:9, so both the aspect ratio and the scale vary.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 800, 600 }, { 1280, 720 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_home_popup_and_the_pause_menu_lies_on_screen_in_an_opaque_window_drawn_at_its_own_size(int width, int height)
    {
        using var world = new HomeWorld();
        world.Host.Runtime.Device.screenWidth = width;
        world.Host.Runtime.Device.screenHeight = height;
        HomeUI_Manager home = world.OpenHome();
        PauseMenuBuilder.Build(Ui.Canvas("Pause Screen", 40));
        world.Host.Step();

        (string name, GameObject? shown)[] popups =
        [
            ("shop", home.Shop),
            ("wheel", home.SpinPref),
            ("map panel", home.ChooseMap),
            ("settings", EngineObject.FindObjectOfType<Setting_Manager>()?.transform.Find(SettingsPanelBuilder.PanelName)?.gameObject),
            ("daily gift", EngineObject.FindObjectOfType<Dailygift_manager>()?.MainPanel),
            ("rate us", EngineObject.FindObjectOfType<RateUsPopup>()?.container),
            ("offline", EngineObject.FindObjectOfType<InternetConnectionPopup>()?.container),
            ("pause", EngineObject.FindObjectOfType<Spawnfield.Game.Controls.PauseMenu>()?.panel),
        ];
        // Half a pixel of slack on each side absorbs rounding. At 800x600, a right edge at 800.4
        // passes and one at 801 fails.
        var screen = Rect.MinMax(-0.5f, -0.5f, width + 0.5f, height + 0.5f);
        foreach ((string name, GameObject? shown) in popups)
        {
            Assert.True(shown is not null, $"no {name}");
            // A popup shows only if all its ancestors are active too, so the walk switches on
            // everything from the popup up to the root.
            for (Transform? t = shown.transform; t is not null; t = t.parent)
                t.gameObject.SetActive(true);

            Graphic[] graphics = shown.GetComponentsInChildren<Graphic>();
            Assert.True(graphics.Length > 0, $"{name} shows nothing");
            Assert.All(graphics, g => Assert.True(Inside(screen, g.screenRect), $"{name}: {g.gameObject.name} at {g.screenRect} on a {width}x{height} screen"));

            foreach (Image window in graphics.OfType<Image>().Where(i => i.gameObject.name is Popup.WindowName or "Card" or "SettingsCard"))
            {
                Rect r = window.rectTransform.rect;
                Assert.Equal(1f, window.color.a);
                // The sprite must have as many pixels as the window has units, with fractions cut
                // off: a window 640.6 wide needs a sprite 640 wide. A sprite of another size would
                // be stretched and blur the frame.
                Assert.True(window.sprite is { } s && s.width == (int)r.width && s.height == (int)r.height,
                    $"{name}: the window's {window.sprite} is stretched over {r.width}x{r.height}");
            }
            shown.SetActive(false);
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_hud_keeps_below_the_banner_ad_which_stretches_with_the_screens_height(int width, int height)
    {
        using var world = new Ingame.IngameWorld();
        world.Host.Runtime.Device.screenWidth = width;
        world.Host.Runtime.Device.screenHeight = height;
        world.Host.Step();
        // The banner is 90 of 1080 reference pixels high, stretched to the screen.
        float bannerBottom = height * (1f - (90f / 1080f));
        // Screen y grows upwards, so the HUD's top edges must stay at or below the banner's lower
        // edge. At a height of 600 that edge is 600 * (1 - 90/1080) = 550, and at 1080 it is 990.
        Graphic[] hud = world.Hud.gameObject.GetComponentsInChildren<Graphic>();
        Assert.NotEmpty(hud);
        Assert.All(hud, g => Assert.True(g.screenRect.yMax <= bannerBottom + 0.5f, $"{g.gameObject.name} at {g.screenRect} reaches under the banner"));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_character_on_show_stands_whole_on_screen_beside_the_carousel(int width, int height)
    {
        using var world = new HomeWorld();
        world.Host.Runtime.Device.screenWidth = width;
        world.Host.Runtime.Device.screenHeight = height;
        HomeUI_Manager home = world.OpenHome();
        world.Host.Step();
        Camera cam = Camera.main!;
        // The plinth's far rim, a little beyond the figure's reach, and its near edge.
        float rim = cam.WorldToScreenPoint(HomeBackdropBuilder.PlinthPosition + new System.Numerics.Vector3(0.8f, 0f, 0f)).X;
        float near = cam.WorldToScreenPoint(HomeBackdropBuilder.PlinthPosition - new System.Numerics.Vector3(0.8f, 0f, 0f)).X;
        Rect carousel = home._CharacterScroller!.GetComponent<RectTransform>()!.screenRect;
        Assert.True(rim < width, $"the plinth's rim at {rim} of {width}");
        // Up to 40 pixels of overlap with the carousel's rectangle are tolerated. If it ends at
        // 500, the plinth's near edge has to lie beyond 460.
        Assert.True(near > carousel.xMax - 40f, $"the plinth at {near} stands on the carousel ending at {carousel.xMax}");
    }

    /// <summary>
    /// Edges that touch count as inside; any tolerance comes from the outer rectangle the caller
    /// passes.
    /// </summary>
    private static bool Inside(Rect outer, Rect r) => r.xMin >= outer.xMin && r.yMin >= outer.yMin && r.xMax <= outer.xMax && r.yMax <= outer.yMax;
}
