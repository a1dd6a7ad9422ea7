/*
 * Tests the character card of the home screen: paying for upgrades, and unlocking a character by
 * cash, kills or ads. Card builds and fills a card, and Fill can be run again on the same card to
 * refresh it from stored progress. The tests call the upgrade and buy methods directly, then read
 * the results from the card's texts and groups, the player data and PlayerPrefs.
 */
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Content.Scenes;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Game.Tests.Home;

public sealed class CharacterCardTests : IDisposable
{
    private static readonly Look Picture = new() { Name = "Ava_Hero", Shape = LookShape.Humanoid };
    private readonly HomeWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A card as the home screen fills it: upgrade settings first, then the panel.</summary>
    private E_CharacterMenu Card(int health = 100, int price = 0, UnlockType type = UnlockType.Free)
    {
        E_CharacterMenu card = CharacterCardBuilder.Build(Ui.Canvas("Cards"), "Hero");
        _world.Host.Step();
        Fill(card, health, price, type);
        return card;
    }

    /// <summary>
    /// Passes a first price of 200, a rise of 50 per level, the stored level, and steps of 10
    /// health and 1 speed. The level is read afresh from PlayerPrefs at each call, so a refilled
    /// card picks up earlier upgrades.
    /// </summary>
    private static void Fill(E_CharacterMenu card, int health = 100, int price = 0, UnlockType type = UnlockType.Free)
    {
        card.SetUpdate(200, 50, PlayerPrefs.GetInt("HeroLevel", 0), 10, 1);
        card.SetPanel(Picture, "Hero", health, 5, Picture, price, type);
    }

    [Fact]
    public void Ten_upgrades_cost_200_rising_by_50_add_a_step_each_and_then_hide_the_buttons()
    {
        _world.Data.SetCharacterBought("Hero");
        E_CharacterMenu card = Card();
        Assert.Equal("100<color=green>(10)</color>", card._HealthTxt!.text);
        Assert.Equal("200", card._PriceUpdateTxt!.text);
        Fill(card);
        Assert.Equal(100, PlayerPrefs.GetInt("PlayerHealthHero"));

        _world.Data.SetPlayerMoney(5000);
        card.UpgradeCash();
        Assert.Equal((110, 6, "250", 4800), (card.Health, card.Speed, card._PriceUpdateTxt.text, _world.Data.GetPlayerMoney()));

        // Eight more make nine upgrades, one short of the limit, so the button is still shown and
        // the price reads 200 + 9 × 50 = 650.
        for (int i = 0; i < 8; i++)
            card.UpgradeCash();
        Assert.Equal("650", card._PriceUpdateTxt.text);
        Assert.True(card._UpgradeBtnCash!.gameObject.activeSelf);
        card.UpgradeCash();

        // The ten prices run from 200 to 650 and add up to 10 × (200 + 650) / 2 = 4250, which
        // leaves 750.
        Assert.Equal(5000 - 4250, _world.Data.GetPlayerMoney());
        Assert.Equal((10, 200, 15), (card._CurrentUpdateLevel, card.Health, card.Speed));
        Assert.Equal((200, 15), (PlayerPrefs.GetInt("PlayerHealthHero"), PlayerPrefs.GetInt("PlayerSpeedHero")));
        Assert.False(card._UpgradeBtnCash.gameObject.activeSelf);
        Assert.False(card._UpgradeBtnAd!.gameObject.activeSelf);

        // The home screen opened again: the same values, still no upgrade buttons.
        E_CharacterMenu again = Card();
        // The new card gets base health 100 again and adds ten stored levels of 10 each, which
        // gives 200 and not 300.
        Assert.Equal("200<color=green>(10)</color>", again._HealthTxt!.text);
        Assert.False(again._UpgradeBtnCash!.gameObject.activeSelf);
        Assert.Equal(200, PlayerPrefs.GetInt("PlayerHealthHero"));
    }

