using Spawnfield.Game.Content.Ingame;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.Services;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Platform.Core;

namespace Spawnfield.Game.Tests.Ingame;

/// <summary>The break bound to play: asked for at a steady interval of play, never over a menu, a popup or a dead player.</summary>
public sealed class BreakTimerTests : IDisposable
{
    private readonly IngameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private int Breaks => _world.Kinds.Count(k => k == InGameEventType.PopUpOffer);

    [Fact]
    public void The_break_is_asked_for_every_interval_of_play_and_not_while_a_menu_or_popup_is_open_or_the_player_is_dead()
    {
        var health = new GameObject("Player").AddComponent<Health>();
        PopUp_Manager popups = PopupsBuilder.Build(health, _world.Panel);
        _world.Host.Step();
        BreakTimer timer = popups.GetComponent<BreakTimer>()!;
        Assert.Equal(BreakTimer.DEFAULT_INTERVAL, timer.interval);
        timer.interval = 10f;
        // The capping time has passed, so every ask brings a break.
        FirebaseRemoteData.SetInterAdsTime(0);
        _world.Log.Clear();

        Assert.True(timer.InPlay);
        _world.Host.StepSeconds(9.5f);
        Assert.Equal(0, Breaks);
        _world.Host.StepSeconds(1f);
        Assert.Equal(1, Breaks);
        // The count-down and the offer after it are on screen: no time of play counts.
        _world.Host.StepSeconds(15f);
        Assert.True(popups._OfferWPPopUp!.activeSelf);
        popups.CloseGunOffer();

        // Opening the menu starts the record afresh.
        _world.OpenMenu();
        _world.Host.StepSeconds(15f);
        _world.Hud.CloseBulletPanel();
        health.Isdead = true;
        _world.Host.StepSeconds(15f);
        Assert.Equal(0, Breaks);

        health.Isdead = false;
        _world.Host.StepSeconds(10.5f);
        Assert.Equal(1, Breaks);
    }

    [Theory]
    [InlineData("{\"breakCheckSeconds\": 42}", 42f)]
    [InlineData("{\"breakCheckSeconds\": 2}", BreakTimer.DEFAULT_INTERVAL)]
    [InlineData("{\"breakCheckSeconds\": \"soon\"}", BreakTimer.DEFAULT_INTERVAL)]
    [InlineData("not json", BreakTimer.DEFAULT_INTERVAL)]
    public void The_interval_comes_from_the_settings_file_and_a_bad_value_keeps_the_default(string settings, float expected)
    {
        // The running world keeps the copy it read at start; a file of its own is read afresh.
        string file = Path.Combine(Path.GetDirectoryName(_world.Host.Runtime.Options.Folders.SettingsFile)!, "break-settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, settings);
        Assert.Equal(expected, BreakTimer.ReadInterval(file, BreakTimer.DEFAULT_INTERVAL));
    }
}
