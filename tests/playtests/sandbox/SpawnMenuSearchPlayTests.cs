/*
 * Types into the spawn menu's search box and checks what the list shows, where the keyboard goes
 * and what the spawn gun then fires. The first test follows one path from filter to pick to a
 * monster standing on the map; the second covers a search with no match and the two stages of Esc.
 * Both open the menu with Tab and click the box first, because text reaches it only while it has
 * the focus.
 */
using Spawnfield.Game.Events;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.UI;

namespace Spawnfield.PlayTests.Sandbox;

/// <summary>The spawn menu's search box, typed into from the keyboard.</summary>
public sealed class SpawnMenuSearchPlayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-menusearch-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Typing_zom_in_the_search_shows_only_zombies_and_the_one_picked_is_spawned()
    {
        using var s = new SandboxSession(_dir, 100f);
        s.Host.StepSeconds(1.5f);
        UI_Manager hud = EngineObject.FindObjectOfType<UI_Manager>()!;
        UI_BulletMenu menu = EngineObject.FindObjectOfType<UI_BulletMenu>()!;
        s.Key(KeyCode.Tab, 1);
        Assert.True(hud._BulletPanel!.activeInHierarchy);
        Assert.Equal("Enemy", menu._title!.text);

        s.Click(menu._Search!.GetComponent<RectTransform>()!);
        Assert.True(menu._Search.isFocused);
        // Kept to compare after typing, so that a letter leaking through to the movement controls
        // would show as a changed position.
        var before = s.Player.position;
        // Each letter as a real keyboard gives it: the key goes down and its character is typed.
        foreach (char c in "zom")
        {
            // Counts on lower-case letters and on the letter keys following one another in
            // KeyCode: 'o' is 14 after 'a', so it gives KeyCode.A + 14.
            KeyCode key = KeyCode.A + (c - 'a');
            s.Input.Press(key).Type(c.ToString());
            s.Host.Step();
            s.Input.Release(key);
            s.Host.Step();
        }
        Assert.Equal("zom", menu.SearchQuery);
        List<UI_BulletTypeElement> shown = menu._ListElementOnScene.FindAll(e => e.gameObject.activeInHierarchy);
        // Sorted by ordinal comparison, so the check is on which entries are shown and not on
        // their order in the grid.
        Assert.Equal(["Big Zombie", "Fast Zombie", "Zombie", "Zombie Soldier"], shown.Select(e => e._NameTxt!.text).Order(StringComparer.Ordinal));
        // The typed letters were text, not game keys: the menu stayed open and the player did not move.
        Assert.True(hud._BulletPanel.activeInHierarchy);
        Assert.Equal(before, s.Player.position);

        UI_BulletTypeElement zombie = shown.Single(e => e.m_SpawmName == "M_Zombie");
        s.Click(zombie._MainBtn!.GetComponent<RectTransform>()!);
        // Picking an entry must also take the focus from the box; otherwise the Esc below would
        // only drop the focus and the menu would stay open.
        Assert.False(menu._Search.isFocused);
        s.Key(KeyCode.Escape, 1);
        Assert.False(hud._BulletPanel.activeInHierarchy);

        // The monster comes from a pool named after it, which may not exist yet right after the
        // pick, so firing waits for it.
        s.StepUntil(() => s.Host.Runtime.Pools.Exists("M_Zombie"), 5f);
        s.Drag(0f, -10f);
        // Counted just before the trigger is pressed, so monsters already on the map don't pass
        // for the new one.
        int standing = SandboxSession.Standing(ConstantController.MONSTER_TAG).Count;
        s.Input.Press(KeyCode.F);
        s.StepUntil(() => SandboxSession.Standing(ConstantController.MONSTER_TAG).Count > standing, 3f);
        s.Input.Release(KeyCode.F);
        s.Host.Step(2);
        Assert.Contains("Zombie", SandboxSession.Standing(ConstantController.MONSTER_TAG).Last().gameObject.name, StringComparison.Ordinal);
    }

    [Fact]
    public void Esc_in_the_search_box_drops_its_focus_and_leaves_the_menu_open()
    {
        using var s = new SandboxSession(_dir, 100f);
        s.Host.StepSeconds(1.5f);
        UI_Manager hud = EngineObject.FindObjectOfType<UI_Manager>()!;
        UI_BulletMenu menu = EngineObject.FindObjectOfType<UI_BulletMenu>()!;
        s.Key(KeyCode.Tab, 1);
        s.Click(menu._Search!.GetComponent<RectTransform>()!);
        // Only characters are typed here, with no key presses, and one step is enough for the
        // query to take them in.
        s.Input.Type("qqq");
        s.Host.Step();
        Assert.Equal("Nothing matches \"qqq\"", menu._EmptyTxt!.text);
        Assert.True(menu._EmptyTxt.gameObject.activeInHierarchy);
        Assert.DoesNotContain(menu._ListElementOnScene, e => e.gameObject.activeInHierarchy);
        // Going from "qqq" to "qq" shows that the key edits the text and that the box still has
        // the focus.
        s.Key(KeyCode.Backspace, 1);
        Assert.Equal("qq", menu.SearchQuery);

        // The first Esc goes to the focused box and the second to the menu, so the order of these
        // checks matters.
        s.Key(KeyCode.Escape, 1);
        Assert.False(menu._Search.isFocused);
        Assert.True(hud._BulletPanel!.activeInHierarchy);
        s.Key(KeyCode.Escape, 1);
        Assert.False(hud._BulletPanel.activeInHierarchy);
    }
}
