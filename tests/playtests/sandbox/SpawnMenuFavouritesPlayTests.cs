/*
 * Plays the spawn menu with simulated mouse and keys and checks three things: favourites, the row
 * of recent picks and the price tooltip. Each test starts a SandboxSession on the test's own save
 * folder, steps it past the start, finds the menu and opens it with Tab, since the slot lookup
 * sees active entries only. Input takes effect as the host is stepped, so assertions follow a
 * step. The favourites test runs two sessions one after the other on the same folder, which is how
 * it stands for a restart.
 */
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.UI;

namespace Spawnfield.PlayTests.Sandbox;

/// <summary>Favourites marked with the right button, and the row of recent picks.</summary>
public sealed class SpawnMenuFavouritesPlayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so tests never share saved state,
    /// while two sessions inside one test do.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-menufav-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Single throws unless exactly one active slot has the name, so the entry's tab must be the
    /// one showing when this is called.
    /// </summary>
    private static UI_BulletTypeElement Slot(UI_BulletMenu menu, string name)
        => menu._ListElementOnScene.Single(e => e.gameObject.activeInHierarchy && e.m_SpawmName == name);

    /// <summary>
    /// The move, the press and the release each get their own step, so the menu sees the pointer on
    /// the target before the button goes down.
    /// </summary>
    private static void RightClick(SandboxSession s, RectTransform target)
    {
        s.Input.MoveMouse(target.screenRect.center);
        s.Host.Step();
        s.Input.Press(KeyCode.Mouse1);
        s.Host.Step();
        s.Input.Release(KeyCode.Mouse1);
        s.Host.Step();
    }

    [Fact]
    public void A_right_click_marks_a_favourite_with_a_star_and_it_is_still_there_after_a_restart()
    {
        using (var s = new SandboxSession(_dir, 100f))
        {
            s.Host.StepSeconds(1.5f);
            UI_BulletMenu menu = EngineObject.FindObjectOfType<UI_BulletMenu>()!;
            s.Key(KeyCode.Tab, 1);
            RightClick(s, Slot(menu, "M_BigZombie").GetComponent<RectTransform>()!);
            Assert.Equal(["M_BigZombie"], menu.Favourites);
            Assert.True(Slot(menu, "M_BigZombie")._Star!.activeInHierarchy);
            Assert.False(Slot(menu, "M_Zombie")._Star!.activeInHierarchy);
            Assert.True(menu._FavButtons[0].gameObject.activeInHierarchy);
            Assert.False(menu._FavButtons[1].gameObject.activeInHierarchy);
        }

        // The first session has been disposed by now, so the favourite found here can only have
        // come from the folder.
        using (var s = new SandboxSession(_dir, 100f))
        {
            s.Host.StepSeconds(1.5f);
            UI_BulletMenu menu = EngineObject.FindObjectOfType<UI_BulletMenu>()!;
            s.Key(KeyCode.Tab, 1);
            Assert.Equal(["M_BigZombie"], menu.Favourites);
            Assert.True(Slot(menu, "M_BigZombie")._Star!.activeInHierarchy);
            Assert.True(menu._FavButtons[0].gameObject.activeInHierarchy);
            // A second right click takes the mark off again.
            RightClick(s, Slot(menu, "M_BigZombie").GetComponent<RectTransform>()!);
            Assert.Empty(menu.Favourites);
            Assert.False(menu._FavButtons[0].gameObject.activeInHierarchy);
        }
    }

    [Fact]
    public void Recent_picks_keep_the_last_five_chosen_newest_first_and_a_press_on_one_chooses_it_again()
    {
        using var s = new SandboxSession(_dir, 100f);
        s.Host.StepSeconds(1.5f);
        UI_BulletMenu menu = EngineObject.FindObjectOfType<UI_BulletMenu>()!;
        // Six blocks owned, as a player who bought them has.
        foreach (Game.Progress.BulletData.Brick brick in menu._BulletData!.BrickDataList.Take(6))
            Game.Progress.PlayerData.Instance!.SetBulletUnlock(brick.Name);
        s.Key(KeyCode.Tab, 1);
        s.Key(KeyCode.Alpha1, 1);
        // Names are collected rather than elements, and Slot looks each one up again just before
        // its click.
        List<string> bricks = [.. menu._ListElementOnScene.Where(e => e.gameObject.activeInHierarchy && e.isOwned).Take(6).Select(e => e.m_SpawmName)];
        Assert.Equal(6, bricks.Count);
        foreach (string name in bricks)
            s.Click(Slot(menu, name)._MainBtn!.GetComponent<RectTransform>()!);
        // Picking one again moves it to the front rather than showing it twice.
        s.Click(Slot(menu, bricks[2])._MainBtn!.GetComponent<RectTransform>()!);
        // Clicking 0 to 5 in turn leaves 5, 4, 3, 2, 1, with 0 dropped as the sixth. Picking 2
        // again moves it forward, giving 2, 5, 4, 3, 1.
        Assert.Equal([bricks[2], bricks[5], bricks[4], bricks[3], bricks[1]], menu.RecentPicks);
        Assert.All(menu._RecentButtons, b => Assert.True(b.gameObject.activeInHierarchy));

        int heard = s.Count(Game.Events.InGameEventType.ChangeBullet);
        // Button 4 is the oldest of the five, bricks[1]. The press must send exactly one
        // ChangeBullet carrying that name and bring it to the front.
        s.Click(menu._RecentButtons[4].GetComponent<RectTransform>()!);
        Assert.Equal(heard + 1, s.Count(Game.Events.InGameEventType.ChangeBullet));
        Assert.Equal(bricks[1], s.Heard.Last(e => e.EventType == Game.Events.InGameEventType.ChangeBullet).E_String);
        Assert.Equal(bricks[1], menu.RecentPicks[0]);
    }

    [Fact]
    public void Hovering_an_entry_shows_its_price_and_moving_off_the_grid_hides_it()
    {
        using var s = new SandboxSession(_dir, 100f);
        s.Host.StepSeconds(1.5f);
        UI_BulletMenu menu = EngineObject.FindObjectOfType<UI_BulletMenu>()!;
        s.Key(KeyCode.Tab, 1);
        (string Name, string Text)[] cases = [("M_FastZombie", "Fast Zombie\n100 cash"), ("M_Zombie", "Zombie\nFree")];
        foreach ((string name, string text) in cases)
        {
            s.Input.MoveMouse(Slot(menu, name).GetComponent<RectTransform>()!.screenRect.center);
            s.Host.Step(2);
            Assert.True(menu._Tooltip!.gameObject.activeInHierarchy);
            Assert.Equal(text, menu._TooltipTxt!.text);
        }
        // A point near the screen's corner, away from the grid, so no entry is under the pointer.
        s.Input.MoveMouse(new System.Numerics.Vector2(4f, 4f));
        s.Host.Step(2);
        Assert.False(menu._Tooltip!.gameObject.activeInHierarchy);
    }
}
