/*
 * Builds the map menu and later finds its pieces again for whoever wires the home screen. Build
 * lays out the background, one card per map and the two buttons, and returns the panel hidden;
 * Parts then looks the same objects up, the background and buttons by name and the cards by their
 * E_MapElement. That search includes inactive objects, as the panel is normally still hidden at
 * that point.
 */
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Content.Models;
using Spawnfield.Game.Progress;
using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Home;

/// <summary>What the home screen's manager is wired to in the map panel.</summary>
public readonly record struct MapPanelParts(GameObject Panel, Image Background, E_MapElement[] Cards, ButtonBase Play, ButtonBase Back);

/// <summary>
/// The map menu: the chosen map's dimmed background, one card per catalogue map in catalogue order (picture,
/// name, lock, cash or ad offer, highlight), and the play and back buttons. It starts hidden; the home screen
/// shows it after a character is chosen and fills the cards on its first frame.
/// </summary>
public static class MapPanelBuilder
{
    public const string PanelName = "ChooseMap";
    /// <summary>
    /// Parts finds the background and the two buttons by these names as direct children of the
    /// panel, so they must not be moved under another object.
    /// </summary>
    public const string BackgroundName = "MapBackground";
    public const string PlayButtonName = "PlayButton";
    public const string BackButtonName = "BackButton";

    /// <summary>The home screen dims the chosen map's background with this grey (92/255).</summary>
    public static readonly Color BackgroundTint = new(0.36078432f, 0.36078432f, 0.36078432f, 1f);

    private const float CardHeight = 460f;
    private const float Gap = 30f;

    public static RectTransform Build(RectTransform parent)
    {
        List<PlayerCharacterData.MAPDATA> maps = GameContent.Catalogues.Characters.MapList;
        RectTransform panel = parent.Child(PanelName).Fill();

        // With no maps in the catalogue the background gets no picture and stays a flat grey.
        Sprite? firstBackground = maps.Count > 0 ? LookSprites.Background(maps[0].BGSprite) : null;
        panel.Child(BackgroundName).Fill().Image(BackgroundTint, firstBackground);
        panel.Child("Title").Anchor(0.5f, 1f).At(0, -100).Size(1200, 100).Label("CHOOSE A MAP", 64);

        RectTransform row = panel.Child("Cards").Anchor(0.5f, 0.5f).At(0, 30).Size(1800, CardHeight);
        // Cards share the 1800 row, less the gaps, up to 320 each: five maps would get 336 and are
        // capped, six get 275. An empty catalogue is handled apart to avoid dividing by zero.
        float width = maps.Count == 0 ? 320f : MathF.Min(320f, (1800f - (Gap * (maps.Count - 1))) / maps.Count);
        float total = (width * maps.Count) + (Gap * Math.Max(0, maps.Count - 1));
        for (int i = 0; i < maps.Count; i++)
        {
            // Middle of the card, measured from the middle of the row, so that a short row stays
            // centred. Five cards take 1720 in total and sit at -700, -350, 0, 350 and 700.
            float x = (-total / 2f) + (width / 2f) + (i * (width + Gap));
            Card(row, i, maps[i], width, x);
        }

        panel.Child(BackButtonName).Anchor(0f, 0f).At(60, 50).Size(280, 110).GameButton("BACK", Theme.Grey, 44);
        panel.Child(PlayButtonName).Anchor(1f, 0f).At(-60, 50).Size(380, 130).GameButton("PLAY", Theme.Green, 60);
        return panel.Hidden();
    }

    /// <summary>The parts of a built map panel, for wiring the home screen's manager.</summary>
    public static MapPanelParts Parts(RectTransform panel) => new(
        panel.gameObject,
        panel.transform.Find(BackgroundName)!.gameObject.GetComponent<Image>()!,
        panel.gameObject.GetComponentsInChildren<E_MapElement>(includeInactive: true),
        panel.transform.Find(PlayButtonName)!.gameObject.GetComponent<ButtonBase>()!,
        panel.transform.Find(BackButtonName)!.gameObject.GetComponent<ButtonBase>()!);

