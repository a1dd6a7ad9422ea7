using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.UI;
using Rl = Raylib_cs.Raylib;

namespace Spawnfield.Platform.Raylib;

/// <summary>
/// Draws the simulated network's ads over everything else (the banner and the medium rectangle where they sit,
/// a full-screen ad as a card over the whole window) and takes the pointer presses that land on them. The ads'
/// rectangles are on the 1920x1080 reference screen; it is stretched to the window, so an ad placed at an edge
/// stays at that edge, while text and buttons scale by the canvas's factor.
/// </summary>
internal sealed class AdOverlay
{
    /// <summary>The badge's colour: a yellow that none of the cards' gradients come near.</summary>
    public static readonly Color BadgeColor = new(255, 204, 0, 255);

    private static readonly Color s_badgeText = new(30, 24, 10, 255);
    private static readonly Color s_white = new(255, 255, 255, 255);
    private static readonly Color s_soft = new(255, 255, 255, 200);
    private static readonly Color s_shade = new(0, 0, 0, 150);
    private static readonly Color s_cta = new(40, 200, 90, 255);

    /// <summary>Made-up products, each with its tagline, call to action and card colours (top, bottom).</summary>
    private static readonly (string Name, string Tagline, string Action, Color Top, Color Bottom)[] s_copy =
    [
        ("Turbo Llama Racing", "Drift through the mountains. Free to play!", "PLAY FREE", new(90, 30, 170, 255), new(220, 40, 120, 255)),
        ("Crystal Garden Saga", "Match three, grow a kingdom.", "PLAY NOW", new(20, 120, 160, 255), new(60, 30, 140, 255)),
        ("Pocket Chef Deluxe", "500 recipes, no internet needed.", "INSTALL", new(200, 40, 50, 255), new(110, 20, 90, 255)),
        ("Skyward Tycoon", "Build an airline empire today.", "INSTALL", new(30, 70, 200, 255), new(10, 160, 170, 255)),
        ("Moonbrew Coffee", "The dark roast that never sleeps.", "ORDER NOW", new(70, 40, 110, 255), new(20, 20, 60, 255)),
        ("Zenith Fitness Band", "Track every step. 40% off this week.", "SHOP NOW", new(0, 130, 120, 255), new(30, 50, 150, 255)),
    ];

    private enum Target
    {
        None,
        FullScreen,
        Close,
        CloseLabel,
        Banner,
        MRec,

        /// <summary>A press in a full-screen ad's first moments: the ad's, but it does nothing.</summary>
        Swallowed,
    }

    private readonly Runtime _runtime;
    private readonly TextPainter _text;
    private Target _pressed;
    private bool _wasDown;
    private int _width = 1;
    private int _height = 1;

    // The count-down's text is made again only when its whole seconds change.
    private int _countdownSeconds = -1;
    private bool _countdownReward;
    private string _countdownText = string.Empty;

    public AdOverlay(Runtime runtime, TextPainter text)
    {
        _runtime = runtime;
        _text = text;
    }

    private SimulatedAdNetwork? Network => AdMediation.Peek(_runtime) as SimulatedAdNetwork;

    private float ScaleX => _width / ScreenRect.ReferenceWidth;

    private float ScaleY => _height / ScreenRect.ReferenceHeight;

    /// <summary>Reference pixels to window pixels for sizes of text and buttons.</summary>
    private float Ui => Canvas.ComputeScaleFactor(_width, _height, new Vector2(ScreenRect.ReferenceWidth, ScreenRect.ReferenceHeight), 0.5f);

    /// <summary>A point on the game's screen (pixels, y up) in reference pixels.</summary>
    private Vector2 ToReference(Vector2 screen) => new(screen.X / ScaleX, screen.Y / ScaleY);

    /// <summary>A reference rectangle as a window rectangle (y down).</summary>
    private Rectangle ToWindow(ScreenRect r) => new(r.x * ScaleX, _height - (r.yMax * ScaleY), r.width * ScaleX, r.height * ScaleY);

