using Spawnfield.Game.Content.Home;
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Controls;
using Spawnfield.Game.Player;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Game.UI.Rewards;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Ingame;

/// <summary>
/// The popups of a sandbox map, above the game screen and below the pause menu: the shared backdrop, the death
/// popup (the bonus weapon's icon and name, revive for an ad, home), the no-ads offer, the break's count-down
/// banner under the top strip, and the weapon offer of three cards; and the timer that asks for the break.
/// </summary>
public static class PopupsBuilder
{
    public const string CanvasName = "Popup Screen";
    public const int SortingOrder = 30;
    public const string RootName = "PopUp_Manager";
    public const string DeadName = "DeadPopUp";
    public const string NoAdsName = "NoAdPopUp";
    public const string CountDownName = "CountDown";
    public const string OfferName = "OfferWPPopUp";

    private const float OfferCardWidth = 380f;
    private const float OfferCardHeight = 470f;
    private const float OfferGap = 40f;

    public static PopUp_Manager Build(Health? playerHealth = null, GameObject? spawnMenuPanel = null, PauseMenu? pauseMenu = null)
    {
        RectTransform canvas = Ui.Canvas(CanvasName, SortingOrder);
        RectTransform root = canvas.Child(RootName).Fill();
        RectTransform bg = Popup.Backdrop(root);

        // The death popup: the bonus weapon in the middle, revive and home below.
        PopupWindow dead = Popup.Window(root, 960, 680, "YOU DIED", closable: false, name: DeadName);
        RectTransform deadWindow = dead.Window;
        deadWindow.Child("Bonus").Anchor(0.5f, 1f).At(0, -112).Size(800, 56).Label("REVIVE NOW AND GET A BONUS WEAPON", Theme.Font.Small);
        RectTransform bonusCard = deadWindow.Child("BonusCard").At(0, 40).Size(300, 260).Rounded(Theme.Card, Theme.Radius.Card, raycastTarget: false);
        RectTransform bonusIcon = bonusCard.Child("Icon").At(0, 24).Size(180, 180).Image(Color.White, null, raycastTarget: false);
        RectTransform bonusName = bonusCard.Child("Name").Anchor(0.5f, 0f).At(0, 10).Size(280, 50).Label(string.Empty, Theme.Font.Body, Theme.Gold);
        RectTransform revive = deadWindow.Child("Revive").Anchor(0.5f, 0f).At(-200, 48).Size(360, 120).GameButton(string.Empty, Theme.Purple);
        AdLabel(revive, "REVIVE");
        RectTransform home = deadWindow.Child("DeadHome").Anchor(0.5f, 0f).At(200, 48).Size(360, 120).GameButton("HOME", Theme.Grey);

        // The no-ads offer.
        PopupWindow noAds = Popup.Window(root, 900, 560, "NO ADS", name: NoAdsName);
        noAds.Window.Child("Body").Anchor(0.5f, 1f).At(0, -140).Size(760, 150)
            .Label("Watch one video and play\nthree minutes without the banner", Theme.Font.Body);
        RectTransform getNoAds = noAds.Window.Child("Get").Anchor(0.5f, 0f).At(0, 56).Size(440, 120).GameButton(string.Empty, Theme.Purple);
        AdLabel(getNoAds, "FREE");

        // The count-down: a banner under the top strip, over play and not modal.
        RectTransform countDown = root.Child(CountDownName).AnchorBelowBanner(0.5f).At(0, -20).Size(760, 100).Rounded(Theme.Window, Theme.Radius.Window, raycastTarget: false);
        RectTransform countText = countDown.Child("Text").Fill(12).Label(string.Empty, Theme.Font.Heading, Theme.Gold);

        // The weapon offer: three cards, each a weapon for one rewarded ad.
        float offerWidth = (3 * OfferCardWidth) + (2 * OfferGap) + 120f;
        PopupWindow offer = Popup.Window(root, offerWidth, 700, "WEAPON OFFER", y: -30, name: OfferName);
        offer.Window.Child("Hint").Anchor(0.5f, 1f).At(0, -104).Size(offerWidth - 200, 50).Label("Take one into your hand for a video", Theme.Font.Small);
        var cards = new List<E_OfferWeapon>(3);
        for (int i = 0; i < 3; i++)
            cards.Add(OfferCard(offer.Window, i, (i - 1) * (OfferCardWidth + OfferGap)));

        PopUp_Manager manager = root.Wired<PopUp_Manager>(m =>
        {
            m._BG = bg.gameObject;
            m._DeadPopUp = deadWindow.gameObject;
            m._WeaponOfferOndead = bonusIcon.Get<Image>();
            m._WeaponOfferNameText = bonusName.Text();
            m._ReviveBtn = revive.Get<ButtonBase>();
            m._HomeBtn = home.Get<ButtonBase>();
            m._NoAdPopUp = noAds.Window.gameObject;
            m._GetNoadBtn = getNoAds.Get<ButtonBase>();
            m._CloseNoads = noAds.Close;
            m._TextCountDownObj = countDown.gameObject;
            m._Text = countText.Text();
            m._OfferWPPopUp = offer.Window.gameObject;
            m._ElementList = cards;
            m._CloseGunOffer = offer.Close;
            m.weaponData = GameContent.Catalogues?.Weapons;
        }).Get<PopUp_Manager>();
        deadWindow.Hidden();
        noAds.Window.Hidden();
        countDown.Hidden();
        offer.Window.Hidden();

        // What a purchase in the spawn menu gave, or that the cash was short, above the menu.
        NoticePopupBuilder.Build(canvas);

        root.Wired<BreakTimer>(t =>
        {
            t.playerHealth = playerHealth;
            t.spawnMenuPanel = spawnMenuPanel;
            t.pauseMenu = pauseMenu;
            t.popups = manager;
        });
        return manager;
    }

    private static E_OfferWeapon OfferCard(RectTransform window, int index, float x)
    {
        RectTransform card = window.Child("Offer" + index).At(x, -40).Size(OfferCardWidth, OfferCardHeight).Rounded(Theme.Card, Theme.Radius.Card, raycastTarget: false);
        RectTransform icon = card.Child("Icon").Anchor(0.5f, 1f).At(0, -24).Size(220, 220).Image(Color.White, null, raycastTarget: false);
        RectTransform name = card.Child("Name").Anchor(0.5f, 1f).At(0, -256).Size(OfferCardWidth - 30, 56).Label(string.Empty, Theme.Font.Body, Theme.Gold);
        RectTransform take = card.Child("Take").Anchor(0.5f, 0f).At(0, 24).Size(OfferCardWidth - 60, 110).GameButton(string.Empty, Theme.Green);
        AdLabel(take, "TAKE");
        return card.Wired<E_OfferWeapon>(c =>
        {
            c._MainBtn = take.Get<ButtonBase>();
            c._MainIcon = icon.Get<Image>();
            c._NameText = name.Text();
        }).Get<E_OfferWeapon>();
    }

    /// <summary>The rewarded-ad mark and a label on a button.</summary>
    private static void AdLabel(RectTransform button, string label)
    {
        button.Child("Video").Anchor(0f, 0.5f).At(24, 0).Size(70, 70).Image(Color.White, Theme.VideoIcon, raycastTarget: false);
        button.Child("Label").Fill().Offset(90, 16).Label(label, Theme.Font.Button);
    }
}
