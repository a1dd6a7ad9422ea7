/*
 * Lays out the fort's in-game display and result panels, then wires the widgets into the
 * components that drive them. Build makes the display first, because Panels needs the home button,
 * kill label and health label created there; Panels then adds the overlay and returns the
 * DefenseMode_UI that sits on it. The health label is shared: DefenseMode_UI gets it directly, and
 * GM_DefenseMode gets it from the returned record through DefenseSceneBuilder, along with the
 * currency and banner labels.
 */
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Defense;
using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Defense;

/// <summary>What the defense screen hands to the manager: its labels.</summary>
public sealed record DefenseScreen(Text Currency, Text Health, Text WaveBanner, DefenseMode_UI Panels);

/// <summary>
/// The defense map's screen, below the banner strip: health and kills at the top left, the wave label with the
/// wave bar at the top middle, the defense currency and the home button at the top right, the count-down
/// caption and the wave banner in the middle, the unlock button above the bottom edge; and, on an overlay above
/// the controls, the dark backdrop with the wave-cleared, win and loss panels.
/// </summary>
public static class DefenseUiBuilder
{
    public const string RootName = "DefenseHUD";
    public const string NextWaveName = "NextWaveBtn";
    public const string WinRestartName = "WinRestartBtn";
    public const string WinHomeName = "WinHomeBtn";
    public const string LoseRestartName = "LoseRestartBtn";
    public const string ContinueName = "AdBazokaBtn";
    public const string HomeName = "DefenseHomeBtn";
    public const string UnlockName = "UnlockAllyBtn";

    /// <summary>
    /// Drop from the top edge that the top widgets are measured from. It is negated because y grows
    /// upwards from a top anchor: the health plate sits at -100, the kills plate at -176 and the
    /// wave bar at -196.
    /// </summary>
    private const float TopInset = 100f;
    private static readonly Color Ember = Theme.Hex("#FF8A1E");
    private static readonly Color Steel = Theme.Hex("#37474F");

    public static DefenseScreen Build(RectTransform canvasRoot)
    {
        RectTransform hud = canvasRoot.Child(RootName).Fill();

        // Like the other display plates, this one is no raycast target, so a touch on it passes
        // through instead of being swallowed by decoration.
        RectTransform health = hud.Child("Health").Anchor(0f, 1f).At(30, -TopInset).Size(300, 64).Rounded(Theme.DarkRed, 20, raycastTarget: false);
        health.Child("Icon").Anchor(0f, 0.5f).At(12, 0).Size(44, 44).Image(Color.White, SpriteFactory.Plus(44, Color.White, "DefenseHealth"), raycastTarget: false);
        // The icon covers x 12 to 56, so the text is inset by 64 to stay clear of it. It starts
        // empty and shows nothing until a holder of the label writes to it.
        RectTransform healthText = health.Child("Value").Fill().Offset(64, 12).Label(string.Empty, 36, alignment: TextAnchor.MiddleLeft);
        RectTransform kills = hud.Child("Kills").Anchor(0f, 1f).At(30, -TopInset - 76).Size(300, 64).Rounded(Theme.Card, 20, raycastTarget: false);
        // The prefix comes from DefenseMode_UI, which also receives this label, so the wording is
        // kept in one place.
        RectTransform killText = kills.Child("Value").Fill().Offset(18, 12).Label(DefenseMode_UI.KILL_PREFIX + "0", 36, alignment: TextAnchor.MiddleLeft);

        // The wave label doubles as the count-down: "3", "2", "1", "Start", then the wave to come.
        RectTransform wave = hud.Child("WaveLabel").Anchor(0.5f, 1f).At(0, -TopInset + 10).Size(600, 96).Label("3", 72, Color.White);
        RectTransform bar = hud.Child("WaveBar").Anchor(0.5f, 1f).At(0, -TopInset - 96).Size(620, 34).Rounded(Steel, 14, raycastTarget: false);
        // The inset of 5 leaves a steel rim round the fill, and the fill amount starts at 0, an
        // empty bar.
        RectTransform fill = bar.Child("Fill").Fill(5).Image(Ember, null, raycastTarget: false).Filled(FillMethod.Horizontal, 0f);
        // Three ticks at 0.25, 0.5 and 0.75 cut the bar into quarters; the two ends need none. The
        // centred pivot makes each tick straddle its mark, and being added after the fill they are
        // drawn over it.
        for (int i = 1; i < 4; i++)
            bar.Child("Tick" + i).Anchor(i * 0.25f, 0.5f).Pivot(0.5f, 0.5f).Size(4, 34).Image(Steel, null, raycastTarget: false);
        bar.With<ProgressBarWave>(p => p.FillAmountImg = fill.Get<Image>());

        RectTransform cash = hud.Child("DefenseCurrency").Anchor(1f, 1f).At(-30, -TopInset).Size(280, 76).Rounded(Theme.Card, Theme.Radius.Card, raycastTarget: false);
        cash.Child("Coin").Anchor(0f, 0.5f).At(12, 0).Size(56, 56).Image(Color.White, Theme.CoinSmall, raycastTarget: false);
        RectTransform cashText = cash.Child("Value").Fill().Offset(80, 20).Label("0", 44, Theme.Gold, TextAnchor.MiddleRight);
        // Lives on the HUD but is handled by DefenseMode_UI, so it is kept in a variable and
        // passed on to Panels.
        ButtonBase home = hud.Child(HomeName).Anchor(1f, 1f).At(-30, -TopInset - 90).Size(180, 76).GameButton("HOME", Theme.Grey, Theme.Font.Small).Get<ButtonBase>();

        RectTransform round = hud.Child("TextRound").Anchor(0.5f, 0.5f).At(0, 120).Size(900, 150).Rounded(new Color(0f, 0f, 0f, 0.55f), 30, raycastTarget: false);
        round.Child("Caption").Fill().Label("DEFEND THE FORT!", 64, Ember);
        // Attached only now because it needs the caption plate as well as the wave label, and the
        // plate is created after the label.
        wave.With<CountDownText>(c =>
        {
            c.countdownText = wave.Text();
            c.TextRound = round.gameObject;
        });
        RectTransform banner = hud.Child("WaveBanner").Anchor(0.5f, 0.5f).At(0, 220).Size(1200, 160).Label(string.Empty, 110, Ember);

        // The manager stays up while the button it shows and hides comes and goes.
        RectTransform offer = hud.Child("AllyOffer").Fill();
        RectTransform unlock = offer.Child(UnlockName).Anchor(0.5f, 0f).At(0, 250).Size(380, 120).GameButton("UNLOCK", Theme.Green);
        // The shade is laid over the whole button, yet a touch on a locked button still reaches
        // the button beneath, since neither the shade nor its icon is a raycast target.
        RectTransform unlockLock = unlock.Child("Lock").FillRounded(unlock, new Color(0.1f, 0.1f, 0.1f, 0.6f), 28, raycastTarget: false);
        unlockLock.Child("Icon").Anchor(1f, 0.5f).At(-16, 0).Size(64, 64).Image(Color.White, Theme.LockIcon, raycastTarget: false);
        offer.With<Allies_Manager>(a =>
        {
            a.UnlockBtn = unlock.Get<ButtonBase>();
            a._text = unlock.Text();
            a._LockObj = unlockLock.gameObject;
        });

        DefenseMode_UI panels = Panels(canvasRoot, home, killText.Text(), healthText.Text());
        return new DefenseScreen(cashText.Text(), healthText.Text(), banner.Text(), panels);
    }

