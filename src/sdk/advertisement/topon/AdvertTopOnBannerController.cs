/*
 * Drives one banner unit through the TopOn client and turns the client's callbacks into the base
 * controller's events. A load marks the state, sends the request and returns at once; the outcome
 * arrives later through onAdLoad or onAdLoadFail. A loaded banner is shown from the callback
 * itself, with the host object and listener that the base holds. Impressions and refreshes go to
 * paidBy, and both close callbacks end the ad through baseOnFinish.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Throng.Platform;

namespace Throng.Sdk.Advertisement;

/// <summary>
/// A TopOn banner unit. The controller is the client's one banner listener from its construction
/// until another banner controller is built, and it puts the banner on screen as soon as it loads.
/// </summary>
public class AdvertTopOnBannerController : AdvertBaseController, ITopOnBannerListener
{
    private new const string TAG = "TopOnBannerController adver";
    private const string CFG_TAG_BANNERPOSITION = "bannerPosition";
    private const string CFG_TAG_BP_TOPCENTER = "TopCenter";
    private const string CFG_TAG_BP_BOTTOMCENTER = "BottomCenter";
    private const int BANNER_HEIGHT = 200;

    public AdvertTopOnBannerController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : base(cfgObj, appName, appDesc, ifDebug)
    {
        m_type = AdvertManager.ADTYPE_BANNER;
        m_source = AdvertManager.ADSOURCE_TOPON;
        m_controllerName = TAG;
        // Registered last, so that type, source and name are already set when the client can first
        // call back.
        AdNetworks.TopOn.SetBannerListener(this);
    }

    public override bool load(object? hostObject, AdvertControllerListener? listener)
    {
        base.load(hostObject, listener);
        // Tested after base.load, so a repeated call still reaches the base, but a request in
        // flight is not sent again; it too counts as success.
        if (m_state == STATE_LOADING) return true;
        // Marked before the request goes out, because this state is what stops the next load at
        // the check above.
        m_state = STATE_LOADING;
        var extras = AdRequestPrivacy.topOnBannerExtras(new TopOnBannerSize(Platform.Platform.Device.ScreenWidth, BANNER_HEIGHT, true));
        AdNetworks.TopOn.LoadBannerAd(ID ?? "", extras);
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "POMITopOnBannerController load with " + ID);
        baseOnRequest();
        return true;
    }

    /// <summary>
    /// Judged from the state alone, without asking the client, so it depends on the STATE constants
    /// being ordered: a value above STATE_LOADING counts as ready.
    /// </summary>
    protected internal override bool networkReady => m_state > STATE_LOADING;

    public override bool show(object? hostObject, AdvertControllerListener? listener)
    {
        if (!base.show(hostObject, listener)) return false;
        // Only the exact text "TopCenter" gives the top. A missing entry, a number or "topcenter"
        // gives the bottom, as the comparison is case-sensitive.
        var position = bannerPosition() == CFG_TAG_BP_TOPCENTER ? TopOnBanner.PositionTop : TopOnBanner.PositionBottom;
        AdNetworks.TopOn.ShowBannerAd(ID ?? "", position);
        return true;
    }

    public override bool close()
    {
        base.close();
        // Cleans up by unit id, after the base has closed; the result is true whatever base.close
        // returned.
        AdNetworks.TopOn.CleanBannerAd(ID ?? "");
        return true;
    }

    public virtual void onAdLoad(string unitId)
    {
        baseOnLoaded();
        // Must follow baseOnLoaded, since show passes through base.show, which can refuse. The
        // result is dropped, so a refusal leaves the banner loaded but not displayed.
        show(m_hostObject, m_listener);
    }

    public virtual void onAdLoadFail(string unitId, string code, string message)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_ERROR, TAG, "Banner onAdFailed message " + message);
        baseOnError(message);
    }

    public virtual void onAdImpress(string unitId, TopOnCallbackInfo info)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "Developer callback onAdImpress :" + unitId);
        paidBy(info);
    }

    public virtual void onAdClick(string unitId, TopOnCallbackInfo info)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "Banner HandleOnAdLeavingApplication message");
        baseOnClicked();
    }

    /// <summary>A refresh puts a new ad on screen: an impression of its own.</summary>
    public virtual void onAdAutoRefresh(string unitId, TopOnCallbackInfo info)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "Developer callback onAdAutoRefresh :" + unitId);
        paidBy(info);
    }

    public virtual void onAdAutoRefreshFail(string unitId, string code, string message) =>
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_ERROR, TAG,
            "Developer callback onAdAutoRefreshFail : " + unitId + "--code:" + code + "--msg:" + message);

    public virtual void onAdClose(string unitId) => baseOnFinish("onAdClose");

    public virtual void onAdCloseButtonTapped(string unitId, TopOnCallbackInfo info) => baseOnFinish("onAdCloseButtonTapped");

    // Anything but a text (a number, say) counts as no position, as any other text does.
    private string? bannerPosition() =>
        m_cfgObj[CFG_TAG_BANNERPOSITION] is JsonValue value && value.GetValueKind() == JsonValueKind.String
            ? value.GetValue<string>()
            : null;
}
