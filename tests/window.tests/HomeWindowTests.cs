using System.Diagnostics;
using System.Globalization;

namespace Spawnfield.Window.Tests;

/// <summary>
/// One first launch of the game in a window, driven by real X input: screenshots (F12) while the loading bar
/// fills, then of the home screen, the map panel, the lucky wheel before, during and after a spin started by
/// a click on its button, the daily gift and the shop, each opened by clicking its button where it is drawn.
/// Positions are the 1920×1080 layout's, scaled to the 1280×720 window.
/// </summary>
public sealed class HomeWindowRun : IDisposable
{
    private readonly string _window = string.Empty;

    public HomeWindowRun()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || DisplayFactAttribute.Tool("xdotool") is null)
            return;
        App = new AppProcess(["--frames", "6000", "--data-dir", "data", "--log"]);
        _window = App.FindWindow();
        // The store reports the spin count as the start scene comes up; from then, shots until the loading
        // screen's dark backdrop has come and gone.
        App.WaitForLine("SPINCOUNT");
        bool seen = false;
        while (Loading.Count < 40)
        {
            Png? shot = Shot($"home-loading-{Loading.Count:00}.png");
            Loading.Add(shot);
            bool loading = shot is not null && shot.Mean(8, 700, 2) is { r: < 60, g: < 60, b: < 80 };
            if (seen && !loading)
                break;
            seen |= loading;
        }
        Thread.Sleep(1000);
        Home = Shot("home-screen.png");

        Click(573, 660); // SELECT
        Thread.Sleep(700);
        Map = Shot("home-map-panel.png");
        Click(133, 650); // BACK
        Thread.Sleep(500);

        Click(100, 213); // LUCKY WHEEL
        Thread.Sleep(700);
        WheelBefore = Shot("home-wheel-before.png");
        SpinLinesBefore = SpinLines();
        Click(SpinButton.x, SpinButton.y);
        Thread.Sleep(1000);
        WheelMid = Shot("home-wheel-mid-spin.png");
        Thread.Sleep(5000);
        // At rest, the notice says what the spin won; its OK button lets the wheel be seen again.
        WheelNotice = Shot("home-wheel-notice.png");
        Click(NoticeOk.x, NoticeOk.y);
        Thread.Sleep(500);
        WheelAfter = Shot("home-wheel-at-rest.png");
        SpinLinesAfter = SpinLines();
        Click(969, 124); // the wheel's close button
        Thread.Sleep(500);

        Click(100, 373); // DAILY GIFT
        Thread.Sleep(700);
        Gift = Shot("home-daily-gift.png");
        Click(1129, 124); // the gift's close button
        Thread.Sleep(500);

        Click(213, 110); // SHOP
        Thread.Sleep(700);
        Shop = Shot("home-shop.png");
    }

    /// <summary>The wheel's spin button: centred, 30 above the bottom of the 920-high window.</summary>
    internal static (int x, int y) SpinButton => (640, 633);

    /// <summary>The notice's OK button: centred, 40 above the bottom of the 560-high window in the middle.</summary>
    internal static (int x, int y) NoticeOk => (640, 483);

    internal AppProcess? App { get; }
    internal List<Png?> Loading { get; } = [];
    internal Png? Home { get; }
    internal Png? Map { get; }
    internal Png? WheelBefore { get; }
    internal Png? WheelMid { get; }
    internal Png? WheelAfter { get; }
    internal Png? WheelNotice { get; }
    internal Png? Gift { get; }
    internal Png? Shop { get; }
    internal int SpinLinesBefore { get; }
    internal int SpinLinesAfter { get; }

    /// <summary>The store logs the spin count each time it changes: a line that is just a number.</summary>
    private int SpinLines() => App!.Lines.Count(l => int.TryParse(l, NumberStyles.None, CultureInfo.InvariantCulture, out _));

    private Png? Shot(string name)
    {
        string state = Path.Combine(App!.Dir, "data", "state");
        int before = Directory.Exists(state) ? Directory.GetFiles(state, "screenshot-*.png").Length : 0;
        AppProcess.Xdotool("keydown", "--window", _window, "F12");
        Thread.Sleep(80);
        AppProcess.Xdotool("keyup", "--window", _window, "F12");
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 3000)
        {
            string[] shots = Directory.Exists(state) ? [.. Directory.GetFiles(state, "screenshot-*.png").Order(StringComparer.Ordinal)] : [];
            if (shots.Length > before)
            {
                Thread.Sleep(150);
                AppProcess.Keep(shots[^1], name);
                try
                {
                    return Png.Load(shots[^1]);
                }
                catch (IOException)
                {
                    Thread.Sleep(150);
                    return Png.Load(shots[^1]);
                }
            }
            Thread.Sleep(40);
        }
        return null;
    }

    private void Click(int x, int y)
    {
        AppProcess.Xdotool("mousemove", "--window", _window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(120);
        AppProcess.Xdotool("mousedown", "1");
        Thread.Sleep(120);
        AppProcess.Xdotool("mouseup", "1");
        Thread.Sleep(120);
    }

    public void Dispose()
    {
        if (App is not null)
            File.WriteAllText(Path.Combine(AppContext.BaseDirectory, "screenshots", "home-window.log"), App.Stdout);
        App?.Dispose();
    }
}

