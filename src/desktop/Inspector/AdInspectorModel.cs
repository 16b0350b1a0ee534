using Throng.Desktop.SimulatedAds;
using Throng.Desktop.StandIns;
using Throng.Game;
using Throng.Sdk;
using Throng.Sdk.Advertisement;

namespace Throng.Desktop.Inspector;

/// <summary>
/// One simulated network: whether its client is initialized, how a tester has set it to answer, and
/// what answering as set means (the settings' fill rate, or failing every request).
/// </summary>
public sealed record NetworkStatus(string Name, bool Initialized, SimulatedNetworkMode Mode, double FillRate, bool FailsAsSet,
    int Requests = 0, int NonPersonalizedRequests = 0);

/// <summary>
/// Everything the inspector shows, read at one moment; <paramref name="OnScreen"/> is the full-screen
/// ad the networks present, if any; <paramref name="Timeline"/> what the next level ends will do with
/// the level-end interstitial, one <paramref name="TimelineSpacing"/> apart.
/// </summary>
public sealed record AdInspectorView(AdLayerSnapshot Ads, IReadOnlyList<NetworkStatus> Networks, IReadOnlyList<BridgeEvent> LatestEvents,
    PresentedAd? OnScreen = null, IReadOnlyList<PacingDecision>? Timeline = null, TimeSpan TimelineSpacing = default);

/// <summary>
/// The inspector's read-only view of the ad layer: the SDK's own snapshot of its placements,
/// controllers, pacing, vendors and documents, the simulated networks' state, and the latest
/// analytics events as the bridge received them, newest first. Reading changes nothing.
/// </summary>
public sealed class AdInspectorModel(SimulatedAdNetworks networks, PublisherBridgeStandIn bridge)
{
    /// <summary>How many of the bridge's latest events the view carries.</summary>
    public const int EventLimit = 40;

    /// <summary>How many level ends the timeline looks ahead.</summary>
    public const int TimelineLength = 10;

    /// <summary>The time the timeline puts between two level ends: a level of a few segments and its end screens.</summary>
    public static readonly TimeSpan TimelineSpacing = TimeSpan.FromSeconds(40);

    public static readonly IReadOnlyList<string> NetworkNames =
        [SimulatedAdNetworks.AdMobName, SimulatedAdNetworks.TopOnName, SimulatedAdNetworks.UnityName];

    public AdInspectorView Read()
    {
        var events = bridge.RecentEvents;
        var newestFirst = new List<BridgeEvent>(Math.Min(EventLimit, events.Count));
        for (var i = events.Count - 1; i >= 0 && newestFirst.Count < EventLimit; i--) newestFirst.Add(events[i]);
        var ads = AdLayerSnapshot.Take();
        return new AdInspectorView(ads, NetworkNames.Select(Status).ToList(), newestFirst, networks.Screen.FullScreen, Timeline(ads), TimelineSpacing);
    }

    /// <summary>The next level ends as won levels, from the level number the next win will report.</summary>
    private static IReadOnlyList<PacingDecision> Timeline(AdLayerSnapshot ads)
    {
        var placement = ads.Pacing.Placement;
        var loaded = ads.Placements.FirstOrDefault(p => p.Name == placement)?.Loaded ?? false;
        return POMIManager.forecastLevelEnds(placement, GameManager2.NextWinLevel, TimelineLength, TimelineSpacing, loaded);
    }

    private NetworkStatus Status(string name)
    {
        var (requests, marked) = networks.RequestCountOf(name);
        return new(name, InitializedOf(name), networks.ModeOf(name), networks.Settings.FillRate, networks.Settings.Fails(name), requests, marked);
    }

    private bool InitializedOf(string name) => name switch
    {
        SimulatedAdNetworks.AdMobName => networks.AdMob.Initialized,
        SimulatedAdNetworks.TopOnName => networks.TopOn.Initialized,
        _ => networks.UnityAds.Initialized,
    };
}
