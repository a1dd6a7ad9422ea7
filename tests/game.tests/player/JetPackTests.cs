using Spawnfield.Platform.Core;
using Spawnfield.Game.Events;

namespace Spawnfield.Game.Tests.Player;

public sealed class JetPackTests
{
    private static PlayerWorld WithJetpack()
    {
        PlayerWorld w = new PlayerWorld().Landed();
        w.Jetpack.flueProcess = new GameObject("Gauge").AddComponent<Spawnfield.Platform.UI.Image>();
        InGameEvent.OnPickUp(InGameEventType.PickUp, PickUpType.JetPack, 1);
        return w;
    }

    [Fact]
    public void Picking_up_a_jetpack_fills_the_tank_and_the_gauge()
    {
        using PlayerWorld w = WithJetpack();
        Assert.True(w.Control.gotJetPack);
        Assert.Same(w.Jetpack, w.Control.jetPackLaunch);
        Assert.Equal(1f, w.Jetpack.CurrentFlue);
        Assert.Equal(1f, w.Jetpack.flueProcess!.fillAmount);
    }

    [Fact]
    public void A_push_burns_one_frame_time_and_the_gauge_shows_the_rest()
    {
        using PlayerWorld w = WithJetpack();
        w.Host.FrameTime = 0.02f;
        w.Step();
        w.Jetpack.CurrentFlue = 0.05f;

        w.Jetpack.GetPush();

        Assert.Equal(0.03f, w.Jetpack.CurrentFlue, 5);
        Assert.Equal(0.03f, w.Jetpack.flueProcess!.fillAmount, 5);
    }

    [Theory]
    [InlineData(0f, 3, 10f)]
    [InlineData(-25f, 3, 5f)]
    [InlineData(-8f, 1, 2f)]
    [InlineData(9f, 1, 10f)]
    [InlineData(12f, 2, 12f)]
    public void Pushes_add_ten_to_the_vertical_speed_whatever_the_fuel_but_climb_no_faster_than_ten(float vy, int pushes, float expected)
    {
        using PlayerWorld w = WithJetpack();
        w.Jetpack.CurrentFlue = -3f;
        w.Control.moveDirection.Y = vy;
        for (int i = 0; i < pushes; i++)
            w.Jetpack.GetPush();
        Assert.Equal(expected, w.Control.moveDirection.Y, 4);
    }

    [Fact]
    public void A_push_at_exactly_empty_keeps_the_jetpack_and_the_first_push_below_empty_drops_it_but_still_pushes()
    {
        using PlayerWorld w = WithJetpack();
        w.Jetpack.CurrentFlue = 0f;
        w.Control.JetPackPush();
        Assert.True(w.Control.gotJetPack);
        Assert.True(w.Jetpack.CurrentFlue < 0f);

        w.Control.moveDirection.Y = -20f;
        w.Control.JetPackPush();
        Assert.False(w.Control.gotJetPack);
        Assert.Equal(-10f, w.Control.moveDirection.Y, 4);

        float vy = w.Control.moveDirection.Y;
        w.Control.JetPackPush();
        Assert.Equal(vy, w.Control.moveDirection.Y);
    }

    [Fact]
    public void Refilling_after_the_tank_went_negative_fills_it_to_full()
    {
        using PlayerWorld w = WithJetpack();
        w.Jetpack.CurrentFlue = -0.4f;
        w.Jetpack.GetPush();
        w.Jetpack.ResetFlue();
        Assert.Equal(1f, w.Jetpack.CurrentFlue);
        Assert.Equal(1f, w.Jetpack.flueProcess!.fillAmount);
    }

    [Fact]
    public void Holding_pushes_keep_the_jump_button_up_in_the_air_until_the_jetpack_is_dropped()
    {
        using PlayerWorld w = WithJetpack();
        var button = new GameObject("Jump");
        w.Control.jump_Button = button;
        w.Control.JetPackPush();
        w.Step(5);
        Assert.False(w.Control.characterController!.isGrounded);
        Assert.True(button.activeSelf);

        w.Jetpack.CurrentFlue = -0.01f;
        w.Control.JetPackPush();
        w.Step(2);
        Assert.False(button.activeSelf);
    }
}
