/*
 * Plays TopOn's part on top of the screen, settings and answers that the networks object supplies.
 * A load is recorded, then answered through a callback, and success puts the unit id into the
 * loaded set of its ad kind. A show needs the id in that set: a full-screen ad uses it up, while a
 * banner's id stays until the banner is cleaned. The listener fields are read when a callback
 * runs, so a listener set after the load still hears its result, and without one the event is
 * dropped.
 */
using Throng.Platform;

namespace Throng.Desktop.SimulatedAds;

/// <summary>TopOn on the desktop: one listener per ad kind, ads addressed by unit id.</summary>
public sealed class SimulatedTopOnClient : ITopOnClient
{
    /// <summary>
    /// Shared by clicks, closes and playback events. Revenue is set only on the copy ImpressionInfo
    /// makes, so earnings are reported once per show.
    /// </summary>
    private static readonly TopOnCallbackInfo Info = new("Simulated", "0");

    private readonly SimulatedAdNetworks _networks;
    /// <summary>
    /// One set per kind, so an id loaded as an interstitial cannot be shown as a rewarded video.
    /// Loading an id twice before showing it still allows one full-screen show.
    /// </summary>
    private readonly HashSet<string> _loadedBanners = [];
    private readonly HashSet<string> _loadedInterstitials = [];
    private readonly HashSet<string> _loadedRewardedVideos = [];
    private ITopOnBannerListener? _banner;
    private ITopOnInterstitialListener? _interstitial;
    private ITopOnRewardedVideoListener? _rewardedVideo;

    internal SimulatedTopOnClient(SimulatedAdNetworks networks) => _networks = networks;

    public string? Channel { get; private set; }
    public bool LogDebug { get; private set; }
    public bool Initialized { get; private set; }

    public void SetChannel(string channel) => Channel = channel;
    public void SetLogDebug(bool enabled) => LogDebug = enabled;
    public void Initialize(string appId, string appKey) => Initialized = true;

    public void SetBannerListener(ITopOnBannerListener listener) => _banner = listener;
    public void SetInterstitialListener(ITopOnInterstitialListener listener) => _interstitial = listener;
    public void SetRewardedVideoListener(ITopOnRewardedVideoListener listener) => _rewardedVideo = listener;

    /// <summary>
    /// Only the presence of the non-personalized key counts; its value is not read.
    /// </summary>
    public void LoadBannerAd(string unitId, IReadOnlyDictionary<string, object> extras) => Request(
        SimulatedAdKind.Banner, unitId, extras.ContainsKey(TopOnPrivacy.NonPersonalizedKey), _loadedBanners,
        () => _banner?.onAdLoad(unitId),
        refusal => _banner?.onAdLoadFail(unitId, "-1", refusal));

    public void ShowBannerAd(string unitId, string position)
    {
        // An id that is not loaded is ignored without a callback. The id is kept, so a banner can
        // be shown again, for instance at the other edge, without a new load.
        if (!_loadedBanners.Contains(unitId)) return;
        // Any text other than the top position means the bottom.
        var edge = position == TopOnBanner.PositionTop ? SimulatedBannerPosition.Top : SimulatedBannerPosition.Bottom;
        _networks.Screen.PutBanner(new ShownBanner(SimulatedAdNetworks.TopOnName, unitId, edge, true)
        {
            Clicked = () => _banner?.onAdClick(unitId, Info),
            CloseTapped = () => _banner?.onAdCloseButtonTapped(unitId, Info),
        });
        _banner?.onAdImpress(unitId, ImpressionInfo(SimulatedAdKind.Banner));
    }

    public void CleanBannerAd(string unitId)
    {
        // Forgetting the id makes a new load necessary before the next show. The banner's own
        // close button only takes it off the screen and leaves it loaded.
        _loadedBanners.Remove(unitId);
        _networks.Screen.RemoveBanners(b => b.Network == SimulatedAdNetworks.TopOnName && b.UnitId == unitId);
    }

