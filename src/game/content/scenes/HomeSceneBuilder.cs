using Spawnfield.Game.Content.Home;
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Controls;
using Spawnfield.Game.Progress;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.World;
using Spawnfield.Platform.Scenes;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Scenes;

/// <summary>
/// The home screen: the cash and the shop, wheel and gift buttons along the top, the character carousel on the
/// left with the character on show standing beside it, the map panel behind the select button, and the
/// popups above everything. The panels of the map menu, the shop, the settings, the wheel, the daily gift and
/// the two small popups are built into the named slots (<see cref="Slots"/>).
/// </summary>
public static class HomeSceneBuilder
{
    public const string SceneName = SceneNames.HOME;
    public const string SceneAlias = SceneNames.HOME_ALIAS;

    /// <summary>Names of the full-screen regions of the popup canvas that the home panels are built into.</summary>
    public static class Slots
    {
        public const string Settings = "SettingsSlot";
        public const string Shop = "ShopSlot";
        public const string LuckyWheel = "LuckyWheelSlot";
        public const string DailyGift = "DailyGiftSlot";
        public const string RateUs = "RateUsSlot";
        public const string Connectivity = "ConnectivitySlot";
        public const string Notice = "NoticeSlot";
    }

    /// <summary>The height of the top strip a banner ad covers, in reference pixels.</summary>
    public const float BannerHeight = Ui.BannerHeight;

    public const float CardWidth = 460f;
    public const float CardHeight = 660f;

    public static void Build(Scene scene) => GameSceneBuilder.Run(Steps(scene));

