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

    /// <summary>Longest count-down of an interstitial or app-open ad, in seconds: a longer one could never be closed in practice.</summary>
    public const double MaxFullScreenSeconds = 60;

    /// <summary>Longest rewarded ad, in seconds.</summary>
    public const double MaxRewardedSeconds = 120;

    private delegate SimulatedAdSettings Apply(SimulatedAdSettings s, JsonElement value);

    private readonly record struct Field(JsonValueKind Kind, double Min, double Max, Apply Set);

    private static Field Number(double min, double max, Func<SimulatedAdSettings, double, SimulatedAdSettings> set)
        => new(JsonValueKind.Number, min, max, (s, v) => set(s, v.GetDouble()));

    // Every field the "ads" entry may set, with its bounds; names are matched without regard to case.
    private static readonly Dictionary<string, Field> s_fields = new(StringComparer.OrdinalIgnoreCase)
    {
        ["fillRate"] = Number(0, 1, (s, v) => s with { FillRate = v }),
        ["loadErrorRate"] = Number(0, 1, (s, v) => s with { LoadErrorRate = v }),
        ["displayFailureRate"] = Number(0, 1, (s, v) => s with { DisplayFailureRate = v }),
        ["initializationSeconds"] = Number(0, 60, (s, v) => s with { InitializationSeconds = v }),
        ["minLoadSeconds"] = Number(0, 120, (s, v) => s with { MinLoadSeconds = v }),
        ["maxLoadSeconds"] = Number(0, 120, (s, v) => s with { MaxLoadSeconds = v }),
        ["bannerRevenue"] = Number(0, 100, (s, v) => s with { BannerRevenue = v }),
        ["mRecRevenue"] = Number(0, 100, (s, v) => s with { MRecRevenue = v }),
        ["interstitialRevenue"] = Number(0, 100, (s, v) => s with { InterstitialRevenue = v }),
        ["rewardedRevenue"] = Number(0, 100, (s, v) => s with { RewardedRevenue = v }),
        ["appOpenRevenue"] = Number(0, 100, (s, v) => s with { AppOpenRevenue = v }),
        ["revenueJitter"] = Number(0, 1, (s, v) => s with { RevenueJitter = v }),
        ["interstitialSeconds"] = Number(0, MaxFullScreenSeconds, (s, v) => s with { InterstitialSeconds = v }),
        ["rewardedSeconds"] = Number(0, MaxRewardedSeconds, (s, v) => s with { RewardedSeconds = v }),
        ["appOpenSeconds"] = Number(0, MaxFullScreenSeconds, (s, v) => s with { AppOpenSeconds = v }),
        ["refreshSeconds"] = Number(1, 3600, (s, v) => s with { RefreshSeconds = v }),
        ["autoClose"] = new(JsonValueKind.True, 0, 0, (s, v) => s with { AutoClose = v.GetBoolean() }),
        ["networks"] = new(JsonValueKind.Array, 1, 16, (s, v) => s with { Networks = [.. v.EnumerateArray().Select(n => n.GetString()!)] }),
    };

    /// <summary>
    /// The "ads" entry of the settings file over the defaults, read once per world: each field that is not a
    /// setting, of the wrong kind or out of its bounds is a warning naming the file and the field, and keeps its
    /// default.
    /// </summary>
    public static SimulatedAdSettings FromSettings(Folders folders)
        => ServiceSettings.Derive(folders, "ads", static (path, entry) => entry is { } e ? Checked(path, e) : new SimulatedAdSettings());

    private static SimulatedAdSettings Checked(string path, JsonElement entry)
    {
        var settings = new SimulatedAdSettings();
        foreach (JsonProperty p in entry.EnumerateObject())
        {
            string name = "ads." + p.Name;
            if (!s_fields.TryGetValue(p.Name, out Field field))
            {
                Debug.LogWarning($"Settings file {path}: \"{name}\" is not a setting and is ignored.");
                continue;
            }
            if (Problem(p.Value, field) is { } problem)
            {
                Debug.LogWarning($"Settings file {path}: \"{name}\" {problem}; its default is kept.");
                continue;
            }
            settings = field.Set(settings, p.Value);
        }
        if (settings.MaxLoadSeconds < settings.MinLoadSeconds)
        {
            Debug.LogWarning($"Settings file {path}: \"ads.maxLoadSeconds\" is below \"ads.minLoadSeconds\"; both keep their defaults.");
            settings = settings with { MinLoadSeconds = new SimulatedAdSettings().MinLoadSeconds, MaxLoadSeconds = new SimulatedAdSettings().MaxLoadSeconds };
        }
        return settings.Sanitised();
    }

    private static string? Problem(JsonElement value, Field field)
    {
        string bounds = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{field.Min} to {field.Max}");
        switch (field.Kind)
        {
            case JsonValueKind.Number:
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double d) || !double.IsFinite(d))
                    return $"must be a number from {bounds}";
                return d < field.Min || d > field.Max ? $"is {value.GetRawText()}, outside {bounds}" : null;
            case JsonValueKind.True:
                return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : "must be true or false";
            default:
                if (value.ValueKind != JsonValueKind.Array || value.EnumerateArray().Any(n => n.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(n.GetString())))
                    return "must be a list of names";
                int count = value.GetArrayLength();
                return count < field.Min || count > field.Max ? $"must hold {bounds} names" : null;
        }
    }

    /// <summary>Rates clamped to [0, 1], times and revenues to at least 0, count-downs to their longest, the latency range ordered.</summary>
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
            InterstitialSeconds = Math.Min(MaxFullScreenSeconds, NonNegative(InterstitialSeconds)),
            RewardedSeconds = Math.Min(MaxRewardedSeconds, NonNegative(RewardedSeconds)),
            AppOpenSeconds = Math.Min(MaxFullScreenSeconds, NonNegative(AppOpenSeconds)),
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