    /// <summary>The backdrop and the three panels on an overlay that takes every touch while shown.</summary>
    private static DefenseMode_UI Panels(RectTransform canvasRoot, ButtonBase home, Text kills, Text health)
    {
        // Order 30 is below the 40 that DefenseSceneBuilder gives the pause screen, so the pause
        // menu is drawn over these panels.
        RectTransform overlay = canvasRoot.Overlay("DefensePanels", 30);
        // Must be the first child of the overlay, so that the three cards created after it are
        // drawn in front of the dimming.
        RectTransform bg = overlay.Child("BG").Fill().Image(Theme.Dim).Hidden();

        RectTransform clear = Card(overlay, "ClearRound", Theme.Hex("#2E7D32"));
        RectTransform clearTitle = clear.Child("Title").Anchor(0.5f, 1f).At(0, -40).Size(820, 110).Label("WAVE 1 CLEAR !", 76, Theme.Gold);
        RectTransform cashRow = clear.Child("CashRow").Anchor(0.5f, 0.5f).At(0, 60).Size(600, 90).Rounded(Theme.Card, Theme.Radius.Card, raycastTarget: false);
        cashRow.Child("Coin").Anchor(0f, 0.5f).At(20, 0).Size(64, 64).Image(Color.White, Theme.CoinSmall, raycastTarget: false);
        cashRow.Child("Caption").Fill().Offset(100, 20).Label("CASH", Theme.Font.Body, Color.White, TextAnchor.MiddleLeft);
        RectTransform cashReward = cashRow.Child("Value").Fill().Offset(100, 24).Label("0", 48, Theme.Gold, TextAnchor.MiddleRight);
        RectTransform ammoRow = clear.Child("AmmoRow").Anchor(0.5f, 0.5f).At(0, -50).Size(600, 90).Rounded(Theme.Card, Theme.Radius.Card, raycastTarget: false);
        ammoRow.Child("Caption").Fill().Offset(100, 20).Label("AMMO", Theme.Font.Body, Color.White, TextAnchor.MiddleLeft);
        ammoRow.Child("Bullet").Anchor(0f, 0.5f).At(34, 0).Size(26, 64).Rounded(Ember, 10, raycastTarget: false);
        RectTransform ammoReward = ammoRow.Child("Value").Fill().Offset(100, 24).Label("0", 48, Theme.Hex("#FFB74D"), TextAnchor.MiddleRight);
        ButtonBase next = clear.Child(NextWaveName).Anchor(0.5f, 0f).At(0, 50).Size(420, 120).GameButton("NEXT WAVE", Theme.Blue).Get<ButtonBase>();
        // Hidden once its children are in place. The win and loss cards are treated the same way,
        // so the scene starts with no result panel showing.
        clear.Hidden();

        RectTransform win = Card(overlay, "WinPanel", Theme.Hex("#F9A825"));
        win.Child("Title").Anchor(0.5f, 1f).At(0, -40).Size(820, 120).Label("VICTORY!", 96, Theme.Gold);
        // The wave count is written out here and again as "0/5" on the loss card. Neither is read
        // from the defense catalogue, so a change in the number of waves means editing both texts.
        win.Child("Text").Anchor(0.5f, 0.5f).At(0, 30).Size(800, 120).Label("The fort held through all five waves", Theme.Font.Body, Color.White);
        ButtonBase winRestart = win.Child(WinRestartName).Anchor(0.5f, 0f).At(-200, 50).Size(340, 120).GameButton("RESTART", Theme.Green).Get<ButtonBase>();
        ButtonBase winHome = win.Child(WinHomeName).Anchor(0.5f, 0f).At(200, 50).Size(340, 120).GameButton("HOME", Theme.Grey).Get<ButtonBase>();
        win.Hidden();

        RectTransform lose = Card(overlay, "LosePanel", Theme.Red);
        lose.Child("Title").Anchor(0.5f, 1f).At(0, -40).Size(820, 120).Label("THE FORT FELL", 84, Theme.Red);
        RectTransform loseText = lose.Child("Text").Anchor(0.5f, 0.5f).At(0, 40).Size(800, 100).Label(DefenseMode_UI.LOSE_PREFIX + "0/5", 56, Color.White);
        // This button spans x -380 to -40 and the wider continue button 20 to 400, which leaves a
        // gap of 60, the same as between the two buttons on the win card.
        ButtonBase loseRestart = lose.Child(LoseRestartName).Anchor(0.5f, 0f).At(-210, 50).Size(340, 120).GameButton("RESTART", Theme.Grey).Get<ButtonBase>();
        // Made without a caption of its own, because the text is a separate child inset by 90 to
        // clear the video icon, which covers x 20 to 90.
        RectTransform cont = lose.Child(ContinueName).Anchor(0.5f, 0f).At(210, 50).Size(380, 120).GameButton(string.Empty, Theme.Green);
        cont.Child("Video").Anchor(0f, 0.5f).At(20, 0).Size(70, 70).Image(Color.White, Theme.VideoIcon, raycastTarget: false);
        cont.Child("Caption").Fill().Offset(90, 10).Label("CONTINUE", Theme.Font.Button, Color.White);
        lose.Hidden();

        // The component goes on the overlay, which stays active while the backdrop and cards under
        // it are switched on and off. The home button and the kill and health labels it receives
        // belong to the HUD.
        return overlay.Wired<DefenseMode_UI>(u =>
        {
            u.BG = bg.gameObject;
            u._ClearRound = clear.gameObject;
            u._NextWaveBtn = next;
            u._WinRoundTxt = clearTitle.Text();
            u._CashRewardTxt = cashReward.Text();
            u._AmmoRewardTxt = ammoReward.Text();
            u._WinPref = win.gameObject;
            u.WinRestartBtn = winRestart;
            u.WinHomeBtn = winHome;
            u._LosePref = lose.gameObject;
            u._textLose = loseText.Text();
            u.LoseRestartBtn = loseRestart;
            u.AdBazokaBtn = cont.Get<ButtonBase>();
            u._HomeBtn = home;
            u.KillCountTxt = kills;
            u.healthText = health;
        }).Get<DefenseMode_UI>();
    }

    /// <summary>
    /// Makes the shared panel shape from two stacked rectangles: the outer one in the rim colour,
    /// and a face inset by 10 that leaves a coloured border of that width. Callers add their
    /// content afterwards, so it is drawn over the face.
    /// </summary>
    private static RectTransform Card(RectTransform parent, string name, Color rim)
    {
        RectTransform card = parent.Child(name).Anchor(0.5f, 0.5f).Pivot(0.5f, 0.5f).Size(960, 620).Rounded(rim, Theme.Radius.Window + 4);
        card.Child("Face").FillRounded(card, Theme.Window, Theme.Radius.Window, 10f, raycastTarget: false);
        return card;
    }
}