    /// <summary>
    /// Called with the pointer each frame before the game reads it. A press that starts on an ad belongs to the
    /// ad until it is released, and acts on release over the same part of the ad; while a full-screen ad is up
    /// every press is the ad's. True means the game must not see the mouse buttons this frame.
    /// </summary>
    public bool TakePointer(Vector2 screen, bool down)
    {
        SimulatedAdNetwork? network = Network;
        _width = Math.Max(1, Rl.GetScreenWidth());
        _height = Math.Max(1, Rl.GetScreenHeight());
        bool fullScreen = network?.CurrentAd is not null;
        Vector2 point = ToReference(screen);
        if (down && !_wasDown)
        {
            _pressed = network is null ? Target.None : HitTest(network, point);
            if (network?.CurrentAd is { AcceptsPresses: false })
            {
                _pressed = Target.Swallowed;
                Logging.Debug.Log("ad press swallowed");
            }
        }
        else if (!down && _wasDown && _pressed != Target.None && network is not null && HitTest(network, point) == _pressed)
        {
            if (_pressed == Target.CloseLabel)
                network.CloseAd();
            else
                network.Click(point);
        }
        bool take = fullScreen || _pressed != Target.None;
        if (!down)
            _pressed = Target.None;
        _wasDown = down;
        return take;
    }

    /// <summary>
    /// Esc over a full-screen ad: it closes the ad once the ad has run to its end (a rewarded ad's early close,
    /// which forfeits the reward, stays a deliberate click). True while a full-screen ad is up, so the game
    /// underneath never takes the key.
    /// </summary>
    public bool TakeEscape(bool pressed)
    {
        if (Network is not { CurrentAd: { } ad } network)
            return false;
        if (pressed && ad.Completed)
            network.CloseAd();
        return true;
    }

    private Target HitTest(SimulatedAdNetwork network, Vector2 point)
    {
        if (network.CurrentAd is { } ad)
        {
            if (ad.CanClose && CloseLabelRect(ad) is { } label && label.Contains(point))
                return Target.CloseLabel;
            return ad.CloseButtonRect.Contains(point) ? Target.Close : Target.FullScreen;
        }
        if (network.Banner is { OnScreen: true } banner && banner.Rect.Contains(point))
            return Target.Banner;
        if (network.MRec is { OnScreen: true } mrec && mrec.Rect.Contains(point))
            return Target.MRec;
        return Target.None;
    }

    /// <summary>The caption that widens a rewarded ad's early close button, in reference pixels; null when the button is bare.</summary>
    private ScreenRect? CloseLabelRect(ShownAd ad)
    {
        if (!ad.ForfeitsRewardOnClose)
            return null;
        if (_closeLabelWidth < 0f)
            _closeLabelWidth = _text.Measure(CloseLabel, CloseLabelSize, bold: true);
        ScreenRect button = ad.CloseButtonRect;
        // The caption is drawn at the interface's scale; the rectangle is in the stretched reference frame.
        float width = (_closeLabelWidth * Ui / ScaleX) + 56f;
        return new ScreenRect(button.x - width, button.y + 12f, width + (button.width / 2f), button.height - 24f);
    }

    private const float CloseLabelSize = 40f;
    private float _closeLabelWidth = -1f;

    private const string CloseLabel = "Close (no reward)";

