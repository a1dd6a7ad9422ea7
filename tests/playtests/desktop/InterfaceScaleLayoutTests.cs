/*
 * Measures where visible interface elements land on screen and fails when one leaves the window or
 * covers another. The first test reads the in-map interface from a sandbox session and the second
 * reads the home screen, both at two window sizes. Each sets the device size once, then loops over
 * the offered scales: change the option, step two frames, collect screen rectangles afresh, and
 * compare them with the window and pair by pair. Half a pixel of slack is allowed throughout, so
 * elements that merely touch still pass.
 */
using Spawnfield.Game.Content.Ingame;
using Spawnfield.Game.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.UI;
using Spawnfield.PlayTests.Home;
using Spawnfield.PlayTests.Sandbox;
using Spawnfield.Game.UI.Home;

namespace Spawnfield.PlayTests.Desktop;

/// <summary>Every interface scale the video options offer lays out the map's HUD, side panel and touch controls without overlaps.</summary>
public sealed class InterfaceScaleLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each window size gets its own data
    /// folder. The session inside the test is disposed before Dispose deletes the folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-uiscale-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 800, 600 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void At_every_offered_scale_the_hud_side_panel_and_touch_buttons_keep_apart_and_on_screen(int width, int height)
    {
        using var s = new SandboxSession(_dir, 100f);
        s.Host.Runtime.Device.screenWidth = width;
        s.Host.Runtime.Device.screenHeight = height;
        foreach (float scale in DesktopSettings.InterfaceScales)
        {
            DesktopOptions.Current.Change(o => o.interfaceScale = scale);
            // The frames must run after the option changes and before the rectangles are read, or
            // the measurements could still belong to the previous scale.
            s.Host.Step(2);
            List<(string group, string name, Rect rect)> items = [.. Items(HudBuilder.RootName), .. Items(SidePanelBuilder.RootName), .. Items("TouchControls/OnFoot")];
            // Guards against a vacuous pass: with an empty list both loops below would check
            // nothing and succeed.
            Assert.True(items.Count > 10, $"only {items.Count} items found");
            var screen = Rect.MinMax(0, 0, width, height);
            foreach ((string group, string name, Rect r) in items)
                Assert.True(r.xMin >= screen.xMin - 0.5f && r.yMin >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f, $"{name} off screen at {scale}: {r}");
            for (int i = 0; i < items.Count; i++)
            {
                // Starting j at i + 1 compares each pair once and keeps an item from being
                // compared with itself.
                for (int j = i + 1; j < items.Count; j++)
                {
                    // The round touch buttons are one cluster that scales about its corner; it is checked against the rest.
                    if (items[i].group == "TouchControls/OnFoot" && items[j].group == items[i].group)
                        continue;
                    Assert.False(Overlap(items[i].rect, items[j].rect), $"{items[i].name} {items[i].rect} overlaps {items[j].name} {items[j].rect} at {scale} in {width}x{height}");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void At_every_offered_scale_the_home_screens_buttons_title_and_cash_keep_apart_and_on_screen(int width, int height)
    {
        using var s = new HomeSession(_dir);
        s.StepUntil(() => s.HomeLoaded && s.StartUpScenesGone && HomeSession.Find<HomeUI_Manager>() is not null);
        s.Host.Runtime.Device.screenWidth = width;
        s.Host.Runtime.Device.screenHeight = height;
        Canvas canvas = GameObject.Find("HomeCanvas")!.GetComponent<Canvas>()!;
        // Zero means not measured yet; the first pass of the loop fills it in.
        float baseline = 0f;
        foreach (float scale in DesktopSettings.InterfaceScales)
        {
            DesktopOptions.Current.Change(o => o.interfaceScale = scale);
            s.Host.Step(2);
            // Dividing by the current scale gives the canvas factor that a scale of 1 would have
            // in this window. For example, a factor of 1.5 at scale 0.75 gives a baseline of 2, so
            // scale 1.25 must then give 2.5. The first pass agrees by construction; the later ones
            // test the proportion, to three decimals.
            if (baseline == 0f)
                baseline = canvas.scaleFactor / scale;
            Assert.Equal(baseline * scale, canvas.scaleFactor, 3);
            string[] names = ["TopBar/ShopBtn", "TopBar/Cash", "ChooseCharacter/SideButtons/SpinBtn", "ChooseCharacter/SideButtons/DailyGiftBtn", "ChooseCharacter/PreviousCharacter",
                "ChooseCharacter/NextCharacter", "ChooseCharacter/ButtonSelectCharacter"];
            List<(string name, Rect rect)> items = [.. names.Select(n => (n, Find(canvas.transform, n).GetComponent<Graphic>()!.screenRect))];
            // The title is measured by its text, because its label may be wider than the words and
            // would then report overlaps nobody can see.
            Rect title = TextRect(Find(canvas.transform, "ChooseCharacter/Title"));
            items.Add(("Title", title));
            // The settings button sits in the corner on the popups' canvas.
            items.Add(("Settings", Find(GameObject.Find("PopupCanvas")!.transform, "SettingsSlot/Settings/Open").GetComponent<Graphic>()!.screenRect));
            // The carousel's window is clear; the card in focus is what shows.
            Transform content = Find(canvas.transform, "ChooseCharacter/CharacterScroller/Content");
            // The focused card is the child whose centre is horizontally nearest the centre of the
            // content. With card centres at 300, 640 and 980 and a content centre of 640, the
            // second is taken; on a tie the earlier child wins.
            Transform focused = Enumerable.Range(0, content.childCount).Select(content.GetChild).OrderBy(c => MathF.Abs(c.GetComponent<Graphic>()!.screenRect.center.X - content.GetComponent<RectTransform>()!.screenRect.center.X)).First();
            items.Add(("Card", focused.GetComponent<Graphic>()!.screenRect));
            foreach ((string name, Rect r) in items)
                Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f, $"{name} off screen at {scale}: {r}");
            for (int i = 0; i < items.Count; i++)
            {
                for (int j = i + 1; j < items.Count; j++)
                    Assert.False(Overlap(items[i].rect, items[j].rect), $"{items[i].name} {items[i].rect} overlaps {items[j].name} {items[j].rect} at {scale} in {width}x{height}");
            }
        }
    }

    /// <summary>Overlapping by more than half a pixel: rectangles that only touch do not.</summary>
    private static bool Overlap(Rect a, Rect b) => Rect.MinMax(a.xMin + 0.5f, a.yMin + 0.5f, a.xMax - 0.5f, a.yMax - 0.5f).Overlaps(b);

    /// <summary>
    /// Throwing with the path makes a renamed or moved element fail by name instead of as a null
    /// reference.
    /// </summary>
    private static Transform Find(Transform root, string path) => root.Find(path) ?? throw new InvalidOperationException("no " + path);

    /// <summary>The part of a label's rectangle its text covers, centred as it is drawn.</summary>
    private static Rect TextRect(Transform label)
    {
        Text text = label.GetComponentInChildren<Text>()!;
        Rect r = text.screenRect;
        // The preferred width is in canvas units, so it is multiplied by the root canvas's factor
        // to match the screen rectangle, then capped at the label's own width. A preferred width
        // of 150 at factor 2 covers 300 pixels; in a label centred on 640 that runs from 490 to
        // 790.
        float w = MathF.Min(r.width, text.preferredWidth * text.canvas!.rootCanvas.scaleFactor);
        return new Rect(r.center.X - (w / 2f), r.y, w, r.height);
    }

    /// <summary>The shown children of a root that draw something themselves, on screen.</summary>
    private static IEnumerable<(string group, string name, Rect rect)> Items(string path)
    {
        // The first segment is looked up among the scene's objects and the rest below it, one step
        // at a time. A missing segment leaves root null, which the assertion reports once the
        // sequence is enumerated.
        string[] parts = path.Split('/');
        Transform? root = GameObject.Find(parts[0])?.transform;
        foreach (string p in parts.Skip(1))
            root = root?.Find(p);
        Assert.NotNull(root);
        for (int i = 0; i < root.childCount; i++)
        {
            Transform c = root.GetChild(i);
            // Only direct children count, and only with an enabled graphic of their own that is
            // not practically transparent. A container without a graphic is skipped along with
            // whatever it holds.
            if (c.gameObject.activeInHierarchy && c.GetComponent<Graphic>() is { enabled: true } g && g.color.a > 0.01f)
                yield return (path, c.name, g.screenRect);
        }
    }
}
