using System.Globalization;
using Throng.Platform;

namespace Throng.Desktop.SimulatedAds;

/// <summary>How the simulated ad networks behave; the desktop's --ad-fill, --ad-latency and --ad-fail set it.</summary>
public sealed record SimulatedAdSettings
{
    public const string AllNetworks = "all";

    /// <summary>The share of loads that get an ad, 0 to 1.</summary>
    public double FillRate { get; init; } = 1;

    /// <summary>Seconds from a request to its outcome.</summary>
    public double LatencySeconds { get; init; } = 1;

    /// <summary>Networks ("Admob", "TopOn", "Unity", or "all") whose every load fails.</summary>
    public IReadOnlySet<string> FailingNetworks { get; init; } = new HashSet<string>();

    /// <summary>Seeds the fill draws, so a run can be repeated.</summary>
    public int? Seed { get; init; }

    /// <summary>Unity placements the simulated network prepares after initialization, besides those it is asked about.</summary>
    public IReadOnlyList<string> UnityPlacements { get; init; } = [];

    /// <summary>What an impression of each network earns, reported with its paid event.</summary>
    public IReadOnlyDictionary<string, SimulatedRevenue> Revenue { get; init; } = new Dictionary<string, SimulatedRevenue>(StringComparer.OrdinalIgnoreCase)
    {
        [SimulatedAdNetworks.AdMobName] = new(BannerMicros: 800, InterstitialMicros: 12_000, RewardedVideoMicros: 24_000, "USD", AdValuePrecision.Estimated),
        [SimulatedAdNetworks.TopOnName] = new(BannerMicros: 600, InterstitialMicros: 9_500, RewardedVideoMicros: 21_000, "USD", AdValuePrecision.Precise),
        [SimulatedAdNetworks.UnityName] = new(BannerMicros: 700, InterstitialMicros: 15_000, RewardedVideoMicros: 30_000, "USD", AdValuePrecision.Estimated),
    };

    /// <summary>The paid event of one impression of <paramref name="kind"/> on <paramref name="network"/>; nothing for a network without a revenue setting.</summary>
    public AdValue? RevenueOf(string network, SimulatedAdKind kind) => Revenue.TryGetValue(network, out var revenue) ? revenue.ValueOf(kind) : null;

    public bool Fails(string network) =>
        FailingNetworks.Contains(AllNetworks, StringComparer.OrdinalIgnoreCase)
        || FailingNetworks.Contains(network, StringComparer.OrdinalIgnoreCase);

    /// <summary>Settings from the command-line texts; an absent or unreadable value keeps its default.</summary>
    public static SimulatedAdSettings FromOptions(string? fill, string? latency, string? fail, int? seed = null)
    {
        var defaults = new SimulatedAdSettings();
        return defaults with
        {
            FillRate = Math.Clamp(ParseOr(fill, defaults.FillRate), 0, 1),
            LatencySeconds = Math.Max(0, ParseOr(latency, defaults.LatencySeconds)),
            FailingNetworks = (fail ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .ToHashSet(StringComparer.OrdinalIgnoreCase),
            Seed = seed,
        };
    }

    private static double ParseOr(string? text, double fallback) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value) ? value : fallback;
}

/// <summary>One network's revenue setting: micros per impression of each ad kind, the currency and how precise the network says it is.</summary>
public sealed record SimulatedRevenue(long BannerMicros, long InterstitialMicros, long RewardedVideoMicros, string Currency, AdValuePrecision Precision)
{
    public AdValue ValueOf(SimulatedAdKind kind) => new(kind switch
    {
        SimulatedAdKind.Banner => BannerMicros,
        SimulatedAdKind.Interstitial => InterstitialMicros,
        _ => RewardedVideoMicros,
    }, Currency, Precision);
}
