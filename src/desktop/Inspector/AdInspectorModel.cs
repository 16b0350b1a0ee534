using Throng.Desktop.SimulatedAds;
using Throng.Desktop.StandIns;
using Throng.Sdk.Advertisement;

namespace Throng.Desktop.Inspector;

/// <summary>
/// One simulated network: whether its client is initialized, how a tester has set it to answer, and
/// what answering as set means (the settings' fill rate, or failing every request).
/// </summary>
public sealed record NetworkStatus(string Name, bool Initialized, SimulatedNetworkMode Mode, double FillRate, bool FailsAsSet);

/// <summary>Everything the inspector shows, read at one moment; <paramref name="OnScreen"/> is the full-screen ad the networks present, if any.</summary>
public sealed record AdInspectorView(AdLayerSnapshot Ads, IReadOnlyList<NetworkStatus> Networks, IReadOnlyList<BridgeEvent> LatestEvents,
    PresentedAd? OnScreen = null);

/// <summary>
/// The inspector's read-only view of the ad layer: the SDK's own snapshot of its placements,
/// controllers, pacing, vendors and documents, the simulated networks' state, and the latest
/// analytics events as the bridge received them, newest first. Reading changes nothing.
/// </summary>
public sealed class AdInspectorModel(SimulatedAdNetworks networks, PublisherBridgeStandIn bridge)
{
    /// <summary>How many of the bridge's latest events the view carries.</summary>
    public const int EventLimit = 40;

    public static readonly IReadOnlyList<string> NetworkNames =
        [SimulatedAdNetworks.AdMobName, SimulatedAdNetworks.TopOnName, SimulatedAdNetworks.UnityName];

    public AdInspectorView Read()
    {
        var events = bridge.RecentEvents;
        var newestFirst = new List<BridgeEvent>(Math.Min(EventLimit, events.Count));
        for (var i = events.Count - 1; i >= 0 && newestFirst.Count < EventLimit; i--) newestFirst.Add(events[i]);
        return new AdInspectorView(AdLayerSnapshot.Take(), NetworkNames.Select(Status).ToList(), newestFirst, networks.Screen.FullScreen);
    }

    private NetworkStatus Status(string name) =>
        new(name, InitializedOf(name), networks.ModeOf(name), networks.Settings.FillRate, networks.Settings.Fails(name));

    private bool InitializedOf(string name) => name switch
    {
        SimulatedAdNetworks.AdMobName => networks.AdMob.Initialized,
        SimulatedAdNetworks.TopOnName => networks.TopOn.Initialized,
        _ => networks.UnityAds.Initialized,
    };
}
