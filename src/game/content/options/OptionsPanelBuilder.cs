using Spawnfield.Game.Content.Home;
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
    public static readonly string[] TabNames = ["MOUSE & PAD", "KEYS", "VIDEO"];

    private const float WindowWidth = 1760f;
    private const float WindowHeight = 1010f;
    private const float RowHeight = 84f;
    private static readonly Color Track = new(0.1f, 0.13f, 0.22f);
    private static readonly Color KeyColor = new(0.24f, 0.32f, 0.52f);

    public static OptionsPanel Build(RectTransform parent, int sortingOrder = 60)
    {
        RectTransform root = parent.Overlay(RootName, sortingOrder).Image(PanelArt.Dim);
        RectTransform window = root.Child("Window").Size(WindowWidth, WindowHeight).Rounded(PanelArt.Window, 36);
        window.Child("Title").Anchor(0.5f, 1f).At(0, -16).Size(1000, 84).Label("CONTROLS & VIDEO", 56);
        RectTransform close = window.Child("Close").Anchor(1f, 1f).At(-24, -20).Size(84, 84).PlainButton(string.Empty, PanelArt.Red);
        close.Child("Icon").Size(52, 52).Image(Color.White, PanelArt.CloseIcon, raycastTarget: false);

        var tabs = new Button[TabNames.Length];
        var tabImages = new Image[TabNames.Length];
        var pages = new GameObject[TabNames.Length];
        var pageRects = new RectTransform[TabNames.Length];
        for (int i = 0; i < TabNames.Length; i++)
        {
            RectTransform tab = window.Child("Tab" + i).Anchor(0.5f, 1f).At(-420 + (i * 420), -124).Size(400, 76)
                .PlainButton(TabNames[i], PanelArt.Card, 36);
            tabs[i] = tab.Get<Button>();
            tabImages[i] = tab.Get<Image>();
            pageRects[i] = window.Child("Page" + i).Anchor(0.5f, 1f).Pivot(0.5f, 1f).At(0, -180).Size(WindowWidth - 80, 720);
            pages[i] = pageRects[i].gameObject;
        }

        OptionsPanel panel = null!;
        root.Wired<OptionsPanel>(p =>
        {
            panel = p;
            p.tabs = tabs;
            p.tabImages = tabImages;
            p.pages = pages;
            p.tabOn = PanelArt.Blue;
            p.tabOff = PanelArt.Card;
            p.close = close.Get<Button>();
            BuildMousePage(p, pageRects[0]);
            BuildKeysPage(p, pageRects[1]);
            BuildVideoPage(p, pageRects[2]);
            p.resetAll = window.Child("ResetAll").Anchor(0.5f, 0f).At(0, 28).Size(520, 80)
                .PlainButton("RESET TO DEFAULTS", PanelArt.Grey, 34).Get<Button>();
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
            .Label(string.Empty, 32, PanelArt.Gold, TextAnchor.MiddleRight).Text();
        page.Child("PadHelp").Anchor(0.5f, 1f).Pivot(0.5f, 1f).At(0, -(6 * (RowHeight + 14)) - 6).Size(1500, 60)
            .Label("Left stick moves, right stick looks, RT fires (gas in a car), LT secondary (brake), LB / RB modes, Y spawn menu", 28, new Color(0.8f, 0.85f, 0.95f));
    }

    private static void BuildKeysPage(OptionsPanel p, RectTransform page)
    {
        const float column = 820f;
        int half = (GameActions.All.Length + 1) / 2;
        for (int i = 0; i < GameActions.All.Length; i++)
        {
            (string action, string label, _, _, _) = GameActions.All[i];
            int col = i / half, line = i % half;
            RectTransform row = page.Child("Key_" + action).Anchor(0.5f, 1f).Pivot(0.5f, 1f)
                .At((col - 0.5f) * (column + 30), -line * 70).Size(column, 62).Rounded(PanelArt.Card, 14, raycastTarget: false);
            row.Child("Label").Anchor(0f, 0.5f).Pivot(0f, 0.5f).At(20, 0).Size(320, 60).Label(label, 30, alignment: TextAnchor.MiddleLeft);
            RectTransform main = row.Child("Main").Anchor(0f, 0.5f).Pivot(0f, 0.5f).At(340, 0).Size(200, 52).PlainButton("-", KeyColor, 28);
            RectTransform alt = row.Child("Alt").Anchor(0f, 0.5f).Pivot(0f, 0.5f).At(550, 0).Size(180, 52).PlainButton("-", KeyColor, 28);
            RectTransform reset = row.Child("Reset").Anchor(0f, 0.5f).Pivot(0f, 0.5f).At(740, 0).Size(66, 52).PlainButton("\u2190", PanelArt.Grey, 30);
            KeyBindingRow r = row.With<KeyBindingRow>(k =>
            {
                k.action = action;
                k.mainKey = main.Get<Button>();
                k.altKey = alt.Get<Button>();
                k.mainText = main.Text();
                k.altText = alt.Text();
                k.reset = reset.Get<Button>();
            }).Get<KeyBindingRow>();
            p.keyRows.Add(r);
        }
        p.keyWarning = page.Child("Warning").Anchor(0.5f, 1f).Pivot(0.5f, 1f).At(0, -(half * 70) - 6).Size(1600, 50)
            .Label(string.Empty, 30, PanelArt.Gold).Text();
        p.resetKeys = page.Child("ResetKeys").Anchor(0.5f, 1f).Pivot(0.5f, 1f).At(0, -(half * 70) - 60).Size(400, 64)
            .PlainButton("RESET ALL KEYS", PanelArt.Grey, 30).Get<Button>();
    }

    private static void BuildVideoPage(OptionsPanel p, RectTransform page)
    {
        p.windowMode = Stepper(Row(page, "WindowMode", "Window mode", 0), OptionsPanel.WindowModeLabels);
        p.vSync = Switch(Row(page, "VSync", "V-sync", 1));
        p.frameCap = Stepper(Row(page, "FrameCap", "Frame cap", 2), OptionsPanel.FrameCapLabels);
        p.renderScale = Stepper(Row(page, "RenderScale", "Render scale", 3), OptionsPanel.PercentLabels(DesktopSettings.RenderScales));
        p.interfaceScale = Stepper(Row(page, "InterfaceScale", "Interface scale", 4), OptionsPanel.PercentLabels(DesktopSettings.InterfaceScales));
    }

    /// <summary>A labelled row; its control goes on the right half.</summary>
    private static RectTransform Row(RectTransform page, string name, string label, int index)
    {
        RectTransform row = page.Child(name).Anchor(0.5f, 1f).Pivot(0.5f, 1f).At(0, -index * (RowHeight + 14)).Size(1500, RowHeight)
            .Rounded(PanelArt.Card, 20, raycastTarget: false);
        row.Child("Label").Anchor(0f, 0.5f).Pivot(0f, 0.5f).At(36, 0).Size(560, 80).Label(label, 36, alignment: TextAnchor.MiddleLeft);
        return row;
    }

    private static OptionStepper Stepper(RectTransform row, string[] labels)
    {
        RectTransform box = row.Child("Stepper").Anchor(1f, 0.5f).Pivot(1f, 0.5f).At(-30, 0).Size(620, 68);
        RectTransform prev = box.Child("Previous").Anchor(0f, 0.5f).Pivot(0f, 0.5f).Size(80, 64).PlainButton("<", PanelArt.Blue, 40);
        RectTransform next = box.Child("Next").Anchor(1f, 0.5f).Pivot(1f, 0.5f).Size(80, 64).PlainButton(">", PanelArt.Blue, 40);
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
        RectTransform track = row.Child("Slider").Anchor(1f, 0.5f).Pivot(1f, 0.5f).At(-200, 0).Size(560, 44).Rounded(Track, 20);
        RectTransform fillArea = track.Child("FillArea").Fill(4);
        RectTransform fill = fillArea.Child("Fill").Fill().Image(PanelArt.Blue, UiPanels.RoundedSprite(64, 36, 16), raycastTarget: false);
        RectTransform handleArea = track.Child("HandleArea").Fill();
        RectTransform handle = handleArea.Child("Handle").Size(52, 64).Image(Color.White, UiPanels.RoundedSprite(52, 64, 20), raycastTarget: false);
        Slider slider = track.With<Slider>(s =>
        {
            s.fillRect = fill;
            s.handleRect = handle;
            s.minValue = min;
            s.maxValue = max;
        }).Get<Slider>();
        Text value = row.Child("Value").Anchor(1f, 0.5f).Pivot(1f, 0.5f).At(-30, 0).Size(160, 64).Label(string.Empty, 36, PanelArt.Gold).Text();
        return (slider, value);
    }

    private static Toggle Switch(RectTransform row)
    {
        RectTransform box = row.Child("Switch").Anchor(1f, 0.5f).Pivot(1f, 0.5f).At(-30, 0).Size(140, 64).Rounded(Track, 30);
        RectTransform on = box.Child("On").Fill(5).Image(PanelArt.Green, UiPanels.RoundedSprite(130, 54, 26), raycastTarget: false);
        return box.With<Toggle>(t => t.graphic = on.Get<Image>()).Get<Toggle>();
    }
}
