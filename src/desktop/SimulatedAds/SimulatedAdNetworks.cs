using Throng.Platform;
using Throng.Sdk.Advertisement;

namespace Throng.Desktop.SimulatedAds;

/// <summary>
/// The three simulated ad networks of the desktop, sharing one timeline, one fill draw and one screen
/// model. The frame driver advances them once per frame with the frame's time step. Each network
/// behaves as the settings say until a tester sets another mode for it; a request keeps the mode it
/// was made under.
/// </summary>
public sealed class SimulatedAdNetworks : IFrameSystem
{
    public const string AdMobName = AdvertManager.ADSOURCE_ADMOB;
    public const string TopOnName = AdvertManager.ADSOURCE_TOPON;
    public const string UnityName = AdvertManager.ADSOURCE_UNITY;
    public const string FailureMessage = "simulated network failure";
    public const string NoFillMessage = "no fill";

    /// <summary>How long a network set to answer slowly takes.</summary>
    public const double SlowLatencySeconds = 10;

    internal const double InterstitialSeconds = 5;
    internal const double RewardedVideoSeconds = 15;

    /// <summary>How many of the latest requests <see cref="Requests"/> keeps.</summary>
    public const int RequestLimit = 200;

    private readonly Random _fill;
    private readonly List<SimulatedAdRequest> _requests = [];
    private readonly Dictionary<string, (int All, int NonPersonalized)> _requestCounts = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, SimulatedNetworkMode> _modes = new(StringComparer.OrdinalIgnoreCase);

    public SimulatedAdNetworks(SimulatedAdSettings settings)
    {
        Settings = settings;
        _fill = settings.Seed is { } seed ? new Random(seed) : new Random();
        AdMob = new SimulatedAdMobClient(this);
        TopOn = new SimulatedTopOnClient(this);
        UnityAds = new SimulatedUnityAdsClient(this);
    }

    public SimulatedAdSettings Settings { get; }
    public AdTimeline Timeline { get; } = new();
    public SimulatedAdScreen Screen { get; } = new();
    public SimulatedAdMobClient AdMob { get; }
    public SimulatedTopOnClient TopOn { get; }
    public SimulatedUnityAdsClient UnityAds { get; }

    /// <summary>Makes these the ad networks of the current platform services.</summary>
    public void Install()
    {
        var clients = Throng.Platform.Platform.Current.Ads;
        clients.AdMob = AdMob;
        clients.TopOn = TopOn;
        clients.UnityAds = UnityAds;
    }

    public void Step(double seconds)
    {
        Timeline.Advance(seconds);
        Screen.Advance(seconds);
    }

    /// <summary>The latest requests the networks received, oldest first, each with the privacy mark it carried.</summary>
    public IReadOnlyList<SimulatedAdRequest> Requests => _requests;

    /// <summary>Every request <paramref name="network"/> received since start, and how many of them were marked non-personalised.</summary>
    public (int All, int NonPersonalized) RequestCountOf(string network) => _requestCounts.GetValueOrDefault(network);

    /// <summary>Notes a request as the network received it.</summary>
    internal void Record(string network, SimulatedAdKind kind, string unitId, bool nonPersonalized)
    {
        if (_requests.Count == RequestLimit) _requests.RemoveAt(0);
        _requests.Add(new SimulatedAdRequest(Timeline.Now, network, kind, unitId, nonPersonalized));
        var (all, marked) = _requestCounts.GetValueOrDefault(network);
        _requestCounts[network] = (all + 1, marked + (nonPersonalized ? 1 : 0));
    }

    public SimulatedNetworkMode ModeOf(string network) => _modes.GetValueOrDefault(network);

    /// <summary>Sets how <paramref name="network"/> answers the requests made from now on.</summary>
    public void SetMode(string network, SimulatedNetworkMode mode)
    {
        _modes[network] = mode;
        if (string.Equals(network, UnityName, StringComparison.OrdinalIgnoreCase)) UnityAds.Resume();
    }

    /// <summary>Whether the network fails every request made now.</summary>
    internal bool Fails(string network) => ModeOf(network) switch
    {
        SimulatedNetworkMode.Fail => true,
        SimulatedNetworkMode.AsConfigured or SimulatedNetworkMode.Slow => Settings.Fails(network),
        _ => false,
    };

    /// <summary>Runs <paramref name="action"/> once the network's latency, as its mode is now, has passed.</summary>
    internal void AfterLatency(string network, Action action) => Timeline.After(LatencyOf(ModeOf(network)), action);

    /// <summary>
    /// Answers one request after the latency: <paramref name="outcome"/> hears null when it fills,
    /// otherwise why it did not. A request no longer <paramref name="wanted"/> by then draws nothing.
    /// </summary>
    internal void Answer(string network, Action<string?> outcome, Func<bool>? wanted = null)
    {
        var mode = ModeOf(network);
        Timeline.After(LatencyOf(mode), () =>
        {
            if (wanted is null || wanted()) outcome(Refusal(network, mode));
        });
    }

    private double LatencyOf(SimulatedNetworkMode mode) => mode == SimulatedNetworkMode.Slow ? SlowLatencySeconds : Settings.LatencySeconds;

    private string? Refusal(string network, SimulatedNetworkMode mode) => mode switch
    {
        SimulatedNetworkMode.Fill => null,
        SimulatedNetworkMode.NoFill => NoFillMessage,
        SimulatedNetworkMode.Fail => FailureMessage,
        _ => Settings.Fails(network) ? FailureMessage : _fill.NextDouble() < Settings.FillRate ? null : NoFillMessage,
    };

    internal static double SecondsOf(SimulatedAdKind kind) =>
        kind == SimulatedAdKind.RewardedVideo ? RewardedVideoSeconds : InterstitialSeconds;
}

/// <summary>One ad request as a simulated network received it: when, for which unit, and whether it was marked non-personalised.</summary>
public sealed record SimulatedAdRequest(double Time, string Network, SimulatedAdKind Kind, string UnitId, bool NonPersonalized);
