using System.Globalization;

namespace Spawnfield.Window.Tests;

/// <summary>
/// One run of the ad test scene driven through xdotool: a rewarded ad comes up over a game button (with a
/// banner and a medium rectangle under it); the test clicks the ad at once (a press meant for the game, which
/// the ad swallows in its first moments, made long here), clicks it again once it takes presses, saves a frame,
/// waits out the count-down, closes the ad, clicks the banner, saves another frame and finally clicks the game
/// button.
/// </summary>
public sealed class AdScene : IDisposable
{
    private static readonly (int x, int y) s_centre = (640, 360);

    public AdScene()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || DisplayFactAttribute.Tool("xdotool") is null)
            return;
        // Ads fill at once and never fail; the rewarded count-down is short.
        App = new AppProcess(["--scene", "Dev/AdTest", "--frames", "5000", "--data-dir", "data", "--log"], beforeStart: dir =>
        {
            string folder = Path.Combine(dir, "data", "config");
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "settings.json"), """
                { "ads": { "fillRate": 1, "loadErrorRate": 0, "displayFailureRate": 0, "initializationSeconds": 0,
                           "minLoadSeconds": 0, "maxLoadSeconds": 0, "rewardedSeconds": 8, "pressGuardSeconds": 4 } }
                """);
        });
        string window = App.FindWindow();
        AppProcess.Xdotool("mousemove", "--window", window, s_centre.x.ToString(CultureInfo.InvariantCulture), s_centre.y.ToString(CultureInfo.InvariantCulture));
        if (!App.WaitForLine("probe ad-close"))
            return;
        Probes = App.Probes();
        AppProcess.Xdotool("mousedown", "1");
        Thread.Sleep(150);
        AppProcess.Xdotool("mouseup", "1");
        if (!App.WaitForLine("ad Rewarded takes presses", 30_000))
            return;
        Click(window, s_centre);
        Press(window, "F12");
        if (!App.WaitForLine("ad Rewarded reward", 30_000))
            return;
        Click(window, Probes["ad-close"]);
        App.WaitForLine("ad Rewarded hidden", 10_000);
        Click(window, Probes["ad-banner"]);
        Thread.Sleep(200);
        Press(window, "F12");
        Click(window, s_centre);
        // The scene quits on Q.
        Press(window, "q");
        ExitCode = App.WaitForExit();
        Shots = [.. Directory.GetFiles(Path.Combine(App.Dir, "data", "state"), "screenshot-*.png").Order(StringComparer.Ordinal)];
        for (int i = 0; i < Shots.Length; i++)
            AppProcess.Keep(Shots[i], $"window-ads-{i + 1}.png");
    }

    internal AppProcess? App { get; }
    internal int ExitCode { get; } = -1;
    internal Dictionary<string, (int x, int y)> Probes { get; } = [];
    internal string[] Shots { get; } = [];

    internal AppProcess Ran
    {
        get
        {
            Assert.NotNull(App);
            Assert.True(ExitCode == 0, $"exit code {ExitCode}: {App.Stdout}");
            return App;
        }
    }

    /// <summary>The frames saved with F12: while the full-screen ad was up, then after it closed.</summary>
    internal (Png during, Png after) Frames
    {
        get
        {
            _ = Ran;
            Assert.Equal(2, Shots.Length);
            return (Png.Load(Shots[0]), Png.Load(Shots[1]));
        }
    }

    private static void Click(string window, (int x, int y) p)
    {
        AppProcess.Xdotool("mousemove", "--window", window, p.x.ToString(CultureInfo.InvariantCulture), p.y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        AppProcess.Xdotool("mousedown", "1");
        Thread.Sleep(150);
        AppProcess.Xdotool("mouseup", "1");
        Thread.Sleep(150);
    }

    private static void Press(string window, string key)
    {
        AppProcess.Xdotool("keydown", "--window", window, key);
        Thread.Sleep(150);
        AppProcess.Xdotool("keyup", "--window", window, key);
        Thread.Sleep(150);
    }

    public void Dispose() => App?.Dispose();
}

