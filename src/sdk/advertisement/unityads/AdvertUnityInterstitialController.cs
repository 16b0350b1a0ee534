using System.Text.Json.Nodes;
using Throng.Platform;

namespace Throng.Sdk.Advertisement;

/// <summary>
/// A Unity Ads interstitial placement. The client prepares the placement by itself and announces it ready; a load
/// only marks the controller loaded and asks the client nothing.
/// </summary>
public class AdvertUnityInterstitialController : AdvertBaseController, IUnityAdsListener
{
    private new const string TAG = "UnityIntersController adver";
    private const string FINISH_SKIPPED = "AdvertUnityInterstitial Skipped";
    private const string FINISH_FAILED = "AdvertUnityInterstitial Failed";
    protected const string FINISH_FINISHED = "AdvertUnityInterstitial Finished";

    public AdvertUnityInterstitialController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : this(cfgObj, appName, appDesc, ifDebug, AdvertManager.ADTYPE_INTERSTITIAL, TAG)
    {
    }

    /// <summary>For the rewarded video, which plays through the same client calls under its own type and tag.</summary>
    protected AdvertUnityInterstitialController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug, int type, string controllerName)
        : base(cfgObj, appName, appDesc, ifDebug)
    {
        m_type = type;
        m_source = AdvertManager.ADSOURCE_UNITY;
        m_controllerName = controllerName;
        AdNetworks.UnityAds.AddListener(this);
    }

    public override bool load(object? hostObject, AdvertControllerListener? listener)
    {
        m_state = STATE_LOADED;
        base.load(hostObject, listener);
        return true;
    }

    protected internal override bool networkReady => AdNetworks.UnityAds.IsReady(ID ?? "");

    public override bool show(object? hostObject, AdvertControllerListener? listener)
    {
        if (!base.show(hostObject, listener)) return false;
        AdNetworks.UnityAds.Show(ID ?? "");
        return true;
    }

    public virtual void OnUnityAdsReady(string placementId)
    {
        if (isMine(placementId)) baseOnLoaded();
    }

    // An error names no placement, so every controller of the client takes it as its own.
    public virtual void OnUnityAdsDidError(string message)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_ERROR, m_controllerName, message);
        baseOnError(message);
    }

    public virtual void OnUnityAdsDidStart(string placementId)
    {
        if (isMine(placementId)) baseOnShowed();
    }

    public virtual void OnUnityAdsDidFinish(string placementId, UnityShowResult result)
    {
        if (!isMine(placementId)) return;
        switch (result)
        {
            case UnityShowResult.Skipped:
                baseOnFinish(FINISH_SKIPPED);
                break;
            case UnityShowResult.Failed:
                baseOnError(FINISH_FAILED);
                break;
            default:
                onWatchedToEnd();
                baseOnFinish(FINISH_FINISHED);
                break;
        }
    }

    /// <summary>An interstitial watched to the end earns nothing.</summary>
    protected virtual void onWatchedToEnd()
    {
    }

    private bool isMine(string placementId) => string.Equals(placementId, ID, StringComparison.Ordinal);
}
