namespace Spawnfield.Window.Tests;

/// <summary>
/// The weapons in the player's hand, as the window draws them: each frame is compared with the same moment
/// drawn without the weapon's model, so what differs is the model and nothing else.
/// </summary>
public class WeaponWindowTests(WeaponShotsRun run) : IClassFixture<WeaponShotsRun>
{
    // The ammunition count's digits in the ammo panel, left of the reload button.
    private const int AmmoX0 = 1030, AmmoY0 = 385, AmmoX1 = 1095, AmmoY1 = 420;
    private const int ReloadX0 = 1122, ReloadX1 = 1217;

    [DisplayTheory]
    [InlineData("Ak47")]
    [InlineData("Katana")]
    [InlineData("Bazooka")]
    public void The_weapon_is_drawn_in_the_lower_right_of_the_view(string weapon)
    {
        Assert.Contains("holding " + weapon, run.Log, StringComparison.Ordinal);
        FrameDiff model = FrameDiff.Of(run.Shot("weapon-" + weapon), run.Shot("weapon-" + weapon + "-bare"), 0, 0, 600, 720);
        Assert.True(model.Count > 4000, $"{weapon}: {model}");
        Assert.True(model.CentreX > 700 && model.CentreY > 400, $"{weapon}: {model}");
        // Nothing of it reaches the left part of the view.
        Assert.True(model.Inside == 0, $"{weapon}: {model}");
    }

    [DisplayFact]
    public void Each_weapon_looks_different_in_the_hand_while_the_view_stays_the_same()
    {
        string[] weapons = ["Ak47", "Katana", "Bazooka"];
        for (int i = 0; i < weapons.Length; i++)
        {
            for (int j = i + 1; j < weapons.Length; j++)
            {
                Png a = run.Shot("weapon-" + weapons[i]), b = run.Shot("weapon-" + weapons[j]);
                double hand = FrameDiff.Share(a, b, 700, 420, 1000, 720);
                Assert.True(hand > 0.15, $"{weapons[i]} and {weapons[j]}: {hand:P1} of the hand changed");
                // The houses and the fountain ahead, away from the spinning pickups.
                double ahead = FrameDiff.Share(a, b, 330, 240, 640, 390);
                Assert.True(ahead < 0.02, $"{weapons[i]} and {weapons[j]}: {ahead:P1} of the view ahead changed");
            }
        }
    }

    [DisplayFact]
    public void Guns_show_their_ammunition_count_and_the_blade_shows_no_ammunition_panel()
    {
        static int Digits(Png p) => p.Count(AmmoX0, AmmoY0, AmmoX1, AmmoY1, c => c.r > 220 && c.g > 220 && c.b > 220);
        Assert.True(Digits(run.Shot("weapon-Ak47")) > 60, $"rifle: {Digits(run.Shot("weapon-Ak47"))}");
        Assert.True(Digits(run.Shot("weapon-Bazooka")) > 30, $"launcher: {Digits(run.Shot("weapon-Bazooka"))}");
        // No panel with the blade: its orange reload button is gone (the scene shows where the digits were).
        static int Reload(Png p) => p.Count(ReloadX0, AmmoY0 - 10, ReloadX1, AmmoY1 + 5, c => c.r > 230 && c.g is > 115 and < 180 && c.b < 75);
        Assert.True(Reload(run.Shot("weapon-Ak47")) > 1000, $"rifle reload button: {Reload(run.Shot("weapon-Ak47"))}");
        Assert.Equal(0, Reload(run.Shot("weapon-Katana")));
    }
}

