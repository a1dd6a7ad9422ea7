/*
 * Builds the options window from code and hands the controls it makes to one OptionsPanel through
 * that component's fields. Build lays out the frame, the tabs and the empty pages first, then
 * fills the pages inside the Wired callback, because the page methods need the panel instance to
 * store their controls in. The mouse and video pages share Row for the labelled strip and the
 * small helpers for the control at its right end, while the keys page lays out narrower rows of
 * its own. The player's current settings are not read here: only texts, ranges and references are
 * set, and the caller gets the panel with its root hidden.
 */
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Controls;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Options;

/// <summary>
/// The controls and video options as one full-screen panel with three tabs: mouse and pad (look mode,
/// sensitivity, invert Y, field of view, the pad's look speed), keys (every action's main and alternative key
/// with a reset each, a warning line and a reset of all keys) and video (window mode, V-sync, frame cap,
/// render scale, interface scale); a reset of everything at the foot. Built hidden; Esc or the close button
/// hides it.
/// </summary>
public static class OptionsPanelBuilder
{
    public const string RootName = "Options";
    /// <summary>
    /// The order is tied to Build, which sizes its arrays by this list but fills pages 0, 1 and 2
    /// by fixed index, so a moved or added name needs a matching change there. A fourth tab would
    /// also be centred on -420 + 3 * 420 = 840, beyond the window's half width of 800.
    /// </summary>
    public static readonly string[] TabNames = ["MOUSE & PAD", "KEYS", "VIDEO"];

    // At the largest interface scale (1.2) the window still fits the 1920x1080 reference.
    private const float WindowWidth = 1600f;
    private const float WindowHeight = 900f;
    private const float RowHeight = 72f;
    private static readonly Color Track = new(0.1f, 0.13f, 0.22f);
    private static readonly Color KeyColor = new(0.24f, 0.32f, 0.52f);

    public static OptionsPanel Build(RectTransform parent, int sortingOrder = 60)
    {
        RectTransform root = parent.Overlay(RootName, sortingOrder);
        // The frame's own close action is empty because its button is passed on as closeButton
        // below; the ModalPanel gets panel.Back separately.
        PopupFrame frame = Popup.Frame(root, WindowWidth, WindowHeight, "CONTROLS & VIDEO", onClose: () => { });
        RectTransform window = frame.Window;
        var tabs = new Button[TabNames.Length];
        var tabImages = new Image[TabNames.Length];
        var pages = new GameObject[TabNames.Length];
        var pageRects = new RectTransform[TabNames.Length];
        for (int i = 0; i < TabNames.Length; i++)
        {
            RectTransform tab = window.Child("Tab" + i).Anchor(0.5f, 1f).At(-420 + (i * 420), -120).Size(400, 70)
                .PlainButton(TabNames[i], Theme.Card, Theme.Font.Body);
            tabs[i] = tab.Get<Button>();
            tabImages[i] = tab.Get<Image>();
            // A page starts 205 below the window's top, under the tabs, and is 595 high, so it
            // ends at 800 and leaves the last 100 of the window's 900 to the reset button.
            pageRects[i] = window.Child("Page" + i).Anchor(0.5f, 1f).Pivot(0.5f, 1f).At(0, -205).Size(WindowWidth - 60, 595);
            pages[i] = pageRects[i].gameObject;
        }

        // Assigned inside the Wired callback and read after it. The callback has to have run
        // before the ModalPanel is set up, since taking panel.Back from a null panel throws.
        OptionsPanel panel = null!;
        root.Wired<OptionsPanel>(p =>
        {
            panel = p;
            p.tabs = tabs;
            p.tabImages = tabImages;
            p.pages = pages;
            p.tabOn = Theme.Blue;
            p.tabOff = Theme.Card;
            p.closeButton = frame.Close;
            BuildMousePage(p, pageRects[0]);
            BuildKeysPage(p, pageRects[1]);
            BuildVideoPage(p, pageRects[2]);
            p.resetAll = window.Child("ResetAll").Anchor(0.5f, 0f).At(0, 24).Size(520, 76)
                .PlainButton("RESET TO DEFAULTS", Theme.Grey, Theme.Font.Small + 4).Get<Button>();
        });
        root.With<ModalPanel>(m => m.onClose = panel.Back);
        root.Hidden();
        return panel;
    }

