using Spawnfield.Game.Controls;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;

namespace Spawnfield.PlayTests.Sandbox;

/// <summary>The spawn menu from the keyboard: its key opens it, 1 to 5 choose the tabs, Esc closes it before the pause.</summary>
public sealed class SpawnMenuKeysPlayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-menukeys-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Number_keys_choose_the_tabs_left_to_right_and_Esc_closes_the_menu_before_it_pauses()
    {
        using var s = new SandboxSession(_dir, 100f);
        s.Host.StepSeconds(1.5f);
        UI_Manager hud = EngineObject.FindObjectOfType<UI_Manager>()!;
        UI_BulletMenu menu = EngineObject.FindObjectOfType<UI_BulletMenu>()!;
        PauseMenu pause = EngineObject.FindObjectOfType<PauseMenu>()!;
        s.Key(KeyCode.Tab, 1);
        Assert.True(hud._BulletPanel!.activeInHierarchy);

        (KeyCode Key, string Title)[] tabs =
        [
            (KeyCode.Alpha4, "Enemy"), (KeyCode.Alpha1, "Block"), (KeyCode.Alpha2, "Car"), (KeyCode.Alpha3, "Allies"), (KeyCode.Alpha5, "MEME"),
        ];
        Game.Weapons.ShootType shootType = s.Weapons._CurrentShootType;
        foreach ((KeyCode key, string title) in tabs)
        {
            s.Key(key, 1);
            Assert.Equal(title, menu._title!.text);
            Assert.True(hud._BulletPanel.activeInHierarchy);
        }
        // Every slot shows the name players see, not the catalogue's key.
        List<UI_BulletTypeElement> memes = menu._ListElementOnScene.FindAll(e => e.gameObject.activeInHierarchy);
        Assert.Equal(menu._BulletData!.MemeDataList.Select(m => m.DisplayName), memes.Select(e => e._NameTxt!.text));
        Assert.DoesNotContain(memes, e => e._NameTxt!.text.Length == 0);
        // With the menu open, the number keys chose tabs, not weapons.
        Assert.Equal(shootType, s.Weapons._CurrentShootType);

        s.Key(KeyCode.Escape, 1);
        Assert.False(hud._BulletPanel.activeInHierarchy);
        Assert.False(pause.isOpen);
        s.Key(KeyCode.Escape, 1);
        Assert.True(pause.isOpen);
    }
}
