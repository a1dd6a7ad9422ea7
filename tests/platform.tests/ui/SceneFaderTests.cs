/*
 * Checks the SceneFader both as a whole scene transition and as a plain cover and uncover. Time
 * passes only through Host.Step, so the step counts stand for durations: at about 60 steps a
 * second, 15 steps are half of a 0.5 second fade.
 */
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Timing;
using Spawnfield.Platform.UI;

namespace Spawnfield.Platform.Tests.UI;

public class SceneFaderTests
{
    [Fact]
    public void A_transition_replaces_the_loaded_scenes_even_with_the_clock_stopped()
    {
        using var ui = new UiFixture();
        ui.Host.Runtime.Scenes.Register("First", 0, _ => new GameObject("OldThing"));
        ui.Host.Runtime.Scenes.Register("Second", 1, _ => new GameObject("NewThing"));
        ui.Host.Boot("First");
        ui.Host.Step();
        // Holds the game clock, so the delay and both fades must run on time that ignores the
        // pause.
        Time.HoldPause("Test");

        SceneFader fader = SceneFader.Transition("Second", new TransitionSettings { coverDuration = 0.2f, uncoverDuration = 0.2f }, startDelay: 0.2f);
        // Stays false if the event never fires, so the later assertion also proves that it was
        // raised, with full coverage and before the old scene went away.
        bool coveredWhileOldWasThere = false;
        fader.covered += () => coveredWhileOldWasThere = GameObject.Find("OldThing") is not null && fader.coverage == 1f;
        // Six steps are about 0.1 seconds, still within the 0.2 second start delay.
        ui.Host.Step(6);
        Assert.True(fader.coverage == 0f && GameObject.Find("OldThing") is not null);

        Assert.True(ui.Host.StepUntil(() => !fader.Alive(), 200));
        Assert.True(coveredWhileOldWasThere);
        Assert.Null(GameObject.Find("OldThing"));
        Assert.NotNull(GameObject.Find("NewThing"));
        Assert.Equal("Second", ui.Host.Runtime.Scenes.GetActiveScene().name);
    }

    [Fact]
    public void Cover_and_uncover_fade_the_full_screen_image()
    {
        using var ui = new UiFixture(1280, 720);
        SceneFader fader = SceneFader.Create();
        ui.Host.Step();
        Assert.Equal(new Rect(0, 0, 1280, 720), fader.image!.screenRect);

        fader.Cover(0.5f);
        ui.Host.Step(15);
        Assert.InRange(fader.image.color.a, 0.4f, 0.6f);
        Assert.True(fader.image.raycastTarget);
        ui.Host.Step(30);
        Assert.Equal(1f, fader.image.color.a);

        fader.Uncover(0.1f);
        ui.Host.Step(10);
        Assert.Equal(0f, fader.image.color.a);
        Assert.False(fader.image.raycastTarget);
    }
}
