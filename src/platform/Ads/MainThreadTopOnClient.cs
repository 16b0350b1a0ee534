/*
 * Wraps a TopOn client so that commands pass straight through on the caller's thread while
 * listener calls come back through the dispatcher. Each Set...Listener method hands the inner
 * client a relay around the caller's listener. When the inner client calls the relay, the relay
 * captures the arguments in a closure and posts it, and the listener gets the same call when the
 * dispatcher runs it. The relays keep no state besides their target.
 */
namespace Throng.Platform;

/// <summary>Hands every listener call of a TopOn client to the main thread.</summary>
internal sealed class MainThreadTopOnClient(ITopOnClient inner) : ITopOnClient
{
    public void SetChannel(string channel) => inner.SetChannel(channel);
    public void SetLogDebug(bool enabled) => inner.SetLogDebug(enabled);
    public void Initialize(string appId, string appKey) => inner.Initialize(appId, appKey);

    /// <summary>
    /// The inner client holds the relay, not the caller's listener. Each relay is bound to one
    /// listener for good, so after a replacement the calls already queued still reach the previous
    /// listener.
    /// </summary>
    public void SetBannerListener(ITopOnBannerListener listener) => inner.SetBannerListener(new BannerRelay(listener));
    public void SetInterstitialListener(ITopOnInterstitialListener listener) => inner.SetInterstitialListener(new InterstitialRelay(listener));
    public void SetRewardedVideoListener(ITopOnRewardedVideoListener listener) => inner.SetRewardedVideoListener(new RewardedVideoRelay(listener));

    /// <summary>
    /// The load and show commands return without an outcome; success or failure is reported through
    /// the listener of that ad kind, so the listener has to be set before the first load.
    /// </summary>
    public void LoadBannerAd(string unitId, IReadOnlyDictionary<string, object> extras) => inner.LoadBannerAd(unitId, extras);
    public void ShowBannerAd(string unitId, string position) => inner.ShowBannerAd(unitId, position);
    /// <summary>
    /// Goes to the inner client at once but does not recall listener calls already queued, so a
    /// listener can still hear about a unit after cleaning it.
    /// </summary>
    public void CleanBannerAd(string unitId) => inner.CleanBannerAd(unitId);
    public void LoadInterstitialAd(string unitId, IReadOnlyDictionary<string, string> extras) => inner.LoadInterstitialAd(unitId, extras);
    public void ShowInterstitialAd(string unitId) => inner.ShowInterstitialAd(unitId);
    public void LoadRewardedVideo(string unitId, IReadOnlyDictionary<string, string> extras) => inner.LoadRewardedVideo(unitId, extras);
    public void ShowRewardedVideo(string unitId) => inner.ShowRewardedVideo(unitId);

    /// <summary>
    /// The single way from the relays to the main thread. It returns without waiting for the call,
    /// so the network's thread is not held up by the listener's work, and an exception in a
    /// listener does not surface in the network's callback when the dispatcher runs it later.
    /// </summary>
    private static void Later(Action call) => Platform.Dispatcher.Post(call);

    /// <summary>
    /// Every method must forward to the method of the same name. A callback added to the interface
    /// needs its own line here, wrapped in Later, or the listener would hear it on the network's
    /// thread.
    /// </summary>
    private sealed class BannerRelay(ITopOnBannerListener target) : ITopOnBannerListener
    {
        public void onAdLoad(string unitId) => Later(() => target.onAdLoad(unitId));
        /// <summary>
        /// The code and message are passed on unread. For example, a failure raised with code "-1"
        /// reaches the listener with "-1" and the same unit id, only later and on the main thread.
        /// </summary>
        public void onAdLoadFail(string unitId, string code, string message) => Later(() => target.onAdLoadFail(unitId, code, message));
        public void onAdImpress(string unitId, TopOnCallbackInfo info) => Later(() => target.onAdImpress(unitId, info));
        public void onAdClick(string unitId, TopOnCallbackInfo info) => Later(() => target.onAdClick(unitId, info));
        public void onAdAutoRefresh(string unitId, TopOnCallbackInfo info) => Later(() => target.onAdAutoRefresh(unitId, info));
        public void onAdAutoRefreshFail(string unitId, string code, string message) => Later(() => target.onAdAutoRefreshFail(unitId, code, message));
        public void onAdClose(string unitId) => Later(() => target.onAdClose(unitId));
        public void onAdCloseButtonTapped(string unitId, TopOnCallbackInfo info) => Later(() => target.onAdCloseButtonTapped(unitId, info));
    }

