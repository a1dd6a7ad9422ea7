/*
 * Builds the widget tree of the spawn menu in code and hands the finished pieces to the
 * UI_BulletMenu component on its root. Build reads the bullet catalogues, so they must be loaded
 * first, then lays out tabs, search field, two quick rows and the slot grid from the size
 * constants, with FirstLook, QuickRow and Slot making the repeated parts. Wiring comes last
 * because it needs the parts already made. Panel and CloseButton find pieces of a built menu again
 * by name, which is how HudBuilder connects its own manager to it.
 */
using System.Globalization;
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Progress;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Ingame;

/// <summary>
/// The spawn menu of a map: a full-screen dimmed panel, drawn above the HUD and the touch controls, holding a
/// window with the title, the close button, five category tabs with their dimming overlays, and a grid of
/// slots as long as the longest catalogue list. The menu itself stays active so it hears pack claims; the
/// panel starts hidden and the HUD shows it.
/// </summary>
public static class SpawnMenuBuilder
{
    /// <summary>
    /// HudBuilder.Build looks for a child of this name and builds a menu only when there is none,
    /// so the name also prevents a second menu.
    /// </summary>
    public const string RootName = "SpawnMenu";
    public const string PanelName = "BulletPanel";
    /// <summary>
    /// Relative to the panel, and it has to match the names Popup.Window gives the window and its
    /// close button; on a mismatch CloseButton returns null.
    /// </summary>
    public const string CloseButtonPath = "Window/Close";
    public const string SearchName = "Search";
    /// <summary>
    /// Higher than the pack canvas at 28 and the popup canvas at 30.
    /// </summary>
    public const int SortingOrder = 40;

    public const int Columns = 5;
    public const float SlotWidth = 280f;
    public const float SlotHeight = 300f;
    public const float SlotGap = 24f;
    /// <summary>
    /// Five slots and the four gaps between them: 1400 + 96 = 1496. Tabs and quick rows are laid
    /// out from this width too, so changing a slot size moves them as well.
    /// </summary>
    private const float GridWidth = (Columns * SlotWidth) + ((Columns - 1) * SlotGap);
    private const float QuickRowHeight = 84f;
    /// <summary>
    /// Two rows of slots less the room given to the quick row and its gap: 600 + 24 - 84 - 24 =
    /// 516.
    /// </summary>
    private const float GridHeight = (2 * SlotHeight) + SlotGap - QuickRowHeight - SlotGap;

    /// <summary>The tabs left to right, with the overlay index each one hides (allies 0, enemies 1, cars 2, blocks 3, memes 4).</summary>
    private static readonly (string Name, string Label, int Overlay)[] s_tabs =
    [
        ("BlocksTab", "BLOCKS", 3),
        ("CarsTab", "CARS", 2),
        ("AlliesTab", "ALLIES", 0),
        ("EnemiesTab", "ENEMIES", 1),
        ("MemesTab", "MEMES", 4),
    ];

