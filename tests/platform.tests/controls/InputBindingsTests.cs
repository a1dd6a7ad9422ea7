/*
 * Checks how keys are rebound between actions and how an action with several inputs reports down,
 * held and up. Sample supplies a small set of actions in two contexts plus one that applies
 * everywhere. The rebinding tests work on that set alone; the input test steps a headless host
 * with a scripted source, since presses only show after a frame.
 */
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;

namespace Spawnfield.Platform.Tests.Controls;

public sealed class InputBindingsTests
{
    private static InputBindings Sample()
    {
        var b = new InputBindings();
        b.Define("Fire", "foot", [KeyCode.Mouse0, KeyCode.F], PadButton.RightTrigger);
        // Drive and GetOut share E without conflict because their contexts differ. Pause applies
        // in any context, so its key can clash with either.
        b.Define("Drive", "foot", [KeyCode.E]);
        b.Define("GetOut", "car", [KeyCode.E]);
        b.Define("Jump", "foot", [KeyCode.Space], PadButton.South);
        b.Define("Pause", InputBindings.AnyContext, [KeyCode.Escape]);
        return b;
    }

    /// <summary>
    /// The action losing a key receives the one that the slot held before. Jump's slot 0 hands over
    /// Space, while its slot 1 is empty, so Fire just loses F. GetOut may share F with Fire because
    /// the two are never in the same context.
    /// </summary>
    [Theory]
    // action, slot, key, swapped with, what the other action is left with
    [InlineData("Jump", 0, KeyCode.F, "Fire", new[] { KeyCode.Mouse0, KeyCode.Space })]
    [InlineData("Jump", 1, KeyCode.F, "Fire", new[] { KeyCode.Mouse0 })]
    [InlineData("Drive", 0, KeyCode.Escape, "Pause", new[] { KeyCode.E })]
    [InlineData("GetOut", 0, KeyCode.F, null, new[] { KeyCode.Mouse0, KeyCode.F })]
    public void A_key_taken_by_an_action_that_can_be_done_at_the_same_time_is_swapped(string action, int slot, KeyCode key, string? swapped, KeyCode[] otherKeys)
    {
        InputBindings b = Sample();
        RebindResult r = b.Rebind(action, slot, key);
        Assert.True(r.Changed);
        Assert.Equal(swapped, r.SwappedWith);
        Assert.Equal(key, b.Keys(action)[slot]);
        Assert.Equal(otherKeys, b.Keys(swapped ?? "Fire"));
        Assert.Null(b.ConflictOf(action, key));
    }

    [Fact]
    public void Resetting_one_action_takes_its_default_back_from_whoever_got_it_and_leaves_no_conflict()
    {
        InputBindings b = Sample();
        b.Rebind("Drive", 0, KeyCode.Space);
        Assert.Equal([KeyCode.E], b.Keys("Jump"));
        // Drive holds Space at this point, so it must give it up and receive E in exchange.
        b.Reset("Jump");
        Assert.Equal([KeyCode.Space], b.Keys("Jump"));
        Assert.Equal([KeyCode.E], b.Keys("Drive"));
        // No action uses G, so nothing is swapped and Fire alone is off its defaults.
        b.Rebind("Fire", 1, KeyCode.G);
        b.ResetAll();
        Assert.All(b.Actions, a => Assert.True(b.IsDefault(a)));
    }

    [Fact]
    public void Mouse_buttons_perform_actions_only_under_a_captured_cursor_and_an_action_is_down_once_across_its_keys()
    {
        var script = new ScriptedInputSource { CanCaptureCursor = true };
        string dir = Directory.CreateTempSubdirectory("spawnfield-bind-").FullName;
        // Declared before the host so that it is disposed after it, and the folder is deleted once
        // the host has finished.
        using var cleanup = new TempDir(dir);
        using var host = new HeadlessHost(new RuntimeOptions { InputSource = script, Folders = Folders.FromEnvironment(dir) });
        InputState input = host.Runtime.Input;
        InputBindings b = input.Bindings;
        b.Define("Fire", "foot", [KeyCode.Mouse0, KeyCode.F], PadButton.RightTrigger);

        script.Press(KeyCode.Mouse0);
        host.Step();
        Assert.False(b.Held(input, "Fire"));
        script.Release(KeyCode.Mouse0);
        // The button is released before capture begins, so the next press is a new one.
        input.cursorLockRequested = true;
        host.Step();
        Assert.True(input.cursorLocked);
        script.Press(KeyCode.Mouse0);
        host.Step();
        Assert.True(b.Down(input, "Fire"));
        script.Press(KeyCode.F);
        // Fire is already held by the mouse, so a second key must not start it again.
        host.Step();
        Assert.False(b.Down(input, "Fire"));
        script.Release(KeyCode.Mouse0);
        host.Step();
        // F still holds the action; it ends only when the last of its keys is let go.
        Assert.False(b.Up(input, "Fire"));
        script.Release(KeyCode.F);
        host.Step();
        Assert.True(b.Up(input, "Fire"));

        // A trigger past half way is its button.
        script.Pad.Connected = true;
        script.Pad.RightTrigger = 0.8f;
        host.Step();
        Assert.True(b.Down(input, "Fire"));
        // The trigger value stays at 0.8, so it is the disconnection that releases the action.
        script.Pad.Connected = false;
        host.Step();
        Assert.True(b.Up(input, "Fire"));
    }

    private sealed class TempDir(string path) : IDisposable
    {
        public void Dispose() => Directory.Delete(path, recursive: true);
    }
}
