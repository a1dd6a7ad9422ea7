/*
 * Builds the shop window from the reward pack catalogue and returns it hidden. Build works out a
 * card height that lets the rows share a fixed grid height, has Card make one card per pack, and
 * gives the packs and cards to Shop_Manager. Texts and buttons are created here, while each card's
 * title and icon start blank and are reached through its E_Shop fields.
 */
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Home;

/// <summary>
/// The home shop: one card per reward pack, four to a row, each offered for one rewarded ad, and the ad-break
/// button. It starts hidden; the home screen's shop button shows it and its close button hides it.
/// </summary>
public static class ShopPanelBuilder
{
    public const string PanelName = "Shop";

    private const int Columns = 4;
    private const float CardWidth = 390f;
    private const float GridHeight = 700f;
    private const float Gap = 24f;

    public static RectTransform Build(RectTransform parent)
    {
        PackRewardData packs = GameContent.Catalogues.Packs;
        List<PackRewardData.RewardPack> list = packs.RewardPackList;

        PopupFrame frame = Popup.Frame(parent, 1720, 960, "SHOP", y: -30, backdropName: PanelName);
        RectTransform shop = frame.Backdrop, window = frame.Window;

        // Rounds up: 9 packs give (9 + 3) / 4 = 3 rows. An empty list would give 0, so it is
        // raised to 1 to keep the next line from dividing by zero.
        int rows = Math.Max(1, (list.Count + Columns - 1) / Columns);
        // One row is capped at 340, two get (700 - 24) / 2 = 338 each, and three get about 217.
        float cardHeight = MathF.Min(340f, (GridHeight - (Gap * (rows - 1))) / rows);
        RectTransform grid = window.Child("Cards").Anchor(0.5f, 1f).At(0, -125).Size((CardWidth * Columns) + (Gap * (Columns - 1)), GridHeight);
        var cards = new List<E_Shop>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            float x = (i % Columns) * (CardWidth + Gap);
            // Whole-number division picks the row, and y is negative because cards hang from the
            // grid's top edge. With two rows, index 5 lands at x 414, y -362.
            float y = -(i / Columns) * (cardHeight + Gap);
            cards.Add(Card(grid, i, list[i], x, y, cardHeight));
        }

        RectTransform noAds = window.Child("NoAds").Anchor(0.5f, 0f).At(0, 28).Size(560, 100)
            .GameButton(string.Empty, Theme.Purple, 36);
        noAds.Child("Video").Anchor(0f, 0.5f).At(20, 0).Size(70, 70).Image(Color.White, Theme.VideoIcon, raycastTarget: false);
        noAds.Child("Label").Fill().Offset(80, 10).Label("NO ADS FOR 3 MINUTES", 34);
        noAds.With<Button_Noads>(b => b._MainBtn = noAds.Get<ButtonBase>());

        // Cards were added in catalogue order, so a card and its pack share an index; keep that
        // when changing the loop.
        shop.With<Shop_Manager>(m =>
        {
            m.Data = packs;
            m.ListShopElement = cards;
        });
        return shop.Hidden();
    }

    private static E_Shop Card(RectTransform grid, int index, PackRewardData.RewardPack pack, float x, float y, float height)
    {
        RectTransform card = grid.Child("Pack" + index).Anchor(0f, 1f).At(x, y).Size(CardWidth, height).Rounded(Theme.Card, 26);
        RectTransform title = card.Child("Name").Anchor(0.5f, 1f).At(0, -10).Size(CardWidth - 20, 52).Label(string.Empty, 32, Theme.Gold);
        // The 230 leaves room for the title above and the claim button below. A 340 high card gets
        // a 110 icon; with three rows the result would be negative, so the floor of 60 applies.
        float iconSize = MathF.Max(60f, height - 230f);
        RectTransform icon = card.Child("Icon").Anchor(0f, 1f).At(16, -66).Size(iconSize, iconSize).Image(Color.White, null, raycastTarget: false);
        // Takes the width the icon leaves, 390 - 110 - 44 = 236 on a full-height card, with one
        // line per reward.
        card.Child("Rewards").Anchor(1f, 1f).At(-14, -66).Size(CardWidth - iconSize - 44, iconSize)
            .Label(string.Join("\n", pack.PackValue.Select(Describe)), 24, Color.White, TextAnchor.MiddleLeft);

        RectTransform claim = card.Child("Claim").Anchor(0.5f, 0f).At(0, 16).Size(CardWidth - 60, 86).PlainButton(string.Empty, Theme.Green);
        claim.Child("Video").Anchor(0f, 0.5f).At(14, 0).Size(60, 60).Image(Color.White, Theme.VideoIcon, raycastTarget: false);
        claim.Child("Label").Fill().Offset(60, 0).Label("FREE", 40);

        E_Shop shopCard = card.gameObject.AddComponent<E_Shop>();
        shopCard._PackName = title.Text();
        shopCard._PackIcon = icon.Get<Image>();
        shopCard._ClaimBtn = claim.Get<Button>();
        return shopCard;
    }

    /// <summary>
    /// Weapons and characters are shown by their catalogue display name; other rewards show just
    /// their type, without an amount.
    /// </summary>
    private static string Describe(PackRewardData.PackRewardValue reward) => reward.RewardType switch
    {
        RewardType.Weapon or RewardType.Character => "+ " + GameContent.Catalogues.DisplayNameOf(reward.RewardType, reward.RewardName),
        _ => "+ " + reward.RewardType,
    };
}