    [Fact]
    public void An_upgrade_without_the_cash_is_refused_and_one_by_ad_is_free()
    {
        _world.Data.SetCharacterBought("Hero");
        _world.Ads.isTestReward = true;
        E_CharacterMenu card = Card();
        _world.Data.SetPlayerMoney(199);
        card.UpgradeCash();
        Assert.Equal((0, 199), (card._CurrentUpdateLevel, _world.Data.GetPlayerMoney()));

        card.UpgradeAds();
        Assert.Equal((1, 110, 199), (card._CurrentUpdateLevel, card.Health, _world.Data.GetPlayerMoney()));
    }

    /// <summary>
    /// With 800 the purchase leaves 300. With 499, one below the price, the money stays and the
    /// card remains locked.
    /// </summary>
    [Theory]
    [InlineData(800, 300, true)]
    [InlineData(499, 499, false)]
    public void Buying_a_500_cash_character(int cash, int left, bool owned)
    {
        _world.Data.SetPlayerMoney(cash);
        E_CharacterMenu card = Card(price: 500, type: UnlockType.Money);
        Assert.Equal("500", card._PriceUnlockTxt!.text);
        Assert.True(card._CashBuyObj!.activeSelf);

        card.BuyCash();

        Assert.Equal(left, _world.Data.GetPlayerMoney());
        Assert.Equal(owned, _world.Data.CharacterBought("Hero"));
        Assert.Equal(owned, card.IsUnlock);
        Assert.Equal(owned, card.UnlockGroup!.activeSelf);
        Assert.Equal(!owned, card.LockGroup!.activeSelf);
    }

    [Fact]
    public void A_kill_character_counts_kills_and_is_owned_when_the_card_is_filled_after_the_hundredth()
    {
        for (int i = 0; i < 99; i++)
            _world.Data.IncreaseTotalKill();
        E_CharacterMenu card = Card(price: 100, type: UnlockType.Kill);
        Assert.Equal("Kill 99/100 enemies to unlock", card._PriceUnlockKillTxt!.text);
        Assert.True(card._KillBuyObj!.activeSelf);
        Assert.False(card.IsUnlock);

        _world.Data.IncreaseTotalKill();
        // Reaching 100 kills is turned into ownership by filling the card, so the refill has to
        // come after the last kill is counted.
        Fill(card, price: 100, type: UnlockType.Kill);

        Assert.True(_world.Data.CharacterBought("Hero"));
        Assert.True(card.IsUnlock);
        Assert.False(card._KillBuyObj.activeSelf);
    }

    [Fact]
    public void An_ad_character_keeps_its_old_count_until_filled_again_and_the_last_ad_unlocks_it()
    {
        _world.Ads.isTestReward = true;
        E_CharacterMenu card = Card(price: 3, type: UnlockType.Ads);
        card.BuyAd();
        // The ad has been counted in storage, but this BuyAd does not rewrite the label, which
        // shows 1/3 only after the next Fill.
        Assert.Equal("0/3", card._PriceUnlockAdsTxt!.text);
        Assert.False(card.IsUnlock);

        Fill(card, price: 3, type: UnlockType.Ads);
        Assert.Equal("1/3", card._PriceUnlockAdsTxt.text);
        card.BuyAd();
        // Third ad: the count reaches the price and the card unlocks at once, with no refill.
        card.BuyAd();

        Assert.True(card.IsUnlock);
        Assert.True(_world.Data.CharacterBought("Hero"));
        Assert.False(card._AdBuyObj!.activeSelf);
        Assert.Equal(3, PlayerPrefs.GetInt("Hero" + E_CharacterMenu.AD_SEEN_SUFFIX));
    }

    [Fact]
    public void Without_a_ready_ad_nothing_is_granted()
    {
        // Owned beforehand, so a lock cannot be the reason the upgrade is refused. isTestReward is
        // left unset, unlike in the tests where ads pay out.
        _world.Data.SetCharacterBought("Hero");
        E_CharacterMenu card = Card(price: 2, type: UnlockType.Ads);
        card.UpgradeAds();
        card.BuyAd();
        Assert.Equal(0, card._CurrentUpdateLevel);
        Assert.Equal(0, PlayerPrefs.GetInt("Hero" + E_CharacterMenu.AD_SEEN_SUFFIX));
    }
}
