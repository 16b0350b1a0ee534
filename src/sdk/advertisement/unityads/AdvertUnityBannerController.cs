/*
 * Drives one banner placement through the Unity Ads client. The constructor binds the controller's
 * own methods into two option records; load hands over the one for ready and error, show the one
 * for shown, hidden and paid. Those delegates carry the results back to the base controller, so no
 * listener is registered with the client. Unlike the load, readiness is not tracked by state but
 * asked of the client.
 */
using System.Text.Json.Nodes;
using Throng.Platform;

namespace Throng.Sdk.Advertisement;

/// <summary>A Unity Ads banner unit; it loads explicitly and hears back through its two option records.</summary>
public class AdvertUnityBannerController : AdvertBaseController
{
    private new const string TAG = "UnityBannerController adver";

    protected UnityBannerOptions m_options;
    protected UnityBannerLoadOptions m_loadOptions;

    public AdvertUnityBannerController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : base(cfgObj, appName, appDesc, ifDebug)
    {
        m_type = AdvertManager.ADTYPE_BANNER;
        m_source = AdvertManager.ADSOURCE_UNITY;
        m_controllerName = TAG;
        // The callbacks name no placement; they reach the right unit because each controller has
        // its own records. HideCallback is tied to the finish, so a hidden banner counts as a
        // finished ad.
        m_options = new UnityBannerOptions { ShowCallback = OnUnityAdsDidStart, HideCallback = OnUnityAdsDidFinish, PaidCallback = baseOnPaid };
        m_loadOptions = new UnityBannerLoadOptions { LoadCallback = OnUnityAdsReady, ErrorCallback = OnUnityAdsDidError };
    }

    public override bool load(object? hostObject, AdvertControllerListener? listener)
    {
        base.load(hostObject, listener);
        // A second call during a load reaches the base but sends no new request, and still returns
        // true.
        if (m_state == STATE_LOADING) return true;
        m_state = STATE_LOADING;
        // Set before the load, and without a placement id, so the position belongs to the client
        // and not to this unit.
        AdNetworks.UnityAds.SetBannerPosition(UnityBannerPosition.TopCenter);
        AdNetworks.UnityAds.LoadBanner(ID ?? "", m_loadOptions);
        baseOnRequest();
        return true;
    }

    /// <summary>
    /// Asks the client at each query, with an empty id when the unit has none; m_state plays no
    /// part here.
    /// </summary>
    protected internal override bool networkReady => AdNetworks.UnityAds.IsReady(ID ?? "");

    public override bool show(object? hostObject, AdvertControllerListener? listener)
    {
        if (!base.show(hostObject, listener)) return false;
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "AdvertUnityBanner Show called");
        AdNetworks.UnityAds.ShowBanner(ID ?? "", m_options);
        return true;
    }

    public override bool close()
    {
        base.close();
        // Takes no placement id, so it acts on the client's banner as a whole. The result is true
        // whatever base.close returned.
        AdNetworks.UnityAds.HideBanner(true);
        return true;
    }

    public virtual void OnUnityAdsReady()
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "AdvertUnityBanner On Ready");
        baseOnLoaded();
    }

    public virtual void OnUnityAdsDidError(string message)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_ERROR, TAG, message);
        baseOnError(message);
    }

    public virtual void OnUnityAdsDidStart()
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "AdvertUnityBanner On Start");
        baseOnShowed();
    }

    public virtual void OnUnityAdsDidFinish()
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "AdvertUnityBanner On Finish");
        baseOnFinish("AdverUnityBanner On Finish");
    }
}