/// <summary>What the home screen and its panels draw in a real window.</summary>
public class HomeWindowTests(HomeWindowRun run) : IClassFixture<HomeWindowRun>
{
    private static bool Near((int r, int g, int b) c, (int r, int g, int b) want, int tolerance = 24)
        => Math.Abs(c.r - want.r) <= tolerance && Math.Abs(c.g - want.g) <= tolerance && Math.Abs(c.b - want.b) <= tolerance;

    private static Png Shot(Png? png, string what)
    {
        Assert.True(png is not null, $"no screenshot of {what}");
        Assert.Equal((1280, 720), (png.Width, png.Height));
        return png;
    }

    [DisplayFact(needsXdotool: true)]
    public void The_loading_bar_is_seen_part_filled_on_its_way_to_the_home_screen()
    {
        // The bar: 1100 × 56 reference pixels, 220 below the middle; its fill is gold.
        (int r, int g, int b) gold = (255, 194, 46);
        var fractions = run.Loading.Where(p => p is not null)
            .Select(p => p!.Count(273, 505, 1007, 510, c => Near(c, gold, 30)) / (733.0 * 5))
            .ToList();
        Assert.True(fractions.Any(f => f is > 0.1 and < 0.9), "bar filled to " + string.Join(", ", fractions.Select(f => f.ToString("0.00", CultureInfo.InvariantCulture))));
        Png mid = run.Loading.First(p => p is not null && p.Count(273, 505, 1007, 510, c => Near(c, gold, 30)) is > 733 * 5 / 10 and < 733 * 5 * 9 / 10)!;
        // The frame is drawn past the fill, and the title above it.
        Assert.True(mid.Count(273, 495, 1007, 520, c => Near(c, (51, 59, 77), 16)) > 500, "no bar frame");
        Assert.True(mid.Count(340, 180, 940, 300, c => c.r > 220 && c.g > 200 && c.b > 100) > 2000, "no title");
    }

    [DisplayFact(needsXdotool: true)]
    public void The_home_screen_shows_the_character_carousel_and_the_character_on_show()
    {
        Png home = Shot(run.Home, "the home screen");
        // The focused card's panel in the window colour, its name in white and the card beside it, cut by the carousel's edge.
        Assert.True(home.Count(430, 170, 720, 590, c => Near(c, (31, 42, 68), 18)) > 30_000, "no focused card");
        Assert.True(home.Count(520, 365, 630, 400, c => c.r > 230 && c.g > 230 && c.b > 230) > 200, "no name on the card");
        Assert.True(home.Count(790, 210, 890, 550, c => Near(c, (31, 42, 68), 30)) > 5_000, "no next card");
        Assert.Equal(0, home.Count(894, 210, 900, 550, c => Near(c, (31, 42, 68), 10)));
        // The character stands on the right, in its blue.
        Assert.True(home.Count(1000, 140, 1160, 420, c => c.b > 150 && c.r < 80) > 3_000, "no character on show");
        // The cash, the select button.
        Assert.True(home.Count(1000, 75, 1250, 135, c => Near(c, (255, 193, 7), 30)) > 1_000, "no cash");
        Assert.True(home.Count(440, 625, 700, 695, c => Near(c, (67, 160, 71), 30)) > 10_000, "no select button");
    }

    [DisplayFact(needsXdotool: true)]
    public void The_map_panel_shows_a_card_for_each_map()
    {
        Png map = Shot(run.Map, "the map panel");
        // Five cards of 320 reference pixels with 30 between them, across the middle.
        foreach (int x in new[] { 173, 407, 640, 873, 1107 })
            Assert.True(map.Count(x - 90, 345, x + 90, 415, c => Near(c, (46, 61, 99), 16)) > 2_000, $"no map card at x {x}");
        // The character carousel is gone.
        Assert.True(map.Count(430, 170, 720, 590, c => Near(c, (31, 42, 68), 6)) < 3_000, "the character panel shows through");
    }

