/*
 * Checks the wording of reward notices, first through RewardNotice directly and then through the
 * popup on a headless home screen. Each test gets a fresh HomeWorld, whose progress store decides
 * between "You got" and "You already have". The wording depends on what is owned when it is asked
 * for, so describing has to come before granting. The screen test raises spin events and reads the
 * open popup, while the pack test checks how several rewards are joined in one message.
 */
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Tests.Home;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.UI.Rewards;
using Spawnfield.Platform.Controls;

namespace Spawnfield.Game.Tests.Panels;

/// <summary>The notice that says what a prize, a pack or a purchase gave, in the names players see.</summary>
public sealed class NoticeTests : IDisposable
{
    private readonly HomeWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(RewardSource.LuckyWheel, RewardType.Cash, "", 250, false, NoticePopup.TITLE_GOT, "You got 250 cash")]
    [InlineData(RewardSource.DailyGift, RewardType.FreeSpin, "", 1, false, NoticePopup.TITLE_GOT, "You got a free spin")]
    [InlineData(RewardSource.LuckyWheel, RewardType.Character, "Cameraman", 0, false, NoticePopup.TITLE_GOT, "You got Cameraman")]
    [InlineData(RewardSource.LuckyWheel, RewardType.Character, "Cameraman", 0, true, NoticePopup.TITLE_OWNED, "You already have Cameraman")]
    [InlineData(RewardSource.Shop, RewardType.Weapon, "Ak47", 0, true, NoticePopup.TITLE_OWNED, "You already have AK-47")]
    [InlineData(RewardSource.Shop, RewardType.Cash, "", 100, false, NoticePopup.TITLE_GOT, "Nothing this time")]
    public void A_reward_is_said_before_it_is_granted_and_one_already_had_is_said_as_such(
        RewardSource source, RewardType type, string name, int amount, bool grantFirst, string title, string message)
    {
        // Granting first makes the store own the reward, so the same call then describes it as
        // already had. Cash from the shop yields "Nothing this time", while cash from the wheel is
        // named with its amount.
        if (grantFirst)
            RewardGrants.Grant(_world.Data, source, type, name, amount);
        (string t, string m) = RewardNotice.Describe(_world.Data, source, type, name, amount);
        Assert.Equal((title, message), (t, m));
    }

    [Fact]
    public void A_wheel_prize_on_the_home_screen_opens_the_notice_and_the_same_character_again_is_said_as_owned()
    {
        _world.OpenHome();
        NoticePopup notice = Spawnfield.Platform.Core.EngineObject.FindObjectOfType<NoticePopup>()!;
        Assert.False(notice.isOpen);

        InGameEvent.SpinFinsh(RewardType.Character, 0, "Cameraman");
        Assert.True(notice.isOpen);
        Assert.Equal((NoticePopup.TITLE_GOT, "You got Cameraman"), (notice._Title!.text, notice._Message!.text));
        Assert.True(_world.Data.CharacterBought("Cameraman"));
        notice._OkBtn!.InvokeOnClick();
        Assert.False(notice.isOpen);

        // The extra tenth of a second puts the second prize clearly past the claim cooldown
        // instead of on its edge.
        _world.Host.StepSeconds(HomeUI_Manager.CLAIM_COOLDOWN + 0.1f);
        InGameEvent.SpinFinsh(RewardType.Character, 0, "Cameraman");
        Assert.Equal((NoticePopup.TITLE_OWNED, "You already have Cameraman"), (notice._Title!.text, notice._Message!.text));

        // Esc puts it away as OK does.
        _world.Input.Press(KeyCode.Escape);
        // The key is held for one frame and released for the next, so the popup meets a whole key
        // press.
        _world.Host.Step();
        _world.Input.Release(KeyCode.Escape);
        _world.Host.Step();
        Assert.False(notice.isOpen);
    }

    [Fact]
    public void A_pack_says_what_it_gave_and_what_the_player_already_had()
    {
        List<PackRewardData.PackRewardValue> pack =
        [
            new() { RewardType = RewardType.Weapon, RewardName = "Ak47" },
            new() { RewardType = RewardType.Weapon, RewardName = "Shotgun" },
            new() { RewardType = RewardType.Character, RewardName = "H_Speakerman" },
        ];
        // Owning only Shotgun splits the pack: the two new rewards are joined on the first line
        // and the old one goes on the second. The title stays TITLE_GOT because something was new.
        _world.Data.SetRewardWeapon("Shotgun");
        (string title, string message) = RewardNotice.DescribePack(_world.Data, RewardSource.Shop, pack);
        Assert.Equal((NoticePopup.TITLE_GOT, "You got AK-47 and Speakerman\nYou already had Shotgun"), (title, message));
    }
}