    public void Draw()
    {
        SimulatedAdNetwork? network = Network;
        if (network is null)
            return;
        bool banner = network.Banner is { OnScreen: true }, mrec = network.MRec is { OnScreen: true };
        if (!banner && !mrec && network.CurrentAd is null)
            return;
        _width = Math.Max(1, Rl.GetScreenWidth());
        _height = Math.Max(1, Rl.GetScreenHeight());
        // Flat and on top: the scene's depth must not hide any of it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        if (banner)
            DrawView(network.Banner!);
        if (mrec)
            DrawView(network.MRec!);
        if (network.CurrentAd is { } ad)
            DrawFullScreen(ad);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    private static int Pick(AdFormat format, string network)
    {
        // A stable hash: string hashes change from run to run.
        uint h = 2166136261u ^ (uint)format;
        foreach (char c in network)
            h = (h ^ c) * 16777619u;
        return (int)(h % (uint)s_copy.Length);
    }

    private void DrawFullScreen(ShownAd ad)
    {
        (string name, string tagline, string action, Color top, Color bottom) = s_copy[Pick(ad.Format, ad.Info.NetworkName)];
        float u = Ui;
        Rl.DrawRectangleGradientV(0, 0, _width, _height, top, bottom);

        // The badge, top left, so nobody takes the card for part of the game.
        var badge = new Rectangle(60f * u, 60f * u, 220f * u, 130f * u);
        Rl.DrawRectangleRounded(badge, 0.3f, 8, BadgeColor);
        _text.DrawCentred("AD", new Vector2(badge.X + (badge.Width / 2f), badge.Y + (badge.Height / 2f)), 104f * u, bold: true, s_badgeText);
        _text.Draw(ad.Info.NetworkName, new Vector2(badge.X, badge.Y + badge.Height + (18f * u)), 34f * u, bold: false, s_soft);

        float cx = _width / 2f, cy = _height / 2f;
        var icon = new Rectangle(cx - (110f * u), cy - (330f * u), 220f * u, 220f * u);
        Rl.DrawRectangleRounded(icon, 0.25f, 8, s_white);
        Rl.DrawRectangleRounded(new Rectangle(icon.X + (30f * u), icon.Y + (30f * u), icon.Width - (60f * u), icon.Height - (60f * u)), 0.3f, 8, bottom);
        _text.DrawCentred(name, new Vector2(cx, cy - (20f * u)), 110f * u, bold: true, s_white);
        _text.DrawCentred(tagline, new Vector2(cx, cy + (95f * u)), 54f * u, bold: false, s_soft);
        var cta = new Rectangle(cx - (230f * u), cy + (170f * u), 460f * u, 110f * u);
        Rl.DrawRectangleRounded(cta, 0.5f, 12, s_cta);
        _text.DrawCentred(action, new Vector2(cx, cta.Y + (cta.Height / 2f)), 60f * u, bold: true, s_white);

        _text.DrawCentred(Countdown(ad), new Vector2(cx, _height - (110f * u)), 56f * u, bold: true, s_white);
        float done = ad.Duration <= 0 ? 1f : Math.Clamp(1f - (float)(ad.SecondsLeft / ad.Duration), 0f, 1f);
        var bar = new Rectangle(0f, _height - (24f * u), _width, 24f * u);
        Rl.DrawRectangleRec(bar, s_shade);
        Rl.DrawRectangleRec(bar with { Width = bar.Width * done }, s_white);

        if (ad.CanClose)
            DrawClose(ad);
    }

    private void DrawClose(ShownAd ad)
    {
        if (CloseLabelRect(ad) is { } labelRef)
        {
            Rectangle label = ToWindow(labelRef);
            Rl.DrawRectangleRounded(label, 1f, 12, s_shade);
            _text.Draw(CloseLabel, new Vector2(label.X + (28f * Ui), label.Y + ((label.Height - (CloseLabelSize * Ui)) / 2f)), CloseLabelSize * Ui, bold: true, s_white);
        }
        Rectangle button = ToWindow(ad.CloseButtonRect);
        var centre = new Vector2(button.X + (button.Width / 2f), button.Y + (button.Height / 2f));
        float radius = MathF.Min(button.Width, button.Height) / 2f;
        Rl.DrawCircleV(centre, radius, new Color(20, 20, 20, 220));
        Rl.DrawCircleLinesV(centre, radius, s_white);
        float arm = radius * 0.42f, thick = MathF.Max(2f, radius * 0.16f);
        Rl.DrawLineEx(centre + new Vector2(-arm, -arm), centre + new Vector2(arm, arm), thick, s_white);
        Rl.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, s_white);
    }

