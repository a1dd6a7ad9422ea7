/*
 * Builds the daily gift popup from the catalogue's reward list. Build works out the grid and calls
 * Card once per day, then gives Dailygift_manager the list and the cards in the same order, so an
 * index means the same day in both. Texts and pictures are left blank here, and each E_DailyGift
 * holds the references needed to fill its card.
 */
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.UI.Rewards;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Home;

/// <summary>
/// The daily gift: one card per catalogue day, four to a row, today's glowing, claimed ones ticked, and a claim
/// button. The manager sits on the always-shown root and opens the hidden panel when the home screen asks.
/// </summary>
public static class DailyGiftBuilder
{
    public const string RootName = "DailyGift";
    public const string PanelName = "DailyGiftPanel";

    private const int Columns = 4;
    private const float CardWidth = 340f;
    private const float GridHeight = 620f;
    private const float Gap = 28f;

    public static RectTransform Build(RectTransform parent)
    {
        Progress.DailyGiftSO days = GameContent.Catalogues.DailyGifts;
        int count = days.ListReward.Count;

        RectTransform root = parent.Child(RootName).Fill();
        PopupFrame frame = Popup.Frame(root, 1600, 920, "DAILY GIFT", y: -40, backdropName: PanelName);
        RectTransform panel = frame.Backdrop, window = frame.Window;

        // Division rounded up: 7 days give (7 + 3) / 4 = 2 rows, 9 give 3. The minimum of 1 keeps
        // an empty catalogue from causing a division by zero in the next step.
        int rows = Math.Max(1, (count + Columns - 1) / Columns);
        // Shares the grid height between the rows, less the gaps, with a cap of 290. Two rows
        // would get 296 and are capped; three get (620 - 56) / 3 = 188.
        float cardHeight = MathF.Min(290f, (GridHeight - (Gap * (rows - 1))) / rows);
        RectTransform grid = window.Child("Cards").Anchor(0.5f, 1f).At(0, -130).Size((CardWidth * Columns) + (Gap * (Columns - 1)), GridHeight);
        var cards = new List<E_DailyGift>(count);
        // Cards hang from the grid's top left corner, so y goes down with each row. With two rows,
        // index 5 is column 1 of row 1: x = 368, y = -318.
        for (int i = 0; i < count; i++)
            cards.Add(Card(grid, i, (i % Columns) * (CardWidth + Gap), -(i / Columns) * (cardHeight + Gap), cardHeight));

        RectTransform claim = window.Child("Claim").Anchor(0.5f, 0f).At(0, 40).Size(440, 120).GameButton("CLAIM", Theme.Green, 56);

        root.With<Dailygift_manager>(m =>
        {
            m._Dailydata = days;
            m._ListDaily = cards;
            m._ClaimBtn = claim.Get<ButtonBase>();
            m.MainPanel = panel.gameObject;
        });
        panel.Hidden();
        return root;
    }

    private static E_DailyGift Card(RectTransform grid, int index, float x, float y, float height)
    {
        RectTransform card = grid.Child("Day" + (index + 1)).Anchor(0f, 1f).At(x, y).Size(CardWidth, height);
        // Created before the frame and grown by 12 on each side, so it shows as a gold border from
        // behind it.
        RectTransform glow = card.Child("TodayGlow").FillRounded(card, Theme.Gold, 34, -12, raycastTarget: false).Hidden();
        card.Child("Frame").FillRounded(card, Theme.Card, 26, raycastTarget: false);
        RectTransform day = card.Child("DayText").Anchor(0.5f, 1f).At(0, -8).Size(CardWidth - 20, 56).Label(string.Empty, 36);
        // Leaves 140 for the day and value texts: a 290 card gets a 150 icon. A 188 card would get
        // 48 and is held at 60.
        float iconSize = MathF.Max(60f, height - 140f);
        RectTransform icon = card.Child("Icon").At(0, -6).Size(iconSize, iconSize).Image(Color.White, null, raycastTarget: false);
        RectTransform value = card.Child("Value").Anchor(0.5f, 0f).At(0, 8).Size(CardWidth - 20, 54).Label(string.Empty, 38, Theme.Gold);
        // Added after the icon and texts so that it shades them, with the tick added later still
        // to stay bright on top.
        RectTransform claimed = card.Child("Claimed").FillRounded(card, Theme.Shade, 26, raycastTarget: false).Hidden();
        RectTransform tick = card.Child("Tick").Size(120, 120).Image(Theme.Green, Theme.CheckIcon, raycastTarget: false).Hidden();

        E_DailyGift gift = card.gameObject.AddComponent<E_DailyGift>();
        gift._MainImg = icon.Get<Image>();
        gift._Claimed = claimed.gameObject;
        gift._Daytxt = day.Text();
        gift._Valuetxt = value.Text();
        gift._TickImg = tick.gameObject;
        gift._TodayGlow = glow.gameObject;
        return gift;
    }
}
