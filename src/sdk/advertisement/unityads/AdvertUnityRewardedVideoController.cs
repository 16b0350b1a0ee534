using System.Text.Json.Nodes;
using Throng.Platform;

namespace Throng.Sdk.Advertisement;

/// <summary>
/// A Unity Ads rewarded-video placement: only a video watched to the end earns the reward. The client prepares the placement by itself and announces it ready; a load
/// only marks the controller loaded and asks the client nothing.
/// </summary>
public class AdvertUnityRewardedVideoController : AdvertBaseController, IUnityAdsListener
{
    private new const string TAG = "UnityRewardController adver";
    private const string FINISH_SKIPPED = "AdvertUnityInterstitial Skipped";
    private const string FINISH_FAILED = "AdvertUnityInterstitial Failed";
    private const string FINISH_FINISHED = "AdvertUnityInterstitial Finished";

    public AdvertUnityRewardedVideoController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : base(cfgObj, appName, appDesc, ifDebug)
    {
        m_type = AdvertManager.ADTYPE_REWARDVIDEO;
        m_source = AdvertManager.ADSOURCE_UNITY;
        m_controllerName = TAG;
        AdNetworks.UnityAds.AddListener(this);
    }

    public override bool load(object? hostObject, AdvertControllerListener? listener)
    {
        m_state = STATE_LOADED;
        base.load(hostObject, listener);
        return true;
    }

    public override bool Loaded => base.Loaded && AdNetworks.UnityAds.IsReady(ID ?? "");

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
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_ERROR, TAG, message);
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
                baseOnRewarded(FINISH_FINISHED);
                baseOnFinish(FINISH_FINISHED);
                break;
        }
    }

    private bool isMine(string placementId) => string.Equals(placementId, ID, StringComparison.Ordinal);
}
