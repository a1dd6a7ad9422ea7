using System.Numerics;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.Services;

/// <summary>A rectangle in reference pixels (1920x1080), origin at the bottom-left, y up.</summary>
public readonly record struct ScreenRect(float x, float y, float width, float height)
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    public float xMax => x + width;
    public float yMax => y + height;

    public bool Contains(Vector2 point) => point.X >= x && point.X <= xMax && point.Y >= y && point.Y <= yMax;

    /// <summary>A rectangle of the given size placed at <paramref name="position"/> on the reference screen.</summary>
    public static ScreenRect Place(AdViewPosition position, float width, float height)
    {
        float left = 0f, centre = (ReferenceWidth - width) / 2f, right = ReferenceWidth - width;
        float bottom = 0f, middle = (ReferenceHeight - height) / 2f, top = ReferenceHeight - height;
        return position switch
        {
            AdViewPosition.TopLeft => new(left, top, width, height),
            AdViewPosition.TopCenter => new(centre, top, width, height),
            AdViewPosition.TopRight => new(right, top, width, height),
            AdViewPosition.BottomLeft => new(left, bottom, width, height),
            AdViewPosition.BottomCenter => new(centre, bottom, width, height),
            AdViewPosition.BottomRight => new(right, bottom, width, height),
            _ => new(centre, middle, width, height),
        };
    }
}

/// <summary>
/// A full-screen ad on screen, for the window host to draw over the game. Its count-down runs on real time.
/// Interstitials and app-open ads can be closed once the count-down ends; a rewarded ad can be closed at any
/// time but grants its reward only when the count-down has run out.
/// </summary>
public sealed class ShownAd
{
    private static readonly ScreenRect s_closeButton = new(ScreenRect.ReferenceWidth - 120f, ScreenRect.ReferenceHeight - 120f, 96f, 96f);

    internal ShownAd(AdInfo info, double duration, double pressGuard = 0)
    {
        Info = info;
        Duration = duration;
        SecondsLeft = duration;
        PressGuardSeconds = pressGuard;
    }

    public AdInfo Info { get; }

    public AdFormat Format => Info.Format;

    public double Duration { get; }

    public double SecondsLeft { get; internal set; }

    /// <summary>Real seconds since the ad came up.</summary>
    public double SecondsShown { get; internal set; }

    /// <summary>
    /// For this long after it comes up the ad swallows presses without acting on them: they were aimed at what
    /// was on screen just before it.
    /// </summary>
    public double PressGuardSeconds { get; }

    /// <summary>A press now is meant for the ad: its first moments are over.</summary>
    public bool AcceptsPresses => SecondsShown >= PressGuardSeconds;

    /// <summary>The count-down has run out: the ad was watched to the end.</summary>
    public bool Completed => SecondsLeft <= 0;

    /// <summary>The close button works; for a rewarded ad before <see cref="Completed"/> closing forfeits the reward.</summary>
    public bool CanClose => Format == AdFormat.Rewarded || Completed;

    public bool ForfeitsRewardOnClose => Format == AdFormat.Rewarded && !Completed;

    public bool RewardGranted { get; internal set; }

    public bool Closed { get; internal set; }

    /// <summary>The close button, top right, in reference pixels.</summary>
    public ScreenRect CloseButtonRect => s_closeButton;

    public static ScreenRect FullScreenRect => new(0f, 0f, ScreenRect.ReferenceWidth, ScreenRect.ReferenceHeight);
}

/// <summary>A banner or medium rectangle: where it sits and whether it is loaded and visible.</summary>
public sealed class AdView
{
    internal AdView(AdFormat format, string adUnitIdentifier, AdViewPosition position)
    {
        Format = format;
        AdUnitIdentifier = adUnitIdentifier;
        Position = position;
    }

    public AdFormat Format { get; }

    public string AdUnitIdentifier { get; }

    public AdViewPosition Position { get; }

    public bool Loaded { get; internal set; }

    public bool Visible { get; internal set; }

    /// <summary>Drawn only when loaded and visible.</summary>
    public bool OnScreen => Loaded && Visible;

    public Color BackgroundColor { get; internal set; } = Color.Clear;

    public IReadOnlyDictionary<string, string> ExtraParameters => Extras;

    internal Dictionary<string, string> Extras { get; } = [];

    public string NetworkName { get; internal set; } = string.Empty;

    /// <summary>An adaptive banner spans the screen's width; otherwise a leaderboard; a medium rectangle is 450x375.</summary>
    public ScreenRect Rect
    {
        get
        {
            if (Format == AdFormat.MRec)
                return ScreenRect.Place(Position, 450f, 375f);
            bool adaptive = Extras.TryGetValue("adaptive_banner", out string? v) && string.Equals(v, "true", StringComparison.OrdinalIgnoreCase);
            return ScreenRect.Place(Position, adaptive ? ScreenRect.ReferenceWidth : 728f, 90f);
        }
    }
}
