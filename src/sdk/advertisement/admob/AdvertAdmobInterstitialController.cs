/*
 * Runs one full-screen interstitial unit, whose loading and showing are separate steps. A load
 * prepares a new client object and sends the request, networkReady asks that object whether an ad
 * is ready, and show presents it once the base agrees. Client events pass through the handlers,
 * which log them and call the base's baseOn methods.
 */
using System.Text.Json.Nodes;
using Throng.Platform;

namespace Throng.Sdk.Advertisement;

/// <summary>An AdMob interstitial unit; each load replaces, and destroys, the previous client object.</summary>
public class AdvertAdmobInterstitialController : AdvertBaseController
{
    private new const string TAG = "AdmobIntersController";
    private const string TEST_ID = "ca-app-pub-3940256099942544/1033173712";

    protected IAdMobInterstitial? m_InterstitialAd;

    public AdvertAdmobInterstitialController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : base(cfgObj, appName, appDesc, ifDebug)
    {
        m_type = AdvertManager.ADTYPE_INTERSTITIAL;
        m_source = AdvertManager.ADSOURCE_ADMOB;
        m_controllerName = TAG;
        m_testid = TEST_ID;
    }

    public override bool load(object? hostObject, AdvertControllerListener? listener)
    {
        base.load(hostObject, listener);
        // Returns true for a load in progress without touching the client object, so the pending
        // request is not destroyed by the lines below.
        if (m_state == STATE_LOADING) return true;
        m_state = STATE_LOADING;
        m_InterstitialAd?.Destroy();
        var client = AdNetworks.AdMob;
        var ad = client.CreateInterstitial(ID ?? "");
        m_InterstitialAd = ad;
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "POMIAdAdmobInterstitialController load with " + ID);
        // The handlers go onto the new object before LoadAd, so even an immediate result is heard.
        ad.OnAdLoaded += HandleOnAdLoaded;
        ad.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        ad.OnAdOpening += HandleOnAdOpened;
        ad.OnAdClosed += HandleOnAdClosed;
        ad.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        listenForPaidEvents(ad);
        ad.LoadAd(AdRequestPrivacy.adMobRequest(client));
        baseOnRequest();
        return true;
    }

    /// <summary>
    /// Asks the client at each read instead of remembering the loaded event; false until a first
    /// load has created the object.
    /// </summary>
    protected internal override bool networkReady => m_InterstitialAd is not null && m_InterstitialAd.IsLoaded();

    public override bool show(object? hostObject, AdvertControllerListener? listener)
    {
        // The base call comes first and can refuse, in which case the client is not touched. True
        // means Show was called; that the ad really opened is reported by HandleOnAdOpened.
        if (!base.show(hostObject, listener) || m_InterstitialAd is null) return false;
        m_InterstitialAd.Show();
        return true;
    }

    public virtual void HandleOnAdLoaded(object? sender, EventArgs args)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "Interstitial onInteractionAdLoad");
        baseOnLoaded();
    }

    public virtual void HandleOnAdFailedToLoad(object? sender, AdMobError args)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_ERROR, TAG, "Interstitial onError message " + args.Message);
        baseOnError(args.Message);
    }

    public virtual void HandleOnAdOpened(object? sender, EventArgs args)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "Interstitial onAdShow");
        baseOnShowed();
    }

    /// <summary>
    /// The base gets the fixed text "AdClosed", not the event's arguments.
    /// </summary>
    public virtual void HandleOnAdClosed(object? sender, EventArgs args)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "Interstitial onAdClosed");
        baseOnFinish("AdClosed");
    }

    /// <summary>
    /// Treated as the click, since no separate click event is subscribed here.
    /// </summary>
    public virtual void HandleOnAdLeavingApplication(object? sender, EventArgs args)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "Interstitial onAdLeftApplication");
        baseOnClicked();
    }
}