/// <summary>The simulated network's ads in the window: drawn over the game, and the only ones to hear presses on them.</summary>
public class WindowAdTests(AdScene scene) : IClassFixture<AdScene>
{
    /// <summary>The "AD" badge's yellow, which no card gradient or game colour comes near.</summary>
    private static bool Badge((int r, int g, int b) c) => c.r > 235 && c.g is > 180 and < 225 && c.b < 40;

    [DisplayFact(needsXdotool: true)]
    public void A_full_screen_ad_covers_the_game_with_its_badge_and_leaves_the_banner_and_rectangle_drawn_after_it_closes()
    {
        (Png during, Png after) = scene.Frames;
        // The badge sits in the top-left corner of the card; the game's button in the middle is hidden.
        int badge = during.Count(40, 40, 186, 126, Badge);
        Assert.True(badge > 5000, $"{badge} badge pixels on the card");
        (double r, double g, double b) middle = during.Mean(640, 360 + 80, 3);
        Assert.False(Math.Abs(middle.r - 51) < 20 && Math.Abs(middle.g - 153) < 20 && Math.Abs(middle.b - 230) < 20, $"the game's button shows through the card: {middle}");

        // Once closed, the game's button shows again, and each of the two smaller ads carries its own badge.
        (double r, double g, double b) button = after.Mean(640, 360 + 80, 3);
        Assert.True(Math.Abs(button.r - 51) < 20 && Math.Abs(button.g - 153) < 20 && Math.Abs(button.b - 230) < 20, $"game button {button}");
        (int x, int y) banner = scene.Probes["ad-banner"], mrec = scene.Probes["ad-mrec"];
        Assert.True(after.Count(banner.x - 242, banner.y - 30, banner.x + 242, banner.y + 30, Badge) > 500, "no badge on the banner");
        Assert.True(after.Count(mrec.x - 150, mrec.y - 125, mrec.x + 150, mrec.y + 125, Badge) > 1000, "no badge on the medium rectangle");
    }

    [DisplayFact(needsXdotool: true)]
    public void Clicks_on_ads_reach_the_ads_and_never_the_game_underneath()
    {
        string log = scene.Ran.Stdout;
        Assert.Equal(1, Count(log, "ad Rewarded clicked"));
        Assert.Equal(1, Count(log, "ad Rewarded hidden"));
        Assert.Equal(1, Count(log, "ad Banner clicked"));
        // Four presses in all; only the last, on the game's button after the ads, reached the game.
        Assert.Equal(1, Count(log, "button Under clicked"));
        Assert.Equal(1, Count(log, "mouse down "));
    }

    [DisplayFact(needsXdotool: true)]
    public void A_press_in_a_full_screen_ads_first_moments_is_swallowed_never_an_ad_click_nor_the_games()
    {
        List<string> lines = [.. scene.Ran.Lines];
        int swallowed = lines.FindIndex(l => l.Contains("ad press swallowed", StringComparison.Ordinal));
        int takes = lines.FindIndex(l => l.Contains("ad Rewarded takes presses", StringComparison.Ordinal));
        int clicked = lines.FindIndex(l => l.Contains("ad Rewarded clicked", StringComparison.Ordinal));
        Assert.True(swallowed >= 0, "the first press was not swallowed");
        Assert.True(swallowed < takes && takes < clicked, $"swallowed at line {swallowed}, taking presses at {takes}, clicked at {clicked}");
        Assert.Equal(1, Count(scene.Ran.Stdout, "ad press swallowed"));
    }

    [DisplayFact(needsXdotool: true)]
    public void A_rewarded_ad_watched_to_the_end_grants_its_reward_before_it_is_closed()
    {
        string log = scene.Ran.Stdout;
        int reward = log.IndexOf("ad Rewarded reward", StringComparison.Ordinal), hidden = log.IndexOf("ad Rewarded hidden", StringComparison.Ordinal);
        Assert.True(reward >= 0 && hidden > reward, "the reward must come first");
        Assert.Equal(1, Count(log, "ad Rewarded reward"));
    }

    private static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
            n++;
        return n;
    }
}
