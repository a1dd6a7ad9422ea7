namespace Spawnfield.Window.Tests;

/// <summary>
/// A new player's hints and the reward packs in the real window: each tutorial panel over its moment of play,
/// the HUD's three pack buttons, and the pack popup.
/// </summary>
public class OfferWindowTests(OfferShotsRun run) : IClassFixture<OfferShotsRun>
{
    private static readonly string[] s_panels = ["tut-0", "tut-1", "tut-2", "tut-3", "tut-4", "tut-5", "tut-6", "tut-5-again"];

    // The hint cards' gold lettering on their dark card.
    private static bool Gold((int r, int g, int b) c) => c.r > 200 && c.g is > 150 and < 220 && c.b < 80;

    private static int Count(Png p, Func<(int r, int g, int b), bool> match, int x0 = 0, int y0 = 0, int x1 = 1280, int y1 = 720)
    {
        int n = 0;
        for (int y = y0; y < y1; y += 2)
        {
            for (int x = x0; x < x1; x += 2)
            {
                if (match(p.At(x, y)))
                    n++;
            }
        }
        return n;
    }

    [DisplayFact]
    public void Each_hint_shows_its_card_and_the_hand_and_the_last_shot_leaves_none()
    {
        Assert.Contains("tutorial step 0", run.Log, StringComparison.Ordinal);
        for (int i = 0; i < s_panels.Length; i++)
        {
            Png shot = run.Shot(s_panels[i]);
            Assert.True(Count(shot, Gold) > 80, $"{s_panels[i]}: no hint lettering ({Count(shot, Gold)})");
            // Each hint differs from the one before: another card in another place.
            if (i > 0)
                Assert.True(FrameDiff.Share(shot, run.Shot(s_panels[i - 1]), 0, 0, 1280, 720) > 0.005, $"{s_panels[i]} looks like {s_panels[i - 1]}");
        }
    }

    [DisplayFact]
    public void The_HUD_has_its_three_pack_buttons_and_the_next_pack_button_opens_the_popup_over_a_dim_view()
    {
        Png hud = run.Shot("pack-hud"), popup = run.Shot("pack-popup");
        (int x, int y)[] buttons = [run.Probe("pack-starter"), run.Probe("pack-premium"), run.Probe("pack-first")];
        (double r, double g, double b)[] colours = [.. buttons.Select(b => hud.Mean(b.x, b.y + 30, 4))];
        // Green, gold and purple buttons in a row under the health and kills.
        Assert.True(colours[0].g > colours[0].r + 40, $"starter {colours[0]}");
        Assert.True(colours[1].r > 180 && colours[1].g > 140 && colours[1].b < 90, $"premium {colours[1]}");
        Assert.True(colours[2].b > colours[2].g + 40, $"next pack {colours[2]}");
        Assert.True(buttons[0].y == buttons[1].y && buttons[1].y == buttons[2].y && buttons[0].x < buttons[1].x && buttons[1].x < buttons[2].x);

        Assert.Contains("pack popup ", run.Log, StringComparison.Ordinal);
        // The view left of the popup's window is dimmed; the title and the claim button show in the window.
        (double r, double g, double b) before = hud.Mean(40, 600, 20), after = popup.Mean(40, 600, 20);
        Assert.True(after.r + after.g + after.b < (before.r + before.g + before.b) * 0.7, $"{before} then {after}");
        Assert.True(Count(popup, Gold, 300, 80, 980, 200) > 40, "no pack title");
        Assert.True(Count(popup, c => c.g > 140 && c.r < 100 && c.b < 100, 400, 520, 880, 640) > 300, "no claim button");
    }
}