    private static void BuildMousePage(OptionsPanel p, RectTransform page)
    {
        p.mouseLook = Stepper(Row(page, "MouseLook", "Mouse look", 0), OptionsPanel.MouseLookLabels);
        (p.sensitivity, p.sensitivityText) = SliderRow(Row(page, "Sensitivity", "Mouse sensitivity", 1), 0.01f, 1f);
        p.invertY = Switch(Row(page, "InvertY", "Invert Y", 2));
        (p.fieldOfView, p.fieldOfViewText) = SliderRow(Row(page, "FieldOfView", "Field of view", 3), 60f, 110f);
        (p.padLook, p.padLookText) = SliderRow(Row(page, "PadLook", "Pad look speed", 4), 30f, 540f);
        p.padStatus = Row(page, "Pad", "Gamepad", 5).Child("Status").Anchor(1f, 0.5f).Pivot(1f, 0.5f).At(-30, 0).Size(820, 70)
            .Label(string.Empty, 32, Theme.Gold, TextAnchor.MiddleRight).Text();
        // Rows 0 to 5 stand above, so the help text starts at 6 * 82 = 492, where a row with index
        // 6 would begin. Another row on this page means raising the 6.
        page.Child("PadHelp").Anchor(0.5f, 1f).Pivot(0.5f, 1f).At(0, -(6 * (RowHeight + 10))).Size(1440, 50)
            .Label("Left stick moves, right stick looks, RT fires (gas in a car), LT secondary (brake), LB / RB modes, Y spawn menu", Theme.Font.Caption + 4, new Color(0.8f, 0.85f, 0.95f));
    }

    private static void BuildKeysPage(OptionsPanel p, RectTransform page)
    {
        // Three columns of rows, so that every action fits on the page above the warning line.
        const int columns = 3;
        const float gap = 16f, pitch = 52f, height = 46f;
        // The page is 1540 wide, so after two gaps of 16 each column gets 1508 / 3, about 502.7.
        float column = (page.sizeDelta.X - ((columns - 1) * gap)) / columns;
        // Lines per column, rounded up so that no action is left over: 20 actions give 22 / 3 = 7
        // lines. Ten lines still fit, as 10 * 52 + 8 + 56 = 584 of the page's 595, so more than 30
        // actions would push the warning line past the page's foot.
        int half = (GameActions.All.Length + columns - 1) / columns;
        for (int i = 0; i < GameActions.All.Length; i++)
        {
            (string action, string label, _, _, _) = GameActions.All[i];
            int col = i / half, line = i % half;
            RectTransform row = page.Child("Key_" + action).Anchor(0.5f, 1f).Pivot(0.5f, 1f)
                .At((col - ((columns - 1) / 2f)) * (column + gap), -line * pitch).Size(column, height).Rounded(Theme.Card, 14, raycastTarget: false);
            // The label ends at 14 + (column - 310) = column - 296, exactly where the main key's
            // button begins (176 + 120 from the right edge). A wider key button has to be taken
            // off the label.
            row.Child("Label").Anchor(0f, 0.5f).Pivot(0f, 0.5f).At(14, 0).Size(column - 310, height).Label(label, Theme.Font.Small, alignment: TextAnchor.MiddleLeft);
            RectTransform main = row.Child("Main").Anchor(1f, 0.5f).Pivot(1f, 0.5f).At(-176, 0).Size(120, 40).PlainButton("-", KeyColor, Theme.Font.Small);
            RectTransform alt = row.Child("Alt").Anchor(1f, 0.5f).Pivot(1f, 0.5f).At(-60, 0).Size(110, 40).PlainButton("-", KeyColor, Theme.Font.Small);
            RectTransform reset = row.Child("Reset").Anchor(1f, 0.5f).Pivot(1f, 0.5f).At(-8, 0).Size(46, 40).PlainButton("\u2190", Theme.Grey, Theme.Font.Small);
            KeyBindingRow r = row.With<KeyBindingRow>(k =>
            {
                k.action = action;
                k.mainKey = main.Get<Button>();
                k.altKey = alt.Get<Button>();
                k.mainText = main.Text();
                k.altText = alt.Text();
                k.reset = reset.Get<Button>();
            }).Get<KeyBindingRow>();
            // Rows are only added here, in the order of GameActions.All, so keyRows must already
            // hold a list when the page is built.
            p.keyRows.Add(r);
        }
        // The warning and the reset of all keys share the line under the list.
        p.keyWarning = page.Child("Warning").Anchor(0f, 1f).Pivot(0f, 1f).At(10, -(half * pitch) - 8).Size(1110, 56)
            .Label(string.Empty, Theme.Font.Small, Theme.Gold, TextAnchor.MiddleLeft).Text();
        // Both hang from half, so they move down together as the list grows. The warning ends 1120
        // from the left and the button starts at 1170, leaving 50 between them.
        p.resetKeys = page.Child("ResetKeys").Anchor(1f, 1f).Pivot(1f, 1f).At(-10, -(half * pitch) - 8).Size(360, 56)
            .PlainButton("RESET ALL KEYS", Theme.Grey, Theme.Font.Small).Get<Button>();
    }