    public static UI_BulletMenu Build(RectTransform canvasRoot)
    {
        BulletData bullets = GameContent.Catalogues.Bullets;
        RectTransform root = canvasRoot.Overlay(RootName, SortingOrder);
        // The menu's own manager opens and closes it, so the frame's close button is left to it.
        RectTransform panel = Popup.Backdrop(root, PanelName);
        PopupWindow frame = Popup.Window(panel, 1600, 900, "Enemy", y: -40);
        RectTransform window = frame.Window, title = frame.Title;

        // Vertical budget of the 900 high window, measured from its top: tabs 118 to 222, quick
        // row 222 to 306, grid 350 to 866, which leaves the 34 below. Making one taller means
        // moving the others.
        RectTransform tabs = window.Child("Tabs").Anchor(0.5f, 1f).At(0, -118).Size(GridWidth, 104);
        // Both arrays are filled by overlay index, not by position on screen, so the overlay
        // numbers in s_tabs must be 0 to 4 with no repeats; a repeat would overwrite one entry and
        // leave another null.
        var tabButtons = new ButtonBase[5];
        var overlays = new GameObject[5];
        // (1496 - 96) / 5 = 280, the same as SlotWidth, so each tab lines up with an unscaled
        // column of the grid.
        float tabWidth = (GridWidth - (4 * SlotGap)) / 5f;
        for (int i = 0; i < s_tabs.Length; i++)
        {
            (string name, string label, int overlay) = s_tabs[i];
            // Centre of tab i measured from the middle of the row: -748 + 140 = -608 for the
            // first, then steps of 304, so the third sits at 0 and the last at 608.
            float x = (-GridWidth / 2f) + (tabWidth / 2f) + (i * (tabWidth + SlotGap));
            RectTransform tab = tabs.Child(name).At(x, 0).Size(tabWidth, 100).GameButton(string.Empty, Theme.Blue);
            Look? look = FirstLook(bullets, overlay);
            // An empty catalogue list has no first entry, and its tab then shows the label alone.
            if (look is not null)
                tab.Child("Icon").Anchor(0f, 0.5f).At(10, 0).Size(80, 80).Image(Color.White, Icons.For(look, 96), raycastTarget: false);
            tab.Child("Label").Fill().Offset(86, 6).Label(label, 36);
            // Added after the icon and label so that it dims both, and it takes no raycasts so
            // that a dimmed tab can still be pressed.
            RectTransform dim = tab.Child("Unchoose").Size(tabWidth, 100).Rounded(Theme.Shade, 28, raycastTarget: false);
            // The blocks tab, for example, is first on screen (i = 0) but is stored at 3, where
            // the wiring below expects it.
            tabButtons[overlay] = tab.Get<ButtonBase>();
            overlays[overlay] = dim.gameObject;
        }

        // Left of the title, above the tabs; a press gives it the keyboard.
        RectTransform search = window.Child(SearchName).Anchor(0f, 1f).At(60, -54).Size(440, 58).Rounded(Theme.Shade, 18);
        Text searchText = search.Child("Text").Fill().Offset(20, 6).Label(string.Empty, 32, Color.White, TextAnchor.MiddleLeft).Text();
        searchText.raycastTarget = false;
        search.Wired<TextField>(f =>
        {
            f.textComponent = searchText;
            f.placeholder = "Search...";
        });

        // Favourites on the left, recent picks on the right, between the tabs and the grid.
        RectTransform quick = window.Child("QuickRow").Anchor(0.5f, 1f).At(0, -222).Size(GridWidth, QuickRowHeight);
        (List<ButtonBase> favButtons, List<Image> favIcons) = QuickRow(quick, "Favourites", "\u2605 FAVOURITES", -GridWidth / 4f);
        (List<ButtonBase> recentButtons, List<Image> recentIcons) = QuickRow(quick, "Recent", "RECENT", GridWidth / 4f);

        // One set of slots is sized for the longest list, so each category fits in it. The counts
        // are read only here, so entries added to a list later get no extra slots. The minimum of
        // 1 matters for the scale below: zero rows would give a content height of -24 and a
        // negative scale.
        int slots = Math.Max(1, new[]
        {
            bullets.HumanDataList.Count, bullets.MonsterDataList.Count, bullets.CarDataList.Count,
            bullets.BrickDataList.Count, bullets.MemeDataList.Count,
        }.Max());
        // Rounds up: 12 slots give (12 + 4) / 5 = 3 rows, and a content height of 900 + 48 = 948.
        int rows = (slots + Columns - 1) / Columns;
        float contentHeight = (rows * SlotHeight) + ((rows - 1) * SlotGap);
        RectTransform grid = window.Child("Grid").Anchor(0.5f, 0f).At(0, 34).Size(GridWidth, GridHeight);
        RectTransform content = grid.Child("Content").Anchor(0.5f, 1f).At(0, 0).Size(GridWidth, contentHeight);
        // A catalogue longer than two rows shrinks the grid to fit rather than running off the window.
        float fit = MathF.Min(1f, GridHeight / contentHeight);
        // One row (300) keeps full size, two rows (624) scale to about 0.83 and three (948) to
        // about 0.54. Width shrinks by the same factor, so long lists make a narrower grid.
        content.transform.localScale = new Vector3(fit, fit, 1f);
        // A child of the grid and not of the content, so its text keeps its size when the slots
        // are scaled down.
        Text empty = grid.Child("Empty").Anchor(0.5f, 1f).At(0, -120).Size(GridWidth, 80).Label(string.Empty, 40, Theme.Gold).Text();
        empty.raycastTarget = false;
        empty.gameObject.SetActive(false);
        var elements = new List<UI_BulletTypeElement>(slots);
        for (int i = 0; i < slots; i++)
        {
            // Slot centre from the content's top middle. Index 7 is column 2, row 1: x = -748 +
            // 140 + 2 * 304 = 0, y = -150 - 324 = -474.
            float x = (-GridWidth / 2f) + (SlotWidth / 2f) + ((i % Columns) * (SlotWidth + SlotGap));
            float y = -(SlotHeight / 2f) - ((i / Columns) * (SlotHeight + SlotGap));
            elements.Add(Slot(content, i, x, y));
        }

        // Last in the grid, so it is drawn over the slots; it takes no hits, so the slot under it stays hovered.
        RectTransform tooltip = content.Child("Tooltip").Anchors(0.5f, 1f, 0.5f, 1f).Size(SlotWidth + 40, 120)
            .Rounded(new Color(0.05f, 0.05f, 0.08f, 0.92f), 18, raycastTarget: false).Hidden();
        Text tooltipText = tooltip.Child("Text").Fill(8).Label(string.Empty, 36, Color.White).Text();
        tooltipText.raycastTarget = false;

        root.Wired<UI_BulletMenu>(m =>
        {
            m._BulletData = bullets;
            m._title = title.Text();
            m.m_AliesBtn = tabButtons[0];
            m.m_MonsterBtn = tabButtons[1];
            m.m_CarBtn = tabButtons[2];
            m.m_ObjectBtn = tabButtons[3];
            m.m_MemeBtn = tabButtons[4];
            m.m_ParentElement = content.gameObject;
            m._ListElementOnScene = elements;
            // Stays in overlay order, the same order as the buttons wired above.
            m.Unchoose = [.. overlays];
            m._Content = content;
            m._Search = search.Get<TextField>();
            m._EmptyTxt = empty;
            // It shares the slots' parent and top-centre anchor, so slot positions apply to it
            // unchanged and it scales with them.
            m._Tooltip = tooltip;
            m._TooltipTxt = tooltipText;
            m._FavButtons = favButtons;
            m._FavIcons = favIcons;
            m._RecentButtons = recentButtons;
            m._RecentIcons = recentIcons;
        });
        panel.Hidden();
        return root.Get<UI_BulletMenu>();
    }