/// <summary>The bazooka fired at the fountain ahead: the blast as the window draws it.</summary>
public class RocketWindowTests(RocketShotsRun run) : IClassFixture<RocketShotsRun>
{
    [DisplayFact]
    public void The_rocket_goes_off_where_it_lands_in_a_fireball_and_smoke()
    {
        Assert.Contains("rocket fired", run.Log, StringComparison.Ordinal);
        Assert.Contains("rocket exploded", run.Log, StringComparison.Ordinal);
        (int x, int y) blast = run.Probe("explosion");
        Assert.InRange(blast.x, 400, 880);
        Assert.InRange(blast.y, 250, 550);
        Png before = run.Shot("rocket-before"), after = run.Shot("rocket-explosion");

        int x0 = blast.x - 250, y0 = blast.y - 200, x1 = blast.x + 250, y1 = blast.y + 200;
        int fire = 0, smoke = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                (int r, int g, int b) p = before.At(x, y), q = after.At(x, y);
                // Fire paints what it covers orange; smoke darkens it.
                if (q.r > 180 && q.r - q.b >= 100 && !(p.r > 180 && p.r - p.b >= 100))
                    fire++;
                if (q.r + q.g + q.b < p.r + p.g + p.b - 60 && Math.Abs(q.r - q.b) < 40)
                    smoke++;
            }
        }
        Assert.True(fire > 10000, $"{fire} pixels of fire round the blast");
        Assert.True(smoke > 1000, $"{smoke} pixels darkened by smoke round the blast");
        FrameDiff all = FrameDiff.Of(before, after, x0, y0, x1, y1);
        Assert.True(all.Inside > all.Count * 0.8, $"the blast: {all}");
        // The sky high above stays as it was.
        Assert.True(FrameDiff.Share(before, after, 350, 0, 900, 60) < 0.01);
    }
}

/// <summary>The player killed on the first sandbox map: the camera's flight round the body and the ragdoll.</summary>
public class DeathCamWindowTests(DeathCamShotsRun run) : IClassFixture<DeathCamShotsRun>
{
    private static int Sky(Png p) => p.Count(330, 0, 900, 200, c => c.b > 200 && c.b > c.r + 40 && c.g > c.r);

    [DisplayFact]
    public void Dying_flies_the_camera_up_and_round_the_body_looking_at_it()
    {
        Assert.Contains("player dead", run.Log, StringComparison.Ordinal);
        Png alive = run.Shot("death-alive"), flight = run.Shot("death-flight"), end = run.Shot("death-end");
        // Alive, the player looks out over the map at the sky; from above, the camera looks down at the ground.
        Assert.True(Sky(alive) > 60_000, $"{Sky(alive)} sky pixels alive");
        Assert.True(Sky(flight) < Sky(alive) / 4, $"{Sky(flight)} sky pixels in the flight");
        Assert.True(FrameDiff.Share(alive, flight, 330, 190, 900, 440) > 0.5);
        Assert.True(FrameDiff.Share(flight, end, 330, 190, 900, 440) > 0.3);
        // Wherever it is on its path, the camera looks at where the player fell.
        foreach (string probe in new[] { "body", "body-end" })
        {
            (int x, int y) body = run.Probe(probe);
            Assert.True(Math.Abs(body.x - 640) < 80 && Math.Abs(body.y - 360) < 80, $"{probe} at {body}");
        }
    }

    [DisplayFact]
    public void The_player_falls_as_a_ragdoll_where_they_died()
    {
        Assert.Contains("ragdoll H_", run.Log, StringComparison.Ordinal);
        (int x, int y) body = run.Probe("body");
        FrameDiff ragdoll = FrameDiff.Of(run.Shot("death-flight"), run.Shot("death-flight-bare"), body.x - 400, body.y - 300, body.x + 400, body.y + 300);
        Assert.True(ragdoll.Count > 3000, $"the ragdoll: {ragdoll}");
        Assert.True(ragdoll.Inside == ragdoll.Count, $"the ragdoll: {ragdoll}");
    }
}

/// <summary>The spawn menu opened with the HUD's button and each of its five tabs tapped, left to right.</summary>
public class SpawnMenuWindowTests(SpawnMenuShotsRun run) : IClassFixture<SpawnMenuShotsRun>
{
    private static readonly string[] s_tabs = ["blocks", "cars", "allies", "enemies", "memes"];

    // The grid of slots inside the menu's window, below the tabs.
    private const int GridX0 = 140, GridY0 = 250, GridX1 = 1140, GridY1 = 665;

