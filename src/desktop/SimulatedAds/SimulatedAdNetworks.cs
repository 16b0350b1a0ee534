using Throng.Platform;

namespace Throng.Desktop.SimulatedAds;

/// <summary>
/// The three simulated ad networks of the desktop, sharing one timeline, one fill draw and one screen
/// model. The frame driver advances them once per frame with the frame's time step.
/// </summary>
public sealed class SimulatedAdNetworks : IFrameSystem
{
    public const string AdMobName = "Admob";
    public const string TopOnName = "TopOn";
    public const string UnityName = "Unity";
    public const string FailureMessage = "simulated network failure";
    public const string NoFillMessage = "no fill";

    internal const double InterstitialSeconds = 5;
    internal const double RewardedVideoSeconds = 15;

    private readonly Random _fill;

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

    internal void AfterLatency(Action action) => Timeline.After(Settings.LatencySeconds, action);

    /// <summary>Decides one request: null when it fills, otherwise why it did not.</summary>
    internal string? Refusal(string network) =>
        Settings.Fails(network) ? FailureMessage
        : _fill.NextDouble() < Settings.FillRate ? null
        : NoFillMessage;

    internal static double SecondsOf(SimulatedAdKind kind) =>
        kind == SimulatedAdKind.RewardedVideo ? RewardedVideoSeconds : InterstitialSeconds;
}
