namespace Spawnfield.Window.Tests;

/// <summary>
/// The map's popups as the window draws them at 1280x720, in the one frame: an opaque window on a dim backdrop
/// for the pause menu, the no-ads offer, the weapon offer and the death popup, and the count-down as a banner
/// over play. Positions are the 1920x1080 layout's, scaled by two thirds.
/// </summary>
public class PopupWindowTests(GameScreensRun run) : IClassFixture<GameScreensRun>
{
    private static readonly (int r, int g, int b) Window = (31, 42, 68), Green = (67, 160, 71), Purple = (142, 36, 170), Grey = (96, 125, 139);

    private static bool Near((int r, int g, int b) c, (int r, int g, int b) want, int tolerance = 24)
        => Math.Abs(c.r - want.r) <= tolerance && Math.Abs(c.g - want.g) <= tolerance && Math.Abs(c.b - want.b) <= tolerance;

    /// <summary>Pixels of <paramref name="colour"/> in the 120 by 40 box round (<paramref name="x"/>, <paramref name="y"/>).</summary>
    private static int Around(Png p, int x, int y, (int r, int g, int b) colour) => p.Count(x - 60, y - 20, x + 60, y + 20, c => Near(c, colour, 30));

    [DisplayFact]
    public void The_pause_menus_window_is_opaque_and_drawn_sharp()
    {
        Png pause = run.Shot("pause");
        // The 560x640 window in the middle: one flat colour, nothing of the scene through it.
        Assert.True(pause.Count(480, 150, 800, 200, c => Near(c, Window, 4)) > 14_000, "the pause window is not one opaque colour");
        Assert.True(Around(pause, 640, 260, (30, 136, 229)) > 3_000, "no resume button");
    }

    [DisplayFact]
    public void The_no_ads_offer_is_a_window_with_its_ad_button_on_the_dimmed_game()
    {
        Png shot = run.Shot("no-ads");
        Assert.True(shot.Count(360, 190, 920, 240, c => Near(c, Window, 6)) > 15_000, "no window");
        Assert.True(Around(shot, 640, 469, Purple) > 2_500, "no accept button");
        // The backdrop dims the sky.
        Assert.True(shot.Mean(100, 300, 8).b < 140, $"the backdrop does not dim the game: {shot.Mean(100, 300, 8)}");
    }

    [DisplayFact]
    public void The_break_count_down_is_a_banner_over_play_that_is_not_dimmed()
    {
        Png shot = run.Shot("countdown");
        Assert.Contains("count-down BREAK TIME AFTER 4S", run.Log, StringComparison.Ordinal);
        Assert.True(shot.Count(400, 80, 880, 135, c => Near(c, Window, 6)) > 8_000, "no count-down banner");
        Assert.True(shot.Count(400, 80, 880, 135, c => Near(c, (255, 193, 7), 50)) > 300, "no count-down text");
        Assert.True(shot.Mean(100, 300, 8).b > 180, $"play is dimmed under the count-down: {shot.Mean(100, 300, 8)}");
    }

    [DisplayFact]
    public void The_weapon_offer_shows_three_cards_each_with_its_take_button()
    {
        Png shot = run.Shot("offer");
        foreach (int x in new[] { 360, 640, 920 })
            Assert.True(Around(shot, x, 511, Green) > 2_500, $"no take button at x {x}");
    }

    [DisplayFact]
    public void The_death_popup_offers_a_revive_for_an_ad_and_the_way_home()
    {
        Png shot = run.Shot("death");
        Assert.True(Around(shot, 507, 515, Purple) > 2_500, "no revive button");
        Assert.True(Around(shot, 773, 515, Grey) > 2_500, "no home button");
        // The bonus weapon's card in the middle.
        Assert.True(shot.Count(560, 290, 720, 330, c => Near(c, (46, 61, 99), 10)) > 1_000, "no bonus card");
    }
}
