/*
 * Drives one full-screen unit through the TopOn client: load and show send requests by unit id,
 * and the client's callbacks report the outcome to the base controller. Loading and showing are
 * separate steps here, as onInterstitialAdLoad only marks the ad loaded and a caller has to ask
 * for the show. A normal run goes load, onInterstitialAdLoad, show, onInterstitialAdShow,
 * onInterstitialAdClose. The m_state field links the steps, blocking a second request during a
 * load and deciding readiness.
 */
using System.Text.Json.Nodes;
using Throng.Platform;

namespace Throng.Sdk.Advertisement;

/// <summary>A TopOn interstitial unit; the client's one interstitial listener until another is built.</summary>
public class AdvertTopOnInterstitialController : AdvertBaseController, ITopOnInterstitialListener
{
    private new const string TAG = "TopOnIntersController adver";

    public AdvertTopOnInterstitialController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : base(cfgObj, appName, appDesc, ifDebug)
    {
        m_type = AdvertManager.ADTYPE_INTERSTITIAL;
        m_source = AdvertManager.ADSOURCE_TOPON;
        m_controllerName = TAG;
        // Comes after the fields are filled, so a callback finds the controller's type, source and
        // name in place.
        AdNetworks.TopOn.SetInterstitialListener(this);
    }

    public override bool load(object? hostObject, AdvertControllerListener? listener)
    {
        base.load(hostObject, listener);
        // A load already under way is joined, not repeated: the base has seen the call, and true
        // is returned without a second request.
        if (m_state == STATE_LOADING) return true;
        m_state = STATE_LOADING;
        AdNetworks.TopOn.LoadInterstitialAd(ID ?? "", AdRequestPrivacy.topOnExtras());
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "POMITopOnInterstitialController load with " + ID);
        baseOnRequest();
        return true;
    }

    /// <summary>
    /// Readiness is read from m_state and the client is not asked, so a new state constant must be
    /// numbered with this comparison in mind.
    /// </summary>
    protected internal override bool networkReady => m_state > STATE_LOADING;

    public override bool show(object? hostObject, AdvertControllerListener? listener)
    {
        // The base decides first; when it refuses, the client is not called and the caller gets
        // false. True means only that the show was requested, as onInterstitialAdShow confirms it
        // later.
        if (!base.show(hostObject, listener)) return false;
        AdNetworks.TopOn.ShowInterstitialAd(ID ?? "");
        return true;
    }

    public virtual void onInterstitialAdLoad(string unitId)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "Interstitial onInteractionAdLoad " + unitId);
        baseOnLoaded();
    }

    public virtual void onInterstitialAdLoadFail(string unitId, string code, string message)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_ERROR, TAG, "Interstitial onError message " + message);
        baseOnError(message);
    }

    public virtual void onInterstitialAdShow(string unitId, TopOnCallbackInfo info)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "Interstitial onAdShow " + unitId);
        // The show is reported before the payment, so the base hears of the impression ahead of
        // the revenue that belongs to it.
        baseOnShowed();
        paidBy(info);
    }

    public virtual void onInterstitialAdFailedToShow(string unitId) =>
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_ERROR, TAG, "Developer callback onInterstitialAdFailedToShow :" + unitId);

    public virtual void onInterstitialAdClose(string unitId, TopOnCallbackInfo info)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "Interstitial onAdClosed " + unitId);
        baseOnFinish("AdClosed");
    }

    public virtual void onInterstitialAdClick(string unitId, TopOnCallbackInfo info)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "Interstitial onAdLeftApplication " + unitId);
        baseOnClicked();
    }

    /// <summary>
    /// The video callbacks are only logged; the ad's course in the base follows the show and close
    /// callbacks instead.
    /// </summary>
    public virtual void onInterstitialAdStartPlayingVideo(string unitId, TopOnCallbackInfo info) =>
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "Developer callback onInterstitialAdStartPlayingVideo :" + unitId);

    public virtual void onInterstitialAdEndPlayingVideo(string unitId, TopOnCallbackInfo info) =>
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "Developer callback onInterstitialAdEndPlayingVideo :" + unitId);

    public virtual void onInterstitialAdFailedToPlayVideo(string unitId, string code, string message) =>
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_ERROR, TAG,
            "Developer callback onInterstitialAdFailedToPlayVideo :" + unitId + "--code:" + code + "--msg:" + message);
}