    /// <summary>The panel the HUD shows and hides, under a built menu.</summary>
    public static GameObject? Panel(Transform menuRoot) => menuRoot.Find(PanelName)?.gameObject;

    /// <summary>The close button of a built menu's window.</summary>
    public static ButtonBase? CloseButton(Transform menuRoot) => menuRoot.Find(PanelName + "/" + CloseButtonPath)?.gameObject.GetComponent<ButtonBase>();

    /// <summary>
    /// Makes one half of the quick row, centred on x. The two returned lists run in parallel: the
    /// icon at an index belongs to the button at that index.
    /// </summary>
    private static (List<ButtonBase>, List<Image>) QuickRow(RectTransform row, string name, string label, float x)
    {
        const float Icon = 76f;
        RectTransform half = row.Child(name).At(x, 0).Size((GridWidth / 2f) - SlotGap, QuickRowHeight).Rounded(Theme.Shade, 18, raycastTarget: false);
        half.Child("Label").Anchor(0f, 0.5f).At(20, 0).Size(180, 60).Label(label, 30, Theme.Gold);
        var buttons = new List<ButtonBase>(UI_BulletMenu.QUICK_ROW);
        var icons = new List<Image>(UI_BulletMenu.QUICK_ROW);
        for (int i = 0; i < UI_BulletMenu.QUICK_ROW; i++)
        {
            // Buttons start after the label, which ends at 200, and step by 90. Five end at 646
            // within the half's 724; a sixth would reach 736, so a larger QUICK_ROW needs smaller
            // icons.
            RectTransform b = half.Child(name + i.ToString(CultureInfo.InvariantCulture)).Anchor(0f, 0.5f).At(210 + (i * (Icon + 14)), 0).Size(Icon, Icon)
                .GameButton(string.Empty, Theme.Card);
            icons.Add(b.Child("Icon").Fill(4).Image(Color.White, null, raycastTarget: false).Get<Image>());
            buttons.Add(b.Get<ButtonBase>());
            // Starts hidden, so a place with no pick shows nothing.
            b.Hidden();
        }
        return (buttons, icons);
    }