    private static void BuildVideoPage(OptionsPanel p, RectTransform page)
    {
        p.windowMode = Stepper(Row(page, "WindowMode", "Window mode", 0), OptionsPanel.WindowModeLabels);
        p.vSync = Switch(Row(page, "VSync", "V-sync", 1));
        p.frameCap = Stepper(Row(page, "FrameCap", "Frame cap", 2), OptionsPanel.FrameCapLabels);
        // The labels come from the DesktopSettings arrays, so a scale added there becomes a
        // further step without a change here.
        p.renderScale = Stepper(Row(page, "RenderScale", "Render scale", 3), OptionsPanel.PercentLabels(DesktopSettings.RenderScales));
        p.interfaceScale = Stepper(Row(page, "InterfaceScale", "Interface scale", 4), OptionsPanel.PercentLabels(DesktopSettings.InterfaceScales));
    }

    /// <summary>A labelled row; its control goes on the right half.</summary>
    private static RectTransform Row(RectTransform page, string name, string label, int index)
    {
        // The index alone sets the place: rows step down by 72 + 10 = 82, so index 3 starts at
        // -246. Two rows with one index would cover each other, and index 6 is the last that fits,
        // ending at 564 of the page's 595.
        RectTransform row = page.Child(name).Anchor(0.5f, 1f).Pivot(0.5f, 1f).At(0, -index * (RowHeight + 10)).Size(1440, RowHeight)
            .Rounded(Theme.Card, 20, raycastTarget: false);
        row.Child("Label").Anchor(0f, 0.5f).Pivot(0f, 0.5f).At(36, 0).Size(560, 80).Label(label, Theme.Font.Body, alignment: TextAnchor.MiddleLeft);
        return row;
    }

    private static OptionStepper Stepper(RectTransform row, string[] labels)
    {
        RectTransform box = row.Child("Stepper").Anchor(1f, 0.5f).Pivot(1f, 0.5f).At(-30, 0).Size(620, 68);
        RectTransform prev = box.Child("Previous").Anchor(0f, 0.5f).Pivot(0f, 0.5f).Size(80, 64).PlainButton("<", Theme.Blue, 40);
        RectTransform next = box.Child("Next").Anchor(1f, 0.5f).Pivot(1f, 0.5f).Size(80, 64).PlainButton(">", Theme.Blue, 40);
        // The length check keeps an empty label list from failing on labels[0]; the value is then
        // blank.
        RectTransform value = box.Child("Value").Size(440, 64).Label(labels.Length > 0 ? labels[0] : string.Empty, 36);
        return box.With<OptionStepper>(s =>
        {
            s.previous = prev.Get<Button>();
            s.next = next.Get<Button>();
            s.valueText = value.Text();
            s.labels = labels;
        }).Get<OptionStepper>();
    }

    private static (Slider slider, Text value) SliderRow(RectTransform row, float min, float max)
    {
        // The track stops 200 short of the row's right edge because the value text takes the
        // stretch from 30 to 190, which leaves 10 between them.
        RectTransform track = row.Child("Slider").Anchor(1f, 0.5f).Pivot(1f, 0.5f).At(-200, 0).Size(560, 44).Rounded(Track, 20);
        RectTransform fillArea = track.Child("FillArea").Fill(4);
        // Neither the fill nor the handle is a raycast target, which leaves the pointer to the
        // track, the object that carries the Slider.
        RectTransform fill = fillArea.Child("Fill").Fill().Image(Theme.Blue, Theme.Rounded(64, 36, 16), raycastTarget: false);
        RectTransform handleArea = track.Child("HandleArea").Fill();
        RectTransform handle = handleArea.Child("Handle").Size(34, 56).Image(Color.White, Theme.Rounded(34, 56, 14), raycastTarget: false);
        Slider slider = track.With<Slider>(s =>
        {
            s.fillRect = fill;
            s.handleRect = handle;
            s.minValue = min;
            s.maxValue = max;
        }).Get<Slider>();
        Text value = row.Child("Value").Anchor(1f, 0.5f).Pivot(1f, 0.5f).At(-30, 0).Size(160, 64).Label(string.Empty, 36, Theme.Gold).Text();
        return (slider, value);
    }

    private static Toggle Switch(RectTransform row)
        => row.Child("Switch").Anchor(1f, 0.5f).Pivot(1f, 0.5f).At(-30, 0).Size(128, 64).Switch();
}
