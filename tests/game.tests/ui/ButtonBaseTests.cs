/*
 * Presses a real button through scripted mouse input on a headless host and counts the clicks,
 * holds and tap sounds that come out. The constructor builds the scene, from screen size, audio
 * and event system to canvas and button, and hooks the two counters to the button's events. Tests
 * then queue a press or release and step the host, since input takes effect only when a frame
 * runs. Holds repeat during a press, while a click waits for the release.
 */
using System.Numerics;
using Spawnfield.Game.Events;
using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.Audio;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Tests.UI;

public sealed class ButtonBaseTests : IDisposable
{
    private readonly ScriptedInputSource _input = new();
    private readonly HeadlessHost _host;
    private readonly NullAudioBackend _audio = new();
    private readonly ButtonBase _button;
    private int _clicks;
    private int _holds;

    public ButtonBaseTests()
    {
        _host = new HeadlessHost(new RuntimeOptions { InputSource = _input, Seed = 5, Preferences = new MemoryPreferenceStore() });
        // The screen size fixes where the button lies: it is left at the canvas centre, which is
        // the (640, 360) that Press aims at.
        _host.Runtime.Device.screenWidth = 1280;
        _host.Runtime.Device.screenHeight = 720;
        AudioSystem.Install(_host.Runtime, _audio);
        _host.Runtime.AddSystem(new EventSystem());
        SoundPlayer player = new GameObject("Sounds").AddComponent<SoundPlayer>();
        // Registered under the same name that Taps counts, so a tap reaches the silent backend as
        // a countable play.
        player.sounds.Add(new Sound { name = ConstantController.SFX_TAP_BUTTON, clip = ClipSynth.Create(ClipSynth.Tap, ConstantController.SFX_TAP_BUTTON) });

        Canvas canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("Button");
        go.transform.SetParent(canvas.transform, false);
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(300, 120);
        go.AddComponent<Image>();
        _button = go.AddComponent<ButtonBase>();
        _button.onClick.AddListener(() => _clicks++);
        _button.onHold.AddListener(() => _holds++);
        // One frame before any input, so that the new components have started when the first press
        // arrives.
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private void Press() => _input.MoveMouse(new Vector2(640, 360)).Press(KeyCode.Mouse0);

    private void Release() => _input.Release(KeyCode.Mouse0);

    private int Taps => _audio.CountPlayed(ConstantController.SFX_TAP_BUTTON);

    [Fact]
    public void A_short_press_shrinks_about_halfway_and_clicks_once_on_release()
    {
        Press();
        _host.Step(3);
        // The full shrink is to 0.95, so halfway is 0.975. Three frames in, the scale must be near
        // that, which shows a gradual shrink and not a jump.
        Assert.InRange(_button.transform.localScale.X, 0.97f, 0.98f);
        Assert.True(_button.pointerDown);

        Release();
        _host.Step();

        Assert.Equal(1, _clicks);
        Assert.Equal(1, _holds);
        Assert.Equal(1, Taps);
        Assert.Equal(Vector3.One, _button.transform.localScale);
        Assert.False(_button.pointerDown);
    }

    [Fact]
    public void A_one_second_press_holds_about_ten_times_then_clicks_once()
    {
        // The 60 frames make up the second, and a hold comes about every six of them, hence 10 or
        // 11 with the one near the press.
        Press();
        _host.Step(10);
        Assert.Equal(0.95f, _button.transform.localScale.X, 4);
        _host.Step(50);
        Assert.Equal(0, _clicks);

        Release();
        // Half a second more after the release: holds that went on repeating would add about five
        // and break the upper bound of 11.
        _host.Step(30);

        Assert.InRange(_holds, 10, 11);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void Invoke_once_clicks_once_until_the_button_is_enabled_again()
    {
        _button.invokeOnce = true;
        for (int i = 0; i < 2; i++)
        {
            Press();
            _host.Step();
            Release();
            _host.Step();
        }
        Assert.Equal(1, _clicks);

        // Switching the component off and on is what arms it again; the release of the second
        // press above did not.
        _button.enabled = false;
        _button.enabled = true;
        Press();
        _host.Step();
        Release();
        _host.Step();
        Assert.Equal(2, _clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_holds_but_neither_shrinks_sounds_nor_clicks()
    {
        _button.SetState(false);
        Press();
        _host.Step(12);
        Assert.Equal(Vector3.One, _button.transform.localScale);
        Release();
        _host.Step();

        // Twelve frames at about six per hold give two, so holds ignore the interactable state
        // that blocks the shrink, sound and click.
        Assert.Equal(2, _holds);
        Assert.Equal(0, _clicks);
        Assert.Equal(0, Taps);
    }

    [Fact]
    public void Add_listener_never_binds_an_action_twice()
    {
        int a = 0, b = 0;
        void A() => a++;
        // Both conversions of A give equal delegates, same method and same target, so the second
        // can be recognised as a duplicate.
        _button.AddListener(A);
        _button.AddListener(A);
        _button.InvokeOnClick();
        Assert.Equal(1, a);
        Assert.Equal(1, _clicks);

        // Resetting also drops the listener added in the constructor, which is why _clicks stays
        // at 1 along with a.
        _button.AddListener(() => b++, resetAll: true);
        _button.InvokeOnClick();
        Assert.Equal((1, 1, 1), (a, b, _clicks));
    }
}