    private static void Card(RectTransform row, int index, PlayerCharacterData.MAPDATA map, float width, float x)
    {
        // The image is invisible but still a raycast target, which gives the card's button an area
        // to be touched. The decorations above it turn raycasts off so that touches get through to
        // it.
        RectTransform card = row.Child("Map" + index).At(x, 0).Size(width, CardHeight).Image(Color.Clear);
        card.With<ButtonBase>();

        // Both highlights are added before the frame and reach past it, by 10 in gold and by 4 in
        // white, so they show as borders. The order of these three calls decides what covers what.
        RectTransform selected = card.Child("Selected").FillRounded(card, Theme.Gold, 30, -10, raycastTarget: false);
        RectTransform frame = card.Child("SelectedUI").FillRounded(card, Color.White, 26, -4, raycastTarget: false).Hidden();
        card.Child("Frame").FillRounded(card, Theme.Card, 24, raycastTarget: false);

        // Leaves 12 on each side; the picture is then 4:3, so a 320 card gets 296 by 222 and its
        // name starts 8 below it.
        float pictureWidth = width - 24f;
        RectTransform picture = card.Child("Picture").Anchor(0.5f, 1f).At(0, -12).Size(pictureWidth, pictureWidth * 0.75f)
            .Image(Color.White, null, raycastTarget: false);
        RectTransform name = card.Child("Name").Anchor(0.5f, 1f).At(0, -(pictureWidth * 0.75f) - 20).Size(width - 20, 56)
            .Label(string.Empty, 34);

        // Same place and size as the picture, so the shade covers exactly that and leaves the name
        // readable.
        RectTransform lockBadge = card.Child("Lock").Anchor(0.5f, 1f).At(0, -12).Size(pictureWidth, pictureWidth * 0.75f)
            .Image(Theme.Shade, null, raycastTarget: false);
        lockBadge.Child("Icon").Size(96, 96).Image(Color.White, Theme.LockIcon, raycastTarget: false);

        // The cash and ad offers take the same spot and both start hidden. E_MapElement receives
        // both, and at most one should be shown at a time.
        RectTransform cash = card.Child("CashOffer").Anchor(0.5f, 0f).At(0, 18).Size(width - 40, 92).Hidden();
        RectTransform buy = cash.Child("Buy").FillRounded(cash, Theme.Green, 26).With<ButtonBase>();
        buy.Child("Coin").Anchor(0f, 0.5f).At(16, 0).Size(60, 60).Image(Color.White, Theme.CoinSmall, raycastTarget: false);
        // The invariant culture keeps the digits the same whatever the device's language.
        RectTransform price = buy.Child("Price").Fill().Label(map.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), 40);

        RectTransform ads = card.Child("AdOffer").Anchor(0.5f, 0f).At(0, 18).Size(width - 40, 92).Hidden();
        RectTransform watch = ads.Child("Watch").FillRounded(ads, Theme.Purple, 26).With<ButtonBase>();
        watch.Child("Video").Anchor(0f, 0.5f).At(12, 0).Size(64, 64).Image(Color.White, Theme.VideoIcon, raycastTarget: false);
        // Here the price counts ads to watch: 1 gives "WATCH AD", 3 gives "WATCH 3 ADS". The cash
        // offer prints the same number as money.
        watch.Child("Label").Fill().Offset(60, 0).Label(map.Price == 1 ? "WATCH AD" : $"WATCH {map.Price} ADS", 30);

        card.Wired<E_MapElement>(m =>
        {
            m._MainBtn = card.Get<ButtonBase>();
            m.Selected = selected.gameObject;
            m._MainImg = picture.Get<Image>();
            m._NameTxt = name.Text();
            m._priceText = price.Text();
            m._AdBuyObj = ads.gameObject;
            m._BuyAdbtn = watch.Get<ButtonBase>();
            m.selectedUI = frame.gameObject;
            m._Lock = lockBadge.gameObject;
            m._CashBuyObj = cash.gameObject;
            m._Buybtn = buy.Get<ButtonBase>();
        });
    }
}