    /// <summary>
    /// Makes one grid cell with every state it can show, most of them hidden until the element
    /// turns them on. Children are drawn in the order added, so moving a block changes what covers
    /// what.
    /// </summary>
    private static UI_BulletTypeElement Slot(RectTransform content, int index, float x, float y)
    {
        // The card's own image is clear and serves only to catch presses; the picture parts above
        // it take no raycasts, so a click on them reaches this button.
        RectTransform card = content.Child("Slot" + index.ToString(CultureInfo.InvariantCulture)).Anchors(0.5f, 1f, 0.5f, 1f).At(x, y).Size(SlotWidth, SlotHeight)
            .Image(Color.Clear).Button();
        // 16 larger than the card and drawn behind its back plate, so only a rim 8 wide shows
        // around a selected slot.
        RectTransform frame = card.Child("SelectedUI").Size(SlotWidth + 16, SlotHeight + 16).Rounded(Theme.Gold, 30, raycastTarget: false).Hidden();
        card.Child("Back").Size(SlotWidth, SlotHeight).Rounded(Theme.Card, 24, raycastTarget: false);
        RectTransform icon = card.Child("Icon").Anchor(0.5f, 1f).At(0, -14).Size(UI_BulletTypeElement.ICON_SIZE, UI_BulletTypeElement.ICON_SIZE)
            .Image(Color.White, null, raycastTarget: false);
        // Across the foot of the picture, above the price and unlock buttons.
        Text nameText = card.Child("Name").Anchor(0.5f, 1f).At(0, -168).Size(SlotWidth - 16, 40)
            .Rounded(Theme.Shade, 14, raycastTarget: false).Child("Text").Fill().Label(string.Empty, 28).Text();

        // Covers the back, picture and name, but the buttons, star and marker added later are
        // drawn over it.
        RectTransform lockBadge = card.Child("Lock").Size(SlotWidth, SlotHeight).Rounded(Theme.Shade, 24, raycastTarget: false).Hidden();
        lockBadge.Child("Icon").At(0, 30).Size(96, 96).Image(Color.White, Theme.LockIcon, raycastTarget: false);
        lockBadge.Child("Hint").Anchor(0.5f, 0f).At(0, 18).Size(SlotWidth - 24, 60).Label("DAILY GIFT\nOR SPIN", 24, Theme.Gold);

        // The price button, the ad button and the kill message share the foot of the card and
        // would overlap if shown together. The button's top lies 218 below the card's top, just
        // clear of the name strip, which ends at 208.
        RectTransform price = card.Child("PriceBtn").Anchor(0.5f, 0f).At(0, 14).Size(SlotWidth - 40, 68).GameButton(string.Empty, Theme.Green).Hidden();
        price.Child("Coin").Anchor(0f, 0.5f).At(12, 0).Size(48, 48).Image(Color.White, Theme.CoinSmall, raycastTarget: false);
        RectTransform priceText = price.Child("Price").Fill().Offset(56, 8).Label(string.Empty, 38);

        RectTransform ad = card.Child("AdBtn").Anchor(0.5f, 0f).At(0, 14).Size(SlotWidth - 40, 68).GameButton(string.Empty, Theme.Purple).Hidden();
        ad.Child("Video").Anchor(0f, 0.5f).At(10, 0).Size(52, 52).Image(Color.White, Theme.VideoIcon, raycastTarget: false);
        RectTransform adText = ad.Child("Count").Fill().Offset(60, 8).Label(string.Empty, 38);

        RectTransform kill = card.Child("KillBuy").Anchor(0.5f, 0f).At(0, 10).Size(SlotWidth - 24, 84)
            .Rounded(new Color(0.1f, 0.1f, 0.14f, 0.85f), 18, raycastTarget: false).Hidden();
        RectTransform killText = kill.Child("Message").Fill(6).Label(string.Empty, 26, Theme.Gold);
        // Lets the unlock message shrink from 26 to 16 so that longer texts stay inside the box.
        killText.Text().resizeTextForBestFit = true;
        killText.Text().resizeTextMaxSize = 26;
        killText.Text().resizeTextMinSize = 16;

        RectTransform star = card.Child("Star").Anchor(1f, 1f).At(-30, -30).Size(56, 56).Label("\u2605", 52, Theme.Gold).Hidden();

        // Hangs 6 past the card's top left corner, away from the star at the top right.
        RectTransform marker = card.Child("PackMarker").Anchor(0f, 1f).At(-6, 6).Size(110, 44).Rounded(Theme.Gold, 14, raycastTarget: false)
            .Label("PACK", 26, Color.Black).Hidden();

        card.Wired<UI_BulletTypeElement>(e =>
        {
            e._Lock = lockBadge.gameObject;
            e._MainBtn = card.Get<Button>();
            e._Image = icon.Get<Image>();
            e._AdBtn = ad.Get<ButtonBase>();
            e._PriceBtn = price.Get<ButtonBase>();
            e._PriceTxt = priceText.Text();
            e.selectedUI = frame.gameObject;
            e._ADPriceTxt = adText.Text();
            e._KillBuyObj = kill.gameObject;
            e._PriceUnlockKillTxt = killText.Text();
            // This field receives the PACK marker; the ad button itself goes to _AdBtn.
            e.ShowByAd = marker.gameObject;
            e._NameTxt = nameText;
            e._Star = star.gameObject;
        });
        return card.Get<UI_BulletTypeElement>();
    }

    /// <summary>The look of the first entry behind overlay index <paramref name="overlay"/>, for its tab's picture.</summary>
    private static Look? FirstLook(BulletData b, int overlay) => overlay switch
    {
        0 => b.HumanDataList.FirstOrDefault()?.Data.Icon,
        1 => b.MonsterDataList.FirstOrDefault()?.Data.Icon,
        2 => b.CarDataList.FirstOrDefault()?.Data.Icon,
        3 => b.BrickDataList.FirstOrDefault()?.Data.Icon,
        _ => b.MemeDataList.FirstOrDefault()?.Data.Icon,
    };
}
