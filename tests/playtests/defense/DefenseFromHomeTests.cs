using Spawnfield.Game.Content.Defense;
using Spawnfield.Game.Content.Maps;
using Spawnfield.Game.Defense;
using Spawnfield.Game.UI.Home;
using Spawnfield.PlayTests.Home;
using Spawnfield.Platform.Services;

namespace Spawnfield.PlayTests.Defense;

/// <summary>The way to the defense map from the home screen: its card, unlocked by an ad, plays it; its home button comes back.</summary>
public sealed class DefenseFromHomeTests : IDisposable
{
    private const int DefenseCard = 1;
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-defense-home-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_defense_card_unlocked_by_an_ad_plays_the_fort_and_its_home_button_returns()
    {
        using var s = new HomeSession(_dir);
        s.StepUntil(() => s.HomeLoaded && s.StartUpScenesGone && HomeSession.Find<HomeUI_Manager>() is not null);
        s.Host.Step();
        HomeUI_Manager home = HomeSession.Find<HomeUI_Manager>()!;
        s.Click("ButtonSelectCharacter");
        E_MapElement fort = home.mapElements[DefenseCard];
        Assert.Equal(DefenseMap.LoadName, fort.GetLoadName());

        // Locked, the card's play falls back to the sandbox; so it is unlocked first, with the one ad it asks.
        Assert.False(fort.IsUnlock);
        s.Network.CompleteInitialization();
        s.Network.SetReady(AdFormat.Rewarded, true);
        s.Click(fort._BuyAdbtn!);
        s.Network.DeliverDisplayed(AdFormat.Rewarded);
        s.Network.DeliverReward();
        s.Network.DeliverHidden(AdFormat.Rewarded);
        s.Host.Step();
        Assert.True(fort.IsUnlock);

        s.Click(fort._MainBtn!);
        s.Click(home._ButtonPlay!);
        Assert.True(s.Host.StepUntil(() => s.Scenes.GetActiveScene().name == DefenseSceneBuilder.SceneName, 600), "the fort did not load");
        // The fader uncovers the screen before it takes a touch.
        s.Host.StepSeconds(2f);
        Assert.Equal(DefenseSceneBuilder.SceneName, s.Data.MapName);
        Assert.NotNull(HomeSession.Find<GM_DefenseMode>());
        Assert.False(s.HomeLoaded);

        s.Click(DefenseUiBuilder.HomeName);
        Assert.True(s.Host.StepUntil(() => s.HomeLoaded, 600), "home did not come back");
        s.Host.Step(2);
        Assert.Null(HomeSession.Find<GM_DefenseMode>());
        Assert.NotNull(HomeSession.Find<HomeUI_Manager>());
    }
}
