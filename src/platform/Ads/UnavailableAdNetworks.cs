/*
 * Stands in for the three ad networks where none is installed, so callers can run their normal
 * load and failure paths without null checks. Loads report failure synchronously, inside the load
 * call, through the same events, listeners or callbacks a real client would use. The main-thread
 * wrappers around these clients turn that into a later delivery.
 */
namespace Throng.Platform;

// The clients of a host without ad networks: every load fails at once with this text, nothing is ever
// ready, and shows present nothing.
internal static class NoAdNetwork
{
    public const string Message = "no ad network on this host";
}

internal sealed class UnavailableAdMobClient : IAdMobClient
{
    /// <summary>
    /// Calls back before returning, with a failed status, so a caller waiting for initialization is
    /// still answered.
    /// </summary>
    public void Initialize(Action<AdMobInitializationStatus> onComplete) =>
        onComplete(new AdMobInitializationStatus(false, NoAdNetwork.Message));

    public IAdMobBanner CreateBanner(string adUnitId, AdMobAdSize size, AdMobAdPosition position) => new Ad();
    public IAdMobInterstitial CreateInterstitial(string adUnitId) => new Ad();
    public IAdMobRewarded CreateRewarded(string adUnitId) => new Ad();
    public AdMobRequest BuildRequest() => new();

    /// <summary>
    /// One class serves all three ad kinds, since they behave alike here: a load fails and nothing
    /// is shown. It does not offer paid events, so the wrapper skips that subscription.
    /// </summary>
    private sealed class Ad : IAdMobBanner, IAdMobInterstitial, IAdMobRewarded
    {
        /// <summary>
        /// Empty accessors accept subscribers and forget them, because this event is never raised.
        /// OnAdFailedToLoad below is the one that stores its handlers.
        /// </summary>
        public event EventHandler? OnAdLoaded { add { } remove { } }
        public event EventHandler<AdMobError>? OnAdFailedToLoad;
        public event EventHandler? OnAdOpening { add { } remove { } }
        public event EventHandler<AdMobError>? OnAdFailedToShow { add { } remove { } }
        public event EventHandler<AdMobReward>? OnUserEarnedReward { add { } remove { } }
        public event EventHandler? OnAdClosed { add { } remove { } }
        public event EventHandler? OnAdLeavingApplication { add { } remove { } }

        /// <summary>
        /// Raised within the call, so a handler must be attached beforehand; the main-thread
        /// wrapper does so in its constructor.
        /// </summary>
        public void LoadAd(AdMobRequest request) => OnAdFailedToLoad?.Invoke(this, new AdMobError(NoAdNetwork.Message));
        public bool IsLoaded() => false;
        public void Show() { }
        public void Destroy() { }
    }
}

internal sealed class UnavailableTopOnClient : ITopOnClient
{
    /// <summary>
    /// Each listener is null until set, and a load before that reports nothing. Setting another
    /// replaces the one before.
    /// </summary>
    private ITopOnBannerListener? _banner;
    private ITopOnInterstitialListener? _interstitial;
    private ITopOnRewardedVideoListener? _rewardedVideo;

    public void SetChannel(string channel) { }
    public void SetLogDebug(bool enabled) { }
    public void Initialize(string appId, string appKey) { }
    public void SetBannerListener(ITopOnBannerListener listener) => _banner = listener;
    public void SetInterstitialListener(ITopOnInterstitialListener listener) => _interstitial = listener;
    public void SetRewardedVideoListener(ITopOnRewardedVideoListener listener) => _rewardedVideo = listener;

    /// <summary>
    /// For unit "a" the banner listener gets onAdLoadFail with "a", "-1" and the shared message
    /// before this method returns. The other two loads do the same through their own listeners.
    /// </summary>
    public void LoadBannerAd(string unitId, IReadOnlyDictionary<string, object> extras) =>
        _banner?.onAdLoadFail(unitId, "-1", NoAdNetwork.Message);

    public void LoadInterstitialAd(string unitId, IReadOnlyDictionary<string, string> extras) =>
        _interstitial?.onInterstitialAdLoadFail(unitId, "-1", NoAdNetwork.Message);

    public void LoadRewardedVideo(string unitId, IReadOnlyDictionary<string, string> extras) =>
        _rewardedVideo?.onRewardedVideoAdLoadFail(unitId, "-1", NoAdNetwork.Message);

    public void ShowBannerAd(string unitId, string position) { }
    public void CleanBannerAd(string unitId) { }
    public void ShowInterstitialAd(string unitId) { }
    public void ShowRewardedVideo(string unitId) { }
}

internal sealed class UnavailableUnityAdsClient : IUnityAdsClient
{
    public void Initialize(string gameId, bool testMode) { }
    /// <summary>
    /// The listener is not kept, as no notification is ever sent: placements never become ready,
    /// and a show neither starts nor finishes.
    /// </summary>
    public void AddListener(IUnityAdsListener listener) { }
    public bool IsReady(string placementId) => false;
    public void Show(string placementId) { }
    public void SetBannerPosition(UnityBannerPosition position) { }
    /// <summary>
    /// Banner failure goes to the caller's ErrorCallback, if set, and not to the listeners;
    /// LoadCallback is never called.
    /// </summary>
    public void LoadBanner(string placementId, UnityBannerLoadOptions options) => options.ErrorCallback?.Invoke(NoAdNetwork.Message);
    public void ShowBanner(string placementId, UnityBannerOptions options) { }
    public void HideBanner(bool destroy) { }
}