    private string Countdown(ShownAd ad)
    {
        bool reward = ad.Format == AdFormat.Rewarded;
        int seconds = ad.Completed ? 0 : (int)Math.Ceiling(ad.SecondsLeft);
        if (seconds == _countdownSeconds && reward == _countdownReward && _countdownText.Length > 0)
            return _countdownText;
        _countdownSeconds = seconds;
        _countdownReward = reward;
        bool autoClose = Network?.Settings.AutoClose ?? false;
        _countdownText = (reward, seconds) switch
        {
            (true, 0) => "Reward earned",
            (true, _) => string.Create(CultureInfo.InvariantCulture, $"Reward in {seconds} s"),
            (false, 0) => autoClose ? "Ad closing" : "You can close this ad",
            _ when autoClose => string.Create(CultureInfo.InvariantCulture, $"Ad closes in {seconds} s"),
            _ => string.Create(CultureInfo.InvariantCulture, $"Close in {seconds} s"),
        };
        return _countdownText;
    }

    private void DrawView(AdView view)
    {
        (string name, string tagline, string action, Color top, Color bottom) = s_copy[Pick(view.Format, view.NetworkName)];
        Rectangle r = ToWindow(view.Rect);
        float u = Ui;
        if (view.Format == AdFormat.Banner)
        {
            if (view.BackgroundColor.a > 0.002f)
                Rl.DrawRectangleRec(r, Convert.ToRl(view.BackgroundColor));
            // The creative: a leaderboard-sized strip in the middle of the (possibly wider) background.
            float w = MathF.Min(r.Width, 728f * ScaleX);
            var strip = new Rectangle(r.X + ((r.Width - w) / 2f), r.Y, w, r.Height);
            Rl.DrawRectangleGradientV((int)strip.X, (int)strip.Y, (int)MathF.Ceiling(strip.Width), (int)MathF.Ceiling(strip.Height), top, bottom);
            var badge = new Rectangle(strip.X + (10f * u), strip.Y + (strip.Height / 2f) - (22f * u), 64f * u, 44f * u);
            Rl.DrawRectangleRounded(badge, 0.3f, 6, BadgeColor);
            _text.DrawCentred("AD", new Vector2(badge.X + (badge.Width / 2f), badge.Y + (badge.Height / 2f)), 32f * u, bold: true, s_badgeText);
            float x = badge.X + badge.Width + (16f * u);
            _text.Draw(name, new Vector2(x, strip.Y + (8f * u)), 36f * u, bold: true, s_white);
            _text.Draw(tagline, new Vector2(x, strip.Y + (48f * u)), 26f * u, bold: false, s_soft);
            var cta = new Rectangle(strip.X + strip.Width - (180f * u), strip.Y + (strip.Height / 2f) - (28f * u), 166f * u, 56f * u);
            Rl.DrawRectangleRounded(cta, 0.5f, 8, s_cta);
            _text.DrawCentred(action, new Vector2(cta.X + (cta.Width / 2f), cta.Y + (cta.Height / 2f)), 28f * u, bold: true, s_white);
            return;
        }
        Rl.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), top, bottom);
        var mbadge = new Rectangle(r.X + (16f * u), r.Y + (16f * u), 84f * u, 54f * u);
        Rl.DrawRectangleRounded(mbadge, 0.3f, 6, BadgeColor);
        _text.DrawCentred("AD", new Vector2(mbadge.X + (mbadge.Width / 2f), mbadge.Y + (mbadge.Height / 2f)), 40f * u, bold: true, s_badgeText);
        float mx = r.X + (r.Width / 2f);
        _text.DrawCentred(name, new Vector2(mx, r.Y + (r.Height * 0.42f)), 44f * u, bold: true, s_white);
        _text.DrawCentred(tagline, new Vector2(mx, r.Y + (r.Height * 0.58f)), 24f * u, bold: false, s_soft);
        var mcta = new Rectangle(mx - (120f * u), r.Y + r.Height - (96f * u), 240f * u, 64f * u);
        Rl.DrawRectangleRounded(mcta, 0.5f, 8, s_cta);
        _text.DrawCentred(action, new Vector2(mx, mcta.Y + (mcta.Height / 2f)), 32f * u, bold: true, s_white);
    }
}
