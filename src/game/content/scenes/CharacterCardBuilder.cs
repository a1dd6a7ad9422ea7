/*
 * Builds a card as a tree of UI objects under the given parent, then adds an E_CharacterMenu to
 * the card object and hands it the parts it works with. Children are made first because the wiring
 * at the end reads components off them. As built, the lock group is showing while the upgrade
 * group, the selection ring and the three offers start hidden, so the menu has to be given a state
 * before the card shows an offer or an upgrade.
 */
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Scenes;

/// <summary>
/// One character card: picture, name, weapon, health and speed; the upgrade buttons once owned; the lock and
/// the unlock offers (cash, ads, kills) before. The card is named after the character, which keys its level.
/// </summary>
public static class CharacterCardBuilder
{
    public static E_CharacterMenu Build(RectTransform content, string characterName)
    {
        // The casts drop any fraction; the card and its rounded sprite share these whole numbers,
        // so the corners are drawn at the size shown.
        int w = (int)HomeSceneBuilder.CardWidth, h = (int)HomeSceneBuilder.CardHeight;
        RectTransform card = content.Child(characterName).Size(w, h).Image(Theme.Window, Theme.Rounded(w, h, 40));

        RectTransform selected = card.Child("Selected").Fill(-8)
            .Image(Theme.Gold, SpriteFactory.Ring(256, 10, Color.White), raycastTarget: false).Hidden();
        RectTransform picture = card.Child("Picture").Anchor(0.5f, 1).At(0, -24).Size(270, 270)
            .Image(Color.White, raycastTarget: false);
        RectTransform nameText = card.Child("Name").Anchor(0.5f, 1).At(0, -300).Size(w - 40, 64).Label(characterName, 50);

        RectTransform weapon = card.Child("Weapon").Anchor(0, 1).At(24, -372).Size(190, 96).Image(Color.White, raycastTarget: false);
        // The rows sit 52 apart (-372 and -424) and are 50 high, which leaves a gap of 2.
        RectTransform health = StatRow(card, "Health", "HP", Theme.Red, -372);
        RectTransform speed = StatRow(card, "Speed", "SPD", Theme.Green, -424);

        // Owned: the two upgrade buttons with the next price.
        RectTransform unlock = card.Child("UnlockGroup").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Size(0, 190).Hidden();
        // The button's own label is empty because caption and price are separate children, so the
        // price can change alone. Two 200-wide buttons with 24 margins take 448 of the card's
        // width.
        RectTransform upgradeCash = unlock.Child("UpgradeCash").Size(200, 150).GameButton(string.Empty, Theme.Gold, 48).Anchor(0, 0).At(24, 24);
        upgradeCash.Child("Caption").Anchor(0.5f, 1).At(0, -12).Size(190, 50).Label("UPGRADE", 34, Theme.Ink);
        RectTransform upgradePrice = upgradeCash.Child("Price").Anchor(0.5f, 0).At(0, 14).Size(190, 60).Label("0", 44, Theme.Ink);
        RectTransform upgradeAd = unlock.Child("UpgradeAd").Size(200, 150).GameButton(string.Empty, Theme.Purple, 48).Anchor(1, 0).At(-24, 24);
        upgradeAd.Child("Caption").Anchor(0.5f, 1).At(0, -12).Size(190, 50).Label("UPGRADE", 34);
        upgradeAd.Child("Ad").Anchor(0.5f, 0).At(0, 14).Size(190, 60).Label("WATCH AD", 34);

        // Not owned: a lock on the picture and the offer of the character's kind.
        RectTransform locked = card.Child("LockGroup").Fill();
        // Repeats the picture's anchor, offset and size so that it covers exactly that; move or
        // resize both together.
        locked.Child("Shade").Anchor(0.5f, 1).At(0, -24).Size(270, 270).Image(Theme.Ink.WithAlpha(0.45f), raycastTarget: false);
        locked.Child("Lock").Anchor(0.5f, 1).At(110, -40).Size(90, 90).Image(Theme.Gold, SpriteFactory.Lock(90, Color.White), raycastTarget: false);

        // The three offers take the same spot and size, so two shown at once would overlap.
        RectTransform cashOffer = locked.Child("CashOffer").Anchor(0.5f, 0).At(0, 24).Size(w - 48, 150).Hidden();
        RectTransform buy = cashOffer.Child("BuyCash").Size(w - 48, 150).PlainButton(string.Empty, Theme.Gold, 48).Fill();
        buy.Child("Caption").Anchor(0.5f, 1).At(0, -12).Size(w - 80, 50).Label("BUY", 38, Theme.Ink);
        RectTransform cashPrice = buy.Child("Price").Anchor(0.5f, 0).At(0, 14).Size(w - 80, 60).Label("0", 48, Theme.Ink);

        RectTransform adOffer = locked.Child("AdOffer").Anchor(0.5f, 0).At(0, 24).Size(w - 48, 150).Hidden();
        RectTransform buyAd = adOffer.Child("BuyAd").Size(w - 48, 150).PlainButton(string.Empty, Theme.Purple, 48).Fill();
        buyAd.Child("Caption").Anchor(0.5f, 1).At(0, -12).Size(w - 80, 50).Label("WATCH ADS TO UNLOCK", 34);
        RectTransform adCount = buyAd.Child("Count").Anchor(0.5f, 0).At(0, 14).Size(w - 80, 60).Label("0/0", 48);

        // This offer is a plain panel with no button: only its object and its text are wired
        // below.
        RectTransform killOffer = locked.Child("KillOffer").Anchor(0.5f, 0).At(0, 24).Size(w - 48, 150)
            .Image(Theme.Red, Theme.Rounded(w - 48, 150, 36), raycastTarget: false).Hidden();
        RectTransform killText = killOffer.Child("Kills").Fill(12).Label("Kill 0/0 enemies to unlock", 36);

        return card.gameObject.AddComponent<E_CharacterMenu>().Fill(c =>
        {
            c.LockGroup = locked.gameObject;
            c.UnlockGroup = unlock.gameObject;
            c._MainPanel = card;
            c._MainImg = picture.Get<Image>();
            c._NameTxt = nameText.Get<Text>();
            c._HealthTxt = health.Get<Text>();
            c._SpeedTxt = speed.Get<Text>();
            // The upgrade buttons are fetched as ButtonBase and the buy buttons as Button, so
            // changing how one is built means changing its lookup here too.
            c._UpgradeBtnCash = upgradeCash.Get<ButtonBase>();
            c._PriceUpdateTxt = upgradePrice.Get<Text>();
            c._UpgradeBtnAd = upgradeAd.Get<ButtonBase>();
            c._WeaponImg = weapon.Get<Image>();
            c.Name = characterName;
            c.selectedUI = selected.gameObject;
            c._CashBuyObj = cashOffer.gameObject;
            c._Buybtn = buy.Get<Button>();
            c._PriceUnlockTxt = cashPrice.Get<Text>();
            c._AdBuyObj = adOffer.gameObject;
            c._BuyAdbtn = buyAd.Get<Button>();
            c._PriceUnlockAdsTxt = adCount.Get<Text>();
            c._KillBuyObj = killOffer.gameObject;
            c._PriceUnlockKillTxt = killText.Get<Text>();
        });
    }

    /// <summary>A caption and the value text beside the weapon picture; the value text is returned.</summary>
    private static RectTransform StatRow(RectTransform card, string name, string caption, Color color, float y)
    {
        // Caption (80) and value (150) fill the 230 width exactly. With its 24 margin the row
        // reaches 254 in from the right, and the weapon picture ends 214 from the left, so a card
        // narrower than 468 would make them overlap.
        RectTransform row = card.Child(name + "Row").Anchor(1, 1).At(-24, y).Size(230, 50);
        row.Child("Caption").Anchor(0, 0.5f).Size(80, 50).Label(caption, 32, color, TextAnchor.MiddleLeft);
        return row.Child(name).Anchor(1, 0.5f).Size(150, 50).Label("0", 34, Color.White, TextAnchor.MiddleRight);
    }

    /// <summary>
    /// Runs the wiring at once, after the component has been added, and returns the same instance
    /// so that Build can end in one expression.
    /// </summary>
    private static E_CharacterMenu Fill(this E_CharacterMenu card, Action<E_CharacterMenu> wire)
    {
        wire(card);
        return card;
    }
}