    private static double Brightness(Png p, (int x, int y) at)
    {
        (double r, double g, double b) m = p.Mean(at.x, at.y + 24, 6);
        return m.r + m.g + m.b;
    }

    [DisplayFact]
    public void The_HUD_button_opens_the_menu_over_the_dimmed_view()
    {
        Png closed = run.Shot("menu-closed"), open = run.Shot("menu-blocks");
        // Left of the menu's window, the world shows through a dark veil.
        (double r, double g, double b) before = closed.Mean(50, 450, 40), after = open.Mean(50, 450, 40);
        Assert.True(after.r + after.g + after.b < (before.r + before.g + before.b) * 0.7, $"{before} then {after}");
        Assert.True(FrameDiff.Share(closed, open, GridX0, GridY0, GridX1, GridY1) > 0.5);
    }

    [DisplayFact]
    public void Each_tab_lights_its_own_button_and_fills_the_grid_with_its_own_entries()
    {
        Assert.Contains("menu title Block\n", run.Log + "\n", StringComparison.Ordinal);
        string titles = string.Join(" ", run.Log.Split('\n').Where(l => l.Contains("menu title ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf("menu title ", StringComparison.Ordinal) + 11)..].Trim()));
        Assert.Equal("Block Car Allies Enemy MEME", titles);
        for (int i = 0; i < s_tabs.Length; i++)
        {
            Png shot = run.Shot("menu-" + s_tabs[i]);
            double lit = Brightness(shot, run.Probe("tab-" + s_tabs[i]));
            foreach (string other in s_tabs.Where(t => t != s_tabs[i]))
            {
                double dim = Brightness(shot, run.Probe("tab-" + other));
                Assert.True(lit > dim * 1.4, $"on {s_tabs[i]}, its tab {lit:0} against {other} {dim:0}");
            }
            for (int j = i + 1; j < s_tabs.Length; j++)
            {
                double grid = FrameDiff.Share(shot, run.Shot("menu-" + s_tabs[j]), GridX0, GridY0, GridX1, GridY1);
                Assert.True(grid > 0.1, $"{s_tabs[i]} and {s_tabs[j]}: {grid:P1} of the grid differs");
            }
        }
    }

    [DisplayFact]
    public void Typing_in_the_search_box_narrows_the_grid_and_nothing_matching_shows_the_empty_line()
    {
        Assert.Contains("search shows Zombie, Fast Zombie, Big Zombie, Zombie Soldier\n", run.Log + "\n", StringComparison.Ordinal);
        Assert.Contains("search empty Nothing matches \"qqq\"\n", run.Log + "\n", StringComparison.Ordinal);
        Png enemies = run.Shot("menu-enemies"), found = run.Shot("menu-search"), none = run.Shot("menu-search-empty");
        // Four zombies fill less of the grid than the whole enemies tab; nothing matching leaves the slots dark.
        Assert.True(FrameDiff.Share(enemies, found, GridX0, GridY0, GridX1, GridY1) > 0.05);
        Assert.True(FrameDiff.Share(found, none, GridX0, GridY0, GridX1, GridY1) > 0.1);
        // The typed text is drawn in the box.
        (int x, int y) box = run.Probe("search");
        Assert.True(FrameDiff.Share(enemies, found, box.x - 120, box.y - 18, box.x + 120, box.y + 18) > 0.02);
    }

    [DisplayFact]
    public void Favourites_and_recent_picks_fill_the_quick_row_above_the_grid()
    {
        Assert.Matches("favourites M_\\w+, M_\\w+; recent M_\\w+, M_\\w+", run.Log);
        Png before = run.Shot("menu-enemies"), after = run.Shot("menu-favourites");
        // The first favourite's button shows its icon where the row was empty.
        (int x, int y) fav = run.Probe("favourite-0");
        Assert.True(FrameDiff.Share(before, after, fav.x - 20, fav.y - 20, fav.x + 20, fav.y + 20) > 0.3);
    }
}