    public void LoadInterstitialAd(string unitId, IReadOnlyDictionary<string, string> extras) => Request(
        SimulatedAdKind.Interstitial, unitId, extras.ContainsKey(TopOnPrivacy.NonPersonalizedKey), _loadedInterstitials,
        () => _interstitial?.onInterstitialAdLoad(unitId),
        refusal => _interstitial?.onInterstitialAdLoadFail(unitId, "-1", refusal));

    public void ShowInterstitialAd(string unitId)
    {
        var events = new PresentedAdEvents(
            Completed: () => _interstitial?.onInterstitialAdEndPlayingVideo(unitId, Info),
            Clicked: () => _interstitial?.onInterstitialAdClick(unitId, Info),
            Closed: _ => _interstitial?.onInterstitialAdClose(unitId, Info));
        // The failure callback replaces the show callbacks; a refused show reports no impression
        // and no revenue.
        if (!Present(SimulatedAdKind.Interstitial, unitId, _loadedInterstitials, events))
        {
            _interstitial?.onInterstitialAdFailedToShow(unitId);
            return;
        }
        _interstitial?.onInterstitialAdShow(unitId, ImpressionInfo(SimulatedAdKind.Interstitial));
        _interstitial?.onInterstitialAdStartPlayingVideo(unitId, Info);
    }

    public void LoadRewardedVideo(string unitId, IReadOnlyDictionary<string, string> extras) => Request(
        SimulatedAdKind.RewardedVideo, unitId, extras.ContainsKey(TopOnPrivacy.NonPersonalizedKey), _loadedRewardedVideos,
        () => _rewardedVideo?.onRewardedVideoAdLoaded(unitId),
        refusal => _rewardedVideo?.onRewardedVideoAdLoadFail(unitId, "-1", refusal));

    public void ShowRewardedVideo(string unitId)
    {
        // The reward comes when the countdown runs out, not at the close. An ad skipped 5 seconds
        // into 15 gives only the closed callback, with false; one watched through gives play end,
        // reward, then closed with true.
        var events = new PresentedAdEvents(
            Completed: () =>
            {
                _rewardedVideo?.onRewardedVideoAdPlayEnd(unitId, Info);
                _rewardedVideo?.onReward(unitId, Info);
            },
            Clicked: () => _rewardedVideo?.onRewardedVideoAdPlayClicked(unitId, Info),
            Closed: completed => _rewardedVideo?.onRewardedVideoAdPlayClosed(unitId, completed, Info));
        if (!Present(SimulatedAdKind.RewardedVideo, unitId, _loadedRewardedVideos, events))
        {
            _rewardedVideo?.onRewardedVideoAdPlayFail(unitId, "-1", "ad not ready");
            return;
        }
        _rewardedVideo?.onRewardedVideoAdPlayStart(unitId, ImpressionInfo(SimulatedAdKind.RewardedVideo));
    }

    /// <summary>The callback info of an impression: it carries what the impression earned.</summary>
    private TopOnCallbackInfo ImpressionInfo(SimulatedAdKind kind) => Info with { Revenue = _networks.Settings.RevenueOf(SimulatedAdNetworks.TopOnName, kind) };

    private void Request(SimulatedAdKind kind, string unitId, bool nonPersonalized, HashSet<string> loaded, Action onLoaded, Action<string> onFailed)
    {
        // Recorded before the answer, so refused requests are counted too.
        _networks.Record(SimulatedAdNetworks.TopOnName, kind, unitId, nonPersonalized);
        _networks.Answer(SimulatedAdNetworks.TopOnName, refusal =>
        {
            if (refusal is not null)
            {
                onFailed(refusal);
                return;
            }
            // Added before the callback, so a listener may show the ad from inside it.
            loaded.Add(unitId);
            onLoaded();
        });
    }

    private bool Present(SimulatedAdKind kind, string unitId, HashSet<string> loaded, PresentedAdEvents events)
    {
        // The busy check comes first: an ad refused because another is on screen stays loaded and
        // can be shown later.
        if (_networks.Screen.IsBusy || !loaded.Remove(unitId)) return false;
        _networks.Screen.Present(new PresentedAd(kind, SimulatedAdNetworks.TopOnName, unitId, SimulatedAdNetworks.SecondsOf(kind), events));
        return true;
    }
}