    [DisplayFact(needsXdotool: true)]
    public void A_click_on_the_wheels_spin_button_turns_the_wheel_and_it_comes_to_rest()
    {
        Png before = Shot(run.WheelBefore, "the wheel"), mid = Shot(run.WheelMid, "the wheel mid-spin"), after = Shot(run.WheelAfter, "the wheel at rest");
        // The wheel's blue disc, 330 reference pixels in radius, under the title.
        int disc = before.Count(450, 186, 830, 566, c => Near(c, (57, 73, 171), 24));
        Assert.True(disc > 25_000, $"{disc} pixels of the wheel's disc");
        // The free spin shows its green button; once used, the ad spin takes its place.
        (int x, int y) spin = HomeWindowRun.SpinButton;
        Assert.True(Near(before.At(spin.x - 100, spin.y), (67, 160, 71), 30), $"spin button {before.At(spin.x - 100, spin.y)}");
        Assert.True(Near(mid.At(spin.x - 100, spin.y), (142, 36, 170), 30), $"ad spin button {mid.At(spin.x - 100, spin.y)}");
        Assert.True(run.SpinLinesAfter > run.SpinLinesBefore, "the click did not use the free spin");
        // Mid-spin the pieces stand elsewhere; at rest too, under the pointer.
        int moved = Differing(before, mid, 450, 186, 830, 566);
        Assert.True(moved > 5_000, $"{moved} pixels changed mid-spin");
        Assert.True(Differing(mid, after, 450, 186, 830, 566) > 5_000, "the wheel did not move on after the mid-spin shot");
        Assert.True(after.Count(450, 186, 830, 566, c => Near(c, (57, 73, 171), 24)) > 25_000, "no wheel at rest");
    }

    [DisplayFact(needsXdotool: true)]
    public void The_wheels_prize_is_told_in_a_notice_over_the_wheel()
    {
        Png notice = Shot(run.WheelNotice, "the prize notice");
        // The opaque window in the middle, the wheel dimmed round it, and the green OK button.
        Assert.True(notice.Count(360, 200, 920, 420, c => Near(c, (31, 42, 68), 12)) > 50_000, "no notice window");
        (int x, int y) ok = HomeWindowRun.NoticeOk;
        Assert.True(notice.Count(ok.x - 90, ok.y - 25, ok.x + 90, ok.y + 25, c => Near(c, (67, 160, 71), 30)) > 4_000, "no OK button");
        // Its title in gold.
        Assert.True(notice.Count(440, 185, 840, 240, c => Near(c, (255, 193, 7), 40)) > 300, "no title");
    }

    [DisplayFact(needsXdotool: true)]
    public void The_daily_gift_shows_its_day_cards_and_the_claim_button()
    {
        Png gift = Shot(run.Gift, "the daily gift");
        // Four columns of 340-wide cards on the 1600-wide window.
        foreach (int x in new[] { 282, 521, 759, 998 })
            Assert.True(gift.Count(x - 80, 150, x + 80, 350, c => Near(c, (46, 61, 99), 16)) > 3_000, $"no day card at x {x}");
        // Today's glow around the first card and the claim button.
        Assert.True(gift.Count(150, 110, 420, 380, c => Near(c, (255, 193, 7), 30)) > 500, "no glow on day 1");
        Assert.True(gift.Count(500, 600, 780, 660, c => Near(c, (67, 160, 71), 30)) > 5_000, "no claim button");
    }

    [DisplayFact(needsXdotool: true)]
    public void The_shop_shows_its_pack_cards()
    {
        Png shop = Shot(run.Shop, "the shop");
        foreach (int x in new[] { 226, 502, 778, 1054 })
            Assert.True(shop.Count(x - 80, 150, x + 80, 300, c => Near(c, (46, 61, 99), 16)) > 3_000, $"no pack card at x {x}");
        Assert.True(shop.Count(100, 100, 1180, 640, c => Near(c, (67, 160, 71), 30)) > 5_000, "no claim buttons");
    }

    private static int Differing(Png a, Png b, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                (int r, int g, int b) p = a.At(x, y), q = b.At(x, y);
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 60)
                    n++;
            }
        }
        return n;
    }
}