    /// <summary><see cref="Build"/> in steps, for a load that spreads the build over frames.</summary>
    public static IEnumerable<float> Steps(Scene scene)
    {
        foreach (float done in SpriteWarmup.Home(GameContent.Catalogues))
            yield return 0.3f * done;
        PlayerCharacterData data = GameContent.Catalogues.Characters;

        RectTransform screen = Ui.Canvas("HomeCanvas");
        var manager = new GameObject("HomeUI_Manager").AddComponent<HomeUI_Manager>();
        manager.Data = data;

        // Top bar, below the banner that takes the top strip of the screen (and its taps) across the whole width.
        RectTransform top = screen.Child("TopBar").Anchors(0, Ui.BelowBannerY, 1, Ui.BelowBannerY).Pivot(0.5f, 1).Size(0, 130);
        // The settings' gear takes the corner to the left of the shop button.
        RectTransform shopBtn = top.Child("ShopBtn").Size(260, 100).GameButton("SHOP", Theme.Gold, 33).Anchor(0, 0.5f).At(190, 0);
        RectTransform cash = top.Child("Cash").Anchor(1, 0.5f).At(-40, 0).Size(380, 100)
            .Image(Theme.Window, Theme.Rounded(380, 100, 48), raycastTarget: false);
        cash.Child("Coin").Anchor(0, 0.5f).At(14, 0).Size(76, 76).Image(Theme.Gold, SpriteFactory.Circle(76, Color.White), raycastTarget: false);
        RectTransform money = cash.Child("MoneyAmount").Fill().Label("0", 52, Theme.Gold);
        money.offsetMin = new Vector2(100, 0);
        money.offsetMax = new Vector2(-24, 0);

        // Character panel: the carousel on the left two thirds, the character on show to its right. With the wheel
        // and gift beside it and the select button under it, it keeps its shape when a larger interface scale
        // leaves less room than the layout's.
        RectTransform choose = screen.Child("ChooseCharacter").Fill().With<FitReferenceSize>();

        // Wheel and gift down the left edge, hung under the top bar and the settings button in its corner.
        RectTransform side = choose.Child("SideButtons").AnchorBelowBanner(0f).At(40, -170).Size(220, 420);
        RectTransform spinBtn = side.Child("SpinBtn").Size(200, 180).GameButton("LUCKY\nWHEEL", Theme.Purple, 48).Anchor(0.5f, 1).At(0, 0);
        RectTransform giftBtn = side.Child("DailyGiftBtn").Size(200, 180).GameButton("DAILY\nGIFT", Theme.Green, 48).Anchor(0.5f, 0).At(0, 0);

        choose.Child("Title").Anchor(0, 1).At(380, -150).Size(960, 70).Label("CHOOSE YOUR CHARACTER", 46);
        RectTransform viewport = choose.Child("CharacterScroller").Anchor(0, 0.5f).At(380, -30).Size(960, CardHeight + 40)
            .Image(Color.White.WithAlpha(0f));
        viewport.gameObject.AddComponent<RectMask2D>();
        RectTransform content = viewport.Child("Content").Anchor(0.5f, 0.5f).Size(CardWidth, CardHeight);
        HorizontalCarousel carousel = viewport.gameObject.AddComponent<HorizontalCarousel>();
        carousel.content = content;
        carousel.elementWidth = CardWidth;
        carousel.spacing = 50f;
        carousel.unfocusedScale = 0.82f;

        yield return 0.35f;
        var cards = new E_CharacterMenu[data.PlayerCharacterDataList.Count];
        for (int i = 0; i < cards.Length; i++)
        {
            cards[i] = CharacterCardBuilder.Build(content, data.PlayerCharacterDataList[i].name);
            yield return 0.35f + (0.25f * (i + 1) / cards.Length);
        }

        choose.Child("PreviousCharacter").Size(90, 140).PlainButton("<", Theme.CardLight, 46)
            .Anchor(0, 0.5f).At(275, -30).Get<Button>().onClick.AddListener(carousel.Previous);
        choose.Child("NextCharacter").Size(90, 140).PlainButton(">", Theme.CardLight, 46)
            .Anchor(0, 0.5f).At(1355, -30).Get<Button>().onClick.AddListener(carousel.Next);
        viewport.With<ScrollHideStat>(s =>
        {
            s._Scroller = carousel;
            s._Scroll = viewport;
            s.Elements = cards;
        });

        // The select button moves on to the map panel, which brings its own play and back buttons.
        RectTransform select = choose.Child("ButtonSelectCharacter").Size(420, 120).GameButton("SELECT", Theme.Green, 40).Anchor(0, 0).At(650, 30);
        MapPanelParts map = MapPanelBuilder.Parts(MapPanelBuilder.Build(screen));
        // The cash stays in view over the map panel, where maps are bought.
        top.transform.SetAsLastSibling();
        yield return 0.65f;

        // Popups above the screen, the settings' corner button lowest and the offline cover on top.
        RectTransform popups = Ui.Canvas("PopupCanvas", sortingOrder: 10);
        SettingsPanelBuilder.Build(popups.Child(Slots.Settings).Fill());
        yield return 0.7f;
        GameObject shop = ShopPanelBuilder.Build(popups.Child(Slots.Shop).Fill()).gameObject;
        yield return 0.78f;
        GameObject wheel = LuckyWheelBuilder.Build(popups.Child(Slots.LuckyWheel).Fill()).gameObject;
        yield return 0.84f;
        DailyGiftBuilder.Build(popups.Child(Slots.DailyGift).Fill());
        RateUsPopupBuilder.Build(popups.Child(Slots.RateUs).Fill());
        ConnectivityPopupBuilder.Build(popups.Child(Slots.Connectivity).Fill());
        NoticePopupBuilder.Build(popups.Child(Slots.Notice).Fill());

        GameObject quit = QuitQuestionBuilder.Build(popups.Child("Quit").Fill());
        yield return 0.9f;

        HomeKeyboard keys = manager.gameObject.AddComponent<HomeKeyboard>();
        keys._Home = manager;
        keys.popupLayer = popups.transform;
        HomeEscape escape = manager.gameObject.AddComponent<HomeEscape>();
        escape.home = manager;
        escape.popupLayer = popups.transform;
        escape.quitQuestion = quit;

        manager._BG = map.Background;
        manager.DailyGiftBtn = giftBtn.Get<ButtonBase>();
        manager.SpinBtn = spinBtn.Get<ButtonBase>();
        manager.SpinPref = wheel;
        manager._CharacterScroller = carousel;
        manager.charElements = cards;
        manager.ChooseCharacter = choose.gameObject;
        manager.mapElements = map.Cards;
        manager.ChooseMap = map.Panel;
        manager._ButtonSelectCharacter = select.Get<ButtonBase>();
        manager._ButtonPlay = map.Play;
        manager._Buttonback = map.Back;
        manager._moneyAmount = money.Get<Text>();
        manager.ShopBtn = shopBtn.Get<ButtonBase>();
        manager.Shop = shop;

        select.Get<ButtonBase>().AddListener(() => ShowMapPanel(manager));

        HomeBackdropBuilder.Build(data, carousel);
        yield return 1f;
    }

    /// <summary>The forward step from the character panel to the map panel.</summary>
    private static void ShowMapPanel(HomeUI_Manager manager)
    {
        manager.ChooseCharacter?.SetActive(false);
        manager.ChooseMap?.SetActive(true);
        manager._Buttonback?.gameObject.SetActive(true);
        manager._ButtonSelectCharacter?.gameObject.SetActive(false);
        manager._ButtonPlay?.gameObject.SetActive(true);
    }
}