    /// <summary>
    /// Show, close, click and video callbacks are posted one by one as they come; the relay neither
    /// merges them nor checks that they arrive in a sensible sequence.
    /// </summary>
    private sealed class InterstitialRelay(ITopOnInterstitialListener target) : ITopOnInterstitialListener
    {
        public void onInterstitialAdLoad(string unitId) => Later(() => target.onInterstitialAdLoad(unitId));
        public void onInterstitialAdLoadFail(string unitId, string code, string message) => Later(() => target.onInterstitialAdLoadFail(unitId, code, message));
        public void onInterstitialAdShow(string unitId, TopOnCallbackInfo info) => Later(() => target.onInterstitialAdShow(unitId, info));
        public void onInterstitialAdFailedToShow(string unitId) => Later(() => target.onInterstitialAdFailedToShow(unitId));
        public void onInterstitialAdClose(string unitId, TopOnCallbackInfo info) => Later(() => target.onInterstitialAdClose(unitId, info));
        public void onInterstitialAdClick(string unitId, TopOnCallbackInfo info) => Later(() => target.onInterstitialAdClick(unitId, info));
        public void onInterstitialAdStartPlayingVideo(string unitId, TopOnCallbackInfo info) => Later(() => target.onInterstitialAdStartPlayingVideo(unitId, info));
        public void onInterstitialAdEndPlayingVideo(string unitId, TopOnCallbackInfo info) => Later(() => target.onInterstitialAdEndPlayingVideo(unitId, info));
        public void onInterstitialAdFailedToPlayVideo(string unitId, string code, string message) => Later(() => target.onInterstitialAdFailedToPlayVideo(unitId, code, message));
    }

    /// <summary>
    /// Reward and close are separate callbacks, and each is posted on its own. The relay does not
    /// derive one from the other.
    /// </summary>
    private sealed class RewardedVideoRelay(ITopOnRewardedVideoListener target) : ITopOnRewardedVideoListener
    {
        public void onRewardedVideoAdLoaded(string unitId) => Later(() => target.onRewardedVideoAdLoaded(unitId));
        public void onRewardedVideoAdLoadFail(string unitId, string code, string message) => Later(() => target.onRewardedVideoAdLoadFail(unitId, code, message));
        public void onRewardedVideoAdPlayStart(string unitId, TopOnCallbackInfo info) => Later(() => target.onRewardedVideoAdPlayStart(unitId, info));
        public void onRewardedVideoAdPlayEnd(string unitId, TopOnCallbackInfo info) => Later(() => target.onRewardedVideoAdPlayEnd(unitId, info));
        public void onRewardedVideoAdPlayFail(string unitId, string code, string message) => Later(() => target.onRewardedVideoAdPlayFail(unitId, code, message));
        /// <summary>
        /// isReward is captured with the other arguments when the network calls, so the listener
        /// sees the value as it was then.
        /// </summary>
        public void onRewardedVideoAdPlayClosed(string unitId, bool isReward, TopOnCallbackInfo info) => Later(() => target.onRewardedVideoAdPlayClosed(unitId, isReward, info));
        public void onRewardedVideoAdPlayClicked(string unitId, TopOnCallbackInfo info) => Later(() => target.onRewardedVideoAdPlayClicked(unitId, info));
        public void onReward(string unitId, TopOnCallbackInfo info) => Later(() => target.onReward(unitId, info));
    }
}
