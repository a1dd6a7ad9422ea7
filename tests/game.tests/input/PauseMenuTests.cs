/*
 * Checks that the pause menu stops and restarts the clock, by Escape key presses in one test and
 * by calling Open and GoHome in the other. Both land a player, build the menu on a canvas and step
 * a frame before using it.
 */
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Content.Player;
using Spawnfield.Game.Controls;
using Spawnfield.Game.Tests.Player;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Game.Tests.Input;

public sealed class PauseMenuTests
{
    [Fact]
    public void Escape_pauses_the_clock_with_the_menu_and_again_resumes()
    {
        using PlayerWorld w = new PlayerWorld().Landed();
        PauseMenu menu = PauseMenuBuilder.Build(Ui.Canvas("Menu"));
        w.Step();
        Assert.False(menu.panel!.activeSelf);

        w.Input.Press(KeyCode.Escape);
        w.Step();
        w.Input.Release(KeyCode.Escape);
        Assert.True(menu.isOpen);
        Assert.True(menu.panel.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        // Asks the player to run while the clock stands. The position has to match exactly after
        // ten frames, so even a tiny movement fails.
        w.Control.RunAxis = new(0f, 1f);
        float z = w.Player.transform.position.Z;
        w.Step(10);
        Assert.Equal(z, w.Player.transform.position.Z);

        w.Input.Press(KeyCode.Escape);
        w.Step();
        Assert.False(menu.isOpen);
        Assert.False(menu.panel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Home_resumes_the_clock_and_loads_the_home_scene()
    {
        using PlayerWorld w = new PlayerWorld().Landed();
        // Registers an empty scene under the home name, so that GoHome has something to load.
        w.Host.Runtime.Scenes.Register(PauseMenu.HOME_SCENE, 1, _ => { });
        PauseMenu menu = PauseMenuBuilder.Build(Ui.Canvas("Menu"));
        w.Step();
        menu.Open();
        menu.GoHome();
        w.Step(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains(PauseMenu.HOME_SCENE, w.Host.Runtime.Scenes.LoadHistory);
    }
}
