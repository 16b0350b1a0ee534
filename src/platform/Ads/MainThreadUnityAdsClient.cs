/*
 * Wraps a Unity Ads client so that commands and queries go straight through on the caller's
 * thread, while listener notifications and banner callbacks are posted to the dispatcher.
 * Listeners are wrapped in a relay, and banner options are copied into new ones with wrapped
 * callbacks.
 */
namespace Throng.Platform;

/// <summary>Hands every notification and banner callback of a Unity Ads client to the main thread.</summary>
internal sealed class MainThreadUnityAdsClient(IUnityAdsClient inner) : IUnityAdsClient, IUnityAdsPrivacy
{
    /// <summary>Passed on to a client that keeps privacy metadata; one without it has nothing to set.</summary>
    public void SetPersonalizedAds(bool allowed) => (inner as IUnityAdsPrivacy)?.SetPersonalizedAds(allowed);

    public void Initialize(string gameId, bool testMode) => inner.Initialize(gameId, testMode);

    public void AddListener(IUnityAdsListener listener) => inner.AddListener(new ListenerRelay(listener));

    /// <summary>
    /// Answered at once by the inner client, so it can be true before the queued ready notification
    /// has reached the listeners.
    /// </summary>
    public bool IsReady(string placementId) => inner.IsReady(placementId);

    public void Show(string placementId) => inner.Show(placementId);

    public void SetBannerPosition(UnityBannerPosition position) => inner.SetBannerPosition(position);

    /// <summary>
    /// Callbacks are read from the caller's options during this call; changing those options
    /// afterwards has no effect on this load.
    /// </summary>
    public void LoadBanner(string placementId, UnityBannerLoadOptions options) =>
        inner.LoadBanner(placementId, new UnityBannerLoadOptions
        {
            LoadCallback = Deferred(options.LoadCallback),
            ErrorCallback = Deferred(options.ErrorCallback),
        });

    public void ShowBanner(string placementId, UnityBannerOptions options) =>
        inner.ShowBanner(placementId, new UnityBannerOptions
        {
            ShowCallback = Deferred(options.ShowCallback),
            HideCallback = Deferred(options.HideCallback),
            ClickCallback = Deferred(options.ClickCallback),
            PaidCallback = Deferred(options.PaidCallback),
        });

    public void HideBanner(bool destroy) => inner.HideBanner(destroy);

    private static void Later(Action call) => Platform.Dispatcher.Post(call);

    // An unset callback stays unset, so the client can tell which ones the caller wants.
    private static Action? Deferred(Action? callback) => callback is null ? null : () => Later(callback);

    /// <summary>
    /// Captures the value when the client calls back and hands it over later; null stays null here
    /// too.
    /// </summary>
    private static Action<T>? Deferred<T>(Action<T>? callback) =>
        callback is null ? null : value => Later(() => callback(value));

    /// <summary>
    /// Always implements the revenue interface, so a client that tests its listeners for it finds
    /// it on each relay, whatever the target supports.
    /// </summary>
    private sealed class ListenerRelay(IUnityAdsListener target) : IUnityAdsListener, IUnityAdsRevenueListener
    {
        public void OnUnityAdsPaid(string placementId, AdValue value)
        {
            // The target's own support is tested here, before posting; for a listener without it
            // the notification ends here.
            if (target is IUnityAdsRevenueListener revenue) Later(() => revenue.OnUnityAdsPaid(placementId, value));
        }

        public void OnUnityAdsReady(string placementId) => Later(() => target.OnUnityAdsReady(placementId));
        public void OnUnityAdsDidError(string message) => Later(() => target.OnUnityAdsDidError(message));
        public void OnUnityAdsDidStart(string placementId) => Later(() => target.OnUnityAdsDidStart(placementId));
        public void OnUnityAdsDidFinish(string placementId, UnityShowResult result) => Later(() => target.OnUnityAdsDidFinish(placementId, result));
    }
}
