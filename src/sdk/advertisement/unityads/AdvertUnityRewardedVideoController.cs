/*
 * Connects one rewarded placement to the Unity Ads client, with the shared handling kept in
 * UnityFullScreenAd. Loading sends no request; showing asks the base for permission and then
 * presents the placement by id. The client's notifications are passed on together with this
 * controller, and the shared code drops those that name another placement before it raises base
 * events.
 */
using System.Text.Json.Nodes;
using Throng.Platform;

namespace Throng.Sdk.Advertisement;

/// <summary>
/// A Unity Ads rewarded-video placement: it loads, shows and finishes like the interstitial, and only a
/// video watched to the end earns the reward.
/// </summary>
public class AdvertUnityRewardedVideoController : AdvertBaseController, IUnityAdsListener, IUnityAdsRevenueListener
{
    private new const string TAG = "UnityRewardController adver";

    public AdvertUnityRewardedVideoController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : base(cfgObj, appName, appDesc, ifDebug)
    {
        m_type = AdvertManager.ADTYPE_REWARDVIDEO;
        m_source = AdvertManager.ADSOURCE_UNITY;
        m_controllerName = TAG;
        // Adds to the client's listeners and replaces none, so this controller also hears about
        // other placements and depends on the id check in UnityFullScreenAd.
        AdNetworks.UnityAds.AddListener(this);
    }

    public override bool load(object? hostObject, AdvertControllerListener? listener)
    {
        // Set before base.load, so the base already finds the unit loaded when it handles the
        // call. Whether the network can really show is asked separately, through networkReady.
        m_state = STATE_LOADED;
        return base.load(hostObject, listener);
    }

    protected internal override bool networkReady => UnityFullScreenAd.isReady(ID);

    /// <summary>
    /// The base's show runs first, as the argument; only when it gives true does present call the
    /// client.
    /// </summary>
    public override bool show(object? hostObject, AdvertControllerListener? listener) =>
        UnityFullScreenAd.present(base.show(hostObject, listener), ID);

    public virtual void OnUnityAdsReady(string placementId) => UnityFullScreenAd.ready(this, placementId);

    public virtual void OnUnityAdsDidError(string message) => UnityFullScreenAd.error(this, message);

    public virtual void OnUnityAdsDidStart(string placementId) => UnityFullScreenAd.started(this, placementId);

    public virtual void OnUnityAdsPaid(string placementId, AdValue value) => UnityFullScreenAd.paid(this, placementId, value);

    /// <summary>
    /// With rewards set, a completed view raises baseOnRewarded and then baseOnFinish, a skipped
    /// one only baseOnFinish, and a failed one only baseOnError.
    /// </summary>
    public virtual void OnUnityAdsDidFinish(string placementId, UnityShowResult result) =>
        UnityFullScreenAd.finished(this, placementId, result, rewards: true);
}
