/*
 * Runs one banner unit on top of the shared controller base. A load creates a fresh client banner
 * at the bottom of the screen, subscribes the handlers and sends the request; the client's events
 * then come back through the handlers into the base's baseOn methods. Closing destroys the banner
 * and forgets it, so the next load starts from nothing.
 */
using System.Text.Json.Nodes;
using Throng.Platform;

namespace Throng.Sdk.Advertisement;

/// <summary>An AdMob banner unit. The banner puts itself on screen when it loads, so a show asks nothing of the client.</summary>
public class AdvertAdmobBannerController : AdvertBaseController
{
    private new const string TAG = "AdmobBannerController";
    private const string TEST_ID = "ca-app-pub-3940256099942544/6300978111";

    protected IAdMobBanner? m_BannerAd;

    /// <summary>
    /// These fields are set after the base constructor has run, so code in that constructor cannot
    /// rely on them.
    /// </summary>
    public AdvertAdmobBannerController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : base(cfgObj, appName, appDesc, ifDebug)
    {
        m_type = AdvertManager.ADTYPE_BANNER;
        m_source = AdvertManager.ADSOURCE_ADMOB;
        m_controllerName = TAG;
        m_testid = TEST_ID;
    }

    public override bool load(object? hostObject, AdvertControllerListener? listener)
    {
        base.load(hostObject, listener);
        // A request already under way counts as accepted, so repeated calls do not create a second
        // banner.
        if (m_state == STATE_LOADING) return true;
        m_state = STATE_LOADING;
        // Removes the previous banner before its replacement is created, as the field can hold one
        // reference only.
        m_BannerAd?.Destroy();
        var client = AdNetworks.AdMob;
        var banner = client.CreateBanner(ID ?? "", AdMobAdSize.Banner, AdMobAdPosition.Bottom);
        m_BannerAd = banner;
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "POMIAdAdmobBannerController show with " + ID);
        // Subscribed before LoadAd, so an event raised during that call is not missed.
        banner.OnAdLoaded += HandleOnAdLoaded;
        banner.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        banner.OnAdOpening += HandleOnAdOpened;
        banner.OnAdClosed += HandleOnAdClosed;
        banner.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        listenForPaidEvents(banner);
        banner.LoadAd(AdRequestPrivacy.adMobRequest(client));
        baseOnRequest();
        return true;
    }

    public override bool close()
    {
        base.close();
        if (m_BannerAd is not null)
        {
            m_BannerAd.Destroy();
            // Clearing the reference keeps a second close from destroying the same banner again.
            m_BannerAd = null;
        }
        return true;
    }

    public virtual void HandleOnAdLoaded(object? sender, EventArgs args) => baseOnLoaded();

    /// <summary>
    /// The error passed on carries a prefix: a message of "No fill" becomes "errcode No fill".
    /// </summary>
    public virtual void HandleOnAdFailedToLoad(object? sender, AdMobError args)
    {
        var error = "errcode " + args.Message;
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_ERROR, TAG, "Banner onAdFailed message " + error);
        baseOnError(error);
    }

    public virtual void HandleOnAdOpened(object? sender, EventArgs args) => baseOnShowed();

    public virtual void HandleOnAdClosed(object? sender, EventArgs args) => baseOnFinish(args.ToString());

    /// <summary>
    /// Leaving the application is what this controller reports as a click.
    /// </summary>
    public virtual void HandleOnAdLeavingApplication(object? sender, EventArgs args)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "Banner HandleOnAdLeavingApplication message");
        baseOnClicked();
    }
}
