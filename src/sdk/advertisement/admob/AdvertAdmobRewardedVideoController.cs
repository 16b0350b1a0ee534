/*
 * Runs one rewarded video unit, with loading, readiness and showing as separate steps. A load
 * creates a client object, subscribes to it and sends the request; show presents the current
 * object after the base has agreed. While the video runs, the opening, reward and closing events
 * arrive separately and are passed to the base's baseOn methods, so earning the reward and
 * finishing are two different signals.
 */
using System.Text.Json.Nodes;
using Throng.Platform;

namespace Throng.Sdk.Advertisement;

/// <summary>
/// An AdMob rewarded unit. A new load replaces the client object without destroying the old one,
/// whose handlers stay subscribed.
/// </summary>
public class AdvertAdmobRewardedVideoController : AdvertBaseController
{
    private new const string TAG = "AdmobRewaredController";
    private const string TEST_ID = "ca-app-pub-3940256099942544/5224354917";

    protected IAdMobRewarded? m_RewardedAd;

    public AdvertAdmobRewardedVideoController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : base(cfgObj, appName, appDesc, ifDebug)
    {
        m_type = AdvertManager.ADTYPE_REWARDVIDEO;
        m_source = AdvertManager.ADSOURCE_ADMOB;
        m_controllerName = TAG;
        m_testid = TEST_ID;
    }

    public override bool load(object? hostObject, AdvertControllerListener? listener)
    {
        base.load(hostObject, listener);
        // While a request is pending the call is accepted without a new one, so m_RewardedAd keeps
        // pointing at the object that is still loading.
        if (m_state == STATE_LOADING) return true;
        m_state = STATE_LOADING;
        var client = AdNetworks.AdMob;
        var ad = client.CreateRewarded(ID ?? "");
        m_RewardedAd = ad;
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "POMIAdAdmobRewardVideoController load with " + ID);
        // Subscribed before LoadAd so that no early event is lost. Each load wires a new object,
        // so a handler added to this class has to be attached here too.
        ad.OnAdLoaded += HandleRewardedAdLoaded;
        ad.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        ad.OnAdOpening += HandleRewardedAdOpening;
        ad.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        ad.OnUserEarnedReward += HandleUserEarnedReward;
        ad.OnAdClosed += HandleRewardedAdClosed;
        listenForPaidEvents(ad);
        ad.LoadAd(AdRequestPrivacy.adMobRequest(client));
        baseOnRequest();
        return true;
    }

    /// <summary>
    /// Reads the current client object only; false before the first load.
    /// </summary>
    protected internal override bool networkReady => m_RewardedAd is not null && m_RewardedAd.IsLoaded();

    public override bool show(object? hostObject, AdvertControllerListener? listener)
    {
        // The base decides first, and its refusal leaves the client alone. A true result means the
        // video was requested, while a failure to present it arrives later in
        // HandleRewardedAdFailedToShow.
        if (!base.show(hostObject, listener) || m_RewardedAd is null) return false;
        m_RewardedAd.Show();
        return true;
    }

    public virtual void HandleRewardedAdLoaded(object? sender, EventArgs args)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "RewardVideo onInteractionAdLoad");
        baseOnLoaded();
    }

    public virtual void HandleRewardedAdFailedToLoad(object? sender, AdMobError args)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_ERROR, TAG, "RewardVideo onError message " + args.Message);
        baseOnError(args.Message);
    }

    public virtual void HandleRewardedAdOpening(object? sender, EventArgs args)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "Rewardvideo onAdShow");
        baseOnShowed();
    }

    /// <summary>
    /// Ends in the same baseOnError as a failed load, so the listener can tell the two apart only
    /// by the message text.
    /// </summary>
    public virtual void HandleRewardedAdFailedToShow(object? sender, AdMobError args)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_ERROR, TAG, "Rewardvideo onErrorShow message " + args.Message);
        baseOnError(args.Message);
    }

    /// <summary>
    /// The only handler that reports a reward; a game should grant it on this signal, not on the
    /// closing one.
    /// </summary>
    public virtual void HandleUserEarnedReward(object? sender, AdMobReward args)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "Rewardvideo onAdReward");
        baseOnRewarded(args.ToString());
    }

    /// <summary>
    /// Carries the fixed text "AdClosed" and says nothing about a reward, because a video can be
    /// closed without one being earned.
    /// </summary>
    public virtual void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "Rewardvideo onAdClosed");
        baseOnFinish("AdClosed");
    }
}
