/*
 * Plays from the home screen into the sandbox map and presses Escape while the scene fader still
 * covers the view. The pause menu has to open at once, and after the fader is gone its buttons
 * have to receive clicks and resume has to unpause the game.
 */
using Spawnfield.Game.Controls;
using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Timing;
using Spawnfield.Platform.UI;
using Spawnfield.PlayTests.Home;

namespace Spawnfield.PlayTests.Desktop;

/// <summary>Esc pressed while the fade into a map still covers the screen.</summary>
public sealed class PauseDuringFadeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-pausefade-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Esc_during_the_fade_into_a_map_leaves_the_pause_menu_and_then_the_game_taking_clicks()
    {
        using var s = new HomeSession(_dir);
        s.StepUntil(() => s.HomeLoaded && s.StartUpScenesGone && HomeSession.Find<HomeUI_Manager>() is not null);
        s.Host.Step();
        HomeUI_Manager home = HomeSession.Find<HomeUI_Manager>()!;
        s.Click(home._ButtonSelectCharacter!);
        s.Click(home._ButtonPlay!);
        s.StepUntil(() => s.Scenes.GetActiveScene().name == "Scenes/Game_SandBox1" && HomeSession.Find<PauseMenu>() is not null);
        SceneFader fader = HomeSession.Find<SceneFader>()!;
        // Confirms the premise: with no coverage left, Escape would be pressed after the fade and
        // the test would prove nothing.
        Assert.True(fader.coverage > 0f, "the map came in uncovered");

        s.Input.Press(KeyCode.Escape);
        // A frame runs with the key down and another after its release, so the game sees a
        // complete key press.
        s.Host.Step();
        s.Input.Release(KeyCode.Escape);
        s.Host.Step();
        PauseMenu menu = HomeSession.Find<PauseMenu>()!;
        Assert.True(menu.isOpen);

        s.Host.StepSeconds(2f);
        // The clicks below are tried only once the fader no longer exists.
        Assert.Null(HomeSession.Find<SceneFader>());
        // The menu's buttons take the click: settings opens its card, resume closes the menu.
        s.Click("Settings");
        Assert.True(menu.settingsPanel!.activeSelf);
        s.Click("Resume");
        Assert.False(menu.isOpen);
        Assert.False(Time.isPaused);
    }
}
