using Throng.Platform;

namespace Throng.Sdk.Tests.Fakes;

/// <summary>
/// Records what the ad layer asks of TopOn and keeps the one listener per ad kind, as the client does;
/// a test calls the listeners to raise callbacks, from any thread.
/// </summary>
public sealed class FakeTopOnClient : ITopOnClient
{
    public CallLog Calls { get; } = new();
    public ITopOnBannerListener? BannerListener { get; private set; }
    public ITopOnInterstitialListener? InterstitialListener { get; private set; }
    public ITopOnRewardedVideoListener? RewardedVideoListener { get; private set; }
    /// <summary>The extras of every banner load, in order.</summary>
    public List<IReadOnlyDictionary<string, object>> BannerExtras { get; } = [];
    /// <summary>The extras of every interstitial and rewarded-video load, in order.</summary>
    public List<IReadOnlyDictionary<string, string>> FullScreenExtras { get; } = [];

    public static TopOnCallbackInfo Info { get; } = new("Fake", "0");

    public void SetChannel(string channel) => Calls.Add($"SetChannel {channel}");
    public void SetLogDebug(bool enabled) => Calls.Add($"SetLogDebug {enabled}");
    public void Initialize(string appId, string appKey) => Calls.Add($"Initialize {appId} {appKey}");

    public void SetBannerListener(ITopOnBannerListener listener) => BannerListener = listener;
    public void SetInterstitialListener(ITopOnInterstitialListener listener) => InterstitialListener = listener;
    public void SetRewardedVideoListener(ITopOnRewardedVideoListener listener) => RewardedVideoListener = listener;

    public void LoadBannerAd(string unitId, IReadOnlyDictionary<string, object> extras)
    {
        Calls.Add($"LoadBannerAd {unitId}");
        BannerExtras.Add(extras);
    }

    public void ShowBannerAd(string unitId, string position) => Calls.Add($"ShowBannerAd {unitId} {position}");
    public void CleanBannerAd(string unitId) => Calls.Add($"CleanBannerAd {unitId}");

    public void LoadInterstitialAd(string unitId, IReadOnlyDictionary<string, string> extras)
    {
        Calls.Add($"LoadInterstitialAd {unitId}");
        FullScreenExtras.Add(extras);
    }

    public void ShowInterstitialAd(string unitId) => Calls.Add($"ShowInterstitialAd {unitId}");

    public void LoadRewardedVideo(string unitId, IReadOnlyDictionary<string, string> extras)
    {
        Calls.Add($"LoadRewardedVideo {unitId}");
        FullScreenExtras.Add(extras);
    }

    public void ShowRewardedVideo(string unitId) => Calls.Add($"ShowRewardedVideo {unitId}");
}
