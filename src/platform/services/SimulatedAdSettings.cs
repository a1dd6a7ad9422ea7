using System.Text.Json;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Logging;

namespace Spawnfield.Platform.Services;

/// <summary>
/// How the simulated mediation service behaves. The defaults fill almost every request within a couple of seconds
/// and fail rarely, so every ad feature of the game can be used; the "ads" entry of the settings file overrides them.
/// </summary>
public sealed record SimulatedAdSettings
{
    /// <summary>Chance that a load finds an ad; otherwise it fails with <see cref="AdErrorCode.NoFill"/>.</summary>
    public double FillRate { get; init; } = 0.9;

    /// <summary>Chance that a load fails with a network error or time-out before the fill decision.</summary>
    public double LoadErrorRate { get; init; } = 0.02;

    /// <summary>Chance that showing a ready full-screen ad fails.</summary>
    public double DisplayFailureRate { get; init; } = 0.01;

    public double InitializationSeconds { get; init; } = 0.3;

    public double MinLoadSeconds { get; init; } = 0.5;

    public double MaxLoadSeconds { get; init; } = 2.0;

    /// <summary>Revenue of one impression in US dollars, before the jitter.</summary>
    public double BannerRevenue { get; init; } = 0.0004;
    public double MRecRevenue { get; init; } = 0.0012;
    public double InterstitialRevenue { get; init; } = 0.008;
    public double RewardedRevenue { get; init; } = 0.015;
    public double AppOpenRevenue { get; init; } = 0.006;

    /// <summary>Each impression's revenue varies by up to this fraction either way.</summary>
    public double RevenueJitter { get; init; } = 0.5;

    /// <summary>Count-down of a full-screen ad, in real seconds: interstitials and app-open ads can be closed when it ends, a rewarded ad grants its reward then.</summary>
    public double InterstitialSeconds { get; init; } = 5;
    public double RewardedSeconds { get; init; } = 15;
    public double AppOpenSeconds { get; init; } = 5;

    /// <summary>A full-screen ad swallows presses for this long after it comes up, in real seconds.</summary>
    public double PressGuardSeconds { get; init; } = 0.5;

    /// <summary>Interstitials and app-open ads close by themselves when their count-down ends.</summary>
    public bool AutoClose { get; init; }

    /// <summary>A visible banner or medium rectangle shows a new impression this often.</summary>
    public double RefreshSeconds { get; init; } = 30;

    public IReadOnlyList<string> Networks { get; init; } = ["Simulated Exchange", "Simulated Bidding", "Simulated Video"];

    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The "ads" entry of the settings file, or the defaults when it is absent or malformed.</summary>
    public static SimulatedAdSettings FromSettings(Folders folders)
    {
        JsonElement? entry = ServiceSettings.ReadEntry(folders, "ads");
        if (entry is not { ValueKind: JsonValueKind.Object } e)
            return new SimulatedAdSettings();
        try
        {
            return (e.Deserialize<SimulatedAdSettings>(s_json) ?? new SimulatedAdSettings()).Sanitised();
        }
        catch (JsonException ex)
        {
            Debug.LogWarning($"Settings entry \"ads\" is malformed, using the defaults: {ex.Message}");
            return new SimulatedAdSettings();
        }
    }

    /// <summary>Rates clamped to [0, 1], times and revenues to at least 0, the latency range ordered.</summary>
    public SimulatedAdSettings Sanitised()
    {
        static double Rate(double v) => double.IsNaN(v) ? 0 : Math.Clamp(v, 0, 1);
        static double NonNegative(double v) => double.IsNaN(v) || v < 0 ? 0 : v;
        double min = NonNegative(MinLoadSeconds);
        return this with
        {
            FillRate = Rate(FillRate),
            LoadErrorRate = Rate(LoadErrorRate),
            DisplayFailureRate = Rate(DisplayFailureRate),
            RevenueJitter = Rate(RevenueJitter),
            InitializationSeconds = NonNegative(InitializationSeconds),
            MinLoadSeconds = min,
            MaxLoadSeconds = Math.Max(min, NonNegative(MaxLoadSeconds)),
            BannerRevenue = NonNegative(BannerRevenue),
            MRecRevenue = NonNegative(MRecRevenue),
            InterstitialRevenue = NonNegative(InterstitialRevenue),
            RewardedRevenue = NonNegative(RewardedRevenue),
            AppOpenRevenue = NonNegative(AppOpenRevenue),
            InterstitialSeconds = NonNegative(InterstitialSeconds),
            RewardedSeconds = NonNegative(RewardedSeconds),
            AppOpenSeconds = NonNegative(AppOpenSeconds),
            PressGuardSeconds = NonNegative(PressGuardSeconds),
            RefreshSeconds = Math.Max(1, NonNegative(RefreshSeconds)),
            Networks = Networks is { Count: > 0 } ? Networks : ["Simulated Exchange"],
        };
    }

    public double RevenueOf(AdFormat format) => format switch
    {
        AdFormat.Banner => BannerRevenue,
        AdFormat.MRec => MRecRevenue,
        AdFormat.Interstitial => InterstitialRevenue,
        AdFormat.Rewarded => RewardedRevenue,
        _ => AppOpenRevenue,
    };

    public double SecondsOf(AdFormat format) => format switch
    {
        AdFormat.Rewarded => RewardedSeconds,
        AdFormat.AppOpen => AppOpenSeconds,
        _ => InterstitialSeconds,
    };
}
